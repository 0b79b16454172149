/*
 * Drives NavAgent components frame by frame on a flat deck and checks where they end up, how fast
 * they go and what they report on the way. The constructor builds a fresh world and headless host
 * for each test, with a 20 by 20 floor around the origin; Obstacle and Agent then add objects to
 * that live scene. A test sets a destination, steps the host and reads the agent's state, so
 * nothing moves between steps. Expected distances follow from an agent clearance of 0.3 and a top
 * speed of 3.5.
 */
using System.Numerics;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Navigation;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Tests.Support;

namespace Sundeck.Engine.Tests.Navigation;

public sealed class NavAgentTests
{
    private readonly World _world = new();
    private readonly HeadlessHost _host;

    public NavAgentTests()
    {
        _host = new HeadlessHost(_world);
        _world.LoadScene(new CodeScene("deck", scene =>
        {
            GameObject floor = scene.CreateObject("Floor");
            floor.AddComponent<NavFloor>().Size = new Vector2(20f, 20f);
        }));
    }

    private Scene Scene => _world.ActiveScene!;

    /// <summary>
    /// Size is the full extent, not the half, so a box 1 high has to be centred at y = 0.5 to stand
    /// on the floor.
    /// </summary>
    private BoxCollider Obstacle(string name, Vector3 position, Vector3 size)
    {
        GameObject o = Scene.CreateObject(name);
        o.Transform.Position = position;
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = size;
        o.AddComponent<NavObstacle>();
        return box;
    }

    private NavAgent Agent(string name, Vector3 position)
    {
        GameObject o = Scene.CreateObject(name);
        o.Transform.Position = position;
        return o.AddComponent<NavAgent>();
    }

    /// <summary>Runs frames until every agent has stopped (or the time is up); returns the seconds it took.</summary>
    private float RunUntilStill(float limit, params NavAgent[] agents)
    {
        for (int frame = 0; frame < HeadlessHost.FramesFor(limit); frame++)
        {
            _host.Step();
            bool still = true;
            // Both conditions are needed: an agent can have finished its path and still report the
            // velocity of its last move.
            foreach (NavAgent a in agents) still &= !a.HasPath && a.Velocity == Vector3.Zero;
            if (still) return (frame + 1) * HeadlessHost.FixedStep;
        }
        // Infinity makes a caller's "less than the limit" assertion fail when time runs out; a
        // caller that ignores the result has to check the position itself.
        return float.PositiveInfinity;
    }

    [Fact]
    public void Walks_around_a_wall_to_its_destination_keeping_clear_of_it()
    {
        Obstacle("Wall", new Vector3(0f, 0.5f, 0f), new Vector3(6f, 1f, 0.5f));
        NavAgent agent = Agent("Client", new Vector3(0f, 0f, -4f));
        _host.Step();
        var goal = new Vector3(0.5f, 0f, 4f);
        agent.Destination = goal;
        Assert.True(agent.HasPath);
        Assert.False(agent.IsPathPartial);
        // Even the straight line is sqrt(0.5² + 8²), about 8.02, so a path round the wall must be
        // longer than 8.
        Assert.True(agent.RemainingDistance > 8f);

        // The extremes are gathered on each frame, since a brief cut through the clearance or a
        // burst of speed would not show in the final state.
        float closest = float.MaxValue;
        float topSpeed = 0f;
        for (int frame = 0; frame < HeadlessHost.FramesFor(10f) && agent.HasPath; frame++)
        {
            _host.Step();
            closest = MathF.Min(closest, DistanceToWall(agent.Transform.Position));
            topSpeed = MathF.Max(topSpeed, agent.Velocity.Length());
        }
        Assert.False(agent.HasPath);
        Assert.True(Vector3.Distance(agent.Transform.Position, goal) < 0.01f, $"ended at {agent.Transform.Position}");
        // The loop ends on the frame that finishes the path; velocity is only required to be zero
        // one frame later.
        _host.Step();
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.True(closest > 0.3f - 0.05f, $"came within {closest} of the wall");
        Assert.InRange(topSpeed, 3.4f, 3.5f + 1e-3f);
        // It turned to face where it walked last (roughly +z on the final leg).
        Assert.True(agent.Transform.Forward.Z > 0.5f);
    }

