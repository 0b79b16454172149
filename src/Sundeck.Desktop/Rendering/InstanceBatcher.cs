using Raylib_cs;

namespace Sundeck.Desktop.Rendering;

/// <summary>
/// Collects the frame's parts by mesh, texture and pass, uploads all their instance data in one buffer write and
/// draws each group with one instanced call. Grows its arrays as needed and allocates nothing once warm.
/// </summary>
public sealed unsafe class InstanceBatcher : IDisposable
{
    private sealed class Batch(BatchKey key)
    {
        public readonly BatchKey Key = key;
        public InstanceData[] Items = new InstanceData[64];
        public float[] Depths = new float[64];
        public int Count;
        public int Offset;
    }

    private const int GlFloat = 0x1406;

    private readonly Dictionary<BatchKey, Batch> _batches = [];
    private readonly List<Batch> _order = [];
    private InstanceData[] _staging = new InstanceData[1024];
    private uint _vbo;
    private int _vboCapacity;

    public int InstanceCount { get; private set; }

    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent by the last <see cref="Flush"/>.</summary>
    public long Triangles { get; private set; }

    public void Begin()
    {
        foreach (Batch b in _order) b.Count = 0;
        InstanceCount = 0;
    }

    /// <summary>
    /// A part to draw; <paramref name="depth"/> orders it within its group: solid parts nearest first (the depth
    /// test then skips the pixels they hide), see-through ones farthest first (so they blend over what is behind).
    /// </summary>
    public ref InstanceData Add(in BatchKey key, float depth)
    {
        if (!_batches.TryGetValue(key, out Batch? batch))
        {
            batch = new Batch(key);
            _batches.Add(key, batch);
            _order.Add(batch);
            _order.Sort(static (a, b) => DrawRank(a.Key).CompareTo(DrawRank(b.Key)));
        }
        if (batch.Count == batch.Items.Length)
        {
            Array.Resize(ref batch.Items, batch.Items.Length * 2);
            Array.Resize(ref batch.Depths, batch.Items.Length);
        }
        InstanceCount++;
        // See-through and overlay parts go far to near, so nearer ones paint over the ones behind.
        batch.Depths[batch.Count] = batch.Key.Layer is DrawLayer.Transparent or DrawLayer.Overlay ? -depth : depth;
        return ref batch.Items[batch.Count++];
    }

    /// <summary>
    /// Uploads and draws everything added since <see cref="Begin"/>, each group through its program of
    /// <paramref name="programs"/> (all with their uniforms set).
    /// </summary>
    public void Flush(MeshLibrary meshes, in ShaderPrograms programs, uint whiteTexture)
    {
        DrawCalls = 0;
        Triangles = 0;
        if (InstanceCount == 0) return;
        if (_staging.Length < InstanceCount) Array.Resize(ref _staging, Math.Max(InstanceCount, _staging.Length * 2));
        int offset = 0;
        foreach (Batch b in _order)
        {
            b.Offset = offset;
            if (b.Count > 1 && b.Key.Layer != DrawLayer.Shadow) Array.Sort(b.Depths, b.Items, 0, b.Count);
            Array.Copy(b.Items, 0, _staging, offset, b.Count);
            offset += b.Count;
        }
        int bytes = InstanceCount * InstanceData.Stride;
        fixed (InstanceData* p = _staging)
        {
            if (_vboCapacity < InstanceCount)
            {
                if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
                _vboCapacity = Math.Max(InstanceCount, 1024);
                _vbo = Rlgl.LoadVertexBuffer(null, _vboCapacity * InstanceData.Stride, true);
            }
            Rlgl.EnableVertexBuffer(_vbo);
            Rlgl.UpdateVertexBuffer(_vbo, p, bytes, 0);
        }

        DrawLayer layer = DrawLayer.Opaque;
        uint program = 0;
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        foreach (Batch b in _order)
        {
            if (b.Count == 0 || !meshes.Has(b.Key.Mesh)) continue;
            if (b.Key.Layer != layer)
            {
                layer = b.Key.Layer;
                Rlgl.EnableColorBlend();
                Rlgl.DisableDepthMask();
                if (layer == DrawLayer.Overlay) Rlgl.DisableDepthTest();
            }
            uint wanted = programs.For(b.Key, whiteTexture);
            if (wanted != program)
            {
                program = wanted;
                Rlgl.EnableShader(program);
            }
            ref Mesh mesh = ref meshes.Get(b.Key.Mesh, b.Key.Low);
            Rlgl.EnableVertexArray(mesh.VaoId);
            Rlgl.EnableVertexBuffer(_vbo);
            int baseOffset = b.Offset * InstanceData.Stride;
            for (uint i = 0; i < 4; i++) Attribute(LitShader.InstanceMatrixLocation + i, baseOffset + (int)i * 16);
            Attribute(LitShader.InstanceColorLocation, baseOffset + 64);
            Attribute(LitShader.InstanceEmissionLocation, baseOffset + 80);
            Attribute(LitShader.InstanceUvLocation, baseOffset + 96);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(b.Key.Texture);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, b.Count);
            DrawCalls++;
            Triangles += (long)mesh.TriangleCount * b.Count;
        }
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Adds the batches of the last <see cref="Flush"/> to <paramref name="capture"/>, in drawing order, with the
    /// texture named by <paramref name="textureName"/>.
    /// </summary>
    public void CaptureInto(FrameCapture capture, MeshLibrary meshes, Func<uint, string> textureName)
    {
        foreach (Batch b in _order)
        {
            if (b.Count == 0 || !meshes.Has(b.Key.Mesh)) continue;
            capture.Batches.Add(new FrameCapture.Batch(b.Key.Layer, b.Key.Mesh, b.Key.Low, b.Key.Hazed, textureName(b.Key.Texture), b.Items[..b.Count]));
        }
    }

    /// <summary>
    /// Passes in order; within the solid pass small parts first and planes (sea, floors) last, so the depth test
    /// throws away most of the big surfaces' hidden pixels before they are shaded.
    /// </summary>
    private static int DrawRank(BatchKey key) =>
        ((int)key.Layer * 100 + (key.Layer == DrawLayer.Opaque && key.Mesh == Sundeck.Engine.Rendering.PrimitiveMesh.Plane ? 50 : (int)key.Mesh)) * 2
        + (key.Hazed ? 1 : 0);

    private static void Attribute(uint location, int offset)
    {
        Rlgl.SetVertexAttribute(location, 4, GlFloat, false, InstanceData.Stride, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
    }
}
