namespace Sundeck.Engine;

/// <summary>
/// Something that can fill a fresh <see cref="Scene"/>: a scene file or a scene built in code.
/// <see cref="Populate"/> runs inside a creation batch, so Awake and OnEnable of everything it makes run
/// together after it returns. It runs while the previous scene is still the active one (that scene is unloaded
/// only once populating succeeded), so it builds into the scene it is given and nowhere else; if it throws,
/// nothing it made ever runs. A source must be able to populate any number of times (reloads).
/// </summary>
public interface ISceneSource
{
    string Name { get; }

    void Populate(Scene scene);
}
