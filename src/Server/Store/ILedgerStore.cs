namespace TidalCatch.Server.Store;

/// <summary>One line of the ledger: an amount of one currency added to (or taken from) an account, and why.</summary>
public sealed record LedgerEntry(long Id, string Account, string Currency, long Amount, string Reason, string Key, DateTimeOffset At);

/// <summary>A reward request as paid: its key, reason, the fields it was asked with, and what it paid.</summary>
public sealed record RewardRecord(string Key, string Reason, string Fields, string? Claim, IReadOnlyDictionary<string, long> Paid, string Detail, DateTimeOffset At);

/// <summary>An amount the server drew for a key, not yet paid.</summary>
public sealed record OfferRecord(string Key, string Reason, string Fields, long Usd, long Gift, long Gem, string Detail, DateTimeOffset At);

/// <summary>What a cash-out request holds and where it stands.</summary>
public sealed record CashOutRecord(
    string Id, string Account, string Tier, string Currency, long Amount, long PayoutCents, string Email, string Claims,
    string State, string Reason, bool OverCap, DateTimeOffset CreatedAt, DateTimeOffset? DecidedAt, string? DecidedBy,
    DateTimeOffset? PaidAt, string Address);

/// <summary>One day an account logged in, from one address.</summary>
public sealed record LoginRecord(string Account, string Day, string Address, int Count, DateTimeOffset First, DateTimeOffset Last);

/// <summary>One operator action on a cash-out request.</summary>
public sealed record AuditRecord(long Id, DateTimeOffset At, string Operator, string Action, string RequestId, string Detail);

public static class CashOutState
{
    public const string Pending = "pending", Approved = "approved", Rejected = "rejected", Paid = "paid";
}

/// <summary>The figures at the top of the operator's console.</summary>
public sealed record MoneyTotals(long OwedCents, long HeldCents, long PaidTodayCents, long PaidWeekCents, int Waiting, long GiftOwedCents, long GemsOwed);

/// <summary>A page of the cash-out queue.</summary>
public sealed record CashOutQuery(string? State = null, string? Account = null, bool? OverCap = null, int Offset = 0, int Limit = 50);

/// <summary>
/// The work of one money transaction on one account: the account's row is locked for it, so an
/// account's money requests run one after another on every node.
/// </summary>
public interface IMoneyTx
{
    string Account { get; }
    DateTimeOffset Now { get; }
    DateTimeOffset AccountCreated { get; }
    Task<long> BalanceAsync(string currency);
    /// <summary>Rewards of <paramref name="reasons"/> paid since <paramref name="since"/>.</summary>
    Task<int> CountRewardsAsync(DateTimeOffset since, params string[] reasons);
    /// <summary>Rewards of the reason ever paid or drawn (an offer counts).</summary>
    Task<bool> AnyRewardOrOfferAsync(string reason);
    /// <summary>Offers of the reason drawn since <paramref name="since"/>.</summary>
    Task<int> CountOffersAsync(DateTimeOffset since, string reason);
    /// <summary>The first offer of the reason whose detail is exactly <paramref name="detail"/>, or null.</summary>
    Task<OfferRecord?> OfferWithDetailAsync(string reason, string detail);
    /// <summary>An offer of the reason whose detail holds <paramref name="contains"/>.</summary>
    Task<bool> AnyOfferDetailAsync(string reason, string contains);
    /// <summary>A reward of the reason whose fields hold <paramref name="contains"/>.</summary>
    Task<bool> AnyRewardFieldsAsync(string reason, string contains);
    Task<RewardRecord?> RewardAsync(string key);
    Task<bool> ClaimTakenAsync(string claim);
    Task<OfferRecord?> OfferAsync(string key);
    Task SaveOfferAsync(OfferRecord offer);
    /// <summary>Stores the reward and its ledger entries, changing the balances; false (nothing stored) when its key or claim is taken.</summary>
    Task<bool> PayAsync(RewardRecord reward);
    /// <summary>Records a video's reward token as paid in this transaction; refused when it was paid already.</summary>
    Task ClaimRewardTokenAsync(RewardClaim claim);
    /// <summary>Days with a login, counted from the server's own records.</summary>
    Task<int> LoginDaysAsync();
    Task<int> CashOutsSinceAsync(string tier, DateTimeOffset since);
    Task<CashOutRecord?> CashOutAsync(string id);
    /// <summary>Total payout cents of requests not rejected since <paramref name="since"/>: the account's, or everyone's.</summary>
    Task<long> CashOutCentsSinceAsync(DateTimeOffset since, bool everyone);
    /// <summary>Stores a new request and its hold in one go; false when its id is taken.</summary>
    Task<bool> AddCashOutAsync(CashOutRecord request, string pageHash);
}

/// <summary>The ledger beside the game's store: balances, rewards, cash-outs, logins, the console's sessions and audit.</summary>
public interface ILedgerStore
{
    Task MigrateLedgerAsync();

    /// <summary>The key that signs the redemption page's tickets, made once with the ledger's tables.</summary>
    Task<string> PageKeyAsync();

    /// <summary>The reward paid under the key, read outside any transaction; null when there is none.</summary>
    Task<RewardRecord?> RewardAsync(string account, string key);

    /// <summary>Runs <paramref name="work"/> in one transaction with the account locked; null for an unknown account. An exception leaves everything as it was.</summary>
    Task<T?> InAccountAsync<T>(string account, DateTimeOffset now, Func<IMoneyTx, Task<T>> work) where T : class;

    Task<bool> HasClaimAsync(string account, string claim);
    Task<DateTimeOffset?> AccountCreatedAsync(string account);
    Task<IReadOnlyDictionary<string, long>> BalancesAsync(string account);
    Task<IReadOnlyDictionary<string, long>> HeldAsync(string account);
    Task<IReadOnlyList<LedgerEntry>> EntriesAsync(string account, int limit);
    /// <summary>Checks every balance against the sum of its ledger; the accounts and currencies that differ.</summary>
    Task<IReadOnlyList<(string Account, string Currency, long Balance, long Sum)>> MismatchesAsync();

    Task RecordLoginAsync(string account, string address, DateTimeOffset now);
    Task<IReadOnlyList<LoginRecord>> LoginsAsync(string account);
    /// <summary>Other accounts seen from the addresses this account logged in from.</summary>
    Task<IReadOnlyList<string>> AccountsSharingAddressAsync(string account);

    Task<IReadOnlyList<CashOutRecord>> CashOutsOfAsync(string account, int limit);
    Task<CashOutRecord?> CashOutByPageAsync(string pageHash);
    Task<CashOutRecord?> CashOutAsync(string id);
    Task<(IReadOnlyList<CashOutRecord> Page, int Total)> QueryCashOutsAsync(CashOutQuery query);
    /// <summary>
    /// Moves a request on: pending → approved or rejected, approved → paid or rejected. A rejection
    /// puts the hold back in the same transaction, once. Writes the audit line. Null for an unknown
    /// id; the unchanged request when the move is not allowed from its state.
    /// </summary>
    Task<(CashOutRecord Request, bool Moved)?> DecideCashOutAsync(string id, string toState, string reason, string operatorName, DateTimeOffset now);
    Task<IReadOnlyList<AuditRecord>> AuditAsync(string? requestId, int limit);
    Task<MoneyTotals> TotalsAsync(DateTimeOffset dayStart, DateTimeOffset weekStart);

    Task SaveSessionAsync(string tokenHash, string operatorName, string csrf, DateTimeOffset expires);
    Task<(string Operator, string Csrf)?> SessionAsync(string tokenHash, DateTimeOffset now);
    Task DropSessionAsync(string tokenHash);
}
