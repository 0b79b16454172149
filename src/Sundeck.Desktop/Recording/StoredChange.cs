namespace Sundeck.Desktop.Recording;

/// <summary>A stored value that changed between two state checks: set as an int or a float, or deleted.</summary>
public readonly record struct StoredChange(string Key, StoredChangeKind Kind, int Bits)
{
    public float Float => BitConverter.Int32BitsToSingle(Bits);

    public override string ToString() => Kind switch
    {
        StoredChangeKind.Int => $"{Key}={Bits}",
        StoredChangeKind.Float => $"{Key}={Float.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
        _ => $"{Key} deleted",
    };
}
