/*
 * Drives the home panel with its levels at or next to their last values and checks that further
 * presses charge, raise and celebrate nothing. Each test seeds the settings through a HomeFixture,
 * presses a button, then compares the panel's texts with the stored data. Both card tests start
 * from LastSea; the player-level test seeds only its own level.
 */
using TidalCatch.Engine;
using TidalCatch.Game;
using Xunit;

namespace TidalCatch.Game.Tests.Home;

/// <summary>The home screen of a player at the last levels on the last sea.</summary>
public sealed class TopOfTheGameTests
{
    /// <summary>
    /// The caller's seed runs last, so it can overwrite any value set here.
    /// </summary>
    private static Action<ISettingsStore> LastSea(Action<ISettingsStore> more) => s =>
    {
        s.SetInt(GameDataKeys.GOLD, 100_000_000);
        s.SetInt(GameDataKeys.MAP_UNLOCK_LEVEL, 6);
        s.SetInt(GameDataKeys.PLAYER_MAP_CHOSE, 6);
        s.SetInt(GameDataKeys.MAP_LENTH_LIMIT, 6);
        more(s);
    };

    [Theory]
    [InlineData(0, GameDataKeys.LENTH_LEVEL)]
    [InlineData(1, GameDataKeys.BASKET_LEVE)]
    [InlineData(2, GameDataKeys.OFF_LINE)]
    public void A_card_at_its_last_level_shows_MAX_takes_nothing_and_is_never_offered_free(int card, string key)
    {
        using var f = new HomeFixture(seed: LastSea(s =>
        {
            s.SetInt(GameDataKeys.LENTH_LEVEL, 199);
            s.SetInt(GameDataKeys.BASKET_LEVE, 199);
            s.SetInt(GameDataKeys.OFF_LINE, 199);
        }));
        var p = f.Panel;
        var btn = p._btns[card]!;

        Assert.Equal("MAX", f.TextAt(btn, "noFree/gold").Value);
        Assert.False(btn.Interactable);
        for (int tap = 0; tap < 3; tap++) btn.Click();
        Assert.Equal(100_000_000, f.Data.GetGold());
        Assert.Equal(199, f.Settings.GetInt(key));

        // Every card is at the top, so no free level is offered, and an offer made earlier pays nothing.
        f.Data.SetDailyFreeLevelUpADS(5);
        // The check is repeated so that a single lucky draw cannot pass for the rule.
        for (int draw = 0; draw < 20; draw++)
        {
            p.CheckFreeLeveUp();
            Assert.Equal(-1, p.adFreeBtn);
        }
        Assert.Equal(5, f.Data.GetDailyFreeLevelUpADS());
        // Puts a free offer on the card by hand, since CheckFreeLeveUp no longer makes one, to
        // prove that the click itself refuses it.
        p.adFreeBtn = card;
        p.SetLeveUpBtnState(card);
        btn.Click();
        Assert.False(btn.Interactable);
        Assert.Empty(f.AdsShown);
    }

    [Fact]
    public void The_level_before_the_last_is_still_bought_once_then_the_card_shows_MAX()
    {
        using var f = new HomeFixture(seed: LastSea(s => s.SetInt(GameDataKeys.LENTH_LEVEL, 198)));
        var btn = f.Panel._btns[0]!;
        Assert.Equal(Utils.DecimalNumberFormat(100 * 199), f.TextAt(btn, "noFree/gold").Value);

        // The first click pays 100 * 199 = 19,900 and reaches level 199; the second must change
        // neither gold nor level.
        btn.Click();
        btn.Click();

        Assert.Equal(199, f.Data.GetLengthLevel());
        Assert.Equal(100_000_000 - 100 * 199, f.Data.GetGold());
        Assert.Equal("MAX", f.TextAt(btn, "noFree/gold").Value);
    }

    [Fact]
    public void At_the_top_player_level_a_full_bar_shows_full_and_nothing_is_celebrated()
    {
        using var f = new HomeFixture(seed: s => s.SetInt(GameDataKeys.ENERGT_LEVEL, 199));
        // With the template registered, a missing panel below means it was not opened, not that it
        // could not be built.
        TidalCatch.Game.UI.LevelUpTemplates.Register(f.Scene.Assets.Templates);
        var p = f.Panel;

        f.Data.SetEnergyBar(100f);
        f.Data.SetGold(1);
        p.levelUpBtn!.Click();

        Assert.Null(UIManager.FindUI<LevelUpPanel>());
        Assert.Equal(199, f.Data.GetEnergyLevel());
        Assert.Equal(100f, f.Data.GetEnergyBar());
        Assert.Equal(1f, p._energyBar!.FillAmount);
        // The label counts from one, so stored level 199 reads 200.
        Assert.Equal("Lv:200", p.levelTxt!.Value);
        Assert.False(p.levelUpBtn.Interactable);
    }
}
