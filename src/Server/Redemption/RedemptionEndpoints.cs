using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Primitives;
using TidalCatch.Server.Store;

namespace TidalCatch.Server.Redemption;

/// <summary>
/// The redemption page ("html/index.html", the request in its fragment) and the form post that
/// stores a confirmed request. The page, its script and its style are served from here, with a
/// policy that lets them load nothing from anywhere else.
/// </summary>
public static partial class RedemptionEndpoints
{
    public const int MaxAccount = 64, MaxTier = 40, MaxEmail = 254, MaxAmount = 1_000_000;
    private const string Policy = "default-src 'none'; script-src 'self'; style-src 'self'; connect-src 'self'; img-src 'self'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    internal static void Map(Routes routes, IGameStore store, TimeProvider clock, Limits limits)
    {
        routes.Get("/html/index.html", c => Asset(c, RedemptionPage.Html, "text/html; charset=utf-8"));
        routes.Get("/html/redeem.js", c => Asset(c, RedemptionPage.Script, "text/javascript; charset=utf-8"));
        routes.Get("/html/redeem.css", c => Asset(c, RedemptionPage.Style, "text/css; charset=utf-8"));
        routes.Post("/html/redeem", c => Confirm(c, limits));
    }

    private static Task Asset(HttpContext context, string body, string type)
    {
        var headers = context.Response.Headers;
        headers.ContentSecurityPolicy = Policy;
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "no-referrer";
        headers.CacheControl = "no-store";
        context.Response.ContentType = type;
        return context.Response.WriteAsync(body);
    }

    /// <summary>
    /// The page's old confirmation post. A cash-out is made in the game against the ledger now, so
    /// a post here (a forged one, or an older game's) is refused and stores nothing.
    /// </summary>
    private static async Task Confirm(HttpContext context, Limits limits)
    {
        try { limits.Take(Budget.Redeem, Limits.AddressOf(context)); }
        catch (TooManyRequests over)
        {
            await Program.TooMany(context, over);
            return;
        }
        var reply = Failure("403", "cash-out requests are made in the game; this page only shows them");
        context.Response.Headers.CacheControl = "no-store";
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(reply.ToJsonString());
    }

    /// <summary>The request a page ticket names, as the server holds it; "404" for a ticket it did not sign.</summary>
    internal static async Task Status(HttpContext context, Money.MoneyDesk desk)
    {
        JsonObject reply;
        string ticket = context.Request.Query["t"].ToString();
        int dot = ticket.IndexOf('.');
        string id = dot == 32 ? ticket[..32] : "";
        if (Money.MoneyDesk.IsKey(id) && CryptographicEquals(ticket, await desk.PageAsync(id)) && await desk.Ledger.CashOutAsync(id) is { } q)
        {
            var balances = await desk.Ledger.BalancesAsync(q.Account);
            reply = new JsonObject
            {
                ["code"] = "200",
                ["msg"] = "success",
                ["data"] = new JsonObject
                {
                    ["account"] = q.Account, ["tier"] = q.Tier, ["currency"] = q.Currency, ["amount"] = q.Amount, ["email"] = q.Email,
                    ["state"] = q.State, ["reason"] = q.Reason, ["created"] = Money.MoneyEndpoints.Time(q.CreatedAt), ["balance"] = balances["usd"],
                },
            };
        }
        else reply = Failure("404", "no such request");
        var headers = context.Response.Headers;
        headers.ContentSecurityPolicy = Policy;
        headers.XContentTypeOptions = "nosniff";
        headers.CacheControl = "no-store";
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(reply.ToJsonString());
    }

    private static bool CryptographicEquals(string a, string b) =>
        System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(System.Text.Encoding.ASCII.GetBytes(a), System.Text.Encoding.ASCII.GetBytes(b));

    private static JsonObject Failure(string code, string message) => new() { ["code"] = code, ["msg"] = message };

    /// <summary>The posted request, or why it is refused. Every field must be there once and well-formed.</summary>
    public static (RedemptionRequest? Request, string? Problem) Parse(IFormCollection form, DateTimeOffset now)
    {
        string? id = One(form, "id"), account = One(form, "account"), tier = One(form, "tier"), amount = One(form, "amount"), email = One(form, "email");
        if (id == null || !RequestId().IsMatch(id)) return (null, "the request id is missing or malformed");
        if (!Plain(account, MaxAccount)) return (null, "the account is missing or malformed");
        if (!Plain(tier, MaxTier)) return (null, "the tier is missing or malformed");
        if (amount == null || !int.TryParse(amount, NumberStyles.None, CultureInfo.InvariantCulture, out int dollars) || dollars < 1 || dollars > MaxAmount)
            return (null, "the amount is missing or out of range");
        if (!IsAddress(email)) return (null, "the e-mail address is missing or malformed");
        return (new RedemptionRequest(id, account!, tier!, dollars.ToString(CultureInfo.InvariantCulture), email!, now), null);
    }

    /// <summary>Both name the same request: the same id and the same fields.</summary>
    public static bool SameRequest(RedemptionRequest a, RedemptionRequest b) =>
        a.Id == b.Id && a.Account == b.Account && a.Tier == b.Tier && a.Amount == b.Amount && a.Email == b.Email;

    /// <summary>
    /// A mail address the operator can write to: one "@" with something on both sides, a dot in
    /// the domain that is neither its first nor its last character, no spaces or control characters.
    /// Letters of any script are fine.
    /// </summary>
    public static bool IsAddress(string? email)
    {
        if (email == null || email.Length < 5 || email.Length > MaxEmail) return false;
        int at = email.IndexOf('@');
        if (at < 1 || at != email.LastIndexOf('@')) return false;
        string domain = email[(at + 1)..];
        int dot = domain.IndexOf('.');
        if (dot < 1 || domain.EndsWith('.')) return false;
        foreach (char c in email)
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '<' or '>' or '"' or ',' or ';' or '\\') return false;
        return true;
    }

    private static bool Plain(string? text, int max)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length > max) return false;
        foreach (char c in text) if (char.IsControl(c)) return false;
        return true;
    }

    private static string? One(IFormCollection form, string name) =>
        form.TryGetValue(name, out StringValues values) && values.Count == 1 ? values[0] : null;

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex RequestId();
}
