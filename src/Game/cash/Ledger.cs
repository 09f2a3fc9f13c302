using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>The balances the server keeps for a player; each is money of its own.</summary>
public enum MoneyCurrency
{
    /// <summary>Dollars, in cents.</summary>
    Dollars = 0,
    /// <summary>Gift-card dollars, in cents.</summary>
    GiftPoints = 1,
    /// <summary>Diamonds, whole.</summary>
    Diamonds = 2,
}

/// <summary>
/// One money reward earned on this device and not yet confirmed by the server. Its key is made
/// when the reward is earned and never changes, so the server pays it once however often it is
/// sent. <see cref="Amount"/> is in the currency's smallest unit; null while the server has not
/// yet told what it drew. A claim that is not <see cref="Ready"/> is still on screen (an open
/// bottle whose doubling video may yet be watched): it may be drawn but is not yet paid; the
/// next start pays it plain, as quitting does.
/// </summary>
public sealed class MoneyClaim
{
    public string Key { get; set; } = "";
    public string Reason { get; set; } = "";
    public MoneyCurrency Currency { get; set; }
    public long? Amount { get; set; }
    public Dictionary<string, string> Fields { get; set; } = new();
    public long EarnedAt { get; set; }
    public bool Ready { get; set; } = true;
    /// <summary>The server draws the amount and has not yet said what it drew.</summary>
    public bool Undrawn { get; set; }
    /// <summary>What the game handed over at once for a spend (the bait of a refill), taken back if the server refuses it.</summary>
    public int Given { get; set; }
    /// <summary>The server's offer as it drew it (the reply's data, JSON): a scratch card is laid out from it.</summary>
    public string Offer { get; set; } = "";
    /// <summary>A card laid out and not played yet: it is dropped, not paid, when the game ends or the card goes.</summary>
    public bool Unplayed { get; set; }
}

/// <summary>Where a reward comes from, as the server knows it: its reason and the fields that name its table row.</summary>
public sealed record MoneySource(string Reason, IReadOnlyDictionary<string, string> Fields)
{
    public static MoneySource Of(string reason, string field, int value) =>
        new(reason, new Dictionary<string, string> { [field] = value.ToString(CultureInfo.InvariantCulture) });
}

/// <summary>
/// The client side of the server's money ledger. Against a server that issues device credentials
/// (and keeps the ledger), every dollar, gift-card dollar and diamond a player earns becomes a
/// claim with its own key, written to the settings file at once and sent until the server
/// decides it; the balances shown are the server's (the stored ones are only a cache of them),
/// and what is not yet confirmed shows as pending beside them. Against a server of the older
/// protocol rewards go straight into the stored balances, as they always did.
/// </summary>
public static class Ledger
{
    /// <summary>What this keeps for one game session.</summary>
    private sealed class State
    {
        public List<MoneyClaim>? _pending;
        public Sequence? _sender;
        public int _failures;
        public bool _wake;
        public Action<MoneyClaim>? Drawn;
        public Action<MoneyClaim, long>? Confirmed;
        public Action? CashOutsChanged;
    }

    private static State S => GameSession.Current.Part<State>();

    /// <summary>1 once a login brought a device credential: from then on the server keeps the money.</summary>
    public const string OnKey = "LEDGER_ON";
    /// <summary>The claims not yet decided (a JSON list).</summary>
    public const string PendingKey = "LEDGER_PENDING";
    /// <summary>1 once the balances kept before the ledger are on their way to the server.</summary>
    public const string CarriedKey = "LEDGER_CARRIED";
    /// <summary>The day (UTC, as the server keeps it) and the refills the server had counted that day, as "2027-01-04 3".</summary>
    public const string RefillsKey = "LEDGER_REFILLS";
    /// <summary>The server's latest list of this player's cash-out requests (a JSON list), for the cash-out screens.</summary>
    public const string CashOutsKey = "LEDGER_CASHOUTS";

    public const string EarnPath = "money/earn";
    public const string DrawPath = "money/draw";
    public const string CarryPath = "money/carry";
    public const string BalancePath = "money/balance";
    public const string CashOutPath = "money/cashout";
    public const string CashOutsPath = "money/cashouts";

