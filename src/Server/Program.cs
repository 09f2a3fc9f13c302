using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Primitives;
using TidalCatch.Server.Redemption;

namespace TidalCatch.Server;

/// <summary>
/// A local stand-in for the operator's game server, for development and play-testing: it answers
/// the game's five form posts from state kept in memory and serves the winners' pictures.
/// </summary>
public static class Program
{
    private const string ReplyCodeItem = "devserver.code";
    private const string FieldsItem = "devserver.fields";

    public static async Task<int> Main(string[] args)
    {
        WebApplication app;
        try
        {
            app = Build(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("TidalCatch.Server: " + e.Message);
            Console.Error.WriteLine("options: [--urls http://127.0.0.1:5080] [--exchange-flag 1] [--raffle-seconds 300] [--country US] [--seed N] [--ad-rewarded HEX32 --ad-interstitial HEX32]");
            return 2;
        }
        await app.RunAsync();
        return 0;
    }

    /// <summary>The configured server, not yet started; <paramref name="clock"/> lets tests move time.</summary>
    public static WebApplication Build(string[] args, TimeProvider? clock = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        string urls = builder.Configuration["urls"] is { Length: > 0 } given ? given : ServerOptions.DefaultUrl;
        ServerOptions.RequireLoopback(urls);
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = 64 * 1024);

        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o =>
        {
            o.SingleLine = true;
            o.TimestampFormat = "HH:mm:ss ";
        });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        var options = ServerOptions.From(builder.Configuration);
        clock ??= TimeProvider.System;
        var world = new GameWorld(options, clock);
        var board = new WinnersBoard(clock.GetLocalNow().DateTime, options.Seed ?? 7);

        builder.Services.AddSingleton<IRedemptionStore, MemoryRedemptionStore>();
        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("TidalCatch.Server");
        app.Use((context, next) => LogAndGuard(context, next, log));

