namespace Sundeck.Engine;

/// <summary>
/// Something that can fill a fresh <see cref="Scene"/>: a scene file or a scene built in code.
/// <see cref="Populate"/> runs inside a creation batch, so Awake and OnEnable of everything it makes run
/// together after it returns. A source must be able to populate any number of times (reloads).
/// </summary>
public interface ISceneSource
{
    string Name { get; }

    void Populate(Scene scene);
}
