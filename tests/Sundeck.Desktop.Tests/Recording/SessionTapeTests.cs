/*
 * Records a small scene through SessionRecorder, replays it through SessionReplayer, and expects
 * both worlds to agree at every check. Record and Replay are the two halves: each builds a world
 * with NewWorld and wraps every host tick between BeforeFrame and AfterFrame. The header carries
 * the seed and the stored values at the start, which the replay needs to begin from the same
 * state. Other tests measure allocations or damage the file and expect a RecordException. Drifter
 * turns input, random numbers, clicks and time into stored values, so a slip in any of them
 * becomes visible.
 */
using System.Numerics;
using Sundeck.Desktop.Cli;
using Sundeck.Desktop.Recording;
using Sundeck.Desktop.Tests.Support;
using Sundeck.Engine;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Input;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Scenes.Building;
using Sundeck.Engine.Storage;

namespace Sundeck.Desktop.Tests.Recording;

/// <summary>A small scene recorded and replayed through the tapes: input, random numbers, clicks, stored values and a reload.</summary>
public sealed class SessionTapeTests : IDisposable
{
    private readonly TempFolder _temp = new("tape", create: true);

    public void Dispose() => _temp.Dispose();

    /// <summary>Walks with the stick and a random sway, stores where it is, reloads its scene once 1.5 s after the first load.</summary>
    private sealed class Drifter : Component
    {
        protected override void Awake()
        {
            // Clicks are counted in the settings, not in a field, so the count outlives the scene
            // reload and takes part in the state checks.
            GetComponent<Button>()!.OnClick.AddListener(() => Settings.SetInt("clicks", Settings.GetInt("clicks") + 1));
        }

        protected override void Start()
        {
            // Restores the place written by Update, so the walk goes on after a reload instead of
            // starting over at the origin.
            if (Settings.HasKey("x")) Transform.Position = new Vector3(Settings.GetFloat("x"), 0f, Settings.GetFloat("z"));
        }

        protected override void Update()
        {
            float z = Input.GetKey(Key.W) ? Time.DeltaTime : 0f;
            // The sway draws from the world's seeded generator each frame, so the position depends
            // on the seed and on the number of draws so far.
            Transform.Position += new Vector3(Input.Horizontal * Time.DeltaTime + World.Random.Range(-0.01f, 0.01f), 0f, z);
            Settings.SetFloat("x", Transform.Position.X);
            Settings.SetFloat("z", Transform.Position.Z);
            // The time since load starts again after a reload, so the stored flag is what stops a
            // second one 1.5 s later.
            if (Time.TimeSinceLevelLoad > 1.5f && Settings.GetInt("reloads") == 0)
            {
                Settings.SetInt("reloads", 1);
                World.ReloadActiveScene();
            }
        }
    }

    private static SceneBuilder Scene() => new SceneBuilder("drift").Object("Drifter", o => o.With<Button>().With<Drifter>());

    /// <summary>
    /// Builds the world for either side. A recording starts with stage 2 alone; a replay takes its
    /// start values from the header instead. The settings are filled before the scene loads,
    /// because Drifter reads them when it starts.
    /// </summary>
    private static World NewWorld(int seed, RecordHeader? from = null)
    {
        var settings = new SettingsStore();
        if (from != null)
        {
            foreach (KeyValuePair<string, int> p in from.StartInts) settings.SetInt(p.Key, p.Value);
            foreach (KeyValuePair<string, float> p in from.StartFloats) settings.SetFloat(p.Key, p.Value);
        }
        else settings.SetInt("stage", 2);
        var world = new World(new WorldOptions { Settings = settings, Seed = seed });
        world.LoadScene(Scene());
        return world;
    }

