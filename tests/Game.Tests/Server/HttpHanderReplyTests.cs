/*
 * Passes reply texts straight to the static HttpHander reply methods, with no transport in
 * between, and checks what they leave in GameData.Instance and which events they raise. The
 * constructor starts a session and records events and log lines in two lists, which Single and
 * AssertIgnored then judge. The prize, raffle and wall groups share one pattern: a readable reply
 * puts new data in place and raises one event, while an unreadable one logs a warning, raises
 * nothing and leaves the old objects standing. The last group checks how GET queries and POST
 * forms are built.
 */
using TidalCatch.Engine;
using TidalCatch.Game;
using Xunit;

namespace TidalCatch.Game.Tests.Server;

/// <summary>The reply handlers on reply texts as the server sends them.</summary>
public sealed class HttpHanderReplyTests
{
    /// <summary>
    /// Grows with each event raised, so a test that calls a handler more than once clears it in
    /// between; Single would otherwise find two.
    /// </summary>
    private readonly List<(Evt Evt, object?[] Payload)> _events = new();
    private readonly List<(LogType Type, string Line)> _lines = new();

    public HttpHanderReplyTests()
    {
        GameBoot.NewSession(TestServices.ForTests());
        // Warnings have to reach _lines before any handler runs, because AssertIgnored looks for
        // one there.
        Log.EnabledWaring = true;
        Log.EnabledError = true;
        Log.LogCallback = true;
        Log.RegisterLogCallback((line, _, type) => _lines.Add((type, line)));
        // Listening to all Evt values, not just the expected ones, is what lets AssertIgnored show
        // that nothing at all was announced.
        foreach (var evt in Enum.GetValues<Evt>())
            EvtCenter.On(evt, this, payload => _events.Add((evt, payload)));
    }

    private static GameData Data => GameData.Instance;
    /// <summary>
    /// Fails when the event came twice as well as when it never came; events of other kinds are not
    /// looked at.
    /// </summary>
    private object?[] Single(Evt evt) => Assert.Single(_events, e => e.Evt == evt).Payload;
    /// <summary>
    /// Holds only if no event of any kind was recorded since the list was last empty, so a test
    /// that sends a good reply first must clear _events before calling this.
    /// </summary>
    private void AssertIgnored()
    {
        Assert.Empty(_events);
        Assert.Contains(_lines, l => l.Type == LogType.Warning && l.Line.Contains("ignored"));
    }

    /// <summary>A reply with "data" sent as an object or as a text holding the object.</summary>
    private static string Reply(string code, string data, bool dataAsText = false) =>
        "{\"code\":" + code + ",\"data\":" + (dataAsText ? System.Text.Json.JsonSerializer.Serialize(data) : data) + "}";

    // Prize center

    private const string Chips = "\"havePrize\":[{\"prizeType\":4,\"prizeNum\":\"12\"},{\"prizeType\":10,\"prizeNum\":3}],"
        + "\"bubblesPosition\":[{\"prizeType\":2,\"positionType\":1},{\"prizeType\":\"6\",\"positionType\":5}]";

    /// <summary>
    /// The payload is the type as text, the prize type, the prize number as text, the wheel
    /// position and a success flag. Win members that are absent or not read for the type fall back
    /// to -1, "1" and 1: the row with type "1" sends none and expects ["1", -1, "1", 1, true], and
    /// the "junk" in the type "4" row does no harm for the same reason.
    /// </summary>
    public static TheoryData<string, string, object?[]> PrizeReplies => new()
    {
        // A bubble: the wheel members are not read, whatever they hold.
        { "200", "{" + Chips + ",\"type\":\"2\",\"bubblesWinPrizeType\":5,\"bubblesWinPrizeNum\":3,\"wheelPosition\":\"x\"}", ["2", 5, "3", 1, true] },
        { "\"200\"", "{" + Chips + ",\"type\":3,\"wheelWinPrizeType\":7,\"wheelWinPrizeNum\":\"0.5\",\"wheelPosition\":4}", ["3", 7, "0.5", 4, true] },
        { "200", "{" + Chips + ",\"type\":\"1\"}", ["1", -1, "1", 1, true] },
        { "200", "{" + Chips + ",\"type\":\"4\",\"bubblesWinPrizeType\":\"junk\"}", ["4", -1, "1", 1, true] },
    };

