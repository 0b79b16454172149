using System.Numerics;
using Sundeck.Desktop.Rendering;
using Sundeck.Desktop.Tests.Support;
using Sundeck.Engine.Rendering;

namespace Sundeck.Desktop.Tests.Rendering;

/// <summary>The bare program draws what the capture says, so a capture must read back exactly as the game wrote it.</summary>
public sealed class FrameCaptureTests
{
    [Fact]
    public void A_capture_reads_back_batch_by_batch_with_every_instance()
    {
        using var folder = new TempFolder("capture", create: true);
        string path = Path.Combine(folder.Path, "frame.draw");
        var part = new InstanceData
        {
            Model = Matrix4x4.CreateScale(2f, 0.5f, 3f) * Matrix4x4.CreateTranslation(1f, 2f, -3f),
            Color = new Vector4(0.2f, 0.4f, 0.6f, 0.8f),
            Emission = new Vector4(0.1f, 0f, 0f, 1f),
            Uv = new Vector4(0.5f, 0f, 2f, 2f),
        };
        var written = new FrameCapture { Width = 540, Height = 960, Background = new Vector4(0.6f, 0.8f, 0.9f, 1f), ViewProjection = Matrix4x4.CreatePerspectiveFieldOfView(0.9f, 0.56f, 3f, 400f) };
        written.Batches.Add(new FrameCapture.Batch(DrawLayer.Opaque, PrimitiveMesh.Box, false, false, "deck", [part, part with { Color = Vector4.One }]));
        written.Batches.Add(new FrameCapture.Batch(DrawLayer.Transparent, PrimitiveMesh.Sphere, true, true, "", [part]));
        written.Write(path);

        FrameCapture read = FrameCapture.Read(path);

        Assert.Equal((written.Width, written.Height, written.Background, written.ViewProjection), (read.Width, read.Height, read.Background, read.ViewProjection));
        Assert.Equal(written.Batches.Count, read.Batches.Count);
        for (int i = 0; i < written.Batches.Count; i++)
        {
            FrameCapture.Batch a = written.Batches[i], b = read.Batches[i];
            Assert.Equal((a.Layer, a.Mesh, a.Low, a.Hazed, a.Texture), (b.Layer, b.Mesh, b.Low, b.Hazed, b.Texture));
            Assert.Equal(a.Instances, b.Instances);
        }
    }

    [Theory]
    [InlineData("not a capture at all")]
    [InlineData("SDKDRAW1 an older build's capture")]
    public void A_file_that_is_no_capture_of_this_build_is_refused_by_name(string contents)
    {
        using var folder = new TempFolder("capture", create: true);
        string path = Path.Combine(folder.Path, "frame.draw");
        File.WriteAllText(path, contents);
        var e = Assert.Throws<InvalidDataException>(() => FrameCapture.Read(path));
        Assert.Contains(path, e.Message);
    }
}
