using System.Numerics;

namespace Sundeck.Engine.Physics;

/// <summary>
/// An upright capsule (world up, whatever the object's rotation) of <see cref="Radius"/> and total
/// <see cref="Height"/> around <see cref="Collider.Center"/>, that moves only through <see cref="Move"/>: it
/// stops at solid (non-trigger) colliders and slides along them. The radius scales with the larger of the
/// world x and z scales, the height with y. It also counts as a solid collider for triggers.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int MaxSubSteps = 1024;
    private const int ResolveIterations = 4;
    private const float Skin = 1e-4f;

    private ColliderShape[] _solids = new ColliderShape[16];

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

    /// <summary>Velocity of the last move: the distance actually covered divided by the frame time.</summary>
    [RuntimeState]
    public Vector3 Velocity { get; private set; }

    /// <summary>True when the last move was cut short by a solid collider.</summary>
    [RuntimeState]
    public bool Blocked { get; private set; }

    internal override ColliderShape ComputeShape()
    {
        Matrix4x4 m = Transform.LocalToWorld;
        Vector3 center = Vector3.Transform(Center, m);
        float sx = RowLength(m, 0), sy = RowLength(m, 1), sz = RowLength(m, 2);
        float r = MathF.Abs(Radius) * MathF.Max(sx, sz);
        if (r <= 0f || VectorMath.IsHidden(new Vector3(sx, sy, sz))) return ColliderShape.Empty(center);
        return CapsuleAlong(center, Vector3.UnitY, MathF.Abs(Height) * sy, r);
    }

    /// <summary>
    /// Moves by <paramref name="delta"/> at once, in sub-steps no longer than half the radius, pushing out of
    /// solid colliders horizontally after each: the height changes only by <paramref name="delta"/>'s y, walls
    /// are slid along and never crossed. Colliders of this object, its children and its parents are ignored, and
    /// so are solids the controller's axis is already inside when the move begins (it walks out of them freely).
    /// A controller that is disabled, inactive or hidden moves without collisions. A delta that is not finite
    /// throws <see cref="ArgumentException"/> and leaves the controller where it was.
    /// </summary>
    public void Move(Vector3 delta)
    {
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y) || !float.IsFinite(delta.Z))
            throw new ArgumentException($"Move of {delta} is not a finite distance; the controller stays where it is.", nameof(delta));
        Transform t = Transform;
        Vector3 start = t.Position;
        Vector3 pos = start + delta;
        Blocked = false;
        ColliderShape me = IsRegistered ? BuildShape() : default;
        if (!me.IsEmpty)
        {
            Vector3 offA = me.P0 - start, offB = me.P1 - start;
            float r = me.Radius;
            var reach = new Vector3(r * 0.5f);
            Vector3 min = Vector3.Min(me.Min, me.Min + delta) - reach;
            Vector3 max = Vector3.Max(me.Max, me.Max + delta) + reach;
            int count = World.Physics.CollectSolids(this, min, max, ref _solids);
            count = DropEnclosing(me.P0, me.P1, count);
            pos = start;
            int steps = Math.Clamp((int)MathF.Ceiling(delta.Length() / (r * 0.5f)), 1, MaxSubSteps);
            Vector3 step = delta / steps;
            for (int s = 0; s < steps; s++)
            {
                pos += step;
                if (count > 0) pos = Resolve(pos, offA, offB, r, count);
            }
            Blocked = Vector3.DistanceSquared(pos, start + delta) > 1e-8f;
        }
        t.Position = pos;
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
    }

    /// <summary>
    /// Leaves out the solids the controller's axis is already inside: something that appeared around it (a built
    /// object switched on where the player stands) lets it walk out instead of shoving it aside; once out, they block.
    /// </summary>
    private int DropEnclosing(Vector3 a, Vector3 b, int count)
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly ColliderShape s = ref _solids[i];
            bool inside = s.Kind == ShapeKind.Box
                ? Collision.BoxSegmentDistanceSquared(s, a, b, out _, out _) < 1e-10f
                : Collision.SegmentSegment(a, b, s.P0, s.P1, out _, out _) < s.Radius * s.Radius;
            if (!inside) _solids[kept++] = _solids[i];
        }
        return kept;
    }

    private Vector3 Resolve(Vector3 pos, Vector3 offA, Vector3 offB, float r, int count)
    {
        for (int iteration = 0; iteration < ResolveIterations; iteration++)
        {
            bool pushed = false;
            for (int i = 0; i < count; i++)
            {
                ref readonly ColliderShape other = ref _solids[i];
                Vector3 a = pos + offA, b = pos + offB;
                if (!Contact(other, a, b, r, out Vector3 normal, out float depth)) continue;
                var flat = new Vector3(normal.X, 0f, normal.Z);
                float along = flat.Length();
                // A contact from below or above (standing on a box) is not ours to solve: the height is the caller's.
                if (along < 0.3f) continue;
                pos += flat / along * (depth / along + Skin);
                pushed = true;
            }
            if (!pushed) break;
        }
        return pos;
    }

    /// <summary>Penetration of the capsule a–b of radius r into a solid shape: the way out and how deep.</summary>
    private static bool Contact(in ColliderShape other, Vector3 a, Vector3 b, float r, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0f;
        if (other.Kind == ShapeKind.Box)
        {
            float d2 = Collision.BoxSegmentDistanceSquared(other, a, b, out Vector3 onSegment, out Vector3 onBox);
            if (d2 >= r * r) return false;
            if (d2 > 1e-10f)
            {
                float dist = MathF.Sqrt(d2);
                normal = (onSegment - onBox) / dist;
                depth = r - dist;
                return true;
            }
            // The axis is inside the box: leave through the nearest side face.
            Vector3 local = onSegment - other.Center;
            float best = float.MaxValue;
            for (int i = 0; i < 3; i++)
            {
                Vector3 axis = other.Axis(i);
                if (MathF.Abs(axis.Y) > 0.7f) continue;
                float c = Vector3.Dot(local, axis);
                float pen = other.HalfOf(i) - MathF.Abs(c);
                if (pen < best)
                {
                    best = pen;
                    normal = c < 0f ? -axis : axis;
                }
            }
            if (best == float.MaxValue) return false;
            depth = best + r;
            return true;
        }
        float rr = r + other.Radius;
        float dd = Collision.SegmentSegment(a, b, other.P0, other.P1, out Vector3 mine, out Vector3 theirs);
        if (dd >= rr * rr) return false;
        if (dd > 1e-10f)
        {
            float dist = MathF.Sqrt(dd);
            normal = (mine - theirs) / dist;
            depth = rr - dist;
            return true;
        }
        Vector3 away = new(a.X - other.Center.X, 0f, a.Z - other.Center.Z);
        normal = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitX;
        depth = rr;
        return true;
    }
}
