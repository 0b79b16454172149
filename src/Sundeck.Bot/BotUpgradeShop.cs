using Sundeck.Engine.Interface;
using Sundeck.Game.Upgrades;

namespace Sundeck.Bot;

/// <summary>
/// How the bot uses the upgrade window: it reads each row it sees (the track's name and the price on its button,
/// none once "MAX"), buys the cheapest step the wallet pays for, turns the pages while it has not seen them all, and
/// closes the window when nothing more is worth it. Between visits it remembers the prices it saw, so it knows when
/// a visit to the office is worth the walk.
/// </summary>
internal sealed class BotUpgradeShop
{
    /// <summary>What the bot expects a step to cost before it ever opened the window: enough to go and look.</summary>
    public const int FirstLookPrice = 60;

    private readonly Dictionary<string, int> _prices = [];
    private readonly HashSet<string> _pagesSeen = [];
    private bool _seen;
    private int _linesBuilt = -1;

    /// <summary>
    /// A new factory brings its line's tracks (its beat, its shelf, its price): what the window offers is unknown
    /// again until the next look.
    /// </summary>
    public void NoteLines(int factories)
    {
        if (factories == _linesBuilt) return;
        _linesBuilt = factories;
        _seen = false;
    }

    /// <summary>The cheapest step last seen (or the first-look price); int.MaxValue once everything is bought.</summary>
    public int Cheapest
    {
        get
        {
            if (!_seen) return FirstLookPrice;
            int cheapest = int.MaxValue;
            foreach (int p in _prices.Values) cheapest = Math.Min(cheapest, p);
            return cheapest;
        }
    }

    /// <summary>The window shows: a row's buy button or a page arrow is on screen.</summary>
    public static bool IsOpen(BotView view) => view.ButtonCalling<UpgradeWindow>(nameof(UpgradeWindow.Buy)) != null || view.ButtonCalling<UpgradeWindow>(nameof(UpgradeWindow.NextPage)) != null;

    /// <summary>
    /// The button to press now with <paramref name="wallet"/>: a row's (with <paramref name="bought"/> its track and
    /// <paramref name="price"/> its price), the next page, or the close button (null when none is on screen).
    /// </summary>
    public Button? Choose(BotView view, int wallet, out string? bought, out int price)
    {
        _seen = true;
        bought = null;
        price = 0;
        Button? best = null;
        foreach (Button b in view.Buttons)
        {
            if (!BotView.Calls<UpgradeWindow>(b.OnClick, nameof(UpgradeWindow.Buy)) || b.Transform.Parent is not { } row) continue;
            List<TextLabel> labels = row.GameObject.GetComponentsInChildren<TextLabel>();
            string title = labels.Count > 0 ? labels[0].Text : "";
            if (PriceOn(b) is not int p)
            {
                _prices.Remove(title);
                continue;
            }
            _prices[title] = p;
            if (p > wallet || (best != null && p >= price)) continue;
            best = b;
            price = p;
            bought = title;
        }
        if (best != null) return best;
        string page = view.UpgradePage;
        if (page.Length > 0 && _pagesSeen.Add(page) && view.ButtonCalling<UpgradeWindow>(nameof(UpgradeWindow.NextPage)) is { } next) return next;
        _pagesSeen.Clear();
        return CloseButton(view);
    }

    /// <summary>The price written on the button itself ("$150"); null for "MAX". The row's effect may show dollars too.</summary>
    private static int? PriceOn(Button button)
    {
        foreach (TextLabel label in button.GameObject.GetComponentsInChildren<TextLabel>())
        {
            string t = label.Text;
            if (t.Length > 1 && t[0] == '$' && int.TryParse(t.AsSpan(1), System.Globalization.NumberStyles.Integer,
                    System.Globalization.CultureInfo.InvariantCulture, out int price)) return price;
        }
        return null;
    }

    /// <summary>The upgrade window's close button, when it is on screen.</summary>
    public static Button? CloseButton(BotView view) => view.ButtonCalling<UpgradeWindow>(nameof(UpgradeWindow.Close));
}
