using Sundeck.Desktop.Audio;
using Sundeck.Desktop.Tests.Support;
using Sundeck.Engine.Audio;
using Sundeck.Engine.Logging;
using Sundeck.Engine;

namespace Sundeck.Desktop.Tests.Audio;

/// <summary>The window's player on this machine: with no sound card (CI) it says so once and keeps everything else going.</summary>
public sealed class AudioPlayerTests : IDisposable
{
    private readonly TempFolder _temp = new("audio");

    public void Dispose() => _temp.Dispose();

    private sealed class Lines : ILogSink
    {
        public List<string> All { get; } = [];

        public void Write(LogLevel level, string message) => All.Add(message);
    }

    [Fact]
    public void Without_a_sound_card_the_player_logs_one_line_drains_the_cues_and_records_at_the_frames_pace()
    {
        var lines = new Lines();
        var log = new Log();
        log.AddSink(lines);
        var world = new World(new WorldOptions { Log = log });
        string wav = Path.Combine(_temp.Path, "mix.wav");
        bool device;
        using (AudioPlayer player = AudioPlayer.Open(log, wav))
        {
            device = player.DeviceReady;
            for (int frame = 0; frame < 60; frame++)
            {
                world.Sounds.PlayRising(SoundCue.BillPickup);
                world.Sounds.Play(SoundCue.ProductToArms);
                player.Update(world, 1f / 60f);
                Assert.Equal(0, world.Sounds.Count);
            }
        }
        Assert.Equal(device ? 0 : 1, lines.All.Count(l => l.Contains("no audio device", StringComparison.Ordinal)));
        Assert.Empty(world.Exceptions);
        if (device) return;
        // Sixty frames of a sixtieth of a second: one second of samples, give or take the last part-sample.
        long samples = (new FileInfo(wav).Length - 44) / 2;
        Assert.InRange(samples, Synth.SampleRate - 1, Synth.SampleRate);
    }
}
