using Sundeck.Game.Clients;
using Sundeck.Game.Money;

namespace Sundeck.Bot;

/// <summary>
/// Keeps the bot's report in step with what it sees: pads bought (not the ones a scene restores at its start), staff
/// hired (a click on a card that took money from the wallet) and clients served (a client counts once it has gone
/// home and left the deck).
/// </summary>
internal sealed class BotTally
{
    private readonly HashSet<PurchaseArea> _boughtSeen = [];
    private readonly Dictionary<ClientBehaviour, int> _clientsSeen = [];
    private readonly List<ClientBehaviour> _clientsGone = [];
    private int _purchasedSeen = -1;
    private int? _hireWallet;
    private string _hire = "";
    private int _hirePrice;
    private bool _hireIsUpgrade;

    /// <summary>A new scene: the old one's clients went with it (not served) and its pads are counted afresh.</summary>
    public void SceneChanged()
    {
        _clientsSeen.Clear();
        _purchasedSeen = -1;
    }

    /// <summary>A staff card was clicked with <paramref name="wallet"/> in the wallet; the next look tells whether it hired.</summary>
    public void HireClicked(int wallet, string what, int price)
    {
        _hireWallet = wallet;
        _hire = what;
        _hirePrice = price;
        _hireIsUpgrade = false;
    }

    /// <summary>An upgrade row was clicked with <paramref name="wallet"/> in the wallet; the next look tells whether it bought.</summary>
    public void UpgradeClicked(int wallet, string what, int price)
    {
        HireClicked(wallet, what, price);
        _hireIsUpgrade = true;
    }

    /// <summary>Once a look: pads, hires and clients since the last one.</summary>
    public void Count(World world, BotView view, BotReport report)
    {
        CountPurchases(world, view, report);
        CountHire(world, view, report);
        CountClients(world, view, report);
    }

    public void CountPurchases(World world, BotView view, BotReport report)
    {
        if (view.Scene == null || report.Current == null) return;
        // Purchases restored at the start of a scene are not the bot's: the count starts once the scene runs.
        if (world.Time.TimeSinceLevelLoad < 0.2f) return;
        bool first = _purchasedSeen < 0;
        if (first) _boughtSeen.Clear();
        int bought = 0;
        foreach (PurchaseArea a in view.AllPads)
        {
            if (a.IsDestroyed || !a.purchased) continue;
            bought++;
            if (_boughtSeen.Add(a) && !first) report.Bought(world.Time.Time, a.eventName, a.cost, a.decoration);
        }
        if (!first && bought > _purchasedSeen) report.Current.Purchases += bought - _purchasedSeen;
        _purchasedSeen = bought;
    }

    private void CountHire(World world, BotView view, BotReport report)
    {
        if (_hireWallet is not int before) return;
        if (view.Wallet < before && report.Current is { } stage)
        {
            if (_hireIsUpgrade) stage.Upgrades++;
            else stage.StaffHired++;
            report.Bought(world.Time.Time, _hire, _hirePrice);
        }
        _hireWallet = null;
    }

    private void CountClients(World world, BotView view, BotReport report)
    {
        // A client who went home may step out again as a new one (the manager pools them): its visit tells them apart.
        foreach (ClientBehaviour c in view.Clients)
            if (!c.IsGone) _clientsSeen.TryAdd(c, c.visit);
        foreach (KeyValuePair<ClientBehaviour, int> seen in _clientsSeen)
            if (seen.Key.IsGone || seen.Key.visit != seen.Value) _clientsGone.Add(seen.Key);
        foreach (ClientBehaviour c in _clientsGone)
        {
            _clientsSeen.Remove(c);
            if (c.World == world && report.Current is { } stage) stage.ClientsServed++;
        }
        _clientsGone.Clear();
    }
}
