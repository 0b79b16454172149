using Sundeck.Engine.Interface;
using Sundeck.Game.Clients;
using Sundeck.Game.Flow;
using Sundeck.Game.Money;
using Sundeck.Game.Products;
using Sundeck.Game.Staff;
using Sundeck.Game.Tutorial;
using Sundeck.Game.Upgrades;
using Sundeck.Game;

namespace Sundeck.Bot;

/// <summary>
/// What the bot can see of the running scene: the player and what it carries, the wallet, the pads with their
/// prices, the points and shelves, the cash piles, and the buttons on screen. Read only: nothing here changes the
/// game. The lists are refilled in place by <see cref="Refresh"/>, so looking allocates nothing once warm.
/// </summary>
public sealed class BotView
{
    private readonly List<PurchaseArea> _allAreas = [];
    private readonly List<InteractArea> _allPoints = [];
    private readonly List<StackArea> _allShelves = [];
    private readonly List<MoneyStack> _allPiles = [];
    private readonly List<Button> _allButtons = [];
    private readonly List<ClientBehaviour> _allClients = [];
    private readonly List<StaffControl> _allCentres = [];
    private StaffWindow? _window;
    private UpgradeWindow? _upgrades;
    private Scene? _cachedScene;
    private float _cachedAt;
    private int _boughtAtWalk = -1;

    /// <summary>How long the lists of the scene's pads, points, shelves, piles, buttons and clients are kept before
    /// they are gathered again: what is in the scene changes seldom.</summary>
    public const float GatherSeconds = 2f;

    public Scene? Scene { get; private set; }

    public Transform? Player { get; private set; }

    public CarryInstance? Carry { get; private set; }

    public int Wallet { get; private set; }

    public int Stage { get; private set; }

    /// <summary>How many stages the venue has; a stored stage at or past it means every stage is done.</summary>
    public int StageCount { get; private set; }

    public bool Sailing { get; private set; }

    public bool StageFinished { get; private set; }

    /// <summary>Pads on screen that can take money now (shown, open for this stage, not bought).</summary>
    public List<PurchaseArea> Pads { get; } = [];

    /// <summary>Factory points on screen.</summary>
    public List<InteractArea> Factories { get; } = [];

    /// <summary>Shelves on screen.</summary>
    public List<StackArea> Shelves { get; } = [];

    /// <summary>Cash piles holding at least one bill.</summary>
    public List<MoneyStack> Piles { get; } = [];

    /// <summary>Buttons on screen that can be clicked.</summary>
    public List<Button> Buttons { get; } = [];

    public InteractArea? Helm { get; private set; }

    public InteractArea? Trash { get; private set; }

    /// <summary>The register's point: waits for a client (its gate) and beats for whoever stands on it.</summary>
    public InteractArea? Register { get; private set; }

    /// <summary>The staff desk's point, which opens the staff window.</summary>
    public InteractArea? StaffDesk { get; private set; }

    /// <summary>The staff manager the desk opens the window for (what a person reads off the desk's sign).</summary>
    public StaffManager? StaffDeskManager { get; private set; }

    /// <summary>Where the tutorial's guide arrow stands, while it is on screen.</summary>
    public Vector3? Arrow { get; private set; }

    /// <summary>
    /// Whether a shelf the staff office's additional worker would stock stands on the deck: until then that worker
    /// would only wait at the office, and a person would not hire it yet.
    /// </summary>
    public bool AdditionalShelfBuilt { get; private set; }

    /// <summary>Whether a shelf the office's helpers stock stands empty on the deck now.</summary>
    public bool HelperShelfEmpty { get; private set; }

    /// <summary>Purchases of the current stage made so far and needed in all (the stage's progress).</summary>
    public int StagePurchases { get; private set; }

    /// <summary>The title of the staff window's page: the line whose cards show ("" when there is no window).</summary>
    public string StaffLine { get; private set; } = "";

    /// <summary>The upgrade window's page label ("1/3"; "" with one page or no window).</summary>
    public string UpgradePage { get; private set; } = "";

