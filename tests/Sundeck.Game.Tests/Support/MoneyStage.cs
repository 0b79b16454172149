using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Analytics;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Rendering;
using Sundeck.Game.Flow;
using Sundeck.Game.Money;
using Sundeck.Game.Player;

namespace Sundeck.Game.Tests.Support;

/// <summary>
/// A small venue built in code: the game and stage managers, a player with its paying trigger and purchase
/// guide, the wallet with its label and flying bill, the bill pool, plus whatever a test adds. Loading it again
/// in the same world is a restart with the stored settings kept.
/// </summary>
internal sealed class MoneyStage
{
    private readonly List<Action<Scene>> _extras = [];

    public MoneyStage(int seed = 1)
    {
        Analytics = new MemoryAnalytics();
        World = new World(new WorldOptions { Analytics = Analytics, Seed = seed });
        Host = new HeadlessHost(World);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public MemoryAnalytics Analytics { get; }
    public Scene Scene => World.ActiveScene!;

    /// <summary>The stage counted as complete after this many counted purchases (kept high so nothing completes).</summary>
    public int PurchasesPerStage { get; set; } = 100;

    public MoneyInstance Wallet => Scene.FindObjectOfType<MoneyInstance>()!;
    public GameManager Game => Scene.FindObjectOfType<GameManager>()!;
    public GameObject Player => Scene.Find("Player")!;
    public PurchaseBehaviour Payer => Scene.FindObjectOfType<PurchaseBehaviour>()!;
    public PlayerPurchaser Guide => Scene.FindObjectOfType<PlayerPurchaser>()!;

    /// <summary>Adds objects to the scene every time it is loaded.</summary>
    public MoneyStage With(Action<Scene> build)
    {
        _extras.Add(build);
        return this;
    }

    /// <summary>Loads (or reloads) the scene; objects wake at once, Start runs in the next frame.</summary>
    public MoneyStage Load()
    {
        World.LoadScene(new CodeScene("money", Build));
        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    public T Get<T>(string path) where T : class =>
        (Scene.Find(path) ?? throw new InvalidOperationException($"No object {path}.")).GetComponent<T>()
        ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}.");

    /// <summary>Puts the player somewhere at once (the next physics step sees it there).</summary>
    public void PlacePlayer(Vector3 position) => Player.Transform.Position = position;

    private void Build(Scene scene)
    {
        GameObject game = scene.CreateObject("Game");
        var manager = game.AddComponent<GameManager>();
        manager.stagePurchaseAmount = [PurchasesPerStage, PurchasesPerStage, PurchasesPerStage, PurchasesPerStage];
        scene.CreateObject("Stages").AddComponent<StageManager>();

        GameObject player = scene.CreateObject("Player");
        player.Tag = Tags.Player;
        player.Transform.Position = new Vector3(0f, 0.1f, -20f);
        var hub = player.AddComponent<PlayerInstance>();
        hub._purchaser = player.AddComponent<PlayerPurchaser>();
        GameObject payer = scene.CreateObject("Payer", player.Transform);
        payer.AddComponent<SphereCollider>().IsTrigger = true;
        payer.GetComponent<SphereCollider>()!.Radius = 0.4f;
        payer.AddComponent<PurchaseBehaviour>();

        GameObject ui = scene.CreateObject("UI");
        GameObject label = scene.CreateObject("Money", ui.Transform);
        label.AddComponent<UiElement>();
        WalletRig.Add(scene, label: label.AddComponent<TextLabel>());

        foreach (Action<Scene> extra in _extras) extra(scene);
    }

    /// <summary>
    /// A purchase area as the venue has them: a 2×2 trigger pad with its price, fill, lock and fountain as children.
    /// </summary>
    public static PurchaseArea AddArea(Scene scene, string name, int id, Vector3 position, int cost = 150, int stage = 0)
    {
        GameObject pad = scene.CreateObject(name);
        pad.Transform.Position = position;
        var collider = pad.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Size = new Vector3(2f, 0.2f, 2f);
        var area = pad.AddComponent<PurchaseArea>();
        area.id = id;
        area.cost = cost;
        area.stage = stage;
        area.costText = scene.CreateObject("Price", pad.Transform).AddComponent<TextLabel>();
        area.fillImage = scene.CreateObject("Fill", pad.Transform).AddComponent<Image>();
        area.lockIcon = scene.CreateObject("Lock", pad.Transform).AddComponent<UiElement>();
        area.dollarbillFountain = scene.CreateObject("Fountain", pad.Transform).AddComponent<ParticleEmitter>();
        return area;
    }

    /// <summary>A cash pile with the given grid.</summary>
    public static MoneyStack AddPile(Scene scene, string name, Vector3 position, int columns = 2, int rows = 3, Vector3? cell = null)
    {
        GameObject o = scene.CreateObject(name);
        o.Transform.Position = position;
        var pile = o.AddComponent<MoneyStack>();
        pile.axes = new MoneyStack.GridAxes(columns, rows);
        if (cell.HasValue) pile.scale = cell.Value;
        return pile;
    }
}
