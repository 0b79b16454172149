/*
 * Checks that the Animator stores what game code sets: named bools and integers, the game time at
 * which each trigger fired, and the state being played with its elapsed time. Stage supplies an
 * Animator on a live object, and the tests advance the clock with Step, in frames of 1/60 second.
 */
using Sundeck.Engine.Animation;

namespace Sundeck.Engine.Tests.Core;

public sealed class AnimatorTests
{
    private static (CoreStage stage, Animator animator) Stage()
    {
        var stage = new CoreStage(scene => scene.CreateObject("Client").AddComponent<Animator>());
        return (stage, stage.Get<Animator>("Client"));
    }

    [Fact]
    public void Bools_and_integers_read_back_what_was_set_and_default_to_nothing()
    {
        (_, Animator a) = Stage();
        Assert.False(a.GetBool("Walk"));
        Assert.Equal(0, a.GetInteger("Hand"));
        a.SetBool("Walk", true);
        a.SetBool("Carry", true);
        a.SetBool("Carry", false);
        a.SetInteger("Hand", 3);
        Assert.Equal((true, false, 3), (a.GetBool("Walk"), a.GetBool("Carry"), a.GetInteger("Hand")));
        Assert.False(a.GetBool("walk"));
    }

    [Fact]
    public void Triggers_record_the_game_time_they_fired_and_the_last_one_wins_within_a_frame()
    {
        (CoreStage stage, Animator a) = Stage();
        Assert.Equal(("", float.NegativeInfinity), a.LastTrigger);
        // A trigger that never fired has time −∞, so the time since then comes out as +∞.
        Assert.Equal(float.PositiveInfinity, a.SinceTrigger("Car"));
        stage.Step(6);
        a.SetTrigger("Car");
        float fired = stage.World.Time.Time;
        stage.Step(6);
        a.SetTrigger("Pay");
        // Both triggers get the same time because no frame passes between them, so the order of
        // the calls decides which is last.
        a.SetTrigger("Car");
        Assert.Equal(("Car", stage.World.Time.Time), a.LastTrigger);
        Assert.Equal(stage.World.Time.Time, a.TriggerTime("Car"));
        Assert.True(a.TriggerTime("Car") > fired);
        stage.Step(3);
        Assert.Equal(3 / 60f, a.SinceTrigger("Pay"), 4);

        a.ResetTrigger("Car");
        // The reset forgets Car's earlier firing as well, so Pay becomes the last trigger.
        Assert.Equal("Pay", a.LastTrigger.name);
        Assert.Equal(float.NegativeInfinity, a.TriggerTime("Car"));
        a.ResetTrigger("Pay");
        Assert.Equal("", a.LastTrigger.name);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.3f)]
    [InlineData(1f, 0.6f)]
    [InlineData(float.NaN, 0f)]
    public void Play_starts_a_state_from_a_normalized_time(float normalizedTime, float elapsed)
    {
        (CoreStage stage, Animator a) = Stage();
        Assert.Equal("", a.State);
        // Half a second passes first, so elapsed time counted from the start of the world would be
        // noticed. A start at 0.5 gives 0.3 s, half of a 0.6 s state.
        stage.Step(30);
        a.Play("Bounce", -1, normalizedTime);
        Assert.Equal("Bounce", a.State);
        Assert.Equal(elapsed, a.StateElapsed, 4);
        stage.Step(6);
        Assert.Equal(elapsed + 0.1f, a.StateElapsed, 4);
        a.Play("Bounce");
        Assert.Equal(0f, a.StateElapsed, 4);
    }
}