    public void Refresh(World world)
    {
        Scene = world.ActiveScene;
        Pads.Clear();
        Factories.Clear();
        Shelves.Clear();
        Piles.Clear();
        Buttons.Clear();
        Helm = Trash = Register = StaffDesk = null;
        StaffDeskManager = null;
        Player = null;
        Carry = null;
        if (Scene == null) return;

        float now = world.Time.Time;
        if (Scene != _cachedScene || now - _cachedAt >= GatherSeconds || now < _cachedAt) Gather(world, now);

        GameObject? player = Scene.FindWithTag(Tags.Player);
        Player = player?.Transform;
        Carry = player?.GetComponentInChildren<CarryInstance>();
        Wallet = MoneyInstance.In(world)?.moneyAmount ?? 0;
        Stage = StageManager.In(world)?.currentStage ?? 0;
        GameManager? game = GameManager.In(world);
        StageCount = game?.stagePurchaseAmount.Length ?? 0;
        Sailing = game?.game ?? false;
        StageFinished = game?.finished ?? false;
        Transform? arrow = TutorialManager.In(world)?.guideArrow;
        Arrow = arrow != null && !arrow.GameObject.IsDestroyed && Visible(arrow.GameObject) ? arrow.Position : null;
        StagePurchases = game != null && Stage < game.stagePurchaseCount.Length ? game.stagePurchaseCount[Stage] : 0;

        foreach (PurchaseArea a in _allAreas)
            if (!a.IsDestroyed && a.IsOpenForPayment && Visible(a.GameObject)) Pads.Add(a);

        foreach (InteractArea p in _allPoints)
        {
            if (p.IsDestroyed || !Visible(p.GameObject)) continue;
            if (p.productFactory) Factories.Add(p);
            else if (p.trash) Trash ??= p;
            else if (Calls<GameManager>(p.onInteract, nameof(GameManager.GameInteract))) Helm ??= p;
            else if (Calls<CashRegister>(p.onInteract, nameof(CashRegister.Service))) Register ??= p;
            else if (Calls<StaffManager>(p.onInteract, nameof(StaffManager.OpenOptions)) && StaffDesk == null)
            {
                StaffDesk = p;
                foreach (SceneCall c in p.onInteract.Calls)
                    if (c?.Target is StaffManager m) StaffDeskManager ??= m;
            }
        }

        foreach (StackArea s in _allShelves)
            if (!s.IsDestroyed && Visible(s.GameObject)) Shelves.Add(s);

        AdditionalShelfBuilt = HelperShelfEmpty = false;
        foreach (StaffControl centre in _allCentres)
        {
            foreach (StackArea s in centre.additionalServiceStackArray)
                if (s != null && !s.IsDestroyed && Visible(s.GameObject)) AdditionalShelfBuilt = true;
            if (centre.helperList.Count == 0) continue;
            foreach (StackArea s in centre.serviceStackArray)
                if (s != null && !s.IsDestroyed && Visible(s.GameObject) && s.IsEmpty()) HelperShelfEmpty = true;
        }

        foreach (MoneyStack m in _allPiles)
            if (!m.IsDestroyed && m.childrenList.Count > 0 && m.GameObject.ActiveInHierarchy) Piles.Add(m);

        foreach (Button b in _allButtons)
            if (!b.IsDestroyed && b.Interactable && Visible(b.GameObject)) Buttons.Add(b);
        StaffLine = _window?.lineTitle?.Text ?? "";
        UpgradePage = _upgrades?.pageUI?.Text ?? "";
    }

    /// <summary>The clients on the deck, as last gathered (some may have gone home since).</summary>
    public IReadOnlyList<ClientBehaviour> Clients => _allClients;

    /// <summary>Every pad of the scene, shown or not (as last gathered).</summary>
    public IReadOnlyList<PurchaseArea> AllPads => _allAreas;

