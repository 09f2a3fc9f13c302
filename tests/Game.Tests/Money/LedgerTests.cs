/*
 * Follows dollars from the panel where they are earned, through the queue of pending claims, to
 * the server's ledger and back to the balance on the home screen. LedgerTests uses LedgerScene:
 * Earn or a panel makes a claim, Settle lets the requests end, and the database shows what was
 * paid. Failures are staged between those steps by stopping the server, quitting, crashing or
 * losing a reply, and each time one earning must end as one entry. OlderServerMoneyTests covers
 * the other route, where the server gives no credential and the game adds to its own balance.
 * DroppingTransport stages the lost reply.
 */
using TidalCatch.Desktop;
using TidalCatch.Engine;
using L = TidalCatch.Game.Ledger;

namespace TidalCatch.Game.Tests.Money;

/// <summary>
/// Every dollar the game earns goes through the game server's ledger, once, whatever ends first;
/// played in the real game scene against the real game server.
/// </summary>
public class LedgerTests
{
    private const int DollarTaskRow = 1;      // the task list's $1 row
    private const int DollarItem = 71;        // an album item that pays dollars
    /// <summary>
    /// The reason on entries made when the first login brings local balances to the server. Tests
    /// that count earnings filter it out.
    /// </summary>
    private const string CarriedOver = "carried-over";

    /// <summary>The ways to earn dollars, each played as the player plays it, up to the collect.</summary>
    public static TheoryData<string> Rewards => new() { "fish bottle", "task row", "album item" };

    /// <summary>
    /// Stops once the collect click has been handled, without waiting for the payment, so the
    /// caller decides whether to settle, quit or bring the server back. A name not listed here
    /// earns nothing and raises no error.
    /// </summary>
    private static void Earn(LedgerScene s, string reward)
    {
        s.Data.ExchangeFlag = 1;
        switch (reward)
        {
            case "fish bottle":
                CollectBottle(s);
                break;
            case "task row":
                var row = ConfigMgr.Instance.GetConfig<TaskConfig>(DollarTaskRow)!;
                // The list pays only the row of the sign-in day the player is on.
                s.Settings.SetInt(GameDataKeys.DAILY_SIGN_REWARD_COUNT, DollarTaskRow);
                // Sets the row's progress to its goal, so that the reward button has something to
                // give when the panel opens.
                s.Settings.SetFloat(row.key!, row.max_num);
                var tasks = UIManager.Show<TaskPanel>(5)!;
                s.Host.Step(2);
                var button = tasks._itemList[DollarTaskRow].Find("Reward_Btn")!.GetComponent<Button>()!;
                button.Click();
                s.Host.Step();
                // The row's button does not pay by itself: it opens a ProfitPanel, whose collect
                // click makes the claim.
                UIManager.FindUI<ProfitPanel>()!._CollectBtn!.Click();
                s.Host.Step();
                break;
            case "album item":
                s.Settings.SetInt(GameDataKeys.COLLECT_REWARD_PENEL_GUIDE, 1);
                var item = UIManager.ShowInstance<CollectRewardPanel>(5, DollarItem)!;
                s.Host.Step();
                // Lets the requests made on opening end, and the frame after it lets the panel
                // take in the reply before the click.
                s.Settle();
                s.Host.Step();
                item._adCollectBtn!.Click();
                s.Host.Step();
                break;
        }
    }

    /// <summary>
    /// The Settle between opening and saving gives the server time to draw the amount. With the
    /// server away it ends in a failed request, and the bottle is saved undrawn.
    /// </summary>
    private static void CollectBottle(LedgerScene s, params object?[] args)
    {
        s.Settings.SetInt(GameDataKeys.BOTTLE_GUIDE, 4);
        var bottle = UIManager.Show<BottlePanel>(5, args)!;
        s.Host.Step();
        s.Settle();
        bottle._openBottleBtn!.Click();
        bottle._saveBtn!.Click();
        s.Host.Step();
    }

