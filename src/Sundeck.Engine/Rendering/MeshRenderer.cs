namespace Sundeck.Engine.Rendering;

/// <summary>
/// Draws a primitive mesh with the object's world transform and its own material instance.
/// Drawn while enabled and active in the hierarchy.
/// </summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;

    /// <summary>This renderer's own material instance.</summary>
    public Material Material { get; set; } = new();

    /// <summary>Casts a soft blob shadow on the floor (characters and products).</summary>
    public bool BlobShadow { get; set; }

    /// <summary>Scenery that never moves after load: the drawer may merge it into bigger batches.</summary>
    public bool Static { get; set; }
}
