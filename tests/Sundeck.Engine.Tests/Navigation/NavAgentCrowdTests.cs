using System.Numerics;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Navigation;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Tests.Support;

namespace Sundeck.Engine.Tests.Navigation;

/// <summary>Walkers among others: held short of a spot, in a crowd round one goal, and passing characters no agent walks.</summary>
public sealed class NavAgentCrowdTests
{
    private readonly World _world = new();
    private readonly HeadlessHost _host;

    public NavAgentCrowdTests()
    {
        _host = new HeadlessHost(_world);
        _world.LoadScene(new CodeScene("deck", scene =>
        {
            GameObject floor = scene.CreateObject("Floor");
            floor.AddComponent<NavFloor>().Size = new Vector2(20f, 20f);
            // A wall across the east end, as the stern's.
            GameObject wall = scene.CreateObject("Wall");
            wall.Transform.Position = new Vector3(8f, 0.5f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1f, 20f);
            wall.AddComponent<NavObstacle>();
        }));
        _host.Step();
    }

    private Scene Scene => _world.ActiveScene!;

    private NavAgent Agent(string name, Vector3 position, float radius = 0.26f)
    {
        GameObject o = Scene.CreateObject(name);
        o.Transform.Position = position;
        NavAgent agent = o.AddComponent<NavAgent>();
        agent.Radius = radius;
        agent.Speed = 2.3f;
        agent.Acceleration = 10f;
        return agent;
    }

    private NavBody Body(string name, Vector3 position, float radius = 0.35f)
    {
        GameObject o = Scene.CreateObject(name);
        o.Transform.Position = position;
        NavBody body = o.AddComponent<NavBody>();
        body.Radius = radius;
        return body;
    }

    private static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    [Theory]
    // Another agent resting on the spot, a standing body on it.
    [InlineData(false)]
    [InlineData(true)]
    public void A_walker_held_short_of_an_occupied_spot_goes_on_once_the_spot_is_free(bool body)
    {
        var spot = new Vector3(3f, 0f, 0f);
        Transform blocker = body ? Body("Player", spot).Transform : Agent("Resting", spot).Transform;
        NavAgent walker = Agent("Walker", Vector3.Zero);
        walker.Destination = spot;
        _host.RunSeconds(3f);
        Assert.False(walker.HasArrived);
        Assert.True(walker.IsHeldShort);
        Assert.True(Flat(walker.Transform.Position, spot) >= 0.5f, $"walker at {walker.Transform.Position}");

        blocker.Position = new Vector3(3f, 0f, 6f);
        for (int frame = 0; frame < HeadlessHost.FramesFor(2f) && !walker.HasArrived; frame++) _host.Step();
        Assert.True(walker.HasArrived);
        Assert.True(Flat(walker.Transform.Position, spot) < 0.01f);
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(float.PositiveInfinity, false)]
    public void A_walker_held_short_in_a_crowd_counts_as_arrived_after_its_patience(float patience, bool arrives)
    {
        var spot = new Vector3(3f, 0f, 0f);
        Agent("Resting", spot);
        NavAgent walker = Agent("Walker", Vector3.Zero);
        walker.CrowdedArrival = patience;
        walker.Destination = spot;
        _host.RunSeconds(5f);
        Assert.Equal(arrives, walker.HasArrived);
        Assert.Equal(!arrives, walker.IsHeldShort);
    }

    [Fact]
    public void A_crowd_sent_to_one_spot_against_a_wall_all_arrive()
    {
        // Served clients walking home to one point by the wall: each must get there, or as close as the others let it.
        var home = new Vector3(7.4f, 0f, 0f);
        var crowd = new List<NavAgent>();
        for (int i = 0; i < 10; i++)
        {
            NavAgent a = Agent("Client" + i, new Vector3(-6f + (i % 5) * 0.9f, 0f, -3f + (i / 5) * 4f));
            a.CrowdedArrival = 2f;
            crowd.Add(a);
        }
        _host.Step();
        foreach (NavAgent a in crowd) a.Destination = home;
        var arrivedAt = new float[crowd.Count];
        for (int frame = 1; frame <= HeadlessHost.FramesFor(30f); frame++)
        {
            _host.Step();
            for (int i = 0; i < crowd.Count; i++)
                if (arrivedAt[i] == 0f && crowd[i].HasArrived)
                {
                    arrivedAt[i] = frame * HeadlessHost.FixedStep;
                    // Arrived: it would vanish now.
                    crowd[i].Enabled = false;
                }
        }
        Assert.All(arrivedAt, t => Assert.InRange(t, 1f, 20f));
    }

