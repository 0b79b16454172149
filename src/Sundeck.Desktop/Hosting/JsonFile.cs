using System.Text;
using System.Text.Json;

namespace Sundeck.Desktop.Hosting;

/// <summary>Small JSON files of the window host (geometry, preferences): read leniently, written whole or not at all.</summary>
public static class JsonFile
{
    /// <summary>Reads a file's root object, or null when it is missing or unreadable.</summary>
    public static JsonDocument? TryRead(string path)
    {
        try
        {
            return File.Exists(path) ? JsonDocument.Parse(File.ReadAllText(path)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// <summary>Writes an object through a temporary file flushed to disk and renamed over the old one; false when the disk refuses.</summary>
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
                f.Flush(true);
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
