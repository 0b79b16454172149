namespace Sundeck.Desktop.Recording;

/// <summary>A session record that cannot be played: damaged, cut short, or made by another build or scene. The message says which.</summary>
public sealed class RecordException(string message) : Exception(message);
