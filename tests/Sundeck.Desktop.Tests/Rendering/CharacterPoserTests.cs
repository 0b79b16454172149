/*
 * Checks the poses that CharacterPoser lays over a figure or a car by stepping a headless world
 * and comparing posed points with the points at rest. Character and Car each build a one-object
 * scene and return its world, host and animator; a test sets animator parameters and then runs
 * frames. The order within a frame matters: the host steps so that time moves on, Begin takes the
 * scene, Pose reads the animator and the clock, and only then does Posed ask for a position. A
 * test keeps one poser throughout, so state carried from frame to frame is exercised too.
 */
using System.Numerics;
using Sundeck.Desktop.Rendering;
using Sundeck.Engine.Animation;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Scenes.Building;
using Sundeck.Engine;
using Sundeck.Game;

namespace Sundeck.Desktop.Tests.Rendering;

public sealed class CharacterPoserTests
{
    /// <summary>
    /// The hero stands at (1, 0, 2), away from the origin, so a pose that turned about the world's
    /// centre instead of the figure would show. Each tracked tip hangs 0.5 under its pivot: the
    /// foot rests at height 0.6 - 0.5 = 0.1 and the hand at 1.2 - 0.5 = 0.7.
    /// </summary>
    private static (World world, HeadlessHost host, Animator animator) Character()
    {
        var world = new World();
        world.LoadScene(new SceneBuilder("rig").Object("Hero", o => o.At(1, 0, 2).With<Animator>()
            .Child("Body", b => b.At(0, 1, 0))
            .Child("LegL", l => l.At(-0.15f, 0.6f, 0).Child("Foot", f => f.At(0, -0.5f, 0)))
            .Child("LegR", l => l.At(0.15f, 0.6f, 0))
            .Child("ArmL", a => a.At(-0.4f, 1.2f, 0).Child("Hand", h => h.At(0, -0.5f, 0)))
            .Child("ArmR", a => a.At(0.4f, 1.2f, 0))));
        var host = new HeadlessHost(world);
        return (world, host, world.ActiveScene!.FindObjectOfType<Animator>()!);
    }

    /// <summary>
    /// Sends the unposed world matrix through Apply and keeps the translation, which is where the
    /// part's origin is drawn; t.Position is the rest value to compare it with. A turn about the
    /// part's own origin does not show here, so the tests follow children such as Foot and Hand.
    /// Begin and Pose must have run for the frame first.
    /// </summary>
    private static Vector3 Posed(CharacterPoser poser, Transform t) =>
        poser.Apply(t, t.LocalToWorld).Translation;

    [Fact]
    public void Standing_still_only_breathes_with_the_feet_planted()
    {
        (World world, HeadlessHost host, Animator animator) = Character();
        var poser = new CharacterPoser();
        Transform body = world.ActiveScene!.Find("Hero/Body")!.Transform;
        Transform foot = world.ActiveScene!.Find("Hero/LegL/Foot")!.Transform;
        // Starting from the opposite extremes lets the first frame set both values.
        float low = float.MaxValue, high = float.MinValue;
        // Three seconds must cover both the top and the bottom of a breath, since the ranges after
        // the loop need each of them.
        for (int i = 0; i < HeadlessHost.FramesFor(3f); i++)
        {
            host.Step();
            poser.Begin(world.ActiveScene!);
            poser.Pose(animator, world.Time.Time, world.Time.DeltaTime);
            float rise = Posed(poser, body).Y - body.Position.Y;
            low = MathF.Min(low, rise);
            high = MathF.Max(high, rise);
            // No swing of the legs: the foot stays where it stands (the breath only stretches it by a hair).
            Vector3 f = Posed(poser, foot);
            // The last argument is a number of decimal places. Z, the direction in which a leg
            // swings, is held to three, while X and Y get two to leave room for the breath.
            Assert.Equal(foot.Position.X, f.X, 2);
            Assert.Equal(foot.Position.Z, f.Z, 3);
            Assert.Equal(foot.Position.Y, f.Y, 2);
        }
        // The body one unit up rises and sinks by the breath depth, a visible but small motion.
        Assert.InRange(high, CharacterPoser.BreathDepth * 0.8f, CharacterPoser.BreathDepth * 1.01f);
        // The sink must be as deep as the rise, so the breath is centred on the rest pose. The
        // factor 0.8 allows for frames that fall beside the peak, and 1.01 for rounding.
        Assert.InRange(low, -CharacterPoser.BreathDepth * 1.01f, -CharacterPoser.BreathDepth * 0.8f);
    }

