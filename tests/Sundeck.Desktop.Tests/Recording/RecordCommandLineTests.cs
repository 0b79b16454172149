/*
 * Drives recording and replay the way a user does, through command line arguments, and judges them
 * by exit code, printed text and files on disk. Most tests first let RecordBot make a real record,
 * then replay it as it is or after spoiling one thing: the seed, the build, the scene or the
 * file's length. A refusal must give the failure code and a message naming the cause. Data folders
 * are named per purpose, so a test can tell what a replay touched.
 */
using Sundeck.Desktop.Cli;
using Sundeck.Desktop.Recording;
using Sundeck.Desktop.Tests.Cli;
using Sundeck.Desktop.Tests.Support;

namespace Sundeck.Desktop.Tests.Recording;

/// <summary>--record and --replay through the executable's entry, headless: the venue's bot recorded and played back, and every refusal.</summary>
public sealed class RecordCommandLineTests : IDisposable
{
    private readonly TempFolder _temp = new("record-cli", create: true);

    public void Dispose() => _temp.Dispose();

    private static (int code, string output, string error) Run(params string[] args) => ProgramTests.Run(args);

    private string Data(string name) => Path.Combine(_temp.Path, name);

    /// <summary>The bot plays the venue for 40 s of game time with --record; the record's path.</summary>
    private string RecordBot(int seed = 5)
    {
        string record = Data($"bot{seed}.rec");
        (int code, string output, string error) = Run("--bot", "--headless", "--seconds", "40", "--seed", seed.ToString(), "--reset",
            "--data-dir", Data("play"), "--record", record);
        // The captured error text is the assertion's message, so a failed run explains itself.
        Assert.True(code == ExitCodes.Ok, error);
        Assert.Contains("state checks to " + record, output);
        return record;
    }

    [Fact]
    public void The_bots_run_replays_headless_matching_every_check_and_leaves_the_stored_progress_alone()
    {
        string record = RecordBot();
        string settings = Path.Combine(Data("play"), "settings.json");
        // The bytes are taken after recording and before the replay, which runs on the same data
        // folder, so a replay that saved its own progress would show up as a difference.
        byte[] before = File.ReadAllBytes(settings);

        (int code, string output, string error) = Run("--headless", "--replay", record, "--data-dir", Data("play"));

        Assert.True(code == ExitCodes.Ok, error);
        // Forty seconds at one check per game second plus a closing check gives 40 or 41,
        // depending on where the last full second falls.
        Assert.Matches(@"replay matched \(4[01] checks\)", output);
        Assert.Equal(before, File.ReadAllBytes(settings));
    }

    [Fact]
    public void A_replay_with_another_seed_on_the_command_line_is_refused()
    {
        string record = RecordBot(seed: 5);

        (int code, _, string error) = Run("--headless", "--replay", record, "--seed", "6", "--data-dir", Data("replay"));

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("was recorded with seed 5, not 6: leave --seed out to replay it with its own", error);
        // Giving the seed explicitly is allowed when it equals the recorded one; only a conflict
        // is refused.
        Assert.True(Run("--headless", "--replay", record, "--seed", "5", "--data-dir", Data("replay")).code == ExitCodes.Ok);
    }

    [Fact]
    public void A_record_of_another_build_is_refused_before_anything_starts()
    {
        string record = RecordBot();
        string other = Data("other-build.rec");
        // Only the build id in the header changes; the frames and checks are copied over, so
        // nothing else can cause the refusal.
        Rewrite(record, other, h => h with { BuildId = "0123456789abcdef" });

        (int code, string output, string error) = Run("--headless", "--replay", other, "--data-dir", Data("replay"));

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("was recorded by another build of the game (build 0123456789abcdef", error);
        Assert.Equal("", output);
        // The refusal has to come before the data folder is created, and the test itself does not
        // create it.
        Assert.False(Directory.Exists(Data("replay")));
    }

    [Fact]
    public void A_record_of_a_level_changed_since_is_refused_naming_both_contents()
    {
        string scene = Data("sandbox.yaml");
        // The scene is copied because the test edits it later and must not alter the shared one.
        File.Copy(ProgramTests.SandboxPath(), scene);
        string record = Data("sandbox.rec");
        Assert.Equal(ExitCodes.Ok, Run("--headless", "--frames", "90", "--scene", scene, "--data-dir", Data("play"), "--record", record).code);
        // A successful replay before the edit shows that the appended text alone causes the
        // refusal below.
        Assert.Equal(ExitCodes.Ok, Run("--headless", "--replay", record, "--data-dir", Data("play")).code);
        // A YAML comment changes no object in the level, so this passes only if the scene's
        // content is compared as text or bytes.
        File.AppendAllText(scene, "\n# a comment is a change too\n");

        (int code, _, string error) = Run("--headless", "--replay", record, "--data-dir", Data("play"));

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("was recorded on another scene", error);
        Assert.Contains("a level changed since the record was made cannot replay it", error);
    }

    [Theory]
    [InlineData(0.5, "is cut short")]
    [InlineData(0.0, "is not a Sundeck session record")]
    public void A_cut_or_empty_record_is_a_clear_error_and_exit_1(double keep, string message)
    {
        string record = RecordBot();
        byte[] whole = File.ReadAllBytes(record);
        // Keeping 0.5 leaves a valid beginning that stops midway. Keeping 0.0 leaves an empty
        // file, which fails already at the opening mark and so gets the other message.
        File.WriteAllBytes(record, whole[..(int)(whole.Length * keep)]);

        (int code, _, string error) = Run("--headless", "--replay", record, "--data-dir", Data("replay"));

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains(message, error);
        // This is how lines of a .NET stack trace begin; the user should see a message, not an
        // exception dump.
        Assert.DoesNotContain("   at ", error);
    }

    [Fact]
    public void A_missing_record_names_the_file()
    {
        (int code, _, string error) = Run("--headless", "--replay", Data("nowhere.rec"), "--data-dir", Data("replay"));
        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("cannot read the record " + Data("nowhere.rec"), error);
    }

    /// <summary>
    /// Copies a record entry by entry under a changed header, giving a complete and readable file
    /// that differs only in what the change function altered.
    /// </summary>
    private static void Rewrite(string from, string to, Func<RecordHeader, RecordHeader> change)
    {
        using RecordReader reader = RecordReader.Open(from);
        using var writer = new RecordWriter(to, change(reader.Header));
        // Next says which kind of entry was read, and reader.Frame or reader.Check then holds it,
        // so it is written before Next is called again.
        for (RecordEntry e = reader.Next(); e != RecordEntry.End; e = reader.Next())
        {
            if (e == RecordEntry.Frame) writer.Write(reader.Frame);
            else writer.Write(reader.Check!);
        }
        // Finish follows the last entry, because a record that is not properly ended would be
        // refused for that reason instead.
        writer.Finish();
    }
}
