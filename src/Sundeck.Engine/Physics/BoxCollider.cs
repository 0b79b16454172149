using System.Numerics;

namespace Sundeck.Engine.Physics;

/// <summary>An oriented box of <see cref="Size"/> (local units) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    public override (Vector3 min, Vector3 max) WorldBounds => throw new NotImplementedException();
}
