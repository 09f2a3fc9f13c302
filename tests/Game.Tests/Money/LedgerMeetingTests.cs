/*
 * Plays four features that touch money through their panels and checks both ends: the claims the
 * game still holds in L.PendingClaims and the rows the server wrote to its database. Each test
 * builds its own LedgerScene, with its own settings, server and database folder. The usual path is
 * to show a panel, step a frame, click, then Settle so the requests end, and after that read
 * Entries or ServerBalance. Where the moment before the answer matters, a test stops the server,
 * swaps the transport or steps frame by frame instead. Dollar and gift amounts are cents on the
 * server and dollars in the game, hence the factors of 100.
 */
using System.Globalization;
using TidalCatch.Engine;
using L = TidalCatch.Game.Ledger;

namespace TidalCatch.Game.Tests.Money;

/// <summary>
/// Where the ledger meets the rest of the game: the lucky bonus, the rating's thank-you, bait
/// bought with dollars and the scratch card, played in the real scene against the real server.
/// </summary>
public class LedgerMeetingTests
{
    /// <summary>
    /// Made distinct because several rows may name the same toy; the loops below then add one of
    /// each.
    /// </summary>
    private static List<int> BonusToys() => ConfigMgr.Instance.GetAllConfig<BonusConfig>().Select(b => b.collectId).Distinct().ToList();

    /// <summary>
    /// The settings table holds the bonus as text in dollars. Decimal keeps the cents exact where a
    /// double might not: "12.34" gives 1234, and the cast drops anything below a cent.
    /// </summary>
    private static long AnnouncedCents(LedgerScene s) =>
        (long)(decimal.Parse(s.SqlText("SELECT value FROM settings WHERE key = 'money'"), CultureInfo.InvariantCulture) * 100m);

    /// <summary>
    /// Matches by prefix, so text after the start does not matter. A missing layer, a child without
    /// a TipsPanel and an empty text all count as not shown. It sees what is on the layer at this
    /// moment, so call it while the tip is still up.
    /// </summary>
    private static bool TipShown(string start) =>
        UIManager.FindLayer(10)?.Children.Any(c => c.GetComponent<TipsPanel>()?.txt?.Value.StartsWith(start, StringComparison.Ordinal) == true) == true;

    [Fact]
    public void A_full_set_of_toys_claims_the_servers_bonus_once_also_across_a_quit_while_the_server_is_away()
    {
        using var s = new LedgerScene();
        s.Data.ExchangeFlag = 1;
        long announced = AnnouncedCents(s);
        Assert.True(announced > 0);
        foreach (int id in BonusToys()) s.Data.AddBonusCollect(id);
        // Whatever figure the device shows, the server pays the bonus it announces.
        s.Data.BonusMoney = "99999";
        // With the server gone the claim cannot be answered, so the queue and the settings file
        // can be examined before anything is paid.
        s.StopServer();

        var p = UIManager.Show<BonusPanel>(5)!;
        s.Host.Step();
        p._getBtn!.Click();
        // The second click comes with no frame in between, so the panel itself has to keep one set
        // of toys from making two claims.
        p._getBtn.Click();
        s.Host.StepSeconds(3);
        var claim = Assert.Single(L.PendingClaims);
        Assert.Equal(L.Reasons.LuckyBonus, claim.Reason);
        // The key must already be in the settings, since the queue after the restart below can
        // come from nowhere else.
        Assert.Contains(claim.Key, s.Settings.GetString(L.PendingKey));
        // The toys are spent at the click, while the dollars wait for the server's answer.
        Assert.All(BonusToys(), id => Assert.Equal(0, s.Data.GetBonusCollect(id)));
        Assert.Equal(0f, s.Data.GetDoller());

        s.QuitAndRestart();
        s.ServerBack();
        var paid = Assert.Single(s.Entries(), e => e.Reason == L.Reasons.LuckyBonus);
        Assert.Equal(announced, paid.Amount);
        Assert.Empty(L.PendingClaims);
        Assert.Equal(announced / 100.0, s.Data.GetDoller(), 2);

        // A second set the same way is refused by the server (one bonus per account) and says so.
        s.Host.StepSeconds(3);
        foreach (int id in BonusToys()) s.Data.AddBonusCollect(id);
        s.Data.BonusMoney = "12.5";
        p = UIManager.Show<BonusPanel>(5)!;
        s.Host.Step();
        // The button is open for a second set, so it is the server and not the panel that turns
        // the claim down.
        Assert.True(p._getBtn!.Interactable);
        p._getBtn.Click();
        Assert.Single(L.PendingClaims);
        bool told = false;
        // Steps one frame at a time so that the tip is looked up in the frame where the claim
        // leaves the queue, not after the further frames Settle may run. The sleep gives the real
        // request time to travel. The bound ends the loop if no answer comes, and the empty-queue
        // check below then reports it.
        for (int i = 0; i < 2000 && L.PendingClaims.Count > 0; i++)
        {
            s.Host.Step();
            Thread.Sleep(1);
        }
        told = TipShown(L.NotPaidTip);
        s.Settle();
        Assert.Empty(L.PendingClaims);
        Assert.True(told);
        Assert.Single(s.Entries(), e => e.Reason == L.Reasons.LuckyBonus);
        Assert.Equal(announced / 100.0, s.Data.GetDoller(), 2);
    }

