namespace Sundeck.Game.Player;

/// <summary>
/// The one progress ring of the level: put over an interaction point when it becomes active and filled over the
/// time the point needs. The latest <see cref="Set"/> moves it and restarts the fill, whoever called before; a
/// full ring stays visible until the next <see cref="Interrupt"/> or <see cref="Set"/>.
/// </summary>
public sealed class InteractProgress : Component
{
    private static readonly Vector3 Shown = new(1f, 1f, 0f);

    public static InteractProgress? Instance { get; private set; }

    /// <summary>The ring's element: moved to screen positions, shown and hidden by its scale.</summary>
    public UiElement? rect;

    /// <summary>The ring picture whose fill amount shows the progress.</summary>
    public Image? _image;

    /// <summary>The main camera, taken at start.</summary>
    [RuntimeState] public Camera? _camera;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        Hide();
        _camera = World.MainCamera;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Places the ring 3 units above <paramref name="worldPosition"/> on the screen and fills it over <paramref name="fillDuration"/> s.</summary>
    public void Set(Vector3 worldPosition, float fillDuration)
    {
        Camera? cam = _camera != null && !_camera.IsDestroyed ? _camera : World.MainCamera;
        if (cam != null && rect != null)
        {
            Vector3 screen = cam.WorldToScreenPoint(worldPosition + new Vector3(0f, 3f, 0f));
            rect.SetScreenPosition(new Vector2(screen.X, screen.Y));
        }
        Fill(fillDuration);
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

    private void Hide()
    {
        if (rect != null) rect.Transform.LocalScale = Vector3.Zero;
    }
}