    public const string NotPaidTip = "This reward was not paid: ";
    public const string BaitNotBoughtTip = "The bait was not bought, and its price stays yours: ";
    public const string BoostRefusedTip = "The video's bonus could not be confirmed; the plain reward is paid.";

    /// <summary>Reasons the server knows a reward by, with the fields each carries.</summary>
    public static class Reasons
    {
        /// <summary>The balances kept before the ledger, once ("usd", "gift", "gem").</summary>
        public const string CarryOver = "carry";
        /// <summary>A dollar fish's bottle, drawn by the server ("boost", "token").</summary>
        public const string Bottle = "bottle";
        /// <summary>The map wheel's dollar prize ("row", "boost", "token").</summary>
        public const string WheelBottle = "wheel-bottle";
        /// <summary>A sign-in day that pays dollars ("day", "boost", "token").</summary>
        public const string SignInDay = "signin-day";
        /// <summary>A task-list row that pays dollars ("row", "boost", "token").</summary>
        public const string Task = "task";
        /// <summary>An album item's dollar reward, drawn by the server ("item").</summary>
        public const string Collection = "collection";
        /// <summary>A scratch card, drawn by the server ("boost", "token").</summary>
        public const string Scratch = "scratch";
        /// <summary>A bait refill bought with dollars (a spend: "refill", the refills of the day the server has counted before it).</summary>
        public const string Bait = "bait";
        /// <summary>A bait refill for a watched video: pays nothing, its token lets the server count it toward the day's refills ("token").</summary>
        public const string BaitVideo = "bait-video";
        /// <summary>The lucky bonus for a full set of toys: the server pays the bonus it announces ("toys": the kinds the set holds).</summary>
        public const string LuckyBonus = "lucky-bonus";
    }

    /// <summary>Seconds between tries while the server cannot be reached: growing, at most a minute.</summary>
    private static readonly float[] RetrySeconds = [2f, 5f, 10f, 30f, 60f];

    /// <summary>Raised on the main thread when the server has said what it drew for a claim (its <see cref="MoneyClaim.Amount"/> is set).</summary>
    public static event Action<MoneyClaim>? Drawn { add => S.Drawn += value; remove => S.Drawn -= value; }

    /// <summary>Raised on the main thread when the server has paid a claim, with what it paid in the claim's currency.</summary>
    public static event Action<MoneyClaim, long>? Confirmed { add => S.Confirmed += value; remove => S.Confirmed -= value; }

    /// <summary>True when the server keeps the money; false against a server of the older protocol.</summary>
    public static bool Active => GameData.ReadInt(OnKey) == 1 && !ServerCredential.OlderServer;

    // Earning

    /// <summary>
    /// A reward earned now. Against the ledger: a claim with a new key, stored at once and sent;
    /// the balance moves when the server confirms it. Otherwise it is credited locally.
    /// <paramref name="amount"/> is in dollars (or diamonds); null where the server draws it
    /// (<paramref name="localAmount"/> is then what a local balance gets).
    /// </summary>
    public static MoneyClaim? Earn(string reason, MoneyCurrency currency, float? amount, IReadOnlyDictionary<string, string>? fields = null, float localAmount = 0f, int given = 0)
    {
        if (!Active)
        {
            CreditLocally(currency, amount ?? localAmount);
            return null;
        }
        var claim = NewClaim(reason, currency, amount, fields);
        claim.Undrawn = amount is null;
        claim.Given = given;
        Add(claim);
        return claim;
    }

    /// <summary>
    /// A reward earned now but shown before it is collected (the bottle, an album item): where the
    /// server draws it (<paramref name="amount"/> null) it is asked what it drew (<see cref="Drawn"/>
    /// tells); <see cref="Collect"/> pays it. Null against a server of the older protocol: the
    /// caller draws and credits locally then.
    /// </summary>
    public static MoneyClaim? Offer(string reason, MoneyCurrency currency, float? amount = null, IReadOnlyDictionary<string, string>? fields = null, bool unplayed = false)
    {
        if (!Active) return null;
        var claim = NewClaim(reason, currency, amount, fields);
        claim.Undrawn = amount is null;
        claim.Ready = false;
        claim.Unplayed = unplayed;
        Add(claim);
        return claim;
    }

