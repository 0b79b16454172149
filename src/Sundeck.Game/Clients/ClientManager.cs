using System.Globalization;

namespace Sundeck.Game.Clients;

/// <summary>
/// Brings clients to the venue. Car spots (<see cref="ClientSeed"/>) call their cars through
/// <see cref="DelayedCarSpawn"/>; each car adds its clients to <see cref="clients"/>. Once the voyage is on
/// (<see cref="Initialize"/>), <see cref="ClientLoop"/> lets one client step out of a random car every
/// <see cref="turnInterval"/>[stage] seconds and hands it to a random free service point. Before the voyage, the car counter ("{0}/{1}": cars cloned, cars
/// called) is on screen.
/// </summary>
/// <remarks>
/// Invariant: <see cref="clients"/> plus the clients on deck equals the sum of the client amounts of the cars cloned
/// so far (a car adds its amount, a client stepping out takes one, a served client gives its seat back when it
/// vanishes at the stern): the deck never holds more clients than the cars have seats.
/// </remarks>
public sealed class ClientManager : SceneSingleton<ClientManager>
{
    /// <summary>Seconds between two turns of the client loop when the scene gives no table.</summary>
    public const float DefaultTurnInterval = 2.5f;

    /// <summary>Seconds from the start of the voyage to the first turn.</summary>
    public const float FirstTurnDelay = 1f;

    /// <summary>Seconds a car takes per unit of its drive (10 units per second).</summary>
    public const float SecondsPerUnit = 0.1f;

    /// <summary>The client template; its clone carries a <see cref="ClientBehaviour"/>.</summary>
    [SceneRequired("the client template it clones")]
    public GameObject? clientPrefab;

    /// <summary>Where served clients walk to before they vanish (world position).</summary>
    public Vector3 returnPoint;

    /// <summary>
    /// How far along z either side of <see cref="returnPoint"/> the clients' ways home end: spread over a stretch of
    /// the stern, served clients do not throng one spot against the wall.
    /// </summary>
    [SceneRange(SceneLimit.Size)]
    public float returnSpread;

    private int _returns;

    /// <summary>The car template; its clone carries a <see cref="CarObject"/> and an animator.</summary>
    [SceneRequired("the car template it clones")]
    public GameObject? carPrefab;

    /// <summary>The world x at which every car is cloned.</summary>
    [SceneRange(SceneLimit.Size)]
    public float carSpawnOffset = 40f;

    /// <summary>The car counter.</summary>
    public TextLabel? carAmountText;

    /// <summary>Holder of the counter, shown at scale one and hidden at scale zero.</summary>
    public UiElement? carAmountParent;

    /// <summary>
    /// Seconds between two turns of the client loop, by stage (a stage past the table takes its last entry): the
    /// later decks draw guests faster, so each stage earns more a minute than the last.
    /// </summary>
    [SceneRange(SceneLimit.Seconds)]
    public float[] turnInterval = [DefaultTurnInterval];

    /// <summary>Clients that are in cars and may still step out.</summary>
    [RuntimeState] public int clients;

    /// <summary>Car spots in the order their cars were called.</summary>
    [RuntimeState] public List<ClientSeed> clientSeedList = [];

    /// <summary>Candidate service points (every active one, refreshed after each counted purchase).</summary>
    [RuntimeState] public List<ServiceBehaviour> services = [];

    /// <summary>True while clients flow (the voyage is on).</summary>
    [RuntimeState] public bool game;

    /// <summary>True once <see cref="Initialize"/> has run; it never runs twice.</summary>
    [RuntimeState] public bool initialized;

    /// <summary>Cars cloned so far.</summary>
    [RuntimeState] public int carAmount;

    /// <summary>Every car cloned so far.</summary>
    [RuntimeState] public List<CarObject> carObjectList = [];

    // Waits are read when yielded: one of each serves every manager.
    private static readonly WaitForSeconds FirstTurn = new(FirstTurnDelay);
    private readonly WaitForSeconds _nextTurn = new(DefaultTurnInterval);
    private readonly List<ServiceBehaviour> _free = [];
    // Clients who went home, inactive, with the template they were cloned from: the next client of that template
    // steps out as one of them instead of a new clone (a client is some 70 KB of objects).
    private readonly List<(ClientBehaviour client, GameObject template)> _home = [];
    private readonly List<ClientBehaviour> _made = [];

