/*
 * Checks the queue of sound requests: their order, the limits on pitch, what is lost on overflow,
 * and the rising pitch of quick repeats. Drain empties the queue, so each check sees just the
 * requests raised since the previous one. Where time or scene loading matters, the cues come from
 * the world of a CoreStage, whose clock moves on through Step and RunSeconds.
 */
using Sundeck.Engine.Audio;
using Sundeck.Engine.Tests.Core;

namespace Sundeck.Engine.Tests.Audio;

public sealed class SoundCuesTests
{
    private static List<SoundRequest> Drain(SoundCues cues)
    {
        var all = new List<SoundRequest>();
        while (cues.TryDequeue(out SoundRequest r)) all.Add(r);
        return all;
    }

    [Fact]
    public void Cues_come_out_in_the_order_raised_with_their_pitch()
    {
        var cues = new SoundCues(new GameTime());
        cues.Play(SoundCue.ProductToArms);
        cues.Play(SoundCue.AreaBuilt, 1.5f);
        cues.Play(SoundCue.ButtonClick, float.NaN);
        cues.Play(SoundCue.StageComplete, 100f);
        Assert.Equal(
            [new(SoundCue.ProductToArms, 1f), new(SoundCue.AreaBuilt, 1.5f), new(SoundCue.ButtonClick, 1f), new(SoundCue.StageComplete, 4f)],
            Drain(cues));
        Assert.False(cues.TryDequeue(out _));
    }

    [Fact]
    public void A_queue_nobody_drains_keeps_the_newest_requests_and_stays_bounded()
    {
        var cues = new SoundCues(new GameTime());
        // The pitch carries the index, so survivors can be told apart: of 3 × Capacity requests
        // the first 2 × Capacity are dropped, leaving indexes 2 × Capacity to 3 × Capacity − 1.
        for (int i = 0; i < SoundCues.Capacity * 3; i++) cues.Play(SoundCue.BillPickup, 1f + i / 1000f);
        Assert.Equal(SoundCues.Capacity, cues.Count);
        Assert.Equal(SoundCues.Capacity * 2, cues.Dropped);
        List<SoundRequest> left = Drain(cues);
        Assert.Equal(1f + SoundCues.Capacity * 2 / 1000f, left[0].Pitch, 5);
        Assert.Equal(1f + (SoundCues.Capacity * 3 - 1) / 1000f, left[^1].Pitch, 5);
    }

    [Fact]
    public void A_quick_series_rises_a_semitone_a_step_up_to_an_octave_and_starts_again_after_a_pause()
    {
        var stage = new CoreStage(_ => { });
        SoundCues cues = stage.World.Sounds;
        var pitches = new List<float>();
        // Sixteen rounds go past the twelve semitones of an octave, so the tail shows the ceiling:
        // round 1 gives 2^(1/12) ≈ 1.0595, round 12 and later stay at 2.
        for (int i = 0; i < 16; i++)
        {
            cues.PlayRising(SoundCue.BillPickup);
            pitches.Add(Drain(cues)[0].Pitch);
            stage.Step(3);
        }
        for (int i = 0; i <= SoundCues.SeriesMaxSteps; i++) Assert.Equal(MathF.Pow(2f, i / 12f), pitches[i], 4);
        Assert.All(pitches.Skip(SoundCues.SeriesMaxSteps), p => Assert.Equal(2f, p, 4));

        // Another cue keeps its own series.
        cues.PlayRising(SoundCue.ProductToShelf);
        Assert.Equal(1f, Drain(cues)[0].Pitch);

        stage.Host.RunSeconds(SoundCues.SeriesWindow + 0.05f);
        cues.PlayRising(SoundCue.BillPickup);
        Assert.Equal(1f, Drain(cues)[0].Pitch);
    }

    [Fact]
    public void Loading_a_scene_brings_back_the_calm_loop_and_restarts_series()
    {
        var stage = new CoreStage(_ => { });
        SoundCues cues = stage.World.Sounds;
        cues.Ambience = AmbientMood.Sailing;
        cues.PlayRising(SoundCue.BillPickup);
        cues.PlayRising(SoundCue.BillPickup);
        Drain(cues);
        stage.World.LoadScene(stage.Source);
        Assert.Equal(AmbientMood.Calm, cues.Ambience);
        // Had the series outlived the load, this third call would give 2^(2/12) ≈ 1.12 instead of
        // 1.
        cues.PlayRising(SoundCue.BillPickup);
        Assert.Equal(1f, Drain(cues)[0].Pitch);
    }
}
