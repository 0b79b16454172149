using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Animation;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Rendering;

namespace Sundeck.Game.Tests.Flow;

/// <summary>A scene built by code; the build runs again on every reload.</summary>
internal sealed class CodeScene(string name, Action<Scene> build) : ISceneSource
{
    public string Name { get; } = name;

    public void Populate(Scene scene) => build(scene);
}