    /// <summary>
    /// Call this once everything is settled: a claim still waiting fails the first check. It then
    /// compares the server's cents with the game's balance and with the text on the home screen,
    /// where the pending text must be blank.
    /// </summary>
    private static void AssertShowsServerBalance(LedgerScene s)
    {
        Assert.Empty(L.PendingClaims);
        Assert.Equal(s.ServerBalance() / 100.0, s.Data.GetDoller(), 3);
        Assert.Equal("", HomePanel.Instance!._pendingDoller!.Value);
        Assert.Equal("$" + Utils.DecimalNumberFormat(s.ServerBalance() / 100.0), HomePanel.Instance._selfDoller!.Value);
    }

    [Theory]
    [MemberData(nameof(Rewards))]
    public void Each_dollar_reward_reaches_the_ledger_once(string reward)
    {
        using var s = new LedgerScene();
        // Were the ledger not active, dollars would go to the local balance and the rest of the
        // test would prove nothing.
        Assert.True(L.Active);
        int before = s.Entries().Count;

        Earn(s, reward);
        s.Settle();
        // Two more seconds and a second Settle give a repeated payment the chance to show itself
        // before the entries are counted.
        s.Host.StepSeconds(2);
        s.Settle();

        var paid = s.Entries().Skip(before).ToList();
        var entry = Assert.Single(paid);
        Assert.Equal("usd", entry.Currency);
        Assert.True(entry.Amount > 0);
        // The account starts with no dollars, so the balance must equal this single entry.
        Assert.Equal(entry.Amount, s.ServerBalance());
        AssertShowsServerBalance(s);

        // Nothing more goes out however often the game asks again.
        s.QuitAndRestart();
        Assert.Single(s.Entries().Skip(before));
        AssertShowsServerBalance(s);
    }

    [Fact]
    public void A_sign_in_dollar_day_is_paid_once_by_its_day_and_a_second_one_the_same_day_is_refused()
    {
        using var s = new LedgerScene();
        s.Data.ExchangeFlag = 1;
        // The server counts login days from its own records: the player came yesterday too.
        s.Sql($"INSERT INTO money_logins VALUES ('{s.Account}', '{DateTime.UtcNow.AddDays(-1):yyyy-MM-dd}', '127.0.0.1', 1, 0, 0)");
        var row = ConfigMgr.Instance.GetConfig<TaskConfig>(DollarTaskRow)!;
        // Checks the test's own premise: if the configured row changes its kind of reward, it
        // fails here and not in a puzzling way further down.
        Assert.Equal(2, row.reward_type);
        s.Settings.SetInt(GameDataKeys.DAILY_SIGN_REWARD_COUNT, DollarTaskRow);
        s.Settings.SetInt(GameDataKeys.BOTTLE_GUIDE, 4);
        s.Settings.SetFloat(row.key!, row.max_num);
        var daily = UIManager.Show<DailyTaskPanel>(5)!;
        s.Host.Step(2);
        daily._completeBtn!.Click();
        s.Host.Step(2);
        // Completing the day opens a bottle, but the payment below is booked as SignInDay and not
        // as Bottle: the reason comes from what opened the panel.
        var bottle = UIManager.FindUI<BottlePanel>()!;
        bottle._openBottleBtn!.Click();
        bottle._saveBtn!.Click();
        s.Settle();
        // The row's reward is in whole dollars, so $1 must appear as 100 cents.
        Assert.Equal(row.reward_num * 100L, Assert.Single(s.Entries(), e => e.Reason == L.Reasons.SignInDay).Amount);
        AssertShowsServerBalance(s);

        // A claim the table does not allow (a second sign-in day today, whatever its key) is refused and leaves the queue.
        L.Earn(L.Reasons.SignInDay, MoneyCurrency.Dollars, row.reward_num, MoneySource.Of(L.Reasons.SignInDay, "day", DollarTaskRow).Fields);
        s.Settle();
        Assert.Single(s.Entries(), e => e.Reason == L.Reasons.SignInDay);
        Assert.Empty(L.PendingClaims);
        Assert.Contains(UIManager.FindLayer(10)!.Children, c => c.GetComponent<TipsPanel>()?.txt?.Value.StartsWith(L.NotPaidTip, StringComparison.Ordinal) == true);
    }

