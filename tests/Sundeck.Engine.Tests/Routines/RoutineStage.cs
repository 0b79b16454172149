using Sundeck.Engine.Hosting;
using Sundeck.Engine.Scenes.Building;

namespace Sundeck.Engine.Tests.Routines;

/// <summary>
/// A world with an empty scene and a log that frames, components and routines write to. Frames are ticked at
/// the fixed step with a draw call-back, so step 8 shows in the log as "D{frame}".
/// </summary>
internal sealed class RoutineStage
{
    public RoutineStage()
    {
        World = new World();
        World.LoadScene(new SceneBuilder("routines"));
    }

    public World World { get; }
    public List<string> Log { get; } = [];
    public Scene Scene => World.ActiveScene!;
    public long Frame => World.Time.FrameCount;

    public Probe AddProbe(string name = "Probe", Transform? parent = null)
    {
        GameObject go = Scene.CreateObject(name, parent);
        Probe p = go.AddComponent<Probe>();
        p.Stage = this;
        return p;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Tick(HeadlessHost.FixedStep, () => Log.Add($"D{Frame}"));
            World.Input.EndFrame();
        }
    }
}
