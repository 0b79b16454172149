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

        /// <summary>Percent added to every price of <see cref="_services"/>.</summary>
        pricePercent = 5,
    }

    /// <summary>The {0} of "upgrade{0}_level"; unique in the level.</summary>
    public int id;

    /// <summary>The name shown on the track's row ("Carry", "Grill").</summary>
    public string title = "Upgrade";

    public Kind kind;

    /// <summary>The value at each level, level 0 first (the target's own value in the level).</summary>
    public float[] values = [];

    /// <summary>What each step costs: <c>prices[i]</c> takes level i to i + 1; one entry fewer than <see cref="values"/>.</summary>
    [SceneRange(SceneLimit.Money)]
    public int[] prices = [];

    public CarryInstance? _carry;

    public PlayerMovement? _movement;

    public InteractArea? _factory;

    public StackArea? _shelf;

    /// <summary>The services whose prices a price track raises (the line's counters, tables or loungers).</summary>
    public ServiceBehaviour[] _services = [];

    /// <summary>On offer only from this stored stage on (the stage past the last one: the free play after it).</summary>
    public int fromStage;

    /// <summary>
    /// Past the end of <see cref="values"/> the track goes on for good when this is not 0: each further step adds it
    /// to the value and costs <see cref="endlessPriceGrowth"/> times the step before, so money always has a use.
    /// </summary>
    public float endlessStep;

    /// <summary>Each endless step's price over the one before.</summary>
    public float endlessPriceGrowth = 1.25f;

    /// <summary>The most an endless step costs, so that a full wallet can always pay the next one.</summary>
    public int endlessPriceCap = 50000;

    /// <summary>The level bought so far, 0..<see cref="MaxLevel"/>.</summary>
    [RuntimeState]
    public int level;

    /// <summary>The most steps an endless track sells (far beyond what a wallet of 99999 ever pays for).</summary>
    public const int EndlessLevels = 10000;

    // What this track has added to its services' prices, so that several tracks on one service add up.
    private int _appliedBonus;

    /// <summary>The highest level: the last entry of <see cref="values"/>, or many more for an endless track.</summary>
    public int MaxLevel => endlessStep != 0f && values.Length > 0 && prices.Length > 0
        ? EndlessLevels
        : Math.Max(0, Math.Min(values.Length - 1, prices.Length));

    public bool IsMax => level >= MaxLevel;

    /// <summary>The price of the next step; 0 at the top. An endless step costs the last listed price grown once per step past the list.</summary>
    public int NextPrice
    {
        get
        {
            if (IsMax) return 0;
            if (level < prices.Length) return prices[level];
            double grown = prices[^1] * Math.Pow(Math.Max(1f, endlessPriceGrowth), level - prices.Length + 1);
            return (int)Math.Min(Math.Round(grown), Math.Max(prices[^1], endlessPriceCap));
        }
    }

    /// <summary>The value at <paramref name="at"/>: its entry of <see cref="values"/>, or past the list the last one plus the endless steps.</summary>
    public float ValueAt(int at)
    {
        if (values.Length == 0) return 0f;
        if (at < values.Length) return values[Math.Max(0, at)];
        return values[^1] + (at - (values.Length - 1)) * endlessStep;
    }

    public string LevelKey => StoredKeys.UpgradeLevel(id);

    /// <summary>
    /// On offer: what it improves is in the venue now (a factory, shelf or service built and active; the player
    /// always). A track of a line still to build shows nothing and sells nothing.
    /// </summary>
    public bool IsOpen => Settings.GetInt(StoredKeys.Stage) >= fromStage && kind switch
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
        float value = ValueAt(level);
        switch (kind)
        {
            case Kind.carry when _carry != null: _carry.maxAmount = Math.Max(1, (int)MathF.Round(value)); break;
            case Kind.speed when _movement != null: _movement.speed = Math.Max(0.1f, value); break;
            case Kind.factory when _factory != null: _factory.delay = Math.Max(0.02f, value); break;
            case Kind.shelf when _shelf != null: _shelf.limit = Math.Max(1, (int)MathF.Round(value)); break;
            case Kind.price or Kind.pricePercent:
                int bonus = Math.Max(0, (int)MathF.Round(value));
                foreach (ServiceBehaviour s in _services)
                {
                    if (s == null) continue;
                    if (kind == Kind.price) s.priceBonus += bonus - _appliedBonus;
                    else s.pricePercent += bonus - _appliedBonus;
                }
                _appliedBonus = bonus;
                break;
        }
    }

    /// <summary>What the next step does, "6 → 8" (a price as "$8 → $9", a beat as "0.30 s → 0.25 s", a share as "+10% → +20%"); the value alone at the top.</summary>
    public string Effect()
    {
        if (values.Length == 0) return "";
        string now = Shown(level);
        return IsMax ? now : now + " \u2192 " + Shown(level + 1);
    }

    private string Shown(int at)
    {
        float value = ValueAt(at);
        CultureInfo c = CultureInfo.InvariantCulture;
        return kind switch
        {
            Kind.speed => value.ToString("0.0", c),
            Kind.factory => value.ToString("0.00", c) + " s",
            // A price upgrade counts bills; the window shows what they bring, in dollars like every price on screen.
            Kind.price when OneKindOfService() => MoneyText.Dollars(Dollars(BillsWith((int)MathF.Round(value)))),
            Kind.price => "+" + MoneyText.Dollars(Dollars((int)MathF.Round(value))),
            Kind.pricePercent => "+" + ((int)MathF.Round(value)).ToString(c) + "%",
            _ => ((int)MathF.Round(value)).ToString(c),
        };
    }

    private int Dollars(int bills) => MoneyInstance.For(this)?.DollarsFor(bills) ?? bills;

    // A line's price in bills as a client pays it now, with a bonus of `bonus` bills instead of the bought one.
    private int BillsWith(int bonus)
    {
        ServiceBehaviour? s = FirstService();
        if (s == null) return bonus;
        ProductInstance.Product? product = s.noStack || s._stack == null ? null : ProductInstance.For(this)?.GetProduct(s._stack.type);
        return s.BillsFor(product) - s.priceBonus + bonus;
    }

    // A track over services of different products has no one price to show: it shows what it adds.
    private bool OneKindOfService()
    {
        ServiceBehaviour? first = null;
        foreach (ServiceBehaviour s in _services)
        {
            if (s == null) continue;
            if (first == null) first = s;
            else if (s.noStack != first.noStack || (!s.noStack && s._stack?.type != first._stack?.type)) return false;
        }
        return true;
    }

    private ServiceBehaviour? FirstService()
    {
        foreach (ServiceBehaviour s in _services)
            if (Alive(s)) return s;
        return null;
    }

    private static bool Alive(Component? c) => c != null && !c.IsDestroyed && c.GameObject.ActiveInHierarchy;
}
