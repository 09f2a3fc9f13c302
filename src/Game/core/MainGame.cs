using System.Collections;
using System.Text.Json;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The start-up object of the game scene: brings the game up one task per frame while the
/// loading bar runs, keeps the once-a-minute clock, and hosts sequences that belong to no panel
/// (every server request runs on it).
/// </summary>
public sealed class MainGame : MonoSingleton<MainGame>
{
    /// <summary>What the start-up object keeps for its game session.</summary>
    private sealed class Run
    {
        public float ScreenWidth, ScreenHeight;
        public Action ShowHome = () => UIManager.Show<HomePanel>(1);
        public bool LoggedInAfresh;
    }

    private static Run S => GameSession.Current.Part<Run>();

    /// <summary>The canvas size the game scene was laid out for.</summary>
    public static float ScreenWidth { get => S.ScreenWidth; set => S.ScreenWidth = value; }
    public static float ScreenHeight { get => S.ScreenHeight; set => S.ScreenHeight = value; }

    public DateTime StartPlayTime { get; private set; }
    private readonly List<IEnumerator> _task = new();
    private float _curTime;

    /// <summary>Machine type sent to the game server.</summary>
    public static int Platform => 1;

    /// <summary>Shows the home screen (start-up task 6).</summary>
    public static Action ShowHome { get => S.ShowHome; set => S.ShowHome = value; }

    protected override void OnAwake() => CheckMessaging();

