namespace TidalCatch.Engine;

/// <summary>A sound registered under a resource path: a complete RIFF/WAVE file in memory.</summary>
public sealed class SoundClip
{
    public SoundClip(string path, byte[] wav, float seconds, bool streamed = false)
    {
        Path = path;
        Wav = wav;
        Seconds = seconds;
        Streamed = streamed;
    }

    public string Path { get; }
    public byte[] Wav { get; }
    public float Seconds { get; }
    /// <summary>Long clips (music) are streamed by the back end instead of decoded whole.</summary>
    public bool Streamed { get; }
    /// <summary>Slot for the back end's own handle.</summary>
    public object? BackendHandle { get; set; }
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
