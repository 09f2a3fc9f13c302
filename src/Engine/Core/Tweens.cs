/*
 * Animates scene objects over time: position, scale, rotation, size, alpha, color or a plain
 * number. An extension method builds a Tween and adds it to the scene's TweenRunner, and the
 * fluent setters then adjust that same queued object. Each Run advances the elapsed time, turns it
 * into a fraction, bends the fraction with Easing.Evaluate and writes the blended value to the
 * target. Stopping a tween just clears its Active flag; the list itself shrinks at the end of Run.
 * From and To share one Vector4 layout, so Current, Apply and the extension methods must agree on
 * how each kind is packed.
 */
using System.Numerics;

namespace TidalCatch.Engine;

/// <summary>
/// In curves start slowly, Out curves end slowly, and InOut curves do both, meeting at one half.
/// </summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic,
    InBounce, OutBounce,
}

public static class Easing
{
    private const float Overshoot = 1.70158f;

    /// <summary>Eased progress for t in [0, 1].</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The formulas hold for 0 to 1, so time is clamped first; the result is not, and the back
        // and elastic curves leave that range.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            // Two half-size curves joined at 0.5: t = 0.25 gives 0.125 and t = 0.75 gives 0.875.
            // The cubic, quart and quint versions follow the same pattern, with the factor chosen
            // so that both halves give 0.5 at the join.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1 - MathF.Pow(1 - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8 * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 4) / 2;
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: return 1 - MathF.Pow(1 - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16 * t * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 5) / 2;
            // The power never reaches zero (at t = 0 it would give 2^-10, about 0.001), so the end
            // point is pinned. The other exponential and elastic cases pin theirs for the same
            // reason.
            case Ease.InExpo: return t == 0 ? 0 : MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return t == 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo:
                if (t == 0 || t == 1) return t;
                return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            // Dips below 0 before rising: t = 0.5 gives about -0.088. OutBack mirrors this,
            // passing 1 by about a tenth before settling.
            case Ease.InBack: return (Overshoot + 1) * t * t * t - Overshoot * t * t;
            case Ease.OutBack:
            {
                float u = t - 1;
                return 1 + (Overshoot + 1) * u * u * u + Overshoot * u * u;
            }
            case Ease.InOutBack:
            {
                const float c2 = Overshoot * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2;
            }
            case Ease.InElastic:
                if (t == 0 || t == 1) return t;
                // A sine wave with a period of 0.3 in t, under an envelope that doubles with every
                // 0.1 of t. At t = 1 the sine term alone would give 1, so the pinned end joins
                // smoothly.
                return -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * (2 * MathF.PI / 3));
            case Ease.OutElastic:
                if (t == 0 || t == 1) return t;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            // The bounce turned round in both time and value, so the small hops come first.
            case Ease.InBounce: return 1 - Bounce(1 - t);
            case Ease.OutBounce: return Bounce(t);
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas, each reaching 1 where it meets the next. Since 2.75 squared is 7.5625, the
    /// first hits 1 at t = 1/2.75; the later ones dip to 0.75, 0.9375 and 0.984375. For example, t
    /// = 0.5 falls in the second and gives about 0.766.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1 / d1) return n1 * t * t;
        if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}

/// <summary>
/// The kind decides which Vector4 parts count: X and Y for moves, scale and size, X alone for
/// rotation, fade and float, and all four for color.
/// </summary>
public enum TweenKind { AnchoredMove, WorldMove, Scale, Rotate, Fade, Color, Float, SizeDelta }

/// <summary>
/// One running tween. Belongs to its target object: when the object is destroyed the tween
/// stops without completing. Configure with the fluent setters right after creating it.
/// </summary>
public sealed class Tween
{
    internal Tween(SceneObject target, TweenKind kind, Vector4 from, Vector4 to, float duration, bool fromCurrent)
    {
        Target = target;
        Kind = kind;
        From = from;
        To = to;
        // A negative duration becomes zero, which Run treats as finished as soon as the delay is
        // over.
        Duration = Math.Max(0f, duration);
        FromCurrent = fromCurrent;
    }

