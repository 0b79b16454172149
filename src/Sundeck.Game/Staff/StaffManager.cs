using Sundeck.Game.Money;
using Sundeck.Game.Player;
using Sundeck.Game.Products;

namespace Sundeck.Game.Staff;

/// <summary>
/// Sells the staff of one staff centre: which cards the staff window shows for it, their prices and maxima, the
/// hiring rules (<see cref="TryHire"/>: below the most, the capacity only after the staff tutorial, paid from the
/// wallet) and what a hire does (store it, then make the centre spawn or upgrade its staff). The scene opens the
/// window for it with <see cref="OpenOptions"/> (the staff office desk's interaction point); the window's buttons
/// and anything else that hires go through <see cref="TryHire"/>.
/// </summary>
public sealed class StaffManager : Component
{
    /// <summary>The staff window, found at start (the first one in the scene).</summary>
    [RuntimeState]
    public StaffWindow? window;

    /// <summary>The staff centre this manager sells for.</summary>
    public StaffControl? _staffControl;

    /// <summary>The name of the manager's line, the staff window's title while its cards show ("Court", "Fish bar").</summary>
    public string lineName = "Staff";

    /// <summary>Offer the cashier card.</summary>
    public bool cashier = true;

    /// <summary>Offer the helper card.</summary>
    public bool helper = true;

    /// <summary>Offer the additional helper card.</summary>
    public bool additional;

    /// <summary>Offer the capacity card.</summary>
    public bool capacity = true;

    /// <summary>The cards' prices, in dollars of the wallet.</summary>
    [SceneRange(SceneLimit.Money)]
    public int cashierCost = 250;

    [SceneRange(SceneLimit.Money)]
    public int helperCost = 150;

    [SceneRange(SceneLimit.Money)]
    public int capacityCost = 150;

    [SceneRange(SceneLimit.Money)]
    public int additionalCost = 150;

    /// <summary>Most helpers.</summary>
    [SceneRange(SceneLimit.Count)]
    public int helperMax = 2;

    /// <summary>Highest carrying capacity.</summary>
    [SceneRange(SceneLimit.Count)]
    public int capacityMax = 3;

    /// <summary>Shown maximum of the additional helper card.</summary>
    [SceneRange(SceneLimit.Count)]
    public int additionalMax = 1;

    protected override void Start() => window = Scene.FindObjectOfType<StaffWindow>(includeInactive: true);

    /// <summary>
    /// The line exists: its factory point (or, for a centre without one, its cashier's place) is built and active.
    /// The window offers a line's cards only then, so nobody is hired for a grill, a tap or a rack still to come.
    /// </summary>
    public bool IsOpen
    {
        get
        {
            StaffControl? centre = _staffControl;
            if (centre == null || centre.IsDestroyed) return false;
            Component? anchor = (Component?)centre.factoryInteractive ?? centre._cashierPlace;
            return anchor == null || (!anchor.IsDestroyed && anchor.GameObject.ActiveInHierarchy);
        }
    }

    /// <summary>Opens the staff window with this manager's cards.</summary>
    public void OpenOptions()
    {
        if (window == null) return;
        window._staffManager = this;
        window.Transform.LocalScale = Vector3.One;
        window.Apply(cashier && HasWork(StaffHire.Cashier), helper && HasWork(StaffHire.Helper), capacity,
            additional && HasWork(StaffHire.Additional));
    }

