/*
 * Drives the wallet through a loaded MoneyStage and checks the balance, its "$" label, the stored
 * "money" value, the note at the cap, the label's pulse and the flying bills. Every test loads the
 * stage and steps it once before it touches the wallet. From there AddMoney is expected to update
 * amount, label and store together, while MoneyTransfer draws bills from moneyPool and returns
 * them to outOfBounds. Frames advance only through Step and RunSeconds, so timings are exact
 * simulated time.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Interface;
using Sundeck.Game.Money;
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Money;

public sealed class WalletTests
{
    [Fact]
    public void First_launch_shows_and_stores_500_and_a_stored_balance_is_read_back()
    {
        var stage = new MoneyStage().Load();
        stage.Step();
        Assert.Equal(500, stage.Wallet.moneyAmount);
        Assert.Equal("$500", stage.Wallet.moneyText!.Text);
        Assert.Equal(500, stage.World.Settings.GetInt("money"));

        stage.World.Settings.SetInt("money", 1234);
        // Loading again on the same stage keeps its settings, so this acts as a restart. The
        // amount is checked before any step, so it must be read during the load; the label is
        // checked only after a frame.
        stage.Load();
        Assert.Equal(1234, stage.Wallet.moneyAmount);
        stage.Step();
        Assert.Equal("$1234", stage.Wallet.moneyText!.Text);
    }

    /// <summary>
    /// The int.MaxValue row guards against overflow: 99999 + 2147483647 wraps to a negative int,
    /// which a clamp would turn into 0 instead of 99999. The int.MinValue row stays within int
    /// range and must stop at 0.
    /// </summary>
    [Theory]
    [InlineData(3, -5, 0)]
    [InlineData(99998, 5, 99999)]
    [InlineData(0, -1, 0)]
    [InlineData(99999, int.MaxValue, 99999)]
    [InlineData(10, int.MinValue, 0)]
    [InlineData(40, 2, 42)]
    public void The_balance_is_clamped_to_its_range_and_stored(int before, int change, int after)
    {
        var stage = new MoneyStage().Load();
        stage.Step();
        MoneyInstance wallet = stage.Wallet;
        // Writes the field directly, so the starting balance is exact and AddMoney is the only
        // call that clamps and stores.
        wallet.moneyAmount = before;
        wallet.AddMoney(change);
        Assert.Equal(after, wallet.moneyAmount);
        Assert.Equal("$" + after, wallet.moneyText!.Text);
        Assert.Equal(after, stage.World.Settings.GetInt("money"));
    }

    [Fact]
    public void The_full_note_shows_while_the_balance_stands_at_the_cap_and_hides_once_it_is_spent()
    {
        var stage = new MoneyStage().Load();
        stage.Step();
        MoneyInstance wallet = stage.Wallet;
        UiElement note = stage.Scene.CreateObject("Full").AddComponent<UiElement>();
        wallet.fullNote = note;

        // A change of zero still has to refresh the note, which was attached after the wallet had
        // started. At 500 it must be hidden.
        wallet.AddMoney(0);
        Assert.True(VectorMath.IsHidden(note.Transform.LocalScale));
        // 500 plus the cap overshoots and is clamped, so the note appears. Five more leaves the
        // balance at the cap, and taking one away drops it below, which hides the note.
        wallet.AddMoney(MoneyInstance.MaxMoney);
        Assert.Equal(Vector3.One, note.Transform.LocalScale);
        wallet.AddMoney(5);
        Assert.Equal(Vector3.One, note.Transform.LocalScale);
        wallet.AddMoney(-1);
        Assert.True(VectorMath.IsHidden(note.Transform.LocalScale));
    }

    [Fact]
    public void Cheat_build_keeps_the_balance_but_still_shows_and_stores_it()
    {
        var stage = new MoneyStage().Load();
        stage.Step();
        MoneyInstance wallet = stage.Wallet;
        wallet.cheatBuild = true;
        // Label and stored key are wiped first, so the values found at the end can only have been
        // written by the AddMoney calls.
        wallet.moneyText!.Text = "";
        stage.World.Settings.DeleteKey("money");
        wallet.AddMoney(-100);
        wallet.AddMoney(+100);
        Assert.Equal(500, wallet.moneyAmount);
        Assert.Equal("$500", wallet.moneyText.Text);
        Assert.Equal(500, stage.World.Settings.GetInt("money"));
    }

    [Fact]
    public void Ten_changes_in_a_short_time_make_one_pulse_of_the_label()
    {
        var stage = new MoneyStage().Load();
        stage.Step();
        stage.RunSeconds(0.5f); // the start pulse is over
        MoneyInstance wallet = stage.Wallet;
        Transform label = wallet.moneyText!.Transform;
        Assert.False(wallet.sizeTween);

        var scales = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            wallet.AddMoney(1);
            // Leaves before stepping, so the tenth change is first seen by the settling loop
            // below. That gives 9 + 30 = 39 samples in all.
            if (i == 9) break; // ten changes within nine frames (0.15 s)
            stage.Step();
            scales.Add(label.LocalScale.X);
        }
        for (int i = 0; i < 30; i++)
        {
            stage.Step();
            scales.Add(label.LocalScale.X);
        }
        // Counts where a climb begins: a sample above the one before it, when that one was not
        // itself climbing. The samples 1.00, 1.05, 1.10, 1.05, 1.00 give one. A label that
        // restarted its pulse on each change would give more.
        int rises = 0;
        for (int i = 1; i < scales.Count; i++)
            if (scales[i] > scales[i - 1] + 1e-5f && (i == 1 || scales[i - 1] <= scales[i - 2] + 1e-5f)) rises++;
        Assert.Equal(1, rises);
        // The label is sampled once a frame and the peak can fall between two samples, hence the
        // slack below 1.1.
        Assert.InRange(scales.Max(), 1.09f, 1.1001f);
        Assert.Equal(Vector3.One, label.LocalScale);
        Assert.False(wallet.sizeTween);
        Assert.Equal(510, wallet.moneyAmount);
    }

    [Fact]
    public void Flights_take_free_bills_in_pool_order_and_park_them_after_landing()
    {
        var stage = new MoneyStage().Load();
        stage.Step();
        MoneyInstance wallet = stage.Wallet;
        int landed = 0;
        // Both flights start in the same frame, so the second finds the first bill taken and the
        // pool has to grow to two. Only the first passes a landing callback; null must be accepted
        // as well.
        wallet.MoneyTransfer(() => landed++, new Vector3(1, 0, 0), new Vector3(3, 0, 0), null, 0.25f);
        wallet.MoneyTransfer(null, new Vector3(1, 0, 0), new Vector3(-3, 0, 0), null, 0.25f);
        Assert.Equal(2, wallet.moneyPool.Count);
        Transform first = wallet.moneyPool[0], second = wallet.moneyPool[1];
        Assert.NotSame(first, second);
        Assert.Equal(new Vector3(1, 0, 0), first.Position);

        stage.RunSeconds(0.3f);
        Assert.Equal(1, landed);
        Assert.True(VectorMath.Approximately(first.Position, wallet.outOfBounds));
        Assert.True(VectorMath.Approximately(second.Position, wallet.outOfBounds));

        // Both bills are parked by now, so the search from the front of the pool must pick the
        // first again, leaving the second parked and the pool at two.
        wallet.MoneyTransfer(null, Vector3.Zero, Vector3.UnitX, null, 0.25f);
        Assert.Equal(2, wallet.moneyPool.Count);
        Assert.Equal(Vector3.Zero, first.Position);
        Assert.Equal(Vector3.One, first.LocalScale); // reset to the template's scale
        Assert.True(VectorMath.Approximately(second.Position, wallet.outOfBounds));
    }

    [Fact]
    public void A_flight_attached_to_a_walking_player_ends_free_and_is_reused()
    {
        var stage = new MoneyStage().Load();
        stage.Step();
        MoneyInstance wallet = stage.Wallet;
        Transform player = stage.Player.Transform;
        player.Position = new Vector3(2, 0.1f, 2);
        wallet.MoneyTransfer(null, new Vector3(2.5f, 0, 2), player.Position + Vector3.UnitY, player, 0.3f);
        Transform bill = wallet.moneyPool[0];
        Assert.Same(player, bill.Parent);
        // Ten frames are about 0.17 s of the 0.3 s flight, so the bill is still in the air while
        // the player has moved 0.5 along X.
        for (int i = 0; i < 10; i++)
        {
            player.Position += new Vector3(0.05f, 0, 0);
            stage.Step();
        }
        Vector3 nearEnd = bill.Position - player.Position;
        Assert.InRange(nearEnd.Y, 0.5f, 2f); // rides along with the player, above it
        stage.RunSeconds(0.3f);
        // The bill has to be detached on landing. A parked bill that was still a child would be
        // carried away from outOfBounds by the player's next step.
        Assert.Null(bill.Parent);
        Assert.True(VectorMath.Approximately(bill.Position, wallet.outOfBounds));
        wallet.MoneyTransfer(null, Vector3.Zero, Vector3.One, null, 0.1f);
        Assert.Single(wallet.moneyPool);
    }
}
