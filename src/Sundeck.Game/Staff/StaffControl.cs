using Sundeck.Game.Products;

namespace Sundeck.Game.Staff;

/// <summary>
/// A staff centre: the staff of one part of the venue. It clones workers from <see cref="staffPrefab"/> (at most one
/// cashier, who mans <see cref="_cashierPlace"/>; helpers for <see cref="serviceStackArray"/>; at most one additional
/// helper for <see cref="additionalServiceStackArray"/>), holds the carrying <see cref="capacity"/> of all its workers,
/// and at every scene start makes again the staff bought earlier, from the "staffcenter{id}_..." keys.
/// Every shelf of a set must take the product type that the set's factory point makes: a worker ends a delivery
/// only with an empty carrier.
/// </summary>
public sealed class StaffControl : Component
{
    /// <summary>The {0} of the "staffcenter{0}_..." keys.</summary>
    public int id;

    /// <summary>The manager that sells this centre's staff (not used by the centre itself).</summary>
    public StaffManager? _staffManager;

    /// <summary>The worker template; its clone carries a <see cref="StaffBehaviour"/>.</summary>
    public GameObject? staffPrefab;

    /// <summary>Where helpers appear.</summary>
    public Transform? spawnPoint;

    /// <summary>The cash register's interaction point, where the cashier stands.</summary>
    public InteractArea? _cashierPlace;

    /// <summary>Shelves served by the helpers.</summary>
    public StackArea[] serviceStackArray = [];

    /// <summary>The factory point at which the helpers take products.</summary>
    public InteractArea? factoryInteractive;

    /// <summary>Title of the additional helper's card in the staff window.</summary>
    public string additionalName = "Additional";

    /// <summary>Shelves served by the additional helper.</summary>
    public StackArea[] additionalServiceStackArray = [];

    /// <summary>The factory point of the additional helper.</summary>
    public InteractArea? additionalFactoryInteractive;

    /// <summary>Helpers and the additional helper, in spawn order.</summary>
    [RuntimeState]
    public List<StaffBehaviour> helperList = [];

    /// <summary>How many products each worker of this centre carries at most; read from the stored settings at start.</summary>
    [RuntimeState]
    public int capacity;

    /// <summary>A cashier exists; a second one is never made.</summary>
    [RuntimeState]
    public bool cashierInit;

    /// <summary>The cashier, once made.</summary>
    [RuntimeState]
    public StaffBehaviour? cashierWorker;

    // The free shelves are handed out in arrays reused per count, so that choosing an errand allocates nothing.
    private StackArea[][] _freeHelper = [];
    private StackArea[][] _freeAdditional = [];

    protected override void Start()
    {
        string capacityKey = StoredKeys.StaffCenterCapacity(id);
        if (!Settings.HasKey(capacityKey)) Settings.SetInt(capacityKey, 1);
        capacity = Settings.GetInt(capacityKey);
        if (Settings.HasKey(StoredKeys.StaffCenterCashier(id))) SpawnCashier();
        int helpers = Settings.GetInt(StoredKeys.StaffCenterHelperAmount(id));
        for (int i = 0; i < helpers; i++) SpawnHelper(false);
        if (Settings.HasKey(StoredKeys.StaffCenterAdditional(id))) SpawnHelper(true);
    }

    /// <summary>Makes the cashier at the cash register's interaction point and hands the point over to it (once).</summary>
    public void SpawnCashier()
    {
        if (cashierInit) return;
        cashierInit = true;
        if (staffPrefab == null || _cashierPlace == null) return;
        Transform place = _cashierPlace.Transform;
        GameObject clone = Instantiate(staffPrefab, place.Position, place.Rotation);
        StaffBehaviour? worker = clone.GetComponent<StaffBehaviour>();
        if (worker == null) return;
        worker._staffControl = this;
        worker.cashier = true;
        cashierWorker = worker;

        // From now on the point beats by time alone, with the cashier as its actor; the player cannot take it over.
        _cashierPlace.interactExecute = false;
        _cashierPlace.cashierPlace = true;
        _cashierPlace.Execute(clone.GetComponentInChildren<InteractBehaviour>(true), worker._carryInstance, true);
    }

    /// <summary>Makes one helper (<paramref name="additional"/> false) or the additional helper at <see cref="spawnPoint"/>.</summary>
    public void SpawnHelper(bool additional)
    {
        if (staffPrefab == null) return;
        Vector3 at = spawnPoint != null ? spawnPoint.Position : Transform.Position;
        GameObject clone = Instantiate(staffPrefab, at, Quaternion.Identity);
        StaffBehaviour? worker = clone.GetComponent<StaffBehaviour>();
        if (worker == null) return;
        worker._staffControl = this;
        worker.additional = additional;
        helperList.Add(worker);
    }

    /// <summary>
    /// The shelves of the helper set (or, with <paramref name="additional"/>, of the additional set) that are active in
    /// the scene and not full, in array order. The array is the centre's own and stays valid until the next call.
    /// </summary>
    public StackArea[] GetFreeServiceArray(bool additional)
    {
        StackArea[] shelves = additional ? additionalServiceStackArray : serviceStackArray;
        if (shelves == null) return [];
        int free = 0;
        for (int i = 0; i < shelves.Length; i++)
            if (IsFree(shelves[i])) free++;
        if (free == 0) return [];

        ref StackArea[][] cache = ref additional ? ref _freeAdditional : ref _freeHelper;
        if (cache.Length <= shelves.Length) Array.Resize(ref cache, shelves.Length + 1);
        StackArea[] result = cache[free] ??= new StackArea[free];
        int n = 0;
        for (int i = 0; i < shelves.Length; i++)
            if (IsFree(shelves[i])) result[n++] = shelves[i];
        return result;
    }

    /// <summary>The factory point of the helper set or of the additional set.</summary>
    public InteractArea? FactoryOf(bool additional) => additional ? additionalFactoryInteractive : factoryInteractive;

    private static bool IsFree(StackArea? shelf) =>
        shelf != null && !shelf.IsDestroyed && shelf.GameObject.ActiveInHierarchy && !shelf.IsFull();
}
