/*
 * Drives SquashEffects in a bare World holding one manager with two slots and one box. Each test
 * starts a wobble with Play and ticks the world by hand, so frame lengths are exact and can be
 * varied. The checks compare the box's scale with its rest scale and use Playing to see that
 * finished wobbles give their slots back.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Storage;
using Sundeck.Game.Juice;

namespace Sundeck.Game.Tests.Juice;

public sealed class SquashEffectsTests
{
    /// <summary>
    /// Three different values, so swapped axes or a return to Vector3.One would fail the
    /// comparison.
    /// </summary>
    private static readonly Vector3 Rest = new(2f, 1f, 0.5f);

    /// <summary>A scene with the squash manager and one box at <see cref="Rest"/>.</summary>
    private static (World world, SquashEffects squash, Transform box) Scene()
    {
        var world = new World(new WorldOptions { Settings = new SettingsStore() });
        world.LoadScene(new CodeScene("squash", s =>
        {
            s.CreateObject("Juice").AddComponent<SquashEffects>().slots = 2;
            s.CreateObject("Box").Transform.LocalScale = Rest;
        }));
        world.Tick(1f / 60f);
        return (world, SquashEffects.In(world)!, world.ActiveScene!.Find("Box")!.Transform);
    }

    /// <summary>
    /// Cycles through the given steps until the time is used up, and may overshoot by part of a
    /// step. The mixed steps sum to 0.209 s, so a run of 0.6 s takes three rounds and ends at 0.627
    /// s.
    /// </summary>
    private static void Run(World world, float seconds, float[] steps)
    {
        for (int i = 0; seconds > 0f; i++)
        {
            float dt = steps[i % steps.Length];
            world.Tick(dt);
            seconds -= dt;
        }
    }

    public static TheoryData<float[]> FrameSteps() => [[1f / 60f], [0.005f], [0.1f], [0.005f, 0.1f, 0.033f, 0.071f]];

    [Theory]
    [MemberData(nameof(FrameSteps))]
    public void A_wobble_squashes_first_and_ends_exactly_at_rest_whatever_the_frames(float[] steps)
    {
        (World world, SquashEffects squash, Transform box) = Scene();
        var style = new SquashEffects.SquashStyle { amount = 0.2f, seconds = 0.4f, wobbles = 2f };
        squash.Play(box, style);
        float lowest = float.MaxValue;
        // Uses only the first step length: 0.1 s gives just two ticks, and the mixed case runs
        // here at 5 ms.
        for (float t = 0f; t < 0.12f; t += steps[0])
        {
            world.Tick(steps[0]);
            lowest = MathF.Min(lowest, box.LocalScale.Y);
        }
        Assert.True(lowest < Rest.Y * 0.95f, $"the box never went down (lowest {lowest})");
        Assert.True(box.LocalScale.X >= Rest.X, "going down it goes out");

        // Played again in the middle, it starts over from its rest, not from the squashed scale.
        squash.Play(box, style);
        // 0.6 s outlasts the 0.4 s wobble, and the result must equal Rest exactly, without
        // tolerance.
        Run(world, 0.6f, steps);
        Assert.Equal(Rest, box.LocalScale);
        Assert.Equal(0, squash.Playing);
    }

    [Fact]
    public void A_scale_set_by_someone_else_wins_and_a_hidden_target_is_left_alone()
    {
        (World world, SquashEffects squash, Transform box) = Scene();
        squash.Play(box, squash.built);
        Run(world, 0.1f, [1f / 60f]);
        // Written while the wobble is still playing; the effect must give way and not restore its
        // own rest.
        box.LocalScale = Vector3.Zero;
        Run(world, 1f, [1f / 60f]);
        Assert.Equal(Vector3.Zero, box.LocalScale);

        squash.Play(box, squash.built);
        Run(world, 1f, [1f / 60f]);
        Assert.Equal(Vector3.Zero, box.LocalScale);
        Assert.Equal(0, squash.Playing);
    }

    [Fact]
    public void A_delayed_wobble_waits_for_the_pop_in_and_settles_on_the_rest_it_was_given()
    {
        (World world, SquashEffects squash, Transform box) = Scene();
        // Stands for an object still growing in. The rest is passed explicitly because the current
        // scale, flat in Z, would be a wrong one to settle on.
        box.LocalScale = new Vector3(0.5f, 0.5f, 0f);
        squash.Play(box, squash.built, 0.3f, Vector3.One);
        Run(world, 0.2f, [1f / 60f]);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), box.LocalScale);
        box.LocalScale = Vector3.One;
        // Now 0.4 s in total, past the 0.3 s delay, so the wobble must be moving the scale.
        Run(world, 0.2f, [1f / 60f]);
        Assert.NotEqual(Vector3.One, box.LocalScale);
        Run(world, 1f, [1f / 60f]);
        Assert.Equal(Vector3.One, box.LocalScale);
    }

    [Fact]
    public void More_targets_than_slots_take_the_oldest_slot_and_put_its_target_back_at_rest()
    {
        (World world, SquashEffects squash, Transform box) = Scene();
        Transform[] others = [world.ActiveScene!.CreateObject("A").Transform, world.ActiveScene.CreateObject("B").Transform];
        squash.Play(box, squash.built);
        Run(world, 0.1f, [1f / 60f]);
        // A takes the second slot and B then evicts the box. No tick follows, so Play itself must
        // have put the box back at rest.
        squash.Play(others[0], squash.built);
        squash.Play(others[1], squash.built);
        Assert.Equal(Rest, box.LocalScale);
        Assert.Equal(2, squash.Playing);
    }
}
