/*
 * Checks the state animator, the skeleton animator and the scratch mask with its card by stepping
 * a test world and reading the results. The animator tests share a world whose frames last 0.1 s,
 * so a number of steps converts directly into clip time. Poses and events are written to lists,
 * which lets a test check their order and times and not just the end state. The mask tests call
 * ScratchMask directly, except for the last one, which drags a pointer across a card in a world of
 * its own.
 */
using System.Numerics;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Engine.Tests;

public class AnimatorTests
{
    /// <summary>
    /// Rebuilt for each test, since xUnit creates a new instance per test. The objects below are
    /// made without naming a world, so this one has to exist first.
    /// </summary>
    private readonly TestWorld _w = new(frameSeconds: 0.1f);

    [Fact]
    public void State_animator_follows_int_and_bool_parameters()
    {
        var o = new SceneObject("boat");
        var anim = o.AddComponent<StateAnimator>();
        var clipTimes = new List<(string, float)>();
        anim.AddState("idle", (_, t) => clipTimes.Add(("idle", t)), length: 1f)
            .AddState("row", (obj, t) => obj.LocalRotation = t * 10, length: 0.5f)
            .AddState("wave", null, length: 0.3f, loop: false)
            .AddTransition("idle", "row", a => a.GetInteger("speed") > 0)
            .AddTransition("row", "idle", a => a.GetInteger("speed") == 0)
            .AddAnyTransition("wave", a => a.GetBool("hello"));
        var entered = new List<string>();
        anim.StateEntered += entered.Add;

        Assert.Equal("idle", anim.CurrentState);
        // Three frames of 0.1 s with no condition met: the state stays and its time reaches 0.3.
        _w.Step(3);
        Assert.Equal("idle", anim.CurrentState);
        Assert.Equal(0.3f, anim.StateTime, 3);

        anim.SetInteger("speed", 2);
        _w.Step();
        Assert.Equal("row", anim.CurrentState);
        // The frame that changes state leaves the new state at time 0; the time advances from the
        // following frame on.
        Assert.Equal(0f, anim.StateTime);
        _w.Step(7); // 0.7 s into a looping 0.5 s clip: at 0.2
        Assert.Equal(2f, o.LocalRotation, 3);

        anim.SetInteger("speed", 0);
        _w.Step();
        Assert.Equal("idle", anim.CurrentState);

        anim.SetBool("hello", true);
        // The first frame enters "wave" at time 0 and the other two bring it to 0.2, still inside
        // the 0.3 s clip.
        _w.Step(3);
        Assert.Equal("wave", anim.CurrentState); // entered once, not again while the bool stays true
        Assert.Equal(new[] { "row", "idle", "wave" }, entered);
        Assert.Equal(0.2f, anim.StateTime, 3);

        // Play switches at once, without a step or a transition condition, although "hello" is
        // still true.
        anim.Play("idle");
        Assert.Equal("idle", anim.CurrentState);
        // Reading a parameter that was never set gives 0 or false and does not throw.
        Assert.Equal(0, anim.GetInteger("unknown"));
        Assert.False(anim.GetBool("unknown"));
    }

    private static SkeletonAnimator.Animation Anim(string name, float duration, List<string> applied) =>
        new(name, duration, (_, t) => applied.Add($"{name}@{t:0.0}"));

    [Fact]
    public void Skeleton_plays_once_then_the_queued_loop()
    {
        var o = new SceneObject("fisher");
        var sk = o.AddComponent<SkeletonAnimator>();
        var applied = new List<string>();
        sk.AddAnimation(Anim("cast", 0.3f, applied));
        sk.AddAnimation(Anim("idle", 0.5f, applied));
        var completed = new List<string>();
        sk.Complete += e => completed.Add(e.Animation.Name);

        var cast = sk.SetAnimation(0, "cast", loop: false)!;
        int castCompletes = 0;
        // The entry returned by SetAnimation has its own event, besides the animator's event that
        // covers all entries.
        cast.Complete += _ => castCompletes++;
        sk.QueueAnimation(0, "idle", loop: true);
        Assert.Equal("cast", sk.CurrentAnimation(0));
        // Three frames reach the 0.3 s length exactly. In that same step cast completes and the
        // queued idle takes over.
        _w.Step(3);
        Assert.True(cast.Completed);
        Assert.Equal(1, castCompletes);
        Assert.Equal("idle", sk.CurrentAnimation(0));

        // One second over a 0.5 s loop. Each lap raises Complete again, while the finished cast
        // raises nothing more.
        _w.Step(10); // two laps of idle
        Assert.Equal(new[] { "cast", "idle", "idle" }, completed);
        Assert.Equal("idle", sk.CurrentAnimation(0));
        Assert.Equal(1, castCompletes);
        Assert.Contains("cast@0.3", applied);
    }

