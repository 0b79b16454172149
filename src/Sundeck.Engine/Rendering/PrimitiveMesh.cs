namespace Sundeck.Engine.Rendering;

/// <summary>
/// The meshes the drawer knows. Unit sized, centred on the origin: box 1×1×1, cylinder and capsule and cone
/// of diameter 1 and height 1 along +Y (capsule: height 2 with the caps, like its collider), sphere of
/// diameter 1, plane 1×1 in XZ facing +Y, quad 1×1 in XY facing −Z.
/// </summary>
public enum PrimitiveMesh
{
    None,
    Box,
    Cylinder,
    Sphere,
    Capsule,
    Cone,
    Plane,
    Quad,
}
