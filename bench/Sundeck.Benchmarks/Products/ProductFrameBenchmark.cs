using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sundeck.Engine.Animation;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Rendering;
using Sundeck.Engine;
using Sundeck.Game.Player;
using Sundeck.Game.Products;
using Sundeck.Game;
using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Benchmarks.Products;

/// <summary>
/// One frame of the carrying loop in steady state: the player stands at a looping hot-dog grill (a beat every
/// 0.25 s, with the ring, the squash and a flight into the arms) and at three hot-dog shelves that take from its
/// arms every 0.25 s (each put a flight, a landing, a bounce and a label change; full shelves are emptied as
/// clients would), while 200 more product flights are in the air (one launched per frame, each flying 200 frames).
/// Expected: 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class ProductFrameBenchmark
{
    private const int FlightsInTheAir = 200;

    private sealed class ProductScene : ISceneSource
    {
        public string Name => "products-bench";

        public void Populate(Scene scene)
        {
            GameObject cam = scene.CreateObject("Camera");
            cam.Transform.Position = new Vector3(0f, 12f, -10f);
            cam.Transform.EulerAngles = new Vector3(50f, 0f, 0f);
            cam.AddComponent<Camera>();

            var catalogue = scene.CreateObject("Catalogue").AddComponent<ProductInstance>();
            var records = new List<Product>();
            foreach (ProductType type in Enum.GetValues<ProductType>())
            {
                GameObject model = scene.CreateTemplate(type.ToString());
                model.AddComponent<MeshRenderer>();
                scene.CreateTemplate("Part", model.Transform).AddComponent<MeshRenderer>();
                records.Add(new Product { type = type, prefab = model, cost = 5 });
            }
            catalogue.productArray = [.. records];

            GameObject ring = scene.CreateObject("Ring");
            var progress = ring.AddComponent<InteractProgress>();
            progress.rect = ring.AddComponent<UiElement>();
            progress._image = ring.AddComponent<Image>();

            GameObject player = scene.CreateObject("Player");
            player.Tag = Tags.Player;
            player.Transform.Position = new Vector3(0f, 0.1f, 0f);
            var hub = player.AddComponent<PlayerInstance>();
            hub._animator = player.AddComponent<Animator>();
            player.AddComponent<CharacterController>().Radius = 0.35f;
            GameObject arms = scene.CreateObject("CarryPoint", player.Transform);
            arms.Transform.LocalPosition = new Vector3(0f, 1f, 0.4f);
            var carry = player.AddComponent<CarryInstance>();
            carry.carryPoint = arms.Transform;
            GameObject triggers = scene.CreateObject("Triggers", player.Transform);
            var sphere = triggers.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 0.4f;
            hub._interacter = triggers.AddComponent<InteractBehaviour>();
            triggers.AddComponent<PutBehaviour>();

            GameObject grill = scene.CreateObject("Grill");
            grill.Transform.Position = new Vector3(0f, 0f, 0.5f);
            Trigger(grill, 1.5f);
            var point = grill.AddComponent<InteractArea>();
            var factory = grill.AddComponent<ProductFactory>();
            factory.type = ProductType.hotDog;
            factory.pointOffset = new Vector3(0f, 1f, 0f);
            point.productFactory = true;
            point._productFactory = factory;
            point.loop = true;
            point.delay = 0.25f;
            point.tweenObject = scene.CreateObject("Model", grill.Transform).Transform;

            for (int i = 0; i < 3; i++)
            {
                GameObject shelfObject = scene.CreateObject("Shelf" + i);
                shelfObject.Transform.Position = new Vector3(-1f + i, 0f, -0.5f);
                Trigger(shelfObject, 1.5f);
                var shelf = shelfObject.AddComponent<StackArea>();
                shelf.axes = new StackArea.Vector2Int(2, 3);
                shelf.tweenObject = scene.CreateObject("Products", shelfObject.Transform).Transform;
                GameObject title = scene.CreateObject("Title", shelfObject.Transform);
                shelf._titleView = title.AddComponent<TitleView>();
                shelf._titleView.text = scene.CreateObject("Text", title.Transform).AddComponent<TextLabel>();
            }
        }

        private static void Trigger(GameObject obj, float size)
        {
            var box = obj.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(size, 1f, size);
        }
    }

    private World _world = null!;
    private HeadlessHost _host = null!;
    private ProductInstance _catalogue = null!;
    private readonly List<StackArea> _shelves = [];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 3 });
        _world.LoadScene(new ProductScene());
        _host = new HeadlessHost(_world);
        _host.Step(10);
        Scene scene = _world.ActiveScene!;
        _catalogue = scene.FindObjectOfType<ProductInstance>()!;
        scene.FindObjectsOfType(_shelves);

        // The player arrives with three hot dogs in its arms and stops where it stands, as the mover would tell it.
        var carry = scene.FindObjectOfType<CarryInstance>()!;
        for (int i = 0; i < 3; i++) carry.Add(ProductType.hotDog);
        var interact = scene.FindObjectOfType<InteractBehaviour>()!;
        var put = scene.FindObjectOfType<PutBehaviour>()!;
        interact.StartRoutine(interact.Execute());
        put.StartRoutine(put.Execute());

        // Twenty seconds of frames: every pool grown to what the load needs.
        for (int i = 0; i < 1200; i++) Frame();

        if (interact.interactArea == null || put.areaList.Count != 3) throw new InvalidOperationException("The player does not stand at the grill and the three shelves.");
        foreach (StackArea shelf in _shelves)
            if (!shelf.interactState) throw new InvalidOperationException($"{shelf} is not being filled.");
        if (!scene.FindObjectOfType<InteractArea>()!.interactState && carry.IsFull(0))
            throw new InvalidOperationException("The grill has stopped.");
    }

    [Benchmark]
    public void Frame()
    {
        float x = (_frame++ % 40) * 0.25f - 5f;
        _catalogue.ProductTransfer((ProductType)(_frame % 5), null, new Vector3(x, 1f, 6f), new Vector3(-x, 0.5f, -6f), FlightsInTheAir / 60f);
        _host.Step();
        for (int i = 0; i < _shelves.Count; i++)
        {
            // Clients empty a full shelf, so the player fills it for ever.
            StackArea shelf = _shelves[i];
            if (!shelf.IsFull()) continue;
            while (shelf.Get(shelf.type, true) != null) { }
        }
    }
}
