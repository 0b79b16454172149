using System.Numerics;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Navigation;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Tests.Support;

namespace Sundeck.Engine.Tests.Navigation;

/// <summary>
/// Obstacles that move, squash, overlap and turn into triggers redo only the cells around them: after every such
/// frame the grid must be exactly the one a whole rebuild makes.
/// </summary>
public sealed class NavigationRegionRebuildTests
{
    private const float Half = 6f;

    [Theory]
    [InlineData(0.25f, 0.3f)]
    [InlineData(0.2f, 0.45f)]
    public void Every_frame_of_moving_obstacles_leaves_the_grid_a_whole_rebuild_makes(float cell, float radius)
    {
        BoxCollider slider = null!, wall = null!, door = null!;
        CapsuleCollider post = null!;
        var world = new World();
        world.LoadScene(new CodeScene("region", scene =>
        {
            scene.CreateObject("Floor").AddComponent<NavFloor>().Size = new Vector2(2f * Half, 2f * Half);
            GameObject obstacles = scene.CreateObject("Obstacles");
            obstacles.AddComponent<NavObstacle>();
            wall = scene.CreateObject("Wall", obstacles.Transform).AddComponent<BoxCollider>();
            wall.Transform.LocalScale = new Vector3(6f, 1f, 0.4f);
            GameObject grill = scene.CreateObject("Grill");
            grill.AddComponent<NavObstacle>();
            slider = scene.CreateObject("Slider", grill.Transform).AddComponent<BoxCollider>();
            slider.Transform.LocalPosition = new Vector3(-4f, 0.5f, 0.5f);
            post = scene.CreateObject("Post", grill.Transform).AddComponent<CapsuleCollider>();
            post.Radius = 0.3f;
            post.Height = 1.6f;
            post.Transform.LocalPosition = new Vector3(2f, 0f, -2f);
            door = scene.CreateObject("Door", obstacles.Transform).AddComponent<BoxCollider>();
            door.Transform.LocalPosition = new Vector3(-2f, 0.5f, 3f);
        }));
        world.Navigation.CellSize = cell;
        world.Navigation.AgentRadius = radius;
        var host = new HeadlessHost(world);
        host.Step();

        for (int frame = 0; frame < 40; frame++)
        {
            // The slider crosses the wall, the post squashes and turns, the door opens and shuts, a frame in four
            // nothing moves at all.
            if (frame % 4 != 3)
            {
                slider.Transform.LocalPosition = new Vector3(-4f + frame * 0.21f, 0.5f, 0.5f - frame * 0.03f);
                post.Transform.LocalScale = new Vector3(1f + 0.1f * MathF.Sin(frame), 0.8f, 1f);
                post.Transform.LocalEulerAngles = new Vector3(0f, frame * 9f, 90f * (frame % 2));
                door.IsTrigger = frame % 6 < 3;
                wall.Transform.LocalScale = new Vector3(6f + 0.5f * (frame % 3), 1f, 0.4f);
            }
            host.Step();
            bool[] incremental = Sample(world.Navigation, cell);
            int version = world.Navigation.Version;
            world.Navigation.AgentRadius = radius; // a settings change: the next query rebuilds everything
            bool[] whole = Sample(world.Navigation, cell);
            Assert.True(world.Navigation.Version > version);
            Assert.Equal(whole, incremental);
        }
    }