    [Fact]
    public void The_ratings_thank_you_is_gold_with_the_cash_features_on_and_asks_nothing_of_the_ledger()
    {
        using var s = new LedgerScene();
        s.Data.ExchangeFlag = 1;
        long gold = s.Data.GetGold();
        // Taken as a base, so entries written while the game started do not disturb the comparison
        // at the end.
        int entries = s.Entries().Count;
        var panel = UIManager.Show<CommentPanel>(5)!;
        s.Host.Step();
        Assert.Equal("in gold", panel.Content!.Value);
        panel._slider!.Value = 3;
        panel._commitBtn!.Click();
        s.Host.StepSeconds(3);
        s.Settle();
        Assert.Equal(gold + 20000, s.Data.GetGold());
        Assert.Empty(L.PendingClaims);
        // Gold is added by the game alone: the same number of entries as before shows that the
        // ledger took no part.
        Assert.Equal(entries, s.Entries().Count);
        Assert.False(TipShown(L.NotPaidTip));
    }

    [Fact]
    public void Bait_bought_with_dollars_after_a_video_refill_is_priced_as_the_server_counts_and_a_refused_buy_takes_the_bait_back()
    {
        using var s = new LedgerScene(seed: st =>
        {
            // Seeded before the first start because the first login carries local balances to the
            // server: $3,000 becomes the 300,000 cents the later checks start from.
            st.SetFloat(GameDataKeys.DOLLER, 3000f);
            st.SetInt(GameDataKeys.FISH_BAIT_COUNT, 0);
        });
        s.Data.ExchangeFlag = 1;
        var ads = (ManualAdNetwork)GameServices.AdNetwork;
        string unit = GameServices.Config.RewardedUnitId;
        int[] price = Rules.MoneyRules.BaitPrices;

        // A video refill, with the video's proof: the server counts it.
        ads.RaiseVideoLoaded(unit);
        var tips = UIManager.Show<BaitTips>(5)!;
        s.Host.Step();
        tips._freeBtn!.Click();
        ads.RaiseVideoShown(unit);
        // Issued before the reward is raised, so the proof exists when the game handles the
        // reward.
        RewardTokens.Issue(unit);
        ads.RaiseReward(unit);
        ads.RaiseVideoClosed(unit);
        s.Host.Step(3);
        s.Settle();
        // Ten for the video (and perhaps the home screen's timed refill besides).
        Assert.InRange(s.Data.GetFishBait(), 10, 20);
        // A video refill moves no dollars, so its trace is looked for in money_rewards and not
        // among the ledger entries.
        Assert.Equal("1", s.SqlText($"SELECT COUNT(*) FROM money_rewards WHERE account = '{s.Account}' AND reason = 'bait-video'"));
        Assert.Empty(L.PendingClaims);

        // Then dollars: the second refill of the day at the second price, taken by the server.
        s.Host.StepSeconds(3);
        tips = UIManager.Show<BaitTips>(5)!;
        s.Host.Step();
        Assert.Equal(BaitTips.DollarOfferText(20, price[1]), tips._dollerTxt!.Value);
        tips._dollerBtn!.Click();
        s.Host.Step();
        Assert.Equal(s.Data.DailyBaitCout, s.Data.GetFishBait());
        s.Settle();
        // A purchase is a negative entry. Prices are whole dollars, so a price of $1,000 is stored
        // as -100,000 and leaves 200,000 of the 300,000 cents.
        Assert.Equal(-price[1] * 100L, Assert.Single(s.Entries(), e => e.Reason == L.Reasons.Bait).Amount);
        Assert.Equal(300_000 - price[1] * 100L, s.ServerBalance());
        Assert.Equal(s.ServerBalance() / 100.0, s.Data.GetDoller(), 2);
        Assert.Empty(L.PendingClaims);

        // A count edited on the device to buy cheaper is refused: the bait goes back and the dollars stay.
        s.Settings.SetString(L.RefillsKey, DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + " 1");
        s.Data.SetFishBait(5);
        // The refused purchase has to give back the day's refill as well as the bait, so the
        // number left is noted before the click.
        int left = s.Data.GetDailyBaitADS();
        s.Host.StepSeconds(3);
        tips = UIManager.Show<BaitTips>(5)!;
        s.Host.Step();
        // (The home screen's bait countdown may have added some meanwhile.)
        int before = s.Data.GetFishBait();
        tips._dollerBtn!.Click();
        // Handed over at once (the server's answer may come by the next frame).
        Assert.Equal(s.Data.DailyBaitCout, s.Data.GetFishBait());
        bool told = false;
        for (int i = 0; i < 2000 && L.PendingClaims.Count > 0; i++)
        {
            s.Host.Step();
            Thread.Sleep(1);
        }
        told = TipShown(L.BaitNotBoughtTip);
        // Read before Settle, because the frames Settle runs could let the home screen's countdown
        // add bait and spoil the comparison with the count before the click.
        int after = s.Data.GetFishBait();
        s.Settle();
        Assert.True(told);
        Assert.Equal(before, after);
        Assert.Equal(left, s.Data.GetDailyBaitADS());
        Assert.Single(s.Entries(), e => e.Reason == L.Reasons.Bait);
        Assert.Equal(300_000 - price[1] * 100L, s.ServerBalance());
    }

