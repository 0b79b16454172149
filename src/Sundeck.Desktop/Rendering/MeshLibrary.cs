/*
 * Turns the triangles from PrimitiveBuilder into raylib meshes and hands them out by kind and
 * detail level. The constructor fills the slots through Upload, so a graphics context must already
 * exist, and must still exist at Dispose. InstanceBatcher asks Has before Get, because Get does
 * not check that the full mesh was loaded.
 */
using Raylib_cs;
using Sundeck.Engine.Rendering;

namespace Sundeck.Desktop.Rendering;

/// <summary>The primitive meshes on the GPU: built and uploaded once when the window opens, reused every frame.</summary>
public sealed unsafe class MeshLibrary : IDisposable
{
    /// <summary>
    /// Enum values serve directly as array indices, so they must run from 0 without gaps for this
    /// count to cover them.
    /// </summary>
    private static readonly int Kinds = Enum.GetValues<PrimitiveMesh>().Length;

    // Slot k is the full mesh of kind k, slot Kinds + k its light variant (the full one again where there is none).
    private readonly Mesh[] _meshes = new Mesh[Kinds * 2];
    private readonly bool[] _loaded = new bool[Kinds * 2];

    public MeshLibrary()
    {
        foreach (PrimitiveMesh kind in Enum.GetValues<PrimitiveMesh>())
        {
            if (kind == PrimitiveMesh.None) continue;
            _meshes[(int)kind] = Upload(PrimitiveBuilder.Build(kind));
            _loaded[(int)kind] = true;
            if (!PrimitiveBuilder.HasLowDetail(kind)) continue;
            _meshes[Kinds + (int)kind] = Upload(PrimitiveBuilder.Build(kind, low: true));
            _loaded[Kinds + (int)kind] = true;
        }
    }

    /// <summary>
    /// A kind without a light variant leaves its second slot unloaded, so asking for a low Box
    /// falls back to the full slot.
    /// </summary>
    public ref Mesh Get(PrimitiveMesh kind, bool low = false) =>
        ref _meshes[low && _loaded[Kinds + (int)kind] ? Kinds + (int)kind : (int)kind];

    /// <summary>
    /// The unsigned cast turns a negative value into a huge one, so one comparison rejects both
    /// ends of the range.
    /// </summary>
    public bool Has(PrimitiveMesh kind) => (uint)kind < (uint)Kinds && _loaded[(int)kind];

    private static Mesh Upload(MeshData data)
    {
        int n = data.Positions.Count;
        // The arrays come from raylib's allocator because UnloadMesh later frees them with its
        // counterpart.
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = data.Indices.Count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Count * sizeof(ushort))),
        };
        for (int i = 0; i < n; i++)
        {
            mesh.Vertices[i * 3] = data.Positions[i].X;
            mesh.Vertices[i * 3 + 1] = data.Positions[i].Y;
            mesh.Vertices[i * 3 + 2] = data.Positions[i].Z;
            mesh.Normals[i * 3] = data.Normals[i].X;
            mesh.Normals[i * 3 + 1] = data.Normals[i].Y;
            mesh.Normals[i * 3 + 2] = data.Normals[i].Z;
            mesh.TexCoords[i * 2] = data.TexCoords[i].X;
            mesh.TexCoords[i * 2 + 1] = data.TexCoords[i].Y;
        }
        for (int i = 0; i < data.Indices.Count; i++) mesh.Indices[i] = data.Indices[i];
        // Passed by reference so that the vertex array and buffer ids are written into the struct
        // before it is returned.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++)
        {
            if (!_loaded[i]) continue;
            Raylib.UnloadMesh(_meshes[i]);
            // Clearing the flag makes a second Dispose skip the slot and Has answer false.
            _loaded[i] = false;
        }
    }
}
