namespace Sundeck.Engine.Storage;

/// <summary>
/// The values in file order, built by the settings writer from its own copy of the store. The writer keeps one and
/// fills it again at every save (<see cref="Of(Dictionary{string, int}, Dictionary{string, float}, SettingsSnapshot?)"/>),
/// so a save allocates no new arrays while the number of keys stays the same.
/// </summary>
internal sealed class SettingsSnapshot(KeyValuePair<string, int>[] ints, KeyValuePair<string, float>[] floats)
{
    public static readonly SettingsSnapshot Empty = new([], []);

    public KeyValuePair<string, int>[] Ints { get; private set; } = ints;

    public KeyValuePair<string, float>[] Floats { get; private set; } = floats;

    public static SettingsSnapshot Of(Dictionary<string, int> ints, Dictionary<string, float> floats) =>
        Of(ints, floats, null);

    /// <summary>
    /// The values, sorted by key so the file is stable from one save to the next (easy to diff, easy to read).
    /// <paramref name="reuse"/> (a snapshot no one else holds any more) is filled in place, its arrays kept when
    /// the number of keys is unchanged.
    /// </summary>
    public static SettingsSnapshot Of(Dictionary<string, int> ints, Dictionary<string, float> floats, SettingsSnapshot? reuse)
    {
        if (reuse == Empty) reuse = null;
        KeyValuePair<string, int>[] i = reuse != null && reuse.Ints.Length == ints.Count ? reuse.Ints : new KeyValuePair<string, int>[ints.Count];
        int n = 0;
        foreach (KeyValuePair<string, int> pair in ints) i[n++] = pair;
        KeyValuePair<string, float>[] f = reuse != null && reuse.Floats.Length == floats.Count ? reuse.Floats : new KeyValuePair<string, float>[floats.Count];
        n = 0;
        foreach (KeyValuePair<string, float> pair in floats) f[n++] = pair;
        i.AsSpan().Sort(KeyOrder<int>.Compare);
        f.AsSpan().Sort(KeyOrder<float>.Compare);
        if (reuse == null) return new SettingsSnapshot(i, f);
        reuse.Ints = i;
        reuse.Floats = f;
        return reuse;
    }

    // One delegate per value type, sorted through a span: Array.Sort with a comparer or a comparison makes a new
    // delegate or comparer object at every call.
    private static class KeyOrder<T>
    {
        public static readonly Comparison<KeyValuePair<string, T>> Compare = static (a, b) => string.CompareOrdinal(a.Key, b.Key);
    }
}
