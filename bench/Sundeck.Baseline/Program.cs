/*
 * Draws a fixed set of lit spheres over a floor straight through raylib and reports how long the
 * draw calls of a frame take. Main reads its options, opens the window, builds one shader shared
 * by two materials, fills the instance matrices once and then submits the same scene every frame.
 * The stopwatch covers BeginDrawing to EndDrawing, and the wait for the next sixtieth of a second
 * falls outside it. The window must be open before shaders, materials and meshes are made, because
 * they need its graphics context.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Sundeck.Baseline;

/// <summary>
/// <c>sundeck-baseline --parts N --frames F</c>: opens a 540×960 window and draws N spheres with one instanced call
/// over a floor plane, lit by one directional light, paced at 60 frames per second like the game, then prints
/// the average and 99th-percentile work per frame (after a 120-frame warm-up) in the game's report format.
/// </summary>
public static class Program
{
    private const int WarmupFrames = 120;

    /// <summary>
    /// The normal is turned by the upper 3×3 of the instance matrix, with no inverse transpose.
    /// That holds here because the spheres scale evenly and the floor's normal lies along Y, where
    /// its scale is 1.
    /// </summary>
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float sun = max(dot(normalize(fragNormal), normalize(vec3(0.35, 1.0, -0.45))), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.55 + 0.6 * sun), 1.0);
        }
        """;

    public static unsafe int Main(string[] args)
    {
        int parts = Option(args, "--parts", 474);
        int frames = Option(args, "--frames", 600);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Sundeck baseline");
        if (!Raylib.IsWindowReady()) return 1;
        Shader shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        // The instance matrix is a vertex attribute, not a uniform, so it is looked up as one; its
        // location goes in the model-matrix slot for DrawMeshInstanced to feed.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        Material material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(240, 150, 60, 255);
        Material floorMaterial = Raylib.LoadMaterialDefault();
        floorMaterial.Shader = shader;
        floorMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(230, 215, 185, 255);
        Mesh sphere = Raylib.GenMeshSphere(0.5f, 12, 20);
        Mesh floor = Raylib.GenMeshPlane(1f, 1f, 1, 1);

        // The parts spread over the game camera's view of the deck, a few to a spot as a venue stacks them.
        var transforms = new Matrix4x4[parts];
        var random = new Random(7);
        for (int i = 0; i < parts; i++)
        {
            var at = new Vector3(random.NextSingle() * 10f - 5f, random.NextSingle() * 1.8f + 0.2f, random.NextSingle() * 16f - 8f);
            // System.Numerics keeps translation in the fourth row and raylib expects it in the
            // fourth column, hence the transpose. Scales of 0.15 to 0.45 on a 0.5 radius give
            // spheres of radius 0.075 to 0.225.
            transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(0.15f + random.NextSingle() * 0.3f) * Matrix4x4.CreateTranslation(at));
        }
        Matrix4x4[] floorTransform = [Matrix4x4.Transpose(Matrix4x4.CreateScale(30f, 1f, 16f))];
        var camera = new Camera3D(new Vector3(0, 14, -12.5f), new Vector3(0, 0, 1.5f), Vector3.UnitY, 52f, CameraProjection.Perspective);

        var samples = new List<double>(frames);
        var work = new Stopwatch();
        var clock = Stopwatch.StartNew();
        double next = 0;
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            work.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(159, 214, 242, 255));
            Raylib.BeginMode3D(camera);
            Raylib.DrawMeshInstanced(floor, floorMaterial, floorTransform, 1);
            Raylib.DrawMeshInstanced(sphere, material, transforms, parts);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            samples.Add(work.Elapsed.TotalMilliseconds);
            // The deadline advances by a fixed step, not from the current time, so an overlong
            // sleep shortens the next wait instead of adding up.
            next += 1.0 / 60.0;
            while (clock.Elapsed.TotalSeconds < next) Thread.Sleep(1);
        }
        Raylib.CloseWindow();

        // A run of 120 frames or fewer keeps all its samples, warm-up included, rather than
        // reporting on none.
        int skip = samples.Count > WarmupFrames ? WarmupFrames : 0;
        List<double> timed = samples.GetRange(skip, samples.Count - skip);
        timed.Sort();
        double average = 0;
        foreach (double s in timed) average += s;
        average /= Math.Max(1, timed.Count);
        // Nearest-rank percentile on the sorted list: 480 timed samples give ceil(475.2) − 1, so
        // index 475.
        double p99 = timed.Count == 0 ? 0 : timed[Math.Clamp((int)Math.Ceiling(0.99 * timed.Count) - 1, 0, timed.Count - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"baseline: {parts} parts  frames: {samples.Count} (timed: the {timed.Count} after the first {skip})  average: {average:F2} ms  p99: {p99:F2} ms"));
        return 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        // A missing, unparsable, zero or negative value gives the fallback, so "--parts 0" draws
        // 474.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }
}
