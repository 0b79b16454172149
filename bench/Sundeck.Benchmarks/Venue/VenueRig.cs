using System.Numerics;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Scenes;
using Sundeck.Engine.Storage;
using Sundeck.Engine;
using Sundeck.Game.Clients;
using Sundeck.Game.Flow;
using Sundeck.Game.Money;
using Sundeck.Game;

namespace Sundeck.Benchmarks.Venue;

/// <summary>
/// The real level (content/scenes/venue.yaml) loaded headless (settings in memory, or in a data folder of the
/// caller's), with a full wallet, brought into one <see cref="VenueSituation"/> and warmed up (15 s, the product
/// round 30 s), so that every later <see cref="Frame"/> is a steady-state frame. Shared by the benchmark and the
/// allocation report; it throws when the situation was not reached (an exception in the level, a pad that does
/// not pay, a ferry that does not sail).
/// </summary>
public sealed class VenueRig
{
    /// <summary>The price given to the paid pad, so that paying never ends.</summary>
    private const int EndlessCost = MoneyInstance.MaxMoney;

    private readonly HeadlessHost _host;
    private readonly PurchaseArea? _paid;
    private readonly MoneyInstance? _wallet;
    private readonly bool _circle;
    private float _angle;
    private int _leg;
    private int _leadIn;
    private Vector3[]? _round;
    private int _stop;
    private int _standing;
    private int _walking;
    private Sundeck.Game.Products.StackArea[] _drained = [];

    // The level is read and checked once per process; each rig builds its own scene from that model.
    private static readonly Lazy<YamlSceneSource> Venue = new(() =>
        new SceneLibrary(contentRoot: SceneLibrary.FindContentRoot() ?? throw new InvalidOperationException("content/scenes not found"))
            .Resolve("venue") ?? throw new InvalidOperationException("content/scenes/venue.yaml not found"));
    private Sundeck.Game.Products.StackArea[] _stocked = [];
    private int _extraLoops;
    private List<MoneyStack>? _piles;
    private VenueStrollers? _strollers;

    // The stage of the free play (every one of the venue's four complete) and the wallet it keeps to.
    private const int FreePlayStage = 4;
    private const int FreePlayWallet = 20000;

    // Clients on deck in the crowd situations.
    private const int CrowdOf100 = 100;
    private const int CrowdOf400 = 400;

    private int CrowdWanted => Situation == VenueSituation.Crowd100 ? CrowdOf100 : CrowdOf400;

