namespace Sundeck.Game.Products;

/// <summary>
/// The one catalogue of products of a level: for every <see cref="ProductType"/> the template that shows it and the
/// price a client pays. It also flies product pictures between two world points (<see cref="ProductTransfer"/>) and
/// keeps the product objects that leave play at the parking point, ready to be shown again.
/// </summary>
/// <remarks>
/// Product objects that leave play (finished flights, products taken off a carrier or a shelf) are moved to the
/// parking point (0, −999, 0) and stay there as root objects. They are not destroyed: the catalogue keeps them per
/// template and hands them out again the next time a product of that template is needed, so a long session does not
/// grow a new object per product.
/// </remarks>
public sealed class ProductInstance : SceneSingleton<ProductInstance>
{
    /// <summary>The kinds of product of the venue.</summary>
    public enum ProductType
    {
        hotDog = 0,
        fish = 1,
        beer = 2,
        cue = 3,
        microphone = 4,
    }

    /// <summary>One catalogue record: the kind, the template that shows it and what a client pays for it.</summary>
    public sealed class Product
    {
        public ProductType type;

        /// <summary>Cloned to show one product of this type on a carrier, on a shelf or in flight.</summary>
        public GameObject? prefab;

        /// <summary>What the player calls several of them ("hot dogs"), in the lines that say why nothing happens.</summary>
        public string plural = "";

        /// <summary>What a client pays for one product of this type, in bills (each worth the wallet's stackCash dollars).</summary>
        [SceneRange(SceneLimit.Bills)]
        public int cost;

        /// <summary>
        /// What a client pays by stage, in bills, when the level raises its prices as the ferry sails on (a stage past the
        /// table takes its last entry); empty: <see cref="cost"/> at every stage.
        /// </summary>
        [SceneRange(SceneLimit.Bills)]
        public int[] stageCost = [];

        /// <summary>The price at <paramref name="stage"/>: its entry of <see cref="stageCost"/>, else <see cref="cost"/>.</summary>
        public int CostAt(int stage) => stageCost == null || stageCost.Length == 0 ? cost : StageTable.At(stageCost, stage);
    }

    /// <summary>Where product objects that leave play are put.</summary>
    public static readonly Vector3 ParkingPoint = new(0f, -999f, 0f);

    /// <summary>Jump height of a product flight above its straight path.</summary>
    public const float FlightJumpHeight = 1f;

    /// <summary>The records, in scene order; the first record of a type wins.</summary>
    public Product[] productArray = [];

    private readonly Dictionary<GameObject, Stack<GameObject>> _parked = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<ProductFlight> _idleFlights = new();

    private RefusalTexts? _refusals;

    /// <summary>The lines that say why a point or a shelf refuses the player, in this catalogue's names.</summary>
    public RefusalTexts Refusals => _refusals ??= new RefusalTexts(this);

    /// <summary>The first record of <paramref name="type"/> in <see cref="productArray"/>, or null when there is none.</summary>
    public Product? GetProduct(ProductType type)
    {
        Product[] records = productArray;
        for (int i = 0; i < records.Length; i++)
        {
            Product? p = records[i];
            if (p != null && p.type == type) return p;
        }
        return null;
    }

    /// <summary>
    /// Flies a picture of a <paramref name="type"/> product from <paramref name="start"/> to <paramref name="end"/>
    /// (world points) over <paramref name="duration"/> seconds in one jump arc 1 unit high, then parks the picture and
    /// calls <paramref name="onComplete"/>. Returns at once; flights run side by side and cannot be stopped. A type
    /// without a record (or without a template) has nothing to show: the call-back runs at once.
    /// </summary>
    public void ProductTransfer(ProductType type, Action? onComplete, Vector3 start, Vector3 end, float duration)
    {
        Product? record = GetProduct(type);
        if (record?.prefab == null)
        {
            onComplete?.Invoke();
            return;
        }
        GameObject clone = Spawn(record.prefab, null);
        clone.Transform.SetPositionAndRotation(start, Quaternion.Identity);
        ProductFlight flight = _idleFlights.Count > 0 ? _idleFlights.Pop() : new ProductFlight(this);
        flight.Begin(record.prefab, clone, onComplete);
        Tweens.Jump(clone.Transform, end, FlightJumpHeight, 1, duration).OnComplete(flight.Landed);
    }

    /// <summary>
    /// A product object for <paramref name="prefab"/>: a parked one when there is one, else a new clone. It is put
    /// under <paramref name="parent"/> (null: a root) with the template's local position, rotation and scale.
    /// </summary>
    internal GameObject Spawn(GameObject prefab, Transform? parent)
    {
        if (_parked.TryGetValue(prefab, out Stack<GameObject>? stack))
        {
            while (stack.Count > 0)
            {
                GameObject reused = stack.Pop();
                if (reused.IsDestroyed) continue;
                Transform t = reused.Transform;
                t.SetParent(parent, false);
                t.LocalPosition = prefab.Transform.LocalPosition;
                t.LocalRotation = prefab.Transform.LocalRotation;
                t.LocalScale = prefab.Transform.LocalScale;
                if (!reused.ActiveSelf) reused.SetActive(true);
                return reused;
            }
        }
        return Instantiate(prefab, parent);
    }

    /// <summary>Moves a product object that leaves play to the parking point, where it waits to be shown again.</summary>
    internal void Park(GameObject prefab, GameObject product)
    {
        if (product.IsDestroyed) return;
        Tweens.Kill(product.Transform);
        product.Transform.SetParent(null, true);
        product.Transform.Position = ParkingPoint;
        if (!_parked.TryGetValue(prefab, out Stack<GameObject>? stack))
        {
            stack = new Stack<GameObject>();
            _parked[prefab] = stack;
        }
        stack.Push(product);
    }

    /// <summary>Parks a product object of <paramref name="type"/> (see <see cref="Park(GameObject, GameObject)"/>).</summary>
    internal void Park(ProductType type, Transform product)
    {
        GameObject? prefab = GetProduct(type)?.prefab;
        if (prefab != null) Park(prefab, product.GameObject);
        else
        {
            product.SetParent(null, true);
            product.Position = ParkingPoint;
        }
    }

    /// <summary>Number of parked product objects waiting to be shown again (diagnostics and tests).</summary>
    internal int ParkedCount
    {
        get
        {
            int n = 0;
            foreach (KeyValuePair<GameObject, Stack<GameObject>> kv in _parked) n += kv.Value.Count;
            return n;
        }
    }

    private void Recycle(ProductFlight flight) => _idleFlights.Push(flight);

    /// <summary>One flight in the air; reused, with its landing call-back made once.</summary>
    private sealed class ProductFlight
    {
        private readonly ProductInstance _owner;
        private GameObject? _prefab;
        private GameObject? _clone;
        private Action? _onComplete;

        public ProductFlight(ProductInstance owner)
        {
            _owner = owner;
            Landed = OnLanded;
        }

        public Action Landed { get; }

        public void Begin(GameObject prefab, GameObject clone, Action? onComplete)
        {
            _prefab = prefab;
            _clone = clone;
            _onComplete = onComplete;
        }

        private void OnLanded()
        {
            GameObject prefab = _prefab!;
            GameObject clone = _clone!;
            Action? onComplete = _onComplete;
            _prefab = null;
            _clone = null;
            _onComplete = null;
            _owner.Park(prefab, clone);
            _owner.Recycle(this);
            onComplete?.Invoke();
        }
    }
}
