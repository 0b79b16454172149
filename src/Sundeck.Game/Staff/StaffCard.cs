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

    /// <summary>The price button's face: green while the wallet can pay, grey while it cannot, navy once bought out.</summary>
    public Image? buyImage;

    /// <summary>White on each of these reads at 4.5:1 or more.</summary>
    public Color affordableColor = new(0.137f, 0.478f, 0.208f);

    public Color shortColor = new(0.357f, 0.42f, 0.478f);

    public Color maxColor = new(0.122f, 0.247f, 0.4f);

    /// <summary>The price shown, and whether the card is bought out, as the last <see cref="Set"/> left them.</summary>
    [RuntimeState] public int price;

    [RuntimeState] public bool maxed;

    /// <summary>
    /// Fills the labels: the title; "${cost}" while the amount stored under <paramref name="saveName"/> (0 when absent)
    /// is below <paramref name="maxAmount"/>, else "MAX"; and that amount when <paramref name="amountInterface"/> is set.
    /// </summary>
    public void Set(string title, int cost, int maxAmount, bool amountInterface, string saveName)
    {
        int stored = Settings.GetInt(saveName);
        if (titleUI != null) titleUI.Text = title;
        price = cost;
        maxed = stored >= maxAmount;
        if (costUI != null) costUI.Text = !maxed ? MoneyText.Dollars(cost) : MaxText;
        if (amountUI != null) amountUI.Text = amountInterface ? StoredKeys.Digits(stored) : "";
    }

    // The wallet changes while the window is open (bills collected by a helper): the face follows it.
    protected override void Update()
    {
        if (buyImage == null) return;
        int money = MoneyInstance.For(this)?.moneyAmount ?? 0;
        buyImage.Color = maxed ? maxColor : money >= price ? affordableColor : shortColor;
    }
}
