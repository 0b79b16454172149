namespace Sundeck.Game.Money;

/// <summary>
/// A cash pile: bills lie on a grid aligned with the world axes around the pile's position, layer on layer
/// (at most 999 layers). Clients' payments arrive through <see cref="Add"/>; the player collects them by
/// walking near. The pile keeps the ground rectangle its bills lie in, so a frame with the player away from
/// it costs one distance check however many bills it holds; only a player within reach of that rectangle has
/// the bills looked at one by one.
/// </summary>
public sealed partial class MoneyStack : Component
{
    /// <summary>The most layers a pile holds; places beyond them lie at the world origin.</summary>
    public const int MaxLayers = 999;

    /// <summary>Shift of the grid from the pile's world position.</summary>
    public Vector3 offset;

    /// <summary>Cell size: x = column width, y = layer height, z = row depth.</summary>
    public Vector3 scale = new(0.025f, 0.05f, 0f);

    /// <summary>x = columns, y = rows of one layer.</summary>
    public GridAxes axes = new();

    /// <summary>Where pile bills come from (the scene's bill pool, found at start).</summary>
    [RuntimeState]
    public MoneyPool? moneyPool;

    /// <summary>The bills on the pile, in the order they were placed (room for a busy pile from the start, so that a
    /// pile higher than ever before rarely costs a frame).</summary>
    [RuntimeState]
    public List<MoneyBehaviour> childrenList = new(256);

    /// <summary>
    /// The most bills the pile lays out at once. Bills paid onto a full pile wait (<see cref="waiting"/>) and are laid
    /// as the player takes bills away, so every bill still pays; a pile the player leaves alone for long stops
    /// growing instead of cloning bill after bill (and flying them all at once when the player comes).
    /// </summary>
    [SceneRange(SceneLimit.Count)]
    public int mostBills = 400;

    // A pile always has room for one bill, or the waiting ones could never be picked up.
    private int MostBills => Math.Max(1, mostBills);

    /// <summary>Bills paid onto the full pile that wait for room on it.</summary>
    [RuntimeState]
    public int waiting;

    /// <summary>Wait between two bills of one payment, in seconds.</summary>
    [SceneRange(SceneLimit.Seconds)]
    public float delay = 0.025f;

    /// <summary>The player's transform, taken at start (the object tagged "Player").</summary>
    [RuntimeState]
    public Transform? player;

    private WaitForSeconds _wait = null!;
    private Action _addMoney = null!;

    // The ground rectangle (x and z) of the places the bills were put on, for as many bills as _bounded counts:
    // pickups leave it as it is (it only has to hold every bill, not to be tight), a re-lay makes it tight again.
    private float _minX, _maxX, _minZ, _maxZ;
    private bool _boxed;
    private int _bounded;

    // The last look over the bills left every bill out of the player's reach, the player standing at _lookedFrom:
    // as long as no bill is put on or laid again and the player moves less than _lookMargin, none can be in reach
    // now (each bill is at least the reach plus the margin away from where the player stood). A player standing
    // beside a full pile, just out of reach, costs one distance a frame instead of one a bill.
    private Vector3 _lookedFrom;
    private float _lookMargin = -1f;

    protected override void Awake()
    {
        _wait = new WaitForSeconds(delay);
        _addMoney = AddMoney;
        MakeSpareFeeds();
    }

    protected override void Start()
    {
        moneyPool = Scene.FindObjectOfType<MoneyPool>();
        player = Scene.FindWithTag(Tags.Player)?.Transform;
    }

    /// <summary>Pickup: every active bill within the player's horizontal reach flies to the player; the rest keep their places.</summary>
    protected override void Update()
    {
        // Room the player made on a full pile is taken by the bills waiting for it.
        while (waiting > 0 && childrenList.Count < MostBills)
        {
            waiting--;
            LayBill();
        }
        int count = childrenList.Count;
        if (count == 0)
        {
            _bounded = 0;
            _boxed = false;
            return;
        }
        if (player == null || player.GameObject.IsDestroyed) return;
        // Bills put on or taken off by someone else than the pile: the rectangle is measured again.
        if (_bounded != count) Bound();
        Vector3 at = player.Position;
        float dx = MathF.Max(0f, MathF.Max(_minX - at.X, at.X - _maxX));
        float dz = MathF.Max(0f, MathF.Max(_minZ - at.Z, at.Z - _maxZ));
        if (dx * dx + dz * dz >= MoneyBehaviour.PickupRadiusSquared) return;
        if (StillOutOfReach(at)) return;
        MoneyInstance? wallet = MoneyInstance.For(this);
        if (wallet == null) return;
        _lookMargin = -1f;
        // One pass: bills in reach are collected, the others close up in their order. A flight that throws
        // leaves the bills after it where they were, so the list never holds a bill twice.
        int kept = 0, i = 0;
        float nearest = float.MaxValue;
        try
        {
            for (; i < count; i++)
            {
                MoneyBehaviour bill = childrenList[i];
                float away = !bill.IsDestroyed && bill.GameObject.ActiveInHierarchy ? bill.FlatDistanceSquared(at) : float.MaxValue;
                if (away < MoneyBehaviour.PickupRadiusSquared) bill.Collect(wallet, player);
                else
                {
                    nearest = MathF.Min(nearest, away);
                    childrenList[kept++] = bill;
                }
            }
        }
        finally
        {
            if (i < count && childrenList[i]._stack == null) i++; // the bill being collected had left the pile
            for (; i < count; i++) childrenList[kept++] = childrenList[i];
            childrenList.RemoveRange(kept, count - kept);
            _bounded = kept;
            if (kept == 0) _boxed = false;
        }
        // A hair under the true margin, so that rounding never hides a bill that came into reach.
        _lookedFrom = at;
        _lookMargin = MathF.Sqrt(nearest) - MathF.Sqrt(MoneyBehaviour.PickupRadiusSquared) - 1e-3f;
    }

