using System.Security.Cryptography;
using System.Text;

namespace Sundeck.Desktop.Recording;

/// <summary>
/// Names the build a record was made with: the module ids of the engine, the game and the executable (the
/// sandbox's components live there). The compiler derives them from the code, so any change of code (or a Debug
/// build against a Release one) gives another id, while building the same code again gives the same one.
/// </summary>
public static class BuildId
{
    private static readonly Lazy<string> Value = new(Compute);

    public static string Current => Value.Value;

    private static string Compute()
    {
        var text = new StringBuilder();
        foreach (Type type in new[] { typeof(Sundeck.Engine.World), typeof(Sundeck.Game.Flow.GameManager), typeof(BuildId) })
            text.Append(type.Assembly.ManifestModule.ModuleVersionId.ToString("N"));
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(text.ToString())))[..16];
    }
}
