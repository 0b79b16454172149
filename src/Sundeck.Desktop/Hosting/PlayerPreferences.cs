using System.Text.Json;

namespace Sundeck.Desktop.Hosting;

/// <summary>
/// What the player chose about the window, kept in the config directory (preferences.json): for now whether
/// the game runs in borderless fullscreen. A missing or unreadable file gives the defaults.
/// </summary>
public sealed record PlayerPreferences(bool Fullscreen)
{
    public static PlayerPreferences Load(string path)
    {
        using JsonDocument? doc = JsonFile.TryRead(path);
        if (doc == null || doc.RootElement.ValueKind != JsonValueKind.Object) return new PlayerPreferences(false);
        bool fullscreen = doc.RootElement.TryGetProperty("fullscreen", out JsonElement f) && f.ValueKind == JsonValueKind.True;
        return new PlayerPreferences(fullscreen);
    }

    public bool Save(string path) => JsonFile.TryWrite(path, w => w.WriteBoolean("fullscreen", Fullscreen));
}
