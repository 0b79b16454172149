using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using static Sundeck.Engine.Scenes.Yaml.YamlScalars;

namespace Sundeck.Engine.Scenes.Yaml;

/// <summary>
/// Passes the YAML events on to the loader while keeping what the loader forgets: where the last event ended (for
/// the rare scanner failure that carries no position), where the first alias of an undefined anchor is, and where
/// the first alias stands that sits inside the very map or list its anchor names (a recursive alias). Refuses text nested deeper than <see cref="MaxDepth"/> before
/// the loader, which builds nodes recursively, can overflow the stack on it.
/// </summary>
internal sealed class TrackingParser(string file, IParser inner) : IParser
{
    /// <summary>How deep maps and lists may nest (the venue needs fifteen).</summary>
    public const int MaxDepth = 100;

    private readonly HashSet<string> _anchors = new(StringComparer.Ordinal);

    // The anchors of the maps and lists open at this point, innermost last ("" for none).
    private readonly List<string> _open = [];

    public SourceMark LastMark { get; private set; } = new(file, 1, 1);

    public SourceMark? UnknownAlias { get; private set; }

    public SourceMark? RecursiveAlias { get; private set; }

    public ParsingEvent? Current => inner.Current;

    public bool MoveNext()
    {
        bool more = inner.MoveNext();
        ParsingEvent? e = inner.Current;
        if (e == null) return more;
        LastMark = new SourceMark(file, ToInt(e.End.Line), ToInt(e.End.Column));
        if (e is NodeEvent { Anchor.IsEmpty: false } node && e is not AnchorAlias) _anchors.Add(node.Anchor.Value);
        if (e is AnchorAlias alias)
        {
            var mark = new SourceMark(file, ToInt(e.Start.Line), ToInt(e.Start.Column));
            if (UnknownAlias == null && !_anchors.Contains(alias.Value.Value)) UnknownAlias = mark;
            if (RecursiveAlias == null && _open.Contains(alias.Value.Value)) RecursiveAlias = mark;
        }
        if (e is MappingStart or SequenceStart)
        {
            _open.Add(((NodeEvent)e).Anchor.IsEmpty ? "" : ((NodeEvent)e).Anchor.Value);
            if (_open.Count > MaxDepth) throw new TooDeepException(new SourceMark(file, ToInt(e.Start.Line), ToInt(e.Start.Column)));
        }
        if (e is MappingEnd or SequenceEnd && _open.Count > 0) _open.RemoveAt(_open.Count - 1);
        return more;
    }

    /// <summary>The text nests deeper than <see cref="MaxDepth"/> at <see cref="Mark"/>.</summary>
    internal sealed class TooDeepException(SourceMark mark) : Exception($"nested deeper than {MaxDepth} levels")
    {
        public SourceMark Mark { get; } = mark;
    }
}
