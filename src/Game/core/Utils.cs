using System.Globalization;
using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>Helpers shared by every screen: number texts, toasts, the grey look, pop-in, analytics.</summary>
public static partial class Utils
{
    /// <summary>
    /// Short number text: K above 9999, M above 999999, B and T above that, two decimals
    /// dropped when they are "00". Four-digit numbers stay whole; negatives get no suffix.
    /// </summary>
    public static string DecimalNumberFormat(double value)
    {
        string suffix = "";
        if (value > 999999999999) { value /= 1e12; suffix = "T"; }
        else if (value > 999999999) { value /= 1e9; suffix = "B"; }
        else if (value > 999999) { value /= 1e6; suffix = "M"; }
        else if (value > 9999) { value /= 1e3; suffix = "K"; }
        string text = value.ToString("F2", CultureInfo.InvariantCulture);
        if (text.EndsWith(".00", StringComparison.Ordinal)) text = text[..^3];
        return text + suffix;
    }

    /// <summary>A floating message on the top layer, unless one is floating already.</summary>
    public static void ShowTips(string text)
    {
        if (GameData.Instance.TipsBreak) return;
        UIManager.ShowInstance<TipsPanel>(10, text);
    }

    /// <summary>Greys one element: its text if it has one, else its image.</summary>
    public static void ToGray(SceneObject element, bool on)
    {
        var gray = element.Scene.Assets.GetMaterial("Material/Gray");
        Graphic? g = element.GetComponent<Text>();
        g ??= element.GetComponent<Image>();
        if (g == null) return;
        g.Material = on ? gray : null;
    }

    /// <summary>Greys (or restores) an element and every descendant, depth first.</summary>
    public static void AllToGray(SceneObject element, bool on)
    {
        ToGray(element, on);
        for (int i = 0; i < element.ChildCount; i++) AllToGray(element.GetChild(i), on);
        if (element.GetComponent<Button>() != null) MarkOutOfPlay(element, on);
    }

    /// <summary>The stroke across a greyed button, so "out of play" is told by shape and not by colour alone.</summary>
    public const string OutOfPlayCue = "outOfPlayCue";

    /// <summary>With colour-blind-safe cues on, a greyed button is also struck through.</summary>
    private static void MarkOutOfPlay(SceneObject button, bool greyed)
    {
        bool show = greyed && PlayerOptions.ColourBlindCues;
        var cue = button.Find(OutOfPlayCue);
        if (cue == null)
        {
            if (!show) return;
            var size = button.Size;
            float diag = MathF.Sqrt(size.X * size.X + size.Y * size.Y);
            cue = new SceneObject(OutOfPlayCue, button) { SizeDelta = new Vector2(diag * 0.8f, Math.Clamp(MathF.Min(size.X, size.Y) * 0.05f, 4f, 8f)) };
            cue.LocalRotation = MathF.Atan2(size.Y, size.X) * 180f / MathF.PI;
            var img = cue.AddComponent<Image>();
            img.Color = Art.ArtStyle.Ink.WithAlpha(0.75f);
            img.RaycastTarget = false;
        }
        cue.SetActive(show);
        cue.SetAsLastSibling();
    }

    /// <summary>
    /// Puts a button in or out of play: pressable or not, greyed or not, and when out of play the
    /// reason a press of it says (<paramref name="whyNot"/>).
    /// </summary>
    public static void SetInPlay(Button btn, bool on, string? whyNot)
    {
        btn.Interactable = on;
        btn.BlockedHint = on ? null : whyNot;
        AllToGray(btn.Object, !on);
    }

    /// <summary>Pop-in: scale to 1 with an overshoot, then the callback; with reduced motion shorter and without the overshoot.</summary>
    public static void DoPanelAnimi(SceneObject transform, float time, Action? callback = null)
    {
        bool calm = PlayerOptions.ReducedMotion;
        // On the clock of the window, so a pop-up over the pause menu still opens.
        var t = transform.TweenScale(Vector2.One, calm ? time * ReducedPopInShare : time).SetEase(calm ? Ease.OutCubic : Ease.OutBack).SetUnscaled();
        if (callback != null) t.OnComplete(callback);
    }

    /// <summary>How much of its usual time a pop-in takes with reduced motion.</summary>
    public const float ReducedPopInShare = 0.4f;

    /// <summary>Sends one analytics event; an empty name sends nothing.</summary>
    public static void AnalyticsEvent(string? name, IReadOnlyDictionary<string, string>? parameters = null)
    {
        if (string.IsNullOrEmpty(name)) return;
        try
        {
            GameServices.Attribution.SendEvent(name, parameters ?? EmptyParameters);
        }
        catch (Exception e)
        {
            Log.Error("analytics event " + name + " failed: " + e.Message);
        }
    }

    private static readonly IReadOnlyDictionary<string, string> EmptyParameters = new Dictionary<string, string>();
}
