/*
 * Feeds edited, broken and random reply texts to the handlers of server replies and checks the
 * player state after each one. A test gets a handler and its sample replies from For, then passes
 * each text to Handle. Handle resets GameData, EvtCenter and the settings, takes a Snapshot, runs
 * the handler and asserts on memory, ignored replies and the stored account. The log callback from
 * the constructor fills _warnings and Handle's listeners fill _events, so both describe the latest
 * reply. This state is shared, so the samples must run on one thread.
 */
using CsCheck;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Game.Tests.Fuzz;

/// <summary>
/// The server-reply handlers on damaged replies: none throws, none allocates without bound, and
/// a reply ignored as unreadable changes no state and announces nothing.
/// </summary>
public sealed class ReplyFuzzTests
{
    private readonly List<string> _warnings = new();
    private int _events;

    /// <summary>
    /// Handle tells an ignored reply by its warning text, so warnings are switched on and collected
    /// before a handler runs.
    /// </summary>
    public ReplyFuzzTests()
    {
        GameBoot.NewSession(TestServices.ForTests());
        Log.EnabledWaring = true;
        Log.EnabledError = true;
        Log.LogCallback = true;
        Log.RegisterLogCallback((line, _, type) => { if (type == LogType.Warning) _warnings.Add(line); });
    }

    private const string Prize =
        """{"code":200,"data":{"havePrize":[{"prizeType":3,"prizeNum":"7"},{"prizeType":10,"prizeNum":"2"}],"bubblesPosition":[{"prizeType":5,"positionType":1}],"type":"2","bubblesWinPrizeType":5,"bubblesWinPrizeNum":"3","wheelWinPrizeType":2,"wheelWinPrizeNum":"1","wheelPosition":4}}""";
    /// <summary>
    /// The same kind of reply with a quoted status and with data as JSON text inside a string,
    /// which needs a second parse.
    /// </summary>
    private const string PrizeAsText =
        """{"code":"200","data":"{\"havePrize\":[],\"bubblesPosition\":[],\"type\":\"3\",\"wheelWinPrizeType\":2,\"wheelWinPrizeNum\":\"1\",\"wheelPosition\":4}"}""";
    private const string Raffle =
        """{"code":200,"data":{"historys":[{"issue":"20260503","win":"True","winCode":"222222","myCode":"111111,222222"}],"type":"2","newCode":"444444","restTime":590,"code":"111111,444444"}}""";
    private const string Wall =
        """{"code":200,"data":{"fhs":[{"amount":"12.5","cdate":"05-01","account":"a1"}],"txs":[],"prizeCenter":[{"account":"u1","createTime":"t","note":"n","picUrl":"https://p/1.png,,https://p/2.png"}],"freeRaffle":[],"money":"8.5"}}""";
    private const string Login = """{"code":"200","data":{"account":"acc-9","country":"DE","ad_id_encourage":"x","ad_id_screen":"y"}}""";
    private const string Flag = """{"code":"200","data":{"codeValue":"1"}}""";

    private sealed record State(object? Prizes, object? Puzzles, object Draw, object History, object Luck, object Cash,
        object PrizeWall, object RaffleWall, string Money, int Flag, string Account, string Country);

    /// <summary>
    /// Keeps references, not copies, so SameState can tell whether a handler replaced an object.
    /// The default "none" keeps a missing setting apart from one stored as an empty text.
    /// </summary>
    private static State Snapshot()
    {
        var d = GameData.Instance;
        var s = GameServices.Settings;
        return new State(d.MyPrizeData._prizeList, d.MyPrizeData._puzzleList, d.RaffleDrawData, d.RaffleHistory, d.LuckBonusWall,
            d.CashWall, d.PrizeCenterWall, d.FreeRaffleWall, d.BonusMoney, d.ExchangeFlag,
            s.GetString("USER_ACCOUNT", "none"), s.GetString("USER_COUNTRY", "none"));
    }

    /// <summary>
    /// Objects are compared by identity: a list rebuilt with equal content counts as a change. The
    /// last four members are compared by value.
    /// </summary>
    private static bool SameState(State a, State b) =>
        ReferenceEquals(a.Prizes, b.Prizes) && ReferenceEquals(a.Puzzles, b.Puzzles) && ReferenceEquals(a.Draw, b.Draw)
        && ReferenceEquals(a.History, b.History) && ReferenceEquals(a.Luck, b.Luck) && ReferenceEquals(a.Cash, b.Cash)
        && ReferenceEquals(a.PrizeWall, b.PrizeWall) && ReferenceEquals(a.RaffleWall, b.RaffleWall)
        && (a.Money, a.Flag, a.Account, a.Country) == (b.Money, b.Flag, b.Account, b.Country);

