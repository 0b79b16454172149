namespace Sundeck.Game.Tests.Support;

/// <summary>
/// A folder order as the README draws it: in the fenced block under the heading "### Folders of `PATH`", each line
/// that starts with a folder's name places it, a line holding only "│" steps one level down, and folders on lines
/// with no step between them stand side by side. A folder may use only folders on lower levels. "(root)" takes a
/// level like a folder when it is drawn; a root that is not drawn is the hub that every folder builds on, left out.
/// </summary>
internal sealed class FolderLadder
{
    private readonly Dictionary<string, int> _levels;

    private FolderLadder(Dictionary<string, int> levels) => _levels = levels;

    public IReadOnlyCollection<string> Folders => _levels.Keys;

    public bool Has(string folder) => _levels.ContainsKey(folder);

    /// <summary>Whether <paramref name="from"/> may use <paramref name="to"/>: it stands on a lower level.</summary>
    public bool Allows(string from, string to) => _levels[to] > _levels[from];

    /// <summary>
    /// The ladder drawn under "### Folders of `<paramref name="path"/>`" in <paramref name="readme"/>, reading as
    /// folders the names in <paramref name="known"/> and "(root)"; null when the README draws none.
    /// </summary>
    public static FolderLadder? In(string readme, string path, IReadOnlySet<string> known)
    {
        string[] lines = readme.Split('\n');
        int at = Array.FindIndex(lines, l => l.TrimEnd() == $"### Folders of `{path}`");
        if (at < 0) return null;
        int fence = Array.FindIndex(lines, at + 1, l => l.StartsWith("```", StringComparison.Ordinal));
        if (fence < 0) return null;
        var levels = new Dictionary<string, int>(StringComparer.Ordinal);
        int level = 0;
        for (int i = fence + 1; i < lines.Length && !lines[i].StartsWith("```", StringComparison.Ordinal); i++)
        {
            string line = lines[i].Trim();
            if (line == "│")
            {
                level++;
                continue;
            }
            string first = line.Split(' ', 2)[0];
            if (first == SourceMap.Root || known.Contains(first)) levels.TryAdd(first, level);
        }
        return new FolderLadder(levels);
    }
}
