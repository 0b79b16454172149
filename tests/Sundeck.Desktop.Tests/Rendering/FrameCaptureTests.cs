/*
 * Writes captured frames to a temporary file, reads them back and compares them field by field,
 * then checks that ReadAll refuses text that is no capture. The last test covers playback, where
 * FrameCaptureSeries.IndexAt turns a running frame number into the index of the capture to draw.
 * The Frame number stored with each capture links the two: it has to survive the file for the
 * lookup to work.
 */
using System.Numerics;
using Sundeck.Desktop.Rendering;
using Sundeck.Desktop.Tests.Support;
using Sundeck.Engine.Rendering;

namespace Sundeck.Desktop.Tests.Rendering;

/// <summary>The bare program draws what the captures say, so they must read back exactly as the game wrote them, in order.</summary>
public sealed class FrameCaptureTests
{
    [Fact]
    public void A_series_reads_back_frame_by_frame_and_batch_by_batch_with_every_instance()
    {
        using var folder = new TempFolder("capture", create: true);
        string path = Path.Combine(folder.Path, "frame.draw");
        // The fields hold different values, so a field that is dropped or swapped with another on
        // the way through the file shows up.
        var part = new InstanceData
        {
            Model = Matrix4x4.CreateScale(2f, 0.5f, 3f) * Matrix4x4.CreateTranslation(1f, 2f, -3f),
            Color = new Vector4(0.2f, 0.4f, 0.6f, 0.8f),
            Emission = new Vector4(0.1f, 0f, 0f, 1f),
            Uv = new Vector4(0.5f, 0f, 2f, 2f),
        };
        var first = new FrameCapture { Frame = 1, Width = 540, Height = 960, Background = new Vector4(0.6f, 0.8f, 0.9f, 1f), ViewProjection = Matrix4x4.CreatePerspectiveFieldOfView(0.9f, 0.56f, 3f, 400f) };
        // Two instances that differ only in colour show whether each is read from its own place.
        // The three batches also vary the layer, mesh and flags, and one has an empty texture
        // name.
        first.Batches.Add(new FrameCapture.Batch(DrawLayer.Opaque, PrimitiveMesh.Box, false, false, "deck", [part, part with { Color = Vector4.One }]));
        first.Batches.Add(new FrameCapture.Batch(DrawLayer.Transparent, PrimitiveMesh.Sphere, true, true, "", [part]));
        var second = new FrameCapture { Frame = 11, Width = 540, Height = 960, Background = Vector4.One, ViewProjection = Matrix4x4.Identity };
        second.Batches.Add(new FrameCapture.Batch(DrawLayer.Shadow, PrimitiveMesh.Plane, false, true, "blob", [part]));
        FrameCapture[] written = [first, second];
        FrameCapture.WriteAll(path, written);

        List<FrameCapture> read = FrameCapture.ReadAll(path);

        Assert.Equal(written.Length, read.Count);
        for (int f = 0; f < written.Length; f++)
        {
            FrameCapture w = written[f], r = read[f];
            Assert.Equal((w.Frame, w.Width, w.Height, w.Background, w.ViewProjection), (r.Frame, r.Width, r.Height, r.Background, r.ViewProjection));
            Assert.Equal(w.Batches.Count, r.Batches.Count);
            for (int i = 0; i < w.Batches.Count; i++)
            {
                FrameCapture.Batch a = w.Batches[i], b = r.Batches[i];
                Assert.Equal((a.Layer, a.Mesh, a.Low, a.Hazed, a.Texture), (b.Layer, b.Mesh, b.Low, b.Hazed, b.Texture));
                // Instances are compared apart from the tuple because Assert.Equal walks a
                // collection element by element, while inside a tuple the collection's own Equals
                // would decide.
                Assert.Equal(a.Instances, b.Instances);
            }
        }
    }

    [Theory]
    [InlineData("not a capture at all")]
    [InlineData("SDKDRAW2 an older build's capture")]
    public void A_file_that_is_no_capture_of_this_build_is_refused_by_name(string contents)
    {
        // The folder has to exist already, since File.WriteAllText creates a file but not its
        // directory.
        using var folder = new TempFolder("capture", create: true);
        string path = Path.Combine(folder.Path, "frame.draw");
        File.WriteAllText(path, contents);
        var e = Assert.Throws<InvalidDataException>(() => FrameCapture.ReadAll(path));
        // The path in the message tells the user which file was refused.
        Assert.Contains(path, e.Message);
    }

    // Captured at frames 1, 11 and 21, and the run's last, 25.
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(10, 0, 0)]
    [InlineData(11, 0, 1)]
    [InlineData(24, 0, 2)]
    [InlineData(25, 1, 3)]
    [InlineData(400, 2, 3)]
    public void Each_frame_of_the_bare_program_draws_the_latest_capture_taken_by_then(long frame, int from, int expected)
    {
        // The third argument is the index to search from, which lets playback go on from its last
        // answer. Frame 24 from index 0 passes over 11 and gives 2, as 25 is not yet due; frame
        // 400 from index 2 stays on the last capture, 3.
        FrameCapture[] frames = [new() { Frame = 1 }, new() { Frame = 11 }, new() { Frame = 21 }, new() { Frame = 25 }];
        Assert.Equal(expected, FrameCaptureSeries.IndexAt(frames, frame, from));
    }
}