    [Fact]
    public void A_bottle_shows_the_amount_the_server_drew_and_pays_exactly_that()
    {
        using var s = new LedgerScene();
        s.Data.ExchangeFlag = 1;
        s.Settings.SetInt(GameDataKeys.BOTTLE_GUIDE, 4);
        var bottle = UIManager.Show<BottlePanel>(5)!;
        s.Host.Step();
        s.Settle();
        // Read before the bottle is opened and saved, to hold the first figure the player sees
        // against what is paid.
        string shown = bottle._getDLTxt!.Value;
        Assert.NotEqual(BottlePanel.UndrawnText, shown);

        bottle._openBottleBtn!.Click();
        bottle._saveBtn!.Click();
        s.Settle();
        // Nothing else was earned, so the whole balance is this bottle's amount and can be
        // formatted for the comparison.
        Assert.Equal(shown, "$" + Utils.DecimalNumberFormat(s.ServerBalance() / 100.0));
    }

    [Theory]
    [InlineData(true, 2)]    // the video's token proves it: doubled
    [InlineData(false, 1)]   // no proof: the server refuses the boost and the plain amount is paid
    public void A_bottle_doubled_by_a_video_is_paid_double_only_with_the_videos_token(bool token, int times)
    {
        using var s = new LedgerScene();
        var ads = (ManualAdNetwork)GameServices.AdNetwork;
        string unit = GameServices.Config.RewardedUnitId;
        s.Data.ExchangeFlag = 1;
        s.Settings.SetInt(GameDataKeys.BOTTLE_GUIDE, 4);
        ads.RaiseVideoLoaded(unit);
        var bottle = UIManager.Show<BottlePanel>(5)!;
        s.Host.Step();
        s.Settle();
        // The claim exists as soon as the bottle is shown, before it is opened, and by now carries
        // the amount the server drew.
        long drawn = Assert.Single(L.PendingClaims).Amount!.Value;
        bottle._openBottleBtn!.Click();
        s.Host.Step();
        bottle._adBtn!.Click();
        ads.RaiseVideoShown(unit);
        // The desktop ad network signs a token for every video watched to its end.
        if (token) RewardTokens.Issue(unit);
        ads.RaiseReward(unit);
        ads.RaiseVideoClosed(unit);
        s.Host.Step(3);
        s.Settle();

        // One entry holds the full sum; the doubling is not a second payment. A draw of 150 cents
        // gives 300 with the token and 150 without it.
        Assert.Equal(times * drawn, Assert.Single(s.Entries(), e => e.Reason == L.Reasons.Bottle).Amount);
        AssertShowsServerBalance(s);
    }

    [Fact]
    public void A_reward_earned_while_the_server_is_away_waits_as_pending_and_is_paid_once_when_it_answers()
    {
        using var s = new LedgerScene();
        s.StopServer();
        s.Data.ExchangeFlag = 1;
        s.Settings.SetInt(GameDataKeys.BOTTLE_GUIDE, 4);

        var bottle = UIManager.Show<BottlePanel>(5)!;
        s.Host.Step();
        // The draw request fails here, so the bottle keeps its undrawn text and its claim has no
        // amount yet.
        s.Settle();
        Assert.Equal(BottlePanel.UndrawnText, bottle._getDLTxt!.Value);
        bottle._openBottleBtn!.Click();
        bottle._saveBtn!.Click();
        Earn(s, "task row");
        s.Settle();

        Assert.Equal(2, L.PendingClaims.Count);
        Assert.Equal(0f, s.Data.GetDoller());
        // The task's dollar is known in advance, while the bottle's amount is for the server to
        // draw, hence the question mark.
        Assert.Equal("+$1 +$? pending", HomePanel.Instance!._pendingDoller!.Value);
        // Kept in the settings file the moment they were earned.
        Assert.All(L.PendingClaims, c => Assert.Contains(c.Key, s.Settings.GetString(L.PendingKey)));

        s.ServerBack();
        var paid = s.Entries().Where(e => e.Reason != CarriedOver).ToList();
        Assert.Equal(2, paid.Count);
        // Different keys let the server tell the two rewards apart; with one key the second would
        // look like a repeat of the first.
        Assert.Equal(2, paid.Select(e => e.Key).Distinct().Count());
        Assert.Contains(paid, e => e.Reason == L.Reasons.Task && e.Amount == 100);
        Assert.Contains(paid, e => e.Reason == L.Reasons.Bottle && e.Amount > 0);
        AssertShowsServerBalance(s);
    }

