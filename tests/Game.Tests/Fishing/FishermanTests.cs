/*
 * Drives the fisherman's skeleton animation in a headless fishing scene and compares it with what
 * the line is doing. Every test builds its own FishingScene and takes the animator from the line.
 * Two tests play real casts and sample the name on track 0 while stepping; the other two set a
 * pose on that track themselves and measure the rig's parts frame by frame. The measured tests
 * need no cast, so they depend on neither the buff roll nor the fish.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;
using Xunit;

namespace TidalCatch.Game.Tests.Fishing;

public class FishermanTests
{
    private static SkeletonAnimator Animator(FishingScene f) => f.Line._spinGraphic!;

    [Fact]
    public void He_casts_at_the_tap_reels_while_the_line_rises_cheers_a_catch_and_rests_after()
    {
        using var f = new FishingScene();
        f.Host.Step();
        var anim = Animator(f);
        Assert.Equal("animation", anim.CurrentAnimation(0));
        var seen = new List<string>();
        // Adds a name only when it differs from the last one, so a pose held for many frames gives
        // one entry and a return to an earlier pose gives a new one. A null name is skipped.
        void Note() { var a = anim.CurrentAnimation(0); if (a != null && (seen.Count == 0 || seen[^1] != a)) seen.Add(a); }

        f.Play();
        // Note runs inside the condition, so poses are sampled while the host steps and not just
        // at the end. The limit of 60 * 120 steps turns a stuck line into a failure instead of an
        // endless loop.
        Assert.True(f.Host.StepUntil(() => { Note(); return f.Line._curState == LineControl.LineState.Up; }, 60 * 120));
        Note();
        Assert.Equal(FishermanRig.Reel, anim.CurrentAnimation(0));
        // The catch is planted on the hook, so the cheer expected below does not hang on which
        // fish the seed puts in the way.
        f.FishOnHook(1);
        Assert.True(f.Host.StepUntil(() => { Note(); return f.Line._curState == LineControl.LineState.Stay; }, 60 * 120));
        Note();
        Assert.Equal(["animation", "animation2", FishermanRig.Reel, "animation3", FishermanRig.Cheer, "animation"], seen);
    }

    [Fact]
    public void A_cast_that_lands_nothing_gets_no_cheer()
    {
        using var f = new FishingScene();
        var anim = Animator(f);
        bool cheered = false;
        f.CastToBottom();
        f.StepUntilUp();
        // The hook touches nothing on its way up.
        Assert.True(f.Host.StepUntil(() =>
        {
            // Switched off again at every check, so the hook stays empty even if the game enables
            // the collider during the rise.
            f.Line._hookCollider!.Enabled = false;
            // The |= keeps a cheer seen at any check, however short, until the assertion after the
            // loop.
            cheered |= anim.CurrentAnimation(0) == FishermanRig.Cheer;
            return f.Line._curState == LineControl.LineState.Stay;
        }, 60 * 120));
        Assert.False(cheered);
        Assert.Equal("animation", anim.CurrentAnimation(0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_reduced_motion_the_idle_boat_lies_still_and_he_only_breathes(bool reduced)
    {
        using var f = new FishingScene();
        f.Host.Scene.ReducedMotion = reduced;
        var anim = Animator(f);
        var rig = anim.Object.FindDeep("rig")!;
        var torso = anim.Object.FindDeep("torso")!;
        anim.SetAnimation(0, "animation", loop: true);
        // Bob and roll keep the largest distance from zero, while the lean keeps both extremes:
        // breathing is judged by its range, whatever angle the torso rests at.
        float bob = 0, roll = 0, leanMin = float.MaxValue, leanMax = float.MinValue;
        for (int frame = 0; frame * GameTime.FixedDeltaTime < 2.4f; frame++)
        {
            f.Host.Step();
            bob = MathF.Max(bob, MathF.Abs(rig.AnchoredPosition.Y));
            roll = MathF.Max(roll, MathF.Abs(rig.LocalRotation));
            leanMin = MathF.Min(leanMin, torso.LocalRotation);
            leanMax = MathF.Max(leanMax, torso.LocalRotation);
        }
        // One assertion serves both rows: with reduced motion both values must stay under 0.01,
        // without it at least one must reach that.
        Assert.Equal(reduced, bob < 0.01f && roll < 0.01f);
        Assert.True(leanMax - leanMin > 1f, "he still breathes");
    }

    [Theory]
    [InlineData("animation", 2.4f, true)]
    [InlineData("animation2", 0.8f, true)]
    [InlineData(FishermanRig.Reel, 0.5f, true)]
    [InlineData("animation3", 1.0f, true)]
    [InlineData(FishermanRig.Cheer, 1.1f, false)] // the back hand is thrown up
    public void His_hands_stay_on_the_rod_through_each_pose(string name, float duration, bool backHandOnRod)
    {
        using var f = new FishingScene();
        var anim = Animator(f);
        var boat = anim.Object;
        var rod = boat.FindDeep("rod")!;
        var front = boat.FindDeep("arm")!;
        var back = boat.FindDeep("arm_back")!;
        var torso = boat.FindDeep("torso")!;
        // The hand is the point ArmReach along the arm's own x axis, so TransformPoint on either
        // arm gives that hand's place.
        var hand = new Vector2(BoatArt.ArmReach, 0);
        anim.SetAnimation(0, name, loop: true);
        float leanMin = float.MaxValue, leanMax = float.MinValue;
        for (int frame = 0; frame * GameTime.FixedDeltaTime < duration; frame++)
        {
            f.Host.Step();
            // The layout is refreshed after the step and before any TransformPoint, so all points
            // compared belong to the same frame.
            f.Host.Scene.UpdateLayout();
            // Distances in the rig's own units: the boat may stand scaled in the window.
            float unit = (rod.TransformPoint(Vector2.UnitX) - rod.TransformPoint(Vector2.Zero)).Length();
            var frontHand = front.TransformPoint(hand);
            float onGrip = (frontHand - rod.TransformPoint(FishermanRig.ForeGrip)).Length() / unit;
            float onReel = (frontHand - rod.TransformPoint(FishermanRig.ReelHub)).Length() / unit;
            // The front hand may hold the fore grip or turn the crank: it passes within 2 units of
            // the grip, or no farther from the reel hub than the crank radius plus 2.
            Assert.True(MathF.Min(onGrip, onReel - FishermanRig.CrankRadius) < 2f, $"{name} frame {frame}: front hand {onGrip:0.0} from the grip");
            float onButt = (back.TransformPoint(hand) - rod.TransformPoint(FishermanRig.ButtGrip)).Length() / unit;
            if (backHandOnRod) Assert.True(onButt < 2f, $"{name} frame {frame}: back hand {onButt:0.0} from the butt");
            leanMin = MathF.Min(leanMin, torso.LocalRotation);
            leanMax = MathF.Max(leanMax, torso.LocalRotation);
        }
        // Every pose moves him, not only the rod.
        Assert.True(leanMax - leanMin > 1f, name + " leaves the body still");
    }
}
