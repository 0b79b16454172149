using System.Numerics;
using Raylib_cs;

namespace Sundeck.Desktop.Rendering;

/// <summary>
/// The 3D view drawn at a fraction of the window's resolution and stretched (smoothly) over the whole window, for
/// machines whose drawing is slow: software GL pays for every pixel, and at a scale of 0.75 the view has about half
/// of them. The interface is drawn over it at the window's own resolution, so text stays sharp. At a scale of 1 the
/// view is drawn straight into the window.
/// </summary>
public sealed class ScaledView : IDisposable
{
    /// <summary>The lowest scale offered (a quarter of the pixels).</summary>
    public const float MinScale = 0.5f;

    private RenderTexture2D _target;
    private bool _hasTarget;

    /// <summary>The fraction of the window's width and height the view is drawn at (clamped to <see cref="MinScale"/>..1).</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>
    /// Draws the scene with <paramref name="drawer"/> for a window of <paramref name="width"/>×<paramref name="height"/>, leaving out
    /// what lies under <paramref name="covers"/> (window pixels the interface paints over whole).
    /// </summary>
    public void Draw(SceneDrawer drawer, Sundeck.Engine.World world, int width, int height, IReadOnlyList<PixelRect>? covers = null)
    {
        float scale = float.IsFinite(Scale) ? Math.Clamp(Scale, MinScale, 1f) : 1f;
        int w = Math.Max(1, (int)MathF.Round(width * scale)), h = Math.Max(1, (int)MathF.Round(height * scale));
        if (scale >= 1f || (w == width && h == height))
        {
            Release();
            drawer.Draw(world, width, height, covers);
            return;
        }
        if (!_hasTarget || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            Release();
            _target = Raylib.LoadRenderTexture(w, h);
            if (_target.Id == 0)
            {
                drawer.Draw(world, width, height);
                return;
            }
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _hasTarget = true;
        }
        Raylib.BeginTextureMode(_target);
        // The stretch smooths each view pixel over its neighbours: covers shrink to the view pixels wholly inside.
        drawer.Draw(world, w, h, Scaled(covers, w / (float)width, h / (float)height));
        Raylib.EndTextureMode();
        // A render texture is stored upside down: the source rectangle's negative height turns it over.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
    }

    private readonly List<PixelRect> _scaled = [];

    private List<PixelRect>? Scaled(IReadOnlyList<PixelRect>? covers, float sx, float sy)
    {
        if (covers == null) return null;
        _scaled.Clear();
        for (int i = 0; i < covers.Count; i++)
        {
            PixelRect r = covers[i];
            var min = new Vector2(MathF.Ceiling(r.Min.X * sx) + 1f, MathF.Ceiling(r.Min.Y * sy) + 1f);
            var max = new Vector2(MathF.Floor(r.Max.X * sx) - 1f, MathF.Floor(r.Max.Y * sy) - 1f);
            if (max.X > min.X && max.Y > min.Y) _scaled.Add(new PixelRect(min, max));
        }
        return _scaled;
    }

    private void Release()
    {
        if (!_hasTarget) return;
        Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
    }

    public void Dispose() => Release();
}
