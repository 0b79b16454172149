using System.Globalization;
using System.Text.Json;

namespace Sundeck.Engine.Storage;

/// <summary>
/// The text form of settings.json: <c>{"ints": {...}, "floats": {...}}</c>. Floats are written in their
/// shortest round-trippable invariant form; the non-finite ones, which JSON numbers cannot hold, as the
/// strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class SettingsJson
{
    /// <summary>Anything bigger is not a settings file of ours; refusing it keeps a stray huge file from eating memory.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    public static void Write(Stream stream, SettingsSnapshot snapshot)
    {
        using var writer = new Utf8JsonWriter(stream, WriterOptions);
        writer.WriteStartObject();
        writer.WriteStartObject("ints");
        foreach (KeyValuePair<string, int> pair in snapshot.Ints) writer.WriteNumber(pair.Key, pair.Value);
        writer.WriteEndObject();
        writer.WriteStartObject("floats");
        foreach (KeyValuePair<string, float> pair in snapshot.Floats)
        {
            float v = pair.Value;
            if (float.IsFinite(v)) writer.WriteNumber(pair.Key, v);
            else writer.WriteString(pair.Key, float.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
        stream.WriteByte((byte)'\n');
    }

    /// <summary>
    /// Parses a whole file; on failure <paramref name="error"/> says what is wrong, for the log. Never throws:
    /// whatever is wrong with the bytes (bad JSON, text that is not UTF-8, a value of the wrong kind) is a failure.
    /// A byte-order mark is skipped and an int written as a whole number in another form ("500.0", "1e3") is
    /// read, so a file edited by hand keeps its progress.
    /// </summary>
    public static bool TryParse(byte[] data, out SettingsSnapshot snapshot, out string error)
    {
        snapshot = SettingsSnapshot.Empty;
        ReadOnlyMemory<byte> text = data;
        if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
        if (text.Length == 0)
        {
            error = "the file is empty";
            return false;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = $"the top level is {Describe(root.ValueKind)}, not an object";
                return false;
            }
            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            var floats = new Dictionary<string, float>(StringComparer.Ordinal);
            if (root.TryGetProperty("ints", out JsonElement intsElement) && !ReadInts(intsElement, ints, out error)) return false;
            if (root.TryGetProperty("floats", out JsonElement floatsElement) && !ReadFloats(floatsElement, floats, out error)) return false;
            snapshot = SettingsSnapshot.Of(ints, floats);
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            error = $"it is not valid JSON ({e.Message})";
            return false;
        }
        catch (Exception e)
        {
            // Whatever else goes wrong is a damaged file too: bytes that are not UTF-8 inside a key or a string,
            // for one, surface only when the text is read.
            error = $"it holds text that cannot be read ({e.Message})";
            return false;
        }
    }

    private static bool ReadInts(JsonElement element, Dictionary<string, int> into, out string error)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            error = $"\"ints\" is {Describe(element.ValueKind)}, not an object";
            return false;
        }
        foreach (JsonProperty p in element.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Number || !TryReadWholeNumber(p.Value, out int v))
            {
                error = $"ints.{p.Name} is {p.Value.GetRawText()}, not a 32-bit integer";
                return false;
            }
            into[p.Name] = v;
        }
        error = "";
        return true;
    }

    private static bool ReadFloats(JsonElement element, Dictionary<string, float> into, out string error)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            error = $"\"floats\" is {Describe(element.ValueKind)}, not an object";
            return false;
        }
        foreach (JsonProperty p in element.EnumerateObject())
        {
            float v;
            bool ok = p.Value.ValueKind switch
            {
                JsonValueKind.Number => float.TryParse(p.Value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v),
                JsonValueKind.String => TryParseNamed(p.Value.GetString(), out v),
                _ => Fail(out v),
            };
            if (!ok)
            {
                error = $"floats.{p.Name} is {p.Value.GetRawText()}, not a single-precision number";
                return false;
            }
            into[p.Name] = v;
        }
        error = "";
        return true;
    }

    /// <summary>An int as JSON writes it ("500"), or a whole number in 32-bit range written as "500.0" or "1e3".</summary>
    private static bool TryReadWholeNumber(JsonElement number, out int value)
    {
        if (number.TryGetInt32(out value)) return true;
        // Every 32-bit int is exact as a double, so a whole double in range is exactly the int that was meant.
        if (number.TryGetDouble(out double d) && double.IsFinite(d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            value = (int)d;
            return true;
        }
        value = 0;
        return false;
    }

    private static bool TryParseNamed(string? text, out float value)
    {
        switch (text)
        {
            case "NaN": value = float.NaN; return true;
            case "Infinity": value = float.PositiveInfinity; return true;
            case "-Infinity": value = float.NegativeInfinity; return true;
            default: value = 0; return false;
        }
    }

    private static bool Fail(out float value)
    {
        value = 0;
        return false;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "something else",
    };
}
