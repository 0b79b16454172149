using System.Numerics;

namespace Sundeck.Engine.Navigation;

/// <summary>
/// A walkable floor: a rectangle of <see cref="Size"/> (x by z, local units, scaled by the world scale) centred
/// on the object, turned with it about the vertical. Counts while enabled and active; a floor hidden at scale
/// zero adds nothing. Moving, turning, resizing or switching a floor rebuilds the walkable grid after that
/// frame's updates.
/// </summary>
public sealed class NavFloor : Component
{
    private Matrix4x4 _seenPlacement;
    private Vector2 _seenSize;

    public Vector2 Size { get; set; } = new(10f, 10f);

    /// <summary>The floor's centre, its unit ground axes and half sizes along them; false when it has no area.</summary>
    internal bool GetRect(out Vector3 center, out Vector3 u, out Vector3 v, out float halfU, out float halfV)
    {
        Matrix4x4 m = Transform.LocalToWorld;
        center = m.Translation;
        u = new Vector3(m.M11, 0f, m.M13);
        v = new Vector3(m.M31, 0f, m.M33);
        float lu = u.Length(), lv = v.Length();
        halfU = MathF.Abs(Size.X) * lu * 0.5f;
        halfV = MathF.Abs(Size.Y) * lv * 0.5f;
        if (lu < 1e-6f || lv < 1e-6f || halfU <= 0f || halfV <= 0f)
        {
            u = Vector3.UnitX;
            v = Vector3.UnitZ;
            return false;
        }
        u /= lu;
        v /= lv;
        return true;
    }

    /// <summary>True when the placement or size differs from the last time the grid was built; remembers the new one.</summary>
    internal bool Changed()
    {
        Matrix4x4 m = Transform.LocalToWorld;
        if (m == _seenPlacement && Size == _seenSize) return false;
        _seenPlacement = m;
        _seenSize = Size;
        return true;
    }

    internal override void EngineEnable()
    {
        Changed();
        World.Navigation.AddFloor(this);
    }

    internal override void EngineDisable() => World.Navigation.RemoveFloor(this);
}
