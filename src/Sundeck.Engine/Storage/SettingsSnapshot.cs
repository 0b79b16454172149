namespace Sundeck.Engine.Storage;

/// <summary>
/// A copy of the store's values, handed from the game thread to the writer. It is not changed while anyone but
/// its owner can see it: the writer hands a snapshot it is done with back to the file (<see cref="SettingsFile.TakeSpare"/>),
/// and only then does the game thread fill it again, so a frame that changes a value need not allocate a new one.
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
