using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The game's only client of the game server. Every request is one HTTP exchange run as a timed
/// sequence on <see cref="MainGame"/>, so it outlives the panel that asked; replies become records
/// in <see cref="GameData"/> and are announced with an event. The server decides every prize: the
/// client sends what the player did and shows what comes back.
/// </summary>
public static class HttpHander
{
    /// <summary>What this keeps for one game session.</summary>
    private sealed class State
    {
        public int _pendingWork;
        public Action<Sprite>? PictureLoaded;
        public int _prizeSent, _prizeApplied, _raffleSent, _raffleApplied;
    }

    private static State S => GameSession.Current.Part<State>();

    public enum RequestType
    {
        POST = 0,
        GET = 1,
    }

    public enum DownloadType
    {
        /// <summary>Reply body as bytes.</summary>
        BYTE = 0,
        /// <summary>Reply body as text.</summary>
        TEXT = 1,
        /// <summary>Reply body decoded as a picture (a <see cref="PixelImage"/>).</summary>
        TextTure = 2,
    }

    private const string AccountKey = "USER_ACCOUNT";
    private const string LoginPath = "role/login";
    /// <summary>Most characters of a reply body (or of a member of it) that a log line carries.</summary>
    public const int LoggedBodyChars = 400;
    /// <summary>Shown when the reply to a watched video cannot be read, so the player knows the video was not for nothing.</summary>
    public const string RewardNotConfirmedTip = "The reward could not be confirmed yet. If it was granted, it will show when this screen loads again.";

    /// <summary>Shown when the server answers 429: the player asked faster than its limits allow.</summary>
    public const string TooManyRequestsTip = "Too many requests, try again in a moment";

    /// <summary>Pictures being decoded and replies being read beside the game (0 only once each shows as completed).</summary>
    public static int PendingWork => Volatile.Read(ref S._pendingWork);

    private static Task<T> RunBeside<T>(Func<T> work)
    {
        var state = S;
        Interlocked.Increment(ref state._pendingWork);
        var task = Task.Run(work);
        task.ContinueWith(_ => Interlocked.Decrement(ref state._pendingWork), TaskContinuationOptions.ExecuteSynchronously);
        return task;
    }

    /// <summary>Reads downloaded pictures; the desktop program may put in one that reads more formats.</summary>
    public static IImageDecoder ImageDecoder { get => GameSession.Current.Services.ImageDecoder; set => GameSession.Current.Services.ImageDecoder = value; }

    /// <summary>
    /// Raised when a downloaded picture has been registered in the scene's sprite library and set
    /// on its widget: the library has to be packed again before a renderer can draw it.
    /// </summary>
    public static event Action<Sprite>? PictureLoaded { add => S.PictureLoaded += value; remove => S.PictureLoaded -= value; }

    // Requests

    public static void Request(string reqPath, RequestType requestType, IReadOnlyDictionary<string, object?>? form,
        DownloadType responseType, Action<object?>? callBack, bool apendUrl) =>
        Request(reqPath, requestType, form, responseType, callBack, null, apendUrl, afterVideo: false);

    /// <summary>
    /// A GET the player does not wait for (pictures, the published odds): it never shows the
    /// waiting overlay, and its end leaves an overlay that another request put up.
    /// </summary>
    public static void RequestInBackground(string reqPath, DownloadType responseType, Action<object?>? callBack, bool apendUrl) =>
        Request(reqPath, RequestType.GET, null, responseType, callBack, null, apendUrl, afterVideo: false, background: true);

    /// <summary>
    /// A text request whose reply is read by <paramref name="reader"/> beside the game (reading a
    /// long list takes more than a frame); what it returns is applied on the main thread.
    /// <paramref name="afterVideo"/>: the request claims the reward of a video watched to its end,
    /// so a reply that never comes tells the player the reward could not be confirmed.
    /// </summary>
    private static void Request(string reqPath, RequestType requestType, IReadOnlyDictionary<string, object?>? form,
        DownloadType responseType, Action<object?>? callBack, Func<string, ReplyRead>? reader, bool apendUrl, bool afterVideo, bool background = false)
    {
        string url = apendUrl ? GameServices.Config.ServerBaseUrl + reqPath : reqPath;
        IEnumerator exchange;
        switch (requestType)
        {
            case RequestType.POST:
                var body = CreatePostReqData(form);
                // Every form post to the game server says which device asks.
                if (apendUrl) body.Bearer = ServerCredential.ForRequest();
                exchange = DoRequest(url, body, callBack, reader, responseType, RequestType.POST, reqPath, afterVideo, background);
                break;
            case RequestType.GET:
                exchange = DoRequest(CreateGetReqData(url, form), null, callBack, reader, responseType, RequestType.GET, reqPath, afterVideo, background);
                break;
            default:
                Log.Error("无请求类型O!!!");
                if (!background) UIManager.ClosePanel<WaitingPanel>();
                return;
        }
        var host = MainGame.Instance;
        if (host == null)
        {
            Log.Error("no MainGame in the scene to run the request " + reqPath);
            if (!background) UIManager.ClosePanel<WaitingPanel>();
            return;
        }
        host.StartSequence(exchange);
    }

