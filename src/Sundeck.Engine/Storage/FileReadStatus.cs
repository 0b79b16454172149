namespace Sundeck.Engine.Storage;

/// <summary>What <see cref="RegularFile.TryReadAll"/> found.</summary>
public enum FileReadStatus
{
    /// <summary>The whole file was read.</summary>
    Ok,

    /// <summary>Nothing is at the path (or a folder on the way is missing).</summary>
    Missing,

    /// <summary>Something is there and was found unfit without reading it through: not a regular file, or too big.</summary>
    Refused,

    /// <summary>
    /// Something is there but the system would not let it be read (an I/O error, no permission): what it holds is
    /// unknown, so it is no proof of a damaged file and must not be replaced as one.
    /// </summary>
    Failed,
}
