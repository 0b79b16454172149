using Sundeck.Engine.Hosting;

namespace Sundeck.Game.Tests.Support;

/// <summary>Frame pumping that waits for something to happen, shared by the fixtures and the tests on the real venue.</summary>
internal static class HostRuns
{
    /// <summary>Runs fixed frames until <paramref name="done"/> holds, at most <paramref name="seconds"/> of game time; true when it did.</summary>
    public static bool RunUntil(this HeadlessHost host, Func<bool> done, float seconds = 20f)
    {
        int frames = HeadlessHost.FramesFor(seconds);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            host.Step();
        }
        return done();
    }
}
