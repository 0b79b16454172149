using System.Numerics;
using Sundeck.Engine;

namespace Sundeck.Desktop.Sandbox;

/// <summary>Sandbox only: keeps the camera at a fixed offset and angle from its target, easing after it.</summary>
public sealed class SandboxFollow : Component
{
    public Transform? _target;

    public Vector3 offset = new(0f, 11f, -8.5f);

    public float sharpness = 6f;

    protected override void Start()
    {
        if (_target != null) Transform.Position = _target.Position + offset;
    }

    protected override void LateUpdate()
    {
        if (_target == null) return;
        Vector3 wanted = _target.Position + offset;
        float k = 1f - MathF.Exp(-sharpness * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, k);
    }
}
