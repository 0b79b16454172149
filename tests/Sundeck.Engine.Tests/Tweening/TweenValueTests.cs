/*
 * Checks the values that tweens write: easing curves, the start and end of each kind, jump arcs,
 * the way round a rotation, loops and refused arguments. Most tests start a tween on a fresh
 * TweenStage, step a chosen number of frames at 60 to the second and compare with a value worked
 * out by hand, often under a linear ease so that the share covered equals the share of time.
 * StartOfKind sets up the kinds named in Kinds, and AssertClose compares their ends by type.
 * Values read part way get a tolerance, since rounding shows there.
 */
using System.Numerics;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Tests.Support;
using Sundeck.Engine.Tweening;

namespace Sundeck.Engine.Tests.Tweening;

public sealed class TweenValueTests
{
    /// <summary>
    /// Slack for float rounding in eased and interpolated values; angles, long loops and world
    /// positions have limits of their own.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// With t at 0.5 the out curves give 1 - 0.5² = 0.75 and 1 - 0.5³ = 0.875. The last two rows go
    /// outside 0 to 1 and expect the nearest end, so a late frame cannot overshoot.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0f, 0f)]
    [InlineData(Ease.Linear, 1f, 1f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0f, 0f)]
    [InlineData(Ease.OutQuad, 1f, 1f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutCubic, 0f, 0f)]
    [InlineData(Ease.OutCubic, 1f, 1f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0877f)] // past its end on the way: the pop's overshoot
    [InlineData(Ease.OutQuad, -0.5f, 0f)]
    [InlineData(Ease.OutCubic, 1.5f, 1f)]
    public void Easing_curves_start_at_zero_end_at_one_and_pass_their_midpoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), Tolerance);

    [Theory]
    [InlineData(null, 0.75f)] // out-quad unless set
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    public void A_tween_at_half_time_has_covered_its_eased_share(Ease? ease, float share)
    {
        var stage = new TweenStage();
        Transform t = stage.Add("A").Transform;
        t.Position = new Vector3(2, 0, 0);
        Tween tween = stage.Tweens.Move(t, new Vector3(6, 0, 0), 1f);
        // Set after creation but before the first step, so the whole run uses it; the null row
        // leaves the tween as created and thereby pins the default.
        if (ease.HasValue) tween.SetEase(ease.Value);

        stage.Step(30);

        // The move runs from 2 to 6, so the default ease at half time gives 2 + 4 * 0.75 = 5.
        Assert.Equal(2f + 4f * share, t.Position.X, Tolerance);
    }

    /// <summary>
    /// Each name must have an arm in StartOfKind, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "Move", "MoveLocal", "Jump", "JumpLocal", "Rotate", "RotateEuler", "RotateLocal", "Scale", "ScaleUniform", "Fill", "Fade", "Float" };

    /// <summary>Starts a tween of each kind from a non-trivial start value and reads the driven value back.</summary>
    private static (Tween Tween, Func<object> Read, object Expected) StartOfKind(TweenStage stage, string kind)
    {
        // The parent is shifted and turned a quarter, so world and local values differ; a kind
        // that wrote in the wrong space would miss its goal.
        GameObject parent = stage.Add("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = VectorMath.Euler(0, 90, 0);
        GameObject go = stage.Add("A", parent.Transform);
        Transform t = go.Transform;
        // Start values are kept away from the goals, as the test needs the first frame to differ
        // from both.
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalScale = new Vector3(2, 2, 2);
        Image image = go.AddComponent<Image>();
        image.FillAmount = 0.2f;
        image.Alpha = 0.9f;
        // Captured by the getter and setter of the "Float" arm, so it lives on after this method
        // returns.
        float number = 3f;
        Quaternion q = VectorMath.Euler(0, 30, 0);
        var goal = new Vector3(-4, 5, 7);
        TweenEngine e = stage.Tweens;
        // Each arm starts one tween of 0.5 s and pairs it with a reader for the property it
        // drives. The readers box their values, and the expected value must have the same type as
        // what is read, or AssertClose fails.
        return kind switch
        {
            "Move" => (e.Move(t, goal, 0.5f), () => t.Position, goal),
            "MoveLocal" => (e.MoveLocal(t, goal, 0.5f), () => t.LocalPosition, goal),
            "Jump" => (e.Jump(t, goal, 2f, 3, 0.5f), () => t.Position, goal),
            "JumpLocal" => (e.JumpLocal(t, goal, 2f, 1, 0.5f), () => t.LocalPosition, goal),
            "Rotate" => (e.Rotate(t, q, 0.5f), () => t.Rotation, q),
            "RotateEuler" => (e.Rotate(t, new Vector3(0, 30, 0), 0.5f), () => t.Rotation, q),
            "RotateLocal" => (e.RotateLocal(t, q, 0.5f), () => t.LocalRotation, q),
            "Scale" => (e.Scale(t, goal, 0.5f), () => t.LocalScale, goal),
            "ScaleUniform" => (e.Scale(t, 0.5f, 0.5f), () => t.LocalScale, new Vector3(0.5f)),
            "Fill" => (e.Fill(image, 1f, 0.5f), () => image.FillAmount, 1f),
            "Fade" => (e.Fade(image, 0f, 0.5f), () => image.Alpha, 0f),
            "Float" => (e.Float(go, () => number, v => number = v, 8f, 0.5f), () => number, 8f),
            _ => throw new ArgumentException(kind),
        };
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_starts_from_the_value_at_creation_moves_and_lands_exactly_on_its_end(string kind)
    {
        var stage = new TweenStage();
        (Tween tween, Func<object> read, object expected) = StartOfKind(stage, kind);
        // Read after the tween was created but before a step: creation itself leaves the value
        // alone, so this is still the start.
        object start = read();
        int calls = 0;
        tween.OnComplete(() => calls++);

        // One frame of thirty is enough to leave the start and too few to reach the end.
        stage.Step(1);
        object moved = read();
        Assert.NotEqual(start, moved);
        Assert.NotEqual(expected, moved);

        stage.Step(29); // 0.5 s at 60 Hz
        AssertClose(expected, read());
        Assert.Equal(1, calls);
        Assert.False(tween.IsActive);
        Assert.Equal(0, stage.Tweens.Count);

        // A finished tween must neither write its value nor call back again.
        stage.Step(10);
        AssertClose(expected, read());
        Assert.Equal(1, calls);
    }

    /// <summary>World values pass through the parent's matrix, so they come back within a few ulps.</summary>
    private static void AssertClose(object expected, object actual)
    {
        switch (expected)
        {
            case Vector3 v: Assert.Equal(v, (Vector3)actual, Vec(1e-5f)); break;
            // A quaternion and its negative are the same rotation, so the size of the dot product
            // is compared, not the components: near 1 means the same orientation.
            case Quaternion q: Assert.True(MathF.Abs(Quaternion.Dot(q, (Quaternion)actual)) > 1f - 1e-6f, $"{q} vs {actual}"); break;
            // Floats such as fill, alpha and the plain number have no parent to pass through and
            // must land exactly.
            default: Assert.Equal(expected, actual); break;
        }
    }

    [Fact]
    public void A_zero_duration_tween_waits_for_the_next_advance_then_lands_and_calls_back()
    {
        var stage = new TweenStage();
        Transform t = stage.Add("A").Transform;
        int calls = 0;
        stage.Tweens.Move(t, new Vector3(5, 0, 0), 0f).OnComplete(() => calls++);
        // A negative duration is accepted and treated like zero: the scale lands on the next step
        // as well.
        stage.Tweens.Scale(t, 3f, -1f);

        Assert.Equal(Vector3.Zero, t.Position);
        // Both tweens are only queued so far. A zero duration does not write at creation, which
        // leaves the caller time to attach the call-back.
        Assert.Equal(2, stage.Tweens.Count);
        stage.Step();
        Assert.Equal(new Vector3(5, 0, 0), t.Position);
        Assert.Equal(new Vector3(3), t.LocalScale);
        Assert.Equal(1, calls);
        Assert.Equal(0, stage.Tweens.Count);
    }

    [Theory]
    [InlineData(6, 0.1f)]
    [InlineData(30, 0.5f)]
    [InlineData(90, 1.5f)]
    public void A_tween_ends_on_the_frame_its_duration_is_reached(int frames, float duration)
    {
        var stage = new TweenStage();
        Transform t = stage.Add("A").Transform;
        stage.Tweens.Scale(t, 0.9f, duration);

        // Checks both sides of the last frame. Steps of 1/60 s have no exact float form, so their
        // sum could drift past or short of the duration over 90 frames and end the tween one frame
        // off.
        stage.Step(frames - 1);
        Assert.True(stage.Tweens.IsTweening(t));
        stage.Step();
        Assert.False(stage.Tweens.IsTweening(t));
        Assert.Equal(new Vector3(0.9f), t.LocalScale);
    }

    [Theory]
    // from y, to y, height, jumps, frame (of 60), expected y
    [InlineData(0f, 0f, 1f, 1, 30, 1f)]     // a single jump peaks at half time, one unit up
    [InlineData(0f, 2f, 1f, 1, 30, 2f)]     // above the straight path, not above the start
    [InlineData(0f, 0f, 1f, 1, 15, 0.75f)]  // parabola: 4 * 0.25 * 0.75
    [InlineData(0f, 0f, 2f, 2, 15, 2f)]     // two jumps: first peak at a quarter
    [InlineData(0f, 0f, 2f, 2, 30, 0f)]     // back on the path between the jumps
    [InlineData(0f, 0f, 2f, 2, 45, 2f)]     // second peak
    [InlineData(1f, 1f, 0.5f, 0, 30, 1f)]   // no jumps: a straight move
    public void Jump_height_is_the_straight_path_plus_the_arcs(float fromY, float toY, float height, int jumps, int frame, float expectedY)
    {
        var stage = new TweenStage();
        Transform t = stage.Add("A").Transform;
        t.Position = new Vector3(0, fromY, 0);
        // Linear, so the straight path is at frame / 60. On top comes height * 4p(1 - p), with p
        // the fraction left of share * jumps: two jumps at frame 45 give 0.75 * 2 = 1.5, so p is
        // 0.5 and the arc is at its full height of 2.
        stage.Tweens.Jump(t, new Vector3(4, toY, -4), height, jumps, 1f).SetEase(Ease.Linear);

        stage.Step(frame);

        float share = frame / 60f;
        Assert.Equal(expectedY, t.Position.Y, Tolerance);
        Assert.Equal(4f * share, t.Position.X, Tolerance);
        Assert.Equal(-4f * share, t.Position.Z, Tolerance);
    }

    [Fact]
    public void Jump_arcs_follow_time_while_the_horizontal_motion_follows_the_easing()
    {
        var stage = new TweenStage();
        Transform t = stage.Add("A").Transform;
        stage.Tweens.Jump(t, new Vector3(4, 0, 0), 1f, 1, 1f).SetEase(Ease.OutCubic);

        stage.Step(30);

        // The arc is at its peak because it runs on plain time, 0.5. On the eased share of 0.875
        // it would stand at 4 * 0.875 * 0.125 = 0.4375.
        Assert.Equal(1f, t.Position.Y, Tolerance);
        Assert.Equal(4f * 0.875f, t.Position.X, Tolerance);
    }

    [Fact]
    public void Local_jump_moves_in_the_parent_space()
    {
        var stage = new TweenStage();
        Transform parent = stage.Add("P").Transform;
        parent.Position = new Vector3(0, 10, 0);
        Transform bill = stage.Add("Bill", parent).Transform;
        stage.Tweens.JumpLocal(bill, new Vector3(0, 1, 0), 1f, 1, 1f).SetEase(Ease.Linear);

        stage.Step(30);
        // Parent height 10, half of the local path 0.5 and the arc's peak 1 make 11.5.
        Assert.Equal(new Vector3(0, 11.5f, 0), bill.Position, Vec(Tolerance));
        stage.Step(30);
        Assert.Equal(new Vector3(0, 1, 0), bill.LocalPosition);
    }

    /// <summary>
    /// Turning from 0 to 270 goes back by 90, so half way is -45, which is 315. From 200 to 40 the
    /// short way is 160 down, with 120 in the middle.
    /// </summary>
    [Theory]
    // from yaw, to yaw, yaw at half time (linear): always the short way round
    [InlineData(10f, 350f, 0f)]
    [InlineData(350f, 10f, 0f)]
    [InlineData(0f, 270f, 315f)]
    [InlineData(0f, 90f, 45f)]
    [InlineData(200f, 40f, 120f)]
    public void Rotation_takes_the_shortest_way(float fromYaw, float toYaw, float midYaw)
    {
        var stage = new TweenStage();
        Transform a = stage.Add("A").Transform;
        Transform b = stage.Add("B").Transform;
        a.Rotation = VectorMath.Euler(0, fromYaw, 0);
        b.Rotation = VectorMath.Euler(0, fromYaw, 0);
        stage.Tweens.Rotate(a, new Vector3(0, toYaw, 0), 1f).SetEase(Ease.Linear);
        // The same end as a negated quaternion is the same rotation and must take the same way.
        stage.Tweens.Rotate(b, -VectorMath.Euler(0, toYaw, 0), 1f).SetEase(Ease.Linear);

        stage.Step(30);

        // Measured as an angle between headings, since a yaw of 359.999 is as good as 0 here and a
        // plain comparison would fail.
        Assert.Equal(0f, AngleBetween(midYaw, a.EulerAngles.Y), 0.01f);
        Assert.Equal(0f, AngleBetween(midYaw, b.EulerAngles.Y), 0.01f);
    }

    [Fact]
    public void Rotating_to_the_negated_current_rotation_does_not_turn()
    {
        var stage = new TweenStage();
        Transform t = stage.Add("A").Transform;
        t.Rotation = VectorMath.Euler(0, 40, 0);
        // Start and end have a dot product of -1 though they are the same rotation; without a sign
        // change before interpolating, the object would swing away and back.
        stage.Tweens.Rotate(t, -t.Rotation, 1f);

        stage.Step(20);

        Assert.Equal(40f, t.EulerAngles.Y, 0.01f);
    }

    [Fact]
    public void Several_tweens_of_one_value_each_set_it_and_the_last_created_wins()
    {
        var stage = new TweenStage();
        Transform t = stage.Add("A").Transform;
        stage.Tweens.MoveLocal(t, new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear);
        stage.Tweens.MoveLocal(t, new Vector3(5, 0, 0), 1f).SetEase(Ease.Linear);

        stage.Step(30);

        // Half of 5. The first tween wrote 0.5 in the same frame and was overwritten, since tweens
        // advance in the order of creation.
        Assert.Equal(2.5f, t.LocalPosition.X, Tolerance);
        // A newer tween does not replace an older one on the same value; both keep running until
        // they end or are killed.
        Assert.Equal(2, stage.Tweens.Count);
    }

    /// <summary>
    /// A run is 30 frames, so frame 45 is the middle of the second run and 615 is twenty runs and a
    /// half. Frame 600 falls on a run's end, where an endless loop already shows the start of the
    /// next.
    /// </summary>
    [Theory]
    // loops, yoyo, frames of a 0.5 s tween, expected x, still running
    [InlineData(3, false, 45, 0.5f, true)]   // middle of the second run (linear 0..1)
    [InlineData(3, false, 90, 1f, false)]
    [InlineData(2, true, 45, 0.5f, true)]    // half way back
    [InlineData(2, true, 60, 0f, false)]     // a yoyo pair ends at the start
    [InlineData(-1, false, 600, 0f, true)]  // endless: starts over at each run's end
    [InlineData(-1, true, 615, 0.5f, true)]
    public void Looping_tweens_run_their_runs_and_call_back_once_at_the_end(int loops, bool yoyo, int frames, float x, bool running)
    {
        var stage = new TweenStage();
        Transform t = stage.Add("A").Transform;
        int calls = 0;
        stage.Tweens.MoveLocal(t, new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(loops, yoyo).OnComplete(() => calls++);

        stage.Step(frames);

        // Wider than the usual tolerance, because rounding adds up over hundreds of steps.
        Assert.Equal(x, t.LocalPosition.X, 1e-3f);
        Assert.Equal(running, stage.Tweens.IsTweening(t));
        Assert.Equal(running ? 0 : 1, calls);
    }

    /// <summary>
    /// With yoyo, an even number of runs ends at the start and an odd number at the goal. An
    /// endless loop has no last run, so completion puts it at the goal, yoyo or not.
    /// </summary>
    [Theory]
    [InlineData(-1, false, 1f)]
    [InlineData(-1, true, 1f)]
    [InlineData(2, true, 0f)]
    [InlineData(3, true, 1f)]
    [InlineData(4, false, 1f)]
    public void A_looping_tween_killed_with_completion_lands_where_its_last_run_ends(int loops, bool yoyo, float x)
    {
        var stage = new TweenStage();
        Transform t = stage.Add("A").Transform;
        int calls = 0;
        stage.Tweens.MoveLocal(t, new Vector3(1, 0, 0), 0.5f).SetLoops(loops, yoyo).OnComplete(() => calls++);
        // Ten frames are still within the first run, so the landing place comes from the loop
        // settings and not from the run under way.
        stage.Step(10);

        Assert.Equal(1, stage.Tweens.Kill(t, complete: true));

        Assert.Equal(x, t.LocalPosition.X);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Bad_arguments_are_refused_before_anything_starts()
    {
        var stage = new TweenStage();
        Transform t = stage.Add("A").Transform;
        Assert.Throws<ArgumentNullException>(() => stage.Tweens.Move(null!, Vector3.One, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => stage.Tweens.Move(t, Vector3.One, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => stage.Tweens.Jump(t, Vector3.One, 1f, -1, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => stage.Tweens.Jump(t, Vector3.One, float.NaN, 1, 1f));
        // Each refusal must come before the tween is listed, or a half-made one would be advanced
        // on the next step. Zero jumps and a negative duration are not among the refusals: the
        // tests above accept them.
        Assert.Equal(0, stage.Tweens.Count);
        Assert.False(stage.Tweens.IsTweening(t));
    }

    /// <summary>
    /// Smallest angle between two headings in degrees, from 0 to 180: 350 and 10 differ by 340,
    /// which is folded to 20.
    /// </summary>
    private static float AngleBetween(float a, float b)
    {
        float d = MathF.Abs(a - b) % 360f;
        return d > 180f ? 360f - d : d;
    }

    private static VectorComparer Vec(float tolerance) => new(tolerance);

    /// <summary>
    /// Treats vectors as equal when their distance is within the tolerance, so the limit is on the
    /// whole offset and not on each axis.
    /// </summary>
    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// One hash for all vectors, because two that count as equal must share a hash and nearby
        /// values would otherwise get different ones.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
