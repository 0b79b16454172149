using System.Numerics;

namespace Sundeck.Engine.Physics;

/// <summary>A capsule of <see cref="Radius"/> and total <see cref="Height"/> along a local axis (0 x, 1 y, 2 z).</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    public int Direction { get; set; } = 1;

    public override (Vector3 min, Vector3 max) WorldBounds => throw new NotImplementedException();
}
