namespace Sundeck.Game;

/// <summary>
/// How a subsystem calls up to a higher one without importing it: the higher manager implements a small interface
/// kept at the game's root (<see cref="IStageState"/>, <see cref="ITutorialGuide"/>, ...), and the caller finds that
/// manager among its own world's managers (<see cref="World.Managers"/>): the last created live one that implements
/// the interface, like <see cref="SceneSingleton{T}.For"/>.
/// </summary>
public static class ScenePorts
{
    /// <summary>The live manager of the caller's world that implements <typeparamref name="T"/>; otherwise null.</summary>
    public static T? Find<T>(Component caller) where T : class => caller.World.Managers.Find<T>();

    /// <summary>The live manager of <paramref name="world"/> that implements <typeparamref name="T"/>; otherwise null.</summary>
    public static T? Find<T>(World world) where T : class => world.Managers.Find<T>();
}
