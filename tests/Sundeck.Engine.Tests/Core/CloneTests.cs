/*
 * Checks what Instantiate copies, what it leaves out and what it redirects. Harbour builds a
 * template whose Crew component holds references in many shapes, some into the template's own tree
 * and some to a Dock outside it. A clone has to point at its own parts for the first kind and at
 * the same Dock for the second, while the template stays as it was. Further tests cover waking,
 * placement, events, destruction, and a copy that fails part of the way through.
 */
using System.Numerics;
using Sundeck.Engine.Scenes.Events;

namespace Sundeck.Engine.Tests.Core;

public sealed class CloneTests
{
    /// <summary>
    /// A plain object, not a component, which has to be copied deeply: its list and its transforms
    /// need redirecting, and next can form a cycle.
    /// </summary>
    public sealed class Route
    {
        public string name = "";
        public List<Transform> points = [];
        public Route? next;
        public Transform? end;
    }

    /// <summary>
    /// A value type with a reference inside. Copying the value alone would leave the reference
    /// pointing into the template.
    /// </summary>
    public struct Stop
    {
        public Transform? at;
        public int order;
    }

    /// <summary>
    /// Holds a reference as a single field and in a list, array, nested object, struct, list of
    /// structs, dictionary and event, so that each shape is cloned at least once.
    /// </summary>
    public sealed class Crew : Component
    {
        public int count = 3;
        public GameObject? target;
        public Transform? anchor;
        public Recorder? buddy;
        public List<Transform> stops = [];
        public Transform[] marks = [];
        public Route route = new();
        public Stop pin;
        public List<Stop> pins = [];
        public Dictionary<string, Transform> named = [];
        public SceneEvent onDone = new();
        /// <summary>
        /// Private, yet copied because of its attribute; _runtime below has none and starts at its
        /// initial 5 in a clone.
        /// </summary>
        [SceneField] private float _speed = 1f;
        private int _runtime = 5;
        /// <summary>
        /// Public, so it would be copied like count if the attribute did not exclude it.
        /// </summary>
        [RuntimeState] public int visits;

        public float Speed
        {
            get => _speed;
            set => _speed = value;
        }

        public int Runtime => _runtime;

        public int Done { get; private set; }

        public void Finish() => Done++;

        public void Bump()
        {
            _runtime++;
            visits++;
        }
    }

    /// <summary>
    /// Makes a clone fail on demand: copying reads Fuse, and the getter throws while armed is true.
    /// </summary>
    public sealed class Fragile : Component
    {
        public bool armed;

        public int Fuse
        {
            get => armed ? throw new InvalidOperationException("boom") : 1;
            set { }
        }
    }

    /// <summary>Template "Boat": Crew on the root, children "Deck" (Recorder) and "Mast" (inactive) with "Flag".</summary>
    private static CoreStage Harbour() => new(scene =>
    {
        GameObject dock = scene.CreateObject("Dock");
        // The dock is live and outside the template, so references to it must be kept, not
        // redirected.
        dock.AddComponent<Recorder>().quietFrames = true;
        GameObject boat = scene.CreateTemplate("Boat");
        boat.Tag = "Vessel";
        boat.Transform.LocalScale = new Vector3(2, 2, 2);
        Crew crew = boat.AddComponent<Crew>();
        GameObject deck = scene.CreateTemplate("Deck", boat.Transform);
        deck.Transform.LocalPosition = new Vector3(0, 1, 0);
        Recorder deckRecorder = deck.AddComponent<Recorder>();
        deckRecorder.quietFrames = true;
        GameObject mast = scene.CreateTemplate("Mast", boat.Transform);
        mast.SetActive(false);
        GameObject flag = scene.CreateTemplate("Flag", mast.Transform);
        Recorder flagRecorder = flag.AddComponent<Recorder>();
        flagRecorder.Enabled = false;
        // A link between two parts of the tree, which can be redirected only to a counterpart that
        // exists in the clone.
        deckRecorder.other = flagRecorder;

        crew.count = 7;
        crew.Speed = 2.5f;
        crew.target = deck;
        crew.anchor = dock.Transform;
        crew.buddy = deckRecorder;
        crew.stops = [deck.Transform, dock.Transform, mast.Transform];
        crew.marks = [flag.Transform, dock.Transform];
        crew.route = new Route { name = "loop", points = [mast.Transform], end = dock.Transform };
        // The route refers to itself, so a copy that follows references without remembering those
        // it has met would not end.
        crew.route.next = crew.route;
        crew.pin = new Stop { at = flag.Transform, order = 4 };
        crew.pins = [new Stop { at = deck.Transform, order = 1 }, new Stop { at = dock.Transform, order = 2 }];
        crew.named = new Dictionary<string, Transform> { ["deck"] = deck.Transform, ["dock"] = dock.Transform };
        crew.onDone.Calls.Add(new SceneCall { Target = crew, Method = nameof(Crew.Finish) });
        // Added in code, unlike the stored call above, and so must not reach the clone. If it ran,
        // it would leave "listener" in the journal.
        crew.onDone.AddListener(() => Journal.Write(crew.World, "listener"));
    });

