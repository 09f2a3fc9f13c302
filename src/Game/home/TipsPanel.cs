using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>A short message that floats up and fades; only one floats at a time.</summary>
public sealed class TipsPanel : MonoSingleton<TipsPanel>
{
    public SceneObject? trans;
    public Text? txt;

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
        if (txt != null) txt.Object.TweenFade(0f, 2f).SetEase(Ease.InQuad).SetUnscaled();
        var bg = trans.GetComponent<Image>();
        if (bg != null) trans.TweenFade(0f, 2f).SetEase(Ease.InQuad).SetUnscaled();
    }

    private void Finish()
    {
        GameData.Instance.TipsBreak = false;
        Object.Destroy();
    }

    // A message destroyed early (its layer closed) must not block the next one.
    protected override void OnDestroy() => GameData.Instance.TipsBreak = false;
}
