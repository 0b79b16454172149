/*
 * Generates vertices, normals, texture coordinates and indices for each primitive kind, with Build
 * choosing the shape and its detail. Round shapes are assembled from tubes, discs and sphere
 * bands, which append to one shared MeshData and offset their indices by the vertices already
 * there. Shape methods end with Finish, which settles the winding from the normals; corner order
 * within a triangle is therefore free, but normals must point outwards.
 */
using System.Numerics;
using Sundeck.Engine.Rendering;

namespace Sundeck.Desktop.Rendering;

/// <summary>
/// Builds the unit primitives the scenes compose models from, sized as <see cref="PrimitiveMesh"/> documents.
/// Kept low-poly on purpose: software GL draws every vertex on the CPU.
/// </summary>
public static class PrimitiveBuilder
{
    /// <summary>
    /// Segments around round primitives: the full mesh, and the light one for parts small on screen. Both are
    /// multiples of four so the rims reach ±0.5 on both X and Z.
    /// </summary>
    public const int Segments = 20, LowSegments = 12;

    /// <summary>Whether the primitive has a light variant (<see cref="Build"/> with <c>low</c> true).</summary>
    public static bool HasLowDetail(PrimitiveMesh mesh) =>
        mesh is PrimitiveMesh.Sphere or PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule or PrimitiveMesh.Cone;

    /// <summary>
    /// Box, Plane and Quad ignore the low flag, and a kind with no case yields an empty mesh. The
    /// sphere's 16 and 8 segments are multiples of four too, so its equator also touches ±0.5 on X
    /// and Z.
    /// </summary>
    public static MeshData Build(PrimitiveMesh mesh, bool low = false)
    {
        int n = low ? LowSegments : Segments;
        return mesh switch
        {
            PrimitiveMesh.Box => Box(),
            PrimitiveMesh.Cylinder => Cylinder(n),
            PrimitiveMesh.Sphere => low ? Sphere(8, 6) : Sphere(16, 10),
            PrimitiveMesh.Capsule => Capsule(n, low ? 3 : 5),
            PrimitiveMesh.Cone => Cone(n),
            PrimitiveMesh.Plane => Plane(),
            PrimitiveMesh.Quad => Quad(),
            _ => new MeshData(),
        };
    }

