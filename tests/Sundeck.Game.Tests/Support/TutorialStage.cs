using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Analytics;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Rendering;
using Sundeck.Engine.Storage;
using Sundeck.Game.Flow;
using Sundeck.Game.Money;
using Sundeck.Game.Player;
using Sundeck.Game.Tutorial;

namespace Sundeck.Game.Tests.Support;

/// <summary>
/// A tutorial fixture built in code: the managers, the wallet, the follow camera, the player with its purchase
/// guide and the floor pointer, the guide arrow, the text panel and the money goal panel, and one purchase area per
/// step name (A at x = −6, B at 0, C at +6, ...). Every stage has the same steps; a reload keeps the stored settings.
/// </summary>
internal sealed class TutorialStage
{
    private readonly string[] _steps;

    public TutorialStage(params string[] steps)
    {
        _steps = steps;
        Settings = new SettingsStore();
        Analytics = new MemoryAnalytics();
        World = new World(new WorldOptions { Settings = Settings, Analytics = Analytics, Seed = 3 });
        Host = new HeadlessHost(World);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public SettingsStore Settings { get; }
    public MemoryAnalytics Analytics { get; }
    public Scene Scene => World.ActiveScene!;

    /// <summary>The balance of a first launch (the stored "money" wins after that).</summary>
    public int StartBalance { get; set; } = 1000;

    /// <summary>Counted purchases that complete a stage; by default one per step, so the last step completes it.</summary>
    public int? PurchasesPerStage { get; set; }

    /// <summary>Changes the steps' records before the scene wakes (costs, texts, event names, flags).</summary>
    public Action<TutorialContent[]>? Configure { get; set; }

    /// <summary>Adds objects while the scene is built.</summary>
    public Action<Scene>? Extra { get; set; }

    public TutorialManager Tutorial => Scene.FindObjectOfType<TutorialManager>()!;
    public MoneyGoal Goal => Scene.FindObjectOfType<MoneyGoal>()!;
    public MoneyInstance Wallet => Scene.FindObjectOfType<MoneyInstance>()!;
    public GameManager Game => Scene.FindObjectOfType<GameManager>()!;
    public CameraFollow Camera => Scene.FindObjectOfType<CameraFollow>()!;
    public PlayerPurchaser Guide => Scene.FindObjectOfType<PlayerPurchaser>()!;
    public Transform Player => Scene.Find("Player")!.Transform;
    public Transform Helm => Scene.Find("Helm")!.Transform;
    public Transform Arrow => Scene.Find("Guide/Arrow")!.Transform;
    public Transform Pointer => Scene.Find("Player/Pointer")!.Transform;
    public Transform TextPanel => Scene.Find("UI/GuideText")!.Transform;
    public TextLabel Text => Scene.Find("UI/GuideText/Label")!.GetComponent<TextLabel>()!;
    public Transform GoalPanel => Scene.Find("UI/Goal")!.Transform;
    public TextLabel GoalText => Scene.Find("UI/Goal/Label")!.GetComponent<TextLabel>()!;

    public PurchaseArea Area(string name) => Scene.Find(name)!.GetComponent<PurchaseArea>()!;

    public static Vector3 PositionOf(int index) => new(-6f + 6f * index, 0f, 6f);

    /// <summary>Whether the arrow, pointer and text panel are shown.</summary>
    public (bool arrow, bool pointer, bool text) Shown =>
        (!VectorMath.IsHidden(Arrow.LocalScale), !VectorMath.IsHidden(Pointer.LocalScale), !VectorMath.IsHidden(TextPanel.LocalScale));

    public bool GoalShown => !VectorMath.IsHidden(GoalPanel.LocalScale);

    /// <summary>Loads (or reloads) the scene; objects wake at once, Start runs in the next frame.</summary>
    public TutorialStage Load()
    {
        World.LoadScene(new CodeScene("tutorial", Build));
        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Buys a step's area at once, as a player paying in full would.</summary>
    public void Buy(string name) => Area(name).Purchase(false);

    private void Build(Scene scene)
    {
        GameObject managers = scene.CreateObject("Managers");
        var game = managers.AddComponent<GameManager>();
        var stages = managers.AddComponent<StageManager>();
        var tutorial = managers.AddComponent<TutorialManager>();
        int perStage = PurchasesPerStage ?? _steps.Length;
        game.stagePurchaseAmount = [perStage, perStage, perStage, perStage];
        stages._tutorialManager = tutorial;

        GameObject player = scene.CreateObject("Player");
        player.Tag = Tags.Player;
        player.Transform.Position = new Vector3(0f, 0f, -6f);
        var hub = player.AddComponent<PlayerInstance>();
        hub._purchaser = player.AddComponent<PlayerPurchaser>();
        GameObject pointer = scene.CreateObject("Pointer", player.Transform);

        GameObject cam = scene.CreateObject("Camera");
        cam.AddComponent<Camera>();
        cam.AddComponent<CameraFollow>().offset = new Vector3(0f, 12f, -9f);

        GameObject guide = scene.CreateObject("Guide");
        GameObject arrow = scene.CreateObject("Arrow", guide.Transform);

        GameObject ui = scene.CreateObject("UI");
        ui.AddComponent<UiElement>();
        GameObject panel = scene.CreateObject("GuideText", ui.Transform);
        var panelElement = panel.AddComponent<UiElement>();
        GameObject label = scene.CreateObject("Label", panel.Transform);
        label.AddComponent<UiElement>();
        label.AddComponent<TextLabel>();
        GameObject goalPanel = scene.CreateObject("Goal", ui.Transform);
        var goalElement = goalPanel.AddComponent<UiElement>();
        goalPanel.Transform.LocalScale = Vector3.Zero;
        GameObject goalLabel = scene.CreateObject("Label", goalPanel.Transform);
        goalLabel.AddComponent<UiElement>();
        var goalText = goalLabel.AddComponent<TextLabel>();
        var goal = scene.CreateObject("MoneyGoal").AddComponent<MoneyGoal>();
        goal.interfaceParent = goalElement;
        goal.textInterface = goalText;

        GameObject walletLabel = scene.CreateObject("Money", ui.Transform);
        walletLabel.AddComponent<UiElement>();
        WalletRig.Add(scene, StartBalance, walletLabel.AddComponent<TextLabel>(), pool: false);

        var steps = new TutorialContent[_steps.Length];
        for (int i = 0; i < _steps.Length; i++)
        {
            GameObject pad = scene.CreateObject(_steps[i]);
            pad.Transform.Position = PositionOf(i);
            var collider = pad.AddComponent<BoxCollider>();
            collider.IsTrigger = true;
            collider.Size = new Vector3(2f, 0.2f, 2f);
            var area = pad.AddComponent<PurchaseArea>();
            area.id = i;
            area.cost = 100;
            steps[i] = new TutorialContent { targetObject = pad, context = "Step " + _steps[i] };
        }
        Configure?.Invoke(steps);

        tutorial.contentStage = [new ContentArray { contentOrder = steps }, new ContentArray { contentOrder = steps }];
        tutorial.guideUI = panelElement;
        tutorial.guideArrow = arrow.Transform;
        tutorial.playerGuide = pointer.Transform;
        GameObject helm = scene.CreateObject("Helm");
        helm.Transform.Position = new Vector3(0f, 0f, -2f);
        tutorial.onEndContent = new TutorialContent { targetObject = helm, focus = false, context = "Stage complete" };
        Extra?.Invoke(scene);
    }
}
