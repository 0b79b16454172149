/*
 * Feeds broken settings files to the store and collects a text line for each one it handles badly.
 * BitFlips, Mutations and Hostile each produce damaged bytes and pass them to Open, which writes
 * them beside an intact backup, opens the store and judges the result. Outcome sorts those
 * verdicts into read, restored or faulty, and its fault list goes back to the caller. The runs
 * share the same folders under the work directory, so they have to go one after another.
 */
using System.Text;
using Sundeck.Engine.Logging;
using Sundeck.Engine.Storage;

namespace Sundeck.FaultRun;

/// <summary>
/// Damaged settings files opened next to a good backup: the store must never throw, and must come up either with
/// the damaged file read as it is (a flipped digit is still a number) or with everything of the backup.
/// </summary>
public static class SettingsFuzz
{
    /// <summary>
    /// Tries every single-bit error, so the cost is eight store openings per byte of the real file.
    /// </summary>
    public static IEnumerable<string> BitFlips(byte[] real, string work)
    {
        var outcome = new Outcome();
        for (int bit = 0; bit < real.Length * 8; bit++)
        {
            // A fresh clone keeps each case exactly one flip away from the real file.
            byte[] damaged = (byte[])real.Clone();
            // Bit 13, for example, is byte 1 with mask 1 << 5 = 32.
            damaged[bit / 8] ^= (byte)(1 << (bit % 8));
            outcome.Add(Open(damaged, real, work, $"bit {bit}"));
        }
        Console.WriteLine($"bit flips: {outcome}");
        return outcome.Faults;
    }

    public static IEnumerable<string> Mutations(byte[] real, string work, int count, int seed)
    {
        // The same seed, runtime and real file give the same edits, so a reported mutation number
        // can be reproduced.
        var random = new Random(seed);
        var outcome = new Outcome();
        for (int n = 0; n < count; n++)
        {
            var bytes = new List<byte>(real);
            int edits = 1 + random.Next(8);
            // A removal or truncation can empty the list; the count check then stops the edits,
            // since there is no index left to pick.
            for (int e = 0; e < edits && bytes.Count > 0; e++)
            {
                int at = random.Next(bytes.Count);
                switch (random.Next(5))
                {
                    case 0: bytes[at] = (byte)random.Next(256); break;
                    case 1: bytes.RemoveAt(at); break;
                    // The string holds exactly 24 characters, matching Next(24): JSON punctuation,
                    // digits, whitespace and U+00FF, which the cast turns into byte 0xFF, never
                    // valid in UTF-8. Changing the string means changing the bound.
                    case 2: bytes.Insert(at, (byte)"{}[]\":,.-e0123456789\\ \n\u00ff"[random.Next(24)]); break;
                    // Cuts the tail off from the chosen position, like a write that stopped early;
                    // position 0 leaves an empty file.
                    case 3: bytes.RemoveRange(at, bytes.Count - at); break;
                    default:
                        int from = random.Next(bytes.Count);
                        // GetRange returns a copy, so up to 40 bytes are duplicated elsewhere in
                        // the file; Math.Min keeps the slice inside the list.
                        bytes.InsertRange(at, bytes.GetRange(from, Math.Min(40, bytes.Count - from)));
                        break;
                }
            }
            outcome.Add(Open([.. bytes], real, work, $"mutation {n}"));
        }
        Console.WriteLine($"random mutations (seed {seed}): {outcome}");
        return outcome.Faults;
    }

