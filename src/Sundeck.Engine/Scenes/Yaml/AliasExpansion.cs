using YamlDotNet.RepresentationModel;

namespace Sundeck.Engine.Scenes.Yaml;

/// <summary>
/// Measures a YAML document as the scene reader will walk it, with every alias expanded in place, without walking
/// it that way: a node an alias can repeat (one with an anchor) is measured once and its size reused wherever it is
/// repeated. Finds what would make the walk endless or huge: an alias inside the node it names (a recursive alias,
/// also through a merge key), a few hundred bytes of aliases of aliases that expand to millions of nodes (an alias
/// bomb), and aliases that nest deeper than the text may. The measuring keeps its own stack, so no document can
/// overflow the thread's.
/// </summary>
internal sealed class AliasExpansion
{
    /// <summary>The most nodes a whole scene (every file, aliases expanded) may reach; the venue has about 27,000.</summary>
    public const long MaxNodes = 1_000_000;

    // Only anchored nodes can be reached twice (through an alias), so only they are remembered.
    private readonly Dictionary<YamlNode, (long size, int depth)> _measured = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<YamlNode> _onPath = new(ReferenceEqualityComparer.Instance);
    private Frame[] _stack = new Frame[32];

    /// <summary>The expanded nodes of the documents measured so far.</summary>
    public long Total { get; private set; }

    /// <summary>True once a document took the scene past <see cref="MaxNodes"/>: the scene is refused, and later files are not walked.</summary>
    public bool Exceeded { get; private set; }

    /// <summary>What is wrong with a document: the kind of fault and the node it is found at.</summary>
    public enum Fault { None, Recursive, TooLarge, TooDeep }

    /// <summary>Measures a document and adds it to <see cref="Total"/>; the first fault and its node, or <see cref="Fault.None"/>.</summary>
    public Fault Measure(YamlNode root, out YamlNode? at)
    {
        at = null;
        _onPath.Clear();
        if (root is YamlScalarNode)
        {
            Total += 1;
            return Fault.None;
        }
        int count = 0;
        Push(ref count, root);
        long rootSize = 0;
        while (count > 0)
        {
            ref Frame top = ref _stack[count - 1];
            if (top.Next < top.Children)
            {
                YamlNode child = ChildOf(top.Node, top.Next++);
                if (child is YamlScalarNode)
                {
                    top.Add(1, 1);
                    continue;
                }
                if (!child.Anchor.IsEmpty)
                {
                    if (_onPath.Contains(child))
                    {
                        at = child;
                        return Fault.Recursive;
                    }
                    if (_measured.TryGetValue(child, out (long size, int depth) known))
                    {
                        top.Add(known.size, known.depth);
                        continue;
                    }
                }
                Push(ref count, child);
                continue;
            }
            Frame done = top;
            count--;
            long size = 1 + done.Size;
            int depth = 1 + done.Depth;
            if (Total + size > MaxNodes)
            {
                Exceeded = true;
                at = done.Node;
                return Fault.TooLarge;
            }
            // A scalar is one level below the innermost list or map, which the text itself may nest MaxDepth deep.
            if (depth > TrackingParser.MaxDepth + 1)
            {
                at = done.Node;
                return Fault.TooDeep;
            }
            if (!done.Node.Anchor.IsEmpty)
            {
                _measured[done.Node] = (size, depth);
                _onPath.Remove(done.Node);
            }
            if (count > 0) _stack[count - 1].Add(size, depth);
            else rootSize = size;
        }
        Total += rootSize;
        return Fault.None;
    }

    private void Push(ref int count, YamlNode node)
    {
        if (count == _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
        int children = node switch
        {
            YamlMappingNode map => map.Children.Count * 2,
            YamlSequenceNode seq => seq.Children.Count,
            _ => 0,
        };
        _stack[count++] = new Frame { Node = node, Children = children };
        if (!node.Anchor.IsEmpty) _onPath.Add(node);
    }

    /// <summary>A map's children are its keys and values in turn; a list's are its items.</summary>
    private static YamlNode ChildOf(YamlNode node, int index)
    {
        if (node is YamlSequenceNode seq) return seq.Children[index];
        KeyValuePair<YamlNode, YamlNode> entry = ((YamlMappingNode)node).Children[index / 2];
        return index % 2 == 0 ? entry.Key : entry.Value;
    }

    private struct Frame
    {
        public YamlNode Node;
        public int Children;
        public int Next;
        public long Size;
        public int Depth;

        public void Add(long size, int depth)
        {
            Size += size;
            if (depth > Depth) Depth = depth;
        }
    }
}
