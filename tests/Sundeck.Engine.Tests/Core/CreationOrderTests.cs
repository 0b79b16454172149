
/*
 * Checks the order in which components wake when a scene loads, a template is cloned, an object is
 * activated or a component is added. Build turns a short text plan into objects, either live or
 * inside a template, so the same plans serve both loading and cloning. The recorders write each
 * call-back to the world's journal, and the tests compare it with the expected sequence.
 */
namespace Sundeck.Engine.Tests.Core;

public sealed class CreationOrderTests
{
    /// <summary>
    /// Object plan: "Name:Kind" where Kind is R (order 0), E (order −10) or L (order 20); a "/" nests the
    /// object under the one before it. Creation runs Awake then OnEnable per component, lower orders first,
    /// scene order among equal ones.
    /// </summary>
    public static TheoryData<string[], string[]> Plans => new()
    {
        { ["A:R", "B:R", "C:R"], ["A", "B", "C"] },
        { ["A:R", "B:E", "C:R"], ["B", "A", "C"] },
        { ["A:L", "B:R", "C:E", "D:E", "E:R", "F:L"], ["C", "D", "B", "E", "A", "F"] },
        { ["A:R", "/A1:E", "/A2:R", "B:E"], ["A1", "B", "A", "A2"] },
        { ["A:E", "B:E", "C:E"], ["A", "B", "C"] },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void Loading_wakes_components_in_execution_then_scene_order(string[] plan, string[] expected)
    {
        // In the third plan the kind E components C and D go first at −10, then B and E at 0, and
        // A and F last at 20, each pair in scene order.
        var stage = new CoreStage(scene => Build(scene, plan));
        List<string> log = stage.Take();
        var wanted = new List<string>();
        // Awake and OnEnable come in pairs: one component is finished before the next one wakes,
        // instead of a round of Awake followed by a round of OnEnable.
        foreach (string name in expected) wanted.AddRange([$"{name}.Awake", $"{name}.OnEnable"]);
        Assert.Equal(wanted, log);
    }

    [Theory]
    [MemberData(nameof(Plans))]
    public void Cloning_wakes_the_copy_in_the_same_order_as_loading(string[] plan, string[] expected)
    {
        var stage = new CoreStage(scene =>
        {
            GameObject root = scene.CreateTemplate("Root");
            Build(scene, plan, root.Transform);
        });
        // Nothing inside a template wakes, so everything journalled from here on belongs to the
        // clone.
        Assert.Empty(stage.Take());
        stage.Scene.Instantiate(stage.Scene.FindTemplate("Root")!);
        var wanted = new List<string>();
        foreach (string name in expected) wanted.AddRange([$"{name}.Awake", $"{name}.OnEnable"]);
        Assert.Equal(wanted, stage.Take());
    }

    /// <summary>
    /// Creates one object for each entry of the plan. "/A1:E" is split into A1 and E and placed
    /// under the latest entry without a slash. With a root, the objects must be templates too,
    /// since a live object under a template is refused.
    /// </summary>
    private static void Build(Scene scene, string[] plan, Transform? root = null)
    {
        Transform? last = null;
        foreach (string entry in plan)
        {
            bool nested = entry.StartsWith('/');
            string[] parts = entry.TrimStart('/').Split(':');
            Transform? parent = nested ? last : root;
            GameObject o = root != null ? scene.CreateTemplate(parts[0], parent) : scene.CreateObject(parts[0], parent);
            Recorder r = parts[1] switch
            {
                "E" => o.AddComponent<EarlyRecorder>(),
                "L" => o.AddComponent<LateRecorder>(),
                _ => o.AddComponent<Recorder>(),
            };
            r.quietFrames = true;
            // Only entries without a slash become the parent, so in "A:R", "/A1:E", "/A2:R" both
            // A1 and A2 are children of A.
            if (!nested) last = o.Transform;
        }
    }

    [Fact]
    public void Awake_sees_every_reference_of_the_batch_set_and_every_object_findable()
    {
        string? seen = null;
        var stage = new CoreStage(scene =>
        {
            Recorder a = scene.CreateObject("A").AddComponent<Recorder>();
            Recorder b = scene.CreateObject("B").AddComponent<Recorder>();
            a.other = b;
            // Runs during A's Awake, before B has woken, and still expects the reference, both
            // recorders and B by name.
            a.onAwake = r => seen = $"{r.other?.Label} {r.Scene.FindObjectsOfType<Recorder>().Count} {r.Scene.Find("B")?.Name}";
        });
        Assert.Equal("B 2 B", seen);
        Assert.Empty(stage.World.Exceptions);
    }

    [Fact]
    public void Objects_created_inactive_wake_at_their_first_activation_only()
    {
        var stage = new CoreStage(scene =>
        {
            GameObject parent = scene.CreateObject("Parent");
            parent.SetActive(false);
            scene.CreateObject("Child", parent.Transform).AddComponent<Recorder>();
            // Added after the child's recorder, yet the parent is expected to wake first: the
            // place in the scene counts, not the order of adding.
            parent.AddComponent<Recorder>();
            GameObject off = scene.CreateObject("Disabled", parent.Transform);
            off.AddComponent<Recorder>().Enabled = false;
        });
        Assert.Empty(stage.Take());
        stage.Step(2);
        Assert.Empty(stage.Take());

        stage.Object("Parent").SetActive(true);
        // A disabled component still wakes with its object; it is enabled later, and wakes no second time.
        Assert.Equal(["Parent.Awake", "Parent.OnEnable", "Child.Awake", "Child.OnEnable", "Disabled.Awake"], stage.Take());
        // A second round of off and on shows that waking happens once: the list below has no Awake
        // in it.
        stage.Object("Parent").SetActive(false);
        stage.Object("Parent").SetActive(true);
        stage.Get<Recorder>("Parent/Disabled").Enabled = true;
        Assert.Equal(["Parent.OnDisable", "Child.OnDisable", "Parent.OnEnable", "Child.OnEnable", "Disabled.OnEnable"], stage.Take());
    }

    [Fact]
    public void A_component_added_at_run_time_wakes_at_once_on_an_active_object_and_at_activation_on_an_inactive_one()
    {
        var stage = new CoreStage(scene =>
        {
            scene.CreateObject("Active");
            scene.CreateObject("Inactive").SetActive(false);
        });
        stage.Step();
        stage.Object("Active").AddComponent<Recorder>();
        Assert.Equal(["Active.Awake", "Active.OnEnable"], stage.Take());
        stage.Object("Inactive").AddComponent<Recorder>();
        // An inactive object keeps the new component asleep until the object is activated.
        Assert.Empty(stage.Take());
        stage.Object("Inactive").SetActive(true);
        Assert.Equal(["Inactive.Awake", "Inactive.OnEnable"], stage.Take());
    }

    [Fact]
    public void A_component_enabled_by_an_earlier_awake_of_the_same_batch_wakes_before_it_is_enabled()
    {
        var stage = new CoreStage(scene =>
        {
            Recorder a = scene.CreateObject("A").AddComponent<Recorder>();
            Recorder b = scene.CreateObject("B").AddComponent<Recorder>();
            b.Enabled = false;
            a.other = b;
            // Enables B while B is still waiting for its own turn. B must not get OnEnable at
            // once, because its Awake has not run; both follow after A is done.
            a.onAwake = r => r.other!.Enabled = true;
        });
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable"], stage.Take());
    }

    [Fact]
    public void A_clone_made_inside_awake_wakes_completely_before_that_awake_returns()
    {
        var stage = new CoreStage(scene =>
        {
            GameObject t = scene.CreateTemplate("Spawn");
            t.AddComponent<Recorder>();
            Recorder maker = scene.CreateObject("Maker").AddComponent<Recorder>();
            // The note "made" marks the return of Instantiate, so the clone's two entries must
            // come before it, and Maker's OnEnable after it.
            maker.onAwake = r => { r.Scene.Instantiate(r.Scene.FindTemplate("Spawn")!); Journal.Write(r.World, "made"); };
            scene.CreateObject("After").AddComponent<Recorder>();
        });
        Assert.Equal(["Maker.Awake", "Spawn.Awake", "Spawn.OnEnable", "made", "Maker.OnEnable", "After.Awake", "After.OnEnable"], stage.Take());
        // The clone woke before After but was created later, so it is last in scene order. The
        // template's own recorder is not found.
        Assert.Equal(["Maker", "After", "Spawn"], stage.Scene.FindObjectsOfType<Recorder>().ConvertAll(r => r.Label));
    }

    [Fact]
    public void Creating_under_a_parent_of_the_wrong_kind_is_refused_clearly()
    {
        // One template and one live object, which the count at the end relies on.
        var stage = new CoreStage(scene => { scene.CreateTemplate("T"); scene.CreateObject("Live"); });
        var other = new CoreStage(scene => scene.CreateObject("Elsewhere"));
        Transform template = stage.Scene.FindTemplate("T")!.Transform, live = stage.Object("Live").Transform;
        Assert.Contains("template", Assert.Throws<ArgumentException>(() => stage.Scene.CreateObject("X", template)).Message);
        Assert.Contains("live object", Assert.Throws<ArgumentException>(() => stage.Scene.CreateTemplate("X", live)).Message);
        Assert.Contains("another scene", Assert.Throws<ArgumentException>(() => stage.Scene.CreateObject("X", other.Object("Elsewhere").Transform)).Message);
        // Still the two objects from the start: the refused calls left nothing behind in either
        // list.
        Assert.Equal(2, stage.Scene.Objects.Count + stage.Scene.Templates.Count);
    }
}
