/*
 * Covers the part of GameData that remembers collected fish and toys, along with bonus counts, the
 * rod buff and prize lists. Collected ids and their red dots are kept as text in the settings
 * store, one "[id]|" entry after another, so many checks compare that raw text. Toys start at id
 * 71 and lower ids are fish, which decides the red dot list an id joins and the total it adds to.
 * Each test works on a new GameDataFixture.
 */
using TidalCatch.Game;
using Xunit;

namespace TidalCatch.Game.Tests.Core;

public sealed class CollectTests : IDisposable
{
    private readonly GameDataFixture _f = new();
    private GameData Data => _f.Data;

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_new_toy_is_owned_marked_unseen_and_cleared_when_looked_at()
    {
        Data.SetCollectGroup(75);

        Assert.Equal("[75]|", _f.Text(GameDataKeys.COLLECT_GROUP));
        // 75 is a toy, so its dot goes into the toy list and the fish key is not even created.
        Assert.Equal("[75]|", _f.Text(GameDataKeys.COLLECT_GROUP_TOY_REDDOT));
        Assert.False(_f.Store.HasKey(GameDataKeys.COLLECT_GROUP_FISH_REDDOT));
        // The pair holds the number of fish first, then the number of toys.
        Assert.Equal([0, 1], Data.SelcetCollectCount());
        Assert.Equal(75, Data.NewCollectIds["75"]);
        Assert.Equal(1, _f.CollectDotRefreshes);
        Assert.True(Data.IsToyToggleRedDot());
        Assert.True(Data.CheckCollectToyRedDot(75));

        Data.DelCollectToyRedDot(75);
        Assert.Equal("", _f.Text(GameDataKeys.COLLECT_GROUP_TOY_REDDOT));
        Assert.False(Data.IsToyToggleRedDot());
        Assert.True(Data.CheckCollectFish(75));
    }

    [Fact]
    public void Entries_match_whole_ids_and_items_are_added_once()
    {
        foreach (int id in new[] { 17, 70, 71, 17, 3 })
            Data.IsCollectFish(id);

        // Entries keep the order of arrival, and the second 17 adds nothing.
        Assert.Equal("[17]|[70]|[71]|[3]|", _f.Text(GameDataKeys.COLLECT_GROUP));
        // 7 occurs as a digit in 17, 70 and 71. The brackets around each entry keep such partial
        // matches from counting as owned.
        Assert.False(Data.CheckCollectFish(7));
        Assert.False(Data.CheckCollectFish(1));
        Assert.True(Data.CheckCollectFish(17));
        Assert.Equal([3, 1], Data.SelcetCollectCount());
        Assert.Equal(["17", "70", "71", "3"], Data.NewCollectIds.Keys);
    }

    [Fact]
    public void Fish_red_dots_come_and_go_one_entry_at_a_time()
    {
        Data.SetCollectGroup(7);
        Data.SetCollectGroup(17);
        Assert.True(Data.IsFishToggleRedDot());
        Assert.False(Data.IsToyToggleRedDot());

        Data.DelCollectFishRedDot(7);
        Assert.Equal("[17]|", _f.Text(GameDataKeys.COLLECT_GROUP_FISH_REDDOT));
        Assert.False(Data.CheckCollectFishRedDot(7));
        Assert.True(Data.CheckCollectFishRedDot(17));

        // Removing a dot that is already gone, or an id that is only part of another such as 1 in
        // 17, must leave the text as it was.
        Data.DelCollectFishRedDot(7);
        Data.DelCollectFishRedDot(1);
        Assert.Equal("[17]|", _f.Text(GameDataKeys.COLLECT_GROUP_FISH_REDDOT));

        Data.DelCollectFishRedDot(17);
        Assert.False(Data.IsFishToggleRedDot());
    }

    [Fact]
    public void Counting_skips_pieces_that_are_not_ids()
    {
        _f.Store.SetString(GameDataKeys.COLLECT_GROUP, "[1]|[x]||[99]|[70]|junk|");
        // [1] and [70] are fish and [99] is a toy, giving 2 and 1. The piece with a letter, the
        // empty piece and the one without brackets are passed over.
        Assert.Equal([2, 1], Data.SelcetCollectCount());
    }

    [Fact]
    public void Only_a_first_collection_counts_for_the_collection_tasks()
    {
        _f.SetTodayTask(4);
        Data.IsCollectFish(12);
        Data.IsCollectFish(12);
        Data.IsCollectFish(80);
        // The first 12 and the first 80 count, one fish and one toy, while the repeated 12 does
        // not.
        Assert.Equal(2f, _f.Float(GameDataFixture.TaskKey(4)));
    }

    [Fact]
    public void Only_toys_are_counted_as_brought_home()
    {
        // 70 is the highest fish id, one below the first toy, so the call must write no key at
        // all.
        Data.AddBonusCollect(70);
        Assert.False(_f.Store.HasKey("BONUS_KEY_70"));

        Data.AddBonusCollect(71);
        Data.AddBonusCollect(71);
        Assert.Equal(2, _f.Int("BONUS_KEY_71"));
        Assert.Equal(2, Data.GetBonusCollect(71));
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(1, false)]
    [InlineData(17, true)]
    [InlineData(72, true)]
    public void Toys_set_aside_are_found_by_whole_id(int id, bool setAside)
    {
        _f.Store.SetString(GameDataKeys.NOT_COLLECT_TOY, "[17][72]");
        // The result is true when the id is in the set-aside list. This list has no separator
        // between entries, so the brackets alone keep 7 and 1 from matching 17.
        Assert.Equal(setAside, Data.IsCanCollect(id));
    }

    [Fact]
    public void The_rod_buff_is_stored()
    {
        Assert.Equal(0f, Data.GetFishingRodBuff());
        Data.SetFishingRodBuff(0.05f);
        Assert.Equal(0.05f, _f.Float(GameDataKeys.FISHING_ROD_BUFF));
    }

    [Fact]
    public void New_prize_data_replaces_the_old_lists()
    {
        var oldPrizes = Data.MyPrizeData._prizeList!;
        oldPrizes.Add(new Prize { Id = 3, Count = "2" });
        Data.MyPrizeData._puzzleList!.Add(new MyPuzzle { Id = 3, position = 1 });

        var prizes = new List<Prize> { new() { Id = 5, Count = "1" } };
        var puzzles = new List<MyPuzzle>();
        Data.SetPrizeData(prizes, puzzles, null);

        // The old list object itself is emptied, so code still holding it sees no prizes. The new
        // lists are then kept by reference, not copied, and a null centre is stored as null.
        Assert.Empty(oldPrizes);
        Assert.Same(prizes, Data.MyPrizeData._prizeList);
        Assert.Same(puzzles, Data.MyPrizeData._puzzleList);
        Assert.Null(Data.MyPrizeData._prizeCenter);
    }
}
