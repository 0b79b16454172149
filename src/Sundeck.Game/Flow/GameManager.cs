using Sundeck.Game.Clients;
using Sundeck.Game.Money;
using Sundeck.Game.Player;
using Sundeck.Game.Staff;
using Sundeck.Game.Tutorial;

namespace Sundeck.Game.Flow;

/// <summary>
/// Runs a stage: counts the purchases of every stage, notices when the current stage is complete, makes the ferry
/// sail (scrolling water, sliding coast) once the voyage starts, stops it at completion, shows the upgrade popup
/// and reloads the scene for the next stage. Created before <see cref="StageManager"/>, so that after a reload the
/// tutorial never consults the finished flag of the previous scene's manager.
/// </summary>
[ExecutionOrder(-20)]
public sealed class GameManager : SceneSingleton<GameManager>, IStageProgress, IEnvironmentReset
{
    [SceneRequired("the client manager the voyage starts")]
    public ClientManager? _clientManager;

    /// <summary>Per stage: how many counted purchases complete it.</summary>
    public int[] stagePurchaseAmount = new int[4];

    /// <summary>Shown (scale 1) once the stage is finished, hidden (scale 0) otherwise.</summary>
    public UiElement? upgradePopup;

    /// <summary>The sailing speed the voyage accelerates to.</summary>
    [SceneRange(SceneLimit.Speed)]
    public float boatSpeed = 0.15f;

    public Transform? coastTransform;

    /// <summary>The water surface; its main texture offset scrolls while sailing.</summary>
    public Material? waterMaterial;

    /// <summary>
    /// The water's renderer. Scene files cannot point at another renderer's material, so when this is set its own
    /// material instance becomes <see cref="waterMaterial"/> at creation.
    /// </summary>
    public MeshRenderer? waterRenderer;

    /// <summary>Per stage: counted purchases since the scene loaded, restored ones included.</summary>
    [RuntimeState] public int[] stagePurchaseCount = [];

    /// <summary>The object tagged "Player".</summary>
    [RuntimeState] public GameObject? player;

    /// <summary>True once the voyage has been started.</summary>
    [RuntimeState] public bool game;

    /// <summary>Accumulated horizontal offset of the water texture.</summary>
    [RuntimeState] public float boatOffset;

    /// <summary>The current sailing speed; changed only by 1.5 s tweens.</summary>
    [RuntimeState] public float boatAcceleration;

    /// <summary>True once the current stage is complete; never reset within a scene.</summary>
    [RuntimeState] public bool finished;

    private Func<float> _getAcceleration = null!;
    private Action<float> _setAcceleration = null!;
    private Action _reload = null!;

    private ClientManager? Clients => _clientManager != null && !_clientManager.IsDestroyed ? _clientManager : null;

    protected override void OnCreated()
    {
        stagePurchaseCount = new int[stagePurchaseAmount.Length];
        player = Scene.FindWithTag(Tags.Player);
        if (upgradePopup != null) upgradePopup.Transform.LocalScale = Vector3.Zero;
        if (waterRenderer != null) waterMaterial = waterRenderer.Material;
        waterMaterial?.SetTextureOffset(Material.MainTexName, Vector2.Zero);
        _getAcceleration = () => boatAcceleration;
        _setAcceleration = v => boatAcceleration = v;
        _reload = ReloadScene;
    }

    protected override void Start()
    {
        World.TargetFrameRate = 60;
        StartEvent(CurrentStage);
    }

    protected override void Update()
    {
        if (!game || finished) return;
        float dt = Time.DeltaTime;
        boatOffset -= boatAcceleration * dt;
        waterMaterial?.SetTextureOffset(Material.MainTexName, new Vector2(boatOffset, 0f));
        coastTransform?.Translate(new Vector3(boatAcceleration * 5f * dt, 0f, 0f));
    }

    /// <summary>Counts a purchase of a stage (bought or restored); completes the current stage once its count is reached.</summary>
    public void AddPurchase(int stage)
    {
        Clients?.ApplyPurchases();
        int i = StageTable.Index(stage, stagePurchaseCount.Length);
        if (i < 0) return;
        stagePurchaseCount[i]++;
        int needed = i < stagePurchaseAmount.Length ? stagePurchaseAmount[i] : 0;
        if (stagePurchaseCount[i] >= needed && stage == CurrentStage) StartRoutine(FinishWaitCoroutine(stage));
    }

