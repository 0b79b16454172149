/*
 * Checks how tweens end: killed with or without completion, dropped with a destroyed target or an
 * unloaded scene, or finished and followed by what their call-backs start. A test builds its own
 * TweenStage, starts tweens through stage.Tweens and moves time by stepping the host, so nothing
 * advances between steps and positions can be compared exactly. Frame counts rest on 60 steps to
 * the second: a 0.1 s tween lands on its 6th step, a 1 s tween on its 60th. Call-backs leave their
 * mark in captured counters and lists, which the asserts read afterwards.
 */
using System.Numerics;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Scenes.Building;
using Sundeck.Engine.Tests.Support;
using Sundeck.Engine.Tweening;

namespace Sundeck.Engine.Tests.Tweening;

public sealed class TweenLifetimeTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Killed_tweens_call_back_only_when_killed_with_completion(bool complete, bool all)
    {
        var stage = new TweenStage();
        Transform t = stage.Add("A").Transform;
        Transform other = stage.Add("B").Transform;
        int calls = 0, otherCalls = 0;
        stage.Tweens.Move(t, new Vector3(4, 0, 0), 1f).OnComplete(() => calls++);
        stage.Tweens.Scale(t, 2f, 1f).OnComplete(() => calls++);
        stage.Tweens.Move(other, new Vector3(0, 0, 9), 1f).OnComplete(() => otherCalls++);
        // Ten of sixty frames leave all three tweens part way, so the values saved next differ
        // from both start and end, and a kill that jumps can be told from one that stops.
        stage.Step(10);
        Vector3 left = t.Position, leftScale = t.LocalScale;

        int killed = all ? stage.Tweens.KillAll(complete) : stage.Tweens.Kill(t, complete);

        // Two tweens drive t and one drives other, so a kill by target counts 2 and a kill of all
        // counts 3.
        Assert.Equal(all ? 3 : 2, killed);
        Assert.False(stage.Tweens.IsTweening(t));
        Assert.Equal(complete ? new Vector3(4, 0, 0) : left, t.Position);
        Assert.Equal(complete ? new Vector3(2) : leftScale, t.LocalScale);
        Assert.Equal(complete ? 2 : 0, calls);
        Assert.Equal(all && complete ? 1 : 0, otherCalls);
        Assert.Equal(all ? 0 : 1, stage.Tweens.Count);

        // Two seconds outlast the 1 s tweens: a killed one that still ran would move t or call
        // back again here.
        stage.Step(120);
        Assert.Equal(complete ? new Vector3(4, 0, 0) : left, t.Position);
        Assert.Equal(complete ? 2 : 0, calls);
        // The tween on other calls back once in three of the four cases: at its own end if it was
        // spared, or through KillAll with completion. It stays silent when all are killed without
        // completion.
        Assert.Equal(all && !complete ? 0 : 1, otherCalls);
        Assert.Equal(0, stage.Tweens.Kill(t));
    }

    [Fact]
    public void Kill_matches_the_exact_target_only()
    {
        var stage = new TweenStage();
        GameObject go = stage.Add("A");
        Image image = go.AddComponent<Image>();
        stage.Tweens.Fill(image, 0f, 1f);
        stage.Tweens.Move(go.Transform, Vector3.One, 1f);

        // The object owns both targets but is the target of neither tween, so killing by it finds
        // nothing; the image's tween and the transform's are told apart too.
        Assert.Equal(0, stage.Tweens.Kill(go));
        Assert.Equal(1, stage.Tweens.Kill(image));
        Assert.True(stage.Tweens.IsTweening(go.Transform));
        Assert.False(stage.Tweens.IsTweening(image));
    }

    [Fact]
    public void A_squash_chains_its_way_back_through_the_completion_call_back()
    {
        var stage = new TweenStage();
        Transform t = stage.Add("A").Transform;
        int done = 0;
        // The second tween is created inside the first one's call-back, so it takes its start
        // value from the landed 0.9 scale.
        stage.Tweens.Scale(t, 0.9f, 0.1f).OnComplete(() => stage.Tweens.Scale(t, 1f, 0.1f).OnComplete(() => done++));

        stage.Step(6);
        // The tween started in the call-back is running but first advances next frame.
        Assert.Equal(new Vector3(0.9f), t.LocalScale);
        Assert.True(stage.Tweens.IsTweening(t));

        // Six more frames are a full 0.1 s for the second tween, which had no share of the frame
        // that created it. The chain therefore takes 12 frames, not 11.
        stage.Step(6);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(1, done);
        Assert.Equal(0, stage.Tweens.Count);
    }

    [Fact]
    public void Killing_a_squash_with_completion_leaves_the_tween_its_call_back_starts()
    {
        var stage = new TweenStage();
        Transform t = stage.Add("A").Transform;
        stage.Tweens.Scale(t, 0.9f, 0.1f).OnComplete(() => stage.Tweens.Scale(t, 1f, 0.1f));
        stage.Step(2);

        // The count covers the tween that was there when Kill was called. The one its call-back
        // starts is on the same target, yet is neither counted nor killed.
        Assert.Equal(1, stage.Tweens.Kill(t, complete: true));

        Assert.Equal(new Vector3(0.9f), t.LocalScale);
        Assert.True(stage.Tweens.IsTweening(t));
        stage.Step(6);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void A_focus_chain_of_three_moves_runs_each_step_in_turn_and_a_restart_abandons_the_old_chain()
    {
        var stage = new TweenStage();
        Transform cam = stage.Add("Camera").Transform;
        var log = new List<string>();

        void FocusOn(Vector3 point)
        {
            // Killing without completion keeps the old call-back from running, and as each step is
            // started by the one before, the rest of the old chain never comes into being.
            stage.Tweens.Kill(cam);
            // Out, rest, back: the middle move goes to the position the camera has when the
            // call-back runs, so it holds still for 1 s and serves as a timed wait.
            stage.Tweens.Move(cam, point, 0.5f).OnComplete(() =>
                stage.Tweens.Move(cam, cam.Position, 1f).OnComplete(() =>
                    stage.Tweens.Move(cam, Vector3.Zero, 0.5f).OnComplete(() => log.Add($"back from {point.X}"))));
        }

        FocusOn(new Vector3(1, 0, 0));
        stage.Step(18); // 0.3 s
        FocusOn(new Vector3(2, 0, 0));
        // The second chain takes 30 frames out, 60 at rest and 30 back, 120 in all; the first was
        // cut off at 18 of its first 30.
        stage.Step(30);
        Assert.Equal(new Vector3(2, 0, 0), cam.Position);
        stage.Step(60); // resting
        Assert.Equal(new Vector3(2, 0, 0), cam.Position);
        Assert.Empty(log);
        stage.Step(30);

        Assert.Equal(Vector3.Zero, cam.Position);
        Assert.Equal(["back from 2"], log);
    }

    [Fact]
    public void A_call_back_may_kill_tweens_before_and_after_it_in_the_same_frame()
    {
        var stage = new TweenStage();
        Transform early = stage.Add("Early").Transform;
        Transform t = stage.Add("A").Transform;
        Transform late = stage.Add("Late").Transform;
        int lateCalls = 0, earlyCalls = 0;
        // Creation order matters here: early stands before t and late after it, so the call-back
        // of t kills one tween whose turn has passed in that frame and one whose turn is still to
        // come.
        stage.Tweens.MoveLocal(early, Vector3.One, 1f).OnComplete(() => earlyCalls++);
        stage.Tweens.MoveLocal(t, Vector3.One, 0.1f).OnComplete(() =>
        {
            stage.Tweens.Kill(late);
            stage.Tweens.Kill(early, complete: true);
        });
        stage.Tweens.MoveLocal(late, Vector3.One, 0.1f).OnComplete(() => lateCalls++);
        // One frame short of the end of both 0.1 s tweens, so t and late are due together on the
        // next step.
        stage.Step(5);
        Vector3 lateBefore = late.LocalPosition;

        stage.Step();

        Assert.Equal(lateBefore, late.LocalPosition); // killed before its turn in that frame: never reached its end
        Assert.Equal(0, lateCalls);
        // Six frames into a 60-frame move, early gets to its end only through the kill with
        // completion.
        Assert.Equal(Vector3.One, early.LocalPosition);
        Assert.Equal(1, earlyCalls);
        Assert.Equal(0, stage.Tweens.Count);
    }

    [Fact]
    public void A_call_back_that_kills_all_with_completion_completes_the_rest_once()
    {
        var stage = new TweenStage();
        var calls = new List<string>();
        Transform a = stage.Add("A").Transform, b = stage.Add("B").Transform, c = stage.Add("C").Transform;
        stage.Tweens.Move(a, Vector3.One, 1f).OnComplete(() => calls.Add("a"));
        stage.Tweens.Move(b, Vector3.One, 1f).OnComplete(() =>
        {
            calls.Add("b");
            // This runs inside the outer KillAll, with b's own completion under way. A tween
            // completed by both calls would put its letter in the list twice.
            stage.Tweens.KillAll(complete: true);
        });
        stage.Tweens.Move(c, Vector3.One, 1f).OnComplete(() => calls.Add("c"));

        stage.Tweens.KillAll(complete: true);

        Assert.Equal(["a", "b", "c"], calls);
        Assert.Equal(0, stage.Tweens.Count);
    }

    /// <summary>
    /// The names pick the tween and the object to destroy in the test below; "transform" and
    /// "parent" share the default Move and differ in what is destroyed.
    /// </summary>
    public static TheoryData<string> Destroyables => new() { "transform", "image", "float on component", "parent" };

    [Theory]
    [MemberData(nameof(Destroyables))]
    public void Tweens_of_destroyed_targets_are_dropped_without_call_backs(string what)
    {
        var stage = new TweenStage();
        GameObject parent = stage.Add("P");
        GameObject go = stage.Add("A", parent.Transform);
        Image image = go.AddComponent<Image>();
        int calls = 0;
        float value = 0f;
        Tween tween = what switch
        {
            "image" => stage.Tweens.Fill(image, 0f, 0.2f),
            "float on component" => stage.Tweens.Float(image, () => value, v => value = v, 1f, 0.2f),
            _ => stage.Tweens.Move(go.Transform, Vector3.One, 0.2f),
        };
        tween.OnComplete(() => calls++);
        Transform survivor = stage.Add("B").Transform;
        // Adding 100 keeps the two sources apart in one counter: exactly 100 means the survivor
        // called back once and the destroyed target's tween not at all.
        stage.Tweens.Move(survivor, Vector3.One, 0.2f).OnComplete(() => calls += 100);
        stage.Step(2);

        (what == "parent" ? parent : go).Destroy();
        stage.Step(30);

        Assert.Equal(100, calls);
        Assert.Equal(0, stage.Tweens.Count);
        Assert.False(stage.Tweens.IsTweening(go.Transform));
        Assert.False(stage.Tweens.IsTweening(image));
        Assert.Empty(stage.World.Exceptions);
    }

    [Fact]
    public void A_failing_call_back_is_reported_and_the_frame_goes_on()
    {
        var stage = new TweenStage();
        Transform a = stage.Add("A").Transform, b = stage.Add("B").Transform;
        bool second = false;
        float number = 0f;
        stage.Tweens.Move(a, Vector3.One, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        // The setter fails whenever it is called, yet one report is expected from it over six
        // frames, so a tween whose setter throws is dropped at the first failure.
        stage.Tweens.Float(b, () => number, _ => throw new InvalidOperationException("setter"), 1f, 0.1f).OnComplete(() => second = true);
        stage.Tweens.Move(b, Vector3.One, 0.1f).OnComplete(() => second = true);

        stage.Step(6);

        Assert.True(second);
        // One report from the call-back of a and one from the setter.
        Assert.Equal(2, stage.World.Exceptions.Count);
        Assert.Equal(0, stage.Tweens.Count);
    }

    [Fact]
    public void Loading_a_scene_drops_every_tween_without_call_backs()
    {
        var stage = new TweenStage();
        Transform t = stage.Add("A").Transform;
        int calls = 0;
        stage.Tweens.Move(t, Vector3.One, 0.1f).OnComplete(() => calls++);

        // Reloaded before the first step, so the tween is still waiting; the 20 steps after it
        // would be enough to finish a 0.1 s move that survived.
        stage.World.ReloadActiveScene();
        stage.Step(20);

        Assert.Equal(0, calls);
        Assert.Equal(0, stage.Tweens.Count);
    }

    [Fact]
    public void A_call_back_that_loads_a_scene_at_once_drops_the_rest_of_the_frame_tweens()
    {
        var stage = new TweenStage();
        Transform a = stage.Add("A").Transform, b = stage.Add("B").Transform;
        int calls = 0;
        stage.Tweens.Move(a, Vector3.One, 0.1f).OnComplete(() =>
        {
            stage.World.LoadScene(new SceneBuilder("next"));
            // stage.Add uses the active scene, which is already the new one, so this tween belongs
            // to it and must outlive the clearing of the old tweens.
            stage.Tweens.Move(stage.Add("C").Transform, Vector3.One, 0.1f).OnComplete(() => calls += 10);
        });
        stage.Tweens.Move(b, Vector3.One, 0.1f).OnComplete(() => calls++);

        // Six frames to the load and six for the tween on C. The move of b was due in the same
        // frame as the load, and would make the sum 11 had it called back.
        stage.Step(12);

        Assert.Equal(10, calls);
        Assert.Empty(stage.World.Exceptions);
        Assert.Equal(0, stage.Tweens.Count);
    }

    [Fact]
    public void A_finished_handle_is_reused_under_a_new_id_and_ignores_late_settings()
    {
        var stage = new TweenStage();
        Transform t = stage.Add("A").Transform;
        Tween first = stage.Tweens.Move(t, Vector3.One, 0f);
        int firstId = first.Id;
        stage.Step();
        Assert.False(first.IsActive);

        int calls = 0;
        // The handle has already finished. If these settings were kept, the next tween could start
        // with a linear ease and a foreign call-back, which the asserts below rule out.
        first.OnComplete(() => calls++).SetEase(Ease.Linear);
        Tween second = stage.Tweens.Move(t, Vector3.Zero, 0f);

        Assert.NotEqual(firstId, second.Id);
        Assert.Equal(Ease.OutQuad, second.Ease);
        stage.Step();
        Assert.Equal(0, calls);
    }
}
