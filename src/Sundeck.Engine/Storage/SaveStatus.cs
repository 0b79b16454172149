namespace Sundeck.Engine.Storage;

/// <summary>Whether the settings store's changes are reaching the disk; what the window tells the player.</summary>
public enum SaveStatus
{
    /// <summary>Every change is saved (or the store keeps nothing on disk).</summary>
    Saving,

    /// <summary>The last save failed for want of space; it is retried every few seconds and at every change.</summary>
    DiskFull,

    /// <summary>The last save failed for another reason (the folder refuses the file); retried as for a full disk.</summary>
    Failing,

    /// <summary>
    /// Nothing is saved this session: the data folder cannot be written, or settings.json could not be read and
    /// is left as it is rather than replaced.
    /// </summary>
    Off,
}
