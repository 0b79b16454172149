namespace Sundeck.Game.Money;

/// <summary>
/// The actor's half of paying: a trigger volume on the player (or a worker) that keeps the purchase areas it
/// stands in, switches their paying on when the actor stops (<see cref="Execute"/>) and off when it walks again
/// (<see cref="Interrupt"/>) or walks out of a paying area.
/// </summary>
public sealed class PurchaseBehaviour : ActorTrigger
{
    /// <summary>The areas whose volume the actor's volume is inside, in entry order (one entry per entry event).</summary>
    [RuntimeState]
    public List<PurchaseArea> purchaseList = [];

    // Bumped on every change of the list, so a waiting Execute notices that its list is no longer the same.
    private int _listVersion;

    protected override void OnTriggerEnter(Collider other)
    {
        PurchaseArea? area = other.GetComponent<PurchaseArea>();
        if (area == null) return;
        purchaseList.Add(area);
        _listVersion++;
    }

    protected override void OnTriggerExit(Collider other)
    {
        PurchaseArea? area = other.GetComponent<PurchaseArea>();
        if (area == null || !purchaseList.Contains(area)) return;
        // Leaving one paying area stops every area of the list, not only the one left; one waiting for cash stops
        // waiting too.
        if (area.payState || area.WaitingForCash) Interrupt();
        purchaseList.Remove(area);
        _listVersion++;
    }

    /// <summary>
    /// A timed routine that switches paying on: on <paramref name="target"/> when it is in the list, otherwise on
    /// every listed area in order, each once it is no longer paying. Ends early when the list changes meanwhile.
    /// </summary>
    public IEnumerator Execute(PurchaseArea? target = null)
    {
        int version = _listVersion;
        if (target != null && purchaseList.Contains(target))
        {
            while (target.payState)
            {
                yield return null;
                if (version != _listVersion) yield break;
            }
            target.PayState(true);
            yield break;
        }
        for (int i = 0; i < purchaseList.Count; i++)
        {
            PurchaseArea area = purchaseList[i];
            while (area.payState)
            {
                yield return null;
                if (version != _listVersion) yield break;
            }
            area.PayState(true);
            if (version != _listVersion) yield break;
        }
    }

    /// <summary>
    /// What <see cref="Execute"/> with no target does when no listed area is paying (the usual case right after a
    /// stop): paying is switched on for every listed area, in order, and true is returned. While an area is still
    /// paying nothing is done and false is returned, so the caller starts the waiting routine only then.
    /// </summary>
    internal bool ExecuteAtOnce()
    {
        for (int i = 0; i < purchaseList.Count; i++)
            if (purchaseList[i].payState) return false;
        int version = _listVersion;
        for (int i = 0; i < purchaseList.Count; i++)
        {
            purchaseList[i].PayState(true);
            if (version != _listVersion) break;
        }
        return true;
    }

    public override bool TryExecute() => ExecuteAtOnce();

    public override IEnumerator ExecuteWhenFree() => Execute(null);

    /// <summary>Switches paying off on every area of the list, in order.</summary>
    public override void Interrupt()
    {
        for (int i = 0; i < purchaseList.Count; i++) purchaseList[i].PayState(false);
    }
}
