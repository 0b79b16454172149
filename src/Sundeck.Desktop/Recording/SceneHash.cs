using System.Security.Cryptography;

namespace Sundeck.Desktop.Recording;

/// <summary>The content hash of a scene: SHA-256 over every file it was read from, in reading order, each one's length first.</summary>
public static class SceneHash
{
    /// <exception cref="IOException">A file cannot be read any more (it was removed after the load).</exception>
    public static string Of(IReadOnlyList<string> files)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> length = stackalloc byte[8];
        foreach (string file in files)
        {
            byte[] bytes = File.ReadAllBytes(file);
            BitConverter.TryWriteBytes(length, (long)bytes.Length);
            hash.AppendData(length);
            hash.AppendData(bytes);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }
}