    [Theory]
    // Head-on, a little off the line, and walking up to rest beside it.
    [InlineData(0f, 6f)]
    [InlineData(0.2f, 6f)]
    [InlineData(-0.3f, 6f)]
    public void A_walker_passes_a_standing_body_without_going_through_it(float offset, float goalX)
    {
        Vector3 player = new(0f, 0f, offset);
        NavBody body = Body("Player", player);
        NavAgent walker = Agent("Client", new Vector3(-4f, 0f, 0f));
        var goal = new Vector3(goalX, 0f, 0f);
        walker.Destination = goal;
        float closest = float.MaxValue;
        for (int frame = 0; frame < HeadlessHost.FramesFor(8f) && !walker.HasArrived; frame++)
        {
            _host.Step();
            closest = MathF.Min(closest, Flat(walker.Transform.Position, player));
        }
        Assert.True(walker.HasArrived, $"walker at {walker.Transform.Position}");
        Assert.True(closest >= body.Radius + walker.Radius - 0.02f, $"came within {closest} of the body");
        Assert.Equal(player, body.Transform.Position);
    }

    [Fact]
    public void A_walker_whose_way_crosses_a_line_of_standing_bodies_still_gets_through()
    {
        // A register's line, every client standing with its agent off: the one sent to the front comes from behind.
        for (int i = 0; i < 6; i++) Body("Waiting" + i, new Vector3(0f, 0f, -3f + 0.8f * i), 0.26f);
        NavAgent walker = Agent("Front", new Vector3(-0.3f, 0f, 0.4f));
        walker.Destination = new Vector3(0f, 0f, -4.5f);
        for (int frame = 0; frame < HeadlessHost.FramesFor(10f) && !walker.HasArrived; frame++) _host.Step();
        Assert.True(walker.HasArrived, $"walker pinned at {walker.Transform.Position}");
    }

    [Theory]
    // Head-on at a gap and a little to one side of it, at 60 fps, at 200 fps and with uneven frames of 5 to 25 ms.
    [InlineData(0f, 0.016f, 0.016f)]
    [InlineData(0.1f, 0.016f, 0.016f)]
    [InlineData(0f, 0.005f, 0.005f)]
    [InlineData(0.2f, 0.005f, 0.025f)]
    [InlineData(0.05f, 0.005f, 0.025f)]
    public void A_walker_boxed_in_by_standing_bodies_walks_through_them_to_its_goal(float offset, float shortest, float longest)
    {
        // A row of standing guests across the walker's way, too close for it to pass between (0.6 apart, 0.26 wide
        // each, the walker too) and long enough that their push holds it in a gap: only walking through gets it there.
        for (int i = -4; i <= 4; i++) Body("Standing" + i, new Vector3(0f, 0f, 0.6f * i + 0.3f), 0.26f);
        NavAgent walker = Agent("Walker", new Vector3(-2.5f, 0f, offset));
        var goal = new Vector3(2f, 0f, offset);
        walker.Destination = goal;
        var frames = new UnevenFrameTimes(shortest, longest, seed: 3);
        for (float t = 0f; t < 10f && !walker.HasArrived; )
        {
            float dt = frames.Next();
            _host.Tick(dt);
            t += dt;
        }
        Assert.True(walker.HasArrived, $"walker held at {walker.Transform.Position}");
        Assert.True(Flat(walker.Transform.Position, goal) < 0.05f, $"walker at {walker.Transform.Position}");
    }

    [Fact]
    public void A_resting_agent_steps_aside_for_a_body_and_one_with_its_agent_off_still_takes_room()
    {
        NavAgent resting = Agent("Resting", new Vector3(0f, 0f, 0f));
        NavBody player = Body("Player", new Vector3(-3f, 0f, 0f));
        // A client being served: its agent is off, its body keeps its room.
        NavAgent served = Agent("Served", new Vector3(3f, 0f, 2f));
        NavBody servedBody = served.GameObject.AddComponent<NavBody>();
        servedBody.Radius = 0.26f;
        served.Enabled = false;
        _host.Step();

        player.Transform.Position = new Vector3(0.1f, 0f, 0f);
        _host.Step(3);
        Assert.True(Flat(resting.Transform.Position, player.Transform.Position) >= 0.6f - 0.02f);

        NavAgent walker = Agent("Walker", new Vector3(3f, 0f, -2f));
        walker.Destination = new Vector3(3f, 0f, 5f);
        float closest = float.MaxValue;
        for (int frame = 0; frame < HeadlessHost.FramesFor(6f) && !walker.HasArrived; frame++)
        {
            _host.Step();
            closest = MathF.Min(closest, Flat(walker.Transform.Position, served.Transform.Position));
        }
        Assert.True(walker.HasArrived);
        Assert.True(closest >= 0.52f - 0.02f, $"came within {closest} of the served client");
    }

    [Fact]
    public void Workers_sent_off_from_one_spawn_point_spread_apart_on_the_way()
    {
        var workers = new NavAgent[3];
        for (int i = 0; i < workers.Length; i++) workers[i] = Agent("Worker" + i, new Vector3(-5f, 0f, 0f), 0.3f);
        _host.Step();
        foreach (NavAgent w in workers) w.Destination = new Vector3(5f, 0f, 2f);
        _host.RunSeconds(1.5f);
        for (int frame = 0; frame < HeadlessHost.FramesFor(2f); frame++)
        {
            _host.Step();
            for (int i = 0; i < workers.Length; i++)
                for (int j = i + 1; j < workers.Length; j++)
                    Assert.True(Flat(workers[i].Transform.Position, workers[j].Transform.Position) >= 0.45f,
                        $"workers {i} and {j} overlap at {workers[i].Transform.Position}");
        }
    }

