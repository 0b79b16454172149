using Raylib_cs;
using Sundeck.Engine;
using Sundeck.Engine.Audio;
using Sundeck.Engine.Logging;

namespace Sundeck.Desktop.Audio;

/// <summary>
/// Plays the game's sound in the window: once per frame it drains the world's sound cues into the mixer, follows
/// the wanted ambience, and tops up the audio device's stream with freshly mixed samples (two buffers of
/// <see cref="BufferFrames"/>, about 46 ms each, so a slow frame does not starve it). Without an audio device
/// (a headless box, a machine with no sound) it logs that once and plays nothing; the cues are still drained, so
/// nothing else changes. A recording, when asked for, gets exactly what the device gets — or, with no device,
/// what it would have got, mixed at the pace of the frames. The sounds are synthesized in the background while the
/// window opens (about 70 ms); until they are ready the player plays silence and lets cues go.
/// </summary>
public sealed unsafe class AudioPlayer : IDisposable
{
    public const int BufferFrames = 2048;

    private readonly Task<SoundLibrary> _library;
    private AudioMixer? _mixer;
    private bool _effectsOn = true;
    private bool _musicOn = true;
    private float _volume = 1f;
    private readonly float[] _scratch = new float[BufferFrames];
    private readonly short[] _pcm = new short[BufferFrames];
    private readonly Log _log;
    private readonly bool _deviceReady;
    private AudioStream _stream;
    private WavRecorder? _recorder;
    private double _owed;
    private bool _disposed;
    private bool _failed;

    private AudioPlayer(Task<SoundLibrary> library, Log log, bool deviceReady, AudioStream stream, WavRecorder? recorder)
    {
        _library = library;
        _log = log;
        _deviceReady = deviceReady;
        _stream = stream;
        _recorder = recorder;
    }

    /// <summary>The player's switches: effects, music and the master volume (0..1), kept until the mixer is ready.</summary>
    public void Apply(bool effects, bool music, float volume)
    {
        _effectsOn = effects;
        _musicOn = music;
        _volume = volume;
        if (_mixer == null) return;
        _mixer.EffectsOn = effects;
        _mixer.MusicOn = music;
        _mixer.MasterVolume = volume;
    }

    /// <summary>Whether sound reaches a device.</summary>
    public bool DeviceReady => _deviceReady;

    /// <summary>Synthesizes the sounds, opens the audio device and starts the stream; see the class notes for no device.</summary>
    public static AudioPlayer Open(Log log, string? recordPath)
    {
        Task<SoundLibrary> library = Task.Run(() => new SoundLibrary());
        WavRecorder? recorder = null;
        if (recordPath != null)
        {
            try { recorder = WavRecorder.Create(recordPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"cannot record the sound to {recordPath}: {e.Message}");
            }
        }
        // Raylib's own warnings about a missing device would repeat what the one line below says.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        AlsaMessages.Quieten();
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        AudioStream stream = default;
        if (ready)
        {
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            stream = Raylib.LoadAudioStream(Synth.SampleRate, 16, 1);
            ready = Raylib.IsAudioStreamValid(stream);
            if (ready) Raylib.PlayAudioStream(stream);
            else Raylib.CloseAudioDevice();
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!ready) log.Info("no audio device: the game plays silently");
        return new AudioPlayer(library, log, ready, stream, recorder);
    }

    /// <summary>
    /// Runs after the world's frame: plays the cues it raised, follows its ambience and feeds the device.
    /// <paramref name="seconds"/> is the real time the frame took (it paces a recording made without a device).
    /// </summary>
    public void Update(World world, float seconds)
    {
        SoundCues cues = world.Sounds;
        if (_mixer == null && _library.IsCompleted) StartMixer();
        while (cues.TryDequeue(out SoundRequest r)) _mixer?.Play(r.Cue, r.Pitch);
        _mixer?.Ambience = cues.Ambience;
        if (_mixer != null && _mixer.MusicStage != cues.MusicStage) _mixer.MusicStage = cues.MusicStage;
        if (_deviceReady)
        {
            // Both halves of the stream may have played out during a slow frame.
            for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++) Feed(BufferFrames, true);
        }
        else if (_recorder != null)
        {
            _owed += Math.Clamp(seconds, 0f, 0.25f) * Synth.SampleRate;
            while (_owed >= 1.0)
            {
                int n = (int)Math.Min(_owed, BufferFrames);
                Feed(n, false);
                _owed -= n;
            }
        }
    }

    private void Feed(int frames, bool device)
    {
        Span<short> pcm = _pcm.AsSpan(0, frames);
        if (_mixer != null) _mixer.Render(_scratch, pcm);
        else pcm.Clear();
        if (device)
        {
            fixed (short* p = _pcm) Raylib.UpdateAudioStream(_stream, p, frames);
        }
        if (_recorder == null) return;
        try { _recorder.Append(pcm); }
        catch (IOException e)
        {
            _log.Error($"sound recording stopped: {e.Message}");
            _recorder.Dispose();
            _recorder = null;
        }
    }

    private void StartMixer()
    {
        if (_failed) return;
        if (!_library.IsCompletedSuccessfully)
        {
            // Never expected (synthesis is plain arithmetic), but a failure must not take the game down.
            _failed = true;
            _log.Error($"the sounds could not be made: {_library.Exception?.GetBaseException().Message}; the game plays silently");
            return;
        }
        _mixer = new AudioMixer(_library.Result);
        Apply(_effectsOn, _musicOn, _volume);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _recorder?.Dispose();
        if (!_deviceReady) return;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
