/*
 * Builds tiny scenes of floors and box obstacles, then checks which ground points are walkable and
 * which waypoints a path search returns. Build loads a scene into a fresh World, and the tests
 * query its Navigation directly, some before a frame has run. Tests that change a scene after
 * loading step a HeadlessHost before asking again, because the grid takes up such changes with the
 * frame. The looking-on search is the exception: it answers for the changed scene without waiting
 * for that step.
 */
using System.Numerics;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Navigation;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Tests.Support;

namespace Sundeck.Engine.Tests.Navigation;

public sealed class NavigationWorldTests
{
    /// <summary>
    /// Runs no frame: a test that needs frames wraps the returned world in its own HeadlessHost.
    /// </summary>
    private static World Build(Action<Scene> build)
    {
        var world = new World();
        world.LoadScene(new CodeScene("grid", build));
        return world;
    }

    [Fact]
    public void Without_floors_a_path_is_the_straight_line()
    {
        World world = Build(_ => { });
        var path = new List<Vector3>();
        // The two heights differ, so the result shows which one wins: the single waypoint has the
        // goal's x and z but the start's height of 1. The start itself is not listed.
        Assert.True(world.Navigation.FindPath(new Vector3(0f, 1f, 0f), new Vector3(5f, 0f, 5f), path));
        Assert.Equal([new Vector3(5f, 1f, 5f)], path);
    }

    [Fact]
    public void An_observers_path_answers_the_new_grid_but_leaves_the_rebuild_to_the_frame()
    {
        GameObject wall = null!;
        World world = Build(scene =>
        {
            scene.CreateObject("Floor").AddComponent<NavFloor>().Size = new Vector2(20f, 20f);
            wall = scene.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 0.5f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(8f, 1f, 0.5f);
            wall.AddComponent<NavObstacle>();
        });
        var host = new HeadlessHost(world);
        host.Step();
        int version = world.Navigation.Version;
        // From here the grid of the last step is out of date: it still holds a wall 8 wide across
        // the straight line from z -3 to z 3.
        wall.SetActive(false);

        var path = new List<Vector3>();
        Assert.True(world.Navigation.FindPathLookingOn(new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 3f), path));

        Assert.Equal([new Vector3(0f, 0f, 3f)], path);
        // An observer between frames (the bot) must not move the rebuild: walkers would plan at another time.
        Assert.Equal(version, world.Navigation.Version);
        host.Step();
        // Exactly one higher: the look neither used up the pending change nor caused a second
        // rebuild.
        Assert.Equal(version + 1, world.Navigation.Version);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(4.9f, 0f, true)]
    [InlineData(5.2f, 0f, false)]
    [InlineData(0f, 1.9f, true)]
    [InlineData(0f, 2.1f, false)]
    public void Floors_are_sized_by_scale_and_turned_with_their_object(float along, float across, bool walkable)
    {
        // Half extents after scale and turn are 5 along world x and 2 along world z, measured from
        // the centre at x 10. So 4.9 and 1.9 fall inside, 5.2 and 2.1 outside.
        World world = Build(scene =>
        {
            GameObject floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(10f, 0f, 0f);
            floor.Transform.Rotation = VectorMath.Euler(0f, 90f, 0f);
            floor.Transform.LocalScale = new Vector3(2f, 1f, 1f);
            floor.AddComponent<NavFloor>().Size = new Vector2(2f, 10f);
        });
        // Local x (4 wide after scale) now runs along world z, local z (10 long) along world x.
        Assert.Equal(walkable, world.Navigation.IsWalkable(new Vector3(10f + along, 0f, across)));
    }

    [Fact]
    public void Hidden_disabled_and_trigger_obstacles_carve_nothing_and_a_hidden_floor_is_no_floor()
    {
        BoxCollider box = null!;
        NavFloor second = null!;
        World world = Build(scene =>
        {
            scene.CreateObject("Floor").AddComponent<NavFloor>();
            GameObject o = scene.CreateObject("Shelf");
            box = o.AddComponent<BoxCollider>();
            o.AddComponent<NavObstacle>();
            GameObject f = scene.CreateObject("Locked");
            f.Transform.Position = new Vector3(20f, 0f, 0f);
            second = f.AddComponent<NavFloor>();
        });
        var host = new HeadlessHost(world);
        NavigationWorld nav = world.Navigation;
        // These queries come before any step. Together they place the edge of the carved area
        // between 0.6 and 0.85 from the box's centre.
        Assert.False(nav.IsWalkable(Vector3.Zero));
        Assert.False(nav.IsWalkable(new Vector3(0.6f, 0f, 0f)));
        Assert.True(nav.IsWalkable(new Vector3(0.85f, 0f, 0f)));
        Assert.True(nav.IsWalkable(new Vector3(20f, 0f, 0f)));

        box.IsTrigger = true;
        host.Step();
        Assert.True(nav.IsWalkable(Vector3.Zero));
        // The flag goes back before the scale drops to zero, so the open cell can be put down to
        // the scale alone. The return to full scale below does the same for the Enabled check.
        box.IsTrigger = false;
        box.Transform.LocalScale = Vector3.Zero;
        host.Step();
        Assert.True(nav.IsWalkable(Vector3.Zero));
        box.Transform.LocalScale = Vector3.One;
        host.Step();
        Assert.False(nav.IsWalkable(Vector3.Zero));
        box.Enabled = false;
        host.Step();
        Assert.True(nav.IsWalkable(Vector3.Zero));

        second.Transform.LocalScale = Vector3.Zero;
        host.Step();
        Assert.False(nav.IsWalkable(new Vector3(20f, 0f, 0f)));
    }

    [Fact]
    public void Paths_are_smoothed_to_the_corners_that_matter()
    {
        World world = Build(scene =>
        {
            scene.CreateObject("Floor").AddComponent<NavFloor>().Size = new Vector2(20f, 20f);
            GameObject wall = scene.CreateObject("Wall");
            wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 1f, 0.5f);
            wall.AddComponent<NavObstacle>();
        });
        var path = new List<Vector3>();
        // The wall spans x -3 to 3, so the straight line at x 0 is blocked. More than three points
        // would mean that steps along the grid were left in.
        Assert.True(world.Navigation.FindPath(new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, 4f), path));
        // Around one end of the wall: two corners at most, then the goal.
        Assert.InRange(path.Count, 2, 3);
        Assert.Equal(new Vector3(0f, 0f, 4f), path[^1]);
        Assert.All(path, p => Assert.True(MathF.Abs(p.X) > 3f || MathF.Abs(p.Z) > 0.5f));

        // Emptied so that the first search's corners cannot count here. This line stays between z
        // -4 and -3, clear of the wall, and so smooths down to the goal alone.
        path.Clear();
        Assert.True(world.Navigation.FindPath(new Vector3(-5f, 0f, -4f), new Vector3(5f, 0f, -3f), path));
        Assert.Equal([new Vector3(5f, 0f, -3f)], path);
    }
}
