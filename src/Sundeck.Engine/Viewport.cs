namespace Sundeck.Engine;

/// <summary>
/// The size of the window the game is drawn into, in pixels, and the interface scale against the
/// 540×960 reference layout. Set by the host before each frame; headless runs keep the reference size.
/// </summary>
public sealed class Viewport
{
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    public int Width { get; private set; } = (int)ReferenceWidth;
    public int Height { get; private set; } = (int)ReferenceHeight;

    /// <summary>Window pixels per reference pixel: the layout is scaled uniformly to fit the window.</summary>
    public float UiScale => MathF.Min(Width / ReferenceWidth, Height / ReferenceHeight);

    /// <summary>Size of the screen in reference pixels (the short side matches the reference, the long one grows).</summary>
    public float UiWidth => Width / UiScale;
    public float UiHeight => Height / UiScale;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
