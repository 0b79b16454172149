/*
 * Guards the dependency order of the gameplay folders by reading the source text of Sundeck.Game.
 * FolderUses turns the files into a graph from each folder to the folders it names, and FindCycle
 * searches that graph for a circle. The theory feeds FindCycle small hand-written graphs, so the
 * search is proved apart from the real source.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Sundeck.Game.Tests;

/// <summary>
/// The gameplay folders form a ladder: a folder may use the root and folders below it, so no two folders use each
/// other, directly or round a circle, and the root uses no folder. Read from the source, so that a using directive,
/// a static using and a fully qualified name all count.
/// </summary>
public sealed partial class LayoutTests
{
    [Fact]
    public void No_gameplay_folder_uses_another_that_uses_it_back_and_the_root_uses_none()
    {
        string game = GameSource();
        Dictionary<string, SortedSet<string>> uses = FolderUses(game, out SortedSet<string> rootUses);

        // A wrong path or an empty tree would give a graph without circles and pass unnoticed; the
        // minimum count prevents that.
        Assert.True(uses.Count >= 5, $"expected the subsystem folders under {game}");
        Assert.True(rootUses.Count == 0, "the root of Sundeck.Game uses " + string.Join(", ", rootUses));
        Assert.Null(FindCycle(uses));
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("Money>Player Products>Player Money>Products Flow>Money", null)]
    [InlineData("Money>Player Player>Money", "Money -> Player -> Money")]
    [InlineData("Flow>Tutorial Tutorial>Money Money>Flow", "Flow -> Tutorial -> Money -> Flow")]
    [InlineData("Clients>Money Staff>Money Money>Products Products>Staff", "Money -> Products -> Staff -> Money")]
    public void The_circle_check_finds_two_way_pairs_and_longer_circles(string edges, string? circle)
    {
        var uses = new Dictionary<string, SortedSet<string>>();
        foreach (string edge in edges.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] ends = edge.Split('>');
            Uses(uses, ends[0]).Add(ends[1]);
            // Gives the target an entry too, as FolderUses does for a folder that uses nothing.
            Uses(uses, ends[1]);
        }

        Assert.Equal(circle, FindCycle(uses));
    }

    /// <summary>
    /// Captures only the first name after the root namespace, so Sundeck.Game.Money.MoneyStack
    /// yields Money.
    /// </summary>
    [GeneratedRegex(@"\bSundeck\.Game\.(\w+)")]
    private static partial Regex GameNamespace();

    /// <summary>
    /// Line comments, documentation comments included, are cut first, so merely mentioning a folder
    /// there is no use of it.
    /// </summary>
    [GeneratedRegex(@"//[^\n]*")]
    private static partial Regex LineComment();

    private static Dictionary<string, SortedSet<string>> FolderUses(string game, out SortedSet<string> rootUses)
    {
        var folders = Directory.GetDirectories(game)
            .Select(Path.GetFileName)
            .Where(n => n is not ("bin" or "obj"))
            .ToHashSet()!;
        var uses = new Dictionary<string, SortedSet<string>>();
        rootUses = [];
        foreach (string file in Directory.GetFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(game, file);
            string top = relative.Split(Path.DirectorySeparatorChar)[0];
            if (top is "bin" or "obj") continue;
            // A file directly in the root has no separator in its relative path, so its first
            // segment is the whole path.
            bool atRoot = top == relative;
            string code = LineComment().Replace(File.ReadAllText(file), "");
            foreach (Match m in GameNamespace().Matches(code))
            {
                string used = m.Groups[1].Value;
                // The captured name may be a type or namespace that is no folder, and a folder may
                // freely name itself.
                if (!folders.Contains(used) || used == top) continue;
                if (atRoot) rootUses.Add($"{relative} -> {used}");
                else Uses(uses, top).Add(used);
            }
            if (!atRoot) Uses(uses, top);
        }
        return uses;
    }

    private static SortedSet<string> Uses(Dictionary<string, SortedSet<string>> uses, string folder)
    {
        if (!uses.TryGetValue(folder, out SortedSet<string>? set)) uses[folder] = set = [];
        return set;
    }

    /// <summary>The first circle met in a depth-first walk in name order, as "A -> B -> A"; null when there is none.</summary>
    private static string? FindCycle(Dictionary<string, SortedSet<string>> uses)
    {
        var done = new HashSet<string>();
        var path = new List<string>();
        foreach (string start in uses.Keys.Order(StringComparer.Ordinal))
        {
            string? circle = Walk(start);
            if (circle != null) return circle;
        }
        return null;

        // Returns the circle closed by reaching a folder already on the current path. With
        // Clients>Money, Money>Products, Products>Staff and Staff>Money, the path is Clients,
        // Money, Products, Staff when Money comes up again at index 1; skipping to that index
        // drops Clients, which only leads into the circle.
        string? Walk(string folder)
        {
            int at = path.IndexOf(folder);
            if (at >= 0) return string.Join(" -> ", path.Skip(at).Append(folder));
            // Must come after the path check: folders on the path are already in done, so testing
            // done first would hide every circle.
            if (!done.Add(folder)) return null;
            path.Add(folder);
            if (uses.TryGetValue(folder, out SortedSet<string>? next))
                foreach (string n in next)
                {
                    string? circle = Walk(n);
                    if (circle != null) return circle;
                }
            path.RemoveAt(path.Count - 1);
            return null;
        }
    }

    /// <summary>
    /// The compiler fills in this source file's path when the argument is omitted, so the sources
    /// must still be at that place when the test runs.
    /// </summary>
    private static string GameSource([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "src", "Sundeck.Game"));
}
