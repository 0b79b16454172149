/*
 * Checks the exact shape tests behind collider overlaps, the world bounds they start from, and
 * sphere queries. The table-driven test builds a pair of objects whose bounds meet, asks Overlaps
 * in both directions, then steps a host to see that trigger events agree with the answer. The
 * other tests read bounds under a scaled parent and collect the hits of OverlapSphere. Each test
 * makes its own world, and the colliders are handed out of the scene call-back through captured
 * locals.
 */
using System.Numerics;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Tests.Support;

namespace Sundeck.Engine.Tests.Physics;

public sealed class OverlapTests
{
    /// <summary>
    /// Public because the public theory data and test method use it in their signatures.
    /// </summary>
    public enum Shape { Box, Sphere, Capsule, Controller }

    /// <summary>
    /// Pairs placed where their bounds meet: only the exact shapes tell overlapping from apart. A is at the
    /// origin (turned by yawA about y, rolled by rollA about z), B at (bx, by, bz); unit sizes unless noted.
    /// </summary>
    public static TheoryData<Shape, float, float, Shape, float, float, float, bool> Cases => new()
    {
        // A box turned 45° has its faces on the diagonals and its corners on the axes.
        { Shape.Box, 45f, 0f, Shape.Sphere, 0.75f, 0f, 0.75f, false },
        { Shape.Box, 45f, 0f, Shape.Sphere, 1.1f, 0f, 0f, true },
        { Shape.Box, 0f, 0f, Shape.Sphere, 0.9f, 0f, 0.9f, false },
        { Shape.Box, 0f, 0f, Shape.Sphere, 0.8f, 0f, 0.8f, true },
        // Box against box: corner to corner misses when both are turned; face to face meets.
        { Shape.Box, 45f, 0f, Shape.Box, 1.15f, 0f, 1.15f, false },
        { Shape.Box, 45f, 0f, Shape.Box, 1.2f, 0f, 0f, true },
        { Shape.Box, 0f, 45f, Shape.Box, 0.95f, 0.95f, 0f, false },
        { Shape.Box, 0f, 0f, Shape.Box, 0.99f, 0.5f, 0.5f, true },
        // A capsule (radius 0.5, height 2) upright, and lying along x when rolled 90°.
        { Shape.Capsule, 0f, 0f, Shape.Sphere, 0.6f, 1.1f, 0f, true },
        { Shape.Capsule, 0f, 0f, Shape.Sphere, 0.75f, 1.25f, 0f, false },
        { Shape.Capsule, 0f, 90f, Shape.Sphere, 1.1f, 0.6f, 0f, true },
        { Shape.Capsule, 0f, 90f, Shape.Sphere, 1f, 0.95f, 0f, false },
        { Shape.Capsule, 0f, 0f, Shape.Capsule, 0.99f, 0f, 0f, true },
        { Shape.Capsule, 0f, 0f, Shape.Box, 0.85f, 1.4f, 0f, false },
        { Shape.Capsule, 0f, 0f, Shape.Box, 0.95f, 0.2f, 0f, true },
        // The controller stays upright whatever its object's rotation (lying down, this sphere would miss it).
        { Shape.Controller, 0f, 90f, Shape.Sphere, 0.6f, 1.1f, 0f, true },
        { Shape.Controller, 0f, 90f, Shape.Sphere, 0.75f, 1.25f, 0f, false },
        { Shape.Sphere, 0f, 0f, Shape.Sphere, 0.99f, 0f, 0f, true },
        { Shape.Sphere, 0f, 0f, Shape.Sphere, 0.72f, 0.72f, 0f, false },
    };

    /// <summary>
    /// For example, a unit box turned 45° reaches 0.707 along x and z, and a sphere of radius 0.5
    /// at (0.75, 0, 0.75) starts at 0.25 on both, so the bounds meet. Along the diagonal the
    /// sphere's centre is 1.061 away and its surface 0.561, beyond the box's face at 0.5: no
    /// overlap.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Exact_shapes_decide_overlaps_where_bounds_meet(Shape a, float yawA, float rollA, Shape b, float bx, float by, float bz, bool overlap)
    {
        var world = new World();
        Collider ca = null!, cb = null!;
        var events = new List<string>();
        world.LoadScene(new CodeScene("pair", scene =>
        {
            GameObject oa = scene.CreateObject("A");
            oa.Transform.Rotation = VectorMath.Euler(0f, yawA, rollA);
            ca = Add(oa, a);
            // Two solids send no trigger events, so one side has to be a trigger for the step
            // below to report the pair. B carries no log, which leaves one entry for each enter.
            ca.IsTrigger = true;
            oa.AddComponent<TriggerLog>().events = events;
            GameObject ob = scene.CreateObject("B");
            ob.Transform.Position = new Vector3(bx, by, bz);
            cb = Add(ob, b);
        }));
        (Vector3 minA, Vector3 maxA) = ca.WorldBounds;
        (Vector3 minB, Vector3 maxB) = cb.WorldBounds;
        // Guards the table itself: a pair with separate bounds could be rejected without the exact
        // shapes being compared, and would prove nothing about them.
        Assert.True(minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z,
            "the case must have meeting bounds to test the exact shapes");
        Assert.Equal(overlap, ca.Overlaps(cb));
        // The answer must not depend on which shape is asked, so each pairing is tried from both
        // sides.
        Assert.Equal(overlap, cb.Overlaps(ca));
        // The same pair now goes through the physics step, which must come to the same verdict as
        // the direct calls.
        new HeadlessHost(world).Step();
        Assert.Equal(overlap ? ["A+B"] : [], events);
    }

