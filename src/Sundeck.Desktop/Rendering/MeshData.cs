using System.Numerics;

namespace Sundeck.Desktop.Rendering;

/// <summary>
/// Triangles of one primitive in engine space (left-handed, +Z forward) with normals and texture
/// coordinates. <see cref="Finish"/> orders every triangle so that it faces outwards once the drawer
/// mirrors the world in Z for the right-handed GL view.
/// </summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<Vector2> TexCoords { get; } = [];
    public List<ushort> Indices { get; } = [];

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(Vector3.Normalize(normal));
        TexCoords.Add(uv);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// Winds each triangle against its normals as seen in engine space: the mirror to GL space turns that into
    /// the counter-clockwise front face GL culls by.
    /// </summary>
    public MeshData Finish()
    {
        for (int i = 0; i < Indices.Count; i += 3)
        {
            Vector3 a = Positions[Indices[i]], b = Positions[Indices[i + 1]], c = Positions[Indices[i + 2]];
            Vector3 n = Normals[Indices[i]] + Normals[Indices[i + 1]] + Normals[Indices[i + 2]];
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0f)
                (Indices[i + 1], Indices[i + 2]) = (Indices[i + 2], Indices[i + 1]);
        }
        return this;
    }
}
