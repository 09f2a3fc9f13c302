using System.IO.Hashing;
using System.Text;

namespace TidalCatch.Engine;

/// <summary>
/// A file made to be thrown away: a kind, a key saying what made it, a checksum, then the payload.
/// Written through a temporary file, so a crash leaves no half file; read back only when kind, key
/// and checksum all match. The checksum (128-bit xxHash) catches damage, not tampering: whoever can
/// write the file can write a matching checksum with any hash, and the file holds only what the
/// program would draw again. It also keeps the cryptography library out of the start-up.
/// </summary>
public static class CacheFile
{
    /// <summary>Length of the checksum in the header (a 128-bit xxHash).</summary>
    public const int HashBytes = 16;

    /// <summary>Bytes before the payload in a cache file of this key: kind, key, length and checksum.</summary>
    public static long HeaderLength(string key)
    {
        int keyBytes = Encoding.UTF8.GetByteCount(key);
        int prefix = 1;
        for (int v = keyBytes; v >= 0x80; v >>= 7) prefix++;
        return sizeof(uint) + prefix + keyBytes + sizeof(int) + HashBytes;
    }

    /// <summary>The checksum of a whole file's bytes, as the header holds it for a payload.</summary>
    public static byte[] Checksum(ReadOnlySpan<byte> bytes) => XxHash128.Hash(bytes);

    /// <summary>The checksum of everything a stream holds from where it stands.</summary>
    public static byte[] Checksum(Stream stream)
    {
        var h = new XxHash128();
        h.Append(stream);
        return h.GetCurrentHash();
    }

    /// <summary>A key from a version and the code (assemblies) the cached content comes from.</summary>
    public static string KeyFor(string version, params System.Reflection.Assembly[] code) =>
        KeyFor(version, code.Select(a => a.ManifestModule.ModuleVersionId).ToArray());

    /// <summary>The same key from the assemblies' module ids (as read from their files, for a build not running).</summary>
    public static string KeyFor(string version, params Guid[] moduleIds)
    {
        var sb = new StringBuilder(version);
        foreach (var id in moduleIds) sb.Append('|').Append(id.ToString("N"));
        return Convert.ToHexString(Checksum(Encoding.UTF8.GetBytes(sb.ToString())));
    }

    public static void Write(string path, uint kind, string key, byte[] payload) => Write(path, kind, key, new ArraySegment<byte>(payload));

    /// <summary>The same for a payload that is part of a larger buffer (a stream's, written in place).</summary>
    public static void Write(string path, uint kind, string key, ArraySegment<byte> payload) =>
        WriteThroughTemp(path, file =>
        {
            using var w = new BinaryWriter(file);
            w.Write(kind);
            w.Write(key);
            w.Write(payload.Count);
            w.Write(Checksum(payload));
            w.Write(payload);
        });

    /// <summary>
    /// Writes a file through a temporary one beside it, moved into place once whole; a write that
    /// fails removes the temporary file again.
    /// </summary>
    public static void WriteThroughTemp(string path, Action<FileStream> write)
    {
        string temp = path + ".tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write)) write(file);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // A disk that filled mid-write gets the space of the half file back (the settings need it more).
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    public static bool TryRead(string path, uint kind, string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Stream? payload, out string? problem)
    {
        payload = null;
        try
        {
            if (!File.Exists(path)) { problem = "no cache file"; return false; }
            byte[] all = File.ReadAllBytes(path);
            using var r = new BinaryReader(new MemoryStream(all, writable: false));
            if (r.ReadUInt32() != kind) { problem = "not a cache file of this kind"; return false; }
            if (r.ReadString() != key) { problem = "made by another version"; return false; }
            int length = r.ReadInt32();
            byte[] hash = r.ReadBytes(HashBytes);
            int start = (int)r.BaseStream.Position;
            if (length < 0 || start + length != all.Length) { problem = "cut short"; return false; }
            if (!Checksum(new ReadOnlySpan<byte>(all, start, length)).AsSpan().SequenceEqual(hash)) { problem = "checksum does not match"; return false; }
            payload = new MemoryStream(all, start, length, writable: false, publiclyVisible: true);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }
}
