/*
 * Checks how switching objects and components on and off spreads through a tree: which call-backs
 * run and in what order, who gets updates, and what happens to running routines. Most tests build
 * a small scene in a CoreStage, change its state, and compare the journal written by the Recorder
 * components with an exact list. Take empties that journal, so a test has to take the entries from
 * loading before it looks at those of its own change.
 */
using System.Collections;

namespace Sundeck.Engine.Tests.Core;

public sealed class ActivationTests
{
    private static CoreStage Tree() => new(scene =>
    {
        // Root ─ Mid ─ Leaf, Mid ─ Off (inactive itself), Root ─ Quiet (a disabled component)
        GameObject root = scene.CreateObject("Root");
        // Quiet recorders leave their per-frame entries out of the journal but go on counting in
        // Updates, so the call-back lists stay short while frames can still be checked.
        root.AddComponent<Recorder>().quietFrames = true;
        GameObject mid = scene.CreateObject("Mid", root.Transform);
        mid.AddComponent<Recorder>().quietFrames = true;
        scene.CreateObject("Leaf", mid.Transform).AddComponent<Recorder>().quietFrames = true;
        GameObject off = scene.CreateObject("Off", mid.Transform);
        off.AddComponent<Recorder>().quietFrames = true;
        off.SetActive(false);
        Recorder quiet = scene.CreateObject("Quiet", root.Transform).AddComponent<Recorder>();
        quiet.quietFrames = true;
        quiet.Enabled = false;
    });

    [Fact]
    public void Deactivating_disables_the_enabled_components_of_the_object_and_its_active_descendants()
    {
        CoreStage stage = Tree();
        stage.Step();
        // Throws away the entries of loading and of the first frame, so the next Take holds only
        // what the deactivation causes.
        stage.Take();

        stage.Object("Root").SetActive(false);
        // Off is inactive itself and the component on Quiet is disabled, so neither was enabled
        // before and neither gets an OnDisable. The order is parent before child.
        Assert.Equal(["Root.OnDisable", "Mid.OnDisable", "Leaf.OnDisable"], stage.Take());
        stage.Step(2);
        // The single update dates from the step before the deactivation; the two frames since then
        // added none.
        Assert.Equal(1, stage.Get<Recorder>("Root/Mid/Leaf").Updates);

        stage.Object("Root").SetActive(true);
        Assert.Equal(["Root.OnEnable", "Mid.OnEnable", "Leaf.OnEnable"], stage.Take());
        stage.Step();
        Assert.Equal(2, stage.Get<Recorder>("Root/Mid/Leaf").Updates);
        Assert.Equal(0, stage.Get<Recorder>("Root/Mid/Off").Updates);
        Assert.Equal(0, stage.Get<Recorder>("Root/Quiet").Updates);
    }

    /// <summary>Which of Root, Mid, Leaf are active themselves → which are active in the hierarchy.</summary>
    [Theory]
    [InlineData(true, true, true, "Root Mid Leaf")]
    [InlineData(false, true, true, "")]
    [InlineData(true, false, true, "Root")]
    [InlineData(true, true, false, "Root Mid")]
    [InlineData(false, false, false, "")]
    public void Active_in_hierarchy_follows_the_parents(bool root, bool mid, bool leaf, string expected)
    {
        CoreStage stage = Tree();
        // Goes from the leaf upwards, so a parent is switched after its children have their own
        // flags. With (true, false, true) Leaf keeps ActiveSelf true, yet Mid takes it out of the
        // hierarchy and only Root is listed.
        stage.Object("Root/Mid/Leaf").SetActive(leaf);
        stage.Object("Root/Mid").SetActive(mid);
        stage.Object("Root").SetActive(root);
        var active = new List<string>();
        foreach (string path in new[] { "Root", "Root/Mid", "Root/Mid/Leaf" })
        {
            GameObject o = stage.Object(path);
            if (o.ActiveInHierarchy) active.Add(o.Name);
            // These three recorders are enabled themselves, so the component's combined state has
            // to equal the hierarchy state of its object.
            Assert.Equal(o.ActiveInHierarchy, o.GetComponent<Recorder>()!.IsActiveAndEnabled);
        }
        Assert.Equal(expected, string.Join(' ', active));
        Assert.Equal([root, mid, leaf], new[] { stage.Object("Root").ActiveSelf, stage.Object("Root/Mid").ActiveSelf, stage.Object("Root/Mid/Leaf").ActiveSelf });
    }

