namespace Sundeck.Game;

/// <summary>
/// Keeps its object swinging between its resting local position and <see cref="offset"/> away from it, for as long
/// as the scene runs: the tutorial arrow bobbing over a target, the floor pointer nudging towards it, the staff
/// window's hand pointing at a card. One looping tween, started at start.
/// </summary>
public sealed class GuideBounce : Component
{
    /// <summary>How far the object swings from its resting local position (for an interface element: reference pixels, y down).</summary>
    public Vector3 offset = new(0f, 0.3f, 0f);

    /// <summary>Seconds of one swing out (the swing back takes as long).</summary>
    public float duration = 0.45f;

    protected override void Start()
    {
        if (duration <= 0f) return;
        Tweens.MoveLocal(Transform, Transform.LocalPosition + offset, duration).SetLoops(-1, yoyo: true);
    }
}
