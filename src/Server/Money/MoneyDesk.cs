using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using TidalCatch.Rules;
using TidalCatch.Server.Store;

namespace TidalCatch.Server.Money;

/// <summary>A reward request: its key, reason and the reason's fields (already read and checked for form).</summary>
public sealed record EarnRequest(string Key, string Reason, IReadOnlyDictionary<string, int> Fields, string? Token)
{
    public bool Boost => Fields.TryGetValue("boost", out int b) && b == 1;

    /// <summary>The fields as stored with the reward, in name order, so a repeat can be compared.</summary>
    public string FieldsText => Join(Fields);

    /// <summary>The fields that name what is drawn (all but the boost, which comes when it is collected).</summary>
    public string DrawFieldsText => Join(Fields.Where(f => f.Key != "boost"));

    private static string Join(IEnumerable<KeyValuePair<string, int>> fields) =>
        string.Join("&", fields.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => f.Key + "=" + f.Value.ToString(CultureInfo.InvariantCulture)));
}

/// <summary>What a reward or a draw comes to, per currency, with its boost, and whether it was paid before.</summary>
public sealed record MoneyOutcome(string Key, string Reason, long Usd, long Gift, long Gem, float Boost, bool Replay, string Detail);

/// <summary>
/// The ledger's rules over the store: what each reason pays, drawn or checked against the tables,
/// the carry-over, the cash-outs and their holds. Every decision runs inside one transaction with
/// the account locked, so its reads (balance, today's counts, login days) and its writes agree
/// on every node.
/// </summary>
public sealed partial class MoneyDesk(ServerOptions options, ILedgerStore ledger, MoneyTables tables, IRandomDraw random, TimeProvider clock, RewardTokens tokens)
{
    public const int MaxCashOutsListed = 50;
    public static readonly TimeSpan AccountCapWindow = TimeSpan.FromDays(7);

    public ILedgerStore Ledger => ledger;
    public MoneyTables Tables => tables;
    public MoneyOptions Options => options.Money;
    public DateTimeOffset Now => clock.GetUtcNow();

    /// <summary>The start of the server's day (UTC) that holds <paramref name="now"/>.</summary>
    public static DateTimeOffset DayStart(DateTimeOffset now) => new(now.UtcDateTime.Date, TimeSpan.Zero);

    public static string DayText(DateTimeOffset now) => now.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static bool IsKey(string? key) => key is not null && KeyPattern().IsMatch(key);

    private bool CashOn => options.ExchangeFlag == 1;

    // draws

    /// <summary>Draws the amount of a bottle, a card or a collection item for the key, once: the same key answers the same offer.</summary>
    public async Task<MoneyOutcome> DrawAsync(string account, EarnRequest request)
    {
        if (!Reason.IsDrawn(request.Reason)) throw new Refusal("400", "only bottle, scratch and collection are drawn");
        return await ledger.InAccountAsync(account, clock.GetUtcNow(), async tx =>
        {
            if (await tx.OfferAsync(request.Key) is { } offer)
            {
                if (offer.Reason != request.Reason || offer.Fields != request.DrawFieldsText) throw Conflict();
                return Outcome(offer, false);
            }
            if (await tx.RewardAsync(request.Key) is not null) throw Conflict();
            var drawn = await Draw(tx, request);
            await tx.SaveOfferAsync(drawn);
            return Outcome(drawn, false);
        }) ?? throw DeviceIdentity.Stranger();
    }

    /// <summary>The key's offer, or one drawn (and kept) now: a reward earned while the server could not be reached is drawn when it arrives.</summary>
    private async Task<OfferRecord> OfferOrDraw(IMoneyTx tx, EarnRequest q)
    {
        if (await tx.OfferAsync(q.Key) is { } offer) return offer;
        var drawn = await Draw(tx, q);
        await tx.SaveOfferAsync(drawn);
        return drawn;
    }

    private static MoneyOutcome Outcome(OfferRecord o, bool replay) => new(o.Key, o.Reason, o.Usd, o.Gift, o.Gem, 1, replay, o.Detail);