    public SceneObject Target { get; }
    public TweenKind Kind { get; }
    internal Vector4 From;
    internal Vector4 To;
    /// <summary>
    /// When true, From is read from the target in Begin, not at creation, so a delayed tween starts
    /// from wherever the object is by then.
    /// </summary>
    internal bool FromCurrent;
    internal bool Begun;
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>
    /// Includes the delay; Run subtracts Delay to get the time within the current play.
    /// </summary>
    public float Elapsed { get; internal set; }
    public bool Active { get; internal set; } = true;
    /// <summary>Loops after the first play; -1 forever. Yoyo plays back and forth.</summary>
    public int Loops { get; private set; }
    public bool Yoyo { get; private set; }
    public bool UseUnscaledTime { get; private set; }
    internal Action<float>? FloatSetter;
    internal Action? Completed;
    internal int LoopsDone;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }
    public Tween SetLoops(int loops, bool yoyo = false) { Loops = loops; Yoyo = yoyo; return this; }
    public Tween SetUnscaled() { UseUnscaledTime = true; return this; }
    /// <summary>
    /// Callbacks add up, so a second call keeps the first one.
    /// </summary>
    public Tween OnComplete(Action callback) { Completed += callback; return this; }
    public void Kill() => Active = false;

    /// <summary>Jumps to the end: applies the final value and runs the completion.</summary>
    public void Complete(Scene scene)
    {
        // A tween that was killed or has already finished is left alone, so completion can't run
        // twice this way. Remaining delay and loops are skipped, and the value lands on the
        // current To, which for a yoyo on its way back is the starting value.
        if (!Active) return;
        scene.Tweens.Finish(this);
    }
}

/// <summary>Updates the tweens of a scene once per frame, after sequences.</summary>
public sealed class TweenRunner
{
    private readonly Scene _scene;
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(Scene scene) => _scene = scene;

    /// <summary>
    /// Counts stopped tweens too, until the next Run drops them.
    /// </summary>
    public int Count => _tweens.Count;

    internal Tween Add(Tween t)
    {
        _tweens.Add(t);
        return t;
    }

    /// <summary>Stops every tween of this object (without completion callbacks).</summary>
    public void Kill(SceneObject target)
    {
        // Flags the tweens and leaves the list intact, because this may be called from a callback
        // while Run is walking the list.
        foreach (var t in _tweens) if (t.Target == target) t.Active = false;
    }

    public void KillAll()
    {
        foreach (var t in _tweens) t.Active = false;
    }

    public bool IsTweening(SceneObject target)
    {
        foreach (var t in _tweens) if (t.Active && t.Target == target) return true;
        return false;
    }

