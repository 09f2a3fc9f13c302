/*
 * Keeps players' money in SQL: balances backed by ledger entries, paid rewards, drawn offers,
 * cash-out requests, logins, the operator's audit lines and console sessions. MigrateLedgerAsync
 * has to run before the other methods, and it relies on the settings table being there already.
 * Money work on an account enters through InAccountAsync, which locks the account's row, hands a
 * MoneyTx to the caller's function and commits once that returns. Balances change only in
 * AddEntry, reached from PayAsync, AddCashOutAsync and, for a rejection, DecideCashOutAsync. The
 * read methods open a connection of their own and run without a transaction, so they see committed
 * data only.
 */
using System.Data.Common;
using System.Globalization;
using TidalCatch.Rules;

namespace TidalCatch.Server.Store;

/// <summary>
/// The ledger: an append-only table of entries (account, amount in the currency's smallest unit,
/// currency, reason, key, time) with each account's balances beside it, changed in the same
/// transaction. A reward's key is unique per account (so is its claim, for rewards paid once per
/// thing), which makes a key pay once on every node. Every money transaction locks its account's
/// row first, so one account's requests run one after another.
/// </summary>
public abstract partial class SqlGameStore : ILedgerStore
{
    /// <summary>
    /// Lock key shared by all servers for summing everyone's cash-outs in CashOutCentsSinceAsync.
    /// It must stay different from MigrationLock, or unrelated work would wait on it, and equal on
    /// each running server, or they would no longer exclude one another.
    /// </summary>
    private const long CashOutLock = 0x7469_6461_6c03;

    /// <summary>The ledger's own schema steps, versioned apart from the game's tables.</summary>
    private string[][] LedgerMigrations =>
    [
        [
            $"CREATE TABLE money_ledger (id {AutoIdColumn}, account TEXT NOT NULL, currency TEXT NOT NULL, amount BIGINT NOT NULL, reason TEXT NOT NULL, entry_key TEXT NOT NULL, at_ms BIGINT NOT NULL)",
            "CREATE UNIQUE INDEX money_ledger_key ON money_ledger (account, entry_key, currency)",
            "CREATE INDEX money_ledger_time ON money_ledger (at_ms)",
            "CREATE TABLE money_balances (account TEXT NOT NULL, currency TEXT NOT NULL, balance BIGINT NOT NULL, PRIMARY KEY (account, currency))",
            "CREATE TABLE money_rewards (account TEXT NOT NULL, reward_key TEXT NOT NULL, reason TEXT NOT NULL, fields TEXT NOT NULL, claim TEXT, detail TEXT NOT NULL, at_ms BIGINT NOT NULL, PRIMARY KEY (account, reward_key))",
            "CREATE UNIQUE INDEX money_rewards_claim ON money_rewards (account, claim)",
            "CREATE INDEX money_rewards_reason ON money_rewards (account, reason, at_ms)",
            "CREATE TABLE money_offers (account TEXT NOT NULL, offer_key TEXT NOT NULL, reason TEXT NOT NULL, fields TEXT NOT NULL, usd BIGINT NOT NULL, gift BIGINT NOT NULL, gem BIGINT NOT NULL, detail TEXT NOT NULL, at_ms BIGINT NOT NULL, PRIMARY KEY (account, offer_key))",
            "CREATE TABLE money_cashouts (id TEXT PRIMARY KEY, account TEXT NOT NULL, tier TEXT NOT NULL, currency TEXT NOT NULL, amount BIGINT NOT NULL, payout_cents BIGINT NOT NULL, email TEXT NOT NULL, claims TEXT NOT NULL, state TEXT NOT NULL, reason TEXT NOT NULL, over_cap INTEGER NOT NULL, created_ms BIGINT NOT NULL, decided_ms BIGINT, decided_by TEXT, paid_ms BIGINT, address TEXT NOT NULL, page_hash TEXT NOT NULL)",
            "CREATE INDEX money_cashouts_account ON money_cashouts (account, created_ms)",
            "CREATE INDEX money_cashouts_state ON money_cashouts (state, created_ms)",
            "CREATE UNIQUE INDEX money_cashouts_page ON money_cashouts (page_hash)",
            "CREATE TABLE money_logins (account TEXT NOT NULL, day TEXT NOT NULL, address TEXT NOT NULL, n INTEGER NOT NULL, first_ms BIGINT NOT NULL, last_ms BIGINT NOT NULL, PRIMARY KEY (account, day, address))",
            "CREATE INDEX money_logins_address ON money_logins (address)",
            $"CREATE TABLE money_audit (id {AutoIdColumn}, at_ms BIGINT NOT NULL, operator TEXT NOT NULL, action TEXT NOT NULL, request_id TEXT NOT NULL, detail TEXT NOT NULL)",
            "CREATE TABLE admin_sessions (token_hash TEXT PRIMARY KEY, operator TEXT NOT NULL, csrf TEXT NOT NULL, expires_ms BIGINT NOT NULL)",
        ],
    ];

