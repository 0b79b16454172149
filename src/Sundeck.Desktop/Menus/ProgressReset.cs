using Sundeck.Desktop.Hosting;
using Sundeck.Engine;
using Sundeck.Engine.Scenes;

namespace Sundeck.Desktop.Menus;

/// <summary>
/// "Reset progress" from the settings: every stored key of the progress goes, the scene is loaded again and its
/// reset steps run, as a first start would. Only the settings store (settings.json) is cleared; the player's
/// preferences and the window's place live in other files and stay.
/// </summary>
public static class ProgressReset
{
    /// <summary>Runs between frames. False (with the reason logged) when the scene cannot be loaded again; the progress is gone either way.</summary>
    public static bool Run(World world)
    {
        Scene? scene = world.ActiveScene;
        world.Settings.DeleteAll();
        if (scene == null) return false;
        try
        {
            world.LoadScene(scene.Name);
        }
        catch (Exception e) when (e is SceneLoadException or InvalidOperationException)
        {
            world.Log.Error($"progress reset: the scene could not start again: {e.Message}");
            return false;
        }
        GameSession.InvokeReset(world);
        world.Log.Info("progress reset: the game starts afresh");
        return true;
    }
}
