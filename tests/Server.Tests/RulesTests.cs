/*
 * Holds the server's shared money rules to the game they must agree with. The first two tests load
 * the game's records through ConfigMgr and compare them, and the ranges BottlePanel derives from
 * them, with MoneyTables and BottleDraw. The others pin the draws and the daily maximum at their
 * edges, with fixed seeds so that a failure repeats.
 */
using TidalCatch.Game;
using TidalCatch.Rules;

namespace TidalCatch.Server.Tests;

/// <summary>The shared rules read the game's own table files, and decide as the game's draw code does.</summary>
public sealed class RulesTests
{
    private static readonly MoneyTables Tables = MoneyTables.Shipped;

    [Fact]
    public void The_tables_are_the_games_own_records()
    {
        var mgr = new ConfigMgr();
        var bottle = mgr.GetConfig<DLProduceConfig>(MoneyTables.BottleRow)!;
        Assert.Equal(bottle.reward_range_a, Tables.Bottle.Low);
        Assert.Equal(bottle.reward_range_b, Tables.Bottle.High);
        Assert.Equal(bottle.firstday, Tables.Bottle.FirstDay);
        // Rows are compared as sequences of tuples, so a missing, extra or reordered row fails as
        // surely as a changed value.
        Assert.Equal(mgr.GetAllConfig<TaskConfig>().Select(t => (t.id, t.reward_type, t.reward_num)), Tables.Tasks.Select(t => (t.Id, t.RewardType, t.RewardNum)));
        Assert.Equal(mgr.GetAllConfig<TurntableConfig>().Select(t => (t.id, t.reward_type, t.cout, t.probability)), Tables.Wheel.Select(t => (t.Id, t.RewardType, t.Count, t.Weight)));
        Assert.Equal(mgr.GetAllConfig<CollectConfig>().Select(c => (c.id, c.rewardType)), Tables.Collection.Select(c => (c.Id, c.RewardType)));
        Assert.Equal(mgr.GetAllConfig<ScratchConfig>().Select(s => (s.id, s.type, s.reward_num, s.probability, s.probability_2)),
            Tables.Scratch.Select(s => (s.Id, s.Type, s.RewardNum, s.Probability, s.NewPlayerProbability)));
        Assert.Equal(mgr.GetAllConfig<RedeemConfig>().Select(r => (r.cost_dl, r.remain, r.logindays, r.collect_fish, r.collect_item, r.level)),
            Tables.Redeem.Select(r => (r.CostDollars, r.PerDay, r.LoginDays, r.FishKinds, r.ItemKinds, r.Level)));
    }

    [Fact]
    public void The_bottle_range_is_the_games_for_every_count_login_day_and_balance()
    {
        var row = new ConfigMgr().GetConfig<DLProduceConfig>(MoneyTables.BottleRow)!;
        // Nearly every balance comes in a pair, one cent below a limit and on it, such as 3,999
        // and 4,000. With 8 counts, 2 flags and 4 login days that makes 1,024 cases. The game
        // takes dollars as a float, the shared rule whole cents.
        long[] balances = [0, 3_999, 4_000, 5_999, 6_000, 13_999, 14_000, 14_999, 15_000, 16_999, 17_000, 17_999, 18_000, 18_999, 19_000, 50_000];
        foreach (int d in new[] { -1, 0, 1, 4, 5, 14, 29, 30 })
            foreach (bool firstDone in new[] { false, true })
                foreach (int login in new[] { 1, 2, 5, 6 })
                    foreach (long cents in balances)
                        Assert.Equal(BottlePanel.CentsRange(row, d, firstDone, login, cents / 100f), BottleDraw.CentsRange(Tables.Bottle, d, firstDone, login, cents));
    }

    /// <summary>
    /// The index doesn't rise steadily with the balance: below 4,000 cents it is 13, from 4,000 it
    /// starts at 4 and climbs to 12, and from 19,000 it is -1, no range.
    /// </summary>
    public static TheoryData<long, int> BalanceIndex => new() { { 3_999, 13 }, { 4_000, 4 }, { 18_999, 12 }, { 19_000, -1 }, { 13_999, 8 }, { 14_000, 9 } };

    [Theory]
    [MemberData(nameof(BalanceIndex))]
    public void A_balance_picks_its_range_and_190_dollars_draw_nothing(long cents, int index)
    {
        Assert.Equal(index, BottleDraw.IndexForBalance(cents));
        if (index < 0) Assert.Equal(0, BottleDraw.Draw(BottleDraw.CentsRange(Tables.Bottle, 1, true, 1, cents), new SharedRandom(1)));
    }

    [Fact]
    public void A_scratch_card_above_98_gift_dollars_carries_no_gift_prize_and_shrinks_below()
    {
        var rnd = new SharedRandom(5);
        // A balance of 98.50 dollars, just over the limit: none of 2,000 cards may carry gift
        // cents.
        for (int i = 0; i < 2_000; i++) Assert.Equal(0, ScratchDraw.Card(Tables, 9_850, 3, rnd).GiftCents);
        for (int i = 0; i < 2_000; i++)
        {
            var card = ScratchDraw.Card(Tables, 3_000, 3, rnd);
            // A table-2 gift tag at a balance of 30 is 0.75 to 1.14 dollars.
            if (card.GiftTag) Assert.InRange(card.GiftCents, 75, 114);
        }
        // With true, the multiplier must turn 100 into 250; with false, it must be one of the
        // listed ones.
        Assert.Equal(250, ScratchDraw.Boosted(100, ScratchDraw.Multiplier(true, rnd)));
        Assert.Contains(ScratchDraw.Multiplier(false, rnd), ScratchDraw.Multipliers);
    }

    [Fact]
    public void What_the_tables_allow_in_a_day_bounds_every_reason_at_its_largest()
    {
        long day = MoneyRules.MaxUsdCentsPerDay(Tables);
        long bottles = BottleDraw.MaxCents(Tables.Bottle) * MoneyRules.BottlesPerDay * 2L;
        // The daily limit must cover at least every bottle at its largest, doubled, plus each type
        // 2 task at 300 cents per unit of reward.
        Assert.True(day >= bottles + Tables.Tasks.Where(t => t.RewardType == 2).Sum(t => t.RewardNum * 300L));
        // Strictly more than ten daily limits, so the total leaves room beyond the days
        // themselves.
        Assert.True(MoneyRules.MaxUsdCents(Tables, 10) > 10 * day);
        Assert.Equal(599, BottleDraw.MaxCents(Tables.Bottle));
    }
}