    private async Task<OfferRecord> Draw(IMoneyTx tx, EarnRequest request)
    {
        var now = tx.Now;
        switch (request.Reason)
        {
            case Reason.Bottle:
            {
                if (!CashOn) throw CashOff();
                int today = await tx.CountRewardsAsync(DayStart(now), Reason.Bottle, Reason.WheelBottle, Reason.SigninDay);
                // Draws count, not only collections: a bottle left closed to draw a better one gains nothing.
                if (today >= MoneyRules.BottlesPerDay || await tx.CountOffersAsync(DayStart(now), Reason.Bottle) >= MoneyRules.BottlesPerDay)
                    throw new Refusal("403", $"at most {MoneyRules.BottlesPerDay} bottles a day");
                int logins = Math.Max(1, await tx.LoginDaysAsync());
                bool firstDone = logins > 1 || await tx.AnyRewardOrOfferAsync(Reason.Bottle);
                var range = BottleDraw.CentsRange(tables.Bottle, today, firstDone, logins, await tx.BalanceAsync(Currency.Usd));
                int cents = BottleDraw.Draw(range, random);
                return new OfferRecord(request.Key, request.Reason, request.DrawFieldsText, cents, 0, 0,
                    $"{{\"bottle\":{today},\"range\":[{range.Lo},{range.Hi}]}}", now);
            }
            case Reason.Collection:
            {
                if (!CashOn) throw CashOff();
                int item = request.Fields["item"];
                if (tables.Item(item) is not { } row || row.RewardType == 1) throw new Refusal("403", "this item pays no dollars");
                if (await tx.ClaimTakenAsync("collect:" + item)) throw new Refusal("403", "this item has paid already");
                // An item is drawn once, whatever key asks again: drawing it anew cannot pick a better amount.
                string detail = $"{{\"item\":{item}}}";
                long cents = await tx.OfferWithDetailAsync(Reason.Collection, detail) is { } earlier ? earlier.Usd : CollectionDraw.Cents(random);
                return new OfferRecord(request.Key, request.Reason, request.DrawFieldsText, cents, 0, 0, detail, now);
            }
            default:
            {
                // Every card drawn counts toward the day's cards, so leaving the empty ones unplayed gains nothing.
                if (await tx.CountOffersAsync(DayStart(now), Reason.Scratch) >= MoneyRules.ScratchCardsPerDay)
                    throw new Refusal("403", $"at most {MoneyRules.ScratchCardsPerDay} cards a day");
                var card = ScratchDraw.Card(tables, await tx.BalanceAsync(Currency.Gift), Math.Max(1, await tx.LoginDaysAsync()), random);
                var detail = new JsonObject { ["main"] = card.MainId, ["tags"] = new JsonArray(card.Tags.Select(t => (JsonNode)t).ToArray()), ["giftTag"] = card.GiftTag };
                return new OfferRecord(request.Key, request.Reason, request.DrawFieldsText, 0, card.GiftCents, card.Gems, detail.ToJsonString(), now);
            }
        }
    }

    // rewards

    /// <summary>Pays a reward once per key: decided by the rules, refused when they do not allow it.</summary>
    public async Task<MoneyOutcome> EarnAsync(string account, EarnRequest request)
    {
        if (!Reason.Earned.Contains(request.Reason)) throw new Refusal("400", "unknown reason");
        if (request.Reason == Reason.LuckyBonus) throw new Refusal("403", "the lucky bonus pays nothing");
        // A repeat is answered from what was paid, before its token (now used, perhaps stale) is looked at again.
        if (await Repeat(account, request) is { } repeat) return repeat;
        var now = clock.GetUtcNow();
        // The video's token: signed, fresh, this account's; its nonce is stored in the paying transaction, so it pays once.
        RewardClaim? video = request.Boost ? tokens.Check(request.Token, account, now) : null;
        return await ledger.InAccountAsync(account, now, async tx =>
        {
            if (await tx.RewardAsync(request.Key) is { } paid) return Replayed(paid, request);
            if (video is not null) await tx.ClaimRewardTokenAsync(video);
            var (reward, boost) = await Decide(tx, request);
            if (!await tx.PayAsync(reward)) throw new Refusal("403", "this reward has been paid already");
            return new MoneyOutcome(request.Key, request.Reason, Get(reward.Paid, Currency.Usd), Get(reward.Paid, Currency.Gift), Get(reward.Paid, Currency.Gem), boost, false, reward.Detail);
        }) ?? throw DeviceIdentity.Stranger();
    }