    /// <summary>
    /// Corners are not shared between faces, which keeps the shading flat: 6 faces of 4 vertices
    /// give 24 vertices and 12 triangles.
    /// </summary>
    public static MeshData Box()
    {
        var m = new MeshData();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in normals)
        {
            // The helper axis must not be parallel to the normal, or the cross product below would
            // be zero; top and bottom therefore take X. On the side faces u is Y, so the texture's
            // U runs vertically. For n = +X, v is +Z and the first corner is (0.5, -0.5, -0.5).
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * 0.5f;
            int a = m.AddVertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            int b = m.AddVertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            int d = m.AddVertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            int e = m.AddVertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            m.AddQuad(a, b, d, e);
        }
        return m.Finish();
    }

    /// <summary>
    /// Lies in XZ facing up, with V falling from 1 at -Z to 0 at +Z, so the first image row lands
    /// on the +Z edge.
    /// </summary>
    public static MeshData Plane()
    {
        var m = new MeshData();
        int a = m.AddVertex(new Vector3(-0.5f, 0, -0.5f), Vector3.UnitY, new Vector2(0, 1));
        int b = m.AddVertex(new Vector3(0.5f, 0, -0.5f), Vector3.UnitY, new Vector2(1, 1));
        int c = m.AddVertex(new Vector3(0.5f, 0, 0.5f), Vector3.UnitY, new Vector2(1, 0));
        int d = m.AddVertex(new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY, new Vector2(0, 0));
        m.AddQuad(a, b, c, d);
        return m.Finish();
    }

    /// <summary>
    /// Stands in XY facing -Z, with V = 0 along the top edge, so the first image row is uppermost.
    /// </summary>
    public static MeshData Quad()
    {
        var m = new MeshData();
        Vector3 n = -Vector3.UnitZ;
        int a = m.AddVertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1));
        int b = m.AddVertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1));
        int c = m.AddVertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0));
        int d = m.AddVertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0));
        m.AddQuad(a, b, c, d);
        return m.Finish();
    }

    /// <summary>
    /// The first and last rings shrink to a point, so one triangle of each quad there has
    /// practically no area. With 16 segments and 10 rings that is 187 vertices and 320 triangles,
    /// 32 of them such slivers.
    /// </summary>
    public static MeshData Sphere(int segments, int rings)
    {
        var m = new MeshData();
        AddSphereBand(m, Vector3.Zero, 0.5f, segments, rings, 0f, MathF.PI);
        return m.Finish();
    }

    /// <summary>
    /// The discs repeat the tube's rim positions with vertical normals, which keeps the edge
    /// between side and cap sharp.
    /// </summary>
    public static MeshData Cylinder(int segments = Segments)
    {
        var m = new MeshData();
        AddTube(m, 0.5f, 0.5f, -0.5f, 0.5f, segments);
        AddDisc(m, 0.5f, 0.5f, Vector3.UnitY, segments);
        AddDisc(m, -0.5f, 0.5f, -Vector3.UnitY, segments);
        return m.Finish();
    }

    public static MeshData Cone(int segments = Segments)
    {
        var m = new MeshData();
        // The side normal leans up by the slope (radius 0.5 over height 1).
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments, am = (a0 + a1) * 0.5f;
            Vector3 n0 = new(MathF.Cos(a0), 0.5f, MathF.Sin(a0));
            Vector3 n1 = new(MathF.Cos(a1), 0.5f, MathF.Sin(a1));
            Vector3 nm = new(MathF.Cos(am), 0.5f, MathF.Sin(am));
            int b0 = m.AddVertex(new Vector3(MathF.Cos(a0) * 0.5f, -0.5f, MathF.Sin(a0) * 0.5f), n0, new Vector2(i / (float)segments, 0));
            int b1 = m.AddVertex(new Vector3(MathF.Cos(a1) * 0.5f, -0.5f, MathF.Sin(a1) * 0.5f), n1, new Vector2((i + 1) / (float)segments, 0));
            // Each segment gets its own tip vertex, with the normal of its middle angle, because a
            // single shared tip could not match the slope on every side.
            int tip = m.AddVertex(new Vector3(0, 0.5f, 0), nm, new Vector2((i + 0.5f) / segments, 1));
            m.AddTriangle(b0, b1, tip);
        }
        AddDisc(m, -0.5f, 0.5f, -Vector3.UnitY, segments);
        return m.Finish();
    }

    /// <summary>
    /// Spans y from -1 to 1: a tube of height 1 plus two half spheres of radius 0.5. Caps and tube
    /// need the same segment count so their rims coincide, and their normals agree there, which
    /// hides the joint in the lighting. V does jump: the tube ends at 1 where the upper cap starts
    /// at 0.5.
    /// </summary>
    public static MeshData Capsule(int segments = Segments, int capRings = 5)
    {
        var m = new MeshData();
        AddTube(m, 0.5f, 0.5f, -0.5f, 0.5f, segments);
        AddSphereBand(m, new Vector3(0, 0.5f, 0), 0.5f, segments, capRings, 0f, MathF.PI / 2f);
        AddSphereBand(m, new Vector3(0, -0.5f, 0), 0.5f, segments, capRings, MathF.PI / 2f, MathF.PI);
        return m.Finish();
    }

    /// <summary>
    /// Normals stay horizontal whatever the radii, which suits the equal radii its callers pass.
    /// </summary>
    private static void AddTube(MeshData m, float r0, float r1, float y0, float y1, int segments)
    {
        int start = m.Positions.Count;
        // One column more than there are segments: the last repeats the first position with u = 1,
        // so the texture does not run backwards across the closing segment. 20 segments give 42
        // vertices.
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            float u = i / (float)segments;
            m.AddVertex(new Vector3(n.X * r0, y0, n.Z * r0), n, new Vector2(u, 0));
            m.AddVertex(new Vector3(n.X * r1, y1, n.Z * r1), n, new Vector2(u, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = start + i * 2;
            // Even offsets are the y0 ring and odd ones the y1 ring, so this order walks around
            // the quad's edge instead of crossing it.
            m.AddQuad(a, a + 2, a + 3, a + 1);
        }
    }

    private static void AddDisc(MeshData m, float y, float radius, Vector3 normal, int segments)
    {
        int centre = m.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        // Taken after the centre is added, so the fan's rim indices start just past it.
        int first = m.Positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            m.AddVertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), normal,
                new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        for (int i = 0; i < segments; i++) m.AddTriangle(centre, first + i, first + i + 1);
    }

    /// <summary>A band of a sphere between two polar angles (0 = top).</summary>
    private static void AddSphereBand(MeshData m, Vector3 centre, float radius, int segments, int rings, float theta0, float theta1)
    {
        int start = m.Positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            // Steps evenly from theta0 to theta1, both included; the lower cap with 5 rings goes
            // from 90 to 180 degrees in steps of 18.
            float theta = theta0 + (theta1 - theta0) * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float phi = s * MathF.Tau / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                // V follows the angle over the whole sphere, not the band, so an upper half covers
                // only 1 down to 0.5.
                m.AddVertex(centre + n * radius, n, new Vector2(s / (float)segments, 1f - theta / MathF.PI));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // Vertices lie ring by ring, so adding row moves to the same column one ring down.
                // With 20 segments row is 21, and ring 1, column 0 is start + 21.
                int a = start + r * row + s;
                m.AddQuad(a, a + 1, a + row + 1, a + row);
            }
    }
}
