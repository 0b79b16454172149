/*
 * Checks which purchase pads PadGlow lights up. Pads builds three areas under one root that
 * carries the PadGlow, each with a plate whose emission colour shows the glow. One test sets the
 * wallet and watches the plates over many frames; the other calls the Affordable rule directly.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Rendering;
using Sundeck.Game.Money;
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Money;

public sealed class PadGlowTests
{
    /// <summary>
    /// Every plate starts with this colour, so being equal to it means the pad is not glowing.
    /// </summary>
    private static readonly Color Rest = new(0.03f, 0.08f, 0.14f);

    /// <summary>Three pads under one glowing root: $100 and $400 in stage 0, $50 locked in stage 2; the wallet holds 500 at first.</summary>
    private static (MoneyStage stage, PurchaseArea cheap, PurchaseArea dear, PurchaseArea locked, Func<PurchaseArea, Color> plate) Pads()
    {
        PurchaseArea cheap = null!, dear = null!, locked = null!;
        var stage = new MoneyStage().With(s =>
        {
            GameObject root = s.CreateObject("Purchases");
            cheap = MoneyStage.AddArea(s, "Cheap", 1, new Vector3(-4, 0, 0), cost: 100);
            dear = MoneyStage.AddArea(s, "Dear", 2, new Vector3(4, 0, 0), cost: 400);
            locked = MoneyStage.AddArea(s, "Locked", 3, new Vector3(0, 0, 6), cost: 50, stage: 2);
            foreach (PurchaseArea a in new[] { cheap, dear, locked })
            {
                // Passing true keeps each pad's world position when it moves under the root.
                a.Transform.SetParent(root.Transform, true);
                GameObject plate = s.CreateObject("Plate", a.Transform);
                plate.AddComponent<MeshRenderer>().Material.EmissionColor = Rest;
            }
            root.AddComponent<PadGlow>().glowColor = new Color(0.2f, 0.6f, 0.2f);
        }).Load();
        stage.Step(3);
        Color Plate(PurchaseArea a) => a.Transform.Find("Plate")!.GameObject.GetComponent<MeshRenderer>()!.Material.EmissionColor;
        return (stage, cheap, dear, locked, Plate);
    }

    [Fact]
    public void Only_shown_unlocked_pads_the_wallet_can_pay_pulse_and_the_others_keep_their_look()
    {
        (MoneyStage stage, PurchaseArea cheap, PurchaseArea dear, PurchaseArea locked, Func<PurchaseArea, Color> plate) = Pads();
        // 300 covers the $100 pad but not the $400 one. It would also pay for the $50 pad, so only
        // its later stage keeps that one dark.
        stage.Wallet.moneyAmount = 300;
        float brightest = 0f;
        for (int i = 0; i < 60; i++)
        {
            stage.Step();
            // The glow pulses, so a single frame may catch it dim; the peak over 60 frames is
            // compared instead, well above the resting green of 0.08.
            brightest = MathF.Max(brightest, plate(cheap).G);
            Assert.Equal(Rest, plate(dear));
            Assert.Equal(Rest, plate(locked));
        }
        Assert.True(brightest > 0.5f, $"the affordable pad only reached {brightest}");

        // Spent down below its price, the pad goes back to its own look.
        stage.Wallet.moneyAmount = 60;
        stage.Step();
        Assert.Equal(Rest, plate(cheap));
    }

    [Theory]
    [InlineData(100, 0, true)]    // exactly the price
    [InlineData(99, 0, false)]
    [InlineData(60, 40, true)]    // part paid: the rest is what counts
    public void A_pad_is_affordable_when_the_wallet_covers_what_is_left(int money, int paid, bool affordable)
    {
        (MoneyStage stage, PurchaseArea cheap, _, _, _) = Pads();
        // With 40 of the 100 already paid, 60 is left, so a wallet of 60 is just enough.
        cheap.paidCash = paid;
        Assert.Equal(affordable, PadGlow.Affordable(cheap, money));
        // A purchased pad is refused whatever the wallet holds, even in the cases that were
        // affordable a moment before.
        cheap.purchased = true;
        Assert.False(PadGlow.Affordable(cheap, money));
        _ = stage;
    }
}