    [Fact]
    public void Skeleton_once_without_a_queue_holds_its_last_pose_and_ends()
    {
        var sk = new SceneObject("fx").AddComponent<SkeletonAnimator>();
        var applied = new List<string>();
        sk.AddAnimation(Anim("splash", 0.2f, applied));
        sk.SetAnimation(0, "splash", loop: false);
        // 0.5 s on a 0.2 s clip: the time is held at the clip's end, so the last pose applied is
        // 0.2, and the track then reports no animation.
        _w.Step(5);
        Assert.Null(sk.CurrentAnimation(0));
        Assert.Equal("splash@0.2", applied[^1]);
        // An unknown name gives null instead of an exception.
        Assert.Null(sk.SetAnimation(0, "missing", loop: true));
    }

    [Fact]
    public void Skeleton_set_animation_replaces_the_queue_and_tracks_run_apart()
    {
        var sk = new SceneObject("fisher").AddComponent<SkeletonAnimator>();
        var applied = new List<string>();
        sk.AddAnimation(Anim("a", 0.2f, applied));
        sk.AddAnimation(Anim("b", 0.2f, applied));
        sk.AddAnimation(Anim("blink", 1f, applied));
        sk.SetAnimation(0, "a", loop: false);
        sk.QueueAnimation(0, "b", loop: false);
        sk.SetAnimation(1, "blink", loop: true);
        sk.SetAnimation(0, "a", loop: true); // drops the queued b
        // 0.6 s would be enough for a 0.2 s clip to end and a queued b to start, so its absence
        // shows that the queue was dropped. Track 1 is untouched by the change on track 0.
        _w.Step(6);
        Assert.Equal("a", sk.CurrentAnimation(0));
        Assert.Equal("blink", sk.CurrentAnimation(1));
        Assert.DoesNotContain(applied, s => s.StartsWith("b@"));
    }

    [Fact]
    public void Skeleton_queue_delay_waits_after_the_previous_end()
    {
        var sk = new SceneObject("fisher").AddComponent<SkeletonAnimator>();
        var applied = new List<string>();
        sk.AddAnimation(Anim("a", 0.2f, applied));
        sk.AddAnimation(Anim("b", 0.2f, applied));
        sk.SetAnimation(0, "a", loop: false);
        // The delay counts from the end of a: 0.2 + 0.3 puts the start of b at 0.5 s.
        sk.QueueAnimation(0, "b", loop: false, delay: 0.3f);
        _w.Step(2); // a ends at 0.2 s
        // The time is now 0.4 s, so b must not have applied a pose yet.
        _w.Step(2);
        Assert.DoesNotContain(applied, s => s.StartsWith("b@"));
        _w.Step(); // 0.5 s: the delay has run out
        Assert.Equal("b@0.0", applied[^1]);
        _w.Step();
        Assert.Equal("b@0.1", applied[^1]);
    }

    [Fact]
    public void Skins_swap_the_pictures_of_named_slots()
    {
        var o = new SceneObject("boat");
        var sk = o.AddComponent<SkeletonAnimator>();
        var hull = new SceneObject("hull", o).AddComponent<Image>();
        var flag = new SceneObject("flag", o).AddComponent<Image>();
        sk.AddSlot("hull", hull);
        sk.AddSlot("flag", flag);
        var sprites = _w.Scene.Assets.Sprites;
        var wood = sprites.Register("boat/wood", new PixelImage(4, 4));
        var gold = sprites.Register("boat/gold", new PixelImage(4, 4));
        var pennant = sprites.Register("boat/pennant", new PixelImage(4, 4));
        // A null picture means that the slot is empty in this skin: its Image is disabled, and a
        // skin that has a picture for the slot enables it again.
        sk.AddSkin("wood", new Dictionary<string, Sprite?> { ["hull"] = wood, ["flag"] = null });
        sk.AddSkin("gold", new Dictionary<string, Sprite?> { ["hull"] = gold, ["flag"] = pennant });

        Assert.True(sk.SetSkin("gold"));
        Assert.Same(gold, hull.Sprite);
        Assert.True(flag.Enabled);
        Assert.True(sk.SetSkin("wood"));
        Assert.Same(wood, hull.Sprite);
        Assert.False(flag.Enabled); // the wood boat has no flag
        // An unknown skin returns false and leaves the current one in place.
        Assert.False(sk.SetSkin("steel"));
        Assert.Equal("wood", sk.Skin);
        Assert.Equal(new[] { "wood", "gold" }, sk.SkinNames);
    }
}

