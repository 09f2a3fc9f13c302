using System.Globalization;
using System.Text.RegularExpressions;
using TidalCatch.Server.Store;

namespace TidalCatch.Server;

/// <summary>Why a player's request cannot be done: the reply carries the code and the message.</summary>
public sealed class Refusal(string code, string message) : Exception(message)
{
    public string Code { get; } = code;
}

/// <summary>One player's chips and bubbles in the prize center.</summary>
public sealed class PrizeBook
{
    public const int BubbleCount = 6;
    public Dictionary<int, int> Chips { get; } = NoChips();

    // Every prize load reads a book: its chips start from the catalog's ids, without a query over its keys.
    private static Dictionary<int, int> NoChips()
    {
        var ids = PrizeCatalog.ChipIds;
        var chips = new Dictionary<int, int>(ids.Count);
        foreach (int id in ids) chips.Add(id, 0);
        return chips;
    }
    /// <summary>The prize each bubble holds, bubble position 1 … 6 at index 0 … 5.</summary>
    public int[] Bubbles { get; } = new int[BubbleCount];
}

/// <summary>What a prize-center request did, for the reply.</summary>
public sealed record PrizeOutcome(int Type, int WinPrize, int WinAmount, int WheelPosition);

public sealed record RaffleHistoryLine(string Issue, bool Win, string WinCode, IReadOnlyList<string> MyCodes);

/// <summary>
/// A login's outcome: the account, the credential issued with it (only when one is, and only this
/// once), and whether an account stored before credentials took its first one.
/// </summary>
public sealed record LoginResult(string Account, string? Credential, bool ClaimedAtFirstUse);

public sealed record RaffleView(string Issue, int RestTime, IReadOnlyList<string> Codes, string? NewCode, IReadOnlyList<RaffleHistoryLine> History);

/// <summary>
/// The game's rules over the store: logins, the prize center and the raffle. It keeps nothing of
/// its own between requests, so several servers on one database answer alike.
/// </summary>
public sealed partial class GameWorld(ServerOptions options, IGameStore store, Draws draws, TimeProvider clock)
{
    public const int CodesPerRound = 6;
    /// <summary>
    /// Most codes one round holds, a hundredth of the code space: a new code is free at the first
    /// try 99 % of the time or more, and the few tries the store makes nearly never all miss.
    /// </summary>
    public const int CodesPerRoundCap = Draws.CodeSpace / 100;
    public const int HistoryKept = 20;

    public ServerOptions Options { get; } = options;
    public IGameStore Store { get; } = store;
    public TimeProvider Clock => clock;
    public Draws Draws { get; } = draws;
    /// <summary>Who is asking: the one place a request's credential is turned into its account.</summary>
    public DeviceIdentity Identity { get; } = new(store);
    /// <summary>The request budgets per credential and per address.</summary>
    public Limits Limits { get; } = new(options);
    /// <summary>Checks the token of a watched video that pays a reward.</summary>
    public RewardTokens Rewards { get; } = new(options.RewardKey, options.RewardTokenSeconds, options.RewardedAdId);

    public static bool IsWellFormedAccount(string account) => AccountPattern().IsMatch(account);

    /// <summary>Tries at a new account id before giving up (a random id of 12 digits is taken only by a rare chance).</summary>
    public const int NewAccountTries = 5;

    /// <summary>
    /// A login. <paramref name="presented"/> is the device's credential, <see cref="DeviceIdentity.NewDevice"/>
    /// for a device that holds none yet, or null. A device with a credential logs into its own
    /// account. A new device with no account gets a new account and its credential; a new device
    /// naming an account stored before credentials existed takes that account and its first
    /// credential (trust on first use). Everything else is refused alike.
    /// </summary>
    public async Task<LoginResult> LoginAsync(string account, string? presented)
    {
        if (account.Length > 0 && !IsWellFormedAccount(account)) throw new Refusal("400", "malformed account");
        if (presented is null) throw DeviceIdentity.Stranger();
        var now = clock.GetUtcNow();
        if (presented != DeviceIdentity.NewDevice)
        {
            string? own = DeviceIdentity.IsWellFormed(presented) ? await Identity.AccountOfAsync(DeviceIdentity.Hash(presented)) : null;
            if (own is null || (account.Length > 0 && account != own)) throw DeviceIdentity.Stranger();
            return new LoginResult(own, null, false);
        }
        string credential = DeviceIdentity.NewCredential();
        string hash = DeviceIdentity.Hash(credential);
        if (account.Length == 0)
        {
            for (int i = 0; i < NewAccountTries; i++)
            {
                string id = Draws.AccountId();
                if (await Store.CreateAccountAsync(id, NewBook(), now, hash)) return new LoginResult(id, credential, false);
            }
            throw new Refusal("503", "no new account could be made: try again");
        }
        if (await Store.ClaimCredentialAsync(account, hash)) return new LoginResult(account, credential, true);
        throw DeviceIdentity.Stranger();
    }

