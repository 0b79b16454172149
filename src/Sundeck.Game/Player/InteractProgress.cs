namespace Sundeck.Game.Player;

/// <summary>
/// The one progress ring of the level: put over an interaction point when it becomes active and filled over the
/// time the point needs. The latest <see cref="Set"/> moves it and restarts the fill, whoever called before; a
/// full ring stays visible until the next <see cref="Interrupt"/> or <see cref="Set"/>. While shown it stays over
/// the point of the last <see cref="Set"/> on the screen, however the camera moves (the camera is still trailing
/// the player when the player stops on a point).
/// </summary>
public sealed class InteractProgress : SceneSingleton<InteractProgress>
{
    private static readonly Vector3 Shown = new(1f, 1f, 0f);

    /// <summary>The ring's element: moved to screen positions, shown and hidden by its scale.</summary>
    public UiElement? rect;

    /// <summary>The ring picture whose fill amount shows the progress.</summary>
    public Image? _image;

    /// <summary>The main camera, taken at start.</summary>
    [RuntimeState] public Camera? _camera;

    // The world point the ring hangs over (3 units above the point of the last Set).
    private Vector3 _anchor;
    private bool _anchored;

    protected override void Start()
    {
        Hide();
        _camera = World.MainCamera;
    }

    /// <summary>Places the ring 3 units above <paramref name="worldPosition"/> on the screen and fills it over <paramref name="fillDuration"/> s.</summary>
    public void Set(Vector3 worldPosition, float fillDuration)
    {
        _anchor = worldPosition + new Vector3(0f, 3f, 0f);
        _anchored = true;
        Place();
        Fill(fillDuration);
    }

    // The camera moves in the frame's updates and tweens; the ring follows its point after them.
    protected override void LateUpdate()
    {
        if (_anchored && rect != null && !VectorMath.IsHidden(rect.Transform.LocalScale)) Place();
    }

    /// <summary>Restarts the fill from empty over <paramref name="duration"/> s, linearly, without moving the ring.</summary>
    public void Fill(float duration)
    {
        if (_image != null) Tweens.Kill(_image, false);
        if (rect != null) rect.Transform.LocalScale = Shown;
        if (_image == null) return;
        _image.FillAmount = 0f;
        Tweens.Fill(_image, 1f, duration).SetEase(Ease.Linear);
    }

    /// <summary>Stops the fill where it is and hides the ring.</summary>
    public void Interrupt()
    {
        if (_image != null) Tweens.Kill(_image, false);
        Hide();
    }

    private void Place()
    {
        Camera? cam = _camera != null && !_camera.IsDestroyed ? _camera : World.MainCamera;
        if (cam == null || rect == null) return;
        Vector3 screen = cam.WorldToScreenPoint(_anchor);
        rect.SetScreenPosition(new Vector2(screen.X, screen.Y));
    }

    private void Hide()
    {
        if (rect != null) rect.Transform.LocalScale = Vector3.Zero;
    }
}
