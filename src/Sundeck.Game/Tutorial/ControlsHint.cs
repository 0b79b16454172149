namespace Sundeck.Game.Tutorial;

/// <summary>
/// The first hint of the controls: on a fresh game (no player position stored yet) a panel tells how to walk, and
/// it goes as soon as the player has walked <see cref="distance"/> units along the way (the path counts, not the
/// distance from the start: the first pad lies a step away, and a player who walks there and stands to pay has
/// learnt to walk all the same).
/// </summary>
public sealed class ControlsHint : Component
{
    /// <summary>Longest step of one frame believed to be a walk: a restored or moved player jumps.</summary>
    public const float MaxStep = 1f;

    /// <summary>The hint panel; hidden by scale.</summary>
    public UiElement? panel;

    /// <summary>How far the player walks before the hint goes.</summary>
    public float distance = 0.6f;

    /// <summary>The hint is up.</summary>
    [RuntimeState] public bool shown;

    [RuntimeState] public Transform? player;

    /// <summary>The player's position last frame.</summary>
    [RuntimeState] public Vector3 origin;

    /// <summary>Units walked since the game started.</summary>
    [RuntimeState] public float walked;

    protected override void Awake()
    {
        // Read before the player's first save: a stored position means this player has walked before.
        shown = !Settings.HasKey(StoredKeys.PositionX);
        panel?.Transform.LocalScale = shown ? Vector3.One : Vector3.Zero;
    }

    protected override void Start()
    {
        player = Scene.FindWithTag(Tags.Player)?.Transform;
        if (player != null) origin = player.Position;
    }

    protected override void Update()
    {
        if (!shown || player == null || player.GameObject.IsDestroyed) return;
        Vector3 p = player.Position;
        float dx = p.X - origin.X;
        float dz = p.Z - origin.Z;
        origin = p;
        float step = MathF.Sqrt(dx * dx + dz * dz);
        if (step <= MaxStep) walked += step;
        if (walked < distance) return;
        shown = false;
        if (panel != null) Tweens.Scale(panel.Transform, 0f, 0.25f);
    }
}
