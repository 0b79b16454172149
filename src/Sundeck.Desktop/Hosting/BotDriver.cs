using System.Text;
using Sundeck.Bot;
using Sundeck.Engine.Storage;

namespace Sundeck.Desktop.Hosting;

/// <summary>
/// Runs the autoplay bot beside a session (<c>--bot</c>): before every frame it sets the stick and clicks; at every
/// stage's end and at the end of the run its table is written with the chart to the data folder (and printed at the end).
/// </summary>
public sealed class BotDriver(GameSession session, int seed)
{
    public const string ReportFile = "bot-report.md";
    public const string ChartFile = "bot-chart.png";

    /// <summary>Game seconds after which a headless bot run without --seconds gives up on the last stage.</summary>
    public const float LongestRun = 24f * 3600f;

    public BotPlayer Player { get; } = new(session.World, seed);

    // Stage ends seen by the last report that reached the disk; a report that could not be written is tried again.
    private int _savedMarks;
    private bool _unsaved;
    private float _retryAt;
    private bool _failing;

    /// <summary>Game seconds between tries of a report that could not be written (a full disk).</summary>
    public const float RetrySeconds = 10f;

    /// <summary>
    /// Before every frame: the bot plays; at the end of every stage the report and the chart are written (so a run
    /// cut short keeps what it measured), and one that could not be written is tried again every few seconds.
    /// </summary>
    public void BeforeFrame()
    {
        Player.BeforeFrame();
        float now = session.World.Time.Time;
        if (Player.Report.StageMarks.Count != _savedMarks || (_unsaved && now >= _retryAt))
        {
            _savedMarks = Player.Report.StageMarks.Count;
            Save(now);
        }
    }

    /// <summary>Prints the table and saves it and the chart beside the progress; a file that cannot be written is logged.</summary>
    public void Finish(TextWriter output)
    {
        output.Write(Player.Report.Table());
        output.WriteLine();
        output.Write(Player.Health.Table());
        if (Save(session.World.Time.Time))
            output.WriteLine($"bot report: {Path.Combine(session.Paths.DataDirectory, ReportFile)}, chart: {Path.Combine(session.Paths.DataDirectory, ChartFile)}");
    }

    /// <summary>Writes the report and the chart, each whole or not at all (a full disk never leaves an empty report).</summary>
    private bool Save(float now)
    {
        string dir = session.Paths.DataDirectory;
        try
        {
            string text = Player.Report.Table() + Environment.NewLine + Player.Report.EventTable() + Environment.NewLine + Player.Health.Table();
            RegularFile.WriteWhole(Path.Combine(dir, ReportFile), Encoding.UTF8.GetBytes(text));
            RegularFile.WriteWhole(Path.Combine(dir, ChartFile), PngWriter.Encode(BotChart.Render(Player.Report)));
            if (_failing) session.World.Log.Info($"bot report: {ReportFile} written again");
            _unsaved = _failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per outage; the report is tried again until the disk takes it.
            if (!_failing) session.World.Log.Error($"bot report not saved: {e.Message}; will retry");
            _unsaved = _failing = true;
            _retryAt = now + RetrySeconds;
            return false;
        }
    }
}
