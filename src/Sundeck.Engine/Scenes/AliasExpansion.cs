using YamlDotNet.RepresentationModel;

namespace Sundeck.Engine.Scenes;

/// <summary>
/// Measures a YAML document as the scene reader will walk it, with every alias expanded in place, without walking
/// it that way: each node is measured once and its size reused wherever an alias repeats it. Finds what would make
/// the walk endless or huge: an alias inside the node it names (a recursive alias, also through a merge key), a
/// few hundred bytes of aliases of aliases that expand to millions of nodes (an alias bomb), and aliases that nest
/// deeper than the text may. The measuring itself keeps its own stack, so no document can overflow it.
/// </summary>
internal sealed class AliasExpansion
{
    /// <summary>The most nodes a whole scene (every file, aliases expanded) may reach; the venue has about 27,000.</summary>
    public const long MaxNodes = 1_000_000;

    private readonly Dictionary<YamlNode, (long size, int depth)> _measured = new(ReferenceEqualityComparer.Instance);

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
        var onPath = new HashSet<YamlNode>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<Frame>();
        stack.Push(new Frame(root));
        onPath.Add(root);
        long rootSize = 0;
        while (stack.Count > 0)
        {
            Frame top = stack.Peek();
            if (top.Next < top.Children.Count)
            {
                YamlNode child = top.Children[top.Next++];
                if (onPath.Contains(child))
                {
                    at = child;
                    return Fault.Recursive;
                }
                if (_measured.TryGetValue(child, out (long size, int depth) known)) top.Add(known.size, known.depth);
                else
                {
                    stack.Push(new Frame(child));
                    onPath.Add(child);
                }
                continue;
            }
            stack.Pop();
            onPath.Remove(top.Node);
            long size = 1 + top.Size;
            int depth = 1 + top.Depth;
            if (Total + size > MaxNodes)
            {
                Exceeded = true;
                at = top.Node;
                return Fault.TooLarge;
            }
            // A scalar is one level below the innermost list or map, which the text itself may nest MaxDepth deep.
            if (depth > TrackingParser.MaxDepth + 1)
            {
                at = top.Node;
                return Fault.TooDeep;
            }
            _measured[top.Node] = (size, depth);
            if (stack.Count > 0) stack.Peek().Add(size, depth);
            else rootSize = size;
        }
        Total += rootSize;
        return Fault.None;
    }

    private sealed class Frame
    {
        public Frame(YamlNode node)
        {
            Node = node;
            switch (node)
            {
                case YamlMappingNode map:
                    foreach (KeyValuePair<YamlNode, YamlNode> kv in map.Children)
                    {
                        Children.Add(kv.Key);
                        Children.Add(kv.Value);
                    }
                    break;
                case YamlSequenceNode seq:
                    Children.AddRange(seq.Children);
                    break;
            }
        }

        public YamlNode Node { get; }

        public List<YamlNode> Children { get; } = [];

        public int Next { get; set; }

        public long Size { get; private set; }

        public int Depth { get; private set; }

        public void Add(long size, int depth)
        {
            Size += size;
            Depth = Math.Max(Depth, depth);
        }
    }
}
