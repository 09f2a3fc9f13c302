using System.Text;

namespace TidalCatch.Engine;

/// <summary>Every sound clip in a file, so a later start skips synthesising them; see <see cref="CacheFile"/>.</summary>
public static class SoundCache
{
    private const uint Magic = 0x31435353; // "SSC1"

    public static Task SaveInBackground(SoundLibrary lib, string path, string key)
    {
        var clips = lib.All.ToArray();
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
                    w.Write(c.Wav.Length);
                    w.Write(c.Wav);
                }
            }
            CacheFile.Write(path, Magic, key, body.ToArray());
        });
    }

    /// <summary>Registers the clips of the file in an empty library; false with the reason when it cannot be used.</summary>
    public static bool TryLoad(SoundLibrary lib, string path, string key, out string? problem)
    {
        if (!CacheFile.TryRead(path, Magic, key, out var payload, out problem)) return false;
        try
        {
            using var r = new BinaryReader(payload, Encoding.UTF8);
            int count = r.ReadInt32();
            if (count is < 0 or > 10_000) { problem = "bad clip count"; return false; }
            var clips = new SoundClip[count];
            for (int i = 0; i < count; i++)
            {
                string p = r.ReadString();
                float seconds = r.ReadSingle();
                bool streamed = r.ReadBoolean();
                int n = r.ReadInt32();
                if (n < 0 || n > payload.Length) { problem = "bad clip length"; return false; }
                clips[i] = new SoundClip(p, r.ReadBytes(n), seconds, streamed);
            }
            foreach (var c in clips) lib.Register(c);
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }
}
