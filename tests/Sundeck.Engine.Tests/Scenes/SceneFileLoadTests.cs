/*
 * Loads YAML scenes into a World and checks the objects, field values, references, events and
 * clones that come out. Most tests go through LoadVenue, which writes the Venue text to a
 * temporary directory, loads it with SceneLoader, wraps the result in a YamlSceneSource and hands
 * that to World.LoadScene. The merge and type-name tests parse short inline texts instead.
 * Expected values are read off the YAML and the starting values in SceneFixtures, so a change to
 * either must be carried into the asserts. xUnit builds a new instance for each test, so the
 * directory and loader are not shared between tests.
 */
using System.Numerics;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Rendering;
using Sundeck.Engine.Scenes.Building;
using Sundeck.Engine.Scenes;
using static Sundeck.Engine.Tests.Scenes.SceneFixtures;

namespace Sundeck.Engine.Tests.Scenes;

/// <summary>A valid file loads into the scene it describes; reloads and refused files keep the world sound.</summary>
public sealed class SceneFileLoadTests : IDisposable
{
    private const string Venue = """
        x-slow: &slow { speed: 0.5, kind: slow }
        templates:
          - name: Bill
            tag: Money
            scale: 0.5
            components:
              - FxMover:
                  anchor: "@."
                  target: "@Hand"
                  _spawner: "@/Spawner"
                  points: ["@.", "@Hand/Tip"]
                  settings: { point: "@Hand" }
                  onDone:
                    - { target: "@.:FxMover", method: Ping }
                    - { target: "@Hand:FxSpawner", method: Ping }
              - MeshRenderer: { mesh: Cylinder, material: { color: "#3c9a3cff", mainTexture: bill } }
            children:
              - name: Hand
                position: [0, 1, 0]
                components:
                  - FxSpawner: {}
                children:
                  - name: Tip
        objects:
          - name: Ferry
            rotation: [0, 90, 0]
            children:
              - name: Deck
                position: [1, 2, 3]
                scale: [2, 1, 2]
                components:
                  - BoxCollider: { size: [4, 0.2, 8], isTrigger: true }
                  - MeshRenderer:
                      mesh: Box
                      static: true
                      material:
                        color: [0.2, 0.4, 0.6]
                        mainTexture: deck
                        mainTextureOffset: [0.5, 0]
                        emissionColor: "#ff8000"
                        keywords: [_EMISSION]
          - name: Player
            tag: Player
            active: true
            position: [0, 0.1, -2]
            components:
              - FxMover:
                  <<: *slow
                  label: "@not a reference"
                  count: 3
                  big: 12345678901
                  flag: true
                  offset: { y: 2 }
                  size: [1, 2]
                  turn: [0, 180, 0]
                  tint: [1, 0, 0, 0.5]
                  maybe: 4
                  steps: [1, 2, 3]
                  weights: [0.5, 1.5]
                  target: "@Ferry/Deck"
                  anchor: "@Ferry/Deck"
                  _spawner: "@Spawner"
                  _collider: "@Ferry/Deck"
                  any: "@Ferry/Deck:MeshRenderer"
                  settings: { kind: VERYFAST, names: [a, b] }
                  enabled: false
                  onDone:
                    - { target: "@Spawner", method: Ping }
                    - { target: "@Player:FxMover", method: Add, arg: 5 }
                    - { target: "@Player", method: Say, arg: hello }
                    - { target: "@Player", method: Aim, arg: "@Ferry/Deck" }
          - name: Spawner
            components:
              - FxSpawner: { template: "@Templates/Bill", _mover: "@Player", id: 1 }
          - name: Sleeper
            active: false
            components:
              - FxMover: *slow
        """;

    private readonly TempSceneDir _dir = new();
    /// <summary>
    /// The loader is given this assembly so that files can name the Fx components; BoxCollider and
    /// MeshRenderer resolve without being passed in.
    /// </summary>
    private readonly SceneLoader _loader = new(typeof(SceneFixtures).Assembly);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The caller passes the world so that it can reload or inspect it afterwards.
    /// </summary>
    private Scene LoadVenue(World world, out YamlSceneSource source)
    {
        source = new YamlSceneSource(_loader.Load(_dir.Write("venue", Venue)));
        return world.LoadScene(source);
    }

