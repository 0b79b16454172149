namespace Sundeck.Game;

/// <summary>
/// How a subsystem calls up to a higher one without importing it: the higher manager implements a small interface
/// kept at the game's root (<see cref="IStageState"/>, <see cref="ITutorialGuide"/>, ...), and the caller finds that
/// manager here. Every created <see cref="SceneSingleton{T}"/> is listed until it is destroyed; a lookup answers the
/// last created one of the caller's world that implements the interface, like <see cref="SceneSingleton{T}.For"/>.
/// </summary>
public static class ScenePorts
{
    // Worlds of different tests may live on different threads; each world itself runs on one.
    private static readonly Lock Gate = new();
    private static readonly List<Component> Managers = [];

    /// <summary>The live manager of the caller's world that implements <typeparamref name="T"/>; otherwise null.</summary>
    public static T? Find<T>(Component caller) where T : class => Find<T>(caller.World);

    /// <summary>The live manager of <paramref name="world"/> that implements <typeparamref name="T"/>; otherwise null.</summary>
    public static T? Find<T>(World world) where T : class
    {
        lock (Gate)
        {
            for (int i = Managers.Count - 1; i >= 0; i--)
            {
                Component m = Managers[i];
                if (m is T port && !m.IsDestroyed && m.World == world) return port;
            }
        }
        return null;
    }

    internal static void Add(Component manager)
    {
        lock (Gate) Managers.Add(manager);
    }

    internal static void Remove(Component manager)
    {
        lock (Gate) Managers.Remove(manager);
    }
}