    internal void Run()
    {
        // The count is taken once and the list walked by index, since setters and completions may
        // add tweens. Those wait for the next Run, and a foreach would throw on the change.
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.Active) continue;
            // Must come before Begin and Apply, which read and write the target.
            if (t.Target.IsDestroyed) { t.Active = false; continue; }
            // Reduced motion: endless pulses of size or light (glows, sparkles, beating buttons) stay at rest.
            if (!t.Begun && _scene.ReducedMotion && t.Loops < 0 && t.Yoyo && t.Kind is TweenKind.Scale or TweenKind.Fade or TweenKind.Color)
            {
                // Stopped before Begin, so the object keeps its present value and no completion
                // runs. The test is made here and not in Add because the loop settings arrive
                // after the tween is queued.
                t.Active = false;
                continue;
            }
            float dt = t.UseUnscaledTime ? _scene.Time.UnscaledDeltaTime : _scene.Time.DeltaTime;
            t.Elapsed += dt;
            float playTime = t.Elapsed - t.Delay;
            if (playTime < 0) continue;
            if (!t.Begun) Begin(t);
            if (t.Duration <= 0 || playTime >= t.Duration)
            {
                // Loops counts repeats after the first play, so 2 means three plays. With yoyo, an
                // odd count ends back at the start value and an even one at the target.
                if (t.Loops != 0 && (t.Loops < 0 || t.LoopsDone < t.Loops))
                {
                    t.LoopsDone++;
                    // The end value is applied before turning round or jumping back, so a setter
                    // sees it even when the frame overshoots it.
                    Apply(t, 1f);
                    // Swapping the ends makes the next leg run backwards with the same ease. Begin
                    // isn't run again, so the swapped values stay.
                    if (t.Yoyo) (t.From, t.To) = (t.To, t.From);
                    else Apply(t, 0f);
                    // Carries the overshoot into the next play and doesn't repeat the delay: a 0.5
                    // s play reached at 0.52 s restarts at 0.02 s. At most one loop is counted per
                    // Run.
                    t.Elapsed = t.Delay + (t.Duration > 0 ? playTime - t.Duration : 0);
                    continue;
                }
                Finish(t);
                continue;
            }
            Apply(t, Easing.Evaluate(t.Ease, playTime / t.Duration));
        }
        // Packs the live tweens forward in order, then cuts the tail: live, stopped, live leaves
        // two. Order matters because the later of two tweens on one property writes last.
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
            if (_tweens[r].Active) _tweens[w++] = _tweens[r];
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    internal void Finish(Tween t)
    {
        // Complete can arrive during the delay, before the start value has been read.
        if (!t.Begun) Begin(t);
        Apply(t, 1f);
        // Cleared before the callbacks, so one that calls Complete on this tween returns at once
        // instead of recursing.
        t.Active = false;
        if (t.Completed == null) return;
        // Caught so that a throwing callback doesn't cut Run short and hold up the remaining
        // tweens.
        try { t.Completed(); }
        catch (Exception e) { _scene.ReportError("tween completion on " + t.Target.Name, e); }
    }

    private static void Begin(Tween t)
    {
        t.Begun = true;
        if (t.FromCurrent) t.From = Current(t);
    }

    private static Vector4 Current(Tween t)
    {
        var o = t.Target;
        return t.Kind switch
        {
            TweenKind.AnchoredMove => new Vector4(o.AnchoredPosition, 0, 0),
            TweenKind.WorldMove => new Vector4(o.Position, 0, 0),
            TweenKind.Scale => new Vector4(o.LocalScale, 0, 0),
            TweenKind.Rotate => new Vector4(o.LocalRotation, 0, 0, 0),
            TweenKind.SizeDelta => new Vector4(o.SizeDelta, 0, 0),
            TweenKind.Fade => new Vector4(FadeOf(o), 0, 0, 0),
            TweenKind.Color => ColorOf(o),
            _ => t.From,
        };
    }

    /// <summary>
    /// Looks for the canvas group first, in the same order as Apply, so the value read and the
    /// value written belong to the same component. With neither present it gives 1 and Apply writes
    /// nothing.
    /// </summary>
    private static float FadeOf(SceneObject o)
    {
        var g = o.GetComponent<CanvasGroup>();
        if (g != null) return g.Alpha;
        var gr = o.GetComponent<Graphic>();
        return gr?.Color.Alpha ?? 1f;
    }

    private static Vector4 ColorOf(SceneObject o)
    {
        var c = o.GetComponent<Graphic>()?.Color ?? Color.White;
        // Scales 0 to 255 channels to 0 to 1, matching TweenColor's target and the floats Apply
        // passes on.
        return new Vector4(c.R, c.G, c.B, c.A) / 255f;
    }

    private static void Apply(Tween t, float k)
    {
        // Not clamped: out-back and elastic overshoot past 1 on purpose.
        var v = t.From + (t.To - t.From) * k;
        var o = t.Target;
        switch (t.Kind)
        {
            case TweenKind.AnchoredMove: o.AnchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenKind.WorldMove: o.Position = new Vector2(v.X, v.Y); break;
            case TweenKind.Scale: o.LocalScale = new Vector2(v.X, v.Y); break;
            case TweenKind.Rotate: o.LocalRotation = v.X; break;
            case TweenKind.SizeDelta: o.SizeDelta = new Vector2(v.X, v.Y); break;
            case TweenKind.Fade:
            {
                var g = o.GetComponent<CanvasGroup>();
                if (g != null) g.Alpha = v.X;
                else if (o.GetComponent<Graphic>() is { } gr) gr.Color = gr.Color.WithAlpha(v.X);
                break;
            }
            case TweenKind.Color:
                if (o.GetComponent<Graphic>() is { } cg) cg.Color = Color.FromFloats(v.X, v.Y, v.Z, v.W);
                break;
            case TweenKind.Float:
                t.FloatSetter?.Invoke(v.X);
                break;
        }
    }
}

