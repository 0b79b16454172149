/*
 * Checks what SettingsStore leaves on disk and how it recovers. A change is held in memory until
 * EndFrame passes it to the background writer or Flush saves it; a save keeps the former main file
 * as the .bak and goes through a .tmp file. On opening, an unreadable main file is renamed aside
 * and the backup is loaded in its place. Most tests save, disturb one of these files, open the
 * store again and then check values, files and log lines.
 */
using System.Text;
using Sundeck.Engine.Logging;
using Sundeck.Engine.Storage;
using Sundeck.Engine.Tests.Support;

namespace Sundeck.Engine.Tests.Storage;

public sealed class SettingsStorePersistenceTests : IDisposable
{
    /// <summary>
    /// A fixed clock makes the names of files set aside predictable. CorruptName spells out this
    /// same moment, so the two must be changed together.
    /// </summary>
    private static readonly DateTime Now = new(2026, 5, 1, 12, 30, 45, DateTimeKind.Utc);
    private const string CorruptName = "settings.json.corrupt-20260501-123045";

    private readonly TempDirectory _dir = new();
    private readonly Log _log = new();

    public void Dispose() => _dir.Dispose();

    private string MainPath => _dir.File("settings.json");
    private string BackupPath => _dir.File("settings.json.bak");

    /// <summary>
    /// Opens with the shared log and the fixed clock. Tests that reopen just to read values may
    /// call SettingsStore.Open directly, which keeps that second store out of the log they check.
    /// </summary>
    private SettingsStore Open() => SettingsStore.Open(MainPath, _log, () => Now);

    /// <summary>Saves twice, so the main file holds the second state and the backup the first.</summary>
    private void SaveTwoGenerations()
    {
        using SettingsStore store = Open();
        store.SetInt("stage", 1);
        store.SetInt("money", 500);
        store.SetFloat("position_x", 1.5f);
        store.Flush();
        // The second save turns the first into the backup: money is 740 in the main file and 500
        // in the .bak. Tests tell by this value which file was loaded.
        store.SetInt("money", 740);
        store.Flush();
    }

    [Fact]
    public void Values_survive_a_reopen_through_the_background_writer()
    {
        using (SettingsStore store = Open())
        {
            store.SetInt("stage", 2);
            store.SetInt("purchase12_payment", -30);
            store.SetInt("big", int.MinValue);
            // Accents, quotes and a surrogate pair in a key have to survive escaping and encoding.
            store.SetInt("caf\u00e9 \"quoted\" \uD83D\uDE00", 7);
            store.SetFloat("position_x", 0.1f);
            store.SetFloat("position_y", float.MaxValue);
            store.SetFloat("tiny", float.Epsilon);
            store.SetFloat("negzero", -0f);
            // JSON has no number literal for NaN or infinity, so these two need another form in
            // the file and must still come back as floats.
            store.SetFloat("nan", float.NaN);
            store.SetFloat("inf", float.NegativeInfinity);
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
            store.EndFrame();
            store.DiskFile!.WaitIdle();
            // All the changes of the frame reach the disk in a single write. WaitIdle has to come
            // first, as the writer runs on its own.
            Assert.Equal(1, store.DiskFile.WriteCount);
        }

        using SettingsStore reopened = Open();
        Assert.Equal(2, reopened.GetInt("stage"));
        Assert.Equal(-30, reopened.GetInt("purchase12_payment"));
        Assert.Equal(int.MinValue, reopened.GetInt("big"));
        Assert.Equal(7, reopened.GetInt("caf\u00e9 \"quoted\" \uD83D\uDE00"));
        Assert.Equal(0.1f, reopened.GetFloat("position_x"));
        Assert.Equal(float.MaxValue, reopened.GetFloat("position_y"));
        Assert.Equal(float.Epsilon, reopened.GetFloat("tiny"));
        // Comparing with 0f would not show a lost sign, since -0f equals 0f.
        Assert.True(float.IsNegative(reopened.GetFloat("negzero")));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        Assert.False(reopened.HasKey("gone"));
        // Int and float maps stay apart after the trip through the file.
        Assert.Equal(0f, reopened.GetFloat("stage"));
        Assert.Empty(_log.Recent);
    }

