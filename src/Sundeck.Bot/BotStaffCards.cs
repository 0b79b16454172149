using Sundeck.Engine.Interface;
using Sundeck.Game.Staff;

namespace Sundeck.Bot;

/// <summary>
/// What the bot knows of the staff window's cards, as a person remembers them: the price last seen on each card of
/// each line (absent: never seen, or "MAX"), which lines it has paged through since the window opened, and which
/// cards are worth their price now.
/// </summary>
internal sealed class BotStaffCards
{
    private const float DrySeconds = 60f;
    private const string CourtLine = "Court";

    /// <summary>The cards in the order the bot considers them: helpers first (they keep the shelves full), then the cashier, the capacity, the additional helper.</summary>
    private static readonly string[] Buttons =
        [nameof(StaffWindow.PurchaseHelper), nameof(StaffWindow.PurchaseCashier), nameof(StaffWindow.PurchaseCapacity), nameof(StaffWindow.PurchaseAdditional)];

    private readonly Dictionary<string, int> _prices = [];
    // The lines looked at since the window opened: a page seen twice means the arrows came round.
    private readonly HashSet<string> _linesSeen = [];
    private bool _seen;
    private float _helperShelfDryAt = float.NegativeInfinity;

    /// <summary>Once a look: a helpers' shelf that runs dry while sailing means the helpers cannot keep up.</summary>
    public void Watch(BotView view, float now)
    {
        if (view.Sailing && view.HelperShelfEmpty) _helperShelfDryAt = now;
    }

    /// <summary>
    /// Reads the open window's cards for the shown line and picks the card to press with <paramref name="wallet"/>:
    /// its button, the name the report gives the hire and its price; null when none is worth it and affordable.
    /// </summary>
    public (Button Button, string Hire, int Price)? Pick(BotView view, Button helper, int wallet, float now)
    {
        _seen = true;
        string line = view.StaffLine;
        // What each card of this line asks now; a card showing "MAX" (or not offered) is done with.
        foreach (string method in Buttons)
        {
            Button? b = ButtonOf(view, helper, method);
            if (b != null && BotView.PriceBeside(b) is int p) _prices[Key(line, method)] = p;
            else _prices.Remove(Key(line, method));
        }
        foreach (string method in Buttons)
        {
            if (!_prices.TryGetValue(Key(line, method), out int price) || price > wallet || !Worth(view, line, method, now)) continue;
            if (ButtonOf(view, helper, method) is { } b) return (b, HireName(line, method), price);
        }
        return null;
    }

    /// <summary>The arrow to the next line while some line is still to be looked at; null once the pages came round (and the round starts again).</summary>
    public Button? NextLine(BotView view)
    {
        if (_linesSeen.Add(view.StaffLine) && view.ButtonCalling<StaffWindow>(nameof(StaffWindow.NextLine)) is { } next) return next;
        _linesSeen.Clear();
        return null;
    }

    /// <summary>
    /// The cheapest card worth hiring now, as last seen in the window; before the window was ever opened, the desk's
    /// price of a helper so that the bot goes to look.
    /// </summary>
    public int Cheapest(BotView view, float now)
    {
        if (!_seen) return FirstLook(view);
        int cheapest = int.MaxValue;
        foreach ((string key, int p) in _prices)
        {
            int slash = key.LastIndexOf('/');
            if (Worth(view, key[..slash], key[(slash + 1)..], now)) cheapest = Math.Min(cheapest, p);
        }
        return cheapest;
    }

    /// <summary>The cheapest card on offer as last seen, worth it or not (the desk's helper price before the first look).</summary>
    public int CheapestOnOffer(BotView view)
    {
        if (!_seen) return FirstLook(view);
        int cheapest = int.MaxValue;
        foreach (int p in _prices.Values) cheapest = Math.Min(cheapest, p);
        return cheapest;
    }

    private static int FirstLook(BotView view) => view.StaffDeskManager?.Price(StaffHire.Helper) ?? int.MaxValue;

    /// <summary>
    /// Whether a card is worth its price now. While the venue runs a single line the player mans the register
    /// between two trips, so a cashier would only wait; once a second line needs the player's hands elsewhere it
    /// frees them. The court's bigger load is worth it only when a helpers' shelf has run dry lately (they cannot
    /// keep up), and the additional worker waits for its shelf to be built. A later line's helpers and load are
    /// worth it as soon as the line is sold.
    /// </summary>
    private bool Worth(BotView view, string line, string method, float now) => method switch
    {
        nameof(StaffWindow.PurchaseCashier) => view.Factories.Count >= 2,
        nameof(StaffWindow.PurchaseCapacity) when line.Length == 0 || line == CourtLine =>
            view.Factories.Count >= 2 && now - _helperShelfDryAt < DrySeconds,
        nameof(StaffWindow.PurchaseAdditional) => view.AdditionalShelfBuilt,
        _ => true,
    };

    private static Button? ButtonOf(BotView view, Button helper, string method) =>
        method == nameof(StaffWindow.PurchaseHelper) ? helper : view.ButtonCalling<StaffWindow>(method);

    private static string Key(string line, string method) => line + "/" + method;

    private static string HireName(string line, string method)
    {
        string what = method["Purchase".Length..].ToLowerInvariant();
        return line.Length == 0 || line == CourtLine ? what : line.ToLowerInvariant() + " " + what;
    }
}