    /// <summary>
    /// A prize-center request: 1 load, 2 open bubble <paramref name="position"/> (1 … 6),
    /// 3 spin the wheel, 4 exchange a completed gold prize. Returns the book afterwards.
    /// </summary>
    public async Task<(PrizeOutcome Outcome, PrizeBook Book)> PrizeAsync(string account, int type, int position, string? rewardToken = null)
    {
        if (type == 1)
        {
            var book = await Store.ReadBookAsync(account) ?? throw Unknown();
            return (new PrizeOutcome(1, -1, 0, 0), book);
        }
        if (type is < 1 or > 4) throw new Refusal("400", "type is 1 to 4");
        if (type == 2 && (position < 1 || position > PrizeBook.BubbleCount))
            throw new Refusal("400", "a bubble position is 1 to " + PrizeBook.BubbleCount);
        var now = clock.GetUtcNow();
        // A bubble and a spin are paid for by a watched video.
        var reward = type is 2 or 3 ? Rewards.Check(rewardToken, account, now) : null;
        return await Store.ChangeBookAsync(account, book => Decide(book, type, position), now, reward) ?? throw Unknown();
    }

    private PrizeOutcome Decide(PrizeBook book, int type, int position)
    {
        switch (type)
        {
            case 2:
            {
                int prize = book.Bubbles[position - 1];
                int amount = Draws.ChipCount(prize);
                book.Chips[prize] += amount;
                book.Bubbles[position - 1] = Draws.BubblePrize();
                return new PrizeOutcome(2, prize, amount, 0);
            }
            case 3:
            {
                int slot = Draws.WheelSlot();
                int prize = PrizeCatalog.WheelSlots[slot - 1];
                int amount = Draws.ChipCount(prize);
                book.Chips[prize] += amount;
                return new PrizeOutcome(3, prize, amount, slot);
            }
            default:
            {
                int need = PrizeCatalog.Chips[PrizeCatalog.GoldPrize];
                if (book.Chips[PrizeCatalog.GoldPrize] < need)
                    throw new Refusal("403", $"the gold prize needs {need} chips");
                book.Chips[PrizeCatalog.GoldPrize] -= need;
                return new PrizeOutcome(4, PrizeCatalog.GoldPrize, need, 0);
            }
        }
    }

    /// <summary>A raffle request: 1 load the round, 2 take one more code (at most six a round).</summary>
    public async Task<RaffleView> RaffleAsync(string account, int type, string? rewardToken = null)
    {
        if (type is not (1 or 2)) throw new Refusal("400", "type is 1 or 2");
        // A code more is paid for by a watched video.
        var reward = type == 2 ? Rewards.Check(rewardToken, account, clock.GetUtcNow()) : null;
        if (!await Store.AccountExistsAsync(account)) throw Unknown();
        var length = TimeSpan.FromSeconds(Options.RaffleSeconds);
        var round = await Store.CurrentRoundAsync(clock.GetUtcNow(), length, HistoryKept, Draws.RaffleWinner);
        string? newCode = null;
        if (type == 2)
        {
            // A round that ends between the two calls sends the code into the next one.
            for (int tries = 0; (newCode = await Store.AddCodeAsync(round.Round, account, CodesPerRound, Draws.Code, clock.GetUtcNow(), reward, CodesPerRoundCap)) is null; tries++)
            {
                if (tries >= 3) throw new Refusal("503", "the raffle round is changing: try again");
                round = await Store.CurrentRoundAsync(clock.GetUtcNow(), length, HistoryKept, Draws.RaffleWinner);
            }
        }

        var drawn = await Store.DrawnRoundsAsync(HistoryKept);
        long from = drawn.Count > 0 ? drawn[^1].Round : round.Round;
        var codes = await Store.CodesAsync(account, from, round.Round);
        IReadOnlyList<string> Mine(long r) => codes.TryGetValue(r, out var c) ? c : [];
        var history = drawn.Select(h => new RaffleHistoryLine(Issue(h.Round), Mine(h.Round).Contains(h.WinCode!), h.WinCode!, Mine(h.Round))).ToList();
        var rest = round.EndsAt - clock.GetUtcNow();
        int restSeconds = Math.Max(1, (int)Math.Ceiling(rest.TotalSeconds));
        return new RaffleView(Issue(round.Round), restSeconds, Mine(round.Round), newCode, history);
    }

    private PrizeBook NewBook()
    {
        var book = new PrizeBook();
        for (int i = 0; i < book.Bubbles.Length; i++) book.Bubbles[i] = Draws.BubblePrize();
        return book;
    }

    private static Refusal Unknown() => new("401", "unknown account: log in first");

    private static string Issue(long round) => round.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex("^[0-9A-Za-z_-]{1,32}$")]
    private static partial Regex AccountPattern();
}
