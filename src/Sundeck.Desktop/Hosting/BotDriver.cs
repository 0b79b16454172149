using Sundeck.Bot;

namespace Sundeck.Desktop.Hosting;

/// <summary>
/// Runs the autoplay bot beside a session (<c>--bot</c>): before every frame it sets the stick and clicks, and at
/// the end of the run its table is printed and written with the chart to the data folder.
/// </summary>
public sealed class BotDriver(GameSession session, int seed)
{
    public const string ReportFile = "bot-report.md";
    public const string ChartFile = "bot-chart.png";

    /// <summary>Game seconds after which a headless bot run without --seconds gives up on the last stage.</summary>
    public const float LongestRun = 24f * 3600f;

    public BotPlayer Player { get; } = new(session.World, seed);

    public void BeforeFrame() => Player.BeforeFrame();

    /// <summary>Prints the table and saves it and the chart beside the progress; a file that cannot be written is logged.</summary>
    public void Finish(TextWriter output)
    {
        string table = Player.Report.Table();
        output.Write(table);
        string dir = session.Paths.DataDirectory;
        try
        {
            File.WriteAllText(Path.Combine(dir, ReportFile), table + Environment.NewLine + Player.Report.EventTable());
            File.WriteAllBytes(Path.Combine(dir, ChartFile), PngWriter.Encode(BotChart.Render(Player.Report)));
            output.WriteLine($"bot report: {Path.Combine(dir, ReportFile)}, chart: {Path.Combine(dir, ChartFile)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            session.World.Log.Error($"bot report not saved: {e.Message}");
        }
    }
}
