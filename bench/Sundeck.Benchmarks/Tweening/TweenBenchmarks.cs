using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sundeck.Engine;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Tweening;

namespace Sundeck.Benchmarks.Tweening;

/// <summary>
/// The tween engine under a full venue's load: 2,000 endless tweens of every kind (moves, jumps, rotations,
/// scales, fills, fades and floats) on 500 objects. One advance must allocate nothing; neither may killing and
/// restarting tweens, which takes them from the pool.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    public const int TweenCount = 2000;
    public const int ObjectCount = 500;
    private const float Step = 1f / 60f;

    private World _world = null!;
    private TweenEngine _tweens = null!;
    private Transform[] _squashed = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 7 });
        _world.LoadScene(new TweenScene());
        _tweens = _world.Tweens;
        Scene scene = _world.ActiveScene!;
        var objects = new Transform[ObjectCount];
        var images = new Image[ObjectCount];
        for (int i = 0; i < ObjectCount; i++)
        {
            GameObject go = scene.CreateObject($"Tweened{i}");
            objects[i] = go.Transform;
            images[i] = go.AddComponent<Image>();
        }
        var values = new float[ObjectCount];
        for (int i = 0; i < TweenCount; i++)
        {
            int k = i % ObjectCount;
            Transform t = objects[k];
            float duration = 0.25f + (i % 17) * 0.05f;
            Tween tween = (i / ObjectCount) switch
            {
                0 => i % 2 == 0
                    ? _tweens.Move(t, new Vector3(k, 0f, 3f), duration)
                    : _tweens.Jump(t, new Vector3(-k, 0f, 2f), 1f, 2, duration),
                1 => _tweens.Rotate(t, new Vector3(0f, 170f + k, 0f), duration),
                2 => _tweens.Scale(t, 0.9f, duration),
                _ => (i % 3) switch
                {
                    0 => _tweens.Fill(images[k], 0f, duration),
                    1 => _tweens.Fade(images[k], 0.2f, duration),
                    _ => _tweens.Float(images[k], () => values[k], v => values[k] = v, 10f, duration),
                },
            };
            tween.SetEase((Ease)(i % 3)).SetLoops(-1, yoyo: i % 2 == 0);
        }
        _squashed = new Transform[100];
        Array.Copy(objects, _squashed, _squashed.Length);
        // Warm up past several runs of every tween, so the pool and the target table are at working size.
        for (int i = 0; i < 240; i++) _tweens.Advance(Step);
        for (int i = 0; i < 3; i++) KillAndRestart();
    }

    [Benchmark(Description = "Advance 2,000 looping tweens one frame")]
    public void Advance() => _tweens.Advance(Step);

    [Benchmark(Description = "Kill and restart 100 squashes among 2,000 tweens, then advance")]
    public void KillAndRestart()
    {
        Transform[] squashed = _squashed;
        for (int i = 0; i < squashed.Length; i++)
        {
            _tweens.Kill(squashed[i]);
            _tweens.Scale(squashed[i], 0.9f, 0.1f).SetLoops(-1, yoyo: true);
        }
        _tweens.Advance(Step);
    }

    private sealed class TweenScene : ISceneSource
    {
        public string Name => "bench-tweens";
        public void Populate(Scene scene) { }
    }
}
