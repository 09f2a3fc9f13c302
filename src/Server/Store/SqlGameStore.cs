/*
 * Stores accounts with their prize books, the raffle, the winners' lists and redemption requests
 * in a SQL database, and brings the schema up to date. Each operation opens its own connection and
 * disposes it, so nothing is cached here between calls. Writes first pass the in-process gate, and
 * those that need several statements to agree run in one transaction, which rolls back if it is
 * left before the commit. A subclass supplies the connection, the locks and the id column type,
 * while the static helpers at the end build the commands and convert results. MigrateAsync has to
 * run before the other operations, since it creates their tables.
 */
using System.Data;
using System.Data.Common;
using System.Globalization;

namespace TidalCatch.Server.Store;

/// <summary>
/// The store over plain SQL that SQLite and PostgreSQL both speak; the two databases differ only in
/// how a connection opens, how a write takes its locks and a few column types.
/// </summary>
public abstract partial class SqlGameStore : IGameStore
{
    public abstract string Kind { get; }

    /// <summary>Column type of an id the database counts up by itself.</summary>
    protected abstract string AutoIdColumn { get; }

    /// <summary>
    /// Has to return a connection that is already open, because the helpers run commands on it
    /// straight away. The caller owns it and disposes it at the end of the operation.
    /// </summary>
    protected abstract Task<DbConnection> OpenAsync();

    /// <summary>A transaction that writes; SQLite takes its write lock at once so two writers never deadlock.</summary>
    protected virtual Task<DbTransaction> BeginWriteAsync(DbConnection connection) =>
        connection.BeginTransactionAsync(IsolationLevel.ReadCommitted).AsTask();

    /// <summary>
    /// Taken around every write. SQLite has one writer at a time and makes the others poll with
    /// sleeps; queueing them in the process instead keeps the wait as short as the write before.
    /// </summary>
    protected virtual ValueTask<IDisposable?> EnterWriteAsync() => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>Suffix that locks the rows a SELECT reads until the transaction ends ("" where the transaction already excludes other writers).</summary>
    protected abstract string ForUpdate { get; }
    /// <summary>
    /// The shared counterpart of ForUpdate: several code requests can hold it on one round row
    /// together, while a draw that wants the row for update waits for them. Both suffixes are glued
    /// directly onto the SQL text, so a non-empty one must begin with a space.
    /// </summary>
    protected abstract string ForShare { get; }

    /// <summary>Serialises the transaction with every other one that takes the same lock (one database-wide lock per key).</summary>
    protected abstract Task LockAsync(DbConnection connection, DbTransaction tx, long key);

    /// <summary>
    /// Lock keys must differ from each other and be the same in every server on one database, or
    /// servers would stop excluding each other. This one covers both the schema upgrade and the
    /// seeding of the winners' lists.
    /// </summary>
    private const long MigrationLock = 0x7469_6461_6c01;
    private const long RaffleLock = 0x7469_6461_6c02;

    public abstract void Dispose();

