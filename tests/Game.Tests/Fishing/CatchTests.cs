using TidalCatch.Engine;

namespace TidalCatch.Game.Tests.Fishing;

public class CatchTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(20, false)]
    public void Catches_fill_the_basket_to_capacity_then_the_line_hurries_home(int basketLevel, bool powerBuff)
    {
        using var f = new FishingScene(basketLevel: basketLevel);
        if (powerBuff) f.Data.PowerBuff = true;
        f.CastToBottom();
        f.StepUntilUp();
        int basket = ConfigMgr.Instance.GetConfig<FishSchoolConfig>(basketLevel)!.basketNumber;
        // The roll may have drawn the bigger basket too.
        int capacity = basket + (f.Data.PowerBuff ? 3 : 0);
        Assert.Equal("0/" + capacity, f.Hook._basketText!.Value);

        for (int i = 0; i < capacity; i++)
        {
            Assert.False(f.Line.finishFishingNoti);
            f.FishOnHook();
            f.Host.Step(2);
            Assert.Equal(i + 1, f.Hook.getFishCount);
        }
        Assert.Equal(capacity + "/" + capacity, f.Hook._basketText.Value);
        Assert.True(f.Line.finishFishingNoti);
        Assert.Equal(f.Line._speedDownAndUp, f.Line._curSpeed);
        Assert.False(f.Line._hookCollider!.Enabled);
        Assert.False(f.Line._drogBtn.ActiveSelf);

        var extra = f.FishOnHook();
        f.Host.Step(3);
        Assert.False(extra.isDeath);
        Assert.Equal(capacity, f.Hook.items.Count);
        Assert.Equal(capacity, f.Data.CollectItems.Count);
        Assert.All(f.Hook.items, fish => Assert.Same(f.Line._hook, fish.Object.Parent));
        // A full basket keeps the line top at the boat.
        f.Host.Step(5);
        Assert.Equal(System.Numerics.Vector2.Zero, f.Line._lineStart.AnchoredPosition);
    }

    [Theory]
    [InlineData(false, 0f, 0, 100, 100)]
    [InlineData(true, 0.05f, 2, 100, 125)]
    [InlineData(true, 0f, 0, 61, 67)]
    [InlineData(false, 0.15f, 6, 1000, 1600)]
    public void Gold_of_a_catch_carries_the_buff_rod_and_map_bonuses(bool doubleBuff, float rod, int map, int gold, int expected)
    {
        using var f = new FishingScene();
        f.Data.DoubleBuff = doubleBuff;
        f.Data.SetFishingRodBuff(rod);
        f.Data.SetPlayerMap(map);
        Assert.Equal(expected, HookMono.GoldValue(gold));
    }

    [Fact]
    public void A_catch_pops_its_gold_and_the_landing_settles_it()
    {
        using var f = new FishingScene();
        f.Data.SetFishingRodBuff(0.5f);
        f.CastToBottom();
        f.StepUntilUp();
        var fish = f.FishOnHook(3);
        f.Host.Step(2);
        Assert.True(fish.isDeath);
        var pop = Assert.Single(f.Hook._getItemList);
        Assert.Equal(HookMono.GoldValue(fish._gold).ToString(), pop.Find("Text")!.GetComponent<Text>()!.Value);
        Assert.True(pop.Find("icon_1")!.ActiveSelf);

        int gold = f.Data.GetGold();
        float exp = f.Data.GetEnergyBar();
        Assert.True(f.Host.StepUntil(() => UIManager.FindUI<GoldGetPanel>() != null, 60 * 60));
        // Settled: the pop is gone, the fish left the hook for the root and feeds the energy bar.
        Assert.Empty(f.Hook._getItemList);
        Assert.Same(f.Root, fish.Object.Parent);
        // Fish swimming into the rising hook were caught too: all of them count.
        Assert.Contains(fish, f.Hook.items);
        Assert.Equal(exp + f.Hook.items.Sum(c => c.exp), f.Data.GetEnergyBar());
        int total = f.Hook.items.Sum(c => HookMono.GoldValue(c._gold));
        Assert.True(f.Host.StepUntil(() => UIManager.FindUI<SettlePanel>() is { } p && p.Object.ActiveInHierarchy, 60 * 5));
        Assert.Equal(total, UIManager.FindUI<SettlePanel>()!.TotalGet);
        Assert.Empty(f.Hook.items);
        Assert.True(fish.Object.IsDestroyed);
        Assert.Equal(gold, f.Data.GetGold());
    }

    [Theory]
    [InlineData(0.5f, false)] // the boat is still counting the gold up
    [InlineData(2.4f, true)]  // the count is over, the settlement about to open
    [InlineData(3.5f, false)] // the settlement is open
    [InlineData(3.5f, true)]
    public void A_landed_catch_is_credited_once_with_its_fish_when_the_game_quits_before_it_is_collected(float seconds, bool dollarFish)
    {
        using var f = new FishingScene();
        GameServices.Settings.SetInt("SETTLE_PENEL_GUIDE", 1);
        int gold = f.Data.GetGold();
        f.CastToBottom();
        int bait = f.Data.GetFishBait();
        f.StepUntilUp();
        f.FishOnHook(3);
        // A dollar fish or a prize prop came up with it.
        if (dollarFish) f.Data.isCatchDLFish = true;
        else f.Data.isCatchPrizeFish = true;
        f.Host.Step(2);
        Assert.True(f.Host.StepUntil(() => UIManager.FindUI<GoldGetPanel>() is { } g && g.Object.ActiveInHierarchy, 60 * 60));
        var caught = f.Hook.items.ToList();
        int total = caught.Sum(c => HookMono.GoldValue(c._gold));
        f.Host.StepSeconds(seconds);

        ((HeadlessAppServices)GameServices.App).RaiseQuitting();
        // Every catch is new in the album: its album reward comes with it.
        int album = caught.Select(c => c.id).Distinct().Sum(id => ConfigMgr.Instance.GetConfig<CollectConfig>(id)?.rewardNum ?? 0);
        total += album;
        Assert.Equal(gold + total, f.Data.GetGold());
        Assert.Empty(f.Data.NewCollectIds);
        Assert.All(caught, c => Assert.True(f.Data.CheckCollectFish(c.id)));
        Assert.Equal(bait, f.Data.GetFishBait());
        // The bottle or the prop's pop-up never opened: it waits for the next sitting.
        Assert.Equal(dollarFish ? 1 : 0, GameData.ReadInt(GameDataKeys.DOLLAR_BOTTLE_WAITING));
        Assert.Equal(dollarFish ? 0 : PropPanel.PrizeKind, GameData.ReadInt(GameDataKeys.PROP_WAITING));

        // Frames after the notice (the window closes a moment later) pay nothing more, and a
        // settlement that opens anyway does not pay the same catch again.
        f.Host.StepSeconds(4);
        if (UIManager.FindUI<SettlePanel>() is { } settle) settle._collectBtn!.Click();
        f.Host.StepSeconds(3);
        Assert.Equal(gold + total, f.Data.GetGold());
        Assert.Equal(bait, f.Data.GetFishBait());
    }

    [Fact]
    public void A_good_hook_cast_owed_from_an_earlier_sitting_is_the_next_cast_and_then_no_longer_owed()
    {
        using var f = new FishingScene(beforeRoot: () => GameServices.Settings.SetInt(GameDataKeys.GOOD_HOOK_WAITING, 1));
        f.Data.Init();
        Assert.Equal(GameData.GameModelType.goodHook, f.Data.GameModel);
        f.CastToBottom();
        Assert.True(f.Map._energyMap!.ChildCount > 0, "the good-hook school is out");
        Assert.Equal(0, GameData.ReadInt(GameDataKeys.GOOD_HOOK_WAITING));

        GameData.ResetInstanceForTests();
        GameData.Instance.Init();
        Assert.Equal(GameData.GameModelType.normal, GameData.Instance.GameModel);
    }

    [Fact]
    public void With_the_exchange_flag_off_no_dollar_fish_or_prop_is_ever_placed()
    {
        using var f = new FishingScene(showGuide: 1);
        GameData.WriteInt(GameDataKeys.SPECIL_DL_FISHING, 3);
        f.Line.dlFishingMax = 1;
        for (int i = 0; i < 200; i++)
        {
            f.Line.dlFishingTime = i % 30;
            Assert.InRange(f.Line.RandomBuff(true), 0, 2);
            Assert.Equal(0, f.Line.prop);
        }
        f.CastToBottom();
        Assert.Equal(0, f.Map._dollerMap!.ChildCount);
        Assert.Equal(1, GameData.ReadInt(GameDataKeys.SHOW_GUIDE));
    }
}
