using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Scenes;

namespace Sundeck.Engine;

/// <summary>
/// The loaded level: its objects in scene order (load order, then clone order), its templates, and the
/// per-frame lists of components. Made by <see cref="World"/> from an <see cref="ISceneSource"/>.
/// <para>
/// Scene order is creation order: an object comes after every object made before it, a child after its parent,
/// components of one object in the order they were added. Update and LateUpdate run in that order, and the
/// find queries answer in it.
/// </para>
/// </summary>
public sealed class Scene
{
    private static readonly ConcurrentDictionary<(Type, string), bool> OverrideCache = new();
    private static readonly ConcurrentDictionary<Type, int> OrderCache = new();

    private readonly List<GameObject> _objects = [];
    private readonly List<GameObject> _templates = [];
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _lateUpdaters = [];
    // Components registered since the last start step. They join the update lists (in scene order) at step 2 of
    // the next frame: a component added mid-loop never shifts a list being walked, and it has not started anyway.
    private readonly List<Component> _newComponents = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<GameObject> _batch = [];
    private readonly List<GameObject> _destroyObjects = [];
    private readonly List<Component> _destroyComponents = [];
    // Every camera of the scene's objects (not templates), so the main camera is found without a walk over all
    // objects; the drawer and the interface ask for it every frame.
    private readonly List<Rendering.Camera> _cameras = [];
    // Work stacks. A call-back may start the same kind of work again (an OnEnable that activates another object,
    // an OnDestroy that destroys one), so each caller works on its own range at the top and removes only that.
    private readonly List<Component> _componentWork = [];
    private readonly List<GameObject> _objectWork = [];
    private int _batchDepth;
    private int _nextObjectIndex;
    private int _nextComponentIndex;
    private bool _needsCompaction;
    private bool _unloaded;

    internal Scene(World world, string name)
    {
        World = world;
        Name = name;
    }

    public World World { get; }

    /// <summary>The name it was loaded by; reloading loads this name again.</summary>
    public string Name { get; }

    /// <summary>
    /// Every live object, in scene order. Includes inactive ones; excludes templates. Objects destroyed this
    /// frame leave it at the end of the frame (after the deferred destroys).
    /// </summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Template roots held for cloning.</summary>
    public IReadOnlyList<GameObject> Templates => _templates;

    /// <summary>True once the scene was unloaded (another scene was loaded in its place).</summary>
    public bool IsUnloaded => _unloaded;