    [Fact]
    public void Deactivating_stops_the_routines_of_the_tree_for_good()
    {
        CoreStage stage = Tree();
        int ticks = 0;
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        stage.Get<Recorder>("Root/Mid/Leaf").StartRoutine(Count());
        stage.Step(2);
        // One tick comes from starting the routine, which runs to its first yield, and one from
        // each of the two frames.
        Assert.Equal(3, ticks);
        stage.Object("Root").SetActive(false);
        stage.Step(2);
        stage.Object("Root").SetActive(true);
        stage.Step(2);
        // Switching the tree on again does not resume the routine: the count stays at 3, and the
        // world no longer holds it.
        Assert.Equal(3, ticks);
        Assert.Equal(0, stage.World.Routines.Count);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Reparenting_under_an_inactive_parent_deactivates_and_back_under_an_active_one_activates(bool keepWorld, bool viaChild)
    {
        var stage = new CoreStage(scene =>
        {
            scene.CreateObject("Shelf").SetActive(false);
            GameObject item = scene.CreateObject("Item");
            item.AddComponent<Recorder>().quietFrames = true;
            scene.CreateObject("Part", item.Transform).AddComponent<Recorder>().quietFrames = true;
        });
        stage.Take();
        Transform moved = viaChild ? stage.Object("Item/Part").Transform : stage.Object("Item").Transform;
        // Only the hierarchy state may change here: the moved object's own flag stays true. When
        // Part is moved alone, Item stays active and must not appear in the journal.
        moved.SetParent(stage.Object("Shelf").Transform, keepWorld);
        Assert.False(moved.GameObject.ActiveInHierarchy);
        Assert.True(moved.GameObject.ActiveSelf);
        List<string> expectedOff = viaChild ? ["Part.OnDisable"] : ["Item.OnDisable", "Part.OnDisable"];
        Assert.Equal(expectedOff, stage.Take());

        // A null parent makes the object a root. Part therefore does not return to Item, but
        // becomes active because no inactive parent is left above it.
        moved.SetParent(null, keepWorld);
        Assert.True(moved.GameObject.ActiveInHierarchy);
        List<string> expectedOn = viaChild ? ["Part.OnEnable"] : ["Item.OnEnable", "Part.OnEnable"];
        Assert.Equal(expectedOn, stage.Take());
    }

    [Fact]
    public void Disabling_a_component_calls_OnDisable_and_it_gets_no_updates_until_enabled()
    {
        CoreStage stage = Tree();
        Recorder leaf = stage.Get<Recorder>("Root/Mid/Leaf");
        stage.Step();
        leaf.Enabled = false;
        // Setting the same value again must do nothing; a second OnDisable would show up in the
        // journal compared at the end.
        leaf.Enabled = false;
        stage.Step(3);
        Assert.Equal(1, leaf.Updates);
        Assert.False(leaf.IsActiveAndEnabled);
        leaf.Enabled = true;
        stage.Step();
        Assert.Equal(2, leaf.Updates);
        // Nothing was taken earlier, so the first OnEnable is the one from loading. The filter
        // leaves out entries such as Leaf.Awake.
        Assert.Equal(["Leaf.OnEnable", "Leaf.OnDisable", "Leaf.OnEnable"], stage.Take("Leaf.On"));
    }

    [Fact]
    public void Call_backs_see_the_final_state_of_the_whole_tree()
    {
        string? seen = null;
        var stage = new CoreStage(scene =>
        {
            GameObject panel = scene.CreateObject("Panel");
            panel.SetActive(false);
            Recorder r = panel.AddComponent<Recorder>();
            scene.CreateObject("Button", panel.Transform).AddComponent<Recorder>();
            // Records what the parent sees inside its own OnEnable: it finds itself, its child
            // already counts as active, and both recorders can be found, although the child's
            // call-back comes later.
            r.onEnable = p => seen = $"{p.GetComponentInChildren<Recorder>() == p} {p.Transform.GetChild(0).GameObject.ActiveInHierarchy} " +
                                     $"{p.Scene.FindObjectsOfType<Recorder>().Count}";
            // The same holds on the way down: the child is already inactive when the parent's
            // OnDisable runs.
            r.onDisable = p => seen = $"{p.Transform.GetChild(0).GameObject.ActiveInHierarchy}";
        });
        stage.Object("Panel").SetActive(true);
        Assert.Equal("True True 2", seen);
        Assert.NotNull(stage.Get<Recorder>("Panel").GetComponentInChildren<Recorder>());
        stage.Object("Panel").SetActive(false);
        Assert.Equal("False", seen);
    }

    [Fact]
    public void A_call_back_that_switches_other_objects_mid_pass_leaves_everything_consistent()
    {
        var stage = new CoreStage(scene =>
        {
            GameObject a = scene.CreateObject("A");
            Recorder first = a.AddComponent<Recorder>();
            a.AddComponent<Recorder>().label = "A2";
            scene.CreateObject("Child", a.Transform).AddComponent<Recorder>();
            GameObject b = scene.CreateObject("B");
            b.AddComponent<Recorder>();
            b.SetActive(false);
            int enables = 0;
            // The second time A comes on, its first component activates B and switches A's child off before the
            // pass reaches the child; whenever A goes off, it switches B off.
            first.onEnable = r =>
            {
                // Loading enables A once, which makes the count 1. The switching must wait for the
                // second enabling, the one this test journals.
                if (++enables != 2) return;
                r.Scene.Find("B")!.SetActive(true);
                r.Transform.GetChild(0).GameObject.SetActive(false);
            };
            first.onDisable = r => r.Scene.Find("B")!.SetActive(false);
        });
        stage.Step();
        stage.Take();

        stage.Object("A").SetActive(false);
        // B is still inactive at this point, so the attempt of A's OnDisable to switch it off
        // leaves no entry.
        Assert.Equal(["A.OnDisable", "A2.OnDisable", "Child.OnDisable"], stage.Take());
        stage.Object("A").SetActive(true);
        // B wakes for the first time in the middle of A's pass, so its Awake and OnEnable fall
        // between A and A2. Child was switched off before its turn and gets no OnEnable.
        Assert.Equal(["A.OnEnable", "B.Awake", "B.OnEnable", "A2.OnEnable"], stage.Take());
        Assert.True(stage.Object("B").ActiveInHierarchy);
        Assert.False(stage.Object("A/Child").ActiveInHierarchy);
        stage.Step();
        Assert.Equal(["A.Update", "A2.Update", "B.Update"], stage.Take(".Update"));

        stage.Object("A").SetActive(false);
        // B goes off from inside A's OnDisable, before the pass moves on to A2. Child is missing
        // because it was off already and had nothing to disable.
        Assert.Equal(["A.OnDisable", "B.OnDisable", "A2.OnDisable"], stage.Take());
        Assert.Empty(stage.World.Exceptions);
    }
}
