using System.Numerics;
using System.Reflection;
using System.Collections.Concurrent;

namespace Sundeck.Engine;

/// <summary>
/// The loaded level: its objects in scene order (load order, then clone order), its templates, and the
/// per-frame lists of components. Made by <see cref="World"/> from an <see cref="ISceneSource"/>.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _objects = [];
    private readonly List<GameObject> _templates = [];
    private readonly List<Component> _components = [];
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<GameObject> _batch = [];
    private readonly List<GameObject> _destroyObjects = [];
    private readonly List<Component> _destroyComponents = [];
    private readonly List<Component> _scratch = [];
    private int _batchDepth;
    private bool _needsCompaction;

    private static readonly ConcurrentDictionary<(Type, string), bool> OverrideCache = new();

    internal Scene(World world, string name)
    {
        World = world;
        Name = name;
    }

    public World World { get; }

    /// <summary>The name it was loaded by; reloading loads this name again.</summary>
    public string Name { get; }

    /// <summary>Every live object, in scene order. Includes inactive ones; excludes templates and destroyed ones.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Template roots held for cloning.</summary>
    public IReadOnlyList<GameObject> Templates => _templates;

    /// <summary>Root objects in scene order.</summary>
    public IEnumerable<GameObject> Roots
    {
        get
        {
            foreach (GameObject o in _objects)
                if (o.Transform.Parent == null) yield return o;
        }
    }

    /// <summary>Creates a live, active object at once (outside a batch its components wake as they are added).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        if (_batchDepth > 0) return CreateInBatch(name, parent);
        var obj = new GameObject(this, name, false);
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.SceneIndex = _objects.Count;
        _objects.Add(obj);
        obj.Live = true;
        obj.RefreshActiveSilently();
        return obj;
    }

    /// <summary>Creates a template object: never updated, drawn or collided with; only cloned.</summary>
    public GameObject CreateTemplate(string name, Transform? parent = null)
    {
        var obj = new GameObject(this, name, true);
        if (parent != null) obj.Transform.SetParent(parent, false);
        else _templates.Add(obj);
        return obj;
    }

    public GameObject? FindTemplate(string name)
    {
        foreach (GameObject t in _templates)
            if (t.Name == name) return t;
        return null;
    }

    /// <summary>
    /// Starts a batch: objects created until the matching <see cref="EndBatch"/> run Awake and OnEnable
    /// only when it ends, all together in scene order (ordered by <see cref="ExecutionOrderAttribute"/> among classes).
    /// </summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (_batchDepth == 0) throw new InvalidOperationException("EndBatch without BeginBatch.");
        if (--_batchDepth > 0) return;
        var batch = _batch.ToArray();
        _batch.Clear();
        var comps = new List<Component>();
        foreach (GameObject o in batch)
        {
            if (o.Transform.Parent == null || o.Transform.Parent.GameObject.Live) o.RefreshActiveSilently();
        }
        foreach (GameObject o in batch)
        {
            o.SceneIndex = _objects.Count;
            _objects.Add(o);
            o.Live = true;
            comps.AddRange(o.ComponentList);
        }
        // Stable: by class order, then scene order.
        var ordered = comps.Select((c, i) => (c, i)).OrderBy(p => OrderOf(p.c.GetType())).ThenBy(p => p.i).Select(p => p.c).ToList();
        foreach (Component c in ordered)
        {
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) AwakeAndEnable(c);
        }
    }

    internal GameObject CreateInBatch(string name, Transform? parent)
    {
        bool own = _batchDepth == 0;
        if (own) BeginBatch();
        var obj = new GameObject(this, name, false);
        if (parent != null) obj.Transform.SetParent(parent, false);
        _batch.Add(obj);
        if (own) EndBatch();
        return obj;
    }

    /// <summary>Clones an object tree (template or live). Awake and OnEnable of the clone run before this returns.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        BeginBatch();
        GameObject root;
        try
        {
            root = new ObjectCloner().Clone(this, original, null);
            if (parent != null) root.Transform.SetParent(parent, false);
        }
        finally { EndBatch(); }
        return root;
    }

    /// <summary>Clones at a world position and rotation, optionally under a parent (the local scale is the original's).</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        BeginBatch();
        GameObject root;
        try
        {
            root = new ObjectCloner().Clone(this, original, null);
            if (parent != null) root.Transform.SetParent(parent, false);
            root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally { EndBatch(); }
        return root;
    }

    // ---- queries ----

    /// <summary>Appends every component of the type in scene order; inactive objects only when asked.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (GameObject o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (Component c in o.ComponentList)
                if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (GameObject o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (Component c in o.ComponentList)
                if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    /// <summary>First active object with the tag, in scene order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (GameObject o in _objects)
            if (o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    public void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        foreach (GameObject o in _objects)
            if (o.ActiveInHierarchy && o.Tag == tag) results.Add(o);
    }

    /// <summary>Finds a live object by its path from a root ("UI/Joystick").</summary>
    public GameObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (GameObject o in _objects)
        {
            if (o.Transform.Parent != null || o.Name != rootName || o.IsDestroyed) continue;
            if (slash < 0) return o;
            Transform? t = o.Transform.Find(path[(slash + 1)..]);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    // ---- life cycle ----

    internal void RegisterComponent(Component c)
    {
        c.SceneIndex = _components.Count;
        if (c.GameObject.IsTemplate) return;
        _components.Add(c);
        Type t = c.GetType();
        if (Overrides(t, "Update")) _updaters.Add(c);
        if (Overrides(t, "LateUpdate")) _lateUpdaters.Add(c);
    }

    internal void AwakeAndEnable(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Safe(c, static x => x.CallAwake());
        }
        if (c.Enabled && c.GameObject.ActiveInHierarchy && !c.IsDestroyed) EnableComponent(c);
    }

    internal void EnableComponent(Component c)
    {
        if (c.EnabledCallbackDone) return;
        c.EnabledCallbackDone = true;
        Safe(c, static x => x.EngineEnable());
        Safe(c, static x => x.CallOnEnable());
        if (!c.Started) _pendingStart.Add(c);
    }

    internal void DisableComponent(Component c)
    {
        if (!c.EnabledCallbackDone) return;
        c.EnabledCallbackDone = false;
        Safe(c, static x => x.CallOnDisable());
        Safe(c, static x => x.EngineDisable());
    }

    internal void OnObjectActivated(GameObject o)
    {
        _scratch.Clear();
        _scratch.AddRange(o.ComponentList);
        foreach (Component c in _scratch)
            if (!c.IsDestroyed) AwakeAndEnable(c);
        _scratch.Clear();
    }

    internal void OnObjectDeactivated(GameObject o)
    {
        _scratch.Clear();
        _scratch.AddRange(o.ComponentList);
        foreach (Component c in _scratch)
        {
            DisableComponent(c);
            World.Routines.StopAll(c);
        }
        _scratch.Clear();
    }

    internal void DestroyObject(GameObject o)
    {
        if (o.DestroyRequested || o.IsDestroyed) return;
        o.DestroyRequested = true;
        _destroyObjects.Add(o);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.DestroyRequested || c.IsDestroyed) return;
        c.DestroyRequested = true;
        _destroyComponents.Add(c);
    }

    /// <summary>Step 2 of the frame: Start of every enabled, active component that has not started.</summary>
    internal void RunStarts()
    {
        int count = _pendingStart.Count;
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            Component c = _pendingStart[i];
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Safe(c, static x => x.CallStart());
        }
        _pendingStart.RemoveRange(0, count);
    }

    internal void RunUpdates()
    {
        int count = _updaters.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = _updaters[i];
            if (!c.Started || !c.EnabledCallbackDone || c.IsDestroyed) continue;
            try { c.CallUpdate(); }
            catch (Exception e) { World.ReportException(c, e); }
        }
    }

    internal void RunLateUpdates()
    {
        int count = _lateUpdaters.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = _lateUpdaters[i];
            if (!c.Started || !c.EnabledCallbackDone || c.IsDestroyed) continue;
            try { c.CallLateUpdate(); }
            catch (Exception e) { World.ReportException(c, e); }
        }
    }

    /// <summary>End of the frame: carry out the deferred destroys requested so far.</summary>
    internal void ProcessDestroys()
    {
        // Destroys requested by OnDestroy call-backs are carried out in the same pass.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                _scratch.Clear();
                _scratch.AddRange(_destroyComponents);
                _destroyComponents.Clear();
                foreach (Component c in _scratch) DestroyComponentNow(c);
                _scratch.Clear();
            }
            if (_destroyObjects.Count > 0)
            {
                var objs = _destroyObjects.ToArray();
                _destroyObjects.Clear();
                foreach (GameObject o in objs) DestroyObjectNow(o);
            }
        }
        if (_needsCompaction)
        {
            _needsCompaction = false;
            _objects.RemoveAll(static o => o.IsDestroyed);
            _components.RemoveAll(static c => c.IsDestroyed);
            _updaters.RemoveAll(static c => c.IsDestroyed);
            _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
            _pendingStart.RemoveAll(static c => c.IsDestroyed);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        DisableComponent(c);
        World.Routines.StopAll(c);
        if (c.Awoken) Safe(c, static x => x.CallOnDestroy());
        Safe(c, static x => x.EngineDestroy());
        c.IsDestroyed = true;
        c.GameObject.RemoveComponent(c);
        _needsCompaction = true;
    }

    private void DestroyObjectNow(GameObject o)
    {
        if (o.IsDestroyed) return;
        if (o.ActiveInHierarchy)
        {
            // Disable call-backs first, children included, as a deactivation would.
            o.SetActive(false);
        }
        DestroyTree(o);
        o.Transform.SetParent(null, false);
    }

    private void DestroyTree(GameObject o)
    {
        foreach (Transform child in o.Transform.Children.ToArray()) DestroyTree(child.GameObject);
        foreach (Component c in o.ComponentList.ToArray()) DestroyComponentNow(c);
        o.IsDestroyed = true;
        _needsCompaction = true;
    }

    /// <summary>Destroys everything at once (scene unload): OnDisable and OnDestroy run, routines stop.</summary>
    internal void Unload()
    {
        foreach (GameObject o in _objects.ToArray())
            if (!o.IsDestroyed && o.Transform.Parent == null) DestroyObjectNow(o);
        _destroyObjects.Clear();
        _destroyComponents.Clear();
        _objects.Clear();
        _components.Clear();
        _updaters.Clear();
        _lateUpdaters.Clear();
        _pendingStart.Clear();
        _templates.Clear();
    }

    private void Safe(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { World.ReportException(c, e); }
    }

    private static int OrderOf(Type t) => t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;

    private static bool Overrides(Type t, string method) => OverrideCache.GetOrAdd((t, method), static key =>
    {
        MethodInfo? m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    });

    public override string ToString() => Name;
}
