using System.Numerics;
using Raylib_cs;
using Sundeck.Engine;
using Sundeck.Engine.Animation;
using Sundeck.Engine.Logging;
using Sundeck.Engine.Rendering;
using EngineColor = Sundeck.Engine.Color;
using Material = Sundeck.Engine.Rendering.Material;
using Transform = Sundeck.Engine.Transform;

namespace Sundeck.Desktop.Rendering;

/// <summary>
/// Draws the 3D view of the active scene with its main camera: every enabled mesh renderer of an active object
/// (posed by <see cref="CharacterPoser"/>, flags and water moved by <see cref="AmbientMotion"/>) in the scene's
/// <see cref="SunLight"/>, a soft contact
/// shadow under every part standing on the floor, and live particles, grouped into instanced draws. Parts
/// outside the view are left out; solid ones are drawn nearest first.
/// Call between BeginDrawing/EndDrawing (or inside a texture mode) before the interface.
/// </summary>
public sealed class SceneDrawer : IDisposable
{
    /// <summary>Height of the floor blob shadows fall on (the deck is at 0).</summary>
    public const float GroundHeight = 0f;

    // A scene without a light of its own is lit with the defaults.
    private static readonly SunLight DefaultSun = new();

    private readonly MeshLibrary _meshes;
    private readonly TextureLibrary _textures;
    // With and without their texture, with and without the haze.
    private readonly LitShader _plain;
    private readonly LitShader _textured;
    private readonly LitShader _plainHazed;
    private readonly LitShader _texturedHazed;
    private readonly ShaderPrograms _programs;
    private readonly InstanceBatcher _batcher = new();
    private readonly CharacterPoser _poser = new();
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<ParticleEmitter> _emitters = [];
    private readonly List<Animator> _animators = [];
    private readonly HashSet<Transform> _animated = [];
    private readonly SeeThrough _seeThrough = new();
    private readonly HashSet<Transform> _characters = [];
    private Transform? _player;
    private SunLight? _sun;
    private readonly uint _blob;
    private readonly uint _softBox;
    private readonly uint _softDisc;
    private ViewFrustum _frustum;
    private float _time;
    private Vector3 _cameraPosition;
    private Vector3 _cameraForward;
    private float _pixelsPerUnit;
    private float _hazeStart;
    private EngineColor _background;

    /// <summary>Round parts smaller than this on screen (pixels) are drawn with the light mesh.</summary>
    public const float LowDetailPixels = 40f;

    public SceneDrawer(string textureFolder, Log log)
    {
        _meshes = new MeshLibrary();
        _textures = new TextureLibrary(textureFolder, log);
        _plain = new LitShader(textured: false, hazed: false);
        _textured = new LitShader(textured: true, hazed: false);
        _plainHazed = new LitShader(textured: false, hazed: true);
        _texturedHazed = new LitShader(textured: true, hazed: true);
        _programs = new ShaderPrograms(_plain.Shader.Id, _textured.Shader.Id, _plainHazed.Shader.Id, _texturedHazed.Shader.Id);
        // Every texture is made now: one first made inside a frame stalls that frame's draw (mipmaps are built).
        _textures.LoadAll();
        _blob = _textures.Get(ProceduralTextures.Blob);
        _softBox = _textures.Get(ProceduralTextures.SoftBox);
        _softDisc = _textures.Get(ProceduralTextures.SoftDisc);
    }

    public TextureLibrary Textures => _textures;

    /// <summary>This frame's screen markers drawn away from their place, set before <see cref="Draw"/>.</summary>
    public MarkerShifts Markers { get; } = new();

    /// <summary>Parts drawn in the last frame and the instanced draw calls they took.</summary>
    public int LastInstances => _batcher.InstanceCount;

    public int LastDrawCalls => _batcher.DrawCalls;

    /// <summary>Triangles the last frame's draw calls sent.</summary>
    public long LastTriangles => _batcher.Triangles;

    /// <summary>Parts of the last frame left out because they lay outside the camera's view.</summary>
    public int Culled { get; private set; }

