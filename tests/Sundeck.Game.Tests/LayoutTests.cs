/*
 * Checks the dependency rules between source folders by reading the source text, not the built
 * assemblies. SourceMap turns a project into a map from each child folder to the siblings it uses.
 * One theory compares that map with the FolderLadder parsed from the README, and another runs
 * FindCycle on it for every namespace of every project. The remaining tests feed small made-up
 * sources, edges and README text to those three helpers. Source locates the repository, so the
 * tests need the source tree on disk.
 */
using System.Runtime.CompilerServices;
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests;

/// <summary>
/// The folders of every project form a ladder, drawn in the README: a folder uses only folders below it, so no two
/// folders use each other, directly or round a circle. Read from the source, so that a using directive, a static
/// using, an enclosing namespace and a qualified name all count. In every project (tests, benchmarks and tools too),
/// the sub-folders of any folder never use each other in a circle.
/// </summary>
public sealed class LayoutTests
{
    /// <summary>
    /// Each row is a project and a folder inside it, in dotted form; an empty folder means the
    /// project's top level. The second row is therefore looked up in the README as
    /// src/Sundeck.Engine/Scenes.
    /// </summary>
    public static TheoryData<string, string> Ladders => new()
    {
        { "Sundeck.Engine", "" },
        { "Sundeck.Engine", "Scenes" },
        { "Sundeck.Game", "" },
        { "Sundeck.Desktop", "" },
        { "Sundeck.Bot", "" },
    };

    [Theory]
    [MemberData(nameof(Ladders))]
    public void Every_folder_uses_only_folders_below_it_on_the_ladder_the_README_draws(string project, string folder)
    {
        SourceMap map = SourceMap.Read(Path.Combine(Source(), "src", project), project);
        Dictionary<string, SortedSet<string>> uses = map.UsesBetweenChildrenOf(folder);
        string path = "src/" + project + (folder.Length > 0 ? "/" + folder.Replace('.', '/') : "");
        if (uses.Count == 0) return; // no sub-folders: nothing to order
        // The actual folder names are passed along to the parser. A missing drawing is an error,
        // not a pass, so a project listed in Ladders cannot lose its ladder unnoticed.
        FolderLadder ladder = FolderLadder.In(File.ReadAllText(Path.Combine(Source(), "README.md")), path, uses.Keys.ToHashSet())
            ?? throw new Xunit.Sdk.XunitException($"the README draws no ladder under \"### Folders of `{path}`\"");

        // Faults are gathered before asserting, so one run reports missing folders, stale ladder
        // entries and upward uses together. Files directly in the folder count as SourceMap.Root,
        // which need not be drawn.
        var faults = new List<string>();
        foreach (string f in uses.Keys.Where(f => f != SourceMap.Root && !ladder.Has(f))) faults.Add($"{f} is not on the README's ladder");
        foreach (string f in ladder.Folders.Where(f => f != SourceMap.Root && !uses.ContainsKey(f))) faults.Add($"the ladder shows {f}, which does not exist");
        // A use is judged only when both ends are on the ladder; a named folder missing from it
        // already has its own fault.
        foreach ((string from, SortedSet<string> targets) in uses)
            foreach (string to in targets)
                if (ladder.Has(from) && ladder.Has(to) && !ladder.Allows(from, to)) faults.Add($"{from} uses {to}, which is not below it");
        Assert.True(faults.Count == 0, $"{path}:\n" + string.Join("\n", faults));
    }

    /// <summary>Every project of the repository (a folder under src, tests, bench or tools holding a .csproj), as "src/Sundeck.Engine".</summary>
    public static TheoryData<string> Projects()
    {
        var projects = new TheoryData<string>();
        // Sorted because GetDirectories promises no order. Folders without a .csproj are skipped.
        foreach (string area in (string[])["src", "tests", "bench", "tools"])
            foreach (string dir in Directory.GetDirectories(Path.Combine(Source(), area)).Order(StringComparer.Ordinal))
                if (Directory.GetFiles(dir, "*.csproj").Length > 0) projects.Add(area + "/" + Path.GetFileName(dir));
        return projects;
    }

    [Theory]
    [MemberData(nameof(Projects))]
    public void No_folder_has_sub_folders_that_use_each_other_round_a_circle(string project)
    {
        // Takes the part after the slash, so "src/Sundeck.Engine" is read with the root namespace
        // "Sundeck.Engine".
        string name = project[(project.IndexOf('/') + 1)..];
        SourceMap map = SourceMap.Read(Path.Combine(Source(), project), name);
        var circles = new List<string>();
        foreach (string parent in map.Namespaces)
        {
            Dictionary<string, SortedSet<string>> uses = map.UsesBetweenChildrenOf(parent);
            // Root is dropped both as a user and as a target, so a folder's own files and its
            // sub-folders may use each other without counting as a circle.
            uses.Remove(SourceMap.Root);
            foreach (SortedSet<string> targets in uses.Values) targets.Remove(SourceMap.Root);
            if (FindCycle(uses) is { } circle) circles.Add($"{(parent.Length == 0 ? name : parent)}: {circle}");
        }
        Assert.Empty(circles);
    }

