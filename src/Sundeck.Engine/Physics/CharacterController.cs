using System.Numerics;

namespace Sundeck.Engine.Physics;

/// <summary>
/// An upright capsule that moves only through <see cref="Move"/>, sliding along solid (non-trigger) colliders.
/// It also counts as a (solid) collider for triggers.
/// </summary>
public sealed class CharacterController : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    /// <summary>Velocity of the last move (delta / frame time).</summary>
    [RuntimeState]
    public Vector3 Velocity { get; private set; }

    public override (Vector3 min, Vector3 max) WorldBounds => throw new NotImplementedException();

    /// <summary>Moves by <paramref name="delta"/> at once, stopping at and sliding along solid colliders.</summary>
    public void Move(Vector3 delta) => throw new NotImplementedException();
}