    /// <summary>
    /// A claim on screen is collected: plain, or boosted by a watched video whose reward token is
    /// given. Once only; a claim already on its way keeps what it was sent with.
    /// </summary>
    public static void Collect(MoneyClaim? claim, bool boost = false, string? token = null, long? shown = null)
    {
        if (claim is null || claim.Ready) return;
        claim.Ready = true;
        claim.Unplayed = false;
        if (shown is { } figure) claim.Amount = figure;
        if (boost)
        {
            // A boosted bottle pays double; what waits shows that much.
            if (shown is null && claim.Amount is { } a) claim.Amount = a * 2;
            claim.Fields["boost"] = "1";
            if (!string.IsNullOrEmpty(token)) claim.Fields["token"] = token;
        }
        Save();
        Announce();
        Kick();
    }

    /// <summary>A card laid out from <paramref name="claim"/>'s offer is being played: from now on it is paid, not dropped.</summary>
    public static void Played(MoneyClaim? claim)
    {
        if (claim is null || !claim.Unplayed) return;
        claim.Unplayed = false;
        Save();
    }

    /// <summary>A claim on screen that will never be collected (a card closed unplayed) leaves the queue unpaid.</summary>
    public static void Drop(MoneyClaim? claim)
    {
        if (claim is null || claim.Ready) return;
        Remove(claim);
        Announce();
    }

    private static MoneyClaim NewClaim(string reason, MoneyCurrency currency, float? amount, IReadOnlyDictionary<string, string>? fields) => new()
    {
        Key = NewKey(),
        Reason = reason,
        Currency = currency,
        Amount = amount is { } v ? ToUnits(currency, v) : null,
        Fields = fields is null ? new Dictionary<string, string>() : new Dictionary<string, string>(fields),
        EarnedAt = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
    };

    private static void Add(MoneyClaim claim)
    {
        Pending.Add(claim);
        Save();
        Log.Info("money claim " + claim.Reason + " " + ShortKey(claim.Key) + " stored");
        Announce();
        Kick();
    }

    /// <summary>Dollars into the stored balance, and the like, as the game did before the ledger.</summary>
    public static void CreditLocally(MoneyCurrency currency, float amount)
    {
        switch (currency)
        {
            case MoneyCurrency.Dollars:
                GameData.Instance.AddDoller(amount);
                break;
            case MoneyCurrency.GiftPoints:
                GameData.WriteFloat(GameDataKeys.YMX, MathF.Max(0f, GameData.ReadFloat(GameDataKeys.YMX) + amount));
                break;
            case MoneyCurrency.Diamonds:
                GameData.WriteInt(GameDataKeys.ZS, (int)Math.Clamp((long)GameData.ReadInt(GameDataKeys.ZS) + (long)amount, 0, int.MaxValue));
                break;
        }
    }

    /// <summary>A key of 128 random bits from the system's cryptographic generator, as 32 lower-case hex digits.</summary>
    public static string NewKey() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static long ToUnits(MoneyCurrency currency, float amount) =>
        currency == MoneyCurrency.Diamonds ? (long)Math.Round((double)amount) : (long)Math.Round(amount * 100.0, MidpointRounding.AwayFromZero);

    public static float FromUnits(MoneyCurrency currency, long units) =>
        currency == MoneyCurrency.Diamonds ? units : (float)(units / 100.0);

    public static string CurrencyName(MoneyCurrency c) => c switch
    {
        MoneyCurrency.GiftPoints => "gift",
        MoneyCurrency.Diamonds => "gem",
        _ => "usd",
    };

    // Pending claims

    /// <summary>The claims not yet decided, oldest first.</summary>
    public static IReadOnlyList<MoneyClaim> PendingClaims => Pending;

    private static List<MoneyClaim> Pending => S._pending ??= Load();

