using System.Numerics;

namespace Sundeck.Engine.Physics;

/// <summary>
/// A volume of the object, sized by the object's world scale (a scale of zero meets nothing). A trigger
/// reports overlaps (OnTriggerEnter / OnTriggerExit on both objects, when at least one of the pair is a
/// trigger) and blocks nothing; a solid collider blocks character controllers. Disabled colliders and
/// colliders of inactive objects meet nothing; losing one ends its overlaps with exits at the next physics step.
/// Two colliders of the same object never meet each other; colliders of different objects of one hierarchy do.
/// Shape values (size, centre, trigger flag) may change at any time: the next physics step sees them.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Slot in the physics world while registered; -1 otherwise.</summary>
    internal int Id = -1;

    /// <summary>Index in the physics world's list of taking-part colliders while registered.</summary>
    internal int ActiveIndex = -1;

    private Vector3 _center;
    private ColliderShape _shape;
    private Transform? _shapeOf;
    private int _shapeRevision;
    private int _shapeInputs;
    private int _shapeInputsSeen = -1;

    /// <summary>
    /// Set when the volume came out different from the last one built (or was never built); the physics step takes
    /// it, so that a trigger pair of two colliders that did not change keeps its overlap without the exact test.
    /// </summary>
    internal bool ShapeMoved = true;

    public bool IsTrigger { get; set; }

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeInputChanged();
        }
    }

    /// <summary>World-space axis-aligned bounds of the volume, from the transform as it is now (a point when hidden).</summary>
    public (Vector3 min, Vector3 max) WorldBounds
    {
        get
        {
            ColliderShape s = BuildShape();
            return (s.Min, s.Max);
        }
    }

    /// <summary>True while the collider takes part in physics (enabled on an active, live object).</summary>
    public bool IsRegistered => Id >= 0;

    /// <summary>
    /// The volume in world space from the transform as it is now. Kept between calls while neither the transform
    /// (nor any transform above it) nor a size changed: most colliders stand still, and several steps of a frame
    /// (triggers, character controllers, the walking grid) ask for every volume.
    /// </summary>
    internal ColliderShape BuildShape()
    {
        Transform t = Transform;
        int revision = t.Revision;
        if (ReferenceEquals(_shapeOf, t) && revision == _shapeRevision && _shapeInputsSeen == _shapeInputs) return _shape;
        ColliderShape shape = ComputeShape();
        if (_shapeOf == null || !shape.SameAs(_shape)) ShapeMoved = true;
        _shape = shape;
        _shapeOf = t;
        _shapeRevision = revision;
        _shapeInputsSeen = _shapeInputs;
        return shape;
    }

    /// <summary>Works the volume out from the transform and the sizes.</summary>
    internal abstract ColliderShape ComputeShape();

    /// <summary>A value the volume is worked out from (centre, size, radius, ...) was set.</summary>
    internal void ShapeInputChanged() => _shapeInputs++;

    /// <summary>True when the volume overlaps the world-space sphere now (false while hidden).</summary>
    public bool OverlapsSphere(Vector3 center, float radius) => Collision.OverlapsSphere(BuildShape(), center, radius);

    /// <summary>True when the two volumes overlap now, whatever their trigger flags or registration.</summary>
    public bool Overlaps(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return Collision.Overlaps(BuildShape(), other.BuildShape());
    }

    internal override void EngineEnable() => World.Physics.Register(this);

    internal override void EngineDisable() => World.Physics.Unregister(this);

    /// <summary>
    /// A capsule along a unit world <paramref name="direction"/> whose total <paramref name="height"/> (world units)
    /// includes its end caps: a height below twice the radius makes a sphere.
    /// </summary>
    internal static ColliderShape CapsuleAlong(Vector3 center, Vector3 direction, float height, float radius)
    {
        float halfSegment = MathF.Max(0f, height * 0.5f - radius);
        return ColliderShape.Capsule(center - direction * halfSegment, center + direction * halfSegment, radius);
    }

    /// <summary>Length of a row of the local-to-world matrix: the world scale of that local axis.</summary>
    internal static float RowLength(in Matrix4x4 m, int row) => row switch
    {
        0 => MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13),
        1 => MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23),
        _ => MathF.Sqrt(m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33),
    };

    /// <summary>The world direction of a local axis (unit), falling back to the rotated axis when scaled to zero.</summary>
    internal Vector3 WorldAxis(in Matrix4x4 m, int row, float length)
    {
        if (length > 1e-12f)
        {
            Vector3 v = row == 0 ? new Vector3(m.M11, m.M12, m.M13) : row == 1 ? new Vector3(m.M21, m.M22, m.M23) : new Vector3(m.M31, m.M32, m.M33);
            return v / length;
        }
        Vector3 unit = row == 0 ? Vector3.UnitX : row == 1 ? Vector3.UnitY : Vector3.UnitZ;
        return Vector3.Transform(unit, Transform.Rotation);
    }
}
