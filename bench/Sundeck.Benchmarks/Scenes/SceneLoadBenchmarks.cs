using System.Text;
using BenchmarkDotNet.Attributes;
using Sundeck.Engine.Scenes.Building;
using Sundeck.Engine.Scenes;
using Sundeck.Engine;

namespace Sundeck.Benchmarks.Scenes;

/// <summary>
/// What start-up and <c>sundeck --check</c> spend on scene files: reading and checking the real venue (the root
/// file and the twelve parts it includes, the gameplay rules' trial build included), creating the checked venue in
/// a fresh world, and refusing an alias bomb of under 1 KB (which expands to 10^8 objects if walked).
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    private SceneLoader _loader = null!;
    private string _venue = null!;
    private SceneFile _checked = null!;
    private string _bomb = null!;

    [GlobalSetup]
    public void Setup()
    {
        string root = SceneLibrary.FindContentRoot() ?? throw new InvalidOperationException("content/scenes not found");
        _loader = new SceneLoader(typeof(Game.GridCell).Assembly);
        _venue = Path.Combine(root, SceneLibrary.ScenesFolder, "venue.yaml");
        _checked = _loader.Load(_venue);
        var bomb = new StringBuilder("x-0: &a0 { name: L }\n");
        for (int i = 1; i <= 8; i++)
            bomb.Append($"x-{i}: &a{i} {{ name: L, children: [{string.Join(", ", Enumerable.Repeat($"*a{i - 1}", 10))}] }}\n");
        _bomb = bomb.Append("objects: [*a8]\n").ToString();
    }

    [Benchmark(Description = "Read and check the venue (13 files)")]
    public bool CheckVenue() => _loader.TryLoad(_venue, out _, out _);

    [Benchmark(Description = "Create the checked venue in a fresh world")]
    public Scene CreateVenue() => new World().LoadScene(new YamlSceneSource(_checked, "venue"));

    [Benchmark(Description = "Refuse an alias bomb (10^8 objects expanded)")]
    public bool RefuseBomb() => _loader.TryParse(_bomb, _venue, out _, out _);
}
