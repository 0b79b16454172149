using Sundeck.Engine;
using Sundeck.Engine.Scenes;

namespace Sundeck.Desktop.Menus;

/// <summary>
/// Starting afresh, one path for "Reset progress" in the settings and for <c>--reset</c>: every stored key of the
/// progress goes, the scene loads (again), and every <see cref="IEnvironmentReset"/> of it runs, as at a first
/// start. Only the settings store (settings.json) is cleared; the player's preferences and the window's place live
/// in other files and stay.
/// </summary>
public static class ProgressReset
{
    /// <summary>
    /// Deletes the stored progress before <paramref name="scene"/> is created (so nothing of it is read at creation),
    /// loads it and runs its resets. A scene that cannot load throws, and the progress is gone either way.
    /// </summary>
    public static void Start(World world, string scene)
    {
        world.Settings.DeleteAll();
        world.LoadScene(scene);
        ResetComponents(world);
    }

    /// <summary>The menu's reset, between frames. False (with the reason logged) when the scene cannot be loaded again.</summary>
    public static bool Run(World world)
    {
        Scene? scene = world.ActiveScene;
        if (scene == null)
        {
            world.Settings.DeleteAll();
            return false;
        }
        try
        {
            Start(world, scene.Name);
        }
        catch (Exception e) when (e is SceneLoadException or InvalidOperationException)
        {
            world.Log.Error($"progress reset: the scene could not start again: {e.Message}");
            return false;
        }
        world.Log.Info("progress reset: the game starts afresh");
        return true;
    }

    /// <summary>Runs every <see cref="IEnvironmentReset"/> of the loaded scene, in scene order; one that fails is logged and the rest run.</summary>
    /// <returns>How many ran without failing.</returns>
    public static int ResetComponents(World world)
    {
        Scene? scene = world.ActiveScene;
        if (scene == null) return 0;
        int calls = 0;
        foreach (Component c in scene.FindObjectsOfType<Component>(includeInactive: true))
        {
            if (c is not IEnvironmentReset reset) continue;
            try
            {
                reset.ResetEnvironment();
                calls++;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                world.Log.Error($"{c}: resetting failed: {e.Message}");
            }
        }
        return calls;
    }
}
