using System.Numerics;

namespace Sundeck.Engine.Physics;

/// <summary>
/// A capsule of <see cref="Radius"/> and total <see cref="Height"/> along a local axis (0 x, 1 y, 2 z), around
/// <see cref="Collider.Center"/>. The height scales with that axis, the radius with the larger of the other two.
/// A height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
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

    private float _height = 2f;

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeInputChanged();
        }
    }

    private int _direction = 1;

    public int Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeInputChanged();
        }
    }

    internal override ColliderShape ComputeShape()
    {
        Matrix4x4 m = Transform.LocalToWorld;
        Vector3 center = Vector3.Transform(Center, m);
        int axis = Direction is >= 0 and <= 2 ? Direction : 1;
        float la = RowLength(m, axis);
        float lb = RowLength(m, (axis + 1) % 3), lc = RowLength(m, (axis + 2) % 3);
        float r = MathF.Abs(Radius) * MathF.Max(lb, lc);
        if (r <= 0f || VectorMath.IsHidden(new Vector3(la, lb, lc))) return ColliderShape.Empty(center);
        return CapsuleAlong(center, WorldAxis(m, axis, la), MathF.Abs(Height) * la, r);
    }
}
