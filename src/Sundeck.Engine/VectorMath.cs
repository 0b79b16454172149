using System.Numerics;

namespace Sundeck.Engine;

/// <summary>
/// The one place for the vector helpers gameplay relies on: equality with the engine's tolerance,
/// Euler angles in degrees (applied Z, then X, then Y; Y up, +Z forward, +X right) and look rotations.
/// </summary>
public static class VectorMath
{
    /// <summary>Two positions or scales are equal when the squared length of their difference is below this.</summary>
    public const float EqualityEpsilon = 9.9999994e-11f;

    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static bool Approximately(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < EqualityEpsilon;

    public static bool Approximately(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < EqualityEpsilon;

    /// <summary>True when a scale counts as hidden: equal to (0, 0, 0).</summary>
    public static bool IsHidden(Vector3 scale) => Approximately(scale, Vector3.Zero);

    /// <summary>Rotation from Euler angles in degrees: Z first, then X, then Y.</summary>
    public static Quaternion Euler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    /// <summary>
    /// Euler angles in degrees, each in [0, 360), the inverse of <see cref="Euler(Vector3)"/>: X comes back in
    /// [0, 90] or [270, 360), and Euler of the result is the same rotation. Looking straight up or down (X at 90
    /// or 270) the Z rotation is folded into Y and Z is 0.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        float lenSq = q.LengthSquared();
        if (!(lenSq > 1e-20f) || !float.IsFinite(lenSq)) return Vector3.Zero;
        // In doubles: near the poles the split between Y and Z is ill-conditioned, and float rounding of the
        // matrix entries alone would cost a tenth of a degree there.
        double n = Math.Sqrt((double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W);
        double qx = q.X / n, qy = q.Y / n, qz = q.Z / n, qw = q.W / n;
        // Entries of the rotation matrix R = Ry * Rx * Rz (column vectors): R12 = -sin x, R02 = sin y cos x,
        // R22 = cos y cos x, R10 = cos x sin z, R11 = cos x cos z.
        double sinX = Math.Clamp(2.0 * (qw * qx - qy * qz), -1.0, 1.0);
        double r02 = 2.0 * (qx * qz + qw * qy), r22 = 1.0 - 2.0 * (qx * qx + qy * qy);
        double r10 = 2.0 * (qx * qy + qw * qz), r11 = 1.0 - 2.0 * (qx * qx + qz * qz);
        // cos x from the other entries, not from sin x: an arcsine loses most of its precision near the poles.
        double cosX = Math.Sqrt(Math.Max(r02 * r02 + r22 * r22, r10 * r10 + r11 * r11));
        double x, y, z;
        if (cosX < 1e-6)
        {
            // Gimbal lock (within float noise of straight up or down): only y - z (looking down) or y + z
            // (looking up) is defined; fold it all into Y.
            x = Math.CopySign(Math.PI / 2.0, sinX);
            y = Math.Atan2(-2.0 * (qx * qz - qw * qy), 1.0 - 2.0 * (qy * qy + qz * qz));
            z = 0.0;
        }
        else
        {
            x = Math.Atan2(sinX, cosX);
            y = Math.Atan2(r02, r22);
            z = Math.Atan2(r10, r11);
        }
        const double toDegrees = 180.0 / Math.PI;
        return new Vector3(Wrap360((float)(x * toDegrees)), Wrap360((float)(y * toDegrees)), Wrap360((float)(z * toDegrees)));
    }

    /// <summary>Wraps an angle in degrees into [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        if (r >= 359.9999f) r = 0f;
        return r;
    }

    /// <summary>Rotation whose forward (+Z) axis points along <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Forward parallel to up: pick any perpendicular right axis.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        // Rows of a row-vector matrix are the images of the basis axes.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// <see cref="LookRotation(Vector3)"/> of the level direction (<paramref name="x"/>, 0, <paramref name="z"/>): a turn
    /// about the vertical axis alone, worked out from the half angle without a matrix (a walker turns every frame).
    /// The same rotation, up to rounding; its <c>W</c> is never negative.
    /// </summary>
    public static Quaternion FlatLookRotation(float x, float z)
    {
        float length = MathF.Sqrt(x * x + z * z);
        if (!(length >= 1e-6f)) return Quaternion.Identity;
        float c = Math.Clamp(z / length, -1f, 1f);
        // The yaw θ = atan2(x, z): cos θ = c, so cos θ/2 and sin θ/2 follow, the sine taking the side of x.
        float half = MathF.Sqrt(0.5f * (1f - c));
        return new Quaternion(0f, x < 0f ? -half : half, 0f, MathF.Sqrt(0.5f * (1f + c)));
    }

    /// <summary>Rotates <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= 1e-5f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // From the relative rotation's half-angle sine and cosine: an arccosine of the dot product cannot tell
        // angles below about a twentieth of a degree from zero in floats.
        Quaternion d = Quaternion.Normalize(Quaternion.Conjugate(Quaternion.Normalize(a)) * Quaternion.Normalize(b));
        float sinHalf = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        return 2f * MathF.Atan2(sinHalf, MathF.Abs(d.W)) * Rad2Deg;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float len = d.Length();
        if (len <= maxDelta || len < 1e-9f) return target;
        return current + d / len * maxDelta;
    }

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
