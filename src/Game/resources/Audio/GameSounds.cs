using TidalCatch.Engine;
using TidalCatch.Game.Audio;

namespace TidalCatch.Game;

/// <summary>
/// Every sound of the game, synthesised at start-up and registered under "Sounds/" + name.
/// The output is deterministic: the same bytes on every run.
/// </summary>
public static class GameSounds
{
    public const string Folder = "Sounds/";

    public const string Click = Folder + "click";
    public const string Cast1 = Folder + "cast1";
    public const string Cast2 = Folder + "cast2";
    public const string Splash = Folder + "splash";
    /// <summary>Loops seamlessly; play it with the loop flag while the line winds in.</summary>
    public const string Reel = Folder + "reel";
    public const string Catch = Folder + "catch";
    public const string CatchSpecial = Folder + "catch_special";
    public const string Landed = Folder + "landed";
    public const string GoldCount = Folder + "gold_count";
    public const string CoinFly = Folder + "coin_fly";
    public const string LevelUp = Folder + "levelup";
    public const string Star = Folder + "star";
    public const string WheelTick = Folder + "wheel_tick";
    public const string Scratch = Folder + "scratch";
    public const string BottleOpen = Folder + "bottle_open";
    /// <summary>A press on a button that is out of play.</summary>
    public const string Denied = Folder + "denied";
    /// <summary>Stereo, streamed, loops seamlessly.</summary>
    public const string Music = Folder + "music";

    private sealed record Recipe(string Name, Func<float[]> Build, float PeakDb, bool Loop);

    // Peaks sit between -6 and -12 dBFS; frequent and looping sounds are the quieter ones.
    private static readonly Recipe[] Effects =
    [
        new("click", EffectSounds.Click, -9f, false),
        new("cast1", EffectSounds.Cast1, -8f, false),
        new("cast2", EffectSounds.Cast2, -8f, false),
        new("splash", EffectSounds.Splash, -7f, false),
        new("reel", EffectSounds.Reel, -10f, true),
        new("catch", EffectSounds.Catch, -7f, false),
        new("catch_special", EffectSounds.CatchSpecial, -6f, false),
        new("landed", EffectSounds.Landed, -7f, false),
        new("gold_count", EffectSounds.GoldCount, -9f, false),
        new("coin_fly", EffectSounds.CoinFly, -8f, false),
        new("levelup", EffectSounds.LevelUp, -6f, false),
        new("star", EffectSounds.Star, -7f, false),
        new("wheel_tick", EffectSounds.WheelTick, -11f, false),
        new("scratch", EffectSounds.Scratch, -12f, false),
        new("bottle_open", EffectSounds.BottleOpen, -7f, false),
        new("denied", EffectSounds.Denied, -10f, false),
    ];

    private const float MusicPeakDb = -3f;

    /// <summary>Names of every clip (the path is <see cref="Folder"/> + name), music last.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Effects.Select(e => e.Name), "music"];

    /// <summary>Names of the clips made to be played with the loop flag.</summary>
    public static IReadOnlyList<string> LoopNames { get; } = [.. Effects.Where(e => e.Loop).Select(e => e.Name), "music"];

    /// <summary>Builds every clip (independent clips in parallel) and registers them in <see cref="Names"/> order.</summary>
    public static void RegisterAll(SoundLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        // The music takes longest, so it starts first and the effects fill the other cores.
        var music = Task.Run(BuildMusic);
        var clips = new SoundClip[Effects.Length];
        Parallel.For(0, clips.Length, i => clips[i] = Build(Effects[i].Name));
        foreach (var clip in clips) library.Register(clip);
        library.Register(music.GetAwaiter().GetResult());
    }

    /// <summary>Builds one clip by name.</summary>
    public static SoundClip Build(string name)
    {
        if (name == "music") return BuildMusic();
        var recipe = Array.Find(Effects, e => e.Name == name)
            ?? throw new ArgumentException($"No sound named '{name}'.", nameof(name));
        var mix = recipe.Build();
        var pcm = recipe.Loop
            ? Mixdown.Loop(mix, EffectSounds.Rate, recipe.PeakDb)
            : Mixdown.OneShot(mix, EffectSounds.Rate, recipe.PeakDb);
        var wav = WavFile.Write(pcm, 1, EffectSounds.Rate);
        return new SoundClip(Folder + name, wav, (float)pcm.Length / EffectSounds.Rate);
    }

    private static SoundClip BuildMusic()
    {
        var (left, right) = MusicTrack.Render();
        var pcm = Mixdown.StereoLoop(left, right, MusicTrack.Rate, MusicPeakDb);
        var wav = WavFile.Write(pcm, 2, MusicTrack.Rate);
        return new SoundClip(Music, wav, (float)MusicTrack.Frames / MusicTrack.Rate, streamed: true);
    }
}
