using Sundeck.Engine.Analytics;
using Sundeck.Engine.Audio;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Input;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Logging;
using Sundeck.Engine.Navigation;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Rendering;
using Sundeck.Engine.Routines;
using Sundeck.Engine.Storage;
using Sundeck.Engine.Tweening;

namespace Sundeck.Engine;

/// <summary>
/// The running game: the active scene, the clocks and every engine service. One per host; nothing in it is
/// static, so tests can run several side by side (<see cref="Current"/> is per thread). <see cref="Tick"/> runs one frame:
/// <list type="number">
/// <item>time advances;</item>
/// <item>Start of components that have not started;</item>
/// <item>trigger overlap changes (OnTriggerEnter / OnTriggerExit);</item>
/// <item>Update of enabled components, in scene order (navigation agents move here too);</item>
/// <item>timed routines resume, then repeating timers;</item>
/// <item>tweens advance and call back;</item>
/// <item>LateUpdate;</item>
/// <item>the frame is drawn (by the host's draw call-back);</item>
/// <item>end-of-frame waits, deferred destroys, a requested scene load, settings handed to their writer.</item>
/// </list>
/// </summary>
public sealed class World
{
    private readonly Dictionary<string, ISceneSource> _sources = new(StringComparer.Ordinal);
    private readonly List<Func<string, ISceneSource?>> _resolvers = [];
    private (string? name, ISceneSource? source) _pending;
    private bool _inFrame;
    private bool _quitting;
    private bool _loading;

    [ThreadStatic] private static World? t_current;

    public World() : this(new WorldOptions()) { }

    public World(WorldOptions options)
    {
        Log = options.Log ?? new Log();
        Settings = options.Settings ?? new SettingsStore();
        Analytics = options.Analytics ?? new MemoryAnalytics();
        Platform = options.Platform ?? new HeadlessPlatform();
        Random = new GameRandom(options.Seed);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenEngine(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Sounds = new SoundCues(Time);
        Managers = new ManagerRegistry(this);
        t_current = this;
    }

    /// <summary>
    /// The world this thread last created, loaded a scene into or ticked; null on a thread that has none. It is how
    /// a caller outside any scene (a test, a benchmark) reaches "the" manager of the world it drives; components
    /// use their own <see cref="Component.World"/> instead.
    /// </summary>
    public static World? Current => t_current;

    /// <summary>The managers of the active scene, listed at their creation and taken out when destroyed.</summary>
    public ManagerRegistry Managers { get; }

    public GameTime Time { get; } = new();

    /// <summary>When set, watches every frame step by step (the benchmark's step report, the window's --frames report).</summary>
    public IFrameProbe? FrameProbe { get; set; }

    public Viewport Screen { get; } = new();
    public InputState Input { get; } = new();

    /// <summary>The buttons clicked by the host since the last frame began (a session record keeps them).</summary>
    public HostClicks HostClicks { get; } = new();
    public GameRandom Random { get; }
    public RoutineScheduler Routines { get; }
    public TweenEngine Tweens { get; }
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }

    /// <summary>Sound cues raised by gameplay, drained by a window host once per frame.</summary>
    public SoundCues Sounds { get; }
    public SettingsStore Settings { get; }
    public IAnalytics Analytics { get; }
    public Log Log { get; }
    public IPlatform Platform { get; }

    /// <summary>Frames per second the window aims for; set by the game, honoured by the window host.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>True while <see cref="Tick"/> runs a frame; false between frames (where the host reads devices and clicks).</summary>
    public bool InFrame => _inFrame;

    /// <summary>The loaded scene; null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Raised after a scene has been loaded and its creation steps ran (before its first frame).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Exceptions thrown by components (logged; the frame goes on). Tests can read them.</summary>
    public List<Exception> Exceptions { get; } = [];

    /// <summary>The camera the scene is drawn with: the first enabled, active camera in scene order.</summary>
    public Camera? MainCamera => ActiveScene?.FirstEnabledCamera();

    /// <summary>Makes a scene loadable by its name.</summary>
    public void RegisterScene(ISceneSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _sources[source.Name] = source;
    }

    /// <summary>Adds a way to find scenes by name that were not registered (for example scene files on disk).</summary>
    public void AddSceneResolver(Func<string, ISceneSource?> resolver) => _resolvers.Add(resolver);

