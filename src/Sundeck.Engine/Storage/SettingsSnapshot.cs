namespace Sundeck.Engine.Storage;

/// <summary>An immutable copy of the store's values, handed from the game thread to the writer.</summary>
internal sealed class SettingsSnapshot(KeyValuePair<string, int>[] ints, KeyValuePair<string, float>[] floats)
{
    public static readonly SettingsSnapshot Empty = new([], []);

    public KeyValuePair<string, int>[] Ints { get; } = ints;

    public KeyValuePair<string, float>[] Floats { get; } = floats;

    public static SettingsSnapshot Of(Dictionary<string, int> ints, Dictionary<string, float> floats)
    {
        var i = new KeyValuePair<string, int>[ints.Count];
        int n = 0;
        foreach (KeyValuePair<string, int> pair in ints) i[n++] = pair;
        var f = new KeyValuePair<string, float>[floats.Count];
        n = 0;
        foreach (KeyValuePair<string, float> pair in floats) f[n++] = pair;
        // Sorted so the file is stable from one save to the next (easy to diff, easy to read).
        Array.Sort(i, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        Array.Sort(f, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return new SettingsSnapshot(i, f);
    }
}