    [Fact]
    public void Bait_bought_with_dollars_while_the_server_is_away_counts_the_dollars_already_spent_on_bait()
    {
        using var s = new LedgerScene(seed: st =>
        {
            st.SetFloat(GameDataKeys.DOLLER, 3000f);
            st.SetInt(GameDataKeys.FISH_BAIT_COUNT, 0);
        });
        s.Data.ExchangeFlag = 1;
        // The carried-over $3,000 must have reached the server before the network is cut;
        // otherwise that transfer would be waiting too.
        s.Settle();
        // The server away: no request reaches it (a stopped server's port may be taken by another's).
        s.UseTransport(new UnreachableTransport());
        // One refill counted today: the next ones cost $1,000, $1,500, then $2,000.
        s.Settings.SetString(L.RefillsKey, DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + " 1");
        // Empties the bait before each opening, so that the refill just bought does not stand in
        // the way of buying the next.
        BaitTips Open()
        {
            s.Data.SetFishBait(0);
            s.Host.StepSeconds(3);
            var tips = UIManager.Show<BaitTips>(5)!;
            s.Host.Step();
            return tips;
        }
        for (int i = 0; i < 2; i++)
        {
            var tips = Open();
            Assert.True(tips._dollerBtn!.Interactable);
            tips._dollerBtn.Click();
            s.Host.Step();
        }

        // $2,500 of the $3,000 waits for the server: the $2,000 refill is out of reach.
        var last = Open();
        int left = s.Data.GetDailyBaitADS();
        Assert.False(last._dollerBtn!.Interactable);
        // Clicks the disabled button on purpose: the purchase must not go through, so the day's
        // refills and the two waiting claims stay as they were. What can be spent is 3,000 - 2,500
        // = $500.
        last._dollerBtn.Click();
        s.Host.Step();
        Assert.Equal(left, s.Data.GetDailyBaitADS());
        Assert.Equal(2, L.PendingClaims.Count(c => c.Reason == L.Reasons.Bait));
    }

    /// <summary>
    /// Rubs the whole card with ten level strokes. The layout is brought up to date first, or the
    /// corners could be taken from an old position.
    /// </summary>
    private static void ScratchAll(LedgerScene s, ScratchPanel panel)
    {
        s.Game.Scene.UpdateLayout();
        var o = panel._card!.Object;
        var a = o.TransformPoint(o.RectMin);
        var b = o.TransformPoint(o.RectMax);
        // The transform may swap the corners' order, so the smaller and larger coordinates are
        // sorted out per axis.
        var (min, max) = (System.Numerics.Vector2.Min(a, b), System.Numerics.Vector2.Max(a, b));
        for (int i = 0; i <= 9; i++)
        {
            // Stroke heights run from 3% of the card (i = 0) in steps of 10.5% to 97.5% (i = 9),
            // so both edges are covered without leaving the card.
            float y = min.Y + (max.Y - min.Y) * (0.03f + i * 0.105f);
            s.Host.Drag(new System.Numerics.Vector2(min.X + 5, y), new System.Numerics.Vector2(max.X - 5, y), 12);
        }
    }

