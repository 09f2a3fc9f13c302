/*
 * Checks the easing curves on their own, then the tweens that use them as a scene plays them. A
 * tween is started from a scene object, set up by chained calls and moved on by stepping `_w`; the
 * tests then read the property it drives. The scene's `Tweens` holds the running ones, which is
 * how the tests see that a finished tween is gone. Values on the way are mostly compared to a few
 * decimals, while several end values are compared exactly, because a finished tween must land on
 * its target.
 */
using System.Numerics;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Engine.Tests;

public class TweenTests
{
    // Quarter-second frames land exactly on t = 0.25, 0.5, 0.75, 1 of a one-second tween.
    private readonly TestWorld _w = new(frameSeconds: 0.25f);

    /// <summary>
    /// Values at t = 0.5. Powers follow directly: InQuad is 0.5² = 0.25 and InQuint is 0.5⁵ =
    /// 0.03125. An Out curve mirrors its In curve, so the two add up to 1 (OutBack: 1 + 0.0876975),
    /// and the InOut curves cross at 0.5. A new `Ease` value needs a row here, or the coverage test
    /// below fails.
    /// </summary>
    public static TheoryData<Ease, float> Midpoints => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InSine, 1 - MathF.Cos(MathF.PI / 4) },
        { Ease.OutSine, MathF.Sin(MathF.PI / 4) },
        { Ease.InOutSine, 0.5f },
        { Ease.InQuad, 0.25f },
        { Ease.OutQuad, 0.75f },
        { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f },
        { Ease.OutCubic, 0.875f },
        { Ease.InOutCubic, 0.5f },
        { Ease.InQuart, 0.0625f },
        { Ease.OutQuart, 0.9375f },
        { Ease.InOutQuart, 0.5f },
        { Ease.InQuint, 0.03125f },
        { Ease.OutQuint, 0.96875f },
        { Ease.InOutQuint, 0.5f },
        { Ease.InExpo, 0.03125f },
        { Ease.OutExpo, 0.96875f },
        { Ease.InOutExpo, 0.5f },
        { Ease.InBack, -0.0876975f },
        { Ease.OutBack, 1.0876975f }, // overshoots past the end on the way
        { Ease.InOutBack, 0.5f },
        { Ease.InElastic, -0.015625f },
        { Ease.OutElastic, 1.015625f },
        { Ease.InBounce, 0.234375f },
        { Ease.OutBounce, 0.765625f },
    };

    [Theory]
    [MemberData(nameof(Midpoints))]
    public void Every_ease_starts_at_0_ends_at_1_and_passes_its_known_midpoint(Ease ease, float mid)
    {
        // The last argument is the number of decimals compared, which absorbs float rounding in
        // the sine and power terms.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(mid, Easing.Evaluate(ease, 0.5f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void Every_ease_of_the_enum_is_in_the_table()
    {
        // Both sides are sorted, so row order is free. Duplicates are kept, so an ease listed
        // twice fails as well as a missing one.
        var covered = Midpoints.Select(row => (Ease)row[0]).Order().ToArray();
        Assert.Equal(Enum.GetValues<Ease>().Order().ToArray(), covered);
    }

    /// <summary>
    /// The halfway X is the curve's midpoint times the distance of 100, so OutBack stands at
    /// 108.76975, beyond the target.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 50f)]
    [InlineData(Ease.OutBack, 108.76975f)]
    [InlineData(Ease.InQuint, 3.125f)]
    [InlineData(Ease.OutCubic, 87.5f)]
    public void Move_tween_is_at_the_eased_value_halfway_and_exact_at_the_end(Ease ease, float halfway)
    {
        var o = new SceneObject("o");
        bool done = false;
        o.TweenAnchoredMove(new Vector2(100, 40), 1f).SetEase(ease).OnComplete(() => done = true);
        _w.Step(2);
        Assert.Equal(halfway, o.AnchoredPosition.X, 3);
        Assert.False(done);
        _w.Step(2);
        // Compared without tolerance: the last frame has to leave the target itself, not a rounded
        // result of the curve.
        Assert.Equal(new Vector2(100, 40), o.AnchoredPosition);
        Assert.True(done);
    }

    [Fact]
    public void Completion_runs_once_and_the_tween_is_dropped()
    {
        var o = new SceneObject("o");
        int completions = 0;
        o.TweenScale(2f, 0.5f).OnComplete(() => completions++);
        // The tween is over after two frames; the other eight would expose a second completion.
        _w.Step(10);
        Assert.Equal(1, completions);
        Assert.Equal(Vector2.One * 2, o.LocalScale);
        Assert.Equal(0, _w.Scene.Tweens.Count);
        Assert.False(_w.Scene.Tweens.IsTweening(o));
    }

    [Fact]
    public void Delay_holds_the_start_and_takes_the_start_value_when_it_begins()
    {
        var o = new SceneObject("o");
        o.TweenAnchoredMoveX(100, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        _w.Step(1);
        Assert.Equal(0f, o.AnchoredPosition.X);
        // The start is read when the delay ends, not when the tween is created. The way left is
        // then 80, so halfway is 20 + 0.5 × 80 = 60.
        o.AnchoredPosition = new Vector2(20, 0); // moved during the delay: the tween starts from here
        _w.Step(1);
        Assert.Equal(20f, o.AnchoredPosition.X, 3); // the delay is over: t = 0
        _w.Step(2);
        Assert.Equal(60f, o.AnchoredPosition.X, 3);
        _w.Step(2);
        Assert.Equal(100f, o.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Rotation_travels_the_full_angle()
    {
        var o = new SceneObject("wheel");
        // 1530 degrees is four full turns and 90 more. The angle is neither wrapped at 360 nor cut
        // to the shortest way: a quarter of the time gives 382.5.
        o.TweenRotate(1530f, 1f).SetEase(Ease.Linear);
        _w.Step(1);
        Assert.Equal(382.5f, o.LocalRotation, 3);
        _w.Step(1);
        Assert.Equal(765f, o.LocalRotation, 3);
        _w.Step(2);
        Assert.Equal(1530f, o.LocalRotation);
    }

    [Fact]
    public void Fade_drives_the_canvas_group_when_there_is_one_else_the_graphic()
    {
        var grouped = new SceneObject("g");
        var group = grouped.AddComponent<CanvasGroup>();
        var groupedImage = grouped.AddComponent<Image>();
        var plain = new SceneObject("p");
        var image = plain.AddComponent<Image>();
        image.Color = new Color(10, 20, 30, 255);

        grouped.TweenFade(0f, 1f).SetEase(Ease.Linear);
        plain.TweenFade(0.2f, 1f).SetEase(Ease.Linear);
        _w.Step(2);
        Assert.Equal(0.5f, group.Alpha, 3);
        // Only the group fades. If the image faded too, the two alphas would multiply and it would
        // vanish too early.
        Assert.Equal(255, groupedImage.Color.A);
        // From alpha 1 to 0.2, halfway is 0.6. At the end 0.2 × 255 = 51, and red, green and blue
        // keep their values throughout.
        Assert.Equal(Color.FromFloats(10 / 255f, 20 / 255f, 30 / 255f, 0.6f), image.Color);
        _w.Step(2);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(new Color(10, 20, 30, 51), image.Color);
    }

    [Fact]
    public void Colour_and_float_tweens_reach_their_targets()
    {
        var o = new SceneObject("o");
        var img = o.AddComponent<Image>();
        img.Color = Color.Black;
        o.TweenColor(new Color(255, 0, 200, 255), 1f).SetEase(Ease.Linear);
        var seen = new List<float>();
        o.TweenFloat(10f, 20f, 1f, seen.Add).SetEase(Ease.Linear);
        _w.Step(2);
        // Channels are rounded, not cut off: red is 127.5 halfway and becomes 128.
        Assert.Equal(new Color(128, 0, 100, 255), img.Color);
        _w.Step(2);
        Assert.Equal(new Color(255, 0, 200, 255), img.Color);
        // The callback gets one value per frame, already moved on; the start value 10 is not sent.
        Assert.Equal(new[] { 12.5f, 15f, 17.5f, 20f }, seen);
    }

    [Fact]
    public void KillAll_and_Kill_stop_tweens_without_completion()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        int completions = 0;
        a.TweenAnchoredMoveX(100, 1f).OnComplete(() => completions++);
        b.TweenAnchoredMoveX(100, 1f).OnComplete(() => completions++);
        _w.Step();
        a.KillTweens();
        _w.Step();
        float aX = a.AnchoredPosition.X;
        Assert.True(_w.Scene.Tweens.IsTweening(b));
        _w.Scene.Tweens.KillAll();
        float bX = b.AnchoredPosition.X;
        // Eight frames are two seconds, longer than either tween had left, so one still alive
        // would have moved its object and completed.
        _w.Step(8);
        Assert.Equal(0, completions);
        Assert.Equal(aX, a.AnchoredPosition.X);
        Assert.Equal(bX, b.AnchoredPosition.X);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_a_completion_may_start_the_next_tween()
    {
        var o = new SceneObject("o");
        var t = o.TweenAnchoredMoveX(100, 10f);
        t.OnComplete(() => o.TweenAnchoredMoveX(0, 0.5f).SetEase(Ease.Linear));
        // Works at once, without a step. The end value is written before the completion runs, so
        // the follow-up tween starts from 100 and is at 50 after half of its 0.5 s.
        t.Complete(_w.Scene);
        Assert.Equal(100f, o.AnchoredPosition.X);
        _w.Step(1);
        Assert.Equal(50f, o.AnchoredPosition.X, 3);
        _w.Step(1);
        Assert.Equal(0f, o.AnchoredPosition.X);
    }

    [Fact]
    public void Game_time_scale_slows_a_tween_unless_it_runs_unscaled()
    {
        _w.Scene.Time.TimeScale = 0.5f;
        var scaled = new SceneObject("s");
        var unscaled = new SceneObject("u");
        scaled.TweenAnchoredMoveX(100, 1f).SetEase(Ease.Linear);
        unscaled.TweenAnchoredMoveX(100, 1f).SetEase(Ease.Linear).SetUnscaled();
        // At half speed, two frames bring the scaled tween 2 × 0.125 = 0.25 s along, and the
        // unscaled one 0.5 s.
        _w.Step(2);
        Assert.Equal(25f, scaled.AnchoredPosition.X, 3);
        Assert.Equal(50f, unscaled.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Yoyo_loops_play_back_and_forth()
    {
        var o = new SceneObject("o");
        // The loop count is the number of repeats after the first play: one repeat with yoyo is
        // 0.5 s out and 0.5 s back. A count of -1, used further down, repeats without end.
        o.TweenAnchoredMoveX(100, 0.5f).SetEase(Ease.Linear).SetLoops(1, yoyo: true);
        _w.Step(2);
        Assert.Equal(100f, o.AnchoredPosition.X, 3);
        _w.Step(1);
        Assert.Equal(50f, o.AnchoredPosition.X, 3);
        _w.Step(3);
        Assert.Equal(0f, o.AnchoredPosition.X, 3);
        Assert.Equal(0, _w.Scene.Tweens.Count);
    }

    [Fact]
    public void Reduced_motion_holds_endless_pulses_at_rest_and_plays_everything_else()
    {
        _w.Scene.ReducedMotion = true;
        var pulse = _w.Box("pulse", Vector2.Zero, new Vector2(10, 10));
        var bob = _w.Box("bob", Vector2.Zero, new Vector2(10, 10));
        var pop = _w.Box("pop", Vector2.Zero, new Vector2(10, 10));
        // Just this tween is held, being both endless and a scale. The bob is endless but moves,
        // and the pop scales but ends, so both still play.
        pulse.TweenScale(1.3f, 1f).SetLoops(-1, yoyo: true);
        bob.TweenAnchoredMoveY(40, 1f).SetLoops(-1, yoyo: true);
        pop.TweenScale(2f, 1f);
        // Stops in the middle of the first play, where a pulse that was not held would be visibly
        // off its rest scale.
        _w.Step(2);
        Assert.Equal(Vector2.One, pulse.LocalScale);
        Assert.NotEqual(0f, bob.AnchoredPosition.Y);
        Assert.NotEqual(Vector2.One, pop.LocalScale);
    }
}