    /// <summary>What waits for the server in <paramref name="currency"/>: the known amounts, and how many the server has yet to draw.</summary>
    public static (float Known, int Undrawn) PendingOf(MoneyCurrency currency)
    {
        long known = 0;
        int undrawn = 0;
        foreach (var c in Pending)
        {
            if (c.Currency != currency || c.Reason == Reasons.CarryOver) continue;
            if (c.Amount is { } a) known += a;
            else undrawn++;
        }
        return (FromUnits(currency, known), undrawn);
    }

    /// <summary>The line shown beside the dollar balance while claims wait ("+$0.50 pending", "+$? pending"); empty when none do.</summary>
    public static string PendingDollarsText()
    {
        if (!Active) return "";
        var (known, undrawn) = PendingOf(MoneyCurrency.Dollars);
        if (known == 0f && undrawn == 0) return "";
        string figure = known != 0f ? (known < 0 ? "-$" : "+$") + Utils.DecimalNumberFormat(Math.Abs(known)) : "";
        if (undrawn > 0) figure = figure.Length > 0 ? figure + " +$?" : "+$?";
        return figure + " pending";
    }

    private static List<MoneyClaim> Load()
    {
        string text = GameData.ReadText(PendingKey);
        var list = new List<MoneyClaim>();
        if (string.IsNullOrEmpty(text)) return list;
        try
        {
            list = JsonSerializer.Deserialize<List<MoneyClaim>>(text) ?? list;
        }
        catch (JsonException e)
        {
            Log.Error("stored money claims not readable, kept aside under " + PendingKey + "_BROKEN: " + e.Message);
            GameData.WriteText(PendingKey + "_BROKEN", text);
            return new List<MoneyClaim>();
        }
        list.RemoveAll(c => c is null || c.Key.Length == 0 || c.Reason.Length == 0);
        // A card laid out but never played was not won: it goes unpaid.
        list.RemoveAll(c => !c.Ready && c.Unplayed);
        // A reward that was still on screen when the game ended is paid plain, as a quit pays it.
        foreach (var c in list)
        {
            c.Fields ??= new Dictionary<string, string>();
            c.Ready = true;
        }
        return list;
    }

    private static void Save() => GameData.WriteText(PendingKey, JsonSerializer.Serialize(Pending));

    private static void Remove(MoneyClaim claim)
    {
        if (Pending.Remove(claim)) Save();
    }

    private static void Announce() => EvtCenter.Emit(Evt.doller_change);

    private static string ShortKey(string key) => key.Length > 8 ? key[..8] : key;

    // Login

    /// <summary>
    /// After a successful login: a credential in its data means the server keeps the money. The
    /// first such login hands the balances kept on this device to the server, once.
    /// </summary>
    public static void OnLogin(bool credentialIssued)
    {
        if (credentialIssued && !Active)
        {
            GameData.WriteInt(OnKey, 1);
            Log.Info("the game server keeps the money: the balances are the server's from now on");
        }
        if (!Active) return;
        if (GameData.ReadInt(CarriedKey) == 0) CarryOver();
        Kick();
    }

    /// <summary>The balances kept before the ledger, as one claim at the head of the queue.</summary>
    private static void CarryOver()
    {
        GameData.WriteInt(CarriedKey, 1);
        if (Pending.Exists(c => c.Reason == Reasons.CarryOver)) return;
        var claim = NewClaim(Reasons.CarryOver, MoneyCurrency.Dollars, null, new Dictionary<string, string>
        {
            ["usd"] = ToUnits(MoneyCurrency.Dollars, GameData.Instance.GetDoller()).ToString(CultureInfo.InvariantCulture),
            ["gift"] = ToUnits(MoneyCurrency.GiftPoints, GameData.ReadFloat(GameDataKeys.YMX)).ToString(CultureInfo.InvariantCulture),
            ["gem"] = Math.Max(0, GameData.ReadInt(GameDataKeys.ZS)).ToString(CultureInfo.InvariantCulture),
        });
        Pending.Insert(0, claim);
        Save();
        Log.Info("the balances kept on this device go to the server once");
    }

    // Sending