    private async Task<MoneyOutcome?> Repeat(string account, EarnRequest request) =>
        await ledger.RewardAsync(account, request.Key) is { } paid ? Replayed(paid, request) : null;

    private static MoneyOutcome Replayed(RewardRecord paid, EarnRequest request)
    {
        if (paid.Reason != request.Reason || paid.Fields != request.FieldsText) throw Conflict();
        float boost = paid.Detail.Contains("\"boost\":", StringComparison.Ordinal) && JsonNode.Parse(paid.Detail)?["boost"] is { } b ? b.GetValue<float>() : 1;
        return new MoneyOutcome(paid.Key, paid.Reason, Get(paid.Paid, Currency.Usd), Get(paid.Paid, Currency.Gift), Get(paid.Paid, Currency.Gem), boost, true, paid.Detail);
    }

    private static long Get(IReadOnlyDictionary<string, long> paid, string currency) => paid.TryGetValue(currency, out long n) ? n : 0;

    private async Task<(RewardRecord Reward, float Boost)> Decide(IMoneyTx tx, EarnRequest q)
    {
        var now = tx.Now;
        var day = DayStart(now);
        var f = q.Fields;
        int boost = q.Boost ? (q.Reason == Reason.Task ? MoneyRules.TaskBoost : MoneyRules.BottleBoost) : 1;
        RewardRecord Usd(long cents, string? claim, string detail) =>
            new(q.Key, q.Reason, q.FieldsText, claim, new Dictionary<string, long> { [Currency.Usd] = cents }, detail, now);
        if (q.Reason != Reason.Scratch && !CashOn) throw CashOff();
        switch (q.Reason)
        {
            case Reason.Bottle:
            {
                var offer = await OfferOrDraw(tx, q);
                if (offer.Reason != q.Reason || offer.Fields != q.DrawFieldsText) throw Conflict();
                await Bottles(tx, day);
                return (Usd(offer.Usd * boost, null, Boosted(offer.Detail, boost)), boost);
            }
            case Reason.WheelBottle:
            {
                // The spin is the game's own draw; a sector the table never lets come up cannot have been won.
                if (tables.WheelSector(f["row"]) is not { RewardType: 4, Weight: > 0 } row) throw new Refusal("403", "this wheel sector brings no bottle");
                if (await tx.CountRewardsAsync(day, Reason.WheelBottle) >= MoneyRules.WheelSpinsPerDay)
                    throw new Refusal("403", $"at most {MoneyRules.WheelSpinsPerDay} wheel spins a day");
                await Bottles(tx, day);
                return (Usd(row.Count * 100L * boost, null, $"{{\"row\":{row.Id},\"boost\":{boost}}}"), boost);
            }
            case Reason.SigninDay:
            {
                int d = f["day"];
                if (d < 0 || d >= MoneyRules.SigninDays || tables.Task(d) is not { RewardType: 2 } row) throw new Refusal("403", "this sign-in day pays no dollars");
                if (await tx.CountRewardsAsync(day, Reason.SigninDay) > 0) throw new Refusal("403", "one sign-in day a day");
                if (await tx.LoginDaysAsync() < d + 1) throw new Refusal("403", $"sign-in day {d + 1} needs {d + 1} days of logins");
                await Bottles(tx, day);
                return (Usd(row.RewardNum * 100L * boost, "signin:" + d, $"{{\"day\":{d},\"boost\":{boost}}}"), boost);
            }
            case Reason.Task:
            {
                if (tables.Task(f["row"]) is not { RewardType: 2 } row) throw new Refusal("403", "this task row pays no dollars");
                return (Usd(row.RewardNum * 100L * boost, $"task:{row.Id}:{DayText(now)}", $"{{\"row\":{row.Id},\"boost\":{boost}}}"), boost);
            }
            case Reason.Collection:
            {
                var offer = await OfferOrDraw(tx, q);
                if (offer.Reason != q.Reason || offer.Fields != q.DrawFieldsText) throw Conflict();
                return (Usd(offer.Usd, "collect:" + f["item"], offer.Detail), 1);
            }
            case Reason.Scratch:
            {
                var offer = await OfferOrDraw(tx, q);
                if (offer.Reason != q.Reason || offer.Fields != q.DrawFieldsText) throw Conflict();
                float rate = 1;
                long gift = offer.Gift;
                if (q.Boost && gift > 0)
                {
                    bool first = await tx.AnyOfferDetailAsync(Reason.Scratch, "\"giftTag\":true") && !await tx.AnyRewardFieldsAsync(Reason.Scratch, "boost=1");
                    rate = ScratchDraw.Multiplier(first, random);
                    gift = ScratchDraw.Boosted(gift, rate);
                }
                var paid = new Dictionary<string, long>();
                if (gift > 0) paid[Currency.Gift] = gift;
                if (offer.Gem > 0) paid[Currency.Gem] = offer.Gem;
                var detail = JsonNode.Parse(offer.Detail)!.AsObject();
                detail["boost"] = rate;
                return (new RewardRecord(q.Key, q.Reason, q.FieldsText, null, paid, detail.ToJsonString(), now), rate);
            }
            default: // bait
            {
                int bought = await tx.CountRewardsAsync(day, Reason.Bait);
                if (f["refill"] != bought) throw new Refusal("403", $"{bought} refills were bought today, not {f["refill"]}");
                int price = MoneyRules.BaitPriceDollars(bought);
                if (price < 0) throw new Refusal("403", "no refill is left today");
                if (await tx.BalanceAsync(Currency.Usd) < price * 100L) throw new Refusal("402", "the balance does not hold the price");
                return (Usd(-price * 100L, null, $"{{\"refill\":{bought}}}"), 1);
            }
        }
    }