    /// <summary>Starts the voyage; once the stage is finished, closes it instead.</summary>
    public void GameInteract()
    {
        if (!finished)
        {
            Clients?.Initialize();
            Tweens.Float(this, _getAcceleration, _setAcceleration, boatSpeed, 1.5f);
            game = true;
            Sounds.Ambience = AmbientMood.Sailing;
        }
        else
        {
            PlayerMovement? movement = PlayerHub?._movement;
            if (movement != null) movement.freeze = true;
            Tweens.Float(this, _getAcceleration, _setAcceleration, 0f, 1.5f);
            Finish();
        }
    }

    /// <summary>Stops the voyage and marks the stage finished; the first time, the tutorial shows its end hint.</summary>
    public void GameInterrupt()
    {
        if (coastTransform != null)
        {
            Vector3 p = coastTransform.LocalPosition;
            coastTransform.LocalPosition = new Vector3(0f, p.Y, p.Z);
        }
        Clients?.Interrupt();
        Sounds.Ambience = AmbientMood.Calm;
        if (!finished)
        {
            TutorialManager? tutorial = TutorialManager.For(this);
            tutorial?.ShowHint(tutorial.onEndContent, delay: true);
            Sounds.Play(SoundCue.StageComplete);
        }
        finished = true;
    }

    /// <summary>Dims the screen and shows the upgrade popup, and reports the win.</summary>
    public void Finish()
    {
        StartRoutine(FinishCoroutine());
        FinishEvent(CurrentStage);
    }

    /// <summary>Replays: clears the dimmer, hides the popup and reloads the scene 0.5 s later.</summary>
    public void Play()
    {
        FocusInterface.For(this)?.Unfocus(true);
        if (upgradePopup != null) upgradePopup.Transform.LocalScale = Vector3.Zero;
        StartRoutine(ExecuteDelay(_reload, 0.5f));
    }

    /// <summary>
    /// Deletes every stored key and numbers the purchase areas and staff centres 0, 1, 2, ... in scene order.
    /// The renumbered ids live in this scene's objects only: a host that resets before play reloads the scene
    /// afterwards, so that everything read at creation (stage, wallet, tutorial) starts fresh.
    /// </summary>
    public void ResetEnvironment()
    {
        Settings.DeleteAll();
        var areas = new List<PurchaseArea>();
        Scene.FindObjectsOfType(areas);
        for (int i = 0; i < areas.Count; i++) areas[i].id = i;
        var centres = new List<StaffControl>();
        Scene.FindObjectsOfType(centres);
        for (int i = 0; i < centres.Count; i++) centres[i].id = i;
    }

    public IEnumerator FinishCoroutine()
    {
        yield return new WaitForSeconds(0.5f);
        FocusInterface.For(this)?.Focus(true);
        if (upgradePopup != null) upgradePopup.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Waits while the tutorial is still running, then lets the stage manager store the next stage.</summary>
    public IEnumerator FinishWaitCoroutine(int stage)
    {
        while (true)
        {
            TutorialManager? tutorial = TutorialManager.For(this);
            if (tutorial == null || !tutorial.process) break;
            yield return null;
        }
        StageManager.For(this)?.NewStage(stage);
    }

    public IEnumerator ExecuteDelay(Action _event, float delay)
    {
        yield return new WaitForSeconds(delay);
        _event?.Invoke();
    }

    /// <summary>Reports the stage start ("level_start") and writes its members to the debug log.</summary>
    public void StartEvent(int stage)
    {
        string members = AnalyticsEvents.StageStartMembers(stage);
        World.Log.Debug(members);
        AnalyticsEvents.Send(World.Analytics, AnalyticsEvents.LevelStart, "{" + members + "}");
    }

    /// <summary>Reports the stage win ("level_start" with "result" and "time").</summary>
    public void FinishEvent(int stage) =>
        AnalyticsEvents.Send(World.Analytics, AnalyticsEvents.LevelStart, AnalyticsEvents.StageWinPayload(stage, Time.TimeSinceLevelLoad));

    private int CurrentStage => StageManager.For(this)?.currentStage ?? 0;

    private PlayerInstance? PlayerHub => PlayerInstance.For(this);

    private void ReloadScene()
    {
        World.Tweens.KillAll(false);
        if (World.ActiveScene != null) World.LoadScene(World.ActiveScene.Name);
    }

    bool IStageProgress.IsFinished => finished;
}
