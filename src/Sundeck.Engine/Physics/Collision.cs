using System.Numerics;

namespace Sundeck.Engine.Physics;

/// <summary>Exact overlap tests and closest points between world-space collider shapes.</summary>
internal static class Collision
{
    private const float Epsilon = 1e-9f;

    /// <summary>True when the two volumes share a point (touching at a single point does not count).</summary>
    public static bool Overlaps(in ColliderShape a, in ColliderShape b)
    {
        if (a.IsEmpty || b.IsEmpty || !a.BoundsOverlap(b)) return false;
        if (a.Kind == ShapeKind.Box)
        {
            if (b.Kind == ShapeKind.Box) return BoxBox(a, b);
            return BoxSegmentDistanceSquared(a, b.P0, b.P1, out _, out _) < b.Radius * b.Radius;
        }
        if (b.Kind == ShapeKind.Box)
            return BoxSegmentDistanceSquared(b, a.P0, a.P1, out _, out _) < a.Radius * a.Radius;
        // Spheres are capsules whose segment is a point.
        float r = a.Radius + b.Radius;
        return SegmentSegment(a.P0, a.P1, b.P0, b.P1, out _, out _) < r * r;
    }

    /// <summary>True when the shape overlaps the sphere.</summary>
    public static bool OverlapsSphere(in ColliderShape shape, Vector3 center, float radius)
    {
        ColliderShape s = ColliderShape.Sphere(center, radius);
        return Overlaps(shape, s);
    }

    /// <summary>The point of the (solid) box nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public static Vector3 ClosestPointOnBox(in ColliderShape box, Vector3 p)
    {
        Vector3 d = p - box.Center;
        Vector3 q = box.Center;
        q += box.AxisX * Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X);
        q += box.AxisY * Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y);
        q += box.AxisZ * Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
        return q;
    }

    /// <summary>
    /// Squared distance between a box and a segment, with the nearest points on each. The distance to a convex
    /// volume is convex along a segment, so a golden-section search finds the minimum.
    /// </summary>
    public static float BoxSegmentDistanceSquared(in ColliderShape box, Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onBox)
    {
        if (Vector3.DistanceSquared(a, b) < Epsilon)
        {
            onSegment = a;
            onBox = ClosestPointOnBox(box, a);
            return Vector3.DistanceSquared(a, onBox);
        }
        const float Golden = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - Golden * (hi - lo), x2 = lo + Golden * (hi - lo);
        float f1 = PointBoxDistanceSquared(box, Vector3.Lerp(a, b, x1));
        float f2 = PointBoxDistanceSquared(box, Vector3.Lerp(a, b, x2));
        for (int i = 0; i < 28; i++)
        {
            if (f1 <= f2)
            {
                hi = x2; x2 = x1; f2 = f1;
                x1 = hi - Golden * (hi - lo);
                f1 = PointBoxDistanceSquared(box, Vector3.Lerp(a, b, x1));
            }
            else
            {
                lo = x1; x1 = x2; f1 = f2;
                x2 = lo + Golden * (hi - lo);
                f2 = PointBoxDistanceSquared(box, Vector3.Lerp(a, b, x2));
            }
        }
        float t = (lo + hi) * 0.5f;
        // The ends are candidates too: the search brackets an interior minimum only.
        float best = PointBoxDistanceSquared(box, Vector3.Lerp(a, b, t));
        float fa = PointBoxDistanceSquared(box, a);
        if (fa < best) { best = fa; t = 0f; }
        float fb = PointBoxDistanceSquared(box, b);
        if (fb < best) { best = fb; t = 1f; }
        onSegment = Vector3.Lerp(a, b, t);
        onBox = ClosestPointOnBox(box, onSegment);
        return best;
    }

    private static float PointBoxDistanceSquared(in ColliderShape box, Vector3 p) => Vector3.DistanceSquared(p, ClosestPointOnBox(box, p));

    /// <summary>Squared distance between segments p1–q1 and p2–q2 and their nearest points.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            s = 0f; t = 0f;
        }
        else if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>Separating-axis test of two oriented boxes (face axes of both, then the nine edge crossings).</summary>
    public static bool BoxBox(in ColliderShape a, in ColliderShape b)
    {
        Span<float> rot = stackalloc float[9];
        Span<float> absRot = stackalloc float[9];
        Vector3 d = b.Center - a.Center;
        Span<float> t = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            Vector3 ai = a.Axis(i);
            t[i] = Vector3.Dot(d, ai);
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ai, b.Axis(j));
                rot[i * 3 + j] = v;
                // The small bias keeps near-parallel edge axes from reporting false separations.
                absRot[i * 3 + j] = MathF.Abs(v) + 1e-6f;
            }
        }
        for (int i = 0; i < 3; i++)
        {
            float ra = a.HalfOf(i);
            float rb = b.Half.X * absRot[i * 3] + b.Half.Y * absRot[i * 3 + 1] + b.Half.Z * absRot[i * 3 + 2];
            if (MathF.Abs(t[i]) >= ra + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = a.Half.X * absRot[j] + a.Half.Y * absRot[3 + j] + a.Half.Z * absRot[6 + j];
            float rb = b.HalfOf(j);
            float proj = t[0] * rot[j] + t[1] * rot[3 + j] + t[2] * rot[6 + j];
            if (MathF.Abs(proj) >= ra + rb) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = a.HalfOf(i1) * absRot[i2 * 3 + j] + a.HalfOf(i2) * absRot[i1 * 3 + j];
                float rb = b.HalfOf(j1) * absRot[i * 3 + j2] + b.HalfOf(j2) * absRot[i * 3 + j1];
                float proj = t[i2] * rot[i1 * 3 + j] - t[i1] * rot[i2 * 3 + j];
                if (MathF.Abs(proj) >= ra + rb) return false;
            }
        }
        return true;
    }
}