    /// <summary>
    /// Each row runs twice, with data as an object and then as a text holding that object, and both
    /// must give the same result.
    /// </summary>
    [Theory]
    [MemberData(nameof(PrizeReplies))]
    public void Prize_replies_replace_chips_and_bubbles_and_announce_the_win(string code, string data, object?[] expected)
    {
        foreach (bool asText in new[] { false, true })
        {
            _events.Clear();
            // A stray chip that the reply does not contain: had the handler added to the list
            // instead of replacing it, Id 99 would show up in the comparison below. It also needs
            // _prizeList to be non-null in a new session.
            Data.MyPrizeData._prizeList!.Add(new Prize { Id = 99, Count = "1" });
            HttpHander.CreatMyPrizeData(Reply(code, data, asText));

            Assert.Equal(expected, Single(Evt.PrizePanelResponse));
            var mine = Data.MyPrizeData;
            // Numbers and texts are accepted for either kind of member: prizeNum 3 becomes "3"
            // here, and prizeType "6" becomes 6 in the bubbles below.
            Assert.Equal([(4, "12"), (10, "3")], mine._prizeList!.Select(p => (p.Id, p.Count)));
            Assert.Equal([(2, 1), (6, 5)], mine._puzzleList!.Select(p => (p.Id, p.position)));
            Assert.Null(mine._prizeCenter);
        }
    }

    /// <summary>
    /// These replies carry no data, so the status must be judged before data is looked for;
    /// otherwise they would count as unreadable and raise no event. The "200 " row shows that a
    /// quoted status is compared with its trailing blank.
    /// </summary>
    [Theory]
    [InlineData("500")]
    [InlineData("\"201\"")]
    [InlineData("\"200 \"")]
    public void A_prize_reply_with_another_status_reports_failure_and_keeps_the_chips(string code)
    {
        var old = Data.MyPrizeData._prizeList;
        old!.Add(new Prize { Id = 1, Count = "2" });
        HttpHander.CreatMyPrizeData("{\"code\":" + code + "}");
        Assert.Equal([null, null, null, null, false], Single(Evt.PrizePanelResponse));
        // Same shows the list object was not swapped, Single that its one chip is still there.
        Assert.Same(old, Data.MyPrizeData._prizeList);
        Assert.Single(old);
    }

    /// <summary>
    /// One defect a row: broken JSON, a top-level array, no code, no data, data text that is no
    /// object, no havePrize, a prize type that is no number, and a fraction where a whole number is
    /// needed.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"data\":{}}")]
    [InlineData("{\"code\":200}")]
    [InlineData("{\"code\":200,\"data\":\"not an object\"}")]
    [InlineData("{\"code\":200,\"data\":{\"bubblesPosition\":[],\"type\":\"1\"}}")]
    [InlineData("{\"code\":200,\"data\":{\"havePrize\":[{\"prizeType\":\"four\",\"prizeNum\":\"1\"}],\"bubblesPosition\":[],\"type\":\"1\"}}")]
    [InlineData("{\"code\":200,\"data\":{\"havePrize\":[],\"bubblesPosition\":[],\"type\":\"2\",\"bubblesWinPrizeType\":1.5,\"bubblesWinPrizeNum\":\"1\"}}")]
    public void Unreadable_prize_replies_are_ignored_and_change_nothing(string reply)
    {
        // In the last row the chips are readable and only the win is not, so keeping the same
        // object proves that nothing is stored until the whole reply has been read.
        var old = Data.MyPrizeData._prizeList;
        HttpHander.CreatMyPrizeData(reply);
        AssertIgnored();
        Assert.Same(old, Data.MyPrizeData._prizeList);
    }

    // Raffle

    private const string Historys = "\"historys\":[{\"issue\":\"20260504\",\"win\":\"False\",\"winCode\":\"123456\",\"myCode\":\"111111,222222\"},"
        + "{\"issue\":19,\"win\":true,\"winCode\":\"654321\",\"myCode\":\"654321\"}]";