    /// <summary>Plays 240 uneven frames: the stick swings, W is held for a while, the button is clicked twice.</summary>
    private string Record(int seed = 3, int? resetAt = null)
    {
        string path = Path.Combine(_temp.Path, "drift.rec");
        World world = NewWorld(seed);
        var ints = new Dictionary<string, int>();
        var floats = new Dictionary<string, float>();
        // The start values are copied before the first frame, since Drifter overwrites x and z in
        // each one.
        world.Settings.CopyTo(ints, floats);
        var header = new RecordHeader(BuildId.Current, "scene", "drift", seed, false, ints, floats);
        using var recorder = new SessionRecorder(path, header);
        var host = new HeadlessHost(world);
        for (int frame = 0; frame < 240; frame++)
        {
            // Input, clicks and the reset all come ahead of BeforeFrame, so they belong to the
            // frame about to run.
            world.Input.SetJoystick(MathF.Sin(frame * 0.1f), 0f);
            if (frame == 30) world.Input.PressKey(Key.W);
            if (frame == 90) world.Input.ReleaseKey(Key.W);
            // The button is clicked directly and not through the mouse, and the replay must repeat
            // that too, or the stored click count would differ at the next check.
            if (frame is 50 or 170) world.ActiveScene!.FindObjectsOfType<Button>()[0].Click();
            if (frame == resetAt)
            {
                // The settings card's "Reset progress", between two frames.
                Assert.True(Sundeck.Desktop.Menus.ProgressReset.Run(world));
                // The recorder is told of the reset separately, so that the replay can carry it
                // out at the same frame.
                recorder.ProgressReset();
            }
            // Steps run through seven lengths from 0.005 to 0.095 s, so a replay using one fixed
            // step would drift off. The value BeforeFrame returns is the one to tick with.
            float dt = recorder.BeforeFrame(world, 0.005f + frame % 7 * 0.015f);
            host.Tick(dt);
            recorder.AfterFrame(world);
        }
        Assert.Equal(ExitCodes.Ok, recorder.Finish(world, TextWriter.Null, TextWriter.Null));
        // Clicks fall at frames 50 and 170. A reset between them wipes the first, leaving 1;
        // without a reset, null fails the range pattern and 2 is expected.
        Assert.Equal(resetAt is > 50 and < 170 ? 1 : 2, world.Settings.GetInt("clicks"));
        return path;
    }

    /// <summary>
    /// Replays a file in a fresh world built from its header. Passing a seed overrides the recorded
    /// one, which provokes a divergence on purpose.
    /// </summary>
    private static (int code, string output, string error, SessionReplayer replayer) Replay(string path, int? seed = null)
    {
        RecordReader reader = RecordReader.Open(path);
        World world = NewWorld(seed ?? reader.Header.Seed, reader.Header);
        var replayer = new SessionReplayer(reader);
        var host = new HeadlessHost(world);
        while (!replayer.Over)
        {
            // The fixed step is only handed in; the frame runs with the step that BeforeFrame
            // returns.
            host.Tick(replayer.BeforeFrame(world, HeadlessHost.FixedStep));
            replayer.AfterFrame(world);
        }
        var output = new StringWriter();
        var error = new StringWriter();
        int code = replayer.Finish(world, output, error);
        return (code, output.ToString(), error.ToString(), replayer);
    }

    [Fact]
    public void A_record_across_a_scene_reload_replays_to_the_same_state_at_every_check()
    {
        string path = Record();
        (RecordHeader header, long frames, int checks) = RecordReader.Verify(path);
        Assert.Equal(240, frames);
        Assert.Equal(2, header.StartInts["stage"]);

        (int code, string output, string error, SessionReplayer replayer) = Replay(path);

        Assert.Equal("", error);
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Equal(checks, replayer.Matched);
        Assert.True(checks >= 3, $"a check every game second and one at the end: {checks}");
        Assert.Contains($"replay matched ({checks} checks)", output);
    }

