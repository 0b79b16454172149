namespace Sundeck.Game;

/// <summary>
/// A manager's static Instance counts only while it belongs to the caller's running world: after a scene unload,
/// or with several worlds in one process (tests, benchmarks), an old instance is treated as absent.
/// </summary>
internal static class LiveInstance
{
    /// <summary>The instance when it is alive and in the caller's world; otherwise null.</summary>
    public static T? Of<T>(T? instance, Component caller) where T : Component => In(instance, caller.World);

    /// <summary>The instance when it is alive and in <paramref name="world"/>; otherwise null.</summary>
    public static T? In<T>(T? instance, World world) where T : Component =>
        instance != null && !instance.IsDestroyed && instance.World == world ? instance : null;
}
