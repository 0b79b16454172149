using System.Collections;
using BenchmarkDotNet.Attributes;
using Sundeck.Engine;
using Sundeck.Engine.Routines;

namespace Sundeck.Benchmarks.Routines;

/// <summary>
/// 1,000 running routines (half waiting a frame at a time, half on cached second waits, some at the end of the
/// frame) and 100 repeating timers, one frame at a time. Resuming them must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RoutineBenchmarks
{
    public const int RoutineCount = 1000;
    public const int TimerCount = 100;
    private const float Step = 1f / 60f;

    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 3 });
        _world.LoadScene(new RoutineScene());
        for (int i = 0; i < 120; i++) _world.Tick(Step);
    }

    [Benchmark(Description = "World.Tick with 1,000 routines and 100 timers")]
    public void Tick() => _world.Tick(Step);

    private sealed class RoutineScene : ISceneSource
    {
        public string Name => "bench-routines";

        public void Populate(Scene scene)
        {
            for (int i = 0; i < RoutineCount / 10; i++)
                scene.CreateObject($"Owner{i}").AddComponent<RoutineOwner>();
        }
    }

    private sealed class RoutineOwner : Component
    {
        private readonly WaitForSeconds _wait = new(0.1f);
        /// <summary>The work each routine and timer does: one count per resume.</summary>
        public int Ticks { get; private set; }

        protected override void Start()
        {
            for (int i = 0; i < 10; i++)
                StartRoutine(i % 2 == 0 ? EveryFrame() : i == 9 ? EndOfFrames() : EverySecondWait());
            Repeat(Tick, 0.05f, 0.1f);
        }

        private void Tick() => Ticks++;

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        private IEnumerator EverySecondWait()
        {
            while (true)
            {
                Ticks++;
                yield return _wait;
            }
        }

        private IEnumerator EndOfFrames()
        {
            while (true)
            {
                Ticks++;
                yield return WaitForEndOfFrame.Instance;
            }
        }
    }
}
