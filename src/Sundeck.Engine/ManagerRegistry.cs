namespace Sundeck.Engine;

/// <summary>
/// The scene managers of one world: a manager adds itself at creation and takes itself out when destroyed, so the
/// registry holds exactly the live managers of the world's active scene. Other components reach a manager of their
/// own world here, never one of another world: two worlds play side by side in one process (parallel tests, a run
/// over many seeds) without seeing each other.
/// </summary>
/// <remarks>
/// A world runs on one thread at a time, so the registry takes no lock. A lookup walks a short list (a scene has a
/// dozen managers) and allocates nothing, so it may be called every frame.
/// </remarks>
public sealed class ManagerRegistry
{
    private readonly World _world;
    private readonly List<Component> _managers = [];

    internal ManagerRegistry(World world) => _world = world;

    /// <summary>How many managers are listed.</summary>
    public int Count => _managers.Count;

    /// <summary>
    /// Lists a manager of this world; called from its creation (Awake). A later manager of the same kind answers
    /// lookups before an earlier one. Adding one twice lists it once.
    /// </summary>
    public void Add(Component manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (manager.World != _world) throw new InvalidOperationException($"{manager} belongs to another world.");
        _managers.Remove(manager);
        _managers.Add(manager);
    }

    /// <summary>Takes a manager off the list; called from its destruction (OnDestroy). Unknown managers are ignored.</summary>
    public void Remove(Component manager) => _managers.Remove(manager);

    /// <summary>
    /// The last listed live manager that is (or implements) <typeparamref name="T"/>; null when there is none.
    /// Interfaces let a subsystem call up to a higher one without importing it.
    /// </summary>
    public T? Find<T>() where T : class
    {
        for (int i = _managers.Count - 1; i >= 0; i--)
        {
            Component m = _managers[i];
            if (m is T found && !m.IsDestroyed) return found;
        }
        return null;
    }

    /// <summary>Empties the list when the scene that owned the managers is discarded.</summary>
    internal void Clear() => _managers.Clear();
}
