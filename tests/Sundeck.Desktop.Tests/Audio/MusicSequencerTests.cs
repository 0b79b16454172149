/*
 * Runs the sequencer with no audio device. Play drives it step by step for a given stretch of
 * music while a Score collects the notes, and the tests compare those notes by bar or by
 * intensity. The swing test reads the step times themselves, and the last test renders through
 * AudioMixer to check the level and the memory used.
 */
using Sundeck.Desktop.Audio;
using Sundeck.Engine.Audio;

namespace Sundeck.Desktop.Tests.Audio;

public sealed class MusicSequencerTests
{
    private static readonly SoundLibrary Library = new();

    /// <summary>Every note the sequencer plays, with the sample it starts at.</summary>
    private sealed class Score : MusicSequencer.INoteSink
    {
        public readonly List<(long at, Instrument instrument, int midi)> Notes = [];
        /// <summary>
        /// Play sets this before each step, because a note arrives without a time of its own; a
        /// stale value would stamp notes with the wrong sample.
        /// </summary>
        public long Clock;

        public void Note(Instrument instrument, int midi, float gain) => Notes.Add((Clock, instrument, midi));
    }

    /// <summary>
    /// Steps the sequencer from one due time to the next, so the loop ends only because each Step
    /// moves NextStep on. A step due exactly at the end is not played.
    /// </summary>
    private static Score Play(MusicStyle style, float seconds, float intensity, uint seed = 1)
    {
        var score = new Score();
        var sequencer = new MusicSequencer(score, style, seed) { Intensity = intensity };
        long end = (long)(seconds * Synth.SampleRate);
        while (sequencer.NextStep < end)
        {
            score.Clock = sequencer.NextStep;
            sequencer.Step(sequencer.NextStep);
        }
        return score;
    }

    public static TheoryData<int, uint> StagesAndSeeds()
    {
        var data = new TheoryData<int, uint>();
        for (int stage = 0; stage < 4; stage++)
            foreach (uint seed in new uint[] { 1, 2, 3 }) data.Add(stage, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(StagesAndSeeds))]
    public void No_two_bars_of_the_music_come_back_the_same_within_a_minute(int stage, uint seed)
    {
        MusicStyle style = MusicStyles.For(stage);
        Score score = Play(style, 60f, 1f, seed);
        // Four beats of 60 / Bpm seconds each: at 120 beats a minute a bar would be 2 seconds of
        // samples.
        double barSamples = Synth.SampleRate * 60.0 / style.Bpm * 4;
        // What is heard of two bars: every pitched note (tune, bass, chords, bells) and its place in the bars.
        var phrases = new List<string>();
        // One bar fewer than fit in the minute, so the last, possibly cut, bar stays out: 30 bars
        // would give 29.
        int bars = (int)(60 * Synth.SampleRate / barSamples) - 1;
        // The two-bar windows overlap (bars 0-1, 1-2, 2-3), so a repeat is found whichever bar it
        // starts on.
        for (int bar = 0; bar + 1 < bars; bar++)
        {
            long from = (long)(bar * barSamples), to = (long)((bar + 2) * barSamples);
            // Places are sixteenths counted from the window's own start, 0 to 31, so the same
            // phrase played later gives the same string. The filter rests on the enum's order: an
            // instrument declared from Kick onwards is not compared.
            IEnumerable<string> notes = score.Notes
                .Where(n => n.at >= from && n.at < to && n.instrument < Instrument.Kick)
                .Select(n => $"{(int)((n.at - from) / (barSamples / 16))}:{n.instrument}:{n.midi}");
            phrases.Add(string.Join(",", notes));
        }
        Assert.True(bars >= 20, $"only {bars} bars in a minute");
        Assert.Equal(phrases.Count, phrases.Distinct().Count());
    }

    [Fact]
    public void Each_stage_has_its_own_tempo_key_and_instruments()
    {
        var feels = MusicStyles.ByStage.Select(s => (s.Bpm, s.Key, s.Lead, s.Comp)).ToList();
        Assert.Equal(4, feels.Count);
        Assert.Equal(4, feels.Select(f => f.Bpm).Distinct().Count());
        Assert.Equal(4, feels.Select(f => (f.Lead, f.Comp)).Distinct().Count());
        // A stage number past the four entries still gets a style, here the very object at index
        // 3.
        Assert.Same(MusicStyles.ByStage[3], MusicStyles.For(7));
    }

    [Fact]
    public void Moored_only_pads_bass_and_a_sparse_tune_play_and_under_way_the_band_comes_in()
    {
        MusicStyle style = MusicStyles.For(0);
        // Both runs use the default seed and the same length, so intensity is the only difference
        // between them.
        Score moored = Play(style, 20f, 0f);
        Score sailing = Play(style, 20f, 1f);
        Instrument[] drums = [Instrument.Kick, Instrument.Snare, Instrument.Hat, Instrument.Shaker];
        Assert.DoesNotContain(moored.Notes, n => drums.Contains(n.instrument));
        Assert.Contains(moored.Notes, n => n.instrument == Instrument.Pad);
        Assert.Contains(sailing.Notes, n => n.instrument == Instrument.Kick);
        Assert.True(sailing.Notes.Count > 2 * moored.Notes.Count);
    }

    [Fact]
    public void A_swung_style_pushes_every_second_eighth_late_and_keeps_the_beat()
    {
        MusicStyle swung = MusicStyles.For(2);
        var score = new Score();
        var sequencer = new MusicSequencer(score, swung, 3);
        var steps = new List<long>();
        for (int i = 0; i < 16; i++)
        {
            steps.Add(sequencer.NextStep);
            sequencer.Step(sequencer.NextStep);
        }
        // A straight sixteenth, a quarter of a beat. Steps 4 and 12 fall on beats and may be off
        // by one sample of rounding; step 2 is the offbeat eighth, at 2.0 steps when straight and
        // past 2.3 when swung.
        double step = Synth.SampleRate * 60.0 / swung.Bpm / 4;
        Assert.InRange(steps[4] - steps[0], step * 4 - 1, step * 4 + 1);
        Assert.InRange(steps[12] - steps[0], step * 12 - 1, step * 12 + 1);
        Assert.True(steps[2] - steps[0] > 2.3 * step, "the offbeat eighth is not late");
    }

    [Fact]
    public void The_mixer_under_way_plays_the_stage_music_and_allocates_nothing()
    {
        var mixer = new AudioMixer(Library) { EffectsOn = false, MusicStage = 3, Ambience = AmbientMood.Sailing };
        var frame = new float[735];
        // These frames warm the mixer up, so what it allocates at the start is not counted.
        for (int i = 0; i < 240; i++) mixer.Render(frame);
        // The counter covers this thread alone, and the loop below must itself allocate nothing or
        // the test fails for the wrong reason.
        long before = GC.GetAllocatedBytesForCurrentThread();
        float peak = 0f;
        for (int i = 0; i < 600; i++)
        {
            mixer.Render(frame);
            foreach (float s in frame) peak = MathF.Max(peak, MathF.Abs(s));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("sun deck", mixer.Music.Name);
        // The lower bound rules out a mix that allocates nothing because it plays nothing.
        Assert.InRange(peak, 0.2f, AudioMixer.Ceiling);
    }
}
