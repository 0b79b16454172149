/*
 * Puts each named change through the same cycle: a trigger area at the origin and a walker under a
 * holder at x = 1.3 overlap and stand still, Apply makes the change, one step must bring both
 * exits, and after the undo one step must bring both enters. The name selects the walker's
 * collider type in the scene and then the change in Apply, so the two switches have to agree:
 * Apply casts the walker to the type the scene gave it.
 */
using System.Numerics;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Tests.Support;

namespace Sundeck.Engine.Tests.Physics;

/// <summary>
/// Volumes are kept between steps while nothing they are worked out from changes, and a pair of volumes that did
/// not change keeps its overlap without being tested again: each thing a volume depends on, changed on an
/// overlapping pair that has stood still for a while, must end the overlap at the next step, and undoing it must
/// begin it again.
/// </summary>
public sealed class VolumeChangeTests
{
    /// <summary>
    /// A name added here needs a case in Apply, and an arm in the scene too if a sphere walker does
    /// not suit it.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "holder moved", "holder turned", "holder scaled", "walker moved", "centre", "box size", "sphere radius",
        "capsule radius", "capsule height", "capsule direction", "controller radius", "controller height", "area size",
        "area turned",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_anything_a_volume_depends_on_is_seen_by_the_next_step(string change)
    {
        var events = new List<string>();
        var world = new World();
        var host = new HeadlessHost(world);
        BoxCollider area = null!;
        Collider walker = null!;
        GameObject holder = null!;
        world.LoadScene(new CodeScene("volumes", scene =>
        {
            GameObject a = scene.CreateObject("Area");
            area = a.AddComponent<BoxCollider>();
            area.IsTrigger = true;
            // Reaches 1 along x but 0.2 along z, so a quarter turn is enough to pull it away from
            // the walker.
            area.Size = new Vector3(2f, 1f, 0.4f);
            a.AddComponent<TriggerLog>().events = events;
            holder = scene.CreateObject("Holder");
            holder.Transform.Position = new Vector3(1.3f, 0f, 0f);
            GameObject w = scene.CreateObject("Walker", holder.Transform);
            // Each walker reaches to the left past the area's edge at x = 1: box, sphere and
            // controller to 0.8, the lying capsule to 1.3 - 0.7 = 0.6.
            walker = change switch
            {
                "box size" => Add<BoxCollider>(w, b => b.Size = new Vector3(1f, 1f, 1f)),
                "capsule radius" or "capsule height" or "capsule direction" => Add<CapsuleCollider>(w, c =>
                {
                    c.Radius = 0.2f;
                    c.Height = 1.4f;
                    c.Direction = 0;
                }),
                "controller radius" or "controller height" => Add<CharacterController>(w, c =>
                {
                    c.Radius = 0.5f;
                    c.Height = 1f;
                }),
                _ => Add<SphereCollider>(w, s => s.Radius = 0.5f),
            };
            w.AddComponent<TriggerLog>().events = events;
        }));
        // One pair of enters in five steps, followed by steps in which nothing changes, so kept
        // volumes are what the change has to overcome.
        for (int i = 0; i < 5; i++) host.Step();
        Assert.Equal(["Area+Walker", "Walker+Area"], events.Order());
        events.Clear();

        Action undo = Apply(change, holder, walker, area);
        host.Step();
        Assert.Equal(["Area-Walker", "Walker-Area"], events.Order());
        events.Clear();
        // The changed state has to last as well: no repeated exit, and no return to the old
        // volume.
        for (int i = 0; i < 3; i++) host.Step();
        Assert.Empty(events);

        undo();
        host.Step();
        Assert.Equal(["Area+Walker", "Walker+Area"], events.Order());
    }

    /// <summary>
    /// Sets the shape straight after adding it, before any step has seen the default one.
    /// </summary>
    private static T Add<T>(GameObject o, Action<T> set) where T : Collider, new()
    {
        T c = o.AddComponent<T>();
        set(c);
        return c;
    }

