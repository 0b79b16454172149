using System.Globalization;
using Sundeck.Game.Juice;
using Sundeck.Game.Player;
using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Products;

/// <summary>
/// A shelf: holds products of one <see cref="type"/> on a grid of cells that grows upward in layers, with a label
/// "{count}/{limit}" over it. While a character's <see cref="PutBehaviour"/> has activated it, every
/// <see cref="delay"/> seconds one matching product leaves the character's carrier and jumps onto the next free
/// cell; it counts as on the shelf when it lands. For the player the shelf checks its limit before taking a
/// product; for a staff worker it does not, and a product landing on a full shelf is dropped.
/// </summary>
public sealed class StackArea : Component
{
    /// <summary>Cells per layer: <see cref="x"/> columns along the world x axis, <see cref="y"/> rows along the world z axis.</summary>
    public struct Vector2Int
    {
        public int x;
        public int y;

        public Vector2Int(int x, int y)
        {
            this.x = x;
            this.y = y;
        }
    }

    /// <summary>One product on the shelf and the object that shows it (owned by the shelf while on it).</summary>
    public struct PutProduct
    {
        public ProductType type;
        public Transform productTransform;

        public PutProduct(ProductType type, Transform productTransform)
        {
            this.type = type;
            this.productTransform = productTransform;
        }
    }

    /// <summary>Seconds a product flies from the carrier to its cell.</summary>
    public const float FlightDuration = 0.25f;

    /// <summary>Layers of cells a shelf can have; cells beyond are placed at the world origin.</summary>
    public const int MaxLayers = 999;

    /// <summary>The only product type this shelf takes.</summary>
    public ProductType type = ProductType.hotDog;

    /// <summary>Capacity in products.</summary>
    [SceneRange(SceneLimit.Count)]
    public int limit = 6;

    /// <summary>Offset of the grid from the shelf's position (world axes).</summary>
    public Vector3 offset = new(0.2f, 0.2f, 0.2f);

    /// <summary>Orientation of every product object, Euler degrees relative to the shelf's object.</summary>
    public Vector3 rotation;

    /// <summary>Extra gap between neighbouring cells along each axis.</summary>
    public Vector3 perOffset;

    /// <summary>Size of one cell.</summary>
    public Vector3 scale = new(0.15f, 0.15f, 0.15f);

    /// <summary>Cells per layer.</summary>
    public Vector2Int axes = new(1, 1);

    /// <summary>Where a staff worker stands to fill the shelf, relative to the shelf's position.</summary>
    public Vector3 staffServiceOffset;

    /// <summary>The label over the shelf.</summary>
    public TitleView? _titleView;

    /// <summary>
    /// The sign over the shelf shown (scale one) while it is empty and a client waits at it for its product, so a
    /// player sees where the venue is stuck; hidden (scale zero) otherwise.
    /// </summary>
    public UiElement? _emptySign;

    /// <summary>Clients being served from this shelf who wait for a product (their service point counts them).</summary>
    [RuntimeState]
    public int waitingClients;

    /// <summary>Parent of the product objects; bounces at every addition.</summary>
    public Transform? tweenObject;

    /// <summary>Products on the shelf in order of addition (index 0 the oldest).</summary>
    [RuntimeState]
    public List<PutProduct> productList = [];

    /// <summary>Seconds between two puts.</summary>
    [SceneRange(SceneLimit.Seconds)]
    public float delay = 0.25f;

    /// <summary>Active: the next put is pending.</summary>
    [RuntimeState]
    public bool interactState;

    /// <summary>Carrier of the character being served.</summary>
    [RuntimeState]
    public CarryInstance? _carryInstance;

    /// <summary>The character being served.</summary>
    [RuntimeState]
    public PutBehaviour? _putBehaviour;

    /// <summary>Game time of the last (re)activation.</summary>
    [RuntimeState]
    public float timeAnchor;

    private Action _landed = null!;
    private Action _bounceBack = null!;
    private string[] _labels = [];
    private int _labelsLimit = -1;

    protected override void Awake()
    {
        _landed = OnProductLanded;
        _bounceBack = BounceBack;
    }

    protected override void Start()
    {
        RefreshLabel();
    }

