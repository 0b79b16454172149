namespace Sundeck.Game.Money;

/// <summary>
/// The scene's pool of pile bills. A bill is free while its object is inactive; bills are never destroyed,
/// and a new one is cloned only when every bill is in use. Freed bills wait in a free list (the last freed is
/// handed out first), so handing out a bill never searches the pool.
/// </summary>
public sealed class MoneyPool : Component
{
    /// <summary>The pile bill template (carries a <see cref="MoneyBehaviour"/>).</summary>
    [SceneRequired("the pile bill it clones")]
    public GameObject? prefab;

    /// <summary>Every pile bill created so far, in creation order.</summary>
    [RuntimeState]
    public List<MoneyBehaviour> objectList = [];

    // Bills that went inactive, last freed at the end (room for a few big piles at once). An entry is checked when
    // it is taken: a bill activated again by someone else meanwhile is passed over.
    private readonly List<MoneyBehaviour> _free = new(256);

    /// <summary>Hands out an active pile bill at <paramref name="position"/>: the last one freed, or a new clone.</summary>
    public MoneyBehaviour Get(Vector3 position)
    {
        MoneyBehaviour? bill = null;
        while (_free.Count > 0)
        {
            MoneyBehaviour candidate = _free[^1];
            _free.RemoveAt(_free.Count - 1);
            candidate.InFreeList = false;
            if (candidate.IsDestroyed || candidate.GameObject.ActiveSelf) continue;
            bill = candidate;
            break;
        }
        if (bill == null)
        {
            if (prefab == null) throw new InvalidOperationException($"{this}: the pile bill template (prefab) is not set.");
            GameObject clone = Instantiate(prefab, Vector3.Zero, Quaternion.Identity);
            bill = clone.GetComponent<MoneyBehaviour>() ?? clone.AddComponent<MoneyBehaviour>();
            bill._pool = this;
            objectList.Add(bill);
        }
        bill.Transform.Position = position;
        bill.GameObject.SetActive(true);
        return bill;
    }

    /// <summary>Takes a bill that went inactive into the free list (a bill already waiting there is not added twice).</summary>
    internal void Release(MoneyBehaviour bill)
    {
        if (bill.InFreeList || IsDestroyed) return;
        bill.InFreeList = true;
        _free.Add(bill);
    }
}