        app.MapPost("/role/login", context => Answer(context, form => Login(world, form)));
        app.MapPost("/global/exchangeFlag", context => Answer(context, form => ExchangeFlag(world, form)));
        app.MapPost("/prize/loadOrBet", context => Answer(context, form => Prize(world, form)));
        app.MapPost("/treasure/code", context => Answer(context, form => RaffleCodes(world, form)));
        app.MapPost("/profit/info", context => Answer(context, form => Winners(board, form, context)));
        app.MapGet("/img/{n:int}.png", (HttpContext context, int n) =>
            board.PictureBytes(n) is { } png ? Results.Bytes(png, "image/png") : Results.NotFound());
        app.MapRedemption(app.Services.GetRequiredService<IRedemptionStore>(), clock);
        log.LogInformation("exchange flag {Flag}, raffle rounds of {Seconds} s, listening on {Urls}", options.ExchangeFlag, options.RaffleSeconds, urls);
        return app;
    }

    // ------------------------------------------------------------------ endpoints

    private static JsonObject Login(GameWorld world, Form form)
    {
        string account = form.Text("account");
        form.Int("machineType");
        form.Int("loginType");
        string assigned = world.Login(account);
        form.Note("assigned", assigned);
        var data = new JsonObject { ["account"] = assigned, ["country"] = world.Options.Country };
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

    private static JsonObject Prize(GameWorld world, Form form)
    {
        string account = form.Text("account");
        int type = form.Int("type");
        int position = form.Int("position");
        var (outcome, book) = world.Prize(account, type, position);

        var have = new JsonArray();
        foreach (var (id, count) in book.Chips.OrderBy(c => c.Key))
            have.Add(new JsonObject { ["prizeType"] = id, ["prizeNum"] = Text(count) });
        var bubbles = new JsonArray();
        for (int i = 0; i < book.Bubbles.Length; i++)
            bubbles.Add(new JsonObject { ["prizeType"] = book.Bubbles[i], ["positionType"] = i + 1 });

        var data = new JsonObject
        {
            ["havePrize"] = have,
            ["bubblesPosition"] = bubbles,
            ["type"] = Text(outcome.Type),
        };
        if (outcome.Type == 2)
        {
            data["bubblesWinPrizeType"] = outcome.WinPrize;
            data["bubblesWinPrizeNum"] = Text(outcome.WinAmount);
        }
        else if (outcome.Type == 3)
        {
            data["wheelWinPrizeType"] = outcome.WinPrize;
            data["wheelWinPrizeNum"] = Text(outcome.WinAmount);
            data["wheelPosition"] = outcome.WheelPosition;
        }
        if (outcome.Type is 2 or 3) form.Note("won", $"{outcome.WinPrize}x{outcome.WinAmount}");
        return data;
    }

    private static JsonObject RaffleCodes(GameWorld world, Form form)
    {
        string account = form.Text("account");
        int type = form.Int("type");
        var view = world.RaffleRequest(account, type);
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

    private static JsonObject Winners(WinnersBoard board, Form form, HttpContext context)
    {
        // The lists are public: the game asks for them before its first login has an account.
        form.Text("account");
        string pictureBase = PictureBase(context);
        return new JsonObject
        {
            ["fhs"] = CashArray(board.LuckBonus),
            ["txs"] = CashArray(board.Cash),
            ["prizeCenter"] = PostArray(board.PrizeCenter, pictureBase),
            ["freeRaffle"] = PostArray(board.FreeRaffle, pictureBase),
            ["money"] = board.Money,
        };
    }

    private static JsonArray CashArray(IEnumerable<CashLine> lines) =>
        new(lines.Select(l => (JsonNode)new JsonObject { ["amount"] = l.Amount, ["cdate"] = l.Date, ["account"] = l.Account }).ToArray());

    private static JsonArray PostArray(IEnumerable<PrizePost> posts, string pictureBase) =>
        new(posts.Select(p => (JsonNode)new JsonObject
        {
            ["account"] = p.Account,
            ["createTime"] = p.CreateTime,
            ["note"] = p.Note,
            ["picUrl"] = string.Join(",", p.Pictures.Select(n => pictureBase + n.ToString(CultureInfo.InvariantCulture) + ".png")),
        }).ToArray());

    /// <summary>Picture addresses name the address the request arrived on, not what its Host header claims.</summary>
    private static string PictureBase(HttpContext context)
    {
        var ip = context.Connection.LocalIpAddress ?? System.Net.IPAddress.Loopback;
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        return new UriBuilder("http", ip.ToString(), context.Connection.LocalPort, "img/").Uri.AbsoluteUri;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    // ------------------------------------------------------------------ plumbing

    /// <summary>Reads the form, runs the handler and writes the reply; a refusal is a reply with its own code.</summary>
    private static async Task Answer(HttpContext context, Func<Form, JsonObject> handle)
    {
        JsonObject reply;
        var form = new Form(context);
        try
        {
            var fields = context.Request.HasFormContentType ? await context.Request.ReadFormAsync() : FormCollection.Empty;
            form.Fields = fields;
            reply = new JsonObject { ["code"] = "200", ["msg"] = "success", ["data"] = handle(form) };
        }
        catch (Refusal r)
        {
            reply = new JsonObject { ["code"] = r.Code, ["msg"] = r.Message };
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            reply = new JsonObject { ["code"] = "400", ["msg"] = "the body is not a readable form" };
        }
        context.Items[ReplyCodeItem] = reply["code"]!.GetValue<string>();
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(reply.ToJsonString());
    }

    /// <summary>One log line per request; anything unexpected becomes a plain JSON error, never a stack trace.</summary>
    private static async Task LogAndGuard(HttpContext context, RequestDelegate next, ILogger log)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            await next(context);
        }
        catch (Exception e)
        {
            log.LogError("{Method} {Path} failed: {Error}", context.Request.Method, context.Request.Path, e.Message);
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                context.Response.ContentType = "application/json; charset=utf-8";
                await context.Response.WriteAsync("""{"code":"500","msg":"server error"}""");
            }
            context.Items[ReplyCodeItem] = "500";
        }
        string code = context.Items[ReplyCodeItem] as string ?? "-";
        string fields = context.Items[FieldsItem] as string ?? "";
        log.LogInformation("{Method} {Path}{Fields} -> {Status} code {Code} ({Ms} ms)",
            context.Request.Method, context.Request.Path, fields, context.Response.StatusCode, code, watch.ElapsedMilliseconds);
    }

    /// <summary>The posted fields, read strictly: each named field must be there exactly once.</summary>
    private sealed class Form(HttpContext context)
    {
        private readonly List<string> _notes = new();
        public IFormCollection Fields { get; set; } = FormCollection.Empty;

        public string Text(string name)
        {
            if (!Fields.TryGetValue(name, out StringValues values) || values.Count != 1)
                throw new Refusal("400", $"field '{name}' is missing");
            string value = values[0] ?? "";
            Note(name, value);
            return value;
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
            string shown = value.Length > 40 ? value[..40] + "…" : value;
            shown = new string(shown.Select(c => char.IsControl(c) ? '?' : c).ToArray());
            _notes.Add(name + "=" + shown);
            context.Items[FieldsItem] = " " + string.Join(" ", _notes);
        }
    }
}
