using Sundeck.Engine;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Storage;

namespace Sundeck.Bot.Tests.Support;

/// <summary>The real venue (<see cref="RealVenue"/>, the game tests' fixture) with the bot at the controls, pumped at fixed 60 Hz frames.</summary>
internal sealed class BotVenue
{
    public BotVenue(SettingsStore? settings = null, int seed = 1)
    {
        var venue = new RealVenue(settings, seed);
        Settings = venue.Settings;
        World = venue.World;
        Host = venue.Host;
        Bot = new BotPlayer(World, seed);
    }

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
}
