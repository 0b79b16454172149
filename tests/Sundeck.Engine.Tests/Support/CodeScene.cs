namespace Sundeck.Engine.Tests.Support;

/// <summary>A scene built by a call-back, for small fixtures; it builds afresh on every load.</summary>
internal sealed class CodeScene(string name, Action<Scene> build) : ISceneSource
{
    public string Name { get; } = name;

    public int Populations { get; private set; }

    public void Populate(Scene scene)
    {
        Populations++;
        build(scene);
    }
}
