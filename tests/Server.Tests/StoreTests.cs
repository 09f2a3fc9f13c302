/*
 * Checks what the game store promises about redemptions, prize books, raffle rounds and schema
 * migration, against real databases. A test gets a fresh, migrated database and a store on it from
 * OpenAsync, acts through the store, then reads back what was kept. One case runs on SQLite alone,
 * the others on both kinds. Times are passed in as offsets from T0, so a round can end without any
 * waiting. The parallel cases start their calls with Task.Run or Parallel.ForEachAsync and compare
 * totals, which a lost or doubled write would change.
 */
using TidalCatch.Server.Store;

namespace TidalCatch.Server.Tests;

/// <summary>The store on both databases: every case runs on SQLite and on PostgreSQL.</summary>
public sealed class StoreTests
{
    private static readonly DateTimeOffset T0 = new(2026, 5, 4, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The caller owns both results and must close the store before the database, whose disposal
    /// deletes the file or drops the database. For PostgreSQL without a cluster, CreateAsync throws
    /// the skip before any store exists.
    /// </summary>
    private static async Task<(TestDatabase Db, IGameStore Store)> OpenAsync(string kind)
    {
        var db = await TestDatabase.CreateAsync(kind);
        var store = db.Open();
        await store.MigrateAsync();
        return (db, store);
    }

    /// <summary>
    /// Copies the numbers to the front of Bubbles and throws if there are more than it holds; the
    /// tests pass six. Chips stay as a new book has them.
    /// </summary>
    private static PrizeBook Book(params int[] bubbles)
    {
        var book = new PrizeBook();
        bubbles.CopyTo(book.Bubbles, 0);
        return book;
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Redemption_requests_are_saved_once_by_id_and_confirmed_once(string kind)
    {
        var (db, store) = await OpenAsync(kind);
        await using var _ = db;
        // Disposal runs in reverse order of declaration, so the store closes before its database
        // goes.
        using var __ = store;
        var first = new RedemptionRequest("req-1", "12345678", "PayPal", "200", "a@b.com", T0);
        var second = new RedemptionRequest("req-2", "12345678", "Amazon", "100", "a@b.com", T0.AddMinutes(1));

        // The later request is saved first, so the order of the list checked below cannot come
        // from the order of saving.
        Assert.True(await store.SaveRedemptionAsync(second));
        Assert.True(await store.SaveRedemptionAsync(first));
        // A retry of the same request changes nothing, even if it says something else.
        Assert.False(await store.SaveRedemptionAsync(first with { Amount = "300" }));
        // Still the amount 200: the refused retry with 300 left the row alone.
        Assert.Equal(first, await store.GetRedemptionAsync("req-1"));
        Assert.Null(await store.GetRedemptionAsync("nope"));

        var confirmed = await store.ConfirmRedemptionAsync("req-1", T0.AddHours(1));
        Assert.Equal(first with { ConfirmedAt = T0.AddHours(1) }, confirmed);
        // A second confirmation, an hour later, returns the request with the time of the first.
        Assert.Equal(T0.AddHours(1), (await store.ConfirmRedemptionAsync("req-1", T0.AddHours(2)))!.ConfirmedAt);
        Assert.Null(await store.ConfirmRedemptionAsync("nope", T0));

        Assert.Equal(["req-1", "req-2"], (await store.ListRedemptionsAsync()).Select(r => r.Id));
        Assert.Null((await store.GetRedemptionAsync("req-2"))!.ConfirmedAt);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Migrating_again_keeps_the_data_and_a_newer_schema_is_refused(string kind)
    {
        var (db, store) = await OpenAsync(kind);
        await using var _ = db;
        Assert.True(await store.CreateAccountAsync("a1", Book(10, 9, 8, 2, 7, 4), T0));
        // Closed here and not by a using, because the next steps open new stores on the same
        // database.
        store.Dispose();

        using (var again = db.Open())
        {
            // Two migrations at once on a schema that is already current: both must finish without
            // an error and leave the account in place.
            await Task.WhenAll(again.MigrateAsync(), again.MigrateAsync());
            Assert.True(await again.AccountExistsAsync("a1"));
            var book = await again.ReadBookAsync("a1");
            Assert.Equal(new[] { 10, 9, 8, 2, 7, 4 }, book!.Bubbles);
        }

        // The cast reaches RunForTestsAsync and SchemaVersion, which the test uses to alter the
        // stored version.
        using var newer = (SqlGameStore)db.Open();
        // One above the version this code knows, as if a later server had migrated the database.
        await newer.RunForTestsAsync($"UPDATE schema_version SET version = {newer.SchemaVersion + 1}");
        var e = await Assert.ThrowsAsync<InvalidOperationException>(newer.MigrateAsync);
        Assert.Contains("newer", e.Message);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_book_change_stores_its_outcome_and_a_refused_one_changes_nothing(string kind)
    {
        var (db, store) = await OpenAsync(kind);
        await using var _ = db;
        using var __ = store;
        Assert.True(await store.CreateAccountAsync("a1", Book(10, 9, 8, 2, 7, 4), T0));
        // A taken name gives false, and the book of ones must not replace the first: five of its
        // six bubbles are checked unchanged at the end.
        Assert.False(await store.CreateAccountAsync("a1", Book(1, 1, 1, 1, 1, 1), T0));

        // The callback edits the book it is handed and returns the outcome to store with it. Here
        // Chips[10] goes from 0 to 3 and Bubbles[0] from 10 to 5.
        var changed = await store.ChangeBookAsync("a1", book =>
        {
            book.Chips[10] += 3;
            book.Bubbles[0] = 5;
            return new PrizeOutcome(2, 10, 3, 0);
        }, T0);
        Assert.Equal(3, changed!.Value.Book.Chips[10]);

        // The edit comes before the throw, so this shows that it is discarded: Chips[10] must read
        // 3 below, not 99, and no second outcome may appear.
        await Assert.ThrowsAsync<Refusal>(() => store.ChangeBookAsync("a1", book =>
        {
            book.Chips[10] = 99;
            throw new Refusal("403", "no");
        }, T0));
        // An unknown account gives null, and the attempt must not create one: its book is still
        // null at the end.
        Assert.Null(await store.ChangeBookAsync("stranger", _ => new PrizeOutcome(3, 1, 1, 2), T0));

        var stored = (await store.ReadBookAsync("a1"))!;
        Assert.Equal(3, stored.Chips[10]);
        Assert.Equal(new[] { 5, 9, 8, 2, 7, 4 }, stored.Bubbles);
        Assert.Equal([new PrizeOutcome(2, 10, 3, 0)], await store.OutcomesAsync("a1"));
        Assert.Null(await store.ReadBookAsync("stranger"));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Reads_between_changes_see_each_commit_and_a_closed_store_reads_nothing(string kind)
    {
        var (db, store) = await OpenAsync(kind);
        await using var _ = db;
        await store.CreateAccountAsync("a1", Book(10, 10, 10, 10, 10, 10), T0);
        // Reads side by side, so the store keeps more than one way of reading between the changes.
        for (int round = 1; round <= 5; round++)
        {
            await store.ChangeBookAsync("a1", book =>
            {
                book.Chips[10] += 1;
                return new PrizeOutcome(3, 10, 1, 1);
            }, T0);
            var books = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => store.ReadBookAsync("a1"))));
            // Each round adds one chip, so after round 3 all eight reads must say 3; a reader
            // still on an older snapshot would say 2.
            Assert.All(books, b => Assert.Equal(round, b!.Chips[10]));
        }
        // Disposed by hand, after several readers have been in use, so the next read meets a
        // closed store.
        store.Dispose();
        await Assert.ThrowsAnyAsync<ObjectDisposedException>(() => store.ReadBookAsync("a1"));
    }

    [Fact]
    public async Task More_reads_at_once_than_readers_kept_each_read_their_own_and_see_the_last_commit()
    {
        var (db, store) = await OpenAsync("sqlite");
        await using var _ = db;
        using var __ = store;
        // Account a2 holds six twos, and so on, so the bubbles of a book tell whose row was read.
        for (int n = 1; n <= 3; n++) await store.CreateAccountAsync("a" + n, Book(n, n, n, n, n, n), T0);
        // Far more reads side by side than the store keeps readers for: a reader handed to two
        // reads at once would mix up their rows or fail, and the ones over the bound are let go.
        for (int round = 1; round <= 3; round++)
        {
            await store.ChangeBookAsync("a1", book =>
            {
                book.Chips[10] += 1;
                return new PrizeOutcome(3, 10, 1, 1);
            }, T0);
            var reads = new System.Collections.Concurrent.ConcurrentBag<(int Account, PrizeBook Book)>();
            await Parallel.ForEachAsync(Enumerable.Range(0, 600), new ParallelOptions { MaxDegreeOfParallelism = 150 }, async (i, _) =>
            {
                // Maps 0, 1, 2, 3 to accounts 1, 2, 3, 1, which makes 200 reads of each account in
                // a round.
                int n = i % 3 + 1;
                reads.Add((n, (await store.ReadBookAsync("a" + n))!));
            });
            Assert.Equal(600, reads.Count);
            Assert.All(reads, r => Assert.Equal(Enumerable.Repeat(r.Account, 6), r.Book.Bubbles));
            // Only a1 is changed, so only its reads can show whether the last commit was seen.
            Assert.All(reads.Where(r => r.Account == 1), r => Assert.Equal(round, r.Book.Chips[10]));
        }
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Parallel_book_changes_of_one_account_are_all_kept(string kind)
    {
        var (db, store) = await OpenAsync(kind);
        await using var _ = db;
        using var __ = store;
        await store.CreateAccountAsync("a1", Book(10, 10, 10, 10, 10, 10), T0);

        // Each change reads the book, adds one and writes it back. If two overlapped on the same
        // starting value, one chip would be lost and the total would fall below 40.
        await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => Task.Run(() => store.ChangeBookAsync("a1", book =>
        {
            book.Chips[10] += 1;
            return new PrizeOutcome(3, 10, 1, 1);
        }, T0))));

        Assert.Equal(40, (await store.ReadBookAsync("a1"))!.Chips[10]);
        Assert.Equal(40, (await store.OutcomesAsync("a1")).Count);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task An_ended_round_is_drawn_once_however_many_ask_at_once(string kind)
    {
        var (db, store) = await OpenAsync(kind);
        await using var _ = db;
        using var __ = store;
        var length = TimeSpan.FromSeconds(60);
        int draws = 0;
        // Picks the first code held, or 999999 when nobody holds one, so the stored winner shows
        // whether the store passed in the round's codes. The count is interlocked because the
        // store may call this from several threads.
        string Winner(IReadOnlyList<string> held)
        {
            Interlocked.Increment(ref draws);
            return held.Count > 0 ? held[0] : "999999";
        }
        await store.CreateAccountAsync("a1", Book(1, 1, 1, 1, 1, 1), T0);
        // Opens round 1, which ends at T0 + 60 s. Nothing has ended yet, so this call must not
        // draw: the single draw counted below belongs to the parallel calls.
        var first = await store.CurrentRoundAsync(T0, length, 20, Winner);
        Assert.Equal(1, first.Round);
        Assert.Equal("100001", await store.AddCodeAsync(1, "a1", 6, () => "100001", T0));

        // One second past the end of round 1, twelve callers find it over at the same time.
        var seen = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => Task.Run(() => store.CurrentRoundAsync(T0.AddSeconds(61), length, 20, Winner))));

        Assert.Equal(1, draws);
        // Round 2 ends at 120 s, not 121: its length counts from the end of round 1, not from the
        // call that noticed it.
        Assert.All(seen, r => Assert.Equal(new RaffleRound(2, T0.AddSeconds(120), null), r));
        Assert.Equal([new RaffleRound(1, T0.AddSeconds(60), "100001")], await store.DrawnRoundsAsync(20));
        // A code asked for in a round that has ended is not given.
        Assert.Null(await store.AddCodeAsync(1, "a1", 6, () => "100002", T0.AddSeconds(61)));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Codes_are_unique_in_a_round_and_one_account_gets_at_most_six_under_parallel_requests(string kind)
    {
        var (db, store) = await OpenAsync(kind);
        await using var _ = db;
        using var __ = store;
        // The round lasts an hour and the codes are asked for at T0, so it does not end during the
        // test.
        var round = await store.CurrentRoundAsync(T0, TimeSpan.FromHours(1), 20, _ => "000000");
        await store.CreateAccountAsync("a1", Book(1, 1, 1, 1, 1, 1), T0);
        await store.CreateAccountAsync("a2", Book(1, 1, 1, 1, 1, 1), T0);
        // Few possible codes, so that draws collide and must be drawn again; enough that the insert's
        // few tries find a free one (at worst 11 of 40 taken: all eight tries collide about once in 30,000).
        var random = new Random(5);
        // Random is not safe for parallel use, hence the lock. D6 pads with zeros: 7 becomes
        // 000007.
        string Code() { lock (random) return random.Next(0, 40).ToString("D6"); }

        // Turns the refusal with code 403 into null, so it can be counted; a refusal with another
        // code fails the test.
        async Task<string?> Ask(string account)
        {
            try { return await store.AddCodeAsync(round.Round, account, 6, Code, T0); }
            catch (Refusal r) when (r.Code == "403") { return null; }
        }
        // Even numbers ask for a1 and odd ones for a2: ten requests each, of which six are given
        // and four refused, so 12 codes in all.
        var got = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => Task.Run(() => Ask(i % 2 == 0 ? "a1" : "a2"))));

        var given = got.Where(c => c != null).ToList();
        Assert.Equal(12, given.Count);
        Assert.Equal(12, given.Distinct().Count());
        var codes = await store.CodesAsync("a1", round.Round, round.Round);
        Assert.Equal(6, codes[round.Round].Count);
        // Both sides are sorted because parallel requests finish in no fixed order; what was
        // handed out must be exactly what is stored.
        Assert.Equal(given.Order(), (await store.RoundCodesAsync(round.Round)).Order());
    }
}