    /// <summary>Makes the change (each one takes the walker out of the area, 1.3 to its right) and gives its undoing.</summary>
    private static Action Apply(string change, GameObject holder, Collider walker, BoxCollider area)
    {
        // The undo closures capture these, so they act on the same transforms after this method
        // has returned.
        Transform h = holder.Transform, w = walker.Transform;
        switch (change)
        {
            case "holder moved":
                // The sphere now starts at x = 2, well past the edge at 1.
                h.Position = new Vector3(2.5f, 0f, 0f);
                return () => h.Position = new Vector3(1.3f, 0f, 0f);
            case "holder turned":
                // The walker sits 1.3 from the area's centre through its holder: turning about the area's centre moves it out.
                w.LocalPosition = new Vector3(-1.3f, 0f, 0f);
                h.Position = Vector3.Zero;
                // Before the turn the walker at x = -1.3 would still overlap from the left; the
                // turn puts it on the z axis, 0.8 clear of the centre against the area's 0.2. No
                // step runs in between, so just the end state is seen, and undoing the turn alone
                // restores an overlap.
                h.Rotation = VectorMath.Euler(0f, 90f, 0f);
                return () => h.Rotation = Quaternion.Identity;
            case "holder scaled":
                // The walker sits at the holder's origin, so it stays at 1.3 while its radius
                // shrinks to 0.05.
                h.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
                return () => h.LocalScale = Vector3.One;
            case "walker moved":
                w.LocalPosition = new Vector3(1f, 0f, 0f);
                return () => w.LocalPosition = Vector3.Zero;
            case "centre":
                walker.Center = new Vector3(1f, 0f, 0f);
                return () => walker.Center = Vector3.Zero;
            // A width of 0.2 moves the near face from 0.8 to 1.2.
            case "box size":
                ((BoxCollider)walker).Size = new Vector3(0.2f, 1f, 1f);
                return () => ((BoxCollider)walker).Size = Vector3.One;
            case "sphere radius":
                ((SphereCollider)walker).Radius = 0.2f;
                return () => ((SphereCollider)walker).Radius = 0.5f;
            // The height is cut too, because it includes the round ends: lying along x, a capsule
            // 1.4 long would reach 0.6 whatever its smaller radius.
            case "capsule radius":
                ((CapsuleCollider)walker).Radius = 0.01f;
                ((CapsuleCollider)walker).Height = 0f;
                return () =>
                {
                    ((CapsuleCollider)walker).Radius = 0.2f;
                    ((CapsuleCollider)walker).Height = 1.4f;
                };
            // Twice the radius, which leaves a ball reaching 1.1.
            case "capsule height":
                ((CapsuleCollider)walker).Height = 0.4f;
                return () => ((CapsuleCollider)walker).Height = 1.4f;
            // Stood upright, the capsule reaches just its radius along x, to 1.1.
            case "capsule direction":
                ((CapsuleCollider)walker).Direction = 1;
                return () => ((CapsuleCollider)walker).Direction = 0;
            case "controller radius":
                ((CharacterController)walker).Radius = 0.2f;
                return () => ((CharacterController)walker).Radius = 0.5f;
            case "controller height":
                // An upright capsule lifted clear of the area by its own height.
                ((CharacterController)walker).Height = 0.1f;
                h.Position = new Vector3(1.3f, 1.2f, 0f);
                // The holder stays lifted, so this is no return to the start: at a height of 3 the
                // capsule reaches from 1.2 down to -0.3, below the area's top at 0.5, and the
                // height alone brings the overlap back.
                return () => ((CharacterController)walker).Height = 3f;
            case "area size":
                // The area's edge draws back to 0.5, short of the walker's 0.8.
                area.Size = new Vector3(1f, 1f, 0.4f);
                return () => area.Size = new Vector3(2f, 1f, 0.4f);
            case "area turned":
                // Brings the thin side along x, so the area ends at 0.2.
                area.Transform.Rotation = VectorMath.Euler(0f, 90f, 0f);
                return () => area.Transform.Rotation = Quaternion.Identity;
            default:
                throw new ArgumentException(change);
        }
    }
}
