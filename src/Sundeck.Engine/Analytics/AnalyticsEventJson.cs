using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Sundeck.Engine.Analytics;

/// <summary>
/// One event as one JSON object: <c>{"event":NAME,"payload":PAYLOAD,"time":ISO-8601 UTC}</c>. The payload is a
/// JSON string holding the game's payload text exactly, so a reader gets back the same characters.
/// </summary>
internal static class AnalyticsEventJson
{
    // Quotes as \" rather than \u0022: the file stays readable and greppable; the decoded text is the same.
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string TimeText(DateTime utc) =>
        utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    public static string Format(string name, string payload, DateTime utc)
    {
        var buffer = new ArrayBufferWriter<byte>(64 + name.Length + payload.Length * 2);
        using (var writer = new Utf8JsonWriter(buffer, Options))
        {
            writer.WriteStartObject();
            writer.WriteString("event", Sanitize(name));
            writer.WriteString("payload", Sanitize(payload));
            writer.WriteString("time", TimeText(utc));
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>A lone surrogate cannot be written as UTF-8: it becomes U+FFFD, the rest stays exact.</summary>
    private static string Sanitize(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            return Replace(text);
        }
        return text;
    }

    private static string Replace(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
            }
            else sb.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
        }
        return sb.ToString();
    }
}
