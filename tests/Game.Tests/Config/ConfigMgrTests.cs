/*
 * Exercises how ConfigMgr turns a binary table into typed records, using tables held in memory
 * instead of the shipped ones. A test puts bytes into the fixture's Blobs under "Configs/" plus
 * the record type's name, asks the singleton manager for rows, then inspects the rows, the
 * captured error lines and the list of requested paths. A table is loaded on the first request for
 * its type and then cached, so the blob has to be in place before that request. The manager, its
 * loader and the log are static, so the fixture resets them around each test.
 */
using TidalCatch.Game;
using Xunit;

namespace TidalCatch.Game.Tests.Config;

public class ConfigMgrTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test, so the fixture's constructor
    /// resets the static state before the test body runs.
    /// </summary>
    private readonly ConfigFixture _f = new();
    private ConfigMgr Mgr => ConfigMgr.Instance;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// sub_id is left at its default of 0; the FindConfig test depends on that.
    /// </summary>
    private static BonusConfig Bonus(int id, int collectId) => new() { id = id, collectId = collectId };

    [Fact]
    public void A_count_of_zero_gives_an_empty_table()
    {
        // These four bytes are the record count, 0, with nothing after it. That is a valid table,
        // so unlike a missing resource it logs no error.
        _f.Blobs["Configs/BonusConfig"] = [0, 0, 0, 0];
        Assert.Equal(0, Mgr.GetConfigSize<BonusConfig>());
        Assert.Null(Mgr.GetConfig<BonusConfig>(0));
        Assert.Empty(Mgr.GetAllConfig<BonusConfig>());
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void Two_bonus_rows_are_twenty_bytes_and_read_back_in_table_order()
    {
        byte[] blob = ConfigFixture.Table(Bonus(9, 80), Bonus(2, 71));
        // A 4-byte count plus two records of two 4-byte ints (id and collectId) makes 20. sub_id
        // is not written, which is why it reads back as 0 below.
        Assert.Equal(4 + 2 * 8, blob.Length);
        _f.Blobs["Configs/BonusConfig"] = [.. blob, 0xAB, 0xCD]; // bytes after the last record are ignored

        var all = Mgr.GetAllConfig<BonusConfig>();
        Assert.Equal(new[] { 9, 2 }, all.Select(r => r.id));
        Assert.Equal(71, Mgr.GetConfig<BonusConfig>(2)!.collectId);
        Assert.All(all, r => Assert.Equal(0, r.sub_id));
        // A second call has to return a different array, so a caller that reorders its own result
        // does not disturb the next caller's.
        Assert.NotSame(all, Mgr.GetAllConfig<BonusConfig>());
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void A_duplicate_id_keeps_the_first_record_and_reports_the_second()
    {
        _f.Blobs["Configs/BonusConfig"] = ConfigFixture.Table(Bonus(3, 71), Bonus(3, 99), Bonus(4, 72));

        Assert.Equal(2, Mgr.GetConfigSize<BonusConfig>());
        Assert.Equal(71, Mgr.GetConfig<BonusConfig>(3)!.collectId);
        Assert.Equal(new[] { 3, 4 }, Mgr.GetAllConfig<BonusConfig>().Select(r => r.id));
        string error = Assert.Single(_f.Errors);
        // The message ends with the text of the rejected record (collectId 99), not of the one
        // that was kept.
        Assert.EndsWith("[Error] 存在重复配置:id:3\n collectId:99", error);
    }

    [Fact]
    public void A_blob_that_ends_inside_a_record_keeps_the_records_before_it()
    {
        byte[] full = ConfigFixture.Table(Bonus(1, 71), Bonus(2, 72), Bonus(3, 73));
        // The full blob is 4 + 3 * 8 = 28 bytes. Cut to 26, it leaves only two of the four bytes
        // of the third collectId, so that read fails after rows 1 and 2 are complete.
        _f.Blobs["Configs/BonusConfig"] = full[..^2];

        Assert.Equal(new[] { 1, 2 }, Mgr.GetAllConfig<BonusConfig>().Select(r => r.id));
        Assert.Contains("加载配置失败:BonusConfig", Assert.Single(_f.Errors));
    }

    [Fact]
    public void A_missing_resource_is_reported_once_and_the_game_goes_on()
    {
        Assert.Null(Mgr.GetConfig<FishConfig>(1));
        Assert.Equal(0, Mgr.GetConfigSize<FishConfig>());
        Assert.Empty(Mgr.GetAllConfig<FishConfig>());

        Assert.Equal(new[] { "Configs/FishConfig" }, _f.Loaded); // registered empty, not retried
        Assert.Contains("加载配置失败:FishConfig", Assert.Single(_f.Errors));
    }

    [Fact]
    public void Load_errors_are_silent_while_error_output_is_off()
    {
        Log.EnabledError = false;
        Assert.Null(Mgr.GetConfig<FishConfig>(1));
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void FindConfig_matches_sub_id_which_no_table_stores()
    {
        _f.Blobs["Configs/BonusConfig"] = ConfigFixture.Table(Bonus(5, 71), Bonus(6, 72));

        // Both rows have sub_id 0, so a search for 0 returns the first in table order, id 5.
        // Searching for 5 finds nothing, because ids are not compared.
        Assert.Equal(5, Mgr.FindConfig<BonusConfig>(0)!.id);
        Assert.Null(Mgr.FindConfig<BonusConfig>(5));
        Assert.Equal(new[] { 5, 6 }, Mgr.FindConfigArray<BonusConfig>(0).Select(r => r.id));
        Assert.Empty(Mgr.FindConfigArray<BonusConfig>(1));
    }

    [Fact]
    public void Tables_are_read_once_until_cleared_and_no_cache_reads_leave_nothing_behind()
    {
        _f.Blobs["Configs/BonusConfig"] = ConfigFixture.Table(Bonus(1, 71));

        var fresh = Mgr.LoadConfigNoCache<BonusConfig>();
        Assert.Equal(71, fresh[1].collectId);
        Mgr.GetConfig<BonusConfig>(1);
        Mgr.GetAllConfig<BonusConfig>();
        Assert.Equal(2, _f.Loaded.Count); // the no-cache read, then one lazy load

        _f.Blobs["Configs/BonusConfig"] = ConfigFixture.Table(Bonus(1, 75));
        // The blob already says 75, but the cached table still answers 71. Only ClearConfig makes
        // the next request go back to the loader, which is the third load.
        Assert.Equal(71, Mgr.GetConfig<BonusConfig>(1)!.collectId);
        Mgr.ClearConfig();
        Assert.Equal(75, Mgr.GetConfig<BonusConfig>(1)!.collectId);
        Assert.Equal(3, _f.Loaded.Count);
    }

    [Fact]
    public void An_empty_text_cell_reads_as_no_text_and_the_next_field_still_lines_up()
    {
        // A comma would split a CSV cell, so the source writes it as %1 and the build turns it
        // into a comma. The empty task_details cell becomes a zero length, read back as null, and
        // max_num being 30 shows that the reader moved past just that length.
        var csv = CsvTable.Parse(
            "id,task,task_details,max_num,reward_type,reward_num,key,addition\n" +
            "0,Catch%1 fish,,30,1,3000,TASK_PROGRESS_0,0.05\n");
        _f.Blobs["Configs/TaskConfig"] = ConfigTableBuilder.Build(new TaskConfig(), csv);

        var row = Mgr.GetConfig<TaskConfig>(0)!;
        Assert.Equal("Catch, fish", row.task);
        Assert.Null(row.task_details);
        Assert.Equal(30, row.max_num);
        Assert.Equal("TASK_PROGRESS_0", row.key);
        Assert.Equal(0.05f, row.addition);
    }

    [Fact]
    public void A_float_array_written_as_count_zero_reads_as_empty()
    {
        // The empty localScale cell is written as an element count of 0. It reads back as an empty
        // array, not as null the way an empty text does.
        var csv = CsvTable.Parse(
            "id,path,fish_name,fish_length,collectType,rewardNum,rewardType,localScale,mapId,isSpecilFish\n" +
            "71,Textures/collect/71,Rubber Duck,,1,5000,2,,0,0\n");
        _f.Blobs["Configs/CollectConfig"] = ConfigTableBuilder.Build(new CollectConfig(), csv);

        var row = Mgr.GetConfig<CollectConfig>(71)!;
        Assert.Empty(row.localScale);
        Assert.Equal(0, row.mapId);
        Assert.Equal(5000, row.rewardNum);
    }

    [Fact]
    public void A_record_with_every_kind_of_field_survives_write_and_read()
    {
        var dl = new DLProduceConfig
        {
            id = 3, ac_user_condition = [3, 5], interstitial = 7, range_4000 = 0.12f, range_20000 = 0.01f,
            offset = [1f, 0.7f, 0.4f, 0.2f], firstday = [300, 600], reward_range_a = [1, 2], reward_range_b = [3, 4],
        };
        // 1L << 40 is 1,099,511,627,776, beyond the 32-bit range, so passing energy_max through an
        // int anywhere would change it.
        var energy = new EnergyCofig { id = 2, energy_max = 1L << 40, rewardNum = [10, 20] };
        _f.Blobs["Configs/DLProduceConfig"] = ConfigFixture.Table(dl);
        _f.Blobs["Configs/EnergyCofig"] = ConfigFixture.Table(energy);

        var back = Mgr.GetConfig<DLProduceConfig>(3)!;
        Assert.Equal(dl.ToString(), back.ToString());
        Assert.Equal(new[] { 300, 600 }, back.firstday);
        Assert.Equal(1L << 40, Mgr.GetConfig<EnergyCofig>(2)!.energy_max);
    }

    [Fact]
    public void The_mail_password_never_shows_in_a_record_text()
    {
        var mail = new EmailConfig { id = 0, user_name = "a@b.example", user_pwd = "hunter2", receive_email_adress = "c@d.example" };
        // Writing the same record twice forces a duplicate id, and that error puts the record's
        // text into the log. The field itself must stay readable while the text shows only
        // asterisks.
        _f.Blobs["Configs/EmailConfig"] = ConfigFixture.Table(mail, mail);

        Assert.Equal("hunter2", Mgr.GetConfig<EmailConfig>(0)!.user_pwd);
        string report = Assert.Single(_f.Errors);
        Assert.DoesNotContain("hunter2", report);
        Assert.Contains("user_pwd:***", report);
    }
}
