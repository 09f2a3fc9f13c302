/*
 * Feeds CSV text through CsvTable.Parse and ConfigTableBuilder.Build and checks the resulting
 * bytes or the refusal. The record passed to Build determines which columns are expected and in
 * what order.
 */
using TidalCatch.Game;
using Xunit;

namespace TidalCatch.Game.Tests.Config;

public class CsvTableTests
{
    [Theory]
    [InlineData("id,collectId\n1,71,5\n", "line 2")]                  // ragged row
    [InlineData("id,toy\n1,71\n", "expected \"id,collectId\"")]      // header not in field order
    [InlineData("id,collectId\n1,71\n1,72\n", "id 1 appears twice")]
    [InlineData("id,collectId\n1,seventy\n", "column collectId")]
    public void Bad_sources_are_refused_with_the_place_of_the_fault(string csv, string message)
    {
        var ex = Assert.Throws<FormatException>(() => ConfigTableBuilder.Build(new BonusConfig(), CsvTable.Parse(csv)));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void Sources_build_the_count_then_each_row_skipping_blank_lines()
    {
        // The source has a byte order mark, CRLF line ends and a blank line, none of which may
        // reach the header names, the values or the row count.
        byte[] bytes = ConfigTableBuilder.Build(new TurntableConfig(),
            CsvTable.Parse("\uFEFFid,reward_type,cout,angle,probability,icon_path,localScale\r\n\r\n5,4,2,225,0,Textures/a,1;0.5\r\n"));
        // The first 24 bytes are six ints: the count 1, then 5, 4, 2, 225 and 0.
        Assert.Equal(new byte[] { 1, 0, 0, 0, 5, 0, 0, 0, 4, 0, 0, 0, 2, 0, 0, 0, 225, 0, 0, 0, 0, 0, 0, 0 }, bytes[..24]);
        int p = 4;
        var row = new TurntableConfig();
        row.Serialize(bytes, ref p);
        Assert.Equal("Textures/a", row.icon_path);
        Assert.Equal(new[] { 1f, 0.5f }, row.localScale);
        Assert.Equal(bytes.Length, p);
    }
}
