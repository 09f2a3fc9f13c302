/*
 * Drives the cash-out panels in a headless game scene and checks three results: the mail sent, the
 * stored balance, and what the panels show. A test first stores balances and progress through
 * GameData, then shows a panel, clicks, and steps frames so that the panel can react and an
 * answered send can resume. OpenPayPal and Request cover that path for the e-mail panel, while the
 * tier tests read rows through RowText. Services, settings and open panels are reached through
 * static classes, so replacements for them go in before the action that uses them. The later tests
 * decode the web page's query with PageFields and compare screen rectangles with Box and Overlaps.
 */
using System.Numerics;
using System.Text;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Game.Tests.Redeem;

/// <summary>The cash-out screens with a scripted mail server: what is sent, and when the balance is taken.</summary>
public sealed class RedeemTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class once per test case, so each case, including each InlineData row,
    /// starts with its own scene, sender and log list.
    /// </summary>
    private readonly RedeemScene _s = new();

    /// <summary>
    /// xUnit calls this after each case, whether it passed or failed, which ends the scene before
    /// the next case in this class builds another.
    /// </summary>
    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Compared by full equality on the PayPal, exchange and tier screens, so a change of wording
    /// has to be made here and in the game together.
    /// </summary>
    private const string Notice = "*Google Inc. does not sponsor and is in no way affiliated with Tidal Catch or its sweepstakes prizes.";

    /// <summary>
    /// Sets the balance before showing the screen, then reaches the e-mail panel through the $200
    /// button. The balance must be at least 200: below that the button is blocked, no panel opens,
    /// and the caller gets null despite the return type. The redeem screen stays open underneath,
    /// so a test can check that its balance follows.
    /// </summary>
    private EmailPanel OpenPayPal(float dollars, out Redeem6Panel redeem)
    {
        _s.Data.SetDoller(dollars);
        redeem = _s.Show<Redeem6Panel>(5);
        redeem._trans1Btn!.Click();
        _s.Host.Step();
        return UIManager.FindUI<EmailPanel>()!;
    }

    /// <summary>
    /// Puts the address straight into the field instead of typing it. The three frames let an
    /// answered send resume and update the panel; while ScriptedMail.Hold is set, this returns with
    /// the request still waiting.
    /// </summary>
    private void Request(EmailPanel email, string address)
    {
        email._inputField!.Value = address;
        email._rewardGoBtn!.Click();
        _s.Host.Step(3);
    }

    /// <summary>
    /// The full successful path: 250 dollars, a 200 dollar request, 50 left. It is taken in the
    /// order a player sees it, with the panel's opening state checked first so that the later
    /// changes have something to be compared with.
    /// </summary>
    [Fact]
    public void A_paypal_request_mails_the_operator_then_takes_the_amount_and_shows_the_done_sheet()
    {
        var email = OpenPayPal(250f, out var redeem);
        Assert.Equal("$250", redeem._myDL!.Value);
        Assert.Equal(Notice, redeem._platforTips!.Value);
        Assert.Same(UIManager.FindLayer(5), email.Object.Parent);
        Assert.Equal((1, 200), (email.type, email.totalCoast));
        Assert.Equal(["$200", "200", "$200"], email._coastTxt.Skip(1).Select(t => t!.Value));
        // Index 1 is the active entry, in line with type 1 above. A missing entry counts as
        // inactive, so an empty slot in the array doesn't fail the comparison.
        Assert.Equal([false, true, false, false], email._typesObj.Select(o => o?.ActiveSelf ?? false));
        Assert.Equal(new Vector2(0, 276), email._groupType!.AnchoredPosition);

        // The player taps the field and types the address.
        _s.Host.Tap(email._inputField!.Object);
        // Goes through the host's text input, unlike Request, so this test also covers the field
        // taking focus from the tap.
        _s.Host.Type("player@mail.com");
        _s.Host.Step();
        Assert.Equal("player@mail.com", email._inputField.Value);
        // Setting the balance in OpenPayPal may already have raised the event, so the count is
        // compared with its value just before the click rather than with zero.
        int changesBefore = _s.DollerChanges;
        email._rewardGoBtn!.Click();
        _s.Host.Step(3);

        var mail = Assert.Single(_s.Mail.Sent);
        // The request id differs from run to run, so the expected mail borrows it from the actual
        // one. This line therefore proves the addresses, subject and body, and the pattern below
        // proves the id.
        Assert.Equal(new OutgoingMail("cashout@tidalcatch.example", "redeem-desk@tidalcatch.example", "兑换请求",
            "兑换请求 【PayPal $200】 【ID: acc-42】 【邮箱地址: player@mail.com】 Version: 1.0.0", mail.RequestId), mail);
        Assert.Matches("^[0-9a-f]{32}$", mail.RequestId);
        // Compares the end of the line, so anything the logger puts in front of the message
        // doesn't matter.
        Assert.Contains(_s.Lines, l => l.EndsWith("Send Email [From:cashout@tidalcatch.example To: redeem-desk@tidalcatch.example]"));
        Assert.Equal(50f, _s.Data.GetDoller());
        Assert.True(_s.DollerChanges > changesBefore); // the home balance follows
        Assert.Equal("$50", redeem._myDL.Value);
        // The done sheet replaces the form inside the same panel, which is why the panel is still
        // found until its own close button is clicked.
        Assert.False(email._reward!.ActiveSelf);
        Assert.True(email._fourth!.ActiveSelf);
        Assert.Equal(new Vector2(0, 180), email._groupType.AnchoredPosition);
        Assert.Null(UIManager.FindUI<WaitingPanel>());

        email._fourthCloseBtn!.Click();
        _s.Host.Step();
        Assert.Null(UIManager.FindUI<EmailPanel>());
    }

    /// <summary>
    /// ScriptedMail records the mail and then returns a faulted task, so one mail is counted
    /// although nothing was accepted. The balance must stay at 250, and the form must stay open for
    /// another try.
    /// </summary>
    [Fact]
    public void A_refused_mail_shows_the_tip_logs_the_failure_and_keeps_the_balance()
    {
        _s.Mail.Refuse = new InvalidOperationException("535: authentication failed");
        var email = OpenPayPal(250f, out var redeem);
        Request(email, "player@mail.com");

        Assert.Single(_s.Mail.Sent);
        // The tip appears on layer 10 although the panel sits on layer 5. TakeTip also destroys
        // it, so a later call can't read the same tip again.
        Assert.Equal("The request failed. Please try again.", _s.TakeTip(10));
        Assert.Equal(250f, _s.Data.GetDoller());
        Assert.Equal("$250", redeem._myDL!.Value);
        Assert.True(email._reward!.ActiveSelf);
        Assert.False(email._fourth!.ActiveSelf);
        // Exactly one failure line is allowed, and that single line must carry both addresses, the
        // sender's host and the exception text, so the log alone explains the failure.
        var line = Assert.Single(_s.Lines, l => l.Contains("[邮件发送失败："));
        Assert.Contains("cashout@tidalcatch.example", line);
        Assert.Contains("redeem-desk@tidalcatch.example", line);
        Assert.Contains("smtp.test.example", line);
        Assert.Contains("535: authentication failed", line);
    }

    [Fact]
    public void Without_a_mail_client_the_request_fails_and_says_so_in_the_log()
    {
        // Replaces the scripted sender that the scene installed. With this one in place Mail.Sent
        // records nothing, so the test relies on the tip, the balance and the log.
        GameServices.Mail = new NoMailSender();
        var email = OpenPayPal(300f, out _);
        Request(email, "player@mail.com");
        Assert.Equal("The request failed. Please try again.", _s.TakeTip(10));
        Assert.Equal(300f, _s.Data.GetDoller());
        Assert.Contains(_s.Lines, l => l.Contains("[邮件发送失败：") && l.Contains("no mail client in this build"));
    }

    /// <summary>
    /// An empty field has its own tip. The other two addresses fail the format rule: one has no dot
    /// after the "@", the other has a dot before it.
    /// </summary>
    [Theory]
    [InlineData("", "Please enter your e-mail address.")]
    [InlineData("player@mail", "Please enter a valid e-mail address.")]
    [InlineData("first.last@mail.com", "Please enter a valid e-mail address.")]
    public void A_missing_or_refused_address_shows_its_tip_and_sends_nothing(string address, string tip)
    {
        var email = OpenPayPal(250f, out _);
        Request(email, address);
        Assert.Equal(tip, _s.TakeTip(10));
        Assert.Empty(_s.Mail.Sent);
        Assert.Equal(250f, _s.Data.GetDoller());
    }

    /// <summary>
    /// The balance of 700 would cover three payments of 200. A repeated take would thus show as 300
    /// or 100 instead of being hidden by a lack of funds.
    /// </summary>
    [Fact]
    public void The_balance_is_taken_exactly_once_however_often_the_button_is_pressed_while_the_server_answers()
    {
        // Until SetResult is called the send stays pending. ScriptedMail records the mail before
        // it waits, so Sent counts calls even while none has been answered.
        _s.Mail.Hold = new TaskCompletionSource();
        var email = OpenPayPal(700f, out _);
        Request(email, "player@mail.com");
        // Two more presses in the same frame, with the first request still unanswered; neither may
        // reach the sender.
        email._rewardGoBtn!.Click();
        email._rewardGoBtn.Click();
        _s.Host.Step(5);
        Assert.Single(_s.Mail.Sent);
        Assert.Equal(700f, _s.Data.GetDoller()); // nothing taken before the server accepted
        Assert.NotNull(UIManager.FindUI<WaitingPanel>());

        // Accepts the held mail. The frames after it are needed because the panel takes the amount
        // when its waiting sequence resumes.
        _s.Mail.Hold.SetResult();
        _s.Host.Step(5);
        Assert.Equal(500f, _s.Data.GetDoller());
        Assert.True(email._fourth!.ActiveSelf);
        // Two more seconds give a late second take or a queued second mail time to show up.
        _s.Host.StepSeconds(2);
        Assert.Equal(500f, _s.Data.GetDoller());
        Assert.Single(_s.Mail.Sent);
    }

    /// <summary>
    /// Once the operator's mail is accepted the amount is owed, so the deduction must not depend on
    /// the panel still being open. The redeem screen below is still there and has to show the new
    /// balance.
    /// </summary>
    [Fact]
    public void A_request_accepted_after_its_panel_was_closed_still_takes_the_amount()
    {
        _s.Mail.Hold = new TaskCompletionSource();
        var email = OpenPayPal(250f, out var redeem);
        Request(email, "player@mail.com");
        // Closes the form after the mail was handed over but before the answer; the null check
        // below proves the panel is gone by the time the answer arrives.
        email._rewardCloseBtn!.Click();
        _s.Host.Step();
        Assert.Null(UIManager.FindUI<EmailPanel>());

        _s.Mail.Hold.SetResult();
        _s.Host.Step(3);
        Assert.Equal(50f, _s.Data.GetDoller());
        Assert.Equal("$50", redeem._myDL!.Value);
    }

    [Theory]
    [InlineData("ymx", 100.4f, 0.4f, "Amazon $100")]
    [InlineData("zs", 5_000_000f, 0f, "Diamond $2")]
    [InlineData("zs", 7_000_001f, 2_000_001f, "Diamond $2")]
    public void Gift_card_and_diamond_requests_take_their_balance_and_refresh_the_exchange_screen(string which, float balance, float left, string kind)
    {
        // The stored balance is written before the screen opens. Diamonds are whole numbers, and
        // 7,000,001 passes through the float parameter unchanged because floats hold whole numbers
        // exactly up to 16,777,216.
        if (which == "ymx") GameData.WriteFloat(GameDataKeys.YMX, balance);
        else GameData.WriteInt(GameDataKeys.ZS, (int)balance);
        var exchange = _s.Show<ExchangePanel>(10);
        Assert.Equal(Notice, exchange._platforTips!.Value);
        (which == "ymx" ? exchange._ymxBtn : exchange._zsBtn)!.Click();
        _s.Host.Step();
        var email = UIManager.FindUI<EmailPanel>()!;
        Assert.Same(UIManager.FindLayer(10), email.Object.Parent);
        Request(email, "player@mail.com");

        // The kind in the mail is what tells the operator which balance was redeemed, and
        // Assert.Single also proves that one click sent one mail.
        Assert.Contains("【" + kind + "】", Assert.Single(_s.Mail.Sent).Body);
        if (which == "ymx")
        {
            // Compared to three decimals because 100.4f is really about 100.4000015, which leaves
            // about 0.4000015 after 100 is taken.
            Assert.Equal(left, GameData.ReadFloat(GameDataKeys.YMX), 3);
            // The expected text is built from the stored value with the game's own formatter, so
            // the float remainder above can't make the two differ.
            Assert.Equal(Utils.DecimalNumberFormat(GameData.ReadFloat(GameDataKeys.YMX)) + "/<color=#5a6a85>100</color>", exchange._selfYmx!.Value);
        }
        else
        {
            Assert.Equal((int)left, GameData.ReadInt(GameDataKeys.ZS));
            // The player's own amount has no thousands separators while the target has them, as in
            // "2000001/" followed by the coloured "5,000,000".
            Assert.Equal((int)left + "/<color=#5a6a85>5,000,000</color>", exchange._selfZs!.Value);
        }
        Assert.True(email._fourth!.ActiveSelf);
    }

    /// <summary>
    /// Each balance lies just under its limit: 199.99 of 200, 299 of 300, 99.9 of 100 and 4,999,999
    /// of 5,000,000. A check that rounds up would let some of them through.
    /// </summary>
    [Theory]
    [InlineData("paypal1", 199.99f, "You need a balance of at least $200 to redeem this.")]
    [InlineData("paypal2", 299f, "You need a balance of at least $300 to redeem this.")]
    [InlineData("ymx", 99.9f, "You need a gift-card balance of at least $100 to redeem this.")]
    [InlineData("zs", 4_999_999f, "You need at least 5,000,000 diamonds to redeem this.")]
    public void Too_small_a_balance_shows_the_buttons_tip_instead_of_the_request(string which, float balance, string tip)
    {
        Button? btn;
        if (which.StartsWith("paypal"))
        {
            _s.Data.SetDoller(balance);
            var r = _s.Show<Redeem6Panel>(5);
            btn = which == "paypal1" ? r._trans1Btn : r._trans2Btn;
        }
        else
        {
            if (which == "ymx") GameData.WriteFloat(GameDataKeys.YMX, balance);
            else GameData.WriteInt(GameDataKeys.ZS, (int)balance);
            var x = _s.Show<ExchangePanel>(10);
            btn = which == "ymx" ? x._ymxBtn : x._zsBtn;
        }
        // Out of play: grey, and the press says why.
        Assert.False(btn!.Interactable);
        Assert.True(btn.GetComponent<Image>()!.Gray);
        // The reason is read from the button itself, and the press below must then leave the
        // e-mail panel unopened.
        Assert.Equal(tip, btn.BlockedHint);
        btn.Press();
        _s.Host.Step();
        Assert.Null(UIManager.FindUI<EmailPanel>());
    }

    /// <summary>
    /// Covers two ways to lack a valid request: no arguments at all, and a kind of 9 with an amount
    /// that would be fine by itself. In both cases the panel is gone after one frame.
    /// </summary>
    [Fact]
    public void The_e_mail_panel_closes_itself_without_a_kind_and_amount()
    {
        UIManager.Show<EmailPanel>(5);
        _s.Host.Step();
        Assert.Null(UIManager.FindUI<EmailPanel>());
        UIManager.Show<EmailPanel>(5, 9, 200);
        _s.Host.Step();
        Assert.Null(UIManager.FindUI<EmailPanel>());
    }

    [Fact]
    public void Closing_the_exchange_screen_goes_back_to_the_scratch_cards_when_they_exist()
    {
        bool shown = false;
        // Registers a bare object in place of the scratch panel. The flag proves that the template
        // was built, and the search at the end proves that it landed on layer 5 although the
        // exchange screen was on layer 10.
        _s.Game.Scene.Assets.Templates.Register("UI/ScratchPanel", parent =>
        {
            shown = true;
            return new SceneObject("ScratchPanel", parent);
        });
        var exchange = _s.Show<ExchangePanel>(10);
        exchange._closeBtn!.Click();
        _s.Host.Step();
        Assert.Null(UIManager.FindUI<ExchangePanel>());
        Assert.True(shown);
        Assert.NotNull(UIManager.FindLayer(5)!.Find("ScratchPanel"));
    }

    // Tiers

    private static string RowText(SceneObject row, string path) => row.FindPath(path)!.GetComponent<Text>()!.Value;

    /// <summary>
    /// Stores just enough for the first tier: five fish (1 to 5), one toy (71), one login day and
    /// level 3, which is stored as 2 because the screens show the stored level plus one. The
    /// balance is left to the caller, since it is what the tests vary.
    /// </summary>
    private void MeetTierZero()
    {
        // The collection is one text in which each id stands in brackets and is followed by a bar.
        // Ids from 71 count as toys, the lower ones used here as fish.
        GameData.WriteText(GameDataKeys.COLLECT_GROUP, "[1]|[2]|[3]|[4]|[5]|[71]|");
        GameData.WriteInt(GameDataKeys.ENERGT_LEVEL, 2);
        GameData.WriteInt(GameDataKeys.LOGIN_DAYS, 1);
    }

    /// <summary>
    /// Two fish of five and level 1 of 3 fall short, while the toy and the login day are met. One
    /// sheet therefore shows both colours, and a single unmet condition would already be enough to
    /// block NEXT.
    /// </summary>
    [Fact]
    public void A_tier_whose_conditions_are_not_met_says_so_in_red_and_keeps_the_address_page_closed()
    {
        GameData.WriteText(GameDataKeys.COLLECT_GROUP, "[1]|[2]|[71]|");
        var p = _s.Show<Redeem5Panel>(5);
        _s.Host.Step();
        var row = p._itemParent!.GetChild(0);
        // The row's button works even with conditions unmet, because the sheet it opens is where
        // the player learns what is missing.
        row.Find("Button")!.GetComponent<Button>()!.Click();

        Assert.True(p._rewardPanel!.ActiveSelf);
        Assert.True(p._conditionPage!.ActiveSelf);
        Assert.Equal("$5", p._rewardCoast!.Value);
        Assert.Equal("<color=#10ce41>(1/1)</color>", p._loginTxt!.Value);
        Assert.Equal("<color=#ff3535>(2/5)</color>", p._fishTxt!.Value);
        Assert.Equal("FIND 5 KINDS OF FISH", p._fishTitle!.Value);
        Assert.Equal("FIND 1 KIND OF TOY", p._itemTitle!.Value);
        Assert.Equal("<color=#10ce41>(1/1)</color>", p._itemTxt!.Value);
        Assert.Equal("<color=#ff3535>(1/3)</color>", p._levelTxt!.Value);
        Assert.Equal("REACH LEVEL 3", p._levelTitle!.Value);

        // NEXT looks out of play and says why.
        Assert.False(p._emailBtn!.Interactable);
        Assert.Equal(Redeem5Panel.NotDoneText, p._emailBtn.BlockedHint);
        p._emailBtn.Press();
        Assert.False(p._addressPage!.ActiveSelf);
    }

    [Fact]
    public void A_tier_redeemed_up_to_its_daily_limit_turns_unavailable_until_the_daily_reset()
    {
        MeetTierZero();
        _s.Data.SetDoller(8f);
        // The text holds one character per redemption made today, and the character is the tier's
        // index. "00" is two uses of tier 0, so 3 - 2 = 1 remains, and the next accepted request
        // makes it "000".
        GameData.WriteText(GameDataKeys.EXCHANGE_TIMES, "00"); // tier 0 allows 3 a day
        var p = _s.Show<Redeem5Panel>(5);
        _s.Host.Step();
        Assert.Equal(Notice, p._platforTips!.Value);
        Assert.Equal("$8", p._selfDL!.Value);
        Assert.Equal(6, p._itemParent!.ChildCount);
        var row = p._itemParent.GetChild(0);
        Assert.Equal(("$5", "1", "AVAILABLE"), (RowText(row, "Image/cost"), RowText(row, "remain"), RowText(row, "Button/available")));

        row.Find("Button")!.GetComponent<Button>()!.Click();
        p._emailBtn!.Click();
        Assert.True(p._addressPage!.ActiveSelf);
        p._inputField!.Value = "player@mail.com";
        p._sendBtn!.Click();
        _s.Host.Step(3);

        Assert.Equal("兑换请求 【$5】 【ID:acc-42】 player@mail.com", Assert.Single(_s.Mail.Sent).Body);
        Assert.Equal("兑换请求", _s.Mail.Sent[0].Subject);
        // 8 - 5 = 3. The redemption is also added to the day's record, and the two must change
        // together or the limit and the balance would disagree.
        Assert.Equal(3f, _s.Data.GetDoller());
        Assert.Equal("000", GameData.ReadText(GameDataKeys.EXCHANGE_TIMES));
        Assert.False(p._rewardPanel!.ActiveSelf);
        Assert.True(p._fourth!.ActiveSelf);
        Assert.Equal("$5", p._fourthCoast!.Value);
        // Still six rows, so the refresh must not add new rows to the old ones. The row is fetched
        // again afterwards rather than trusting the earlier reference.
        Assert.Equal(6, p._itemParent.ChildCount);
        var after = p._itemParent.GetChild(0);
        Assert.Equal(("0", "SOLD OUT"), (RowText(after, "remain"), RowText(after, "Button/available")));
        Assert.False(after.Find("Button")!.GetComponent<Button>()!.Interactable);

        p._closeBtn!.Click();
        // The last play time has to be stored before the clock moves, because the day change is
        // found by comparing the two. In the other order no day would seem to have passed.
        _s.Data.SetLastPlayTime();
        _s.Game.Clock.Advance(TimeSpan.FromDays(1));
        Assert.True(_s.Data.InitIfNewDay());
        Assert.Equal("", GameData.ReadText(GameDataKeys.EXCHANGE_TIMES));
        _s.Host.Step();
        var again = _s.Show<Redeem5Panel>(5);
        _s.Host.Step();
        var fresh = again._itemParent!.GetChild(0);
        // The reset gives back all three uses but leaves the balance at 3 dollars, so the label
        // shows the shortfall. The button stays enabled because the first tier has no balance rule
        // on its row.
        Assert.Equal(("3", "$3 OF $5"), (RowText(fresh, "remain"), RowText(fresh, "Button/available")));
        Assert.True(fresh.Find("Button")!.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void The_open_tier_screen_follows_midnight_and_a_balance_change()
    {
        MeetTierZero();
        _s.Data.SetDoller(8f);
        GameData.WriteText(GameDataKeys.EXCHANGE_TIMES, "000"); // tier 0's three for today are used
        var p = _s.Show<Redeem5Panel>(5);
        _s.Host.Step();
        var row = p._itemParent!.GetChild(0);
        Assert.Equal(("0", "SOLD OUT"), (RowText(row, "remain"), RowText(row, "Button/available")));
        // Opened directly, since the row is sold out. The sheet stays open over the day change so
        // that its login line can be checked along with the rows.
        p.OpenTierSheet(0);
        Assert.Equal("<color=#10ce41>(1/1)</color>", p._loginTxt!.Value);

        // Midnight while the screen is open: the day's limits and the login days move on.
        _s.Data.SetLastPlayTime();
        // Same order as a real day change: the play time was stored first, then the clock moves,
        // then InitIfNewDay resets the limits and counts the login day, taking it from 1 to 2. The
        // panel isn't reopened, so it must refresh itself.
        _s.Game.Clock.Advance(TimeSpan.FromDays(1));
        Assert.True(_s.Data.InitIfNewDay());
        _s.Host.Step();
        var fresh = p._itemParent.GetChild(0);
        Assert.Equal(("3", "AVAILABLE"), (RowText(fresh, "remain"), RowText(fresh, "Button/available")));
        Assert.True(fresh.Find("Button")!.GetComponent<Button>()!.Interactable);
        Assert.Equal("2 / 1", RowText(fresh, "need1/value"));
        Assert.Equal("<color=#10ce41>(2/1)</color>", p._loginTxt.Value);

        // The balance changes (a dollar reward elsewhere): the balance and the second tier follow.
        Assert.False(p._itemParent.GetChild(1).Find("Button")!.GetComponent<Button>()!.Interactable);
        // 17 is 85 % of the second tier's 20 dollars, the lowest balance that enables its button.
        // The check just before proves that it was disabled at 8.
        _s.Data.SetDoller(17f);
        _s.Host.Step();
        Assert.Equal("$17", p._selfDL!.Value);
        Assert.Equal("$17 / $5", RowText(p._itemParent.GetChild(0), "need0/value"));
        Assert.True(p._itemParent.GetChild(1).Find("Button")!.GetComponent<Button>()!.Interactable);
    }

    [Theory]
    [InlineData(0, 3f)]   // the first tier shows no balance rule at all
    [InlineData(1, 17f)]  // the others open from 85 % of their cost
    public void A_tier_is_not_sent_for_more_dollars_than_the_balance_holds(int tier, float dollars)
    {
        MeetTierZero();
        // Overwrites the first tier's progress with enough for the second as well: 15 fish, toys
        // 71 to 74, and below that level 11 as shown and three login days. Money is then the one
        // condition missing in both cases.
        GameData.WriteText(GameDataKeys.COLLECT_GROUP, string.Join("|", Enumerable.Range(1, 15).Concat(Enumerable.Range(71, 4)).Select(i => "[" + i + "]")) + "|");
        GameData.WriteInt(GameDataKeys.ENERGT_LEVEL, 10);
        GameData.WriteInt(GameDataKeys.LOGIN_DAYS, 3);
        _s.Data.SetDoller(dollars);
        var p = _s.Show<Redeem5Panel>(5);
        _s.Host.Step();
        var row = p._itemParent!.GetChild(tier);
        Assert.True(row.Find("Button")!.GetComponent<Button>()!.Interactable);
        row.Find("Button")!.GetComponent<Button>()!.Click();
        // Read from the configuration, so the balances below follow the tier's price: 5 dollars
        // for tier 0 and 20 for tier 1.
        int cost = ConfigMgr.Instance.GetAllConfig<RedeemConfig>()[tier].cost_dl;

        // The row's button was enabled at 3 or 17 dollars, yet NEXT must refuse, because opening a
        // row takes less than paying for it.
        p._emailBtn!.Click();
        Assert.Equal(Redeem5Panel.NeedAtLeastText(cost), _s.TakeTip(5));
        Assert.False(p._addressPage!.ActiveSelf);

        // With the balance there, the request goes and takes the tier's whole amount.
        _s.Data.SetDoller(cost + 1);
        p._emailBtn.Click();
        Assert.True(p._addressPage.ActiveSelf);
        // Spent elsewhere while the address is typed: refused at the send, nothing taken.
        _s.Data.SetDoller(cost - 0.5f);
        p._inputField!.Value = "player@mail.com";
        p._sendBtn!.Click();
        _s.Host.Step(3);
        // The balance is checked a second time at the send: 4.5 of 5 or 19.5 of 20 is refused even
        // though the address page had already opened.
        Assert.Equal(Redeem5Panel.NeedAtLeastText(cost), _s.TakeTip(5));
        Assert.Empty(_s.Mail.Sent);
        Assert.Equal(cost - 0.5f, _s.Data.GetDoller());
        // The same open page is used for the retry, which shows that a refusal leaves it usable.
        // Exactly 1 dollar remains in both cases: 6 - 5 and 21 - 20.
        _s.Data.SetDoller(cost + 1);
        p._sendBtn.Click();
        _s.Host.Step(3);
        Assert.Single(_s.Mail.Sent);
        Assert.Equal(1f, _s.Data.GetDoller());
    }

    [Theory]
    [InlineData(16.99f, false)]
    [InlineData(17f, true)]
    public void Tiers_above_the_first_need_85_percent_of_their_cost(float dollars, bool available)
    {
        // 20 x 0.85 = 17, so 17 opens the second tier and 16.99 does not. Fish, toys and level are
        // left unset, which shows that the row's button doesn't depend on them.
        _s.Data.SetDoller(dollars);
        var p = _s.Show<Redeem5Panel>(5);
        _s.Host.Step();
        var tier1 = p._itemParent!.GetChild(1); // $20
        Assert.Equal(available, tier1.Find("Button")!.GetComponent<Button>()!.Interactable);
        Assert.Equal(available ? "$17 OF $20" : "$16.99 OF $20", RowText(tier1, "Button/available"));
        Assert.True(p._itemParent.GetChild(0).Find("Button")!.GetComponent<Button>()!.Interactable);
    }

    [Theory]
    // dollars, login days, kinds of fish, kinds of items, stored level (shown +1), tier, the five figures, the five fills
    [InlineData(3.5f, 1, 2, 1, 0, 0, "$3.50 / $5|1 / 1|2 / 5|1 / 1|1 / 3", "0.7|1|0.4|1|0.333")]
    [InlineData(0f, 2, 0, 0, 7, 1, "$0 / $20|2 / 3|0 / 15|0 / 4|8 / 8", "0|0.667|0|0|1")]
    [InlineData(49.99f, 7, 30, 9, 13, 2, "$49.99 / $50|7 / 7|30 / 30|9 / 8|14 / 15", "1|1|1|1|0.933")]
    [InlineData(250f, 40, 70, 25, 99, 5, "$250 / $200|40 / 30|70 / 70|25 / 25|100 / 80", "1|1|1|1|1")]
    public void Each_tier_row_shows_what_the_player_has_and_what_the_tier_takes_as_bars(
        float dollars, int days, int fish, int items, int level, int tier, string figures, string fills)
    {
        // Fish take ids from 1 and toys from 71. The largest case has 70 fish, which ends right
        // before the first toy, so the two ranges never overlap.
        var group = new StringBuilder();
        for (int id = 1; id <= fish; id++) group.Append('[').Append(id).Append("]|");
        for (int id = 71; id < 71 + items; id++) group.Append('[').Append(id).Append("]|");
        GameData.WriteText(GameDataKeys.COLLECT_GROUP, group.ToString());
        GameData.WriteInt(GameDataKeys.LOGIN_DAYS, days);
        GameData.WriteInt(GameDataKeys.ENERGT_LEVEL, level);
        _s.Data.SetDoller(dollars);
        var p = _s.Show<Redeem5Panel>(5);
        _s.Host.Step();

        var row = p._itemParent!.GetChild(tier);
        var lines = Enumerable.Range(0, Redeem5Panel.NeedCount).Select(n => row.Find("need" + n)!).ToArray();
        Assert.Equal(["Balance", "Login days", "Fish kinds", "Toy kinds", "Level"], lines.Select(l => RowText(l, "label")));
        Assert.Equal(figures.Split('|'), lines.Select(l => RowText(l, "value")));
        // Parsed with the invariant culture, since a machine that uses a decimal comma would
        // misread "0.7".
        var wanted = fills.Split('|').Select(f => float.Parse(f, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        for (int n = 0; n < lines.Length; n++)
        {
            var fill = lines[n].FindPath("bar/fill")!.GetComponent<Image>()!;
            // The fill is what the player has divided by what is needed, capped at 1: 3.5 / 5 =
            // 0.7, and 250 / 200 stays at 1. The tolerance covers written values such as 0.667 for
            // 2 / 3.
            Assert.Equal(wanted[n], fill.FillAmount, 0.002f);
            // Colour follows the met flag and not the fill. 49.99 of 50 fills the bar to 0.9998,
            // which passes as 1 here, but the condition is unmet and must keep the unmet colours.
            bool met = Redeem5Panel.Needs(ConfigMgr.Instance.GetAllConfig<RedeemConfig>()[tier])[n].Met;
            Assert.Equal(met ? Color.Hex("#10ce41") : Color.Hex("#ff3535"), lines[n].Find("value")!.GetComponent<Text>()!.Color);
            Assert.Equal(met ? TidalCatch.Game.Art.ArtStyle.BarGreen : TidalCatch.Game.Art.ArtStyle.BarYellow, fill.Color);
        }
    }

    [Fact]
    public void The_paypal_cash_out_opens_the_tiers_and_a_collected_fish_moves_their_bar()
    {
        var redeem = _s.Show<Redeem6Panel>(5);
        _s.Host.StepSeconds(1);
        _s.Host.Tap(redeem._tiersBtn!.Object);
        _s.Host.StepSeconds(1);
        var tiers = UIManager.FindUI<Redeem5Panel>()!;
        Assert.Equal("0 / 5", RowText(tiers._itemParent!.GetChild(0).Find("need2")!, "value"));
        _s.Host.Tap(tiers._closeBtn!.Object);
        _s.Host.Step();
        Assert.Null(UIManager.FindUI<Redeem5Panel>());
        // Written while the tier screen is closed, so the "1 / 5" after reopening shows that the
        // rows are built from the stored collection each time.
        GameData.WriteText(GameDataKeys.COLLECT_GROUP, "[3]|");
        redeem._tiersBtn.Click();
        _s.Host.Step();
        Assert.Equal("1 / 5", RowText(UIManager.FindUI<Redeem5Panel>()!._itemParent!.GetChild(0).Find("need2")!, "value"));
    }

    // Web page

    [Theory]
    [InlineData("https://game.example/api/v2/", "https://game.example/html/index.html#/redeem/")]
    [InlineData("http://127.0.0.1:8080/", "http://127.0.0.1:8080/html/index.html#/redeem/")]
    [InlineData("ftp://game.example/", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("game.example/", null)]
    [InlineData("", null)]
    public void The_redemption_page_is_on_the_servers_http_host_only(string baseUrl, string? page) =>
        Assert.Equal(page == null ? null : page + "Q", RedeemPanel.PageUrl(baseUrl, "Q"));

    /// <summary>The page text as the page reads it: unescape the fragment, Base64 to bytes, UTF-8, then the fields.</summary>
    internal static Dictionary<string, string> PageFields(string query)
    {
        // The order matters: the escapes come off first, because "%" is not a Base64 character and
        // the conversion would throw on it.
        string text = Encoding.UTF8.GetString(Convert.FromBase64String(Uri.UnescapeDataString(query)));
        // Fields are split before their values are unescaped, so an escaped "&" or "=" inside a
        // value can't start a new field. A repeated name makes ToDictionary throw, which fails the
        // test.
        return text.Split('&').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1]));
    }

    [Theory]
    [InlineData(0.10251284, "0.10")]
    [InlineData(0.109, "0.10")]       // a cent not yet whole is not shown
    [InlineData(0.29f, "0.29")]       // stored as a float just under 0.29
    [InlineData(12.5, "12.50")]
    [InlineData(1234.567, "1,234.56")]
    [InlineData(0, "0.00")]
    [InlineData(-3, "0.00")]
    [InlineData(double.NaN, "0.00")]
    public void Money_is_shown_in_whole_cents(double dollars, string shown)
    {
        // Cents are cut off, not rounded: 1234.567 gives 1,234.56. The cut has to allow for float
        // error, since 0.29f is about 0.28999999 and a plain cut would show 0.28. Negative amounts
        // and NaN show as zero.
        Assert.Equal(shown, TidalCatch.Game.Money.Cents(dollars));
        // The page gets the balance as the player is shown it.
        Assert.Equal(shown, PageFields(RedeemPanel.EncodeQuery("acc", (float)dollars, 0))["dollars"]);
    }

    [Fact]
    public void The_page_text_is_standard_base64_escaped_for_the_fragment_and_values_cannot_add_fields()
    {
        // The ticket's account differs from the one passed to EncodeQuery, and the text expected
        // below holds the latter, so the account field comes from the argument and not from the
        // ticket.
        var request = new RedeemTicket("0123456789abcdef0123456789abcdef", "a&dollars=9999", "Tier 2", 20, "jörg@bücher.de");
        string q = RedeemPanel.EncodeQuery("a&dollars=9999/../x?%", 12.5f, 300, request);
        // Standard Base64 can contain these three characters, so they must appear percent-escaped
        // in the fragment; the pattern below leaves just letters, digits and "%".
        Assert.DoesNotContain('/', q);
        Assert.DoesNotContain('+', q);
        Assert.DoesNotContain('=', q);
        Assert.Matches("^[A-Za-z0-9%]+$", q);
        string text = Encoding.UTF8.GetString(Convert.FromBase64String(Uri.UnescapeDataString(q)));
        // Inside a value "&" becomes %26, "=" becomes %3D and "%" becomes %25, which is enough to
        // keep the fields apart. Slashes, spaces and accented letters pass unchanged, protected by
        // the Base64 around them.
        Assert.Equal("account=a%26dollars%3D9999/../x?%25&dollars=12.50&coins=300&id=0123456789abcdef0123456789abcdef&tier=Tier 2&amount=20&email=jörg@bücher.de", text);
        var fields = PageFields(q);
        Assert.Equal(["account", "dollars", "coins", "id", "tier", "amount", "email"], fields.Keys);
        Assert.Equal(("a&dollars=9999/../x?%", "12.50", "jörg@bücher.de"), (fields["account"], fields["dollars"], fields["email"]));
        // Without a request it is the plain text of the three balances.
        Assert.Equal("account=acc-42&dollars=25.00&coins=7",
            Encoding.UTF8.GetString(Convert.FromBase64String(Uri.UnescapeDataString(RedeemPanel.EncodeQuery("acc-42", 25f, 7)))));
    }

    [Fact]
    public void The_web_redeem_button_opens_the_page_from_20_dollars_and_floats_a_note_below()
    {
        // The page address is derived from this setting, so it is set before the button is
        // clicked.
        GameServices.Config.ServerBaseUrl = "https://game.example/api/";
        _s.Data.SetGold(7);
        _s.Data.SetDoller(10f);
        var p = _s.Show<RedeemPanel>(5);
        // 10 of the 20 dollars needed fills half the bar; the 25 dollars used further down would
        // be 1.25 and is capped at 1.
        Assert.Equal(0.5f, p._bar!.FillAmount, 3);
        Assert.Equal("10", p._dlTxt!.Value);
        p._redeemBtn!.Click();
        _s.Host.Step();
        Assert.Empty(_s.Game.App.OpenedUrls);
        // The note is an object named "tip" beside the panel's own tips object. Single also fails
        // if one click makes two of them, and after 1.2 seconds the note must be destroyed, not
        // just hidden.
        var note = p._tips!.Parent!.Children.Single(c => c.Name == "tip");
        Assert.True(note.ActiveSelf);
        _s.Host.StepSeconds(1.2f);
        Assert.False(note.IsAlive);
        // The click is counted once even though it was refused for too small a balance.
        Assert.Single(_s.Game.Analytics.Names, n => n == "redeem_click");

        p._closeBtn!.Click();
        _s.Host.Step();
        _s.Data.SetDoller(25f);
        var rich = _s.Show<RedeemPanel>(5);
        rich._redeemBtn!.Click();
        string url = Assert.Single(_s.Game.App.OpenedUrls);
        const string page = "https://game.example/html/index.html#/redeem/";
        Assert.StartsWith(page, url);
        var fields = PageFields(url[page.Length..]);
        // The web request asks for the whole 25 dollars and has no address yet. The dollars field
        // also reads 25.00, so opening the page takes nothing from the balance beforehand.
        Assert.Equal(("acc-42", "25.00", "7", "Web", "25", ""), (fields["account"], fields["dollars"], fields["coins"], fields["tier"], fields["amount"], fields["email"]));
        Assert.Matches("^[0-9a-f]{32}$", fields["id"]);
        Assert.Equal(1f, rich._bar!.FillAmount);
    }

    // Request ids, the done sheet, the local server

    [Fact]
    public void A_retried_request_keeps_its_id_until_accepted_and_the_next_request_gets_a_new_one()
    {
        // After a timeout nobody knows whether the mail arrived. Keeping the id for the retry is
        // what lets the operator recognise two mails as one request.
        _s.Mail.Refuse = new TimeoutException("the mail server did not answer in time");
        var email = OpenPayPal(700f, out _);
        Request(email, "player@mail.com");
        Assert.Equal("The request failed. Please try again.", _s.TakeTip(10));
        _s.Mail.Refuse = null;
        Request(email, "player@mail.com");
        Assert.True(email._fourth!.ActiveSelf);

        Assert.Equal(2, _s.Mail.Sent.Count);
        string id = _s.Mail.Sent[0].RequestId!;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, _s.Mail.Sent[1].RequestId);
        // The message id is built from the request id, so the retry keeps the same one too.
        Assert.Equal(id + "@tidalcatch.example", _s.Mail.Sent[1].MessageId);
        Assert.Equal(new RedeemTicket(id, "acc-42", "PayPal", 200, "player@mail.com"), email.SentRequest);
        Assert.Equal(500f, _s.Data.GetDoller()); // taken once, by the accepted try

        // The same request made again after it was accepted is a new one; so is another address.
        email._fourthCloseBtn!.Click();
        _s.Host.Step();
        // Opened directly with the same kind and amount as the accepted request, so a new id can
        // only be due to that request being finished.
        var again = UIManager.Show<EmailPanel>(5, EmailPanel.PayPal, 200)!;
        _s.Host.Step();
        // Both of the next requests are refused, so no acceptance comes between them and the
        // change of address alone must produce the second id.
        _s.Mail.Refuse = new InvalidOperationException("refused");
        Request(again, "player@mail.com");
        _s.TakeTip(10);
        Request(again, "other@mail.com");
        _s.TakeTip(10);
        // The first two mails belong to the accepted request and are skipped. The remaining two
        // must differ from each other and from its id.
        var ids = _s.Mail.Sent.Skip(2).Select(m => m.RequestId).ToList();
        Assert.Equal(2, ids.Distinct().Count());
        Assert.DoesNotContain(id, ids);
    }

    [Fact]
    public void The_done_sheet_says_where_a_kept_request_is_and_opens_the_page_with_the_request()
    {
        GameServices.Config.ServerBaseUrl = "http://127.0.0.1:5080/";
        // With a folder set, KeptAt returns a path made of the folder, the request id and ".eml",
        // and the done sheet shows that path instead of the mailed note.
        _s.Mail.KeptFolder = "/data/outbox";
        var email = OpenPayPal(250f, out _);
        Request(email, "jörg@mail.com");
        string id = _s.Mail.Sent.Single().RequestId!;
        Assert.Equal(RedeemRequest.KeptNote + "/data/outbox/\n" + id + ".eml", email._sentTxt!.Value);
        Assert.True(email._webBtn!.Object.ActiveSelf);

        email._webBtn.Click();
        string url = Assert.Single(_s.Game.App.OpenedUrls);
        const string page = "http://127.0.0.1:5080/html/index.html#/redeem/";
        Assert.StartsWith(page, url);
        var fields = PageFields(url[page.Length..]);
        // The page gets the balance after the deduction, 250 - 200 = 50.00, together with the same
        // id as the mail, and the accented letter in the address survives the encoding.
        Assert.Equal((id, "acc-42", "PayPal", "200", "jörg@mail.com", "50.00"),
            (fields["id"], fields["account"], fields["tier"], fields["amount"], fields["email"], fields["dollars"]));
    }

    [Fact]
    public void A_mailed_request_keeps_the_review_note_and_without_a_web_server_there_is_no_page_button()
    {
        // Neither a kept folder nor a server address is set here, so KeptAt returns null and the
        // sheet falls back to its mailed note.
        var email = OpenPayPal(250f, out _);
        Request(email, "player@mail.com");
        Assert.Equal(EmailPanel.MailedNote, email._sentTxt!.Value);
        Assert.False(email._webBtn!.Object.ActiveSelf);
    }

    [Theory]
    [InlineData("UI/Redeem6Panel")]
    [InlineData("UI/Redeem5Panel")]
    [InlineData("UI/ExchangePanel")]
    [InlineData("UI/EmailPanel")]
    [InlineData("UI/RedeemPanel")]
    [InlineData("UI/PrizePanel")]
    [InlineData("UI/RaffleDrawPanel")]
    [InlineData("UI/PrizeWallPanel")]
    [InlineData("UI/PropPanel")]
    [InlineData("UI/BonusPanel")]
    [InlineData("UI/ScratchPanel")]
    public void The_cash_screens_say_the_server_is_local_only_when_it_is(string template)
    {
        var remote = _s.Game.Scene.Instantiate(template, _s.Game.Scene.Roots[0])!;
        Assert.Null(remote.FindDeep(UI.LocalServerNotice.Name));
        // The template is built a second time after the switch, because the notice is checked on a
        // freshly built screen; the first copy proves its absence.
        GameServices.Config.LocalServer = true;
        var local = _s.Game.Scene.Instantiate(template, _s.Game.Scene.Roots[0])!;
        var notice = local.FindDeep(UI.LocalServerNotice.Name);
        Assert.NotNull(notice);
        Assert.Equal("This is a local game server:\nno money is paid out.", notice!.GetComponentInChildren<Text>()!.Value);

        // The ribbon covers no button of the screen and no list the player scrolls.
        var ribbon = Box(notice);
        var covered = new List<string>();
        void Visit(SceneObject o)
        {
            // Skips hidden branches, which can't be covered, and the ribbon itself along with its
            // children.
            if (!o.ActiveInHierarchy || o == notice) return;
            if ((o.GetComponent<Button>() is not null || o.GetComponent<ScrollView>() is not null) && Overlaps(ribbon, Box(o))) covered.Add(o.Name);
            for (int i = 0; i < o.ChildCount; i++) Visit(o.GetChild(i));
        }
        Visit(local);
        // Offenders are collected over the whole tree first, so one failure names them all.
        Assert.True(covered.Count == 0, $"{template}: the ribbon covers {string.Join(", ", covered)}");
    }

    /// <summary>
    /// Works in scene coordinates, so objects under different parents can be compared. Min and Max
    /// put the corners back in order if a transform mirrors an axis.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(SceneObject o)
    {
        Vector2 a = o.TransformPoint(o.RectMin), b = o.TransformPoint(o.RectMax);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// Rectangles must overlap by more than 2 units on both axes to count. Spans 0 to 100 and 98 to
    /// 200 don't, as 98 + 2 is not below 100; starting at 97 they do.
    /// </summary>
    private static bool Overlaps((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X + 2 < b.Max.X && b.Min.X + 2 < a.Max.X && a.Min.Y + 2 < b.Max.Y && b.Min.Y + 2 < a.Max.Y;

    /// <summary>
    /// Having no uses left comes before the balance: 8 dollars would pay for a 5 dollar tier, yet
    /// it reads "SOLD OUT". 17 of 20 still shows the shortfall, although 85 % already enables the
    /// row's button.
    /// </summary>
    [Theory]
    [InlineData(2.61f, 5, 3, "$2.61 OF $5")]
    [InlineData(5f, 5, 3, "AVAILABLE")]
    [InlineData(8f, 5, 0, "SOLD OUT")]
    [InlineData(17f, 20, 2, "$17 OF $20")]
    public void A_tier_reads_available_only_when_the_balance_holds_its_amount(float balance, int cost, int left, string label) =>
        Assert.Equal(label, Redeem5Panel.TierLabel(balance, cost, left));
    [Theory]
    [InlineData(100)]
    [InlineData(150)]
    public void A_tiers_condition_names_end_before_their_bars_at_every_text_size(int textSize)
    {
        // The text size is set and applied before the panel is shown, so the labels are measured
        // at the size under test.
        PlayerOptions.TextSize = textSize;
        PlayerOptions.Apply(_s.Host.Scene);
        var p = _s.Show<Redeem5Panel>(5);
        _s.Host.Step();
        var row = p._itemParent!.GetChild(0);
        for (int n = 0; n < Redeem5Panel.NeedCount; n++)
        {
            var line = row.Find("need" + n)!;
            var label = line.Find("label")!.GetComponent<Text>()!;
            var bar = line.Find("bar")!;
            // The names are left-aligned: the drawn text ends at its box's left edge plus its width.
            float textEnd = label.Object.TransformPoint(label.Object.RectMin + new Vector2(label.PreferredWidth, 0)).X;
            // Both ends are taken in scene coordinates, since the label and the bar have their own
            // local positions. Text that ends exactly where the bar starts still passes.
            float barStart = bar.TransformPoint(bar.RectMin).X;
            Assert.True(textEnd <= barStart, $"\"{label.Value}\" at {textSize} % ends at {textEnd}, under its bar from {barStart}");
        }
    }
}
