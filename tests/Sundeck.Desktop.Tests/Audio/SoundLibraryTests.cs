/*
 * Checks the synthesised samples themselves, with no playback. The effects are tested one case per
 * cue for length, level and ending, the ambient loops for level and for the join between their end
 * and start, and a second library is compared with the shared one to show that synthesis is
 * repeatable.
 */
using Sundeck.Desktop.Audio;
using Sundeck.Engine.Audio;

namespace Sundeck.Desktop.Tests.Audio;

public sealed class SoundLibraryTests
{
    private static readonly SoundLibrary Library = new();

    public static TheoryData<SoundCue> Cues()
    {
        var data = new TheoryData<SoundCue>();
        // Cues are read from the enum, so a newly added one is tested without a change here.
        foreach (SoundCue cue in Enum.GetValues<SoundCue>()) data.Add(cue);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_effect_lasts_its_length_peaks_below_full_scale_and_fades_out(SoundCue cue)
    {
        float[] s = Library.Effect(cue);
        Assert.Equal(Synth.Samples(SoundLibrary.Length(cue)), s.Length);
        Assert.Equal(SoundLibrary.EffectPeak, Synth.Peak(s), 4);
        Assert.True(Synth.Rms(s) > 0.02f, $"{cue} is nearly silent");
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        // No effect stops on a click: its last 2 ms are all but silent.
        Assert.True(Synth.Peak(s.AsSpan(s.Length - Synth.Samples(0.002f))) < 0.02f, $"{cue} ends abruptly");
    }

    [Theory]
    [InlineData(AmbientMood.Calm)]
    [InlineData(AmbientMood.Sailing)]
    public void Each_ambient_loop_lasts_sixteen_seconds_and_runs_into_its_start_without_a_seam(AmbientMood mood)
    {
        float[] loop = Library.Loop(mood);
        Assert.Equal(Synth.Samples(16f), loop.Length);
        Assert.Equal(SoundLibrary.LoopPeak, Synth.Peak(loop), 4);
        Assert.True(Synth.Rms(loop) > 0.04f);
        float largestStep = 0f;
        // The largest change between neighbouring samples inside the loop is the measure for the
        // seam: the jump from last to first may not exceed it.
        for (int i = 1; i < loop.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(loop[i] - loop[i - 1]));
        Assert.True(MathF.Abs(loop[0] - loop[^1]) <= largestStep, "the loop jumps where it starts again");
        // The second around the seam is as loud as the second half a loop away, where the waves stand the same.
        static float[] Around(float[] loop, int centre)
        {
            var s = new float[Synth.SampleRate];
            // Adding loop.Length keeps the index from going negative, as % keeps the sign in C#.
            // With centre 0 the window starts half a second before the loop's end and runs on into
            // its start.
            for (int i = 0; i < s.Length; i++) s[i] = loop[(centre - s.Length / 2 + i + loop.Length) % loop.Length];
            return s;
        }
        float ratio = Synth.Rms(Around(loop, 0)) / Synth.Rms(Around(loop, loop.Length / 2));
        Assert.InRange(ratio, 0.75f, 1.33f);
    }

    [Fact]
    public void Synthesis_gives_the_same_samples_every_time()
    {
        var again = new SoundLibrary();
        // Arrays are compared sample by sample with no tolerance, so any noise in the synthesis
        // has to come out the same each time.
        foreach (SoundCue cue in Enum.GetValues<SoundCue>()) Assert.Equal(Library.Effect(cue), again.Effect(cue));
        Assert.Equal(Library.Loop(AmbientMood.Sailing), again.Loop(AmbientMood.Sailing));
    }
}
