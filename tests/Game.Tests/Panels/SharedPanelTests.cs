/*
 * Checks what the panels have in common: number shortening, showing, hiding and closing through
 * UIManager, layer order, tips and the grey look, along with the behaviour of the loading,
 * waiting, settings and comment panels. Each scene test builds its own GameSceneFixture first,
 * shows a panel or calls a helper, steps the host so that frames and seconds pass, and then reads
 * the panel, GameData or the stored settings. UIManager, GameData and GameServices are reached
 * statically, so the fixture has to stand before they are used, and it is disposed when the test
 * ends.
 */
using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game.Tests.Panels;

public class SharedPanelTests
{
    /// <summary>
    /// Shortening starts at 10000, not at 1000, so 9999 stays whole. 12500 / 1000 = 12.5 is written
    /// with two decimals as 12.50K, while a whole quotient drops them, as 2M does. A negative value
    /// is left unshortened at any size tried here.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1500, "1500")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10K")]
    [InlineData(12500, "12.50K")]
    [InlineData(2000000, "2M")]
    [InlineData(0.5, "0.50")]
    [InlineData(1000000000, "1B")]
    [InlineData(1500000000000, "1.50T")]
    [InlineData(-20000, "-20000")]
    public void Numbers_are_shortened_with_suffixes(double value, string expected) =>
        Assert.Equal(expected, Utils.DecimalNumberFormat(value));

    [Fact]
    public void Show_reuses_one_panel_and_brings_it_to_the_front_and_close_makes_a_new_one()
    {
        using var f = new GameSceneFixture(withStartup: false);
        var first = UIManager.Show<SettingPanel>(5);
        // A second panel has to lie over the first, or the last-child check below would hold
        // without Show moving anything.
        var other = UIManager.Show<CommentPanel>(5);
        var again = UIManager.Show<SettingPanel>(5);
        Assert.NotNull(first);
        Assert.Same(first, again);
        var layer = f.Layer(5);
        Assert.Same(first!.Object, layer.GetChild(layer.ChildCount - 1));

        // Hide only switches the object off, so the next Show finds the same instance and switches
        // it on again, unlike ClosePanel further down.
        first.Hide();
        Assert.False(first.Object.ActiveSelf);
        Assert.Same(first, UIManager.Show<SettingPanel>(5));
        Assert.True(first.Object.ActiveSelf);

        UIManager.ClosePanel<SettingPanel>();
        // A frame passes between closing and showing again, so this covers reopening in a later
        // frame, not within the same one.
        f.Host.Step();
        var fresh = UIManager.Show<SettingPanel>(5);
        Assert.NotSame(first, fresh);
        Assert.False(first.IsAlive);
        Assert.NotNull(other);
    }

    [Fact]
    public void ShowInstance_makes_separate_copies_and_a_missing_template_gives_none()
    {
        using var f = new GameSceneFixture(withStartup: false);
        var a = UIManager.ShowInstance<TipsPanel>(5, "a");
        var b = UIManager.ShowInstance<TipsPanel>(5, "b");
        Assert.NotSame(a, b);
        Assert.Equal("a", a!.txt!.Value);
        Assert.Equal("b", b!.txt!.Value);
        // An unknown name gives null instead of throwing, so callers of Show have to allow for it.
        Assert.Null(UIManager.Show("NoSuchPanel", 5));
    }

    [Fact]
    public void Layers_draw_in_number_order_and_take_the_pointer_top_first()
    {
        using var f = new GameSceneFixture(withStartup: false);
        var low = UIManager.FindLayer(1)!;
        var high = UIManager.FindLayer(10)!;
        Assert.Equal(10, high.GetComponent<CanvasLayer>()!.Order);
        // Neither image is given a position, so both lie over the canvas centre where the ray is
        // cast, and only the layer decides which one is hit.
        var lowImg = new SceneObject("a", low) { SizeDelta = new Vector2(200, 200) }.AddComponent<Image>();
        var highImg = new SceneObject("b", high) { SizeDelta = new Vector2(200, 200) }.AddComponent<Image>();
        Assert.Same(highImg, f.Scene.Raycast(Vector2.Zero));
        // With the upper image inactive the same ray has to fall through to the lower layer.
        highImg.Object.SetActive(false);
        Assert.Same(lowImg, f.Scene.Raycast(Vector2.Zero));
    }

    [Fact]
    public void A_second_tip_while_one_floats_is_dropped_and_the_first_clears_the_flag_when_done()
    {
        using var f = new GameSceneFixture(withStartup: false);
        Utils.ShowTips("one");
        f.Host.Step();
        // TipsBreak is the flag that is up while a tip floats; the second ShowTips below meets it
        // and adds no panel.
        Assert.True(GameData.Instance.TipsBreak);
        Utils.ShowTips("two");
        f.Host.Step();
        var tips = new List<TipsPanel>();
        f.Layer(10).GetComponentsInChildren(tips);
        Assert.Single(tips);
        // The tip is kept in the list so that it can still be asked whether it is alive once 2.1
        // seconds have outlasted it.
        f.Host.StepSeconds(2.1f);
        Assert.False(GameData.Instance.TipsBreak);
        Assert.False(tips[0].IsAlive);
    }

