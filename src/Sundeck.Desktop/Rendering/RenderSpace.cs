using System.Numerics;

namespace Sundeck.Desktop.Rendering;

/// <summary>
/// The bridge from engine space (left-handed: +X right, +Y up, +Z forward) to GL space (right-handed): the
/// world is mirrored in Z, so a model matrix M becomes M·S with S = diag(1, 1, −1), and the camera's
/// position and axes are mirrored the same way. Matrices here are System.Numerics row-vector matrices
/// (v' = v·M); GL uniforms take their transpose. The projection matches
/// <see cref="Sundeck.Engine.Rendering.Camera.WorldToScreenPoint"/> exactly: vertical field of view, the
/// window's aspect, top-left pixel origin.
/// </summary>
public static class RenderSpace
{
    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The model matrix in GL space: negates the Z column, i.e. M·S.</summary>
    public static Matrix4x4 MirrorModel(in Matrix4x4 m)
    {
        Matrix4x4 r = m;
        r.M13 = -m.M13;
        r.M23 = -m.M23;
        r.M33 = -m.M33;
        r.M43 = -m.M43;
        return r;
    }

    /// <summary>The view matrix (GL space, camera looking down −Z) for a camera at an engine position and rotation.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Vector3 eye = Mirror(position);
        Vector3 forward = Mirror(Vector3.Transform(Vector3.UnitZ, rotation));
        Vector3 up = Mirror(Vector3.Transform(Vector3.UnitY, rotation));
        return Matrix4x4.CreateLookAt(eye, eye + forward, up);
    }

    /// <summary>A GL perspective projection (clip z in −1..1) as a row-vector matrix.</summary>
    public static Matrix4x4 Projection(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * 0.5f * MathF.PI / 180f);
        var p = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return p;
    }

    /// <summary>
    /// The haze as a plane in GL space, for a camera at engine position <paramref name="eye"/> looking along
    /// <paramref name="forward"/>: a GL point's dot product with xyz, plus w, is its depth along the view mapped to 0
    /// where the haze begins (<paramref name="range"/>.X) and 1 where it is whole (<paramref name="range"/>.Y). Depth
    /// runs straight across any face, so the lit shader can spread it from the vertices and stay exact at every pixel.
    /// </summary>
    public static Vector4 HazePlane(Vector3 eye, Vector3 forward, Vector2 range)
    {
        Vector3 f = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(Mirror(forward)) : -Vector3.UnitZ;
        float scale = 1f / Math.Max(1e-3f, range.Y - range.X);
        return new Vector4(f * scale, (-Vector3.Dot(Mirror(eye), f) - range.X) * scale);
    }

    /// <summary>Where an engine-space point lands in window pixels (x right, y down) and its depth in front of the camera.</summary>
    public static Vector3 ToScreen(Vector3 world, in Matrix4x4 viewProjection, float width, float height)
    {
        Vector4 clip = Vector4.Transform(new Vector4(Mirror(world), 1f), viewProjection);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f * width, (1f - clip.Y / w) * 0.5f * height, clip.W);
    }
}