    [Fact]
    public void A_scratch_card_is_laid_out_from_the_servers_offer_and_pays_what_it_showed_and_an_unplayed_card_pays_nothing()
    {
        using var s = new LedgerScene();
        // As many free plays as the loop below has rounds, so the plays do not run out before the
        // cards do.
        GameData.WriteInt(GameDataKeys.SCRATCH_FREE_PLAY_TIMES, 40);
        var panel = UIManager.Show<ScratchPanel>(5)!;
        s.Host.StepSeconds(0.5f);
        s.Settle();
        s.Host.Step();

        // Cards until one wins, each laid out from what the server drew for it.
        for (int card = 0; card < 40; card++)
        {
            // The one waiting claim belongs to the card on screen, and its offer is the JSON the
            // server drew for it.
            var claim = Assert.Single(L.PendingClaims);
            using var offer = System.Text.Json.JsonDocument.Parse(claim.Offer);
            int main = offer.RootElement.GetProperty("main").GetInt32();
            var tags = offer.RootElement.GetProperty("tags").EnumerateArray().Select(t => t.GetInt32()).ToList();
            long gift = offer.RootElement.GetProperty("gift").GetInt64(), gem = offer.RootElement.GetProperty("gem").GetInt64();
            // A place holding -1 shows no win, so it is left out before comparing.
            int[] shown = panel.winIDS.Where(id => id != -1).ToArray();
            // A main win of zero or more stands alone; a negative one leaves the tags to decide.
            // So main 3 must show [3], main -1 with tags [1, 2] must show [1, 2], and main -1 with
            // no tags is a losing card.
            Assert.Equal(main >= 0 ? [main] : tags.ToArray(), shown);
            ScratchAll(s, panel);
            s.Host.StepSeconds(1.6f);
            if (shown.Length == 0)
            {
                // A losing card is settled and the next one is drawn, which the single-claim check
                // at the top of the loop then reads.
                s.Settle();
                s.Host.Step();
                continue;
            }
            Assert.True(panel._collectPanle!.ActiveSelf);
            // A gift is in cents and is shown as dollars (250 is formatted from 2.5), while gems
            // are a plain count.
            string figure = gift > 0 ? "+ $" + Utils.DecimalNumberFormat(gift / 100.0) : "+ " + Utils.DecimalNumberFormat((double)gem);
            Assert.Equal(figure, panel._collectTxt!.Value);
            panel._collectBtn!.Click();
            s.Host.StepSeconds(1.2f);
            s.Settle();
            var paid = s.Entries().Where(e => e.Reason == L.Reasons.Scratch).ToList();
            // One scratch entry in all also shows that the losing cards before this one wrote
            // none.
            Assert.Equal(gift > 0 ? ("gift", gift) : ("gem", gem), (Assert.Single(paid).Currency, paid[0].Amount));
            Assert.False(TipShown(L.CardPaidTip));
            Assert.Equal(s.ServerBalance("gift") / 100.0, GameData.ReadFloat(GameDataKeys.YMX), 3);
            Assert.Equal(s.ServerBalance("gem"), GameData.ReadInt(GameDataKeys.ZS));

            // The next card is up; closed before it is played, it leaves unpaid.
            s.Settle();
            var next = Assert.Single(L.PendingClaims);
            // Unplayed marks a claim for a card that was drawn but not scratched; closing the
            // panel withdraws it instead of collecting it.
            Assert.True(next.Unplayed);
            panel._closeBtn!.Click();
            s.Host.Step();
            s.Settle();
            Assert.Empty(L.PendingClaims);
            Assert.Single(s.Entries(), e => e.Reason == L.Reasons.Scratch);
            return;
        }
        Assert.Fail("forty cards won nothing");
    }

    [Fact]
    public void A_card_drawn_but_never_scratched_is_not_paid_when_the_game_dies_with_it_on_screen()
    {
        using var s = new LedgerScene();
        GameData.WriteInt(GameDataKeys.SCRATCH_FREE_PLAY_TIMES, 5);
        UIManager.Show<ScratchPanel>(5);
        s.Host.StepSeconds(0.5f);
        s.Settle();
        Assert.True(Assert.Single(L.PendingClaims).Unplayed);

        s.CrashAndRestart();
        Assert.Empty(L.PendingClaims);
        Assert.DoesNotContain(s.Entries(), e => e.Reason == L.Reasons.Scratch);
        // Drawing a card costs no free play: with nothing scratched, all five are still there
        // after the crash.
        Assert.Equal(5, GameData.ReadInt(GameDataKeys.SCRATCH_FREE_PLAY_TIMES));
    }
}

/// <summary>A network that reaches nobody: every request fails as a refused connection does.</summary>
internal sealed class UnreachableTransport : IHttpTransport
{
    /// <summary>
    /// The task is already finished when returned, so the failure is there at once and no socket is
    /// opened.
    /// </summary>
    public Task<HttpReply> GetAsync(string url, int maxBodyBytes = HttpLimits.TextReplyBytes) => Task.FromResult(HttpReply.Failed("connection refused"));

    public Task<HttpReply> PostAsync(string url, HttpForm form, int maxBodyBytes = HttpLimits.TextReplyBytes) => Task.FromResult(HttpReply.Failed("connection refused"));
}
