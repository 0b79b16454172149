namespace Sundeck.Engine.Analytics;

/// <summary>The analytics client: reports never block a frame and never throw.</summary>
public interface IAnalytics
{
    /// <summary>Records an event with its JSON text payload, kept exactly as given.</summary>
    void Report(string name, string payload);

    /// <summary>Sends what is buffered.</summary>
    void Flush();
}
