/*
 * Serves the operator's pages for reviewing cash-out requests, building the HTML as strings on the
 * server. Each route that Map registers passes through Guard, which settles reachability and sets
 * the response headers before a page runs. Login stores a hashed token in the ledger and gives the
 * token itself to the browser as a cookie; Session turns that cookie back into an operator, and
 * Action adds the origin and CSRF checks that Logout and Decide need. Queue, RequestPage and
 * Export show requests, while Decide asks the ledger to change one and redirects to its page.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Threading.RateLimiting;
using Microsoft.Extensions.Primitives;
using TidalCatch.Server.Money;
using TidalCatch.Server.Store;

namespace TidalCatch.Server.Admin;

/// <summary>
/// The operator's console at /admin: the cash-out queue with its totals, filters and paging;
/// each request with its account's ledger, logins and fraud signals; approve, reject with a
/// reason, mark paid (each in the audit log); a CSV export. Its own login (the operator's
/// password against the hash in the settings), a session cookie (HttpOnly, SameSite=Strict,
/// Secure over HTTPS) and a CSRF token on every action. Served to loopback only, unless
/// admin-public is set, and then over HTTPS only. Plain server-made HTML and one small script,
/// under a policy that loads nothing from anywhere else.
/// </summary>
public sealed class AdminConsole(MoneyDesk desk, FraudSignals signals, TimeProvider clock, ILogger log)
{
    public const string CookieName = "tc_admin";
    public const int PageSize = 50;
    /// <summary>
    /// Login uses this both for the expiry stored in the ledger and for the cookie's MaxAge, so the
    /// two sides run out together.
    /// </summary>
    public static readonly TimeSpan SessionLength = TimeSpan.FromHours(8);
    /// <summary>
    /// Allowing only 'self' also bars inline code: a style attribute, an onclick or a script block
    /// added to a page would be ignored by the browser. Such code belongs in AdminAssets.
    /// </summary>
    private const string Policy = "default-src 'none'; script-src 'self'; style-src 'self'; img-src 'self'; form-action 'self'; base-uri 'none'; frame-ancestors 'none'";
    private static readonly HtmlEncoder Html = HtmlEncoder.Default;

    /// <summary>
    /// Each address gets its own window of 10 tries a minute, successful ones included. With a
    /// queue limit of 0 the 11th is refused at once rather than kept waiting. The counts live in
    /// this object's memory, so they start afresh with a new instance.
    /// </summary>
    private readonly PartitionedRateLimiter<string> _logins = PartitionedRateLimiter.Create<string, string>(address =>
        RateLimitPartition.GetFixedWindowLimiter(address, _ => new FixedWindowRateLimiterOptions { PermitLimit = 10, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));

    private MoneyOptions Options => desk.Options;
    private ILedgerStore Ledger => desk.Ledger;

    /// <summary>
    /// A new page must be wrapped in Guard here, or it would be served to any address and without
    /// the headers. Guard does not look at the session: each page does that itself. What changes
    /// something is a POST, because only the form actions carry a CSRF token.
    /// </summary>
    internal void Map(Routes routes)
    {
        routes.Get("/admin", c => Guard(c, Queue));
        routes.Get("/admin/request", c => Guard(c, RequestPage));
        routes.Get("/admin/export.csv", c => Guard(c, Export));
        // The stylesheet and script need no session, since the login page links to them too.
        routes.Get("/admin/admin.css", c => Guard(c, ctx => Asset(ctx, AdminAssets.Style, "text/css; charset=utf-8")));
        routes.Get("/admin/admin.js", c => Guard(c, ctx => Asset(ctx, AdminAssets.Script, "text/javascript; charset=utf-8")));
        routes.Post("/admin/login", c => Guard(c, Login));
        routes.Post("/admin/logout", c => Guard(c, Logout));
        routes.Post("/admin/decide", c => Guard(c, Decide));
    }

    /// <summary>Loopback, or an HTTPS request when the console is made public; the rest do not learn it is here.</summary>
    public bool Reachable(HttpContext context)
    {
        var ip = context.Connection.RemoteIpAddress;
        if (ip is not null && IPAddress.IsLoopback(ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip)) return true;
        return Options.AdminPublic && context.Request.IsHttps;
    }

    private async Task Guard(HttpContext context, Func<HttpContext, Task> page)
    {
        if (!Reachable(context))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        // The headers go on before the page runs, because they can no longer be changed once a
        // page has begun to write its body.
        var h = context.Response.Headers;
        h.ContentSecurityPolicy = Policy;
        h.XContentTypeOptions = "nosniff";
        h.XFrameOptions = "DENY";
        // Same-origin, so a form post carries its Origin (under no-referrer the browser sends "null").
        h["Referrer-Policy"] = "same-origin";
        h.CacheControl = "no-store";
        context.Items["server.code"] = "admin";
        await page(context);
    }

    private static Task Asset(HttpContext context, string body, string type)
    {
        context.Response.ContentType = type;
        return context.Response.WriteAsync(body);
    }

    // sessions

    private static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(token)));

    /// <summary>
    /// Gives the operator, the session's CSRF token and the token's hash, or null when there is no
    /// live session. The hash is handed back so that Logout can drop the row without reading the
    /// cookie again.
    /// </summary>
    private async Task<(string Operator, string Csrf, string Hash)?> Session(HttpContext context)
    {
        // Login's tokens are 32 random bytes in base64, which is 44 characters with one padding
        // sign; that sign is trimmed, leaving 43. A cookie of another length cannot be one of them
        // and is turned away without asking the ledger.
        if (!context.Request.Cookies.TryGetValue(CookieName, out var token) || token is not { Length: 43 }) return null;
        string hash = Hash(token);
        return await Ledger.SessionAsync(hash, clock.GetUtcNow()) is { } s ? (s.Operator, s.Csrf, hash) : null;
    }

    /// <summary>An action's form with its session and CSRF token checked; null (answered 403) otherwise.</summary>
    private async Task<(IFormCollection Form, string Operator, string Hash)?> Action(HttpContext context)
    {
        var session = await Session(context);
        var form = context.Request.HasFormContentType ? await context.Request.ReadFormAsync(context.RequestAborted) : FormCollection.Empty;
        // The field must occur exactly once. A missing or repeated one becomes an empty string,
        // which then fails the comparison with the session's token.
        string given = form.TryGetValue("csrf", out StringValues v) && v.Count == 1 ? v[0] ?? "" : "";
        // The order matters: the session is tested first because s is only assigned when there is
        // one. The token comparison takes the same time wherever the first difference lies, so
        // timing does not tell how much of a guess was right.
        if (session is not { } s || !SameOrigin(context)
            || !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(given), Encoding.ASCII.GetBytes(s.Csrf)))
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync("refused: no session or no valid CSRF token");
            // The 403 has already been written at this point, so a caller that gets null must
            // return without touching the response.
            return null;
        }
        return (form, s.Operator, s.Hash);
    }

    /// <summary>A browser's Origin, when it sends one, names this very host.</summary>
    private static bool SameOrigin(HttpContext context)
    {
        string? origin = context.Request.Headers.Origin;
        // A request without an Origin header passes here and relies on the other checks: the
        // session and CSRF token in Action, the password in Login.
        if (string.IsNullOrEmpty(origin)) return true;
        // Scheme, host and port must all match. Authority leaves out a scheme's default port, as
        // browsers do in the Host header, so the two can be compared as text. An Origin of "null"
        // is not an absolute URI and is refused.
        return Uri.TryCreate(origin, UriKind.Absolute, out var o)
            && string.Equals(o.Authority, context.Request.Host.Value, StringComparison.OrdinalIgnoreCase)
            && o.Scheme == context.Request.Scheme;
    }

    private async Task Login(HttpContext context)
    {
        var form = context.Request.HasFormContentType ? await context.Request.ReadFormAsync(context.RequestAborted) : FormCollection.Empty;
        string user = form["user"].ToString(), password = form["password"].ToString();
        // The try is counted before the password is checked, so an address over its limit gets no
        // further password verification. The Retry-After of 60 seconds below matches the limiter's
        // window and must be changed with it.
        using var lease = _logins.AttemptAcquire(MoneySide.Address(context));
        if (!lease.IsAcquired)
        {
            context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
            context.Response.Headers.RetryAfter = "60";
            await LoginPage(context, "Too many tries: wait a minute.");
            return;
        }
        // The single | before the password check is deliberate in effect: it binds tighter than ||
        // and does not short-circuit, so the password is verified even when the user name is
        // wrong. With || there, a wrong name would be answered faster and so give itself away.
        // Without a stored hash no login can succeed.
        if (Options.AdminPasswordHash is not { } stored || !SameOrigin(context)
            || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(user), Encoding.UTF8.GetBytes(Options.AdminUser))
            | !OperatorPassword.Verify(password, stored))
        {
            log.LogWarning("console: a failed login from {Address}", MoneySide.Address(context));
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            await LoginPage(context, "Wrong user or password.");
            return;
        }
        // The replacements turn base64 into its URL form, whose characters need no escaping in a
        // cookie. Session depends on the resulting length of 43, so a change in the byte count
        // must be made there too.
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        string csrf = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        // Only the token's hash goes to the ledger; the token itself exists in the browser's
        // cookie, and a reader of the store cannot log in with what is there. The row is saved
        // before the cookie is sent, so the browser does not receive a token the ledger has yet to
        // learn.
        await Ledger.SaveSessionAsync(Hash(token), Options.AdminUser, csrf, clock.GetUtcNow() + SessionLength);
        context.Response.Cookies.Append(CookieName, token, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = context.Request.IsHttps,
            Path = "/admin",
            MaxAge = SessionLength,
        });
        log.LogInformation("console: {Operator} logged in from {Address}", Options.AdminUser, MoneySide.Address(context));
        // Redirect sets status 302, so the 303 has to come after it. A 303 makes the browser fetch
        // /admin with GET, and a reload then does not send the password form again.
        context.Response.Redirect("/admin", permanent: false);
        context.Response.StatusCode = StatusCodes.Status303SeeOther;
    }

    private async Task Logout(HttpContext context)
    {
        if (await Action(context) is not { } a) return;
        // Dropping the row is what ends the session, even if a copy of the cookie survives. The
        // cookie's deletion must name the same path it was set with, otherwise the browser keeps
        // it.
        await Ledger.DropSessionAsync(a.Hash);
        context.Response.Cookies.Delete(CookieName, new CookieOptions { Path = "/admin" });
        context.Response.StatusCode = StatusCodes.Status303SeeOther;
        context.Response.Headers.Location = "/admin";
    }

    private Task LoginPage(HttpContext context, string? problem)
    {
        var b = new StringBuilder();
        // Without a password hash the form is left out and the setup hint takes its place; a
        // problem text passed in is then not shown. The status code is left as the caller set it:
        // 429 or 403 after a failed try, the default 200 for a visitor without a session.
        if (Options.AdminPasswordHash is null)
            b.Append("<p class=\"bad\">The console is off: set <code>admin-password-hash</code> (make one with <code>TidalCatch.Server hash-password</code>).</p>");
        else
        {
            if (problem is not null) b.Append("<p id=\"problem\" class=\"bad\">").Append(Html.Encode(problem)).Append("</p>");
            b.Append("<form id=\"login\" method=\"post\" action=\"/admin/login\" class=\"card\">")
             .Append("<label>User <input name=\"user\" id=\"user\" autocomplete=\"username\" required></label>")
             .Append("<label>Password <input name=\"password\" id=\"password\" type=\"password\" autocomplete=\"current-password\" required></label>")
             .Append("<button type=\"submit\" id=\"signin\">Log in</button></form>");
        }
        return Page(context, "Log in", b.ToString(), null);
    }

    /// <summary>
    /// The title is encoded here but the body is inserted as it is, so callers must encode each
    /// piece of outside text before passing it. A null session leaves out the operator's name and
    /// the logout form.
    /// </summary>
    private static Task Page(HttpContext context, string title, string body, (string Operator, string Csrf)? session)
    {
        var b = new StringBuilder("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"referrer\" content=\"same-origin\">")
            .Append("<title>").Append(Html.Encode(title)).Append(" · Tidal Catch console</title><link rel=\"stylesheet\" href=\"/admin/admin.css\"></head><body>")
            .Append("<header><a href=\"/admin\" class=\"brand\">Tidal Catch · operator console</a>");
        if (session is { } s)
            b.Append("<form method=\"post\" action=\"/admin/logout\" class=\"logout\"><span>").Append(Html.Encode(s.Operator)).Append("</span>")
             .Append(Csrf(s.Csrf)).Append("<button type=\"submit\">Log out</button></form>");
        // The script comes last in the body because it looks up its elements as soon as it runs.
        b.Append("</header><main>").Append(body).Append("</main><script src=\"/admin/admin.js\"></script></body></html>");
        context.Response.ContentType = "text/html; charset=utf-8";
        return context.Response.WriteAsync(b.ToString());
    }

    private static string Csrf(string token) => "<input type=\"hidden\" name=\"csrf\" value=\"" + Html.Encode(token) + "\">";

    // the queue

    private static CashOutQuery Filters(HttpRequest request, int limit)
    {
        // An unknown state counts as no filter instead of an error. As the value is one of four
        // fixed words from here on, FilterQuery puts it into links without escaping.
        string? state = request.Query["state"].ToString() is { Length: > 0 } st && new[] { "pending", "approved", "rejected", "paid" }.Contains(st) ? st : null;
        bool? over = request.Query["over"].ToString() switch { "yes" => true, "no" => false, _ => null };
        string? account = request.Query["account"].ToString() is { Length: > 0 and <= 64 } a ? a : null;
        // NumberStyles.None accepts digits only, so "-5" or "+5" fails to parse and gives 0, as
        // does a number too large for an int. Larger offsets that do parse are cut to 10,000,000.
        int offset = int.TryParse(request.Query["offset"], NumberStyles.None, CultureInfo.InvariantCulture, out int o) ? Math.Min(o, 10_000_000) : 0;
        return new CashOutQuery(state, account, over, offset, limit);
    }

    /// <summary>
    /// Rebuilds the query string that Filters reads, with the given offset in place of the query's
    /// own. For pending requests over a cap at offset 50 it gives
    /// state=pending&amp;over=yes&amp;offset=50; an offset of 0 is left out. Callers still have to
    /// HTML-encode the result because of the &amp; signs.
    /// </summary>
    private static string FilterQuery(CashOutQuery q, int offset) => string.Join("&", new[]
    {
        q.State is null ? null : "state=" + q.State,
        q.OverCap is null ? null : "over=" + (q.OverCap.Value ? "yes" : "no"),
        q.Account is null ? null : "account=" + Uri.EscapeDataString(q.Account),
        offset > 0 ? "offset=" + offset.ToString(CultureInfo.InvariantCulture) : null,
    }.Where(p => p is not null));

    private async Task Queue(HttpContext context)
    {
        if (await Session(context) is not { } s)
        {
            await LoginPage(context, null);
            return;
        }
        var now = clock.GetUtcNow();
        var day = MoneyDesk.DayStart(now);
        // The second date is six days before today's start, so together with today it spans seven
        // days.
        var totals = await Ledger.TotalsAsync(day, day.AddDays(-6));
        var q = Filters(context.Request, PageSize);
        var (page, total) = await Ledger.QueryCashOutsAsync(q);

        var b = new StringBuilder("<section id=\"totals\" class=\"totals\">");
        // Label and value are encoded but the id is not, so ids must remain literals from the
        // code.
        void Total(string id, string label, string value) =>
            b.Append("<div><span>").Append(Html.Encode(label)).Append("</span><strong id=\"").Append(id).Append("\">").Append(Html.Encode(value)).Append("</strong></div>");
        Total("owed", "Balances owed", "$" + MoneyText.Dollars(totals.OwedCents));
        Total("held", "Held by requests", "$" + MoneyText.Dollars(totals.HeldCents));
        Total("paidToday", "Paid today", "$" + MoneyText.Dollars(totals.PaidTodayCents));
        Total("paidWeek", "Paid this week", "$" + MoneyText.Dollars(totals.PaidWeekCents));
        Total("waiting", "Requests waiting", totals.Waiting.ToString(CultureInfo.InvariantCulture));
        Total("giftOwed", "Gift-card dollars owed", "$" + MoneyText.Dollars(totals.GiftOwedCents));
        Total("gemsOwed", "Diamonds owed", totals.GemsOwed.ToString("N0", CultureInfo.InvariantCulture));
        b.Append("</section>");

        b.Append("<form id=\"filters\" method=\"get\" action=\"/admin\" class=\"filters\"><label>State <select name=\"state\" id=\"state\">");
        // The empty entry stands for "any" and is selected when no state filter is in force, which
        // includes a state Filters did not recognise.
        foreach (var st in new[] { "", "pending", "approved", "rejected", "paid" })
            b.Append("<option value=\"").Append(st).Append('"').Append(q.State == st || (st == "" && q.State is null) ? " selected" : "").Append('>').Append(st == "" ? "any" : st).Append("</option>");
        b.Append("</select></label><label>Over a cap <select name=\"over\" id=\"over\">");
        foreach (var (v, label) in new[] { ("", "any"), ("yes", "yes"), ("no", "no") })
            b.Append("<option value=\"").Append(v).Append('"').Append((q.OverCap, v) is (null, "") or (true, "yes") or (false, "no") ? " selected" : "").Append('>').Append(label).Append("</option>");
        b.Append("</select></label><label>Account <input name=\"account\" id=\"account\" value=\"").Append(Html.Encode(q.Account ?? "")).Append("\"></label>")
         .Append("<button type=\"submit\">Filter</button>")
         .Append("<a id=\"export\" class=\"button\" href=\"/admin/export.csv?").Append(Html.Encode(FilterQuery(q with { Offset = 0 }, 0))).Append("\">Export CSV</a></form>");

        b.Append("<table id=\"queue\"><thead><tr><th>Made</th><th>Request</th><th>Account</th><th>Tier</th><th>Amount</th><th>State</th><th>Signals</th></tr></thead><tbody>");
        foreach (var r in page)
        {
            // Signals are worked out one request at a time, so a full page makes up to 50 of these
            // calls. A single signal is enough to mark the row, and a kind that occurs several
            // times is named once in the last column.
            var flags = await signals.ForAsync(r);
            b.Append("<tr data-id=\"").Append(r.Id).Append("\" class=\"").Append(flags.Count > 0 ? "flagged" : "").Append("\">")
             .Append("<td>").Append(MoneyEndpoints.Time(r.CreatedAt)).Append("</td>")
             .Append("<td><a href=\"/admin/request?id=").Append(r.Id).Append("\">").Append(r.Id[..8]).Append("…</a></td>")
             .Append("<td>").Append(Html.Encode(r.Account)).Append("</td><td>").Append(Html.Encode(r.Tier)).Append("</td>")
             .Append("<td>").Append(Html.Encode(MoneyText.Amount(r.Currency, r.Amount))).Append("</td>")
             .Append("<td><span class=\"state ").Append(r.State).Append("\">").Append(r.State).Append("</span>").Append(r.OverCap ? " <span class=\"over\">over cap</span>" : "").Append("</td>")
             .Append("<td class=\"signals\">").Append(Html.Encode(string.Join("; ", flags.Select(f => f.Kind).Distinct()))).Append("</td></tr>");
        }
        if (page.Count == 0) b.Append("<tr><td colspan=\"7\" class=\"empty\">No requests.</td></tr>");
        b.Append("</tbody></table><nav class=\"paging\"><span id=\"shown\">");
        // With 120 requests, offset 50 and a full page, this reads 51–100 of 120. The older link
        // then leads to offset 100 and the newer one to 0.
        b.Append(total == 0 ? "0 of 0" : $"{q.Offset + 1}–{q.Offset + page.Count} of {total}").Append("</span>");
        // An offset typed by hand need not be a multiple of the page size: from offset 20 the
        // newer link would lead to -30, so it is held at 0.
        if (q.Offset > 0) b.Append(" <a id=\"prev\" href=\"/admin?").Append(Html.Encode(FilterQuery(q, Math.Max(0, q.Offset - PageSize)))).Append("\">« newer</a>");
        if (q.Offset + page.Count < total) b.Append(" <a id=\"next\" href=\"/admin?").Append(Html.Encode(FilterQuery(q, q.Offset + PageSize))).Append("\">older »</a>");
        b.Append("</nav>");
        await Page(context, "Cash-out queue", b.ToString(), (s.Operator, s.Csrf));
    }

    // one request

    private async Task RequestPage(HttpContext context)
    {
        if (await Session(context) is not { } s)
        {
            await LoginPage(context, null);
            return;
        }
        string id = context.Request.Query["id"].ToString();
        // An id of the wrong form is not looked up and gets the same 404 page as one the ledger
        // does not know.
        var r = MoneyDesk.IsKey(id) ? await Ledger.CashOutAsync(id) : null;
        if (r is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            await Page(context, "No such request", "<p class=\"bad\">No such request.</p>", (s.Operator, s.Csrf));
            return;
        }
        var b = new StringBuilder();
        b.Append("<h1>Request <code id=\"requestId\">").Append(r.Id).Append("</code> <span id=\"requestState\" class=\"state ").Append(r.State).Append("\">").Append(r.State).Append("</span></h1>");
        // Decide passes its outcome here through the redirect. The text comes from the address bar
        // and can be anything, which is why it is encoded.
        if (context.Request.Query["done"].ToString() is { Length: > 0 } done)
            b.Append("<p id=\"done\" class=\"good\">").Append(Html.Encode(done)).Append("</p>");
        var balances = await Ledger.BalancesAsync(r.Account);
        b.Append("<dl class=\"facts\">");
        // Facts such as the e-mail, the claims and the reason are text from outside, and this
        // helper encodes them; the id is written as given and must be a literal.
        void Fact(string id2, string label, string value) =>
            b.Append("<div><dt>").Append(Html.Encode(label)).Append("</dt><dd id=\"").Append(id2).Append("\">").Append(Html.Encode(value)).Append("</dd></div>");
        Fact("account", "Account", r.Account);
        Fact("tier", "Tier", r.Tier);
        Fact("amount", "Amount", MoneyText.Amount(r.Currency, r.Amount));
        Fact("email", "E-mail", r.Email);
        Fact("claims", "The game's claims", r.Claims);
        Fact("made", "Made", MoneyEndpoints.Time(r.CreatedAt) ?? "");
        Fact("address", "From", r.Address);
        Fact("overCap", "Over a payout cap", r.OverCap ? "yes" : "no");
        if (r.Reason.Length > 0) Fact("reason", "Reason", r.Reason);
        Fact("balance", "Balance now", $"${MoneyText.Dollars(balances["usd"])} · gift ${MoneyText.Dollars(balances["gift"])} · {balances["gem"]:N0} diamonds");
        b.Append("</dl>");

        var flags = await signals.ForAsync(r);
        b.Append("<h2>Signals</h2><ul id=\"signals\">");
        foreach (var f in flags) b.Append("<li class=\"signal\" data-kind=\"").Append(f.Kind).Append("\">").Append(Html.Encode(f.Text)).Append("</li>");
        if (flags.Count == 0) b.Append("<li class=\"none\">None.</li>");
        b.Append("</ul>");

        b.Append("<section class=\"actions\">");
        // The CSRF token and the request id go into every action form, since Decide reads both
        // from the posted form and not from the address.
        string hidden = Csrf(s.Csrf) + "<input type=\"hidden\" name=\"id\" value=\"" + r.Id + "\">";
        // The buttons follow the state: a pending request can be approved or rejected, an approved
        // one marked paid or still rejected, and others get no form. This only shapes the page, as
        // a stale page can still post an action; whether the request moved is read from the
        // ledger's answer in Decide.
        if (r.State == CashOutState.Pending)
            b.Append("<form method=\"post\" action=\"/admin/decide\">").Append(hidden).Append("<input type=\"hidden\" name=\"action\" value=\"approve\"><button id=\"approve\" type=\"submit\" class=\"good\">Approve</button></form>");
        if (r.State == CashOutState.Approved)
            b.Append("<form method=\"post\" action=\"/admin/decide\">").Append(hidden).Append("<input type=\"hidden\" name=\"action\" value=\"paid\"><button id=\"paid\" type=\"submit\" class=\"good\">Mark paid</button></form>");
        if (r.State is CashOutState.Pending or CashOutState.Approved)
            b.Append("<form method=\"post\" action=\"/admin/decide\" id=\"rejectForm\">").Append(hidden)
             .Append("<input type=\"hidden\" name=\"action\" value=\"reject\"><input name=\"reason\" id=\"rejectReason\" maxlength=\"500\" required placeholder=\"Reason the player will see\">")
             .Append("<button id=\"reject\" type=\"submit\" class=\"bad\">Reject and refund</button></form>");
        b.Append("</section>");

        b.Append("<h2>Ledger</h2><table id=\"ledger\"><thead><tr><th>Time</th><th>Reason</th><th>Currency</th><th>Amount</th><th>Key</th></tr></thead><tbody>");
        // At most 200 entries are asked for. Diamonds are whole numbers and are printed as they
        // are, while the other currencies are in cents and go through MoneyText.Dollars. Keys over
        // 14 characters are shortened for display.
        foreach (var e in await Ledger.EntriesAsync(r.Account, 200))
            b.Append("<tr><td>").Append(MoneyEndpoints.Time(e.At)).Append("</td><td>").Append(Html.Encode(e.Reason)).Append("</td><td>").Append(e.Currency)
             .Append("</td><td class=\"num\">").Append(e.Currency == "gem" ? e.Amount.ToString("N0", CultureInfo.InvariantCulture) : MoneyText.Dollars(e.Amount))
             .Append("</td><td><code>").Append(Html.Encode(e.Key.Length > 14 ? e.Key[..14] + "…" : e.Key)).Append("</code></td></tr>");
        b.Append("</tbody></table>");

        b.Append("<h2>Logins</h2><table id=\"logins\"><thead><tr><th>Day</th><th>Address</th><th>Logins</th></tr></thead><tbody>");
        foreach (var l in await Ledger.LoginsAsync(r.Account))
            b.Append("<tr><td>").Append(l.Day).Append("</td><td>").Append(Html.Encode(l.Address)).Append("</td><td class=\"num\">").Append(l.Count).Append("</td></tr>");
        b.Append("</tbody></table>");

        b.Append("<h2>Audit</h2><table id=\"audit\"><thead><tr><th>Time</th><th>Operator</th><th>Action</th><th>Note</th></tr></thead><tbody>");
        foreach (var a in await Ledger.AuditAsync(r.Id, 100))
            b.Append("<tr><td>").Append(MoneyEndpoints.Time(a.At)).Append("</td><td>").Append(Html.Encode(a.Operator)).Append("</td><td>").Append(Html.Encode(a.Action))
             .Append("</td><td>").Append(Html.Encode(a.Detail)).Append("</td></tr>");
        b.Append("</tbody></table>");
        await Page(context, "Request " + r.Id[..8], b.ToString(), (s.Operator, s.Csrf));
    }

    private async Task Decide(HttpContext context)
    {
        if (await Action(context) is not { } a) return;
        // The reason is trimmed first, so one made of spaces counts as empty and a rejection with
        // it is answered 400.
        string id = a.Form["id"].ToString(), action = a.Form["action"].ToString(), reason = a.Form["reason"].ToString().Trim();
        // Only these three words lead to a state; anything else gives null and is refused below
        // before the ledger is asked.
        string? to = action switch { "approve" => CashOutState.Approved, "reject" => CashOutState.Rejected, "paid" => CashOutState.Paid, _ => null };
        if (!MoneyDesk.IsKey(id) || to is null || (to == CashOutState.Rejected && reason.Length is 0 or > 500))
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync("an action needs a request id, approve, reject (with a reason of at most 500 characters) or paid");
            return;
        }
        // The reason is passed on for a rejection only; one sent along with another action is
        // replaced by an empty text. The operator's name comes from the session, not from the
        // form.
        var moved = await Ledger.DecideCashOutAsync(id, to, to == CashOutState.Rejected ? reason : "", a.Operator, clock.GetUtcNow());
        // There are three outcomes: no such request, moved, or left in its state, in which case
        // the note names that state. Only a real move is logged, but each outcome redirects with
        // its note. The 303 makes the browser load the page with GET, so a reload does not post
        // the decision again.
        string note = moved is null ? "no such request" : moved.Value.Moved ? to : $"not moved: the request is {moved.Value.Request.State}";
        if (moved is { Moved: true }) log.LogInformation("console: {Operator} set request {Id} {State}", a.Operator, id, to);
        context.Response.StatusCode = StatusCodes.Status303SeeOther;
        context.Response.Headers.Location = "/admin/request?id=" + Uri.EscapeDataString(id) + "&done=" + Uri.EscapeDataString(note);
    }

    // the export

    private async Task Export(HttpContext context)
    {
        // Answers a bare 403 rather than the login page, so that HTML does not end up saved as the
        // CSV download.
        if (await Session(context) is null)
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }
        // Uses the queue's own filters but starts at the first match whatever offset the address
        // holds, and asks for at most 10,000 rows. The whole text is built in memory before it is
        // sent.
        var (page, _) = await Ledger.QueryCashOutsAsync(Filters(context.Request, 10_000) with { Offset = 0 });
        var b = new StringBuilder("id,created,account,tier,currency,amount,payout_cents,state,reason,over_cap,email,decided,decided_by,paid,address\r\n");
        foreach (var r in page)
        {
            // The values must stay in the order of the header line above. Each passes through
            // Cell, which turns a missing decision or payment time into an empty cell.
            b.AppendJoin(',', new[]
            {
                r.Id, MoneyEndpoints.Time(r.CreatedAt), r.Account, r.Tier, r.Currency, r.Amount.ToString(CultureInfo.InvariantCulture),
                r.PayoutCents.ToString(CultureInfo.InvariantCulture), r.State, r.Reason, r.OverCap ? "1" : "0", r.Email,
                MoneyEndpoints.Time(r.DecidedAt), r.DecidedBy, MoneyEndpoints.Time(r.PaidAt), r.Address,
            }.Select(Cell)).Append("\r\n");
        }
        context.Response.ContentType = "text/csv; charset=utf-8";
        context.Response.Headers.ContentDisposition = "attachment; filename=\"cashouts-" + MoneyDesk.DayText(clock.GetUtcNow()) + ".csv\"";
        await context.Response.WriteAsync(b.ToString());
    }

    /// <summary>A CSV cell, quoted when it must be, and never read as a formula by a spreadsheet.</summary>
    public static string Cell(string? value)
    {
        value ??= "";
        // A spreadsheet takes a cell starting with one of these characters as a formula; the
        // leading apostrophe makes it text, so =1+1 becomes '=1+1. This comes before the quoting,
        // so that the apostrophe lands inside the quotes.
        if (value.Length > 0 && value[0] is '=' or '+' or '-' or '@' or '\t' or '\r') value = "'" + value;
        // Quotes go round a value holding a comma, a quote or a line break, and inner quotes are
        // doubled: a,"b" becomes "a,""b""". Other values are written bare.
        return value.IndexOfAny([',', '"', '\r', '\n']) >= 0 ? "\"" + value.Replace("\"", "\"\"") + "\"" : value;
    }
}