    [Fact]
    public void A_clone_copies_scene_data_and_redirects_every_reference_into_its_own_tree()
    {
        CoreStage stage = Harbour();
        GameObject template = stage.Scene.FindTemplate("Boat")!;
        Crew source = template.GetComponent<Crew>()!;
        GameObject boat = stage.Scene.Instantiate(template);
        Crew crew = boat.GetComponent<Crew>()!;
        Transform deck = boat.Transform.Find("Deck")!, mast = boat.Transform.Find("Mast")!, flag = boat.Transform.Find("Mast/Flag")!;
        Transform dock = stage.Object("Dock").Transform;

        Assert.Equal(("Boat", "Vessel", 7, 2.5f), (boat.Name, boat.Tag, crew.count, crew.Speed));
        Assert.Same(deck.GameObject, crew.target);
        Assert.Same(dock, crew.anchor);
        Assert.Same(deck.GetComponent<Recorder>(), crew.buddy);
        Assert.Same(flag.GetComponent<Recorder>(), crew.buddy!.other);
        Assert.Equal([deck, dock, mast], crew.stops);
        Assert.Equal([flag, dock], crew.marks);
        // A shared list would pass the comparison of contents in part, but editing the clone would
        // then change the template.
        Assert.NotSame(source.stops, crew.stops);
        Assert.NotSame(source.marks, crew.marks);

        Assert.NotSame(source.route, crew.route);
        Assert.Equal("loop", crew.route.name);
        Assert.Equal([mast], crew.route.points);
        Assert.Same(dock, crew.route.end);
        // The cycle closes on the copied route and not on the template's.
        Assert.Same(crew.route, crew.route.next);

        Assert.Equal((flag, 4), (crew.pin.at, crew.pin.order));
        Assert.Equal([(deck, 1), (dock, 2)], crew.pins.ConvertAll(p => (p.at, p.order)));
        Assert.Equal(deck, crew.named["deck"]);
        Assert.Equal(dock, crew.named["dock"]);
        Assert.NotSame(source.named, crew.named);

        // The template is untouched.
        Assert.Same(template.Transform.Find("Deck")!.GameObject, source.target);
        Assert.Same(template.Transform.Find("Mast/Flag"), source.pin.at);
    }

    [Fact]
    public void A_destroyed_clone_goes_at_the_end_of_the_frame_with_its_inner_parts_and_leaves_the_template()
    {
        CoreStage stage = Harbour();
        GameObject boat = stage.Scene.Instantiate(stage.Scene.FindTemplate("Boat")!);
        Recorder deck = boat.Transform.Find("Deck")!.GetComponent<Recorder>()!;
        Recorder flag = deck.other!;

        boat.Destroy();
        // Destroy only marks the boat here; it still exists until the frame that follows has
        // ended.
        Assert.False(boat.IsDestroyed);
        stage.Step();

        Assert.True(boat.IsDestroyed);
        Assert.True(deck.IsDestroyed);
        Assert.True(flag.IsDestroyed);
        // The template has the same name, but Find looks among live objects, so nothing is found.
        Assert.Null(stage.Scene.Find("Boat"));
        Assert.False(stage.Scene.FindTemplate("Boat")!.IsDestroyed);
    }

    [Fact]
    public void A_clone_starts_with_fresh_run_time_state()
    {
        CoreStage stage = Harbour();
        GameObject template = stage.Scene.FindTemplate("Boat")!;
        GameObject first = stage.Scene.Instantiate(template);
        Crew live = first.GetComponent<Crew>()!;
        live.Bump();
        live.Bump();
        live.count = 9;

        // Clones a live object instead of a template. Two bumps took _runtime from 5 to 7 and
        // visits to 2; the copy starts again at 5 and 0 but takes over the count of 9.
        Crew again = stage.Scene.Instantiate(first).GetComponent<Crew>()!;
        Assert.Equal((7, 2), (live.Runtime, live.visits));
        Assert.Equal((5, 0, 9), (again.Runtime, again.visits, again.count));
    }

    [Fact]
    public void A_clone_keeps_the_active_and_enabled_state_of_each_part()
    {
        CoreStage stage = Harbour();
        stage.Take();
        GameObject boat = stage.Scene.Instantiate(stage.Scene.FindTemplate("Boat")!);
        // Flag is silent because its parent Mast is inactive, and Crew writes nothing to the
        // journal.
        Assert.Equal(["Deck.Awake", "Deck.OnEnable"], stage.Take());
        GameObject mast = boat.Transform.Find("Mast")!.GameObject;
        Assert.True(boat.ActiveInHierarchy);
        Assert.False(mast.ActiveSelf);
        Recorder flag = mast.Transform.Find("Flag")!.GameObject.GetComponent<Recorder>()!;
        Assert.False(flag.Enabled);

        mast.SetActive(true);
        // Flag is now in an active tree but disabled, so it gets Awake without OnEnable.
        Assert.Equal(["Flag.Awake"], stage.Take());
        GameObject copy = stage.Scene.Instantiate(boat);
        // The source has Mast switched on by now, so the copy's Flag wakes along with the rest.
        Assert.Equal(["Deck.Awake", "Deck.OnEnable", "Flag.Awake"], stage.Take());
        Assert.True(copy.Transform.Find("Mast")!.GameObject.ActiveSelf);
    }

