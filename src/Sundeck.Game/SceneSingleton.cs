namespace Sundeck.Game;

/// <summary>
/// A scene manager other components reach through their world: listed in <see cref="World.Managers"/> at creation,
/// taken out when destroyed. Gameplay reads it through <see cref="For"/> (or <see cref="In"/> from outside a
/// scene), which never answers a destroyed manager or one of another world.
/// </summary>
/// <remarks>
/// Creation and destruction are sealed here so that no manager can forget to list or unlist itself; a manager
/// does its own creation work in <see cref="OnCreated"/> and its own clean-up in <see cref="OnDestroyed"/>.
/// </remarks>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    /// <summary>
    /// The manager of this thread's current world (<see cref="World.Current"/>): for tests, benchmarks and tools
    /// that drive one world at a time. Components use <see cref="For"/>.
    /// </summary>
    public static T? Instance => World.Current is { } world ? In(world) : null;

    /// <summary>The manager of the caller's world when it is alive; otherwise null.</summary>
    public static T? For(Component caller) => In(caller.World);

    /// <summary>The last created live manager of <paramref name="world"/>; otherwise null.</summary>
    public static T? In(World world) => world.Managers.Find<T>();

    protected sealed override void Awake()
    {
        World.Managers.Add(this);
        OnCreated();
    }

    protected sealed override void OnDestroy()
    {
        World.Managers.Remove(this);
        OnDestroyed();
    }

    /// <summary>The manager's own creation work, right after it is listed in its world.</summary>
    protected virtual void OnCreated() { }

    /// <summary>The manager's own clean-up when destroyed.</summary>
    protected virtual void OnDestroyed() { }
}
