/*
 * Fills a fresh SQLite store with logins and rewards for three accounts, then asks FraudSignals
 * about a cash-out from two of them. The farm account must raise the address, speed and burst
 * signals, and the lone one nothing but its unbacked claims.
 */
using TidalCatch.Rules;
using TidalCatch.Server.Admin;
using TidalCatch.Server.Store;
using static TidalCatch.Server.Tests.MoneyClient;

namespace TidalCatch.Server.Tests;

/// <summary>The console's fraud signals from what the store holds.</summary>
public sealed class FraudSignalTests
{
    private static readonly DateTimeOffset T0 = new(2027, 1, 4, 10, 0, 0, TimeSpan.Zero);

    [Fact]
    public async Task Shared_addresses_earnings_beyond_the_tables_and_bursts_are_flagged()
    {
        await using var db = await TestDatabase.CreateAsync("sqlite");
        using var store = db.Open();
        await store.MigrateAsync();
        var ledger = (ILedgerStore)store;
        await ledger.MigrateLedgerAsync();
        foreach (string a in new[] { "farm-1", "farm-2", "loner" })
            Assert.True(await store.CreateAccountAsync(a, new PrizeBook(), T0, DeviceIdentity.Hash("credential-of-" + a)));
        await ledger.RecordLoginAsync("farm-1", "203.0.113.7", T0);
        await ledger.RecordLoginAsync("farm-2", "203.0.113.7", T0.AddHours(1));
        await ledger.RecordLoginAsync("loner", "127.0.0.1", T0);
        await ledger.RecordLoginAsync("farm-2", "127.0.0.1", T0);

        // farm-1 earns in one hour far more than a day of the tables allows, in 150 rewards.
        long perReward = MoneyRules.MaxUsdCents(MoneyTables.Shipped, 1) / 100;
        // Each reward is a hundredth of the daily maximum, so 150 come to about one and a half
        // days' worth. At 0.3 minutes apart they run from minute 5 to just under minute 50, before
        // the cash-out at one hour.
        for (int i = 0; i < 150; i++)
        {
            var at = T0.AddMinutes(5 + i * 0.3);
            await ledger.InAccountAsync("farm-1", at, async tx =>
            {
                // A new key for each reward makes it count as a separate payment.
                Assert.True(await tx.PayAsync(new RewardRecord(NewKey(), Reason.Task, "", null, new Dictionary<string, long> { [Currency.Usd] = perReward }, "{}", at)));
                return new object();
            });
        }
        CashOutRecord Request(string account, string claims) => new(NewKey(), account, "tier-0", Currency.Usd, 500, 500, "a@b.co", claims,
            CashOutState.Pending, "", false, T0.AddHours(1), null, null, null, "203.0.113.7");
        var signals = new FraudSignals(ledger, MoneyTables.Shipped);

        var farm = (await signals.ForAsync(Request("farm-1", "{\"level\":3,\"fish\":5,\"items\":1,\"logindays\":1}"))).Select(s => s.Kind).ToList();
        Assert.Contains("shared-address", farm);
        Assert.Contains("too-fast", farm);
        Assert.Contains("burst", farm);
        Assert.DoesNotContain("unbacked-claim", farm);

        // Loopback is every player of a game's own server: not a shared address. Claims below the tier are flagged.
        var loner = (await signals.ForAsync(Request("loner", "{\"level\":1,\"fish\":0,\"items\":0,\"logindays\":1}"))).Select(s => s.Kind).ToList();
        // This request carries the farm's address too, yet no sharing is reported: that signal
        // follows the recorded logins, not the address on the request.
        Assert.Equal(["unbacked-claim"], loner);
    }
}
