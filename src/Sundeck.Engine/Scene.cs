using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Sundeck.Engine.Scenes.Building;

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
public sealed partial class Scene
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
    // The components of each type, in scene order (templates' left out; destroyed ones until the next compaction):
    // a question for a sealed type reads the components of that type instead of every object's.
    private readonly Dictionary<Type, List<Component>> _byType = [];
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
        // A sealed type is read off the components of that type, not off the scene's thousands of objects.
        if (typeof(T).IsSealed)
        {
            if (!_byType.TryGetValue(typeof(T), out List<Component>? ofType)) return;
            foreach (Component c in ofType)
                if (Found(c, includeInactive)) results.Add(Unsafe.As<T>(c));
            return;
        }
        foreach (GameObject o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (Component c in o.ComponentList)
                if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    // What a look through the scene's objects would find: a component not destroyed on a live object (not destroyed,
    // active unless inactive ones are asked for).
    private static bool Found(Component c, bool includeInactive)
    {
        GameObject o = c.GameObject;
        return !c.IsDestroyed && o.Live && !o.IsDestroyed && (includeInactive || o.ActiveInHierarchy);
    }

    /// <summary>Files a component under its type, at its place in scene order (the object's place, then the component's).</summary>
    private void FileByType(Component c)
    {
        Type type = c.GetType();
        if (!_byType.TryGetValue(type, out List<Component>? ofType)) _byType[type] = ofType = [];
        InsertInSceneOrder(ofType, c);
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
        if (typeof(T).IsSealed)
        {
            if (!_byType.TryGetValue(typeof(T), out List<Component>? ofType)) return null;
            foreach (Component c in ofType)
                if (Found(c, includeInactive)) return Unsafe.As<T>(c);
            return null;
        }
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

    public override string ToString() => Name;
}