    /// <summary>
    /// Measures by taking the thread's running total of allocated bytes before and after each call
    /// and adding up the differences. The host's own tick lies outside the measured spans, as does
    /// an AfterFrame that makes a check. The first 60 frames are left out so that one-time start-up
    /// allocations do not count.
    /// </summary>
    [Fact]
    public void Recording_and_replaying_a_frame_allocate_nothing_between_the_checks()
    {
        string path = Path.Combine(_temp.Path, "steady.rec");
        World world = NewWorld(5);
        var host = new HeadlessHost(world);
        long recordBytes = 0, replayBytes = 0;
        var ints = new Dictionary<string, int>();
        var floats = new Dictionary<string, float>();
        world.Settings.CopyTo(ints, floats);
        // The recorder is finished and disposed at the end of this block, so the file is complete
        // before the reader opens it.
        using (var recorder = new SessionRecorder(path, new RecordHeader(BuildId.Current, "scene", "drift", 5, false, ints, floats)))
        {
            for (int frame = 0; frame < 600; frame++)
            {
                // The stick flips between 0 and 1, so every frame has an input change to record.
                world.Input.SetJoystick(frame % 2, 0f);
                long before = GC.GetAllocatedBytesForCurrentThread();
                float dt = recorder.BeforeFrame(world, HeadlessHost.FixedStep);
                long between = GC.GetAllocatedBytesForCurrentThread();
                host.Tick(dt);
                long after = GC.GetAllocatedBytesForCurrentThread();
                int checks = recorder.Checks;
                recorder.AfterFrame(world);
                // A check (once a game second) allocates its record; every other frame must not.
                bool checkedNow = recorder.Checks != checks;
                // The BeforeFrame part always counts; the AfterFrame part counts as 0 when the
                // number of checks went up in this frame.
                if (frame >= 60) recordBytes += between - before + (checkedNow ? 0 : GC.GetAllocatedBytesForCurrentThread() - after);
            }
            recorder.Finish(world, TextWriter.Null, TextWriter.Null);
        }
        using RecordReader reader = RecordReader.Open(path);
        World again = NewWorld(5, reader.Header);
        var replayer = new SessionReplayer(reader);
        var replayHost = new HeadlessHost(again);
        for (int frame = 0; !replayer.Over; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            float dt = replayer.BeforeFrame(again, HeadlessHost.FixedStep);
            if (frame >= 60) replayBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            replayHost.Tick(dt);
            int matched = replayer.Matched;
            long read = GC.GetAllocatedBytesForCurrentThread();
            replayer.AfterFrame(again);
            // An unchanged match count marks a frame without a check, the only kind whose
            // AfterFrame must allocate nothing.
            if (frame >= 60 && replayer.Matched == matched) replayBytes += GC.GetAllocatedBytesForCurrentThread() - read;
        }

        Assert.Equal(0, recordBytes);
        Assert.Equal(0, replayBytes);
        // Without this, a replay that had gone astray could still pass with zero bytes.
        Assert.Null(replayer.Divergence);
    }

    [Fact]
    public void A_record_across_a_progress_reset_from_the_settings_replays()
    {
        // Frame 120 lies between the two clicks, so the reset has a stored click to remove and a
        // later one to leave.
        string path = Record(resetAt: 120);

        (int code, string output, string error, _) = Replay(path);

        Assert.True(code == ExitCodes.Ok, error);
        Assert.Contains("replay matched", output);
    }

    [Fact]
    public void A_record_whose_end_mark_counts_other_frames_than_it_holds_is_refused()
    {
        string path = Record();
        byte[] file = File.ReadAllBytes(path);
        // The mark takes 15 bytes with its line feed and the version 4, which makes 19; the rest
        // of the file is gzip data.
        const int plain = 19; // the magic line and the format version
        byte[] body;
        // The count sits inside the compressed part, so the body is unpacked, edited and packed
        // again. Changing the packed bytes directly would break the gzip data and give a different
        // error.
        using (var unzip = new System.IO.Compression.GZipStream(new MemoryStream(file, plain, file.Length - plain), System.IO.Compression.CompressionMode.Decompress))
        using (var copy = new MemoryStream())
        {
            unzip.CopyTo(copy);
            body = copy.ToArray();
        }
        // The end mark: 'E', the frames (64 bits), the checks (32 bits).
        BitConverter.TryWriteBytes(body.AsSpan(body.Length - 12, 8), 250L);
        using (var output = new FileStream(path, FileMode.Create))
        {
            output.Write(file, 0, plain);
            // Declared inside the block, the zip stream is disposed before the file stream and can
            // still write its closing bytes.
            using var zip = new System.IO.Compression.GZipStream(output, System.IO.Compression.CompressionLevel.Fastest);
            zip.Write(body);
        }

        var e = Assert.Throws<RecordException>(() => RecordReader.Verify(path));

        Assert.Contains("its end mark counts 250 frames", e.Message);
        Assert.Contains("the file holds 240", e.Message);
    }