    public static IEnumerable<string> Hostile(byte[] real, string work)
    {
        // No entry states an expected result: reading the file or restoring the backup both pass.
        // The names only label faults.
        var files = new Dictionary<string, byte[]>
        {
            ["empty"] = [],
            ["nul bytes"] = new byte[4096],
            ["deep nesting"] = Encoding.ASCII.GetBytes("{\"ints\":" + new string('[', 100_000)),
            ["17 MB"] = Encoding.ASCII.GetBytes("{\"ints\":{\"money\":1}," + new string(' ', 17 * 1024 * 1024) + "}"),
            ["UTF-16"] = Encoding.Unicode.GetBytes("{\"ints\":{\"money\":5}}"),
            ["a key with bad UTF-8"] = [.. "{\"ints\":{\"mo"u8, 0xEE, .. "ey\":5}}"u8],
            ["a lone surrogate escape"] = "{\"ints\":{\"\\ud800\":5}}"u8.ToArray(),
            ["numbers out of range"] = "{\"ints\":{\"money\":1e400},\"floats\":{\"x\":1e400}}"u8.ToArray(),
            ["ints as text"] = "{\"ints\":{\"money\":\"500\"}}"u8.ToArray(),
            ["duplicate keys"] = "{\"ints\":{\"money\":1,\"money\":2}}"u8.ToArray(),
            ["top level array"] = "[{\"ints\":{}}]"u8.ToArray(),
            ["null sections"] = "{\"ints\":null,\"floats\":null}"u8.ToArray(),
            ["trailing garbage"] = [.. real, .. "}}}"u8],
            ["comments"] = "{/* hi */\"ints\":{}}"u8.ToArray(),
        };
        var outcome = new Outcome();
        foreach ((string name, byte[] bytes) in files) outcome.Add(Open(bytes, real, work, name));
        Console.WriteLine($"hostile files: {outcome}");
        return outcome.Faults;
    }

    /// <summary>Opens a damaged main file beside the good backup; null when the store behaved, else the fault.</summary>
    private static (string? fault, bool restored) Open(byte[] damaged, byte[] backup, string work, string what)
    {
        string dir = Path.Combine(work, "fuzz");
        // Starting from an empty folder keeps files left by the previous case from influencing
        // this one.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        string main = Path.Combine(dir, "settings.json");
        File.WriteAllBytes(main, damaged);
        File.WriteAllBytes(main + ".bak", backup);
        var log = new Log();
        try
        {
            using SettingsStore store = SettingsStore.Open(main, log);
            // The store's log is the only sign of which path it took, so this text and the one
            // below must match its messages. If they drift apart, restored files are counted as
            // read and skip the comparison.
            bool restored = log.Recent.Any(l => l.Contains("restored from settings.json.bak", StringComparison.Ordinal));
            if (!restored && log.Recent.Any(l => l.Contains("starting fresh", StringComparison.Ordinal)))
                return ($"{what}: the good backup was not used: {string.Join(" | ", log.Recent)}", false);
            // A file read as it is gets no value check, because damaged content may legitimately
            // hold other values.
            if (restored)
            {
                using SettingsStore good = SettingsStore.Open(Path.Combine(Backup(work, backup), "settings.json"));
                // HasKey tells a missing key from a stored default, and Equals, unlike !=, treats
                // two NaN values as the same.
                foreach (string key in (string[])["stage", "money", "position_x"])
                    if (store.HasKey(key) != good.HasKey(key) || store.GetInt(key) != good.GetInt(key) || !store.GetFloat(key).Equals(good.GetFloat(key)))
                        return ($"{what}: restored {key} differs from the backup", true);
            }
            return (null, restored);
        }
        catch (Exception e)
        {
            // Disposal of the store also happens inside the try, so an exception thrown there is
            // reported as a fault too.
            return ($"{what}: {e.GetType().Name}: {e.Message}", false);
        }
    }

    /// <summary>
    /// Writes the backup as a main file in its own folder, anew on each call, so the reference
    /// store starts from the intact bytes.
    /// </summary>
    private static string Backup(string work, byte[] backup)
    {
        string dir = Path.Combine(work, "good");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "settings.json"), backup);
        return dir;
    }

    private sealed class Outcome
    {
        public readonly List<string> Faults = [];
        private int _read, _restored;

        public void Add((string? fault, bool restored) r)
        {
            // A fault outranks the restored flag, so a restore with wrong values counts once, as a
            // fault, and the three tallies add up to the number of files.
            if (r.fault != null) Faults.Add(r.fault);
            else if (r.restored) _restored++;
            else _read++;
        }

        public override string ToString() =>
            $"{_read + _restored + Faults.Count} files: {_read} read as they are, {_restored} set aside and restored from the backup, {Faults.Count} faults";
    }
}
