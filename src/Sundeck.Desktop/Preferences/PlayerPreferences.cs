using System.Text.Json;
using Sundeck.Engine.Logging;

namespace Sundeck.Desktop.Preferences;

/// <summary>
/// What the player chose about the window and the sound, kept in the config directory (preferences.json), apart
/// from the game's progress, so a progress reset never touches it: borderless fullscreen, sound effects, music, the
/// master volume (0..1), whether the help card has been shown once and the scale the 3D view is drawn at (0.5..1:
/// the window draws the view at that fraction of its resolution). A missing or unreadable file gives the
/// defaults (a damaged one is set aside and logged once); a value that is missing or of the wrong kind gives its own default and keeps the others.
/// </summary>
public sealed record PlayerPreferences(bool Fullscreen, bool SoundEffects = true, bool Music = true,
    float MasterVolume = PlayerPreferences.DefaultVolume, bool HelpSeen = false, float RenderScale = 1f)
{
    public const float DefaultVolume = 0.8f;

    /// <summary>The lowest render scale kept (a quarter of the pixels).</summary>
    public const float MinRenderScale = 0.5f;

    /// <summary>The render scale of the settings card's "Faster drawing" switch (about half the pixels).</summary>
    public const float FastRenderScale = 0.75f;

    public static PlayerPreferences Defaults { get; } = new(false);

    /// <summary>The preferences in <paramref name="path"/>; the defaults when it is missing or cannot be read (see <see cref="JsonFile.Read"/>).</summary>
    public static PlayerPreferences Load(string path, Log? log = null) => JsonFile.Read(path, Defaults, Read, log);

    private static PlayerPreferences Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"the top level is {root.ValueKind}, not an object");
        float volume = DefaultVolume;
        if (root.TryGetProperty("masterVolume", out JsonElement v) && v.ValueKind == JsonValueKind.Number
            && v.TryGetDouble(out double d) && double.IsFinite(d))
            volume = (float)Math.Clamp(d, 0.0, 1.0);
        float renderScale = 1f;
        if (root.TryGetProperty("renderScale", out JsonElement r) && r.ValueKind == JsonValueKind.Number
            && r.TryGetDouble(out double rs) && double.IsFinite(rs))
            renderScale = (float)Math.Clamp(rs, MinRenderScale, 1.0);
        return new PlayerPreferences(
            Flag(root, "fullscreen", false),
            Flag(root, "soundEffects", true),
            Flag(root, "music", true),
            volume,
            Flag(root, "helpSeen", false),
            renderScale);
    }

    public bool Save(string path) => JsonFile.TryWrite(path, w =>
    {
        w.WriteBoolean("fullscreen", Fullscreen);
        w.WriteBoolean("soundEffects", SoundEffects);
        w.WriteBoolean("music", Music);
        w.WriteNumber("masterVolume", MathF.Round(Math.Clamp(float.IsFinite(MasterVolume) ? MasterVolume : DefaultVolume, 0f, 1f), 3));
        w.WriteBoolean("helpSeen", HelpSeen);
        w.WriteNumber("renderScale", MathF.Round(Math.Clamp(float.IsFinite(RenderScale) ? RenderScale : 1f, MinRenderScale, 1f), 3));
    });

    private static bool Flag(JsonElement root, string name, bool fallback)
    {
        if (!root.TryGetProperty(name, out JsonElement e)) return fallback;
        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => fallback,
        };
    }
}
