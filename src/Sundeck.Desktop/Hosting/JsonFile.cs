using System.Text;
using System.Text.Json;
using Sundeck.Engine.Storage;

namespace Sundeck.Desktop.Hosting;

/// <summary>Small JSON files of the window host (geometry, preferences): read leniently, written whole or not at all.</summary>
public static class JsonFile
{
    /// <summary>Far above anything these files hold; a bigger one is not ours.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Reads a file's root object, or null when it is missing or unreadable. Only a regular file of at most
    /// <see cref="MaxFileBytes"/> is read: a FIFO or a device in its place gives null at once.
    /// </summary>
    public static JsonDocument? TryRead(string path)
    {
        if (RegularFile.TryReadAll(path, MaxFileBytes, out byte[] data, out _) != FileReadStatus.Ok) return null;
        try
        {
            return JsonDocument.Parse(data, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Writes an object through a temporary file synced to disk (its error checked) and renamed over the old one; false when the disk refuses.</summary>
    public static bool TryWrite(string path, Action<Utf8JsonWriter> writeMembers)
    {
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            string temp = path + ".tmp";
            var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                writeMembers(w);
                w.WriteEndObject();
            }
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write))
            {
                f.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
                f.Write(Encoding.UTF8.GetBytes("\n"));
                RegularFile.SyncToDisk(f);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