    private static string Boosted(string detail, int boost)
    {
        var o = JsonNode.Parse(detail)!.AsObject();
        o["boost"] = boost;
        return o.ToJsonString();
    }

    private static async Task Bottles(IMoneyTx tx, DateTimeOffset day)
    {
        if (await tx.CountRewardsAsync(day, Reason.Bottle, Reason.WheelBottle, Reason.SigninDay) >= MoneyRules.BottlesPerDay)
            throw new Refusal("403", $"at most {MoneyRules.BottlesPerDay} bottles a day");
    }

    private static Refusal Conflict() => new("409", "this key was used for another reward");
    private static Refusal CashOff() => new("403", "the cash features are off");

    // carry-over

    /// <summary>The device's local balances at its first login with a credential, opened as one entry per currency, up to the caps; once per account.</summary>
    public async Task<(MoneyOutcome Carried, long AskedUsd, long AskedGift, long AskedGem)> CarryAsync(string account, string key, long usd, long gift, long gem)
    {
        string fieldsText = FormattableString.Invariant($"usd={usd}&gift={gift}&gem={gem}");
        var outcome = await ledger.InAccountAsync(account, clock.GetUtcNow(), async tx =>
        {
            if (await tx.RewardAsync(key) is { } paid)
            {
                if (paid.Reason != Reason.CarriedOver || paid.Fields != fieldsText) throw Conflict();
                return new MoneyOutcome(key, paid.Reason, Get(paid.Paid, Currency.Usd), Get(paid.Paid, Currency.Gift), Get(paid.Paid, Currency.Gem), 1, true, paid.Detail);
            }
            if (await tx.ClaimTakenAsync("carry")) throw new Refusal("403", "this account has carried its balance over already");
            long Cap(long asked, long? cap) => cap is long c ? Math.Min(asked, c) : asked;
            var carried = new Dictionary<string, long>();
            long u = Cap(usd, Options.CarryOverCapCents), g = Cap(gift, Options.CarryOverCapCents), m = Cap(gem, Options.CarryOverGemCap);
            if (u > 0) carried[Currency.Usd] = u;
            if (g > 0) carried[Currency.Gift] = g;
            if (m > 0) carried[Currency.Gem] = m;
            var reward = new RewardRecord(key, Reason.CarriedOver, fieldsText, "carry", carried, $"{{\"asked\":[{usd},{gift},{gem}]}}", tx.Now);
            if (!await tx.PayAsync(reward)) throw new Refusal("403", "this account has carried its balance over already");
            return new MoneyOutcome(key, Reason.CarriedOver, u, g, m, 1, false, reward.Detail);
        }) ?? throw DeviceIdentity.Stranger();
        return (outcome, usd, gift, gem);
    }

