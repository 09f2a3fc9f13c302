using System.Runtime.InteropServices;
using Raylib_cs;
using TidalCatch.Engine;

namespace TidalCatch.Desktop.Audio;

/// <summary>
/// Sound through raylib. Short clips are decoded once per clip, on first play, and played through
/// aliases, so one-shots overlap and each voice has its own volume; the clip's WAV bytes are let go
/// once decoded. Streamed clips (music) play from their WAV file when they have one (raylib reads it
/// as it plays), else from the bytes in memory. With no sound device every voice is silent and the
/// game plays on.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    public const string NoDeviceMessage = "no sound device, running silently";

    /// <summary>Most copies of one clip playing at once; a further one-shot restarts the oldest.</summary>
    private const int MaxOverlap = 8;

    private readonly List<ClipSound> _clips = new();
    private readonly List<Voice> _voices = new();
    private readonly Action<string> _log;
    private bool _disposed;

    private RaylibAudioDevice(bool available, Action<string> log)
    {
        Available = available;
        _log = log;
    }

    /// <summary>
    /// Opens the default sound device; when there is none, stays silent and says so in one line to
    /// <paramref name="note"/> (<paramref name="log"/> when absent), a notice rather than a problem.
    /// </summary>
    public static RaylibAudioDevice Open(Action<string> log, Action<string>? note = null)
    {
        // ALSA's and raylib's own lines would only repeat the one below at length.
        AlsaQuiet.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready) (note ?? log)(NoDeviceMessage);
        return new RaylibAudioDevice(ready, log);
    }

    public bool Available { get; }

    /// <summary>What the decoded clips take in the device's format (32-bit float, two channels, the device's rate).</summary>
    internal long DecodedBytes { get; private set; }

    public IVoice CreateVoice()
    {
        if (!Available || _disposed) return new SilentVoice();
        var v = new Voice(this);
        _voices.Add(v);
        return v;
    }

    private ClipSound? SoundOf(SoundClip clip)
    {
        if (clip.BackendHandle is ClipSound cs) return cs.Valid ? cs : null;
        cs = ClipSound.Load(clip, _log);
        clip.BackendHandle = cs;
        _clips.Add(cs);
        DecodedBytes += cs.DecodedBytes;
        return cs.Valid ? cs : null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices) v.Release();
        _voices.Clear();
        foreach (var c in _clips) c.Dispose();
        _clips.Clear();
        if (Available) Raylib.CloseAudioDevice();
    }

    /// <summary>A decoded clip and the aliases that play it.</summary>
    private sealed class ClipSound : IDisposable
    {
        private Sound _sound;
        private readonly List<Sound> _aliases = new();
        private int _next;

        public bool Valid { get; private set; }
        public long DecodedBytes => Valid ? (long)_sound.FrameCount * _sound.Stream.Channels * (_sound.Stream.SampleSize / 8) : 0;

        public static ClipSound Load(SoundClip clip, Action<string> log)
        {
            var cs = new ClipSound();
            byte[] bytes;
            try { bytes = clip.Wav; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                log($"sound {clip.Path} cannot be read, it stays silent: {e.Message}");
                return cs;
            }
            Wave wave;
            fixed (byte* data = bytes)
            fixed (byte* ext = ".wav\0"u8)
                wave = Raylib.LoadWaveFromMemory((sbyte*)ext, data, bytes.Length);
            if (!Raylib.IsWaveValid(wave)) return cs;
            cs._sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            cs.Valid = Raylib.IsSoundValid(cs._sound);
            // The decoded sound is all raylib plays from; the clip is not decoded again.
            if (cs.Valid) clip.ReleaseBytes();
            return cs;
        }

        private readonly Stack<Sound> _returned = new();

        private Sound NewAlias()
        {
            var a = Raylib.LoadSoundAlias(_sound);
            _aliases.Add(a);
            return a;
        }

        /// <summary>An alias of this clip for a voice of its own; hand it back with <see cref="Return"/>.</summary>
        public Sound Rent() => _returned.Count > 0 ? _returned.Pop() : NewAlias();

        public void Return(Sound alias)
        {
            Raylib.StopSound(alias);
            _returned.Push(alias);
        }

        /// <summary>A free alias for a one-shot, or the oldest when all are busy.</summary>
        public Sound OneShot()
        {
            for (int i = 0; i < _oneShots.Count; i++)
                if (!Raylib.IsSoundPlaying(_oneShots[i])) return _oneShots[i];
            if (_oneShots.Count < MaxOverlap)
            {
                var a = NewAlias();
                _oneShots.Add(a);
                return a;
            }
            var s = _oneShots[_next];
            _next = (_next + 1) % _oneShots.Count;
            return s;
        }

        private readonly List<Sound> _oneShots = new();

        public void Dispose()
        {
            foreach (var a in _aliases) Raylib.UnloadSoundAlias(a);
            _aliases.Clear();
            _oneShots.Clear();
            _returned.Clear();
            if (Valid) Raylib.UnloadSound(_sound);
            Valid = false;
        }
    }

    /// <summary>One voice: a current sound (looping or not) and one-shots on the side.</summary>
    private sealed class Voice(RaylibAudioDevice device) : IVoice
    {
        private SoundClip? _clip;
        private Sound _sound;
        private ClipSound? _owner;
        private bool _hasSound;
        private Music _music;
        private bool _hasMusic;
        private GCHandle _musicBytes;
        private bool _loop;
        private float _volume = 1f;

        public bool IsPlaying => _hasMusic ? _loop || Raylib.IsMusicStreamPlaying(_music)
            : _hasSound && (_loop || Raylib.IsSoundPlaying(_sound));

        public void Play(SoundClip clip, bool loop, float volume)
        {
            StopCurrent();
            _loop = loop;
            _volume = volume;
            if (!ReferenceEquals(clip, _clip)) ReleaseCurrent();
            _clip = clip;
            if (clip.Streamed)
            {
                if (!_hasMusic && !OpenMusic(clip)) return;
                _music.Looping = loop;
                Raylib.SetMusicVolume(_music, volume);
                Raylib.PlayMusicStream(_music);
                return;
            }
            if (!_hasSound)
            {
                var cs = device.SoundOf(clip);
                if (cs == null) return;
                _sound = cs.Rent();
                _owner = cs;
                _hasSound = true;
            }
            Raylib.SetSoundVolume(_sound, volume);
            Raylib.PlaySound(_sound);
        }

        private bool OpenMusic(SoundClip clip)
        {
            if (clip.WavFilePath is { } file)
            {
                // raylib reads the file as it plays; nothing of the track is held here.
                _music = Raylib.LoadMusicStream(file);
                _hasMusic = Raylib.IsMusicValid(_music);
                if (_hasMusic) return true;
                // raylib opens files with the C library, which on Windows cannot open every path .NET can
                // (a user name outside the system's code page): the track then plays from memory.
                device._log($"music: {file} cannot be streamed, playing it from memory");
            }
            byte[] bytes;
            try { bytes = clip.Wav; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                device._log($"music {clip.Path} cannot be read, it stays silent: {e.Message}");
                return false;
            }
            // raylib reads a memory stream lazily while it plays: the bytes stay pinned until it closes.
            _musicBytes = GCHandle.Alloc(bytes, GCHandleType.Pinned);
            fixed (byte* ext = ".wav\0"u8)
                _music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)_musicBytes.AddrOfPinnedObject(), bytes.Length);
            if (!Raylib.IsMusicValid(_music))
            {
                _musicBytes.Free();
                return false;
            }
            _hasMusic = true;
            return true;
        }

        public void PlayOneShot(SoundClip clip, float volume)
        {
            var cs = device.SoundOf(clip);
            if (cs == null) return;
            var s = cs.OneShot();
            Raylib.SetSoundVolume(s, volume);
            Raylib.PlaySound(s);
        }

        public void SetVolume(float volume)
        {
            _volume = volume;
            if (_hasMusic) Raylib.SetMusicVolume(_music, volume);
            if (_hasSound) Raylib.SetSoundVolume(_sound, volume);
        }

        public void Stop()
        {
            _loop = false;
            StopCurrent();
        }

        private void StopCurrent()
        {
            if (_hasMusic) Raylib.StopMusicStream(_music);
            if (_hasSound) Raylib.StopSound(_sound);
        }

        public void Update()
        {
            if (_hasMusic) Raylib.UpdateMusicStream(_music);
            else if (_hasSound && _loop && !Raylib.IsSoundPlaying(_sound)) Raylib.PlaySound(_sound);
        }

        private void ReleaseCurrent()
        {
            if (_hasMusic)
            {
                Raylib.StopMusicStream(_music);
                Raylib.UnloadMusicStream(_music);
                if (_musicBytes.IsAllocated) _musicBytes.Free();
                _hasMusic = false;
            }
            if (_hasSound && _owner is { Valid: true }) _owner.Return(_sound);
            _owner = null;
            _hasSound = false;
        }

        public void Release() => ReleaseCurrent();
    }

    /// <summary>What voices are without a device: they remember only whether a loop is on.</summary>
    private sealed class SilentVoice : IVoice
    {
        public bool IsPlaying { get; private set; }
        public void Play(SoundClip clip, bool loop, float volume) => IsPlaying = loop;
        public void PlayOneShot(SoundClip clip, float volume) { }
        public void SetVolume(float volume) { }
        public void Stop() => IsPlaying = false;
        public void Update() { }
    }
}