    [Fact]
    public void Grey_look_goes_down_the_tree_and_comes_back()
    {
        using var f = new GameSceneFixture(withStartup: false);
        var root = new SceneObject("root", f.Canvas);
        var img = root.AddComponent<Image>();
        var child = new SceneObject("c", root).AddComponent<Text>();
        Utils.AllToGray(root, true);
        Assert.True(img.Gray);
        Assert.True(child.Gray);
        Utils.AllToGray(root, false);
        Assert.False(img.Gray || child.Gray);
    }

    [Fact]
    public void Loading_bar_stays_two_seconds_even_when_start_up_is_done_sooner()
    {
        using var f = new GameSceneFixture(withStartup: false);
        var panel = UIManager.Show<LoadingPanel>(10)!;
        f.Host.Step();
        // Reports start-up as complete after one frame, so from here only the two-second minimum
        // keeps the panel open. One second in, the bar stands near 1 / 2 = 0.5, and 1 + 1.1 = 2.1
        // seconds is past the end.
        EvtCenter.Emit(Evt.loding, [1f]);
        f.Host.StepSeconds(1f);
        Assert.True(panel.IsAlive);
        Assert.InRange(panel._slider!.FillAmount, 0.4f, 0.6f);
        f.Host.StepSeconds(1.1f);
        Assert.False(panel.IsAlive);
    }

    [Fact]
    public void Waiting_overlay_gives_up_after_ten_seconds()
    {
        using var f = new GameSceneFixture(withStartup: false);
        var w = UIManager.Show<WaitingPanel>(10)!;
        // The two waits bracket the limit: 9.8 seconds is still short of ten, and 9.8 + 0.3 = 10.1
        // is beyond it.
        f.Host.StepSeconds(9.8f);
        Assert.True(w.IsAlive);
        f.Host.StepSeconds(0.3f);
        Assert.False(w.IsAlive);
    }

    [Fact]
    public void Settings_switches_flip_the_stored_values_and_mute_the_music()
    {
        // The only test here that leaves start-up on; it needs a live AudioManager to read the
        // volumes from.
        using var f = new GameSceneFixture();
        var panel = UIManager.Show<SettingPanel>(5)!;
        f.Host.Step();
        var audio = AudioManager.Instance!;
        panel._musicBtn!.Click();
        Assert.Equal(0f, GameData.Instance.GetMusicON());
        Assert.Equal(0f, audio.musicPlyer.Volume);
        // The long effect (the gold count-up of a catch) is an effect like any other.
        Assert.Equal(0f, audio.effPlyersLong.Volume);
        Assert.True(panel._musicOff!.ActiveSelf && !panel._musicOn!.ActiveSelf);
        // The second press has to bring both volumes back to 1, which shows that the button
        // toggles and does not only mute.
        panel._musicBtn.Click();
        Assert.Equal(1f, audio.musicPlyer.Volume);
        Assert.Equal(1f, audio.effPlyersLong.Volume);
        panel._shakeBtn!.Click();
        Assert.Equal(0f, GameData.Instance.GetShakeON());
        Assert.Equal(GameServices.App.Version, panel._version!.Value);
    }

    [Theory]
    // stars, store page address, returns from the browser, paid
    [InlineData(0, "https://store.example/tidal", false, false)] // no rating chosen: Rate is out of play
    [InlineData(1, "https://store.example/tidal", false, true)]  // the gift does not depend on the stars
    [InlineData(4, "https://store.example/tidal", true, true)]
    [InlineData(5, "https://store.example/tidal", true, true)]
    [InlineData(5, "https://store.example/tidal", false, true)]  // the browser never took the focus
    [InlineData(5, "", false, true)]                             // no page to open
    public void Any_rating_pays_the_same_gift_once_when_pressed_and_five_stars_open_the_store_page(
        int stars, string url, bool resumed, bool paid)
    {
        using var f = new GameSceneFixture(withStartup: false);
        GameServices.Config.StorePageUrl = url;
        // Starting the counter at 1 lets the end tell the cases apart: a paid gift raises it to 2,
        // an unpaid one leaves it at 1.
        f.Settings.SetInt("CommentPanel_OpenTimes", 1);
        var panel = UIManager.Show<CommentPanel>(5)!;
        f.Host.Step();
        panel._slider!.Value = stars;
        panel._commitBtn!.Click();
        // The second press must add nothing: the gold stays at 20000, not 40000, and the store
        // page opens at most once.
        panel._commitBtn.Click();
        // The return is raised both before and after the first wait, so a repeated return cannot
        // pay again. Without any return the gift still has to arrive within the 5 seconds stepped.
        if (resumed) f.App.RaiseResumed();
        f.Host.StepSeconds(2.5f);
        if (resumed) f.App.RaiseResumed();
        f.Host.StepSeconds(2.5f);
        Assert.Equal(paid, !panel.IsAlive);
        Assert.Equal(paid ? 20000 : 0, GameData.Instance.GetGold());
        Assert.Equal(paid ? 2 : 1, f.Settings.GetInt("CommentPanel_OpenTimes"));
        Assert.Equal(stars == 5 && url.Length > 0 ? 1 : 0, f.App.OpenedUrls.Count);
        if (!paid) Assert.Equal(CommentPanel.NoStarsHint, panel._commitBtn.BlockedHint);
    }
}
