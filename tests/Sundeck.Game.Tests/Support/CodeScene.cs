using Sundeck.Engine;

namespace Sundeck.Game.Tests.Support;

/// <summary>A scene built by code; the build runs again on every reload.</summary>
internal sealed class CodeScene(string name, Action<Scene> build) : ISceneSource
{
    public string Name { get; } = name;

    public void Populate(Scene scene) => build(scene);
}