    /// <summary>Each entry brings the schema from the version before it to its own.</summary>
    private string[][] Migrations =>
    [
        [
            "CREATE TABLE accounts (account TEXT PRIMARY KEY, chips TEXT NOT NULL, bubbles TEXT NOT NULL, created_ms BIGINT NOT NULL)",
            $"CREATE TABLE prize_outcomes (id {AutoIdColumn}, account TEXT NOT NULL, type INTEGER NOT NULL, prize INTEGER NOT NULL, amount INTEGER NOT NULL, slot INTEGER NOT NULL, at_ms BIGINT NOT NULL)",
            "CREATE INDEX prize_outcomes_account ON prize_outcomes (account, id)",
            "CREATE TABLE raffle_rounds (round BIGINT PRIMARY KEY, ends_ms BIGINT NOT NULL, win_code TEXT)",
            "CREATE TABLE raffle_codes (round BIGINT NOT NULL, code TEXT NOT NULL, account TEXT NOT NULL, n INTEGER NOT NULL, at_ms BIGINT NOT NULL, PRIMARY KEY (round, code), UNIQUE (round, account, n))",
            "CREATE INDEX raffle_codes_account ON raffle_codes (account, round)",
            "CREATE TABLE winners (list TEXT NOT NULL, position INTEGER NOT NULL, account TEXT NOT NULL, amount TEXT NOT NULL, date TEXT NOT NULL, note TEXT NOT NULL, pictures TEXT NOT NULL, PRIMARY KEY (list, position))",
            "CREATE TABLE settings (key TEXT PRIMARY KEY, value TEXT NOT NULL)",
            "CREATE TABLE redemption_requests (id TEXT PRIMARY KEY, account TEXT NOT NULL, tier TEXT NOT NULL, amount TEXT NOT NULL, email TEXT NOT NULL, created_ms BIGINT NOT NULL, confirmed_ms BIGINT)",
        ],
        [
            // The hash of the device credential; accounts stored before credentials take theirs at their next login.
            "ALTER TABLE accounts ADD COLUMN credential_hash TEXT",
            "CREATE UNIQUE INDEX accounts_credential ON accounts (credential_hash)",
        ],
        [
            // The nonce of every reward token paid, so each is paid once; kept while a token is young enough to be taken.
            "CREATE TABLE reward_tokens (nonce TEXT PRIMARY KEY, account TEXT NOT NULL, at_ms BIGINT NOT NULL)",
            "CREATE INDEX reward_tokens_at ON reward_tokens (at_ms)",
        ],
    ];

    /// <summary>The schema version this code writes.</summary>
    public int SchemaVersion => Migrations.Length;

    /// <summary>
    /// Upgrades the schema in one transaction, so a failing statement leaves both the tables and
    /// the recorded version as they were. Calling it on an up-to-date database changes nothing.
    /// </summary>
    public async Task MigrateAsync()
    {
        // Declared before the connection and the transaction, so it is disposed after them: the
        // next writer in this process enters only once this transaction has ended. The other
        // writes that open their connection after the gate depend on the same order.
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await using var tx = await BeginWriteAsync(c);
        // Taken before the version is read, so that of two servers starting together the second
        // waits, then reads the version the first one stored and finds nothing left to run.
        await LockAsync(c, tx, MigrationLock);
        await Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        // An empty table counts as version 0. Convert accepts whichever integer type the database
        // returns for the value.
        int version = Convert.ToInt32(await Scalar(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version"), CultureInfo.InvariantCulture);
        // Refuses to run against a schema this code does not know, before any migration has
        // touched it.
        if (version > Migrations.Length)
            throw new InvalidOperationException($"the database has schema version {version}, newer than this server's {Migrations.Length}");
        // The stored version is also the index of the first entry still to run: at version 1 of 3,
        // entries 1 and 2 run and 3 is stored. New steps therefore go at the end of the list; an
        // edit to an older entry never reaches a database that is already past it.
        for (int v = version; v < Migrations.Length; v++)
        {
            foreach (string sql in Migrations[v]) await Exec(c, tx, sql);
        }
        if (version < Migrations.Length)
        {
            // Deleting before inserting keeps the table at a single row, whatever version it held.
            await Exec(c, tx, "DELETE FROM schema_version");
            await Exec(c, tx, "INSERT INTO schema_version (version) VALUES (@v)", ("v", Migrations.Length));
        }
        await tx.CommitAsync();
    }

    /// <summary>Runs one statement outside the store's own operations (tests set up odd states with it).</summary>
    internal async Task RunForTestsAsync(string sql)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await Exec(c, null, sql);
    }

    /// <summary>A count outside the store's own operations (tests look at what is kept with it).</summary>
    internal async Task<long> CountForTestsAsync(string sql)
    {
        await using var c = await OpenAsync();
        return Convert.ToInt64(await Scalar(c, null, sql), CultureInfo.InvariantCulture);
    }

    // accounts and prize books

    public async Task<bool> CreateAccountAsync(string account, PrizeBook book, DateTimeOffset now, string? credentialHash = null)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        // The conflict clause names no column, so it covers a taken account name and a credential
        // hash already in use alike; both give zero rows and false. Accounts without a hash do not
        // collide, because a unique index lets NULL repeat.
        int rows = await Exec(c, null, "INSERT INTO accounts (account, chips, bubbles, created_ms, credential_hash) VALUES (@a, @c, @b, @t, @h) ON CONFLICT DO NOTHING",
            ("a", account), ("c", ChipsText(book)), ("b", BubblesText(book)), ("t", now.ToUnixTimeMilliseconds()), ("h", credentialHash));
        return rows == 1;
    }