    // The sign follows the shelf's stock and its waiting clients; it is set only when that changes.
    protected override void LateUpdate()
    {
        if (_emptySign == null) return;
        bool show = waitingClients > 0 && productList.Count == 0;
        if (show == _signShown) return;
        _signShown = show;
        _emptySign.Transform.LocalScale = show ? Vector3.One : Vector3.Zero;
    }

    // Null until the sign's first look is set (a sign given after the start is set at the next frame).
    private bool? _signShown;

    // The put test.
    protected override void Update()
    {
        if (!interactState || Time.Time - timeAnchor < delay) return;
        CarryInstance? carry = _carryInstance;
        if (carry == null || carry.IsDestroyed) return;

        Product? found = carry.Get(type, false);
        bool full = !carry.staff && productList.Count >= limit;
        if (!full && found != null)
        {
            carry.Get(type, true);
            ProductInstance? catalogue = Catalogue;
            if (catalogue != null)
                catalogue.ProductTransfer(type, _landed, carry.GetSortPoint(true, -1), GetPoint(productList.Count), FlightDuration);
        }
        // The shelf stays active and keeps testing until the character being served stops it.
        Interrupt(_putBehaviour, true);
    }

    /// <summary>
    /// An activation request from a character with its carrier. A player is refused while the shelf is full or the
    /// carrier holds nothing of the shelf's type; a worker is always accepted. Either way the shelf now serves this
    /// character (a later request by another character takes the shelf over).
    /// </summary>
    public void Execute(PutBehaviour? _instance, CarryInstance? _carry)
    {
        _putBehaviour = _instance;
        _carryInstance = _carry;
        timeAnchor = Time.Time;
        if (_carry == null) return;
        if (!_carry.staff && (IsFull() || _carry.Get(type, false) == null)) return;
        interactState = true;
    }

    /// <summary>
    /// Why this shelf takes nothing from the player's <paramref name="carry"/>, or null when it takes something (or the
    /// arms are empty: nothing to say then). Said over the player when it stops here.
    /// </summary>
    public string? Refusal(CarryInstance carry)
    {
        if (carry.staff || carry.IsEmpty()) return null;
        bool holds = carry.Get(type, false) != null;
        if (holds) return IsFull() ? RefusalTexts.ShelfFull : null;
        RefusalTexts? texts = Catalogue?.Refusals;
        return texts?.WrongShelf(type, carry.productList[0].type);
    }

    /// <summary>
    /// Ends the activation for <paramref name="_instance"/>; ignored from anyone but the character being served.
    /// With <paramref name="auto"/> on an active shelf it renews the activation instead.
    /// </summary>
    public void Interrupt(PutBehaviour? _instance, bool auto)
    {
        if (_instance != _putBehaviour) return;
        if (_putBehaviour != null && auto && interactState)
        {
            Execute(_putBehaviour, _carryInstance);
            return;
        }
        interactState = false;
    }

    /// <summary>Puts one product of <paramref name="type"/> on the shelf at once; false when the shelf is full.</summary>
    public bool Add(ProductType type)
    {
        if (productList.Count >= limit) return false;
        ProductInstance? catalogue = Catalogue;
        GameObject? prefab = catalogue?.GetProduct(type)?.prefab;
        if (prefab == null) return false;

        GetComponent<IUseReport>()?.Execute(false);
        SquashEffects? squash = SquashEffects.For(this);
        if (tweenObject != null && squash != null)
        {
            // The holder rests at scale 1: a wobble started over a squash in progress keeps that.
            Tweens.Kill(tweenObject);
            squash.Play(tweenObject, squash.shelf, 0f, Vector3.One);
        }
        else if (tweenObject != null)
        {
            Tweens.Kill(tweenObject);
            Tweens.Scale(tweenObject, new Vector3(1.1f, 0.8f, 1.1f), 0.1f).OnComplete(_bounceBack);
        }

        GameObject clone = catalogue!.Spawn(prefab, Transform);
        Transform t = clone.Transform;
        t.LocalRotation = VectorMath.Euler(rotation);
        Vector3 worldScale = t.LossyScale;
        t.SetParent(tweenObject, true);
        // The bounce may be half way: take the scale the product would have under the resting (unit) bounce object,
        // or every product put during a bounce would keep the squash inverted for good.
        if (tweenObject != null) t.LocalScale = Divide(worldScale, RestScaleOf(tweenObject));

        productList.Add(new PutProduct(type, t));
        Replace();
        Sounds.Play(SoundCue.ProductToShelf);
        return true;
    }