    [Fact]
    public void A_reward_earned_offline_survives_a_quit_and_a_bottle_left_open_is_paid_plain_at_the_next_start()
    {
        using var s = new LedgerScene();
        s.StopServer();
        Earn(s, "task row");
        s.Settings.SetInt(GameDataKeys.BOTTLE_GUIDE, 4);
        var bottle = UIManager.Show<BottlePanel>(5)!;
        s.Host.Step();
        // The bottle is opened but not saved: the player has not yet chosen between the plain
        // amount and the doubled one when the game quits.
        bottle._openBottleBtn!.Click();
        s.Settle();

        s.QuitAndRestart();
        Assert.Equal(2, L.PendingClaims.Count);
        // Entries reads the database file itself, so it works while the server is stopped.
        Assert.DoesNotContain(s.Entries(), e => e.Reason != CarriedOver);

        s.ServerBack();
        var paid = s.Entries().Where(e => e.Reason != CarriedOver).ToList();
        // Sorted by reason, so the order in which the server paid the two does not matter.
        Assert.Equal([L.Reasons.Bottle, L.Reasons.Task], paid.Select(e => e.Reason).Order().ToList());
        Assert.Contains(paid, e => e.Reason == L.Reasons.Task && e.Amount == 100);
        Assert.All(paid, e => Assert.True(e.Amount > 0));
        AssertShowsServerBalance(s);
    }

    [Fact]
    public void A_bottle_open_when_the_game_crashes_is_paid_plain_once_at_the_next_start()
    {
        using var s = new LedgerScene();
        s.Data.ExchangeFlag = 1;
        s.Settings.SetInt(GameDataKeys.BOTTLE_GUIDE, 4);
        var bottle = UIManager.Show<BottlePanel>(5)!;
        s.Host.Step();
        s.Settle();
        // Remembered from before the crash: the next start must pay this same draw, not a new one.
        long drawn = Assert.Single(L.PendingClaims).Amount!.Value;
        bottle._openBottleBtn!.Click();

        s.CrashAndRestart();
        // The first restart already pays the claim; the second shows that another start does not
        // pay it again.
        s.CrashAndRestart();
        Assert.Equal(drawn, Assert.Single(s.Entries(), e => e.Reason == L.Reasons.Bottle).Amount);
        AssertShowsServerBalance(s);
    }

    [Fact]
    public void A_reply_lost_after_the_server_paid_is_answered_again_from_the_ledger_and_pays_nothing_twice()
    {
        using var s = new LedgerScene();
        // Loses the first reply on the earning path after the server has handled the request,
        // which is the case where a careless retry would pay twice.
        var dropping = new DroppingTransport(new HttpClientTransport(TimeSpan.FromSeconds(10)), L.EarnPath);
        s.UseTransport(dropping);
        Earn(s, "task row");
        s.Settle();
        // The server paid, the game never heard: the claim waits and goes again with its key.
        Assert.Equal(1, dropping.Dropped);
        Assert.Single(L.PendingClaims);
        Assert.Equal(100, s.ServerBalance());

        // The server is still running, so this merely prompts the queue to send. The waiting claim
        // goes out with its old key and is matched to the entry already made.
        s.ServerBack();
        Assert.Single(s.Entries(), e => e.Reason == L.Reasons.Task);
        Assert.Equal(100, s.ServerBalance());
        AssertShowsServerBalance(s);
    }