    /// <summary>
    /// Sends the stored claims, then asks for the balances and the cash-out requests, unless that
    /// is under way already; a sender waiting to try again tries at once.
    /// </summary>
    public static void Kick()
    {
        if (!Active) return;
        S._wake = true;
        if (S._sender is { Running: true } s && s.Owner.IsAlive) return;
        var host = MainGame.Exists ? MainGame.Instance : null;
        if (host == null || !host.IsAlive) return;
        S._sender = host.StartSequence(SendAll());
    }

    /// <summary>True while claims or a refresh are on their way.</summary>
    public static bool Sending => S._sender is { Running: true } s && s.Owner.IsAlive;

    private static IEnumerator SendAll()
    {
        while (true)
        {
            S._wake = false;
            bool retry = false;
            foreach (var claim in Pending.ToList())
            {
                if (!Pending.Contains(claim)) continue;
                string path;
                HttpForm form;
                if (claim.Reason == Reasons.CarryOver) (path, form) = (CarryPath, CarryForm(claim));
                else if (claim.Ready) (path, form) = (EarnPath, EarnForm(claim));
                else if (claim.Undrawn) (path, form) = (DrawPath, DrawForm(claim));
                else continue;
                var sending = Post(path, form);
                yield return Wait.Until(() => sending.IsCompleted);
                var outcome = Decide(claim, path, sending.Result);
                if (outcome == Outcome.Again) S._wake = true;
                if (outcome == Outcome.Retry)
                {
                    retry = true;
                    break;
                }
            }
            if (!retry)
            {
                var balance = Post(BalancePath, NewForm());
                yield return Wait.Until(() => balance.IsCompleted);
                var cashOuts = Post(CashOutsPath, NewForm());
                yield return Wait.Until(() => cashOuts.IsCompleted);
                retry = !ReadBalanceReply(balance.Result) | !ReadCashOutsReply(cashOuts.Result);
            }
            if (retry)
            {
                float wait = RetrySeconds[Math.Min(S._failures, RetrySeconds.Length - 1)];
                S._failures++;
                S._wake = false;
                long until = Environment.TickCount64 + (long)(wait * 1000);
                yield return Wait.Until(() => S._wake || Environment.TickCount64 >= until);
                continue;
            }
            S._failures = 0;
            if (!S._wake) yield break;
        }
    }

    private static HttpForm NewForm()
    {
        var form = new HttpForm();
        Sign(form);
        return form;
    }

    /// <summary>The reward token of the video just watched to its end, which a boosted reward carries; null when there is none.</summary>
    public static string? VideoToken() => RewardTokens.Take() is { Length: > 0 } token ? token : null;

    /// <summary>Puts the device credential on a form bound for the game server.</summary>
    private static void Sign(HttpForm form) => form.Bearer = ServerCredential.ForRequest();

    private static HttpForm EarnForm(MoneyClaim claim)
    {
        var form = NewForm();
        form.AddField("key", claim.Key);
        form.AddField("reason", claim.Reason);
        foreach (var pair in claim.Fields) form.AddField(pair.Key, pair.Value);
        return form;
    }

    private static HttpForm DrawForm(MoneyClaim claim)
    {
        var form = NewForm();
        form.AddField("key", claim.Key);
        form.AddField("reason", claim.Reason);
        if (claim.Fields.TryGetValue("item", out var item)) form.AddField("item", item);
        return form;
    }

    private static HttpForm CarryForm(MoneyClaim claim)
    {
        var form = NewForm();
        form.AddField("key", claim.Key);
        foreach (var name in new[] { "usd", "gift", "gem" })
            form.AddField(name, claim.Fields.TryGetValue(name, out var v) ? v : "0");
        return form;
    }

    private static Task<HttpReply> Post(string path, HttpForm form)
    {
        try
        {
            return GameServices.Transport.PostAsync(GameServices.Config.ServerBaseUrl + path, form);
        }
        catch (Exception e)
        {
            return Task.FromResult(HttpReply.Failed(e.Message));
        }
    }

    private enum Outcome { Done, Refused, Retry, Again }

