using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Primitives;
using TidalCatch.Server.Redemption;
using TidalCatch.Server.Store;

namespace TidalCatch.Server;

/// <summary>
/// The game server: answers the game's five form posts from a database, serves the winners'
/// pictures and the odds of every draw.
/// </summary>
public static class Program
{
    private const string ReplyCodeItem = "server.code";
    private const string FieldsItem = "server.fields";
    public static async Task<int> Main(string[] args)
    {
        // The operator's console password, as the admin-password-hash setting keeps it: read from
        // standard input so it never stands in a command line or a shell history.
        if (args is ["hash-password"])
        {
            string? password = Console.In.ReadLine();
            if (string.IsNullOrEmpty(password))
            {
                Console.Error.WriteLine(CommandLine.Problem("hash-password reads the password from standard input"));
                return CommandLine.UsageExitCode;
            }
            Console.WriteLine(Money.OperatorPassword.Hash(password));
            return 0;
        }
        var ask = CommandLine.Read(args, out string? problem);
        if (problem is not null)
        {
            Console.Error.WriteLine(CommandLine.Problem(problem));
            return CommandLine.UsageExitCode;
        }
        if (ask == CommandLine.Ask.Help)
        {
            Console.Out.Write(CommandLine.Usage());
            return 0;
        }
        if (ask == CommandLine.Ask.Version)
        {
            Console.Out.WriteLine($"{CommandLine.ProgramName} {CommandLine.Version()}");
            return 0;
        }
        GameServer server;
        try
        {
            server = GameServer.Create(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(CommandLine.Problem(e.Message));
            return CommandLine.UsageExitCode;
        }
        catch (Exception e) when (GameServer.IsStartFailure(e))
        {
            // The database opens here: a folder it cannot write, a full disk, a file that is no database.
            Console.Error.WriteLine("TidalCatch.Server: cannot start: " + GameServer.OneLine(e));
            return 1;
        }
        await using (server)
        {
            try
            {
                await server.StartAsync();
            }
            catch (Exception e) when (GameServer.IsStartFailure(e))
            {
                Console.Error.WriteLine("TidalCatch.Server: cannot start: " + GameServer.OneLine(e));
                return 1;
            }
            // Whatever the log level: with --port 0 this is the only place the port is told.
            Console.Out.WriteLine($"{CommandLine.ProgramName}: listening on {string.Join(" ", [server.BaseUrl, .. server.Options.PublicEndpoints.Select(ep => $"https://{ep}/")])}");
            await server.WaitForShutdownAsync();
        }
        return 0;
    }

    /// <summary>The server's request pipeline: one log line per request around its endpoint when the access log is on.</summary>
    internal static RequestDelegate Pipeline(ILoggerFactory logging, GameWorld world, WinnersBoard board)
    {
        var log = logging.CreateLogger("TidalCatch.Server");
        var routes = new Routes();

        // Request lines are an access log the operator turns on; field notes are only gathered for them.
        bool noting = world.Options.AccessLog && log.IsEnabled(LogLevel.Information);
        void Written(string path, Func<Form, Task<Action<Utf8JsonWriter>>> handle) => routes.Post(path, context => Answer(context, handle, noting));
        void Post(string path, Func<Form, Task<JsonObject>> handle) => Written(path, async form =>
        {
            var data = await handle(form);
            return w => data.WriteTo(w);
        });
        Post("/role/login", form => Login(world, form, log));
        Post("/global/exchangeFlag", form => Task.FromResult(ExchangeFlag(world, form)));
        // The prize center's every load: its reply is written straight, not built as a tree first.
        Written("/prize/loadOrBet", form => Prize(world, form));
        Post("/treasure/code", form => RaffleCodes(world, form));
        Post("/profit/info", form => Winners(world, form));
        routes.Get("/img/{n}.png", (context, n) => Picture(context, board, n));
        byte[] odds = Encoding.UTF8.GetBytes(new JsonObject { ["code"] = "200", ["msg"] = "success", ["data"] = world.Draws.Odds.ToJson() }.ToJsonString());
        routes.Get("/odds", context => Whole(context, odds, "application/json; charset=utf-8"));
        var money = Money.MoneySide.Create(world, logging);
        RedemptionEndpoints.Map(routes, world.Limits);
        money.Map(routes);
        var sites = new SameSite(world.Options);
        return context => LogAndGuard(context, c => sites.Refusal(c) is { } refused ? Refuse(c, refused.Status, refused.Message) : routes.Dispatch(c), log, noting);
    }

    /// <summary>A request refused before any endpoint saw it, with a JSON reply of its status.</summary>
    private static Task Refuse(HttpContext context, int status, string message)
    {
        context.Items[ReplyCodeItem] = status.ToString(CultureInfo.InvariantCulture);
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        return context.Response.WriteAsync(new JsonObject { ["code"] = status.ToString(CultureInfo.InvariantCulture), ["msg"] = message }.ToJsonString());
    }

    /// <summary>Over a budget: 429 with the seconds to wait.</summary>
    internal static Task TooMany(HttpContext context, TooManyRequests over)
    {
        context.Response.Headers.RetryAfter = over.RetryAfterSeconds;
        return Refuse(context, StatusCodes.Status429TooManyRequests, "too many requests, try again in " + over.RetryAfterSeconds + " s");
    }

    private static Task Picture(HttpContext context, WinnersBoard board, int n)
    {
        if (board.PictureBytes(n) is not { } png)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }
        return Whole(context, png, "image/png");
    }

    /// <summary>A reply whose length is known, sent with a Content-Length rather than in chunks.</summary>
    private static async Task Whole(HttpContext context, byte[] body, string type)
    {
        context.Response.ContentType = type;
        // The length has to be set before the first body write, because that write sends the
        // headers.
        context.Response.ContentLength = body.Length;
        // Without the catch, a client that disconnects would reach LogAndGuard as a server error.
        try
        {
            await context.Response.Body.WriteAsync(body, context.RequestAborted);
        }
        catch (OperationCanceledException)
        {
            // The client went away; nothing is left to answer.
            context.Abort();
        }
    }

    // endpoints

    private static async Task<JsonObject> Login(GameWorld world, Form form, ILogger log)
    {
        string account = form.Account();
        form.Int("machineType");
        form.Int("loginType");
        string? presented = DeviceIdentity.Presented(form.Context.Request);
        string address = Limits.AddressOf(form.Context);
        world.Limits.Take(Budget.Login, address);
        if (presented == DeviceIdentity.NewDevice && account.Length == 0) world.Limits.Take(Budget.NewAccount, address);
        var login = await world.LoginAsync(account, presented);
        form.NoteAccount("assigned", login.Account);
        await ((Store.ILedgerStore)world.Store).RecordLoginAsync(login.Account, Money.MoneySide.Address(form.Context), world.Clock.GetUtcNow());
        if (login.ClaimedAtFirstUse)
            log.LogWarning("account {Account}, stored before device credentials, took its credential at its first login since", DeviceIdentity.LogName(login.Account));
        var data = new JsonObject { ["account"] = login.Account, ["country"] = world.Options.Country };
        // Handed out this once: the server keeps only its hash.
        if (login.Credential is { } credential) data["credential"] = credential;
        if (world.Options.RewardedAdId is { } rewarded && world.Options.InterstitialAdId is { } screen)
        {
            data["ad_id_encourage"] = rewarded;
            data["ad_id_screen"] = screen;
        }
        return data;
    }

    private static JsonObject ExchangeFlag(GameWorld world, Form form)
    {
        form.Int("machineType");
        return new JsonObject { ["codeValue"] = world.Options.ExchangeFlag.ToString(CultureInfo.InvariantCulture) };
    }

    private static async Task<Action<Utf8JsonWriter>> Prize(GameWorld world, Form form)
    {
        world.Limits.Take(Budget.Address, Limits.AddressOf(form.Context));
        string account = await world.Identity.RequireAsync(form.Context, form.Account());
        world.Limits.Take(Budget.Prize, account);
        int type = form.Int("type");
        int position = form.Int("position");
        var (outcome, book) = await world.PrizeAsync(account, type, position, form.Optional("rewardToken"));
        if (outcome.Type is 2 or 3) form.Note("won", $"{outcome.WinPrize}x{outcome.WinAmount}");
        return PrizeReply(outcome, book);
    }

    /// <summary>The prize center's reply data: the chips held (by prize id), the bubbles (by position), and what this request won.</summary>
    internal static Action<Utf8JsonWriter> PrizeReply(PrizeOutcome outcome, PrizeBook book) => w =>
    {
        w.WriteStartObject();
        w.WriteStartArray("havePrize");
        // By prize id: a book holds the catalog's prizes, which it lists in that order already.
        var ids = book.Chips.Count == PrizeCatalog.ChipIds.Count ? PrizeCatalog.ChipIds : book.Chips.Keys.Order().ToArray();
        foreach (int id in ids)
        {
            w.WriteStartObject();
            w.WriteNumber("prizeType", id);
            w.WriteString("prizeNum", Text(book.Chips[id]));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("bubblesPosition");
        for (int i = 0; i < book.Bubbles.Length; i++)
        {
            w.WriteStartObject();
            w.WriteNumber("prizeType", book.Bubbles[i]);
            w.WriteNumber("positionType", i + 1);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteString("type", Text(outcome.Type));
        if (outcome.Type == 2)
        {
            w.WriteNumber("bubblesWinPrizeType", outcome.WinPrize);
            w.WriteString("bubblesWinPrizeNum", Text(outcome.WinAmount));
        }
        else if (outcome.Type == 3)
        {
            w.WriteNumber("wheelWinPrizeType", outcome.WinPrize);
            w.WriteString("wheelWinPrizeNum", Text(outcome.WinAmount));
            w.WriteNumber("wheelPosition", outcome.WheelPosition);
        }
        w.WriteEndObject();
    };

    private static async Task<JsonObject> RaffleCodes(GameWorld world, Form form)
    {
        world.Limits.Take(Budget.Address, Limits.AddressOf(form.Context));
        string account = await world.Identity.RequireAsync(form.Context, form.Account());
        world.Limits.Take(Budget.Raffle, account);
        int type = form.Int("type");
        var view = await world.RaffleAsync(account, type, form.Optional("rewardToken"));
        var history = new JsonArray();
        foreach (var h in view.History)
        {
            history.Add(new JsonObject
            {
                ["issue"] = h.Issue,
                ["win"] = h.Win,
                ["winCode"] = h.WinCode,
                ["myCode"] = string.Join(",", h.MyCodes),
            });
        }
        var data = new JsonObject
        {
            ["historys"] = history,
            ["type"] = Text(type),
            ["issue"] = view.Issue,
            ["restTime"] = view.RestTime,
            ["code"] = string.Join(",", view.Codes),
        };
        if (view.NewCode is { } code)
        {
            data["newCode"] = code;
            form.Note("newCode", code);
        }
        return data;
    }

    private static async Task<JsonObject> Winners(GameWorld world, Form form)
    {
        // The lists are public: the game asks for them before its first login has an account. They
        // are read from the database, so the address's budget holds them.
        world.Limits.Take(Budget.Address, Limits.AddressOf(form.Context));
        form.Account();
        string pictureBase = PictureBase(form.Context);
        var lists = await world.Store.WinnersAsync();
        JsonArray List(string name, Func<WinnerLine, JsonObject> entry) =>
            new(lists.Lines.Where(l => l.List == name).OrderBy(l => l.Position).Select(l => (JsonNode)entry(l)).ToArray());
        JsonObject Cash(WinnerLine l) => new() { ["amount"] = l.Amount, ["cdate"] = l.Date, ["account"] = l.Account };
        JsonObject Post(WinnerLine l) => new()
        {
            ["account"] = l.Account,
            ["createTime"] = l.Date,
            ["note"] = l.Note,
            ["picUrl"] = string.Join(",", l.Pictures.Select(n => pictureBase + n.ToString(CultureInfo.InvariantCulture) + ".png")),
        };
        return new JsonObject
        {
            ["fhs"] = List(WinnersBoard.LuckBonus, Cash),
            ["txs"] = List(WinnersBoard.Cash, Cash),
            ["prizeCenter"] = List(WinnersBoard.PrizeCenter, Post),
            ["freeRaffle"] = List(WinnersBoard.FreeRaffle, Post),
            ["money"] = lists.Money,
        };
    }

    /// <summary>Picture addresses name the address the request arrived on, not what its Host header claims.</summary>
    private static string PictureBase(HttpContext context)
    {
        // The local address is null when the connection has no IP endpoint.
        var ip = context.Connection.LocalIpAddress ?? System.Net.IPAddress.Loopback;
        // A dual-stack socket reports an IPv4 client's connection in IPv6-mapped form; this
        // restores the plain dotted form for the picture links.
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        // UriBuilder puts the brackets around an IPv6 address. The trailing slash matters, as
        // Winners appends the picture number and ".png" directly.
        return new UriBuilder("http", ip.ToString(), context.Connection.LocalPort, "img/").Uri.AbsoluteUri;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    // plumbing

    /// <summary>Reads the form, runs the handler and writes the reply; a refusal is a reply with its own code.</summary>
    private static async Task Answer(HttpContext context, Func<Form, Task<Action<Utf8JsonWriter>>> handle, bool noting)
    {
        string code = "200", message = "success";
        Action<Utf8JsonWriter>? data = null;
        var form = new Form(context, noting);
        try
        {
            // Only the game sends an Authorization header (its credential, or "new"); a plain web form cannot.
            if (DeviceIdentity.Presented(context.Request) is null) throw DeviceIdentity.Stranger();
            var fields = context.Request.HasFormContentType ? await context.Request.ReadFormAsync() : FormCollection.Empty;
            form.Fields = fields;
            data = await handle(form);
        }
        catch (TooManyRequests over)
        {
            await TooMany(context, over);
            return;
        }
        catch (Refusal r)
        {
            (code, message) = (r.Code, r.Message);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            (code, message) = ("400", "the body is not a readable form");
        }
        // Only the access log reads it back: without it a request's items are never made.
        if (noting) context.Items[ReplyCodeItem] = code;
        await WriteJson(context, w =>
        {
            w.WriteStartObject();
            w.WriteString("code", code);
            w.WriteString("msg", message);
            if (data is not null)
            {
                w.WritePropertyName("data");
                data(w);
            }
            w.WriteEndObject();
        });
    }

    /// <summary>
    /// The reply's JSON text (as <see cref="JsonNode.ToJsonString"/> would write it), written straight
    /// as UTF-8 into a pooled buffer and sent in one piece with its length.
    /// </summary>
    internal static async Task WriteJson(HttpContext context, Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayPoolBufferWriter();
        try
        {
            using (var writer = new Utf8JsonWriter(buffer))
                write(writer);
            context.Response.ContentType = "application/json; charset=utf-8";
            context.Response.ContentLength = buffer.Written.Length;
            await context.Response.Body.WriteAsync(buffer.Written);
        }
        finally
        {
            buffer.Dispose();
        }
    }

    /// <summary>A growing buffer rented from the shared pool, given back once the reply is sent.</summary>
    private sealed class ArrayPoolBufferWriter : System.Buffers.IBufferWriter<byte>, IDisposable
    {
        private byte[] _array = System.Buffers.ArrayPool<byte>.Shared.Rent(1024);
        private int _used;

        public ReadOnlyMemory<byte> Written => _array.AsMemory(0, _used);

        public void Advance(int count) => _used += count;

        public Memory<byte> GetMemory(int sizeHint = 0)
        {
            Grow(sizeHint);
            return _array.AsMemory(_used);
        }

        public Span<byte> GetSpan(int sizeHint = 0)
        {
            Grow(sizeHint);
            return _array.AsSpan(_used);
        }

        private void Grow(int sizeHint)
        {
            if (_array.Length - _used >= Math.Max(sizeHint, 1)) return;
            var bigger = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Max(_array.Length * 2, _used + sizeHint));
            _array.AsSpan(0, _used).CopyTo(bigger);
            System.Buffers.ArrayPool<byte>.Shared.Return(_array);
            _array = bigger;
        }

        public void Dispose()
        {
            if (_array.Length > 0) System.Buffers.ArrayPool<byte>.Shared.Return(_array);
            _array = [];
        }
    }

    /// <summary>One log line per request with the access log on; anything unexpected becomes a plain JSON error, never a stack trace.</summary>
    private static async Task LogAndGuard(HttpContext context, RequestDelegate next, ILogger log, bool accessLog)
    {
        long started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        catch (Exception e)
        {
            log.LogError("{Method} {Path} failed: {Error}", context.Request.Method, context.Request.Path, e.Message);
            if (!context.Response.HasStarted) await ServerError(context.Response);
            context.Items[ReplyCodeItem] = "500";
        }
        if (!accessLog) return;
        string code = context.Items[ReplyCodeItem] as string ?? "-";
        string fields = context.Items[FieldsItem] as string ?? "";
        log.LogInformation("{Method} {Path}{Fields} -> {Status} code {Code} ({Ms} ms)",
            context.Request.Method, context.Request.Path, fields, context.Response.StatusCode, code, (long)Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    // A method of its own: what it calls is loaded only when a request fails.
    private static Task ServerError(HttpResponse response)
    {
        // Drops headers the endpoint may have set, such as the Content-Length from Whole, which
        // would not match this body.
        response.Clear();
        response.StatusCode = StatusCodes.Status500InternalServerError;
        response.ContentType = "application/json; charset=utf-8";
        return response.WriteAsync("""{"code":"500","msg":"server error"}""");
    }

    /// <summary>The posted fields, read strictly: each named field must be there exactly once.</summary>
    private sealed class Form(HttpContext context, bool noting)
    {
        private List<string>? _notes;
        public HttpContext Context => context;
        public IFormCollection Fields { get; set; } = FormCollection.Empty;

        public string Text(string name)
        {
            if (!Fields.TryGetValue(name, out StringValues values) || values.Count != 1)
                throw new Refusal("400", $"field '{name}' is missing");
            string value = values[0] ?? "";
            Note(name, value);
            return value;
        }

        /// <summary>The "account" field, a name only (the credential says who asks); its log note is the account's hashed name.</summary>
        public string Account()
        {
            if (!Fields.TryGetValue("account", out StringValues values) || values.Count != 1)
                throw new Refusal("400", "field 'account' is missing");
            string value = values[0] ?? "";
            NoteAccount("account", value);
            return value;
        }

        public void NoteAccount(string name, string account)
        {
            if (noting) Note(name, account.Length == 0 ? "" : DeviceIdentity.LogName(account));
        }

        /// <summary>A field that may be left out (null then); it is not noted in the log line.</summary>
        public string? Optional(string name)
        {
            if (!Fields.TryGetValue(name, out StringValues values)) return null;
            if (values.Count != 1) throw new Refusal("400", $"field '{name}' is given more than once");
            return values[0];
        }

        public int Int(string name)
        {
            string text = Text(name);
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
                throw new Refusal("400", $"field '{name}' is not an integer");
            return value;
        }

        /// <summary>Adds name=value to the request's log line (values cut short so a long field cannot flood the log).</summary>
        public void Note(string name, string value)
        {
            if (!noting) return;
            string shown = value.Length > 40 ? value[..40] + "…" : value;
            shown = new string(shown.Select(c => char.IsControl(c) ? '?' : c).ToArray());
            (_notes ??= []).Add(name + "=" + shown);
            context.Items[FieldsItem] = " " + string.Join(" ", _notes);
        }
    }
}