    private bool StillOutOfReach(Vector3 player)
    {
        if (_lookMargin <= 0f) return false;
        float dx = player.X - _lookedFrom.X, dz = player.Z - _lookedFrom.Z;
        return dx * dx + dz * dz < _lookMargin * _lookMargin;
    }

    /// <summary>
    /// A timed routine (run it as one of the caller's routines) that puts <paramref name="bills"/> bills on the
    /// pile, one every <see cref="delay"/> s: flying from <paramref name="from"/> when given, else placed at once.
    /// Bills in the air do not count, so several may aim at one place; each takes its own place when it lands.
    /// Ends by re-laying the whole pile.
    /// </summary>
    /// <remarks>The routine's body is used again by the pile once it ends, so a payment allocates nothing.</remarks>
    public IEnumerator Add(int bills, Vector3? from = null)
    {
        payments++;
        return TakeFeed(bills, from);
    }

    /// <summary>Payments made onto this pile since the scene was loaded (one per paying client).</summary>
    [RuntimeState] public int payments;

    /// <summary>Puts one bill on the pile at once, at the place after the last one (on a full pile it waits for room).</summary>
    public void AddMoney()
    {
        if (childrenList.Count >= MostBills)
        {
            waiting++;
            return;
        }
        LayBill();
    }

    private void LayBill()
    {
        moneyPool ??= Scene.FindObjectOfType<MoneyPool>()
            ?? throw new InvalidOperationException($"{this}: the scene has no bill pool (MoneyPool).");
        Vector3 place = GetPoint(childrenList.Count);
        MoneyBehaviour bill = moneyPool.Get(place);
        bill._stack = this;
        _lookMargin = -1f;
        if (_bounded != childrenList.Count) Bound();
        childrenList.Add(bill);
        Include(place);
        _bounded++;
    }

    /// <summary>Moves every bill to the grid place of its index, closing the gaps pickups left.</summary>
    public void Sort()
    {
        _lookMargin = -1f;
        _bounded = 0;
        _boxed = false;
        for (int i = 0; i < childrenList.Count; i++)
        {
            Vector3 place = GetPoint(i);
            childrenList[i].Transform.Position = place;
            Include(place);
            _bounded++;
        }
    }

    /// <summary>Measures the rectangle again from where the bills lie now.</summary>
    private void Bound()
    {
        _lookMargin = -1f;
        _bounded = 0;
        _boxed = false;
        foreach (MoneyBehaviour bill in childrenList)
        {
            if (!bill.IsDestroyed) Include(bill.Transform.Position);
            _bounded++;
        }
    }

    /// <summary>Grows the rectangle over <paramref name="place"/> (the first place after a start-over is the whole of it).</summary>
    private void Include(Vector3 place)
    {
        if (!_boxed)
        {
            _boxed = true;
            _minX = _maxX = place.X;
            _minZ = _maxZ = place.Z;
            return;
        }
        _minX = MathF.Min(_minX, place.X);
        _maxX = MathF.Max(_maxX, place.X);
        _minZ = MathF.Min(_minZ, place.Z);
        _maxZ = MathF.Max(_maxZ, place.Z);
    }

    /// <summary>
    /// The world position of grid place <paramref name="at"/>: rows vary fastest, then columns, then layers;
    /// columns and rows are centred on the pile, layers rise from it. Places beyond the last layer, and every
    /// place of a grid without columns or rows, are the world origin.
    /// </summary>
    public Vector3 GetPoint(int at)
    {
        int columns = axes.x, rows = axes.y;
        if (!GridCell.TryLocate(at, columns, rows, MaxLayers, out int layer, out int column, out int row)) return Vector3.Zero;
        return Transform.Position + offset + new Vector3(
            scale.X * (column - columns / 2f + 0.5f),
            scale.Y * (layer + 0.5f),
            scale.Z * (row - rows / 2f + 0.5f));
    }

    /// <summary>The size of one layer of a pile's grid: <see cref="x"/> columns by <see cref="y"/> rows.</summary>
    public sealed class GridAxes
    {
        public int x = 2;
        public int y = 3;

        public GridAxes() { }

        public GridAxes(int x, int y)
        {
            this.x = x;
            this.y = y;
        }
    }
}
