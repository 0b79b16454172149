namespace Sundeck.Engine.Tests.Physics;

/// <summary>A scene built by a call-back, for small fixtures.</summary>
internal sealed class CodeScene(string name, Action<Scene> build) : ISceneSource
{
    public string Name { get; } = name;

    public void Populate(Scene scene) => build(scene);
}
