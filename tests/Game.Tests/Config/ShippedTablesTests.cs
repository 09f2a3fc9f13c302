/*
 * Guards the data that ships with the game. One theory rebuilds each registered table from its CSV
 * source and compares it byte for byte with the embedded resource; the facts then read the tables
 * through ConfigMgr and check ids, ordering and links between tables. The checks lean on one
 * another: ids are pinned as unbroken ranges first, so later lines may treat a row's position as
 * its id. A balance change that breaks a rule here has to change the rule too.
 */
using TidalCatch.Game;
using Xunit;

namespace TidalCatch.Game.Tests.Config;

/// <summary>The shipped tables: built from their sources, and holding a playable, balanced game.</summary>
public class ShippedTablesTests
{
    public ShippedTablesTests()
    {
        // xUnit constructs the class anew for each test case, so each case reads its tables in a
        // session of its own.
        GameBoot.NewSession(TestServices.ForTests());
    }

    private static ConfigMgr Mgr => ConfigMgr.Instance;

    public static TheoryData<string> TableNames()
    {
        var data = new TheoryData<string>();
        foreach (var make in ConfigTables.All) data.Add(make().GetType().Name);
        return data;
    }

    /// <summary>
    /// Single throws when no table type has this name or when two share it. The factories run on
    /// each call, so the caller gets a new record.
    /// </summary>
    private static BaseConfig Prototype(string name) => ConfigTables.All.Select(m => m()).Single(p => p.GetType().Name == name);

    [Theory]
    [MemberData(nameof(TableNames))]
    public void Shipped_bytes_equal_a_fresh_build_of_the_sources_and_round_trip(string name)
    {
        var prototype = Prototype(name);
        // The type name ties the parts together: it names the CSV file, the embedded resource and
        // the theory case, so renaming a config class means renaming its source as well.
        byte[] built = ConfigTableBuilder.Build(prototype, CsvTable.Parse(File.ReadAllText(Path.Combine(RepoPaths.Tables, name + ".csv"))));
        byte[]? shipped = ConfigMgr.LoadEmbedded("Configs/" + name)?.Datas;
        Assert.NotNull(shipped);
        Assert.True(built.AsSpan().SequenceEqual(shipped), name + ".bytes is stale: run tools/ConfigBuilder");

        // Reading consumes exactly the blob, and writing the records back gives the same bytes.
        int p = 0;
        int n = Util.ReadIntU(shipped, ref p);
        // With a count of zero the loop below would check no record at all.
        Assert.True(n > 0);
        using var again = new MemoryStream();
        Util.WriteInt(again, n);
        for (int i = 0; i < n; i++)
        {
            // A new record for each row, because Serialize fills the object it is called on.
            // Despite its name it reads: it takes the fields from the bytes and moves p past them,
            // while Write produces bytes.
            var r = ConfigTables.All.Select(m => m()).Single(x => x.GetType().Name == name);
            r.Serialize(shipped, ref p);
            r.Write(again);
        }
        // Ending exactly at the length shows that no bytes are left over after the last record.
        Assert.Equal(shipped.Length, p);
        Assert.Equal(shipped, again.ToArray());
    }