    /// <summary>
    /// Without newCode, type 1 announces "-1"; a newCode sent as the number 444444 is announced as
    /// text.
    /// </summary>
    [Theory]
    [InlineData("\"1\"", "", "1", "-1")]
    [InlineData("\"2\"", ",\"newCode\":\"333333\"", "2", "333333")]
    [InlineData("2", ",\"newCode\":444444", "2", "444444")]
    public void Raffle_replies_fill_the_round_and_its_history(string type, string extra, string eType, string eCode)
    {
        string data = "{" + Historys + ",\"type\":" + type + extra + ",\"restTime\":3600,\"code\":\"111111,222222,333333\"}";
        foreach (bool asText in new[] { false, true })
        {
            _events.Clear();
            HttpHander.CreatRaffleData(Reply("\"200\"", data, asText));

            Assert.Equal([eType, eCode], Single(Evt.RaffleDraw));
            var draw = Data.RaffleDrawData;
            Assert.Equal(3600, draw.time);
            // Codes are split at the commas and the rest of the six places is filled with empty
            // texts: three codes leave three blanks, and two in the history below leave four.
            Assert.Equal(["111111", "222222", "333333", "", "", ""], draw.myRaffleCode);
            var history = Data.RaffleHistory;
            Assert.Equal(2, history.Count);
            // The first history entry is shared with the draw as its latest round, not copied.
            Assert.Same(history[0], draw.history);
            Assert.Equal(("20260504", "123456", false), (history[0].historyRound, history[0].historyWinNumber, history[0].win));
            Assert.Equal(["111111", "222222", "", "", "", ""], history[0].myHistoryCode);
            Assert.Equal(("19", true), (history[1].historyRound, history[1].win));
            Assert.Equal(["654321", "", "", "", "", ""], history[1].myHistoryCode);
        }
    }

    /// <summary>
    /// An empty history is a valid reply, unlike a missing one. The empty code text gives only
    /// empty places, and restTime "5" is read as the number 5.
    /// </summary>
    [Fact]
    public void A_raffle_without_history_has_no_latest_round()
    {
        HttpHander.CreatRaffleData(Reply("200", "{\"historys\":[],\"type\":\"1\",\"restTime\":\"5\",\"code\":\"\"}"));
        Assert.Null(Data.RaffleDrawData.history);
        Assert.Equal(5, Data.RaffleDrawData.time);
        Assert.All(Data.RaffleDrawData.myRaffleCode, c => Assert.Equal("", c));
    }

    /// <summary>
    /// Another status is announced as ["3", "0"] whether or not data is present, and the draw
    /// object stays.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":\"0\"}")]
    [InlineData("{\"code\":404,\"data\":{}}")]
    public void A_raffle_reply_with_another_status_reads_as_type_3(string reply)
    {
        var old = Data.RaffleDrawData;
        HttpHander.CreatRaffleData(reply);
        Assert.Equal(["3", "0"], Single(Evt.RaffleDraw));
        Assert.Same(old, Data.RaffleDrawData);
    }

    /// <summary>
    /// One defect a row: seven codes for six places, a win that is neither true nor false, a rest
    /// time that is no number, type 2 without its newCode, and no historys.
    /// </summary>
    [Theory]
    [InlineData("{\"historys\":[],\"type\":\"1\",\"restTime\":5,\"code\":\"1,2,3,4,5,6,7\"}")]
    [InlineData("{\"historys\":[{\"issue\":\"1\",\"win\":\"maybe\",\"winCode\":\"1\",\"myCode\":\"1\"}],\"type\":\"1\",\"restTime\":5,\"code\":\"1\"}")]
    [InlineData("{\"historys\":[],\"type\":\"1\",\"restTime\":\"soon\",\"code\":\"1\"}")]
    [InlineData("{\"historys\":[],\"type\":\"2\",\"restTime\":5,\"code\":\"1\"}")]
    [InlineData("{\"type\":\"1\",\"restTime\":5,\"code\":\"1\"}")]
    public void Unreadable_raffle_replies_are_ignored_and_change_nothing(string data)
    {
        // The handler fills two objects, so both are held to show that neither is replaced when
        // the other part fails.
        var oldDraw = Data.RaffleDrawData;
        var oldHistory = Data.RaffleHistory;
        HttpHander.CreatRaffleData(Reply("200", data));
        AssertIgnored();
        Assert.Same(oldDraw, Data.RaffleDrawData);
        Assert.Same(oldHistory, Data.RaffleHistory);
    }

    // Winners' lists

    private const string Wall = "{\"fhs\":[{\"amount\":\"25.5\",\"cdate\":\"2026-05-01\",\"account\":\"u1\"}],"
        + "\"txs\":[{\"amount\":100,\"cdate\":\"2026-05-02\",\"account\":\"u2\"},{\"amount\":\"1\",\"cdate\":\"d\",\"account\":\"u3\"}],"
        + "\"prizeCenter\":[{\"account\":\"p1\",\"createTime\":\"t1\",\"note\":\"a phone\",\"picUrl\":\"https://x/1.png,,https://x/2.png\"}],"
        + "\"freeRaffle\":[{\"account\":\"p2\",\"createTime\":\"t2\",\"note\":\"\",\"picUrl\":\"\"}],"
        + "\"money\":1234.5}";

