using System.Diagnostics;
using System.Globalization;
using System.Text;
using Sundeck.Bot;
using Sundeck.Desktop.Cli;
using Sundeck.Desktop.Menus;
using Sundeck.Engine;
using Sundeck.Engine.Analytics;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Logging;
using Sundeck.Engine.Scenes;
using Sundeck.Engine.Storage;

namespace Sundeck.Desktop.Hosting;

/// <summary>
/// <c>--bot --headless --seeds A-B</c>: the bot plays every seed from a fresh start, each in a world of its own (its
/// managers, clock, random and an in-memory store), as many at once as the machine has cores; then one report and
/// one chart of every seed's wallet go to the data folder. Nothing stored there is read or changed.
/// </summary>
public static class SeedRunner
{
    public const string ReportFile = "bot-seeds-report.md";
    public const string ChartFile = "bot-seeds-chart.png";

    public static int Run(CommandLineOptions options, TextWriter output, TextWriter error, QuitSignals quit)
    {
        SeedRange seeds = options.Seeds!.Value;
        DataPaths paths;
        var library = new SceneLibrary(GameSession.CreateLoader());
        string scene = GameSession.ChooseScene(options.ScenePath, library.ContentRoot);
        try
        {
            paths = DataPaths.Resolve(options.DataDir);
            Directory.CreateDirectory(paths.DataDirectory);
            // Read and checked once here, so a bad level is one message, not one per seed.
            if (library.Resolve(scene) == null) throw new SessionException($"scene file not found: {library.PathOf(scene)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or SessionException or SceneLoadException)
        {
            error.WriteLine($"sundeck: {e.Message}");
            return ExitCodes.Failure;
        }

        int workers = Math.Min(Environment.ProcessorCount, seeds.Count);
        var wall = Stopwatch.StartNew();
        List<BotSeedRun> done = PlayAll(scene, seeds, options.Seconds, workers, output, quit);
        double seconds = wall.Elapsed.TotalSeconds;

        string header = string.Create(CultureInfo.InvariantCulture,
            $"Seeds {seeds}: {done.Count} of {seeds.Count} played, {workers} at once, in {seconds:F1} s of wall time.");
        if (quit.Requested) header += $" Stopped early ({quit.Signal}): each run ends where it was.";
        string table = BotSeedsReport.Table(done, header);
        output.Write(table);
        int faults = done.Sum(r => r.Exceptions);
        if (faults > 0) error.WriteLine($"sundeck: {faults} component fault(s) logged in the seeds' worlds");
        try
        {
            RegularFile.WriteWhole(Path.Combine(paths.DataDirectory, ReportFile), Encoding.UTF8.GetBytes(table));
            RegularFile.WriteWhole(Path.Combine(paths.DataDirectory, ChartFile), PngWriter.Encode(BotSeedsChart.Render(done)));
            output.WriteLine($"seeds report: {Path.Combine(paths.DataDirectory, ReportFile)}, chart: {Path.Combine(paths.DataDirectory, ChartFile)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"sundeck: the seeds report could not be written: {e.Message}");
            return ExitCodes.Failure;
        }
        return done.Count == seeds.Count ? ExitCodes.Ok : ExitCodes.Failure;
    }

    /// <summary>Plays the seeds on <paramref name="workers"/> threads, each taking the next seed when its last is done; the runs in seed order.</summary>
    public static List<BotSeedRun> PlayAll(string scene, SeedRange seeds, float? seconds, int workers, TextWriter output, QuitSignals? quit = null)
    {
        var runs = new BotSeedRun?[seeds.Count];
        int next = seeds.First - 1;
        var threads = new Thread[workers];
        for (int i = 0; i < workers; i++)
        {
            threads[i] = new Thread(() =>
            {
                for (int seed = Interlocked.Increment(ref next); seed <= seeds.Last && quit?.Requested != true; seed = Interlocked.Increment(ref next))
                {
                    var clock = Stopwatch.StartNew();
                    BotSeedRun run = Play(scene, seed, seconds, quit);
                    runs[seed - seeds.First] = run;
                    lock (output) output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"seed {seed}: {run.Report.StageMarks.Count} stages complete in {BotReport.Clock(run.Report.Now)} of game time ({clock.Elapsed.TotalSeconds:F1} s)"));
                }
            }) { Name = $"seed worker {i}", IsBackground = true };
            threads[i].Start();
        }
        foreach (Thread t in threads) t.Join();
        var done = new List<BotSeedRun>();
        foreach (BotSeedRun? run in runs)
            if (run != null) done.Add(run);
        return done;
    }

    /// <summary>One seed from a fresh start, like <c>--bot --headless --reset --seed N</c>: until --seconds, or all stages.</summary>
    public static BotSeedRun Play(string scene, int seed, float? seconds, QuitSignals? quit = null)
    {
        var world = new World(new WorldOptions { Settings = new SettingsStore(), Analytics = new MemoryAnalytics(), Log = new Log(), Seed = seed });
        new SceneLibrary(GameSession.CreateLoader()).Attach(world);
        ProgressReset.Start(world, scene);
        var host = new HeadlessHost(world);
        var bot = new BotPlayer(world, seed) { RunEnds = seconds };
        while (quit?.Requested != true)
        {
            if (seconds is float s ? world.Time.Time >= s - 1e-4f : bot.AllStagesDone || world.Time.Time > BotDriver.LongestRun) break;
            bot.BeforeFrame();
            host.Step();
        }
        return new BotSeedRun(seed, bot.Report, world.Exceptions.Count);
    }
}
