/*
 * Pins down when and in what order destruction takes effect: Destroy only marks its target, and
 * the next stage.Step() runs the callbacks and takes the target out of the scene near the end of
 * that frame. Each test builds a CoreStage from a scene-building callback, asks for a destroy,
 * steps, then checks the objects, the scene's searches or the call journal. Recorder components
 * write the journal and stage.Take() reads and empties it, so tests that compare exact call lists
 * step and Take once beforehand to clear the start-up records.
 */
using System.Collections;

namespace Sundeck.Engine.Tests.Core;

public sealed class DestroyTests
{
    /// <summary>
    /// Builds the chain Crate/Lid/Latch with the latch inactive, plus a separate root, Floor, that
    /// must outlive the crate. quietFrames keeps Update and LateUpdate out of the journal, so the
    /// exact lists compared below hold life-cycle calls only.
    /// </summary>
    private static CoreStage Crate() => new(scene =>
    {
        GameObject crate = scene.CreateObject("Crate");
        crate.Tag = "Cargo";
        crate.AddComponent<Recorder>().quietFrames = true;
        GameObject lid = scene.CreateObject("Lid", crate.Transform);
        lid.AddComponent<Recorder>().quietFrames = true;
        GameObject latch = scene.CreateObject("Latch", lid.Transform);
        latch.AddComponent<Recorder>().quietFrames = true;
        latch.SetActive(false);
        scene.CreateObject("Floor").AddComponent<Recorder>().quietFrames = true;
    });

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_then_disables_and_destroys_the_whole_tree()
    {
        CoreStage stage = Crate();
        stage.Step();
        stage.Take();
        GameObject crate = stage.Object("Crate"), lid = stage.Object("Crate/Lid"), latch = stage.Object("Crate/Lid/Latch");
        // Fetched before the destroy, because afterwards the scene no longer leads to these
        // components.
        Recorder[] parts = [crate.GetComponent<Recorder>()!, lid.GetComponent<Recorder>()!, latch.GetComponent<Recorder>()!];

        Component.Destroy(crate);
        // Until the next step the crate is alive, can still be found by its tag, and has had no
        // callback.
        Assert.False(crate.IsDestroyed);
        Assert.Same(crate, stage.Scene.FindWithTag("Cargo"));
        Assert.Empty(stage.Take());

        stage.Step();
        // The latch never woke (inactive since creation): it has nothing to disable and no OnDestroy.
        Assert.Equal(["Crate.OnDisable", "Lid.OnDisable", "Crate.OnDestroy", "Lid.OnDestroy"], stage.Take());
        // The latch counts as destroyed along with its component, although it received no
        // callback.
        Assert.All([crate, lid, latch], o => Assert.True(o.IsDestroyed));
        Assert.All(parts, p => Assert.True(p.IsDestroyed));
        Assert.All([crate, lid, latch], o => Assert.False(o.ActiveInHierarchy));
        // One update came from the first step and one from the step that destroys, since destroys
        // run after the updates of a frame: 1 + 1 = 2. The two further steps below must leave the
        // count there.
        Assert.Equal(2, parts[0].Updates);
        Assert.Null(stage.Scene.FindWithTag("Cargo"));
        Assert.Null(stage.Scene.Find("Crate"));
        // Inactive components are included so that a latch left behind would show up here.
        Assert.Equal(["Floor"], stage.Scene.FindObjectsOfType<Recorder>(includeInactive: true).ConvertAll(r => r.Label));
        Assert.Equal(["Floor"], stage.Scene.Objects.Select(o => o.Name));

        stage.Step(2);
        Assert.Equal(2, parts[0].Updates);
        Assert.Empty(stage.World.Exceptions);
    }

    [Fact]
    public void A_destroyed_child_leaves_its_parent_which_lives_on()
    {
        CoreStage stage = Crate();
        GameObject lid = stage.Object("Crate/Lid");
        lid.Destroy();
        stage.Step();
        Assert.True(lid.IsDestroyed);
        // The link is cut from both ends: the child loses its parent, and the parent's child count
        // drops from 1 to 0.
        Assert.Null(lid.Transform.Parent);
        Assert.Equal(0, stage.Object("Crate").Transform.ChildCount);
        Assert.Null(stage.Scene.Find("Crate/Lid"));
        Assert.False(stage.Object("Crate").IsDestroyed);
        // Single() throws if the recorder of the lid or the latch can still be reached from the
        // crate.
        Assert.Same(stage.Get<Recorder>("Crate"), stage.Object("Crate").GetComponentsInChildren<Recorder>(includeInactive: true).Single());
    }

    [Fact]
    public void Destroying_twice_or_again_from_OnDestroy_or_OnDisable_is_safe_and_destroys_once()
    {
        var stage = new CoreStage(scene =>
        {
            Recorder a = scene.CreateObject("A").AddComponent<Recorder>();
            a.quietFrames = true;
            // While being destroyed, A asks again for its own object and component, and also for
            // B. B's OnDisable then asks for C, so requests keep arriving while earlier ones are
            // being carried out.
            a.onDestroy = r =>
            {
                Component.Destroy(r.GameObject);
                Component.Destroy(r);
                Component.Destroy(r.Scene.Find("B"));
            };
            Recorder b = scene.CreateObject("B").AddComponent<Recorder>();
            b.quietFrames = true;
            b.onDisable = r => Component.Destroy(r.Scene.Find("C"));
            scene.CreateObject("C").AddComponent<Recorder>().quietFrames = true;
        });
        stage.Step();
        stage.Take();
        GameObject a = stage.Object("A");
        a.Destroy();
        a.Destroy();
        // A third request for A before the step, this time through its component. A must still get
        // one OnDisable and one OnDestroy.
        Component.Destroy(a.GetComponent<Recorder>());
        stage.Step();
        // Requests made inside callbacks are carried out in the same step. They run as a chain, A
        // then B then C, and each object finishes its OnDestroy before the next one starts.
        Assert.Equal(["A.OnDisable", "A.OnDestroy", "B.OnDisable", "B.OnDestroy", "C.OnDisable", "C.OnDestroy"], stage.Take());
        Assert.Empty(stage.Scene.Objects);
        Assert.Empty(stage.World.Exceptions);
        // Destroying an object that is already gone adds no call to the journal.
        a.Destroy();
        stage.Step();
        Assert.Empty(stage.Take());
    }

