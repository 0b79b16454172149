/*
 * Checks how a purchase area takes money step by step, stores its progress, opens for its price
 * and comes back after a reload. AreaStage describes a stage with one pad; a test writes stored
 * settings first, then calls Load and Step so that the wallet and the area start from them.
 * PayState(true) makes the first payment inside the call, later ones follow as frames run, and
 * PayState(false) stops them. Progress is kept under "purchase7_payment" and a finished purchase
 * under "purchase7", where 7 is the number given to the pad. Unless a test stores another balance,
 * the wallet starts at 500.
 */
using System.Numerics;
using Sundeck.Engine.Rendering;
using Sundeck.Engine.Scenes.Events;
using Sundeck.Engine;
using Sundeck.Game.Money;
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Money;

public sealed class PurchaseAreaTests
{
    /// <summary>Counts the purchase event's calls (bound like a scene event entry).</summary>
    private sealed class EventCounter : Component
    {
        public int calls;
        public void Count() => calls++;
    }

    /// <summary>A pad at (5, 0, 0) that builds a counter clone and a scene object, hides crates and slides a gate.</summary>
    private static MoneyStage AreaStage(int cost = 150, int stage = 0, Action<Scene, PurchaseArea>? more = null)
    {
        // The stage is returned unloaded, because values written to the settings after Load would
        // come too late for the start of the wallet and the area.
        return new MoneyStage().With(s =>
        {
            PurchaseArea area = MoneyStage.AddArea(s, "Pad", 7, new Vector3(5, 0, 0), cost, stage);
            GameObject counter = s.CreateTemplate("Counter");
            counter.AddComponent<MeshRenderer>();
            GameObject shelf = s.CreateObject("Shelf");
            shelf.Transform.Position = new Vector3(6, 0, 2);
            GameObject crates = s.CreateObject("Crates");
            GameObject gate = s.CreateObject("Gate");
            gate.Transform.Position = new Vector3(5, 0, 3);
            // The two entries are built in different ways. The prefab is cloned at the pad's
            // position plus the offset, here (5, 0, 1), turned by 90 degrees. The scene object
            // keeps its own place at (6, 0, 2) and stays inactive until the purchase.
            area.buildObjectArray =
            [
                new PurchaseArea.BuildObject { prefab = counter, offset = new Vector3(0, 0, 1), rotation = new Vector3(0, 90, 0) },
                new PurchaseArea.BuildObject { sceneObject = shelf.Transform },
            ];
            area.preBuildObjectArray = [crates.Transform];
            // The offset is relative to where the gate stands: from (5, 0, 3) it ends at (7, 0,
            // 3).
            area.movableObject = [new PurchaseArea.MovableObject { _object = gate.Transform, offset = new Vector3(2, 0, 0) }];
            var counterCalls = s.CreateObject("Events").AddComponent<EventCounter>();
            // The event finds its method by name, so nameof keeps the entry valid when Count is
            // renamed.
            area.purchaseEvent.Calls.Add(new SceneCall { Target = counterCalls, Method = nameof(EventCounter.Count) });
            more?.Invoke(s, area);
        });
    }

    /// <summary>
    /// Starts paying and returns the amounts paid, in order. The first is recorded even if it is 0;
    /// later ones only when paidCash has changed, so a closing step of 0 leaves no entry. The
    /// seconds limit the loop in case paying doesn't end.
    /// </summary>
    private static List<int> PayUntilStopped(MoneyStage stage, PurchaseArea area, float seconds)
    {
        var steps = new List<int>();
        // Read before PayState, because the first payment happens inside that call.
        int last = area.paidCash;
        area.PayState(true);
        steps.Add(area.paidCash - last);
        last = area.paidCash;
        // Both flags are watched, because the routine may still be running after the paying state
        // has ended.
        for (int f = 0; f < HostFrames(seconds) && (area.payState || area.payIEnumeratorProcess); f++)
        {
            stage.Step();
            if (area.paidCash != last)
            {
                steps.Add(area.paidCash - last);
                last = area.paidCash;
            }
        }
        return steps;
    }