    [Fact]
    public void Walking_swings_the_legs_in_opposition_about_the_hips_without_touching_transforms()
    {
        (World world, HeadlessHost host, Animator animator) = Character();
        var poser = new CharacterPoser();
        Transform foot = world.ActiveScene!.Find("Hero/LegL/Foot")!.Transform;
        Transform legR = world.ActiveScene!.Find("Hero/LegR")!.Transform;
        // Vector3 is a value type, so this copy stays as it was and can show at the end whether
        // posing wrote to the transform.
        Vector3 restFoot = foot.Position;
        animator.SetBool(AnimationParameters.Walk, true);
        float maxForward = 0f, maxBack = 0f;
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            poser.Begin(world.ActiveScene!);
            poser.Pose(animator, world.Time.Time, world.Time.DeltaTime);
            // Forward is positive Z, so one foot gives both extremes as the stride passes through
            // the hip.
            float dz = Posed(poser, foot).Z - restFoot.Z;
            maxForward = MathF.Max(maxForward, dz);
            maxBack = MathF.Min(maxBack, dz);
            // The hip is the pivot: the right leg's origin only bobs with the body, it never swings away.
            Assert.Equal(legR.Position.X, Posed(poser, legR).X, 3);
        }
        // With the foot 0.5 under the hip, 0.15 along Z takes a swing of about 17.5 degrees (0.5 ×
        // sin 17.5° ≈ 0.15), and it must be reached both ways.
        Assert.True(maxForward > 0.15f && maxBack < -0.15f, $"foot swing {maxBack}..{maxForward}");
        Assert.Equal(restFoot, foot.Position);
    }

    [Fact]
    public void Carrying_holds_the_arms_forward()
    {
        (World world, HeadlessHost host, Animator animator) = Character();
        var poser = new CharacterPoser();
        Transform hand = world.ActiveScene!.Find("Hero/ArmL/Hand")!.Transform;
        animator.SetBool(AnimationParameters.Carry, true);
        // The hand is read only after the last frame, so a pose that eases in has thirty frames to
        // arrive.
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            poser.Begin(world.ActiveScene!);
            poser.Pose(animator, world.Time.Time, world.Time.DeltaTime);
        }
        Vector3 posed = Posed(poser, hand);
        // For an arm of 0.5 turning about the shoulder, 0.4 forward needs about 53 degrees. The
        // rise of 0.3 below is the stricter check: 0.5 × (1 - cos a) passes 0.3 only beyond about
        // 66 degrees.
        Assert.True(posed.Z - hand.Position.Z > 0.4f, $"hand only reached {posed.Z - hand.Position.Z} forward");
        Assert.True(posed.Y > hand.Position.Y + 0.3f);
    }

    [Fact]
    public void A_trigger_hops_the_whole_figure_and_lands_again()
    {
        (World world, HeadlessHost host, Animator animator) = Character();
        var poser = new CharacterPoser();
        Transform body = world.ActiveScene!.Find("Hero/Body")!.Transform;
        host.Step();
        animator.SetTrigger("Car");
        float highest = 0f;
        // The duration in seconds becomes a frame count, so the loop spans the hop and the highest
        // value is caught wherever the peak falls.
        int frames = HeadlessHost.FramesFor(CharacterPoser.HopDuration);
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            poser.Begin(world.ActiveScene!);
            poser.Pose(animator, world.Time.Time, world.Time.DeltaTime);
            highest = MathF.Max(highest, Posed(poser, body).Y - body.Position.Y);
        }
        // The hop lifts the root by the hop height; the squash stretches the body a little on top of that.
        Assert.InRange(highest, CharacterPoser.HopHeight * 0.9f, CharacterPoser.HopHeight * 1.4f);
        // The host steps twice but the poser runs once, so the clock it gets is two frames past
        // its last call, beyond the end of the hop.
        host.Step(2);
        poser.Begin(world.ActiveScene!);
        poser.Pose(animator, world.Time.Time, world.Time.DeltaTime);
        // Landed: only the breath moves the body now.
        Assert.InRange(MathF.Abs(Posed(poser, body).Y - body.Position.Y), 0f, CharacterPoser.BreathDepth * 1.01f);
    }

    /// <summary>
    /// Each panel sits 0.5 behind its hinge, so a turn of the door shows as sideways movement: the
    /// left panel rests at (-0.8, 0.6, -0.1) and moves to lower X when it opens.
    /// </summary>
    private static (World world, HeadlessHost host, Animator animator) Car()
    {
        var world = new World();
        world.LoadScene(new SceneBuilder("car").Object("Car", o => o.At(0, 0, 0).With<Animator>()
            .Child("Body", b => b.At(0, 0.5f, 0))
            .Child("DoorL", d => d.At(-0.8f, 0, 0.4f).Child("Panel", p => p.At(0, 0.6f, -0.5f)))
            .Child("DoorR", d => d.At(0.8f, 0, 0.4f).Child("Panel", p => p.At(0, 0.6f, -0.5f)))));
        var host = new HeadlessHost(world);
        return (world, host, world.ActiveScene!.FindObjectOfType<Animator>()!);
    }

    [Fact]
    public void A_car_swings_both_doors_out_on_open_and_shut_on_close_without_hopping()
    {
        (World world, HeadlessHost host, Animator animator) = Car();
        var poser = new CharacterPoser();
        Transform left = world.ActiveScene!.Find("Car/DoorL/Panel")!.Transform;
        Transform right = world.ActiveScene!.Find("Car/DoorR/Panel")!.Transform;
        Transform body = world.ActiveScene!.Find("Car/Body")!.Transform;
        // Uses the poser of the enclosing test, so the doors carry on from where the previous call
        // left them.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                host.Step();
                poser.Begin(world.ActiveScene!);
                poser.Pose(animator, world.Time.Time, world.Time.DeltaTime);
            }
        }
        Frames(5);
        Assert.Equal(left.Position.X, Posed(poser, left).X, 3);
        animator.SetTrigger(CharacterPoser.OpenTrigger);
        Frames(20);
        // With the panel 0.5 from the hinge, 0.3 sideways takes about 37 degrees (0.5 × sin 37° ≈
        // 0.3). The signs differ between the doors because both must open away from the car.
        Assert.True(Posed(poser, left).X < left.Position.X - 0.3f, "the left door swings out to the left");
        Assert.True(Posed(poser, right).X > right.Position.X + 0.3f, "the right door swings out to the right");
        // One decimal place keeps the body between about 0.45 and 0.55: it may stir slightly, but
        // the trigger must not make it hop.
        Assert.Equal(body.Position.Y, Posed(poser, body).Y, 1);
        animator.SetTrigger(CharacterPoser.CloseTrigger);
        Frames(30);
        Assert.Equal(left.Position.X, Posed(poser, left).X, 3);
        Assert.Equal(right.Position.X, Posed(poser, right).X, 3);
    }

    [Theory]
    [InlineData("Perform", 0, 0.2f)]
    [InlineData("Perform", 1, 0.7f)]
    [InlineData("Rest", 0, 0.6f)]
    public void Served_clients_lift_their_arms_for_their_gesture(string gesture, int pose, float minRise)
    {
        (World world, HeadlessHost host, Animator animator) = Character();
        var poser = new CharacterPoser();
        Transform hand = world.ActiveScene!.Find("Hero/ArmL/Hand")!.Transform;
        animator.SetBool(gesture, true);
        // The integer selects a variant of the gesture. If the arm alone turns, a hand 0.5 under
        // the shoulder rises by 0.5 × (1 - cos a): 0.2 takes about 53 degrees, while 0.7 takes
        // about 114 and so puts the hand above the shoulder.
        animator.SetInteger(CharacterPoser.PoseParameter, pose);
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            poser.Begin(world.ActiveScene!);
            poser.Pose(animator, world.Time.Time, world.Time.DeltaTime);
        }
        float rise = Posed(poser, hand).Y - hand.Position.Y;
        Assert.True(rise > minRise, $"the hand rises by {rise}");
        // The transform and its matrix still agree, so the lift exists only in what Apply returns.
        Assert.Equal(hand.Position, hand.LocalToWorld.Translation);
    }
}
