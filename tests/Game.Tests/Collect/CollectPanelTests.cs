/*
 * Checks the collection album: its fish, boat and toy pages, their counts, the red dots that mark
 * new entries and the choice of a boat skin. Tests seed CollectSceneFixture, add items with
 * SetCollectGroup, open the album and then tap toggles, cards or boats. What is still new is
 * stored per page in the settings, so the dots can be followed from card to page, through a
 * reopening and out to the home screen. The home dot catches up when the album closes, which is
 * why closing is followed by two steps.
 */
using TidalCatch.Engine;
using TidalCatch.Game.UI;

namespace TidalCatch.Game.Tests.Collect;

public class CollectPanelTests
{
    /// <summary>
    /// Goes through SetCollectGroup, the same call as a new find, so the items are also marked as
    /// new.
    /// </summary>
    private static void Own(GameData data, params int[] ids)
    {
        foreach (int id in ids) data.SetCollectGroup(id);
    }

    [Fact]
    public void Each_page_shows_its_own_count()
    {
        using var f = new CollectSceneFixture();
        // Nine ids up to 70 are fish and three from 71 on are toys, with 70, 71 and 98 at the
        // edges. An id counted on the wrong side of 70 would change both 9/70 and 3/28.
        Own(f.Data, 1, 2, 3, 11, 12, 25, 40, 61, 70, 71, 80, 98);
        var album = f.OpenAlbum();

        Assert.Equal("(9/70)", album._countTxt!.Value);
        Assert.Equal("", album._count1Txt!.Value);
        Assert.True(album._views[0]!.ActiveSelf);

        f.Host.Tap(album._toggles[1]!.Object);
        Assert.Equal(1, album.curPage);
        // The boat page has no count, so both texts are emptied; the fish count must not linger.
        Assert.Equal("", album._countTxt.Value);
        Assert.Equal("", album._count1Txt.Value);
        Assert.True(album._views[1]!.ActiveSelf);
        Assert.False(album._views[0]!.ActiveSelf);
        Assert.True(album._toggleOn[1]!.ActiveSelf);
        Assert.False(album._toggleOn[0]!.ActiveSelf);
        Assert.True(album._toggleOff[0]!.ActiveSelf);

        f.Host.Tap(album._toggles[2]!.Object);
        Assert.Equal("", album._countTxt.Value);
        Assert.Equal("(3/28)", album._count1Txt.Value);
        Assert.True(album._views[2]!.ActiveSelf);
    }

    [Fact]
    public void Fish_are_grouped_under_their_maps_and_toys_fill_the_toy_page()
    {
        using var f = new CollectSceneFixture();
        var album = f.OpenAlbum();

        // The fish list mixes header rows with map groups. Children without a Text give null, and
        // OfType drops those, leaving the headers in display order.
        var fishList = album._contents[0]!;
        var headers = Enumerable.Range(0, fishList.ChildCount).Select(fishList.GetChild)
            .Select(c => c.Find("Text")?.GetComponent<Text>()?.Value).OfType<string>().ToList();
        Assert.Equal(CollectPanel.MapNames, headers);
        // The trailing space is part of the name; trimming it in MapNames breaks this equality.
        Assert.Equal("North Pole ", headers[4]);

        // Fish 12 lives on map 2 and shows its depth; the cards alternate their backgrounds.
        var japan = album.mapGroupArry[2];
        var fish12 = CollectSceneFixture.Item(album, 12);
        Assert.Same(japan, fish12.Object.Parent);
        var row = ConfigMgr.Instance.GetConfig<CollectConfig>(12)!;
        Assert.Equal(CollectPanel.DepthText(row.fish_length), fish12.DepthText!.Value);
        Assert.EndsWith(" m", fish12.DepthText.Value);
        var first = japan.GetChild(0).GetComponent<CollectItem>()!;
        var second = japan.GetChild(1).GetComponent<CollectItem>()!;
        Assert.True(first.D1!.ActiveSelf && !first.D2!.ActiveSelf);
        Assert.True(second.D2!.ActiveSelf && !second.D1!.ActiveSelf);

        // Fish cards sit two levels below their list, inside a map group, while toy cards hang
        // straight from their content. The toy content has index 1 although the toy page is toggle
        // and view 2.
        Assert.Equal(70, album.Items.Count(i => i.Object.Parent!.Parent == fishList));
        var toyCards = album.Items.Where(i => i.Object.Parent == album._contents[1]).Select(i => i.Id).ToList();
        // Range takes a start and a count, so this is 71 to 98, compared in order.
        Assert.Equal(Enumerable.Range(71, 28), toyCards);
    }