    /// <summary>
    /// The reply to one claim. "200" (also a second copy of an answer already given): the claim
    /// is drawn or paid and the server's balances are shown. A refusal by the server's rules is
    /// final: the claim goes and nothing is paid. Anything else (no connection, a limit, the
    /// server failing or its store away, a reply that cannot be read): the claim stays and is
    /// sent again with the same key.
    /// </summary>
    private static Outcome Decide(MoneyClaim claim, string path, HttpReply reply)
    {
        if (!Readable(reply, out var root, out var data)) return Outcome.Retry;
        string code = Text(root, "code");
        // Not decided: the store away, a limit, or a device the server does not know (it logs in afresh).
        if (code is "503" or "429" or "401") return Outcome.Retry;
        if (code == "403" && claim.Fields.TryGetValue("boost", out var boost) && boost == "1")
        {
            // The video's proof was not taken: the same key goes again without the boost, so the plain amount is paid.
            Log.Waring("money claim " + claim.Reason + " " + ShortKey(claim.Key) + ": the boost was refused (" + HttpHander.Excerpt(Text(root, "msg")) + "); sent again plain");
            claim.Fields.Remove("boost");
            claim.Fields.Remove("token");
            if (claim.Amount is { } a && claim.Reason is Reasons.Task) claim.Amount = a / 3;
            else if (claim.Amount is { } b && claim.Reason is Reasons.Bottle or Reasons.WheelBottle or Reasons.SignInDay) claim.Amount = b / 2;
            Save();
            Announce();
            Utils.ShowTips(BoostRefusedTip);
            return Outcome.Again;
        }
        if (code != "200")
        {
            string msg = Text(root, "msg");
            Log.Waring("money claim " + claim.Reason + " " + ShortKey(claim.Key) + " refused (" + code + "): " + HttpHander.Excerpt(msg));
            Remove(claim);
            Announce();
            string why = msg.Length > 0 ? msg : "refused by the server";
            if (claim.Reason == Reasons.Bait)
            {
                BaitTips.GiveBack(claim.Given);
                Utils.ShowTips(BaitNotBoughtTip + why);
            }
            // A video refill the server did not count still gave its bait; it only does not price the next one.
            else if (claim.Reason is not (Reasons.CarryOver or Reasons.BaitVideo)) Utils.ShowTips(NotPaidTip + why);
            return Outcome.Refused;
        }
        S._failures = 0;
        if (path == DrawPath)
        {
            if (data is { } offer)
            {
                claim.Offer = offer.GetRawText();
                // A card pays diamonds or gift-card dollars, as drawn.
                if (claim.Reason == Reasons.Scratch && ReadLong(offer, "gem") is > 0) claim.Currency = MoneyCurrency.Diamonds;
                if (long.TryParse(Text(offer, CurrencyName(claim.Currency)), NumberStyles.Integer, CultureInfo.InvariantCulture, out long drawn))
                    claim.Amount = drawn;
            }
            claim.Undrawn = false;
            Save();
            Announce();
            S.Drawn?.Invoke(claim);
            return Outcome.Done;
        }
        long paid = data is { } d && long.TryParse(Text(d, CurrencyName(claim.Currency)), NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) ? n : claim.Amount ?? 0;
        Remove(claim);
        if (data is { } counted) StoreRefills(counted);
        if (data is { } dd && dd.TryGetProperty("balance", out var balance)) ApplyBalances(balance);
        else Announce();
        Log.Info("money claim " + claim.Reason + " " + ShortKey(claim.Key) + " paid " + paid.ToString(CultureInfo.InvariantCulture));
        if (claim.Reason == Reasons.Scratch && data is { } card) TellCardPaid(claim, card);
        if (claim.Amount is null || path == CarryPath) claim.Amount = paid;
        S.Confirmed?.Invoke(claim, paid);
        return Outcome.Done;
    }

