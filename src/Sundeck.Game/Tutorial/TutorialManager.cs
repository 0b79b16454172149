using Sundeck.Game.Money;
using Sundeck.Game.Player;
using Sundeck.Game.Products;

namespace Sundeck.Game.Tutorial;

/// <summary>
/// The tutorial of each stage: an ordered list of steps, each pointing at an object the player has to use. The
/// current step shows an arrow over its target, a pointer beside the player that turns towards the arrow, an
/// optional text panel and, optionally, a camera focus. A step is done when its target reports a use through its
/// <see cref="TutorialTrigger"/>; between two steps a money goal may ask the player to save up first. The same
/// guide also shows free hints (content triggers, the purchase guide's pointers, the end-of-stage hint). While a
/// step is still to be done, <see cref="process"/> holds the stage open and keeps the purchase guide quiet.
/// Created after the game manager (its finished flag is consulted) and before the stage manager, which starts it.
/// </summary>
[ExecutionOrder(-15)]
public sealed class TutorialManager : SceneSingleton<TutorialManager>, ITutorialGuide
{
    /// <summary>Seconds from a completed step (or a reached goal) to showing the next one.</summary>
    public const float StepDelay = 0.5f;

    /// <summary>Seconds from using a content trigger (or the stage completing) to showing its hint.</summary>
    public const float HintDelay = 2f;

    /// <summary>Per stage: that stage's steps.</summary>
    public ContentArray[] contentStage = [];

    /// <summary>The text panel; a text label among its children shows the step's text.</summary>
    public UiElement? guideUI;

    /// <summary>The marker placed on the target.</summary>
    public Transform? guideArrow;

    /// <summary>The pointer near the player; turns to face <see cref="guideArrow"/>.</summary>
    public Transform? playerGuide;

    /// <summary>The hint shown when the stage is complete.</summary>
    public TutorialContent? onEndContent;

    /// <summary>The current step; −1 before the first one, the number of steps once all are passed.</summary>
    [RuntimeState] public int step = -1;

    /// <summary>The stage whose steps are used, copied from the stage manager.</summary>
    [RuntimeState] public int currentStage;

    /// <summary>True until every step of the stage has been executed; the stage cannot complete meanwhile.</summary>
    [RuntimeState] public bool process = true;

    /// <summary>Per step: its target has been used.</summary>
    [RuntimeState] public bool[] executeArray = [];

    private TextLabel? _guideText;
    private Action _showCurrentStep = null!;

    /// <summary>The steps of the current stage (none when the stage has no entry).</summary>
    public TutorialContent[] Steps =>
        currentStage >= 0 && currentStage < contentStage.Length ? contentStage[currentStage].contentOrder ?? [] : [];

    protected override void OnCreated()
    {
        process = true;
        _guideText = guideUI?.GameObject.GetComponentInChildren<TextLabel>(true);
        _showCurrentStep = ShowCurrentStep;
        Disable(null);
    }

    /// <summary>
    /// Starts the tutorial of the current stage: a step trigger on every step's target, nothing executed yet, and
    /// the first step shown 0.5 s later. Stores "tutorial{stage}".
    /// </summary>
    public void StartExecute()
    {
        currentStage = ScenePorts.Find<IStageState>(this)?.CurrentStage ?? 0;
        TutorialContent[] steps = Steps;
        for (int i = 0; i < steps.Length; i++)
        {
            GameObject? target = steps[i]?.targetObject;
            if (target == null || target.IsDestroyed) continue;
            target.AddComponent<TutorialTrigger>().order = i;
        }
        executeArray = new bool[steps.Length];
        // A stage without steps has nothing to teach: waiting for it would keep the stage from ever completing.
        if (steps.Length == 0) process = false;
        Trigger(step, null, null, true); // "step −1 is done": the first step shows
        Settings.SetInt(StoredKeys.Tutorial(currentStage), 1);
    }

