
namespace Sundeck.Game.Staff;

/// <summary>
/// The one staff window of the scene: up to four option cards (cashier, helper, helpers' capacity, additional helper)
/// filled for the staff manager that opened it. Every line of the venue has its manager; the arrows page through the
/// lines that are built, and the shown cards fill the card places in order. Each card's button asks the manager to
/// hire (the rules and the charge are the manager's) and refreshes the cards. Until the first helper of any centre is
/// bought ("staff_tutorial") a pointing hand shows on the window and the purchase guide is off. Shown at scale one,
/// hidden at scale zero.
/// </summary>
public sealed class StaffWindow : Component
{
    public const string CashierTitle = "Cashier";
    public const string HelperTitle = "Helper";
    public const string CapacityTitle = "Helper's Capacity";

    public StaffCard? cashierCard;

    public StaffCard? helperCard;

    public StaffCard? capacityCard;

    public StaffCard? additionalCard;

    /// <summary>Shows the name of the line whose cards are shown.</summary>
    public TextLabel? lineTitle;

    /// <summary>The arrows to the previous and the next built line; shown only while more than one line is built.</summary>
    public UiElement? previousButton, nextButton;

    /// <summary>The pointer shown on the window until the first helper is bought.</summary>
    public GameObject? tutorialHand;

    /// <summary>The manager whose cards are shown; set when a manager opens the window.</summary>
    [RuntimeState]
    public StaffManager? _staffManager;

    /// <summary>Which cards the last <see cref="Apply"/> showed.</summary>
    [RuntimeState]
    public bool cashierSet, helperSet, capacitySet, additionalSet;

    private readonly List<StaffManager> _managers = [];
    // The card places as laid out in the scene (cashier, helper, capacity, additional): shown cards take them in order.
    private Vector3[] _places = [];

    protected override void Awake()
    {
        StaffCard?[] cards = Cards;
        _places = new Vector3[cards.Length];
        for (int i = 0; i < cards.Length; i++) _places[i] = cards[i]?.Transform.LocalPosition ?? Vector3.Zero;
    }

    private StaffCard?[] Cards => [cashierCard, helperCard, capacityCard, additionalCard];

    protected override void Start()
    {
        Transform.LocalScale = Vector3.Zero;
        bool tutorial = !Settings.HasKey(StoredKeys.StaffTutorial);
        tutorialHand?.SetActive(tutorial);
        if (tutorial) StaffManager.SetPurchaseGuide(this, false);
    }

    /// <summary>Shows the requested cards and fills all four for the current manager's staff centre.</summary>
    public void Apply(bool cashier, bool helper, bool capacity, bool additional)
    {
        cashierSet = cashier;
        helperSet = helper;
        capacitySet = capacity;
        additionalSet = additional;
        cashierCard?.GameObject.SetActive(cashier);
        helperCard?.GameObject.SetActive(helper);
        capacityCard?.GameObject.SetActive(capacity);
        additionalCard?.GameObject.SetActive(additional);
        LayOutCards();

        StaffManager? manager = _staffManager;
        StaffControl? centre = manager?._staffControl;
        if (manager == null || centre == null) return;
        lineTitle?.Text = manager.lineName;
        Vector3 arrows = OpenLines() > 1 ? Vector3.One : Vector3.Zero;
        previousButton?.Transform.LocalScale = arrows;
        nextButton?.Transform.LocalScale = arrows;
        int id = centre.id;
        cashierCard?.Set(CashierTitle, manager.cashierCost, 1, false, StoredKeys.StaffCenterCashier(id));
        helperCard?.Set(HelperTitle, manager.helperCost, manager.helperMax, true, StoredKeys.StaffCenterHelperAmount(id));
        capacityCard?.Set(CapacityTitle, manager.capacityCost, manager.capacityMax, true, StoredKeys.StaffCenterCapacity(id));
        additionalCard?.Set(centre.additionalName, manager.additionalCost, manager.additionalMax, true, StoredKeys.StaffCenterAdditional(id));
    }

    /// <summary>The cashier card's button (the manager's rules decide: see <see cref="StaffManager.TryHire"/>).</summary>
    public void PurchaseCashier() => Hire(StaffHire.Cashier);

    /// <summary>The helper card's button; the first helper also takes the pointing hand away.</summary>
    public void PurchaseHelper() => Hire(StaffHire.Helper);

    /// <summary>The capacity card's button.</summary>
    public void PurchaseCapacity() => Hire(StaffHire.Capacity);

    /// <summary>The additional helper card's button.</summary>
    public void PurchaseAdditional() => Hire(StaffHire.Additional);

    /// <summary>The close button.</summary>
    public void Close() => _staffManager?.CloseOptions();

    /// <summary>The right arrow: the cards of the next built line, in scene order, round to the first.</summary>
    public void NextLine() => StepLine(1);

    /// <summary>The left arrow: the cards of the previous built line.</summary>
    public void PreviousLine() => StepLine(-1);

    private void StepLine(int direction)
    {
        FindManagers();
        int n = _managers.Count;
        int at = _staffManager != null ? _managers.IndexOf(_staffManager) : -1;
        for (int k = 1; k <= n; k++)
        {
            StaffManager m = _managers[(((at + direction * k) % n) + n) % n];
            if (m == _staffManager || !m.IsOpen) continue;
            m.OpenOptions();
            return;
        }
    }

    private int OpenLines()
    {
        FindManagers();
        int open = 0;
        foreach (StaffManager m in _managers)
            if (m.IsOpen) open++;
        return open;
    }

    // The scene's staff managers, shown or not, found at the first look: the venue has them all from its load, and a
    // look at every click walked the whole scene (tens of thousands of bills in a long free play).
    private readonly List<StaffManager> _everyManager = [];
    private bool _managersFound;

    private void FindManagers()
    {
        if (!_managersFound)
        {
            _managersFound = true;
            Scene.FindObjectsOfType(_everyManager, includeInactive: true);
        }
        _managers.Clear();
        foreach (StaffManager m in _everyManager)
            if (!m.IsDestroyed && m.GameObject.ActiveInHierarchy) _managers.Add(m);
    }

    private void LayOutCards()
    {
        StaffCard?[] cards = Cards;
        int place = 0;
        for (int i = 0; i < cards.Length && i < _places.Length; i++)
        {
            StaffCard? card = cards[i];
            if (card == null || !card.GameObject.ActiveSelf) continue;
            card.Transform.LocalPosition = _places[place++];
        }
    }

    private void Refresh() => Apply(cashierSet, helperSet, capacitySet, additionalSet);

    private void Hire(StaffHire hire)
    {
        if (_staffManager == null || !_staffManager.TryHire(hire)) return;
        Refresh();
        if (Settings.HasKey(StoredKeys.StaffTutorial)) tutorialHand?.SetActive(false);
    }
}
