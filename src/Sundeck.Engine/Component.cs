using System.Collections;
using System.Numerics;
using Sundeck.Engine.Audio;
using Sundeck.Engine.Input;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Routines;
using Sundeck.Engine.Storage;
using Sundeck.Engine.Tweening;

namespace Sundeck.Engine;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>.
/// Life cycle, all on the game thread:
/// <list type="bullet">
/// <item><c>Awake</c> — once, at creation (or at the first activation of an object created inactive), before any <c>Start</c>.</item>
/// <item><c>OnEnable</c> / <c>OnDisable</c> — whenever the component becomes enabled and active in the hierarchy, or stops being so.</item>
/// <item><c>Start</c> — once, at the beginning of the first frame in which the component is enabled and active
/// (a component made during a frame starts in the next one).</item>
/// <item><c>Update</c> — every frame, in scene order, while enabled and active; <c>LateUpdate</c> — after every frame's updates, routines and tweens.</item>
/// <item><c>OnTriggerEnter</c> / <c>OnTriggerExit</c> — overlap changes of this object's colliders, before the frame's updates.</item>
/// <item><c>OnDestroy</c> — when the deferred destroy happens at the end of the frame (or when the scene is unloaded).</item>
/// </list>
/// A component's timed routines stop when its object is deactivated or it is destroyed. An exception thrown by
/// any of these is logged (<see cref="World.Exceptions"/>) and the frame goes on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject _gameObject = null!;
    private Transform _transform = null!;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCallbackDone;
    internal bool DestroyRequested;
    internal int SceneIndex;

    public GameObject GameObject
    {
        get => _gameObject;
        internal set
        {
            _gameObject = value;
            _transform = value.Transform;
        }
    }

    // Kept beside the object (whose transform never changes): a crowd reads each other's transforms very often.
    public Transform Transform => _transform;

    public World World => GameObject.World;

    public Scene Scene => GameObject.Scene;

    /// <summary>Frame time, game time and time since the scene loaded.</summary>
    protected GameTime Time => GameObject.World.Time;

    /// <summary>The world's tween engine.</summary>
    protected TweenEngine Tweens => GameObject.World.Tweens;

    /// <summary>The stored settings (progress).</summary>
    protected SettingsStore Settings => GameObject.World.Settings;

    /// <summary>This frame's input values.</summary>
    protected InputState Input => GameObject.World.Input;

    /// <summary>The world's one seeded random source.</summary>
    protected GameRandom Random => GameObject.World.Random;

    /// <summary>Sound cues for the host to play.</summary>
    protected SoundCues Sounds => GameObject.World.Sounds;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    /// <summary>True once the deferred destroy of this component or its object has happened.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// An enabled component gets updates while its object is active in the hierarchy.
    /// Changing it calls OnEnable / OnDisable at once when the object is active.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.RefreshComponentEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObject != null && GameObject.ActiveInHierarchy && !IsDestroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>Runs once when the host quits (the window closes), before the stored settings are flushed.</summary>
    protected virtual void OnApplicationQuit() { }

    // The engine calls the life-cycle methods through these, so subclasses in any assembly override
    // them the same way ("protected override void Update()").
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    /// <summary>Engine-side hooks that engine components use without relying on subclasses calling base.</summary>
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    // ---- timed routines ----

    /// <summary>Starts a timed routine owned by this component. Its name is the iterator method's name.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine, null);

    /// <summary>Starts a routine under an explicit name (what <see cref="StopRoutine(string)"/> matches).</summary>
    public Routine StartRoutine(string name, IEnumerator routine) => World.Routines.Start(this, routine, name);

    /// <summary>
    /// Starts a routine nobody holds, under <paramref name="name"/>: like <see cref="StartRoutine(string, IEnumerator)"/>,
    /// but its record is used again once it ends, so a routine started again and again (one per client served)
    /// costs no more than its iterator. It stops by name like any other; it cannot be waited on.
    /// </summary>
    public void RunRoutine(string name, IEnumerator routine) => World.Routines.Run(this, routine, name);

    /// <summary>Starts the routine returned by this component's method of that name (no argument, or one).</summary>
    public Routine? StartRoutine(string methodName, object? argument = null) => World.Routines.StartByName(this, methodName, argument);

    /// <summary>Stops every running routine of this component with that name.</summary>
    public void StopRoutine(string name) => World.Routines.Stop(this, name);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) World.Routines.Stop(routine);
    }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls this component's method of that name after <paramref name="firstDelay"/> s, then every <paramref name="interval"/> s (game time).</summary>
    public void InvokeRepeating(string methodName, float firstDelay, float interval) => World.Routines.Repeat(this, methodName, firstDelay, interval);

    /// <summary>Calls <paramref name="action"/> after <paramref name="firstDelay"/> s, then every <paramref name="interval"/> s.</summary>
    public RepeatingTimer Repeat(Action action, float firstDelay, float interval) => World.Routines.Repeat(this, action, firstDelay, interval);

    public void CancelInvoke(string methodName) => World.Routines.CancelRepeat(this, methodName);

    public void CancelInvoke() => World.Routines.CancelRepeat(this, null);

    // ---- objects ----

    /// <summary>Clones a template (or any object) with its components; Awake and OnEnable run before this returns.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null) => Scene.Instantiate(template, parent);

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Scene.Instantiate(template, position, rotation, parent);

    /// <summary>Destroys an object and its children at the end of the frame (see <see cref="GameObject.Destroy"/>).</summary>
    public static void Destroy(GameObject? obj) => obj?.Destroy();

    /// <summary>
    /// Destroys a component alone at the end of the frame: OnDisable (if it was enabled), its routines stop,
    /// OnDestroy (if it woke); its object and the other components live on.
    /// </summary>
    public static void Destroy(Component? component)
    {
        if (component?.GameObject is { } owner) owner.Scene.DestroyComponent(component);
    }

    public override string ToString() => $"{GameObject?.Path} ({GetType().Name})";
}
