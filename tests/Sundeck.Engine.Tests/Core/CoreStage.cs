using Sundeck.Engine.Hosting;
using Sundeck.Engine.Tests.Support;

namespace Sundeck.Engine.Tests.Core;

/// <summary>A world with a fixed-step host and a scene built by a call-back.</summary>
internal sealed class CoreStage
{
    public CoreStage(Action<Scene> build, string name = "stage", int seed = 7)
    {
        World = new World(new WorldOptions { Seed = seed });
        Host = new HeadlessHost(World);
        Source = new CodeScene(name, build);
        World.LoadScene(Source);
    }

    public World World { get; }

    public HeadlessHost Host { get; }

    public CodeScene Source { get; }

    public Scene Scene => World.ActiveScene!;

    public GameObject Object(string path) => Scene.Find(path) ?? throw new InvalidOperationException($"No object {path}.");

    public T Get<T>(string path) where T : class => Object(path).GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on {path}.");

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>The journal so far (then forgotten).</summary>
    public List<string> Take(string? filter = null) => Journal.Take(World, filter);

    /// <summary>Adds a recorder on a new live object between frames (it wakes at once).</summary>
    public Recorder AddRecorder(string name, Transform? parent = null) => Scene.CreateObject(name, parent).AddComponent<Recorder>();
}