    [Fact]
    public void The_map_counts_usings_enclosing_namespaces_and_qualified_names_but_not_comments_or_strings()
    {
        // Disposed at the end of the test, also when an assertion fails, which deletes the
        // temporary folder.
        using var temp = new TempSource();
        temp.Write("Low/Low.cs", "namespace P.Low;\npublic sealed class Low;\npublic sealed class Other;");
        // Has no using directive: Low is visible only because P.Low encloses P.Low.Deeper. This is
        // the enclosing-namespace case, expected below as a use of Root.
        temp.Write("Low/Deeper/Under.cs", "namespace P.Low.Deeper;\npublic sealed class Under { Low? _l; }");
        temp.Write("High/ByUsing.cs", "using P.Low;\nnamespace P.High;\npublic sealed class ByUsing { Low? _l; }");
        temp.Write("Mid/ByName.cs", "namespace P.Mid;\npublic sealed class ByName { P.Low.Other? _o; }");
        // The string holds "//" as well, so a reader that strips comments without regard to
        // strings would be caught out.
        temp.Write("Side/Quiet.cs", "namespace P.Side;\n// P.Low.Low is only mentioned here\npublic sealed class Quiet { string s = \"P.Low.Low // x\"; }");
        temp.Write("Nest/Inner/Deep.cs", "using P.Low;\nnamespace P.Nest.Inner;\npublic sealed class Deep { Low? _l; }");

        SourceMap map = SourceMap.Read(temp.Path, "P");
        Dictionary<string, SortedSet<string>> uses = map.UsesBetweenChildrenOf("");

        Assert.Equal(["Low"], uses["High"]);
        Assert.Equal(["Low"], uses["Mid"]);
        Assert.Empty(uses["Side"]);
        // Deep.cs lies two levels down, but seen from the top its use belongs to Nest.
        Assert.Equal(["Low"], uses["Nest"]);
        Assert.Empty(uses["Low"]);
        // The same use leaves Nest altogether, so it does not count between Nest's own children.
        Assert.Empty(map.UsesBetweenChildrenOf("Nest")["Inner"]);
        Assert.Equal([SourceMap.Root], map.UsesBetweenChildrenOf("Low")["Deeper"]);
    }

    /// <summary>
    /// Edges are written as "user&gt;used", separated by spaces; a null circle means none may be
    /// found.
    /// </summary>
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
            // Called only to register the used folder as a key, so that folders using nothing are
            // in the map too.
            Uses(uses, ends[1]);
        }

        Assert.Equal(circle, FindCycle(uses));
    }

    [Fact]
    public void A_ladder_reads_levels_side_by_side_folders_and_a_drawn_root()
    {
        // Lines next to each other share a level, and a bar between lines starts a lower one. Left
        // and Right therefore may not use each other, while both may use the root below.
        const string readme = "# X\n### Folders of `src/P`\n\n```\nTop     uses all\n  │\nLeft    a\nRight   b\n  │\n(root)  shared\n```\n";
        FolderLadder ladder = FolderLadder.In(readme, "src/P", new HashSet<string> { "Top", "Left", "Right" })!;

        Assert.True(ladder.Allows("Top", "Left"));
        Assert.True(ladder.Allows("Right", SourceMap.Root));
        Assert.False(ladder.Allows("Left", "Right"));
        Assert.False(ladder.Allows("Left", "Top"));
        Assert.False(ladder.Allows(SourceMap.Root, "Top"));
        // A README without the heading for the asked path gives null, which the ladder theory
        // relies on for its error.
        Assert.Null(FolderLadder.In(readme, "src/Q", new HashSet<string>()));
    }

    /// <summary>
    /// Returns the folder's set, adding an empty one first if there is none, so the caller can add
    /// to it directly.
    /// </summary>
    private static SortedSet<string> Uses(Dictionary<string, SortedSet<string>> uses, string folder)
    {
        if (!uses.TryGetValue(folder, out SortedSet<string>? set)) uses[folder] = set = [];
        return set;
    }

    /// <summary>The first circle met in a depth-first walk in name order, as "A -> B -> A"; null when there is none.</summary>
    private static string? FindCycle(Dictionary<string, SortedSet<string>> uses)
    {
        // Shared by all starting points: a folder explored once without finding a circle need not
        // be walked again. The path holds only the chain from the current start.
        var done = new HashSet<string>();
        var path = new List<string>();
        foreach (string start in uses.Keys.Order(StringComparer.Ordinal))
        {
            string? circle = Walk(start);
            if (circle != null) return circle;
        }
        return null;

        string? Walk(string folder)
        {
            int at = path.IndexOf(folder);
            // Cuts off the way leading into the circle. For Clients>Money>Products>Staff>Money the
            // path is Clients, Money, Products, Staff and the match is at 1, so the result starts
            // at Money and leaves Clients out.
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
            // Without this step back, a folder reached by two routes would look like a circle.
            // With Money>Player, Money>Products and Products>Player, Player has left the path
            // before Products reaches it again.
            path.RemoveAt(path.Count - 1);
            return null;
        }
    }

    private sealed class TempSource : IDisposable
    {
        /// <summary>
        /// Hides System.IO.Path inside this class, which is why the methods below spell out the
        /// full name.
        /// </summary>
        public string Path { get; } = Directory.CreateTempSubdirectory("sundeck-layout-").FullName;

        /// <summary>
        /// Creates the folders in between, so tests can write nested files in any order.
        /// </summary>
        public void Write(string relative, string code)
        {
            string file = System.IO.Path.Combine(Path, relative);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            File.WriteAllText(file, code);
        }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }

    /// <summary>
    /// The compiler fills in this file's own path at each call, so callers must leave the argument
    /// out. From tests/Sundeck.Game.Tests, two levels up is the repository root.
    /// </summary>
    private static string Source([CallerFilePath] string here = "") =>
        System.IO.Path.GetFullPath(System.IO.Path.Combine(System.IO.Path.GetDirectoryName(here)!, "..", ".."));
}
