namespace Sundeck.Engine.Hosting;

/// <summary>
/// Runs a world without a window: fixed 1/60 s frames as fast as the machine allows. Tests, benchmarks and
/// the headless command line use it.
/// </summary>
public sealed class HeadlessHost(World world)
{
    public const float FixedStep = 1f / 60f;

    public World World { get; } = world;

    /// <summary>Runs <paramref name="frames"/> fixed frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Tick(FixedStep);
            World.Input.EndFrame();
        }
    }

    /// <summary>Runs one frame of <paramref name="seconds"/> (uneven frame times: a long frame, a robustness run).</summary>
    public void Tick(float seconds)
    {
        World.Tick(seconds);
        World.Input.EndFrame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(float seconds) => Step(FramesFor(seconds));

    /// <summary>The number of fixed frames that cover <paramref name="seconds"/>.</summary>
    public static int FramesFor(float seconds) => (int)MathF.Ceiling(seconds / FixedStep - 1e-3f);
}
