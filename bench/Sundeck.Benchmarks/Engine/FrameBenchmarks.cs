/*
 * Measures one World.Tick on a crowded scene whose load is meant to stay the same from frame to
 * frame. Setup loads BusyScene, ticks it for 240 frames and then has Validate check that the
 * colliders, tweens, routines and agents really worked, before Tick is timed. The small components
 * keep the load going by themselves: TweenLooper restarts its tween on completion, Walker picks a
 * new destination on arrival and RoutineTicker loops for ever. BusyScene sets their public fields
 * right after adding them, so it relies on Start running later than that. The world is never
 * rebuilt between timed ticks, so each continues from the last.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sundeck.Engine;
using Sundeck.Engine.Navigation;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Routines;
using Sundeck.Engine.Tweening;

namespace Sundeck.Benchmarks.Engine;

/// <summary>
/// One engine frame of a busy venue-sized scene built in code: 500 objects, 200 colliders (50 of them moving
/// triggers that sweep through the others), 2,000 tweens that restart themselves on completion, 100 routines
/// and 40 navigation agents walking between points on a floor. The budget is well under a millisecond and
/// nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    public const int ObjectCount = 500;
    public const int StaticColliders = 100;
    public const int MovingSolids = 50;
    public const int MovingTriggers = 50;
    public const int TweenCount = 2000;
    public const int RoutineCount = 100;
    public const int AgentCount = 40;
    private const float Step = 1f / 60f;

    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Seeded, as is the scene's own Random, so that runs can be compared with each other.
        _world = new World(new WorldOptions { Seed = 1234 });
        _world.LoadScene(new BusyScene());
        // Warm up: every tween has restarted at least once and every agent has planned a path, so the pools
        // and scratch lists are at their working size before measuring.
        for (int i = 0; i < 240; i++) _world.Tick(Step);
        Validate();
    }

    /// <summary>A scene that quietly stopped working would make a fast, meaningless figure: refuse to measure it.</summary>
    private void Validate()
    {
        Scene scene = _world.ActiveScene!;
        var problems = new List<string>();
        // The message of the first exception is enough to find the cause; a component that threw
        // may also explain the other problems listed after it.
        if (_world.Exceptions.Count > 0) problems.Add($"components threw: {_world.Exceptions[0].Message}");
        if (scene.Objects.Count != ObjectCount) problems.Add($"{scene.Objects.Count} objects instead of {ObjectCount}");
        // Each looper keeps one tween alive, so the count must be exact after the warm-up: a lower
        // figure means that some completion failed to start the next tween.
        if (_world.Tweens.Count != TweenCount) problems.Add($"{_world.Tweens.Count} tweens running instead of {TweenCount}");
        if (scene.FindObjectsOfType<Collider>().Count != StaticColliders + MovingSolids + MovingTriggers) problems.Add("collider count is off");
        // Sums entered rather than inside, because inside drops again on exit and could be zero at
        // this moment even though contacts took place.
        int entered = 0;
        foreach (TriggerCounter t in scene.FindObjectsOfType<TriggerCounter>()) entered += t.entered;
        if (entered == 0) problems.Add("no trigger ever met a collider");
        // The first count comes as soon as the routine starts. A second one proves that it came
        // back from both the one-frame wait and the timed wait, the longest of which is 0.24 s
        // against 4 s of warm-up.
        foreach (RoutineTicker r in scene.FindObjectsOfType<RoutineTicker>())
            if (r.ticks < 2) problems.Add("a routine did not run");
        // Compares with the position stored in Walker.Start, so one agent stuck in place is enough
        // to fail the check.
        int walked = 0;
        foreach (Walker w in scene.FindObjectsOfType<Walker>())
            if (w.Transform.Position != w.StartPosition) walked++;
        if (walked != AgentCount) problems.Add($"{AgentCount - walked} of {AgentCount} agents did not move");
        if (problems.Count > 0) throw new InvalidOperationException("The benchmark scene is broken: " + string.Join("; ", problems));
    }

    [Benchmark(Description = "World.Tick, busy scene")]
    public void Tick() => _world.Tick(Step);

    /// <summary>The scene, built afresh for every load.</summary>
    private sealed class BusyScene : ISceneSource
    {
        public string Name => "bench-busy";

        public void Populate(Scene scene)
        {
            var random = new Random(42);
            // Collects the objects that will scale and turn. The floor and the agents are left
            // out, so their transforms are not touched by tweens.
            var tweened = new List<GameObject>();

            GameObject floor = scene.CreateObject("Floor");
            floor.AddComponent<NavFloor>().Size = new Vector2(60f, 60f);

            for (int i = 0; i < StaticColliders; i++)
            {
                GameObject o = scene.CreateObject($"Wall{i}");
                o.Transform.Position = RandomPoint(random, 25f);
                o.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1f, 0.6f);
                tweened.Add(o);
            }
            for (int i = 0; i < MovingSolids + MovingTriggers; i++)
            {
                // Indices 0 to 49 become solid crates and 50 to 99 become trigger sensors; both
                // kinds get a Move looper.
                bool trigger = i >= MovingSolids;
                GameObject o = scene.CreateObject(trigger ? $"Sensor{i}" : $"Crate{i}");
                o.Transform.Position = RandomPoint(random, 25f);
                if (trigger)
                {
                    SphereCollider s = o.AddComponent<SphereCollider>();
                    s.Radius = 0.8f;
                    s.IsTrigger = true;
                    o.AddComponent<TriggerCounter>();
                }
                else
                {
                    o.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
                }
                TweenLooper mover = o.AddComponent<TweenLooper>();
                mover.kind = TweenLooper.Kind.Move;
                // Between 0.5 and 2 s, so even the slowest move completes within the 4 s of
                // warm-up and has restarted before anything is timed.
                mover.duration = 0.5f + (float)random.NextDouble() * 1.5f;
                // The starting place is one end of the path, so the first leg, towards b, begins
                // without a jump.
                mover.a = o.Transform.Position;
                mover.b = RandomPoint(random, 25f);
                tweened.Add(o);
            }
            var points = new Vector3[8];
            for (int i = 0; i < points.Length; i++) points[i] = RandomPoint(random, 20f);
            for (int i = 0; i < AgentCount; i++)
            {
                GameObject o = scene.CreateObject($"Agent{i}");
                // Agents share eight points, and each further group of eight stands 0.5 further
                // along X. Agent 13 takes point 5 with an offset of 0.5 × (13 / 8) = 0.5.
                o.Transform.Position = points[i % points.Length] + new Vector3(0.5f * (i / points.Length), 0f, 0f);
                NavAgent agent = o.AddComponent<NavAgent>();
                agent.Speed = 3f;
                agent.StoppingDistance = 0.2f;
                Walker walker = o.AddComponent<Walker>();
                walker.points = points;
                // The first destination is thus the point the agent was placed at or beside, and
                // Update then sends it on to the following one.
                walker.next = i;
            }
            for (int i = 0; i < RoutineCount; i++)
            {
                GameObject o = scene.CreateObject($"Ticker{i}");
                // Waits run from 0.05 to 0.24 s in twenty steps, which keeps the routines from all
                // waking on the same frame.
                o.AddComponent<RoutineTicker>().wait = 0.05f + 0.01f * (i % 20);
                tweened.Add(o);
            }
            // Objects made inside the creation batch join the scene's list only when the batch ends: count here.
            int plain = ObjectCount - (1 + StaticColliders + MovingSolids + MovingTriggers + AgentCount + RoutineCount);
            // The props bring the total to ObjectCount: 500 − (1 + 100 + 50 + 50 + 40 + 100) =
            // 159. Adding another kind of object means adding it to that sum too, or Validate
            // refuses the scene.
            for (int i = 0; i < plain; i++)
            {
                GameObject o = scene.CreateObject($"Prop{i}");
                o.Transform.Position = RandomPoint(random, 25f);
                tweened.Add(o);
            }

            // 2,000 tweens: every moving collider moves, every tweened object scales and turns, and number
            // tweens make up the rest.
            int tweens = MovingSolids + MovingTriggers;
            // The list holds 459 objects by now, so this adds 918 tweens to the 100 moves and
            // makes 1,018.
            foreach (GameObject o in tweened)
            {
                AddLooper(o, TweenLooper.Kind.Scale, random);
                AddLooper(o, TweenLooper.Kind.Rotate, random);
                tweens += 2;
            }
            // The remaining 982 number tweens go round the list, so the first 64 objects get three
            // and the others two. If the loops above already reached TweenCount, nothing would be
            // added here.
            for (int i = 0; tweens < TweenCount; i++, tweens++) AddLooper(tweened[i % tweened.Count], TweenLooper.Kind.Number, random);
        }

        private static void AddLooper(GameObject o, TweenLooper.Kind kind, Random random)
        {
            TweenLooper looper = o.AddComponent<TweenLooper>();
            looper.kind = kind;
            looper.duration = 0.3f + (float)random.NextDouble() * 1.2f;
        }

        /// <summary>
        /// Draws X first and then Z, each from −half up to half, at height zero. Changing the
        /// number or order of draws shifts every later position and duration in the scene.
        /// </summary>
        private static Vector3 RandomPoint(Random random, float half) =>
            new((float)(random.NextDouble() * 2 - 1) * half, 0f, (float)(random.NextDouble() * 2 - 1) * half);
    }

    /// <summary>Starts one tween and starts it again from its completion call-back, back and forth.</summary>
    public sealed class TweenLooper : Component
    {
        public enum Kind { Move, Scale, Rotate, Number }

        public Kind kind;
        public float duration = 1f;
        public Vector3 a;
        public Vector3 b;
        public float value;

        private bool _forward;
        private Action _restart = null!;
        private Func<float> _get = null!;
        private Action<float> _set = null!;

        protected override void Start()
        {
            // Cached delegates: a restart allocates nothing.
            _restart = Restart;
            _get = () => value;
            _set = v => value = v;
            // Must come last: Restart hands over the delegates stored above, which would still be
            // null before this point.
            Restart();
        }

        private void Restart()
        {
            // Flipped before use, so the first run goes forward: to b, to 1.2, to 180° or to 1.
            _forward = !_forward;
            switch (kind)
            {
                case Kind.Move:
                    Tweens.Move(Transform, _forward ? b : a, duration).SetEase(Ease.Linear).OnComplete(_restart);
                    break;
                case Kind.Scale:
                    Tweens.Scale(Transform, _forward ? 1.2f : 0.8f, duration).OnComplete(_restart);
                    break;
                case Kind.Rotate:
                    Tweens.Rotate(Transform, new Vector3(0f, _forward ? 180f : 0f, 0f), duration).SetEase(Ease.OutCubic).OnComplete(_restart);
                    break;
                default:
                    Tweens.Float(this, _get, _set, _forward ? 1f : 0f, duration).OnComplete(_restart);
                    break;
            }
        }
    }

    /// <summary>Counts trigger contacts, as gameplay places do.</summary>
    public sealed class TriggerCounter : Component
    {
        public int inside;
        public int entered;

        protected override void OnTriggerEnter(Collider other)
        {
            inside++;
            entered++;
        }

        protected override void OnTriggerExit(Collider other) => inside--;
    }

    /// <summary>Walks its agent from point to point.</summary>
    public sealed class Walker : Component
    {
        public Vector3[] points = [];
        /// <summary>
        /// Counts up without wrapping; each use takes it modulo the number of points.
        /// </summary>
        public int next;

        private NavAgent _agent = null!;

        public Vector3 StartPosition { get; private set; }

        protected override void Start()
        {
            StartPosition = Transform.Position;
            _agent = GetComponent<NavAgent>()!;
            _agent.SetDestination(points[next % points.Length]);
        }

        protected override void Update()
        {
            // Keeps walking while more than 0.25 remains. The 0.05 margin over the stopping
            // distance lets an agent that halts slightly early still count as arrived, and one
            // without a path also moves on to the next point.
            if (_agent.HasPath && _agent.RemainingDistance > _agent.StoppingDistance + 0.05f) return;
            next++;
            _agent.SetDestination(points[next % points.Length]);
        }
    }

    /// <summary>A routine that waits a frame, then some seconds, for ever; its wait is kept and reused.</summary>
    public sealed class RoutineTicker : Component
    {
        public float wait = 0.1f;
        public int ticks;

        protected override void Start() => StartRoutine(Tick());

        private IEnumerator Tick()
        {
            // The wait is read once, when the routine begins, so changing the field afterwards has
            // no effect.
            var seconds = new WaitForSeconds(wait);
            while (true)
            {
                ticks++;
                yield return null;
                yield return seconds;
            }
        }
    }
}
