/*
 * Times the physics step alone and the whole world tick on the same crowded deck. Setup loads
 * DeckScene, gathers the moving triggers by name and runs 1,200 frames so that agents have planned
 * paths before measuring. Both benchmarks call MoveTriggers first, then either step physics
 * directly or tick the world, which also runs each Wanderer. They share the world and the _time
 * counter, so the triggers' positions follow from the number of calls made and not from real time.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sundeck.Engine;
using Sundeck.Engine.Navigation;
using Sundeck.Engine.Physics;

namespace Sundeck.Benchmarks.Physics;

/// <summary>
/// Physics and navigation under a busy venue's load: 200 colliders (30 solid obstacles, 80 static trigger areas,
/// 50 triggers that move every frame, 40 walking agents with a solid capsule each) on a 40 × 40 deck. One physics
/// step, and one whole frame with the 40 agents walking (and planning a new path whenever they arrive), must
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    public const int ObstacleCount = 30;
    public const int AreaCount = 80;
    public const int MovingCount = 50;
    public const int AgentCount = 40;
    private const float Step = 1f / 60f;

    private World _world = null!;
    private Transform[] _moving = null!;
    private float _time;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 11 });
        _world.LoadScene(new DeckScene());
        // The prefix has to match the names given in DeckScene. If they drifted apart, the list
        // would be empty and both benchmarks would run with no trigger moving.
        var movers = new List<Transform>();
        foreach (GameObject o in _world.ActiveScene!.Objects)
            if (o.Name.StartsWith("Moving", StringComparison.Ordinal)) movers.Add(o.Transform);
        _moving = [.. movers];
        // Warm up: every agent walks and re-plans several times, so every buffer is at working size.
        for (int i = 0; i < 1200; i++) Frame();
    }

    [Benchmark(Description = "Physics step: 200 colliders, 50 triggers moving")]
    public void PhysicsStep()
    {
        MoveTriggers();
        _world.Physics.Step();
    }

    [Benchmark(Description = "Frame: 200 colliders and 40 agents walking")]
    public void Frame()
    {
        MoveTriggers();
        _world.Tick(Step);
    }

    private void MoveTriggers()
    {
        _time += Step;
        for (int i = 0; i < _moving.Length; i++)
        {
            // Each trigger follows its own ellipse at 0.7 radians per second, 0.9 radians ahead of
            // the one before. Trigger 13 has radii 4 + 1 = 5 along X and 4 + 13 = 17 along Z; the
            // largest, 15 and 18, stay inside the deck's half size of 20.
            float a = _time * 0.7f + i * 0.9f;
            _moving[i].Position = new Vector3(MathF.Cos(a) * (4f + i % 12), 0.5f, MathF.Sin(a) * (4f + i % 15));
        }
    }

    /// <summary>Sends its agent to the next of a fixed round of points whenever it has arrived.</summary>
    private sealed class Wanderer : Component
    {
        private static readonly Vector3[] Points =
        [
            new(-15f, 0f, -15f), new(15f, 0f, -15f), new(15f, 0f, 15f), new(-15f, 0f, 15f),
            new(0f, 0f, -17f), new(17f, 0f, 0f), new(0f, 0f, 17f), new(-17f, 0f, 0f),
        ];

        public int next;
        private NavAgent _agent = null!;

        protected override void Start() => _agent = GetComponent<NavAgent>()!;

        protected override void Update()
        {
            // An agent with no path has arrived or has not set out yet, so the first Update also
            // plans the first walk.
            if (_agent.HasPath) return;
            // The offset varies the eight points, so 120 destinations pass before one repeats the
            // cycle. For next = 7 the target is (−17, 0, 0) + (1, 0, 0) = (−16, 0, 0), and the
            // offsets keep targets within 19 of the centre.
            _agent.Destination = Points[next % Points.Length] + new Vector3(next % 3, 0f, next % 5 - 2f);
            next++;
        }
    }

    private sealed class DeckScene : ISceneSource
    {
        public string Name => "deck";

        public void Populate(Scene scene)
        {
            scene.CreateObject("Deck").AddComponent<NavFloor>().Size = new Vector2(40f, 40f);
            for (int i = 0; i < ObstacleCount; i++)
            {
                GameObject shelf = scene.CreateObject($"Shelf{i}");
                // Six columns by five rows, 5 apart; i / 6 is an integer division that gives the
                // row.
                shelf.Transform.Position = new Vector3(-12f + i % 6 * 5f, 0.5f, -10f + i / 6 * 5f);
                shelf.Transform.Rotation = VectorMath.Euler(0f, i * 17f, 0f);
                shelf.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1f, 0.8f);
                shelf.AddComponent<NavObstacle>();
            }
            for (int i = 0; i < AreaCount; i++)
            {
                GameObject area = scene.CreateObject($"Area{i}");
                area.Transform.Position = new Vector3(-18f + i % 10 * 4f, 0.1f, -18f + i / 10 * 4.5f);
                BoxCollider box = area.AddComponent<BoxCollider>();
                box.Size = new Vector3(1.5f, 0.2f, 1.5f);
                box.IsTrigger = true;
            }
            for (int i = 0; i < MovingCount; i++)
            {
                // No position is set here, because MoveTriggers places these before the first
                // step.
                GameObject m = scene.CreateObject($"Moving{i}");
                SphereCollider s = m.AddComponent<SphereCollider>();
                s.Radius = 0.4f;
                s.IsTrigger = true;
            }
            for (int i = 0; i < AgentCount; i++)
            {
                GameObject client = scene.CreateObject($"Client{i}");
                // Rows are 0.8 apart and each body is 0.6 wide, so the clients start without
                // overlapping.
                client.Transform.Position = new Vector3(-16f + i % 8 * 4.5f, 0f, -16f + i / 8 * 0.8f);
                CapsuleCollider body = client.AddComponent<CapsuleCollider>();
                body.Radius = 0.3f;
                body.Height = 1.6f;
                // Half the height, which puts the foot of the capsule at the object's origin.
                body.Center = new Vector3(0f, 0.8f, 0f);
                client.AddComponent<NavAgent>();
                client.AddComponent<Wanderer>().next = i;
            }
        }
    }
}
