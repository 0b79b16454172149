using Sundeck.Engine;

namespace Sundeck.TestSupport;

/// <summary>A scene built by code; the build runs again on every reload.</summary>
public sealed class CodeScene(string name, Action<Scene> build) : ISceneSource
{
    public string Name { get; } = name;

    public void Populate(Scene scene) => build(scene);
}
