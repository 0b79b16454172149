/*
 * Builds a small staff venue for tests on top of ProductWorld, which supplies the world, the
 * scene, the player and the frame pump. Create hands Build to ProductWorld.Create as the scene
 * callback and then steps one frame, so callers receive a venue that is past its first frame.
 * Build fills the properties as it goes and wires the components by hand: the template, grill,
 * register and shelves have to exist before the centre refers to them. Tests then move time with
 * Step, RunSeconds or RunUntil and read the outcome through the properties.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Animation;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Navigation;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Storage;
using Sundeck.Game.Money;
using Sundeck.Game.Products;
using Sundeck.Game.Staff;
using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Tests.Support;

/// <summary>
/// A staff centre (id 2, so a key built with the wrong id shows) in a small open venue built in code: a hot-dog grill
/// west of the spawn point, hot-dog shelves east of it (each with its trigger volume around its service position), a
/// cash register point, the worker template (agent, animator, staff carrier, the two actor triggers), the wallet and
/// the staff window with its four cards and pointing hand. No navigation floor: workers walk straight.
/// </summary>
internal sealed class StaffWorld
{
    public const int CentreId = 2;
    public static readonly Vector3 SpawnAt = new(0f, 0f, -2f);
    public static readonly Vector3 GrillAt = new(-4f, 0f, 0f);
    public static readonly Vector3 RegisterAt = new(0f, 0f, 5f);

    private StaffWorld(SettingsStore settings) => Settings = settings;

    /// <summary>
    /// Handing this store to a second Create plays a relaunch, because the new world starts from
    /// what this one stored. When Create gets no store it makes a new one, so two such worlds share
    /// no saved state.
    /// </summary>
    public SettingsStore Settings { get; }
    /// <summary>
    /// Set only once ProductWorld.Create has returned. World, Scene and the stepping methods go
    /// through it, so code running inside the scene callback has to use the arguments it is given
    /// instead.
    /// </summary>
    public ProductWorld Products { get; private set; } = null!;
    public World World => Products.World;
    public Scene Scene => Products.Scene;
    public StaffControl Centre { get; private set; } = null!;
    public StaffManager Manager { get; private set; } = null!;
    public StaffWindow Window { get; private set; } = null!;
    public MoneyInstance Wallet { get; private set; } = null!;
    public PlayerPurchaser Guide { get; private set; } = null!;
    public InteractArea Grill { get; private set; } = null!;
    public InteractArea Register { get; private set; } = null!;
    public List<StackArea> Shelves { get; } = [];
    public GameObject Template { get; private set; } = null!;

    /// <summary>
    /// Builds the venue with <paramref name="shelves"/> shelves of <paramref name="limit"/> products and runs one frame
    /// (the centre's start). <paramref name="settings"/> holds what earlier runs stored.
    /// </summary>
    public static StaffWorld Create(SettingsStore? settings = null, int shelves = 1, int limit = 6, int seed = 3, Action<StaffWorld, Scene>? extra = null)
    {
        var sw = new StaffWorld(settings ?? new SettingsStore());
        sw.Products = ProductWorld.Create((pw, scene) => sw.Build(pw, scene, shelves, limit, extra),
            new WorldOptions { Settings = sw.Settings, Seed = seed });
        // Without this frame the tests would meet a centre that has been wired but not started.
        sw.Step();
        return sw;
    }

    public void Step(int frames = 1) => Products.Step(frames);

    public void RunSeconds(float seconds) => Products.RunSeconds(seconds);

    /// <summary>Runs frames until <paramref name="done"/> holds (false if it never does within the time).</summary>
    public bool RunUntil(Func<bool> done, float seconds = 20f) => Products.Host.RunUntil(done, seconds);

    public StaffBehaviour Helper(int index) => Centre.helperList[index];

    /// <summary>Every worker cloned from the template.</summary>
    public List<StaffBehaviour> Workers()
    {
        // Searches the scene's objects instead of the centre's own lists, so a worker is found
        // whatever role it holds. The list is new on each call and does not follow later hires.
        var list = new List<StaffBehaviour>();
        foreach (GameObject o in Scene.Objects)
        {
            StaffBehaviour? w = o.GetComponent<StaffBehaviour>();
            if (w != null) list.Add(w);
        }
        return list;
    }

    /// <summary>Gives <paramref name="centre"/> an additional set working the grill and the shelves, as the court's bartender works the bar.</summary>
    public void GiveAdditionalSet(StaffControl centre)
    {
        // The additional set shares the grill and shelves of the normal set instead of getting its
        // own, so both kinds of worker meet at the same places. The spread copies the shelf
        // references as they are now; a shelf added to Shelves afterwards is not included.
        centre.additionalFactoryInteractive = Grill;
        centre.additionalServiceStackArray = [.. Shelves];
    }

    /// <summary>
    /// Distance on the ground plane: Y is ignored, so a height difference between a worker and its
    /// target does not count. From SpawnAt (0, 0, -2) to GrillAt (-4, 0, 0) it is the root of 16 +
    /// 4, about 4.47.
    /// </summary>
    public static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    private void Build(ProductWorld pw, Scene scene, int shelves, int limit, Action<StaffWorld, Scene>? extra)
    {
        Template = BuildWorker(scene);

        Grill = ProductWorld.AddFactory(scene, "Grill", GrillAt, ProductType.hotDog, delay: 0.25f);
        AddTrigger(Grill.GameObject, new Vector3(1.2f, 2f, 1.2f));

        for (int i = 0; i < shelves; i++)
        {
            // Shelves stand in a row at x = 5, three units apart: z is -3, 0 and 3 for the first
            // three. A count of zero leaves Shelves empty, and the centre then gets an empty
            // array.
            StackArea shelf = ProductWorld.AddShelf(scene, "Shelf" + i, new Vector3(5f, 0f, -3f + 3f * i), ProductType.hotDog);
            shelf.limit = limit;
            shelf.staffServiceOffset = new Vector3(-1f, 0f, 0f);
            BoxCollider volume = AddTrigger(shelf.GameObject, new Vector3(2.2f, 2f, 1.6f));
            // Replaces the centre set by AddTrigger. With a width of 2.2 the box runs from -1.8 to
            // 0.4 in local x, so it covers the service offset at -1 as well as the shelf itself.
            // Its depth of 1.6 is less than the spacing of 3, so neighbouring volumes do not
            // overlap.
            volume.Center = new Vector3(-0.7f, 1f, 0f);
            Shelves.Add(shelf);
        }

        GameObject register = scene.CreateObject("RegisterPoint");
        register.Transform.Position = RegisterAt;
        register.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        Register = register.AddComponent<InteractArea>();
        Register.executeWait = true;
        Register.loop = true;
        Register.delay = 0.5f;
        AddTrigger(register, new Vector3(1f, 2f, 1f));

        GameObject spawn = scene.CreateObject("Spawn");
        spawn.Transform.Position = SpawnAt;

        GameObject centre = scene.CreateObject("StaffCentre");
        Centre = centre.AddComponent<StaffControl>();
        Centre.id = CentreId;
        Centre.staffPrefab = Template;
        Centre.spawnPoint = spawn.Transform;
        Centre._cashierPlace = Register;
        Centre.factoryInteractive = Grill;
        // Copies the list, so this has to come after the loop that fills Shelves.
        Centre.serviceStackArray = [.. Shelves];
        Manager = centre.AddComponent<StaffManager>();
        // The centre and its manager hold each other; both links are set here, before the first
        // frame runs.
        Manager._staffControl = Centre;
        Centre._staffManager = Manager;

        Wallet = WalletRig.Add(scene, pool: false);
        // The purchaser sits on the player that ProductWorld made, and the player must be told of
        // it by hand.
        Guide = pw.Player.GameObject.AddComponent<PlayerPurchaser>();
        pw.Player._purchaser = Guide;

        Window = BuildWindow(scene);
        // Runs last, so extra can change or add to everything built above. Products is not yet
        // assigned if the callback runs inside ProductWorld.Create, which is why the scene is
        // passed along.
        extra?.Invoke(this, scene);
    }

    /// <summary>
    /// Raises the box by half its height so that it stands on the owner's origin: a height of 2
    /// gives a centre at 1 and a span from 0 to 2. The collider is returned so a caller can shift
    /// it.
    /// </summary>
    private static BoxCollider AddTrigger(GameObject owner, Vector3 size)
    {
        BoxCollider box = owner.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        return box;
    }

    /// <summary>The worker template: agent, animator, staff carrier, the worker, its interaction and shelf triggers.</summary>
    internal static GameObject BuildWorker(Scene scene)
    {
        // The root and its children are made with CreateTemplate, not CreateObject, because they
        // serve as the pattern for clones and are not workers themselves.
        GameObject root = scene.CreateTemplate("Worker");
        NavAgent agent = root.AddComponent<NavAgent>();
        agent.Speed = 3f;
        // Kept small so that a worker ends almost exactly on its target, well inside the trigger
        // volumes placed there.
        agent.StoppingDistance = 0.02f;
        Animator animator = root.AddComponent<Animator>();
        CarryInstance carry = root.AddComponent<CarryInstance>();
        carry.staff = true;
        GameObject carryPoint = scene.CreateTemplate("CarryPoint", root.Transform);
        carryPoint.Transform.LocalPosition = new Vector3(0f, 1f, 0.4f);
        carry.carryPoint = carryPoint.Transform;
        StaffBehaviour worker = root.AddComponent<StaffBehaviour>();
        // Carrier and worker refer to each other, so both components must exist before either link
        // is set.
        carry._staffBehaviour = worker;
        worker._carryInstance = carry;
        worker._agent = agent;
        worker._animator = animator;

        // Interaction and shelf filling sit on separate children, each with its own trigger
        // sphere, so the two behaviours have their own volumes and radii (0.3 and 0.5).
        GameObject interact = scene.CreateTemplate("Interact", root.Transform);
        SphereCollider interactVolume = interact.AddComponent<SphereCollider>();
        interactVolume.IsTrigger = true;
        interactVolume.Radius = 0.3f;
        worker._interactBehaviour = interact.AddComponent<InteractBehaviour>();
        worker._interactBehaviour.staff = true;

        GameObject put = scene.CreateTemplate("Put", root.Transform);
        SphereCollider putVolume = put.AddComponent<SphereCollider>();
        putVolume.IsTrigger = true;
        putVolume.Radius = 0.5f;
        worker._putBehaviour = put.AddComponent<PutBehaviour>();
        return root;
    }

    /// <summary>
    /// Builds the element tree from the root down, since each card is parented to the window and
    /// each label to its card. The window finds nothing by name here: every card and the hand are
    /// assigned directly.
    /// </summary>
    private static StaffWindow BuildWindow(Scene scene)
    {
        GameObject root = scene.CreateObject("StaffWindow");
        root.AddComponent<UiElement>();
        StaffWindow window = root.AddComponent<StaffWindow>();
        window.cashierCard = Card(scene, root, "Cashier");
        window.helperCard = Card(scene, root, "Helper");
        window.capacityCard = Card(scene, root, "Capacity");
        window.additionalCard = Card(scene, root, "Additional");
        GameObject hand = scene.CreateObject("Hand", root.Transform);
        hand.AddComponent<UiElement>();
        window.tutorialHand = hand;
        return window;
    }

    /// <summary>
    /// Each card gets its own three labels, so a test can read title, cost and amount separately
    /// for each kind of upgrade.
    /// </summary>
    private static StaffCard Card(Scene scene, GameObject window, string name)
    {
        GameObject obj = scene.CreateObject(name, window.Transform);
        obj.AddComponent<UiElement>();
        StaffCard card = obj.AddComponent<StaffCard>();
        card.titleUI = Label(scene, obj, "Title");
        card.costUI = Label(scene, obj, "Cost");
        card.amountUI = Label(scene, obj, "Amount");
        return card;
    }

    private static TextLabel Label(Scene scene, GameObject card, string name)
    {
        GameObject obj = scene.CreateObject(name, card.Transform);
        obj.AddComponent<UiElement>();
        return obj.AddComponent<TextLabel>();
    }
}