public class ScratchMaskTests
{
    [Fact]
    public void Scratching_the_whole_card_reports_progress_rising_from_0_to_1()
    {
        // 100 by 50 units in 20 by 10 cells, so each cell is 5 units square.
        var mask = new ScratchMask(100, 50, 20, 10);
        var notices = new List<float>();
        mask.ProgressChanged += notices.Add;
        Assert.Equal(0f, mask.Progress);
        // The brush stops on each cell corner. A cell centre is about 3.5 units from its corners,
        // within the radius of 6, so no cell is missed.
        for (float y = 0; y <= 50; y += 5)
        for (float x = 0; x <= 100; x += 5)
            mask.Erase(new Vector2(x, y), 6f);
        Assert.Equal(1f, mask.Progress);
        Assert.Equal(1f, notices[^1]);
        // Pairs each notice with the next one; an erase that uncovers nothing new must not repeat
        // the old value.
        Assert.True(notices.Zip(notices.Skip(1)).All(p => p.Second > p.First), "progress only rises while scratching");
        Assert.All(mask.Coverage.ToArray(), c => Assert.Equal(0, c));

        int before = notices.Count;
        mask.Erase(new Vector2(50, 25), 10f); // nothing left to scratch there
        Assert.Equal(before, notices.Count);
    }

    [Fact]
    public void Erase_clears_only_cells_under_the_brush()
    {
        var mask = new ScratchMask(100, 100, 10, 10);
        // Cells are 10 units square and y points up, so (5, 95) lies in row 0. A radius of 4 does
        // not reach the next cell, and one cell of 100 makes a progress of 0.01.
        mask.Erase(new Vector2(5, 95), 4f); // the centre of the top-left cell
        Assert.Equal(0.01f, mask.Progress, 5);
        Assert.Equal(0, mask.Coverage[0]); // row 0 is the top row
        Assert.Equal(255, mask.Coverage[1]);
        // Index 90 is row 9, column 0: the bottom-left cell. It would be cleared instead if the
        // rows were counted from the bottom.
        Assert.Equal(255, mask.Coverage[90]);
        mask.Erase(new Vector2(-50, -50), 10f); // off the card
        Assert.Equal(0.01f, mask.Progress, 5);
    }

    [Fact]
    public void Reveal_cover_and_reset_notify_only_when_progress_moves()
    {
        var mask = new ScratchMask(10, 10, 4, 4);
        var notices = new List<float>();
        mask.ProgressChanged += notices.Add;
        int v = mask.Version;
        mask.CoverAll(); // already covered
        Assert.Empty(notices);
        mask.RevealAll();
        // The second reveal changes nothing and must stay silent, which is why only a single 1 is
        // in the list.
        mask.RevealAll();
        Assert.Equal(new[] { 1f }, notices);
        // Erasing a card that is already bare gives no notice, so the next entry in the list is
        // the 0 from Reset.
        mask.Erase(new Vector2(5, 5), 3f);
        mask.Reset();
        Assert.Equal(new[] { 1f, 0f }, notices);
        Assert.Equal(0f, mask.Progress);
        Assert.True(mask.Version > v);
    }

    [Fact]
    public void Dragging_over_a_scratch_card_scratches_along_the_stroke()
    {
        var w = new TestWorld();
        var card = w.Box("card", Vector2.Zero, new Vector2(400, 200));
        var mask = new ScratchMask(400, 200, 40, 20);
        card.Add(new ScratchCard { Mask = mask, BrushRadius = 20 });
        // 380 units in 3 moves puts about 127 units between stops, far more than the brush width
        // of 40. Erasing only at the stops would leave gaps.
        w.Host.Drag(new Vector2(-190, 0), new Vector2(190, 0), moves: 3);
        // One band of cells right across the middle, with no gaps between the far-apart moves.
        int middleRow = 10 * 40;
        // The first and last columns are left out, because the stroke starts and ends 10 units
        // inside the card's edges.
        for (int x = 1; x < 39; x++) Assert.Equal(0, mask.Coverage[middleRow + x]);
        // A band 40 units high on a card 200 high is about a fifth of the area, so the range
        // catches both a missing stroke and one that is far too wide.
        Assert.InRange(mask.Progress, 0.05f, 0.3f);
        Assert.Equal(255, mask.Coverage[0]);
    }
}
