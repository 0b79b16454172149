using Sundeck.Game.Money;
using Sundeck.Game.Products;
using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Clients;

/// <summary>
/// A place where one client at a time is served. It walks its client to the service position, takes a product of
/// its shelf (unless it needs none), flies a picture of it to the client, plays the animations, may put a product in
/// the client's hand and an outfit on it, waits the service time, charges the price (into its own cash pile, or onto
/// the client for the register) and sends the client on: into the register's queue, or home. With an empty shelf it
/// passes the client to a collaborating point that can serve it, or keeps it waiting until the shelf is refilled.
/// Which steps happen is chosen by the fields.
/// </summary>
public sealed partial class ServiceBehaviour : Component
{
    /// <summary>Seconds the client's service bool is held before the product is looked for.</summary>
    public const float BoolLead = 0.15f;

    /// <summary>Seconds the client's process bool is held before the product shows.</summary>
    public const float ProcessLead = 0.3f;

    /// <summary>Seconds the client takes to step onto the service position and turn.</summary>
    public const float SettleDuration = 0.3f;

    /// <summary>Seconds a product picture flies to the client.</summary>
    public const float FlightDuration = 0.25f;

    /// <summary>The service position: the point's world position plus this (not rotated).</summary>
    public Vector3 point;

    /// <summary>Yaw in degrees the served client turns to.</summary>
    public float angle;

    /// <summary>Points a client may be passed to when this one's shelf is empty, in order of preference.</summary>
    public ServiceBehaviour[] collaboration = [];

    /// <summary>The shelf that supplies the products.</summary>
    public StackArea? _stack;

    /// <summary>The point's own animations.</summary>
    public Animator? _animator;

    /// <summary>Optional waiting line (a service queue) in front of the point.</summary>
    public QueueInstance? _queue;

    /// <summary>Optional register queue the served clients go to.</summary>
    public QueueInstance? _cashRegistration;

    /// <summary>Optional cash pile that receives the price directly.</summary>
    public MoneyStack? _moneyStack;

    /// <summary>Show the taken product flying to the client.</summary>
    public bool transfer = true;

    /// <summary>Client bool held true for the whole service; empty for none.</summary>
    public string clientAnimatorBool = "";

    /// <summary>Client bool held true from the moment a product is available; empty for none.</summary>
    public string clientProcessBool = "";

    /// <summary>Client trigger fired when the service proper starts; empty for none.</summary>
    public string clientAnimatorTrigger = "";

    /// <summary>State played on the point's animator when the service proper starts; empty for none.</summary>
    public string serviceAnimation = "";

    /// <summary>Client integer set to a random variant; empty for none.</summary>
    public string clientAnimationsID = "";

    /// <summary>Number of variants for <see cref="clientAnimationsID"/>.</summary>
    public int clientAnimationsAmount = 2;

    /// <summary>Seconds the service proper takes.</summary>
    public float duration = 2f;

    /// <summary>The service needs no product.</summary>
    public bool noStack;

    /// <summary>Price of a service that needs no product, in bills (see <see cref="Money.MoneyInstance.stackCash"/>).</summary>
    [SceneRange(SceneLimit.Bills)]
    public int serviceCost = 2;

    /// <summary>Bills added to every price this point charges (a bought price upgrade sets it).</summary>
    [RuntimeState] public int priceBonus;

    /// <summary>Percent added on top of the price with its bonus (the free play's refit sets it).</summary>
    [RuntimeState] public int pricePercent;

    /// <summary>Put a product in the client's hand.</summary>
    public bool handHeldProduct;

    /// <summary>Which product goes in the hand.</summary>
    public ProductType handHeldProductType;

    /// <summary>Drive a particle effect's emission while a client is served.</summary>
    public bool particleRate;

    /// <summary>The particle effect and its step.</summary>
    public ParticlePart _particle = new();

    /// <summary>Put an outfit on the client.</summary>
    public bool clientOutfit;

    /// <summary>Which outfit.</summary>
    public ClientBehaviour.OutfitType outfitType;

    /// <summary>The client this point has taken: walking to the service position or being served.</summary>
    [RuntimeState] public ClientBehaviour? _client;

    // Clients whose service routine runs now. A queue re-sends its front client to the service position at every
    // change of the line, and a client nudged off the spot (by a passer-by, or while it still steps onto it) then
    // "arrives" again: without this it would be served twice.
    private readonly List<ClientBehaviour> _serving = [];
    // Waits are read when yielded, so the fixed ones are shared by every point.
    private static readonly WaitForSeconds BoolWait = new(BoolLead);
    private static readonly WaitForSeconds ProcessWait = new(ProcessLead);
    private WaitForSeconds _serviceWait = null!;

    /// <summary>Where the served client stands.</summary>
    public Vector3 ServicePosition => Transform.Position + point;

    /// <summary>True while a service routine of this point runs for <paramref name="client"/>.</summary>
    public bool IsServing(ClientBehaviour client) => _serving.Contains(client);

    protected override void Awake()
    {
        _serviceWait = new WaitForSeconds(duration);
        MakeSpareRuns();
    }

    // A client that vanished on its way here would keep the point taken for good.
    protected override void Update()
    {
        if (_client != null && _client.IsDestroyed && !_serving.Contains(_client)) Release(_client);
    }