    [Fact]
    public void The_frame_end_hands_changes_to_the_writer()
    {
        using SettingsStore store = Open();
        var world = new World(new WorldOptions { Settings = store, Log = _log });
        var host = new Sundeck.Engine.Hosting.HeadlessHost(world);
        world.Settings.SetInt("money", 640);
        Assert.True(store.HasUnsavedChanges);

        // EndFrame is not called here: the step of the host has to do it for the settings of its
        // world. Afterwards the changes count as handed over, even if the writer is still busy.
        host.Step();

        Assert.False(store.HasUnsavedChanges);
        store.DiskFile!.WaitIdle();
        using SettingsStore reopened = SettingsStore.Open(MainPath);
        Assert.Equal(640, reopened.GetInt("money"));
    }

    [Fact]
    public void The_file_has_the_documented_shape_with_invariant_shortest_floats()
    {
        using (SettingsStore store = Open())
        {
            store.SetInt("money", 500);
            store.SetFloat("position_x", 0.1f);
            store.Flush();
        }
        string text = File.ReadAllText(MainPath);
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        Assert.Equal(500, doc.RootElement.GetProperty("ints").GetProperty("money").GetInt32());
        // Compares the raw text, since a parsed number would hide the difference. Widened to a
        // double first, 0.1f would be written as 0.10000000149011612.
        Assert.Equal("0.1", doc.RootElement.GetProperty("floats").GetProperty("position_x").GetRawText());
        // The temporary file has become the main file and does not stay behind.
        Assert.False(File.Exists(MainPath + ".tmp"));
    }

    [Fact]
    public void DeleteAll_is_persisted_and_the_previous_file_becomes_the_backup()
    {
        SaveTwoGenerations();
        using (SettingsStore store = Open())
        {
            // Clearing is a change like any other: an empty state is written, and the file with
            // money 740 moves to the backup.
            store.DeleteAll();
            store.EndFrame();
            store.DiskFile!.WaitIdle();
        }
        using (SettingsStore reopened = Open()) Assert.False(reopened.HasKey("money"));
        using SettingsStore backup = SettingsStore.Open(BackupPath, _log);
        Assert.Equal(740, backup.GetInt("money"));
    }

    [Fact]
    public void Frames_without_changes_write_nothing_and_changes_coalesce_to_the_latest()
    {
        using SettingsStore store = Open();
        store.EndFrame();
        store.SetInt("money", 500); // same value twice is no change
        store.EndFrame();
        store.DiskFile!.WaitIdle();
        // The count after the first real write is the base; setting the same value in a later
        // frame must not raise it.
        int writes = store.DiskFile.WriteCount;
        store.SetInt("money", 500);
        store.EndFrame();
        store.DiskFile.WaitIdle();
        Assert.Equal(writes, store.DiskFile.WriteCount);

        for (int i = 0; i < 200; i++)
        {
            store.SetInt("money", i);
            store.EndFrame();
        }
        store.Flush();
        // The writer may skip states that newer ones replace while it is busy. Anything from one
        // write to one per frame is right, as long as the last value lands.
        Assert.InRange(store.DiskFile.WriteCount, writes + 1, writes + 200);
        using SettingsStore reopened = SettingsStore.Open(MainPath);
        Assert.Equal(199, reopened.GetInt("money"));
    }