    [Fact]
    public void A_new_fish_is_shown_and_looking_at_it_clears_every_dot()
    {
        using var f = new CollectSceneFixture();
        f.Data.SetCollectGroup(12);
        // An id is stored in brackets followed by a bar, the form the red-dot keys use too.
        Assert.Equal("[12]|", f.Settings.GetString(GameDataKeys.COLLECT_GROUP));
        Assert.True(f.Home._dot!.ActiveSelf);

        var album = f.OpenAlbum();
        var card = CollectSceneFixture.Item(album, 12);
        Assert.Equal(ConfigMgr.Instance.GetConfig<CollectConfig>(12)!.fish_name, card.NameText!.Value);
        Assert.Equal(Color.White, card.Picture!.Color);
        Assert.True(card.RedDotBtn!.Object.ActiveSelf);
        Assert.True(album._fishRedDot!.ActiveSelf);

        // Fish 13 is the contrast: not collected, so its card hides the name, tints the picture
        // and carries no dot.
        var unknown = CollectSceneFixture.Item(album, 13);
        Assert.Equal("???", unknown.NameText!.Value);
        Assert.Equal(CollectTemplates.Unknown, unknown.Picture!.Color);
        Assert.False(unknown.RedDotBtn!.Object.ActiveSelf);

        // Fish 12 is the sole new one, so clearing its card empties the stored list and with it
        // the page dot.
        card.RedDotBtn.Click();
        Assert.False(card.RedDotBtn.Object.ActiveSelf);
        Assert.False(album._fishRedDot.ActiveSelf);
        Assert.Equal("", f.Settings.GetString(GameDataKeys.COLLECT_GROUP_FISH_REDDOT));
        Assert.True(f.Home._dot.ActiveSelf); // the home dot waits for the album to close

        f.Host.Tap(album._closeBtn!.Object);
        f.Host.Step(2);
        Assert.False(album.IsAlive);
        Assert.False(f.Home._dot.ActiveSelf);
    }

