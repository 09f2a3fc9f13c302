using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>A short message that floats up and fades; only one floats at a time.</summary>
public sealed class TipsPanel : MonoSingleton<TipsPanel>
{
    public SceneObject? trans;
    public Text? txt;

    /// <summary>The drawing layer of every message: above the counters, the pop-ups and the guide's hand.</summary>
    public const int DrawLayer = 50;
    public const float FadeSeconds = 0.45f;

    public override void Init(object?[] args)
    {
        if (txt != null && args.Length > 0) txt.Value = args[0]?.ToString() ?? "";
    }

    protected override void Start()
    {
        GameData.Instance.TipsBreak = true;
        if (trans == null) { Finish(); return; }
        // On the window's clock: a message said over the pause menu floats away too.
        trans.TweenAnchoredMoveY(350, 2f).SetEase(Ease.OutQuad).SetUnscaled().OnComplete(Finish);
        // Solid while it is read; it fades only in its last moments.
        if (txt != null) txt.Object.TweenFade(0f, FadeSeconds).SetDelay(2f - FadeSeconds).SetEase(Ease.InQuad).SetUnscaled();
        var bg = trans.GetComponent<Image>();
        if (bg != null) trans.TweenFade(0f, FadeSeconds).SetDelay(2f - FadeSeconds).SetEase(Ease.InQuad).SetUnscaled();
    }

    private void Finish()
    {
        GameData.Instance.TipsBreak = false;
        Object.Destroy();
    }

    // A message destroyed early (its layer closed) must not block the next one.
    protected override void OnDestroy() => GameData.Instance.TipsBreak = false;
}
