namespace Sundeck.Game.Money;

/// <summary>
/// The purchase guide on the player: once the tutorial has no step running, it points the tutorial's arrow at
/// the cheapest shown, available, unbought, counted area the wallet can pay in full, once in a row. Every counted
/// pad is a step of its stage's tutorial, so once the tutorial is idle there is seldom one left: the guide then leads
/// to the cheapest decoration instead (a parking bay, a lounger), so a player with money always sees what to buy
/// next. It refreshes 1 s after start and every 2 s; it works only once "staff_tutorial" is 1 and never once
/// "player_purchaser" is stored.
/// </summary>
public sealed class PlayerPurchaser : PurchaseGuide
{
    /// <summary>Every purchase area of the scene, in search order; collected at start.</summary>
    [RuntimeState]
    public PurchaseArea[] purchaseArray = [];

    /// <summary>The area the guide pointed at last.</summary>
    [RuntimeState]
    public PurchaseArea? lastLead;

    /// <summary>The guide works.</summary>
    [RuntimeState]
    public bool isActive;

    private readonly List<PurchaseArea> _candidates = [];

    protected override void Start()
    {
        isActive = Settings.GetInt(StoredKeys.StaffTutorial) == 1 && !Settings.HasKey(StoredKeys.PlayerPurchaser);
        purchaseArray = [.. Scene.FindObjectsOfType<PurchaseArea>()];
        InvokeRepeating(nameof(Refresh), 1f, 2f);
    }

    /// <summary>Re-evaluates the areas and points at the cheapest affordable one unless it was the last pointed at.</summary>
    public override void Refresh()
    {
        if (!isActive || purchaseArray.Length == 0) return;
        _candidates.Clear();
        CollectAvailable(_candidates, decorations: false);
        if (_candidates.Count == 0) CollectAvailable(_candidates, decorations: true);
        if (TutorialRunning() || _candidates.Count == 0) return;
        // The first of the smallest remaining prices: equal prices keep their scene order.
        PurchaseArea best = _candidates[0];
        for (int i = 1; i < _candidates.Count; i++)
            if (_candidates[i].RemainingCost < best.RemainingCost) best = _candidates[i];
        MoneyInstance? wallet = MoneyInstance.For(this);
        if (wallet == null || wallet.moneyAmount < best.RemainingCost || best == lastLead) return;
        Set(best);
        lastLead = best;
    }

    /// <summary>The candidates, in scene order: shown, available, not bought and not decorations.</summary>
    public PurchaseArea[] GetAvailable()
    {
        var list = new List<PurchaseArea>();
        CollectAvailable(list, decorations: false);
        return [.. list];
    }

    /// <summary>Asks the tutorial to show its guide arrow at <paramref name="target"/> (no focus, no text).</summary>
    public void Set(PurchaseArea target)
    {
        if (TutorialRunning()) return;
        ITutorialGuide? tutorial = ScenePorts.Find<ITutorialGuide>(this);
        if (tutorial == null) return;
        var content = new TutorialContent { focus = false, targetObject = target.GameObject };
        tutorial.ShowHint(content, false);
    }

    /// <summary>Switches the guide off for good: stores 1 under "player_purchaser".</summary>
    public void Disable()
    {
        isActive = false;
        Settings.SetInt(StoredKeys.PlayerPurchaser, 1);
    }

    /// <summary>The counted candidates (or, with <paramref name="decorations"/>, the decorations), in scene order.</summary>
    private void CollectAvailable(List<PurchaseArea> into, bool decorations)
    {
        foreach (PurchaseArea area in purchaseArray)
        {
            if (area == null || area.IsDestroyed) continue;
            if (area.IsOpenForPayment && area.decoration == decorations) into.Add(area);
        }
    }

    private bool TutorialRunning() => ScenePorts.Find<ITutorialGuide>(this)?.InProcess == true;
}