    /// <summary>
    /// The last arm takes whatever is not named above it, which is Controller; a new shape needs
    /// its own arm or it would be tested as a controller.
    /// </summary>
    private static Collider Add(GameObject o, Shape shape) => shape switch
    {
        Shape.Box => o.AddComponent<BoxCollider>(),
        Shape.Sphere => o.AddComponent<SphereCollider>(),
        Shape.Capsule => o.AddComponent<CapsuleCollider>(),
        _ => AddController(o),
    };

    /// <summary>
    /// Same radius and height as the upright capsule cases, so their numbers apply here too. The
    /// height includes the round ends: the core runs to y = 0.5, and a sphere at (0.6, 1.1) is
    /// 0.849 from its end, less than the two radii's sum of 1.
    /// </summary>
    private static CharacterController AddController(GameObject o)
    {
        CharacterController c = o.AddComponent<CharacterController>();
        c.Radius = 0.5f;
        c.Height = 2f;
        return c;
    }

    /// <summary>
    /// A sphere stays round by taking the largest absolute scale of the three axes: (1, 3, 0.5)
    /// turns 0.5 into 1.5, and -2 counts as 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(2f, 1f, 1f, 1f)]
    [InlineData(1f, 3f, 0.5f, 1.5f)]
    [InlineData(-2f, 1f, 1f, 1f)]
    public void Sizes_follow_the_world_scale(float sx, float sy, float sz, float expectedSphereRadius)
    {
        var world = new World();
        SphereCollider sphere = null!;
        BoxCollider box = null!;
        world.LoadScene(new CodeScene("scaled", scene =>
        {
            GameObject parent = scene.CreateObject("Parent");
            parent.Transform.LocalScale = new Vector3(sx, sy, sz);
            // The child has no scale of its own, so the sizes must come from the parent's.
            GameObject child = scene.CreateObject("Child", parent.Transform);
            sphere = child.AddComponent<SphereCollider>();
            box = child.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 2f, 2f);
            box.Center = new Vector3(1f, 0f, 0f);
        }));
        (Vector3 min, Vector3 max) = sphere.WorldBounds;
        Assert.Equal(expectedSphereRadius, (max.X - min.X) / 2f, 4);
        (min, max) = box.WorldBounds;
        // A box scales axis by axis, with the sign dropped: (-2, 1, 1) gives 4 by 2 by 2, not a
        // negative extent.
        Assert.Equal(new Vector3(MathF.Abs(sx), MathF.Abs(sy), MathF.Abs(sz)) * 2f, max - min);
        // The centre is in local space, so it scales (and mirrors) too.
        Assert.Equal(sx, (min.X + max.X) / 2f, 4);
    }

    [Fact]
    public void Overlap_sphere_finds_what_it_touches_and_can_leave_triggers_out()
    {
        var world = new World();
        world.LoadScene(new CodeScene("query", scene =>
        {
            GameObject wall = scene.CreateObject("Wall");
            wall.Transform.Position = new Vector3(1.5f, 0f, 0f);
            wall.AddComponent<BoxCollider>();
            GameObject area = scene.CreateObject("Area");
            area.Transform.Position = new Vector3(-1.5f, 0f, 0f);
            area.AddComponent<BoxCollider>().IsTrigger = true;
            GameObject far = scene.CreateObject("Far");
            far.Transform.Position = new Vector3(0f, 0f, 5f);
            far.AddComponent<SphereCollider>();
            GameObject hidden = scene.CreateObject("Hidden");
            // Sits at the centre of the query, so it would be found each time if a zero scale did
            // not take it out.
            hidden.Transform.LocalScale = Vector3.Zero;
            hidden.AddComponent<SphereCollider>();
        }));
        var found = new List<Collider>();
        // Wall and Area have their near faces 1 away, within 1.1; Far begins at 4.5. No host step
        // has run, so the query must work on a freshly loaded scene.
        world.Physics.OverlapSphere(Vector3.Zero, 1.1f, found);
        // Sorted, since the test does not rely on the order of the hits.
        Assert.Equal(["Area", "Wall"], found.Select(c => c.Name).Order());
        found.Clear();
        world.Physics.OverlapSphere(Vector3.Zero, 1.1f, found, includeTriggers: false);
        Assert.Equal(["Wall"], found.Select(c => c.Name));
        found.Clear();
        // Falls 0.1 short of both boxes, so a hit here would mean the query is too generous.
        world.Physics.OverlapSphere(Vector3.Zero, 0.9f, found);
        Assert.Empty(found);
    }
}