    /// <summary>
    /// The two ends are compared: 120M-120M collapses to 120 m, while 110M-120M keeps both, joined
    /// by an en dash with the unit written once. Text that is not a depth comes back unchanged, and
    /// null gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("120M-120M", "120 m")]
    [InlineData("110M-120M", "110\u2013120 m")]
    [InlineData("30M", "30 m")]
    [InlineData("deep", "deep")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void A_depth_range_whose_ends_agree_reads_as_one_depth(string? range, string shown) =>
        Assert.Equal(shown, CollectPanel.DepthText(range));

    [Fact]
    public void The_dots_of_a_page_looked_at_are_gone_when_the_album_opens_again_and_an_unseen_page_keeps_its_own()
    {
        using var f = new CollectSceneFixture();
        f.Data.SetCollectGroup(12);
        f.Data.SetCollectGroup(75);
        var album = f.OpenAlbum();
        Assert.True(CollectSceneFixture.Item(album, 12).RedDotBtn!.Object.ActiveSelf);
        // The album opens on the fish page, so closing it counts fish 12 as seen without a press
        // on its dot; toy 75 stays new.
        album._closeBtn!.Click();
        f.Host.Step(2);
        Assert.True(f.Home._dot!.ActiveSelf); // the toy page was never opened

        album = f.OpenAlbum();
        Assert.False(CollectSceneFixture.Item(album, 12).RedDotBtn!.Object.ActiveSelf);
        Assert.False(album._fishRedDot!.ActiveSelf);
        Assert.True(album._redDot!.ActiveSelf);
        // Setting IsOn switches the page as a tap would. With the toys looked at as well, closing
        // leaves nothing new and the home dot goes out.
        album._toggles[2]!.IsOn = true;
        album._closeBtn!.Click();
        f.Host.Step(2);
        Assert.False(f.Home._dot.ActiveSelf);
    }

    [Fact]
    public void Seeing_one_of_two_new_toys_keeps_the_toy_page_dot()
    {
        using var f = new CollectSceneFixture();
        f.Data.SetCollectGroup(75);
        f.Data.SetCollectGroup(80);
        var album = f.OpenAlbum();
        Assert.True(album._redDot!.ActiveSelf);
        Assert.False(album._fishRedDot!.ActiveSelf);

        // The card is pressed without switching to the toy page, so the dot goes because of the
        // press and not because of a visit. The page dot stays while an id is left in the stored
        // list, here 80.
        CollectSceneFixture.Item(album, 75).RedDotBtn!.Click();
        Assert.True(album._redDot.ActiveSelf);
        Assert.Equal("[80]|", f.Settings.GetString(GameDataKeys.COLLECT_GROUP_TOY_REDDOT));
        CollectSceneFixture.Item(album, 80).RedDotBtn!.Click();
        Assert.False(album._redDot.ActiveSelf);
    }

    [Fact]
    public void Unlocked_boats_can_be_chosen_and_the_boat_page_clears_its_dot()
    {
        using var f = new CollectSceneFixture(s =>
        {
            // Level 3 unlocks three boats, indexes 0 to 2. The stored skin counts from 1, so its
            // default of 1 is index 0.
            s.SetInt(GameDataKeys.YUFU_BOAT_SKIN_LEVEL, 3);
            s.SetInt(GameDataKeys.COLLECT_GROUP_BOAT_REDDOT, 1);
        });
        Assert.True(f.Home._dot!.ActiveSelf);
        var album = f.OpenAlbum();
        Assert.True(album._boatRedDot!.ActiveSelf);
        // A locked boat names the earnings it needs as the earnings button shows them.
        string Hint(int k) => album._boatsMask[k]!.Find("hint")!.GetComponent<Text>()!.Value;
        // The expected figure is followed through the tables: entry 3 of boatLevelUp names the
        // FishSchoolConfig row whose offLineEarnings the hint shows.
        int perMinute = ConfigMgr.Instance.GetConfig<FishSchoolConfig>(f.Data.boatLevelUp[3])!.offLineEarnings;
        Assert.Equal("Unlocks at Earnings " + perMinute + " gold/min", Hint(3));
        Assert.Equal("Coming soon", Hint(4));
        for (int k = 0; k < 5; k++)
        {
            Assert.Equal(k < 3, album._boats[k]!.Interactable);
            Assert.Equal(k >= 3, album._boatsMask[k]!.ActiveSelf);
            Assert.Equal(k < 3, album._boatsNormal[k]!.ActiveSelf);
            Assert.Equal(k == 0, album._selectImg[k]!.ActiveSelf);
        }

        // Opening the page is enough to clear the stored mark; no boat has to be pressed.
        f.Host.Tap(album._toggles[1]!.Object);
        Assert.Equal(0, f.Settings.GetInt(GameDataKeys.COLLECT_GROUP_BOAT_REDDOT));
        Assert.False(album._boatRedDot.ActiveSelf);

        // The boat in use and a locked boat change nothing.
        f.Host.Tap(album._boats[0]!.Object);
        // Called directly, because a locked boat's button is not interactable and a tap would not
        // test the method's own check.
        album.ChangeSkin(5);
        f.Host.Step(2);
        Assert.True(album.IsAlive);
        Assert.Equal(1, f.Settings.GetInt(GameDataKeys.YUFU_BOAT_SKIN, 1));

        // An unlocked boat that is not in use stores index 2 as skin 3, closes the album and gives
        // the line's graphic the skin A-3.
        f.Host.Tap(album._boats[2]!.Object);
        f.Host.Step(2);
        Assert.Equal(3, f.Settings.GetInt(GameDataKeys.YUFU_BOAT_SKIN));
        Assert.False(album.IsAlive);
        Assert.Equal("A-3", LineControl.Instance!._spinGraphic!.Skin);
        Assert.False(f.Home._dot.ActiveSelf);

        // The next album marks the boat now in use.
        var again = f.OpenAlbum();
        Assert.True(again._selectImg[2]!.ActiveSelf);
        Assert.False(again._selectImg[0]!.ActiveSelf);
    }
}
