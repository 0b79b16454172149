namespace Sundeck.Engine.Storage;

/// <summary>What <see cref="RegularFile.TryReadAll"/> found.</summary>
public enum FileReadStatus
{
    /// <summary>The whole file was read.</summary>
    Ok,

    /// <summary>Nothing is at the path (or a folder on the way is missing).</summary>
    Missing,

    /// <summary>Something is there but it was not read: not a regular file, too big, or the read failed.</summary>
    Refused,
}
