using static Sundeck.Game.Products.ProductInstance;
using Sundeck.Game.Player;

namespace Sundeck.Game.Products;

/// <summary>
/// An interaction point: a place where a character stands still to have something done at a fixed pace. Once
/// activated (<see cref="Execute"/>) it beats after <see cref="delay"/> seconds: it invokes <see cref="onInteract"/>,
/// squashes <see cref="tweenObject"/>, and as a factory adds a product to the actor's carrier or as a trash throws
/// one away; then it ends the activation (<see cref="Interrupt"/>), which for a looping point asks the actor's side
/// to activate it again at once. It serves one actor at a time. A cashier place beats by time alone.
/// </summary>
public sealed class InteractArea : Component
{
    /// <summary>Scale of a point while it is active (and, for a looping point, between beats).</summary>
    public const float ActiveScale = 1.15f;

    /// <summary>The point is a factory; each beat calls <see cref="_productFactory"/>.</summary>
    public bool productFactory;

    /// <summary>The point is a trash; each beat calls <see cref="_trash"/>.</summary>
    public bool trash;

    public ProductFactory? _productFactory;

    public Trash? _trash;

    /// <summary>Activation waits until <see cref="interactExecute"/> is set.</summary>
    public bool executeWait;

    /// <summary>After a beat that asks for it, the actor's side re-activates the point by itself.</summary>
    public bool loop;

    /// <summary>Invoked at every beat, before the point's own action.</summary>
    public SceneEvent onInteract = new();

    /// <summary>Seconds from activation to the beat.</summary>
    [SceneRange(SceneLimit.Seconds)]
    public float delay;

    /// <summary>Optional: squashed at every beat.</summary>
    public Transform? tweenObject;

    /// <summary>Carrier of the actor currently served.</summary>
    [RuntimeState]
    public CarryInstance? _carryInstance;

    /// <summary>Active: a beat is pending.</summary>
    [RuntimeState]
    public bool interactState;

    /// <summary>The point is manned by a cashier worker (set by the staff centre).</summary>
    public bool cashierPlace;

    /// <summary>The gate used with <see cref="executeWait"/>; cleared and set by the register, its queue and the staff centre.</summary>
    public bool interactExecute = true;

    /// <summary>Actor-side trigger of the actor currently served.</summary>
    [RuntimeState]
    public InteractBehaviour? _interactInstance;

    /// <summary>Game time of the last activation.</summary>
    [RuntimeState]
    public float timeAnchor;

    /// <summary>The actor currently served is a worker, or the point is a cashier place.</summary>
    [RuntimeState]
    public bool isStaff;

    /// <summary>Seconds between two looks at a shut gate.</summary>
    public const float GateRetry = 0.5f;

    private Action _squashBack = null!;

    // The wait for the gate: while on, the gate is looked at every GateRetry seconds (in Update, so that a cashier
    // at a register whose line runs empty again and again starts nothing each time). A beat ending while it runs
    // hands it to the actor's next request, which keeps it going with its time.
    private bool _gateWaiting;
    private double _gateNext;
    private bool _handedOver;
    private double _handedOverNext;

    protected override void Awake() => _squashBack = SquashBack;

    /// <summary>
    /// An activation request from an actor (<paramref name="_instance"/>, its carrier, whether it is a worker). A
    /// factory refuses a full carrier, a trash an empty one, a cashier place anyone but a worker; a closed gate makes
    /// the point wait (looking at the gate every 0.5 s) and activate by itself once the gate opens.
    /// </summary>
    public void Execute(InteractBehaviour? _instance, CarryInstance? _carry, bool staff)
    {
        isStaff = staff || cashierPlace;
        if (cashierPlace && !staff) return;
        _carryInstance = _carry;
        if (productFactory && _carry != null && _carry.IsFull(0)) return;
        if (trash && (_carry == null || _carry.IsEmpty())) return;
        _interactInstance = _instance;
        timeAnchor = Time.Time;
        if (executeWait && !interactExecute)
        {
            // A beat of a waiting point (a cashier at an empty register) asks again at once, with the gate still
            // shut: the wait already running goes on, so waiting starts no routine per beat and allocates nothing.
            _gateWaiting = true;
            _gateNext = _handedOver ? _handedOverNext : Time.TimeAsDouble + GateRetry;
            _handedOver = false;
            return;
        }
        _gateWaiting = false;
        interactState = true;
        Tweens.Kill(Transform);
        Tweens.Scale(Transform, ActiveScale, 0.25f);
        if (!staff) Ring?.Set(Transform.Position, delay);
    }