    /// <summary>
    /// Distance on the ground plane to the 6 by 0.5 wall at the origin, whose half extents are 3
    /// and 0.25. Each axis counts only what lies beyond the wall, so a point inside gives 0. For x
    /// = 3.3, z = 0.65 the parts are 0.3 and 0.4, and the result is 0.5.
    /// </summary>
    private static float DistanceToWall(Vector3 p)
    {
        float dx = MathF.Max(0f, MathF.Abs(p.X) - 3f), dz = MathF.Max(0f, MathF.Abs(p.Z) - 0.25f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    [Fact]
    public void Two_agents_sent_to_one_point_end_apart_and_at_rest()
    {
        NavAgent a = Agent("A", new Vector3(-2f, 0f, 0f));
        NavAgent b = Agent("B", new Vector3(2f, 0f, 0.1f));
        _host.Step();
        var goal = new Vector3(0f, 0f, 3f);
        a.Destination = goal;
        b.Destination = goal;
        Assert.True(RunUntilStill(10f, a, b) < 10f);
        // Taken as soon as both are still, so that any drift during the next two seconds shows up
        // as a difference.
        Vector3 pa = a.Transform.Position, pb = b.Transform.Position;
        _host.RunSeconds(2f);
        // Two clearances of 0.3 put the centres 0.6 apart, less 0.02 of tolerance. Both cannot
        // stand on the goal, so each only has to end within 0.6 of it.
        Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) >= 0.6f - 0.02f);
        Assert.True(Vector3.Distance(pa, goal) < 0.6f && Vector3.Distance(pb, goal) < 0.6f);
        // Once at rest they stay put: no jitter against each other.
        Assert.True(Vector3.Distance(pa, a.Transform.Position) < 0.02f);
        Assert.True(Vector3.Distance(pb, b.Transform.Position) < 0.02f);
        Assert.Equal(Vector3.Zero, a.Velocity);
        Assert.Equal(Vector3.Zero, b.Velocity);
    }

