using Sundeck.Game.Juice;
using Sundeck.Game.Player;

namespace Sundeck.Game.Money;

/// <summary>
/// A zone on the floor with a price. While the player stands still on it, it takes money from the wallet in
/// growing steps, shows the paid share and the remaining price, pulses faster and faster and sprays bills;
/// once paid in full it builds its objects, hides its pre-build objects, shifts its movable objects, shrinks
/// away, stores the purchase and counts it for its stage. Areas stay hidden (scale 0) until every parent is
/// bought, and areas of a later stage show their lock and take nothing. Progress is restored at start from
/// "purchase{id}" and "purchase{id}_payment".
/// </summary>
public sealed class PurchaseArea : Component
{
    /// <summary>The area's key in stored settings; unique in the level.</summary>
    public int id;

    /// <summary>The stage the area belongs to.</summary>
    public int stage;

    /// <summary>The name sent in the analytics payload when the area is bought.</summary>
    public string eventName = "purchase";

    /// <summary>A decoration does not count towards finishing the stage and is never pointed at by the guide.</summary>
    public bool decoration;

    /// <summary>The price, in dollars of the wallet.</summary>
    [SceneRange(SceneLimit.Money)]
    public int cost = 150;

    /// <summary>Lock shown while the area belongs to a later stage.</summary>
    public UiElement? lockIcon;

    /// <summary>Bills sprayed while paying.</summary>
    public ParticleEmitter? dollarbillFountain;

    /// <summary>What is built on purchase, in order.</summary>
    public BuildObject[] buildObjectArray = [];

    /// <summary>Objects present before the purchase that vanish when it is made.</summary>
    public Transform[] preBuildObjectArray = [];

    /// <summary>Objects shifted on purchase.</summary>
    public MovableObject[] movableObject = [];

    /// <summary>Call-backs fired on purchase (and when a purchase is restored).</summary>
    public SceneEvent purchaseEvent = new();

    /// <summary>The remaining price.</summary>
    public TextLabel? costText;

    /// <summary>Fill amount = paid share.</summary>
    public Image? fillImage;

    /// <summary>Areas that must all be bought before this one shows.</summary>
    public PurchaseArea[] parentArray = [];

    /// <summary>The player's transform (where payment flights start); set at start.</summary>
    [RuntimeState]
    public Transform? player;

    /// <summary>The payment curve.</summary>
    public PayPreferences payPreferences = new();

    /// <summary>The area is being paid.</summary>
    [RuntimeState]
    public bool payState;

    /// <summary>The area is bought; never returns to false.</summary>
    [RuntimeState]
    public bool purchased;

    /// <summary>The area's stage is not beyond the current stage.</summary>
    [RuntimeState]
    public bool availablity;

    // The player on the pad has been told the wallet cannot pay it (once per stop).
    private bool _toldShort;

    // Paying stopped because the wallet ran dry, the actor still standing on the area: cash that comes in meanwhile (a
    // pile in reach is collected standing) is paid in at once, as a stop would. Cleared when the actor walks or leaves.
    private bool _waitingForCash;

    /// <summary>The area is not paying only because the wallet is empty; it pays again as soon as cash comes in.</summary>
    public bool WaitingForCash => _waitingForCash;

    /// <summary>Money paid in so far.</summary>
    [RuntimeState]
    public int paidCash;

    /// <summary>Game time at which the current paying state began.</summary>
    [RuntimeState]
    public float timeAnchor;

    /// <summary>Phase of the size pulse, in radians.</summary>
    [RuntimeState]
    public float scaleValue;

    /// <summary>How far the payment has sped up, 0..1.</summary>
    [RuntimeState]
    public float boostValue;

    /// <summary>The payment routine is waiting between two steps.</summary>
    [RuntimeState]
    public bool payIEnumeratorProcess;

    private readonly WaitForSeconds _stepWait = new(0.2f);
    private Action _refreshOverlay = null!;
    private int _keyId = int.MinValue;
    private string _purchaseKey = "";
    private string _paymentKey = "";

    // The area's own trigger volume at rest, kept steady while the area pulses (see LateUpdate).
    private BoxCollider? _box;
    private SphereCollider? _sphere;
    private Vector3 _restSize;
    private Vector3 _restCenter;
    private float _restRadius;
    private float _volumeScale = 1f;

    /// <summary>"purchase{id}": 1 once the area is bought.</summary>
    public string PurchaseKey
    {
        get { RefreshKeys(); return _purchaseKey; }
    }

    /// <summary>"purchase{id}_payment": the money paid into an unbought area.</summary>
    public string PaymentKey
    {
        get { RefreshKeys(); return _paymentKey; }
    }

