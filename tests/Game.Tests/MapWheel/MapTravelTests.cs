/*
 * Checks the sea chart: where it opens, what each sea card shows, and what happens when a sea is
 * chosen. Every test seeds three stored map numbers, opens the chart through MapWheelScene and
 * acts on its cards. Choosing a sea beyond the furthest one visited starts a boat voyage that ends
 * by closing the chart, while going back to a visited sea closes it without one. Map numbers in
 * the settings and card indexes count from zero, but sprite groups and the config's mapId count
 * from one.
 */
using TidalCatch.Engine;
using TidalCatch.Game.Art;

namespace TidalCatch.Game.Tests.MapWheel;

public class MapTravelTests
{
    /// <summary>
    /// The three numbers are independent: the last open sea, the sea the player is in, and the
    /// furthest sea visited.
    /// </summary>
    private static void Seed(ISettingsStore st, int unlocked, int chosen, int limit)
    {
        st.SetInt(GameDataKeys.MAP_UNLOCK_LEVEL, unlocked);
        st.SetInt(GameDataKeys.PLAYER_MAP_CHOSE, chosen);
        st.SetInt(GameDataKeys.MAP_LENTH_LIMIT, limit);
    }

    /// <summary>
    /// Tall and wide windows give the view different sizes and scales, and the placement rules must
    /// hold in each.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(420, 1000)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_chart_opens_at_the_furthest_visit_with_locked_seas_closed(int width, int height)
    {
        using var s = new MapWheelScene(st => Seed(st, unlocked: 3, chosen: 1, limit: 2));
        s.Game.Scene.FitCanvasToWindow(width, height);
        var p = s.OpenMap();
        // Long enough for the list to spring back, were it resting past an end.
        s.Host.StepSeconds(1.5f);
        // The current sea is still 1, although the scroll position and the boat follow the
        // furthest visit, 2.
        Assert.Equal(1, p.curIndex);
        // The furthest sea visited stands whole near the bottom, and no card is cut by the title bar:
        // each lies wholly below it or wholly under it.
        var view = p._content!.Parent!;
        float Top(SceneObject o) => o.TransformPoint(new System.Numerics.Vector2(0, o.RectMax.Y)).Y;
        float Bottom(SceneObject o) => o.TransformPoint(new System.Numerics.Vector2(0, o.RectMin.Y)).Y;
        // HeaderHeight is in layout units, so it is scaled before being taken from a transformed
        // position.
        float barBottom = Top(view) - BossGuidePanel.HeaderHeight * view.LossyScale.Y;
        var card2 = p._toggle[2]!.Object;
        Assert.True(Bottom(card2) >= Bottom(view) && Top(card2) <= barBottom, $"map 2's card {Bottom(card2)}..{Top(card2)} is not whole in the view {Bottom(view)}..{barBottom}");
        // Dividing by the scale goes back to layout units, where a gap under one station's spacing
        // leaves no room for another station below.
        Assert.True((Bottom(card2) - Bottom(view)) / view.LossyScale.Y < BossGuidePanel.StationSpacing, "the furthest sea visited is the lowest in view");
        for (int i = 0; i < 7; i++)
        {
            var card = p._toggle[i]!.Object;
            // A card fails only when it crosses the bar's lower edge by more than one unit on both
            // sides, which leaves room for rounding.
            Assert.False(Bottom(card) < barBottom - 1 && Top(card) > barBottom + 1, $"map {i}'s card is cut by the title bar");
        }
        Assert.Equal(p.animTargetPos[2], p._boat!.AnchoredPosition);
        // Seven stations have six gaps, so station 2 lies at 2/6 of the path.
        Assert.Equal(2f / 6f, p._boatAnim!.NormalizedTime, 4);
        Assert.False(p._targets[2]!.Parent!.ActiveSelf); // the boat sits on its station
        for (int i = 0; i < 7; i++)
        {
            // With 3 as the last open sea, cards 0 to 3 are open and 4 to 6 locked. Target 2 still
            // counts as active, because the boat hides its parent and not the target itself.
            bool locked = i > 3;
            Assert.Equal(locked, p._locks[i]!.ActiveSelf);
            Assert.Equal(!locked, p._unlocks[i]!.ActiveSelf);
            Assert.Equal(!locked, p._toggle[i]!.Interactable);
            Assert.Equal(!locked, p._targets[i]!.ActiveSelf);
            Assert.Equal(i == 1, p._selectIcon[i]!.ActiveSelf);
        }
        // A locked sea asks for the line in the metres the line upgrade shows.
        string Need(int map) => p._locks[map]!.Find("need")!.GetComponent<TidalCatch.Engine.Text>()!.Value;
        Assert.Equal("Line 780 m", Need(4));
        Assert.Equal("Line 1560 m", Need(6));
    }