    /// <summary>
    /// Every client the manager cloned in this scene, in the order they were made (which is scene order): those on
    /// deck are active, those waiting at home inactive. A watcher reads the crowd here instead of walking the scene.
    /// </summary>
    public IReadOnlyList<ClientBehaviour> Made => _made;

    protected override void OnCreated() => carAmountParent?.Transform.LocalScale = Vector3.Zero;

    /// <summary>Starts the flow of clients: cars still on their way arrive at once, and the client loop begins. Only the first call counts.</summary>
    public void Initialize()
    {
        if (initialized) return;
        game = true;
        initialized = true;
        for (int i = 0; i < carObjectList.Count; i++)
        {
            CarObject car = carObjectList[i];
            if (car != null && !car.IsDestroyed) Tweens.Kill(car.Transform, true);
        }
        StartRoutine(ClientLoop());
    }

    /// <summary>Refreshes <see cref="services"/>: every active service point of the scene, in scene order.</summary>
    public void ApplyPurchases()
    {
        services.Clear();
        Scene.FindObjectsOfType(services);
    }

    /// <summary>Stops the flow: the client loop ends at its next turn.</summary>
    public void Interrupt() => game = false;

    /// <summary>
    /// The routine (run on the car spot <paramref name="_instance"/>) that calls one car: it shows and counts the
    /// call at once, waits <paramref name="delay"/> seconds unless the voyage is on, then clones the car at
    /// (<see cref="carSpawnOffset"/>, 0, z) and drives it to <paramref name="targetPos"/> at 10 units per second
    /// (at once during the voyage), bringing <paramref name="clientAmount"/> clients.
    /// </summary>
    public IEnumerator DelayedCarSpawn(Vector3 targetPos, int clientAmount, float delay, ClientSeed _instance)
    {
        carAmountParent?.Transform.LocalScale = Vector3.One;
        clientSeedList.Add(_instance);
        ApplyInterface();
        float anchor = Time.Time;
        while (Time.Time - anchor < delay && !game) yield return null;

        clients += clientAmount;
        if (carPrefab == null) yield break;
        var spawn = new Vector3(carSpawnOffset, 0f, targetPos.Z);
        GameObject clone = Instantiate(carPrefab, spawn, carPrefab.Transform.LocalRotation);
        CarObject? car = clone.GetComponent<CarObject>();
        _instance._carAnimator = clone.GetComponent<Animator>();
        _instance._carObject = car;
        if (car != null) carObjectList.Add(car);

        var parked = new Vector3(targetPos.X, 0f, targetPos.Z);
        if (game)
        {
            // During the voyage the car is simply there. Arriving at once (rather than by a tween of no length that
            // ends at the next advance) keeps a client stepping out this very frame from cancelling the arrival,
            // which would leave the car out at sea with its spot's collider off for good.
            clone.Transform.Position = parked;
            _instance.Arrive();
        }
        else
        {
            float duration = SecondsPerUnit * Vector3.Distance(spawn, targetPos);
            Tweens.Move(clone.Transform, parked, duration).SetEase(Ease.Linear).OnComplete(_instance.Arrive);
        }
        carAmount++;
        ApplyInterface();
    }

    /// <summary>
    /// The routine that releases clients: after the voyage starts it hides the counter, waits 1 s, then takes a turn
    /// every <see cref="TurnIntervalFor"/> seconds of the stored stage while the voyage is on.
    /// </summary>
    public IEnumerator ClientLoop()
    {
        while (!game) yield return null;
        carAmountParent?.Transform.LocalScale = Vector3.Zero;
        yield return FirstTurn;
        while (game)
        {
            Turn();
            _nextTurn.Seconds = TurnIntervalFor(Settings.GetInt(StoredKeys.Stage));
            yield return _nextTurn;
        }
    }

