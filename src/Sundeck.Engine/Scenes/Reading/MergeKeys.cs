/*
 * Flattens a YAML map into a list of entries in which merge keys are replaced by the entries they
 * bring in. Entries separates the map's own keys from merged ones, and Merge calls back into
 * Entries for each source map, so merges inside a source are resolved first. Faults are recorded
 * in the context and the faulty entry is skipped.
 */
using Sundeck.Engine.Scenes.Plans;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Sundeck.Engine.Scenes.Reading;

/// <summary>YAML merge keys ("&lt;&lt;: *anchor", "&lt;&lt;: [*a, *b]") applied to a map's entries.</summary>
internal static class MergeKeys
{
    /// <summary>The entries of a map with YAML merge keys ("&lt;&lt;: *anchor") applied: the map's own keys win.</summary>
    public static List<(YamlScalarNode key, YamlNode value)> Entries(YamlMappingNode map, ObjectNode? owner, SceneReadContext ctx)
    {
        var own = new List<(YamlScalarNode, YamlNode)>();
        var merged = new List<(YamlScalarNode, YamlNode)>();
        var ownKeys = new HashSet<string>(StringComparer.Ordinal);
        foreach (KeyValuePair<YamlNode, YamlNode> kv in map.Children)
        {
            if (kv.Key is not YamlScalarNode key || key.Value == null)
            {
                ctx.AddError(ctx.MarkOf(kv.Key), owner, "map keys are plain names");
                continue;
            }
            // Only an unquoted << merges; a quoted one is an ordinary key.
            if (key.Value == "<<" && key.Style == ScalarStyle.Plain)
            {
                Merge(kv.Value, merged, owner, ctx);
                continue;
            }
            own.Add((key, kv.Value));
            ownKeys.Add(key.Value);
        }
        if (merged.Count == 0) return own;
        var result = new List<(YamlScalarNode, YamlNode)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // The first source to bring a key wins. Own {x: 1} merging [{x: 2, y: 3}, {y: 4, z: 5}]
        // gives y: 3, z: 5, x: 1, with own entries last.
        foreach ((YamlScalarNode key, YamlNode value) in merged)
            if (!ownKeys.Contains(key.Value!) && seen.Add(key.Value!)) result.Add((key, value));
        result.AddRange(own);
        return result;
    }

    /// <summary>
    /// Appends in written order, which Entries relies on for precedence between sources; lists
    /// inside lists are followed too.
    /// </summary>
    private static void Merge(YamlNode source, List<(YamlScalarNode, YamlNode)> into, ObjectNode? owner, SceneReadContext ctx)
    {
        if (source is YamlMappingNode m) into.AddRange(Entries(m, owner, ctx));
        else if (source is YamlSequenceNode seq)
        {
            foreach (YamlNode item in seq.Children) Merge(item, into, owner, ctx);
        }
        else ctx.AddError(ctx.MarkOf(source), owner, "a merge key '<<' takes a map or a list of maps (an alias like *name)");
    }
}
