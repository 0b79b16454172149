namespace Sundeck.Engine.Analytics;

/// <summary>The analytics client: reports never block a frame and never throw. Callable at any point of a frame.</summary>
public interface IAnalytics
{
    /// <summary>Records an event with its JSON text payload, kept exactly as given; returns at once.</summary>
    void Report(string name, string payload);

    /// <summary>
    /// Sets what was reported so far on its way out and returns at once: it never waits for the disk or the network
    /// (the events reach the disk in the order reported, in the background).
    /// </summary>
    void Flush();
}