    /// <summary>
    /// The target of step <paramref name="order"/> was used (its <paramref name="trigger"/> reports it): the step
    /// counts as done, and when it is the current one the tutorial moves on, after the money goal that may stand
    /// between two steps. Does nothing once the stage is finished.
    /// </summary>
    public void StepDone(int order, TutorialTrigger? trigger) => Trigger(order, null, trigger, true);

    /// <summary>The money goal held back after step <paramref name="step"/> is reached: the next step shows.</summary>
    public void GoalReached(int step) => Trigger(step, null, null, true);

    /// <summary>
    /// Shows a free hint (the end-of-stage hint, the purchase guide's pointers) after <see cref="HintDelay"/> when
    /// <paramref name="delay"/>, else at once; no content only clears the guide. Does nothing once the stage is finished.
    /// </summary>
    public void ShowHint(TutorialContent? content, bool delay) => Trigger(null, content, null, delay);

    /// <summary>A content trigger was used: it goes (it shows its hint once) and its hint shows after <see cref="HintDelay"/>.</summary>
    public void HintUsed(TutorialTrigger trigger, TutorialContent? content) => Trigger(null, content, trigger, true);

    /// <summary>A dismiss trigger's place was used: the guide clears and the trigger goes.</summary>
    public void Dismissed(TutorialTrigger trigger) => Trigger(null, null, trigger, true);

    // Everything the tutorial is told comes here: a step just done (targetStep), a hint to show (content), the
    // trigger that fired, whether the hint waits.
    private void Trigger(int? targetStep, TutorialContent? content, TutorialTrigger? _triggerInstance, bool delay)
    {
        if (ScenePorts.Find<IStageProgress>(this)?.IsFinished == true) return;
        if (targetStep == null || targetStep == step) Disable(_triggerInstance);
        if (targetStep == null)
        {
            if (content != null) ShowHintLater(content, delay);
            return;
        }

        TutorialContent[] steps = Steps;
        int n = steps.Length;
        int target = targetStep.Value;
        if (target == step)
        {
            MoneyGoal? goal = MoneyGoal.For(this);
            if (step < n - 1 && target >= 0 && goal != null && !Settings.HasKey(StoredKeys.StageGoal(currentStage, step)))
            {
                // The next step waits for the money: the goal stores its key and reports this step again once reached.
                Disable(null);
                TutorialContent next = steps[step + 1];
                goal.Set(target, next.cost, next.targetObject?.GetComponent<PurchaseArea>());
                return;
            }
            step++;
            while (step < n && executeArray[step]) step++;
            if (step < n)
            {
                StartRoutine(ExecuteWithDelay(_showCurrentStep, StepDelay));
                string eventName = steps[step].eventName;
                if (eventName != TutorialContent.NoEvent)
                    AnalyticsEvents.Send(World.Analytics, AnalyticsEvents.Tutorial, AnalyticsEvents.TutorialPayload(step, eventName, currentStage));
            }
        }
        if (target < 0) return;
        if (target < executeArray.Length) executeArray[target] = true;
        if (step + 1 < n && steps[step + 1].end) RetirePurchaseGuide();
        if (AllExecuted()) process = false;
        if (Time.TimeSinceLevelLoad > 0.1f) PlayerInstance.For(this)?._purchaser?.Refresh();
    }

    // Its own method: a lambda capturing a parameter makes its closure on entry to the method that holds it, so in
    // Trigger every report (a cashier's beat at the register, several a second) would pay for it.
    private void ShowHintLater(TutorialContent content, bool delay) =>
        StartRoutine(ExecuteWithDelay(() => Set(content, -1), delay ? HintDelay : 0f));

