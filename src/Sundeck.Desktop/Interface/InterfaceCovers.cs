using System.Numerics;
using Sundeck.Desktop.Rendering;
using Sundeck.Engine;
using Sundeck.Engine.Interface;
using Image = Sundeck.Engine.Interface.Image;
using Transform = Sundeck.Engine.Transform;

namespace Sundeck.Desktop.Interface;

/// <summary>
/// Where the interface paints over the window whole this frame: the rectangles of its opaque, plain, unturned panels
/// on the screen (a rounded one less its corners), in window pixels, laid out as the drawer lays them out (scale about
/// the pivot, a pressed button's shrink). A window open over the venue covers most of it, and the 3D view then
/// skips its pixels there, which would never show: software GL pays for every one.
/// </summary>
public sealed class InterfaceCovers
{
    /// <summary>Covers narrower or lower than this (window pixels) are not worth their own pass.</summary>
    public const float MinSide = 48f;

    // A rounded corner of radius r leaves the rectangle inset by r (1 − 1/√2) at both sides whole; a pixel more for the edge.
    private const float CornerInset = 0.3f;
    private const float EdgeInset = 1f;

    private readonly List<PixelRect> _rects = [];
    private readonly List<UiElement> _owners = [];
    private readonly List<bool> _drawn = [];

    public IReadOnlyList<PixelRect> Rects => _rects;

    public void Clear()
    {
        _rects.Clear();
        _owners.Clear();
        _drawn.Clear();
    }

    /// <summary>Notes that <paramref name="e"/> has been drawn: a cover of its own no longer lies over what is drawn next.</summary>
    public void Drawn(UiElement e)
    {
        for (int i = 0; i < _owners.Count; i++)
            if (ReferenceEquals(_owners[i], e)) _drawn[i] = true;
    }

    /// <summary>The largest cover still to be drawn, which will hide whatever is drawn under it now; false if none is left.</summary>
    public bool LargestToCome(out PixelRect cover)
    {
        cover = default;
        float best = 0f;
        for (int i = 0; i < _rects.Count; i++)
        {
            if (_drawn[i]) continue;
            Vector2 size = _rects[i].Size;
            if (size.X * size.Y <= best) continue;
            best = size.X * size.Y;
            cover = _rects[i];
        }
        return best > 0f;
    }

    /// <summary>Collects the covers of <paramref name="roots"/> (the screen elements at the top of the tree) on a screen of <paramref name="screenSize"/> reference pixels.</summary>
    public void Collect(IReadOnlyList<UiElement> roots, Vector2 screenSize, float uiScale, Button? pressed)
    {
        _rects.Clear();
        Matrix3x2 screen = UiLayout.Screen(uiScale);
        for (int i = 0; i < roots.Count; i++)
        {
            UiElement e = roots[i];
            (Vector2 min, Vector2 size) = UiLayout.Rect(Vector2.Zero, screenSize, e.Anchor, e.Pivot, e.Position, e.Size);
            Walk(e, min, size, screen, pressed);
        }
    }

    private void Walk(UiElement e, Vector2 min, Vector2 size, in Matrix3x2 parent, Button? pressed)
    {
        Transform t = e.Transform;
        Vector3 s3 = t.LocalScale;
        if (VectorMath.IsHidden(s3)) return;
        var scale = new Vector2(s3.X, s3.Y);
        Button? button = e.GetComponent<Button>();
        if (button != null && ReferenceEquals(button, pressed)) scale *= 0.94f;
        Matrix3x2 m = UiLayout.About(min + size * e.Pivot, scale, -t.LocalEulerAngles.Z) * parent;
        Image? image = e.GetComponent<Image>();
        if (image != null && Opaque(image)) Add(e, image, min, size, m);
        Children(t, min, size, m, pressed);
    }

    private void Children(Transform t, Vector2 min, Vector2 size, in Matrix3x2 m, Button? pressed)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            UiElement? ce = child.GetComponent<UiElement>();
            if (ce == null) Children(child.Transform, min, size, m, pressed);
            else if (ce.Enabled && !ce.WorldSpace)
            {
                (Vector2 cmin, Vector2 csize) = UiLayout.Rect(min, size, ce.Anchor, ce.Pivot, ce.Position, ce.Size);
                Walk(ce, cmin, csize, m, pressed);
            }
        }
    }

    /// <summary>A plain rectangle, rounded or not, drawn whole and without any see-through.</summary>
    private static bool Opaque(Image image) =>
        image.Enabled && image.Sprite.Length == 0 && image.Color.A >= 0.999f
        && image.Shape is ImageShape.Rectangle or ImageShape.RoundedRectangle
        && (image.FillMethod == FillMethod.None || image.FillAmount >= 1f);

    private void Add(UiElement owner, Image image, Vector2 min, Vector2 size, in Matrix3x2 m)
    {
        // Only rectangles that stay upright on the screen.
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f || m.M11 <= 0f || m.M22 <= 0f) return;
        float radius = image.Shape == ImageShape.RoundedRectangle ? MathF.Min(image.CornerRadius, MathF.Min(size.X, size.Y) / 2f) : 0f;
        Vector2 inset = new Vector2(radius * CornerInset) * new Vector2(m.M11, m.M22) + new Vector2(EdgeInset);
        Vector2 a = Vector2.Transform(min, m) + inset;
        Vector2 b = Vector2.Transform(min + size, m) - inset;
        a = new Vector2(MathF.Ceiling(a.X), MathF.Ceiling(a.Y));
        b = new Vector2(MathF.Floor(b.X), MathF.Floor(b.Y));
        if (b.X - a.X < MinSide || b.Y - a.Y < MinSide) return;
        _rects.Add(new PixelRect(a, b));
        _owners.Add(owner);
        _drawn.Add(false);
    }
}