    /// <summary>The timed sequence of one exchange; the callback runs on the main thread, at most once.</summary>
    public static IEnumerator DoRequest(string url, HttpForm? form, Action<object?>? callBack, DownloadType downloadType,
        RequestType reqType, string reqPath) =>
        DoRequest(url, form, callBack, null, downloadType, reqType, reqPath, afterVideo: false);

    private static IEnumerator DoRequest(string url, HttpForm? form, Action<object?>? callBack, Func<string, ReplyRead>? reader,
        DownloadType downloadType, RequestType reqType, string reqPath, bool afterVideo, bool background = false)
    {
        int limit = downloadType == DownloadType.TextTure ? HttpLimits.PictureBytes : HttpLimits.TextReplyBytes;
        var task = Send(url, form, reqType, limit);
        yield return Wait.Until(() => task.IsCompleted);

        var reply = task.IsCompletedSuccessfully
            ? task.Result
            : HttpReply.Failed(task.Exception?.GetBaseException().Message ?? "request cancelled");

        object? body = null;
        bool deliver = false;
        if (reply.Success && downloadType == DownloadType.TextTure)
        {
            // Decoding a large photo takes longer than a frame: it runs beside the game.
            var bytes = reply.Body;
            var decoder = ImageDecoder;
            var decoding = RunBeside(() => DownloadedPicture.Decode(bytes, decoder));
            yield return Wait.Until(() => decoding.IsCompleted);
            if (decoding.IsCompletedSuccessfully) body = decoding.Result;
            else
            {
                // A body that is not a readable picture fails like the transfer did.
                string why = decoding.Exception?.GetBaseException().Message ?? "cancelled";
                reply = HttpReply.Failed("picture not readable: " + why, reply.Status);
            }
        }

        if (!reply.Success)
        {
            Log.Error("请求错误：" + Excerpt(reply.Error));
            if (reqPath == LoginPath) Utils.AnalyticsEvent("login_failed");
            // The game's own server did not start: the home screen's cash-out pill says why.
            if (ServerStatus.Announce()) EvtCenter.Emit(Evt.paypayBtn);
            // A refusal for asking too often says so, rather than nothing (or that a reward was lost).
            if (reply.Status == 429 && !background) Utils.ShowTips(TooManyRequestsTip);
            else if (afterVideo) Unconfirmed(reqPath);
            if (!background) UIManager.ClosePanel<WaitingPanel>();
            yield break;
        }

        switch (downloadType)
        {
            case DownloadType.BYTE:
                body = reply.Body;
                deliver = true;
                break;
            case DownloadType.TextTure:
                deliver = true;
                break;
            case DownloadType.TEXT:
                string text = DecodeText(reply.Body);
                Log.Info("请求成功！！" + Excerpt(text));
                body = text;
                deliver = true;
                if (reader == null) break;
                // The reply is read beside the game; what it changes is applied below, on the main thread.
                var reading = RunBeside(() => reader(text));
                yield return Wait.Until(() => reading.IsCompleted);
                deliver = reading.IsCompletedSuccessfully;
                if (deliver) callBack = _ => reading.Result.Apply();
                else
                {
                    Log.Error("server reply handler of " + reqPath + " failed: " + reading.Exception?.GetBaseException());
                    if (afterVideo) Unconfirmed(reqPath);
                }
                break;
            default:
                Log.Error("无下载类型O!!!");
                break;
        }
        if (deliver && callBack != null)
        {
            try
            {
                callBack(body);
            }
            catch (Exception e)
            {
                // A faulty handler must not keep the overlay up or stop the game.
                Log.Error("server reply handler of " + reqPath + " failed: " + e);
            }
        }
        if (!background) UIManager.ClosePanel<WaitingPanel>();
    }

