namespace Sundeck.Game.Tutorial;

/// <summary>
/// The first hint of the controls: on a fresh game (no player position stored yet) a panel tells how to walk, and
/// it goes once the player has walked <see cref="distance"/> units from where the game started.
/// </summary>
public sealed class ControlsHint : Component
{
    /// <summary>The hint panel; hidden by scale.</summary>
    public UiElement? panel;

    /// <summary>How far the player walks before the hint goes.</summary>
    public float distance = 1.5f;

    /// <summary>The hint is up.</summary>
    [RuntimeState] public bool shown;

    [RuntimeState] public Transform? player;

    [RuntimeState] public Vector3 origin;

    protected override void Awake()
    {
        // Read before the player's first save: a stored position means this player has walked before.
        shown = !Settings.HasKey(StoredKeys.PositionX);
        panel?.Transform.LocalScale = shown ? Vector3.One : Vector3.Zero;
    }

    protected override void Start()
    {
        player = Scene.FindWithTag("Player")?.Transform;
        if (player != null) origin = player.Position;
    }

    protected override void Update()
    {
        if (!shown || player == null || player.GameObject.IsDestroyed) return;
        Vector3 p = player.Position;
        float dx = p.X - origin.X;
        float dz = p.Z - origin.Z;
        if (dx * dx + dz * dz < distance * distance) return;
        shown = false;
        if (panel != null) Tweens.Scale(panel.Transform, 0f, 0.25f);
    }
}
