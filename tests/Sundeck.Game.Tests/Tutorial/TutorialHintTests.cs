/*
 * Checks how tutorial hints appear and go away, beside the ordinary step guide. WithHints prepares
 * a TutorialStage with two steps, a sign and a pad D whose triggers carry content, and a shelf
 * they both point at. The tests raise hints through a trigger, a purchase, ShowHint or Set, move
 * time past the delay, and read the arrow, pointer and text through the stage. Using a hint's
 * target is then expected to clear the guide.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Game.Tests.Support;
using Sundeck.Game.Tutorial;

namespace Sundeck.Game.Tests.Tutorial;

public sealed class TutorialHintTests
{
    // Steps A and B, a sign carrying a content trigger whose hint points at the shelf, and a pad D outside the steps
    // whose content trigger points at the shelf too.
    private static TutorialStage WithHints(bool dBought = false)
    {
        var t = new TutorialStage("A", "B")
        {
            StartBalance = 1000,
            Extra = scene =>
            {
                GameObject shelf = scene.CreateObject("Shelf");
                shelf.Transform.Position = new Vector3(3f, 0f, -3f);
                GameObject sign = scene.CreateObject("Sign");
                AddContent(sign, shelf, "Fill the shelf");
                GameObject d = scene.CreateObject("D");
                d.Transform.Position = new Vector3(12f, 0f, 6f);
                var area = d.AddComponent<Sundeck.Game.Money.PurchaseArea>();
                // The id forms the stored key: 9 matches "purchase9" below. It also stays clear of
                // the ids 0 and 1 that the stage gives to steps A and B.
                area.id = 9;
                area.decoration = true;
                AddContent(d, shelf, "Your new corner");
            },
        };
        // Has to be stored before Load, so that D finds itself already bought when the scene
        // wakes.
        if (dBought) t.Settings.SetInt("purchase9", 1);
        t.Load();
        // One frame lets Start run; the time after it lets the opening guide settle before a test
        // acts.
        t.Step();
        t.RunSeconds(0.6f);
        return t;
    }

    private static void AddContent(GameObject on, GameObject target, string text)
    {
        var trigger = on.AddComponent<TutorialTrigger>();
        trigger.hasContent = true;
        trigger._content = new TutorialContent { targetObject = target, focus = false, context = text };
    }

    [Fact]
    public void A_content_trigger_shows_its_hint_two_seconds_later_and_only_once()
    {
        TutorialStage t = WithHints();
        TutorialTrigger sign = t.Scene.Find("Sign")!.GetComponent<TutorialTrigger>()!;
        sign.Execute(false);
        // The three flags are arrow, pointer and text. Checks at 1.9 s and 2.05 s close in on the
        // two-second delay from both sides.
        Assert.Equal((false, false, false), t.Shown);
        t.RunSeconds(1.9f);
        Assert.Equal((false, false, false), t.Shown);
        t.RunSeconds(0.15f);
        Assert.Equal((true, true, true), t.Shown);
        Assert.Equal(new Vector3(3f, 0f, -3f), t.Arrow.Position);
        Assert.Equal("Fill the shelf", t.Text.Text);
        // The sign's trigger is gone once its hint has shown, so it cannot fire a second time.
        Assert.Null(t.Scene.Find("Sign")!.GetComponent<TutorialTrigger>());

        // The shelf became a dismiss point: using it clears the guide and its trigger goes.
        TutorialTrigger dismiss = t.Scene.Find("Shelf")!.GetComponent<TutorialTrigger>()!;
        // WithHints put no trigger on the shelf, so this one came with the hint. Order -1 and no
        // content mark it as belonging to no step.
        Assert.Equal(-1, dismiss.order);
        Assert.False(dismiss.hasContent);
        dismiss.Execute(false);
        t.Step();
        Assert.Equal((false, false, false), t.Shown);
        Assert.Null(t.Scene.Find("Shelf")!.GetComponent<TutorialTrigger>());
        // Dismissing a hint leaves the tutorial on its first step.
        Assert.Equal(0, t.Tutorial.step);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_restored_purchase_never_shows_a_content_hint_a_new_one_does(bool restored)
    {
        TutorialStage t = WithHints(dBought: restored);
        // Only the new purchase is made here; the restored one happened through the settings.
        // Waiting 2.1 s passes the hint's delay, so a hint wrongly raised by the restore would
        // have replaced step A's text and arrow.
        if (!restored) t.Scene.Find("D")!.GetComponent<Sundeck.Game.Money.PurchaseArea>()!.Purchase(false);
        t.RunSeconds(2.1f);
        Assert.Equal(restored ? "Step A" : "Your new corner", t.Text.Text);
        Assert.Equal(restored ? TutorialStage.PositionOf(0) : new Vector3(3f, 0f, -3f), t.Arrow.Position);
    }

    [Fact]
    public void A_hint_without_delay_shows_next_frame_without_focus_or_text_and_using_its_target_clears_it()
    {
        TutorialStage t = WithHints();
        GameObject d = t.Scene.Find("D")!;
        UnityLikeFollow(t);
        // The false argument skips the delay, and with no context given the text panel stays
        // hidden while arrow and pointer show.
        t.Tutorial.ShowHint(new TutorialContent { targetObject = d, focus = false }, false);
        Assert.Equal((false, false, false), t.Shown);
        t.Step();
        Assert.Equal((true, true, false), t.Shown);
        Assert.Equal(d.Transform.Position, t.Arrow.Position);
        // With focus false the camera must keep following the player, which is why the test first
        // waited for it to follow.
        Assert.True(t.Camera.follow);
        // D's own content trigger is the first one found, and now a dismiss point.
        TutorialTrigger trigger = d.GetComponent<TutorialTrigger>()!;
        Assert.Equal(-1, trigger.order);
        trigger.Execute(false);
        Assert.Equal((false, false, false), t.Shown);
    }

    [Fact]
    public void Several_waiting_hints_each_show_when_they_fire()
    {
        TutorialStage t = WithHints();
        t.Tutorial.ShowHint(new TutorialContent { targetObject = t.Scene.Find("Shelf"), focus = false, context = "first" }, true);
        t.RunSeconds(1f);
        t.Tutorial.ShowHint(new TutorialContent { targetObject = t.Scene.Find("D"), focus = false, context = "second" }, true);
        // The first hint is due at 2 s and the second, asked for at 1 s, at 3 s. The checks fall
        // at 2.05 s and 3.05 s, so a single timer restarted by the second request would fail the
        // first one.
        t.RunSeconds(1.05f);
        Assert.Equal("first", t.Text.Text);
        t.RunSeconds(1f);
        Assert.Equal("second", t.Text.Text);
    }

    [Fact]
    public void A_content_without_a_target_shows_its_text_alone()
    {
        TutorialStage t = WithHints();
        t.Tutorial.Set(new TutorialContent { context = "Drag to walk" }, -1);
        Assert.Equal((false, false, true), t.Shown);
        // The extra frame shows that the per-frame update does not bring back an arrow or pointer
        // when there is no target.
        t.Step();
        Assert.Equal((false, false, true), t.Shown);
        Assert.Equal("Drag to walk", t.Text.Text);
    }

    // The camera is following (no focus running) before the hint is shown.
    private static void UnityLikeFollow(TutorialStage t)
    {
        // Waits out the opening step's camera show, and the assertion stops the test here if the
        // camera is still held.
        t.RunSeconds(2.6f);
        Assert.True(t.Camera.follow);
    }
}
