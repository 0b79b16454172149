using Sundeck.Game.Products;
using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Staff;

/// <summary>
/// A staff worker, cloned by a staff centre. A helper runs an endless errand loop (<c>ServiceLoop</c>): with an
/// empty carrier it walks to its set's factory point and lets the point fill it up to the centre's capacity; with
/// products it walks to a random shelf of its set that is not full and unloads everything there; with no free shelf
/// it asks again every second. Its carrier ends each errand (<see cref="Finish"/>) on becoming full or empty. A
/// cashier does no errands: it stands at the cash register's interaction point, where its centre installed it.
/// </summary>
public sealed class StaffBehaviour : StaffWorker
{
    /// <summary>The animation flag of the walking pose.</summary>

    /// <summary>Within this horizontal distance (squared, 0.1 units) of its destination a worker counts as arrived.</summary>
    public const float ArrivalDistanceSquared = 0.01f;

    /// <summary>Seconds between two looks for a free shelf while every shelf of the set is full.</summary>
    public const float FullShelvesRetry = 1f;

    /// <summary>
    /// Seconds a helper may stand still with its load unchanged (not walking, nothing given or taken) before it is sent
    /// on to its next errand: pushed out of its shelf's volume, or stopped where no point serves it, it would
    /// otherwise stand there for good. Every beat of a point or a shelf is far shorter.
    /// </summary>
    public const float StuckDelay = 3f;

    /// <summary>The worker's carried stack (a staff carrier).</summary>
    [SceneRequired("the stack the worker carries")]
    public CarryInstance? _carryInstance;

    /// <summary>Moves the worker.</summary>
    [SceneRequired("the navigation agent that walks the worker")]
    public NavAgent? _agent;

    /// <summary>The worker's trigger for interaction points.</summary>
    public InteractBehaviour? _interactBehaviour;

    /// <summary>The worker's trigger for shelves.</summary>
    public PutBehaviour? _putBehaviour;

    /// <summary>The staff centre that made the worker; set at spawn.</summary>
    [RuntimeState]
    public StaffControl? _staffControl;

    /// <summary>The current errand is done; set by the worker's carrier when it becomes full or empty, and by <see cref="Finish"/>.</summary>
    [RuntimeState]
    public bool serviced;

    /// <summary>The worker is the cashier; set at spawn.</summary>
    [RuntimeState]
    public bool cashier;

    /// <summary>The worker is the additional helper; set at spawn.</summary>
    [RuntimeState]
    public bool additional;

    /// <summary>The interaction point the worker is walking to; null otherwise.</summary>
    [RuntimeState]
    public InteractArea? _targetInteract;

    private static readonly WaitForSeconds ShelvesRetry = new(FullShelvesRetry);
    private bool _interactPending;
    private float _stillFor;
    private int _lastLoad = -1;
    private Vector3 _stillAt;
    private InteractArea? _pendingTarget;

    public override int? CentreCapacity => _staffControl != null ? _staffControl.capacity : null;

    protected override void Start() => StartRoutine(nameof(ServiceLoop), ServiceLoop());

    /// <summary>The errand loop of a helper; a cashier's ends at once.</summary>
    private IEnumerator ServiceLoop()
    {
        if (cashier) yield break;
        serviced = false;
        while (true)
        {
            StackArea[] free = FreeShelves();
            while (free.Length == 0)
            {
                yield return ShelvesRetry;
                free = FreeShelves();
            }
            // The pick is drawn even for a trip to the factory, so the random sequence does not depend on the load.
            StackArea shelf = free[Random.Range(0, free.Length)];
            if (_carryInstance != null && !_carryInstance.IsEmpty()) Service(shelf);
            else
            {
                InteractArea? factory = _staffControl?.FactoryOf(additional);
                if (factory != null) GetProduct(factory);
            }
            while (!serviced) yield return null;
            serviced = false;
        }
    }

    // The arrival test and the walk animation. The cashier never walks, so it never arrives: a client brushing past
    // must not make it ask the register again.
    protected override void Update()
    {
        if (_agent != null && !cashier)
        {
            Vector3 position = Transform.Position;
            Vector3 destination = _agent.Destination;
            // The agent's own arrival counts too: a long frame can put the worker exactly on its point.
            bool there = VectorMath.Approximately(destination, position);
            if (_agent.HasArrived || (!there && CalculateVector(destination - position).LengthSquared() <= ArrivalDistanceSquared)) Arrive();
            WatchStill();
        }
        if (_interactPending) TryInteract();
        ResumeDelivery();
        _animator?.SetBool(AnimationParameters.Walk, _agent != null && _agent.Velocity.Length() > 0f);
    }

