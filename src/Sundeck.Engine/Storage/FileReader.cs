namespace Sundeck.Engine.Storage;

/// <summary>Reads a whole small file as <see cref="RegularFile.TryReadAll"/> does; tests put a failing disk in its place.</summary>
internal delegate FileReadStatus FileReader(string path, long maxBytes, out byte[] data, out string error);
