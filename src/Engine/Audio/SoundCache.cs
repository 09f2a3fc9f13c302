using System.Text;
using Microsoft.Win32.SafeHandles;

namespace TidalCatch.Engine;

/// <summary>
/// Every sound clip in a file, so a later start skips synthesising them; see <see cref="CacheFile"/>.
/// Short clips lie in the cache file and are read from it when first played; each streamed clip
/// (the music) is a WAV file of its own beside it (<c>sounds.music.wav</c> beside
/// <c>sounds.cache</c>), which the back end streams from the disk. The cache holds that file's
/// length and checksum, so a damaged or stale one makes the whole cache unusable.
/// </summary>
public static class SoundCache
{
    private const uint Magic = 0x32435353; // "SSC2"
    private const byte InCache = 0, OwnFile = 1;

    /// <summary>The file a streamed clip is kept in, beside the cache file.</summary>
    public static string StreamFilePath(string cachePath, string clipPath)
    {
        string name = clipPath[(clipPath.LastIndexOf('/') + 1)..];
        if (name.Length == 0 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) name = "stream";
        return Path.Combine(Path.GetDirectoryName(cachePath) ?? "", Path.GetFileNameWithoutExtension(cachePath) + "." + name + ".wav");
    }

    public static Task SaveInBackground(SoundLibrary lib, string path, string key)
    {
        // The bytes are taken now: a back end lets a clip's bytes go once it has decoded it.
        var clips = lib.All.Select(c => (c.Path, c.Seconds, c.Streamed, c.Wav)).ToArray();
        return Task.Run(() =>
        {
            using var body = new MemoryStream();
            using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
            {
                w.Write(clips.Length);
                foreach (var c in clips)
                {
                    w.Write(c.Path);
                    w.Write(c.Seconds);
                    w.Write(c.Streamed);
                    if (c.Streamed)
                    {
                        // Written before the cache that names it: a cache on disk never names a half file.
                        string file = StreamFilePath(path, c.Path);
                        CacheFile.WriteThroughTemp(file, f => f.Write(c.Wav));
                        w.Write(OwnFile);
                        w.Write(Path.GetFileName(file));
                        w.Write(c.Wav.Length);
                        w.Write(CacheFile.Checksum(c.Wav));
                    }
                    else
                    {
                        w.Write(InCache);
                        w.Write(c.Wav.Length);
                        w.Write(c.Wav);
                    }
                }
            }
            CacheFile.Write(path, Magic, key, body.ToArray());
        });
    }

    /// <summary>
    /// Registers the clips of the file in an empty library; false with the reason when it cannot be
    /// used. The clips hold no bytes: they read them from the files when the back end needs them.
    /// </summary>
    public static bool TryLoad(SoundLibrary lib, string path, string key, out string? problem)
    {
        if (!CacheFile.TryRead(path, Magic, key, out var payload, out problem)) return false;
        SafeFileHandle? handle = null;
        try
        {
            // Opened now and kept by the clips, so what they read later is the file just checked.
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            long start = CacheFile.HeaderLength(key);
            if (RandomAccess.GetLength(handle) != start + payload.Length) { problem = "changed while read"; return Refuse(handle); }
            using var r = new BinaryReader(payload, Encoding.UTF8);
            int count = r.ReadInt32();
            if (count is < 0 or > 10_000) { problem = "bad clip count"; return Refuse(handle); }
            var clips = new SoundClip[count];
            for (int i = 0; i < count; i++)
            {
                string p = r.ReadString();
                float seconds = r.ReadSingle();
                bool streamed = r.ReadBoolean();
                byte kind = r.ReadByte();
                if (kind == OwnFile)
                {
                    string name = r.ReadString();
                    int length = r.ReadInt32();
                    byte[] hash = r.ReadBytes(CacheFile.HashBytes);
                    string file = Path.Combine(Path.GetDirectoryName(path) ?? "", name);
                    if (name != Path.GetFileName(StreamFilePath(path, p)) || !Matches(file, length, hash))
                    {
                        problem = $"{name} missing or damaged";
                        return Refuse(handle);
                    }
                    clips[i] = new SoundClip(p, new WavInFile(file, null, 0, length, wholeFile: true), seconds, streamed);
                }
                else if (kind == InCache)
                {
                    int n = r.ReadInt32();
                    if (n < 0 || n > payload.Length - payload.Position) { problem = "bad clip length"; return Refuse(handle); }
                    clips[i] = new SoundClip(p, new WavInFile(path, handle, start + payload.Position, n, wholeFile: false), seconds, streamed);
                    payload.Seek(n, SeekOrigin.Current);
                }
                else { problem = "bad clip kind"; return Refuse(handle); }
            }
            foreach (var c in clips) lib.Register(c);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            problem = e.Message;
            return Refuse(handle);
        }
    }

    private static bool Refuse(SafeFileHandle? handle)
    {
        handle?.Dispose();
        return false;
    }

    private static bool Matches(string file, int length, byte[] hash)
    {
        if (!File.Exists(file)) return false;
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024);
        return stream.Length == length && CacheFile.Checksum(stream).AsSpan().SequenceEqual(hash);
    }
}