    public async Task<string?> AccountOfCredentialAsync(string credentialHash)
    {
        await using var c = await OpenAsync();
        return await Scalar(c, null, "SELECT account FROM accounts WHERE credential_hash = @h", ("h", credentialHash)) as string;
    }

    /// <summary>
    /// Binds a credential to an account that has none yet. The IS NULL test sits in the UPDATE
    /// itself, so of two simultaneous claims only one changes the row. An unknown account or one
    /// already bound gives false, while a hash that belongs to another account breaks the unique
    /// index and throws.
    /// </summary>
    public async Task<bool> ClaimCredentialAsync(string account, string credentialHash)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        return await Exec(c, null, "UPDATE accounts SET credential_hash = @h WHERE account = @a AND credential_hash IS NULL",
            ("a", account), ("h", credentialHash)) == 1;
    }

    public async Task<bool> AccountExistsAsync(string account)
    {
        await using var c = await OpenAsync();
        return await Scalar(c, null, "SELECT 1 FROM accounts WHERE account = @a", ("a", account)) is not null;
    }

    public virtual async Task<PrizeBook?> ReadBookAsync(string account)
    {
        await using var c = await OpenAsync();
        return await ReadBook(c, null, account, "");
    }

    /// <summary>
    /// Reads the book, lets the callback change it, and stores the new book with its outcome as one
    /// unit. The callback must alter the book it is given, since that same object is written back.
    /// It runs with the transaction open, so it should be quick; if it throws, nothing is kept, not
    /// even the reward claim. An unknown account gives null.
    /// </summary>
    public async Task<(PrizeOutcome Outcome, PrizeBook Book)?> ChangeBookAsync(string account, Func<PrizeBook, PrizeOutcome> decide, DateTimeOffset now,
        RewardClaim? reward = null)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await using var tx = await BeginWriteAsync(c);
        // Locked from the read on, so two changes to one account cannot both start from the same
        // stored book and lose one of the results.
        var book = await ReadBook(c, tx, account, ForUpdate);
        if (book is null) return null;
        // Claimed before the callback runs, so a token that was already paid is refused without a
        // prize being decided.
        if (reward is not null) await ClaimReward(c, tx, account, reward);
        var outcome = decide(book);
        await Exec(c, tx, "UPDATE accounts SET chips = @c, bubbles = @b WHERE account = @a",
            ("a", account), ("c", ChipsText(book)), ("b", BubblesText(book)));
        await Exec(c, tx, "INSERT INTO prize_outcomes (account, type, prize, amount, slot, at_ms) VALUES (@a, @ty, @p, @n, @s, @t)",
            ("a", account), ("ty", outcome.Type), ("p", outcome.WinPrize), ("n", outcome.WinAmount), ("s", outcome.WheelPosition), ("t", now.ToUnixTimeMilliseconds()));
        await tx.CommitAsync();
        return (outcome, book);
    }

    public async Task<IReadOnlyList<PrizeOutcome>> OutcomesAsync(string account)
    {
        await using var c = await OpenAsync();
        await using var r = await Reader(c, null, "SELECT type, prize, amount, slot FROM prize_outcomes WHERE account = @a ORDER BY id", ("a", account));
        var list = new List<PrizeOutcome>();
        while (await r.ReadAsync()) list.Add(new PrizeOutcome(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3)));
        return list;
    }

    private static async Task<PrizeBook?> ReadBook(DbConnection c, DbTransaction? tx, string account, string lockSuffix)
    {
        await using var r = await Reader(c, tx, BookQuery + lockSuffix, ("a", account));
        if (!await r.ReadAsync()) return null;
        return Book(r.GetString(0), r.GetString(1));
    }

    /// <summary>An account's book as stored: its chips and bubbles (the account as @a).</summary>
    protected const string BookQuery = "SELECT chips, bubbles FROM accounts WHERE account = @a";

    /// <summary>A book from its stored text: chip counts in the catalog's order, bubble prizes in position order.</summary>
    protected static PrizeBook Book(string chipsText, string bubblesText)
    {
        // The text carries no ids, only positions, so reordering the catalog's chip ids would hand
        // stored counts to other chips. Surplus numbers are ignored and missing ones keep the new
        // book's value: with two chip ids, "3,0,5" gives 3 and 0 and drops the 5.
        var book = new PrizeBook();
        var chipIds = PrizeCatalog.ChipIds;
        int i = 0;
        foreach (var part in chipsText.AsSpan().Split(','))
        {
            if (i >= chipIds.Count) break;
            book.Chips[chipIds[i++]] = Int(chipsText.AsSpan()[part]);
        }
        i = 0;
        foreach (var part in bubblesText.AsSpan().Split(','))
        {
            if (i >= book.Bubbles.Length) break;
            book.Bubbles[i++] = Int(bubblesText.AsSpan()[part]);
        }
        return book;
    }

    private static string ChipsText(PrizeBook book) => string.Join(",", PrizeCatalog.ChipIds.Select(id => Text(book.Chips[id])));
    private static string BubblesText(PrizeBook book) => string.Join(",", book.Bubbles.Select(Text));

    // raffle

    public async Task<RaffleRound> CurrentRoundAsync(DateTimeOffset now, TimeSpan length, int historyKept, Func<IReadOnlyList<string>, string> drawWinner)
    {
        // Returns the open round, first drawing the ended one and opening the next if needed.
        // Rounds move on only when this is called, so several may have passed since the last call.
        await using var c = await OpenAsync();
        var latest = await LatestRound(c, null, "");
        // The usual case ends here without the gate, a transaction or a lock.
        if (latest is not null && latest.EndsAt > now) return latest;

        // The round ended (or none was ever opened): one server draws it, the others wait and see the result.
        using var gate = await EnterWriteAsync();
        await using var tx = await BeginWriteAsync(c);
        // The first read held no lock, so another server may have drawn the round since. The round
        // is read again under this lock, and if it is open by then both branches below are
        // skipped.
        await LockAsync(c, tx, RaffleLock);
        // Locking the round row waits for code requests still writing into it.
        latest = await LatestRound(c, tx, ForUpdate);
        if (latest is null)
        {
            // The very first round starts at the moment of this call, and the end times of later
            // rounds are counted on from its end.
            latest = new RaffleRound(1, now + length, null);
            await InsertRound(c, tx, latest);
        }
        else if (latest.EndsAt <= now)
        {
            // How many rounds to move forward. With one-hour rounds and a last end 2.5 hours ago,
            // this is 2 + 1 = 3: rounds +1 and +2 have passed as well, and round +3 ends in half
            // an hour. A round ending exactly now gives 1. The length must not be zero.
            long ended = (now - latest.EndsAt).Ticks / length.Ticks + 1;
            var held = await RoundCodes(c, tx, latest.Round);
            await Exec(c, tx, "UPDATE raffle_rounds SET win_code = @w WHERE round = @r AND win_code IS NULL",
                ("w", drawWinner(held)), ("r", latest.Round));
            // Passed rounds are stored as already drawn, with a winning code drawn from an empty
            // list, so the callback has to cope with one. Only the latest historyKept are written:
            // with ended = 100 and historyKept = 2, just +98 and +99 get rows, so round numbers
            // can have gaps.
            for (long k = Math.Max(1, ended - historyKept); k < ended; k++)
                await InsertRound(c, tx, new RaffleRound(latest.Round + k, latest.EndsAt + length * k, drawWinner([])));
            latest = new RaffleRound(latest.Round + ended, latest.EndsAt + length * ended, null);
            await InsertRound(c, tx, latest);
        }
        await tx.CommitAsync();
        return latest;
    }

    /// <summary>Tries at a free code before the request is refused (a round holds few codes in a large space, so one try nearly always does).</summary>
    public const int CodeTries = 8;

    /// <summary>
    /// Gives the account one more code in the round and returns it. Null means the round is
    /// missing, drawn or over; the other refusals are thrown. As the commit comes only after a code
    /// is stored, each refusal also undoes the reward claim and leaves the token unspent.
    /// </summary>
    public async Task<string?> AddCodeAsync(long round, string account, int max, Func<string> newCode, DateTimeOffset now, RewardClaim? reward = null,
        int roundCap = int.MaxValue)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await using var tx = await BeginWriteAsync(c);
        // The account lock keeps one player's two requests from both taking the sixth code; the
        // shared round lock keeps the draw waiting until this code is in.
        if (await Scalar(c, tx, "SELECT 1 FROM accounts WHERE account = @a" + ForUpdate, ("a", account)) is null)
            throw new Refusal("401", "unknown account: log in first");
        // The block closes the reader before the next command, as a connection may allow only one
        // open reader at a time.
        await using (var r = await Reader(c, tx, "SELECT ends_ms, win_code FROM raffle_rounds WHERE round = @r" + ForShare, ("r", round)))
        {
            if (!await r.ReadAsync() || !r.IsDBNull(1) || r.GetInt64(0) <= now.ToUnixTimeMilliseconds()) return null;
        }
        // Reliable because the account row is locked: no other request for this account can add a
        // code between this count and the insert that uses it for n.
        int held = Convert.ToInt32(await Scalar(c, tx, "SELECT COUNT(*) FROM raffle_codes WHERE round = @r AND account = @a", ("r", round), ("a", account)), CultureInfo.InvariantCulture);
        if (held >= max) throw new Refusal("403", $"all {max} codes of this round are held");
        // The default cap stands for no limit and spares the count over the whole round.
        if (roundCap < int.MaxValue
            && Convert.ToInt64(await Scalar(c, tx, "SELECT COUNT(*) FROM raffle_codes WHERE round = @r", ("r", round)), CultureInfo.InvariantCulture) >= roundCap)
            throw new Refusal("403", "this raffle round is full: try the next one");
        if (reward is not null) await ClaimReward(c, tx, account, reward);
        for (int i = 0; i < CodeTries; i++)
        {
            string code = newCode();
            // Only a code already taken in this round is passed over and tried again with a new
            // one. A clash on the account's number n is not covered by this conflict target and
            // throws.
            if (await Exec(c, tx, "INSERT INTO raffle_codes (round, code, account, n, at_ms) VALUES (@r, @c, @a, @n, @t) ON CONFLICT (round, code) DO NOTHING",
                    ("r", round), ("c", code), ("a", account), ("n", held + 1), ("t", now.ToUnixTimeMilliseconds())) == 1)
            {
                await tx.CommitAsync();
                return code;
            }
        }
        throw new Refusal("503", "no free raffle code was found: try again");
    }

    /// <summary>
    /// Records the reward token's nonce in the transaction that pays it, so a token is paid once
    /// whatever ends first; a nonce already there refuses the request. Nonces of tokens too old to
    /// be taken any more are dropped on the way.
    /// </summary>
    private static async Task ClaimReward(DbConnection c, DbTransaction tx, string account, RewardClaim reward)
    {
        // The table stores when a token was issued, not when it was paid, so this cutoff compares
        // the age of the token itself.
        await Exec(c, tx, "DELETE FROM reward_tokens WHERE at_ms < @old", ("old", reward.ForgetBefore.ToUnixTimeMilliseconds()));
        if (await Exec(c, tx, "INSERT INTO reward_tokens (nonce, account, at_ms) VALUES (@n, @a, @t) ON CONFLICT (nonce) DO NOTHING",
                ("n", reward.Nonce), ("a", account), ("t", reward.IssuedAt.ToUnixTimeMilliseconds())) == 0)
            throw new Refusal("403", "this video's reward was paid already");
    }

    /// <summary>
    /// Both ends of the range are included. Rounds in which the account holds no code have no
    /// entry, and codes come in the order they were given.
    /// </summary>
    public async Task<IReadOnlyDictionary<long, IReadOnlyList<string>>> CodesAsync(string account, long fromRound, long toRound)
    {
        await using var c = await OpenAsync();
        await using var r = await Reader(c, null, "SELECT round, code FROM raffle_codes WHERE account = @a AND round >= @f AND round <= @t ORDER BY round, n",
            ("a", account), ("f", fromRound), ("t", toRound));
        var codes = new Dictionary<long, IReadOnlyList<string>>();
        while (await r.ReadAsync())
        {
            long round = r.GetInt64(0);
            // The cast below holds because this line is where lists enter the dictionary, and it
            // stores a List.
            if (!codes.TryGetValue(round, out var list)) codes[round] = list = new List<string>();
            ((List<string>)list).Add(r.GetString(1));
        }
        return codes;
    }

    /// <summary>
    /// Newest first. Rounds that passed unvisited and were stored as drawn are among them.
    /// </summary>
    public async Task<IReadOnlyList<RaffleRound>> DrawnRoundsAsync(int count)
    {
        await using var c = await OpenAsync();
        await using var r = await Reader(c, null, "SELECT round, ends_ms, win_code FROM raffle_rounds WHERE win_code IS NOT NULL ORDER BY round DESC LIMIT @n", ("n", count));
        var list = new List<RaffleRound>();
        while (await r.ReadAsync()) list.Add(Round(r));
        return list;
    }

    public async Task<IReadOnlyList<string>> RoundCodesAsync(long round)
    {
        await using var c = await OpenAsync();
        return await RoundCodes(c, null, round);
    }

    /// <summary>
    /// Sorted by code, so the list a draw receives does not depend on the order in which codes were
    /// added.
    /// </summary>
    private static async Task<List<string>> RoundCodes(DbConnection c, DbTransaction? tx, long round)
    {
        await using var r = await Reader(c, tx, "SELECT code FROM raffle_codes WHERE round = @r ORDER BY code", ("r", round));
        var list = new List<string>();
        while (await r.ReadAsync()) list.Add(r.GetString(0));
        return list;
    }

    /// <summary>
    /// The latest round is the one with the highest number; null means none was ever opened.
    /// </summary>
    private static async Task<RaffleRound?> LatestRound(DbConnection c, DbTransaction? tx, string lockSuffix)
    {
        await using var r = await Reader(c, tx, "SELECT round, ends_ms, win_code FROM raffle_rounds ORDER BY round DESC LIMIT 1" + lockSuffix);
        return await r.ReadAsync() ? Round(r) : null;
    }

    private static RaffleRound Round(DbDataReader r) =>
        new(r.GetInt64(0), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(1)), r.IsDBNull(2) ? null : r.GetString(2));

    private static Task<int> InsertRound(DbConnection c, DbTransaction tx, RaffleRound round) =>
        Exec(c, tx, "INSERT INTO raffle_rounds (round, ends_ms, win_code) VALUES (@r, @e, @w)",
            ("r", round.Round), ("e", round.EndsAt.ToUnixTimeMilliseconds()), ("w", round.WinCode));

    // winners' lists

    public async Task SeedWinnersAsync(WinnersLists lists)
    {
        // Fills the lists once. The 'money' setting doubles as the mark that seeding is done, and
        // it commits together with the lines, so a failed seeding leaves no mark and can run
        // again. Once it exists, other lists passed in are ignored.
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await using var tx = await BeginWriteAsync(c);
        await LockAsync(c, tx, MigrationLock);
        if (await Scalar(c, tx, "SELECT 1 FROM settings WHERE key = 'money'") is null)
        {
            foreach (var l in lists.Lines)
            {
                await Exec(c, tx, "INSERT INTO winners (list, position, account, amount, date, note, pictures) VALUES (@l, @p, @a, @m, @d, @n, @i)",
                    ("l", l.List), ("p", l.Position), ("a", l.Account), ("m", l.Amount), ("d", l.Date), ("n", l.Note),
                    ("i", string.Join(",", l.Pictures.Select(Text))));
            }
            await Exec(c, tx, "INSERT INTO settings (key, value) VALUES ('money', @v)", ("v", lists.Money));
        }
        await tx.CommitAsync();
    }

    public async Task<WinnersLists> WinnersAsync()
    {
        await using var c = await OpenAsync();
        var lines = new List<WinnerLine>();
        await using (var r = await Reader(c, null, "SELECT list, position, account, amount, date, note, pictures FROM winners ORDER BY list, position"))
        {
            while (await r.ReadAsync())
            {
                // A line without pictures is stored as empty text. It needs its own case, since
                // splitting empty text yields one empty part, which does not parse as a number.
                string pictures = r.GetString(6);
                lines.Add(new WinnerLine(r.GetString(0), r.GetInt32(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5),
                    pictures.Length == 0 ? [] : pictures.Split(',').Select(Int).ToArray()));
            }
        }
        // Before seeding there is no such setting, and the result is an empty list with this
        // amount.
        string money = await Scalar(c, null, "SELECT value FROM settings WHERE key = 'money'") as string ?? "0.00";
        return new WinnersLists(lines, money);
    }

    // redemption requests

    public async Task<bool> SaveRedemptionAsync(RedemptionRequest q)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        // An id that is already stored keeps its first request untouched and gives false.
        return await Exec(c, null,
            "INSERT INTO redemption_requests (id, account, tier, amount, email, created_ms, confirmed_ms) VALUES (@i, @a, @t, @m, @e, @c, @f) ON CONFLICT (id) DO NOTHING",
            ("i", q.Id), ("a", q.Account), ("t", q.Tier), ("m", q.Amount), ("e", q.Email),
            ("c", q.CreatedAt.ToUnixTimeMilliseconds()), ("f", q.ConfirmedAt?.ToUnixTimeMilliseconds())) == 1;
    }

    public async Task<RedemptionRequest?> GetRedemptionAsync(string id)
    {
        await using var c = await OpenAsync();
        return (await Redemptions(c, null, " WHERE id = @i", ("i", id))).SingleOrDefault();
    }

    /// <summary>
    /// Can be repeated: only the first call sets the time, and later ones return the request with
    /// that first time. Null means the id is unknown.
    /// </summary>
    public async Task<RedemptionRequest?> ConfirmRedemptionAsync(string id, DateTimeOffset now)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await using var tx = await BeginWriteAsync(c);
        await Exec(c, tx, "UPDATE redemption_requests SET confirmed_ms = @t WHERE id = @i AND confirmed_ms IS NULL", ("i", id), ("t", now.ToUnixTimeMilliseconds()));
        var found = (await Redemptions(c, tx, " WHERE id = @i", ("i", id))).SingleOrDefault();
        await tx.CommitAsync();
        return found;
    }

    public async Task<IReadOnlyList<RedemptionRequest>> ListRedemptionsAsync()
    {
        // The id settles the order of requests created in the same millisecond.
        await using var c = await OpenAsync();
        return await Redemptions(c, null, " ORDER BY created_ms, id");
    }

    /// <summary>
    /// The tail is joined to the SQL as it stands, so it must start with a space and carry values
    /// only as parameters.
    /// </summary>
    private static async Task<List<RedemptionRequest>> Redemptions(DbConnection c, DbTransaction? tx, string tail, params (string, object?)[] args)
    {
        await using var r = await Reader(c, tx, "SELECT id, account, tier, amount, email, created_ms, confirmed_ms FROM redemption_requests" + tail, args);
        var list = new List<RedemptionRequest>();
        while (await r.ReadAsync())
        {
            list.Add(new RedemptionRequest(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4),
                DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(5)),
                r.IsDBNull(6) ? null : DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(6))));
        }
        return list;
    }

    // plumbing

    protected static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            // ADO.NET marks an SQL NULL with DBNull, so a null argument, such as a missing
            // credential hash or win code, is translated here.
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Returns the number of rows changed, which is how callers tell an insert or update that took
    /// effect from one stopped by a conflict or a condition. Without a transaction the statement
    /// commits by itself.
    /// </summary>
    protected static async Task<int> Exec(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    protected static async Task<object?> Scalar(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        var value = await cmd.ExecuteScalarAsync();
        // No row and a NULL value both come out as null, so callers cannot tell the two apart.
        return value is DBNull ? null : value;
    }

    private static async Task<DbDataReader> Reader(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        // The reader closes its command with it.
        var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteReaderAsync();
    }

    /// <summary>
    /// Numbers inside stored lists are written and read in the invariant culture, so the text means
    /// the same on servers with different regional settings.
    /// </summary>
    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
    private static int Int(string s) => Int(s.AsSpan());
    /// <summary>
    /// Accepts digits with an optional leading sign; spaces, empty text and numbers beyond the int
    /// range throw.
    /// </summary>
    private static int Int(ReadOnlySpan<char> s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
}
