using Sundeck.Engine.Storage;

namespace Sundeck.Engine.Scenes.Yaml;

/// <summary>
/// Reads the text of scene files and finds the files a scene includes. A scene file is untrusted input, so only a
/// plain file of a sensible size is read: a folder, a FIFO, a device or a socket is refused before it is opened (a
/// FIFO would hang the open, a link to a device would never end), and the size cap applies to the bytes actually
/// read, not to the size the file system reports (<see cref="RegularFile.TryReadAll"/> does both).
/// </summary>
internal static class SceneFileReader
{
    /// <summary>The largest scene file read (the whole venue is well under a tenth of it).</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private static readonly string TooLarge = $"it is larger than {MaxFileBytes / (1024 * 1024)} MB";

    /// <summary>Reads a file as UTF-8 text (a leading byte-order mark dropped); false with the reason (to follow "cannot read ...") when it is refused.</summary>
    public static bool TryRead(string path, out string text, out string error)
    {
        text = "";
        try
        {
            if (Directory.Exists(path))
            {
                error = "it is a folder, not a scene file";
                return false;
            }
            // The length a file reports refuses most oversized files before a byte is read; the read caps the rest.
            if (new FileInfo(path) is { Exists: true } info && info.Length > MaxFileBytes)
            {
                error = TooLarge;
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
        FileReadStatus read = RegularFile.TryReadAll(path, MaxFileBytes, out byte[] data, out error);
        if (read != FileReadStatus.Ok)
        {
            if (read == FileReadStatus.Missing) error = "no such file";
            return false;
        }
        text = new System.Text.UTF8Encoding(false, false).GetString(data);
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return true;
    }

    /// <summary>
    /// The file an include entry names: <paramref name="entry"/> is relative to the including file's folder and
    /// must stay inside <paramref name="rootFolder"/> (the folder of the scene's root file), also through links.
    /// Returns the path as shown in messages (built like the including file's) and the full path, or an error.
    /// </summary>
    public static bool TryResolveInclude(string includingShown, string entry, string rootFolder,
        out string shown, out string full, out string error)
    {
        shown = full = "";
        if (entry.Length == 0 || entry.Trim().Length == 0)
        {
            error = "an include entry names a file ('- stage0.yaml')";
            return false;
        }
        if (Path.IsPathRooted(entry) || entry.StartsWith('~'))
        {
            error = $"include '{entry}': paths are relative to the including file, not absolute";
            return false;
        }
        if (!entry.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) && !entry.EndsWith(".yml", StringComparison.OrdinalIgnoreCase))
        {
            error = $"include '{entry}': an included scene file ends in .yaml or .yml";
            return false;
        }
        shown = Join(Path.GetDirectoryName(includingShown) ?? "", entry);
        try
        {
            full = Path.GetFullPath(shown);
            if (!Inside(full, rootFolder) || !InsideThroughLinks(full, rootFolder))
            {
                error = $"include '{entry}' reaches outside the scene's folder '{rootFolder}'";
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"include '{entry}': {e.Message}";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>Joins a folder and a relative path, folding "." and "dir/.." so messages show a clean path.</summary>
    private static string Join(string folder, string relative)
    {
        var parts = new List<string>();
        foreach (string p in Path.Join(folder, relative).Split('/', Path.DirectorySeparatorChar))
        {
            if (p == "." || (p.Length == 0 && parts.Count > 0)) continue;
            if (p == ".." && parts.Count > 0 && parts[^1] != ".." && parts[^1].Length > 0) parts.RemoveAt(parts.Count - 1);
            else parts.Add(p);
        }
        return string.Join('/', parts);
    }

    private static bool Inside(string full, string folder)
    {
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal);
    }

    /// <summary>Every link between the root folder and the file (the file itself included) must point inside the root folder.</summary>
    private static bool InsideThroughLinks(string full, string rootFolder)
    {
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootFolder));
        for (string? p = full; p != null && p.Length > root.Length; p = Path.GetDirectoryName(p))
        {
            FileSystemInfo info = Directory.Exists(p) ? new DirectoryInfo(p) : new FileInfo(p);
            if (info.LinkTarget == null) continue;
            FileSystemInfo? target = info.ResolveLinkTarget(true);
            if (target == null || !Inside(target.FullName, root)) return false;
        }
        return true;
    }
}
