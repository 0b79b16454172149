using Sundeck.Game.Juice;

namespace Sundeck.Game.Money;

/// <summary>
/// The player's wallet: the balance (always 0..99999 after a change), its screen label, the stored "money"
/// key, and every money flight (pooled flying bills that jump from a start to an end point and call back).
/// </summary>
public sealed class MoneyInstance : SceneSingleton<MoneyInstance>
{
    /// <summary>The most the wallet holds.</summary>
    public const int MaxMoney = SceneLimits.MaxMoney;

    /// <summary>The stored key of the balance.</summary>
    public const string MoneyKey = StoredKeys.Money;

    /// <summary>When set the balance never changes: payments cost nothing and collected money adds nothing.</summary>
    public bool cheatBuild;

    /// <summary>The balance.</summary>
    public int moneyAmount = 500;

    /// <summary>
    /// Dollars one pile bill is worth when it is collected. What clients pay (product and service prices, the price
    /// upgrades) counts bills; the wallet and every purchase price count dollars; <see cref="DollarsFor"/> converts.
    /// </summary>
    public int stackCash = 5;

    /// <summary>The flying bill template.</summary>
    [SceneRequired("the flying bill it clones")]
    public GameObject? prefab;

    /// <summary>The screen label showing the balance.</summary>
    public TextLabel? moneyText;

    /// <summary>
    /// Shown (scale one) while the balance stands at <see cref="MaxMoney"/>, so that a player whose bills are no
    /// longer counted sees why; hidden (scale zero) below it.
    /// </summary>
    public UiElement? fullNote;

    /// <summary>Every flying bill created so far, in creation order.</summary>
    [RuntimeState]
    public List<Transform> moneyPool = [];

    /// <summary>Where free flying bills are parked.</summary>
    public Vector3 outOfBounds = -Vector3.UnitY * 999f;

    /// <summary>True while the label's pulse runs.</summary>
    [RuntimeState]
    public bool sizeTween;

    /// <summary>
    /// Money that came into the wallet since this scene created it (what the clamp let in), and money that went
    /// out. Balance at creation + <see cref="Earned"/> − <see cref="Spent"/> is the balance, after every change.
    /// </summary>
    public long Earned { get; private set; }

    /// <inheritdoc cref="Earned"/>
    public long Spent { get; private set; }

    private readonly List<MoneyFlight> _flights = [];
    // Indices into the pool of the bills parked and free, smallest first; made with room for a busy pile's worth,
    // so that a bigger burst of landings than any before rarely costs a frame.
    private readonly PriorityQueue<int, int> _parked = new(256);
    private Action _pulseBack = null!;
    private Action _pulseEnd = null!;
    private int _lastSeed = -1;
    // Where collected money pops up: the object tagged "Player", found at the first pickup.
    private Transform? _player;

    /// <summary>Adds one pile bill's worth to the wallet (the landing call-back of a pickup flight).</summary>
    internal Action CollectStackCash { get; private set; } = null!;

    protected override void OnCreated()
    {
        if (Settings.HasKey(MoneyKey)) moneyAmount = Settings.GetInt(MoneyKey);
        _pulseBack = PulseBack;
        _pulseEnd = PulseEnd;
        CollectStackCash = CollectOneBill;
    }

    protected override void Start() => AddMoney(0);

    /// <summary>What <paramref name="bills"/> pile bills bring into the wallet, in dollars.</summary>
    public int DollarsFor(int bills) => (int)Math.Clamp((long)bills * stackCash, int.MinValue, int.MaxValue);

    /// <summary>
    /// Changes the balance by <paramref name="amount"/> (negative to spend), clamped to 0..99999 unless
    /// <see cref="cheatBuild"/> is set; then shows it, pulses the label once, stores it and refreshes the money goal.
    /// </summary>
    public void AddMoney(int amount)
    {
        int before = moneyAmount;
        if (!cheatBuild) moneyAmount = (int)Math.Clamp((long)moneyAmount + amount, 0L, MaxMoney);
        // What really came in or went out, after the clamp: the totals always explain the balance.
        if (moneyAmount > before) Earned += moneyAmount - before;
        else Spent += before - moneyAmount;
        fullNote?.Transform.LocalScale = moneyAmount >= MaxMoney ? Vector3.One : Vector3.Zero;
        if (moneyText != null)
        {
            moneyText.Text = MoneyText.Dollars(moneyAmount);
            if (!sizeTween)
            {
                sizeTween = true;
                Tweens.Scale(moneyText.Transform, 1.1f, 0.1f).OnComplete(_pulseBack);
            }
        }
        Save();
        ScenePorts.Find<IMoneyGoal>(this)?.Refresh();
    }

