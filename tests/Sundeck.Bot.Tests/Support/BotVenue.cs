using System.Runtime.CompilerServices;
using Sundeck.Engine;
using Sundeck.Engine.Analytics;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Scenes;
using Sundeck.Engine.Storage;

namespace Sundeck.Bot.Tests.Support;

/// <summary>The real venue in a fresh world with the bot at the controls, pumped at fixed 60 Hz frames.</summary>
internal sealed class BotVenue
{
    public BotVenue(SettingsStore? settings = null, int seed = 1)
    {
        Settings = settings ?? new SettingsStore();
        World = new World(new WorldOptions { Settings = Settings, Analytics = new MemoryAnalytics(), Seed = seed });
        World.AddSceneResolver(new SceneLibrary(contentRoot: ContentRoot).Resolve);
        World.LoadScene("venue");
        Host = new HeadlessHost(World);
        Bot = new BotPlayer(World, seed);
    }

    public static string ContentRoot =>
        SceneLibrary.FindContentRoot() ?? SceneLibrary.FindContentRoot(SourceFolder())
        ?? throw new InvalidOperationException("content/scenes not found");

    public World World { get; }
    public HeadlessHost Host { get; }
    public SettingsStore Settings { get; }
    public BotPlayer Bot { get; }

    /// <summary>Uneven frame steps (a robustness run); null for the fixed 1/60 s.</summary>
    public UnevenFrameTimes? FrameTimes { get; init; }

    /// <summary>Plays until <paramref name="done"/> holds or <paramref name="seconds"/> of game time have passed; true when done.</summary>
    public bool PlayUntil(Func<bool> done, float seconds)
    {
        if (FrameTimes == null)
        {
            int frames = HeadlessHost.FramesFor(seconds);
            for (int i = 0; i < frames; i++)
            {
                if (done()) return true;
                Bot.BeforeFrame();
                Host.Step();
            }
            return done();
        }
        float end = World.Time.Time + seconds;
        while (World.Time.Time < end)
        {
            if (done()) return true;
            Bot.BeforeFrame();
            Host.Tick(FrameTimes.Next());
        }
        return done();
    }

    private static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
