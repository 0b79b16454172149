/*
 * Checks SceneEvent, which runs a list of SceneCall entries, each naming a target component and
 * one of its public methods, and then the listeners added from code. The tests cover how arguments
 * are matched, what happens when a call or listener fails, and changes made to the event between
 * or during runs. Target writes down each call it receives, and failures are read from the
 * exception list of the target's world.
 */
using Sundeck.Engine.Scenes.Events;

namespace Sundeck.Engine.Tests.Core;

public sealed class SceneEventTests
{
    public sealed class Target : Component
    {
        public readonly List<string> calls = [];

        public void Ping() => calls.Add("Ping");

        public void Say(string text) => calls.Add($"Say {text}");

        public void Count(int n) => calls.Add($"Count {n}");

        /// <summary>
        /// The optional parameter allows this method to be called with or without an argument.
        /// </summary>
        public void Maybe(int n = 5) => calls.Add($"Maybe {n}");

        public void Fail() => throw new InvalidOperationException("call failed");
    }

    private static (CoreStage stage, Target target) Stage()
    {
        var stage = new CoreStage(scene => scene.CreateObject("Target").AddComponent<Target>());
        return (stage, stage.Get<Target>("Target"));
    }

    /// <summary>
    /// Method, argument and expected record. A null argument means none is given, so Maybe falls
    /// back to its default of 5, while an argument of 2 gives "Maybe 2".
    /// </summary>
    public static TheoryData<string, object?, string> Calls => new()
    {
        { nameof(Target.Ping), null, "Ping" },
        { nameof(Target.Say), "hi", "Say hi" },
        { nameof(Target.Count), 3, "Count 3" },
        { nameof(Target.Maybe), null, "Maybe 5" },
        { nameof(Target.Maybe), 2, "Maybe 2" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_call_runs_a_public_method_with_no_or_one_argument(string method, object? arg, string expected)
    {
        (CoreStage stage, Target target) = Stage();
        var e = new SceneEvent();
        e.Calls.Add(new SceneCall { Target = target, Method = method, Arg = arg });
        e.Invoke();
        // The second run shows that a call can be repeated with the same result.
        e.Invoke();
        Assert.Equal([expected, expected], target.calls);
        Assert.Empty(stage.World.Exceptions);
    }

    [Fact]
    public void A_failing_call_or_listener_is_logged_and_the_rest_still_run()
    {
        (CoreStage stage, Target target) = Stage();
        var order = new List<string>();
        var e = new SceneEvent();
        e.Calls.Add(new SceneCall { Target = target, Method = nameof(Target.Fail) });
        // A method name that does not exist is logged like a failure, and the Ping after it still
        // runs.
        e.Calls.Add(new SceneCall { Target = target, Method = "Missing" });
        e.Calls.Add(new SceneCall { Target = target, Method = nameof(Target.Ping) });
        e.AddListener(() => throw new FormatException("listener failed"));
        e.AddListener(() => order.Add("second listener"));
        e.Invoke();
        Assert.Equal(["Ping"], target.calls);
        Assert.Equal(["second listener"], order);
        // The order shows that calls run before listeners. The first message is the one thrown by
        // Fail itself, not that of a reflection wrapper around it.
        Assert.Equal(["call failed", "Target has no public method Missing() for a scene event.", "listener failed"],
            stage.World.Exceptions.ConvertAll(x => x.Message));
    }

    [Fact]
    public void Without_a_call_target_to_log_through_a_failing_listener_is_thrown_after_the_others_ran()
    {
        var ran = new List<int>();
        var e = new SceneEvent();
        e.AddListener(() => ran.Add(1));
        e.AddListener(() => throw new FormatException("first"));
        e.AddListener(() => ran.Add(3));
        // With no target there is no world to log to, so the exception reaches the caller, but
        // only once the third listener has run.
        Assert.Equal("first", Assert.Throws<FormatException>(e.Invoke).Message);
        Assert.Equal([1, 3], ran);
    }

    [Fact]
    public void Listeners_changed_while_the_event_runs_take_effect_next_time()
    {
        var ran = new List<string>();
        var e = new SceneEvent();
        void Late() => ran.Add("late");
        // Changes the listener list from inside a run: it takes itself out and puts Late in.
        void Once()
        {
            ran.Add("once");
            e.RemoveListener(Once);
            e.AddListener(Late);
        }
        e.AddListener(Once);
        e.AddListener(() => ran.Add("steady"));
        e.Invoke();
        e.Invoke();
        // The first run gives "once", "steady" and leaves Late out. The second gives "steady",
        // "late", and those two listeners make up the count of 2.
        Assert.Equal(["once", "steady", "steady", "late"], ran);
        Assert.Equal(2, e.Count);
        e.RemoveAllListeners();
        Assert.Equal(0, e.Count);
    }

    [Fact]
    public void Calls_on_destroyed_or_missing_targets_do_nothing_and_a_retargeted_call_resolves_again()
    {
        (CoreStage stage, Target target) = Stage();
        Target other = stage.Scene.CreateObject("Other").AddComponent<Target>();
        var call = new SceneCall { Target = target, Method = nameof(Target.Ping) };
        // The second entry has no target and must be passed over without an exception being
        // logged.
        var e = new SceneEvent { Calls = [call, new SceneCall { Method = nameof(Target.Ping) }] };
        e.Invoke();
        call.Target = other;
        e.Invoke();
        Component.Destroy(other);
        stage.Step();
        e.Invoke();
        // The first run reached target and the second reached other. The third came after other
        // was destroyed and added nothing, so each has one call.
        Assert.Equal((1, 1), (target.calls.Count, other.calls.Count));
        // Invoke also accepts a missing call list.
        e.Calls = null!;
        e.Invoke();
        Assert.Empty(stage.World.Exceptions);
    }
}
