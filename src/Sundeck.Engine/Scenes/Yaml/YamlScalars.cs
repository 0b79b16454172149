using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Sundeck.Engine.Scenes.Yaml;

/// <summary>How scene files read YAML scalars: nulls, plain numbers, and a node described for a message.</summary>
internal static class YamlScalars
{
    public static string Describe(YamlNode node) => node switch
    {
        YamlScalarNode s when IsNull(s) => "nothing",
        YamlScalarNode { Style: ScalarStyle.Plain } s => $"'{s.Value}'",
        YamlScalarNode s => $"the text \"{s.Value}\"",
        YamlSequenceNode seq => seq.Children.Count == 1 ? "a list of 1 item" : $"a list of {seq.Children.Count} items",
        _ => "a map",
    };

    public static bool TryFloat(YamlNode node, out float value)
    {
        value = 0f;
        return node is YamlScalarNode { Style: ScalarStyle.Plain } s && s.Value != null &&
            float.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.Plain } s && (s.Value is null or "" or "~" or "null" or "Null" or "NULL");

    /// <summary>A YAML mark's line or column as an int.</summary>
    public static int ToInt(long v) => (int)Math.Clamp(v, 0, int.MaxValue);
}