    /// <summary>
    /// Shows a content now: the arrow on its target, the pointer, the text panel when there is text, and the camera
    /// focus when asked. With an <paramref name="order"/>, the target's trigger (added if it has none) takes it:
    /// hints use −1, which makes the target a dismiss point. A content without a target shows its text alone.
    /// </summary>
    public void Set(TutorialContent _content, int? order)
    {
        GameObject? target = _content.targetObject is { IsDestroyed: false } t ? t : null;
        if (order != null && target != null)
        {
            TutorialTrigger trigger = target.GetComponent<TutorialTrigger>() ?? target.AddComponent<TutorialTrigger>();
            trigger.order = order.Value;
        }
        Vector3 scale = target != null ? Vector3.One : Vector3.Zero;
        if (target != null) guideArrow?.Position = target.Transform.Position;
        playerGuide?.LocalScale = scale;
        guideArrow?.LocalScale = scale;
        bool text = !string.IsNullOrEmpty(_content.context);
        guideUI?.Transform.LocalScale = text ? Vector3.One : Vector3.Zero;
        _guideText?.Text = _content.context ?? "";
        if (_content.focus && target != null)
            CameraFollow.For(this)?.FocusOn(target.Transform.Position, 1f);
    }

    /// <summary>Hides the arrow, the pointer and the text panel; destroys <paramref name="_trigger"/> (its object stays).</summary>
    public void Disable(TutorialTrigger? _trigger)
    {
        guideUI?.Transform.LocalScale = Vector3.Zero;
        playerGuide?.LocalScale = Vector3.Zero;
        guideArrow?.LocalScale = Vector3.Zero;
        if (_trigger != null) Destroy(_trigger);
    }

    /// <summary>Hides the guide at once, waits <paramref name="delay"/> seconds (0: the next frame), then runs <paramref name="execution"/>.</summary>
    public IEnumerator ExecuteWithDelay(Action execution, float delay)
    {
        Disable(null);
        yield return new WaitForSeconds(delay);
        execution?.Invoke();
    }

    /// <summary>The arrow stands over a cash pile for a money goal (not over a step's target).</summary>
    [RuntimeState] public bool onCash;

    private readonly List<MoneyStack> _piles = [];

    /// <summary>
    /// While a money goal waits for the cash, the arrow and the pointer lead to the pile holding the most bills (the
    /// register's pile right after the first guests pay); with no bills anywhere they hide and the goal's panel
    /// speaks alone. A step shown later takes the arrow back.
    /// </summary>
    private void GuideToCash()
    {
        if (guideArrow == null) return;
        MoneyGoal? goal = MoneyGoal.For(this);
        if (goal == null || !goal.active)
        {
            onCash = false;
            return;
        }
        MoneyStack? fullest = null;
        foreach (MoneyStack pile in _piles)
            if (!pile.IsDestroyed && pile.GameObject.ActiveInHierarchy && pile.childrenList.Count > 0
                && (fullest == null || pile.childrenList.Count > fullest.childrenList.Count)) fullest = pile;
        if (fullest == null)
        {
            if (onCash) guideArrow.LocalScale = Vector3.Zero;
            onCash = false;
            return;
        }
        guideArrow.Position = fullest.Transform.Position;
        guideArrow.LocalScale = Vector3.One;
        onCash = true;
    }

    /// <summary>The arrow stands over the bin because the player carries what the step's point or shelf cannot take.</summary>
    [RuntimeState] public bool onBin;

    private readonly List<InteractArea> _points = [];
    private CarryInstance? _carry;

    protected override void Start()
    {
        _piles.Clear();
        Scene.FindObjectsOfType(_piles, includeInactive: true);
        _points.Clear();
        Scene.FindObjectsOfType(_points, includeInactive: true);
        _carry = Scene.FindWithTag("Player")?.GetComponent<CarryInstance>();
    }

