using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Animation;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Navigation;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Rendering;
using Sundeck.Engine.Storage;
using Sundeck.Game.Clients;
using Sundeck.Game.Money;
using Sundeck.Game.Products;
using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Tests.Support;

/// <summary>
/// A small venue for the client loop, built in code on an open plane (no nav floor: agents walk straight): the client
/// manager with a client template (agent off, animator, a hot-dog and a fish model in the hand, a "rest" outfit of two
/// parts) and a car template, the product catalogue, the wallet and the bill pool, plus whatever a test adds.
/// Frames are pumped at the fixed 1/60 s step with a seeded random source.
/// </summary>
internal sealed class ClientStage
{
    private readonly List<Action<ClientStage, Scene>> _extras = [];

    public ClientStage(SettingsStore? settings = null, int seed = 3)
    {
        World = new World(new WorldOptions { Settings = settings ?? new SettingsStore(), Seed = seed });
        Host = new HeadlessHost(World);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => World.ActiveScene!;
    public ClientManager Manager => Scene.FindObjectOfType<ClientManager>()!;
    public ProductInstance Catalogue => Scene.FindObjectOfType<ProductInstance>()!;
    public MoneyInstance Wallet => Scene.FindObjectOfType<MoneyInstance>()!;
    public TextLabel Counter => Scene.Find("UI/Cars/Text")!.GetComponent<TextLabel>()!;
    public Transform CounterHolder => Scene.Find("UI/Cars")!.Transform;

    /// <summary>Where served clients vanish.</summary>
    public static readonly Vector3 ReturnPoint = new(-12f, 0f, 0f);

    /// <summary>Adds objects to the scene when it is built.</summary>
    public ClientStage With(Action<ClientStage, Scene> build)
    {
        _extras.Add(build);
        return this;
    }

    public ClientStage Load()
    {
        World.LoadScene(new CodeScene("clients", Build));
        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Runs frames until the condition holds (at most <paramref name="seconds"/> of game time); true when it did.</summary>
    public bool RunUntil(Func<bool> condition, float seconds = 20f) => Host.RunUntil(condition, seconds);

    public T Get<T>(string path) where T : class =>
        (Scene.Find(path) ?? throw new InvalidOperationException($"No object {path}.")).GetComponent<T>()
        ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}.");

    public List<ClientBehaviour> Clients() => Scene.FindObjectsOfType<ClientBehaviour>();

    public List<CarObject> Cars() => Scene.FindObjectsOfType<CarObject>();

    /// <summary>A client cloned from the template at a point, its agent on, started (one frame run).</summary>
    public ClientBehaviour SpawnClient(Vector3 at)
    {
        GameObject template = Scene.FindTemplate("Client")!;
        ClientBehaviour client = Scene.Instantiate(template, at, Quaternion.Identity).GetComponent<ClientBehaviour>()!;
        client._agent!.Enabled = true;
        Step();
        return client;
    }

    /// <summary>A car spot with its collider (a solid box) and its per-stage client amounts.</summary>
    public static ClientSeed AddSpot(Scene scene, string name, Vector3 position, float order = 0f, int[]? amount = null, float yaw = 0f)
    {
        GameObject o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.6f, 1f, 3f);
        var seed = o.AddComponent<ClientSeed>();
        seed._collider = box;
        seed.order = order;
        seed.amount = amount ?? [3, 4, 6, 6];
        return seed;
    }

    /// <summary>A shelf of a type with some products on it (added when the scene starts).</summary>
    public static StackArea AddShelf(Scene scene, string name, Vector3 position, ProductType type, int stock, int limit = 6)
    {
        GameObject o = scene.CreateObject(name);
        o.Transform.Position = position;
        var shelf = o.AddComponent<StackArea>();
        shelf.type = type;
        shelf.limit = limit;
        var filler = o.AddComponent<ShelfFiller>();
        filler.count = stock;
        return shelf;
    }

    /// <summary>A service point on a shelf (its service position one unit south of it).</summary>
    public static ServiceBehaviour AddService(Scene scene, string name, Vector3 position, StackArea? shelf, QueueInstance? queue = null)
    {
        GameObject o = scene.CreateObject(name);
        o.Transform.Position = position;
        var service = o.AddComponent<ServiceBehaviour>();
        service.point = new Vector3(0f, 0f, -1f);
        service.angle = 0f;
        service._stack = shelf;
        service._queue = queue;
        service._animator = o.AddComponent<Animator>();
        if (queue != null)
        {
            queue.type = QueueInstance.LineKind.service;
            queue._service = service;
        }
        return service;
    }

    /// <summary>A queue at a point whose places run south from one unit below it, one unit apart.</summary>
    public static QueueInstance AddQueue(Scene scene, string name, Vector3 position, QueueInstance.LineKind type, int limit = 5)
    {
        GameObject o = scene.CreateObject(name);
        o.Transform.Position = position;
        var queue = o.AddComponent<QueueInstance>();
        queue.type = type;
        queue.limit = limit;
        queue.offset = new Vector3(0f, 0f, -1f);
        queue.perOffset = new Vector3(0f, 0f, -1f);
        queue.angle = 90f;
        return queue;
    }

