namespace Sundeck.Desktop.Hosting;

/// <summary>What the window drew per frame on average, over the frames after the warm-up: instanced draw calls, parts, triangles, parts culled.</summary>
public sealed class DrawStats(int warmupFrames = FrameStats.WarmupFrames)
{
    private long _seen;
    private long _calls, _parts, _triangles, _culled;

    /// <summary>Frames counted (those after the warm-up).</summary>
    public long Frames { get; private set; }

    public double DrawCalls => Frames == 0 ? 0 : (double)_calls / Frames;

    public double Parts => Frames == 0 ? 0 : (double)_parts / Frames;

    public double Triangles => Frames == 0 ? 0 : (double)_triangles / Frames;

    public double Culled => Frames == 0 ? 0 : (double)_culled / Frames;

    public void Add(int drawCalls, int parts, long triangles, int culled)
    {
        if (_seen++ < warmupFrames) return;
        Frames++;
        _calls += drawCalls;
        _parts += parts;
        _triangles += triangles;
        _culled += culled;
    }
}
