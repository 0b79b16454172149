using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Clients;

/// <summary>
/// A client: it walks where it is sent (<see cref="Destinate"/>) and, on arrival, runs the call-back its sender left.
/// It keeps "Walk" in step with its agent, shows the products in its hand and the outfits that services give it, and
/// carries what it still owes at the cash register (<see cref="payAmount"/>).
/// </summary>
public sealed class ClientBehaviour : Component
{
    /// <summary>Squared distance to the destination within which the client counts as arrived (about 0.158).</summary>
    public const float ReachDistanceSquared = 0.025f;

    /// <summary>The animation bool that follows the agent's walking.</summary>

    /// <summary>Moves the client on the navigation grid.</summary>
    [SceneRequired("the navigation agent that walks the client")]
    public NavAgent? _agent;

    /// <summary>The client's animations.</summary>
    public Animator? _animator;

    /// <summary>Product models the client can hold, one entry per model.</summary>
    public HandProduct[] handProductArray = [];

    /// <summary>Outfits a service can put on the client.</summary>
    public OutfitPack[] outfitArray = [];

    /// <summary>What to run when the agent reaches its current destination; replaced by every new destination, never cleared.</summary>
    [RuntimeState] public Action? onReachEvent;

    /// <summary>Bills still owed at the cash register.</summary>
    [RuntimeState] public int payAmount;

    /// <summary>The bubble over the head showing the product the client waits for; hidden (scale zero) when it waits for none.</summary>
    public UiElement? _wantBubble;

    /// <summary>The bubble's picture; its sprite is the product's (<see cref="WantSprites"/>).</summary>
    public Image? _wantIcon;

    /// <summary>The product the client waits for, if any.</summary>
    [RuntimeState] public ProductType? want;

    /// <summary>The sprite of each product in its bubble, by <see cref="ProductType"/> value.</summary>
    public static readonly string[] WantSprites = ["hotdog", "fish", "beer", "cue", "microphone"];

    /// <summary>How many times this object has stepped out of a car again after going home (0 on its first visit).</summary>
    [RuntimeState] public int visit;

    /// <summary>True once the client has gone home: destroyed, or waiting inactive in the manager's pool of clients.</summary>
    public bool IsGone => IsDestroyed || _home;

    /// <summary>The template the manager cloned the client from (none for a client made otherwise).</summary>
    internal GameObject? Template { get; set; }

    private Action _destroySelf = null!;
    private Action _serviceReach = null!;
    private Action _registerReach = null!;
    private Action _placeReach = null!;
    private ServiceBehaviour? _reachService;
    private CashRegister? _reachRegister;
    private float _placeAngle;
    // While held still (see Hold): the seconds left and the agent's speed to give back then.
    private bool _home;
    private bool _sentOnSpot;
    private bool _holding;
    private float _holdLeft;
    private float _heldSpeed;

    protected override void Awake()
    {
        _destroySelf = DestroySelf;
        _serviceReach = ReachedService;
        _registerReach = ReachedRegister;
        _placeReach = ReachedPlace;
    }

    protected override void Start()
    {
        HandFill(null);
        SetOutfit(null);
        if (want == null) ShowWant(null);
    }

    /// <summary>Shows the bubble with <paramref name="product"/> over the client; null hides it.</summary>
    public void ShowWant(ProductType? product)
    {
        want = product;
        _wantBubble?.Transform.LocalScale = product.HasValue ? Vector3.One : Vector3.Zero;
        if (product is ProductType p && _wantIcon != null && (int)p >= 0 && (int)p < WantSprites.Length) _wantIcon.Sprite = WantSprites[(int)p];
    }

    protected override void Update()
    {
        if (_holding)
        {
            // Frame times summed in single precision: a hair short of the end counts as the end, as a timed wait's does.
            _holdLeft -= Time.DeltaTime;
            if (_holdLeft <= 1e-5f) EndHold();
        }
        NavAgent? agent = _agent;
        bool enabled = agent != null && agent.Enabled && agent.IsActiveAndEnabled;
        if (enabled)
        {
            Vector3 destination = agent!.Destination;
            float d2 = Vector3.DistanceSquared(destination, Transform.Position);
            // A frame long enough to cover the last stretch puts the client exactly on its point, where the distance
            // test alone would never fire: the agent's own arrival counts too.
            // And a client sent to the very spot it stands on (a line rearranged round it) is there at once: without
            // this it would stay awake, its agent on, until the line next moved.
            if (agent.HasArrived || _sentOnSpot || (d2 >= VectorMath.EqualityEpsilon && d2 <= ReachDistanceSquared))
            {
                _sentOnSpot = false;
                agent.Enabled = false;
                onReachEvent?.Invoke();
            }
        }
        if (_animator != null)
        {
            bool walking = _agent != null && _agent.Enabled && _agent.Velocity.LengthSquared() > 0f;
            _animator.SetBool(AnimationParameters.Walk, walking);
        }
    }

    /// <summary>Enables the agent, keeps <paramref name="onReach"/> for the arrival and walks to <paramref name="position"/> (world).</summary>
    public void Destinate(Vector3 position, Action? onReach)
    {
        if (_agent == null) return;
        _agent.Enabled = true;
        onReachEvent = onReach;
        Vector3 at = Transform.Position;
        float dx = position.X - at.X, dz = position.Z - at.Z;
        _sentOnSpot = dx * dx + dz * dz < VectorMath.EqualityEpsilon;
        _agent.Destination = position;
    }