    /// <summary>Closes the staff window.</summary>
    public void CloseOptions()
    {
        if (window != null) window.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>The price of <paramref name="hire"/>, in dollars.</summary>
    public int Price(StaffHire hire) => hire switch
    {
        StaffHire.Cashier => cashierCost,
        StaffHire.Helper => helperCost,
        StaffHire.Capacity => capacityCost,
        _ => additionalCost,
    };

    /// <summary>
    /// Whether <paramref name="hire"/> may be bought now, the wallet aside: the centre exists, the cashier and the
    /// additional helper are bought once, helpers and capacity up to their most, and capacity only once the staff
    /// tutorial (the first helper) is done.
    /// </summary>
    public bool Offers(StaffHire hire)
    {
        if (_staffControl == null) return false;
        int id = _staffControl.id;
        return hire switch
        {
            StaffHire.Cashier => !Settings.HasKey(StoredKeys.StaffCenterCashier(id)),
            StaffHire.Helper => Settings.GetInt(StoredKeys.StaffCenterHelperAmount(id)) < helperMax,
            StaffHire.Capacity => Settings.HasKey(StoredKeys.StaffTutorial) && Settings.GetInt(StoredKeys.StaffCenterCapacity(id)) < capacityMax,
            _ => !Settings.HasKey(StoredKeys.StaffCenterAdditional(id)),
        };
    }

    /// <summary>
    /// True when the worker <paramref name="hire"/> brings has work from the moment it is hired: for the cashier its
    /// register's point, for a helper (or the additional helper) its factory point and a shelf of its set, built and
    /// active. Capacity brings no worker. A card shows, and sells, only then: nobody is bought to wait for a place
    /// that opens stages later.
    /// </summary>
    public bool HasWork(StaffHire hire)
    {
        StaffControl? c = _staffControl;
        if (c == null || c.IsDestroyed) return false;
        return hire switch
        {
            StaffHire.Cashier => Built(c._cashierPlace),
            StaffHire.Helper => Built(c.factoryInteractive) && AnyBuilt(c.serviceStackArray),
            StaffHire.Additional => Built(c.additionalFactoryInteractive) && AnyBuilt(c.additionalServiceStackArray),
            _ => true,
        };
    }

    private static bool Built(Component? place) => place != null && !place.IsDestroyed && place.GameObject.ActiveInHierarchy;

    private static bool AnyBuilt(StackArea[] shelves)
    {
        foreach (StackArea shelf in shelves)
            if (Built(shelf)) return true;
        return false;
    }

    /// <summary>
    /// Hires <paramref name="hire"/> when it is offered, its worker has work (<see cref="HasWork"/>) and the wallet holds its price: the price is taken, the hire
    /// stored and carried out. The first helper of any centre ends the staff tutorial ("staff_tutorial") and the
    /// purchase guide comes back. False, with nothing changed, when refused.
    /// </summary>
    public bool TryHire(StaffHire hire)
    {
        if (!Offers(hire) || !HasWork(hire)) return false;
        MoneyInstance? wallet = MoneyInstance.For(this);
        int price = Price(hire);
        if (wallet == null || wallet.moneyAmount < price) return false;
        wallet.AddMoney(-price);
        Carry(hire, _staffControl!);
        if (hire == StaffHire.Helper && !Settings.HasKey(StoredKeys.StaffTutorial))
        {
            Settings.SetInt(StoredKeys.StaffTutorial, 1);
            SetPurchaseGuide(this, true);
        }
        return true;
    }

    /// <summary>Until the staff tutorial is done the purchase guide keeps quiet, so that the hand on the window is the one pointer.</summary>
    internal static void SetPurchaseGuide(Component caller, bool on)
    {
        if (PlayerInstance.For(caller)?._purchaser is PlayerPurchaser guide) guide.isActive = on;
    }

    private void Carry(StaffHire hire, StaffControl centre)
    {
        int id = centre.id;
        switch (hire)
        {
            case StaffHire.Cashier:
                Settings.SetInt(StoredKeys.StaffCenterCashier(id), 1);
                centre.SpawnCashier();
                break;
            case StaffHire.Helper:
                Settings.SetInt(StoredKeys.StaffCenterHelperAmount(id), Settings.GetInt(StoredKeys.StaffCenterHelperAmount(id)) + 1);
                centre.SpawnHelper(false);
                break;
            case StaffHire.Capacity:
                // Every worker of the centre uses it at its next capacity test.
                Settings.SetInt(StoredKeys.StaffCenterCapacity(id), Settings.GetInt(StoredKeys.StaffCenterCapacity(id)) + 1);
                centre.capacity = Settings.GetInt(StoredKeys.StaffCenterCapacity(id));
                break;
            default:
                Settings.SetInt(StoredKeys.StaffCenterAdditional(id), 1);
                centre.SpawnHelper(true);
                break;
        }
    }
}
