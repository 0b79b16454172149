/*
 * Tests VoyageCues in a small TestVenue rather than the real level. Build wires one VoyageCues to
 * a banner, a wake emitter, a confetti emitter and a label, and hands them over in a Rig. The
 * tests then drive GameInteract and GameInterrupt as voyage start and end, and step the venue so
 * the cues can react before anything is read. Money and bills are added before and during a voyage
 * to show which of them count towards its result.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Rendering;
using Sundeck.Game.Flow;
using Sundeck.Game.Money;
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Flow;

public sealed class VoyageCuesTests
{
    private sealed record Rig(TestVenue Venue, VoyageCues Cues, MoneyInstance Wallet, ParticleEmitter Wake, ParticleEmitter Confetti, TextLabel Earnings);

    /// <summary>
    /// The callback passed to TestVenue fills the captured locals, so they hold real components
    /// only once it has run. The null! values merely satisfy the compiler until then.
    /// </summary>
    private static Rig Build()
    {
        VoyageCues cues = null!;
        MoneyInstance wallet = null!;
        ParticleEmitter wake = null!, confetti = null!;
        TextLabel earnings = null!;
        var venue = new TestVenue(extra: (scene, managers) =>
        {
            wallet = managers.AddComponent<MoneyInstance>();
            GameObject o = scene.CreateObject("Cues");
            GameObject banner = scene.CreateObject("Banner");
            GameObject w = scene.CreateObject("Wake");
            wake = w.AddComponent<ParticleEmitter>();
            wake.RateOverTime = 30f;
            // Confetti is created under the Cues object, so moving Cues to the player carries the
            // burst along; the wake and banner stand outside it.
            GameObject c = scene.CreateObject("Confetti", o.Transform);
            confetti = c.AddComponent<ParticleEmitter>();
            // With no steady emission, live confetti can only come from a burst, and the limit of
            // 40 leaves room for the full 25.
            confetti.RateOverTime = 0f;
            confetti.MaxParticles = 40;
            GameObject label = scene.CreateObject("Earnings");
            earnings = label.AddComponent<TextLabel>();
            cues = o.AddComponent<VoyageCues>();
            cues.banner = banner.AddComponent<UiElement>();
            cues.wake = [wake];
            cues.confetti = [confetti];
            cues.confettiCount = 25;
            cues.earningsText = earnings;
        });
        venue.Step(2);
        return new Rig(venue, cues, wallet, wake, confetti, earnings);
    }

    /// <summary>
    /// Compares age with lifetime instead of taking the length of Particles, so an expired entry
    /// still listed there does not count.
    /// </summary>
    private static int Alive(ParticleEmitter e)
    {
        int n = 0;
        foreach (ParticleEmitter.Particle p in e.Particles) if (p.Age < p.Life) n++;
        return n;
    }

    [Fact]
    public void The_voyage_start_pops_the_banner_for_a_moment_and_the_wake_foams_while_sailing()
    {
        Rig r = Build();
        Assert.Equal(Vector3.Zero, r.Cues.banner!.Transform.LocalScale);
        Assert.False(r.Wake.IsPlaying);

        r.Venue.Game.GameInteract();
        r.Venue.RunSeconds(0.5f);
        Assert.Equal(Vector3.One, r.Cues.banner.Transform.LocalScale);
        Assert.True(r.Wake.IsPlaying);

        // Half a second has already run, so this ends well past bannerSeconds, however the pop in
        // and out are timed.
        r.Venue.RunSeconds(r.Cues.bannerSeconds + 0.5f);
        Assert.Equal(Vector3.Zero, r.Cues.banner.Transform.LocalScale);
        Assert.True(r.Wake.IsPlaying, "the wake foams for the whole voyage");

        r.Venue.Game.GameInterrupt();
        r.Venue.Step();
        Assert.False(r.Wake.IsPlaying);
    }

    [Fact]
    public void The_stage_end_bursts_confetti_once_round_the_player_and_tells_what_the_voyage_earned()
    {
        Rig r = Build();
        r.Wallet.AddMoney(300);   // before the voyage: not part of it
        r.Venue.Step();
        r.Venue.Game.GameInteract();
        r.Venue.Step();
        // Gains of 40 and 35 make the expected $75, where a net balance would give 50. Each change
        // gets its own step, so a gain and a spend never merge within one frame.
        r.Wallet.AddMoney(40);
        r.Venue.Step();
        r.Wallet.AddMoney(-25);   // spending takes nothing off the earnings
        r.Venue.Step();
        r.Wallet.AddMoney(35);
        r.Venue.Player.Position = new Vector3(4f, 0.1f, -2f);
        r.Venue.Step();
        // The voyage is still running here, so neither income nor the player's move may have set
        // off the confetti.
        Assert.Equal(0, Alive(r.Confetti));

        r.Venue.Game.GameInterrupt();
        r.Venue.Step(2);
        Assert.Equal(25, Alive(r.Confetti));
        Assert.Equal(new Vector3(4f, 0.1f, -2f), r.Cues.Transform.Position);
        Assert.Equal("You earned $75 this voyage", r.Earnings.Text);

        // Once: the following frames throw no more.
        r.Venue.RunSeconds(3f);
        Assert.Equal(0, Alive(r.Confetti));
    }

    // The popup was one line and a button. When the stage ends it shows the voyage's result line by line (time at
    // sea, guests served, earned, built, staff) and what the next stage brings.
    [Fact]
    public void The_stage_end_fills_the_popup_with_the_voyage_s_result_and_what_comes_next()
    {
        Rig r = Build();
        Scene scene = r.Venue.Scene;
        TextLabel Label(string name) => scene.CreateObject(name).AddComponent<TextLabel>();
        r.Cues.titleText = Label("Title");
        r.Cues.resultNames = Label("Names");
        r.Cues.resultValues = Label("Values");
        r.Cues.nextText = Label("Next");
        // Two entries show that the choice follows the stage: finishing stage 1 must pick the
        // first.
        r.Cues.nextStage = ["Next: the fish bar", "Next: the bar"];
        MoneyStack pile = scene.CreateObject("Pile").AddComponent<MoneyStack>();
        r.Venue.Step(2);
        pile.Add(3);   // a guest before the voyage is not part of it

        r.Venue.Game.GameInteract();
        r.Venue.Step();
        // 65 seconds must read as 1:05; the few single steps around it add far less than another
        // second.
        r.Venue.RunSeconds(65f);
        // Two Add calls count as two guests, although they bring six bills. The earned line comes
        // from the wallet's 75 alone.
        pile.Add(2);
        pile.Add(4);
        r.Wallet.AddMoney(75);
        r.Venue.Step();
        r.Venue.Game.GameInterrupt();
        r.Venue.Step(2);

        Assert.Equal("Stage 1 complete!", r.Cues.titleText.Text);
        Assert.Equal(5, r.Cues.resultNames.Text.Split('\n').Length);
        // Order matters here: time, guests, earned, built, staff. The last two stay 0 because the
        // test buys and hires nothing.
        Assert.Equal(["1:05", "2", "$75", "0", "0"], r.Cues.resultValues.Text.Split('\n'));
        Assert.Equal("Next: the fish bar", r.Cues.nextText.Text);
    }
}
