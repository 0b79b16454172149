namespace Sundeck.Game.Staff;

/// <summary>
/// Sells the staff of one staff centre: which cards the staff window shows for it, their prices and maxima, and what
/// a purchase does (store it, then make the centre spawn or upgrade its staff). The scene opens the window for it
/// with <see cref="OpenOptions"/> (the staff office desk's interaction point).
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
        window.Apply(cashier, helper, capacity, additional);
    }

    /// <summary>Closes the staff window.</summary>
    public void CloseOptions()
    {
        if (window != null) window.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>Stores the cashier and makes it (the window has charged the price).</summary>
    public void PurchaseCashier()
    {
        if (_staffControl == null) return;
        Settings.SetInt(StoredKeys.StaffCenterCashier(_staffControl.id), 1);
        _staffControl.SpawnCashier();
    }

    /// <summary>Stores one more helper, makes it and refreshes the window.</summary>
    public void PurchaseHelper()
    {
        if (_staffControl == null) return;
        string key = StoredKeys.StaffCenterHelperAmount(_staffControl.id);
        Settings.SetInt(key, Settings.GetInt(key) + 1);
        _staffControl.SpawnHelper(false);
        window?.Apply(cashier, helper, capacity, additional);
    }

    /// <summary>Stores one more step of carrying capacity; every worker of the centre uses it at its next capacity test.</summary>
    public void PurchaseCapacity()
    {
        if (_staffControl == null) return;
        string key = StoredKeys.StaffCenterCapacity(_staffControl.id);
        Settings.SetInt(key, Settings.GetInt(key) + 1);
        _staffControl.capacity = Settings.GetInt(key);
    }

    /// <summary>Stores the additional helper and makes it.</summary>
    public void PurchaseAdditional()
    {
        if (_staffControl == null) return;
        Settings.SetInt(StoredKeys.StaffCenterAdditional(_staffControl.id), 1);
        _staffControl.SpawnHelper(true);
    }
}
