using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Sundeck.Desktop.Rendering;
using Sundeck.Engine.Logging;

namespace Sundeck.Baseline;

/// <summary>
/// <c>sundeck-baseline --capture FILE [--frames F] [--textures DIR]</c>: the bare program the game's drawing is
/// measured against. It opens a window of the captured frame's size and draws, frame after frame, exactly what the
/// game's last frame of a <c>--frames</c> run drew (see <see cref="FrameCapture"/>): the same batches of the same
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
        FrameCapture capture;
        try { capture = FrameCapture.Read(capturePath); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException)
        {
            Console.Error.WriteLine($"sundeck-baseline: {e.Message}");
            return 1;
        }
        int frames = Option(args, "--frames", 600);
        string textures = Text(args, "--textures") ?? Path.Combine("content", "textures");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(capture.Width, capture.Height, "Sundeck baseline");
        if (!Raylib.IsWindowReady()) return 1;
        var meshes = new MeshLibrary();
        var library = new TextureLibrary(textures, new Log());
        library.LoadAll();
        Shader plain = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Shader textured = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource.Replace("#version 330\n", "#version 330\n#define TEXTURED\n", StringComparison.Ordinal));
        Matrix4x4 viewProjection = Matrix4x4.Transpose(capture.ViewProjection);
        foreach (Shader s in new[] { plain, textured })
        {
            Raylib.SetShaderValueMatrix(s, Raylib.GetShaderLocation(s, "viewProjection"), viewProjection);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "texture0"), 0, ShaderUniformDataType.Int);
        }
        var keys = new BatchKey[capture.Batches.Count];
        int parts = 0;
        long triangles = 0;
        for (int i = 0; i < keys.Length; i++)
        {
            FrameCapture.Batch b = capture.Batches[i];
            keys[i] = new BatchKey(b.Layer, b.Mesh, b.Texture.Length == 0 ? library.White : library.Get(b.Texture), b.Low, b.Hazed);
            parts += b.Instances.Length;
            triangles += (long)meshes.Get(b.Mesh, b.Low).TriangleCount * b.Instances.Length;
        }
        var background = new Color(
            (byte)Math.Clamp(capture.Background.X * 255f, 0f, 255f),
            (byte)Math.Clamp(capture.Background.Y * 255f, 0f, 255f),
            (byte)Math.Clamp(capture.Background.Z * 255f, 0f, 255f), (byte)255);
        var batcher = new InstanceBatcher();
        // The game's hazed and clear batches stay apart (the same draws), drawn through the same simplest shader.
        var programs = new ShaderPrograms(plain.Id, textured.Id, plain.Id, textured.Id);

        var samples = new List<double>(frames);
        var work = new Stopwatch();
        var clock = Stopwatch.StartNew();
        double next = 0;
        int drawCalls = 0;
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            work.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            Rlgl.DrawRenderBatchActive();
            // Handed over again every frame, in the captured order, as the game hands over its frame's parts.
            batcher.Begin();
            for (int i = 0; i < keys.Length; i++)
            {
                InstanceData[] instances = capture.Batches[i].Instances;
                for (int k = 0; k < instances.Length; k++) batcher.Add(keys[i], k) = instances[k];
            }
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            batcher.Flush(meshes, programs, library.White);
            Rlgl.DisableDepthTest();
            drawCalls = batcher.DrawCalls;
            Raylib.EndDrawing();
            samples.Add(work.Elapsed.TotalMilliseconds);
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
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"baseline: {capture.Width}x{capture.Height}, {drawCalls} draw calls, {parts} parts, {triangles} triangles  frames: {samples.Count} (timed: the {timed.Count} after the first {skip})  average: {average:F2} ms  p99: {p99:F2} ms"));
        return 0;
    }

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
