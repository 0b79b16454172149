using System.Globalization;
using System.Text;
using Sundeck.Game.Clients;
using Sundeck.Game.Money;
using Sundeck.Game.Player;
using Sundeck.Game.Products;
using Sundeck.Game.Staff;

namespace Sundeck.Bot;

/// <summary>
/// Watches the venue every frame for the faults a player meets: a worker standing still with products, a served
/// client that never leaves, a deck fuller than the cars' seats, and a stop on a pad or point that does not serve.
/// Figures are the worst over the whole run (free play included); the report prints them as its Health table.
/// </summary>
public sealed class BotHealth
{
    /// <summary>Below this a move between two looks (squared, world units) counts as standing still.</summary>
    private const float StillSquared = 1e-6f;

    /// <summary>Game seconds between two looks at the workers and the clients: the figures are seconds long.</summary>
    public const float LookSeconds = 0.1f;

    // The staff centres of the scene, found once a scene: the workers are read off their lists, and the clients off
    // the client manager's, so a look costs the crowd's size, not the scene's (thousands of bills in free play).
    private readonly List<StaffControl> _centres = [];
    private readonly Dictionary<StaffBehaviour, (Vector3 At, float Since)> _still = [];
    private readonly Dictionary<ClientBehaviour, float> _leaving = [];
    private readonly List<ClientBehaviour> _gone = [];
    private Scene? _scene;
    private bool _walking = true;
    private float _stoppedAt = -1f;
    private float _nextLook;

    /// <summary>The longest any worker stood still while carrying products with a shelf of its set to take them, in seconds.</summary>
    public float WorkerStillWithProducts { get; private set; }

    /// <summary>The longest from a client's last payment (sent home) to leaving the deck, in seconds.</summary>
    public float ServedClientLeaving { get; private set; }

    /// <summary>The most clients on deck at once.</summary>
    public int ClientsOnDeck { get; private set; }

    /// <summary>The most seats the cars on deck had at once.</summary>
    public int CarSeats { get; private set; }

    /// <summary>The most clients on deck beyond the seats of the cars on deck at that moment (0: never more).</summary>
    public int ClientsOverSeats { get; private set; }

    /// <summary>The longest a pad or point took to start serving the player after it stopped on it, in seconds.</summary>
    public float StopToService { get; private set; }

    /// <summary>Stops on a place that could serve (a pad the wallet can pay into, a point free to serve) seen so far.</summary>
    public int ServableStops { get; private set; }

    /// <summary>Looks at the scene after a frame; <paramref name="now"/> is the game time.</summary>
    public void Observe(World world, float now)
    {
        Scene? scene = world.ActiveScene;
        if (scene == null) return;
        if (scene != _scene)
        {
            // A stage load makes every object anew: what was watched is gone with the old scene.
            _scene = scene;
            _centres.Clear();
            scene.FindObjectsOfType(_centres, includeInactive: true);
            _still.Clear();
            _leaving.Clear();
            _walking = true;
            _stoppedAt = -1f;
            _nextLook = now;
        }
        if (now >= _nextLook)
        {
            _nextLook = now + LookSeconds;
            WatchWorkers(now);
            WatchClients(world, now);
        }
        WatchStops(world, now);
    }

    private void WatchWorkers(float now)
    {
        foreach (StaffControl centre in _centres)
        {
            if (centre.IsDestroyed) continue;
            WatchWorker(centre.cashierWorker, now);
            foreach (StaffBehaviour w in centre.helperList) WatchWorker(w, now);
        }
    }

    private void WatchWorker(StaffBehaviour? w, float now)
    {
        if (w == null || w.IsDestroyed || !w.GameObject.ActiveInHierarchy) return;
        Vector3 at = w.Transform.Position;
        // A worker whose every shelf is full has nowhere to take its load: it waits, it is not stuck.
        bool carrying = !w.cashier && w._carryInstance != null && !w._carryInstance.IsEmpty()
            && w._staffControl != null && w._staffControl.GetFreeServiceArray(w.additional).Length > 0;
        if (!carrying || !_still.TryGetValue(w, out (Vector3 At, float Since) seen) || Vector3.DistanceSquared(seen.At, at) > StillSquared)
        {
            _still[w] = (at, now);
            return;
        }
        WorkerStillWithProducts = MathF.Max(WorkerStillWithProducts, now - seen.Since);
    }

