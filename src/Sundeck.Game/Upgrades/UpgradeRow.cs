using Sundeck.Game.Money;
using Sundeck.Game.Staff;

namespace Sundeck.Game.Upgrades;

/// <summary>One row of the upgrade window: the track's name, what its next step does ("6 → 8") and its price (or "MAX").</summary>
public sealed class UpgradeRow : Component
{
    public TextLabel? titleUI;

    public TextLabel? effectUI;

    public TextLabel? costUI;

    /// <summary>The track shown, or null for an empty row (hidden).</summary>
    [RuntimeState]
    public UpgradeTrack? track;

    /// <summary>Shows <paramref name="shown"/> on the row, or hides the row for none.</summary>
    public void Set(UpgradeTrack? shown)
    {
        track = shown;
        GameObject.SetActive(shown != null);
        if (shown == null) return;
        titleUI?.Text = shown.title;
        effectUI?.Text = shown.Effect();
        costUI?.Text = shown.IsMax ? StaffCard.MaxText : MoneyText.Dollars(shown.NextPrice);
    }
}
