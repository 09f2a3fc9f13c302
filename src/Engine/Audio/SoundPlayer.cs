namespace TidalCatch.Engine;

/// <summary>A sound source on an object: a current clip that can loop, plus one-shots on the side.</summary>
public sealed class SoundPlayer : Component
{
    private IVoice? _voice;
    private float _volume = 1f;

    public SoundClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); _voice?.SetVolume(_volume); }
    }
    public bool IsPlaying => _voice?.IsPlaying ?? false;
    /// <summary>Paths of everything this player was asked to play, newest last (tests and logs read it).</summary>
    public string? LastPlayed { get; private set; }

    private IVoice Voice => _voice ??= Scene.Audio.CreateVoice();

    public void Play()
    {
        if (Clip == null) return;
        LastPlayed = Clip.Path;
        Voice.Play(Clip, Loop, _volume);
    }

    public void PlayOneShot(SoundClip? clip)
    {
        if (clip == null) return;
        LastPlayed = clip.Path;
        Voice.PlayOneShot(clip, _volume);
    }

    public void Stop() => _voice?.Stop();

    internal void UpdateVoice() => _voice?.Update();
    internal void StopVoice() => _voice?.Stop();
}
