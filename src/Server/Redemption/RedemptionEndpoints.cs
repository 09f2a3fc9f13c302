using System.Text.Json.Nodes;
using TidalCatch.Server.Store;

namespace TidalCatch.Server.Redemption;

/// <summary>
/// The redemption page ("html/index.html", a server-signed ticket in its fragment), what it reads
/// of the request the ticket names, and the refusal of the old confirmation post. The page, its
/// script and its style are served from here, with a policy that lets them load nothing from
/// anywhere else.
/// </summary>
public static class RedemptionEndpoints
{
    public const int MaxEmail = 254;
    private const string Policy = "default-src 'none'; script-src 'self'; style-src 'self'; connect-src 'self'; img-src 'self'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    internal static void Map(Routes routes, Limits limits)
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
}
