using Sundeck.Engine.Rendering;

namespace Sundeck.Engine.Tests.Core;

/// <summary>Notes the world's main camera at creation, as components that face the camera do.</summary>
public sealed class CameraSeeker : Component
{
    public Camera? SeenAtAwake;

    protected override void Awake() => SeenAtAwake = World.MainCamera;
}
