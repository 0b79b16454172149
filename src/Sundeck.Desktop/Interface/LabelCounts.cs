using System.Numerics;

namespace Sundeck.Desktop.Interface;

/// <summary>
/// Counts the frames in which any world label, badge or marker was drawn under an interface panel or cut by the
/// screen's edge, for the report of a timed run: the placement rule says it never happens, and this checks it on
/// what was really drawn. Only frames of the running game count (a card over the game dims everything).
/// </summary>
public sealed class LabelCounts
{
    private bool _counting, _under, _cut;

    /// <summary>Frames in which a drawn label lay (partly) under a panel.</summary>
    public long UnderFrames { get; private set; }

    /// <summary>Frames in which a drawn label reached past the screen's edge.</summary>
    public long CutFrames { get; private set; }

    public void BeginFrame(bool counting)
    {
        EndFrame();
        _counting = counting;
    }

    /// <summary>A label drawn at <paramref name="rect"/> with opacity <paramref name="alpha"/>.</summary>
    public void Note(ScreenRect rect, float alpha, Vector2 screen, List<ScreenRect> panels)
    {
        if (!_counting || alpha < WorldLabelPlacement.Visible) return;
        if (!rect.Inside(screen)) _cut = true;
        foreach (ScreenRect panel in panels)
            if (rect.Overlaps(panel)) _under = true;
    }

    /// <summary>Closes the frame begun last (also done by the next <see cref="BeginFrame"/>).</summary>
    public void EndFrame()
    {
        if (_under) UnderFrames++;
        if (_cut) CutFrames++;
        _under = _cut = false;
        _counting = false;
    }

    public void Report(TextWriter output)
    {
        EndFrame();
        output.WriteLine($"labels under the interface: {UnderFrames}");
        output.WriteLine($"labels cut at the edge: {CutFrames}");
    }
}