    /// <param name="situation">What the player does frame after frame.</param>
    /// <param name="warmupFrames">Frames played before the situation counts as steady.</param>
    /// <param name="dataDirectory">Where settings.json is kept (as the game keeps it); in memory when null.</param>
    public VenueRig(VenueSituation situation, int warmupFrames = 900, string? dataDirectory = null)
    {
        Situation = situation;
        SettingsStore settings = dataDirectory != null ? SettingsStore.OpenInDirectory(dataDirectory) : new SettingsStore();
        settings.SetInt(StoredKeys.Money, MoneyInstance.MaxMoney);
        // The grill and the counter bought (the register would finish the stage): most of the court is on deck.
        if (situation is VenueSituation.Sailing or VenueSituation.Working)
            for (int id = 0; id < 2; id++) settings.SetInt(StoredKeys.Purchase(id), 1);
        if (situation == VenueSituation.Staffed) HireEveryone(settings);
        if (situation is VenueSituation.Clients or VenueSituation.StaffedClients or VenueSituation.Crowd100 or VenueSituation.Crowd400 or VenueSituation.FreePlay)
            BuildEverything(settings);
        // The crowds have every staff member at work too: the busiest venue there is, with a hundred or four hundred on deck.
        if (situation is VenueSituation.StaffedClients or VenueSituation.Crowd100 or VenueSituation.Crowd400 or VenueSituation.FreePlay) HireEveryone(settings);
        if (situation == VenueSituation.FreePlay)
        {
            // Past the last stage, with room in the wallet: what comes in counts towards the voyage.
            settings.SetInt(StoredKeys.Stage, FreePlayStage);
            settings.SetInt(StoredKeys.Money, FreePlayWallet);
        }

        World = new World(new WorldOptions { Settings = settings, Seed = 1 });
        World.AddSceneResolver(name => name == "venue" ? Venue.Value : null);
        World.LoadScene("venue");
        _host = new HeadlessHost(World);
        Scene scene = World.ActiveScene!;

        // Every price and balance text is made once, as a long session would have made them.
        for (int amount = 0; amount <= MoneyInstance.MaxMoney; amount++) MoneyText.Dollars(amount);

        if (situation == VenueSituation.Paying)
        {
            _paid = (scene.Find("Purchases/GrillPad") ?? throw new InvalidOperationException("no Purchases/GrillPad")).GetComponent<PurchaseArea>()!;
            _paid.cost = EndlessCost;
        }
        _host.Step(5);
        _wallet = MoneyInstance.Instance;
        Player = scene.FindWithTag(Tags.Player)?.Transform ?? throw new InvalidOperationException("no player");

        switch (situation)
        {
            case VenueSituation.Walking:
                _circle = true;
                break;
            case VenueSituation.Paying:
                WalkTo(_paid!.Transform.Position);
                break;
            case VenueSituation.Working:
                _round = [Point(scene, "HotDogGrill/Point"), Point(scene, "HotDogShelf/Pad"), Point(scene, "TrashBin/Point")];
                warmupFrames *= 2; // two rounds: every product object the loop needs is made and parked
                break;
            case VenueSituation.Staffed:
                _drained = [Shelf(scene, "HotDogShelf"), Shelf(scene, "Bar/BeerShelf")];
                warmupFrames *= 2; // every product object the errands need is made and parked
                break;
            case VenueSituation.Sailing:
                (GameManager.Instance ?? throw new InvalidOperationException("no game manager")).GameInteract();
                _circle = true;
                break;
            case VenueSituation.Clients:
            case VenueSituation.StaffedClients:
            case VenueSituation.Crowd100:
            case VenueSituation.Crowd400:
            case VenueSituation.FreePlay:
                _stocked = [.. scene.FindObjectsOfType<Sundeck.Game.Products.StackArea>()];
                // With staff, the shelves the helpers serve are filled by them alone.
                if (situation == VenueSituation.StaffedClients)
                    _stocked = Array.FindAll(_stocked, shelf => shelf.Name is not ("HotDogShelf" or "BeerShelf"));
                (GameManager.Instance ?? throw new InvalidOperationException("no game manager")).GameInteract();
                // Cars full enough never to run dry, and the loop run twice over (a client every 1.25 s instead of
                // every 2.5 s), so that the lines and services stay full: forty to fifty clients on deck.
                ClientManager manager = ClientManager.Instance ?? throw new InvalidOperationException("no client manager");
                manager.clients += 200;
                // The staffed shelves are stocked at the helpers' pace, so their lines move slower: the loop runs
                // three times over there (a client every 0.8 s) to keep as many on deck.
                _extraLoops = situation == VenueSituation.StaffedClients ? 2 : 1;
                warmupFrames = Math.Max(warmupFrames, 60 * 150);
                // In the free play the player gathers the bills from pile to pile: the income the voyages count.
                if (situation == VenueSituation.FreePlay)
                    _round = [.. scene.FindObjectsOfType<MoneyStack>().ConvertAll(pile => pile.Transform.Position)];
                break;
        }
        for (int i = 0; i < warmupFrames; i++) Frame();
        if (situation is VenueSituation.Crowd100 or VenueSituation.Crowd400)
        {
            // The served crowd has grown to what the services take: the rest of the hundred (or four hundred) stroll,
            // warmed up in their turn until every stroller has walked a few errands.
            int onDeck = scene.FindObjectsOfType<ClientBehaviour>().Count;
            _strollers = new VenueStrollers(scene, Math.Max(0, CrowdWanted - onDeck));
            for (int i = 0; i < 60 * 60; i++) Frame();
        }
        Check();
    }