    [Fact]
    public void A_queue_of_agents_sent_to_one_spot_does_not_collapse()
    {
        var agents = new NavAgent[5];
        for (int i = 0; i < agents.Length; i++) agents[i] = Agent($"Q{i}", new Vector3(-4f + i * 2f, 0f, -5f));
        _host.Step();
        foreach (NavAgent a in agents) a.Destination = new Vector3(0f, 0f, 5f);
        // A fixed time instead of a wait for stillness: the agents may still be shuffling, which
        // is why the gap checked below is 0.45 and not the full 0.6.
        _host.RunSeconds(8f);
        for (int i = 0; i < agents.Length; i++)
            for (int j = i + 1; j < agents.Length; j++)
                Assert.True(Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position) > 0.45f);
    }

    [Fact]
    public void An_unreachable_destination_leads_to_the_nearest_reachable_point()
    {
        // A closed pen around the destination.
        Obstacle("N", new Vector3(5f, 0.5f, 7f), new Vector3(4f, 1f, 0.4f));
        Obstacle("S", new Vector3(5f, 0.5f, 3f), new Vector3(4f, 1f, 0.4f));
        // The side walls are 4.4 long and run from z = 2.8 to 7.2, the outer faces of the other
        // two, so the corners leave no gap.
        Obstacle("E", new Vector3(7f, 0.5f, 5f), new Vector3(0.4f, 1f, 4.4f));
        Obstacle("W", new Vector3(3f, 0.5f, 5f), new Vector3(0.4f, 1f, 4.4f));
        NavAgent agent = Agent("Client", new Vector3(-3f, 0f, 5f));
        _host.Step();
        agent.Destination = new Vector3(5f, 0f, 5f);
        Assert.True(agent.IsPathPartial);
        Assert.True(RunUntilStill(10f, agent) < 10f);
        Vector3 p = agent.Transform.Position;
        // The west wall's outer face is at 3 - 0.2 = 2.8, and the clearance keeps the agent's
        // centre at 2.5 or less. The lower bound allows it to stop up to 0.3 further out.
        Assert.InRange(p.X, 2.8f - 0.3f - 0.3f, 2.8f - 0.3f + 0.01f);
        Assert.InRange(p.Z, 4.5f, 5.5f);
        // The requested point is kept, although the walk ended outside the pen.
        Assert.Equal(new Vector3(5f, 0f, 5f), agent.Destination);
    }

    [Fact]
    public void An_obstacle_appearing_on_the_way_is_walked_around()
    {
        NavAgent agent = Agent("Client", new Vector3(0f, 0f, -5f));
        _host.Step();
        agent.Destination = new Vector3(0f, 0f, 5f);
        // Half a second at no more than 3.5 per second covers at most 1.75, so the agent is still
        // well short of z = -0.25 when the wall appears.
        _host.Step(30);
        int version = _world.Navigation.Version;
        BoxCollider wall = Obstacle("Wall", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 0.5f));
        _host.Step();
        Assert.True(_world.Navigation.Version > version);
        float closest = float.MaxValue;
        // The frame limit only prevents an endless loop; an agent that never arrives is caught by
        // the distance check after it.
        for (int frame = 0; frame < 600 && agent.HasPath; frame++)
        {
            _host.Step();
            Vector3 p = agent.Transform.Position;
            float dx = MathF.Max(0f, MathF.Abs(p.X) - 2f), dz = MathF.Max(0f, MathF.Abs(p.Z) - 0.25f);
            closest = MathF.Min(closest, MathF.Sqrt(dx * dx + dz * dz));
        }
        Assert.True(closest > 0.25f);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(0f, 0f, 5f)) < 0.01f);

        // Moving the obstacle away rebuilds the grid: the straight line is open again.
        wall.Transform.Position = new Vector3(8f, 0.5f, 0f);
        _host.Step();
        // The origin lay under the middle of the wall, so it is walkable only if the old cells
        // were given back.
        Assert.True(_world.Navigation.IsWalkable(Vector3.Zero));
    }

    [Fact]
    public void A_destination_beside_an_obstacle_is_reached_exactly()
    {
        Obstacle("Counter", new Vector3(0f, 0.5f, 2f), new Vector3(2f, 1f, 1f));
        NavAgent agent = Agent("Client", new Vector3(0f, 0f, -3f));
        _host.Step();
        // 0.1 in front of the counter's face: inside the agents' clearance, outside the collider.
        var spot = new Vector3(0f, 0f, 1.4f);
        agent.Destination = spot;
        // A spot inside the clearance still counts as fully reachable, not as a partial path.
        Assert.False(agent.IsPathPartial);
        RunUntilStill(6f, agent);
        Assert.True(Vector3.Distance(agent.Transform.Position, spot) < 0.01f, $"ended at {agent.Transform.Position}");

        // Told to stop where it stands, it stays there rather than stepping out of the clearance and back.
        agent.Destination = agent.Transform.Position;
        Assert.False(agent.HasPath);
        // Leaving from beside the counter goes straight out, never further in.
        agent.Destination = new Vector3(3f, 0f, -2f);
        for (int frame = 0; frame < 300 && agent.HasPath; frame++)
        {
            _host.Step();
            Assert.True(agent.Transform.Position.Z <= 1.4f + 1e-3f);
        }
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(3f, 0f, -2f)) < 0.01f);
    }

    [Fact]
    public void Disabled_agents_stand_still_and_plan_a_destination_set_meanwhile_when_enabled()
    {
        NavAgent agent = Agent("Client", new Vector3(0f, 0.4f, 0f));
        _host.Step();
        agent.Destination = new Vector3(3f, 0f, 0f);
        _host.Step(10);
        agent.Enabled = false;
        Vector3 stop = agent.Transform.Position;
        // Disabling drops the path and the velocity at once, before another frame runs.
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        _host.Step(30);
        Assert.Equal(stop, agent.Transform.Position);

        agent.Destination = new Vector3(-3f, 0f, 0f);
        _host.Step(30);
        Assert.Equal(stop, agent.Transform.Position);
        agent.Enabled = true;
        // The destination set while disabled is planned inside the Enabled setter; no step comes
        // between.
        Assert.True(agent.HasPath);
        RunUntilStill(5f, agent);
        // It keeps its own height whatever the destination's.
        Assert.Equal(new Vector3(-3f, 0.4f, 0f), agent.Transform.Position);
        // Destination reads back at the agent's height of 0.4, not at the 0 it was given.
        Assert.Equal(new Vector3(-3f, 0.4f, 0f), agent.Destination);
    }

    [Fact]
    public void Stopped_agents_keep_their_path_and_stopping_distance_ends_the_walk_early()
    {
        NavAgent agent = Agent("Worker", Vector3.Zero);
        agent.StoppingDistance = 1f;
        _host.Step();
        agent.Destination = new Vector3(0f, 0f, 5f);
        _host.Step(10);
        // Unlike disabling, this only pauses: the path is kept and the walk goes on once the flag
        // is cleared.
        agent.IsStopped = true;
        Vector3 at = agent.Transform.Position;
        _host.Step(20);
        Assert.Equal(at, agent.Transform.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        agent.IsStopped = false;
        RunUntilStill(5f, agent);
        // The goal is at z = 5 and the stopping distance is 1, so the walk ends near z = 4.
        Assert.InRange(agent.Transform.Position.Z, 3.95f, 4.01f);

        // Warping drops any path and makes the new position the destination, so the agent does not
        // walk back.
        agent.Warp(new Vector3(1f, 0f, 1f));
        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(1f, 0f, 1f), agent.Destination);
    }

    [Fact]
    public void A_destination_where_the_agent_stands_gives_no_path()
    {
        NavAgent agent = Agent("Client", new Vector3(1f, 0f, 1f));
        // A new agent's destination is its own position, even before the first frame.
        Assert.Equal(new Vector3(1f, 0f, 1f), agent.Destination);
        agent.Destination = agent.Transform.Position;
        Assert.False(agent.HasPath);
        _host.Step();
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(new Vector3(1f, 0f, 1f), agent.Transform.Position);
    }

    [Fact]
    public void Turns_towards_its_walk_no_faster_than_its_angular_speed()
    {
        NavAgent agent = Agent("Client", Vector3.Zero);
        agent.AngularSpeed = 90f;
        _host.Step();
        // Directly behind the agent, which starts out facing +z, so it needs a half turn.
        agent.Destination = new Vector3(0f, 0f, -9f);
        _host.Step();
        // One frame of 1/60 s at 90 degrees per second turns it by 1.5 degrees.
        Assert.InRange(VectorMath.Angle(Quaternion.Identity, agent.Transform.Rotation), 1.4f, 1.6f);
        // The half turn takes 2 s. The walk of 9 takes over 2.5 s at top speed, so the agent is
        // still moving when its velocity is checked.
        _host.RunSeconds(2.1f);
        Assert.True(agent.Transform.Forward.Z < -0.999f);
        Assert.True(agent.Velocity.Z < 0f);
    }
}