    /// <summary>
    /// Several rows are well-formed JSON with one bad value. Such a value condemns the whole file
    /// instead of being dropped, so the backup is used. The exponent rows fail by value, not by
    /// notation: 5e-1 is 0.5, and 3e9 is above the int limit of 2,147,483,647.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "torn in the middle", "{\n  \"ints\": {\n    \"stage\": 3,\n    \"mon"u8.ToArray() },
        { "empty (rename committed before the data)", [] },
        { "garbage bytes", [0x00, 0xFF, 0x13, 0x37, 0x7B, 0x0A] },
        { "not an object", "[1, 2, 3]"u8.ToArray() },
        { "ints not an object", "{\"ints\": 5, \"floats\": {}}"u8.ToArray() },
        { "int out of range", "{\"ints\": {\"money\": 99999999999}, \"floats\": {}}"u8.ToArray() },
        { "int with a fraction", "{\"ints\": {\"money\": 1.5}, \"floats\": {}}"u8.ToArray() },
        { "float as text", "{\"ints\": {}, \"floats\": {\"position_x\": \"left\"}}"u8.ToArray() },
        { "a key that is not UTF-8", [.. "{\"ints\":{\"mo"u8, 0xEE, .. "ey\":5}}"u8] },
        { "a float key that is not UTF-8", [.. "{\"floats\":{\"x"u8, 0xC3, 0x28, .. "\":1.5}}"u8] },
        { "a float text that is not UTF-8", [.. "{\"floats\":{\"x\":\"N"u8, 0xFF, .. "N\"}}"u8] },
        { "an int exponent that is not whole", "{\"ints\": {\"money\": 5e-1}}"u8.ToArray() },
        { "a whole number past the int range", "{\"ints\": {\"money\": 3e9}}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_main_file_is_kept_aside_and_the_backup_restores_everything(string why, byte[] damage)
    {
        SaveTwoGenerations();
        // Kept to prove later that recovery and the save after it leave the backup as it was, byte
        // for byte.
        byte[] backupBytes = File.ReadAllBytes(BackupPath);
        File.WriteAllBytes(MainPath, damage);

        using (SettingsStore store = Open())
        {
            // The backup is the generation before: everything it holds comes back.
            Assert.Equal(1, store.GetInt("stage"));
            Assert.Equal(500, store.GetInt("money"));
            Assert.Equal(1.5f, store.GetFloat("position_x"));
            Assert.Equal(damage, File.ReadAllBytes(_dir.File(CorruptName)));
            // The damaged file was renamed, and recovery itself writes no new main file. Until the
            // next save the state is on disk in the backup alone.
            Assert.False(File.Exists(MainPath));
            string line = Assert.Single(_log.Recent);
            Assert.Contains("settings.json is unreadable", line);
            Assert.Contains(CorruptName, line);
            Assert.Contains("restored from settings.json.bak", line);

            // The first save after recovery writes a new main file and leaves the good backup alone.
            store.SetInt("money", 800);
            // With no main file present there is nothing to turn into a backup, so the good one
            // stays. Were the damaged file still in place, this save could push it over the
            // backup.
            store.Flush();
            Assert.Equal(backupBytes, File.ReadAllBytes(BackupPath));
        }
        using SettingsStore reopened = Open();
        Assert.Equal(800, reopened.GetInt("money"));
        // Still the line from the first open: the second one found a good main file and had
        // nothing to report.
        Assert.Single(_log.Recent);
        // The text is there to name the row in test output. The discard counts as a use, as an
        // analyzer warns about unused theory parameters.
        _ = why;
    }

    /// <summary>
    /// An int is accepted in any notation whose value is whole and in range: 1e3 is 1000 and
    /// -2.5E+1 is -25. Compare the rows with 1.5 and 5e-1 among the damaged files.
    /// </summary>
    public static TheoryData<string, byte[], int, float> HandEditedFiles => new()
    {
        { "an int with a zero fraction", "{\"ints\": {\"money\": 500.0}, \"floats\": {\"x\": 1.5}}"u8.ToArray(), 500, 1.5f },
        { "an int with an exponent", "{\"ints\": {\"money\": 1e3}, \"floats\": {\"x\": 2E-1}}"u8.ToArray(), 1000, 0.2f },
        { "a negative int with an exponent", "{\"ints\": {\"money\": -2.5E+1}, \"floats\": {\"x\": -0.0}}"u8.ToArray(), -25, -0f },
        { "the smallest int as a fraction", "{\"ints\": {\"money\": -2147483648.000}, \"floats\": {\"x\": 1}}"u8.ToArray(), int.MinValue, 1f },
        { "a byte-order mark", [0xEF, 0xBB, 0xBF, .. "{\"ints\": {\"money\": 7}, \"floats\": {\"x\": 3}}"u8], 7, 3f },
    };

    [Theory]
    [MemberData(nameof(HandEditedFiles))]
    public void A_hand_edited_file_whose_meaning_is_plain_keeps_its_progress(string why, byte[] text, int money, float x)
    {
        File.WriteAllBytes(MainPath, text);
        using SettingsStore store = Open();
        Assert.Equal(money, store.GetInt("money"));
        Assert.Equal(x, store.GetFloat("x"));
        // The file stays where it is and nothing is logged, so it was read as a good file and not
        // replaced by a backup.
        Assert.True(File.Exists(MainPath));
        Assert.Empty(_log.Recent);
        _ = why;
    }

    public static TheoryData<string> SpecialFileKinds => [.. SpecialFiles.All];

    /// <summary>
    /// Opening the store must not hang on the special file, so it runs under WithinAMinute.
    /// Renaming works without reading the contents, which lets the odd entry be set aside like a
    /// damaged file.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpecialFileKinds))]
    public void A_main_file_that_is_no_regular_file_is_set_aside_without_waiting_and_the_backup_restores(string kind)
    {
        SaveTwoGenerations();
        File.Delete(MainPath);
        SpecialFiles.Make(kind, MainPath);

        using SettingsStore store = SpecialFiles.WithinAMinute(Open);

        Assert.Equal(500, store.GetInt("money"));
        string line = Assert.Single(_log.Recent);
        Assert.Contains("not a regular file", line);
        Assert.Contains("restored from settings.json.bak", line);
        // Path.Exists also accepts entries that are not plain files, for which File.Exists may
        // answer false.
        Assert.True(Path.Exists(_dir.File(CorruptName)));
        store.SetInt("money", 600);
        // Shows that the name is free again and that a normal main file can take its place.
        store.Flush();
        using SettingsStore reopened = Open();
        Assert.Equal(600, reopened.GetInt("money"));
    }

    /// <summary>
    /// The store has loaded a good file before the damage is done, so the check made on opening is
    /// not enough. The main file has to be checked again at save time, or the torn text would
    /// replace the last good backup.
    /// </summary>
    [Fact]
    public void A_main_file_damaged_while_running_never_becomes_the_backup()
    {
        SaveTwoGenerations();
        byte[] backupBytes = File.ReadAllBytes(BackupPath);
        using SettingsStore store = Open();
        File.WriteAllText(MainPath, "{\"ints\": {\"mo");

        store.SetInt("money", 900);
        store.Flush();

        Assert.Equal(backupBytes, File.ReadAllBytes(BackupPath));
        // The damaged text is set aside under the same kind of name as on opening.
        Assert.Equal("{\"ints\": {\"mo", File.ReadAllText(_dir.File(CorruptName)));
        using SettingsStore reopened = SettingsStore.Open(MainPath);
        Assert.Equal(900, reopened.GetInt("money"));
    }

    /// <summary>
    /// Neither file can be used, so both are renamed aside and the store starts empty. One log line
    /// covers both.
    /// </summary>
    [Fact]
    public void Main_and_backup_both_damaged_start_fresh_and_keep_both_aside()
    {
        File.WriteAllText(MainPath, "{{{");
        File.WriteAllText(BackupPath, "}}}");

        using SettingsStore store = Open();

        Assert.False(store.HasKey("money"));
        Assert.Equal("{{{", File.ReadAllText(_dir.File(CorruptName)));
        Assert.Equal("}}}", File.ReadAllText(_dir.File("settings.json.bak.corrupt-20260501-123045")));
        string line = Assert.Single(_log.Recent);
        Assert.Contains("starting fresh", line);
    }

    [Fact]
    public void A_damaged_main_file_without_backup_starts_fresh()
    {
        File.WriteAllText(MainPath, "not json");
        using SettingsStore store = Open();
        Assert.False(store.HasKey("stage"));
        Assert.True(File.Exists(_dir.File(CorruptName)));
        Assert.Contains("no backup; starting fresh", Assert.Single(_log.Recent));
    }

    /// <summary>
    /// Opening alone sets the file aside, hence the empty blocks. The fixed clock gives both files
    /// the same name, and the second gets '-2' added instead of overwriting the first.
    /// </summary>
    [Fact]
    public void Two_damaged_files_in_the_same_second_are_both_kept()
    {
        File.WriteAllText(MainPath, "first");
        using (Open()) { }
        File.WriteAllText(MainPath, "second");
        using (Open()) { }
        Assert.Equal("first", File.ReadAllText(_dir.File(CorruptName)));
        Assert.Equal("second", File.ReadAllText(_dir.File(CorruptName + "-2")));
    }

    [Fact]
    public void A_missing_file_is_a_fresh_start_that_creates_nothing_until_a_change()
    {
        // Two missing levels, to show that the first real save makes the whole path.
        string nested = Path.Combine(_dir.Path, "not", "yet");
        using SettingsStore store = SettingsStore.OpenInDirectory(nested, _log);
        Assert.False(store.HasKey("stage"));
        Assert.Equal(0, store.GetInt("stage"));
        store.EndFrame();
        // Even an explicit Flush makes no folder and no file while nothing has changed.
        store.Flush();
        Assert.False(Directory.Exists(nested));
        Assert.Empty(_log.Recent);

        // Zero is what a read of a missing key returns, but storing it adds the key. That is a
        // change and has to be saved.
        store.SetInt("stage", 0);
        store.Flush();
        Assert.True(File.Exists(Path.Combine(nested, "settings.json")));
    }

    [Fact]
    public void A_missing_main_file_next_to_a_good_backup_restores_the_backup()
    {
        // The window between keeping the backup and the rename, or a main file deleted by hand.
        SaveTwoGenerations();
        File.Delete(MainPath);
        using SettingsStore store = Open();
        Assert.Equal(500, store.GetInt("money"));
        // A missing main file is logged when a backup exists; with neither file, as in the test
        // above, the start is silent.
        Assert.Contains("settings.json is missing", Assert.Single(_log.Recent));
    }

    [Fact]
    public void A_failing_disk_is_logged_once_never_thrown_and_retried()
    {
        // A plain file where the folder should be: every save fails as a full or read-only disk would.
        string blocker = _dir.File("data");
        // A folder cannot be made where a file stands, so saving fails in the same way on any
        // machine and for any user.
        File.WriteAllText(blocker, "in the way");
        string path = Path.Combine(blocker, "settings.json");
        using SettingsStore store = SettingsStore.Open(path, _log);

        store.SetInt("money", 10);
        store.EndFrame();
        store.DiskFile!.WaitIdle();
        store.SetInt("money", 20);
        store.Flush();
        Assert.Equal(0, store.DiskFile.WriteCount);
        // Two saves have failed by now, one from the writer and one from Flush, yet there is one
        // line. Repeated failures do not flood the log.
        Assert.Contains("cannot save", Assert.Single(_log.Recent));

        File.Delete(blocker);
        store.Flush(); // no new change: the failed save is retried
        Assert.Equal(1, store.DiskFile.WriteCount);
        // Recovery adds a line of its own after the earlier failure, so the last entry is the one
        // to check.
        Assert.Contains("works again", _log.Recent[^1]);
        using SettingsStore reopened = SettingsStore.Open(path);
        Assert.Equal(20, reopened.GetInt("money"));
    }

    [Theory]
    [InlineData("settings.json.bak")]
    [InlineData("settings.json.tmp")]
    public void A_folder_where_the_backup_or_the_temporary_file_goes_is_set_aside_and_saving_goes_on(string blocked)
    {
        SaveTwoGenerations();
        // After two good saves there is no .tmp, and File.Delete does nothing for a missing file,
        // so this line fits both rows.
        File.Delete(_dir.File(blocked));
        Directory.CreateDirectory(_dir.File(blocked));
        // A file inside means the folder cannot be removed as an empty one, and its contents must
        // survive being set aside.
        File.WriteAllText(Path.Combine(_dir.File(blocked), "kept"), "someone's file");

        using (SettingsStore store = Open())
        {
            store.SetInt("money", 900);
            store.Flush();
            store.SetInt("money", 901);
            store.Flush();
            Assert.Equal(2, store.DiskFile!.WriteCount);
        }

        using (SettingsStore reopened = Open()) Assert.Equal(901, reopened.GetInt("money"));
        // A folder in the way gets '.blocked-' and the time added to its name, unlike the
        // '.corrupt-' used for unreadable settings.
        Assert.Equal("someone's file", File.ReadAllText(Path.Combine(_dir.File(blocked + ".blocked-20260501-123045"), "kept")));
        using SettingsStore backup = SettingsStore.Open(BackupPath);
        // Two saves were needed to see this: the second turned the state with 900 into the backup,
        // so keeping a backup works again once the folder is gone.
        Assert.Equal(900, backup.GetInt("money"));
        Assert.DoesNotContain(_log.Recent, l => l.Contains("cannot save"));
    }

    [Fact]
    public void A_failed_sync_keeps_the_old_file_and_the_save_is_retried()
    {
        SaveTwoGenerations();
        byte[] main = File.ReadAllBytes(MainPath);
        byte[] backup = File.ReadAllBytes(BackupPath);
        bool diskFails = true;
        // The sync step is passed in, so the test can make it fail on demand. The lambda reads
        // diskFails on each call, which lets the same store fail first and succeed later.
        var file = new SettingsFile(MainPath, _log, () => Now, stream =>
        {
            if (diskFails) throw new IOException("fsync error 5");
            RegularFile.SyncToDisk(stream);
        });
        using SettingsStore store = SettingsStore.OpenOver(file);

        store.SetInt("money", 999);
        store.Flush();

        // The sync comes before either file is replaced. When it throws, main and backup are still
        // the old ones, and the temporary file is cleaned up.
        Assert.Equal(main, File.ReadAllBytes(MainPath));
        Assert.Equal(backup, File.ReadAllBytes(BackupPath));
        Assert.False(File.Exists(MainPath + ".tmp"));
        Assert.Contains("fsync error 5", Assert.Single(_log.Recent));

        diskFails = false;
        // No value was set since the failure, so this writes just because the failed save is still
        // owed.
        store.Flush();
        using SettingsStore reopened = SettingsStore.Open(MainPath);
        Assert.Equal(999, reopened.GetInt("money"));
    }

    [Fact]
    public void A_leftover_tmp_file_does_not_matter()
    {
        // Half a write, as a crash might leave it. With no main file beside it, the test also
        // shows that opening does not need it gone, and the next save reuses the name.
        File.WriteAllBytes(MainPath + ".tmp", Encoding.UTF8.GetBytes("half a wri"));
        using (SettingsStore store = Open())
        {
            store.SetInt("stage", 4);
            store.Flush();
        }
        using SettingsStore reopened = Open();
        Assert.Equal(4, reopened.GetInt("stage"));
        Assert.False(File.Exists(MainPath + ".tmp"));
    }
}