    public VenueSituation Situation { get; }

    public World World { get; }

    public Transform Player { get; }

    /// <summary>One frame of the situation: the stick input of the frame, the tick, and the top-ups that keep it steady.</summary>
    public void Frame()
    {
        BeforeTick();
        _host.Step();
        AfterTick();
    }

    /// <summary>The stick input of the coming frame.</summary>
    private void BeforeTick()
    {
        if (_circle)
        {
            // About a 2.5 m circle at walking speed.
            _angle += 0.02f;
            World.Input.SetJoystick(MathF.Cos(_angle), MathF.Sin(_angle));
        }
        else if (_round != null) Errand();
        else if (Situation == VenueSituation.StopAndGo)
        {
            // A square walked with the keys, east of the start and so clear of the grill pad south-west of it: 0.7 s to
            // the east first, then 0.7 s along each side (+x first), the stick let go for 0.1 s at each corner.
            if (_leadIn < 42)
            {
                _leadIn++;
                World.Input.SetJoystick(1f, 0f);
                return;
            }
            int phase = _leg++ % 48;
            if (phase >= 42) World.Input.SetJoystick(0f, 0f);
            else
            {
                int side = (_leg / 48) % 4;
                World.Input.SetJoystick(side == 0 ? 1f : side == 2 ? -1f : 0f, side == 1 ? -1f : side == 3 ? 1f : 0f);
            }
        }
    }

    /// <summary>One frame of the product round: steer to the next point, then stand there for 2.5 s.</summary>
    private void Errand()
    {
        const int StandFrames = 150;
        // A pile is reached once the player stands within its reach (it may lie against a counter); a point the
        // player cannot get to within a few seconds is given up.
        const int GiveUpFrames = 240;
        float near = Situation == VenueSituation.FreePlay ? 0.5f : 0.15f;
        Vector3 target = _round![_stop];
        Vector3 d = target - Player.Position;
        d.Y = 0f;
        if (_standing == 0 && d.Length() > near && ++_walking < GiveUpFrames)
        {
            d = Vector3.Normalize(d);
            World.Input.SetJoystick(d.X, d.Z);
            return;
        }
        _walking = 0;
        World.Input.SetJoystick(0f, 0f);
        if (++_standing < StandFrames) return;
        _standing = 0;
        _stop = (_stop + 1) % _round.Length;
    }

    /// <summary>The court and the bar built (the pads up to the beer shelf) and every staff member of the centre stored as bought.</summary>
    private static void HireEveryone(SettingsStore settings)
    {
        for (int id = 0; id <= 9; id++) settings.SetInt(StoredKeys.Purchase(id), 1);
        settings.SetInt(StoredKeys.StaffTutorial, 1);
        settings.SetInt(StoredKeys.StaffCenterCashier(0), 1);
        settings.SetInt(StoredKeys.StaffCenterHelperAmount(0), 2);
        settings.SetInt(StoredKeys.StaffCenterCapacity(0), 3);
        settings.SetInt(StoredKeys.StaffCenterAdditional(0), 1);
    }

    private void CollectPiles()
    {
        _piles ??= World.ActiveScene!.FindObjectsOfType<MoneyStack>();
        foreach (MoneyStack pile in _piles)
        {
            foreach (MoneyBehaviour bill in pile.childrenList)
            {
                bill._stack = null;
                bill.GameObject.SetActive(false);
            }
            pile.childrenList.Clear();
        }
    }

    /// <summary>Every pad of every stage bought, at the last stage, with the cashier at the register.</summary>
    private static void BuildEverything(SettingsStore settings)
    {
        settings.SetInt(StoredKeys.Stage, 3);
        for (int id = 0; id <= 23; id++) settings.SetInt(StoredKeys.Purchase(id), 1);
        settings.SetInt(StoredKeys.StaffTutorial, 1);
        settings.SetInt(StoredKeys.StaffCenterCashier(0), 1);
    }

