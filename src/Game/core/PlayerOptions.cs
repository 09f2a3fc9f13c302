using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The desktop player's own settings beside the music and vibration switches: the two volumes,
/// fullscreen, the text size, reduced motion, colour-blind-safe cues and the keys. Each is kept in
/// the stored settings under its own key, read back at every start by <see cref="Apply"/>.
/// </summary>
public static class PlayerOptions
{
    public const string MUSIC_VOLUME = "MUSIC_VOLUME";             // float 1 (0 … 1)
    public const string EFFECTS_VOLUME = "EFFECTS_VOLUME";         // float 1 (0 … 1)
    public const string FULLSCREEN = "FULLSCREEN";                 // int, absent: the window keeps its remembered state
    public const string TEXT_SIZE = "TEXT_SIZE";                   // int 100 (100, 125, 150)
    public const string REDUCED_MOTION = "REDUCED_MOTION";         // int 0
    public const string COLOUR_BLIND_CUES = "COLOUR_BLIND_CUES";   // int 0
    public const string KEY_CAST = "KEY_CAST";                     // text, a key name ("Space")
    public const string KEY_STEER_LEFT = "KEY_STEER_LEFT";         // text ("Left")
    public const string KEY_STEER_RIGHT = "KEY_STEER_RIGHT";       // text ("Right")
    public const string KEY_BACK = "KEY_BACK";                     // text ("Escape")
    public const string KEY_CONFIRM = "KEY_CONFIRM";               // text ("Enter")

    public static readonly int[] TextSizes = [100, 125, 150];

    private static ISettingsStore S => GameServices.Settings;

    public static float MusicVolume
    {
        get => Math.Clamp(S.GetFloat(MUSIC_VOLUME, 1f), 0f, 1f) is var v && float.IsFinite(v) ? v : 1f;
        set => S.SetFloat(MUSIC_VOLUME, Math.Clamp(value, 0f, 1f));
    }

    public static float EffectsVolume
    {
        get => Math.Clamp(S.GetFloat(EFFECTS_VOLUME, 1f), 0f, 1f) is var v && float.IsFinite(v) ? v : 1f;
        set => S.SetFloat(EFFECTS_VOLUME, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The text size in percent; anything stored but the three sizes reads as 100.</summary>
    public static int TextSize
    {
        get => S.GetInt(TEXT_SIZE, 100) is var p && Array.IndexOf(TextSizes, p) >= 0 ? p : 100;
        set => S.SetInt(TEXT_SIZE, Array.IndexOf(TextSizes, value) >= 0 ? value : 100);
    }

    /// <summary>No screen shake, no flashing, shorter pop-ins without the overshoot.</summary>
    public static bool ReducedMotion
    {
        get => S.GetInt(REDUCED_MOTION, 0) != 0;
        set => S.SetInt(REDUCED_MOTION, value ? 1 : 0);
    }

    /// <summary>Out-of-play, locked and today's states told by shape or word too, never by colour alone.</summary>
    public static bool ColourBlindCues
    {
        get => S.GetInt(COLOUR_BLIND_CUES, 0) != 0;
        set => S.SetInt(COLOUR_BLIND_CUES, value ? 1 : 0);
    }

    /// <summary>Fullscreen as the player last chose it (the switch or F11); null before the first choice.</summary>
    public static bool? Fullscreen
    {
        get => S.HasKey(FULLSCREEN) ? S.GetInt(FULLSCREEN, 0) != 0 : null;
        set { if (value is { } on) S.SetInt(FULLSCREEN, on ? 1 : 0); else S.DeleteKey(FULLSCREEN); }
    }

    public static string KeyOf(BoundAction action) => action switch
    {
        BoundAction.Cast => KEY_CAST,
        BoundAction.SteerLeft => KEY_STEER_LEFT,
        BoundAction.SteerRight => KEY_STEER_RIGHT,
        BoundAction.Back => KEY_BACK,
        _ => KEY_CONFIRM,
    };

    /// <summary>The stored keys onto <paramref name="bindings"/>; a missing or unknown name keeps the default key.</summary>
    public static void LoadBindings(KeyBindings bindings)
    {
        bindings.Reset();
        foreach (var a in KeyBindings.All)
        {
            var k = KeyBindings.Parse(S.GetString(KeyOf(a), ""));
            if (k != Key.None) bindings.Bind(a, k);
        }
    }

    /// <summary>Every binding stored (a swap changes two at once).</summary>
    public static void StoreBindings(KeyBindings bindings)
    {
        foreach (var a in KeyBindings.All) S.SetString(KeyOf(a), bindings[a].ToString());
    }

    /// <summary>
    /// Puts the stored settings into effect on a starting game: the text size, the keys and
    /// fullscreen (the volumes are applied by the audio manager when it starts).
    /// </summary>
    public static void Apply(Scene scene)
    {
        scene.TextScale = TextSize / 100f;
        scene.ReducedMotion = ReducedMotion;
        LoadBindings(scene.Input.Bindings);
        if (Fullscreen is { } on && GameServices.Window.Fullscreen != on) GameServices.Window.Fullscreen = on;
    }
}
