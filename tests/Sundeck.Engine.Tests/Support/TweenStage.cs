using Sundeck.Engine.Hosting;
using Sundeck.Engine.Scenes.Building;

namespace Sundeck.Engine.Tests.Support;

/// <summary>A world with an empty scene, a fixed-step host and objects made on demand.</summary>
internal sealed class TweenStage
{
    public TweenStage()
    {
        World = new World();
        World.LoadScene(new SceneBuilder("tweens"));
        Host = new HeadlessHost(World);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => World.ActiveScene!;
    public Engine.Tweening.TweenEngine Tweens => World.Tweens;

    public GameObject Add(string name, Transform? parent = null) => Scene.CreateObject(name, parent);

    public void Step(int frames = 1) => Host.Step(frames);
}