    /// <summary>Clone at a world position and rotation, under a placed parent or as a root.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clone_placed_at_a_position_and_rotation_lands_there_with_its_own_scale(bool underParent)
    {
        CoreStage stage = Harbour();
        Transform? parent = null;
        if (underParent)
        {
            // The parent is moved, turned and scaled, so passing the requested world values
            // through as local ones would put the boat elsewhere.
            parent = stage.Scene.CreateObject("Bay").Transform;
            parent.Position = new Vector3(10, 0, 0);
            parent.EulerAngles = new Vector3(0, 90, 0);
            parent.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        }
        Vector3? seen = null;
        GameObject template = stage.Scene.FindTemplate("Boat")!;
        // The hook is set on the template and travels with the copy, so it runs when the cloned
        // Deck wakes and reads the position of the cloned boat.
        template.Transform.Find("Deck")!.GameObject.GetComponent<Recorder>()!.onAwake = r => seen = r.Transform.Parent!.Position;

        GameObject boat = stage.Scene.Instantiate(template, new Vector3(1, 2, 3), VectorMath.Euler(0, 45, 0), parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), boat.Transform.Position) < 1e-4f);
        Assert.True(VectorMath.Angle(VectorMath.Euler(0, 45, 0), boat.Transform.Rotation) < 0.01f);
        // The scale is the template's local one; it is not adjusted to cancel the parent's 0.5.
        Assert.Equal(new Vector3(2, 2, 2), boat.Transform.LocalScale);
        Assert.Same(parent, boat.Transform.Parent);
        // Awake already sees the clone in place.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), seen!.Value) < 1e-4f);
    }

    [Fact]
    public void A_clone_under_a_parent_keeps_the_original_local_placement()
    {
        CoreStage stage = Harbour();
        Transform bay = stage.Scene.CreateObject("Bay").Transform;
        bay.Position = new Vector3(10, 0, 0);
        GameObject template = stage.Scene.FindTemplate("Boat")!;
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        GameObject boat = stage.Scene.Instantiate(template, bay);
        Assert.Equal(new Vector3(1, 0, 0), boat.Transform.LocalPosition);
        Assert.Equal(new Vector3(11, 0, 0), boat.Transform.Position);
        // Deck sits 1 above the boat, whose scale of 2 makes that 2; the 11 is 10 from the bay
        // plus 1 from the boat.
        Assert.Equal(new Vector3(11, 2, 0), boat.Transform.Find("Deck")!.Position);
    }

    [Fact]
    public void A_cloned_event_calls_the_clone_and_leaves_code_listeners_behind()
    {
        CoreStage stage = Harbour();
        Crew source = stage.Scene.FindTemplate("Boat")!.GetComponent<Crew>()!;
        Crew crew = stage.Scene.Instantiate(stage.Scene.FindTemplate("Boat")!).GetComponent<Crew>()!;
        // Clears the entries of waking, so that any entry after Invoke could only come from the
        // listener.
        stage.Take();
        crew.onDone.Invoke();
        Assert.Equal((1, 0), (crew.Done, source.Done));
        Assert.Empty(stage.Take());
        Assert.Equal(1, crew.onDone.Count);
    }

    [Fact]
    public void A_clone_that_fails_half_way_leaves_nothing_behind()
    {
        CoreStage stage = Harbour();
        GameObject template = stage.Scene.FindTemplate("Boat")!;
        GameObject mast = template.Transform.Find("Mast")!.GameObject;
        mast.AddComponent<Fragile>().armed = true;
        Transform bay = stage.Scene.CreateObject("Bay").Transform;
        stage.Take();
        // Counted after the bay is made, so that any object left by the failed clone shows as a
        // difference.
        int objects = stage.Scene.Objects.Count;

        var e = Assert.Throws<InvalidOperationException>(() => stage.Scene.Instantiate(template, bay));
        // The message has to name the template, the member and the path of the part, and to end
        // with the inner error.
        Assert.Equal("Cannot clone 'Boat': copying Fragile.Fuse of 'Boat/Mast' failed: boom", e.Message);
        Assert.Empty(stage.Take());
        Assert.Equal(objects, stage.Scene.Objects.Count);
        Assert.Equal(0, bay.ChildCount);
        stage.Step(2);
        // Only the dock starts in these frames. A start from a Deck would betray a half-made clone
        // still being run.
        Assert.Equal(["Dock.Start"], stage.Take());
        Assert.Empty(stage.World.Exceptions);

        // The scene goes on cloning once the fault is gone.
        mast.GetComponent<Fragile>()!.armed = false;
        Assert.NotNull(stage.Scene.Instantiate(template, bay));
        Assert.Equal(1, bay.ChildCount);
    }
}
