using System.Globalization;
using System.Text;

namespace Sundeck.Engine.Scenes;

/// <summary>
/// Text from a scene file made safe to print: control and direction-changing characters become visible escapes, and
/// a text longer than <see cref="MaxLength"/> (a megabyte key in a hostile file) is cut, saying how much was left out.
/// </summary>
internal static class PrintableText
{
    /// <summary>The longest text printed whole; real messages and object paths stay far below it.</summary>
    public const int MaxLength = 2000;

    public static string Of(string text)
    {
        if (text.Length > MaxLength) text = $"{text[..MaxLength]}... ({text.Length - MaxLength} more characters)";
        int i = 0;
        while (i < text.Length && !Unsafe(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 8);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!Unsafe(c)) sb.Append(c);
            else if (c < 0x100) sb.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    // C0 and C1 controls (escape, bell, line breaks, tab), delete, and the bidirectional overrides and isolates that
    // can make a line read differently from what it holds.
    private static bool Unsafe(char c) =>
        char.IsControl(c) || c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\u200E' or '\u200F';
}
