using TidalCatch.Engine;

namespace TidalCatch.Game.Tests.Scratch;

/// <summary>What a card shows: the weighted draws from the shipped scratch table and the cells that follow from them.</summary>
public class ScratchDrawTests
{
    // Shipped main table: ids 1-20 gift-card dollars (id 1: $0.1, weight 14000), ids 21-45 diamonds
    // (id 21: 5, the weights up to it add to 142500); the weights add to 306000 in all.
    private const int MainMiss = 999999;

    private static bool Gray(SceneObject cell) => cell.GetComponent<Image>()!.Gray;

    private static Sprite? CellIcon(ScratchPanel p, int i) => p._group!.GetChild(i).Find("icon")!.GetComponent<Image>()!.Sprite;

    [Fact]
    public void A_main_table_prize_shows_three_equal_pictures_in_colour_and_the_prize_on_the_banner()
    {
        using var s = new ScratchScene();
        // Main draw 1 → id 1; cells 4, 0, 8; the picture to find is collection position 75 (id 76).
        s.Random.Next(1, 4, 0, 8, 75);
        var p = s.Open();

        Assert.Equal([1, -1], p.winIDS);
        Assert.Equal([4, 0, 8], p.winPos!);
        var target = ScratchScene.Picture(76);
        Assert.Same(target, p._iconScratch!.Sprite);
        for (int i = 0; i < 9; i++)
        {
            bool win = i is 0 or 4 or 8;
            Assert.Equal(win, ReferenceEquals(target, CellIcon(p, i)));
            Assert.NotNull(CellIcon(p, i));
            Assert.Equal(!win, Gray(p._group!.GetChild(i)));
            Assert.False(p._group.GetChild(i).Find("ymx")!.ActiveSelf);
            Assert.False(p._group.GetChild(i).Find("zs")!.ActiveSelf);
        }
        Assert.Equal("$0.1", p._winTxt!.Value);
        Assert.Same(ScratchScene.Icon("giftcard"), p._iconWin!.Sprite);
    }

    [Fact]
    public void A_dollar_price_tag_marks_the_first_table_two_win_and_the_decoy_picture_never_comes_three_times()
    {
        using var s = new ScratchScene();
        // Main miss; banner id 21 (5 diamonds); table 2: r 1 → id 47 (dollars), amount drawn 1.234;
        // the diamond second draw is ignored; tag in cell 5; picture position 80; decoys in cells 1 and 2.
        s.Random.Next(MainMiss, 21, 1, 700000, 5, 80, 2, 1, 2);
        s.Random.Floats.Enqueue(1.234f);
        var p = s.Open();

        Assert.Equal([47, -1], p.winIDS);
        Assert.Equal([5], p.winPos!);
        Assert.Equal(1.23f, ConfigMgr.Instance.GetConfig<ScratchConfig>(47)!.reward_num);
        Assert.Equal(1, s.Read(GameDataKeys.FIRST_SCRATCH_TABLE2));
        var tag = p._group!.GetChild(5);
        Assert.Same(ScratchScene.Icon("gift"), CellIcon(p, 5));
        Assert.True(tag.Find("ymx")!.ActiveSelf);
        Assert.Equal("$1.23", tag.Find("ymx")!.Find("Text")!.GetComponent<Text>()!.Value);
        Assert.False(tag.Find("zs")!.ActiveSelf);

        var target = ScratchScene.Picture(81);
        Assert.Same(target, p._iconScratch!.Sprite);
        int[] shown = Enumerable.Range(0, 9).Where(i => ReferenceEquals(target, CellIcon(p, i))).ToArray();
        Assert.Equal([1, 2], shown);
        Assert.Equal([1, 2, 5], p.realWinPos.Order());
        for (int i = 0; i < 9; i++) Assert.Equal(i is not (1 or 2 or 5), Gray(p._group.GetChild(i)));
        Assert.Equal("x5", p._winTxt!.Value);
        Assert.Same(ScratchScene.Icon("diamond"), p._iconWin!.Sprite);
    }

    // Table 2 with new-player weights: ids 47-52 dollars 110000 each (to 660000), id 53 5 diamonds
    // (to 710000), id 54 10 diamonds (to 755000).
    [Theory]
    [InlineData(700000, 720000, new[] { 53, 54 }, 2)] // two diamond draws: both on the card
    [InlineData(700000, 1, new[] { 53, -1 }, 1)]      // a dollar second draw is not shown beside diamonds
    [InlineData(1, 700000, new[] { 47, -1 }, 1)]      // a dollar first draw ignores a diamond second one
    public void The_second_table_two_draw_only_adds_a_diamond_to_a_diamond(int first, int second, int[] ids, int tags)
    {
        using var s = new ScratchScene();
        s.Random.Next(MainMiss, 21, first, second);
        var p = s.Open();
        Assert.Equal(ids, p.winIDS);
        Assert.Equal(tags, p.winPos!.Length);
        Assert.Equal(tags, Enumerable.Range(0, 9).Count(i => ReferenceEquals(ScratchScene.Icon("gift"), CellIcon(p, i))));
        if (ids[0] == 53)
        {
            var texts = p.winPos.Select(c => p._group!.GetChild(c).Find("zs")!.GetComponent<Text>()!.Value).ToArray();
            Assert.Equal(ids[1] == 54 ? ["Diamonds +5", "Diamonds +10"] : ["Diamonds +5"], texts);
        }
    }