    [Fact]
    public void The_winners_lists_are_replaced_and_announced()
    {
        foreach (bool asText in new[] { false, true })
        {
            _events.Clear();
            HttpHander.CreatPrizeWallData(Reply("200", Wall, asText));

            Assert.Empty(Single(Evt.paypayBtn));
            // The reply's amount lands in share and its cdate in data, while amount is "1"
            // whatever was sent: u2 sends 100 and gets share "100", amount "1".
            Assert.Equal([("u1", "25.5", "2026-05-01", "1")], Data.LuckBonusWall.Select(c => (c.userId, c.share, c.data, c.amount)));
            Assert.Equal([("u2", "100", "1"), ("u3", "1", "1")], Data.CashWall.Select(c => (c.userId, c.share, c.amount)));
            var center = Assert.Single(Data.PrizeCenterWall);
            Assert.Equal(("p1", "t1", "a phone"), (center.UserID, center.Time, center.Content));
            // The empty piece between the two commas is dropped, and an empty picUrl gives no
            // pictures rather than one empty address.
            Assert.Equal(["https://x/1.png", "https://x/2.png"], center.imgSrc);
            Assert.Empty(Assert.Single(Data.FreeRaffleWall).imgSrc);
            Assert.Equal("1234.5", Data.BonusMoney);
        }
    }

    /// <summary>
    /// A row with another status must raise no event; the unreadable ones must also log the
    /// warning. The last two lack money, and the cdate and account of an entry.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":\"500\",\"data\":{}}", false)]
    [InlineData("{{{", true)]
    [InlineData("{\"code\":200,\"data\":{\"fhs\":[],\"txs\":[],\"prizeCenter\":[],\"freeRaffle\":[]}}", true)]
    [InlineData("{\"code\":200,\"data\":{\"fhs\":[{\"amount\":\"1\"}],\"txs\":[],\"prizeCenter\":[],\"freeRaffle\":[],\"money\":\"1\"}}", true)]
    public void A_failed_or_unreadable_wall_reply_leaves_the_old_lists(string reply, bool warned)
    {
        // A good reply goes first, so there are filled lists and a BonusMoney to lose.
        HttpHander.CreatPrizeWallData(Reply("200", Wall));
        var (luck, cash, center, free) = (Data.LuckBonusWall, Data.CashWall, Data.PrizeCenterWall, Data.FreeRaffleWall);
        // The good reply has raised its own event, and a warning left from it could stand in for
        // the one expected next, so both lists start empty.
        _events.Clear();
        _lines.Clear();

        HttpHander.CreatPrizeWallData(reply);
        if (warned) AssertIgnored();
        else Assert.Empty(_events);
        Assert.Same(luck, Data.LuckBonusWall);
        Assert.Same(cash, Data.CashWall);
        Assert.Same(center, Data.PrizeCenterWall);
        Assert.Same(free, Data.FreeRaffleWall);
        Assert.Equal("1234.5", Data.BonusMoney);
    }

    // Request building

    public static TheoryData<string, Dictionary<string, object?>?, string> Queries => new()
    {
        { "https://h/a.png", null, "https://h/a.png?" },
        { "https://h/a.png?v=1", null, "https://h/a.png?v=1&" },
        { "https://h/list", new() { ["a"] = 1, ["b"] = "x" }, "https://h/list?a=1&b=x" },
        { "https://h/list?p=2", new() { ["a"] = -3 }, "https://h/list?p=2&a=-3" },
        { "https://h/list", new(), "https://h/list?" },
        { "https://h/q", new() { ["k"] = "a&b=c" }, "https://h/q?k=a%26b%3Dc" },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Get_queries_follow_the_question_mark_rule(string url, Dictionary<string, object?>? form, string expected) =>
        Assert.Equal(expected, HttpHander.CreateGetReqData(url, form));

    [Fact]
    public void Post_forms_keep_the_order_and_write_values_as_text()
    {
        var form = HttpHander.CreatePostReqData(new Dictionary<string, object?>
        {
            ["z"] = 1, ["a"] = 2.5, ["m"] = null, ["b"] = true, ["bin"] = new byte[] { 9 },
        });
        // Null is written as an empty text and true as "True"; the byte array is no text field and
        // is checked by itself.
        Assert.Equal([("z", "1"), ("a", "2.5"), ("m", ""), ("b", "True")],
            form.Fields.Where(f => f.IsText).Select(f => (f.Key, f.Text!)));
        Assert.Equal("bin", form.Fields[4].Key);
        Assert.Equal([9], form.Fields[4].Bytes!);
        // A single binary field is enough to make this false.
        Assert.False(form.AllText);
        Assert.Empty(HttpHander.CreatePostReqData(null).Fields);
    }
}