    [Fact]
    public void Objects_transforms_values_and_records_are_bound()
    {
        Scene scene = LoadVenue(new World(), out YamlSceneSource source);

        // The source takes its name from the file, which was written as "venue".
        Assert.Equal("venue", source.Name);
        // Parents come before their children, in file order. The template Bill is not among the
        // scene's objects.
        Assert.Equal(["Ferry", "Ferry/Deck", "Player", "Spawner", "Sleeper"], scene.Objects.Select(static o => o.Path));
        GameObject deck = scene.Find("Ferry/Deck")!;
        Assert.True(VectorMath.Approximately(new Vector3(1, 2, 3), deck.Transform.LocalPosition));
        Assert.True(VectorMath.Approximately(new Vector3(2, 1, 2), deck.Transform.LocalScale));
        // Compared approximately, since angles that pass through a rotation need not come back bit
        // for bit.
        Assert.True(VectorMath.Approximately(new Vector3(0, 90, 0), scene.Find("Ferry")!.Transform.LocalEulerAngles));
        Assert.Equal("Player", scene.Find("Player")!.Tag);
        Assert.False(scene.Find("Sleeper")!.ActiveSelf);

        var box = deck.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(4, 0.2f, 8), box.Size);
        Assert.True(box.IsTrigger);
        var renderer = deck.GetComponent<MeshRenderer>()!;
        Assert.Equal(PrimitiveMesh.Box, renderer.Mesh);
        Assert.True(renderer.Static);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), renderer.Material.Color);
        Assert.Equal("deck", renderer.Material.MainTexture);
        Assert.Equal(new Vector2(0.5f, 0), renderer.Material.MainTextureOffset);
        Assert.Equal(Color.FromHex("#ff8000"), renderer.Material.EmissionColor);
        Assert.True(renderer.Material.EmissionEnabled);

        FxMover mover = scene.Find("Player")!.GetComponent<FxMover>()!;
        // speed and kind are not written on Player itself; they arrive through the merge key from
        // the x-slow anchor.
        Assert.Equal(0.5f, mover.speed);
        Assert.Equal(FxKind.Slow, mover.kind);
        // label is a string field, so text starting with '@' stays text and is not looked up as a
        // reference.
        Assert.Equal("@not a reference", mover.label);
        Assert.Equal(3, mover.count);
        // The value is above int.MaxValue (2147483647), so it survives only if it is read as a
        // 64-bit number.
        Assert.Equal(12345678901L, mover.big);
        Assert.True(mover.flag);
        // The file gives only y; the components it leaves out are zero.
        Assert.Equal(new Vector3(0, 2, 0), mover.offset);
        Assert.Equal(new Vector2(1, 2), mover.size);
        Assert.Equal(VectorMath.Euler(0, 180, 0), mover.turn);
        Assert.Equal(new Color(1, 0, 0, 0.5f), mover.tint);
        Assert.Equal(4, mover.maybe);
        Assert.Equal([1, 2, 3], mover.steps);
        Assert.Equal([0.5f, 1.5f], mover.weights);
        Assert.False(mover.Enabled);
        // A record is filled in place: the default its owner gave (delay 2) stays where the file is silent.
        Assert.Equal(2f, mover.settings.delay);
        // The file writes VERYFAST, so enum names match whatever their case.
        Assert.Equal(FxKind.VeryFast, mover.settings.kind);
        Assert.Equal(["a", "b"], mover.settings.names);
        Assert.Equal(0.5f, scene.Find("Sleeper")!.GetComponent<FxMover>()!.speed);
    }

    [Fact]
    public void References_reach_objects_transforms_components_and_templates()
    {
        Scene scene = LoadVenue(new World(), out _);
        GameObject deck = scene.Find("Ferry/Deck")!;
        FxMover mover = scene.Find("Player")!.GetComponent<FxMover>()!;
        FxSpawner spawner = scene.Find("Spawner")!.GetComponent<FxSpawner>()!;

        Assert.Same(deck, mover.target);
        Assert.Same(deck.Transform, mover.anchor);
        Assert.Same(spawner, mover._spawner);
        Assert.Same(deck.GetComponent<BoxCollider>(), mover._collider);
        // The field is a plain Component, which several components of Deck would fit, so the file
        // names MeshRenderer after the colon.
        Assert.Same(deck.GetComponent<MeshRenderer>(), mover.any);
        // Player and Spawner refer to each other, so whichever is built first, one reference
        // points forward in the file.
        Assert.Same(mover, spawner._mover);
        Assert.Same(scene.FindTemplate("Bill"), spawner.template);
        Assert.True(spawner.template!.IsTemplate);
    }

    [Fact]
    public void Events_call_their_targets_with_their_arguments()
    {
        Scene scene = LoadVenue(new World(), out _);
        FxMover mover = scene.Find("Player")!.GetComponent<FxMover>()!;
        FxSpawner spawner = scene.Find("Spawner")!.GetComponent<FxSpawner>()!;
        // Loading already set anchor to the Deck transform. Clearing it makes the last assert
        // prove that the event's Aim call set it again.
        mover.anchor = null;

        mover.onDone.Invoke();

        // The file sets id to 1 and one Ping adds 1.
        Assert.Equal(2, spawner.id);
        Assert.Equal(5, mover.Added);
        Assert.Equal("hello", mover.Said);
        Assert.Same(scene.Find("Ferry/Deck")!.Transform, mover.anchor);
    }

    [Fact]
    public void Fields_are_set_before_awake_and_inactive_objects_do_not_wake()
    {
        Scene scene = LoadVenue(new World(), out _);

        // The field's own default is 1, so a logged 0.5 shows that the file's value was in place
        // before Awake ran. The single entry also shows that Awake ran once, even though the file
        // sets enabled to false on this component.
        Assert.Equal(["Awake 0.5"], scene.Find("Player")!.GetComponent<FxMover>()!.log);
        Assert.Empty(scene.Find("Sleeper")!.GetComponent<FxMover>()!.log);
    }

    [Fact]
    public void A_clone_of_a_template_points_inside_itself_and_shares_what_is_outside()
    {
        Scene scene = LoadVenue(new World(), out _);
        GameObject template = scene.FindTemplate("Bill")!;
        FxSpawner liveSpawner = scene.Find("Spawner")!.GetComponent<FxSpawner>()!;

        // The template's references to itself and its children must be redirected to the clone's
        // counterparts, while the one to Spawner must keep pointing at the live scene object.
        GameObject clone = scene.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);

        Assert.Equal("Money", clone.Tag);
        Assert.Equal(new Vector3(0.5f), clone.Transform.LocalScale);
        FxMover m = clone.GetComponent<FxMover>()!;
        GameObject hand = clone.Transform.Find("Hand")!.GameObject;
        Assert.Same(clone.Transform, m.anchor);
        Assert.Same(hand, m.target);
        Assert.Same(liveSpawner, m._spawner);
        Assert.Equal([clone.Transform, hand.Transform.Find("Tip")!], m.points);
        Assert.Same(hand.Transform, m.settings.point);
        // Each pair of hex digits is divided by 255, so 3c (60) becomes about 0.235; the final ff
        // is full alpha, which equals the three-argument colour.
        Assert.Equal(new Color(0x3c / 255f, 0x9a / 255f, 0x3c / 255f), clone.GetComponent<MeshRenderer>()!.Material.Color);

        m.onDone.Invoke();
        Assert.Equal(1, m.pings);
        Assert.Equal(1, hand.GetComponent<FxSpawner>()!.id);
        // The counters on the template stay at 0, which shows that the clone's event calls the
        // clone's own components.
        Assert.Equal(0, template.GetComponent<FxMover>()!.pings);
        Assert.Equal(0, template.Transform.Find("Hand")!.GameObject.GetComponent<FxSpawner>()!.id);
    }

    [Fact]
    public void Reload_recreates_the_same_scene_from_the_file_model()
    {
        var world = new World();
        Scene first = LoadVenue(world, out _);
        FxMover before = first.Find("Player")!.GetComponent<FxMover>()!;
        // The live objects are changed, lists included. If they shared a list with the file model,
        // the reloaded steps would read 1, 2, 3, 4.
        before.speed = 99;
        before.steps.Add(4);
        before.settings.names.Add("c");

        world.ReloadActiveScene();

        Scene second = world.ActiveScene!;
        Assert.NotSame(first, second);
        Assert.True(before.IsDestroyed);
        FxMover after = second.Find("Player")!.GetComponent<FxMover>()!;
        Assert.Equal(0.5f, after.speed);
        Assert.Equal([1, 2, 3], after.steps);
        Assert.Equal(["a", "b"], after.settings.names);
        // References must lead into the second scene, not back to the destroyed first one.
        Assert.Same(second.Find("Spawner")!.GetComponent<FxSpawner>(), after._spawner);
        Assert.Same(second.FindTemplate("Bill"), second.Find("Spawner")!.GetComponent<FxSpawner>()!.template);
    }

    [Fact]
    public void A_refused_scene_leaves_the_active_scene_untouched()
    {
        _dir.Write("venue", Venue);
        _dir.Write("broken", "objects:\n  - name: A\n    components:\n      - FxMover: { speed: fast }\n");
        var world = new World();
        // Attaching the library is what lets the world load scenes by name below.
        new SceneLibrary(_loader, _dir.Root).Attach(world);
        world.LoadScene("venue");
        Scene venue = world.ActiveScene!;
        FxMover mover = venue.Find("Player")!.GetComponent<FxMover>()!;

        SceneLoadException refused = Assert.Throws<SceneLoadException>(() => world.LoadScene("broken"));

        Assert.Contains("broken.yaml:4:27: A: field 'speed' on FxMover: expected a number, got 'fast'", refused.Errors[0].ToString());
        Assert.Same(venue, world.ActiveScene);
        Assert.False(mover.IsDestroyed);
        Assert.True(mover.GameObject.ActiveInHierarchy);
        // Ferry, Deck, Player, Spawner and Sleeper: the count is unchanged, so nothing of the
        // refused scene was added.
        Assert.Equal(5, venue.Objects.Count);
        Assert.Same(venue.FindTemplate("Bill"), venue.Find("Spawner")!.GetComponent<FxSpawner>()!.template);
    }

    [Fact]
    public void Aliases_share_one_definition_and_merge_keys_let_the_map_win()
    {
        SceneFile file = _loader.Parse("""
            x-base: &base { speed: 2, count: 7, kind: fast }
            x-more: &more { label: more, count: 8 }
            objects:
              - name: A
                components:
                  - FxMover: { <<: [*base, *more], count: 1 }
              - name: B
                components:
                  - FxMover: { <<: [*more, *base] }
            """, "merge.yaml");
        Scene scene = new World().LoadScene(new YamlSceneSource(file));

        FxMover a = scene.Find("A")!.GetComponent<FxMover>()!;
        FxMover b = scene.Find("B")!.GetComponent<FxMover>()!;
        // A's own count of 1 beats both merged maps, and label comes from the second map because
        // the first has none.
        Assert.Equal((2f, 1, FxKind.Fast, "more"), (a.speed, a.count, a.kind, a.label));
        // When merged maps share a key, the earlier one in the list wins: B lists more first, so
        // count is 8 and not 7.
        Assert.Equal((2f, 8, FxKind.Fast, "more"), (b.speed, b.count, b.kind, b.label));
    }

    [Fact]
    public void A_merged_object_takes_its_own_name_and_place()
    {
        SceneFile file = _loader.Parse("""
            objects:
              - &crate
                name: Crate
                scale: 0.5
                components:
                  - FxMover: { speed: 4 }
                children:
                  - name: Lid
              - { <<: *crate, name: Crate2, position: [1, 0, 0] }
            """, "crates.yaml");
        Scene scene = new World().LoadScene(new YamlSceneSource(file));

        // The merged object brings its children along, so Crate2 gets a Lid of its own.
        Assert.Equal(["Crate", "Crate/Lid", "Crate2", "Crate2/Lid"], scene.Objects.Select(static o => o.Path));
        GameObject second = scene.Find("Crate2")!;
        Assert.Equal(new Vector3(1, 0, 0), second.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.5f), second.Transform.LocalScale);
        // The two objects share one definition in the file, yet each must get its own component
        // instance.
        Assert.NotSame(scene.Find("Crate")!.GetComponent<FxMover>(), second.GetComponent<FxMover>());
        Assert.Equal(4f, second.GetComponent<FxMover>()!.speed);
    }

    [Fact]
    public void A_non_public_scene_field_and_a_full_type_name_bind()
    {
        // Two fixture types are called FxTwin, so the file spells out the full name, with dots
        // between the nested types. A component without fields can be listed as a bare name.
        SceneFile file = _loader.Parse("""
            objects:
              - name: A
                components:
                  - FxMover: { _secret: 1.5 }
                  - Sundeck.Engine.Tests.Scenes.SceneFixtures.Other.FxTwin
            """, "full.yaml");
        Scene scene = new World().LoadScene(new YamlSceneSource(file));

        Assert.Equal(1.5f, scene.Find("A")!.GetComponent<FxMover>()!.Secret);
        Assert.NotNull(scene.Find("A")!.GetComponent<Other.FxTwin>());
    }
}