    /// <summary>
    /// Creates a live, active object. Outside a batch it is live at once and each component added to it wakes
    /// (Awake, OnEnable) as it is added; inside a batch everything wakes when the batch ends.
    /// </summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        CheckParent(parent, template: false);
        if (_batchDepth > 0) return CreateInBatch(name, parent);
        var obj = new GameObject(this, name, false) { SceneIndex = _nextObjectIndex++ };
        if (parent != null) obj.Transform.SetParent(parent, false);
        _objects.Add(obj);
        obj.Live = true;
        obj.RefreshActiveSilently();
        return obj;
    }

    /// <summary>Creates a template object: never updated, drawn or collided with; only cloned.</summary>
    public GameObject CreateTemplate(string name, Transform? parent = null)
    {
        CheckParent(parent, template: true);
        var obj = new GameObject(this, name, true) { SceneIndex = _nextObjectIndex++ };
        if (parent != null) obj.Transform.SetParent(parent, false);
        else _templates.Add(obj);
        return obj;
    }

    public GameObject? FindTemplate(string name)
    {
        foreach (GameObject t in _templates)
            if (t.Name == name && !t.IsDestroyed) return t;
        return null;
    }

    /// <summary>
    /// Starts a batch: objects created until the matching <see cref="EndBatch"/> run Awake and OnEnable
    /// only when it ends, all together in scene order (ordered by <see cref="ExecutionOrderAttribute"/> among
    /// classes, lower first; stable).
    /// </summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (_batchDepth == 0) throw new InvalidOperationException("EndBatch without BeginBatch.");
        if (--_batchDepth > 0 || _batch.Count == 0) return;
        int objStart = _objectWork.Count;
        _objectWork.AddRange(_batch);
        _batch.Clear();
        int objEnd = _objectWork.Count;
        int compStart = _componentWork.Count;
        try
        {
            for (int i = objStart; i < objEnd; i++)
            {
                GameObject o = _objectWork[i];
                Transform? parent = o.Transform.Parent;
                // Batch children follow their batch parent; roots and children of live objects start the walk.
                if (parent == null || parent.GameObject.Live || parent.GameObject.IsTemplate) o.RefreshActiveSilently();
            }
            for (int i = objStart; i < objEnd; i++)
            {
                GameObject o = _objectWork[i];
                if (o.IsDestroyed) continue;
                _objects.Add(o);
                o.Live = true;
                _componentWork.AddRange(o.ComponentList);
            }
            int compEnd = _componentWork.Count;
            SortByExecutionOrder(_componentWork, compStart, compEnd - compStart);
            for (int i = compStart; i < compEnd && !_unloaded; i++)
            {
                Component c = _componentWork[i];
                if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) AwakeAndEnable(c);
            }
        }
        finally
        {
            _componentWork.RemoveRange(compStart, _componentWork.Count - compStart);
            _objectWork.RemoveRange(objStart, objEnd - objStart);
        }
    }

    internal GameObject CreateInBatch(string name, Transform? parent)
    {
        bool own = _batchDepth == 0;
        if (own) BeginBatch();
        var obj = new GameObject(this, name, false) { SceneIndex = _nextObjectIndex++ };
        if (parent != null) obj.Transform.SetParent(parent, false);
        _batch.Add(obj);
        if (own) EndBatch();
        return obj;
    }

    /// <summary>
    /// Clones an object tree (template or live) as a root, or under <paramref name="parent"/> keeping the
    /// original's local placement. Awake and OnEnable of the clone run before this returns (at the end of the
    /// enclosing batch inside one). A clone that fails half way is discarded whole and the error is thrown.
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null) =>
        Clone(original, parent, false, default, default);

    /// <summary>
    /// Clones at a world position and rotation, optionally under a parent (the local scale is the original's).
    /// Awake and OnEnable of the clone see it already placed.
    /// </summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Clone(original, parent, true, position, rotation);

    private GameObject Clone(GameObject original, Transform? parent, bool place, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"Cannot clone '{original.Path}': it was destroyed.", nameof(original));
        if (parent != null)
        {
            if (parent.GameObject.IsDestroyed) throw new ArgumentException($"Cannot clone '{original.Name}' under '{parent.GameObject.Path}': it was destroyed.", nameof(parent));
            CheckParent(parent, template: false);
        }
        BeginBatch();
        int mark = _batch.Count;
        GameObject root;
        try
        {
            root = new ObjectCloner().Clone(this, original, null);
            if (parent != null) root.Transform.SetParent(parent, false);
            if (place) root.Transform.SetPositionAndRotation(position, rotation);
        }
        catch
        {
            DiscardBatch(mark);
            EndBatch();
            throw;
        }
        EndBatch();
        return root;
    }

    // ---- queries ----

    /// <summary>
    /// Appends every component of the type in scene order; those on inactive objects only when asked. Objects
    /// destroyed at the end of an earlier frame are never found.
    /// </summary>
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

    /// <summary>
    /// The first enabled camera of an active object in scene order, or null: what
    /// <c>FindObjectsOfType&lt;Camera&gt;()</c> would list first among the enabled ones.
    /// </summary>
    internal Rendering.Camera? FirstEnabledCamera()
    {
        Rendering.Camera? first = null;
        for (int i = _cameras.Count - 1; i >= 0; i--)
        {
            Rendering.Camera c = _cameras[i];
            if (c.IsDestroyed)
            {
                _cameras.RemoveAt(i);
                continue;
            }
            GameObject o = c.GameObject;
            if (!o.Live || o.IsDestroyed || !o.ActiveInHierarchy || !c.Enabled) continue;
            // Scene order: the object's place, then the component's place on it.
            if (first == null || o.SceneIndex < first.GameObject.SceneIndex
                || (o == first.GameObject && c.SceneIndex < first.SceneIndex)) first = c;
        }
        return first;
    }

    /// <summary>The first component of the type in scene order, or null.</summary>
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

    /// <summary>Appends every active object with the tag, in scene order.</summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        foreach (GameObject o in _objects)
            if (o.ActiveInHierarchy && o.Tag == tag) results.Add(o);
    }

    /// <summary>
    /// Finds a live object (active or not) by its path of names from a root ("UI/Joystick"; a leading "/" is
    /// allowed). Where names repeat, the first match in scene order wins. Null when there is none.
    /// </summary>
    public GameObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int from = path.StartsWith('/') ? 1 : 0;
        int slash = path.IndexOf('/', from);
        ReadOnlySpan<char> rootName = slash < 0 ? path.AsSpan(from) : path.AsSpan(from, slash - from);
        foreach (GameObject o in _objects)
        {
            if (o.Transform.Parent != null || o.IsDestroyed || !rootName.SequenceEqual(o.Name)) continue;
            if (slash < 0) return o;
            Transform? t = o.Transform.Find(path.AsSpan(slash + 1));
            if (t != null) return t.GameObject;
        }
        return null;
    }

    // ---- life cycle ----

    internal void RegisterComponent(Component c)
    {
        c.SceneIndex = _nextComponentIndex++;
        if (c.GameObject.IsTemplate) return;
        _newComponents.Add(c);
        if (c is Rendering.Camera camera) _cameras.Add(camera);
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

    /// <summary>
    /// Brings the hierarchy flags of <paramref name="root"/> and its descendants up to date, then runs the
    /// call-backs of the objects that changed, parents before children. All flags change first, so every
    /// OnEnable / OnDisable already sees the final state of the whole tree.
    /// </summary>
    internal void RefreshActivation(GameObject root)
    {
        bool now = root.ComputeActive();
        if (now == root.ActiveInHierarchy) return;
        int start = _objectWork.Count;
        MarkActivation(root, now);
        int end = _objectWork.Count;
        try
        {
            for (int i = start; i < end; i++)
            {
                GameObject o = _objectWork[i];
                // A call-back earlier in this pass may have flipped it back; that nested pass did its call-backs.
                if (o.ActiveInHierarchy != now) continue;
                if (now) ActivateComponents(o);
                else DeactivateComponents(o);
            }
        }
        finally { _objectWork.RemoveRange(start, end - start); }
    }

    private void MarkActivation(GameObject o, bool now)
    {
        o.ActiveInHierarchyFlag = now;
        if (o.Live) _objectWork.Add(o);
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject child = t.GetChild(i).GameObject;
            if (child.ComputeActive() != child.ActiveInHierarchy) MarkActivation(child, now);
        }
    }

    private void ActivateComponents(GameObject o)
    {
        int start = _componentWork.Count;
        _componentWork.AddRange(o.ComponentList);
        int end = _componentWork.Count;
        try
        {
            for (int i = start; i < end && o.ActiveInHierarchy; i++)
            {
                Component c = _componentWork[i];
                if (!c.IsDestroyed) AwakeAndEnable(c);
            }
        }
        finally { _componentWork.RemoveRange(start, end - start); }
    }

    private void DeactivateComponents(GameObject o)
    {
        int start = _componentWork.Count;
        _componentWork.AddRange(o.ComponentList);
        int end = _componentWork.Count;
        try
        {
            for (int i = start; i < end && !o.ActiveInHierarchy; i++)
            {
                Component c = _componentWork[i];
                DisableComponent(c);
                World.Routines.StopAll(c);
            }
        }
        finally { _componentWork.RemoveRange(start, end - start); }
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

    /// <summary>
    /// Step 2 of the frame: components registered since the last frame join the update lists, then Start runs
    /// for every enabled, active component that has not started, in the order they were enabled. Components
    /// enabled during this step start next frame.
    /// </summary>
    internal void RunStarts()
    {
        MergeNewComponents();
        int count = _pendingStart.Count;
        if (count == 0) return;
        for (int i = 0; i < count && !_unloaded; i++)
        {
            Component c = _pendingStart[i];
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Safe(c, static x => x.CallStart());
        }
        if (!_unloaded) _pendingStart.RemoveRange(0, count);
    }

    /// <summary>Step 4: Update of every started, enabled component on an active object, in scene order.</summary>
    internal void RunUpdates(IFrameProbe? probe = null)
    {
        IFrameProbe? each = probe is { EachComponent: true } ? probe : null;
        int count = _updaters.Count;
        for (int i = 0; i < count && !_unloaded; i++)
        {
            Component c = _updaters[i];
            if (!c.Started || !c.EnabledCallbackDone || c.IsDestroyed) continue;
            try { c.CallUpdate(); }
            catch (Exception e) { World.ReportException(c, e); }
            each?.ComponentEnded(FrameStep.Updates, c);
        }
    }

    /// <summary>Step 7: LateUpdate, like <see cref="RunUpdates"/>.</summary>
    internal void RunLateUpdates(IFrameProbe? probe = null)
    {
        IFrameProbe? each = probe is { EachComponent: true } ? probe : null;
        int count = _lateUpdaters.Count;
        for (int i = 0; i < count && !_unloaded; i++)
        {
            Component c = _lateUpdaters[i];
            if (!c.Started || !c.EnabledCallbackDone || c.IsDestroyed) continue;
            try { c.CallLateUpdate(); }
            catch (Exception e) { World.ReportException(c, e); }
            each?.ComponentEnded(FrameStep.LateUpdates, c);
        }
    }

    /// <summary>End of the frame: carry out the deferred destroys requested so far.</summary>
    internal void ProcessDestroys()
    {
        // Destroys requested by OnDisable / OnDestroy call-backs are carried out in the same pass.
        while (!_unloaded && (_destroyObjects.Count > 0 || _destroyComponents.Count > 0))
        {
            if (_destroyComponents.Count > 0)
            {
                int start = _componentWork.Count;
                _componentWork.AddRange(_destroyComponents);
                _destroyComponents.Clear();
                int end = _componentWork.Count;
                try
                {
                    for (int i = start; i < end; i++) DestroyComponentNow(_componentWork[i]);
                }
                finally { _componentWork.RemoveRange(start, end - start); }
            }
            if (_destroyObjects.Count > 0)
            {
                int start = _objectWork.Count;
                _objectWork.AddRange(_destroyObjects);
                _destroyObjects.Clear();
                int end = _objectWork.Count;
                try
                {
                    for (int i = start; i < end; i++) DestroyObjectNow(_objectWork[i]);
                }
                finally { _objectWork.RemoveRange(start, end - start); }
            }
        }
        if (_needsCompaction && !_unloaded) Compact();
    }

    private void Compact()
    {
        _needsCompaction = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _templates.RemoveAll(static o => o.IsDestroyed);
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        _newComponents.RemoveAll(static c => c.IsDestroyed);
        _pendingStart.RemoveAll(static c => c.IsDestroyed);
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
        if (o.IsDestroyed || o.Destroying) return;
        // Deactivate the whole tree first (OnDisable, routines stop), as a deactivation would; the object keeps
        // its own active flag.
        o.Destroying = true;
        o.RefreshActive();
        DestroyTree(o);
        if (o.Transform.Parent != null) o.Transform.SetParent(null, false);
    }

    /// <summary>OnDestroy of the object's components, then of its children's (scene order); all end destroyed.</summary>
    private void DestroyTree(GameObject o)
    {
        o.Destroying = true;
        int start = _componentWork.Count;
        _componentWork.AddRange(o.ComponentList);
        int end = _componentWork.Count;
        try
        {
            for (int i = start; i < end; i++) DestroyComponentNow(_componentWork[i]);
        }
        finally { _componentWork.RemoveRange(start, end - start); }
        Transform t = o.Transform;
        int childStart = _objectWork.Count;
        for (int i = 0; i < t.ChildCount; i++) _objectWork.Add(t.GetChild(i).GameObject);
        int childEnd = _objectWork.Count;
        try
        {
            for (int i = childStart; i < childEnd; i++)
            {
                GameObject child = _objectWork[i];
                // A call-back may have moved the child out of the tree; it lives on there.
                if (!child.IsDestroyed && child.Transform.IsChildOf(o.Transform)) DestroyTree(child);
            }
        }
        finally { _objectWork.RemoveRange(childStart, childEnd - childStart); }
        o.IsDestroyed = true;
        _needsCompaction = true;
    }

    /// <summary>
    /// Removes the objects of the open batch from <paramref name="mark"/> on, before anything of them woke
    /// (a clone or a load that failed half way). They end destroyed without call-backs.
    /// </summary>
    internal void DiscardBatch(int mark)
    {
        int count = _batch.Count - mark;
        if (count <= 0) return;
        for (int i = mark; i < _batch.Count; i++)
        {
            GameObject o = _batch[i];
            o.IsDestroyed = true;
            foreach (Component c in o.ComponentList) c.IsDestroyed = true;
        }
        for (int i = mark; i < _batch.Count; i++)
        {
            Transform? parent = _batch[i].Transform.Parent;
            if (parent != null && !parent.GameObject.IsDestroyed) _batch[i].Transform.SetParent(null, false);
        }
        _batch.RemoveRange(mark, count);
        _newComponents.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>Throws away a scene whose population failed: nothing in it ever woke.</summary>
    internal void Abandon()
    {
        DiscardBatch(0);
        _batchDepth = 0;
        _unloaded = true;
    }

    /// <summary>Destroys everything at once (scene unload): OnDisable and OnDestroy run, routines stop.</summary>
    internal void Unload()
    {
        foreach (GameObject o in _objects.ToArray())
            if (!o.IsDestroyed && o.Transform.Parent == null) DestroyObjectNow(o);
        // Objects made by those call-backs are dropped with the rest; they never run a frame.
        _unloaded = true;
        _destroyObjects.Clear();
        _destroyComponents.Clear();
        _objects.Clear();
        _updaters.Clear();
        _lateUpdaters.Clear();
        _newComponents.Clear();
        _pendingStart.Clear();
        _templates.Clear();
        _batch.Clear();
    }

    private void MergeNewComponents()
    {
        int n = _newComponents.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            Component c = _newComponents[i];
            if (c.IsDestroyed) continue;
            Type t = c.GetType();
            if (Overrides(t, "Update")) InsertInSceneOrder(_updaters, c);
            if (Overrides(t, "LateUpdate")) InsertInSceneOrder(_lateUpdaters, c);
        }
        _newComponents.Clear();
    }

    private static void InsertInSceneOrder(List<Component> list, Component c)
    {
        // Nearly always an append: new objects come last in scene order. A component added to an older object
        // moves back to its object's place.
        int i = list.Count;
        while (i > 0 && Precedes(c, list[i - 1])) i--;
        list.Insert(i, c);
    }

    private static bool Precedes(Component a, Component b)
    {
        int oa = a.GameObject.SceneIndex, ob = b.GameObject.SceneIndex;
        return oa != ob ? oa < ob : a.SceneIndex < b.SceneIndex;
    }

    private static void SortByExecutionOrder(List<Component> list, int start, int count)
    {
        if (count < 2) return;
        int first = OrderOf(list[start].GetType());
        bool mixed = false;
        for (int i = 1; i < count && !mixed; i++) mixed = OrderOf(list[start + i].GetType()) != first;
        if (!mixed) return;
        // Stable: the position breaks ties, so equal orders keep scene order.
        var keys = new long[count];
        var items = new Component[count];
        for (int i = 0; i < count; i++)
        {
            items[i] = list[start + i];
            keys[i] = ((long)OrderOf(items[i].GetType()) << 32) + i;
        }
        Array.Sort(keys, items);
        for (int i = 0; i < count; i++) list[start + i] = items[i];
    }

    private void CheckParent(Transform? parent, bool template)
    {
        if (parent == null) return;
        GameObject p = parent.GameObject;
        if (p.Scene != this) throw new ArgumentException($"'{p.Path}' belongs to another scene ({p.Scene.Name}).", nameof(parent));
        if (p.IsTemplate != template)
            throw new ArgumentException(template
                ? $"A template cannot be made under the live object '{p.Path}'."
                : $"A live object cannot be made under the template '{p.Path}'; clone the template instead.", nameof(parent));
    }

    private void Safe(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { World.ReportException(c, e); }
    }

    private static int OrderOf(Type t) => OrderCache.GetOrAdd(t, static type => type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0);

    private static bool Overrides(Type t, string method) => OverrideCache.GetOrAdd((t, method), static key =>
    {
        MethodInfo? m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    });

    public override string ToString() => Name;
}
