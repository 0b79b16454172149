using BenchmarkDotNet.Attributes;
using Sundeck.Engine;
using Sundeck.Engine.Storage;

namespace Sundeck.Benchmarks.Storage;

/// <summary>
/// What a frame that changes one stored value costs on the game thread, for a settings file of a few keys and for
/// a hand-grown one of 400,000 keys (about 10 MB): the frame hands over only its change, and the writer thread
/// builds and sorts the file, so both cost the same.
/// </summary>
[MemoryDiagnoser]
public class SettingsSaveBenchmarks
{
    private string _folder = "";
    private SettingsStore _store = null!;
    private World _world = null!;
    private int _money;

    [Params(50, 400_000)]
    public int Keys { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "sundeck-bench-settings-" + Guid.NewGuid().ToString("N"));
        _store = SettingsStore.Open(Path.Combine(_folder, SettingsStore.FileName));
        for (int i = 0; i < Keys; i++) _store.SetInt("unknown_key_" + i, i);
        _store.Flush();
        _world = new World(new WorldOptions { Settings = _store });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>One frame whose only work is a changed value (the writer runs behind, coalescing).</summary>
    [Benchmark]
    public void FrameChangingOneValue()
    {
        _store.SetInt("money", ++_money);
        _world.Tick(1f / 60f);
    }
}