    /// <summary>
    /// Uses the host's own conversion from seconds to frames, so the tests hold no frame rate of
    /// their own.
    /// </summary>
    private static int HostFrames(float seconds) => Sundeck.Engine.Hosting.HeadlessHost.FramesFor(seconds);

    [Fact]
    public void A_rich_wallet_pays_150_in_growing_steps_the_last_one_exact_and_the_area_is_built()
    {
        MoneyStage stage = AreaStage();
        stage.World.Settings.SetInt("money", 5000);
        stage.Load();
        stage.Step();
        PurchaseArea area = stage.Get<PurchaseArea>("Pad");
        stage.PlacePlayer(new Vector3(5, 0.1f, 0));
        Assert.True(area.IsShown);

        List<int> steps = PayUntilStopped(stage, area, 10f);
        // With no boost yet, the first step is the plain base amount of 2.
        Assert.Equal(2, steps[0]);
        // The last step is left out of the growth check: it is cut to what remains of the 150 and
        // may be smaller than the one before it.
        for (int i = 1; i < steps.Count - 1; i++) Assert.True(steps[i] >= steps[i - 1], $"step {i}: {string.Join(",", steps)}");
        Assert.True(steps[^2] > 2);
        Assert.Equal(150, steps.Sum());
        Assert.Equal(150, area.paidCash);
        Assert.True(area.purchased);
        Assert.False(area.payState);
        Assert.Equal(5000 - 150, stage.Wallet.moneyAmount);
        Assert.Equal(1, stage.World.Settings.GetInt("purchase7"));
        // The finished purchase replaces the partial payment, so a later load finds only one of
        // the two keys.
        Assert.False(stage.World.Settings.HasKey("purchase7_payment"));
        Assert.Equal([("purchase", "{\"purchase_object\":\"purchase\"}")], stage.Analytics.Events.Where(e => e.name == "purchase"));
        Assert.Equal(1, stage.Game.stagePurchaseCount[0]);
        Assert.Equal(1, stage.Get<EventCounter>("Events").calls);
    }

    [Fact]
    public void A_bought_area_pops_its_objects_in_hides_its_crates_slides_its_gate_and_shrinks_away()
    {
        MoneyStage stage = AreaStage(cost: 10).Load();
        stage.Step();
        PurchaseArea area = stage.Get<PurchaseArea>("Pad");
        Assert.False(stage.Scene.Find("Shelf")!.ActiveSelf); // waits for the purchase
        // A base amount equal to the price buys the pad within the PayState call, so the start of
        // the animations can be checked before any frame runs.
        area.payPreferences.amount = 10;
        area.PayState(true);
        Assert.True(area.purchased);
        GameObject clone = stage.Scene.Find("Counter")!;
        // New objects start at half width, with no depth and, for the clone, one unit below their
        // place. Half a second later they must have full size at their final position.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), clone.Transform.LocalScale);
        Assert.Equal(-1f, clone.Transform.Position.Y, 4);
        Transform shelf = stage.Scene.Find("Shelf")!.Transform;
        Assert.True(shelf.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), shelf.LocalScale);

