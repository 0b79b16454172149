namespace Sundeck.Game;

/// <summary>
/// A scene manager other components reach through its static <see cref="Instance"/>: set at creation, cleared
/// when that same component is destroyed. Gameplay reads it through <see cref="For"/> (or <see cref="In"/> from
/// outside a scene), which never answers a destroyed manager or one of another world.
/// </summary>
/// <remarks>
/// Creation and destruction are sealed here so that no manager can forget to set or clear its instance; a manager
/// does its own creation work in <see cref="OnCreated"/> and its own clean-up in <see cref="OnDestroyed"/>.
/// </remarks>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    /// <summary>The last created manager of this type, until it is destroyed.</summary>
    public static T? Instance { get; private set; }

    /// <summary>
    /// The manager of the caller's world when it is alive; otherwise null. With several worlds in one process (tests,
    /// benchmarks) <see cref="Instance"/> is the last created anywhere, so the caller's own is looked up then.
    /// </summary>
    public static T? For(Component caller) => In(caller.World);

    /// <summary>The manager of <paramref name="world"/> when it is alive; otherwise null.</summary>
    public static T? In(World world)
    {
        T? last = Instance;
        return last != null && !last.IsDestroyed && last.World == world ? last : ScenePorts.Find<T>(world);
    }

    protected sealed override void Awake()
    {
        Instance = (T)this;
        ScenePorts.Add(this);
        OnCreated();
    }

    protected sealed override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        ScenePorts.Remove(this);
        OnDestroyed();
    }

    /// <summary>The manager's own creation work, right after <see cref="Instance"/> is set.</summary>
    protected virtual void OnCreated() { }

    /// <summary>The manager's own clean-up when destroyed.</summary>
    protected virtual void OnDestroyed() { }
}