    private static Task<HttpReply> Send(string url, HttpForm? form, RequestType reqType, int maxBodyBytes)
    {
        try
        {
            var transport = GameServices.Transport;
            return reqType == RequestType.POST
                ? transport.PostAsync(url, form ?? new HttpForm(), maxBodyBytes)
                : transport.GetAsync(url, maxBodyBytes);
        }
        catch (Exception e)
        {
            return Task.FromResult(HttpReply.Failed(e.Message));
        }
    }

    /// <summary>The start of a long text for a log line, with how much was left out.</summary>
    public static string Excerpt(string text)
    {
        // A login reply's credential is a secret of the device: no log line carries it.
        if (text.Contains("\"credential\"", StringComparison.Ordinal))
            text = System.Text.RegularExpressions.Regex.Replace(text, "\"credential\"\\s*:\\s*\"[^\"]*\"", "\"credential\":\"(not logged)\"");
        string start = text.Length <= LoggedBodyChars ? text : text[..LoggedBodyChars];
        // Control characters written as escapes: a reply cannot end the log line or hide bytes in it.
        if (start.AsSpan().IndexOfAnyInRange('\u0000', '\u001f') >= 0 || start.Contains('\u007f'))
        {
            var sb = new StringBuilder(start.Length + 16);
            foreach (char c in start)
            {
                if (c < ' ' || c == '\u007f') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                else sb.Append(c);
            }
            start = sb.ToString();
        }
        return text.Length <= LoggedBodyChars ? start : start + $"… ({text.Length - LoggedBodyChars} more characters)";
    }

