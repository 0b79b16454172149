namespace Sundeck.Desktop.Rendering;

/// <summary>
/// The frames of a scripted run that the bare program draws again: the first frame, every
/// <see cref="Every"/>th after it and the last, so a venue at work (clients walking, the bot opening windows) is
/// drawn again as it went, not as its last frame alone. Taken after each frame's work is counted, so neither its
/// time nor its bytes show in the run's figures.
/// </summary>
public sealed class FrameCaptureSeries
{
    public const int Every = 10;

    private readonly List<FrameCapture> _frames = [];

    public IReadOnlyList<FrameCapture> Frames => _frames;

    /// <summary>Takes what <paramref name="drawer"/> last drew when frame <paramref name="frame"/> (1 for the first) is one to keep.</summary>
    public void Offer(SceneDrawer drawer, long frame, bool last, int width, int height)
    {
        if (frame % Every != 1 && !last) return;
        _frames.Add(drawer.Capture(frame, width, height));
    }

    /// <summary>The latest capture taken at or before frame <paramref name="frame"/> of <paramref name="frames"/> (the first before any).</summary>
    public static int IndexAt(IReadOnlyList<FrameCapture> frames, long frame, int from)
    {
        int i = Math.Clamp(from, 0, Math.Max(0, frames.Count - 1));
        while (i + 1 < frames.Count && frames[i + 1].Frame <= frame) i++;
        return i;
    }
}