        stage.RunSeconds(0.5f);
        Assert.Equal(Vector3.One, clone.Transform.LocalScale);
        Assert.True(VectorMath.Approximately(clone.Transform.Position, new Vector3(5, 0, 1)));
        Assert.Equal(90f, clone.Transform.EulerAngles.Y, 2);
        Assert.True(VectorMath.Approximately(shelf.Position, new Vector3(6, 0, 2)));
        Assert.True(VectorMath.IsHidden(stage.Scene.Find("Crates")!.Transform.LocalScale));
        Assert.True(VectorMath.Approximately(stage.Scene.Find("Gate")!.Transform.Position, new Vector3(7, 0, 3)));
        // The pad is hidden by its scale.
        Assert.True(VectorMath.IsHidden(area.Transform.LocalScale));
        Assert.Empty(stage.Wallet.moneyPool); // the step that completes the price flies nothing: the area is bought first
    }

    /// <summary>
    /// The first step of a paying state uses the boost left from the last one: amount + boost × (maxAmount − amount)
    /// truncated, capped by the wallet and the rest of the price; the wait before the next step is
    /// rate + (maxRate − rate) × boost.
    /// </summary>
    [Theory]
    [InlineData(0f, 5000, 0, 2, 0.2f, true)]
    [InlineData(0.5f, 5000, 0, 8, 0.15f, true)]
    [InlineData(0.99f, 5000, 0, 14, 0.101f, true)]
    [InlineData(1f, 5000, 0, 15, 0.1f, true)]
    [InlineData(1f, 9, 0, 9, 0.1f, false)]
    [InlineData(1f, 5000, 146, 4, -1f, false)]
    [InlineData(0.5f, -5, 0, 0, -1f, false)]
    public void The_first_step_follows_the_payment_curve_from_the_boost_left_over(float boost, int balance, int paid, int step, float wait, bool nextPays)
    {
        MoneyStage stage = AreaStage();
        stage.World.Settings.SetInt("money", 5000);
        if (paid > 0) stage.World.Settings.SetInt("purchase7_payment", paid);
        stage.Load();
        stage.Step();
        PurchaseArea area = stage.Get<PurchaseArea>("Pad");
        stage.Wallet.moneyAmount = balance;
        // The cases imply amount 2, maxAmount 15, rate 0.2 and maxRate 0.1. A boost of 0.5 gives 2
        // + 0.5 × 13 = 8.5, cut to 8, and a wait of 0.2 - 0.1 × 0.5 = 0.15 s. At 0.99 it is 14.87,
        // cut to 14. A wallet of 9 lowers the 15 to 9, 146 already paid lowers it to 4, and a
        // negative balance pays 0 instead of giving money back.
        area.boostValue = boost;

        area.PayState(true);
        Assert.Equal(paid + step, area.paidCash);
        // A wait of -1 is a marker for the cases without a second step, not a time.
        if (wait < 0f)
        {
            // Paid in full, or nothing to pay with: paying is over after this one step.
            Assert.False(area.payState);
            // 146 + 4 reaches the price of 150, so that pad is bought; the wallet at -5 stops
            // paying with nothing bought.
            Assert.Equal(paid + step >= area.cost, area.purchased);
            return;
        }
        Assert.True(area.payState);
        // Stops 0.025 s before the next step is due and then runs to 0.025 s after it, so the step
        // must fall within that narrow window, neither earlier nor later.
        stage.RunSeconds(wait - 0.025f);
        Assert.Equal(paid + step, area.paidCash);
        stage.RunSeconds(0.05f);
        // The next step came after the wait: more money, or (the wallet emptied) a step of 0 that stops paying.
        Assert.Equal(nextPays, area.paidCash > paid + step);
        Assert.Equal(nextPays, area.payState);
    }

    /// <summary>
    /// Amounts below 0 or above the price are dropped, including both ends of the int range, where
    /// a subtraction could overflow. 0 and 149 are valid and keep their stored key.
    /// </summary>
    [Theory]
    [InlineData(-40, 0, true)]
    [InlineData(int.MinValue, 0, true)]
    [InlineData(151, 0, true)]
    [InlineData(int.MaxValue, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(149, 149, false)]
    public void A_stored_payment_outside_the_price_heals_to_the_start_and_the_area_can_be_bought(int stored, int paid, bool healed)
    {
        MoneyStage stage = AreaStage();
        stage.World.Settings.SetInt("purchase7_payment", stored);
        stage.Load();
        stage.Step();
        PurchaseArea area = stage.Get<PurchaseArea>("Pad");
        Assert.Equal(paid, area.paidCash);
        Assert.Equal(150 - paid, area.RemainingCost);
        Assert.Equal(MoneyText.Dollars(150 - paid), area.costText!.Text);
        Assert.Equal(healed, !stage.World.Settings.HasKey("purchase7_payment"));
        // A dropped value leaves exactly one log entry, and a valid one leaves none.
        Assert.Equal(healed ? 1 : 0, stage.World.Log.Recent.Count(l => l.Contains("stored payment")));

        // The pad takes only its price from the wallet and is bought: the stage can go on.
        area.payPreferences.amount = 1000;
        // The step of 1000 is cut to the rest of the price, so one call buys the pad. The wallet
        // ends at 500 - 150 = 350 after a dropped value, or at 500 - 1 = 499 when 149 had been
        // paid.
        area.PayState(true);
        Assert.True(area.purchased);
        Assert.Equal(500 - (150 - paid), stage.Wallet.moneyAmount);
    }

    [Fact]
    public void A_wallet_of_3_pays_2_then_1_then_0_and_stops()
    {
        MoneyStage stage = AreaStage();
        stage.World.Settings.SetInt("money", 3);
        stage.World.Settings.SetInt("purchase7_payment", 50);
        stage.Load();
        stage.Step();
        PurchaseArea area = stage.Get<PurchaseArea>("Pad");
        Assert.Equal(50, area.paidCash);

        List<int> steps = PayUntilStopped(stage, area, 3f);
        // The first step takes 2 of the 3 and the second is limited to the 1 that is left. The
        // third finds nothing and ends the paying state; as it doesn't change paidCash, it isn't
        // in the list.
        Assert.Equal([2, 1], steps);
        Assert.False(area.payState);
        Assert.False(area.payIEnumeratorProcess);
        Assert.Equal(53, area.paidCash);
        Assert.Equal(0, stage.Wallet.moneyAmount);
        // Running out of money doesn't lose progress: the 50 from before and the 3 paid now stay
        // stored for the next visit.
        Assert.Equal(53, stage.World.Settings.GetInt("purchase7_payment"));
        Assert.False(area.purchased);
    }

    [Fact]
    public void Paid_money_is_stored_and_restored_with_its_fill_and_price_after_a_restart()
    {
        MoneyStage stage = AreaStage().Load();
        stage.Step();
        PurchaseArea area = stage.Get<PurchaseArea>("Pad");
        // Equal minimum and maximum for both amount and rate switch off the effect of the boost,
        // so each step is 10 and the waits are all 0.2 s.
        area.payPreferences = new PurchaseArea.PayPreferences { amount = 10, maxAmount = 10, rate = 0.2f, maxRate = 0.2f };
        area.PayState(true);
        stage.RunSeconds(0.7f); // steps at 0, 0.2, 0.4, 0.6 s
        area.PayState(false);
        // Time passes after the stop to show that no fifth step follows; it also lets the pad
        // return to its normal scale.
        stage.RunSeconds(0.5f);
        Assert.Equal(40, area.paidCash);
        Assert.Equal(40, stage.World.Settings.GetInt("purchase7_payment"));
        Assert.Equal(460, stage.Wallet.moneyAmount);
        Assert.Equal(Vector3.One, area.Transform.LocalScale);

        // Loading the same stage again plays the part of a restart: the settings survive while the
        // scene is built anew. The area must be looked up again, since the old reference belongs
        // to the previous scene.
        stage.Load();
        stage.Step();
        area = stage.Get<PurchaseArea>("Pad");
        Assert.Equal(40, area.paidCash);
        Assert.Equal(40f / 150f, area.fillImage!.FillAmount, 5);
        // The label shows what is left to pay, 150 - 40, and not the full price.
        Assert.Equal("$110", area.costText!.Text);
        Assert.Equal(460, stage.Wallet.moneyAmount);
        Assert.False(area.purchased);
    }

    [Fact]
    public void A_restored_purchase_rebuilds_in_place_without_analytics_or_flights_and_is_counted()
    {
        MoneyStage stage = AreaStage();
        stage.World.Settings.SetInt("purchase7", 1);
        stage.Load();
        stage.Step();
        PurchaseArea area = stage.Get<PurchaseArea>("Pad");
        Assert.True(area.purchased);
        GameObject clone = stage.Scene.Find("Counter")!;
        // A restored purchase skips the pop-in: after the first frame the clone already has full
        // size, where a live purchase would begin at half width.
        Assert.Equal(Vector3.One, clone.Transform.LocalScale);
        Assert.True(VectorMath.Approximately(clone.Transform.Position, new Vector3(5, 0, 1)));
        Assert.True(stage.Scene.Find("Shelf")!.ActiveSelf);
        Assert.True(VectorMath.IsHidden(stage.Scene.Find("Crates")!.Transform.LocalScale));
        Assert.Equal(new Vector3(7, 0, 3), stage.Scene.Find("Gate")!.Transform.Position); // at once
        Assert.True(VectorMath.IsHidden(area.Transform.LocalScale));
        // The purchase event and the stage's count belong to the rebuilt state, so they run again
        // after a load. The analytics entry marks the moment of buying and must not be repeated.
        Assert.Equal(1, stage.Get<EventCounter>("Events").calls);
        Assert.Equal(1, stage.Game.stagePurchaseCount[0]);
        Assert.DoesNotContain(stage.Analytics.Events, e => e.name == "purchase");
        Assert.Empty(stage.Wallet.moneyPool);
        Assert.Equal(500, stage.Wallet.moneyAmount);

        // Asking a bought pad to pay must have no effect: the paying state doesn't stay on and the
        // wallet keeps its 500.
        area.PayState(true);
        stage.RunSeconds(0.5f);
        Assert.False(area.payState);
        Assert.Equal(500, stage.Wallet.moneyAmount);
    }

    [Fact]
    public void An_area_shows_at_the_first_check_after_its_last_parent_is_bought()
    {
        MoneyStage stage = new MoneyStage().With(s =>
        {
            PurchaseArea a = MoneyStage.AddArea(s, "A", 0, new Vector3(-5, 0, 0), cost: 10);
            PurchaseArea b = MoneyStage.AddArea(s, "B", 1, new Vector3(0, 0, 5), cost: 10);
            PurchaseArea c = MoneyStage.AddArea(s, "C", 2, new Vector3(5, 0, 0));
            // Every parent in the array has to be bought. The test buys B first, so that one
            // bought parent alone can be seen not to be enough.
            c.parentArray = [a, b];
        }).Load();
        stage.Step();
        PurchaseArea areaA = stage.Get<PurchaseArea>("A"), areaB = stage.Get<PurchaseArea>("B"), areaC = stage.Get<PurchaseArea>("C");
        Assert.True(areaA.IsShown);
        Assert.True(areaB.IsShown);
        Assert.False(areaC.IsShown);

        areaB.payPreferences.amount = 10;
        areaB.PayState(true);
        stage.Step(3);
        Assert.False(areaC.IsShown);
        areaA.payPreferences.amount = 10;
        areaA.PayState(true);
        Assert.True(areaA.purchased);
        // Buying the last parent doesn't show the area within the same call; its own check finds
        // the change on the next frame.
        Assert.False(areaC.IsShown);
        stage.Step();
        Assert.True(areaC.IsShown);
    }

    /// <summary>
    /// The stored stage is 1. An area of stage 2 is visible but locked, and one of stage 1 is open
    /// for payment.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void An_area_of_the_current_stage_shows_its_price_and_one_of_a_later_stage_its_lock_and_takes_nothing(int areaStage, bool available)
    {
        MoneyStage stage = AreaStage(stage: areaStage);
        stage.World.Settings.SetInt("stage", 1);
        stage.Load();
        stage.Step();
        PurchaseArea area = stage.Get<PurchaseArea>("Pad");
        Assert.True(area.IsShown);
        Assert.Equal(available, area.availablity);
        // Lock and price trade places by scale, so exactly one of them can be seen. The price text
        // is filled in even while it is hidden.
        Assert.Equal(available ? Vector3.Zero : Vector3.One, area.lockIcon!.Transform.LocalScale);
        Assert.Equal(available ? Vector3.One : Vector3.Zero, area.costText!.Transform.LocalScale);
        Assert.Equal("$150", area.costText.Text);
        Assert.Equal(0f, area.fillImage!.FillAmount);
        if (available) return;

        // A locked area refuses the request: a full second passes without a payment, and the bill
        // fountain stays off.
        area.PayState(true);
        stage.RunSeconds(1f);
        Assert.False(area.payState);
        Assert.Equal(0, area.paidCash);
        Assert.Equal(500, stage.Wallet.moneyAmount);
        Assert.Equal(0f, area.dollarbillFountain!.RateOverTime);
    }

    /// <summary>
    /// With nothing to pay, the area buys itself as it starts. Unlike a restored purchase, this one
    /// is new, so it stores its key and sends its analytics entry.
    /// </summary>
    [Fact]
    public void A_free_area_is_bought_at_start_through_the_live_path()
    {
        MoneyStage stage = AreaStage(cost: 0).Load();
        stage.Step();
        PurchaseArea area = stage.Get<PurchaseArea>("Pad");
        Assert.True(area.purchased);
        // 0 paid of 0 has no usable ratio, so a free area counts as full.
        Assert.Equal(1f, area.fillImage!.FillAmount);
        Assert.Equal(1, stage.World.Settings.GetInt("purchase7"));
        Assert.Single(stage.Analytics.Events, e => e.name == "purchase");
    }

    [Fact]
    public void A_free_area_bought_at_start_behind_an_unbought_parent_stays_hidden_once_the_parent_is_bought()
    {
        MoneyStage stage = new MoneyStage().With(s =>
        {
            PurchaseArea parent = MoneyStage.AddArea(s, "Parent", 0, new Vector3(-5, 0, 0), cost: 10);
            PurchaseArea free = MoneyStage.AddArea(s, "Free", 1, new Vector3(5, 0, 0), cost: 0);
            free.parentArray = [parent];
        }).Load();
        stage.Step();
        PurchaseArea parentArea = stage.Get<PurchaseArea>("Parent"), freeArea = stage.Get<PurchaseArea>("Free");
        Assert.True(freeArea.purchased);
        Assert.False(freeArea.IsShown);

        parentArea.payPreferences.amount = 10;
        parentArea.PayState(true);
        Assert.True(parentArea.purchased);
        // One frame is enough for a waiting area to appear once its parent is bought, so staying
        // hidden for three shows that the purchase itself keeps it away.
        stage.Step(3);
        // A bought pad never comes back: it would show "$0" and a full fill on the floor for good.
        Assert.False(freeArea.IsShown);
    }

    [Fact]
    public void While_paying_the_pad_swings_between_095_and_105_and_returns_to_1_when_stopped()
    {
        MoneyStage stage = AreaStage();
        stage.World.Settings.SetInt("money", 99999);
        stage.Load();
        stage.Step();
        PurchaseArea area = stage.Get<PurchaseArea>("Pad");
        // Price and wallet are both far above what a few seconds of paying can use up, so neither
        // one ends the paying state during the 240 frames.
        area.cost = 99999;
        area.PayState(true);
        // Both start outside the expected range, so the first frame replaces them.
        float min = 2f, max = 0f;
        for (int i = 0; i < 240; i++)
        {
            stage.Step();
            float s = area.Transform.LocalScale.X;
            min = MathF.Min(min, s);
            max = MathF.Max(max, s);
        }
        // The swing must come close to each end, 0.95 and 1.05, without passing it by more than
        // 0.001. A pad that stood still at 1 would fail both checks.
        Assert.InRange(min, 0.949f, 0.96f);
        Assert.InRange(max, 1.04f, 1.051f);
        Assert.Equal(10f, area.dollarbillFountain!.RateOverTime);
        Assert.True(area.dollarbillFountain.IsPlaying);
        // The boost has built up while paying went on, which is what makes later steps larger and
        // quicker.
        Assert.True(area.boostValue > 0.7f);
        area.PayState(false);
        Assert.Equal(0f, area.dollarbillFountain.RateOverTime);
        // The fountain stops within the call, but the scale needs a short time to settle, and it
        // must then be exactly 1.
        stage.RunSeconds(0.15f);
        Assert.Equal(Vector3.One, area.Transform.LocalScale);
    }
}
