using System.Globalization;
using System.Text.RegularExpressions;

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
    public Dictionary<int, int> Chips { get; } = PrizeCatalog.Chips.Keys.ToDictionary(id => id, _ => 0);
    /// <summary>The prize each bubble holds, bubble position 1 … 6 at index 0 … 5.</summary>
    public int[] Bubbles { get; } = new int[BubbleCount];
}

/// <summary>What a prize-center request did, for the reply.</summary>
public sealed record PrizeOutcome(int Type, int WinPrize, int WinAmount, int WheelPosition);

/// <summary>
/// Everything the server remembers, in memory only: the accounts it has seen, their prize books
/// and the raffle. Requests arrive on many threads, so every operation takes the one lock.
/// </summary>
public sealed partial class GameWorld
{
    private readonly object _gate = new();
    private readonly Random _random;
    private readonly Dictionary<string, PrizeBook> _accounts = new(StringComparer.Ordinal);

    public GameWorld(ServerOptions options, TimeProvider clock)
    {
        Options = options;
        _random = options.Seed is int seed ? new Random(seed) : new Random();
        Raffle = new Raffle(options.RaffleSeconds, clock, _random);
    }

    public ServerOptions Options { get; }
    internal Raffle Raffle { get; }

    public static bool IsWellFormedAccount(string account) => AccountPattern().IsMatch(account);

    /// <summary>
    /// An empty account gets a new id; a known one is kept. An unknown but well-formed one is
    /// taken on as it is, so a game that logged in before this server restarted keeps its id.
    /// </summary>
    public string Login(string account)
    {
        lock (_gate)
        {
            if (account.Length == 0)
            {
                do account = _random.Next(10_000_000, 100_000_000).ToString(CultureInfo.InvariantCulture);
                while (_accounts.ContainsKey(account));
            }
            else if (!IsWellFormedAccount(account))
            {
                throw new Refusal("400", "malformed account");
            }
            if (!_accounts.ContainsKey(account)) _accounts[account] = NewBook();
            return account;
        }
    }

    public bool IsKnown(string account)
    {
        lock (_gate) return _accounts.ContainsKey(account);
    }

    /// <summary>
    /// A prize-center request: 1 load, 2 open bubble <paramref name="position"/> (1 … 6),
    /// 3 spin the wheel, 4 exchange a completed gold prize. Returns a copy of the book afterwards.
    /// </summary>
    public (PrizeOutcome Outcome, PrizeBook Book) Prize(string account, int type, int position)
    {
        lock (_gate)
        {
            var book = BookOf(account);
            PrizeOutcome outcome;
            switch (type)
            {
                case 1:
                    outcome = new PrizeOutcome(1, -1, 0, 0);
                    break;
                case 2:
                {
                    if (position < 1 || position > PrizeBook.BubbleCount)
                        throw new Refusal("400", "a bubble position is 1 to " + PrizeBook.BubbleCount);
                    int prize = book.Bubbles[position - 1];
                    int amount = PrizeCatalog.DrawAmount(prize, _random);
                    book.Chips[prize] += amount;
                    book.Bubbles[position - 1] = PrizeCatalog.DrawBubblePrize(_random);
                    outcome = new PrizeOutcome(2, prize, amount, 0);
                    break;
                }
                case 3:
                {
                    int slot = _random.Next(1, PrizeCatalog.WheelSlots.Length + 1);
                    int prize = PrizeCatalog.WheelSlots[slot - 1];
                    int amount = PrizeCatalog.DrawAmount(prize, _random);
                    book.Chips[prize] += amount;
                    outcome = new PrizeOutcome(3, prize, amount, slot);
                    break;
                }
                case 4:
                {
                    int need = PrizeCatalog.Chips[PrizeCatalog.GoldPrize];
                    if (book.Chips[PrizeCatalog.GoldPrize] < need)
                        throw new Refusal("403", $"the gold prize needs {need} chips");
                    book.Chips[PrizeCatalog.GoldPrize] -= need;
                    outcome = new PrizeOutcome(4, PrizeCatalog.GoldPrize, need, 0);
                    break;
                }
                default:
                    throw new Refusal("400", "type is 1 to 4");
            }
            return (outcome, Copy(book));
        }
    }

    /// <summary>A raffle request: 1 load the round, 2 take one more code (at most six a round).</summary>
    public RaffleView RaffleRequest(string account, int type)
    {
        lock (_gate)
        {
            BookOf(account);
            string? newCode = type switch
            {
                1 => null,
                2 => Raffle.AddCode(account),
                _ => throw new Refusal("400", "type is 1 or 2"),
            };
            return Raffle.View(account, newCode);
        }
    }

    private PrizeBook BookOf(string account)
    {
        if (!_accounts.TryGetValue(account, out var book))
            throw new Refusal("401", "unknown account: log in first");
        return book;
    }

    private PrizeBook NewBook()
    {
        var book = new PrizeBook();
        for (int i = 0; i < book.Bubbles.Length; i++) book.Bubbles[i] = PrizeCatalog.DrawBubblePrize(_random);
        return book;
    }

    private static PrizeBook Copy(PrizeBook book)
    {
        var copy = new PrizeBook();
        foreach (var (id, count) in book.Chips) copy.Chips[id] = count;
        book.Bubbles.CopyTo(copy.Bubbles, 0);
        return copy;
    }

    [GeneratedRegex("^[0-9A-Za-z_-]{1,32}$")]
    private static partial Regex AccountPattern();
}
