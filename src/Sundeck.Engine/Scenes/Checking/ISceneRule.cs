namespace Sundeck.Engine.Scenes.Checking;

/// <summary>
/// A gameplay check of a scene file, run after the file parsed and bound cleanly and before anything is created
/// in the world. A rule sees every component instance built from the file (fields and references set, no Awake
/// run) and reports faults through <see cref="SceneCheckContext.Error(Component, string)"/>. Public classes with a
/// parameterless constructor that implement it are found in the loader's assemblies; others can be added to
/// <see cref="SceneLoader.Rules"/>.
/// </summary>
public interface ISceneRule
{
    void Check(SceneCheckContext context);
}
