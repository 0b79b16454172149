namespace Sundeck.Desktop.Recording;

/// <summary>A button clicked before a frame: its place among the scene's buttons (scene order) and its path, for messages.</summary>
public readonly record struct RecordedClick(int Index, string Path);
