using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Animation;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Rendering;
using Sundeck.Game.Player;
using Sundeck.Game.Products;
using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Tests.Support;

/// <summary>
/// A small venue built in code: the catalogue with one template per product type, a player hub with its
/// animator, the progress ring, and whatever a test adds. Frames are pumped at the fixed 1/60 s step.
/// </summary>
internal sealed class ProductWorld
{
    private ProductWorld(World world)
    {
        World = world;
        Host = new HeadlessHost(world);
    }

    public World World { get; }

    public HeadlessHost Host { get; }

    public Scene Scene => World.ActiveScene!;

    public ProductInstance Catalogue { get; private set; } = null!;

    public PlayerInstance Player { get; private set; } = null!;

    public InteractProgress Ring { get; private set; } = null!;

    public static ProductWorld Create(Action<ProductWorld, Scene>? build = null, WorldOptions? options = null)
    {
        var pw = new ProductWorld(options == null ? new World() : new World(options));
        pw.World.LoadScene(new CodeScene("products-test", scene =>
        {
            GameObject catalogue = scene.CreateObject("Catalogue");
            pw.Catalogue = catalogue.AddComponent<ProductInstance>();
            var records = new List<Product>();
            foreach (ProductType type in Enum.GetValues<ProductType>())
            {
                GameObject template = scene.CreateTemplate(type.ToString());
                template.AddComponent<MeshRenderer>();
                records.Add(new Product { type = type, prefab = template, cost = 10 + (int)type });
            }
            pw.Catalogue.productArray = [.. records];

            GameObject player = scene.CreateObject("Player");
            player.Tag = Tags.Player;
            pw.Player = player.AddComponent<PlayerInstance>();
            pw.Player._animator = player.AddComponent<Animator>();

            GameObject ui = scene.CreateObject("Ring");
            pw.Ring = ui.AddComponent<InteractProgress>();
            pw.Ring.rect = ui.AddComponent<UiElement>();
            pw.Ring._image = ui.AddComponent<Image>();

            build?.Invoke(pw, scene);
        }));
        return pw;
    }

    /// <summary>Runs frames.</summary>
    public void Step(int frames = 1) => Host.Step(frames);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Past the start-up guard of the interaction routines.</summary>
    public void Settle() => Step(10);

    public bool RingShown => !VectorMath.IsHidden(Ring.rect!.Transform.LocalScale);

    /// <summary>A carrier on its own object with a carry point (and, for a worker, a staff flag); the player's by default.</summary>
    public static CarryInstance AddCarrier(Scene scene, string name, Vector3 position, bool staff = false)
    {
        GameObject owner = scene.CreateObject(name);
        owner.Transform.Position = position;
        GameObject point = scene.CreateObject("CarryPoint", owner.Transform);
        point.Transform.LocalPosition = new Vector3(0f, 1f, 0.4f);
        CarryInstance carry = owner.AddComponent<CarryInstance>();
        carry.carryPoint = point.Transform;
        carry.staff = staff;
        return carry;
    }

    /// <summary>The actor-side triggers on a child of the carrier's object.</summary>
    public static (InteractBehaviour interact, PutBehaviour put) AddBehaviours(Scene scene, CarryInstance carry, bool staff = false)
    {
        GameObject trigger = scene.CreateObject("Triggers", carry.Transform);
        InteractBehaviour interact = trigger.AddComponent<InteractBehaviour>();
        interact.staff = staff;
        PutBehaviour put = trigger.AddComponent<PutBehaviour>();
        return (interact, put);
    }

    public static InteractArea AddFactory(Scene scene, string name, Vector3 position, ProductType type, float delay = 0.25f, bool loop = true)
    {
        GameObject obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        InteractArea area = obj.AddComponent<InteractArea>();
        ProductFactory factory = obj.AddComponent<ProductFactory>();
        factory.type = type;
        factory.pointOffset = new Vector3(0f, 1f, 0f);
        area.productFactory = true;
        area._productFactory = factory;
        area.delay = delay;
        area.loop = loop;
        GameObject grill = scene.CreateObject("Grill", obj.Transform);
        area.tweenObject = grill.Transform;
        return area;
    }

    public static InteractArea AddTrash(Scene scene, Vector3 position, float delay = 0.25f)
    {
        GameObject obj = scene.CreateObject("Trash");
        obj.Transform.Position = position;
        InteractArea area = obj.AddComponent<InteractArea>();
        area.trash = true;
        area._trash = obj.AddComponent<Trash>();
        area.delay = delay;
        area.loop = true;
        return area;
    }

    public static StackArea AddShelf(Scene scene, string name, Vector3 position, ProductType type, bool withTitle = true)
    {
        GameObject obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        StackArea shelf = obj.AddComponent<StackArea>();
        shelf.type = type;
        GameObject tween = scene.CreateObject("Products", obj.Transform);
        shelf.tweenObject = tween.Transform;
        if (withTitle)
        {
            GameObject title = scene.CreateObject("Title", obj.Transform);
            TitleView view = title.AddComponent<TitleView>();
            GameObject text = scene.CreateObject("Text", title.Transform);
            view.text = text.AddComponent<TextLabel>();
            shelf._titleView = view;
        }
        return shelf;
    }

    /// <summary>Starts the actor's interaction routine the way the player mover does when the player stops.</summary>
    public static void Stop(InteractBehaviour behaviour) => behaviour.StartRoutine(behaviour.Execute());

    /// <summary>Starts the actor's shelf routine the way the player mover does when the player stops.</summary>
    public static void Stop(PutBehaviour behaviour) => behaviour.StartRoutine(behaviour.Execute());

    /// <summary>Product objects parked at the parking point (flights that landed and products that left play).</summary>
    public int ParkedObjects()
    {
        int n = 0;
        foreach (GameObject o in Scene.Objects)
            if (o.Transform.Parent == null && o.GetComponent<MeshRenderer>() != null && VectorMath.Approximately(o.Transform.Position, ParkingPoint)) n++;
        return n;
    }

    /// <summary>Product objects of the scene (everything cloned from the product templates).</summary>
    public int ProductObjects()
    {
        int n = 0;
        foreach (GameObject o in Scene.Objects)
            if (o.GetComponent<MeshRenderer>() != null) n++;
        return n;
    }
}