    [Fact]
    public void The_first_login_with_a_credential_carries_the_local_balances_over_once()
    {
        using var s = new LedgerScene(seed: st =>
        {
            // Dollars and gift money are carried over in cents (12.5 becomes 1250, 3 becomes 300),
            // gems as they are (700).
            st.SetFloat(GameDataKeys.DOLLER, 12.5f);
            st.SetFloat(GameDataKeys.YMX, 3f);
            st.SetInt(GameDataKeys.ZS, 700);
        });
        Assert.Equal(1250, s.ServerBalance());
        Assert.Equal(300, s.ServerBalance("gift"));
        Assert.Equal(700, s.ServerBalance("gem"));
        var carried = s.Entries().Where(e => e.Reason == CarriedOver).ToList();
        Assert.Equal(3, carried.Select(e => e.Currency).Distinct().Count());
        // The three entries share one key, so the carry-over counts as a single event across the
        // currencies.
        Assert.Single(carried.Select(e => e.Key).Distinct());
        s.QuitAndRestart();
        // Compares whole entries, so a second login that added, changed or reordered any of them
        // would show.
        Assert.Equal(carried, s.Entries().Where(e => e.Reason == CarriedOver).ToList());
        Assert.Equal(1250, s.ServerBalance());
        AssertShowsServerBalance(s);
    }

    [Fact]
    public void An_edited_balance_in_the_settings_file_changes_nothing_the_server_pays()
    {
        using var s = new LedgerScene(seed: st => st.SetFloat(GameDataKeys.DOLLER, 12.5f));
        s.Settings.SetFloat(GameDataKeys.DOLLER, 1_000_000f);
        s.QuitAndRestart();
        // The server's figure comes back over the edit.
        Assert.Equal(12.5f, s.Data.GetDoller());

        // A cash-out asked while the edit still shows is the server's to check: refused, nothing held.
        s.Settings.SetFloat(GameDataKeys.DOLLER, 1_000_000f);
        var redeem = UIManager.Show<Redeem6Panel>(5)!;
        s.Host.Step();
        // Edited again after the panel has opened, since the balance may have been refreshed in
        // that frame; the click must see the false figure.
        s.Settings.SetFloat(GameDataKeys.DOLLER, 1_000_000f);
        redeem._trans1Btn!.Click();
        s.Host.Step();
        var email = UIManager.FindUI<EmailPanel>()!;
        email._inputField!.Value = "player@mail.com";
        email._rewardGoBtn!.Click();
        s.Settle();
        // A held cash-out would have lowered this balance. The closing page staying hidden shows
        // that the player was not told it had gone through.
        Assert.Equal(1250, s.ServerBalance());
        Assert.Empty(L.CashOuts);
        Assert.False(email._fourth!.ActiveSelf);
        Assert.Equal(12.5f, s.Data.GetDoller());
    }

    [Fact]
    public void A_cash_out_is_held_by_the_server_and_its_state_shows_on_the_cash_out_screen()
    {
        using var s = new LedgerScene(seed: st => st.SetFloat(GameDataKeys.DOLLER, 250f));
        // Put in place before the cash-out, so that a mail sent from the game would be recorded
        // and found by the check below.
        var mail = new Redeem.ScriptedMail();
        GameServices.Mail = mail;
        var redeem = UIManager.Show<Redeem6Panel>(5)!;
        s.Host.Step();
        redeem._trans1Btn!.Click();
        s.Host.Step();
        var email = UIManager.FindUI<EmailPanel>()!;
        email._inputField!.Value = "player@mail.com";
        email._rewardGoBtn!.Click();
        s.Settle();

        Assert.True(email._fourth!.ActiveSelf);
        Assert.Equal(RedeemRequest.ReviewNote, email._sentTxt!.Value);
        // $250 less the $200 cash-out leaves $50: the amount leaves the balance when it is
        // requested, not when an operator approves it.
        Assert.Equal(5000, s.ServerBalance());
        Assert.Equal(50f, s.Data.GetDoller());
        // No mail leaves the player's machine: the server tells the operator.
        Assert.Empty(mail.Sent);
        email._fourthCloseBtn!.Click();
        s.Host.Step();

        redeem._recordBtn!.Click();
        s.Settle();
        Assert.True(redeem._requests!.Object.ActiveSelf);
        Assert.Equal("$200: pending review", redeem._requests._lines!.Value);
        redeem._requests._closeBtn!.Click();

        // The operator rejects it with a reason: the list says so when it is opened again.
        s.Sql("UPDATE money_cashouts SET state = 'rejected', reason = 'PayPal address unknown'");
        // The panel must ask the server again at each opening; lines kept from the first time
        // would still say pending.
        redeem._recordBtn.Click();
        s.Settle();
        Assert.Equal("$200: rejected: PayPal address unknown", redeem._requests._lines.Value);
    }
}

