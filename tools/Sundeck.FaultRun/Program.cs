using System.Diagnostics;

namespace Sundeck.FaultRun;

/// <summary>
/// The long fault and fuzz runs of the save system, kept out of the test suites:
/// <c>dotnet run -c Release --project tools/Sundeck.FaultRun -- [flips] [mutations N] [hostile] [kills N] [levels N] [seed S]</c>
/// (everything, with 2,000 mutations, 40 kills and 300 level mutants, when no mode is named). Exits with 1 when any run loses progress
/// or crashes.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int mutations = 2000, kills = 40, levels = 300, seed = 1;
        var modes = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "mutations": modes.Add(args[i]); if (i + 1 < args.Length && int.TryParse(args[i + 1], out int m)) { mutations = m; i++; } break;
                case "kills": modes.Add(args[i]); if (i + 1 < args.Length && int.TryParse(args[i + 1], out int k)) { kills = k; i++; } break;
                case "levels": modes.Add(args[i]); if (i + 1 < args.Length && int.TryParse(args[i + 1], out int v)) { levels = v; i++; } break;
                case "seed": seed = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "flips" or "hostile": modes.Add(args[i]); break;
                default:
                    Console.Error.WriteLine($"unknown mode '{args[i]}': flips, mutations N, hostile, kills N, levels N, seed S");
                    return 2;
            }
        }
        bool all = modes.Count == 0;
        string work = Path.Combine(Path.GetTempPath(), "sundeck-faultrun-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        try
        {
            var watch = Stopwatch.StartNew();
            var faults = new List<string>();
            byte[] real = [];
            if (all || modes.Overlaps(["flips", "mutations", "hostile"]))
            {
                real = RealSettings.Make(Path.Combine(work, "real"));
                Console.WriteLine($"a real settings file after a bot session: {real.Length} bytes");
            }
            if (all || modes.Contains("flips")) faults.AddRange(SettingsFuzz.BitFlips(real, work));
            if (all || modes.Contains("mutations")) faults.AddRange(SettingsFuzz.Mutations(real, work, mutations, seed));
            if (all || modes.Contains("hostile")) faults.AddRange(SettingsFuzz.Hostile(real, work));
            if (all || modes.Contains("kills")) faults.AddRange(KillRuns.Run(work, kills, seed));
            if (all || modes.Contains("levels")) faults.AddRange(LevelMutants.Run(work, levels, seed));
            foreach (string f in faults.Take(20)) Console.WriteLine("FAULT " + f);
            Console.WriteLine($"{faults.Count} fault(s) in {watch.Elapsed.TotalSeconds:F0} s");
            return faults.Count == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); }
            catch (IOException) { /* a temp folder */ }
        }
    }
}
