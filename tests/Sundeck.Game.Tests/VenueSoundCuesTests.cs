/*
 * Plays the real level without a window and checks the sound requests and the ambience mood it
 * leaves on the world's Sounds. A test loads a venue, steers the player or calls the manager
 * directly, then drains the queue through Hear and counts cues. Walking steps frames without
 * draining, so cues raised on the way wait for the next Hear; tests call Clear first where earlier
 * cues would spoil a count.
 */
using System.Numerics;
using Sundeck.Engine.Audio;
using Sundeck.Engine.Storage;
using Sundeck.Game.Flow;
using Sundeck.Game.Money;

namespace Sundeck.Game.Tests;

/// <summary>The sounds the real level raises while it is played: what the window's audio player would hear.</summary>
public sealed class VenueSoundCuesTests
{
    /// <summary>Steps the venue for <paramref name="seconds"/>, draining the cues after every frame as the window does.</summary>
    private static List<SoundRequest> Hear(RealVenue v, float seconds)
    {
        var heard = new List<SoundRequest>();
        for (int i = 0; i < Engine.Hosting.HeadlessHost.FramesFor(seconds); i++)
        {
            // The first drain also returns whatever was queued before this call, not only what
            // this frame raised.
            v.Host.Step();
            while (v.World.Sounds.TryDequeue(out SoundRequest r)) heard.Add(r);
        }
        return heard;
    }

    private static int Count(List<SoundRequest> heard, SoundCue cue) => heard.Count(r => r.Cue == cue);

    [Fact]
    public void Buying_an_area_raises_one_build_cue_and_its_restore_after_a_restart_raises_none()
    {
        var settings = new SettingsStore();
        RealVenue v = RealVenue.Load(settings);
        Assert.Empty(Hear(v, 0.5f));
        v.WalkTo(v.Get<PurchaseArea>("Purchases/GrillPad").Transform.Position);
        Assert.Equal(1, Count(Hear(v, 3f), SoundCue.AreaBuilt));
        Assert.True(v.Get<PurchaseArea>("Purchases/GrillPad").purchased);

        // The same settings store carries the purchase into a new world. The one loading frame is
        // not drained, so a build cue raised by the restore would still show up in Hear.
        RealVenue again = RealVenue.Load(settings, frames: 1);
        Assert.Empty(Hear(again, 1f));
    }

    [Fact]
    public void Every_product_taken_into_the_arms_and_put_on_the_shelf_pops()
    {
        var settings = new SettingsStore();
        // Marks pads 0 and 1 as bought before loading, so the level starts with them built.
        settings.SetInt("purchase0", 1);
        settings.SetInt("purchase1", 1);
        RealVenue v = RealVenue.Load(settings, frames: 30);
        v.World.Sounds.Clear();

        v.WalkThrough([new Vector3(-0.6f, 0f, -0.9f), v.Find("HotDogGrill/Point").Transform.Position]);
        List<SoundRequest> heard = Hear(v, 2.5f);
        Assert.Equal(6, v.Carry.productList.Count);
        Assert.Equal(6, Count(heard, SoundCue.ProductToArms));

        v.WalkTo(v.Find("HotDogShelf/Pad").Transform.Position);
        heard = Hear(v, 2.5f);
        Assert.Equal(6, Count(heard, SoundCue.ProductToShelf));
        // The previous Hear emptied the queue, so this covers only the walk to the shelf and the
        // wait there.
        Assert.Equal(0, Count(heard, SoundCue.ProductToArms));
        Assert.Empty(v.World.Exceptions);
    }

    [Fact]
    public void Bills_collected_in_one_sweep_rise_in_pitch()
    {
        (RealVenue v, MoneyStack pile) = RealVenue.WithBillsAtTheRegister(12);
        // Round the north end of the counter to the pile in front of the register's desk.
        v.WalkTo(new Vector3(5.2f, 0.1f, -1.0f));
        Hear(v, 0.1f);
        v.World.Sounds.Clear();
        v.WalkTo(pile.Transform.Position);
        List<float> pitches = Hear(v, 1.5f).Where(r => r.Cue == SoundCue.BillPickup).Select(r => r.Pitch).ToList();
        v.World.Sounds.Clear();

        Assert.Equal(12, pitches.Count);
        Assert.Equal(1f, pitches[0]);
        // Equal neighbours pass, so the pitch may level off; only a drop fails.
        for (int i = 1; i < pitches.Count; i++) Assert.True(pitches[i] >= pitches[i - 1], $"bill {i} fell in pitch");
        Assert.True(pitches[^1] > 1.4f);
    }

    [Fact]
    public void Sailing_plays_the_lively_loop_until_the_stage_is_complete_with_a_fanfare()
    {
        RealVenue v = RealVenue.Load();
        GameManager manager = v.Scene.FindObjectOfType<GameManager>()!;
        Assert.Equal(AmbientMood.Calm, v.World.Sounds.Ambience);
        manager.GameInteract();
        // No frame runs after the call, so the mood has to change within GameInteract itself.
        Assert.Equal(AmbientMood.Sailing, v.World.Sounds.Ambience);
        v.World.Sounds.Clear();

        manager.GameInterrupt();
        Assert.Equal(AmbientMood.Calm, v.World.Sounds.Ambience);
        Assert.Equal(1, Count(Hear(v, 0.1f), SoundCue.StageComplete));
        // A second interrupt with no new sailing in between must not repeat the fanfare.
        manager.GameInterrupt();
        Assert.Equal(0, Count(Hear(v, 0.1f), SoundCue.StageComplete));
    }
}