    // cash-outs

    public sealed record CashOutClaims(int Level, int Fish, int Items, int LoginDays);

    /// <summary>
    /// A cash-out of a tier: checked against the balance, the tier's daily limit and the login
    /// days the server saw; its amount held in the same transaction; over a payout cap it waits
    /// marked. The same id again answers the stored request.
    /// </summary>
    public async Task<(CashOutRecord Request, bool Created)> CashOutAsync(string account, string id, string tierName, string email, CashOutClaims claims, string address)
    {
        if (!CashOn) throw CashOff();
        var tier = MoneyRules.Tier(tables, tierName) ?? throw new Refusal("400", "unknown tier");
        string claimsText = FormattableString.Invariant($"{{\"level\":{claims.Level},\"fish\":{claims.Fish},\"items\":{claims.Items},\"logindays\":{claims.LoginDays}}}");
        string pageHash = PageHash(await PageAsync(id));
        var result = await ledger.InAccountAsync(account, clock.GetUtcNow(), async tx =>
        {
            if (await tx.CashOutAsync(id) is { } stored)
            {
                if (stored.Account != account || stored.Tier != tierName || stored.Email != email) throw new Refusal("409", "another request already has this id");
                return new Tuple<CashOutRecord, bool>(stored, false);
            }
            var now = tx.Now;
            if (await tx.CashOutsSinceAsync(tier.Name, DayStart(now)) >= tier.PerDay)
                throw new Refusal("403", $"this tier can be cashed out {tier.PerDay} time(s) a day");
            int logins = await tx.LoginDaysAsync();
            if (logins < tier.LoginDays) throw new Refusal("403", $"this tier needs {tier.LoginDays} days of logins; the server has seen {logins}");
            if (await tx.BalanceAsync(tier.Currency) < tier.Amount) throw new Refusal("402", "the balance does not hold this tier");
            long payout = MoneyRules.PayoutCents(tier);
            bool over = Options.AccountPayoutCapCents is long accountCap && await tx.CashOutCentsSinceAsync(now - AccountCapWindow, false) + payout > accountCap;
            // Everyone's total last: it takes the lock that keeps two nodes from both passing under the cap.
            if (Options.DailyPayoutCapCents is long dayCap && await tx.CashOutCentsSinceAsync(DayStart(now), true) + payout > dayCap) over = true;
            var request = new CashOutRecord(id, account, tier.Name, tier.Currency, tier.Amount, payout, email, claimsText, CashOutState.Pending, "", over, now,
                null, null, null, address);
            if (!await tx.AddCashOutAsync(request, pageHash)) throw new Refusal("409", "another request already has this id");
            return new Tuple<CashOutRecord, bool>(request, true);
        }) ?? throw DeviceIdentity.Stranger();
        return (result.Item1, result.Item2);
    }

    // the redemption page's ticket

    private byte[]? _pageKey;

    /// <summary>The ticket of a request's page: its id and a signature of it with the database's page key, so the page shows that request and no other.</summary>
    public async Task<string> PageAsync(string id)
    {
        var key = _pageKey ??= Convert.FromHexString(await ledger.PageKeyAsync());
        return id + "." + Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(id)))[..32];
    }

    public static string PageHash(string ticket) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(ticket)));

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex KeyPattern();
}
