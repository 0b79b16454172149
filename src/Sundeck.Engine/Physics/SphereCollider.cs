using System.Numerics;

namespace Sundeck.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> scaled by the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public override (Vector3 min, Vector3 max) WorldBounds => throw new NotImplementedException();
}
