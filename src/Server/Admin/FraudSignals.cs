using System.Text.Json;
using TidalCatch.Rules;
using TidalCatch.Server.Money;
using TidalCatch.Server.Store;

namespace TidalCatch.Server.Admin;

/// <summary>One reason to look twice at a request.</summary>
public sealed record Signal(string Kind, string Text);

/// <summary>
/// What may make a cash-out request fraud, from what the server itself holds: other accounts
/// from the same addresses, dollars earned faster than the tables allow since the account was
/// made, many requests in a short time, a balance that came from the carry-over, and claims the
/// server's records do not back.
/// </summary>
public sealed class FraudSignals(ILedgerStore ledger, MoneyTables tables)
{
    public const int BurstRewards = 120;
    public static readonly TimeSpan BurstWindow = TimeSpan.FromHours(1);
    public const int CashOutsADay = 3;
    /// <summary>Collection ids up to this are fish, the rest items.</summary>
    public const int LastFishId = 70;

    public async Task<IReadOnlyList<Signal>> ForAsync(CashOutRecord q)
    {
        var signals = new List<Signal>();
        var shared = await ledger.AccountsSharingAddressAsync(q.Account);
        if (shared.Count > 0)
            signals.Add(new Signal("shared-address", $"{shared.Count} other account(s) logged in from this account's addresses: {string.Join(", ", shared.Take(5))}"));

        var entries = await ledger.EntriesAsync(q.Account, 10_000);
        long earned = entries.Where(e => e.Currency == Currency.Usd && e.Amount > 0 && e.Reason is not (Reason.CarriedOver or Reason.CashOutRefund)).Sum(e => e.Amount);
        long carried = entries.Where(e => e.Currency == Currency.Usd && e.Reason == Reason.CarriedOver).Sum(e => e.Amount);
        var created = await ledger.AccountCreatedAsync(q.Account) ?? q.CreatedAt;
        int days = (int)Math.Ceiling(Math.Max(0, (q.CreatedAt - created).TotalDays));
        long allowed = MoneyRules.MaxUsdCents(tables, days);
        if (earned > allowed)
            signals.Add(new Signal("too-fast", $"earned {MoneyText.Dollars(earned)} dollars in {Math.Max(1, days)} day(s); the tables allow at most {MoneyText.Dollars(allowed)}"));
        if (carried > 0)
            signals.Add(new Signal("carried-over", $"{MoneyText.Dollars(carried)} dollars came from the device's own balance at its first login"));

        int burst = entries.Count(e => e.Amount > 0 && e.At <= q.CreatedAt && e.At > q.CreatedAt - BurstWindow);
        if (burst >= BurstRewards) signals.Add(new Signal("burst", $"{burst} rewards in the hour before the request"));
        var recent = (await ledger.CashOutsOfAsync(q.Account, 50)).Count(o => Math.Abs((o.CreatedAt - q.CreatedAt).TotalHours) < 24);
        if (recent >= CashOutsADay) signals.Add(new Signal("burst", $"{recent} cash-out requests within a day"));

        var logins = await ledger.LoginsAsync(q.Account);
        int loginDays = logins.Select(l => l.Day).Distinct().Count();
        using var claims = JsonDocument.Parse(q.Claims);
        int Claim(string name) => claims.RootElement.TryGetProperty(name, out var v) ? v.GetInt32() : 0;
        if (Claim("logindays") > loginDays)
            signals.Add(new Signal("unbacked-claim", $"claims {Claim("logindays")} login days; the server saw {loginDays}"));
        int fishKinds = tables.Collection.Count(c => c.Id <= LastFishId), itemKinds = tables.Collection.Count - fishKinds;
        if (Claim("fish") > fishKinds || Claim("items") > itemKinds)
            signals.Add(new Signal("unbacked-claim", $"claims {Claim("fish")} fish and {Claim("items")} item kinds; the game has {fishKinds} and {itemKinds}"));
        if (MoneyRules.Tier(tables, q.Tier)?.Row is { } row && (Claim("fish") < row.FishKinds || Claim("items") < row.ItemKinds || Claim("level") < row.Level))
            signals.Add(new Signal("unbacked-claim", "the claims do not meet the tier's own conditions"));
        return signals;
    }
}