    [Fact]
    public void Schools_cover_every_level_with_lengths_ten_metres_apart_and_rising_values()
    {
        var rows = Mgr.GetAllConfig<FishSchoolConfig>();
        // Ids run from 0 to 199 in order, so the index i below is also the row's id.
        Assert.Equal(Enumerable.Range(0, 200), rows.Select(r => r.id));
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            // Row 0 is 30 long, row 1 is 40 and row 199 is 30 + 1990 = 2020.
            Assert.Equal(30 + 10 * i, r.length);
            Assert.InRange(r.fishTotalCount, 1, 20);
            Assert.NotEmpty(r.fishIDs);
            foreach (int f in r.fishIDs)
            {
                var fish = Mgr.GetConfig<FishConfig>(f);
                Assert.NotNull(fish);
                Assert.Equal(0, fish.isSpecial); // special fish are placed by the map, not by the bands
            }
            if (i == 0) continue;
            var prev = rows[i - 1];
            Assert.True(r.levelUp > prev.levelUp, "levelUp must rise at " + i);
            Assert.True(r.offLineEarnings > prev.offLineEarnings, "offLineEarnings must rise at " + i);
            Assert.True(r.basketNumber >= prev.basketNumber, "basketNumber must not fall at " + i);
            Assert.True(r.speedDownAndUp > prev.speedDownAndUp && r.speedUP > prev.speedUP);
            Assert.True(r.fishIDs.Min() >= prev.fishIDs.Min(), "species move deeper with the bands at " + i);
        }
        // Neighbouring rows may hold equal basket numbers, so this makes sure the value does grow
        // somewhere along the way.
        Assert.True(rows[199].basketNumber > rows[0].basketNumber);
    }

    [Fact]
    public void Bands_hold_the_species_of_the_map_their_depth_belongs_to()
    {
        // Each entry is the first band id of a map. The last entry not above the id decides: id 9
        // gives index 0 and map 1, id 10 gives index 1 and map 2, id 199 gives index 6 and map 7.
        // The closing 200 lies past the last band.
        int[] cd = [0, 10, 27, 47, 75, 105, 153, 200];
        foreach (var r in Mgr.GetAllConfig<FishSchoolConfig>())
        {
            int map = Array.FindLastIndex(cd, t => t <= r.id) + 1;
            Assert.All(r.fishIDs, f => Assert.Equal(map, Mgr.GetConfig<CollectConfig>(f)!.mapId));
        }
    }

    [Fact]
    public void Seventy_fish_with_rising_value_and_one_special_per_map_then_28_toys()
    {
        var fish = Mgr.GetAllConfig<FishConfig>();
        Assert.Equal(Enumerable.Range(1, 70), fish.Select(f => f.id));
        // Special fish are left out of the comparison, so their gold and exp need not fit the
        // rising order.
        var ordinary = fish.Where(f => f.isSpecial == 0).ToArray();
        for (int i = 1; i < ordinary.Length; i++)
        {
            Assert.True(ordinary[i].gold > ordinary[i - 1].gold, "gold must rise with depth at fish " + ordinary[i].id);
            Assert.True(ordinary[i].exp >= ordinary[i - 1].exp);
        }

        var collect = Mgr.GetAllConfig<CollectConfig>();
        Assert.Equal(Enumerable.Range(1, 98), collect.Select(c => c.id));
        for (int map = 1; map <= 7; map++)
        {
            var ofMap = collect.Where(c => c.mapId == map).ToArray();
            Assert.Equal(10, ofMap.Length);
            // A special fish is flagged in two tables, and both rows share one id, so the flags
            // have to agree.
            var special = Assert.Single(ofMap, c => c.isSpecilFish == 1);
            Assert.Equal(1, Mgr.GetConfig<FishConfig>(special.id)!.isSpecial);
        }
        // The ids were checked to run from 1 to 98 in order, so the first 70 rows are the fish and
        // the rest are ids 71 to 98.
        Assert.All(collect.Take(70), c => Assert.Equal(0, c.collectType));
        Assert.All(collect.Skip(70), c => { Assert.NotEqual(0, c.collectType); Assert.Equal(0, c.mapId); });
        Assert.All(collect, c => { Assert.False(string.IsNullOrWhiteSpace(c.fish_name)); Assert.Equal(2, c.localScale.Length); });
        Assert.Equal(98, collect.Select(c => c.fish_name).Distinct().Count());

        Assert.All(Mgr.GetAllConfig<BonusConfig>(), b => Assert.InRange(b.collectId, 71, 98));
    }

    [Fact]
    public void Levels_tasks_and_the_small_tables_hold_the_rows_the_game_reads()
    {
        var levels = Mgr.GetAllConfig<LevelConfig>();
        Assert.Equal(Enumerable.Range(0, 200), levels.Select(l => l.id));
        // Pairs each level with the next one, 199 pairs for 200 levels.
        Assert.True(levels.Zip(levels.Skip(1)).All(p => p.Second.upgrade_exp > p.First.upgrade_exp));

        var tasks = Mgr.GetAllConfig<TaskConfig>();
        Assert.Equal(Enumerable.Range(0, 15), tasks.Select(t => t.id));
        Assert.Equal(15, tasks.Select(t => t.key).Distinct().Count());
        Assert.All(tasks, t => { Assert.True(t.max_num > 0); Assert.False(string.IsNullOrEmpty(t.key)); });
        Assert.All(tasks.Where(t => t.reward_type >= 3), t => Assert.InRange(t.addition, 0.01f, 0.5f));

        var dl = Mgr.GetAllConfig<DLProduceConfig>();
        Assert.Equal(4, dl.Length);
        var amounts = Mgr.GetConfig<DLProduceConfig>(3)!;
        Assert.Equal(4, amounts.offset.Length);
        Assert.Equal(2, amounts.firstday.Length);
        // The equal lengths matter to the next check: Zip stops at the shorter array and would
        // leave the surplus unchecked.
        Assert.True(amounts.reward_range_a.Length >= 14 && amounts.reward_range_b.Length == amounts.reward_range_a.Length);
        Assert.True(amounts.reward_range_a.Zip(amounts.reward_range_b).All(p => p.First < p.Second));

        Assert.Equal(6, Mgr.GetConfigSize<RedeemConfig>());
        Assert.Equal(Enumerable.Range(1, 10), Mgr.GetAllConfig<PrizeConfig>().Select(p => p.id));
        Assert.All(Mgr.GetAllConfig<PrizeConfig>(), p => Assert.Contains("{0}", p.description));
        Assert.Contains("{0}", Mgr.GetAllConfig<ConversitionConfig>()[0].content);
    }

    [Fact]
    public void The_wheel_draws_only_slots_zero_to_four_and_covers_the_whole_draw()
    {
        var slots = Mgr.GetAllConfig<TurntableConfig>();
        Assert.Equal(8, slots.Length);
        // Slot 0 counts once and slots 1 to 4 count twice. If slot 0 held 1999 and the other four
        // summed to 4000, reach would be 1999 + 8000 = 9999, the lowest total that passes.
        int reach = slots[0].probability + 2 * slots.Skip(1).Take(4).Sum(s => s.probability);
        Assert.True(reach >= 9999, "draws above " + reach + " would fall back to slot 0");
        Assert.Equal(4, slots[5].reward_type); // the one-time dollar slot
        Assert.Equal(8, slots.Select(s => s.angle).Distinct().Count());
    }

    [Fact]
    public void Scratch_positions_hold_the_main_table_the_unused_entry_and_table_two()
    {
        var all = Mgr.GetAllConfig<ScratchConfig>();
        Assert.Equal(61, all.Length);
        // Split by position: indexes 0 to 44 are the main table, index 45 belongs to neither, and
        // indexes 46 to 60 are the 15 rows of table two.
        var main = all.Take(45).ToArray();
        var table2 = all.Skip(46).ToArray();
        // Widened to long so that large entries cannot overflow the sum before the range is
        // checked.
        Assert.InRange(main.Sum(s => (long)s.probability), 1, 999_999);
        Assert.InRange(table2.Sum(s => (long)s.probability), 1, 999_999);
        Assert.InRange(table2.Sum(s => (long)s.probability_2), 1, 999_999);
        Assert.All(all.Where(s => s.id != 46), s => Assert.Contains(s.type, new[] { 1, 2 }));
        for (int id = 1; id <= 43; id++) Assert.NotNull(Mgr.GetConfig<ScratchConfig>(id)); // the decoy banner ids
    }

    [Fact]
    public void The_mail_row_holds_the_addresses_but_no_password()
    {
        var mail = Mgr.GetConfig<EmailConfig>(0)!;
        // The field must be null; an empty string would fail as well.
        Assert.Null(mail.user_pwd);
        Assert.Contains("@", mail.user_name);
        Assert.Contains("@", mail.receive_email_adress);
    }
}
