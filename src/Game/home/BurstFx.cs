using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// A celebratory burst that replays each time its object is shown: the children fly out from the
/// centre to where the template placed them, grow, then fade.
/// </summary>
public sealed class BurstFx : Component
{
    public float Seconds = 0.6f;
    public float FadeDelay = 1.4f;
    private Vector2[] _homes = [];

    protected override void Awake()
    {
        _homes = new Vector2[Object.ChildCount];
        for (int i = 0; i < _homes.Length; i++) _homes[i] = Object.GetChild(i).AnchoredPosition;
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < _homes.Length && i < Object.ChildCount; i++)
        {
            var c = Object.GetChild(i);
            c.KillTweens();
            c.AnchoredPosition = Vector2.Zero;
            c.LocalScale = new Vector2(0.2f, 0.2f);
            // Reduced motion: no flash of sparkles at all.
            bool calm = Scene.ReducedMotion;
            if (c.GetComponent<Graphic>() is { } g) g.Color = g.Color.WithAlpha(calm ? 0f : 1f);
            if (calm) continue;
            float delay = i * 0.02f;
            c.TweenAnchoredMove(_homes[i], Seconds).SetEase(Ease.OutBack).SetDelay(delay);
            c.TweenScale(1f, Seconds).SetEase(Ease.OutBack).SetDelay(delay);
            c.TweenFade(0f, 0.5f).SetDelay(FadeDelay + delay);
        }
    }
}