    /// <summary>
    /// While the step waits for a factory point or a shelf that cannot take what the player carries (full arms of
    /// hot dogs at the fish tank, hot dogs at the fish shelf), the arrow leads to the nearest bin; once the arms are
    /// fit for the step it goes back to the step's target.
    /// </summary>
    private void GuideToBin()
    {
        if (guideArrow == null || _carry == null || onCash) return;
        TutorialContent[] steps = Steps;
        GameObject? target = step >= 0 && step < steps.Length ? steps[step]?.targetObject : null;
        bool shown = !VectorMath.IsHidden(guideArrow.LocalScale);
        InteractArea? bin = shown && target != null && !target.IsDestroyed && Unfit(target) ? NearestBin() : null;
        if (bin != null)
        {
            guideArrow.Position = bin.Transform.Position;
            onBin = true;
        }
        else if (onBin)
        {
            onBin = false;
            if (target != null && !target.IsDestroyed && shown) guideArrow.Position = target.Transform.Position;
        }
    }

    /// <summary>Whether the player's arms hold what <paramref name="target"/> cannot serve.</summary>
    private bool Unfit(GameObject target)
    {
        CarryInstance carry = _carry!;
        if (carry.IsEmpty()) return false;
        if (target.GetComponent<StackArea>() is StackArea shelf) return carry.Get(shelf.type, false) == null;
        if (target.GetComponent<InteractArea>() is { productFactory: true, _productFactory: ProductFactory factory })
        {
            if (!carry.IsFull(0)) return false;
            foreach (CarryInstance.CarryProduct p in carry.productList)
                if (p.type != factory.type) return true;
        }
        return false;
    }

    private InteractArea? NearestBin()
    {
        Vector3 at = _carry!.Transform.Position;
        InteractArea? nearest = null;
        float best = float.MaxValue;
        foreach (InteractArea point in _points)
        {
            if (!point.trash || point.IsDestroyed || !point.GameObject.ActiveInHierarchy || VectorMath.IsHidden(point.Transform.LossyScale)) continue;
            float d = Vector3.DistanceSquared(point.Transform.Position, at);
            if (d < best)
            {
                best = d;
                nearest = point;
            }
        }
        return nearest;
    }

    // The pointer beside the player faces the arrow, and hides while the player is within a unit of it.
    protected override void LateUpdate()
    {
        GuideToCash();
        GuideToBin();
        if (playerGuide == null || guideArrow == null) return;
        Vector3 arrow = guideArrow.Position;
        Vector3 pointer = playerGuide.Position;
        float dx = arrow.X - pointer.X;
        float dz = arrow.Z - pointer.Z;
        if (!VectorMath.IsHidden(playerGuide.LocalScale))
        {
            Vector3 angles = playerGuide.EulerAngles;
            playerGuide.EulerAngles = new Vector3(angles.X, MathF.Atan2(dx, dz) * 57.29578f, angles.Z);
        }
        bool shown = !VectorMath.IsHidden(guideArrow.LocalScale) && dx * dx + dz * dz > 1f;
        playerGuide.LocalScale = shown ? Vector3.One : Vector3.Zero;
    }

    // A step completed within half a second of becoming current may be waiting for its money goal when its show
    // comes due: showing it then would point at what is already done, over the goal panel. The goal, once reached,
    // shows the next step itself.
    private void ShowCurrentStep()
    {
        if (MoneyGoal.For(this)?.active == true) return;
        TutorialContent[] steps = Steps;
        if (step >= 0 && step < steps.Length && steps[step] != null) Set(steps[step], null);
    }

    private bool AllExecuted()
    {
        foreach (bool done in executeArray)
            if (!done) return false;
        return true;
    }

    // The tutorial's end step retires the player's purchase guide for good (its own Disable), and stores that even
    // when the player has none. Reached on every report while that step is next: no search of the scene here.
    private void RetirePurchaseGuide()
    {
        if (PlayerInstance.For(this)?._purchaser is PlayerPurchaser guide) guide.Disable();
        else Settings.SetInt(StoredKeys.PlayerPurchaser, 1);
    }

    bool ITutorialGuide.InProcess => process;

}
