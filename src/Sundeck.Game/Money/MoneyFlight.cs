namespace Sundeck.Game.Money;

/// <summary>
/// The landing of one pooled flying bill. Each bill keeps one of these for its whole life, with its landing
/// call-back made once, so starting a flight allocates nothing.
/// </summary>
internal sealed class MoneyFlight
{
    private readonly MoneyInstance _wallet;
    private Action? _onComplete;

    public MoneyFlight(MoneyInstance wallet, Transform bill, int index)
    {
        _wallet = wallet;
        Bill = bill;
        Index = index;
        Land = OnLand;
    }

    public Transform Bill { get; }

    /// <summary>The bill's place in the wallet's pool.</summary>
    public int Index { get; }

    /// <summary>True while the bill waits among the wallet's free ones (it is there once at most).</summary>
    public bool Parked { get; set; }

    /// <summary>The completion call-back handed to the bill's jump tween.</summary>
    public Action Land { get; }

    public void Launch(Action? onComplete) => _onComplete = onComplete;

    private void OnLand()
    {
        Bill.SetParent(null, true);
        Bill.Position = _wallet.outOfBounds;
        _wallet.Park(this);
        Action? done = _onComplete;
        _onComplete = null;
        done?.Invoke();
    }
}
