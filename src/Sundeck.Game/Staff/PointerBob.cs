namespace Sundeck.Game.Staff;

/// <summary>
/// Keeps a pointer (the staff window's tutorial hand) bobbing: its local position swings to <see cref="offset"/> and
/// back, <see cref="duration"/> seconds each way, for as long as the scene runs.
/// </summary>
public sealed class PointerBob : Component
{
    /// <summary>How far the pointer swings from where it rests (for an interface element: reference pixels, y down).</summary>
    public Vector3 offset = new(0f, -18f, 0f);

    /// <summary>Seconds of one swing.</summary>
    public float duration = 0.45f;

    protected override void Start()
    {
        Tweens.Kill(Transform);
        Tweens.MoveLocal(Transform, Transform.LocalPosition + offset, duration).SetLoops(-1, yoyo: true);
    }
}