    [Fact]
    public void Each_sea_card_counts_its_fish_in_the_album()
    {
        using var s = new MapWheelScene(st => Seed(st, unlocked: 3, chosen: 1, limit: 2));
        // Two fish of the first sea and one of the second are in the album.
        var first = ConfigMgr.Instance.GetAllConfig<CollectConfig>().Where(r => r.collectType == 0 && r.mapId == 1).Select(r => r.id).ToList();
        var second = ConfigMgr.Instance.GetAllConfig<CollectConfig>().Where(r => r.collectType == 0 && r.mapId == 2).Select(r => r.id).ToList();
        s.Data.SetCollectGroup(first[0]);
        s.Data.SetCollectGroup(first[3]);
        s.Data.SetCollectGroup(second[1]);
        var p = s.OpenMap();
        // Card 0 belongs to mapId 1, so Count(0) must show the two fish entered for the first sea.
        string Count(int map) => p._toggle[map]!.Object.FindPath("fish/count")!.GetComponent<TidalCatch.Engine.Text>()!.Value;
        Assert.Equal($"2/{first.Count} fish", Count(0));
        Assert.Equal($"1/{second.Count} fish", Count(1));
        Assert.StartsWith("0/", Count(6));
    }

    [Fact]
    public void Sailing_to_a_new_sea_stores_it_changes_the_sea_and_follows_the_boat()
    {
        // Sea 3 is open but lies beyond the furthest visit, 1, which is what makes the tap start a
        // voyage.
        using var s = new MapWheelScene(st => Seed(st, unlocked: 3, chosen: 1, limit: 1));
        var home = UIManager.FindUI<HomePanel>()!;
        var map = s.Game.Scene.FindComponent<MapManager>()!;
        var p = s.OpenMap();
        float boatStart = p._boat!.AnchoredPosition.Y, contentStart = p._content!.AnchoredPosition.Y;

        // The lower half of the card: its top is under the chart's title bar.
        var card = p._toggle[3]!.Object;
        s.Game.Scene.UpdateLayout();
        s.Host.Tap(card.TransformPoint(new System.Numerics.Vector2(0, -150)));
        Assert.True(p.isMoveBoat);
        // The choice is stored while the boat is still under way, so the voyage's end is not
        // needed to keep it.
        Assert.Equal(3, s.Data.GetPlayerMap());
        Assert.Equal(3, s.Settings.GetInt(GameDataKeys.MAP_LENTH_LIMIT));
        Assert.Equal(ArtStyle.Maps[3].Sea3, map._mapBgFill!.Color);
        // The new sea's own atlas pages are kept as textures, the old one's may go.
        var sprites = s.Game.Scene.Assets.Sprites;
        // Groups count from one: sea 3 uses group 4, and sea 1, just left, uses group 2.
        Assert.True(sprites.IsHeld(ArtPaths.MapGroup(4)));
        Assert.False(sprites.IsHeld(ArtPaths.MapGroup(2)));
        // Every card is shut during the voyage, so no second destination can be picked.
        Assert.All(p._toggle, b => Assert.False(b!.Interactable));
        Assert.True(p._selectIcon[3]!.ActiveSelf);
        Assert.False(p._selectIcon[1]!.ActiveSelf);

        s.Host.StepSeconds(1f);
        Assert.True(p.IsAlive);
        float climbed = p._boat.AnchoredPosition.Y - boatStart;
        Assert.True(climbed > 0);
        // The content moves down by as much as the boat climbs, which keeps the boat at the same
        // height in the view.
        Assert.Equal(contentStart - climbed, p._content.AnchoredPosition.Y, 0.5f);

        // Nobody presses close here: the chart goes away by itself once the boat has reached its
        // station.
        Assert.True(s.Host.StepUntil(() => !p.IsAlive, 900));
        Assert.True(p._boat.AnchoredPosition.Y >= p.animTargetPos[3].Y);
        Assert.False(UIManager.FindUI<BossGuidePanel>() != null);
        s.Host.StepSeconds(1f);
        Assert.False(home.isClickBossGuide); // the home elements slid back

        // Going back to a sea already visited closes the chart at once.
        var again = s.OpenMap();
        again._toggle[1]!.Click();
        Assert.False(again.isMoveBoat);
        Assert.Equal(1, s.Data.GetPlayerMap());
        // The furthest visit stays at 3 when the player returns to sea 1; it does not follow the
        // current sea down.
        Assert.Equal(3, s.Settings.GetInt(GameDataKeys.MAP_LENTH_LIMIT));
        Assert.Equal(ArtStyle.Maps[1].Sea3, map._mapBgFill!.Color);
        Assert.True(sprites.IsHeld(ArtPaths.MapGroup(2)));
        Assert.False(sprites.IsHeld(ArtPaths.MapGroup(4)));
        s.Host.Step();
        Assert.False(again.IsAlive);
    }

    [Fact]
    public void A_locked_sea_or_the_current_one_is_never_a_destination()
    {
        using var s = new MapWheelScene(st => Seed(st, unlocked: 2, chosen: 1, limit: 1));
        var p = s.OpenMap();
        s.Host.Tap(p._toggle[4]!.Object);
        // Calling the method directly goes round the card's shut button, so SetPlayerMap itself
        // has to refuse both the locked sea 4 and the current sea 1.
        p.SetPlayerMap(4);
        p.SetPlayerMap(1);
        Assert.False(p.isMoveBoat);
        Assert.Equal(1, s.Data.GetPlayerMap());
        Assert.Equal(1, s.Settings.GetInt(GameDataKeys.MAP_LENTH_LIMIT));
        Assert.True(p._toggle[2]!.Interactable);
        s.Host.Step();
        Assert.True(p.IsAlive);

        p._closeBtn!.Click();
        s.Host.Step();
        Assert.False(p.IsAlive);
    }
}