    [Fact]
    public void Another_seed_diverges_at_the_first_check_and_names_what_differs()
    {
        // The helper builds the world itself, so the other seed is played instead of being turned
        // down as on the command line. The sway then differs from the first frame, and no check
        // can match.
        string path = Record(seed: 3);

        (int code, _, string error, SessionReplayer replayer) = Replay(path, seed: 4);

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Equal(0, replayer.Matched);
        Assert.Contains("replay diverged at frame ", error);
        Assert.Contains("the positions of the objects under 'Drifter'", error);
        Assert.Contains("stored values: \"x\"", error);
    }

    [Theory]
    [InlineData(0.3)]
    [InlineData(0.6)]
    [InlineData(0.9)]
    public void A_record_cut_short_is_refused_with_the_frames_it_holds(double keep)
    {
        string path = Record();
        byte[] whole = File.ReadAllBytes(path);
        File.WriteAllBytes(path, whole[..(int)(whole.Length * keep)]);

        var e = Assert.Throws<RecordException>(() => RecordReader.Verify(path));

        // Where the cut falls in the compressed data decides which of the two messages appears, so
        // both are accepted.
        Assert.Matches("is (cut short|damaged)", e.Message);
        Assert.Contains(path, e.Message);
    }

    /// <summary>
    /// The four bytes after the mark are the version, lowest byte first. Version 9 is refused by
    /// its number, while version 2 is accepted and fails only when the text behind it does not
    /// unzip.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a record at all")]
    [InlineData("SUNDECK-RECORD\n\u0009\0\0\0")]
    [InlineData("SUNDECK-RECORD\n\u0002\0\0\0garbage that does not unzip")]
    public void A_file_that_is_not_a_readable_record_gets_one_clear_message(string text)
    {
        string path = Path.Combine(_temp.Path, "bad.rec");
        // These characters are all below 128 and become one byte each in UTF-8, so the version
        // bytes land exactly where the reader looks for them.
        File.WriteAllText(path, text);

        var e = Assert.Throws<RecordException>(() => RecordReader.Verify(path));

        Assert.Matches("is not a Sundeck session record|is a record of format 9|is damaged|is cut short", e.Message);
    }

    [Fact]
    public void Flipped_bytes_inside_the_record_give_a_clear_error_or_a_divergence_never_a_crash()
    {
        string path = Record();
        byte[] whole = File.ReadAllBytes(path);
        // The fixed seed makes the 60 damaged files the same on every run, so a failure can be
        // repeated.
        var random = new Random(26);
        for (int run = 0; run < 60; run++)
        {
            // Each run damages a fresh copy, so the flips do not add up.
            byte[] copy = (byte[])whole.Clone();
            // Flips one bit at offset 19 or later, which leaves the mark and version intact and
            // puts the damage in the compressed data.
            copy[random.Next(19, copy.Length)] ^= (byte)(1 << random.Next(8));
            File.WriteAllBytes(path, copy);
            try
            {
                RecordReader.Verify(path);
                // A divergence comes back as an exit code and is ignored here; only an exception
                // other than RecordException fails the test.
                Replay(path);
            }
            catch (RecordException) { /* refused with its message: fine */ }
        }
    }
}
