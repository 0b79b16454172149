namespace Sundeck.Game.Money;

/// <summary>
/// The scene's pool of pile bills. A bill is free while its object is inactive; bills are never destroyed,
/// and a new one is cloned only when every bill is in use.
/// </summary>
public sealed class MoneyPool : Component
{
    /// <summary>The pile bill template (carries a <see cref="MoneyBehaviour"/>).</summary>
    public GameObject? prefab;

    /// <summary>Every pile bill created so far, in creation order.</summary>
    [RuntimeState]
    public List<MoneyBehaviour> objectList = [];

    /// <summary>Hands out an active pile bill at <paramref name="position"/>: the last free one in list order, or a new clone.</summary>
    public MoneyBehaviour Get(Vector3 position)
    {
        MoneyBehaviour? bill = null;
        for (int i = objectList.Count - 1; i >= 0; i--)
        {
            MoneyBehaviour candidate = objectList[i];
            if (candidate.GameObject.ActiveSelf) continue;
            bill = candidate;
            break;
        }
        if (bill == null)
        {
            if (prefab == null) throw new InvalidOperationException($"{this}: the pile bill template (prefab) is not set.");
            GameObject clone = Instantiate(prefab, Vector3.Zero, Quaternion.Identity);
            bill = clone.GetComponent<MoneyBehaviour>() ?? clone.AddComponent<MoneyBehaviour>();
            objectList.Add(bill);
        }
        bill.Transform.Position = position;
        bill.GameObject.SetActive(true);
        return bill;
    }
}
