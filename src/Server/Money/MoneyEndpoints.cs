/*
 * Serves the money routes as form posts, each run through one wrapper that spends budgets,
 * resolves the device credential to an account, calls a handler and turns the result or a refusal
 * into JSON. Handlers parse the form strictly, pass the values to the desk, which makes the
 * decisions on rewards, carry-overs and cash-outs, and shape its outcome for the game. No state is
 * kept here between requests: repeats are recognised by the key or id the client sends, which the
 * ledger remembers.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Primitives;
using TidalCatch.Rules;
using TidalCatch.Server.Redemption;
using TidalCatch.Server.Store;

namespace TidalCatch.Server.Money;

/// <summary>
/// The money endpoints under "money/": form posts that act on the account of the request's device
/// credential only, answered in the server's usual JSON. The form never names the account.
/// </summary>
public static class MoneyEndpoints
{
    /// <summary>
    /// The slot in the request's Items where Answer leaves the reply's code. Refusals are written
    /// without setting an HTTP status here, so the outcome can't be read from the status alone.
    /// </summary>
    private const string ReplyCodeItem = "server.code";
    public const int MaxFieldValue = 1_000_000;
    /// <summary>The most a carry-over may report per currency (a local balance is never near it).</summary>
    public const long MaxCarry = 1_000_000_000_000;

    /// <summary>Which fields each reason takes besides key, reason and token; "boost" is 0 when left out.</summary>
    private static readonly Dictionary<string, string[]> ReasonFields = new()
    {
        [Reason.Bottle] = ["boost"],
        [Reason.WheelBottle] = ["row", "boost"],
        [Reason.SigninDay] = ["day", "boost"],
        [Reason.Task] = ["row", "boost"],
        [Reason.Collection] = ["item"],
        [Reason.Scratch] = ["boost"],
        [Reason.LuckyBonus] = ["toys"],
        [Reason.Bait] = ["refill"],
        [Reason.BaitVideo] = [],
    };

    /// <summary>
    /// A null budget means only the address's budget is spent, as for the two routes that merely
    /// read; the others also spend one of the account's.
    /// </summary>
    internal static void Map(Routes routes, GameWorld world, MoneyDesk desk, CashOutMail mail)
    {
        void Post(string path, Budget? budget, Func<HttpContext, IFormCollection, string, Task<JsonObject>> handle) =>
            routes.Post(path, context => Answer(context, world, budget, handle));
        Post("/money/balance", null, (c, f, a) => Balance(desk, a));
        // With draw set, the boost is left out of the request, because the stored offer is later
        // compared without it.
        Post("/money/draw", Budget.Prize, async (c, f, a) => DrawReply(await desk.DrawAsync(a, Request(f, draw: true))));
        Post("/money/earn", Budget.Prize, async (c, f, a) => await EarnReply(desk, a, await desk.EarnAsync(a, Request(f, draw: false))));
        Post("/money/carry", Budget.Prize, (c, f, a) => Carry(desk, f, a));
        Post("/money/cashout", Budget.Redeem, (c, f, a) => CashOut(desk, mail, c, f, a));
        Post("/money/cashouts", null, (c, f, a) => CashOuts(desk, a));
    }

    /// <summary>
    /// Reads the form, finds the credential's account, spends its budgets (the address's, and the
    /// account's for rewards or cash-outs), runs the handler and writes the reply.
    /// </summary>
    private static async Task Answer(HttpContext context, GameWorld world, Budget? budget, Func<HttpContext, IFormCollection, string, Task<JsonObject>> handle)
    {
        JsonObject reply;
        try
        {
            // The address pays first, before the body is read or the credential looked up, so a
            // caller over its limit costs neither. The account's budget has to wait until the
            // account is known.
            world.Limits.Take(Budget.Address, Limits.AddressOf(context));
            // A post without a form body counts as an empty form: balance and cash-out list still
            // work, while the other routes refuse with a missing field.
            var form = context.Request.HasFormContentType ? await context.Request.ReadFormAsync(context.RequestAborted) : FormCollection.Empty;
            string account = await world.Identity.AccountAsync(context) ?? throw DeviceIdentity.Stranger();
            if (budget is Budget b) world.Limits.Take(b, account);
            // The handler is awaited inside the initializer, so when it throws, reply is still
            // unassigned and the matching catch supplies it.
            reply = new JsonObject { ["code"] = "200", ["msg"] = "success", ["data"] = await handle(context, form, account) };
        }
        catch (TooManyRequests over)
        {
            // TooMany takes over the response, so return here; falling through would write a
            // second reply.
            await Program.TooMany(context, over);
            return;
        }
        catch (Refusal r)
        {
            reply = new JsonObject { ["code"] = r.Code, ["msg"] = r.Message };
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            reply = new JsonObject { ["code"] = "400", ["msg"] = "the body is not a readable form" };
        }
        catch (System.Data.Common.DbException)
        {
            // Repeating the post with the same key or id is the way to retry: if the first try was
            // committed after all, the desk answers from what it stored and does not pay or hold
            // twice.
            reply = new JsonObject { ["code"] = "503", ["msg"] = "the ledger cannot be reached; try again later" };
        }
        context.Items[ReplyCodeItem] = reply["code"]!.GetValue<string>();
        context.Response.Headers.CacheControl = "no-store";
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(reply.ToJsonString());
    }

    // reading the form

    private static string? One(IFormCollection form, string name) =>
        form.TryGetValue(name, out StringValues values) && values.Count == 1 ? values[0] : null;

    /// <summary>
    /// A field sent twice counts as missing, because One accepts exactly one value. An empty value
    /// passes, so callers check the form themselves.
    /// </summary>
    private static string Text(IFormCollection form, string name) => One(form, name) ?? throw new Refusal("400", $"field '{name}' is missing");

    private static int Int(IFormCollection form, string name, int? fallback = null)
    {
        string? text = One(form, name);
        // The fallback applies only when the field is absent. A repeated field also gives null
        // text, but ContainsKey is true for it, so it is refused, not defaulted.
        if (text is null && fallback is int f && !form.ContainsKey(name)) return f;
        // NumberStyles.None admits digits only: "-1", " 5" and "1,000" fail, and so does
        // "3000000000", which overflows an int.
        if (text is null || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value > MaxFieldValue)
            throw new Refusal("400", $"field '{name}' is not a whole number from 0 to {MaxFieldValue}");
        return value;
    }

    private static long Long(IFormCollection form, string name)
    {
        string text = Text(form, name);
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long value) || value > MaxCarry)
            throw new Refusal("400", $"field '{name}' is not a whole number from 0 to {MaxCarry}");
        return value;
    }

    private static string Key(IFormCollection form, string name = "key")
    {
        string key = Text(form, name);
        if (!MoneyDesk.IsKey(key)) throw new Refusal("400", $"field '{name}' is not 32 lower-case hexadecimal digits");
        return key;
    }

    /// <summary>
    /// Only the fields listed for the reason are copied; extra form fields are ignored and never
    /// reach the text that repeats are compared by.
    /// </summary>
    private static EarnRequest Request(IFormCollection form, bool draw)
    {
        string key = Key(form);
        string reason = Text(form, "reason");
        if (!ReasonFields.TryGetValue(reason, out var names)) throw new Refusal("400", "unknown reason");
        var fields = new Dictionary<string, int>();
        foreach (string name in names)
        {
            // A draw does not know yet whether the player will watch the video.
            if (name == "boost" && draw) continue;
            // An omitted boost is stored as 0, so a wheel bottle with row=3 gives "boost=0&row=3"
            // whether boost was left out or sent as 0, and both count as the same request.
            fields[name] = Int(form, name, name == "boost" ? 0 : null);
        }
        if (fields.TryGetValue("boost", out int boost) && boost > 1) throw new Refusal("400", "field 'boost' is 0 or 1");
        return new EarnRequest(key, reason, fields, One(form, "token"));
    }

    // replies

    private static JsonObject Balances(IReadOnlyDictionary<string, long> b) => new()
    {
        [Currency.Usd] = b[Currency.Usd],
        [Currency.Gift] = b[Currency.Gift],
        [Currency.Gem] = b[Currency.Gem],
    };

    private static async Task<JsonObject> Balance(MoneyDesk desk, string account)
    {
        var data = Balances(await desk.Ledger.BalancesAsync(account));
        data["held"] = Balances(await desk.Ledger.HeldAsync(account));
        // "carry" must match the claim that CarryAsync pays under; it tells the game whether a
        // carry-over is still open.
        data["carried"] = await desk.Ledger.HasClaimAsync(account, "carry");
        data["day"] = MoneyDesk.DayText(desk.Now);
        return data;
    }

    private static JsonObject DrawReply(MoneyOutcome o)
    {
        var data = new JsonObject { ["key"] = o.Key, ["reason"] = o.Reason };
        if (o.Reason == Reason.Scratch)
        {
            var detail = JsonNode.Parse(o.Detail)!;
            data["main"] = detail["main"]!.GetValue<int>();
            // A JsonNode can have only one parent, so adding the tags without cloning would throw.
            data["tags"] = detail["tags"]!.DeepClone();
            data["gift"] = o.Gift;
            data["gem"] = o.Gem;
        }
        else data["usd"] = o.Usd;
        return data;
    }

    /// <summary>
    /// The balance is read after the paying transaction has ended, so it includes this reward. On a
    /// replay the amounts are those first paid, but the balance is today's.
    /// </summary>
    private static async Task<JsonObject> EarnReply(MoneyDesk desk, string account, MoneyOutcome o)
    {
        var data = new JsonObject
        {
            ["key"] = o.Key,
            ["reason"] = o.Reason,
            [Currency.Usd] = o.Usd,
            [Currency.Gift] = o.Gift,
            [Currency.Gem] = o.Gem,
            ["boost"] = o.Boost,
            ["balance"] = Balances(await desk.Ledger.BalancesAsync(account)),
            ["replay"] = o.Replay,
        };
        // A refill tells the game how many refills of that day the server has counted with it, which prices the next one.
        if (o.Reason is Reason.Bait or Reason.BaitVideo && JsonNode.Parse(o.Detail) is JsonObject detail
            && detail["refill"] is { } refill && detail["day"] is { } day)
        {
            data["refills"] = refill.GetValue<int>() + 1;
            data["day"] = day.GetValue<string>();
        }
        return data;
    }

    /// <summary>
    /// Returns what was asked beside what was credited, so a cut shows: 900 asked under a cap of
    /// 500 gives 500, with 900 in "asked".
    /// </summary>
    private static async Task<JsonObject> Carry(MoneyDesk desk, IFormCollection form, string account)
    {
        string key = Key(form);
        var (o, usd, gift, gem) = await desk.CarryAsync(account, key, Long(form, "usd"), Long(form, "gift"), Long(form, "gem"));
        return new JsonObject
        {
            [Currency.Usd] = o.Usd,
            [Currency.Gift] = o.Gift,
            [Currency.Gem] = o.Gem,
            ["asked"] = new JsonObject { [Currency.Usd] = usd, [Currency.Gift] = gift, [Currency.Gem] = gem },
            ["balance"] = Balances(await desk.Ledger.BalancesAsync(account)),
            ["replay"] = o.Replay,
        };
    }

    private static async Task<JsonObject> CashOut(MoneyDesk desk, CashOutMail mail, HttpContext context, IFormCollection form, string account)
    {
        // The id takes the same strict form as a key; it also becomes part of the page ticket and
        // the outbox file name.
        string id = Key(form, "id");
        string tier = Text(form, "tier");
        string email = Text(form, "email");
        if (!RedemptionEndpoints.IsAddress(email)) throw new Refusal("400", "the e-mail address is missing or malformed");
        // These are the game's own figures, stored with the request for the operator. The desk
        // decides on the login days the server counted, not on these.
        var claims = new MoneyDesk.CashOutClaims(Int(form, "level"), Int(form, "fish"), Int(form, "items"), Int(form, "logindays"));
        // created is false when the id was already stored, so a repeated post gets the same answer
        // without a second mail.
        var (request, created) = await desk.CashOutAsync(account, id, tier, email, claims, MoneySide.Address(context));
        // The mail tells the operator; the request stands in the console whatever it does.
        if (created) _ = Task.Run(() => mail.SendAsync(request));
        return await CashOutJson(desk, request);
    }

    private static async Task<JsonObject> CashOuts(MoneyDesk desk, string account)
    {
        var list = new JsonArray();
        foreach (var q in await desk.Ledger.CashOutsOfAsync(account, MoneyDesk.MaxCashOutsListed)) list.Add(await CashOutJson(desk, q));
        return new JsonObject { ["requests"] = list };
    }

    /// <summary>
    /// The "u" format converts to UTC and ends in Z; null stays null, so an undecided or unpaid
    /// request shows JSON null.
    /// </summary>
    public static string? Time(DateTimeOffset? t) => t?.ToString("u", CultureInfo.InvariantCulture);

    /// <summary>
    /// The page ticket is computed again from the id for each reply, and comes out the same as long
    /// as the page key does.
    /// </summary>
    private static async Task<JsonObject> CashOutJson(MoneyDesk desk, CashOutRecord q) => new()
    {
        ["id"] = q.Id,
        ["tier"] = q.Tier,
        ["currency"] = q.Currency,
        ["amount"] = q.Amount,
        ["state"] = q.State,
        ["reason"] = q.Reason,
        ["created"] = Time(q.CreatedAt),
        ["decided"] = Time(q.DecidedAt),
        ["paid"] = Time(q.PaidAt),
        ["overCap"] = q.OverCap,
        ["page"] = await desk.PageAsync(q.Id),
    };
}