    /// <summary>
    /// Looks for the oldest product of <paramref name="type"/> (it stands in the top cell) and returns its catalogue
    /// record, or null. With <paramref name="destroy"/> it is taken off the shelf and its object parked.
    /// </summary>
    public Product? Get(ProductType type, bool destroy)
    {
        int index = -1;
        for (int i = 0; i < productList.Count; i++)
        {
            if (productList[i].type == type)
            {
                index = i;
                break;
            }
        }
        if (index < 0) return null;
        ProductInstance? catalogue = Catalogue;
        if (destroy)
        {
            PutProduct picked = productList[index];
            productList.RemoveAt(index);
            if (catalogue != null) catalogue.Park(picked.type, picked.productTransform);
            else
            {
                picked.productTransform.SetParent(null, true);
                picked.productTransform.Position = ParkingPoint;
            }
            Replace();
        }
        return catalogue?.GetProduct(type);
    }

    public bool IsFull() => productList.Count >= limit;

    public bool IsEmpty() => productList.Count == 0;

    /// <summary>
    /// World position of cell <paramref name="at"/>: layer i, column j and row k with at = (i·X + j)·Z + k for
    /// <see cref="axes"/> (X, Z), centred on the shelf's position plus <see cref="offset"/> in world axes (the shelf's
    /// rotation is not applied). A negative cell, one beyond 999 layers, or an empty grid gives the world origin.
    /// </summary>
    public Vector3 GetPoint(int at)
    {
        int columns = axes.x, rows = axes.y;
        if (!GridCell.TryLocate(at, columns, rows, MaxLayers, out int layer, out int j, out int k)) return Vector3.Zero;
        float px = (scale.X + perOffset.X) * j - scale.X * columns / 2f + scale.X / 2f;
        float py = scale.Y / 2f + (scale.Y + perOffset.Y) * layer;
        float pz = (scale.Z + perOffset.Z) * k - scale.Z * rows / 2f + scale.Z / 2f;
        return Transform.Position + offset + new Vector3(px, py, pz);
    }

    /// <summary>The landing call-back of a put: the product joins the shelf, or is dropped when it is full.</summary>
    private void OnProductLanded()
    {
        if (!Add(type)) Interrupt(_putBehaviour, true);
    }

    private void BounceBack()
    {
        if (tweenObject != null) Tweens.Scale(tweenObject, Vector3.One, 0.1f);
    }

    /// <summary>Places every product on its cell (the newest at cell 0, the oldest on top) and rewrites the label.</summary>
    private void Replace()
    {
        int n = productList.Count;
        for (int j = 0; j < n; j++) Place(productList[j].productTransform, GetPoint(n - 1 - j));
        RefreshLabel();
    }

    private void Place(Transform product, Vector3 world)
    {
        Transform? bounce = tweenObject;
        if (bounce == null || product.Parent != bounce)
        {
            product.Position = world;
            return;
        }
        // Placed against the bounce object at rest, so the cells stay right once a running bounce has settled.
        Vector3 inParent = bounce.Parent != null ? Vector3.Transform(world, bounce.Parent.WorldToLocal) : world;
        Vector3 rel = inParent - bounce.LocalPosition;
        product.LocalPosition = Vector3.Transform(rel, Quaternion.Inverse(bounce.LocalRotation));
    }

    private void RefreshLabel()
    {
        TitleView? title = _titleView;
        if (title == null) return;
        title.Set(LabelText(productList.Count));
    }

    // Label texts are kept per count, so refilling a shelf makes no new strings.
    private string LabelText(int count)
    {
        if (_labelsLimit != limit)
        {
            _labelsLimit = limit;
            _labels = new string[Math.Clamp(limit + 1, 1, 1000)];
        }
        if (count < 0 || count >= _labels.Length) return Format(count);
        return _labels[count] ??= Format(count);
    }

    private string Format(int count) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, limit);

    private ProductInstance? Catalogue => ProductInstance.For(this);

    private static Vector3 RestScaleOf(Transform bounce) => bounce.Parent?.LossyScale ?? Vector3.One;

    private static Vector3 Divide(Vector3 a, Vector3 b) => new(Div(a.X, b.X), Div(a.Y, b.Y), Div(a.Z, b.Z));

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
