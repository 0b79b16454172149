using System.Numerics;

namespace Sundeck.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>, scaled by the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    [SceneRange(SceneLimit.Size)]
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeInputChanged();
        }
    }

    internal override ColliderShape ComputeShape()
    {
        Matrix4x4 m = Transform.LocalToWorld;
        Vector3 center = Vector3.Transform(Center, m);
        float scale = MathF.Max(RowLength(m, 0), MathF.Max(RowLength(m, 1), RowLength(m, 2)));
        float r = MathF.Abs(Radius) * scale;
        return r <= 0f || scale * scale < VectorMath.EqualityEpsilon ? ColliderShape.Empty(center) : ColliderShape.Sphere(center, r);
    }
}