    private static string DecodeText(byte[] body)
    {
        var span = body.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>
    /// The URL with the form as its query: "?" when the URL has none yet, else "&amp;", also for an
    /// empty form. Keys and values are escaped so a value cannot add fields of its own.
    /// </summary>
    public static string CreateGetReqData(string url, IReadOnlyDictionary<string, object?>? form)
    {
        var query = new StringBuilder();
        if (form != null)
        {
            foreach (var pair in form)
                query.Append(Uri.EscapeDataString(pair.Key)).Append('=').Append(Uri.EscapeDataString(ValueText(pair.Value))).Append('&');
        }
        return url + (url.Contains('?') ? "&" : "?") + query.ToString().TrimEnd('&');
    }

    /// <summary>The POST form: byte arrays as binary data, everything else as its text, in the map's order.</summary>
    public static HttpForm CreatePostReqData(IReadOnlyDictionary<string, object?>? formData)
    {
        var form = new HttpForm();
        if (formData == null) return form;
        foreach (var pair in formData)
        {
            if (pair.Value is byte[] bytes) form.AddBinaryData(pair.Key, bytes);
            else form.AddField(pair.Key, ValueText(pair.Value));
        }
        return form;
    }

    private static string ValueText(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    public static void RequestLogin(string url, RequestType requestType, IReadOnlyDictionary<string, object?>? form, Action<object?>? callBack) =>
        Request(url, requestType, form, DownloadType.TEXT, callBack, true);

    public static void RequestExchangeFlag(string url, RequestType requestType, IReadOnlyDictionary<string, object?>? form, Action<object?>? callBack) =>
        Request(url, requestType, form, DownloadType.TEXT, callBack, true);

    /// <summary>
    /// Fetches a winner's picture into <paramref name="img"/>. The address comes from the server,
    /// so only https addresses (plain http on loopback) are fetched. Pictures are kept under their
    /// address, so every widget showing one address shows the same sprite.
    /// </summary>
    public static void RequestImage(string url, Image? img)
    {
        if (!WebAddressPolicy.IsAllowed(url, out string why))
        {
            Log.Error("refused to fetch a picture from " + Excerpt(url) + ": " + why);
            return;
        }
        RequestInBackground(url, DownloadType.TextTure, o => SetPicture(url, o, img), false);
    }

    private static void SetPicture(string url, object? reply, Image? img)
    {
        if (reply is not PixelImage pixels || img == null || !img.IsAlive) return;
        var library = img.Scene.Assets.Sprites;
        // The first picture registered under an address serves every later use of it; replacing it
        // would leave the widgets that hold the first one with a sprite the library no longer packs.
        if (library.Get(url) is { } known)
        {
            img.Sprite = known;
            return;
        }
        var sprite = library.Register(url, pixels, new Vector2(0.5f, 0.5f));
        img.Sprite = sprite;
        S.PictureLoaded?.Invoke(sprite);
    }

    public static void RequestMyPrize(int type, int pos)
    {
        var form = new Dictionary<string, object?>
        {
            ["account"] = Account,
            ["type"] = type,
            ["position"] = pos,
        };
        UIManager.Show<WaitingPanel>(10);
        // Kinds 2 and 3 follow a watched video, whose token proves it.
        bool afterVideo = type is 2 or 3;
        if (afterVideo) form["rewardToken"] = RewardTokens.Take();
        int order = ++S._prizeSent;
        Request("prize/loadOrBet", RequestType.POST, form, DownloadType.TEXT, null, o => AfterVideo(afterVideo, ReadMyPrizeData(o, order)), true, afterVideo);
    }

    public static void RequestRaffle(int type)
    {
        var form = new Dictionary<string, object?>
        {
            ["account"] = Account,
            ["type"] = type,
        };
        UIManager.Show<WaitingPanel>(10);
        // Kind 2 follows a watched video, whose token proves it.
        bool afterVideo = type == 2;
        if (afterVideo) form["rewardToken"] = RewardTokens.Take();
        int order = ++S._raffleSent;
        Request("treasure/code", RequestType.POST, form, DownloadType.TEXT, null, o => AfterVideo(afterVideo, ReadRaffleData(o, order)), true, afterVideo);
    }

    // Requests are numbered as they are sent. A reply overtaken by the reply to a later request
    // still delivers what it decided (a bubble, a spin, an exchange, a new code), but the chips,
    // bubbles or codes it lists are older than those shown, so it does not put them back.

    private static bool Newest(int order, ref int applied)
    {
        if (order != 0 && order < applied) return false;
        applied = Math.Max(applied, order);
        return true;
    }

    public static void RequestPrizeWall()
    {
        var form = new Dictionary<string, object?> { ["account"] = Account };
        Request("profit/info", RequestType.POST, form, DownloadType.TEXT, null, ReadPrizeWallData, true, afterVideo: false);
    }

    private static string Account => GameServices.Settings.GetString(AccountKey, "");

    /// <summary>After a watched video, an unreadable reply also tells the player the reward could not be confirmed.</summary>
    private static ReplyRead AfterVideo(bool watched, ReplyRead read)
    {
        // A refusal (the video's token not taken, all codes held, a limit) pays nothing either: the player is told.
        if (!watched || (read.Readable && !read.Refused)) return read;
        return read with { Apply = read.Apply + (() => Unconfirmed(read.Path)) };
    }

    /// <summary>
    /// A watched video's reply was lost or unreadable: the game does not know whether the server
    /// granted the reward, so it says so and loads the screen again, which shows a granted reward.
    /// </summary>
    private static void Unconfirmed(string reqPath)
    {
        Utils.ShowTips(RewardNotConfirmedTip);
        if (reqPath == PrizePath && UIManager.FindUI("PrizePanel") != null) RequestMyPrize(1, 0);
        else if (reqPath == RafflePath && UIManager.FindUI("RaffleDrawPanel") != null) RequestRaffle(1);
    }

    private const string PrizePath = "prize/loadOrBet", RafflePath = "treasure/code";

    /// <summary>
    /// A reply read into what it will change, before anything changes: reading touches no game
    /// state (it may run beside the game); <see cref="Apply"/> makes the change on the main thread.
    /// </summary>
    private sealed record ReplyRead(bool Readable, Action Apply, string Path = "", bool Refused = false)
    {
        public static ReplyRead Ignored(string path, string why) =>
            new(false, () => Log.Waring("ignored the reply of " + path + ": " + why), path);

        public static ReplyRead Read(Action apply) => new(true, apply);

        /// <summary>A reply whose status is not 200: read, but what it refused is not paid.</summary>
        public static ReplyRead Refusal(string path, Action apply) => new(true, apply, path, Refused: true);
    }

    // Replies

    /// <summary>The prize-center reply: the player's chips and bubbles, and what a bubble or the wheel gave.</summary>
    public static void CreatMyPrizeData(object? o) => ReadMyPrizeData(o, 0).Apply();

    /// <param name="order">The request's number in sending order; 0 for a reply of no numbered request.</param>
    private static ReplyRead ReadMyPrizeData(object? o, int order)
    {
        const string path = "prize/loadOrBet";
        if (!TryParse(o, out var root, out string why)) return ReplyRead.Ignored(path, why);
        try
        {
            if (!IsOk(root))
                return ReplyRead.Refusal(PrizePath, () => EvtCenter.Emit(Evt.PrizePanelResponse, [null, null, null, null, false]));
            var data = ReadObject(root, "data");
            var prizes = new List<Prize>();
            foreach (var e in ReadArray(data, "havePrize"))
                prizes.Add(new Prize { Id = ReadInt(e, "prizeType"), Count = ReadText(e, "prizeNum") });
            var puzzles = new List<MyPuzzle>();
            foreach (var e in ReadArray(data, "bubblesPosition"))
                puzzles.Add(new MyPuzzle { Id = ReadInt(e, "prizeType"), position = ReadInt(e, "positionType") });

            string type = ReadText(data, "type");
            int prize = -1, slot = 1;
            string amount = "1";
            if (type == "2")
            {
                prize = ReadInt(data, "bubblesWinPrizeType");
                amount = ReadText(data, "bubblesWinPrizeNum");
            }
            else if (type == "3")
            {
                prize = ReadInt(data, "wheelWinPrizeType");
                amount = ReadText(data, "wheelWinPrizeNum");
                slot = ReadInt(data, "wheelPosition");
            }

            // Everything is read before anything changes, so an unreadable reply leaves the old state.
            return ReplyRead.Read(() =>
            {
                if (Newest(order, ref S._prizeApplied))
                {
                    GameData.Instance.SetPrizeData(prizes, puzzles, null);
                    PrizeGoldExchange.SettleStored(prizes);
                }
                else Log.Info("prize/loadOrBet: an older reply came after a newer one; its chips are not shown");
                UIManager.ClosePanel<WaitingPanel>();
                EvtCenter.Emit(Evt.PrizePanelResponse, [type, prize, amount, slot, true]);
                if (type is "2" or "3" && !PrizePanel.Showing) PrizePanel.TellWonWhileAway(prize, amount);
            });
        }
        catch (Exception e) when (e is ReplyFormatException or InvalidOperationException)
        {
            return ReplyRead.Ignored(path, e.Message);
        }
    }

    /// <summary>The raffle reply: past rounds, the player's codes and the time to the next draw.</summary>
    public static void CreatRaffleData(object? o) => ReadRaffleData(o, 0).Apply();

    /// <param name="order">The request's number in sending order; 0 for a reply of no numbered request.</param>
    private static ReplyRead ReadRaffleData(object? o, int order)
    {
        const string path = "treasure/code";
        if (!TryParse(o, out var root, out string why)) return ReplyRead.Ignored(path, why);
        try
        {
            if (!IsOk(root)) return ReplyRead.Refusal(RafflePath, () => EvtCenter.Emit(Evt.RaffleDraw, ["3", "0"]));
            var data = ReadObject(root, "data");
            var history = new List<RaffleHistory>();
            foreach (var e in ReadArray(data, "historys"))
            {
                history.Add(new RaffleHistory
                {
                    historyRound = ReadText(e, "issue"),
                    win = ReadBool(e, "win"),
                    historyWinNumber = ReadText(e, "winCode"),
                    myHistoryCode = CodeSlots(ReadText(e, "myCode")),
                });
            }
            string type = ReadText(data, "type");
            string code = type == "2" ? ReadText(data, "newCode") : "-1";
            var draw = new RaffleDraw
            {
                time = ReadInt(data, "restTime"),
                myRaffleCode = CodeSlots(ReadText(data, "code")),
                history = history.Count > 0 ? history[0] : null,
            };

            return ReplyRead.Read(() =>
            {
                var gameData = GameData.Instance;
                UIManager.ClosePanel<WaitingPanel>();
                if (Newest(order, ref S._raffleApplied))
                {
                    gameData.RaffleHistory = history;
                    gameData.RaffleDrawData = draw;
                }
                else Log.Info("treasure/code: an older reply came after a newer one; its codes are not shown");
                EvtCenter.Emit(Evt.RaffleDraw, [type, code]);
            });
        }
        catch (Exception e) when (e is ReplyFormatException or InvalidOperationException)
        {
            return ReplyRead.Ignored(path, e.Message);
        }
    }

    /// <summary>The winners' lists and the bonus pool amount.</summary>
    public static void CreatPrizeWallData(object? o) => ReadPrizeWallData(o).Apply();

    private static ReplyRead ReadPrizeWallData(object? o)
    {
        const string path = "profit/info";
        if (!TryParse(o, out var root, out string why)) return ReplyRead.Ignored(path, why);
        try
        {
            if (!IsOk(root)) return ReplyRead.Read(() => { });
            var data = ReadObject(root, "data");
            var luckBonus = CashEntries(data, "fhs");
            var cash = CashEntries(data, "txs");
            var prizeCenter = PrizeEntries(data, "prizeCenter");
            var freeRaffle = PrizeEntries(data, "freeRaffle");
            string money = ReadText(data, "money");

            return ReplyRead.Read(() =>
            {
                var gameData = GameData.Instance;
                gameData.LuckBonusWall = luckBonus;
                gameData.CashWall = cash;
                gameData.PrizeCenterWall = prizeCenter;
                gameData.FreeRaffleWall = freeRaffle;
                gameData.BonusMoney = money;
                EvtCenter.Emit(Evt.paypayBtn);
            });
        }
        catch (Exception e) when (e is ReplyFormatException or InvalidOperationException)
        {
            return ReplyRead.Ignored(path, e.Message);
        }
    }

    private static List<CashRank> CashEntries(JsonElement data, string name)
    {
        var list = new List<CashRank>();
        foreach (var e in ReadArray(data, name))
            list.Add(new CashRank { share = ReadText(e, "amount"), data = ReadText(e, "cdate"), userId = ReadText(e, "account") });
        return list;
    }

    private static List<PrizwCenter> PrizeEntries(JsonElement data, string name)
    {
        var list = new List<PrizwCenter>();
        foreach (var e in ReadArray(data, name))
        {
            var entry = new PrizwCenter { UserID = ReadText(e, "account"), Time = ReadText(e, "createTime"), Content = ReadText(e, "note") };
            foreach (var piece in ReadText(e, "picUrl").Split(','))
                if (piece.Length > 0) entry.imgSrc.Add(piece);
            list.Add(entry);
        }
        return list;
    }

    /// <summary>Comma-separated codes into the six slots in order; the rest stay empty.</summary>
    private static string[] CodeSlots(string codes)
    {
        var slots = RaffleDraw.NewCodeSlots();
        var pieces = codes.Split(',');
        if (pieces.Length > slots.Length) throw new ReplyFormatException($"more than {slots.Length} codes: {Excerpt(codes)}");
        pieces.CopyTo(slots, 0);
        return slots;
    }

    // Reading JSON

    // InvalidOperationException joins it in the handlers: the JSON reader throws that for a text
    // or member name that escapes half of a surrogate pair.
    private sealed class ReplyFormatException(string message) : Exception(message);

    private static bool TryParse(object? o, out JsonElement root, out string why)
    {
        root = default;
        why = "";
        if (o is not string text)
        {
            why = "the reply is not text";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                why = "the reply is not a JSON object";
                return false;
            }
            root = doc.RootElement.Clone();
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            why = "the reply is not JSON: " + e.Message;
            return false;
        }
    }

    /// <summary>The server may send the status 200 as a number or as a text.</summary>
    private static bool IsOk(JsonElement root) => ReadText(root, "code") == "200";

    /// <summary>A member as its text: strings as they are, numbers as their decimal text, booleans "True"/"False".</summary>
    private static string ReadText(JsonElement obj, string name)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out var m))
            throw new ReplyFormatException("missing member \"" + name + "\"");
        return m.ValueKind switch
        {
            JsonValueKind.String => m.GetString() ?? "",
            JsonValueKind.True => "True",
            JsonValueKind.False => "False",
            JsonValueKind.Null => throw new ReplyFormatException("member \"" + name + "\" is null"),
            _ => m.GetRawText(),
        };
    }

    private static int ReadInt(JsonElement obj, string name)
    {
        string text = ReadText(obj, name);
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            throw new ReplyFormatException("member \"" + name + "\" is not an integer: " + Excerpt(text));
        return value;
    }

    private static bool ReadBool(JsonElement obj, string name)
    {
        string text = ReadText(obj, name);
        if (!bool.TryParse(text, out bool value))
            throw new ReplyFormatException("member \"" + name + "\" is not a boolean: " + Excerpt(text));
        return value;
    }

    /// <summary>A member read as its text and parsed again, so it may be JSON itself or a text holding it.</summary>
    private static JsonElement ReadJson(JsonElement obj, string name, JsonValueKind kind)
    {
        string text = ReadText(obj, name);
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != kind)
                throw new ReplyFormatException("member \"" + name + "\" is not a JSON " + kind);
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ReplyFormatException("member \"" + name + "\" is not JSON: " + e.Message);
        }
    }

    private static JsonElement ReadObject(JsonElement obj, string name) => ReadJson(obj, name, JsonValueKind.Object);

    private static IEnumerable<JsonElement> ReadArray(JsonElement obj, string name) =>
        ReadJson(obj, name, JsonValueKind.Array).EnumerateArray().ToList();
}