    private void CheckMessaging()
    {
        var messaging = GameServices.Messaging;
        messaging.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            // May complete on a worker thread: only logs and subscribes the logging handlers.
            string status = t.IsCompletedSuccessfully ? t.Result : "failed: " + t.Exception?.GetBaseException().Message;
            if (status != "available")
            {
                Log.Error("Could not resolve all messaging dependencies: " + status);
                return;
            }
            InitMessaging(messaging);
            Log.Info("Messaging is ready");
        }, TaskScheduler.Default);
    }

    public static void InitMessaging(IPushMessaging messaging)
    {
        messaging.TokenReceived += OnMessagingTokenReceived;
        messaging.MessageReceived += OnMessageReceived;
    }

    public static void OnMessagingTokenReceived(object sender, string token) =>
        Log.Info("Received Registration Token: " + token);

    public static void OnMessageReceived(object sender, PushMessage message)
    {
        Log.Info("Received a new message from: " + message.From);
        Log.Info("Message ID: " + message.MessageId);
        Log.Info("Message Badge: " + message.Badge);
        Log.Info("Message Title: " + message.Title);
        Log.Info("Message Body: " + message.Body);
    }

    protected override void Start()
    {
        UIManager.Inits();
        UIManager.Show<LoadingPanel>(10);
        GameServices.App.TargetFrameRate = 60;
        StartPlayTime = GameServices.Clock.Now;
        _task.Add(CreatTask(() =>
        {
            GameData.Instance.Init();
            // Money rewards earned in an earlier run and not yet confirmed go out again.
            Ledger.Kick();
        }));
        _task.Add(CreatTask(() =>
        {
            HttpHander.RequestPrizeWall();
            // Gold exchanges an earlier sitting sent and never heard back about.
            PrizeGoldExchange.ResumeStored();
        }));
        _task.Add(CreatTask(() =>
        {
            HttpHander.RequestExchangeFlag("global/exchangeFlag", HttpHander.RequestType.POST,
                new Dictionary<string, object?> { ["machineType"] = Platform }, OnExchangeFlagReply);
            SendLogin(GameServices.Settings.GetString("USER_ACCOUNT", ""));
        }));
        _task.Add(CreatTask(() =>
        {
            AudioManager.Instance?.PlayGameGg();
            AudioManager.Instance?.SetVolume();
        }));
        _task.Add(CreatTask(BuildRoot));
        _task.Add(CreatTask(() => ShowHome()));
        _task.Add(CreatTask(LaunchAnalytics));
        StartSequence(StartTast());
    }

    /// <summary>A one-frame wait, then the action once.</summary>
    public IEnumerator CreatTask(Action action)
    {
        yield return null;
        try { action(); }
        catch (Exception e) { Log.Error("start-up task failed: " + e); }
    }

    public IEnumerator StartTast()
    {
        float count = 0;
        float max = _task.Count;
        int i = 0;
        while (i < _task.Count)
        {
            yield return _task[i];
            count += 1;
            EvtCenter.Emit(Evt.loding, [count / max]);
            i++;
        }
        _task.Clear();
    }

    private void BuildRoot()
    {
        var canvas = Scene.Find("Canvas");
        if (canvas == null)
        {
            Log.Error("the scene has no Canvas");
            return;
        }
        ScreenWidth = canvas.Width;
        ScreenHeight = canvas.Height;
        var root = Scene.Instantiate("Prefab/Root", canvas);
        if (root == null)
        {
            Log.Error("未加载到预设体！ Prefab/Root");
            return;
        }
        root.Name = "Root";
        root.SetSiblingIndex(0);
    }

    private static void LaunchAnalytics()
    {
        var data = GameData.Instance;
        Utils.AnalyticsEvent("game_open");
        Utils.AnalyticsEvent("game_login", new Dictionary<string, string>
        {
            ["gold"] = data.GetGold().ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["doller"] = data.GetDoller().ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        var settings = GameServices.Settings;
        if (GameData.ReadInt(GameDataKeys.ISFIRST_LOGIN) == 0)
        {
            settings.SetInt("ISFIRST_LOGIN", 1);
            Utils.AnalyticsEvent("fist_open");
        }
    }

    /// <summary>The exchange flag switches the cash features on (1) or off (anything else).</summary>
    public static void OnExchangeFlagReply(object? reply)
    {
        if (reply is not string text) return;
        try
        {
            var data = ReadData(text);
            if (data is null || !TryReadText(data.Value, "codeValue", out var flag) || !int.TryParse(flag, out int value))
            {
                Log.Waring("exchange flag reply without a usable codeValue: " + HttpHander.Excerpt(text));
                return;
            }
            GameData.Instance.ExchangeFlag = value;
            EvtCenter.Emit(Evt.paypayBtn);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Waring("exchange flag reply is not JSON: " + e.Message);
        }
    }

    /// <summary>The login, with the device credential (or "new") its form post carries.</summary>
    private static void SendLogin(string account)
    {
        string? sent = ServerCredential.ForRequest();
        HttpHander.RequestLogin("role/login", HttpHander.RequestType.POST,
            new Dictionary<string, object?>
            {
                ["account"] = account,
                ["machineType"] = Platform,
                ["loginType"] = 0,
            }, reply => OnLoginReply(reply, sent));
    }

    /// <summary>Stores the account (and country) the server assigned, and takes new ad units when both come.</summary>
    public static void OnLoginReply(object? reply) => OnLoginReply(reply, ServerCredential.ForRequest());

    /// <param name="sent">The credential the login carried ("new" for none yet; null for an older server).</param>
    public static void OnLoginReply(object? reply, string? sent)
    {
        if (reply is not string text) return;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (!TryReadText(doc.RootElement, "code", out var code)) return;
            if (code == "401" && sent is not null)
            {
                // The server does not know this device (its database is new, or the account is
                // another device's): it starts afresh with a new account, once a run.
                Log.Waring("the game server does not know this device; logging in as a new player");
                ServerCredential.Forget();
                GameServices.Settings.SetString("USER_ACCOUNT", "");
                if (!S.LoggedInAfresh && Instance != null)
                {
                    S.LoggedInAfresh = true;
                    SendLogin("");
                }
                return;
            }
            if (code != "200") return;
            var data = ReadData(text);
            if (data is null || !TryReadText(data.Value, "account", out var account))
            {
                Log.Waring("login reply without an account: " + HttpHander.Excerpt(text));
                return;
            }
            if (!AccountId.IsWellFormed(account))
            {
                // Stored, it would go out with every request of every later start.
                Log.Waring("login reply with a malformed account ignored: " + HttpHander.Excerpt(account));
                return;
            }
            var settings = GameServices.Settings;
            settings.SetString("USER_ACCOUNT", account);
            ServerCredential.TookLogin(TryReadText(data.Value, "credential", out var credential) ? credential : null, sent);
            if (TryReadText(data.Value, "ad_id_encourage", out var rewarded) && TryReadText(data.Value, "ad_id_screen", out var screen))
                ADS.ReLoadAdConfig(rewarded, screen);
            if (TryReadText(data.Value, "country", out var country))
                settings.SetString("USER_COUNTRY", country);
            Ledger.OnLogin(ServerCredential.Stored.Length > 0);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Waring("login reply is not JSON: " + e.Message);
        }
    }

    /// <summary>The reply's "data" member as an object: either an object or a text holding one.</summary>
    internal static JsonElement? ReadData(string replyText)
    {
        using var doc = JsonDocument.Parse(replyText);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("data", out var data)) return null;
        if (data.ValueKind == JsonValueKind.String)
        {
            using var inner = JsonDocument.Parse(data.GetString() ?? "");
            return inner.RootElement.ValueKind == JsonValueKind.Object ? inner.RootElement.Clone() : null;
        }
        return data.ValueKind == JsonValueKind.Object ? data.Clone() : null;
    }

    /// <summary>A member read as text: strings as they are, numbers as their decimal text, booleans "True"/"False".</summary>
    internal static bool TryReadText(JsonElement obj, string name, out string value)
    {
        value = "";
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out var m)) return false;
        switch (m.ValueKind)
        {
            case JsonValueKind.String: value = m.GetString() ?? ""; return true;
            case JsonValueKind.Number: value = m.GetRawText(); return true;
            case JsonValueKind.True: value = "True"; return true;
            case JsonValueKind.False: value = "False"; return true;
            case JsonValueKind.Null: return false;
            default: value = m.GetRawText(); return true;
        }
    }

    /// <summary>
    /// The once-a-minute clock on physics time: a minute of play for the daily tasks, the last
    /// play time refreshed, and the daily reset once when the calendar day has moved on.
    /// </summary>
    public override void FixedUpdate()
    {
        _curTime += GameTime.FixedDeltaTime;
        if (_curTime < 60f) return;
        var data = GameData.Instance;
        if (data.InitIfNewDay()) GameHooks.HomeNewDay?.Invoke();
        _curTime = 0;
        data.SetTaskByID(1, 1);
        data.SetTaskByID(9, 1);
        data.SetLastPlayTime();
    }
}
