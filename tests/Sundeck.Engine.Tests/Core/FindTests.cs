
/*
 * Checks what the scene's searches by type, tag and path return, in which order, and how inactive
 * objects, templates and clones count. Every test starts from the same small scene built by
 * Stage(), then changes it by cloning, activating, adding or destroying before searching again.
 * The recurring rule is that results follow an object's place in the scene, not the moment a
 * component was added or an object activated. Templates are never results themselves, only their
 * clones are.
 */
namespace Sundeck.Engine.Tests.Core;

public sealed class FindTests
{
    /// <summary>Loaded: A, A/A1 (inactive), B (tagged Cargo), C (inactive, tagged Cargo), then clones of the template T.</summary>
    private static CoreStage Stage() => new(scene =>
    {
        GameObject a = scene.CreateObject("A");
        a.AddComponent<Recorder>();
        GameObject a1 = scene.CreateObject("A1", a.Transform);
        a1.AddComponent<Recorder>();
        a1.SetActive(false);
        GameObject b = scene.CreateObject("B");
        b.Tag = "Cargo";
        b.AddComponent<Recorder>();
        GameObject c = scene.CreateObject("C");
        c.Tag = "Cargo";
        c.AddComponent<Recorder>();
        c.SetActive(false);
        GameObject t = scene.CreateTemplate("T");
        // The template has the same tag as B and C, so a tag search that looked into templates
        // would give itself away. Its clones carry the tag too.
        t.Tag = "Cargo";
        t.AddComponent<Recorder>();
        scene.CreateTemplate("T1", t.Transform).AddComponent<Recorder>();
    });

    /// <summary>
    /// Each of the two clones adds T and its child T1 at the end. The inactive A1 and C appear only
    /// when inactive objects are asked for.
    /// </summary>
    [Theory]
    [InlineData(false, "A B T T1 T T1")]
    [InlineData(true, "A A1 B C T T1 T T1")]
    public void Find_all_answers_in_load_order_then_clone_order(bool includeInactive, string expected)
    {
        CoreStage stage = Stage();
        GameObject t = stage.Scene.FindTemplate("T")!;
        GameObject first = stage.Scene.Instantiate(t);
        // Made later, so it comes later, even when placed under an earlier object.
        stage.Scene.Instantiate(t, stage.Object("A").Transform);
        first.Name = "First";
        var found = new List<Recorder>();
        stage.Scene.FindObjectsOfType(found, includeInactive);
        // Label falls back to the object's name, so the renamed first clone is mapped back to T.
        // If results followed the tree, the clone under A would come early and the active case
        // would read "A T T1 B T T1".
        Assert.Equal(expected, string.Join(' ', found.ConvertAll(r => r.Label == "First" ? "T" : r.Label)));
        // The overload that fills a list, the one that returns a list and the search for a single
        // component must agree.
        Assert.Equal(found.Count, stage.Scene.FindObjectsOfType<Recorder>(includeInactive).Count);
        Assert.Same(found[0], stage.Scene.FindObjectOfType<Recorder>(includeInactive));
    }

    [Fact]
    public void Find_by_tag_answers_active_objects_only_in_scene_order()
    {
        CoreStage stage = Stage();
        Assert.Equal("B", stage.Scene.FindWithTag("Cargo")!.Name);
        stage.Object("B").SetActive(false);
        // Nothing is left to find: B is now off, C was created inactive, and T is only a template.
        Assert.Null(stage.Scene.FindWithTag("Cargo"));
        stage.Scene.Instantiate(stage.Scene.FindTemplate("T")!);
        stage.Object("C").SetActive(true);
        var all = new List<GameObject>();
        stage.Scene.FindGameObjectsWithTag("Cargo", all);
        // C was activated after the clone was made but still comes first, because its place in the
        // scene is earlier.
        Assert.Equal(["C", "T"], all.ConvertAll(o => o.Name));
        Assert.Null(stage.Scene.FindWithTag("Nobody"));
    }

    /// <summary>
    /// The first name must be a root, so A1 alone finds nothing while A/A1 does. A leading slash
    /// makes no difference.
    /// </summary>
    [Theory]
    [InlineData("A", "A")]
    [InlineData("/A", "A")]
    [InlineData("A/A1", "A1")]
    [InlineData("C", "C")]
    [InlineData("A1", null)]
    [InlineData("T", null)]
    [InlineData("A/Nothing", null)]
    [InlineData("", null)]
    public void Find_by_path_starts_at_a_root_and_sees_inactive_objects_but_no_templates(string path, string? expected)
    {
        CoreStage stage = Stage();
        Assert.Equal(expected, stage.Scene.Find(path)?.Name);
    }

