namespace Sundeck.Game.Money;

/// <summary>
/// A bill lying on a cash pile. Every frame it checks the player's horizontal distance; within reach it turns
/// into a money flight to the player worth the wallet's <c>stackCash</c> and goes back to the bill pool.
/// </summary>
public sealed class MoneyBehaviour : Component
{
    /// <summary>Squared horizontal reach of the player (a radius of about 0.866).</summary>
    public const float PickupRadiusSquared = 0.75f;

    /// <summary>The pile the bill lies on; set by the pile when the bill is placed.</summary>
    [RuntimeState]
    public MoneyStack? _stack;

    /// <summary>The player's transform, taken at start.</summary>
    [RuntimeState]
    public Transform? player;

    protected override void Start()
    {
        // The object tagged "Player", as the game manager holds it.
        player = Scene.FindWithTag("Player")?.Transform;
    }

    protected override void Update()
    {
        if (player == null) return;
        Vector3 own = Transform.Position;
        Vector3 target = player.Position;
        float dx = target.X - own.X, dz = target.Z - own.Z;
        if (dx * dx + dz * dz >= PickupRadiusSquared) return;
        MoneyInstance? wallet = MoneyInstance.For(this);
        if (wallet == null) return;
        wallet.MoneyTransfer(wallet.CollectStackCash, own, target + Vector3.UnitY, player, Random.Range(0.1f, 0.4f));
        _stack?.childrenList.Remove(this);
        _stack = null;
        Transform.SetParent(null, true);
        GameObject.SetActive(false);
    }
}
