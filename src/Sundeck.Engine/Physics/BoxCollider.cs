using System.Numerics;

namespace Sundeck.Engine.Physics;

/// <summary>
/// An oriented box of <see cref="Size"/> (local units) around <see cref="Collider.Center"/>, turned with the
/// object and sized by its world scale per axis.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeInputChanged();
        }
    }

    internal override ColliderShape ComputeShape()
    {
        Matrix4x4 m = Transform.LocalToWorld;
        Vector3 center = Vector3.Transform(Center, m);
        float lx = RowLength(m, 0), ly = RowLength(m, 1), lz = RowLength(m, 2);
        var half = new Vector3(MathF.Abs(Size.X) * lx, MathF.Abs(Size.Y) * ly, MathF.Abs(Size.Z) * lz) * 0.5f;
        if (half.X <= 0f && half.Y <= 0f && half.Z <= 0f) return ColliderShape.Empty(center);
        if (VectorMath.IsHidden(new Vector3(lx, ly, lz))) return ColliderShape.Empty(center);
        return ColliderShape.Box(center, WorldAxis(m, 0, lx), WorldAxis(m, 1, ly), WorldAxis(m, 2, lz), half);
    }
}
