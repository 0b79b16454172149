using Raylib_cs;

namespace Sundeck.Desktop.Rendering;

/// <summary>
/// The one lit shader: a directional sun wrapped softly round the shade side, a sky/ground ambient, upright faces
/// darkening towards the deck, a rim of sky light, flat bright colours and a haze towards the horizon.
/// Everything is drawn instanced: per instance a model matrix, a colour, an emission (w = 1 means unlit) and a
/// texture offset and scale, so one draw serves every part with the same mesh and texture.
/// </summary>
public sealed class LitShader : IDisposable
{
    public const int InstanceMatrixLocation = 6;
    public const int InstanceColorLocation = 10;
    public const int InstanceEmissionLocation = 11;
    public const int InstanceUvLocation = 12;

    // Lighting is worked out per vertex (the parts are low-poly and flat-faced, so it looks the same) and only
    // the texture, emission and haze are per pixel: software GL pays for every instruction of every pixel, and for
    // every value it carries from the vertices to the pixels. So the pixels get as few as will do: the haze's depth
    // is one number (the distance along the view, which runs straight across a face, so it is exact at every pixel
    // however large the face), the emission is the instance's own (flat: nothing to spread over the face) and an
    // untextured part's emission is already in its colour.
    private const string VertexSource =
        """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 6) in mat4 instanceModel;
        layout(location = 10) in vec4 instanceColor;
        layout(location = 11) in vec4 instanceEmission;
        layout(location = 12) in vec4 instanceUv;
        uniform mat4 viewProjection;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 cameraPosition;
        // The haze's depth as a plane: dot(world, xyz) + w is 0 where the haze begins and 1 where it is whole.
        uniform vec4 hazePlane;
        // x: wrap, y: rim, z: occlusion, w: 1 / occlusion height
        uniform vec4 shading;
        #ifdef TEXTURED
        out vec2 fragUv;
        flat out vec3 fragEmission;
        #endif
        out vec4 fragColor;
        #ifdef HAZED
        out float fragHaze;
        #endif
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceModel);
            // Inverse-transpose of a rotation-and-scale matrix without the inverse: divide by the squared scales.
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / max(s2, vec3(1e-8))));
            // Wrapped diffuse: the sun's side, the shade side and the top of a box each read as their own tone,
            // and the shade side still shows its colour.
            float sun = max((dot(n, -sunDirection) + shading.x) / (1.0 + shading.x), 0.0);
            // Upright faces darken towards the deck they stand on, so a face shades from foot to top.
            float upright = 1.0 - abs(n.y);
            float occlusion = 1.0 - shading.z * upright * (1.0 - clamp(world.y * shading.w, 0.0, 1.0));
            // A soft rim of sky light keeps silhouettes readable against the floor.
            float rim = 1.0 - max(dot(n, normalize(cameraPosition - world.xyz)), 0.0);
            vec3 light = (mix(groundColor, skyColor, n.y * 0.5 + 0.5) + sunColor * sun) * occlusion
                + skyColor * (rim * rim * rim * shading.y);
            light = mix(light, vec3(1.0), instanceEmission.w);
        #ifdef TEXTURED
            fragUv = vertexTexCoord * instanceUv.zw + instanceUv.xy;
            fragEmission = instanceEmission.rgb;
            fragColor = vec4(instanceColor.rgb * light, instanceColor.a);
        #else
            fragColor = vec4(instanceColor.rgb * light + instanceEmission.rgb, instanceColor.a);
        #endif
        #ifdef HAZED
            fragHaze = dot(world, hazePlane);
        #endif
            gl_Position = viewProjection * world;
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        #ifdef TEXTURED
        in vec2 fragUv;
        flat in vec3 fragEmission;
        uniform sampler2D texture0;
        #endif
        in vec4 fragColor;
        #ifdef HAZED
        in float fragHaze;
        uniform vec3 fogColor;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragUv) * fragColor;
            vec3 lit = base.rgb + fragEmission;
        #else
            vec4 base = fragColor;
            vec3 lit = base.rgb;
        #endif
        #ifdef HAZED
            float haze = clamp(fragHaze, 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, haze * haze), base.a);
        #else
            finalColor = vec4(lit, base.a);
        #endif
        }
        """;

    /// <param name="textured">
    /// Whether the program samples the main texture: parts without one use the plain program, which spares
    /// software GL a texture lookup on every pixel.
    /// </param>
    /// <param name="hazed">
    /// Whether the program works out the haze: parts wholly nearer than where it begins use the program without,
    /// which spares software GL a value to carry to every pixel and the mix there (it would mix in nothing).
    /// </param>
    public LitShader(bool textured, bool hazed)
    {
        Textured = textured;
        Hazed = hazed;
        string defines = (textured ? "#define TEXTURED\n" : "") + (hazed ? "#define HAZED\n" : "");
        string vertex = VertexSource.Replace("#version 330\n", "#version 330\n" + defines, StringComparison.Ordinal);
        string fragment = FragmentSource.Replace("#version 330\n", "#version 330\n" + defines, StringComparison.Ordinal);
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the lit shader did not compile (GLSL 330 is needed)");
        ViewProjection = Raylib.GetShaderLocation(Shader, "viewProjection");
        Texture = Raylib.GetShaderLocation(Shader, "texture0");
        Shading = Raylib.GetShaderLocation(Shader, "shading");
        SunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        SkyColor = Raylib.GetShaderLocation(Shader, "skyColor");
        GroundColor = Raylib.GetShaderLocation(Shader, "groundColor");
        FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        HazePlane = Raylib.GetShaderLocation(Shader, "hazePlane");
        CameraPosition = Raylib.GetShaderLocation(Shader, "cameraPosition");
    }

    public bool Textured { get; }

    public bool Hazed { get; }

    public Shader Shader { get; }
    public int ViewProjection { get; }
    public int Texture { get; }
    public int SunDirection { get; }
    public int SunColor { get; }
    public int SkyColor { get; }
    public int GroundColor { get; }
    public int FogColor { get; }
    public int HazePlane { get; }
    public int CameraPosition { get; }
    public int Shading { get; }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