    /// <summary>
    /// The stored version is the number of steps already run, so the loop starts at that index. A
    /// new database reads 0, runs the one step and stores 1; the next start reads 1 and runs none.
    /// A schema change therefore belongs in a new array at the end of LedgerMigrations: a statement
    /// added to an old step would not reach databases that have passed it.
    /// </summary>
    public async Task MigrateLedgerAsync()
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await using var tx = await BeginWriteAsync(c);
        // The same lock as the game's tables: servers starting at once upgrade one after another.
        await LockAsync(c, tx, MigrationLock);
        // Runs on each start, before the version is known, hence IF NOT EXISTS.
        await Exec(c, tx, "CREATE TABLE IF NOT EXISTS money_schema_version (version INTEGER NOT NULL)");
        // MAX over an empty table is NULL; COALESCE makes that version 0.
        int version = Convert.ToInt32(await Scalar(c, tx, "SELECT COALESCE(MAX(version), 0) FROM money_schema_version"), CultureInfo.InvariantCulture);
        var steps = LedgerMigrations;
        // Stops an older server from working on tables a newer one has changed. The exception
        // leaves before the commit, so nothing done here stays.
        if (version > steps.Length)
            throw new InvalidOperationException($"the database has ledger schema version {version}, newer than this server's {steps.Length}");
        for (int v = version; v < steps.Length; v++)
            foreach (string sql in steps[v]) await Exec(c, tx, sql);
        // Tried on each start, but DO NOTHING keeps the key stored first. All servers on the
        // database thus sign with one key, and tickets stay valid over a restart. The value is 32
        // random bytes written as 64 hex digits.
        await Exec(c, tx, "INSERT INTO settings (key, value) VALUES ('page-key', @v) ON CONFLICT (key) DO NOTHING",
            ("v", Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32))));
        if (version < steps.Length)
        {
            // Delete, then insert, leaves a single row with the current version; both are in the
            // transaction that ran the steps, so version and tables cannot drift apart.
            await Exec(c, tx, "DELETE FROM money_schema_version");
            await Exec(c, tx, "INSERT INTO money_schema_version (version) VALUES (@v)", ("v", steps.Length));
        }
        await tx.CommitAsync();
    }

    /// <summary>
    /// The class constraint lets null stand for an unknown account. Whatever work returns is
    /// followed by a commit, even if the value means a refusal, so work must either write nothing
    /// before refusing or throw to undo its writes.
    /// </summary>
    public async Task<T?> InAccountAsync<T>(string account, DateTimeOffset now, Func<IMoneyTx, Task<T>> work) where T : class
    {
        // Declared first and so disposed last: the gate is released only after the transaction and
        // the connection are closed.
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await using var tx = await BeginWriteAsync(c);
        // The ForUpdate suffix locks the row where the database supports it, and the lock lasts
        // until the transaction ends. A balance read by work therefore cannot be changed by
        // another money transaction before work pays or holds. No row means an unknown account,
        // and the method leaves without a commit.
        if (await Scalar(c, tx, "SELECT created_ms FROM accounts WHERE account = @a" + ForUpdate, ("a", account)) is not { } created) return null;
        var money = new MoneyTx(this, c, tx, account, now, DateTimeOffset.FromUnixTimeMilliseconds(Convert.ToInt64(created, CultureInfo.InvariantCulture)));
        var result = await work(money);
        await tx.CommitAsync();
        return result;
    }

    /// <summary>
    /// Runs each statement on the connection and transaction that InAccountAsync opened, so an
    /// instance is of use only while work is running and must not be kept. Rewards, ledger entries
    /// and new requests are stamped with the one time given here, whatever time the records passed
    /// in carry; an offer keeps its own.
    /// </summary>
    private sealed class MoneyTx(SqlGameStore store, DbConnection c, DbTransaction tx, string account, DateTimeOffset now, DateTimeOffset created) : IMoneyTx
    {
        public string Account => account;
        public DateTimeOffset Now => now;
        public DateTimeOffset AccountCreated => created;

        /// <summary>
        /// An account that has had no entry in the currency has no balance row, which reads as 0.
        /// </summary>
        public async Task<long> BalanceAsync(string currency) =>
            Convert.ToInt64(await Scalar(c, tx, "SELECT balance FROM money_balances WHERE account = @a AND currency = @c", ("a", account), ("c", currency)) ?? 0L,
                CultureInfo.InvariantCulture);

        /// <summary>
        /// One count per reason, added up: no reasons give 0, and a reason passed twice is counted
        /// twice. A reward paid exactly at since is included.
        /// </summary>
        public async Task<int> CountRewardsAsync(DateTimeOffset since, params string[] reasons)
        {
            int n = 0;
            foreach (string reason in reasons)
                n += Convert.ToInt32(await Scalar(c, tx, "SELECT COUNT(*) FROM money_rewards WHERE account = @a AND reason = @r AND at_ms >= @t",
                    ("a", account), ("r", reason), ("t", since.ToUnixTimeMilliseconds())), CultureInfo.InvariantCulture);
            return n;
        }

        /// <summary>
        /// Offers are looked up only when no reward was found. Both count because a drawn offer
        /// uses up a once-only reason before it is paid.
        /// </summary>
        public async Task<bool> AnyRewardOrOfferAsync(string reason) =>
            await Scalar(c, tx, "SELECT 1 FROM money_rewards WHERE account = @a AND reason = @r LIMIT 1", ("a", account), ("r", reason)) is not null
            || await Scalar(c, tx, "SELECT 1 FROM money_offers WHERE account = @a AND reason = @r LIMIT 1", ("a", account), ("r", reason)) is not null;

        /// <summary>
        /// Paying a reward does not remove its offer, since PayAsync writes to money_rewards and
        /// the ledger only, so paid offers are counted too. The limit includes since itself.
        /// </summary>
        public async Task<int> CountOffersAsync(DateTimeOffset since, string reason) =>
            Convert.ToInt32(await Scalar(c, tx, "SELECT COUNT(*) FROM money_offers WHERE account = @a AND reason = @r AND at_ms >= @t",
                ("a", account), ("r", reason), ("t", since.ToUnixTimeMilliseconds())), CultureInfo.InvariantCulture);

        /// <summary>
        /// Finds the key first and lets OfferAsync build the record, so the column mapping stays in
        /// one place. Offers drawn in the same millisecond are ordered by key, which makes the
        /// choice repeatable.
        /// </summary>
        public async Task<OfferRecord?> OfferWithDetailAsync(string reason, string detail)
        {
            await using var r = await Reader(c, tx, "SELECT offer_key FROM money_offers WHERE account = @a AND reason = @r AND detail = @d ORDER BY at_ms, offer_key LIMIT 1",
                ("a", account), ("r", reason), ("d", detail));
            string? key = await r.ReadAsync() ? r.GetString(0) : null;
            // The reader has to be closed before OfferAsync sends its own command, as an Npgsql
            // connection runs one command at a time. The second disposal at the end of the method
            // does nothing.
            await r.DisposeAsync();
            return key is null ? null : await OfferAsync(key);
        }

        /// <summary>
        /// The percent signs make it a match anywhere in the detail: "abc" finds "x-abc-y".
        /// OfferWithDetailAsync is the one for an exact match.
        /// </summary>
        public async Task<bool> AnyOfferDetailAsync(string reason, string contains) =>
            await Scalar(c, tx, "SELECT 1 FROM money_offers WHERE account = @a AND reason = @r AND detail LIKE @d LIMIT 1", ("a", account), ("r", reason), ("d", "%" + contains + "%")) is not null;

        /// <summary>
        /// Matches the text anywhere in the fields the reward was stored with, by the same LIKE
        /// pattern as AnyOfferDetailAsync.
        /// </summary>
        public async Task<bool> AnyRewardFieldsAsync(string reason, string contains) =>
            await Scalar(c, tx, "SELECT 1 FROM money_rewards WHERE account = @a AND reason = @r AND fields LIKE @d LIMIT 1", ("a", account), ("r", reason), ("d", "%" + contains + "%")) is not null;

        public Task<RewardRecord?> RewardAsync(string key) => ReadReward(c, tx, account, key);

        /// <summary>
        /// Static and with an optional transaction, so that it serves both MoneyTx and the store's
        /// RewardAsync. The amounts are not in the reward's row; they are collected from the ledger
        /// entries that carry the reward's key.
        /// </summary>
        public static async Task<RewardRecord?> ReadReward(DbConnection c, DbTransaction? tx, string account, string key)
        {
            string reason, fields, detail;
            string? claim;
            long at;
            // The block closes this reader before the ledger query starts on the same connection.
            await using (var r = await Reader(c, tx, "SELECT reason, fields, claim, detail, at_ms FROM money_rewards WHERE account = @a AND reward_key = @k", ("a", account), ("k", key)))
            {
                if (!await r.ReadAsync()) return null;
                (reason, fields, claim, detail, at) = (r.GetString(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2), r.GetString(3), r.GetInt64(4));
            }
            // The ledger's unique index allows one entry per account, key and currency, so no
            // amount overwrites another here. A reward that paid nothing gives an empty
            // dictionary.
            var paid = new Dictionary<string, long>();
            await using (var r = await Reader(c, tx, "SELECT currency, amount FROM money_ledger WHERE account = @a AND entry_key = @k", ("a", account), ("k", key)))
                while (await r.ReadAsync()) paid[r.GetString(0)] = r.GetInt64(1);
            return new RewardRecord(key, reason, fields, claim, paid, detail, DateTimeOffset.FromUnixTimeMilliseconds(at));
        }

        /// <summary>
        /// Claims are unique within an account only; another account may hold the same one.
        /// </summary>
        public async Task<bool> ClaimTakenAsync(string claim) =>
            await Scalar(c, tx, "SELECT 1 FROM money_rewards WHERE account = @a AND claim = @c", ("a", account), ("c", claim)) is not null;

        public async Task<OfferRecord?> OfferAsync(string key)
        {
            await using var r = await Reader(c, tx, "SELECT reason, fields, usd, gift, gem, detail, at_ms FROM money_offers WHERE account = @a AND offer_key = @k", ("a", account), ("k", key));
            if (!await r.ReadAsync()) return null;
            return new OfferRecord(key, r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetString(5), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(6)));
        }

        /// <summary>
        /// The first offer under a key stands: a second save changes nothing and reports nothing. A
        /// caller that needs the amount in force has to read it back with OfferAsync.
        /// </summary>
        public Task SaveOfferAsync(OfferRecord o) =>
            Exec(c, tx, "INSERT INTO money_offers (account, offer_key, reason, fields, usd, gift, gem, detail, at_ms) VALUES (@a, @k, @r, @f, @u, @g, @m, @d, @t) ON CONFLICT DO NOTHING",
                ("a", account), ("k", o.Key), ("r", o.Reason), ("f", o.Fields), ("u", o.Usd), ("g", o.Gift), ("m", o.Gem), ("d", o.Detail), ("t", o.At.ToUnixTimeMilliseconds()));

        /// <summary>
        /// The reward's row goes in first and acts as the guard. ON CONFLICT names no column, so it
        /// covers both the key and the claim index. Rewards without a claim do not collide on it,
        /// because NULLs count as distinct in a unique index.
        /// </summary>
        public async Task<bool> PayAsync(RewardRecord reward)
        {
            int rows = await Exec(c, tx, "INSERT INTO money_rewards (account, reward_key, reason, fields, claim, detail, at_ms) VALUES (@a, @k, @r, @f, @c, @d, @t) ON CONFLICT DO NOTHING",
                ("a", account), ("k", reward.Key), ("r", reward.Reason), ("f", reward.Fields), ("c", reward.Claim), ("d", reward.Detail), ("t", now.ToUnixTimeMilliseconds()));
            // Key or claim was taken. No ledger entry has been written yet, so the balances are
            // untouched.
            if (rows == 0) return false;
            // One entry per currency, all under the reward's key: paying 50 usd and 2 gem writes
            // two rows, which the index allows because the currency is part of it.
            foreach (var (currency, amount) in reward.Paid)
                await store.AddEntry(c, tx, account, currency, amount, reward.Reason, reward.Key, now);
            return true;
        }

        public Task ClaimRewardTokenAsync(RewardClaim claim) => ClaimReward(c, tx, account, claim);

        /// <summary>
        /// Logins are stored per day and address, so days must be counted as distinct: one day from
        /// two addresses is two rows but one login day.
        /// </summary>
        public async Task<int> LoginDaysAsync() =>
            Convert.ToInt32(await Scalar(c, tx, "SELECT COUNT(DISTINCT day) FROM money_logins WHERE account = @a", ("a", account)), CultureInfo.InvariantCulture);

        /// <summary>
        /// Rejected requests are left out, so a rejection frees the place the request took in the
        /// tier's limit.
        /// </summary>
        public async Task<int> CashOutsSinceAsync(string tier, DateTimeOffset since) =>
            Convert.ToInt32(await Scalar(c, tx, "SELECT COUNT(*) FROM money_cashouts WHERE account = @a AND tier = @t AND created_ms >= @s AND state <> 'rejected'",
                ("a", account), ("t", tier), ("s", since.ToUnixTimeMilliseconds())), CultureInfo.InvariantCulture);

        /// <summary>
        /// Searches by id alone, not by this transaction's account; the record's Account tells
        /// whose request it is.
        /// </summary>
        public async Task<CashOutRecord?> CashOutAsync(string id) => (await CashOuts(c, tx, " WHERE id = @i", ("i", id))).SingleOrDefault();

        public async Task<long> CashOutCentsSinceAsync(DateTimeOffset since, bool everyone)
        {
            // The account's row lock does not hold back other accounts. Without this shared lock,
            // two accounts could both read the same total, both find room under a common limit and
            // together exceed it. It is held until the transaction ends, so a request added
            // afterwards is in the next caller's sum.
            if (everyone) await store.LockAsync(c, tx, CashOutLock);
            string who = everyone ? "" : " AND account = @a";
            return Convert.ToInt64(await Scalar(c, tx, "SELECT COALESCE(SUM(payout_cents), 0) FROM money_cashouts WHERE state <> 'rejected' AND created_ms >= @s" + who,
                ("a", account), ("s", since.ToUnixTimeMilliseconds())), CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// Takes the account and the creation time from the transaction, not from the record. The
        /// balance is not compared with the amount here, so the caller must do that with
        /// BalanceAsync in the same transaction.
        /// </summary>
        public async Task<bool> AddCashOutAsync(CashOutRecord q, string pageHash)
        {
            int rows = await Exec(c, tx,
                "INSERT INTO money_cashouts (id, account, tier, currency, amount, payout_cents, email, claims, state, reason, over_cap, created_ms, address, page_hash) " +
                "VALUES (@i, @a, @t, @c, @m, @p, @e, @l, @s, '', @o, @n, @d, @h) ON CONFLICT DO NOTHING",
                ("i", q.Id), ("a", account), ("t", q.Tier), ("c", q.Currency), ("m", q.Amount), ("p", q.PayoutCents), ("e", q.Email), ("l", q.Claims),
                ("s", q.State), ("o", q.OverCap ? 1 : 0), ("n", now.ToUnixTimeMilliseconds()), ("d", q.Address), ("h", pageHash));
            // The id or the page hash exists already; no hold is taken.
            if (rows == 0) return false;
            // The hold is a negative entry, so the amount leaves the balance when the request is
            // made: 500 held from 1200 leaves 700. Its "hold:" key pairs with the "refund:" key
            // that a rejection writes.
            await store.AddEntry(c, tx, account, q.Currency, -q.Amount, Reason.CashOutHold, "hold:" + q.Id, now);
            return true;
        }
    }

    /// <summary>One ledger entry and its balance change; the entry's key is unique per account and currency.</summary>
    private async Task AddEntry(DbConnection c, DbTransaction tx, string account, string currency, long amount, string reason, string key, DateTimeOffset now)
    {
        // No ON CONFLICT here, on purpose of the unique key: a repeated account, key and currency
        // throws, and the uncommitted transaction falls with it. Reward keys share this index with
        // the "hold:" and "refund:" keys, so they must not take the same form.
        await Exec(c, tx, "INSERT INTO money_ledger (account, currency, amount, reason, entry_key, at_ms) VALUES (@a, @c, @n, @r, @k, @t)",
            ("a", account), ("c", currency), ("n", amount), ("r", reason), ("k", key), ("t", now.ToUnixTimeMilliseconds()));
        // The first entry creates the balance row, later ones add to it; excluded.balance is the
        // amount being added. Entries of 300 and then -100 leave 300 and then 200. The sum is done
        // in the database, so no earlier read can go stale.
        await Exec(c, tx, "INSERT INTO money_balances (account, currency, balance) VALUES (@a, @c, @n) ON CONFLICT (account, currency) DO UPDATE SET balance = money_balances.balance + excluded.balance",
            ("a", account), ("c", currency), ("n", amount));
    }

    /// <summary>
    /// Two queries without a transaction still fit together, because a reward and its entries are
    /// committed at once and no statement here changes them later.
    /// </summary>
    public async Task<RewardRecord?> RewardAsync(string account, string key)
    {
        await using var c = await OpenAsync();
        return await MoneyTx.ReadReward(c, null, account, key);
    }

    /// <summary>
    /// The answer can be out of date as soon as it is given. What stops a second payment is the
    /// unique index that PayAsync meets.
    /// </summary>
    public async Task<bool> HasClaimAsync(string account, string claim)
    {
        await using var c = await OpenAsync();
        return await Scalar(c, null, "SELECT 1 FROM money_rewards WHERE account = @a AND claim = @c", ("a", account), ("c", claim)) is not null;
    }

    public async Task<DateTimeOffset?> AccountCreatedAsync(string account)
    {
        await using var c = await OpenAsync();
        return await Scalar(c, null, "SELECT created_ms FROM accounts WHERE account = @a", ("a", account)) is { } ms
            ? DateTimeOffset.FromUnixTimeMilliseconds(Convert.ToInt64(ms, CultureInfo.InvariantCulture)) : null;
    }

    /// <summary>
    /// Depends on MigrateLedgerAsync having stored the row; the null-forgiving operator rests on
    /// that.
    /// </summary>
    public async Task<string> PageKeyAsync()
    {
        await using var c = await OpenAsync();
        return (string)(await Scalar(c, null, "SELECT value FROM settings WHERE key = 'page-key'"))!;
    }

    /// <summary>
    /// Starts with 0 for each known currency, so callers find them all even for an account with no
    /// balance rows, or an unknown one.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, long>> BalancesAsync(string account)
    {
        await using var c = await OpenAsync();
        var map = Currency.All.ToDictionary(k => k, _ => 0L);
        await using var r = await Reader(c, null, "SELECT currency, balance FROM money_balances WHERE account = @a", ("a", account));
        while (await r.ReadAsync()) map[r.GetString(0)] = r.GetInt64(1);
        return map;
    }

    /// <summary>
    /// Counts requests whose hold is still open: a rejected one was put back and a paid one is
    /// settled. The amounts are in the held currency, not in payout cents, and have already left
    /// the balance.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, long>> HeldAsync(string account)
    {
        await using var c = await OpenAsync();
        var map = Currency.All.ToDictionary(k => k, _ => 0L);
        await using var r = await Reader(c, null, "SELECT currency, SUM(amount) FROM money_cashouts WHERE account = @a AND state IN ('pending', 'approved') GROUP BY currency", ("a", account));
        while (await r.ReadAsync()) map[r.GetString(0)] = r.GetInt64(1);
        return map;
    }

    /// <summary>
    /// Ordered by id, not time, so entries written in the same millisecond still have a fixed
    /// order.
    /// </summary>
    public async Task<IReadOnlyList<LedgerEntry>> EntriesAsync(string account, int limit)
    {
        await using var c = await OpenAsync();
        await using var r = await Reader(c, null, "SELECT id, account, currency, amount, reason, entry_key, at_ms FROM money_ledger WHERE account = @a ORDER BY id DESC LIMIT @n", ("a", account), ("n", limit));
        var list = new List<LedgerEntry>();
        while (await r.ReadAsync())
            list.Add(new LedgerEntry(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetString(4), r.GetString(5), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(6))));
        return list;
    }

    /// <summary>
    /// The first half finds balances that differ from their ledger sum: a balance of 700 with
    /// entries of 1000 and -400 is returned as 700 and 600. The second finds ledger sums with no
    /// balance row, returned with balance 0. Being one statement, it sees an entry and its balance
    /// change together, so a payment under way does not show up as a difference. An empty list
    /// means that all agree.
    /// </summary>
    public async Task<IReadOnlyList<(string Account, string Currency, long Balance, long Sum)>> MismatchesAsync()
    {
        await using var c = await OpenAsync();
        await using var r = await Reader(c, null,
            "SELECT b.account, b.currency, b.balance, COALESCE(s.total, 0) FROM money_balances b " +
            "LEFT JOIN (SELECT account, currency, SUM(amount) AS total FROM money_ledger GROUP BY account, currency) s ON s.account = b.account AND s.currency = b.currency " +
            "WHERE b.balance <> COALESCE(s.total, 0) " +
            "UNION ALL SELECT s.account, s.currency, 0, s.total FROM (SELECT account, currency, SUM(amount) AS total FROM money_ledger GROUP BY account, currency) s " +
            "WHERE NOT EXISTS (SELECT 1 FROM money_balances b WHERE b.account = s.account AND b.currency = s.currency) AND s.total <> 0");
        var list = new List<(string, string, long, long)>();
        while (await r.ReadAsync()) list.Add((r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)));
        return list;
    }

    // logins

    public async Task RecordLoginAsync(string account, string address, DateTimeOffset now)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        long t = now.ToUnixTimeMilliseconds();
        // A single upsert needs no transaction of its own. Two logins on one day from one address
        // share a row: n becomes 2, last_ms moves on and first_ms stays. The day is the UTC date,
        // so LoginDaysAsync counts UTC days.
        await Exec(c, null,
            "INSERT INTO money_logins (account, day, address, n, first_ms, last_ms) VALUES (@a, @d, @i, 1, @t, @t) " +
            "ON CONFLICT (account, day, address) DO UPDATE SET n = money_logins.n + 1, last_ms = excluded.last_ms",
            ("a", account), ("d", now.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)), ("i", address), ("t", t));
    }

    /// <summary>
    /// Days are stored as yyyy-MM-dd, so sorting the text sorts by date; the newest 200 rows are
    /// returned.
    /// </summary>
    public async Task<IReadOnlyList<LoginRecord>> LoginsAsync(string account)
    {
        await using var c = await OpenAsync();
        await using var r = await Reader(c, null, "SELECT account, day, address, n, first_ms, last_ms FROM money_logins WHERE account = @a ORDER BY day DESC, address LIMIT 200", ("a", account));
        var list = new List<LoginRecord>();
        while (await r.ReadAsync())
            list.Add(new LoginRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt32(3),
                DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(4)), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(5))));
        return list;
    }

    /// <summary>
    /// The inner query drops the account's unusable addresses, which also keeps them out of the
    /// outer match. An empty address is among them, as it would link accounts that merely have no
    /// address stored. At most 100 accounts are returned, in name order.
    /// </summary>
    public async Task<IReadOnlyList<string>> AccountsSharingAddressAsync(string account)
    {
        await using var c = await OpenAsync();
        await using var r = await Reader(c, null,
            // Loopback is every player of the server inside a game (and the operator's own tests): not a shared address.
            "SELECT DISTINCT o.account FROM money_logins o WHERE o.account <> @a AND o.address IN (SELECT address FROM money_logins WHERE account = @a " +
            "AND address <> '' AND address NOT LIKE '127.%' AND address <> '::1') ORDER BY o.account LIMIT 100",
            ("a", account));
        var list = new List<string>();
        while (await r.ReadAsync()) list.Add(r.GetString(0));
        return list;
    }

    // cash-outs

    private const string CashOutColumns = "id, account, tier, currency, amount, payout_cents, email, claims, state, reason, over_cap, created_ms, decided_ms, decided_by, paid_ms, address";

    /// <summary>
    /// The one place where a cash-out row becomes a record. The tail is joined to the SQL as it
    /// stands, so it may hold fixed text only; values go through args.
    /// </summary>
    private static async Task<List<CashOutRecord>> CashOuts(DbConnection c, DbTransaction? tx, string tail, params (string, object?)[] args)
    {
        // The positions read below follow the order of CashOutColumns, so a column added there has
        // to be matched here. page_hash is not among them and does not leave the store.
        await using var r = await Reader(c, tx, "SELECT " + CashOutColumns + " FROM money_cashouts" + tail, args);
        var list = new List<CashOutRecord>();
        // Decision and payment times are NULL until that step has happened.
        static DateTimeOffset? Time(DbDataReader r, int i) => r.IsDBNull(i) ? null : DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(i));
        while (await r.ReadAsync())
        {
            list.Add(new CashOutRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4), r.GetInt64(5), r.GetString(6), r.GetString(7),
                r.GetString(8), r.GetString(9), r.GetInt32(10) != 0, DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(11)), Time(r, 12),
                r.IsDBNull(13) ? null : r.GetString(13), Time(r, 14), r.GetString(15)));
        }
        return list;
    }

    public async Task<IReadOnlyList<CashOutRecord>> CashOutsOfAsync(string account, int limit)
    {
        await using var c = await OpenAsync();
        return await CashOuts(c, null, " WHERE account = @a ORDER BY created_ms DESC, id LIMIT @n", ("a", account), ("n", limit));
    }

    public async Task<CashOutRecord?> CashOutAsync(string id)
    {
        await using var c = await OpenAsync();
        return (await CashOuts(c, null, " WHERE id = @i", ("i", id))).SingleOrDefault();
    }

    /// <summary>
    /// A unique index on page_hash guarantees at most one row.
    /// </summary>
    public async Task<CashOutRecord?> CashOutByPageAsync(string pageHash)
    {
        await using var c = await OpenAsync();
        return (await CashOuts(c, null, " WHERE page_hash = @h", ("h", pageHash))).SingleOrDefault();
    }

    /// <summary>
    /// Conditions and their values are added in pairs, and the same filter serves both count and
    /// page. Null or empty criteria add nothing, so a default query covers all requests.
    /// </summary>
    public async Task<(IReadOnlyList<CashOutRecord> Page, int Total)> QueryCashOutsAsync(CashOutQuery q)
    {
        var where = new List<string>();
        var args = new List<(string, object?)>();
        if (q.State is { Length: > 0 } state) { where.Add("state = @s"); args.Add(("s", state)); }
        if (q.Account is { Length: > 0 } account) { where.Add("account = @a"); args.Add(("a", account)); }
        if (q.OverCap is bool over) { where.Add("over_cap = @o"); args.Add(("o", over ? 1 : 0)); }
        string filter = where.Count == 0 ? "" : " WHERE " + string.Join(" AND ", where);
        await using var c = await OpenAsync();
        // Counted before the limit and offset are added, so it is the size of the whole filtered
        // set. It is a separate statement from the page, and a request arriving between them can
        // make the two differ by that one.
        int total = Convert.ToInt32(await Scalar(c, null, "SELECT COUNT(*) FROM money_cashouts" + filter, args.ToArray()), CultureInfo.InvariantCulture);
        // Keeps odd paging values within range: a limit of 0 becomes 1, one of 50,000 becomes
        // 10,000, and an offset of -5 becomes 0.
        args.Add(("n", Math.Clamp(q.Limit, 1, 10_000)));
        args.Add(("k", Math.Max(0, q.Offset)));
        // The id breaks ties between equal creation times; without it a request could appear on
        // two pages or on none.
        var page = await CashOuts(c, null, filter + " ORDER BY created_ms DESC, id LIMIT @n OFFSET @k", args.ToArray());
        return (page, total);
    }

    public async Task<(CashOutRecord Request, bool Moved)?> DecideCashOutAsync(string id, string toState, string reason, string operatorName, DateTimeOffset now)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await using var tx = await BeginWriteAsync(c);
        // Read without a lock, only to learn which account's row to lock.
        if ((await CashOuts(c, tx, " WHERE id = @i", ("i", id))).SingleOrDefault() is not { } found) return null;
        // The account's row first, as every money transaction takes it, then the request's.
        await Scalar(c, tx, "SELECT 1 FROM accounts WHERE account = @a" + ForUpdate, ("a", found.Account));
        // Read again under the lock, since another operator may have moved the request after the
        // first read. The decision below must rest on this state.
        var request = (await CashOuts(c, tx, " WHERE id = @i" + ForUpdate, ("i", id))).Single();
        // Rejected and paid lead nowhere, which is what makes the refund happen once: a second
        // rejection finds the state rejected and is turned down.
        bool allowed = (request.State, toState) switch
        {
            (CashOutState.Pending, CashOutState.Approved or CashOutState.Rejected) => true,
            (CashOutState.Approved, CashOutState.Paid or CashOutState.Rejected) => true,
            _ => false,
        };
        // Leaves without a commit and without an audit line; the caller gets the request as it
        // stands, with Moved false.
        if (!allowed) return (request, false);
        long t = now.ToUnixTimeMilliseconds();
        // Payment sets only its own time, so the approval's reason, time and operator stay on the
        // request; who marked it paid is in the audit line. Rejecting an approved request does
        // overwrite them.
        if (toState == CashOutState.Paid)
            await Exec(c, tx, "UPDATE money_cashouts SET state = @s, paid_ms = @t WHERE id = @i", ("s", toState), ("t", t), ("i", id));
        else
            await Exec(c, tx, "UPDATE money_cashouts SET state = @s, reason = @r, decided_ms = @t, decided_by = @o WHERE id = @i",
                ("s", toState), ("r", reason), ("t", t), ("o", operatorName), ("i", id));
        // Gives back exactly what the hold took: -500 and then +500 leave the balance as before.
        // Approval and payment write no entry, because the amount left the balance when the
        // request was made.
        if (toState == CashOutState.Rejected)
            await AddEntry(c, tx, request.Account, request.Currency, request.Amount, Reason.CashOutRefund, "refund:" + id, now);
        await Exec(c, tx, "INSERT INTO money_audit (at_ms, operator, action, request_id, detail) VALUES (@t, @o, @a, @i, @d)",
            ("t", t), ("o", operatorName), ("a", toState), ("i", id), ("d", reason));
        await tx.CommitAsync();
        // Read after the commit, so the caller gets the stored row with its new state and times.
        var moved = (await CashOuts(c, null, " WHERE id = @i", ("i", id))).Single();
        return (moved, true);
    }

    public async Task<IReadOnlyList<AuditRecord>> AuditAsync(string? requestId, int limit)
    {
        await using var c = await OpenAsync();
        string filter = requestId is null ? "" : " WHERE request_id = @i";
        await using var r = await Reader(c, null, "SELECT id, at_ms, operator, action, request_id, detail FROM money_audit" + filter + " ORDER BY id DESC LIMIT @n", ("i", requestId), ("n", limit));
        var list = new List<AuditRecord>();
        while (await r.ReadAsync())
            list.Add(new AuditRecord(r.GetInt64(0), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(1)), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5)));
        return list;
    }

    /// <summary>
    /// Held amounts have already left the balances, so the owed and held figures do not overlap.
    /// Each figure is its own statement outside a transaction; a change made in between can show in
    /// one and not in another.
    /// </summary>
    public async Task<MoneyTotals> TotalsAsync(DateTimeOffset dayStart, DateTimeOffset weekStart)
    {
        await using var c = await OpenAsync();
        async Task<long> Long(string sql, params (string, object?)[] args) => Convert.ToInt64(await Scalar(c, null, sql, args) ?? 0L, CultureInfo.InvariantCulture);
        long owed = await Long("SELECT COALESCE(SUM(balance), 0) FROM money_balances WHERE currency = 'usd'");
        long gift = await Long("SELECT COALESCE(SUM(balance), 0) FROM money_balances WHERE currency = 'gift'");
        long gems = await Long("SELECT COALESCE(SUM(balance), 0) FROM money_balances WHERE currency = 'gem'");
        long held = await Long("SELECT COALESCE(SUM(payout_cents), 0) FROM money_cashouts WHERE state IN ('pending', 'approved')");
        // Counted by the time of payment, not of the request. The week's figure below includes
        // today's as long as weekStart is not after dayStart.
        long today = await Long("SELECT COALESCE(SUM(payout_cents), 0) FROM money_cashouts WHERE state = 'paid' AND paid_ms >= @t", ("t", dayStart.ToUnixTimeMilliseconds()));
        long week = await Long("SELECT COALESCE(SUM(payout_cents), 0) FROM money_cashouts WHERE state = 'paid' AND paid_ms >= @t", ("t", weekStart.ToUnixTimeMilliseconds()));
        // Approved requests are waiting too, for their payment.
        int waiting = (int)await Long("SELECT COUNT(*) FROM money_cashouts WHERE state IN ('pending', 'approved')");
        return new MoneyTotals(owed, held, today, week, waiting, gift, gems);
    }

    // the console's sessions

    public async Task SaveSessionAsync(string tokenHash, string operatorName, string csrf, DateTimeOffset expires)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        // Tidies up sessions that expired over a day ago (86,400,000 ms is 24 hours). Younger
        // expired rows may remain, as SessionAsync checks the expiry itself.
        await Exec(c, null, "DELETE FROM admin_sessions WHERE expires_ms < @t", ("t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 86_400_000L));
        await Exec(c, null, "INSERT INTO admin_sessions (token_hash, operator, csrf, expires_ms) VALUES (@h, @o, @c, @e)",
            ("h", tokenHash), ("o", operatorName), ("c", csrf), ("e", expires.ToUnixTimeMilliseconds()));
    }

    /// <summary>
    /// Unknown and expired sessions both give null. The comparison is strict, so a session has
    /// ended at the very millisecond of its expiry.
    /// </summary>
    public async Task<(string Operator, string Csrf)?> SessionAsync(string tokenHash, DateTimeOffset now)
    {
        await using var c = await OpenAsync();
        await using var r = await Reader(c, null, "SELECT operator, csrf FROM admin_sessions WHERE token_hash = @h AND expires_ms > @t", ("h", tokenHash), ("t", now.ToUnixTimeMilliseconds()));
        return await r.ReadAsync() ? (r.GetString(0), r.GetString(1)) : null;
    }

    /// <summary>
    /// Dropping a session that is not there deletes no row and raises no error.
    /// </summary>
    public async Task DropSessionAsync(string tokenHash)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await Exec(c, null, "DELETE FROM admin_sessions WHERE token_hash = @h", ("h", tokenHash));
    }
}