    [Fact]
    public void Destroying_a_component_alone_leaves_its_object_and_the_other_components()
    {
        var stage = new CoreStage(scene =>
        {
            GameObject a = scene.CreateObject("A");
            a.AddComponent<Recorder>().label = "First";
            a.AddComponent<Recorder>().label = "Second";
        });
        stage.Step();
        stage.Take();
        GameObject a = stage.Object("A");
        Recorder first = a.GetComponent<Recorder>()!;
        Component.Destroy(first);
        // A component waiting to be destroyed is still returned by GetComponent until the step.
        Assert.Same(first, a.GetComponent<Recorder>());
        stage.Step();
        // These recorders are not quiet, so the filter leaves out their frame calls. Take empties
        // the whole journal, including the records that the filter skipped.
        Assert.Equal(["First.OnDisable", "First.OnDestroy"], stage.Take(".On"));
        Assert.True(first.IsDestroyed);
        Assert.False(a.IsDestroyed);
        Assert.Equal("Second", a.GetComponent<Recorder>()!.Label);
        Assert.Single(a.Components);
        Assert.Equal(["Second"], stage.Scene.FindObjectsOfType<Recorder>().ConvertAll(r => r.Label));
        stage.Step();
        // The leading dot matters: "Second.LateUpdate" contains "Update" but not ".Update".
        Assert.Equal(["Second.Update"], stage.Take(".Update"));
    }

    [Fact]
    public void Destroy_stops_the_routines_of_the_tree()
    {
        CoreStage stage = Crate();
        int ticks = 0;
        // Never ends by itself, so only the destroy can stop the count.
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        stage.Get<Recorder>("Crate/Lid").StartRoutine(Tick());
        stage.Object("Crate").Destroy();
        stage.Step(3);
        // The destroy happens in the first of the three frames, after that frame's routines have
        // run. A routine that survived would go on counting in the other two frames.
        Assert.Equal(2, ticks);
        Assert.Equal(0, stage.World.Routines.Count);
    }

    [Fact]
    public void An_OnDisable_that_activates_another_object_during_a_destroy_is_safe()
    {
        var stage = new CoreStage(scene =>
        {
            Recorder a = scene.CreateObject("A").AddComponent<Recorder>();
            a.quietFrames = true;
            // Spare wakes inside A's OnDisable, in the middle of the destroy pass. A2 is also
            // waiting in that pass and must still get its turn.
            a.onDisable = r => r.Scene.Find("Spare")!.SetActive(true);
            GameObject spare = scene.CreateObject("Spare");
            spare.AddComponent<Recorder>().quietFrames = true;
            spare.SetActive(false);
            Recorder c = scene.CreateObject("A2").AddComponent<Recorder>();
            c.quietFrames = true;
        });
        stage.Step();
        stage.Take();
        Component.Destroy(stage.Object("A").GetComponent<Recorder>());
        Component.Destroy(stage.Object("A2").GetComponent<Recorder>());
        stage.Step();
        // Spare's Awake and OnEnable fall between A's two calls because SetActive runs them at
        // once. There is no Spare.Start, as the frame's Starts step is already over when destroys
        // run.
        Assert.Equal(["A.OnDisable", "Spare.Awake", "Spare.OnEnable", "A.OnDestroy", "A2.OnDisable", "A2.OnDestroy"], stage.Take());
        Assert.Empty(stage.World.Exceptions);
    }

    [Fact]
    public void A_destroyed_object_takes_no_new_components_and_cannot_be_cloned()
    {
        CoreStage stage = Crate();
        GameObject crate = stage.Object("Crate");
        crate.Destroy();
        stage.Step();
        // Adding to a destroyed object is an invalid operation on that object. Passing one to
        // Instantiate, as source or as parent, is a bad argument, hence the different exception
        // types.
        Assert.Throws<InvalidOperationException>(() => crate.AddComponent<Recorder>());
        Assert.Throws<ArgumentException>(() => stage.Scene.Instantiate(crate));
        Assert.Throws<ArgumentException>(() => stage.Scene.Instantiate(stage.Object("Floor"), crate.Transform));
    }

    [Fact]
    public void A_destroyed_template_is_no_longer_found()
    {
        var stage = new CoreStage(scene => scene.CreateTemplate("Bill").AddComponent<Recorder>());
        GameObject bill = stage.Scene.FindTemplate("Bill")!;
        bill.Destroy();
        stage.Step();
        Assert.True(bill.IsDestroyed);
        Assert.Null(stage.Scene.FindTemplate("Bill"));
        Assert.Empty(stage.Scene.Templates);
        // The template's recorder never woke, so destroying it writes no OnDisable or OnDestroy.
        Assert.Empty(stage.Take());
    }
}