    [Theory]
    [InlineData(0.25f, 0.3f, 1)]
    [InlineData(0.2f, 0.45f, 2)]
    [InlineData(0.5f, 0.1f, 3)]
    public void Line_of_sight_is_what_sampling_every_quarter_cell_finds_while_obstacles_move(float cell, float radius, int seed)
    {
        var random = new Random(seed);
        var boxes = new List<BoxCollider>();
        var world = new World();
        world.LoadScene(new CodeScene("sight", scene =>
        {
            scene.CreateObject("Floor").AddComponent<NavFloor>().Size = new Vector2(2f * Half, 2f * Half);
            GameObject obstacles = scene.CreateObject("Obstacles");
            obstacles.AddComponent<NavObstacle>();
            for (int i = 0; i < 12; i++)
            {
                BoxCollider box = scene.CreateObject($"Box{i}", obstacles.Transform).AddComponent<BoxCollider>();
                box.Transform.LocalPosition = new Vector3(Next(random, -5f, 5f), 0.5f, Next(random, -5f, 5f));
                box.Transform.LocalScale = new Vector3(Next(random, 0.1f, 2f), 1f, Next(random, 0.1f, 1.2f));
                box.Transform.LocalEulerAngles = new Vector3(0f, Next(random, 0f, 90f), 0f);
                boxes.Add(box);
            }
        }));
        world.Navigation.CellSize = cell;
        world.Navigation.AgentRadius = radius;
        var host = new HeadlessHost(world);
        host.Step();
        int open = 0, blocked = 0;
        for (int frame = 0; frame < 12; frame++)
        {
            // A few boxes move, squash or vanish between the looks: the partial rebuilds must keep the answers right.
            for (int k = 0; k < 3; k++)
            {
                BoxCollider box = boxes[random.Next(boxes.Count)];
                box.Transform.LocalPosition += new Vector3(Next(random, -0.6f, 0.6f), 0f, Next(random, -0.6f, 0.6f));
                box.Transform.LocalScale = new Vector3(Next(random, 0.05f, 2f), 1f, Next(random, 0.05f, 1.2f));
                box.IsTrigger = random.Next(5) == 0;
            }
            host.Step();
            for (int n = 0; n < 150; n++)
            {
                // Mostly inside the floor, some ends off it, some segments short enough to stay in one cell.
                var a = new Vector3(Next(random, -6.5f, 6.5f), 0f, Next(random, -6.5f, 6.5f));
                Vector3 b = n % 5 == 0 ? a + new Vector3(Next(random, -0.1f, 0.1f), 0f, Next(random, -0.1f, 0.1f))
                    : new Vector3(Next(random, -6.5f, 6.5f), 0f, Next(random, -6.5f, 6.5f));
                bool expected = SampledSight(world.Navigation, cell, a, b);
                Assert.True(expected == world.Navigation.LineOfSight(a, b), $"{a} to {b} at frame {frame}: sampling says {expected}");
                if (expected) open++;
                else blocked++;
            }
        }
        // Both answers came up often enough for the comparison to mean something.
        Assert.True(open > 100 && blocked > 100, $"{open} open, {blocked} blocked");
    }

    [Fact]
    public void An_obstacle_that_squashes_within_its_cells_leaves_the_version_and_a_walkers_path_alone()
    {
        BoxCollider grill = null!;
        NavAgent walker = null!;
        var world = new World();
        world.LoadScene(new CodeScene("squash", scene =>
        {
            scene.CreateObject("Floor").AddComponent<NavFloor>().Size = new Vector2(2f * Half, 2f * Half);
            GameObject g = scene.CreateObject("Grill");
            g.AddComponent<NavObstacle>();
            grill = scene.CreateObject("Model", g.Transform).AddComponent<BoxCollider>();
            grill.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            grill.Transform.LocalScale = new Vector3(2f, 1f, 1f);
            GameObject w = scene.CreateObject("Walker");
            w.Transform.Position = new Vector3(-4f, 0f, 0.1f);
            walker = w.AddComponent<NavAgent>();
        }));
        var host = new HeadlessHost(world);
        host.Step();
        walker.Destination = new Vector3(4f, 0f, 0.1f);
        host.Step();
        int version = world.Navigation.Version;
        Vector3 corner = walker.Corners[0];
        // A bounce in height and by a hair in width carves the very same cells.
        grill.Transform.LocalScale = new Vector3(2.001f, 1.3f, 1f);
        host.Step();
        Assert.Equal(version, world.Navigation.Version);
        Assert.Equal(corner, walker.Corners[0]);
        // Growing by a whole cell on each side does change the grid: the version goes up and the walker plans again.
        grill.Transform.LocalScale = new Vector3(2.6f, 1f, 1f);
        host.Step();
        Assert.True(world.Navigation.Version > version);
        host.Step();
        Assert.NotEqual(corner, walker.Corners[0]);
    }