    /// <summary>
    /// Gathers the lists. The scene is walked only when it is new or a pad was bought since the last walk (a pad's
    /// build may bring objects of its own): the venue's pads, points, shelves, piles, buttons and centres are all
    /// there from the load, while what comes and goes in a stage (clients, bills, products, workers) is none of
    /// them. Walking it every time cost more and more as bills piled up in free play. The clients are read off the
    /// client manager, in the order it made them, which is scene order.
    /// </summary>
    private void Gather(World world, float now)
    {
        bool walk = Scene != _cachedScene || Bought() != _boughtAtWalk;
        _cachedScene = Scene;
        _cachedAt = now;
        if (walk)
        {
            Scene!.FindObjectsOfType(Cleared(_allAreas), includeInactive: true);
            Scene.FindObjectsOfType(Cleared(_allPoints), includeInactive: true);
            Scene.FindObjectsOfType(Cleared(_allShelves), includeInactive: true);
            Scene.FindObjectsOfType(Cleared(_allPiles), includeInactive: true);
            Scene.FindObjectsOfType(Cleared(_allButtons), includeInactive: true);
            Scene.FindObjectsOfType(Cleared(_allCentres), includeInactive: true);
            _window = Scene.FindObjectOfType<StaffWindow>(includeInactive: true);
            _upgrades = Scene.FindObjectOfType<UpgradeWindow>(includeInactive: true);
            _boughtAtWalk = Bought();
        }
        _allClients.Clear();
        if (ClientManager.In(world) is { } manager)
            foreach (ClientBehaviour c in manager.Made)
                if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) _allClients.Add(c);
    }

    private int Bought()
    {
        int bought = 0;
        foreach (PurchaseArea a in _allAreas)
            if (!a.IsDestroyed && a.purchased) bought++;
        return bought;
    }

    private static List<T> Cleared<T>(List<T> list)
    {
        list.Clear();
        return list;
    }

    /// <summary>
    /// The shown button whose click calls <paramref name="method"/> of a <typeparamref name="T"/>, or null. Name the
    /// method with <c>nameof</c>: the button is found by what it does, and renaming the method renames the lookup
    /// (or fails the build) instead of leaving the bot blind.
    /// </summary>
    public Button? ButtonCalling<T>(string method) where T : Component
    {
        foreach (Button b in Buttons)
            if (Calls<T>(b.OnClick, method)) return b;
        return null;
    }

    /// <summary>The price written on the card a button belongs to: a "$N" label beside it; null for "MAX" or none.</summary>
    public static int? PriceBeside(Button button)
    {
        Transform? card = button.Transform.Parent ?? button.Transform;
        foreach (TextLabel label in card.GameObject.GetComponentsInChildren<TextLabel>())
        {
            string t = label.Text;
            if (t == "MAX") return null;
            if (t.Length > 1 && t[0] == '$' && int.TryParse(t.AsSpan(1), System.Globalization.NumberStyles.Integer,
                    System.Globalization.CultureInfo.InvariantCulture, out int price)) return price;
        }
        return null;
    }

    /// <summary>The factory point that makes <paramref name="type"/>, or null.</summary>
    public InteractArea? FactoryOf(ProductInstance.ProductType type)
    {
        foreach (InteractArea f in Factories)
            if (f._productFactory != null && f._productFactory.type == type) return f;
        return null;
    }

    /// <summary>On screen: active, and neither the object nor any parent hidden at scale zero.</summary>
    public static bool Visible(GameObject o)
    {
        if (!o.ActiveInHierarchy) return false;
        for (Transform? t = o.Transform; t != null; t = t.Parent)
            if (VectorMath.IsHidden(t.LocalScale)) return false;
        return true;
    }

    /// <summary>Whether the event calls <paramref name="method"/> (named with <c>nameof</c>) of a <typeparamref name="T"/>.</summary>
    public static bool Calls<T>(SceneEvent e, string method) where T : Component
    {
        foreach (SceneCall c in e.Calls)
            if (c != null && c.Target is T && c.Method == method) return true;
        return false;
    }
}
