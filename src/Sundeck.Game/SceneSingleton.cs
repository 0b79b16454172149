namespace Sundeck.Game;

/// <summary>
/// A scene manager other components reach through its static <see cref="Instance"/>: set at creation, cleared
/// when that same component is destroyed. Gameplay reads it through <see cref="For"/> (or <see cref="In"/> from outside a scene), which treats an instance
/// of another world or a destroyed one as absent.
/// </summary>
/// <remarks>
/// Creation and destruction are sealed here so that no manager can forget to set or clear its instance; a manager
/// does its own creation work in <see cref="OnCreated"/> and its own clean-up in <see cref="OnDestroyed"/>.
/// </remarks>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    /// <summary>The last created manager of this type, until it is destroyed.</summary>
    public static T? Instance { get; private set; }

    /// <summary>The manager when it is alive and belongs to the caller's world; otherwise null.</summary>
    public static T? For(Component caller) => LiveInstance.Of(Instance, caller);

    /// <summary>The manager when it is alive and belongs to <paramref name="world"/>; otherwise null.</summary>
    public static T? In(World world) => LiveInstance.In(Instance, world);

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
