using TidalCatch.Engine;
using TidalCatch.Game.Tests.Config;

namespace TidalCatch.Game.Tests.Odds;

/// <summary>The odds sheets: the page in docs is what the tool writes, and the real draws give what the sheets say.</summary>
public class OddsSheetTests
{
    public OddsSheetTests()
    {
        GameBoot.NewSession(TestServices.ForTests());
    }

    [Fact]
    public void The_odds_page_in_docs_is_what_the_tool_writes_from_the_shipped_tables()
    {
        // The comparison is exact, so a changed line ending or trailing space fails as well.
        string onDisk = File.ReadAllText(Path.Combine(RepoPaths.Root, "docs", "odds.md"));
        Assert.True(onDisk == OddsPage.Markdown(), "docs/odds.md is stale: run dotnet run --project tools/OddsSheet");
    }

    public static TheoryData<string> ClientSheets()
    {
        var data = new TheoryData<string>();
        foreach (var k in OddsSheets.ClientKeys) data.Add(k);
        return data;
    }

    /// <summary>
    /// Each row is sampled 40,000 times with a fixed seed through the game's own draw. A chance
    /// must match within five standard errors (a row that never comes up: never); an amount
    /// must stay inside its range and average its middle within five standard errors.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClientSheets))]
    public void Sampling_the_real_draws_gives_the_shares_the_sheet_states(string key)
    {
        const int N = 40000;
        var sheet = OddsSheets.Build(key)!;
        Assert.NotEmpty(sheet.Tables);
        foreach (var table in sheet.Tables)
        {
            Assert.NotNull(table.Trial);
            // Only a table whose rows exclude one another has to add up to 1; one marked Cases is
            // exempt.
            if (!table.Cases)
                Assert.Equal(1.0, table.Rows.Sum(r => r.Chance), 6);
            for (int i = 0; i < table.Rows.Count; i++)
            {
                var row = table.Rows[i];
                // Each row has its own fixed seed, so a failure repeats and does not depend on the
                // rows before it.
                var rnd = new SeededRandom(1000 + i);
                double sum = 0, min = double.MaxValue, max = double.MinValue;
                for (int n = 0; n < N; n++)
                {
                    double v = table.Trial!(rnd, i);
                    sum += v;
                    min = Math.Min(min, v);
                    max = Math.Max(max, v);
                }
                // For a chance row the trial's mean is the share of hits; for a range it is the
                // average amount.
                double mean = sum / N;
                string what = sheet.Key + " / " + table.Caption + " / " + row.Outcome;
                if (row.IsRange)
                {
                    double lo = row.Low!.Value, hi = row.High!.Value;
                    Assert.True(min >= lo - 1e-6 && max <= hi + 1e-6, what + ": drew " + min + " … " + max + ", sheet says " + lo + " … " + hi);
                    // This is the standard error of a uniform draw's mean: for 0 to 100 it is 100
                    // / √480000, about 0.144, so the mean may be off by about 0.72 plus the fixed
                    // slack.
                    double se = (hi - lo) / Math.Sqrt(12.0 * N);
                    Assert.True(Math.Abs(mean - (lo + hi) / 2) <= 5 * se + 0.006, what + ": mean " + mean);
                }
                else if (row.Never) Assert.True(sum == 0, what + " came up " + sum + " times");
                else
                {
                    // For a chance of 0.3 this is √(0.21 / 40000), about 0.0023, so shares from
                    // about 0.289 to 0.311 pass.
                    double se = Math.Sqrt(row.Chance * (1 - row.Chance) / N);
                    Assert.True(Math.Abs(mean - row.Chance) <= 5 * se + 1e-9, what + ": observed " + mean + ", sheet " + row.Chance);
                }
            }
        }
    }

    [Fact]
    public void The_wheel_sheet_follows_its_table_and_marks_the_slots_that_never_come_up()
    {
        var sheet = OddsSheets.Build(OddsSheets.Wheel)!;
        var rows = sheet.Tables[0].Rows;
        Assert.Equal(8, rows.Count);
        // The last share is not 0.08 because the upper bound of 10000 is exclusive: draws 9201 to
        // 9999 are 799 of 9999.
        Assert.Equal([0.3, 0.3, 0.2, 0.12, 0.0799], rows.Take(5).Select(r => Math.Round(r.Chance, 4)));
        Assert.All(rows.Skip(5), r => Assert.True(r.Never));
        Assert.Equal("never comes up", OddsSheet.ChanceText(rows[6]));
        Assert.Contains(sheet.Rules, r => r.Contains("3rd spin"));
        Assert.Contains("5,000 gold once you own every toy", rows[2].Note);
    }

    [Fact]
    public void A_threshold_draw_counts_overlapping_and_out_of_range_steps_once()
    {
        // Steps past the range, repeated bounds and a step below an earlier one take nothing.
        var d = new ThresholdDraw<string>(1, 11, "rest").Step(3, "a").Step(3, "b").Step(2, "c").Step(6, "a").Step(40, "d");
        // The range is 1 to 10. The first "a" takes 1 to 3, the second 4 to 6, and "d" is cut off
        // at 10 and takes 7 to 10. Both "a" steps must come back as one entry, since ToDictionary
        // throws on a repeated key.
        var counts = d.Outcomes().ToDictionary(o => o.Outcome, o => o.Count);
        Assert.Equal(6, counts["a"]);
        Assert.Equal(0, counts["b"]);
        Assert.Equal(0, counts["c"]);
        Assert.Equal(4, counts["d"]);
        Assert.Equal(0, counts["rest"]);
        Assert.Equal(10, counts.Values.Sum());
        for (int r = 1; r <= 10; r++) Assert.Equal(r <= 6 ? "a" : "d", d.Pick(r));
    }
}
