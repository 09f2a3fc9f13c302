using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>Effects, one long effect at a time, and the looped music; music and effects volumes, muted together by the stored music switch.</summary>
public sealed class AudioManager : MonoSingleton<AudioManager>
{
    public SoundPlayer effPlyers = null!;
    public SoundPlayer effPlyersLong = null!;
    public SoundPlayer musicPlyer = null!;
    public SoundClip? _btn;
    public SoundClip? _gameBg;

    protected override void OnAwake()
    {
        effPlyers = Object.AddComponent<SoundPlayer>();
        effPlyersLong = Object.AddComponent<SoundPlayer>();
        musicPlyer = Object.AddComponent<SoundPlayer>();
        var sounds = Scene.Assets.Sounds;
        _btn ??= sounds.Get("Sounds/click");
        _gameBg ??= sounds.Get("Sounds/music");
    }

    protected override void Start() => EvtCenter.On(Evt.music_change, this, SetVolume);

    /// <summary>A sound by its resource path ("Sounds/" + name); missing sounds play nothing.</summary>
    public SoundClip? Clip(string name) => Scene.Assets.Sounds.Get("Sounds/" + name);

    public void PlayEffect(SoundClip? clip) => effPlyers.PlayOneShot(clip);

    public void PlayEffect(SoundClip? clip, bool loop)
    {
        effPlyers.Loop = loop;
        effPlyers.Clip = clip;
        effPlyers.Play();
    }

    public void PlayEffectLong(SoundClip? clip)
    {
        effPlyersLong.Clip = clip;
        effPlyersLong.Play();
    }

    public void PlayMusic(SoundClip? clip)
    {
        musicPlyer.Loop = true;
        musicPlyer.Clip = clip;
        musicPlyer.Play();
    }

    public void PlayGameGg() => PlayMusic(_gameBg);
    public void StopEffect() => effPlyers.Stop();
    public void StopMusic() => musicPlyer.Stop();
    public void ClickButton() => effPlyers.PlayOneShot(_btn);

    /// <summary>The button sound, from any screen; nothing while the sound manager is not up.</summary>
    public static void Click() => Instance?.ClickButton();

    /// <summary>
    /// Effects (the long one too) and music at the player's two volumes; the stored switch mutes
    /// both. The payload is ignored.
    /// </summary>
    public void SetVolume(object?[]? payload = null)
    {
        float on = GameData.Instance.GetMusicON();
        float effects = on * PlayerOptions.EffectsVolume;
        effPlyers.Volume = effects;
        effPlyersLong.Volume = effects;
        musicPlyer.Volume = on * PlayerOptions.MusicVolume;
    }
}
