namespace Sundeck.Desktop.Recording;

/// <summary>What <see cref="RecordReader.Next"/> read.</summary>
public enum RecordEntry
{
    Frame,
    Check,
    End,
}
