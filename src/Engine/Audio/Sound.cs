using Microsoft.Win32.SafeHandles;

namespace TidalCatch.Engine;

/// <summary>
/// A sound registered under a resource path: a complete RIFF/WAVE file, held in memory or left in
/// a file (a clip from the sound cache) and read only when the back end decodes it.
/// </summary>
public sealed class SoundClip
{
    private volatile byte[]? _wav;
    private readonly WavInFile? _file;

    public SoundClip(string path, byte[] wav, float seconds, bool streamed = false)
    {
        Path = path;
        _wav = wav;
        Seconds = seconds;
        Streamed = streamed;
    }

    /// <summary>A clip whose bytes stay in a file until asked for.</summary>
    public SoundClip(string path, WavInFile file, float seconds, bool streamed = false)
    {
        Path = path;
        _file = file;
        Seconds = seconds;
        Streamed = streamed;
    }

    public string Path { get; }
    /// <summary>
    /// The WAV bytes: from memory, or read from the clip's file on every call (a back end decodes
    /// them once). Throws when they were let go (<see cref="ReleaseBytes"/>) and lie in no file.
    /// </summary>
    public byte[] Wav => _wav ?? _file?.Read()
        ?? throw new InvalidOperationException($"the sound {Path} was decoded and its bytes let go");
    /// <summary>True while the bytes are held in memory.</summary>
    public bool InMemory => _wav != null;
    /// <summary>A file that is exactly this clip's WAV, for a back end that streams from a file itself; null when there is none.</summary>
    public string? WavFilePath => _file is { Offset: 0, WholeFile: true } ? _file.Path : null;
    public float Seconds { get; }
    /// <summary>Long clips (music) are streamed by the back end instead of decoded whole.</summary>
    public bool Streamed { get; }
    /// <summary>Slot for the back end's own handle.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The back end has decoded the clip for good: the bytes held in memory can go.</summary>
    public void ReleaseBytes() => _wav = null;
}

/// <summary>
/// Where the bytes of a clip lie in a file: a stretch of the sound cache (read through a handle
/// kept open, so the file checked at start is the one read later) or a WAV file of its own.
/// </summary>
public sealed class WavInFile
{
    private readonly SafeFileHandle? _handle;

    public WavInFile(string path, SafeFileHandle? handle, long offset, int length, bool wholeFile)
    {
        Path = path;
        _handle = handle;
        Offset = offset;
        Length = length;
        WholeFile = wholeFile;
    }

    public string Path { get; }
    public long Offset { get; }
    public int Length { get; }
    /// <summary>True when the stretch is the whole file.</summary>
    public bool WholeFile { get; }

    public byte[] Read()
    {
        var bytes = new byte[Length];
        if (_handle != null) ReadAll(_handle, bytes, Offset);
        else
        {
            using var handle = File.OpenHandle(Path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            ReadAll(handle, bytes, Offset);
        }
        return bytes;
    }

    private void ReadAll(SafeFileHandle handle, byte[] into, long offset)
    {
        for (int done = 0; done < into.Length;)
        {
            int n = RandomAccess.Read(handle, into.AsSpan(done), offset + done);
            if (n == 0) throw new EndOfStreamException($"{Path} ended early");
            done += n;
        }
    }
}

/// <summary>One playing voice of a sound player.</summary>
public interface IVoice
{
    void Play(SoundClip clip, bool loop, float volume);
    void PlayOneShot(SoundClip clip, float volume);
    void SetVolume(float volume);
    void Stop();
    bool IsPlaying { get; }
    /// <summary>Called every frame; streaming back ends feed their buffers here.</summary>
    void Update();
}

public interface IAudioDevice
{
    bool Available { get; }
    IVoice CreateVoice();
}

/// <summary>Silent device; remembers what was asked so tests can check it.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public bool Available => false;
    public List<string> Played { get; } = new();
    public IVoice CreateVoice() => new NullVoice(this);

    private sealed class NullVoice(NullAudioDevice device) : IVoice
    {
        public bool IsPlaying { get; private set; }
        public void Play(SoundClip clip, bool loop, float volume) { device.Played.Add(clip.Path); IsPlaying = loop; }
        public void PlayOneShot(SoundClip clip, float volume) => device.Played.Add(clip.Path);
        public void SetVolume(float volume) { }
        public void Stop() => IsPlaying = false;
        public void Update() { }
    }
}

/// <summary>Every sound of the game under its resource path.</summary>
public sealed class SoundLibrary
{
    private readonly Dictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);
    public SoundClip Register(SoundClip clip) { _clips[clip.Path] = clip; return clip; }
    public SoundClip? Get(string path) => _clips.TryGetValue(path, out var c) ? c : null;
    public IEnumerable<SoundClip> All => _clips.Values;
}
