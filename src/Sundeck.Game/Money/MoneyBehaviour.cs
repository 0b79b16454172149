namespace Sundeck.Game.Money;

/// <summary>
/// A bill lying on a cash pile. The pile it lies on watches the player for all its bills at once (one check a
/// frame, see <see cref="MoneyStack"/>); a bill within reach turns into a money flight to the player worth the
/// wallet's <c>stackCash</c> and goes back to the bill pool.
/// </summary>
public sealed class MoneyBehaviour : Component
{
    /// <summary>Squared horizontal reach of the player (a radius of about 0.866).</summary>
    public const float PickupRadiusSquared = 0.75f;

    /// <summary>The pile the bill lies on; set by the pile when the bill is placed.</summary>
    [RuntimeState]
    public MoneyStack? _stack;

    /// <summary>The pool that made the bill; told when the bill goes inactive, so it is handed out again without a search.</summary>
    [RuntimeState]
    public MoneyPool? _pool;

    /// <summary>True while the bill waits in its pool's free list (it is there once at most).</summary>
    internal bool InFreeList { get; set; }

    /// <summary>The squared distance from <paramref name="player"/> on the ground (height ignored): the bill is in
    /// the player's reach below <see cref="PickupRadiusSquared"/>.</summary>
    internal float FlatDistanceSquared(Vector3 player)
    {
        Vector3 own = Transform.Position;
        float dx = player.X - own.X, dz = player.Z - own.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>
    /// Turns the bill into a money flight to <paramref name="player"/> that pays the wallet on landing, and frees
    /// it: off its pile, unparented, inactive. The pile takes it out of its list itself.
    /// </summary>
    internal void Collect(MoneyInstance wallet, Transform player)
    {
        wallet.MoneyTransfer(wallet.CollectStackCash, Transform.Position, player.Position + Vector3.UnitY, player, Random.Range(0.1f, 0.4f));
        _stack = null;
        Transform.SetParent(null, true);
        GameObject.SetActive(false);
    }

    protected override void OnDisable() => _pool?.Release(this);
}
