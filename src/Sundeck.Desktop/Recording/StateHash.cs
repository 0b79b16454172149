namespace Sundeck.Desktop.Recording;

/// <summary>FNV-1a over 64 bits: the same value in every process (unlike <see cref="string.GetHashCode()"/>), cheap enough for every object of the scene.</summary>
public struct StateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong _value;
    private bool _started;

    public readonly ulong Value => _started ? _value : Offset;

    public void Add(int value)
    {
        if (!_started) { _value = Offset; _started = true; }
        for (int i = 0; i < 4; i++)
        {
            _value ^= (byte)(value >> (8 * i));
            _value *= Prime;
        }
    }

    public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    public void Add(string text)
    {
        Add(text.Length);
        foreach (char c in text) Add(c);
    }

    /// <summary>The hash of one stored value: the store's hash is the sum over its values, whatever order they were set in.</summary>
    public static ulong OfStored(string key, bool isFloat, int bits)
    {
        var h = new StateHash();
        h.Add(key);
        h.Add(isFloat ? 1 : 0);
        h.Add(bits);
        return h.Value;
    }
}
