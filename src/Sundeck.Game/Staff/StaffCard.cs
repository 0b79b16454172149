using Sundeck.Game.Money;

namespace Sundeck.Game.Staff;

/// <summary>One option card of the staff window: its title, its price ("$150", or "MAX" once bought out) and the amount bought.</summary>
public sealed class StaffCard : Component
{
    /// <summary>The text shown once the stored amount has reached the card's maximum.</summary>
    public const string MaxText = "MAX";

    public TextLabel? titleUI;

    public TextLabel? costUI;

    public TextLabel? amountUI;

    /// <summary>
    /// Fills the labels: the title; "${cost}" while the amount stored under <paramref name="saveName"/> (0 when absent)
    /// is below <paramref name="maxAmount"/>, else "MAX"; and that amount when <paramref name="amountInterface"/> is set.
    /// </summary>
    public void Set(string title, int cost, int maxAmount, bool amountInterface, string saveName)
    {
        int stored = Settings.GetInt(saveName);
        if (titleUI != null) titleUI.Text = title;
        if (costUI != null) costUI.Text = stored < maxAmount ? MoneyText.Dollars(cost) : MaxText;
        if (amountUI != null) amountUI.Text = amountInterface ? StoredKeys.Digits(stored) : "";
    }
}