/// <summary>Tween shorthands on scene objects.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// From is left at its default because Begin overwrites it when the tween starts.
    /// </summary>
    private static Tween Make(SceneObject o, TweenKind kind, Vector4 to, float duration) =>
        o.Scene.Tweens.Add(new Tween(o, kind, default, to, duration, fromCurrent: true));

    public static Tween TweenAnchoredMove(this SceneObject o, Vector2 to, float duration) => Make(o, TweenKind.AnchoredMove, new Vector4(to, 0, 0), duration);
    /// <summary>
    /// Y is read at the call and becomes part of the target, as the move writes both axes every
    /// frame. The Y version does the same with X.
    /// </summary>
    public static Tween TweenAnchoredMoveX(this SceneObject o, float x, float duration) => o.TweenAnchoredMove(new Vector2(x, o.AnchoredPosition.Y), duration);
    public static Tween TweenAnchoredMoveY(this SceneObject o, float y, float duration) => o.TweenAnchoredMove(new Vector2(o.AnchoredPosition.X, y), duration);
    public static Tween TweenMove(this SceneObject o, Vector2 worldTo, float duration) => Make(o, TweenKind.WorldMove, new Vector4(worldTo, 0, 0), duration);
    public static Tween TweenScale(this SceneObject o, Vector2 to, float duration) => Make(o, TweenKind.Scale, new Vector4(to, 0, 0), duration);
    public static Tween TweenScale(this SceneObject o, float to, float duration) => o.TweenScale(new Vector2(to, to), duration);
    public static Tween TweenSize(this SceneObject o, Vector2 to, float duration) => Make(o, TweenKind.SizeDelta, new Vector4(to, 0, 0), duration);

    /// <summary>Rotates to an absolute angle, travelling the whole difference (1530 degrees turns four and a quarter times).</summary>
    public static Tween TweenRotate(this SceneObject o, float toDegrees, float duration) => Make(o, TweenKind.Rotate, new Vector4(toDegrees, 0, 0, 0), duration);

    /// <summary>Fades the object's canvas group if it has one, else its graphic's alpha.</summary>
    public static Tween TweenFade(this SceneObject o, float toAlpha, float duration) => Make(o, TweenKind.Fade, new Vector4(toAlpha, 0, 0, 0), duration);

    public static Tween TweenColor(this SceneObject o, Color to, float duration) =>
        Make(o, TweenKind.Color, new Vector4(to.R, to.G, to.B, to.A) / 255f, duration);

    /// <summary>A plain number from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="setter"/> each frame.</summary>
    public static Tween TweenFloat(this SceneObject owner, float from, float to, float duration, Action<float> setter)
    {
        // The start is given by the caller, so Begin keeps it. The owner supplies the scene and
        // the lifetime; its own properties aren't touched.
        var t = new Tween(owner, TweenKind.Float, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), duration, fromCurrent: false)
        {
            FloatSetter = setter,
        };
        return owner.Scene.Tweens.Add(t);
    }

    public static void KillTweens(this SceneObject o) => o.Scene.Tweens.Kill(o);
}
