using System.Globalization;
using Sundeck.Game.Clients;
using Sundeck.Game.Money;
using Sundeck.Game.Player;
using Sundeck.Game.Products;

namespace Sundeck.Game.Upgrades;

/// <summary>
/// One thing the player improves in steps: the player's load or walking speed, a factory point's beat, a shelf's
/// size or the price of a line's services. <see cref="values"/> holds the value at every level (level 0 is the
/// level's own), <see cref="prices"/> what each step up costs. The level is stored under "upgrade{id}_level" and
/// put back on the target at every start, so a bought step lasts like any purchase.
/// </summary>
public sealed class UpgradeTrack : Component
{
    /// <summary>What the track improves.</summary>
    public enum Kind
    {
        /// <summary>The player's carrying capacity (<see cref="_carry"/>'s <c>maxAmount</c>).</summary>
        carry = 0,

        /// <summary>The player's walking speed (<see cref="_movement"/>'s <c>speed</c>), units a second.</summary>
        speed = 1,

        /// <summary>A factory point's seconds between two products (<see cref="_factory"/>'s <c>delay</c>).</summary>
        factory = 2,

        /// <summary>How many products a shelf holds (<see cref="_shelf"/>'s <c>limit</c>).</summary>
        shelf = 3,

        /// <summary>Dollars added to every price of <see cref="_services"/>.</summary>
        price = 4,
    }

    /// <summary>The {0} of "upgrade{0}_level"; unique in the level.</summary>
    public int id;

    /// <summary>The name shown on the track's row ("Carry", "Grill").</summary>
    public string title = "Upgrade";

    public Kind kind;

    /// <summary>The value at each level, level 0 first (the target's own value in the level).</summary>
    public float[] values = [];

    /// <summary>What each step costs: <c>prices[i]</c> takes level i to i + 1; one entry fewer than <see cref="values"/>.</summary>
    public int[] prices = [];

    public CarryInstance? _carry;

    public PlayerMovement? _movement;

    public InteractArea? _factory;

    public StackArea? _shelf;

    /// <summary>The services whose prices a price track raises (the line's counters, tables or loungers).</summary>
    public ServiceBehaviour[] _services = [];

    /// <summary>The level bought so far, 0..<see cref="MaxLevel"/>.</summary>
    [RuntimeState]
    public int level;

    /// <summary>The highest level: the last entry of <see cref="values"/>.</summary>
    public int MaxLevel => Math.Max(0, Math.Min(values.Length - 1, prices.Length));

    public bool IsMax => level >= MaxLevel;

    /// <summary>The price of the next step; 0 at the top.</summary>
    public int NextPrice => IsMax ? 0 : prices[level];

    public string LevelKey => StoredKeys.UpgradeLevel(id);

    /// <summary>
    /// On offer: what it improves is in the venue now (a factory, shelf or service built and active; the player
    /// always). A track of a line still to build shows nothing and sells nothing.
    /// </summary>
    public bool IsOpen => kind switch
    {
        Kind.carry => Alive(_carry),
        Kind.speed => Alive(_movement),
        Kind.factory => Alive(_factory),
        Kind.shelf => Alive(_shelf),
        _ => FirstService() != null,
    };

    protected override void Start()
    {
        // A stored level out of range (a shorter table since, a damaged store) is held to the table.
        level = Math.Clamp(Settings.GetInt(LevelKey), 0, MaxLevel);
        Apply();
    }

    /// <summary>
    /// Buys the next step: refused (nothing changes) at the top, while the target is not built, or when the wallet
    /// holds less than the price; otherwise the wallet pays, the level is stored and the target takes its new value.
    /// </summary>
    public bool Buy()
    {
        if (IsMax || !IsOpen) return false;
        MoneyInstance? wallet = MoneyInstance.For(this);
        int price = NextPrice;
        if (wallet == null || wallet.moneyAmount < price) return false;
        wallet.AddMoney(-price);
        level++;
        Settings.SetInt(LevelKey, level);
        Apply();
        return true;
    }

    /// <summary>Puts the value of the current level on the target.</summary>
    public void Apply()
    {
        if (values.Length == 0) return;
        float value = values[Math.Clamp(level, 0, values.Length - 1)];
        switch (kind)
        {
            case Kind.carry when _carry != null: _carry.maxAmount = Math.Max(1, (int)MathF.Round(value)); break;
            case Kind.speed when _movement != null: _movement.speed = Math.Max(0.1f, value); break;
            case Kind.factory when _factory != null: _factory.delay = Math.Max(0.02f, value); break;
            case Kind.shelf when _shelf != null: _shelf.limit = Math.Max(1, (int)MathF.Round(value)); break;
            case Kind.price:
                foreach (ServiceBehaviour s in _services)
                    if (s != null) s.priceBonus = Math.Max(0, (int)MathF.Round(value));
                break;
        }
    }

    /// <summary>What the next step does, "6 → 8" (a price as "$8 → $9", a beat as "0.30 s → 0.25 s"); the value alone at the top.</summary>
    public string Effect()
    {
        if (values.Length == 0) return "";
        string now = Shown(level);
        return IsMax ? now : now + " \u2192 " + Shown(level + 1);
    }

    private string Shown(int at)
    {
        float value = values[Math.Clamp(at, 0, values.Length - 1)];
        CultureInfo c = CultureInfo.InvariantCulture;
        return kind switch
        {
            Kind.speed => value.ToString("0.0", c),
            Kind.factory => value.ToString("0.00", c) + " s",
            Kind.price => MoneyText.Dollars(PriceWith((int)MathF.Round(value))),
            _ => ((int)MathF.Round(value)).ToString(c),
        };
    }

    // A line's price as a client pays it now, with a bonus of `bonus` instead of the bought one.
    private int PriceWith(int bonus)
    {
        ServiceBehaviour? s = FirstService();
        if (s == null) return bonus;
        ProductInstance.Product? product = s.noStack || s._stack == null ? null : ProductInstance.For(this)?.GetProduct(s._stack.type);
        return s.Price(product) - s.priceBonus + bonus;
    }

    private ServiceBehaviour? FirstService()
    {
        foreach (ServiceBehaviour s in _services)
            if (Alive(s)) return s;
        return null;
    }

    private static bool Alive(Component? c) => c != null && !c.IsDestroyed && c.GameObject.ActiveInHierarchy;
}