    /// <summary>One damaged reply through one handler, on a fresh player state; true when the reply changed the state.</summary>
    private bool Handle(Action<object?> handler, string reply)
    {
        GameData.ResetInstanceForTests();
        EvtCenter.ResetForTests();
        GameServices.Settings = new MemorySettingsStore();
        _events = 0;
        foreach (var evt in Enum.GetValues<Evt>()) EvtCenter.On(evt, this, _ => _events++);
        _warnings.Clear();
        // Taken after the resets, so that only the handler can account for a difference.
        var before = Snapshot();

        // The counter covers the current thread only, so it measures work the handler does before
        // it returns. A reply of 300 characters may use 1,048,576 + 60,000 bytes.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        handler(reply);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.True(allocated < (1 << 20) + 200L * reply.Length, $"{allocated} bytes allocated for a reply of {reply.Length} characters");
        if (_warnings.Exists(w => w.Contains("ignored the reply of")))
        {
            Assert.True(SameState(before, Snapshot()), "an ignored reply changed the player state");
            Assert.Equal(0, _events);
        }
        // Checked for applied replies too: a handler may store no account, but not a malformed
        // one.
        string account = GameServices.Settings.GetString("USER_ACCOUNT", "");
        Assert.True(account.Length == 0 || AccountId.IsWellFormed(account), "stored a malformed account: " + HttpHander.Excerpt(account));
        return !SameState(before, Snapshot());
    }

    public static TheoryData<string> Handlers => new() { "prize", "raffle", "wall", "login", "flag" };

    /// <summary>
    /// A name added to Handlers needs its own arm here, or it falls through to the flag handler
    /// without an error.
    /// </summary>
    private static (Action<object?> Handler, string[] Samples) For(string which) => which switch
    {
        "prize" => (HttpHander.CreatMyPrizeData, [Prize, PrizeAsText]),
        "raffle" => (HttpHander.CreatRaffleData, [Raffle]),
        "wall" => (HttpHander.CreatPrizeWallData, [Wall]),
        "login" => (MainGame.OnLoginReply, [Login]),
        _ => (MainGame.OnExchangeFlagReply, [Flag]),
    };

    /// <summary>
    /// With 400 iterations, between 1 and 399 replies must log a warning, so both the refusing and
    /// the accepting path are exercised.
    /// </summary>
    [Theory]
    [MemberData(nameof(Handlers))]
    public void Damaged_replies_are_applied_whole_or_ignored_without_a_trace(string which)
    {
        var (handler, samples) = For(which);
        int ignored = 0;
        FuzzInputs.DamagedText(samples).Sample(reply =>
        {
            Handle(handler, reply);
            if (_warnings.Count > 0) ignored++;
        }, iter: FuzzInputs.Iterations, threads: 1);
        // The edits did reach the handler's error paths.
        Assert.InRange(ignored, 1, (int)FuzzInputs.Iterations - 1);
    }

    [Theory]
    [MemberData(nameof(Handlers))]
    public void Half_a_surrogate_pair_in_a_text_or_a_member_name_is_ignored(string which)
    {
        // The first Replace below hits login's quoted status, the second the numeric status of
        // prize, raffle and wall.
        var (handler, samples) = For(which);
        // In a member the handler reads: the status, or the flag's value (the flag handler reads no status).
        string inText = which == "flag"
            ? samples[0].Replace("\"1\"", "\"\\ud800\"")
            : samples[0].Replace("\"200\"", "\"\\ud800\"").Replace(":200", ":\"\\ud800\"");
        string inName = samples[0].Replace("\"data\"", "\"d\\udc00\"");
        foreach (string reply in new[] { inText, inName })
        {
            Assert.False(Handle(handler, reply), "the state changed for " + reply);
            Assert.Equal(0, _events);
            Assert.NotEmpty(_warnings);
        }
    }

    [Theory]
    [MemberData(nameof(Handlers))]
    public void Random_texts_never_throw(string which)
    {
        var (handler, _) = For(which);
        // Handle's own assertions on memory, state and account apply here as well, not just the
        // absence of an exception.
        Gen.String[0, 200].Sample(reply => { Handle(handler, reply); }, iter: FuzzInputs.Iterations / 2, threads: 1);
    }
}
