using System.Text.Json;
using Sundeck.Engine.Logging;
using Sundeck.Engine.Storage;

namespace Sundeck.Desktop.Preferences;

/// <summary>Small JSON files of the window host (geometry, preferences): read leniently, written whole or not at all.</summary>
public static class JsonFile
{
    /// <summary>Far above anything these files hold; a bigger one is not ours.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Reads a file's root element through <paramref name="read"/>; <paramref name="fallback"/> when the file is
    /// missing or cannot be used. Only a regular file of at most <see cref="MaxFileBytes"/> is read: a FIFO or a
    /// device in its place gives the fallback at once. Never throws for what is on disk: a file that was read and
    /// found bad (not JSON, text the runtime refuses such as a lone surrogate in a key, a shape
    /// <paramref name="read"/> throws on) is set aside as NAME.corrupt-DATE and said in one log line, so the next
    /// start finds no bad file; a file that could not be read at all is said and left where it is.
    /// </summary>
    public static T Read<T>(string path, T fallback, Func<JsonElement, T> read, Log? log)
    {
        FileReadStatus status = RegularFile.TryReadAll(path, MaxFileBytes, out byte[] data, out string error);
        if (status == FileReadStatus.Missing) return fallback;
        if (status != FileReadStatus.Ok)
        {
            log?.Warn($"{path} cannot be read ({error}); using the defaults");
            return fallback;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(data, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return read(doc.RootElement);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the bytes do to the parser or to the reader is a damaged file, never a crash at start.
            string? kept = DamagedFile.KeepAside(path, "corrupt", DateTime.UtcNow, out string keepError);
            log?.Warn($"{path} is damaged ({e.Message}); using the defaults, " +
                (kept != null ? $"the file is kept as {Path.GetFileName(kept)}" : $"the file could not be set aside: {keepError}"));
            return fallback;
        }
    }

    /// <summary>Writes an object through a temporary file synced to disk (its error checked) and renamed over the old one; false when the disk refuses.</summary>
    public static bool TryWrite(string path, Action<Utf8JsonWriter> writeMembers)
    {
        try
        {
            var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                writeMembers(w);
                w.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            RegularFile.WriteWhole(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
