using System.Text.RegularExpressions;

namespace Sundeck.Game.Tests.Support;

/// <summary>
/// Which folder of a project uses which, read from the source: a type named in a file counts when the file can
/// see its namespace (its own namespace or an enclosing one, a using, a static using, a global using) or names it
/// fully. A folder is a namespace, so a use is between namespaces; comments and string literals do not count.
/// </summary>
internal sealed partial class SourceMap
{
    private readonly string _project;
    private readonly Dictionary<string, HashSet<string>> _uses = new(StringComparer.Ordinal);

    private SourceMap(string project) => _project = project;

    /// <summary>The namespaces of the project that have files, relative to it ("" is the root, "Scenes.Reading" a sub-folder).</summary>
    public SortedSet<string> Namespaces { get; } = new(StringComparer.Ordinal);

    /// <summary>Reads every .cs file under <paramref name="folder"/>, whose root namespace is <paramref name="project"/>.</summary>
    public static SourceMap Read(string folder, string project)
    {
        var map = new SourceMap(project);
        var files = new List<(string Namespace, HashSet<string> Visible, string Code)>();
        var declared = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        var globals = new HashSet<string>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            string top = Path.GetRelativePath(folder, file).Split(Path.DirectorySeparatorChar)[0];
            if (top is "bin" or "obj") continue;
            string code = Strip(File.ReadAllText(file));
            string ns = NamespaceOf().Match(code) is { Success: true } m ? m.Groups[1].Value : project;
            var visible = new HashSet<string>(StringComparer.Ordinal);
            foreach (Match u in UsingOf().Matches(code))
            {
                string used = u.Groups[2].Value;
                if (u.Groups[1].Success) globals.Add(used);
                visible.Add(used);
            }
            for (string n = ns; n.Length > 0; n = n.Contains('.') ? n[..n.LastIndexOf('.')] : "") visible.Add(n);
            foreach (Match d in DeclarationOf().Matches(code))
            {
                if (!declared.TryGetValue(d.Groups[1].Value, out HashSet<string>? spaces)) declared[d.Groups[1].Value] = spaces = [];
                spaces.Add(ns);
            }
            files.Add((ns, visible, code));
            if (map.Relative(ns) is { } own) map.Namespaces.Add(own);
        }
        foreach ((string ns, HashSet<string> visible, string code) in files)
        {
            if (map.Relative(ns) is not { } from) continue;
            visible.UnionWith(globals);
            foreach (Match id in Identifier().Matches(code))
            {
                if (!declared.TryGetValue(id.Value, out HashSet<string>? spaces)) continue;
                foreach (string space in spaces)
                    if (visible.Contains(space)) map.Add(from, space);
            }
            foreach (Match q in Qualified().Matches(code))
            {
                // "Tweening.Tween" inside the project, or "Sundeck.Engine.Tweening.Tween" anywhere.
                string path = q.Value;
                string full = path.StartsWith(project + ".", StringComparison.Ordinal) ? path : project + "." + path;
                for (int cut = full.LastIndexOf('.'); cut > project.Length; cut = full.LastIndexOf('.', cut - 1))
                {
                    string space = full[..cut];
                    string name = full[(cut + 1)..].Split('.')[0];
                    if (declared.TryGetValue(name, out HashSet<string>? spaces) && spaces.Contains(space))
                    {
                        map.Add(from, space);
                        break;
                    }
                }
            }
        }
        return map;
    }

    /// <summary>
    /// Uses between the sub-folders of <paramref name="parent"/> ("" for the project's root), each sub-folder with
    /// everything below it; the parent's own files count as "(root)". Every sub-folder is a key.
    /// </summary>
    public Dictionary<string, SortedSet<string>> UsesBetweenChildrenOf(string parent)
    {
        var uses = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (string ns in Namespaces)
            if (ChildOf(parent, ns) is { } child && child != Root && !uses.ContainsKey(child)) uses[child] = new(StringComparer.Ordinal);
        foreach ((string from, HashSet<string> targets) in _uses)
        {
            if (ChildOf(parent, from) is not { } a) continue;
            foreach (string to in targets)
            {
                if (ChildOf(parent, to) is not { } b || a == b) continue;
                if (!uses.TryGetValue(a, out SortedSet<string>? set)) uses[a] = set = new(StringComparer.Ordinal);
                set.Add(b);
            }
        }
        return uses;
    }

    public const string Root = "(root)";

    /// <summary>The child of <paramref name="parent"/> that holds <paramref name="ns"/>; <see cref="Root"/> for the parent's own files; null outside it.</summary>
    private static string? ChildOf(string parent, string ns)
    {
        if (ns == parent) return Root;
        string prefix = parent.Length == 0 ? "" : parent + ".";
        if (!ns.StartsWith(prefix, StringComparison.Ordinal)) return null;
        string rest = ns[prefix.Length..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    private void Add(string from, string space)
    {
        if (Relative(space) is not { } to || to == from) return;
        if (!_uses.TryGetValue(from, out HashSet<string>? set)) _uses[from] = set = new(StringComparer.Ordinal);
        set.Add(to);
    }

    private string? Relative(string ns) =>
        ns == _project ? "" : ns.StartsWith(_project + ".", StringComparison.Ordinal) ? ns[(_project.Length + 1)..] : null;

    // Comments and plain string literals go in one pass, so that "//" inside a string is not a comment; the code
    // inside an interpolated string stays, since it names types too.
    private static string Strip(string code) =>
        CommentOrLiteral().Replace(code, m => m.Value[0] == '/' ? " " : "\"\"");

    [GeneratedRegex("""/\*.*?\*/|//[^\n]*|(?<![$@])"(?:\\.|[^"\\\n])*"|@"(?:[^"]|"")*"|'(?:\\.|[^'\\\n])'""", RegexOptions.Singleline)]
    private static partial Regex CommentOrLiteral();

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceOf();

    [GeneratedRegex(@"^\s*(global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingOf();

    [GeneratedRegex(@"\b(?:class|struct|record|interface|enum)\s+(\w+)")]
    private static partial Regex DeclarationOf();

    [GeneratedRegex(@"\b[A-Z]\w*")]
    private static partial Regex Identifier();

    [GeneratedRegex(@"(?<![\w.])[A-Z]\w*(?:\.[A-Z]\w*)+")]
    private static partial Regex Qualified();
}
