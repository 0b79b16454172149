using Sundeck.Engine.Analytics;
using Sundeck.Engine.Input;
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
/// static, so tests can run several side by side. <see cref="Tick"/> runs one frame:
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
    private readonly List<Camera> _cameras = [];
    private string? _pendingLoad;
    private bool _inFrame;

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
    }

    public GameTime Time { get; } = new();
    public Viewport Screen { get; } = new();
    public InputState Input { get; } = new();
    public GameRandom Random { get; }
    public RoutineScheduler Routines { get; }
    public TweenEngine Tweens { get; }
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public SettingsStore Settings { get; }
    public IAnalytics Analytics { get; }
    public Log Log { get; }
    public IPlatform Platform { get; }

    /// <summary>Frames per second the window aims for; set by the game, honoured by the window host.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The loaded scene; null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Raised after a scene has been loaded and its creation steps ran (before its first frame).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Exceptions thrown by components (logged; the frame goes on). Tests can read them.</summary>
    public List<Exception> Exceptions { get; } = [];

    /// <summary>The camera the scene is drawn with: the first enabled, active camera in scene order.</summary>
    public Camera? MainCamera
    {
        get
        {
            if (ActiveScene == null) return null;
            _cameras.Clear();
            ActiveScene.FindObjectsOfType(_cameras);
            foreach (Camera c in _cameras)
                if (c.Enabled) return c;
            return null;
        }
    }

    /// <summary>Makes a scene loadable by its name.</summary>
    public void RegisterScene(ISceneSource source) => _sources[source.Name] = source;

    /// <summary>Adds a way to find scenes by name that were not registered (for example scene files on disk).</summary>
    public void AddSceneResolver(Func<string, ISceneSource?> resolver) => _resolvers.Add(resolver);

    /// <summary>
    /// Loads a scene by name. Inside a frame the load happens at the frame's end (step 9); outside a frame at once.
    /// Everything of the old scene is discarded (its objects get OnDisable and OnDestroy, routines and tweens
    /// stop without call-backs); the settings store and game time carry over.
    /// </summary>
    public void LoadScene(string name)
    {
        if (_inFrame) _pendingLoad = name;
        else LoadNow(name);
    }

    public void ReloadActiveScene()
    {
        if (ActiveScene == null) throw new InvalidOperationException("No scene is loaded.");
        LoadScene(ActiveScene.Name);
    }

    /// <summary>Loads a scene from a source at once (it is also registered under its name for reloads).</summary>
    public Scene LoadScene(ISceneSource source)
    {
        RegisterScene(source);
        LoadNow(source.Name);
        return ActiveScene!;
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds. <paramref name="draw"/> is step 8.</summary>
    public void Tick(float dt, Action? draw = null)
    {
        Scene? scene = ActiveScene;
        _inFrame = true;
        try
        {
            Time.Advance(dt);
            if (scene != null)
            {
                scene.RunStarts();
                Physics.Step();
                scene.RunUpdates();
                Navigation.Step();
                Routines.ResumeFrame();
                Tweens.Advance(dt);
                scene.RunLateUpdates();
            }
            draw?.Invoke();
            Routines.ResumeEndOfFrame();
            scene?.ProcessDestroys();
        }
        finally { _inFrame = false; }
        if (_pendingLoad != null)
        {
            string name = _pendingLoad;
            _pendingLoad = null;
            LoadNow(name);
        }
        Settings.EndFrame();
    }

    internal void ReportException(Component? source, Exception e)
    {
        if (Exceptions.Count < 1000) Exceptions.Add(e);
        Log.Error($"{source?.ToString() ?? "engine"}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    private void LoadNow(string name)
    {
        ISceneSource source = Resolve(name) ?? throw new InvalidOperationException($"No scene named '{name}'.");
        if (ActiveScene != null)
        {
            ActiveScene.Unload();
            Routines.Clear();
            Tweens.Clear();
            Physics.Clear();
            Navigation.Clear();
        }
        var scene = new Scene(this, source.Name);
        ActiveScene = scene;
        Time.SceneLoaded();
        scene.BeginBatch();
        try { source.Populate(scene); }
        finally { scene.EndBatch(); }
        SceneLoaded?.Invoke(scene);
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
