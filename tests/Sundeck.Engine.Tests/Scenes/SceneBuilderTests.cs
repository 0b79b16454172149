/*
 * Checks that a scene described in code through SceneBuilder becomes the right objects, templates
 * and references when a world loads it. Shop describes a small scene whose component set-ups look
 * up other objects by path; the tests load it, load it again after a change, and load one with a
 * path that does not exist. Set-ups run during the load and not while the builder is being filled,
 * which is what makes references to later objects work.
 */
using System.Numerics;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Scenes.Building;
using static Sundeck.Engine.Tests.Scenes.SceneFixtures;

namespace Sundeck.Engine.Tests.Scenes;

public sealed class SceneBuilderTests
{
    /// <summary>
    /// Player's set-up asks for the Spawner, which is declared after it, so set-ups must run once
    /// the objects exist. Paths into templates start with "Templates/", as in
    /// "Templates/Bill/Hand".
    /// </summary>
    private static SceneBuilder Shop() => new SceneBuilder("shop")
        .Template("Bill", t => t.Tag("Money").Scaled(0.5f)
            .With<FxMover>((c, s) => c.target = s.Find("Templates/Bill/Hand"))
            .Child("Hand"))
        .Object("Player", o => o.Tag("Player").At(0, 0.1f, -2).Rotated(0, 90, 0)
            .With<FxMover>((c, s) =>
            {
                c.speed = 3;
                c._spawner = s.Get<FxSpawner>("Spawner");
                c.anchor = s.TransformOf("Player/Interact");
            })
            .Child("Interact", i => i.With<SphereCollider>(c => c.IsTrigger = true)))
        .Object("Spawner", o => o.With<FxSpawner>((c, s) => c.template = s.Find("Templates/Bill")))
        .Object("Sleeper", o => o.Inactive().With<FxMover>());

    [Fact]
    public void Builds_objects_templates_and_references_before_awake()
    {
        Scene scene = new World().LoadScene(Shop());

        GameObject player = scene.Find("Player")!;
        Assert.Equal("Player", player.Tag);
        Assert.Equal(new Vector3(0, 0.1f, -2), player.Transform.LocalPosition);
        Assert.True(VectorMath.Approximately(new Vector3(0, 90, 0), player.Transform.LocalEulerAngles));
        FxMover mover = player.GetComponent<FxMover>()!;
        // The 3 in the entry is the speed given in the set-up, so the set-up ran before Awake, and
        // Awake ran once.
        Assert.Equal(["Awake 3"], mover.log);
        Assert.Same(scene.Find("Spawner")!.GetComponent<FxSpawner>(), mover._spawner);
        Assert.Same(scene.Find("Player/Interact")!.Transform, mover.anchor);
        Assert.True(scene.Find("Player/Interact")!.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.False(scene.Find("Sleeper")!.ActiveSelf);

        GameObject bill = scene.FindTemplate("Bill")!;
        Assert.Same(bill, scene.Find("Spawner")!.GetComponent<FxSpawner>()!.template);
        GameObject clone = scene.Instantiate(bill);
        Assert.Equal(new Vector3(0.5f), clone.Transform.LocalScale);
        // The template's target is its own Hand. After cloning, the reference has to point at the
        // clone's Hand, or every copy would share the template's child.
        Assert.Same(clone.Transform.Find("Hand")!.GameObject, clone.GetComponent<FxMover>()!.target);
    }

    [Fact]
    public void Reload_builds_the_scene_afresh()
    {
        var world = new World();
        Scene first = world.LoadScene(Shop());
        // Changes the live component only. A speed of 3 after the reload shows that the scene was
        // built from the description again and not from the old objects.
        first.Find("Player")!.GetComponent<FxMover>()!.speed = 9;

        world.ReloadActiveScene();

        FxMover again = world.ActiveScene!.Find("Player")!.GetComponent<FxMover>()!;
        Assert.NotSame(first, world.ActiveScene);
        Assert.Equal(3, again.speed);
        Assert.Same(world.ActiveScene.Find("Spawner")!.GetComponent<FxSpawner>(), again._spawner);
    }

    [Fact]
    public void A_missing_path_in_a_set_up_names_it()
    {
        // Building this raises nothing, since the lookup sits in a callback; the exception comes
        // from LoadScene.
        var builder = new SceneBuilder("bad").Object("A", o => o.With<FxMover>((c, s) => c.target = s.Find("Nope")));
        ArgumentException e = Assert.Throws<ArgumentException>(() => new World().LoadScene(builder));
        Assert.Contains("'Nope'", e.Message);
    }
}
