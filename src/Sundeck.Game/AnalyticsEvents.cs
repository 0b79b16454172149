using System.Globalization;
using System.Text;
using Sundeck.Engine.Analytics;

namespace Sundeck.Game;

/// <summary>
/// The game's analytics events and their payload texts. A payload is a JSON object written by hand with every
/// value a JSON string: members are separated by a comma and one space, with no space after a colon. Numbers are
/// written in invariant form (a win at 93.5 s gives "93.5", never "93,5"), and texts from the scene (event names)
/// are escaped, so that an ordinary name appears exactly as written and a name holding a quote or a backslash
/// still gives valid JSON.
/// </summary>
public static class AnalyticsEvents
{
    /// <summary>The stage start and the stage win share this name; "result" and "time" tell them apart.</summary>
    public const string LevelStart = "level_start";
    public const string Purchase = "purchase";
    public const string Tutorial = "tutorial";

    /// <summary>The stage-start members without the braces (also the debug log line).</summary>
    public static string StageStartMembers(int stage)
    {
        string s = StoredKeys.Digits(stage);
        return "\"level_number\":\"" + s + "\", \"level_name\":\"stage_" + s + "\", \"level_count\":\"" + s + "\"";
    }

    /// <summary>The stage-win payload: the stage-start members, then "result" and the seconds since the scene loaded.</summary>
    public static string StageWinPayload(int stage, float seconds) =>
        "{" + StageStartMembers(stage) + ", \"result\":\"win\", \"time\":\"" + seconds.ToString(CultureInfo.InvariantCulture) + "\"}";

    /// <summary>The purchase payload for an area's event name.</summary>
    public static string PurchasePayload(string? eventName) => "{\"purchase_object\":\"" + Escape(eventName) + "\"}";

    /// <summary>The tutorial payload: "{step}_{eventName}" and the stage.</summary>
    public static string TutorialPayload(int step, string? eventName, int stage) =>
        "{\"step_name\":\"" + StoredKeys.Digits(step) + "_" + Escape(eventName) + "\", \"level\":\"" + StoredKeys.Digits(stage) + "\"}";

    /// <summary>Reports one event and flushes at once: events are never batched.</summary>
    public static void Send(IAnalytics analytics, string name, string payload)
    {
        analytics.Report(name, payload);
        analytics.Flush();
    }

    /// <summary>
    /// The text as the inside of a JSON string: quotes, backslashes and control characters escaped, everything
    /// else kept. A text that needs no escaping is returned as it is.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int i = 0;
        while (i < text.Length && !NeedsEscape(text, i)) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 8);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (NeedsEscape(text, i)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    // Control characters must be escaped in JSON; a lone surrogate is escaped too, so the text stays encodable.
    private static bool NeedsEscape(string text, int i)
    {
        char c = text[i];
        if (c == '"' || c == '\\' || c < ' ') return true;
        if (char.IsHighSurrogate(c)) return i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]);
        if (char.IsLowSurrogate(c)) return i == 0 || !char.IsHighSurrogate(text[i - 1]);
        return false;
    }
}