    /// <summary>
    /// Why this point does nothing for the player's <paramref name="carry"/>, or null when it serves it: a factory
    /// with the arms full ("Hands full — drop the hot dogs at the bin" when they hold something else). Said over the
    /// player when it stops here.
    /// </summary>
    public string? Refusal(CarryInstance? carry)
    {
        if (!productFactory || _productFactory == null || carry == null || carry.staff || !carry.IsFull(0)) return null;
        ProductType makes = _productFactory.type;
        ProductType carried = makes;
        foreach (CarryInstance.CarryProduct p in carry.productList)
            if (p.type != makes)
            {
                carried = p.type;
                break;
            }
        return ProductInstance.For(this)?.Refusals.FullArms(makes, carried);
    }

    /// <summary>
    /// Ends the activation. <paramref name="auto"/> true means the beat asks the actor's side to go on: a looping
    /// point is then activated again by its actor and keeps its enlarged scale; otherwise it shrinks back.
    /// </summary>
    public void Interrupt(bool auto)
    {
        interactState = false;
        bool waiting = _gateWaiting;
        _gateWaiting = false;
        if (!isStaff) Ring?.Interrupt();
        if (_interactInstance != null && !_interactInstance.IsDestroyed && auto && loop)
        {
            // The actor asks again at once; a wait for the gate is handed over to that request, else stopped.
            _handedOver = waiting;
            _handedOverNext = _gateNext;
            _interactInstance.ExecuteAgain(this);
            _handedOver = false;
            return;
        }
        Tweens.Kill(Transform);
        Tweens.Scale(Transform, 1f, 0.25f);
    }

    // The beat test.
    protected override void Update()
    {
        if (_gateWaiting) WatchGate();
        if (!cashierPlace && !interactState) return;
        if (Time.Time - timeAnchor < delay) return;

        onInteract.Invoke();
        if (!cashierPlace && tweenObject != null)
        {
            Tweens.Kill(tweenObject);
            Tweens.Scale(tweenObject, new Vector3(1.1f, 0.8f, 1.1f), 0.1f).OnComplete(_squashBack);
        }
        if (productFactory)
        {
            if (_carryInstance != null && _productFactory != null && !_carryInstance.IsFull(0)) _productFactory.Make(_carryInstance);
        }
        else if (trash && _trash != null && _carryInstance != null)
        {
            _trash.Use(_carryInstance);
        }
        GetComponent<IUseReport>()?.Execute(false);

        bool auto = !trash || (_carryInstance != null && !_carryInstance.IsEmpty());
        Interrupt(auto);
    }

    // The wait's look at the gate, every GateRetry seconds from the request (a hair early counts, as for timed waits).
    private void WatchGate()
    {
        if (Time.TimeAsDouble + 1e-5 < _gateNext) return;
        if (!interactExecute)
        {
            _gateNext += GateRetry;
            return;
        }
        _gateWaiting = false;
        Execute(_interactInstance, _carryInstance, isStaff);
    }

    // A wait for the gate ends with the point's object, as a routine of it would.
    protected override void OnDisable() => _gateWaiting = false;

    private void SquashBack()
    {
        if (tweenObject != null) Tweens.Scale(tweenObject, Vector3.One, 0.1f);
    }

    private InteractProgress? Ring => InteractProgress.For(this);
}