    private void WatchClients(World world, float now)
    {
        ClientManager? manager = ClientManager.In(world);
        int onDeck = 0;
        if (manager != null)
            foreach (ClientBehaviour c in manager.Made)
            {
                if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
                onDeck++;
                if (c.GoingHome && !_leaving.ContainsKey(c)) _leaving[c] = now;
            }
        ClientsOnDeck = Math.Max(ClientsOnDeck, onDeck);
        int seats = Seats(manager, world);
        CarSeats = Math.Max(CarSeats, seats);
        ClientsOverSeats = Math.Max(ClientsOverSeats, onDeck - seats);
        _gone.Clear();
        foreach ((ClientBehaviour c, float since) in _leaving)
        {
            // Still on deck: the wait so far counts, so a client that never leaves shows too.
            ServedClientLeaving = MathF.Max(ServedClientLeaving, now - since);
            // Gone: destroyed, or waiting inactive in the manager's pool (made new when it steps out again).
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy || !c.GoingHome) _gone.Add(c);
        }
        foreach (ClientBehaviour c in _gone) _leaving.Remove(c);
    }

    private static int Seats(ClientManager? manager, World world)
    {
        if (manager == null) return 0;
        int stage = world.Settings.GetInt(Sundeck.Game.StoredKeys.Stage);
        int seats = 0;
        foreach (ClientSeed seed in manager.clientSeedList)
            if (seed != null && !seed.IsDestroyed) seats += seed.AmountFor(stage);
        return seats;
    }

    /// <summary>
    /// A stop counts when the player stands on a pad the wallet can pay into, or in a point free to serve it (not busy
    /// with another, its gate open, room in the arms for a factory): from the stop to the first payment or the point's
    /// activation for the player. A pad the wallet becomes able to pay into while the player stands on it (cash collected
    /// standing, the wallet having run dry) counts from that moment. A stop left unserved counts for as long as the
    /// player stood there.
    /// </summary>
    private void WatchStops(World world, float now)
    {
        PlayerInstance? hub = PlayerInstance.In(world);
        PlayerMovement? mover = hub?._movement;
        if (mover == null || mover.IsDestroyed) return;
        bool walking = mover.stickActivity;
        if (walking != _walking)
        {
            _walking = walking;
            if (!walking) _stoppedAt = PadServable(world, mover) || PointServable(mover) ? now : -1f;
            if (!walking && _stoppedAt >= 0f) ServableStops++;
        }
        else if (!walking && _stoppedAt < 0f && !Serving(mover) && PadServable(world, mover))
        {
            _stoppedAt = now;
            ServableStops++;
        }
        if (_stoppedAt < 0f) return;
        if (walking || Serving(mover))
        {
            StopToService = MathF.Max(StopToService, now - _stoppedAt);
            _stoppedAt = -1f;
            return;
        }
        StopToService = MathF.Max(StopToService, now - _stoppedAt);
    }

    private static bool PadServable(World world, PlayerMovement mover)
    {
        int wallet = MoneyInstance.In(world)?.moneyAmount ?? 0;
        if (mover.behaviours._purchaseBehaviour is PurchaseBehaviour purchase && wallet > 0)
            foreach (PurchaseArea area in purchase.purchaseList)
                if (area.availablity && !area.purchased && area.RemainingCost > 0) return true;
        return false;
    }

    private static bool PointServable(PlayerMovement mover)
    {
        if (mover.behaviours._interactBehaviour is InteractBehaviour interact && interact.interactArea is InteractArea point)
        {
            if (point.cashierPlace || point.interactState || (point.executeWait && !point.interactExecute)) return false;
            CarryInstance? arms = interact._carryInstance;
            if (point.productFactory) return arms != null && !arms.IsFull(0);
            if (point.trash) return arms != null && !arms.IsEmpty();
            return true;
        }
        return false;
    }

    private static bool Serving(PlayerMovement mover)
    {
        if (mover.behaviours._purchaseBehaviour is PurchaseBehaviour purchase)
            foreach (PurchaseArea area in purchase.purchaseList)
                if (area.payState || area.purchased) return true;
        return mover.behaviours._interactBehaviour is InteractBehaviour interact && interact.interactArea is InteractArea point
            && point.interactState && point._interactInstance == interact;
    }

    /// <summary>The "## Health" table: one row per figure, its name and its value.</summary>
    public string Table()
    {
        var b = new StringBuilder();
        b.AppendLine("## Health").AppendLine();
        b.AppendLine("| figure | value |").AppendLine("|---|---|");
        Row(b, "worker still with products", Seconds(WorkerStillWithProducts));
        Row(b, "served client leaving", Seconds(ServedClientLeaving));
        Row(b, "clients on deck", ClientsOnDeck.ToString(CultureInfo.InvariantCulture));
        Row(b, "car seats on deck", CarSeats.ToString(CultureInfo.InvariantCulture));
        Row(b, "clients over car seats", Math.Max(0, ClientsOverSeats).ToString(CultureInfo.InvariantCulture));
        Row(b, "stop to service", Seconds(StopToService));
        Row(b, "stops on a place that could serve", ServableStops.ToString(CultureInfo.InvariantCulture));
        return b.ToString();
    }

    private static void Row(StringBuilder b, string name, string value) => b.Append("| ").Append(name).Append(" | ").Append(value).AppendLine(" |");

    private static string Seconds(float s) => s.ToString("0.0", CultureInfo.InvariantCulture) + " s";
}