    /// <summary>
    /// The server draws the card it pays: when that is not what the card on screen showed, the
    /// player is told what was paid.
    /// </summary>
    private static void TellCardPaid(MoneyClaim claim, JsonElement data)
    {
        long gift = ReadLong(data, "gift") ?? 0, gem = ReadLong(data, "gem") ?? 0;
        long shown = claim.Amount ?? -1;
        if (claim.Currency == MoneyCurrency.GiftPoints ? gift == shown && gem == 0 : gem == shown && gift == 0) return;
        var parts = new List<string>();
        if (gift > 0) parts.Add("$" + Utils.DecimalNumberFormat(gift / 100.0) + " gift card");
        if (gem > 0) parts.Add(Utils.DecimalNumberFormat(gem) + " diamonds");
        Utils.ShowTips(CardPaidTip + (parts.Count > 0 ? string.Join(" and ", parts) : "nothing"));
    }

    public const string CardPaidTip = "The game server paid your card: ";

    private static bool ReadBalanceReply(HttpReply reply)
    {
        if (!Readable(reply, out var root, out var data)) return false;
        if (Text(root, "code") == "200" && data is { } d) ApplyBalances(d);
        return Text(root, "code") is not ("503" or "429" or "401");
    }

    private static bool ReadCashOutsReply(HttpReply reply)
    {
        if (!Readable(reply, out var root, out var data)) return false;
        if (Text(root, "code") == "200" && data is { } d && d.TryGetProperty("requests", out var list) && list.ValueKind == JsonValueKind.Array)
            StoreCashOuts(list);
        return Text(root, "code") is not ("503" or "429" or "401");
    }

