using System.Text;

namespace Sundeck.Engine.Scenes;

/// <summary>The bytes of a scene file as text: UTF-8, a leading byte-order mark dropped, bad bytes shown as U+FFFD.</summary>
internal static class SceneText
{
    public static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
