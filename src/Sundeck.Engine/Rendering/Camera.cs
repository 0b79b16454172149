using System.Numerics;

namespace Sundeck.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward axis. The drawer renders with the first
/// enabled camera of the scene (<see cref="World.MainCamera"/>); the projection here is the drawer's.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 500f;

    public Color Background { get; set; } = new(0.55f, 0.8f, 0.95f);

    /// <summary>
    /// Projects a world point to window pixels for the current viewport: x right, y down from the top-left
    /// corner; z is the distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Viewport screen = World.Screen;
        Vector3 rel = world - Transform.Position;
        Quaternion inv = Quaternion.Inverse(Transform.Rotation);
        Vector3 v = Vector3.Transform(rel, inv);
        float depth = v.Z;
        float tan = MathF.Tan(FieldOfView * 0.5f * VectorMath.Deg2Rad);
        float aspect = screen.Width / (float)screen.Height;
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = v.X / (d * tan * aspect);
        float ndcY = v.Y / (d * tan);
        return new Vector3((ndcX + 1f) * 0.5f * screen.Width, (1f - ndcY) * 0.5f * screen.Height, depth);
    }

}
