using System.Text;

namespace Sundeck.Engine;

/// <summary>
/// A named, tagged node of a scene with a <see cref="Transform"/>, child objects and components.
/// Objects are made by a <see cref="Scene"/> (loading, <see cref="Scene.CreateObject"/>, cloning).
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal GameObject(Scene scene, string name, bool isTemplate)
    {
        Scene = scene;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    public Scene Scene { get; }

    public World World => Scene.World;

    /// <summary>Templates are held by the scene for cloning; they never run, draw or collide.</summary>
    public bool IsTemplate { get; }

    /// <summary>
    /// True once the deferred destroy has happened (at the end of the frame <see cref="Destroy"/> was called in),
    /// for the object and everything under it; such an object counts as no longer existing: it is inactive, has
    /// no components, and no query finds it.
    /// </summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyRequested;

    /// <summary>Set when the deferred destroy begins: from then on the object counts as inactive.</summary>
    internal bool Destroying;

    /// <summary>Set while the object is part of the running scene (after its creation batch ended).</summary>
    internal bool Live;

    internal int SceneIndex;

    /// <summary>The object's own active flag, as last set by <see cref="SetActive"/> (kept after a destroy).</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active; never true for templates or destroyed objects.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public string Path
    {
        get
        {
            if (Transform.Parent == null) return Name;
            var sb = new StringBuilder(Name);
            for (Transform? p = Transform.Parent; p != null; p = p.Parent) sb.Insert(0, p.Name + "/");
            return sb.ToString();
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Switches the object on or off. The hierarchy flags of the object and its descendants change first; then,
    /// parents before children, each object that went off gets OnDisable on its enabled components and its
    /// components' routines stop (for good), and each object that came on wakes its components not yet awoken
    /// (Awake) and calls OnEnable on the enabled ones. Setting the value it already has does nothing.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>
    /// Adds a component. On a live object that is active it wakes at once (Awake, then OnEnable if enabled); on
    /// an inactive one at the object's first activation; inside a creation batch when the batch ends. It first
    /// updates in the frame after its Start. Adding to a destroyed object throws.
    /// </summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (IsDestroyed || Destroying) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to '{Path}': the object was destroyed.");
        component.GameObject = this;
        _components.Add(component);
        Scene.RegisterComponent(component);
        if (Live && _activeInHierarchy) Scene.AwakeAndEnable(component);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        T? found = GetComponent<T>();
        component = found!;
        return found != null;
    }

    /// <summary>Appends this object's components of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First component of the type on this object or its descendants (depth first), skipping inactive ones unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Live) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            T? found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Appends the components of the type on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Live) return;
        GetComponents(results);
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>First component of the type on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && Live && !t.GameObject._activeInHierarchy) continue;
            T? found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Destroys this object and its children at the end of the frame (step 9): the tree is switched off first
    /// (OnDisable, routines stop), then OnDestroy runs for every component that woke, the object's own before its
    /// children's, and the object leaves its parent. Until then it goes on as before. Asking twice, or again from
    /// its own OnDestroy, is harmless.
    /// </summary>
    public void Destroy() => Scene.DestroyObject(this);

    internal void OnParentChanged(bool wasActive)
    {
        if (wasActive != ComputeActive()) RefreshActive();
    }

    internal bool ComputeActive()
    {
        if (!_activeSelf || IsTemplate || IsDestroyed || Destroying) return false;
        Transform? parent = Transform.Parent;
        return parent == null || parent.GameObject._activeInHierarchy;
    }

    /// <summary>Recomputes the hierarchy flag down the tree and runs the enable/disable call-backs of what changed.</summary>
    internal void RefreshActive() => Scene.RefreshActivation(this);

    internal bool ActiveInHierarchyFlag
    {
        get => _activeInHierarchy;
        set => _activeInHierarchy = value;
    }

    /// <summary>Sets the hierarchy flag without call-backs (used while building a batch of new objects).</summary>
    internal void RefreshActiveSilently()
    {
        _activeInHierarchy = ComputeActive();
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.RefreshActiveSilently();
    }

    internal void RefreshComponentEnabled(Component component)
    {
        // A component not awoken yet is mid-creation: its pending wake enables it if it is still enabled then.
        if (!Live || !_activeInHierarchy || component.IsDestroyed || !component.Awoken) return;
        if (component.Enabled) Scene.EnableComponent(component);
        else Scene.DisableComponent(component);
    }

    internal List<Component> ComponentList => _components;

    public override string ToString() => Path;
}