    private static Vector3 Point(Scene scene, string path) =>
        (scene.Find(path) ?? throw new InvalidOperationException($"no {path} in the venue")).Transform.Position;

    private static Sundeck.Game.Products.StackArea Shelf(Scene scene, string path) =>
        (scene.Find(path) ?? throw new InvalidOperationException($"no {path} in the venue")).GetComponent<Sundeck.Game.Products.StackArea>()
        ?? throw new InvalidOperationException($"{path} is no shelf");

    /// <summary>Keeps the paid pad and the wallet from running out, and takes products off the staffed shelves as clients would.</summary>
    private void AfterTick()
    {
        _strollers?.Tick(World.Time.DeltaTime);
        // One product off each staffed shelf every 0.4 s: the helpers always have a shelf to fill.
        if (_drained.Length > 0 && World.Time.FrameCount % 24 == 0)
            foreach (Sundeck.Game.Products.StackArea shelf in _drained) shelf.Get(shelf.type, true);
        if (_extraLoops > 0 && World.Time.FrameCount % 38 == 0 && ClientManager.Instance is { } clients)
        {
            _extraLoops--;
            clients.StartRoutine(clients.ClientLoop());
        }
        // The bills the clients leave are collected now and then, as the player would (the pile bills go back to the pool).
        if (_stocked.Length > 0 && Situation != VenueSituation.FreePlay && World.Time.FrameCount % 300 == 0) CollectPiles();
        // A product back on each shelf the clients took one from, as busy helpers would bring it.
        foreach (Sundeck.Game.Products.StackArea shelf in _stocked)
            if (!shelf.IsFull()) shelf.Add(shelf.type);
        if (_paid != null)
        {
            if (_paid.paidCash > EndlessCost - 5000) _paid.paidCash = 0;
            if (_wallet != null && _wallet.moneyAmount < 20000) _wallet.moneyAmount = MoneyInstance.MaxMoney;
        }
        // The free play's wallet is spent now and then, as a player would, so that it never stands at its cap.
        if (Situation == VenueSituation.FreePlay && _wallet != null && _wallet.moneyAmount > MoneyInstance.MaxMoney - 10000)
            _wallet.moneyAmount = FreePlayWallet;
    }

    /// <summary>A line on the state reached, so a report shows the situation is what it claims.</summary>
    public string Describe()
    {
        Vector3 p = Player.Position;
        string text = FormattableString.Invariant($"frame {World.Time.FrameCount}, player at ({p.X:F2}, {p.Y:F2}, {p.Z:F2}), {World.ActiveScene!.Objects.Count} objects");
        if (_paid != null) text += FormattableString.Invariant($", pad paying {_paid.payState} boost {_paid.boostValue:F2} paid {_paid.paidCash}, wallet {_wallet?.moneyAmount}, flights {_wallet?.moneyPool.Count}");
        if (_round != null)
        {
            int carried = Player.GetComponent<Sundeck.Game.Products.CarryInstance>()?.productList.Count ?? -1;
            int shelved = World.ActiveScene!.Find("HotDogShelf")?.GetComponent<Sundeck.Game.Products.StackArea>()?.productList.Count ?? -1;
            text += FormattableString.Invariant($", round point {_stop}, carrying {carried}, on the shelf {shelved}");
        }
        if (Situation is VenueSituation.Staffed or VenueSituation.StaffedClients or VenueSituation.Crowd100 or VenueSituation.Crowd400 or VenueSituation.FreePlay)
        {
            var workers = new List<Sundeck.Game.Staff.StaffBehaviour>();
            World.ActiveScene!.FindObjectsOfType(workers);
            int carrying = 0;
            foreach (var w in workers) carrying += w._carryInstance?.productList.Count ?? 0;
            int shelved = World.ActiveScene!.Find("HotDogShelf")?.GetComponent<Sundeck.Game.Products.StackArea>()?.productList.Count ?? -1;
            int beer = World.ActiveScene!.Find("Bar/BeerShelf")?.GetComponent<Sundeck.Game.Products.StackArea>()?.productList.Count ?? -1;
            text += FormattableString.Invariant($", {workers.Count} workers carrying {carrying}, hot dogs on the shelf {shelved}, beer {beer}");
        }
        if (Situation is VenueSituation.Clients or VenueSituation.StaffedClients or VenueSituation.Crowd100 or VenueSituation.Crowd400 or VenueSituation.FreePlay)
        {
            var clients = new List<ClientBehaviour>();
            World.ActiveScene!.FindObjectsOfType(clients);
            int walking = 0;
            foreach (ClientBehaviour c in clients) if (c._agent != null && c._agent.Enabled && c._agent.HasPath) walking++;
            text += FormattableString.Invariant($", {clients.Count} clients ({walking} walking, {_strollers?.Count ?? 0} of them strollers), {ClientManager.Instance?.clients} still in the cars");
        }
        if (World.ActiveScene!.FindObjectOfType<VoyageGoal>() is { } voyage)
            text += FormattableString.Invariant($", free play {voyage.active}, voyages done {voyage.count}, earned {voyage.earned}, wallet {_wallet?.moneyAmount}");
        if (GameManager.Instance is { } game) text += FormattableString.Invariant($", sailing {game.game} speed {game.boatAcceleration:F3}");
        return text;
    }

