namespace Sundeck.Engine.Storage;

/// <summary>One change the game made to the store, handed to the writer in the order it was made.</summary>
internal readonly record struct SettingsChange(SettingsChangeKind Kind, string? Key, int IntValue, float FloatValue)
{
    public static SettingsChange SetInt(string key, int value) => new(SettingsChangeKind.SetInt, key, value, 0f);

    public static SettingsChange SetFloat(string key, float value) => new(SettingsChangeKind.SetFloat, key, 0, value);

    public static SettingsChange Delete(string key) => new(SettingsChangeKind.Delete, key, 0, 0f);

    public static readonly SettingsChange DeleteAll = new(SettingsChangeKind.DeleteAll, null, 0, 0f);
}
