namespace Sundeck.Engine.Physics;

/// <summary>The world-space form a collider takes at one moment.</summary>
internal enum ShapeKind
{
    /// <summary>No volume (hidden at scale zero): meets nothing.</summary>
    None,
    Box,
    Sphere,
    Capsule,
}
