/*
 * Checks the meshes of PrimitiveBuilder in both detail levels, normal and low. One theory measures
 * the bounds of the vertices, the other the winding of the triangles after the mirroring that
 * RenderSpace applies for drawing. Each hands the built mesh to an assert helper that walks its
 * lists.
 */
using System.Numerics;
using Sundeck.Desktop.Rendering;
using Sundeck.Engine.Rendering;

namespace Sundeck.Desktop.Tests.Rendering;

public sealed class PrimitiveBuilderTests
{
    [Theory]
    [InlineData(PrimitiveMesh.Box, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveMesh.Cylinder, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveMesh.Sphere, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveMesh.Capsule, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveMesh.Cone, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveMesh.Plane, 0.5f, 0f, 0.5f)]
    [InlineData(PrimitiveMesh.Quad, 0.5f, 0.5f, 0f)]
    public void Primitives_are_unit_sized_and_centred(PrimitiveMesh kind, float hx, float hy, float hz)
    {
        foreach (bool low in new[] { false, true })
            AssertBounds(PrimitiveBuilder.Build(kind, low), hx, hy, hz);
    }

    private static void AssertBounds(MeshData m, float hx, float hy, float hz)
    {
        // Starting from the opposite extremes lets the first vertex replace both; a mesh with no
        // vertices would fail the bounds below.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 p in m.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Assert.Equal(new Vector3(hx, hy, hz), max, new VectorTolerance(1e-4f));
        Assert.Equal(-new Vector3(hx, hy, hz), min, new VectorTolerance(1e-4f));
        // The highest index is then at most 65,533, which fits in 16 bits.
        Assert.True(m.Positions.Count < ushort.MaxValue);
    }

    [Theory]
    [InlineData(PrimitiveMesh.Box)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Capsule)]
    [InlineData(PrimitiveMesh.Cone)]
    [InlineData(PrimitiveMesh.Plane)]
    [InlineData(PrimitiveMesh.Quad)]
    public void Every_triangle_faces_outwards_once_mirrored_into_GL_space(PrimitiveMesh kind)
    {
        foreach (bool low in new[] { false, true })
            AssertOutwards(kind, PrimitiveBuilder.Build(kind, low));
    }

    private static void AssertOutwards(PrimitiveMesh kind, MeshData m)
    {
        int checkedTriangles = 0;
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            // Mirroring one axis reverses the winding, so the test has to be made on mirrored
            // corners and mirrored normals alike.
            Vector3 a = RenderSpace.Mirror(m.Positions[m.Indices[i]]);
            Vector3 b = RenderSpace.Mirror(m.Positions[m.Indices[i + 1]]);
            Vector3 c = RenderSpace.Mirror(m.Positions[m.Indices[i + 2]]);
            Vector3 cross = Vector3.Cross(b - a, c - a);
            // A triangle without area has no direction: its dot product would be about 0 and fail
            // the check.
            if (cross.LengthSquared() < 1e-12f) continue; // the poles of a sphere
            Vector3 n = RenderSpace.Mirror(m.Normals[m.Indices[i]] + m.Normals[m.Indices[i + 1]] + m.Normals[m.Indices[i + 2]]);
            Assert.True(Vector3.Dot(cross, n) > 0f, $"{kind}: triangle {i / 3} is wound inwards");
            checkedTriangles++;
        }
        // Without this, a mesh with no triangles, or just degenerate ones, would pass.
        Assert.True(checkedTriangles > 0);
    }

    private sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
