/*
 * Checks when overlapping colliders report entering and leaving, and to whom. TriggerLog
 * components on the objects write each call-back into one shared list, which the tests compare
 * after stepping a HeadlessHost. Changes to position, scale, flags or activity are made between
 * steps and show up as events in a later step. Most cases use Fixture, a box area and a sphere
 * walker that starts well away from it; the hierarchy and re-entrancy cases build their own
 * scenes.
 */
using System.Numerics;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Tests.Support;

namespace Sundeck.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// The area reaches 1 from the origin in x and z, and the walker's radius is 0.4. Along the x
    /// axis they therefore overlap while the walker's centre is less than 1.4 away.
    /// </summary>
    private sealed class Fixture
    {
        public readonly World World = new();
        public readonly HeadlessHost Host;
        public readonly List<string> Events = [];
        public GameObject Area = null!;
        public GameObject Walker = null!;
        public BoxCollider AreaBox = null!;
        public SphereCollider WalkerSphere = null!;

        public Fixture(bool walkerIsTrigger = false, bool areaIsTrigger = true)
        {
            Host = new HeadlessHost(World);
            World.LoadScene(new CodeScene("triggers", scene =>
            {
                Area = scene.CreateObject("Area");
                AreaBox = Area.AddComponent<BoxCollider>();
                AreaBox.IsTrigger = areaIsTrigger;
                AreaBox.Size = new Vector3(2f, 1f, 2f);
                Area.AddComponent<TriggerLog>().events = Events;
                Walker = scene.CreateObject("Walker");
                Walker.Transform.Position = new Vector3(5f, 0f, 0f);
                WalkerSphere = Walker.AddComponent<SphereCollider>();
                WalkerSphere.Radius = 0.4f;
                WalkerSphere.IsTrigger = walkerIsTrigger;
                Walker.AddComponent<TriggerLog>().events = Events;
            }));
            // Events of this first frame are not cleared, so the first StepAndTake also returns
            // anything sent here.
            Host.Step();
        }

        /// <summary>
        /// Hands out a copy because both logs keep writing into the same Events list, which is
        /// emptied for the next frame.
        /// </summary>
        public List<string> StepAndTake()
        {
            Host.Step();
            var copy = new List<string>(Events);
            Events.Clear();
            return copy;
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Entering_and_leaving_reach_both_objects_once(bool walkerIsTrigger, bool areaIsTrigger)
    {
        var f = new Fixture(walkerIsTrigger, areaIsTrigger);
        Assert.Empty(f.StepAndTake());

        // The sphere's near side is at 1.2 - 0.4 = 0.8, inside the area's edge at 1. Sorting the
        // events leaves open which side is told first.
        f.Walker.Transform.Position = new Vector3(1.2f, 0f, 0f);
        Assert.Equal(["Area+Walker", "Walker+Area"], f.StepAndTake().Order());
        // Moving while still overlapping sends nothing: events mark changes of the pair, not its
        // presence.
        f.Walker.Transform.Position = new Vector3(0.5f, 0f, 0.5f);
        Assert.Empty(f.StepAndTake());

        // Now the near side is at 1.45 - 0.4 = 1.05, just past the edge.
        f.Walker.Transform.Position = new Vector3(1.45f, 0f, 0f);
        Assert.Equal(["Area-Walker", "Walker-Area"], f.StepAndTake().Order());
        Assert.Equal(0, f.World.Physics.OverlapCount);
    }

    [Fact]
    public void Two_solid_colliders_never_trigger()
    {
        var f = new Fixture(walkerIsTrigger: false, areaIsTrigger: false);
        f.Walker.Transform.Position = Vector3.Zero;
        Assert.Empty(f.StepAndTake());
    }

    [Fact]
    public void Two_still_volumes_meet_once_one_turns_trigger_and_part_once_it_turns_solid_again()
    {
        var f = new Fixture(walkerIsTrigger: false, areaIsTrigger: false);
        f.Walker.Transform.Position = Vector3.Zero;
        Assert.Empty(f.StepAndTake());
        // The walker moved before the previous step. After this second one both volumes have been
        // still for a whole frame, so the flag is the sole change that follows.
        Assert.Empty(f.StepAndTake());
        // Neither moves: only the flag changes.
        f.AreaBox.IsTrigger = true;
        Assert.Equal(["Area+Walker", "Walker+Area"], f.StepAndTake().Order());
        Assert.Empty(f.StepAndTake());
        // One pair counts once, although it sent two events.
        Assert.Equal(1, f.World.Physics.OverlapCount);
        f.AreaBox.IsTrigger = false;
        Assert.Equal(["Area-Walker", "Walker-Area"], f.StepAndTake().Order());
        Assert.Equal(0, f.World.Physics.OverlapCount);
    }

    /// <summary>
    /// Each name must match an arm of the switch in the test below; an unknown one throws there.
    /// </summary>
    public static TheoryData<string> WaysToLose => new()
    {
        "area scale zero", "area parent scale zero", "walker deactivated", "walker parent deactivated",
        "walker collider disabled", "trigger flag cleared", "walker destroyed",
    };

    [Theory]
    [MemberData(nameof(WaysToLose))]
    public void Losing_a_collider_mid_overlap_sends_exits_at_the_next_step_and_getting_it_back_enters_again(string way)
    {
        var f = new Fixture();
        // The parents let scale and activity be lost from above, without touching the collider's
        // own object.
        GameObject parent = f.World.ActiveScene!.CreateObject("Parent");
        f.Area.Transform.SetParent(parent.Transform);
        GameObject walkerParent = f.World.ActiveScene.CreateObject("WalkerParent");
        f.Walker.Transform.SetParent(walkerParent.Transform);
        f.Walker.Transform.Position = new Vector3(0.5f, 0f, 0f);
        Assert.Equal(2, f.StepAndTake().Count);

        // Swap runs the loss while the switch is being evaluated, so the collider is already lost
        // once restore is assigned. Calling restore later undoes it.
        Action restore = way switch
        {
            "area scale zero" => Swap(() => f.Area.Transform.LocalScale = Vector3.Zero, () => f.Area.Transform.LocalScale = Vector3.One),
            "area parent scale zero" => Swap(() => parent.Transform.LocalScale = Vector3.Zero, () => parent.Transform.LocalScale = Vector3.One),
            "walker deactivated" => Swap(() => f.Walker.SetActive(false), () => f.Walker.SetActive(true)),
            "walker parent deactivated" => Swap(() => walkerParent.SetActive(false), () => walkerParent.SetActive(true)),
            "walker collider disabled" => Swap(() => f.WalkerSphere.Enabled = false, () => f.WalkerSphere.Enabled = true),
            "trigger flag cleared" => Swap(() => f.AreaBox.IsTrigger = false, () => f.AreaBox.IsTrigger = true),
            "walker destroyed" => Swap(() =>
            {
                // The destroy happens at the end of this frame, after its physics step.
                f.Walker.Destroy();
                Assert.Empty(f.StepAndTake());
            }, () => { }),
            _ => throw new ArgumentOutOfRangeException(nameof(way)),
        };
        List<string> exits = f.StepAndTake();
        Assert.Contains("Area-Walker", exits);
        // A deactivated walker still hears the exit (its lists stay in step); a destroyed one has no components left.
        if (way == "walker destroyed") Assert.Equal(["Area-Walker"], exits);
        else Assert.Equal(["Area-Walker", "Walker-Area"], exits.Order());
        Assert.Empty(f.StepAndTake());

        // Nothing can bring a destroyed walker back, so that case ends after its exit.
        if (way == "walker destroyed") return;
        // The walker still stands at x 0.5, so getting the collider back is enough to enter again
        // without a move.
        restore();
        Assert.Equal(["Area+Walker", "Walker+Area"], f.StepAndTake().Order());
    }

    private static Action Swap(Action lose, Action restore)
    {
        lose();
        return restore;
    }

    [Fact]
    public void A_hidden_area_meets_no_one_until_it_grows()
    {
        var f = new Fixture();
        f.Area.Transform.LocalScale = Vector3.Zero;
        f.Walker.Transform.Position = Vector3.Zero;
        Assert.Empty(f.StepAndTake());
        // The box is now 0.2 wide and lies wholly inside the walker's sphere, so volumes that
        // contain one another count as meeting too.
        f.Area.Transform.LocalScale = new Vector3(0.1f);
        Assert.Equal(2, f.StepAndTake().Count);
    }

    [Fact]
    public void Colliders_of_one_object_never_meet_but_a_child_object_does()
    {
        var events = new List<string>();
        var world = new World();
        var host = new HeadlessHost(world);
        world.LoadScene(new CodeScene("hierarchy", scene =>
        {
            // The player's controller and sphere share one object. The exact list below also rules
            // out a "Player+Player" event between them.
            GameObject player = scene.CreateObject("Player");
            player.AddComponent<CharacterController>();
            player.AddComponent<SphereCollider>().IsTrigger = true;
            player.AddComponent<TriggerLog>().events = events;
            GameObject interact = scene.CreateObject("Interact", player.Transform);
            interact.AddComponent<SphereCollider>().IsTrigger = true;
            interact.AddComponent<TriggerLog>().events = events;
        }));
        host.Step();
        // The child's trigger meets both the controller and the sphere of its parent: two pairs, two calls each side.
        Assert.Equal(["Interact+Player", "Interact+Player", "Player+Interact", "Player+Interact"], events.Order());
    }

    [Fact]
    public void Call_backs_may_disable_or_destroy_colliders_of_pairs_still_to_be_told()
    {
        var events = new List<string>();
        var world = new World();
        var host = new HeadlessHost(world);
        GameObject a = null!, b = null!, c = null!;
        world.LoadScene(new CodeScene("reentrant", scene =>
        {
            a = scene.CreateObject("A");
            a.AddComponent<SphereCollider>().IsTrigger = true;
            a.AddComponent<TriggerLog>().events = events;
            b = scene.CreateObject("B");
            b.AddComponent<SphereCollider>();
            b.AddComponent<TriggerLog>().events = events;
            c = scene.CreateObject("C");
            c.AddComponent<SphereCollider>();
            c.AddComponent<TriggerLog>().events = events;
        }));
        // The first enter A hears switches C off and destroys B.
        a.GetComponent<TriggerLog>()!.onEnter = _ =>
        {
            // The pair of A and B has to be told first for the checks below to hold: had A heard
            // of C first, "A+C" would already be in the list.
            c.SetActive(false);
            b.Destroy();
        };
        host.Step();
        Assert.Empty(world.Exceptions);
        Assert.DoesNotContain("C+A", events);
        Assert.DoesNotContain("A+C", events);
        events.Clear();
        host.Step();
        // A hears B leave, but nothing about C: that enter was not told, so no exit follows it. B
        // is gone and logs nothing.
        Assert.Equal(["A-B"], events);
        events.Clear();
        // Without this, C's return would run the call-back again and switch C off once more.
        a.GetComponent<TriggerLog>()!.onEnter = null;
        c.SetActive(true);
        host.Step();
        Assert.Equal(["A+C", "C+A"], events.Order());
    }

    [Fact]
    public void Pair_lost_and_regained_in_one_frame_exits_then_enters()
    {
        var f = new Fixture();
        f.Walker.Transform.Position = Vector3.Zero;
        f.StepAndTake();
        // At the next step the collider looks just as it did before. Comparing overlaps from step
        // to step would find no change, so the loss itself has to be remembered.
        f.WalkerSphere.Enabled = false;
        f.WalkerSphere.Enabled = true;
        // Compared unsorted: both exits must come before both enters, or a listener that tracks
        // who is inside would end up without the walker.
        Assert.Equal(["Area-Walker", "Walker-Area", "Area+Walker", "Walker+Area"], f.StepAndTake());
    }
}
