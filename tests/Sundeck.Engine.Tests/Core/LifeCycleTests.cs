/*
 * Runs two whole scenarios against a plain World and HeadlessHost: the callbacks of a frame in
 * order, and cloning a template followed by destroying the clone. The nested components write to
 * one static list, so each test clears it before building its world.
 */
using System.Collections;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Routines;
using Sundeck.Engine.Tests.Support;

namespace Sundeck.Engine.Tests.Core;

public sealed class LifeCycleTests
{
    /// <summary>
    /// Inside this class the name refers to this nested type, not to the Recorder the other tests
    /// use.
    /// </summary>
    private sealed class Recorder : Component
    {
        public static readonly List<string> Log = [];
        public string label = "";
        public Recorder? other;

        protected override void Awake() => Log.Add($"{label}.Awake");
        protected override void OnEnable() => Log.Add($"{label}.OnEnable");
        protected override void Start() => Log.Add($"{label}.Start");
        protected override void Update() => Log.Add($"{label}.Update");
        protected override void LateUpdate() => Log.Add($"{label}.LateUpdate");
        protected override void OnDisable() => Log.Add($"{label}.OnDisable");
        protected override void OnDestroy() => Log.Add($"{label}.OnDestroy");

        /// <summary>
        /// The part before the first yield runs inside StartRoutine itself. The next part runs
        /// after Update in the following step, and the last after LateUpdate.
        /// </summary>
        public IEnumerator Waits()
        {
            Log.Add($"{label}.routine0");
            yield return null;
            Log.Add($"{label}.routine1");
            yield return WaitForEndOfFrame.Instance;
            Log.Add($"{label}.routineEnd");
        }
    }

    /// <summary>
    /// Shows that execution order beats creation order: B is created after A, but Early.Awake comes
    /// first.
    /// </summary>
    [ExecutionOrder(-10)]
    private sealed class Early : Component
    {
        protected override void Awake() => Recorder.Log.Add("Early.Awake");
    }

    [Fact]
    public void Frame_runs_creation_start_update_routines_late_update_end_of_frame_in_order()
    {
        Recorder.Log.Clear();
        var world = new World();
        world.LoadScene(new CodeScene("s", scene =>
        {
            GameObject a = scene.CreateObject("A");
            // The label can be set after AddComponent because components wake once the scene has
            // been built, not while it is being built.
            a.AddComponent<Recorder>().label = "A";
            scene.CreateObject("B").AddComponent<Early>();
        }));
        Assert.Equal(["Early.Awake", "A.Awake", "A.OnEnable"], Recorder.Log);
        Recorder.Log.Clear();

        var host = new HeadlessHost(world);
        Recorder rec = world.ActiveScene!.FindObjectOfType<Recorder>()!;
        host.Step();
        rec.StartRoutine(rec.Waits());
        host.Step();
        Assert.Equal(["A.Start", "A.Update", "A.LateUpdate", "A.routine0", "A.Update", "A.routine1", "A.LateUpdate", "A.routineEnd"], Recorder.Log);
    }

    [Fact]
    public void Clone_redirects_inner_references_and_destroy_is_deferred()
    {
        Recorder.Log.Clear();
        var world = new World();
        world.LoadScene(new CodeScene("s", scene =>
        {
            GameObject t = scene.CreateTemplate("T");
            var root = t.AddComponent<Recorder>();
            root.label = "T";
            GameObject child = scene.CreateTemplate("C", t.Transform);
            var inner = child.AddComponent<Recorder>();
            inner.label = "C";
            // Points into the template's own tree, so the clone's copy has to point at the clone's
            // child instead.
            root.other = inner;
        }));
        Scene s = world.ActiveScene!;
        GameObject clone = s.Instantiate(s.FindTemplate("T")!, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        var r = clone.GetComponent<Recorder>()!;
        Assert.NotNull(r.other);
        Assert.Same(clone.Transform.GetChild(0).GameObject, r.other!.GameObject);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), clone.Transform.Position);
        // The list holds one set of entries, since the template itself does not wake.
        Assert.Equal(["T.Awake", "T.OnEnable", "C.Awake", "C.OnEnable"], Recorder.Log);

        clone.Destroy();
        Assert.False(clone.IsDestroyed);
        new HeadlessHost(world).Step();
        Assert.True(clone.IsDestroyed);
        Assert.True(r.other.IsDestroyed);
        Assert.Null(s.FindObjectOfType<Recorder>());
    }
}
