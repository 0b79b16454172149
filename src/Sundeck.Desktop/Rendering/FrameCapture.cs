using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Sundeck.Engine.Rendering;

namespace Sundeck.Desktop.Rendering;

/// <summary>
/// What one drawn frame of the 3D view sent to the screen, batch by batch: the pass (which decides blending and the
/// depth test), the mesh, the texture by name and every instance's matrix, colour, emission and texture placement,
/// with the frame's number in its run, the window's size, the background and the view-projection. A <c>--frames</c>
/// run of the game writes a series of them (see <see cref="FrameCaptureSeries"/>); the bare program of
/// <c>bench/baseline.sh</c> reads it and draws, frame by frame, the same parts, triangles, textures and blending over
/// the same pixels with the simplest shader, so the two can be set side by side.
/// </summary>
public sealed class FrameCapture
{
    private const string Magic = "SDKDRAW3";

    /// <summary>The frame of the run this is (1 for the first).</summary>
    public long Frame { get; init; }

    public int Width { get; init; }

    public int Height { get; init; }

    public Vector4 Background { get; init; }

    /// <summary>Row-vector, GL space, as <see cref="SceneDrawer.ViewProjection"/>.</summary>
    public Matrix4x4 ViewProjection { get; init; }

    public List<Batch> Batches { get; } = [];

    /// <summary>One instanced draw: its pass, mesh (full or light), whether it is hazed, texture name ("" for none) and instances.</summary>
    public sealed record Batch(DrawLayer Layer, PrimitiveMesh Mesh, bool Low, bool Hazed, string Texture, InstanceData[] Instances);

    /// <summary>Writes <paramref name="frames"/> to <paramref name="path"/>, in order.</summary>
    public static void WriteAll(string path, IReadOnlyList<FrameCapture> frames)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream, Encoding.UTF8);
        w.Write(Encoding.ASCII.GetBytes(Magic));
        w.Write(frames.Count);
        foreach (FrameCapture f in frames) f.Write(w);
    }

    /// <summary>Reads a series of captures; a file that is not one gives an error naming it.</summary>
    public static List<FrameCapture> ReadAll(string path)
    {
        using var stream = File.OpenRead(path);
        using var r = new BinaryReader(stream, Encoding.UTF8);
        if (Encoding.ASCII.GetString(r.ReadBytes(Magic.Length)) != Magic)
            throw new InvalidDataException($"{path} is not a frame capture of this build of the game (play it again with --frames)");
        int count = r.ReadInt32();
        if (count < 0 || count > 100_000) throw new InvalidDataException($"{path}: a series of {count} frames");
        var frames = new List<FrameCapture>(count);
        for (int i = 0; i < count; i++) frames.Add(Read(r, path));
        return frames;
    }

    private void Write(BinaryWriter w)
    {
        w.Write(Frame);
        w.Write(Width);
        w.Write(Height);
        WriteVector(w, Background);
        Matrix4x4 vp = ViewProjection;
        w.Write(MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(ref vp, 1)));
        w.Write(Batches.Count);
        foreach (Batch b in Batches)
        {
            w.Write((int)b.Layer);
            w.Write((int)b.Mesh);
            w.Write(b.Low);
            w.Write(b.Hazed);
            w.Write(b.Texture);
            w.Write(b.Instances.Length);
            w.Write(MemoryMarshal.AsBytes(b.Instances.AsSpan()));
        }
    }

    private static FrameCapture Read(BinaryReader r, string path)
    {
        long frame = r.ReadInt64();
        int width = r.ReadInt32(), height = r.ReadInt32();
        Vector4 background = ReadVector(r);
        Matrix4x4 viewProjection = MemoryMarshal.Read<Matrix4x4>(r.ReadBytes(Marshal.SizeOf<Matrix4x4>()));
        var capture = new FrameCapture { Frame = frame, Width = width, Height = height, Background = background, ViewProjection = viewProjection };
        int batches = r.ReadInt32();
        if (batches < 0 || batches > 100_000) throw new InvalidDataException($"{path}: a frame of {batches} batches");
        for (int i = 0; i < batches; i++)
        {
            var layer = (DrawLayer)r.ReadInt32();
            var mesh = (PrimitiveMesh)r.ReadInt32();
            bool low = r.ReadBoolean();
            bool hazed = r.ReadBoolean();
            string texture = r.ReadString();
            int count = r.ReadInt32();
            if (count < 0 || count > 1_000_000) throw new InvalidDataException($"{path}: a batch of {count} instances");
            var instances = new InstanceData[count];
            byte[] bytes = r.ReadBytes(count * InstanceData.Stride);
            if (bytes.Length != count * InstanceData.Stride) throw new InvalidDataException($"{path} ends inside a batch");
            MemoryMarshal.Cast<byte, InstanceData>(bytes).CopyTo(instances);
            capture.Batches.Add(new Batch(layer, mesh, low, hazed, texture, instances));
        }
        return capture;
    }

    private static void WriteVector(BinaryWriter w, Vector4 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
        w.Write(v.W);
    }

    private static Vector4 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
