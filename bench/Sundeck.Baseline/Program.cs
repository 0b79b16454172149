using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Sundeck.Desktop.Rendering;
using Sundeck.Engine.Logging;

namespace Sundeck.Baseline;

/// <summary>
/// <c>sundeck-baseline --capture FILE [--frames F] [--textures DIR]</c>: the bare program the game's drawing is
/// measured against. It opens a window of the captured frames' size and draws, frame after frame, exactly what the
/// game's frames of a <c>--frames</c> run drew (see <see cref="FrameCaptureSeries"/>: at each frame the latest one
/// captured at or before it): the same batches of the same
/// meshes with the same instances, textures, blending and depth tests, uploaded and drawn the way the game does it,
/// but through the simplest shader (the instance's colour, times its texture where it has one: no light, no haze)
/// and with nothing else (no game, no interface). Paced at 60 frames per second like the game, it prints the
/// average and 99th-percentile work per frame after a 120-frame warm-up, in the game's report format.
/// </summary>
public static class Program
{
    private const int WarmupFrames = 120;

    private const string VertexSource =
        """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 6) in mat4 instanceModel;
        layout(location = 10) in vec4 instanceColor;
        layout(location = 12) in vec4 instanceUv;
        uniform mat4 viewProjection;
        out vec2 fragUv;
        out vec4 fragColor;
        void main()
        {
            fragUv = vertexTexCoord * instanceUv.zw + instanceUv.xy;
            fragColor = instanceColor;
            gl_Position = viewProjection * instanceModel * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            finalColor = texture(texture0, fragUv) * fragColor;
        #else
            finalColor = fragColor;
        #endif
        }
        """;

    public static int Main(string[] args)
    {
        string? capturePath = Text(args, "--capture");
        if (capturePath == null)
        {
            Console.Error.WriteLine("usage: sundeck-baseline --capture FILE [--frames F] [--textures DIR]   (FILE: the frame.draw a --frames run of the game leaves in its data folder)");
            return 2;
        }
        List<FrameCapture> captures;
        try { captures = FrameCapture.ReadAll(capturePath); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException)
        {
            Console.Error.WriteLine($"sundeck-baseline: {e.Message}");
            return 1;
        }
        if (captures.Count == 0)
        {
            Console.Error.WriteLine($"sundeck-baseline: {capturePath} holds no frames");
            return 1;
        }
        FrameCapture first = captures[0];
        int frames = Option(args, "--frames", 600);
        string textures = Text(args, "--textures") ?? Path.Combine("content", "textures");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(first.Width, first.Height, "Sundeck baseline");
        if (!Raylib.IsWindowReady()) return 1;
        var meshes = new MeshLibrary();
        var library = new TextureLibrary(textures, new Log());
        library.LoadAll();
        Shader plain = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Shader textured = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource.Replace("#version 330\n", "#version 330\n#define TEXTURED\n", StringComparison.Ordinal));
        int viewProjection = Raylib.GetShaderLocation(plain, "viewProjection");
        int texturedViewProjection = Raylib.GetShaderLocation(textured, "viewProjection");
        foreach (Shader s in new[] { plain, textured })
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "texture0"), 0, ShaderUniformDataType.Int);
        var keys = new BatchKey[captures.Count][];
        for (int c = 0; c < captures.Count; c++)
        {
            keys[c] = new BatchKey[captures[c].Batches.Count];
            for (int i = 0; i < keys[c].Length; i++)
            {
                FrameCapture.Batch b = captures[c].Batches[i];
                keys[c][i] = new BatchKey(b.Layer, b.Mesh, b.Texture.Length == 0 ? library.White : library.Get(b.Texture), b.Low, b.Hazed);
            }
        }
        var batcher = new InstanceBatcher();
        // The game's hazed and clear batches stay apart (the same draws), drawn through the same simplest shader.
        var programs = new ShaderPrograms(plain.Id, textured.Id, plain.Id, textured.Id);

        var samples = new List<double>(frames);
        var work = new Stopwatch();
        var clock = Stopwatch.StartNew();
        double next = 0;
        long drawCalls = 0, parts = 0, triangles = 0, counted = 0;
        int shown = 0;
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            shown = FrameCaptureSeries.IndexAt(captures, f + 1, shown);
            FrameCapture capture = captures[shown];
            work.Restart();
            Raylib.BeginDrawing();
            // The game's clear (colour, depth and stencil at once: software GL's plain fill).
            FrameClear.Clear(Background(capture.Background));
            Rlgl.DrawRenderBatchActive();
            Matrix4x4 vp = Matrix4x4.Transpose(capture.ViewProjection);
            Raylib.SetShaderValueMatrix(plain, viewProjection, vp);
            Raylib.SetShaderValueMatrix(textured, texturedViewProjection, vp);
            // Handed over again every frame, in the captured order, as the game hands over its frame's parts.
            batcher.Begin();
            BatchKey[] frameKeys = keys[shown];
            for (int i = 0; i < frameKeys.Length; i++)
            {
                InstanceData[] instances = capture.Batches[i].Instances;
                for (int k = 0; k < instances.Length; k++) batcher.Add(frameKeys[i], k) = instances[k];
            }
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            batcher.Flush(meshes, programs, library.White);
            Rlgl.DisableDepthTest();
            Raylib.EndDrawing();
            samples.Add(work.Elapsed.TotalMilliseconds);
            if (f >= WarmupFrames)
            {
                drawCalls += batcher.DrawCalls;
                parts += batcher.InstanceCount;
                triangles += batcher.Triangles;
                counted++;
            }
            next += 1.0 / 60.0;
            while (clock.Elapsed.TotalSeconds < next) Thread.Sleep(1);
        }
        // GPU resources go before the window that holds the context.
        batcher.Dispose();
        library.Dispose();
        meshes.Dispose();
        Raylib.UnloadShader(plain);
        Raylib.UnloadShader(textured);
        Raylib.CloseWindow();

        int skip = samples.Count > WarmupFrames ? WarmupFrames : 0;
        List<double> timed = samples.GetRange(skip, samples.Count - skip);
        timed.Sort();
        double average = 0;
        foreach (double s in timed) average += s;
        average /= Math.Max(1, timed.Count);
        double p99 = timed.Count == 0 ? 0 : timed[Math.Clamp((int)Math.Ceiling(0.99 * timed.Count) - 1, 0, timed.Count - 1)];
        double n = Math.Max(1, counted);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"baseline: {first.Width}x{first.Height}, {captures.Count} captured frames, per frame {drawCalls / n:F1} draw calls, {parts / n:F0} parts, {triangles / n:F0} triangles  frames: {samples.Count} (timed: the {timed.Count} after the first {skip})  average: {average:F2} ms  p99: {p99:F2} ms"));
        return 0;
    }

    private static Color Background(Vector4 c) => new(
        (byte)Math.Clamp(c.X * 255f, 0f, 255f), (byte)Math.Clamp(c.Y * 255f, 0f, 255f), (byte)Math.Clamp(c.Z * 255f, 0f, 255f), (byte)255);

    private static string? Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        string? text = Text(args, name);
        return text != null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }
}
