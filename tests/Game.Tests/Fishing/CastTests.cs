/*
 * Plays casts in a fishing scene and checks the line from the press of the play button to its
 * return. The line goes from Stay to Down, Stop and Up, and the tests step frames until it reaches
 * the state they need: Play only presses, CastToBottom runs on to the stop, and StepUntilUp waits
 * for the rise. Each test builds its own FishingScene, whose arguments set the player's progress
 * before the scene starts. Buffs may be drawn at random when a cast starts, so expected depths are
 * worked out from the state after the press.
 */
using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game.Tests.Fishing;

public class CastTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(10, false)]
    [InlineData(10, true)]
    [InlineData(40, false)]
    public void A_cast_stops_at_the_depth_of_its_length_level(int level, bool lenthBuffBefore)
    {
        using var f = new FishingScene(lengthLevel: level);
        if (lenthBuffBefore)
        {
            // As the home panel's buff button does.
            f.Data.LenthBuff = true;
            // The column of bands was built without the buff, so it has to be rebuilt before the
            // press for the line to have sea to reach.
            f.Map.LeveUp(null);
        }
        var row = ConfigMgr.Instance.GetConfig<FishSchoolConfig>(level)!;
        f.CastToBottom();
        var line = f.Line;
        // Bands of the row's length, two more for a buff held at the press, one more if the roll drew it.
        int bands = row.length / 10 + (lenthBuffBefore ? 2 : 0) + (f.Data.LenthBuff ? 1 : 0);
        // A band is 800 units tall and stands for 10 m. A 130 m row gives 13 bands, so the target
        // is 10,400 below the origin; a buff held at the press makes it 15 bands and 12,000.
        float target = line._sizeDeltaYOrigin + 800 * bands;
        Assert.Equal(target, line._targetPosition);
        // The line moves in fixed steps and may pass the target by up to one step; the 0.01 allows
        // for float rounding.
        Assert.InRange(line._sizeDeltaY, target, target + line._speedDownAndUp * GameTime.FixedDeltaTime + 0.01f);
        Assert.Equal(row.speedDownAndUp, line._speedDownAndUp);
        Assert.Equal("", line._depthText!.Value);
        // The map reaches two bands below the deepest the line can reach (one more with the buff).
        Assert.Equal(MapManager.BandCount() + 1, f.Map.BandsBuilt);
        Assert.Equal(29, f.Data.GetFishBait());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_boat_welcomes_only_a_player_who_has_never_cast(int showGuide, bool welcome)
    {
        using var f = new FishingScene(showGuide: showGuide);
        f.Host.Step();
        Assert.Equal(welcome, f.Line._conversitonTxt!.Value.StartsWith("Welcome", StringComparison.Ordinal));
        // A returning player still gets some talk from the boat, only not the welcome.
        Assert.NotEqual("", f.Line._conversitonTxt.Value);
    }

    [Theory]
    [InlineData(9, 0, "Reach a line length of 130 m to unlock a new map!")]
    [InlineData(10, 1, LineControl.NewMapOpenTalk)] // the upgrade that reached 130M opened the map
    public void The_new_map_hint_says_what_the_line_still_needs_or_that_the_map_is_open(int lengthLevel, int unlocked, string said)
    {
        // The unlocked map is stored before the scene's root is made, so start-up code already
        // finds it.
        using var f = new FishingScene(lengthLevel: lengthLevel,
            beforeRoot: () => GameServices.Settings.SetInt(GameDataKeys.MAP_UNLOCK_LEVEL, unlocked));
        f.Line.SetLevelUpConversition();
        Assert.Equal(said, f.Line._conversitonTxt!.Value);
    }

    [Fact]
    public void The_depth_readout_starts_at_minus_one_metre_and_counts_metres()
    {
        using var f = new FishingScene(lengthLevel: 3);
        f.Play();
        // Waits for the first movement past the origin. Less than 40 units is under half a metre,
        // so the readout still rounds to -1.
        Assert.True(f.Host.StepUntil(() => f.Line._curState == LineControl.LineState.Down && f.Line._sizeDeltaY > f.Line._sizeDeltaYOrigin, 600));
        Assert.Equal("-1 m", f.Line._depthText!.Value);
        f.Host.StepUntil(() => f.Line._sizeDeltaY - f.Line._sizeDeltaYOrigin > 800 * 4.5f);
        // Worked from the real length, since the last frame can pass the 4.5 bands asked for. At
        // exactly 4.5 bands this is 45 - 1 = 44 m.
        float v = (f.Line._sizeDeltaY - f.Line._sizeDeltaYOrigin) / 800f * 10f - 1f;
        Assert.Equal(MathF.Round(v, MidpointRounding.AwayFromZero).ToString("n0") + " m", f.Line._depthText.Value);
    }

    [Fact]
    public void The_band_labels_stand_where_the_depth_readout_names_their_depth()
    {
        using var f = new FishingScene(lengthLevel: 3);
        // Read afresh each frame: a line-length buff drawn at the cast rebuilds the column deeper.
        Dictionary<string, Text> Labels()
        {
            // Keyed by the label's text without its dash, such as "30 m", so that a key can be
            // looked up with the readout's own text.
            var found = new Dictionary<string, Text>();
            for (int i = 0; i < f.Map._mapBg!.ChildCount; i++)
                if (f.Map._mapBg.GetChild(i) is { IsDestroyed: false } c && c.GetComponent<Text>() is { } t) found[t.Value.Replace(" \u2014", "")] = t;
            return found;
        }
        // No label at the surface: the first band's row is 30 m, and it marks 30 m down.
        Assert.Equal(MapManager.BandCount() + 1, Labels().Count);
        f.Play();
        // Holds the depths already compared, so a label is measured only on the first frame the
        // readout shows its depth.
        var seen = new HashSet<string>();
        // The condition does the checking as a side effect on every frame of the way down, and
        // ends the wait once the line turns up.
        f.Host.StepUntil(() =>
        {
            var labels = Labels();
            string shown = f.Line._depthText!.Value;
            if (labels.TryGetValue(shown, out var label) && seen.Add(shown))
            {
                // The readout names the depth of the line's end; the label's centre sits on it.
                float lineEnd = f.Line._lineStop.Position.Y;
                // 90 units are a little over one metre at 80 units to the metre.
                Assert.InRange(label.Object.Position.Y - lineEnd, -90f, 90f);
            }
            return f.Line._curState == LineControl.LineState.Up;
        }, 60 * 60);
        // Without these two the test would pass even if no label ever matched the readout.
        Assert.Contains("30 m", seen);
        Assert.Contains("50 m", seen);
    }

    [Fact]
    public void The_drag_guide_holds_the_line_until_the_first_drag()
    {
        using var f = new FishingScene(showGuide: 0);
        Assert.True(f.Line._guide[0]!.ActiveSelf);
        f.CastToBottom();
        f.StepUntilUp();
        // The line is already in its Up state here, yet its length must not change for three
        // seconds while the second guide is showing.
        float held = f.Line._sizeDeltaY;
        f.Host.StepSeconds(3);
        Assert.Equal(held, f.Line._sizeDeltaY);
        Assert.True(f.Line._guide[1]!.ActiveSelf);
        Assert.True(f.Line._drogBtn.ActiveInHierarchy);

        var start = f.Centre(f.Line._drogBtn);
        f.Host.Drag(start, start + new Vector2(200, 0), moves: 6);
        // The drag itself stores that the guide is done, and only then does the line get its
        // rising speed.
        Assert.Equal(1, GameData.ReadInt(GameDataKeys.SHOW_GUIDE));
        Assert.False(f.Line._guide[1]!.ActiveSelf);
        Assert.Equal(f.Line._speedUp, f.Line._curSpeed);
        f.Host.StepSeconds(0.5f);
        Assert.True(f.Line._sizeDeltaY < held);
        // The hook follows the pointer sideways.
        Assert.Equal(start.X + 200, f.Line.hookRec.Position.X, 1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a gamepad's d-pad or stick
    public void Arrow_keys_and_the_pad_steer_the_hook_through_the_drag_event(bool keys)
    {
        using var f = new FishingScene();
        // Sends the same press or release through either the keyboard or the pad action, so both
        // must steer the hook alike.
        void Hold(Key key, UiAction action, bool down)
        {
            if (keys) f.Scene.Input.SetKey(key, down);
            else f.Scene.Input.SetAction(action, down);
        }
        f.CastToBottom();
        f.StepUntilUp();
        float x0 = f.Line.hookRec.Position.X;
        Hold(Key.Right, UiAction.Right, true);
        f.Host.StepSeconds(0.25f);
        Hold(Key.Right, UiAction.Right, false);
        f.Host.Step();
        float moved = f.Line.hookRec.Position.X - x0;
        // A quarter of a second should move the hook KeySpeed * 0.25; the range leaves room for a
        // few frames either way.
        Assert.InRange(moved, DrogHander.KeySpeed * 0.2f, DrogHander.KeySpeed * 0.3f);
        // One second to the left is meant to be more than enough to reach the edge, where x is
        // minus half the canvas width.
        Hold(Key.Left, UiAction.Left, true);
        f.Host.StepSeconds(1);
        // Clamped at the left edge of the screen.
        Assert.Equal(-f.Canvas.Width / 2, f.Line.hookRec.Position.X, 1f);
    }

    [Fact]
    public void Without_bait_no_cast_starts()
    {
        using var f = new FishingScene(bait: 0);
        f.Play();
        // Thirty more frames give a cast that starts late the time to show itself.
        f.Host.Step(30);
        Assert.NotNull(UIManager.FindUI<BaitTips>());
        Assert.Equal(LineControl.LineState.Stay, f.Line._curState);
        Assert.Contains(f.Analytics.Events, e => e.Name == "RUN_OUT");
    }

    [Fact]
    public void A_cast_with_no_catch_brings_the_play_button_back_without_panels()
    {
        using var f = new FishingScene(lengthLevel: 0);
        f.CastToBottom();
        f.StepUntilUp();
        // Park the hook off to the side where no fish swims by, by emptying the bands.
        foreach (var band in f.Map.Object.Children)
            for (int i = 0; i < band.ChildCount; i++)
                if (band.GetChild(i).GetComponent<FishItem>() is { } fish) fish.Object.Destroy();
        // The play button coming back marks the end of the cast, so the panels and buffs are
        // looked at only after it.
        Assert.True(f.Host.StepUntil(() => f.Line._playBtn.Object.ActiveSelf, 60 * 60));
        Assert.Null(UIManager.FindUI<SettlePanel>());
        Assert.Null(UIManager.FindUI<GoldGetPanel>());
        // Buffs last for one cast, and a cast that caught nothing uses them up as well.
        Assert.False(f.Data.DoubleBuff || f.Data.LenthBuff || f.Data.PowerBuff);
        // It says so, rather than nothing at all.
        Assert.Equal(HookMono.NothingCaughtText, UIManager.FindLayer(10)!.GetComponentInChildren<TipsPanel>()?.txt?.Value);
    }
}
