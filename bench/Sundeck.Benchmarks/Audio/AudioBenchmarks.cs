using BenchmarkDotNet.Attributes;
using Sundeck.Desktop.Audio;
using Sundeck.Engine;
using Sundeck.Engine.Audio;

namespace Sundeck.Benchmarks.Audio;

/// <summary>
/// The sound of one window frame (1/60 s, 735 samples), sailing in the last stage (the fullest music: a four-on-the-
/// floor band over pads): the loop and the music alone, and in the busiest case every frame a bill plus one of each
/// other effect asked for, so all twelve voices sound and the bus presses down hard. Also the cue queue as gameplay
/// and the window use it, and building every sound at start.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private const int FrameSamples = Synth.SampleRate / 60;
    private static readonly SoundCue[] AllCues = Enum.GetValues<SoundCue>();

    private SoundLibrary _library = null!;
    private AudioMixer _mixer = null!;
    private SoundCues _cues = null!;
    private readonly float[] _scratch = new float[FrameSamples];
    private readonly short[] _pcm = new short[FrameSamples];

    [GlobalSetup]
    public void Setup()
    {
        _library = new SoundLibrary();
        _mixer = new AudioMixer(_library) { MusicStage = 3, Ambience = AmbientMood.Sailing };
        _cues = new SoundCues(new GameTime());
        for (int i = 0; i < 600; i++) BusyFrame();
    }

    [Benchmark]
    public void AmbientFrame() => _mixer.Render(_scratch, _pcm);

    [Benchmark]
    public void BusyFrame()
    {
        foreach (SoundCue cue in AllCues) _mixer.Play(cue, 1f + (int)cue * 0.05f);
        _mixer.Render(_scratch, _pcm);
    }

    [Benchmark]
    public int RaiseAndDrainSixtyCues()
    {
        int n = 0;
        for (int i = 0; i < 60; i++) _cues.PlayRising(SoundCue.BillPickup);
        while (_cues.TryDequeue(out SoundRequest _)) n++;
        return n;
    }

    [Benchmark]
    public SoundLibrary SynthesizeEverySound() => new();
}