    /// <summary>A cash pile.</summary>
    public static MoneyStack AddPile(Scene scene, string name, Vector3 position)
    {
        GameObject o = scene.CreateObject(name);
        o.Transform.Position = position;
        return o.AddComponent<MoneyStack>();
    }

    /// <summary>A cash register with its queue, its pile and its interaction point (gated, beating every 0.5 s, calling Service).</summary>
    public static CashRegister AddRegister(Scene scene, Vector3 position, float delay = 0.5f)
    {
        GameObject o = scene.CreateObject("Register");
        o.Transform.Position = position;
        var register = o.AddComponent<CashRegister>();
        GameObject point = scene.CreateObject("Point", o.Transform);
        point.AddComponent<BoxCollider>().IsTrigger = true;
        var area = point.AddComponent<InteractArea>();
        area.executeWait = true;
        area.loop = true;
        area.delay = delay;
        area.onInteract.AddListener(register.Service);
        register._interactArea = area;
        register._queueInstance = AddQueue(scene, "RegisterQueue", position, QueueInstance.LineKind.cashRegister);
        register._queueInstance._cashRegister = register;
        register._moneyStack = AddPile(scene, "RegisterPile", position + new Vector3(1.5f, 0f, 0f));
        return register;
    }

    private void Build(Scene scene)
    {
        GameObject catalogue = scene.CreateObject("Catalogue");
        var products = catalogue.AddComponent<ProductInstance>();
        var records = new List<Product>();
        foreach (ProductType type in Enum.GetValues<ProductType>())
        {
            GameObject model = scene.CreateTemplate(type.ToString());
            model.AddComponent<MeshRenderer>();
            records.Add(new Product { type = type, prefab = model, cost = 5 + 3 * (int)type });
        }
        products.productArray = [.. records];

        WalletRig.Add(scene, balance: 0);

        GameObject ui = scene.CreateObject("UI");
        GameObject holder = scene.CreateObject("Cars", ui.Transform);
        var parent = holder.AddComponent<UiElement>();
        GameObject text = scene.CreateObject("Text", holder.Transform);
        text.AddComponent<UiElement>();
        var label = text.AddComponent<TextLabel>();

        GameObject managers = scene.CreateObject("Managers");
        var manager = managers.AddComponent<ClientManager>();
        manager.returnPoint = ReturnPoint;
        manager.carAmountText = label;
        manager.carAmountParent = parent;
        manager.clientPrefab = ClientTemplate(scene);
        manager.carPrefab = CarTemplate(scene);

        foreach (Action<ClientStage, Scene> extra in _extras) extra(this, scene);
    }

    private static GameObject ClientTemplate(Scene scene)
    {
        GameObject client = scene.CreateTemplate("Client");
        var agent = client.AddComponent<NavAgent>();
        agent.Speed = 4f;
        agent.Acceleration = 40f;
        agent.Enabled = false;
        var behaviour = client.AddComponent<ClientBehaviour>();
        behaviour._agent = agent;
        behaviour._animator = client.AddComponent<Animator>();
        GameObject hand = scene.CreateTemplate("Hand", client.Transform);
        GameObject hotDog = scene.CreateTemplate("HotDog", hand.Transform);
        GameObject fish = scene.CreateTemplate("Fish", hand.Transform);
        behaviour.handProductArray =
        [
            new ClientBehaviour.HandProduct { type = ProductType.hotDog, _transform = hotDog.Transform },
            new ClientBehaviour.HandProduct { type = ProductType.fish, _transform = fish.Transform },
        ];
        GameObject hat = scene.CreateTemplate("Hat", client.Transform);
        GameObject towel = scene.CreateTemplate("Towel", client.Transform);
        behaviour.outfitArray = [new ClientBehaviour.OutfitPack { type = ClientBehaviour.OutfitType.rest, parts = [hat.Transform, towel.Transform] }];
        return client;
    }

    private static GameObject CarTemplate(Scene scene)
    {
        GameObject car = scene.CreateTemplate("Car");
        car.Transform.EulerAngles = new Vector3(0f, -90f, 0f);
        car.AddComponent<Animator>();
        var body = car.AddComponent<MeshRenderer>();
        var carObject = car.AddComponent<CarObject>();
        carObject._renderer = body;
        carObject._carRenderArray =
        [
            new CarObject.CarRender { _mesh = PrimitiveMesh.Box, materials = [new Material { Color = new Color(1f, 0f, 0f, 1f) }] },
            new CarObject.CarRender { _mesh = PrimitiveMesh.Capsule, materials = [new Material { Color = new Color(0f, 0f, 1f, 1f) }] },
        ];
        return car;
    }

    /// <summary>Puts products on its shelf at start, as a filled shelf would hold them.</summary>
    internal sealed class ShelfFiller : Component
    {
        public int count;

        protected override void Start()
        {
            StackArea shelf = GetComponent<StackArea>()!;
            for (int i = 0; i < count; i++) shelf.Add(shelf.type);
        }
    }
}
