namespace TidalCatch.Server.Store;

/// <summary>A cash-out request as the player sent it; <see cref="ConfirmedAt"/> stays empty until the player confirms it.</summary>
public sealed record RedemptionRequest(
    string Id, string Account, string Tier, string Amount, string Email,
    DateTimeOffset CreatedAt, DateTimeOffset? ConfirmedAt = null);

/// <summary>
/// A watched video's reward token being paid: its nonce is stored with the payment, so a second
/// use is refused; nonces issued before <see cref="ForgetBefore"/> can no longer be taken and are dropped.
/// </summary>
public sealed record RewardClaim(string Nonce, DateTimeOffset IssuedAt, DateTimeOffset ForgetBefore);

/// <summary>One raffle round as stored: it takes codes until <see cref="EndsAt"/>, then it is drawn once.</summary>
public sealed record RaffleRound(long Round, DateTimeOffset EndsAt, string? WinCode);

/// <summary>A public winners' list line; <see cref="Pictures"/> are numbers of pictures the server draws itself.</summary>
public sealed record WinnerLine(string List, int Position, string Account, string Amount, string Date, string Note, IReadOnlyList<int> Pictures);

/// <summary>The public winners' lists and the bonus pool.</summary>
public sealed record WinnersLists(IReadOnlyList<WinnerLine> Lines, string Money);

/// <summary>
/// Everything the server keeps. Each call is one transaction of its own, so any number of server
/// processes may share one database; nothing is cached between calls.
/// </summary>
public interface IGameStore : IDisposable
{
    /// <summary>"sqlite" or "postgres".</summary>
    string Kind { get; }

    /// <summary>Creates or upgrades the tables; safe when several servers start at once.</summary>
    Task MigrateAsync();

    /// <summary>
    /// Stores a new account with its first book and the hash of its device credential; false when
    /// the account (or, which a random credential never is, the hash) is already there.
    /// </summary>
    Task<bool> CreateAccountAsync(string account, PrizeBook book, DateTimeOffset now, string? credentialHash = null);

    /// <summary>The account whose device credential has this hash, or null.</summary>
    Task<string?> AccountOfCredentialAsync(string credentialHash);

    /// <summary>Gives an account that has no credential yet the one with this hash; false when it has one already or is unknown.</summary>
    Task<bool> ClaimCredentialAsync(string account, string credentialHash);

    Task<bool> AccountExistsAsync(string account);

    /// <summary>The account's chips and bubbles, or null for an unknown account.</summary>
    Task<PrizeBook?> ReadBookAsync(string account);

    /// <summary>
    /// Locks the account's book, lets <paramref name="decide"/> change it and name the outcome, and
    /// stores both in one transaction; null for an unknown account. An exception from
    /// <paramref name="decide"/> leaves everything as it was.
    /// </summary>
    Task<(PrizeOutcome Outcome, PrizeBook Book)?> ChangeBookAsync(string account, Func<PrizeBook, PrizeOutcome> decide, DateTimeOffset now,
        RewardClaim? reward = null);

    /// <summary>Every outcome stored for the account, oldest first (bubbles, spins and exchanges).</summary>
    Task<IReadOnlyList<PrizeOutcome>> OutcomesAsync(string account);

    /// <summary>
    /// The round that takes codes at <paramref name="now"/>. Whichever server asks first after a round
    /// ended draws it (<paramref name="drawWinner"/> gets the codes held in it) and opens the next;
    /// rounds nobody saw are drawn with codes nobody holds, the latest <paramref name="historyKept"/> only.
    /// </summary>
    Task<RaffleRound> CurrentRoundAsync(DateTimeOffset now, TimeSpan length, int historyKept,
        Func<IReadOnlyList<string>, string> drawWinner);

    /// <summary>
    /// Gives the account one more code of <paramref name="round"/> from <paramref name="newCode"/>
    /// (codes are unique in a round). Null when the round has ended in the meantime.
    /// Refuses when the account holds <paramref name="max"/> codes already, and after a few tries
    /// at a free code, and when the round holds <paramref name="roundCap"/> codes. A
    /// <paramref name="reward"/> is claimed in the same transaction.
    /// </summary>
    Task<string?> AddCodeAsync(long round, string account, int max, Func<string> newCode, DateTimeOffset now, RewardClaim? reward = null,
        int roundCap = int.MaxValue);

    /// <summary>The account's codes in the given rounds, in the order taken.</summary>
    Task<IReadOnlyDictionary<long, IReadOnlyList<string>>> CodesAsync(string account, long fromRound, long toRound);

    /// <summary>The latest drawn rounds, newest first.</summary>
    Task<IReadOnlyList<RaffleRound>> DrawnRoundsAsync(int count);

    /// <summary>Every code held in a round.</summary>
    Task<IReadOnlyList<string>> RoundCodesAsync(long round);

    /// <summary>Stores the lists unless there are some already.</summary>
    Task SeedWinnersAsync(WinnersLists lists);

    Task<WinnersLists> WinnersAsync();

    /// <summary>Stores the request; true when it is new, false when one with its id is there already (nothing changes).</summary>
    Task<bool> SaveRedemptionAsync(RedemptionRequest request);

    Task<RedemptionRequest?> GetRedemptionAsync(string id);

    /// <summary>Marks the request confirmed (the first confirmation time is kept) and returns it; null for an unknown id.</summary>
    Task<RedemptionRequest?> ConfirmRedemptionAsync(string id, DateTimeOffset now);

    /// <summary>Every request, oldest first.</summary>
    Task<IReadOnlyList<RedemptionRequest>> ListRedemptionsAsync();
}