    [Theory]
    // clients packed on the square's spots, frame time (0 = uneven, 5 to 100 ms)
    [InlineData(48, 1f / 60f)]
    [InlineData(48, 0f)]
    public void A_crowd_packed_tighter_than_anyone_would_stand_spreads_until_nobody_overlaps(int count, float step)
    {
        // Far more on four spots than a question about neighbours answers: each walker looks at its nearest only,
        // and still the pile opens up.
        var crowd = new List<NavAgent>();
        for (int i = 0; i < count; i++)
        {
            var spot = new Vector3(-2f + (i % 2) * 0.1f, 0f, (i / 2 % 2) * 0.1f);
            crowd.Add(Agent("Client" + i, spot));
        }
        var random = new Random(count);
        for (float t = 0f; t < 12f;)
        {
            float dt = step > 0f ? step : 0.005f + random.NextSingle() * 0.095f;
            _host.Tick(dt);
            t += dt;
        }
        float closest = float.MaxValue;
        for (int i = 0; i < crowd.Count; i++)
            for (int j = i + 1; j < crowd.Count; j++)
                closest = MathF.Min(closest, Flat(crowd[i].Transform.Position, crowd[j].Transform.Position));
        Assert.True(closest >= 0.8f * 2f * 0.26f, $"two of the crowd stand {closest} apart");
    }

    [Fact]
    public void A_body_that_begins_to_take_room_in_the_middle_of_a_frame_is_kept_clear_of_in_that_frame()
    {
        // The far walker's update comes first and sorts everyone into the frame's cells; then the switch turns the
        // served client's agent off (its body takes room from now on) and puts the other client onto it.
        NavAgent far = Agent("Far", new Vector3(-6f, 0f, -6f));
        var switcher = Scene.CreateObject("Switch").AddComponent<Switch>();
        NavAgent served = Agent("Served", new Vector3(0f, 0f, 0f));
        NavBody body = served.GameObject.AddComponent<NavBody>();
        body.Radius = 0.3f;
        NavAgent other = Agent("Other", new Vector3(4f, 0f, 0f));
        _host.Step(2);
        switcher.Then = () =>
        {
            served.Enabled = false;
            other.Warp(new Vector3(0.1f, 0f, 0f));
        };
        _host.Step();
        Assert.Null(switcher.Then);
        Assert.True(Flat(other.Transform.Position, body.Transform.Position) >= 0.3f + 0.26f - 1e-3f,
            $"stood {Flat(other.Transform.Position, body.Transform.Position)} from the body");
        Assert.Equal(new Vector3(-6f, 0f, -6f), far.Transform.Position);
    }

    [Fact]
    public void A_crowd_walks_the_same_way_every_run()
    {
        Vector3[] first = Crowd(), second = Crowd();
        Assert.Equal(first, second);
    }

    // Sixty walkers sent to seeded points of a deck with a wall, some of them put to rest and woken on the way (their
    // bodies then take room), for five seconds: where each one ends.
    private static Vector3[] Crowd()
    {
        var world = new World();
        var host = new HeadlessHost(world);
        var agents = new List<NavAgent>();
        world.LoadScene(new CodeScene("crowd", scene =>
        {
            scene.CreateObject("Floor").AddComponent<NavFloor>().Size = new Vector2(12f, 12f);
            GameObject wall = scene.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 0.5f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1f, 6f);
            wall.AddComponent<NavObstacle>();
            var random = new Random(5);
            for (int i = 0; i < 60; i++)
            {
                GameObject o = scene.CreateObject("W" + i);
                o.Transform.Position = new Vector3(random.NextSingle() * 10f - 5f, 0f, random.NextSingle() * 10f - 5f);
                NavAgent agent = o.AddComponent<NavAgent>();
                agent.Radius = 0.26f;
                o.AddComponent<NavBody>().Radius = 0.26f;
                agents.Add(agent);
            }
        }));
        host.Step();
        var goals = new Random(9);
        for (int frame = 0; frame < HeadlessHost.FramesFor(5f); frame++)
        {
            if (frame % 20 == 0)
            {
                foreach (NavAgent a in agents)
                {
                    if (goals.Next(4) == 0) a.Enabled = !a.Enabled;
                    if (a.Enabled && goals.Next(3) == 0) a.Destination = new Vector3(goals.NextSingle() * 10f - 5f, 0f, goals.NextSingle() * 10f - 5f);
                }
            }
            host.Step();
        }
        Assert.Empty(world.Exceptions);
        return [.. agents.ConvertAll(a => a.Transform.Position)];
    }

    private sealed class Switch : Component
    {
        public Action? Then;

        protected override void Update()
        {
            Action? then = Then;
            Then = null;
            then?.Invoke();
        }
    }
}