    /// <summary>Enables the agent and asks the service point to take the client.</summary>
    public void Send(ServiceBehaviour _service)
    {
        _agent?.Enabled = true;
        _service.Assign(this);
    }

    /// <summary>True once the client has been sent home (<see cref="Return"/>): it is served and on its way off the deck.</summary>
    public bool GoingHome { get; private set; }

    /// <summary>
    /// Sends the client away for good: it walks home and vanishes at the return point, where it gives its seat back to
    /// the manager's pool (free only once it has left the deck) and its object waits, inactive, in the manager's pool
    /// of clients to step out again as a new client.
    /// </summary>
    public void Return()
    {
        GoingHome = true;
        ShowWant(null);
        _agent?.Enabled = true;
        ClientManager? manager = ClientManager.For(this);
        Destinate(manager != null ? manager.NextReturnPoint() : Transform.Position, _destroySelf);
    }

    /// <summary>Shows the hand products of <paramref name="productType"/> and hides the others; null hides all.</summary>
    public void HandFill(ProductType? productType)
    {
        for (int i = 0; i < handProductArray.Length; i++)
        {
            HandProduct? h = handProductArray[i];
            if (h?._transform == null) continue;
            h._transform.LocalScale = productType.HasValue && h.type == productType.Value ? Vector3.One : Vector3.Zero;
        }
    }

    /// <summary>Shows every part of the outfits of <paramref name="type"/> and hides the parts of the others; null hides all.</summary>
    public void SetOutfit(OutfitType? type)
    {
        for (int i = 0; i < outfitArray.Length; i++)
        {
            OutfitPack? pack = outfitArray[i];
            if (pack == null) continue;
            Vector3 scale = type.HasValue && pack.type == type.Value ? Vector3.One : Vector3.Zero;
            foreach (Transform? part in pack.parts)
                part?.LocalScale = scale;
        }
    }

    /// <summary>The routine that holds the client still for <paramref name="duration"/> seconds (its agent's speed is 0 meanwhile).</summary>
    public IEnumerator Freeze(float duration)
    {
        Hold(duration);
        while (_holding) yield return null;
    }

    /// <summary>
    /// Holds the client still for <paramref name="seconds"/> of game time (its agent's speed is 0 meanwhile), as
    /// <see cref="Freeze"/> does, without a routine: stepping out of a car costs nothing.
    /// </summary>
    public void Hold(float seconds)
    {
        if (_agent == null || !(seconds > 0f)) return;
        if (!_holding) _heldSpeed = _agent.Speed;
        _holding = true;
        _agent.Speed = 0f;
        _holdLeft = seconds;
    }

    /// <summary>
    /// Makes a client that went home ready to step out again as if new: nothing owed, nothing in hand, no outfit,
    /// no errand, its agent off with no path and its animations at rest. The client pool calls it before it hands
    /// the client out again.
    /// </summary>
    internal void ResetForReuse()
    {
        _home = true;
        GoingHome = false;
        EndHold();
        onReachEvent = null;
        _sentOnSpot = false;
        payAmount = 0;
        _reachService = null;
        _reachRegister = null;
        _placeAngle = 0f;
        HandFill(null);
        SetOutfit(null);
        if (_agent != null)
        {
            _agent.ResetPath();
            _agent.Velocity = Vector3.Zero;
            _agent.Enabled = false;
        }
        _animator?.ResetAll();
    }

    /// <summary>A client back from the pool steps out as a new visit.</summary>
    internal void ComeBack()
    {
        _home = false;
        visit++;
    }

    private void EndHold()
    {
        if (!_holding) return;
        _holding = false;
        _holdLeft = 0f;
        if (_agent != null && !_agent.IsDestroyed) _agent.Speed = _heldSpeed;
    }

    /// <summary>The reach call-back that starts a service: it calls <see cref="ServiceBehaviour.Setup"/> with the point's client of that moment.</summary>
    internal Action ServiceReach(ServiceBehaviour service)
    {
        _reachService = service;
        return _serviceReach;
    }

    /// <summary>The reach call-back of a register queue's front client: the register takes the client.</summary>
    internal Action RegisterReach(CashRegister register)
    {
        _reachRegister = register;
        return _registerReach;
    }

    /// <summary>The reach call-back of a waiting client: it turns to the queue's angle.</summary>
    internal Action PlaceReach(float angle)
    {
        _placeAngle = angle;
        return _placeReach;
    }

    private void ReachedService()
    {
        ServiceBehaviour? s = _reachService;
        if (s != null && !s.IsDestroyed && s._client != null) s.Setup(s._client);
    }

    private void ReachedRegister()
    {
        CashRegister? r = _reachRegister;
        if (r != null && !r.IsDestroyed) r.Assign(this);
    }

    private void ReachedPlace() => Tweens.Rotate(Transform, new Vector3(0f, _placeAngle, 0f), 0.3f);

    // Home: the seat is free again, and the client goes back to the manager's pool to step out of a car again later
    // (destroyed when there is none).
    private void DestroySelf()
    {
        ClientManager? manager = ClientManager.For(this);
        if (manager == null)
        {
            Destroy(GameObject);
            return;
        }
        manager.clients++;
        manager.ReleaseClient(this);
    }

    /// <summary>A product model in the client's hand.</summary>
    public sealed class HandProduct
    {
        public ProductType type;

        public Transform? _transform;
    }

    /// <summary>The parts of one outfit.</summary>
    public sealed class OutfitPack
    {
        public OutfitType type;

        public Transform[] parts = [];
    }

    /// <summary>Outfits a service can put on a client.</summary>
    public enum OutfitType
    {
        rest = 0,
    }
}
