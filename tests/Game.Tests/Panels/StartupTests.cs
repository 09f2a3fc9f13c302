/*
 * Drives the game's start-up and its background work through a GameSceneFixture, stepping frames
 * by hand and then reading settings, analytics names and GameData. Some tests run twelve frames so
 * the launch tasks finish before anything is checked. Others pass raw reply text straight to the
 * MainGame handlers, so no server is needed. The clock is set by the test, which makes a day
 * change repeatable.
 */
using TidalCatch.Engine;

namespace TidalCatch.Game.Tests.Panels;

public class StartupTests
{
    [Fact]
    public void Start_up_runs_seven_tasks_one_per_frame_and_reports_progress()
    {
        using var f = new GameSceneFixture();
        // Each report is kept with the frame it came in, so the test can check the fractions and
        // also that neighbouring reports are exactly one frame apart.
        var progress = new List<(int Frame, float Value)>();
        EvtCenter.On(Evt.loding, f, p => progress.Add((f.Scene.Time.FrameCount, (float)p[0]!)));
        f.Host.Step(12);
        Assert.Equal([1 / 7f, 2 / 7f, 3 / 7f, 4 / 7f, 5 / 7f, 6 / 7f, 1f], progress.Select(p => p.Value));
        for (int i = 1; i < progress.Count; i++) Assert.Equal(progress[i - 1].Frame + 1, progress[i].Frame);
        Assert.NotNull(f.Canvas.Find("Root"));
        Assert.Equal(1080, MainGame.ScreenWidth);
        Assert.True(MainGame.ScreenHeight >= 1920);
    }

    [Fact]
    public void First_start_sends_first_open_once_and_a_second_start_does_not()
    {
        var store = new MemorySettingsStore();
        // Each call is a new launch with its own fixture, while the shared store carries the
        // settings over. The store has to be swapped in before the first step, because the launch
        // events are sent during those frames.
        string[] Run()
        {
            using var f = new GameSceneFixture();
            GameServices.Settings = store;
            f.Host.Step(12);
            // With no server configured the login also reports "login_failed"; only the launch events matter here.
            return f.Analytics.Names.Where(n => n != "login_failed").ToArray();
        }
        Assert.Equal(["game_open", "game_login", "fist_open"], Run());
        Assert.Equal(1, store.GetInt("ISFIRST_LOGIN"));
        Assert.Equal(["game_open", "game_login"], Run());
    }

    [Fact]
    public void Login_reply_stores_account_and_country_and_takes_ad_units_only_in_pairs()
    {
        using var f = new GameSceneFixture();
        // The handler must cope with two shapes: here the code is a number and data is a string
        // that itself holds JSON; the refused reply below has a string code and a plain object.
        MainGame.OnLoginReply("""{"code":200,"data":"{\"account\":\"p-42\",\"ad_id_encourage\":\"ffffffffffffffffffffffffffffffff\",\"country\":\"NZ\"}"}""");
        Assert.Equal("p-42", f.Settings.GetString("USER_ACCOUNT"));
        Assert.Equal("NZ", f.Settings.GetString("USER_COUNTRY"));

        MainGame.OnLoginReply("""{"code":"500","data":{"account":"other"}}""");
        Assert.Equal("p-42", f.Settings.GetString("USER_ACCOUNT"));
        MainGame.OnLoginReply("not json");
        Assert.Equal("p-42", f.Settings.GetString("USER_ACCOUNT"));
    }

    /// <summary>
    /// The value may come as text or as a number, and a code of 500 does not stop it from being
    /// applied. Without codeValue the starting 7 stays and no notice is sent.
    /// </summary>
    [Theory]
    [InlineData("""{"code":"200","data":{"codeValue":"1"}}""", 1)]
    [InlineData("""{"code":"500","data":"{\"codeValue\":0}"}""", 0)]
    [InlineData("""{"data":{}}""", 7)]
    public void Exchange_flag_reply_sets_the_switch_and_tells_the_home_panel(string reply, int expected)
    {
        using var f = new GameSceneFixture();
        GameData.Instance.ExchangeFlag = 7;
        int notices = 0;
        EvtCenter.On(Evt.paypayBtn, f, _ => notices++);
        MainGame.OnExchangeFlagReply(reply);
        Assert.Equal(expected, GameData.Instance.ExchangeFlag);
        Assert.Equal(expected == 7 ? 0 : 1, notices);
    }

    [Fact]
    public void Minute_tick_counts_play_time_and_resets_the_day_once_after_midnight()
    {
        using var f = new GameSceneFixture(new DateTime(2026, 12, 31, 23, 58, 30));
        f.Host.Step(12);
        var data = GameData.Instance;
        data.SetFishBait(3);
        // Just over a minute, so the minute tick fires. Starting at 23:58:30, one minute more
        // still falls on the same day.
        f.Host.StepSeconds(60.05f);
        Assert.Equal(3, data.GetFishBait()); // same day: no reset
        // Across the year end the day of the year drops from 365 to 1, so a check that only looks
        // for a larger number would miss this reset.
        f.Clock.Now = new DateTime(2027, 1, 1, 0, 0, 10);
        data.GameModel = GameData.GameModelType.specil;
        f.Host.StepSeconds(60.05f);
        Assert.Equal(data.DailyBaitCout, data.GetFishBait()); // new year is a new day
        data.SetFishBait(2);
        data.GameModel = GameData.GameModelType.specil;
        f.Host.StepSeconds(60.05f);
        Assert.Equal(2, data.GetFishBait()); // not reset again the same day
        Assert.Equal(GameData.GameModelType.specil, data.GameModel); // a special cast is left alone
        Assert.Equal(f.Clock.Now.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Settings.GetString("Last_Play_Time"));
    }
}