/// <summary>A game server of the older protocol (no credential at login, no ledger): the game keeps its balance itself.</summary>
public class OlderServerMoneyTests
{
    [Fact]
    public void Against_a_server_without_credentials_dollars_go_to_the_local_balance_and_nothing_asks_for_the_ledger()
    {
        // Declared before the server, so it is disposed after it.
        using var game = new Panels.GameSceneFixture();
        using var server = new Server.LoopbackServer();
        // A login reply with an account but no credential is what makes the game treat the server
        // as an older one. It must be set up before the first frames run.
        server.Reply("role/login", """{"code":"200","msg":"success","data":{"account":"20261234"}}""");
        server.Reply("global/exchangeFlag", """{"code":"200","data":{"codeValue":"1"}}""");
        GameServices.Config.ServerBaseUrl = server.BaseUrl;
        var transport = new Server.TrackingTransport(new HttpClientTransport(TimeSpan.FromSeconds(10)));
        GameServices.Transport = transport;
        game.Host.StepSeconds(3);
        transport.StepUntilIdle(game.Host);
        // Both must hold before the bottle is opened, because they decide where its dollars go.
        Assert.True(ServerCredential.OlderServer);
        Assert.False(L.Active);

        game.Settings.SetInt(GameDataKeys.BOTTLE_GUIDE, 4);
        // The amount is passed in with its source, so the bottle shows $2 without a draw from the
        // server.
        var bottle = UIManager.Show<BottlePanel>(5, 2f, MoneySource.Of(L.Reasons.WheelBottle, "row", 5))!; // the wheel's $2 sector
        game.Host.Step();
        Assert.Equal("$2", bottle._getDLTxt!.Value);
        bottle._openBottleBtn!.Click();
        bottle._saveBtn!.Click();
        game.Host.StepSeconds(2);
        transport.StepUntilIdle(game.Host);

        Assert.Equal(2f, GameData.Instance.GetDoller());
        Assert.Empty(L.PendingClaims);
        // The local balance alone would not reveal a stray request, so the requests the server
        // received are searched for the ledger's paths.
        Assert.DoesNotContain(server.Received, r => r.RawUrl.Contains("money/", StringComparison.Ordinal));
        Assert.Equal("", HomePanel.Instance!._pendingDoller!.Value);
    }
}

/// <summary>Sends every request, but loses the first reply to <paramref name="path"/> on its way back.</summary>
internal sealed class DroppingTransport(IHttpTransport inner, string path) : IHttpTransport
{
    /// <summary>
    /// Counts the replies on the watched path, dropped or not, whereas Dropped counts those lost.
    /// </summary>
    private int _seen;
    public int Dropped { get; private set; }

    public Task<HttpReply> GetAsync(string url, int maxBodyBytes = HttpLimits.TextReplyBytes) => inner.GetAsync(url, maxBodyBytes);

    public async Task<HttpReply> PostAsync(string url, HttpForm form, int maxBodyBytes = HttpLimits.TextReplyBytes)
    {
        // Forwarded before anything is dropped: the server must have acted on the request for the
        // loss of its reply to mean something.
        var reply = await inner.PostAsync(url, form, maxBodyBytes);
        // Other paths return before the counter moves. On the watched path the first reply makes
        // it 1 and is lost; the second makes it 2 and passes. The increment is atomic, so of two
        // overlapping requests one alone can be first.
        if (!url.EndsWith(path, StringComparison.Ordinal) || Interlocked.Increment(ref _seen) != 1) return reply;
        Dropped++;
        return HttpReply.Failed("connection reset by peer");
    }
}