    /// <summary>The view-projection of the last frame (row-vector, GL space), for tests of the projection.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>
    /// Clears to the camera's background and draws the scene into the current target of <paramref name="width"/>×<paramref name="height"/>
    /// pixels, leaving out what lies under <paramref name="covers"/> (target pixels the interface will paint over whole).
    /// </summary>
    public void Draw(World world, int width, int height, IReadOnlyList<PixelRect>? covers = null)
    {
        Camera? camera = world.MainCamera;
        Scene? scene = world.ActiveScene;
        EngineColor sky = camera?.Background ?? new EngineColor(0.55f, 0.8f, 0.95f);
        _background = sky;
        DrawBackground(sky);
        if (camera == null || scene == null) return;

        Rlgl.DrawRenderBatchActive();
        Collect(scene);
        float time = world.Time.Time;
        float dt = world.Time.DeltaTime;
        _poser.Begin(scene);
        foreach (Animator a in _animators) _poser.Pose(a, time, dt);
        _characters.Clear();
        foreach (Animator a in _animators)
            if (_poser.TryGetRig(a, out CharacterRig rig) && rig.LegLeft != null) _characters.Add(a.Transform);

        Transform ct = camera.Transform;
        _cameraPosition = ct.Position;
        _cameraForward = ct.Forward;
        // Window pixels per world unit at one unit of depth: beyond LowDetailPixels a round part gets its light mesh.
        _pixelsPerUnit = height * 0.5f / MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        Matrix4x4 view = RenderSpace.View(ct.Position, ct.Rotation);
        Matrix4x4 projection = RenderSpace.Projection(camera.FieldOfView, width / (float)Math.Max(1, height),
            Math.Max(0.01f, camera.NearClip), Math.Max(camera.NearClip + 1f, camera.FarClip));
        ViewProjection = view * projection;
        _frustum = ViewFrustum.FromViewProjection(ViewProjection);
        _time = time;

        SunLight sun = _sun ?? DefaultSun;
        float far = Math.Max(camera.NearClip + 1f, camera.FarClip);
        var hazeRange = new Vector2(Math.Clamp(sun.HazeStart, 0f, far - 1f), Math.Clamp(sun.HazeEnd, sun.HazeStart + 1f, far));
        _hazeStart = hazeRange.X;

        _seeThrough.Begin(ct.Position, ct.Right, _player);
        _batcher.Begin();
        Culled = 0;
        foreach (MeshRenderer r in _renderers) AddRenderer(r);
        foreach (Animator a in _animators) AddEyes(a);
        foreach (ParticleEmitter e in _emitters) AddParticles(e);

        Vector4 hazePlane = RenderSpace.HazePlane(ct.Position, ct.Forward, hazeRange);
        SetUniforms(_plain, sun, hazePlane, ct.Position);
        SetUniforms(_textured, sun, hazePlane, ct.Position);
        SetUniforms(_plainHazed, sun, hazePlane, ct.Position);
        SetUniforms(_texturedHazed, sun, hazePlane, ct.Position);

        if (covers != null && covers.Count > 0) Cover(covers);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        _batcher.Flush(_meshes, _programs, _textures.White);
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Writes the nearest depth under <paramref name="covers"/> and no colour, so the depth test turns every part's
    /// pixels there away before they are shaded. Drawn in the target's 2D projection, where a depth of 0 is the near plane.
    /// </summary>
    private static void Cover(IReadOnlyList<PixelRect> covers)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < covers.Count; i++)
        {
            PixelRect r = covers[i];
            Rlgl.Vertex3f(r.Min.X, r.Min.Y, 0f);
            Rlgl.Vertex3f(r.Min.X, r.Max.Y, 0f);
            Rlgl.Vertex3f(r.Max.X, r.Max.Y, 0f);
            Rlgl.Vertex3f(r.Max.X, r.Min.Y, 0f);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>What the last <see cref="Draw"/> sent (see <see cref="FrameCapture"/>), as frame <paramref name="frame"/>.</summary>
    public FrameCapture Capture(long frame, int width, int height)
    {
        var capture = new FrameCapture
        {
            Frame = frame,
            Width = width,
            Height = height,
            Background = new Vector4(_background.R, _background.G, _background.B, 1f),
            ViewProjection = ViewProjection,
        };
        _batcher.CaptureInto(capture, _meshes, _textures.NameOf);
        return capture;
    }

    private void SetUniforms(LitShader s, SunLight sun, Vector4 hazePlane, Vector3 cameraPosition)
    {
        Shader shader = s.Shader;
        Vector3 direction = sun.Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
        Raylib.SetShaderValueMatrix(shader, s.ViewProjection, Matrix4x4.Transpose(ViewProjection));
        Raylib.SetShaderValue(shader, s.SunDirection, RenderSpace.Mirror(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, s.SunColor, Rgb(sun.Color), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, s.SkyColor, Rgb(sun.SkyColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, s.GroundColor, Rgb(sun.GroundColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, s.FogColor, Rgb(sun.Haze), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, s.HazePlane, hazePlane, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, s.CameraPosition, RenderSpace.Mirror(cameraPosition), ShaderUniformDataType.Vec3);
        var shading = new Vector4(Math.Clamp(sun.Wrap, 0f, 1f), Math.Max(0f, sun.Rim), Math.Clamp(sun.Occlusion, 0f, 1f),
            1f / Math.Max(0.01f, sun.OcclusionHeight));
        Raylib.SetShaderValue(shader, s.Shading, shading, ShaderUniformDataType.Vec4);
        if (s.Texture >= 0) Raylib.SetShaderValue(shader, s.Texture, 0, ShaderUniformDataType.Int);
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    // A plain clear: a full-window gradient costs software GL a whole extra pass of pixels.
    private static void DrawBackground(EngineColor sky) => FrameClear.Clear(ToRaylib(sky with { A = 1f }));

    private void Collect(Scene scene)
    {
        _renderers.Clear();
        _emitters.Clear();
        _animators.Clear();
        _animated.Clear();
        _player = null;
        _sun = null;
        IReadOnlyList<GameObject> objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            if (_player == null && o.CompareTag("Player")) _player = o.Transform;
            IReadOnlyList<Component> components = o.Components;
            for (int j = 0; j < components.Count; j++)
            {
                Component c = components[j];
                if (!c.Enabled || c.IsDestroyed) continue;
                switch (c)
                {
                    case MeshRenderer r: _renderers.Add(r); break;
                    case ParticleEmitter e: _emitters.Add(e); break;
                    case Animator a: _animators.Add(a); _animated.Add(a.Transform); break;
                    case SunLight l: _sun ??= l; break;
                }
            }
        }
    }

    private void AddRenderer(MeshRenderer r)
    {
        if (r.Mesh == PrimitiveMesh.None) return;
        Transform t = r.Transform;
        Matrix4x4 rest = t.LocalToWorld;
        if (IsFlat(rest)) return;
        Matrix4x4 world = _poser.Apply(t, rest);
        // A screen marker kept clear of the interface is drawn where the interface put it.
        float markerAlpha = 1f;
        if (Markers.Count > 0 && Markers.TryFind(t, out Vector3 move, out markerAlpha))
        {
            if (markerAlpha < 0.02f) return;
            world.Translation += move;
        }
        Material m = r.Material;
        EngineColor c = m.Color;
        bool transparent = c.A < 0.999f;
        if (AmbientMotion.Sways(t)) world = AmbientMotion.Sway(world, _time, t.GetHashCode());
        Vector3 centre = world.Translation;
        float radius = BoundingRadius(r.Mesh, world);
        // Contact shadows first: a part just outside the view may still darken the floor inside it.
        if (r.BlobShadow) AddShadow(rest);
        else if (!transparent && !m.Unlit && !m.Overlay && !IsAnimated(t)) AddContactShadow(r.Mesh, rest);
        if (!_frustum.Intersects(RenderSpace.Mirror(centre), radius))
        {
            Culled++;
            return;
        }
        // What stands between the camera and the player is drawn see-through (characters walking past are not).
        if (!transparent && !m.Overlay && _seeThrough.Hides(t, r.Mesh, world, centre, radius) && !IsCharacter(t))
        {
            transparent = true;
            c = c with { A = c.A * SeeThrough.Alpha };
        }
        bool low = PrimitiveBuilder.HasLowDetail(r.Mesh) && ScreenSize(world) < LowDetailPixels;
        // Solid parts go nearest first so the depth test rejects what they hide; big ones (floors, hull) sort by
        // their far side and so come after what stands on them.
        float depth = Vector3.Dot(centre - _cameraPosition, _cameraForward);
        DrawLayer layer = m.Overlay ? DrawLayer.Overlay : transparent ? DrawLayer.Transparent : DrawLayer.Opaque;
        ref InstanceData d = ref _batcher.Add(new BatchKey(layer, r.Mesh, _textures.Get(m.MainTexture), low, depth + radius > _hazeStart),
            layer == DrawLayer.Opaque ? depth + radius : depth);
        d.Model = RenderSpace.MirrorModel(world);
        d.Color = new Vector4(c.R, c.G, c.B, c.A * markerAlpha);
        EngineColor e = m.EmissionEnabled ? m.EmissionColor : EngineColor.Black;
        d.Emission = new Vector4(e.R, e.G, e.B, m.Unlit ? 1f : 0f);
        Vector2 offset = m.MainTextureOffset;
        if (AmbientMotion.IsWater(m.MainTexture)) offset += AmbientMotion.WaterDrift(_time);
        d.Uv = new Vector4(offset.X, offset.Y, m.MainTextureScale.X, m.MainTextureScale.Y);
    }

    /// <summary>
    /// Two dark eyes high on the front of the head of a character that has none of its own, so everyone shows
    /// which way they look (the face sphere's +Z is its front).
    /// </summary>
    private void AddEyes(Animator animator)
    {
        if (!_poser.TryGetRig(animator, out CharacterRig rig)) return;
        MeshRenderer? face = rig.FaceForEyes;
        if (face == null || face.IsDestroyed || !face.Enabled || !face.GameObject.ActiveInHierarchy) return;
        Transform t = face.Transform;
        Matrix4x4 rest = t.LocalToWorld;
        if (IsFlat(rest)) return;
        Matrix4x4 head = _poser.Apply(t, rest);
        float depth = Vector3.Dot(head.Translation - _cameraPosition, _cameraForward);
        var key = new BatchKey(DrawLayer.Opaque, PrimitiveMesh.Sphere, _textures.White, Low: true, Hazed: Reaches(head.Translation, 1f));
        for (int side = -1; side <= 1; side += 2)
        {
            Matrix4x4 eye = Matrix4x4.CreateScale(0.13f, 0.16f, 0.1f) * Matrix4x4.CreateTranslation(side * 0.16f, 0.2f, 0.43f) * head;
            ref InstanceData d = ref _batcher.Add(key, depth);
            d.Model = RenderSpace.MirrorModel(eye);
            d.Color = new Vector4(0.125f, 0.125f, 0.125f, 1f);
            d.Emission = Vector4.Zero;
            d.Uv = new Vector4(0f, 0f, 1f, 1f);
        }
    }

    /// <summary>Characters bring their own round shadow (blobShadow on the torso); their limbs cast none of their own.</summary>
    private bool IsAnimated(Transform t)
    {
        if (_animated.Count == 0) return false;
        for (Transform? p = t; p != null; p = p.Parent)
            if (_animated.Contains(p)) return true;
        return false;
    }

    /// <summary>Parts of a character with legs (clients and staff walk past: they never turn see-through).</summary>
    private bool IsCharacter(Transform t)
    {
        if (_characters.Count == 0) return false;
        for (Transform? p = t; p != null; p = p.Parent)
            if (_characters.Contains(p)) return true;
        return false;
    }

    private void AddContactShadow(PrimitiveMesh mesh, in Matrix4x4 world)
    {
        if (!ContactShadow.TryPlace(mesh, world, GroundHeight, out Matrix4x4 shadow, out float opacity)) return;
        bool hazed = Reaches(shadow.Translation, BoundingRadius(PrimitiveMesh.Plane, shadow));
        ref InstanceData d = ref _batcher.Add(new BatchKey(DrawLayer.Shadow, PrimitiveMesh.Plane, mesh == PrimitiveMesh.Box ? _softBox : _softDisc, Hazed: hazed), 0f);
        d.Model = RenderSpace.MirrorModel(shadow);
        d.Color = new Vector4(0.04f, 0.08f, 0.18f, opacity);
        d.Emission = new Vector4(0f, 0f, 0f, 1f);
        d.Uv = new Vector4(0f, 0f, 1f, 1f);
    }

    /// <summary>Whether a sphere at <paramref name="centre"/> reaches past where the haze begins (depth along the view).</summary>
    private bool Reaches(Vector3 centre, float radius) => Vector3.Dot(centre - _cameraPosition, _cameraForward) + radius > _hazeStart;

    /// <summary>Radius of a sphere round the part's centre that holds the whole part.</summary>
    private static float BoundingRadius(PrimitiveMesh mesh, in Matrix4x4 world)
    {
        Vector3 e = ContactShadow.HalfExtents(mesh);
        return MathF.Sqrt(new Vector3(world.M11, world.M12, world.M13).LengthSquared() * e.X * e.X
            + new Vector3(world.M21, world.M22, world.M23).LengthSquared() * e.Y * e.Y
            + new Vector3(world.M31, world.M32, world.M33).LengthSquared() * e.Z * e.Z);
    }

    /// <summary>Rough size of a part on screen in pixels: its largest axis over its depth.</summary>
    private float ScreenSize(in Matrix4x4 world)
    {
        float size = MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        float depth = Vector3.Dot(world.Translation - _cameraPosition, _cameraForward);
        if (depth <= 0.01f) return float.MaxValue;
        return MathF.Sqrt(size) / depth * _pixelsPerUnit;
    }

    /// <summary>A soft disc on the floor under the part's footprint, fainter and smaller the higher the part is.</summary>
    private void AddShadow(in Matrix4x4 world)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        float bottom = world.M42 - sy * 0.5f;
        float height = bottom - GroundHeight;
        if (height < -0.5f) return;
        float fade = Math.Clamp(height / 4f, 0f, 1f);
        float size = MathF.Max(sx, sz) * 1.7f * (1f - 0.35f * fade);
        Matrix4x4 m = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(world.M41, GroundHeight + ContactShadow.Lift, world.M43);
        ref InstanceData d = ref _batcher.Add(new BatchKey(DrawLayer.Shadow, PrimitiveMesh.Plane, _blob, Hazed: Reaches(m.Translation, size * 0.71f)), 0f);
        d.Model = RenderSpace.MirrorModel(m);
        d.Color = new Vector4(0.04f, 0.08f, 0.18f, 0.42f * (1f - fade));
        d.Emission = new Vector4(0f, 0f, 0f, 1f);
        d.Uv = new Vector4(0f, 0f, 1f, 1f);
    }

    private void AddParticles(ParticleEmitter e)
    {
        if (e.Mesh == PrimitiveMesh.None) return;
        ReadOnlySpan<ParticleEmitter.Particle> particles = e.Particles;
        EngineColor c = e.Color;
        bool transparent = c.A < 0.999f;
        var key = new BatchKey(transparent ? DrawLayer.Transparent : DrawLayer.Opaque, e.Mesh, _textures.White, Low: true);
        var hazedKey = key with { Hazed = true };
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly ParticleEmitter.Particle p = ref particles[i];
            if (p.Age >= p.Life || p.Life <= 0f) continue;
            float life = p.Age / p.Life;
            // Pop in quickly, shrink away at the end.
            float grow = Math.Min(1f, life * 8f) * (1f - life * life);
            float size = e.Size * grow;
            if (size <= 1e-4f) continue;
            float spin = (p.Spin + p.Age * 240f) * MathF.PI / 180f;
            Matrix4x4 m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromYawPitchRoll(spin, spin * 0.7f, 0f) * Matrix4x4.CreateTranslation(p.Position);
            float depth = Vector3.Dot(p.Position - _cameraPosition, _cameraForward);
            ref InstanceData d = ref _batcher.Add(depth + size > _hazeStart ? hazedKey : key, depth);
            d.Model = RenderSpace.MirrorModel(m);
            d.Color = new Vector4(c.R, c.G, c.B, c.A);
            d.Emission = new Vector4(c.R * 0.25f, c.G * 0.25f, c.B * 0.25f, 0f);
            d.Uv = new Vector4(0f, 0f, 1f, 1f);
        }
    }

    /// <summary>Hidden by scale: a part with any axis squashed to nothing is not drawn.</summary>
    private static bool IsFlat(in Matrix4x4 m) =>
        new Vector3(m.M11, m.M12, m.M13).LengthSquared() < 1e-10f
        || new Vector3(m.M21, m.M22, m.M23).LengthSquared() < 1e-10f
        || new Vector3(m.M31, m.M32, m.M33).LengthSquared() < 1e-10f;

    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0f, 255f), (byte)Math.Clamp(MathF.Round(c.G * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0f, 255f), (byte)Math.Clamp(MathF.Round(c.A * 255f), 0f, 255f));

    public void Dispose()
    {
        _batcher.Dispose();
        _plain.Dispose();
        _textured.Dispose();
        _plainHazed.Dispose();
        _texturedHazed.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
    }
}