    // A deactivated point's routines stop: its client no longer waits at the shelf.
    protected override void OnDisable()
    {
        _serving.Clear();
        StopWaiting();
    }

    /// <summary>
    /// Hands a client to the point: its queue takes it (and hands it back when it is at the front), or, without a
    /// queue, with the client already in it, or with the queue full, it becomes the point's client and walks to the
    /// service position.
    /// </summary>
    public void Assign(ClientBehaviour _clientBehaviour)
    {
        if (_clientBehaviour == null || _clientBehaviour.IsDestroyed) return;
        // From here until it is served the client shows what it waits for.
        _clientBehaviour.ShowWant(noStack || _stack == null ? null : _stack.type);
        if (_queue != null && _queue.Add(_clientBehaviour)) return;
        _client = _clientBehaviour;
        _clientBehaviour.Destinate(ServicePosition, _clientBehaviour.ServiceReach(this));
    }

    /// <summary>Starts the service of a client that reached the service position: it steps onto it, turns to <see cref="angle"/> and changes outfit.</summary>
    public void Setup(ClientBehaviour _target)
    {
        if (_target == null || _target.IsDestroyed) return;
        if (!_serving.Contains(_target)) RunRoutine(nameof(SetupIEnumerator), SetupIEnumerator(_target));
        Tweens.Rotate(_target.Transform, new Vector3(0f, angle, 0f), SettleDuration);
        Tweens.Move(_target.Transform, ServicePosition, SettleDuration);
        if (clientOutfit) _target.SetOutfit(outfitType);
    }

    /// <summary>
    /// The routine of one service (see the class summary). Its body is used again by the point once it ends, so
    /// serving allocates nothing; the point runs it as a routine nobody holds.
    /// </summary>
    public IEnumerator SetupIEnumerator(ClientBehaviour _target) => TakeRun(_target);

    /// <summary>
    /// What a client pays for a service with <paramref name="taken"/>: the service's own price when it needs no
    /// product, else the product's price at the stored stage; plus <see cref="priceBonus"/>, then
    /// <see cref="pricePercent"/> percent more, rounded to the bill. In bills: the wallet gains
    /// <see cref="Money.MoneyInstance.DollarsFor"/> of it once they are collected.
    /// </summary>
    public int BillsFor(Product? taken)
    {
        int basePrice = noStack ? serviceCost : taken?.CostAt(Settings.GetInt(StoredKeys.Stage)) ?? 0;
        double price = ((double)basePrice + priceBonus) * (100.0 + Math.Max(0, pricePercent)) / 100.0;
        return (int)Math.Clamp(Math.Round(price), 0, int.MaxValue);
    }

    /// <summary>
    /// Whether the point can take another client: with a queue, while the line is shorter than its limit (the client
    /// in service counts); without one, while it has no client.
    /// </summary>
    public bool IsFree()
    {
        if (_queue != null) return _queue.IsFree();
        return _client == null || _client.IsDestroyed;
    }

    /// <summary>Raises (or, negative, lowers) the emission rate of the particle effect, when the point drives one.</summary>
    public void AddParticleRate(float add)
    {
        if (!particleRate || _particle?._particleSystem == null) return;
        ParticleEmitter p = _particle._particleSystem;
        p.RateOverTime += add;
    }

    /// <summary>The first collaborator that can serve now: one needing no product, or a free, active one whose shelf has stock.</summary>
    private ServiceBehaviour? Collaborator()
    {
        for (int i = 0; i < collaboration.Length; i++)
        {
            ServiceBehaviour? c = collaboration[i];
            if (c == null || c.IsDestroyed || c == this) continue;
            if (c.noStack) return c;
            if (c.IsFree() && c._stack != null && !c._stack.IsEmpty() && c.GameObject.ActiveInHierarchy) return c;
        }
        return null;
    }

    /// <summary>This point's clients waiting for its shelf to be stocked; each is counted on the shelf while it waits.</summary>
    [RuntimeState] public int waitingForStock;

    // A service run starts (+1) or stops (-1) waiting at the empty shelf.
    private void CountWaiting(int change)
    {
        waitingForStock = Math.Max(0, waitingForStock + change);
        if (_stack != null) _stack.waitingClients = Math.Max(0, _stack.waitingClients + change);
    }

    // A deactivated point's runs stop half-way: none of its clients waits at the shelf any more.
    private void StopWaiting() => CountWaiting(-waitingForStock);

    private void ClearBools(Animator? looks)
    {
        if (looks == null) return;
        if (clientAnimatorBool.Length > 0) looks.SetBool(clientAnimatorBool, false);
        if (clientProcessBool.Length > 0) looks.SetBool(clientProcessBool, false);
    }

    // The routine acts on the client it serves: the point's current client is cleared only when it is that client
    // (a busy point that needs no product can be handed another client by a collaborator meanwhile).
    private void Release(ClientBehaviour target)
    {
        _serving.Remove(target);
        if (_client == target) _client = null;
        _queue?.Remove(target);
    }

    /// <summary>A particle effect and the rise of its emission while a client is served.</summary>
    public sealed class ParticlePart
    {
        public ParticleEmitter? _particleSystem;

        public float rate = 1f;
    }
}
