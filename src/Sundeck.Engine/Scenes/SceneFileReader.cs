using Sundeck.Engine.Storage;

namespace Sundeck.Engine.Scenes;

/// <summary>
/// Reads the text of scene files and finds the files a scene includes. A scene file is untrusted input, so only
/// what looks like a plain file of a sensible size is read: anything whose reported size is zero (an empty file,
/// but also a pipe or a device, which would hang or never end) reads as empty text without being opened, and the
/// size cap applies to the bytes actually read, not to the size the file system reports.
/// </summary>
internal static class SceneFileReader
{
    /// <summary>The largest scene file read (the whole venue is well under a tenth of it).</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Reads a file; false with the reason (to follow "cannot read ...") when it is refused.</summary>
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
            if (RegularFile.IsSomethingElse(path))
            {
                // A FIFO would hang the open, a link to a device would be read to the cap: neither is opened.
                error = "it is not a regular file";
                return false;
            }
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = "no such file";
                return false;
            }
            if (info.Length == 0)
            {
                error = "";
                return true;
            }
            if (info.Length > MaxFileBytes)
            {
                error = $"it is larger than {MaxFileBytes / (1024 * 1024)} MB";
                return false;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            // Sized by the reported length, grown if the file holds more than it said, never past the cap.
            var buffer = new byte[(int)info.Length + 1];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > MaxFileBytes) break;
                    Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, MaxFileBytes + 1L));
                }
                int read = stream.Read(buffer, total, buffer.Length - total);
                if (read == 0) break;
                total += read;
            }
            if (total > MaxFileBytes)
            {
                error = $"it is larger than {MaxFileBytes / (1024 * 1024)} MB";
                return false;
            }
            text = new System.Text.UTF8Encoding(false, false).GetString(buffer, 0, total);
            if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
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
