using Sundeck.Game.Juice;
using Sundeck.Game.Player;
using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Products;

/// <summary>
/// The pile of products a character carries in its arms (the player's, or a staff worker's): the ordered list of
/// carried products (index 0 the newest), one product object per entry stacked upward from <see cref="carryPoint"/>,
/// the capacity, and the "Carry" animation flag. A staff carrier tells its worker when it becomes full or empty.
/// </summary>
public sealed class CarryInstance : Component
{
    /// <summary>One carried product and the object that shows it (owned by the carrier while carried).</summary>
    public struct CarryProduct
    {
        public ProductType type;
        public Transform productTransform;

        public CarryProduct(ProductType type, Transform productTransform)
        {
            this.type = type;
            this.productTransform = productTransform;
        }
    }

    /// <summary>The animation flag that shows the carrying pose.</summary>

    /// <summary>This carrier belongs to a staff worker.</summary>
    public bool staff;

    /// <summary>The worker that owns the carrier (workers only).</summary>
    public StaffWorker? _staffBehaviour;

    /// <summary>The base of the stack; every carried product object is its child. The carrier's own object when unset.</summary>
    public Transform? carryPoint;

    /// <summary>
    /// Carried products keep the world's axes whichever way the carrier turns: the game camera always sees a
    /// long product (a hot dog, a cue) lying across the stack, never end-on like a skewer.
    /// </summary>
    public bool worldAligned = true;

    /// <summary>Vertical distance between two neighbouring slots.</summary>
    public float offsetPerProduct = 0.25f;

    /// <summary>The owner's animation controller, taken at start.</summary>
    [RuntimeState]
    public Animator? _animator;

    /// <summary>The carried products; index 0 is the most recently added.</summary>
    [RuntimeState]
    public List<CarryProduct> productList = [];

    /// <summary>Capacity of a carrier without a worker (the player's).</summary>
    [SceneRange(SceneLimit.Count)]
    public int maxAmount = 6;

    /// <summary>How many products the carrier holds at most right now: the worker's staff centre capacity, else <see cref="maxAmount"/>.</summary>
    public int Capacity
    {
        get
        {
            int? centre = _staffBehaviour?.CentreCapacity;
            return centre ?? maxAmount;
        }
    }

    private Transform CarryPoint => carryPoint ??= Transform;

    protected override void LateUpdate()
    {
        if (!worldAligned) return;
        for (int j = 0; j < productList.Count; j++)
        {
            Transform t = productList[j].productTransform;
            if (t != null && !t.GameObject.IsDestroyed) t.Rotation = Quaternion.Identity;
        }
    }

    protected override void Start()
    {
        if (staff) _animator = _staffBehaviour?._animator;
        else _animator = PlayerInstance.For(this)?._animator;
    }

    /// <summary>Adds one product of <paramref name="type"/> on top of the stack; false when the carrier is full.</summary>
    public bool Add(ProductType type)
    {
        if (IsFull(0)) return false;
        ProductInstance? catalogue = Catalogue;
        GameObject? prefab = catalogue?.GetProduct(type)?.prefab;
        if (prefab == null) return false;

        GameObject clone = catalogue!.Spawn(prefab, CarryPoint);
        clone.Transform.LocalRotation = Quaternion.Identity;
        productList.Insert(0, new CarryProduct(type, clone.Transform));

        if (staff && _staffBehaviour != null && productList.Count >= Capacity) _staffBehaviour.Finish();

        ProductSort();
        SetCarry();
        if (!staff)
        {
            Knock(pickup: true);
            Sounds.Play(SoundCue.ProductToArms);
        }
        return true;
    }

    /// <summary>The player gives under a product landing in its arms, or springs up as one leaves them.</summary>
    private void Knock(bool pickup)
    {
        PlayerInstance? player = PlayerInstance.For(this);
        SquashEffects? squash = SquashEffects.For(this);
        if (squash == null)
        {
            if (pickup) player?.ScaleJump();
            return;
        }
        squash.Play(player?.Transform, pickup ? squash.pickup : squash.drop, 0f, Vector3.One);
    }

    /// <summary>
    /// Looks for the newest carried product (of <paramref name="type"/> when given) and returns its catalogue record,
    /// or null when there is none. With <paramref name="destroy"/> the product is taken off: its object goes to the
    /// parking point and the products above it stay where they hang until the next <see cref="Add"/>.
    /// </summary>
    public Product? Get(ProductType? type, bool destroy)
    {
        int index = -1;
        for (int i = 0; i < productList.Count; i++)
        {
            if (type == null || productList[i].type == type.Value)
            {
                index = i;
                break;
            }
        }
        if (index < 0) return null;

        CarryProduct picked = productList[index];
        ProductInstance? catalogue = Catalogue;
        if (destroy)
        {
            productList.RemoveAt(index);
            if (catalogue != null) catalogue.Park(picked.type, picked.productTransform);
            else
            {
                picked.productTransform.SetParent(null, true);
                picked.productTransform.Position = ParkingPoint;
            }
            if (staff && _staffBehaviour != null && productList.Count == 0) _staffBehaviour.Finish();
            SetCarry();
            if (!staff) Knock(pickup: false);
        }
        return catalogue?.GetProduct(picked.type);
    }

    /// <summary>
    /// The position of slot <paramref name="at"/> (a negative value: the first free slot above the top), in world
    /// space when <paramref name="global"/> is set, else relative to <see cref="carryPoint"/>. Slots are stacked
    /// along the world's up axis.
    /// </summary>
    public Vector3 GetSortPoint(bool global, int at)
    {
        if (at < 0) at = productList.Count;
        Vector3 offset = new(0f, at * offsetPerProduct, 0f);
        return global ? CarryPoint.Position + offset : offset;
    }

    /// <summary>True when the carried products plus <paramref name="additional"/> reach the capacity.</summary>
    public bool IsFull(int additional) => productList.Count + additional >= Capacity;

    public bool IsEmpty() => productList.Count == 0;

    /// <summary>Puts every carried object on its slot: the oldest at the bottom, the newest on top.</summary>
    internal void ProductSort()
    {
        int n = productList.Count;
        for (int j = 0; j < n; j++)
        {
            Transform t = productList[j].productTransform;
            t.LocalPosition = GetSortPoint(false, n - 1 - j);
            t.LocalRotation = Quaternion.Identity;
        }
    }

    private ProductInstance? Catalogue => ProductInstance.For(this);

    private void SetCarry() => _animator?.SetBool(AnimationParameters.Carry, productList.Count > 0);
}
