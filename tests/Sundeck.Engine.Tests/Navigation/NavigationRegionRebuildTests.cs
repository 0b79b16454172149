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
