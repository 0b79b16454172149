/*
 * Checks the audio mixer by rendering it offline into float arrays, with no sound device, and
 * comparing the samples with those of the sound library it plays from. Tests either bound the
 * output, by its peak against the ceiling and its voice counts, or predict single samples from the
 * library's data and the mixer's gain constants. Output comes `LookAhead` samples after its
 * source, so exact comparisons shift their index by that much. Successive renders of one mixer
 * continue the same stream, which makes the order of play, setting changes and renders part of
 * each test.
 */
using Sundeck.Desktop.Audio;
using Sundeck.Engine.Audio;

namespace Sundeck.Desktop.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Static because xUnit creates a new instance of the class for every test case; the mixers and
    /// the expected values read the same sounds.
    /// </summary>
    private static readonly SoundLibrary Library = new();
    private const int Frame = Synth.SampleRate / 60;

    private static float[] Render(AudioMixer mixer, float seconds)
    {
        var out_ = new float[Synth.Samples(seconds)];
        mixer.Render(out_);
        return out_;
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 1f)]
    [InlineData(true, 0.3f)]
    public void Sixty_bills_in_one_second_stay_under_full_scale(bool music, float volume)
    {
        var mixer = new AudioMixer(Library) { MusicOn = music, MasterVolume = volume };
        var heard = new List<float>();
        var frame = new float[Frame];
        var cues = new SoundCues(new Sundeck.Engine.GameTime());
        // The pitch factor rises a semitone per bill, from 1 at i = 0 to 2 at i = 12, and stays at
        // 2 for the rest.
        for (int i = 0; i < 60; i++)
        {
            // One bill lands every frame; their pitch climbs as the queue's series gives it.
            mixer.Play(SoundCue.BillPickup, MathF.Pow(2f, Math.Min(i, 12) / 12f));
            mixer.Render(frame);
            heard.AddRange(frame);
            Assert.InRange(mixer.ActiveVoices, 1, AudioMixer.MaxVoicesPerCue);
        }
        // The extra half second brings out what is still in the look-ahead and the voices still
        // sounding, so the peak covers the tail too.
        heard.AddRange(Render(mixer, 0.5f));
        float peak = Synth.Peak(heard.ToArray());
        Assert.True(peak <= AudioMixer.Ceiling, $"peak {peak}");
        // Keeps the ceiling check from passing on silence; the floor follows the volume, 0.015 at
        // 0.3.
        Assert.True(peak > 0.05f * volume, "the burst is not heard");
        Assert.True(mixer.Thinned > 0, "sixty starts a second are thinned");
    }

    [Fact]
    public void Every_cue_at_once_again_and_again_is_limited_not_clipped()
    {
        var mixer = new AudioMixer(Library);
        var all = new List<float>();
        var frame = new float[Frame];
        for (int i = 0; i < 90; i++)
        {
            // The pitch cycles through seven values, 0.5 at i = 0 up to 2 at i = 6, then 0.5 again
            // at i = 7.
            foreach (SoundCue cue in Enum.GetValues<SoundCue>()) mixer.Play(cue, 0.5f + i % 7 * 0.25f);
            mixer.Render(frame);
            all.AddRange(frame);
            Assert.True(mixer.ActiveVoices <= AudioMixer.MaxVoices);
        }
        float[] s = all.ToArray();
        Assert.True(Synth.Peak(s) <= AudioMixer.Ceiling);
        // Limited, not squared off: only a sliver of the samples sits at the ceiling.
        int atCeiling = s.Count(x => MathF.Abs(x) >= AudioMixer.Ceiling - 1e-4f);
        Assert.True(atCeiling < s.Length / 100, $"{atCeiling} of {s.Length} samples at the ceiling");
    }

    [Fact]
    public void A_lone_effect_plays_as_synthesized_at_its_loudness_and_the_master_volume()
    {
        float[] pop = Library.Effect(SoundCue.ProductToArms);
        foreach (float volume in new[] { 1f, 0.5f, 0f })
        {
            // With music and mastering off, each output sample is a plain product of source,
            // loudness, effect gain and volume, so it can be predicted; at volume 0 the product is
            // silence.
            var mixer = new AudioMixer(Library) { MusicOn = false, MasterVolume = volume, Mastering = false };
            mixer.Play(SoundCue.ProductToArms);
            float[] s = Render(mixer, 0.2f);
            for (int i = 0; i < pop.Length - 1; i++)
                Assert.Equal(pop[i] * SoundLibrary.Loudness(SoundCue.ProductToArms) * AudioMixer.EffectGain * volume, s[i + AudioMixer.LookAhead], 5);
            Assert.All(s.AsSpan(pop.Length + AudioMixer.LookAhead).ToArray(), x => Assert.Equal(0f, x));
        }
    }

    [Fact]
    public void A_pitch_of_two_plays_the_effect_in_half_the_time()
    {
        var mixer = new AudioMixer(Library) { MusicOn = false };
        mixer.Play(SoundCue.RegisterDing, 2f);
        float[] s = Render(mixer, 1f);
        // Taking off the look-ahead turns the last sounding output index into a position in the
        // effect. An effect of 1000 samples passes with 497 to 501; a silent render gives -1
        // before the subtraction and fails.
        int last = Array.FindLastIndex(s, x => x != 0f) - AudioMixer.LookAhead;
        Assert.InRange(last, Library.Effect(SoundCue.RegisterDing).Length / 2 - 3, Library.Effect(SoundCue.RegisterDing).Length / 2 + 1);
    }

    [Fact]
    public void Effects_off_and_music_off_are_silent_and_effects_off_stops_what_sounds()
    {
        var mixer = new AudioMixer(Library) { MusicOn = false };
        mixer.Play(SoundCue.StageComplete);
        Render(mixer, 0.1f);
        mixer.EffectsOn = false;
        // Checked before any further render: switching effects off must drop the voices at once.
        Assert.Equal(0, mixer.ActiveVoices);
        mixer.Play(SoundCue.AreaBuilt);
        // What is in the limiter's look-ahead and the high shelf's answer to the cut play out; from then on nothing.
        Assert.All(Render(mixer, 0.5f)[(1 + AudioMixer.LookAhead)..], x => Assert.Equal(0f, x));
    }

    [Fact]
    public void A_change_of_mood_cross_fades_to_the_other_loop()
    {
        // Only the ambience loop is left sounding, unmastered, so the output is the loop times the
        // music gain.
        var mixer = new AudioMixer(Library) { EffectsOn = false, SongOn = false, Mastering = false };
        float[] calm = Library.Loop(AmbientMood.Calm), sailing = Library.Loop(AmbientMood.Sailing);
        float[] first = Render(mixer, 1f);
        const int lag = AudioMixer.LookAhead;
        for (int i = 0; i + lag < first.Length; i++) Assert.Equal(calm[i] * AudioMixer.MusicGain, first[i + lag], 5);

        mixer.Ambience = AmbientMood.Sailing;
        // The extra 0.1 s has to outlast the look-ahead, so that the next render starts after the
        // fade has left the output.
        float[] fade = Render(mixer, AudioMixer.AmbienceFade + 0.1f);
        float[] after = Render(mixer, 0.5f);
        // Counts the samples rendered since the mixer began. The new loop is expected at this
        // position, not at its own start: both loops run on one clock.
        int at = first.Length + fade.Length;
        for (int i = 0; i < after.Length; i++) Assert.Equal(sailing[at + i - lag] * AudioMixer.MusicGain, after[i], 5);
        // Half way through the fade both loops sound.
        int mid = Synth.Samples(AudioMixer.AmbienceFade / 2);
        // Half way, each loop weighs 0.5, both read at the same position.
        float both = (calm[first.Length + mid] + sailing[first.Length + mid]) * 0.5f * AudioMixer.MusicGain;
        Assert.Equal(both, fade[mid + lag], 3);
    }

    [Fact]
    public void The_bus_lifts_a_quiet_mix_by_its_makeup_and_presses_a_loud_one_down_under_the_ceiling()
    {
        float[] ding = Library.Effect(SoundCue.RegisterDing);
        var quiet = new AudioMixer(Library) { MusicOn = false, MasterVolume = 0.1f };
        quiet.Play(SoundCue.RegisterDing);
        float[] q = Render(quiet, 0.3f);
        float gain = SoundLibrary.Loudness(SoundCue.RegisterDing) * AudioMixer.EffectGain;
        // Turned down under the threshold, the compressor leaves it be: the master volume, the makeup, the high shelf.
        int at = Array.FindIndex(ding, 1, x => MathF.Abs(x * gain) > 0.05f && MathF.Abs(x * gain) < AudioMixer.GlueThreshold * 0.5f);
        float k = gain * AudioMixer.Makeup * 0.1f;
        // The shelf adds `Air` times the step from the previous sample: for 0.3 then 0.4, the
        // result is k × (0.4 + Air × 0.1).
        Assert.Equal(k * (ding[at] + AudioMixer.Air * (ding[at] - ding[at - 1])), q[at + AudioMixer.LookAhead], 3);

        var loud = new AudioMixer(Library) { MusicStage = 3, Ambience = AmbientMood.Sailing };
        var frame = new float[735];
        float peak = 0f;
        for (int f = 0; f < 300; f++)
        {
            foreach (SoundCue cue in Enum.GetValues<SoundCue>()) loud.Play(cue);
            loud.Render(frame);
            foreach (float x in frame) peak = MathF.Max(peak, MathF.Abs(x));
        }
        // The lower bound matters as well: a mix pressed down too far, below nine tenths of the
        // ceiling, fails.
        Assert.InRange(peak, AudioMixer.Ceiling * 0.9f, AudioMixer.Ceiling);
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(0.25f, 0.25f)]
    public void The_master_volume_stays_within_zero_and_one(float asked, float kept)
    {
        // NaN needs its own case in the setter, since `Math.Clamp` would return it unchanged.
        var mixer = new AudioMixer(Library) { MasterVolume = asked };
        Assert.Equal(kept, mixer.MasterVolume);
    }

    [Fact]
    public void A_recording_is_a_wav_file_sox_and_players_read()
    {
        var mixer = new AudioMixer(Library);
        mixer.Play(SoundCue.CarArrival);
        var shorts = new short[Synth.SampleRate];
        mixer.Render(new float[shorts.Length], shorts);
        var stream = new KeepOpenStream();
        // The recorder is disposed before the bytes are read, so the sizes checked below are those
        // of the finished file.
        using (var recorder = new WavRecorder(stream)) recorder.Append(shorts);
        byte[] wav = stream.ToArray();
        Assert.Equal(44 + shorts.Length * 2, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // A RIFF size leaves out the first 8 bytes, the tag and the size field itself; the rate is
        // at byte 24 and the data length at 40.
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal(Synth.SampleRate, BitConverter.ToInt32(wav, 24));
        Assert.Equal(shorts.Length * 2, BitConverter.ToInt32(wav, 40));
        // Samples take 2 bytes each after the 44-byte header, so sample 1000 starts 2000 bytes
        // into the data.
        Assert.Equal(shorts[1000], BitConverter.ToInt16(wav, 44 + 2000));
    }

    // Stays readable after the mixer disposes it, so that the test can read what was written: no base call, on purpose.
    private sealed class KeepOpenStream : MemoryStream
    {
#pragma warning disable CA2215
        protected override void Dispose(bool disposing) { }
#pragma warning restore CA2215
    }
}