    [Fact]
    public void Walkers_plan_again_only_when_the_grid_changes_near_their_way()
    {
        BoxCollider door = null!;
        NavAgent near = null!, far = null!;
        var world = new World();
        world.LoadScene(new CodeScene("ways", scene =>
        {
            scene.CreateObject("Floor").AddComponent<NavFloor>().Size = new Vector2(2f * Half, 2f * Half);
            GameObject wall = scene.CreateObject("Wall");
            wall.AddComponent<NavObstacle>();
            BoxCollider w = wall.AddComponent<BoxCollider>();
            w.Transform.Position = new Vector3(0f, 0.5f, -3f);
            w.Transform.LocalScale = new Vector3(3f, 1f, 0.4f);
            GameObject d = scene.CreateObject("Door");
            d.AddComponent<NavObstacle>();
            door = d.AddComponent<BoxCollider>();
            door.Transform.Position = new Vector3(0f, 0.5f, 4f);
            door.Transform.LocalScale = new Vector3(1f, 1f, 0.4f);
            near = scene.CreateObject("Near").AddComponent<NavAgent>();
            near.Transform.Position = new Vector3(-5f, 0f, 3.2f);
            far = scene.CreateObject("Far").AddComponent<NavAgent>();
            far.Transform.Position = new Vector3(-5f, 0f, -4.5f);
        }));
        var host = new HeadlessHost(world);
        host.Step();
        // One walks past the door, the other round the wall at the far side of the deck.
        near.Destination = new Vector3(5f, 0f, 3.2f);
        far.Destination = new Vector3(5f, 0f, -1.5f);
        host.Step();
        Vector3 farCorner = far.Corners[0];
        Assert.Equal(new Vector3(5f, 0f, 3.2f), near.Corners[^1]);
        Assert.Single(near.Corners);

        // The door swings out across the near walker's line: it plans round it; the far one keeps its way.
        door.Transform.LocalScale = new Vector3(1f, 1f, 2f);
        int version = world.Navigation.Version;
        host.Step();
        Assert.True(world.Navigation.Version > version);
        host.Step();
        Assert.True(near.Corners.Count > 1, "the near walker goes round the open door");
        Assert.Equal(farCorner, far.Corners[0]);
        Assert.True(far.HasPath);

        // What decides it: only a way that passes the changed cells counts as changed, and after a whole rebuild every way does.
        var past = new List<Vector3> { new(5f, 0f, 4f) };
        var away = new List<Vector3> { new(5f, 0f, -4.5f) };
        Assert.True(world.Navigation.ChangedNear(version, new Vector3(-5f, 0f, 4f), past, 0));
        Assert.False(world.Navigation.ChangedNear(version, new Vector3(-5f, 0f, -4.5f), away, 0));
        Assert.False(world.Navigation.ChangedNear(world.Navigation.Version, new Vector3(-5f, 0f, 4f), past, 0));
        version = world.Navigation.Version;
        world.Navigation.AgentRadius = 0.35f;
        Assert.True(world.Navigation.IsWalkable(Vector3.Zero));
        Assert.True(world.Navigation.ChangedNear(version, new Vector3(-5f, 0f, -4.5f), away, 0));
    }

    private static float Next(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>The definition: every point a quarter cell apart along the segment, ends included, on a walkable cell.</summary>
    private static bool SampledSight(NavigationWorld nav, float cell, Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(dx * dx + dz * dz) / (cell * 0.25f)));
        for (int i = 0; i <= steps; i++)
        {
            float t = (float)i / steps;
            if (!nav.IsWalkable(new Vector3(a.X + dx * t, 0f, a.Z + dz * t))) return false;
        }
        return true;
    }

    /// <summary>Walkability at every cell centre of the floor, and a path across it.</summary>
    private static bool[] Sample(NavigationWorld nav, float cell)
    {
        int n = (int)(2f * Half / cell);
        var result = new bool[n * n + 1];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                result[x + z * n] = nav.IsWalkable(new Vector3(-Half + (x + 0.5f) * cell, 0f, -Half + (z + 0.5f) * cell));
        result[n * n] = nav.FindPath(new Vector3(-5.5f, 0f, -5.5f), new Vector3(5.5f, 0f, 5.5f), new List<Vector3>());
        return result;
    }
}