    /// <summary>
    /// Loads a scene by name. Outside a frame it loads at once; inside a frame it loads at the frame's end (step 9,
    /// after the deferred destroys, before the settings are handed to their writer), and a later request in the
    /// same frame replaces an earlier one. An unknown name or a scene that fails to build throws (from
    /// <see cref="Tick"/> when asked inside a frame, once that frame is complete) and the current scene goes on
    /// untouched. Everything of the old scene is discarded (its objects get OnDisable and OnDestroy; routines,
    /// repeating timers and tweens stop without call-backs; triggers and navigation are cleared); the settings
    /// store and game time carry over, and the time since the scene loaded starts again from zero.
    /// </summary>
    public void LoadScene(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_inFrame || _loading) _pending = (name, null);
        else LoadNow(Resolve(name) ?? throw NoScene(name));
    }

    /// <summary>
    /// The host is quitting: every enabled component of the active scene gets OnApplicationQuit, in scene order,
    /// so that it can store what it would otherwise store later (the player's position). The host flushes the
    /// settings afterwards. Safe to call more than once; only the first call does anything.
    /// </summary>
    public void Quit()
    {
        if (_quitting || ActiveScene == null) return;
        _quitting = true;
        var components = new List<Component>();
        ActiveScene.FindObjectsOfType(components);
        foreach (Component c in components)
        {
            if (!c.IsActiveAndEnabled) continue;
            try { c.CallOnApplicationQuit(); }
            catch (Exception e) { ReportException(c, e); }
        }
    }

    /// <summary>Loads the active scene again by its name, like <see cref="LoadScene(string)"/> (deferred inside a frame).</summary>
    public void ReloadActiveScene()
    {
        if (ActiveScene == null) throw new InvalidOperationException("No scene is loaded.");
        LoadScene(ActiveScene.Name);
    }

    /// <summary>
    /// Loads a scene from a source at once, even inside a frame (the rest of that frame skips the old scene's
    /// remaining steps); the source is also registered under its name for reloads. If populating the new scene
    /// throws, nothing of it runs and the current scene goes on untouched. Asked while another load is under way
    /// (from an Awake or an OnDestroy of that load), it waits for that load to finish and the current scene is
    /// returned.
    /// </summary>
    public Scene LoadScene(ISceneSource source)
    {
        RegisterScene(source);
        if (_loading) _pending = (null, source);
        else LoadNow(source);
        return ActiveScene!;
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds. <paramref name="draw"/> is step 8.</summary>
    public void Tick(float dt, Action? draw = null)
    {
        if (_inFrame) throw new InvalidOperationException("Tick called from inside a frame.");
        if (!float.IsFinite(dt) || dt < 0f) throw new ArgumentOutOfRangeException(nameof(dt), dt, "A frame lasts a finite, non-negative number of seconds.");
        Scene? scene = ActiveScene;
        t_current = this;
        _inFrame = true;
        try
        {
            IFrameProbe? probe = FrameProbe;
            probe?.FrameStarted();
            HostClicks.Clear();
            Time.Advance(dt);
            probe?.StepEnded(FrameStep.Time);
            if (scene != null)
            {
                scene.RunStarts();
                probe?.StepEnded(FrameStep.Starts);
                Physics.Step();
                probe?.StepEnded(FrameStep.Triggers);
                scene.RunUpdates(probe);
                probe?.StepEnded(FrameStep.Updates);
                Navigation.Step();
                probe?.StepEnded(FrameStep.Navigation);
                Routines.ResumeFrame();
                probe?.StepEnded(FrameStep.Routines);
                Tweens.Advance(dt);
                probe?.StepEnded(FrameStep.Tweens);
                scene.RunLateUpdates(probe);
                probe?.StepEnded(FrameStep.LateUpdates);
            }
            draw?.Invoke();
            probe?.StepEnded(FrameStep.Draw);
            Routines.ResumeEndOfFrame();
            probe?.StepEnded(FrameStep.EndOfFrameRoutines);
            // A scene loaded at once during the frame has its own destroys to carry out.
            ActiveScene?.ProcessDestroys();
            probe?.StepEnded(FrameStep.Destroys);
        }
        finally { _inFrame = false; }
        try
        {
            LoadPending();
            FrameProbe?.StepEnded(FrameStep.SceneLoad);
        }
        finally
        {
            Settings.EndFrame();
            FrameProbe?.StepEnded(FrameStep.Settings);
        }
    }

    /// <summary>Logs an exception thrown by a call-back of <paramref name="source"/> (or the engine) and keeps it for tests.</summary>
    internal void ReportException(Component? source, Exception e)
    {
        if (Exceptions.Count < 1000) Exceptions.Add(e);
        Log.Error($"{source?.ToString() ?? "engine"}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    private void LoadPending()
    {
        // A load requested during the frame, or while loading (by an OnDestroy or an Awake), happens here, one
        // after another. A failure leaves the scene loaded so far running and is thrown to the host.
        while (_pending is var (name, source) && (name != null || source != null))
        {
            _pending = default;
            LoadNow(source ?? Resolve(name!) ?? throw NoScene(name!));
        }
    }

    private static InvalidOperationException NoScene(string name) => new($"No scene named '{name}'.");

    private void LoadNow(ISceneSource source)
    {
        var scene = new Scene(this, source.Name);
        t_current = this;
        bool outer = !_loading;
        _loading = true;
        try
        {
            // Populate before the old scene goes: a source that throws leaves the running scene as it was.
            scene.BeginBatch();
            try { source.Populate(scene); }
            catch
            {
                scene.Abandon();
                throw;
            }
            if (ActiveScene != null)
            {
                ActiveScene.Unload();
                Routines.Clear();
                Tweens.Clear();
                Physics.Clear();
                Navigation.Clear();
                Managers.Clear();
            }
            ActiveScene = scene;
            Time.SceneLoaded();
            Sounds.SceneLoaded();
            scene.EndBatch();
        }
        finally
        {
            if (outer) _loading = false;
        }
        if (ActiveScene == scene) SceneLoaded?.Invoke(scene);
        if (outer && !_inFrame) LoadPending();
    }

    private ISceneSource? Resolve(string name)
    {
        if (_sources.TryGetValue(name, out ISceneSource? s)) return s;
        foreach (Func<string, ISceneSource?> r in _resolvers)
        {
            ISceneSource? found = r(name);
            if (found != null)
            {
                _sources[name] = found;
                return found;
            }
        }
        return null;
    }
}