    /// <summary>A reply that was delivered with HTTP 200 and is a JSON object; its "data" object, when it has one.</summary>
    private static bool Readable(HttpReply reply, out JsonElement root, out JsonElement? data)
    {
        root = default;
        data = null;
        if (!reply.Success || reply.Status >= 400) return false;
        try
        {
            using var doc = JsonDocument.Parse(reply.Body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            root = doc.RootElement.Clone();
            if (root.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.Object) data = d.Clone();
            return Text(root, "code").Length > 0;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    // Bait refills

    /// <summary>
    /// The refills of today that price the next one: those the server has counted (bought with
    /// dollars, or for a video whose token it took), and those on their way to it.
    /// </summary>
    public static int RefillsToday()
    {
        int counted = 0;
        var parts = GameData.ReadText(RefillsKey).Split(' ');
        if (parts.Length == 2 && parts[0] == ServerDay() && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n)) counted = n;
        return counted + Pending.Count(c => c.Reason is Reasons.Bait or Reasons.BaitVideo);
    }

    private static string ServerDay() => DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static void StoreRefills(JsonElement data)
    {
        if (ReadLong(data, "refills") is not { } refills || Text(data, "day") is not { Length: > 0 } day) return;
        var parts = GameData.ReadText(RefillsKey).Split(' ');
        // A reply to an older claim, arriving late, never lowers the day's count.
        if (parts.Length == 2 && parts[0] == day && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long known) && known >= refills) return;
        GameData.WriteText(RefillsKey, day + " " + refills.ToString(CultureInfo.InvariantCulture));
    }

    // Balances

    /// <summary>The stored balances become the server's figures ("usd" and "gift" in cents, "gem" whole).</summary>
    public static void ApplyBalances(JsonElement balances)
    {
        if (balances.ValueKind != JsonValueKind.Object) return;
        if (ReadLong(balances, "gift") is { } gift) GameData.WriteFloat(GameDataKeys.YMX, FromUnits(MoneyCurrency.GiftPoints, Math.Max(0, gift)));
        if (ReadLong(balances, "gem") is { } gem) GameData.WriteInt(GameDataKeys.ZS, (int)Math.Clamp(gem, 0, int.MaxValue));
        if (ReadLong(balances, "usd") is { } usd) GameData.Instance.SetDoller(FromUnits(MoneyCurrency.Dollars, Math.Max(0, usd)));
        else Announce();
    }

    private static long? ReadLong(JsonElement obj, string name) =>
        long.TryParse(Text(obj, name), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : null;

    // Cash-out requests

    /// <summary>One cash-out request as the server last reported it.</summary>
    public sealed record CashOut(string Id, string Tier, string Currency, long Amount, string State, string Reason, string Created, string Page = "");

    /// <summary>The player's cash-out requests, newest first, as the server last reported them.</summary>
    public static IReadOnlyList<CashOut> CashOuts
    {
        get
        {
            string text = GameData.ReadText(CashOutsKey);
            if (string.IsNullOrEmpty(text)) return Array.Empty<CashOut>();
            try { return JsonSerializer.Deserialize<List<CashOut>>(text) ?? new List<CashOut>(); }
            catch (JsonException) { return Array.Empty<CashOut>(); }
        }
    }

    /// <summary>Raised on the main thread when the server's list of cash-out requests has come.</summary>
    public static event Action? CashOutsChanged { add => S.CashOutsChanged += value; remove => S.CashOutsChanged -= value; }

    private static CashOut? ReadCashOut(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        return new CashOut(Text(e, "id"), Text(e, "tier"), Text(e, "currency"), ReadLong(e, "amount") ?? 0, Text(e, "state"), Text(e, "reason"), Text(e, "created"), Text(e, "page"));
    }

    private static void StoreCashOuts(JsonElement list)
    {
        var items = new List<CashOut>();
        foreach (var e in list.EnumerateArray())
            if (ReadCashOut(e) is { } c) items.Add(c);
        StoreCashOuts(items);
    }

    private static void StoreCashOuts(List<CashOut> items)
    {
        GameData.WriteText(CashOutsKey, JsonSerializer.Serialize(items));
        S.CashOutsChanged?.Invoke();
    }

    /// <summary>What the cash-out screens say of a request's state.</summary>
    public static string StateText(CashOut c) => c.State switch
    {
        "pending" => "pending review",
        "approved" => "approved",
        "paid" => "paid",
        "rejected" => c.Reason.Length > 0 ? "rejected: " + c.Reason : "rejected",
        _ => c.State,
    };

    /// <summary>How an amount of a request reads: "$20", "5,000,000 diamonds".</summary>
    public static string AmountText(CashOut c) => c.Currency switch
    {
        "gem" => Utils.DecimalNumberFormat(c.Amount) + " diamonds",
        "gift" => "$" + Utils.DecimalNumberFormat(c.Amount / 100.0) + " gift card",
        _ => "$" + Utils.DecimalNumberFormat(c.Amount / 100.0),
    };

    /// <summary>The latest requests as lines for the cash-out screens ("$20: pending review"), newest first; empty when there are none.</summary>
    public static string CashOutLines(int max = 3)
    {
        var sb = new StringBuilder();
        foreach (var c in CashOuts.Take(max))
        {
            if (sb.Length > 0) sb.Append('\n');
            sb.Append(AmountText(c)).Append(": ").Append(StateText(c));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Sends one cash-out request; the server checks it, takes the amount from its balance as a
    /// hold and answers with the request. <paramref name="done"/> runs once on the main thread:
    /// true when the server took it; otherwise the server's reason when it refused, or empty when
    /// no answer came (the same id may be sent again).
    /// </summary>
    public static IEnumerator SendCashOut(RedeemTicket ticket, string tier, IReadOnlyDictionary<string, string> claims, Action<bool, string> done)
    {
        var form = NewForm();
        form.AddField("id", ticket.Id);
        form.AddField("tier", tier);
        form.AddField("email", ticket.Email);
        foreach (var pair in claims) form.AddField(pair.Key, pair.Value);
        var sending = Post(CashOutPath, form);
        yield return Wait.Until(() => sending.IsCompleted);
        if (!Readable(sending.Result, out var root, out var data) || Text(root, "code") is "503" or "429" or "401")
        {
            done(false, "");
            yield break;
        }
        bool ok = Text(root, "code") == "200";
        if (ok && data is { } d && ReadCashOut(d) is { } request)
        {
            var list = CashOuts.Where(c => c.Id != request.Id).ToList();
            list.Insert(0, request);
            StoreCashOuts(list);
        }
        string msg = ok ? "" : Text(root, "msg");
        if (!ok) Log.Waring("cash-out request refused by the server: " + HttpHander.Excerpt(msg));
        done(ok, ok ? "" : msg.Length > 0 ? msg : RedeemRequest.FailedTip);
        Kick();
    }

    private static string Text(JsonElement obj, string name) => MainGame.TryReadText(obj, name, out var v) ? v : "";
}
