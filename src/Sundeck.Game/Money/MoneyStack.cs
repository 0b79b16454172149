namespace Sundeck.Game.Money;

/// <summary>
/// A cash pile: bills lie on a grid aligned with the world axes around the pile's position, layer on layer
/// (at most 999 layers). Clients' payments arrive through <see cref="Add"/>; the player collects them by
/// walking near (each <see cref="MoneyBehaviour"/> checks on its own).
/// </summary>
public sealed class MoneyStack : Component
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

    /// <summary>The bills on the pile, in the order they were placed.</summary>
    [RuntimeState]
    public List<MoneyBehaviour> childrenList = [];

    /// <summary>Wait between two bills of one payment, in seconds.</summary>
    public float delay = 0.025f;

    private WaitForSeconds _wait = null!;
    private Action _addMoney = null!;

    protected override void Awake()
    {
        _wait = new WaitForSeconds(delay);
        _addMoney = AddMoney;
    }

    protected override void Start() => moneyPool = Scene.FindObjectOfType<MoneyPool>();

    /// <summary>
    /// A timed routine (run it as one of the caller's routines) that puts <paramref name="amount"/> bills on the
    /// pile, one every <see cref="delay"/> s: flying from <paramref name="from"/> when given, else placed at once.
    /// Bills in the air do not count, so several may aim at one place; each takes its own place when it lands.
    /// Ends by re-laying the whole pile.
    /// </summary>
    public IEnumerator Add(int amount, Vector3? from = null)
    {
        for (int i = 0; i < amount; i++)
        {
            if (from.HasValue)
            {
                MoneyInstance wallet = MoneyInstance.For(this)
                    ?? throw new InvalidOperationException($"{this}: the scene has no wallet (MoneyInstance).");
                wallet.MoneyTransfer(_addMoney, from.Value, GetPoint(childrenList.Count), null, 0.25f);
            }
            else AddMoney();
            _wait.Seconds = delay;
            yield return _wait;
        }
        Sort();
    }

    /// <summary>Puts one bill on the pile at once, at the place after the last one.</summary>
    public void AddMoney()
    {
        moneyPool ??= Scene.FindObjectOfType<MoneyPool>()
            ?? throw new InvalidOperationException($"{this}: the scene has no bill pool (MoneyPool).");
        MoneyBehaviour bill = moneyPool.Get(GetPoint(childrenList.Count));
        bill._stack = this;
        childrenList.Add(bill);
    }

    /// <summary>Moves every bill to the grid place of its index, closing the gaps pickups left.</summary>
    public void Sort()
    {
        for (int i = 0; i < childrenList.Count; i++)
            childrenList[i].Transform.Position = GetPoint(i);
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