    /// <summary>
    /// What is still to pay: <see cref="cost"/> − <see cref="paidCash"/>, held within the integer range so that a
    /// stored payment far below zero still reads as a large price rather than wrapping round to a small one.
    /// </summary>
    public int RemainingCost => (int)Math.Clamp((long)cost - paidCash, int.MinValue, int.MaxValue);

    /// <summary>Shown: the area's scale is not (0, 0, 0).</summary>
    public bool IsShown => !VectorMath.IsHidden(Transform.LocalScale);

    /// <summary>Open for payment now: shown, unlocked by the current stage and not bought yet.</summary>
    public bool IsOpenForPayment => IsShown && availablity && !purchased;

    protected override void Awake()
    {
        _refreshOverlay = RefreshOverlay;
        _box = GetComponent<BoxCollider>();
        if (_box != null)
        {
            _restSize = _box.Size;
            _restCenter = _box.Center;
        }
        else if ((_sphere = GetComponent<SphereCollider>()) != null)
        {
            _restRadius = _sphere.Radius;
            _restCenter = _sphere.Center;
        }
    }

    protected override void Start()
    {
        availablity = stage <= (ScenePorts.Find<IStageState>(this)?.CurrentStage ?? 0);
        if (Settings.GetInt(PurchaseKey) == 1) Purchase(true);
        else
        {
            Transform.LocalScale = Vector3.Zero;
            foreach (BuildObject build in buildObjectArray)
                if (build?.sceneObject != null) build.sceneObject.GameObject.SetActive(false);
            StartRoutine(ParentConnection());
        }
        lockIcon?.Transform.LocalScale = availablity ? Vector3.Zero : Vector3.One;
        costText?.Transform.LocalScale = availablity ? Vector3.One : Vector3.Zero;
        // A locked pad says when it opens, in the stage numbers the player sees (the first stage is stage 1).
        if (!availablity && lockIcon?.GameObject.GetComponentInChildren<TextLabel>(true) is TextLabel when)
            when.Text = "Opens in stage " + (stage + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        player = PlayerInstance.For(this)?.Transform ?? Scene.FindWithTag(Tags.Player)?.Transform;
        if (Settings.HasKey(PaymentKey)) RestorePayment(Settings.GetInt(PaymentKey));
        Pay(0);
    }

    protected override void OnDisable()
    {
        // A deactivated object's routines stop: the payment loop must be able to start again on return.
        payIEnumeratorProcess = false;
        payState = false;
        _waitingForCash = false;
    }

    protected override void Update()
    {
        if (_waitingForCash) ResumeOnCash();
        if (!payState || purchased) return;
        PayPreferences p = payPreferences;
        boostValue = p.boostDuration > 0f ? VectorMath.Clamp01((Time.Time - timeAnchor) / p.boostDuration) : 1f;
        scaleValue += Time.DeltaTime * (p.scaleSpeed + (p.maxScaleSpeed - p.scaleSpeed) * boostValue);
        Transform.LocalScale = new Vector3(1f + 0.05f * MathF.Sin(scaleValue));
    }

    private void ResumeOnCash()
    {
        if (purchased || !availablity)
        {
            _waitingForCash = false;
            return;
        }
        if ((MoneyInstance.For(this)?.moneyAmount ?? 0) <= 0) return;
        // The same stop goes on: the player has been told about the price already.
        bool told = _toldShort;
        PayState(true);
        _toldShort = told;
    }

    // The pulse is a look, not a change of the floor: a player standing at the rim of a paying pad would drop out of
    // its shrinking volume and stop paying while standing still. So while the area is shown and unbought its trigger
    // keeps its resting world size whatever its scale; once bought (or hidden) the volume shrinks with the area again.
    protected override void LateUpdate()
    {
        float s = Transform.LocalScale.X;
        if (purchased || s <= 1e-3f || !float.IsFinite(s)) s = 1f;
        if (s == _volumeScale) return;
        _volumeScale = s;
        float inverse = 1f / s;
        if (_box != null)
        {
            _box.Size = _restSize * inverse;
            _box.Center = _restCenter * inverse;
        }
        else if (_sphere != null)
        {
            _sphere.Radius = _restRadius * inverse;
            _sphere.Center = _restCenter * inverse;
        }
    }

    /// <summary>
    /// Waits until every parent is bought, then shows the area (at once when there is nothing to wait for). An area
    /// bought meanwhile (a free one is bought at start, hidden or not) stays hidden: a bought pad never shows again.
    /// </summary>
    public IEnumerator ParentConnection()
    {
        foreach (PurchaseArea parent in parentArray)
        {
            if (parent == null) continue;
            while (!parent.purchased)
            {
                if (purchased) yield break;
                yield return null;
            }
        }
        if (!purchased) Transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Takes a stored payment back. Only 0..cost can have been paid: anything else (a damaged or hand-edited store)
    /// would swallow the wallet without ever buying the area, so the area keeps its start state and the bad value
    /// is dropped, with one log line.
    /// </summary>
    private void RestorePayment(int stored)
    {
        if (stored >= 0 && stored <= cost)
        {
            paidCash = stored;
            return;
        }
        World.Log.Warn($"{GameObject.Name}: the stored payment {stored} is outside 0..{cost}; the area starts at {paidCash} paid.");
        Settings.DeleteKey(PaymentKey);
    }

    /// <summary>
    /// One payment step of <paramref name="amount"/> from the wallet (0 only refreshes the display and switches
    /// paying off). Updates the fill and the price, buys the area once paid in full, otherwise flies a bill from
    /// the player to the area and stores the paid amount.
    /// </summary>
    public void Pay(int amount)
    {
        if (amount <= 0) PayState(false);
        MoneyInstance.For(this)?.AddMoney(-amount);
        if (amount > 0) NumberPops.For(this)?.Spend(Transform, amount);
        paidCash += amount;
        // A free area (cost 0) counts as fully paid instead of dividing by zero.
        fillImage?.FillAmount = cost > 0 ? (float)paidCash / cost : 1f;
        costText?.Text = MoneyText.Dollars(Math.Clamp(RemainingCost, 0, Math.Max(cost, 0)));
        if (paidCash >= cost)
        {
            Purchase(false);
            return;
        }
        if (amount <= 0) return;
        MoneyInstance? wallet = MoneyInstance.For(this);
        if (wallet != null && player != null)
            wallet.MoneyTransfer(null, player.Position + Vector3.UnitY, Transform.Position, null, 0.25f);
        Settings.SetInt(PaymentKey, paidCash);
    }

    /// <summary>
    /// Switches paying on or off. Paying only becomes active for an available, unbought area; it starts the
    /// fountain and the payment loop (its first step runs at once). Switching off returns the area to its size.
    /// </summary>
    public void PayState(bool state)
    {
        bool active = state && availablity && !purchased;
        _waitingForCash = false;
        dollarbillFountain?.RateOverTime = active ? 10f : 0f;
        if (active)
        {
            dollarbillFountain?.Play();
            payState = true;
            _toldShort = false;
            scaleValue = 0f;
            timeAnchor = Time.Time;
            if (!payIEnumeratorProcess) StartRoutine(PayIEnumerator());
        }
        else
        {
            payState = false;
            if (!purchased) ScaleTween(1f, 0.1f, null, Ease.Linear);
        }
    }

    /// <summary>The payment loop: one step, then a wait that shrinks with the boost, until paying stops.</summary>
    public IEnumerator PayIEnumerator()
    {
        while (true)
        {
            if (!payState)
            {
                PlayerInstance.For(this)?._purchaser?.Refresh();
                yield break;
            }
            payIEnumeratorProcess = true;
            PayPreferences p = payPreferences;
            int step = p.amount + (int)(boostValue * (p.maxAmount - p.amount));
            int balance = MoneyInstance.For(this)?.moneyAmount ?? 0;
            step = Math.Max(0, Math.Min(step, balance));
            step = Math.Min(step, RemainingCost);
            // The wallet is empty before the pad is paid: say so over the player, once per stop on the pad.
            if (step == 0 && RemainingCost > 0 && !_toldShort)
            {
                _toldShort = true;
                PlayerNotice.For(this)?.Say(MoneyText.Short(RemainingCost));
            }
            Pay(step);
            // Paying stops with the wallet empty; it waits for cash while the actor stands here.
            if (step == 0 && RemainingCost > 0 && !purchased) _waitingForCash = true;
            _stepWait.Seconds = p.rate + (p.maxRate - p.rate) * boostValue;
            yield return _stepWait;
            payIEnumeratorProcess = false;
        }
    }

    /// <summary>Tweens the area's own size to <paramref name="scale"/>, unless the area is hidden.</summary>
    public void ScaleTween(float scale, float duration, Action? onComplete, Ease ease)
    {
        if (VectorMath.IsHidden(Transform.LocalScale)) return;
        Tweens.Kill(Transform, true);
        Tweens.Scale(Transform, scale, duration).SetEase(ease).OnComplete(onComplete);
    }

    /// <summary>
    /// Buys the area. <paramref name="auto"/> is the restore at start: everything appears in its final place at
    /// once, with no stored write, no analytics and no flight.
    /// </summary>
    public void Purchase(bool auto)
    {
        if (purchased) return;
        purchased = true;
        GetComponent<IUseReport>()?.Execute(auto);
        Vector3 origin = Transform.Position;
        foreach (BuildObject build in buildObjectArray)
        {
            if (build == null) continue;
            Transform? result = null;
            if (build.prefab != null)
                result = Instantiate(build.prefab, origin + build.offset, VectorMath.Euler(build.rotation)).Transform;
            else if (build.sceneObject != null)
            {
                build.sceneObject.GameObject.SetActive(true);
                result = build.sceneObject;
            }
            if (auto || result == null) continue;
            // The pop-in: flat and half size, a unit below its place, rising and growing into shape.
            result.LocalScale = new Vector3(0.5f, 0.5f, 0f);
            Vector3 at = result.Position;
            result.Position = at with { Y = build.offset.Y - 1f };
            Tweens.Scale(result, 1f, 0.3f);
            Tweens.Move(result, at with { Y = build.offset.Y }, 0.4f);
            // It lands with a squash and wobbles into shape.
            SquashEffects? squash = SquashEffects.For(this);
            squash?.Play(result, squash.built, 0.38f, Vector3.One);
        }
        if (auto)
        {
            foreach (MovableObject movable in movableObject)
                if (movable?._object != null) movable._object.Position += movable.offset;
            foreach (Transform pre in preBuildObjectArray)
                pre?.LocalScale = Vector3.Zero;
            RefreshOverlay();
            Tweens.Kill(Transform, false);
            Transform.LocalScale = Vector3.Zero;
        }
        else
        {
            foreach (MovableObject movable in movableObject)
            {
                if (movable?._object == null) continue;
                Tweens.Move(movable._object, movable._object.Position + movable.offset, 0.5f).OnComplete(_refreshOverlay);
            }
            foreach (Transform pre in preBuildObjectArray)
                if (pre != null) Tweens.Scale(pre, 0f, 0.3f);
            Settings.SetInt(PurchaseKey, 1);
            ScaleTween(0f, 0.1f, null, Ease.Linear);
            PurchaseEvent();
            Sounds.Play(SoundCue.AreaBuilt);
            PurchaseFanfare.For(this)?.Play(this);
        }
        Settings.DeleteKey(PaymentKey);
        purchaseEvent?.Invoke();
        PayState(false);
        if (!decoration) ScenePorts.Find<IStageProgress>(this)?.AddPurchase(stage);
    }

    /// <summary>Reports the "purchase" analytics event with this area's event name, then flushes.</summary>
    public void PurchaseEvent() => AnalyticsEvents.Send(World.Analytics, AnalyticsEvents.Purchase, AnalyticsEvents.PurchasePayload(eventName));

    private void RefreshOverlay() => ScenePorts.Find<IFloorOverlay>(this)?.Refresh();

    private void RefreshKeys()
    {
        // The reset tool renumbers areas while the scene runs, so the keys follow the id.
        if (_keyId == id) return;
        _keyId = id;
        _purchaseKey = StoredKeys.Purchase(id);
        _paymentKey = StoredKeys.PurchasePayment(id);
    }

    /// <summary>One thing built on purchase: a clone of <see cref="prefab"/>, or else <see cref="sceneObject"/> switched on.</summary>
    public sealed class BuildObject
    {
        /// <summary>Template cloned at the area's position + <see cref="offset"/>; may be absent.</summary>
        public GameObject? prefab;

        /// <summary>An object already in the scene, used when there is no template.</summary>
        public Transform? sceneObject;

        /// <summary>Placement relative to the area; its y is also the absolute world height the pop-in rises to.</summary>
        public Vector3 offset;

        /// <summary>Euler angles in degrees.</summary>
        public Vector3 rotation;
    }

    /// <summary>One thing shifted on purchase: <see cref="offset"/> is added to the object's world position.</summary>
    public sealed class MovableObject
    {
        public Transform? _object;

        public Vector3 offset;
    }

    /// <summary>The payment curve: from <see cref="amount"/> every <see cref="rate"/> s to <see cref="maxAmount"/> every <see cref="maxRate"/> s over <see cref="boostDuration"/> s.</summary>
    public sealed class PayPreferences
    {
        /// <summary>Money per step at the start of paying.</summary>
        public int amount = 2;

        /// <summary>Money per step at full boost.</summary>
        public int maxAmount = 15;

        /// <summary>Seconds of standing still to reach full boost.</summary>
        public float boostDuration = 5f;

        /// <summary>Wait between steps at the start, in seconds.</summary>
        public float rate = 0.2f;

        /// <summary>Wait between steps at full boost, in seconds.</summary>
        public float maxRate = 0.1f;

        /// <summary>Pulse speed at the start, radians per second.</summary>
        public float scaleSpeed = 2f;

        /// <summary>Pulse speed at full boost, radians per second.</summary>
        public float maxScaleSpeed = 15f;
    }
}