    [Fact]
    public void A_card_without_any_prize_shows_the_picture_once_or_twice_and_only_those_cells_in_colour()
    {
        using var s = new ScratchScene();
        // Both table-2 draws beyond the weights; picture position 90; one decoy, in cell 7.
        s.Random.Next(MainMiss, 3, MainMiss, MainMiss, 90, 1, 7);
        var p = s.Open();
        Assert.Equal([-1, -1], p.winIDS);
        Assert.Null(p.winPos);
        Assert.Equal([7], p.realWinPos);
        Assert.Equal("$0.2", p._winTxt!.Value);
        var target = ScratchScene.Picture(91);
        Assert.Equal([7], Enumerable.Range(0, 9).Where(i => ReferenceEquals(target, CellIcon(p, i))));
    }

    [Theory]
    [InlineData(98f, 1, 1)]       // at 98 a dollar prize still comes
    [InlineData(98.5f, 1, -1)]    // above 98 the dollar prize is dropped
    [InlineData(98.5f, 130000, 21)] // diamonds still come
    public void The_main_table_drops_dollar_prizes_above_98(float balance, int r, int id)
    {
        using var s = new ScratchScene(st => st.SetFloat(GameDataKeys.YMX, balance));
        s.Random.Next(r);
        Assert.Equal(id, ScratchPanel.RandomReward()?.id ?? -1);
    }

    [Theory]
    [InlineData(7, 700000, 53)]   // new player: probability_2
    [InlineData(8, 700000, 57)]   // from day 8: probability (ids 47-52 70000 each, then 80000, 70000, 60000, 50000, 40000)
    [InlineData(8, 999999, -1)]   // beyond the weights
    public void Table_two_weights_follow_the_days_played(int days, int r, int id)
    {
        using var s = new ScratchScene(st => st.SetInt(GameDataKeys.PLAYER_LOGIN_TIME, days));
        s.Random.Next(r);
        Assert.Equal(id, ScratchPanel.RandomTableReward()?.id ?? -1);
    }

    [Theory]
    [InlineData(0f, 1.05f, 1.75f)]
    [InlineData(20f, 1.05f, 1.75f)]
    [InlineData(30f, 0.75f, 1.14f)]
    [InlineData(45f, 0.45f, 0.82f)]
    [InlineData(60f, 0.26f, 0.43f)]
    [InlineData(75f, 0.15f, 0.27f)]
    [InlineData(85f, 0.04f, 0.19f)]
    [InlineData(98f, 0.02f, 0.1f)]
    public void Table_two_dollar_amounts_shrink_as_the_balance_grows_and_are_rounded_to_cents(float balance, float lo, float hi)
    {
        using var s = new ScratchScene(st => st.SetFloat(GameDataKeys.YMX, balance));
        s.Random.Next(1);
        s.Random.Floats.Enqueue(lo + (hi - lo) * 0.37f);
        var e = ScratchPanel.RandomTableReward()!;
        Assert.Equal([(lo, hi)], s.Random.FloatCalls);
        Assert.Equal(MathF.Round(lo + (hi - lo) * 0.37f, 2), e.reward_num, 5);
    }

    [Fact]
    public void Table_two_gives_no_dollar_tag_above_98_but_diamonds_still_come()
    {
        using var s = new ScratchScene(st => st.SetFloat(GameDataKeys.YMX, 98.5f));
        s.Random.Next(1, 700000);
        Assert.Null(ScratchPanel.RandomTableReward());
        Assert.Equal(53, ScratchPanel.RandomTableReward()?.id);
        Assert.Empty(s.Random.FloatCalls);
    }

    [Fact]
    public void Distinct_cell_draws_skip_taken_and_excluded_numbers_and_stop_when_none_are_left()
    {
        using var s = new ScratchScene();
        s.Random.Next(3, 3, 5, 3, 5, 0);
        Assert.Equal([3, 5, 0], ScratchPanel.RandomNoRepeat(3, 0, 9, null));
        s.Random.Next(1, 2, 4);
        Assert.Equal([4], ScratchPanel.RandomNoRepeat(1, 0, 9, [1, 2]));
        Assert.Equal([0, 1], ScratchPanel.RandomNoRepeat(3, 0, 2, null).Order());
        s.Random.Next(75, 75, 76);
        Assert.Equal(76, ScratchPanel.RandomWithOutNumber([75], 70, 98));
        Assert.Equal(70, ScratchPanel.RandomWithOutNumber([70], 70, 71));
        Assert.Equal(1.24f, ScratchPanel.FormatFloat(1.2351f));
    }
}