    private void Check()
    {
        if (World.Exceptions.Count > 0)
            throw new InvalidOperationException($"The venue threw during warm-up: {World.Exceptions[0]}");
        if (_paid != null && (!_paid.payState || _paid.boostValue < 1f))
            throw new InvalidOperationException($"{Situation}: the grill pad is not paying at full boost.");
        if (Situation is VenueSituation.Staffed or VenueSituation.StaffedClients or VenueSituation.Crowd100 or VenueSituation.Crowd400)
        {
            var workers = new List<Sundeck.Game.Staff.StaffBehaviour>();
            World.ActiveScene!.FindObjectsOfType(workers);
            if (workers.Count < 4) throw new InvalidOperationException($"{Situation}: only {workers.Count} workers were made.");
        }
        if (Situation is VenueSituation.Clients or VenueSituation.StaffedClients or VenueSituation.FreePlay)
        {
            int count = World.ActiveScene!.FindObjectsOfType<ClientBehaviour>().Count;
            if (count < 30) throw new InvalidOperationException($"Clients: only {count} clients on deck.");
        }
        if (Situation is VenueSituation.Crowd100 or VenueSituation.Crowd400)
        {
            int count = World.ActiveScene!.FindObjectsOfType<ClientBehaviour>().Count;
            int wanted = CrowdWanted;
            if (count < wanted * 0.85f || count > wanted * 1.15f)
                throw new InvalidOperationException($"{Situation}: {count} clients on deck instead of about {wanted}.");
        }
        if (Situation == VenueSituation.FreePlay && World.ActiveScene!.FindObjectOfType<VoyageGoal>() is not { active: true })
            throw new InvalidOperationException("FreePlay: the voyages are not under way.");
        if (Situation == VenueSituation.Sailing && GameManager.Instance?.game != true)
            throw new InvalidOperationException("The ferry is not sailing.");
    }

    /// <summary>Steers with the stick to a point, then lets go of it.</summary>
    private void WalkTo(Vector3 target)
    {
        for (int frame = 0; frame < 60 * 15; frame++)
        {
            Vector3 d = target - Player.Position;
            d.Y = 0f;
            if (d.Length() < 0.15f) break;
            d = Vector3.Normalize(d);
            World.Input.SetJoystick(d.X, d.Z);
            _host.Step();
        }
        World.Input.SetJoystick(0f, 0f);
        _host.Step();
    }
}