    /// <summary>
    /// The cashier stands on its place whatever passes by: clients walking round the register nudge resting agents
    /// aside, and a cashier shoved off the point would leave the register unmanned for good. It also rises with the
    /// register when the register pops in.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!cashier) return;
        InteractArea? place = _staffControl?._cashierPlace;
        if (place == null) return;
        Transform.SetPositionAndRotation(place.Transform.Position, place.Transform.Rotation);
    }

    /// <summary>
    /// A helper that has stood still with an unchanged load for <see cref="StuckDelay"/> seconds is sent on: its errand
    /// ends and the loop chooses again (with products it walks to a shelf of its set, or unloads at once when it stands
    /// in that shelf's volume; with none it goes to the factory point).
    /// </summary>
    private void WatchStill()
    {
        int load = _carryInstance != null ? _carryInstance.productList.Count : 0;
        // Standing still is what counts, not the agent's plans: one held short of a spot for good plans again and
        // again without ever taking a step.
        Vector3 at = Transform.Position;
        if (load != _lastLoad || Vector3.DistanceSquared(at, _stillAt) > 1e-4f)
        {
            _stillFor = 0f;
            _lastLoad = load;
            _stillAt = at;
            return;
        }
        _stillFor += Time.DeltaTime;
        if (_stillFor < StuckDelay) return;
        _stillFor = 0f;
        SendOn();
    }

    private void SendOn()
    {
        DropForeignLoad();
        StackArea? shelf = _putBehaviour?.targetStackArea;
        if (shelf != null)
        {
            shelf.Interrupt(_putBehaviour!, false);
            _putBehaviour!.targetStackArea = null;
        }
        _interactPending = false;
        _pendingTarget = null;
        Finish();
    }

    /// <summary>
    /// Products none of its set's shelves takes (picked up at another line's point it stood in on its way) would keep
    /// the worker standing at its shelf for good: it lets them go.
    /// </summary>
    private void DropForeignLoad()
    {
        CarryInstance? carry = _carryInstance;
        if (carry == null || _staffControl == null) return;
        StackArea[] shelves = additional ? _staffControl.additionalServiceStackArray : _staffControl.serviceStackArray;
        for (int i = carry.productList.Count - 1; i >= 0; i--)
        {
            ProductType type = carry.productList[i].type;
            if (!Takes(shelves, type)) carry.Get(type, true);
        }
    }

    private static bool Takes(StackArea[] shelves, ProductType type)
    {
        foreach (StackArea shelf in shelves)
            if (shelf != null && shelf.type == type) return true;
        return false;
    }

    private void Arrive()
    {
        StopAgent();
        if (_interactBehaviour != null)
        {
            _interactPending = true;
            _pendingTarget = _targetInteract;
            TryInteract();
        }
        _targetInteract = null;
    }

    /// <summary>
    /// The interaction routine of the worker's trigger (<see cref="InteractBehaviour.Execute"/>), run from the worker's
    /// frame: while the point is busy with someone else it waits, then asks once. Polled rather than started as a
    /// routine, so that workers queueing at a point allocate nothing.
    /// </summary>
    private void TryInteract()
    {
        // Arrived at a shelf (no target), a worker asks only its own set's factory point: another line's point it
        // happens to stand in would load it with products none of its shelves takes.
        InteractArea? standing = _interactBehaviour?.interactArea;
        if (_pendingTarget == null && standing != null && standing.productFactory && _staffControl != null
            && standing != _staffControl.FactoryOf(additional))
        {
            _interactPending = false;
            return;
        }
        if (_interactBehaviour == null || _interactBehaviour.ExecuteAtOnce(_pendingTarget))
        {
            _interactPending = false;
            _pendingTarget = null;
        }
    }

    /// <summary>
    /// A shelf serves one character at a time: another worker (or the player) that came to it took it over, and let it
    /// go on leaving. A worker still standing in its target shelf with products then takes it back, so it never waits
    /// there for good.
    /// </summary>
    private void ResumeDelivery()
    {
        StackArea? target = _putBehaviour?.targetStackArea;
        if (target == null || target.interactState || _carryInstance == null || _carryInstance.IsEmpty()) return;
        if (!_putBehaviour!.areaList.Contains(target)) return;
        target.Execute(_putBehaviour, _carryInstance);
    }

    /// <summary>Walks to a factory point to be filled there.</summary>
    public void GetProduct(InteractArea _interactArea)
    {
        _targetInteract = _interactArea;
        Destinate(_interactArea.Transform.Position);
    }

    /// <summary>Walks to a shelf's service position to unload there; the shelf starts taking products when the worker enters it.</summary>
    public void Service(StackArea _stack)
    {
        if (_putBehaviour != null)
        {
            _putBehaviour.targetStackArea = _stack;
            // Already standing in it (a shelf placed over the way): the walk would never enter it, so start at once.
            if (_putBehaviour.areaList.Contains(_stack))
            {
                _stack.Execute(_putBehaviour, _putBehaviour._carryInstance ?? _carryInstance);
                StopAgent();
                return;
            }
        }
        Destinate(_stack.Transform.Position + _stack.staffServiceOffset);
    }

    /// <summary>Sends the worker's walk to <paramref name="position"/>; a worker already standing there arrives at once.</summary>
    public void Destinate(Vector3 position)
    {
        if (_agent == null) return;
        _agent.Destination = position;
        if (!cashier && _agent.IsActiveAndEnabled && CalculateVector(position - Transform.Position).LengthSquared() <= ArrivalDistanceSquared) Arrive();
    }

    /// <summary>Stops the walk: the destination becomes the worker's own position.</summary>
    public override void StopAgent()
    {
        if (_agent != null) _agent.Destination = Transform.Position;
    }

    /// <summary>Asks <paramref name="_interactArea"/> to activate for this worker, as the staff centre does for its cashier.</summary>
    public void ForceInteract(InteractArea _interactArea) =>
        _interactArea.Execute(GetComponentInChildren<InteractBehaviour>(true), _carryInstance, true);

    /// <summary>Ends the current errand: <see cref="serviced"/> is set and the current interaction point let go.</summary>
    public override void Finish()
    {
        serviced = true;
        _interactBehaviour?.Interrupt();
    }

    /// <summary><paramref name="input"/> on the ground plane (height 0).</summary>
    public static Vector3 CalculateVector(Vector3 input) => new(input.X, 0f, input.Z);

    private StackArea[] FreeShelves() => _staffControl != null ? _staffControl.GetFreeServiceArray(additional) : [];
}