    [Fact]
    public void Find_by_path_tries_every_root_of_that_name_in_scene_order()
    {
        CoreStage stage = Stage();
        GameObject second = stage.Scene.CreateObject("A");
        GameObject leaf = stage.Scene.CreateObject("Only", second.Transform);
        // The first A has no child called Only, so the search has to go on to the second root of
        // that name. The plain path "A" stops at the first.
        Assert.Same(leaf, stage.Scene.Find("A/Only"));
        Assert.NotSame(second, stage.Scene.Find("A"));
        stage.Object("A").Destroy();
        stage.Step();
        Assert.Same(second, stage.Scene.Find("A"));
    }

    [Fact]
    public void Component_searches_up_and_down_the_tree_skip_inactive_parts_unless_asked()
    {
        CoreStage stage = Stage();
        GameObject a = stage.Object("A"), a1 = stage.Object("A/A1");
        Assert.Same(a.GetComponent<Recorder>(), a.GetComponentInChildren<Recorder>());
        Assert.Single(a.GetComponentsInChildren<Recorder>());
        Assert.Equal(2, a.GetComponentsInChildren<Recorder>(includeInactive: true).Count);
        // The object the search starts from gets no exception: A1 is inactive, so even its own
        // component is skipped.
        Assert.Null(a1.GetComponentInChildren<Recorder>());
        Assert.Same(a1.GetComponent<Recorder>(), a1.GetComponentInChildren<Recorder>(includeInactive: true));
        // Going up from the inactive A1, the search passes over A1's own recorder and answers with
        // the one on A.
        Assert.Same(a.GetComponent<Recorder>(), a1.GetComponentInParent<Recorder>());
        Assert.True(a.TryGetComponent(out Recorder _));
        Assert.False(a.TryGetComponent(out CloneTests.Crew _));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sealed_type_is_found_as_a_look_through_every_object_finds_it(bool includeInactive)
    {
        CoreStage stage = Stage();
        Scene scene = stage.Scene;
        GameObject t = scene.FindTemplate("T")!;
        // Added before cloning so that the clone gets a Mark too. The template's own Mark must not
        // appear in any result.
        t.AddComponent<Mark>().label = "template";
        GameObject clone = scene.Instantiate(t);
        clone.GetComponent<Mark>()!.label = "clone";
        // Added later to objects made earlier: found at their objects' places, after what those already held.
        stage.Object("B").AddComponent<Mark>().label = "B";
        stage.Object("A/A1").AddComponent<Mark>().label = "A1";
        GameObject a = stage.Object("A");
        a.AddComponent<Mark>().label = "A";
        a.AddComponent<Mark>().label = "A again";
        GameObject gone = scene.CreateObject("Gone");
        gone.AddComponent<Mark>().label = "gone";
        Component.Destroy(gone);
        stage.Object("C").AddComponent<Mark>().label = "C";
        // Made in a batch: found once the batch ends.
        scene.BeginBatch();
        scene.CreateObject("Batch").AddComponent<Mark>().label = "batch";
        Assert.DoesNotContain(scene.FindObjectsOfType<Mark>(includeInactive), m => m.label == "batch");
        scene.EndBatch();
        // Takes away the second of A's two marks. The step below carries out this destroy and that
        // of Gone together.
        Component.Destroy(a.GetComponents<Mark>()[1]);
        stage.Step();

        // The reference answer comes from a plain walk over the objects in scene order, taking
        // each object's components in their own order.
        var expected = new List<Mark>();
        foreach (GameObject o in scene.Objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (Mark m in o.GetComponents<Mark>())
                if (!m.IsDestroyed) expected.Add(m);
        }
        List<Mark> found = scene.FindObjectsOfType<Mark>(includeInactive);
        Assert.Equal(expected.ConvertAll(m => m.label), found.ConvertAll(m => m.label));
        // The marks were labelled in the order clone, B, A1, A, C, batch, yet are found by their
        // objects' places. The fixed text also catches a mistake that the search and the walk
        // might share.
        Assert.Equal(includeInactive ? "A A1 B C clone batch" : "A B clone batch", string.Join(' ', found.ConvertAll(m => m.label)));
        Assert.Same(found[0], scene.FindObjectOfType<Mark>(includeInactive));
    }

    /// <summary>
    /// Sealed, so a search for it has no derived types to consider, unlike Recorder, which Keeper
    /// extends.
    /// </summary>
    private sealed class Mark : Component
    {
        public string label = "";
    }
}