    /// <summary>
    /// The service points of <see cref="services"/> that can take a client and are active in the hierarchy, in list
    /// order. The list is reused: it is valid until the next call.
    /// </summary>
    public List<ServiceBehaviour> FreeServices()
    {
        _free.Clear();
        for (int i = 0; i < services.Count; i++)
        {
            ServiceBehaviour s = services[i];
            if (s != null && !s.IsDestroyed && s.GameObject.ActiveInHierarchy && s.IsFree()) _free.Add(s);
        }
        return _free;
    }

    /// <summary>The seconds between two turns at <paramref name="stage"/>; 2.5 s for an empty table, never below a frame.</summary>
    public float TurnIntervalFor(int stage)
    {
        float[]? table = turnInterval;
        float seconds = table == null || table.Length == 0 ? DefaultTurnInterval : StageTable.At(table, stage);
        return float.IsFinite(seconds) ? Math.Max(seconds, 1f / 60f) : DefaultTurnInterval;
    }

    /// <summary>
    /// A client of <paramref name="template"/> at <paramref name="position"/> facing <paramref name="rotation"/>: one
    /// who went home, made new again (nothing owed or held, its look drawn afresh), or else a new clone. Either way
    /// its components have woken and it is active; null when the template carries no <see cref="ClientBehaviour"/>.
    /// </summary>
    public ClientBehaviour? TakeClient(GameObject template, Vector3 position, Quaternion rotation)
    {
        for (int i = _home.Count - 1; i >= 0; i--)
        {
            (ClientBehaviour client, GameObject from) = _home[i];
            if (from != template) continue;
            _home.RemoveAt(i);
            if (client.IsDestroyed || client.GameObject.ActiveSelf) continue;
            Transform t = client.Transform;
            t.Position = position;
            t.Rotation = rotation;
            t.LocalScale = template.Transform.LocalScale;
            // Made new again here too: whatever touched it while it waited is gone.
            client.ResetForReuse();
            client.GetComponent<ClientLook>()?.Dress();
            client.ComeBack();
            client.GameObject.SetActive(true);
            return client;
        }
        GameObject clone = Instantiate(template, position, rotation);
        ClientBehaviour? made = clone.GetComponent<ClientBehaviour>();
        if (made == null) return null;
        made.Template = template;
        _made.Add(made);
        return made;
    }

    /// <summary>
    /// Takes a client who reached home: it stops (tweens killed, made new again) and waits inactive for
    /// <see cref="TakeClient"/>. A client not cloned by the manager is destroyed instead.
    /// </summary>
    public void ReleaseClient(ClientBehaviour client)
    {
        if (client.IsDestroyed) return;
        GameObject? template = client.Template;
        if (template == null || template.IsDestroyed)
        {
            Destroy(client.GameObject);
            return;
        }
        Tweens.Kill(client.Transform);
        client.ResetForReuse();
        client.GameObject.SetActive(false);
        _home.Add((client, template));
    }

    /// <summary>Writes the car counter: cars cloned / cars called.</summary>
    public void ApplyInterface()
    {
        carAmountText?.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", carAmount, clientSeedList.Count);
    }

    /// <summary>
    /// Where the next served client walks home to: along the stretch of <see cref="returnSpread"/> round the return
    /// point, each one a golden-ratio step from the last (evenly spread, and no random number drawn).
    /// </summary>
    public Vector3 NextReturnPoint()
    {
        float step = (_returns++ * 0.618034f) % 1f;
        return returnPoint + new Vector3(0f, 0f, (step * 2f - 1f) * returnSpread);
    }

    private void Turn()
    {
        if (clients < 1 || clientSeedList.Count == 0) return;
        // The spot is drawn before the free services are looked at, the service after the client is made.
        ClientSeed seed = clientSeedList[Random.Range(0, clientSeedList.Count)];
        List<ServiceBehaviour> free = FreeServices();
        if (free.Count == 0 || clientPrefab == null || seed == null || seed.IsDestroyed) return;
        ClientBehaviour? client = seed.InstantiateClient(clientPrefab);
        if (client == null) return;
        ServiceBehaviour service = free[Random.Range(0, free.Count)];
        client._agent?.Enabled = true;
        service.Assign(client);
        clients--;
    }
}
