using System.Globalization;
using System.Text.RegularExpressions;
using Sundeck.Desktop.Hosting;
using Sundeck.Engine.Scenes;
using Sundeck.Engine.Scenes.Checking;

namespace Sundeck.FaultRun;

/// <summary>
/// Copies of the venue with one value made unplayable: a number of one of its files turned into a value no ferry
/// can take (1e5, −1e39, 2,147,483,647, NaN, a negative size), a reference set to nothing, the player's tag
/// misspelt. Each copy is checked as <c>sundeck --check</c> does. A copy that loads is no fault by itself (a
/// negative offset is an offset); a refusal must name the file that was changed, and is counted apart when it names
/// its component's line rather than the changed line.
/// </summary>
public static partial class LevelMutants
{
    /// <summary>How many of the copies that load are listed, to see which values have no limit yet.</summary>
    private const int ListedLoaded = 100;

    private static readonly string[] Extremes = ["1e5", "-1e39", "2147483647", "NaN", "-50", "1e6"];

    public static IEnumerable<string> Run(string work, int count, int seed)
    {
        string content = SceneLibrary.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        string scenes = Path.Combine(content, "content", "scenes");
        string[] files = [.. Directory.GetFiles(Path.Combine(scenes, "venue"), "*.yaml").Order(StringComparer.Ordinal)];
        var checker = new SceneChecker(GameSession.CreateLoader());
        var random = new Random(seed);
        var faults = new List<string>();
        int refused = 0, loaded = 0, misplaced = 0;
        var byKind = new SortedDictionary<string, (int Refused, int Loaded)>(StringComparer.Ordinal);
        for (int n = 0; n < count; n++)
        {
            string copy = Path.Combine(work, $"levels-{n}");
            CopyTree(scenes, copy);
            string file = files[random.Next(files.Length)];
            string target = Path.Combine(copy, "venue", Path.GetFileName(file));
            string[] lines = File.ReadAllLines(target);
            if (!Mutate(lines, random, out int line, out string kind)) { n--; Directory.Delete(copy, true); continue; }
            File.WriteAllLines(target, lines);
            IReadOnlyList<SceneError> errors = checker.Errors(Path.Combine(copy, "venue.yaml"), out _);
            (int r, int l) = byKind.GetValueOrDefault(kind);
            if (errors.Count == 0)
            {
                loaded++;
                byKind[kind] = (r, l + 1);
                if (loaded <= ListedLoaded) Console.WriteLine($"levels: loads: {Path.GetFileName(file)}:{line + 1}: {lines[line].Trim()}");
            }
            else
            {
                refused++;
                byKind[kind] = (r + 1, l);
                bool inFile = errors.Any(e => e.File.EndsWith(Path.GetFileName(file), StringComparison.Ordinal));
                bool atLine = errors.Any(e => e.File.EndsWith(Path.GetFileName(file), StringComparison.Ordinal) && e.Line == line + 1);
                // A level rule may name the component whose field is wrong rather than the field's own line; a
                // refusal that does not even name the changed file points the player nowhere.
                if (!atLine) misplaced++;
                if (!inFile) faults.Add($"levels: {Path.GetFileName(file)}:{line + 1} ({kind}) refused in another file: {errors[0]}");
            }
            Directory.Delete(copy, true);
        }
        Console.WriteLine($"levels: {count} mutants, {refused} refused ({misplaced} at their component's line rather than the changed one), {loaded} loaded");
        foreach ((string kind, (int r, int l)) in byKind) Console.WriteLine($"levels:   {kind}: {r} refused, {l} loaded");
        return faults;
    }

    /// <summary>Changes one line: a number, a reference or the player's tag. False when the line picked has none.</summary>
    private static bool Mutate(string[] lines, Random random, out int line, out string kind)
    {
        line = random.Next(lines.Length);
        kind = "";
        string text = lines[line];
        if (text.TrimStart().StartsWith('#')) return false;
        if (text.Contains("tag: Player", StringComparison.Ordinal))
        {
            lines[line] = text.Replace("tag: Player", "tag: Playr", StringComparison.Ordinal);
            kind = "player tag misspelt";
            return true;
        }
        MatchCollection numbers = Number().Matches(text);
        MatchCollection references = Reference().Matches(text);
        if (numbers.Count == 0 && references.Count == 0) return false;
        if (references.Count > 0 && (numbers.Count == 0 || random.Next(4) == 0))
        {
            Match r = references[random.Next(references.Count)];
            lines[line] = string.Concat(text.AsSpan(0, r.Index), "null", text.AsSpan(r.Index + r.Length));
            kind = "reference set to nothing";
            return true;
        }
        Match m = numbers[random.Next(numbers.Count)];
        string value = Extremes[random.Next(Extremes.Length)];
        lines[line] = string.Concat(text.AsSpan(0, m.Index), value, text.AsSpan(m.Index + m.Length));
        kind = string.Create(CultureInfo.InvariantCulture, $"number -> {value}");
        return true;
    }

    private static void CopyTree(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

    // A number standing alone as a YAML value (after ": ", "[", ", "), not inside a name or a colour.
    [GeneratedRegex(@"(?<=(: |\[|, ))-?\d+(\.\d+)?(e-?\d+)?(?=[,\]\} ]|$)")]
    private static partial Regex Number();

    [GeneratedRegex("\"@[^\"]+\"")]
    private static partial Regex Reference();
}