    /// <summary>Stores the balance under "money".</summary>
    public void Save() => Settings.SetInt(MoneyKey, moneyAmount);

    /// <summary>
    /// Starts one money flight: a pooled bill, attached to <paramref name="parent"/> (if any), jumps from
    /// <paramref name="start"/> to <paramref name="end"/> over <paramref name="duration"/> s while shrinking to
    /// 0.75, then is parked again and <paramref name="onComplete"/> runs. Returns at once.
    /// </summary>
    public void MoneyTransfer(Action? onComplete, Vector3 start, Vector3 end, Transform? parent, float duration)
    {
        Transform bill = SeedPrefab();
        MoneyFlight flight = _flights[_lastSeed];
        bill.SetParent(parent, true);
        bill.Position = start;
        Tweens.Scale(bill, 0.75f, duration);
        // A plain difference, not a conversion into the parent's frame: the one parented flight (a pickup)
        // aims straight up from the player, which a turn about the vertical axis leaves unchanged.
        Vector3 target = parent == null ? end : end - parent.Position;
        flight.Launch(onComplete);
        Tweens.JumpLocal(bill, target, 1f, 1, duration).SetEase(Ease.OutCubic).OnComplete(flight.Land);
    }

    /// <summary>Hands out a free flying bill (the first parked one in pool order), cloning one when none is free.</summary>
    public Transform SeedPrefab()
    {
        // Bills added to the pool from outside still get their landing record.
        while (_flights.Count < moneyPool.Count)
        {
            var record = new MoneyFlight(this, moneyPool[_flights.Count], _flights.Count);
            _flights.Add(record);
            Park(record);
        }
        // Landed bills wait by their place in the pool, so the first parked one is found without a search. An
        // entry is checked when it is taken: a bill sent off by someone else meanwhile is passed over.
        while (_parked.TryDequeue(out int index, out _))
        {
            MoneyFlight free = _flights[index];
            free.Parked = false;
            Transform t = free.Bill;
            if (t.GameObject.IsDestroyed || t.Parent != null || !VectorMath.Approximately(t.Position, outOfBounds)) continue;
            t.LocalScale = prefab != null ? prefab.Transform.LocalScale : Vector3.One;
            _lastSeed = index;
            return t;
        }
        if (prefab == null) throw new InvalidOperationException($"{this}: the flying bill template (prefab) is not set.");
        Transform clone = Instantiate(prefab, Vector3.Zero, Quaternion.Identity).Transform;
        moneyPool.Add(clone);
        _flights.Add(new MoneyFlight(this, clone, _flights.Count));
        _lastSeed = moneyPool.Count - 1;
        return clone;
    }

    /// <summary>Puts a bill that has landed (or came into the pool parked) among the free ones.</summary>
    internal void Park(MoneyFlight flight)
    {
        if (flight.Parked) return;
        Transform t = flight.Bill;
        if (t.Parent != null || !VectorMath.Approximately(t.Position, outOfBounds)) return;
        flight.Parked = true;
        _parked.Enqueue(flight.Index, flight.Index);
    }

    private void PulseBack()
    {
        if (moneyText == null || moneyText.IsDestroyed) { sizeTween = false; return; }
        Tweens.Scale(moneyText.Transform, 1f, 0.1f).OnComplete(_pulseEnd);
    }

    private void PulseEnd() => sizeTween = false;

    private void CollectOneBill()
    {
        AddMoney(stackCash);
        Sounds.PlayRising(SoundCue.BillPickup);
        _player ??= Scene.FindWithTag("Player")?.Transform;
        if (_player == null || _player.GameObject.IsDestroyed) return;
        NumberPops.For(this)?.Gain(_player, stackCash);
        Bursts.For(this)?.BillCollected(_player.Position);
    }
}
