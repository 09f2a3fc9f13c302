using TidalCatch.Engine;
using TidalCatch.Game;

namespace TidalCatch.EconomySim;

/// <summary>How a simulated player plays: casts a day, sittings a day, and whether they watch videos.</summary>
public sealed record PlayStyle(string Name, int CastsPerDay, int Sessions, bool Videos)
{
    public static readonly PlayStyle[] All =
    [
        new("casual", 3, 1, false),
        new("regular", 30, 2, true),
        new("regular-no-videos", 30, 2, false),
        new("heavy", 70, 3, true),
    ];

    public static PlayStyle Named(string name) => All.FirstOrDefault(s => s.Name == name) ?? throw new ArgumentException("no play style " + name);
}

/// <summary>One point after a cast: play time so far and where the player stands (the level as the game shows it, from 1).</summary>
public sealed record CastPoint(double PlayHours, long Gold, int Level, int Depth);

/// <summary>Where the player stands at the end of a day.</summary>
public sealed record DayPoint(int Day, long Gold, int Level, int Depth, int Map, double Dollars, int LoginDays, int FishKinds, int ToyKinds, int Casts, double PlayHours,
    int SignIns = 0, int SpinsToday = 0);

public sealed class PlayerResult
{
    public string Style { get; set; } = "";
    public int Seed { get; set; }
    public List<CastPoint> Casts { get; set; } = new();
    public List<DayPoint> Days { get; set; } = new();
    /// <summary>Game seconds simulated and the wall-clock seconds it took (drawing off).</summary>
    public double GameSeconds { get; set; }
    public double WallSeconds { get; set; }
    /// <summary>Pop-ups the simulated player could not play and that were taken away after a minute on top (none in a sound run).</summary>
    public List<string> StuckPopups { get; set; } = new();
}

/// <summary>
/// Plays one simulated player through the real game headless: each sitting boots the real scene
/// on the player's stored settings with the clock moved to that sitting, the auto player casts
/// and steers, and this class plays the pop-ups the way the play style would (upgrades, collects,
/// videos, travelling to each new map).
/// </summary>
/// <remarks>
/// Each sitting is a game session of its own, entered on the calling thread: players on several
/// threads of one process never meet.
/// </remarks>
public sealed class PlayerSim
{
    public const float FrameSeconds = 1f / 30f;
    /// <summary>A sitting ends at the latest after this much game time.</summary>
    public const float SessionCapSeconds = 3 * 3600;
    public static readonly DateTime Start = new(2026, 3, 2, 0, 0, 0);

    private readonly PlayStyle _style;
    private readonly int _seed;
    private readonly MemorySettingsStore _settings = new();
    private readonly PlayerResult _result;
    private double _played;
    // The day's figures are read in the last sitting's game.
    private GameSession? _lastSitting;
    private int _castsToday;

    public PlayerSim(PlayStyle style, int seed)
    {
        _style = style;
        _seed = seed;
        _result = new PlayerResult { Style = style.Name, Seed = seed };
    }

    /// <summary>Plays <paramref name="days"/> days; <paramref name="onDay"/> hears each finished day.</summary>
    public PlayerResult Run(int days, Action<int>? onDay = null)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int day = 0; day < days; day++)
        {
            _castsToday = 0;
            for (int s = 0; s < _style.Sessions; s++)
            {
                var at = Start.AddDays(day).AddHours(9 + s * 12.0 / _style.Sessions);
                int quota = (_style.CastsPerDay * (s + 1)) / _style.Sessions - _castsToday;
                Sitting(at, quota, day * 100 + s, firstOfDay: s == 0);
            }
            _result.Days.Add(Snapshot(day + 1));
            onDay?.Invoke(day + 1);
        }
        _result.GameSeconds = _played;
        _result.WallSeconds = watch.Elapsed.TotalSeconds;
        return _result;
    }

    private static int Depth(int lengthLevel) => ConfigMgr.Instance.GetConfig<FishSchoolConfig>(lengthLevel)?.length ?? 0;

    private DayPoint Snapshot(int day)
    {
        using var lastSitting = _lastSitting!.Enter();
        var d = GameData.Instance;
        var kinds = d.SelcetCollectCount();
        return new DayPoint(day, d.GetGold(), d.GetEnergyLevel() + 1, Depth(d.GetLengthLevel()), d.GetMapUnlockLevel() + 1,
            Math.Round(d.GetDoller(), 2), d.GetLoginDays(), kinds[0], kinds[1], _result.Casts.Count, _played / 3600,
            d.GetSignReward(), GameData.TurntableAdDailyCount - GameData.ReadInt(GameDataKeys.TURNTABLE_AD_COUNT, GameData.TurntableAdDailyCount));
    }

    /// <summary>One sitting: the game started at <paramref name="at"/>, played until the casts are done or the bait is gone.</summary>
    private void Sitting(DateTime at, int quota, int salt, bool firstOfDay)
    {
        bool signIn = true, wheel = firstOfDay;
        _spinning = firstOfDay;
        // Every sitting is a fresh start of the game over the player's stored settings.
        var ads = new SimAdNetwork(_style.Videos);
        var services = GameServiceSet.Headless(at, _seed * 7919 + salt);
        services.Settings = _settings;
        services.Haptics = new SilentHaptics();
        services.AdNetwork = ads;
        var session = new GameSession(services);
        _lastSitting = session;
        using var sitting = session.Enter();
        var clock = (ManualClock)GameServices.Clock;

        var boot = System.Diagnostics.Stopwatch.StartNew();
        var host = new HeadlessHost(new Scene()) { FrameSeconds = FrameSeconds };
        GameBoot.Build(host.Scene);
        if (Trace) TraceLine("boot " + boot.ElapsedMilliseconds + " ms");
        var auto = AutoPlayer.Attach(host.Scene);
        auto.HandlesPopups = false;
        float t = 0;
        int done = 0;
        var last = LineControl.LineState.Stay;
        bool cashOn = false;
        while (t < SessionCapSeconds)
        {
            host.Step();
            t += FrameSeconds;
            clock.Now = at.AddSeconds(t);
            ads.Tick();
            // The operator's server has the cash features on.
            if (!cashOn && t > 1) { GameData.Instance.ExchangeFlag = 1; cashOn = true; }
            var line = LineControl.Exists ? LineControl.Instance : null;
            var state = line?._curState ?? LineControl.LineState.Stay;
            if (state == LineControl.LineState.Down && last == LineControl.LineState.Stay)
            {
                done++;
                var d = GameData.Instance;
                _result.Casts.Add(new CastPoint((_played + t) / 3600, d.GetGold(), d.GetEnergyLevel() + 1, Depth(d.GetLengthLevel())));
            }
            last = state;
            // The auto player taps play; a player who is done for the sitting stops tapping.
            auto.Enabled = done < quota;
            _now = t;
            PlayPopups(quota - done);
            if (Trace && (int)(t / FrameSeconds) % 1800 == 0) TraceLine("t=" + t.ToString("0") + " state " + state + " done " + done + " bait " + GameData.Instance.GetFishBait() + " popups " + AnyPopupName());
            if (line != null && state == LineControl.LineState.Stay && FollowGuide()) continue;
            if (line == null || state != LineControl.LineState.Stay || AnyPopup()) continue;
            // Travel on as soon as a new map opens: through the home screen's map button.
            if (GameData.Instance.GetMapUnlockLevel() > GameData.Instance.GetPlayerMap() && HomePanel.Exists && Press(HomePanel.Instance!._mapBtn)) continue;
            // Once a day: the sign-in reward, then the wheel's spins (the free ones, and the video ones for a player who watches).
            if (wheel) { wheel = false; if (HomePanel.Exists && Press(HomePanel.Instance!._mapBtn)) continue; }
            Upgrade();
            if (done >= quota)
            {
                // The day's task is done by now, or not at all today: claim the sign-in day if it can be.
                if (signIn) { signIn = false; if (HomePanel.Exists && Press(HomePanel.Instance!._dailyTaskBtn)) continue; }
                break;
            }
            if (GameData.Instance.GetFishBait() <= 0 && !_style.Videos && t > 5) break;
            // The auto player waits for bait to come back; a player who watches videos asks for the refill offer.
            if (GameData.Instance.GetFishBait() <= 0 && _style.Videos && GameData.Instance.GetDailyBaitADS() > 0) Press(line._playBtn);
        }
        if (Trace) TraceLine("sitting: " + done + " casts, " + t.ToString("0") + " s game, " + boot.ElapsedMilliseconds + " ms wall, popups " + AnyPopupName());
        _castsToday += done;
        _played += t;
        GameData.Instance.SetLastPlayTime();
    }

    private static readonly int[] PopupLayers = [10, 6, 5];

    public static bool Trace = Environment.GetEnvironmentVariable("ECONOMYSIM_TRACE") == "1";

    /// <summary>One line of the trace, led by the play style and seed of the player it is about.</summary>
    private void TraceLine(string line) => Console.Error.WriteLine(_style.Name + " " + _seed.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + line);

    private static string AnyPopupName()
    {
        var names = new List<string>();
        foreach (int n in PopupLayers)
        {
            var layer = UIManager.FindLayer(n);
            if (layer == null) continue;
            for (int i = 0; i < layer.ChildCount; i++)
                if (layer.GetChild(i).ActiveInHierarchy) names.Add(n + ":" + layer.GetChild(i).Name);
        }
        return string.Join(",", names);
    }

    private static bool AnyPopup()
    {
        foreach (int n in PopupLayers)
        {
            var layer = UIManager.FindLayer(n);
            if (layer == null) continue;
            for (int i = 0; i < layer.ChildCount; i++)
            {
                var c = layer.GetChild(i);
                if (c.ActiveInHierarchy && !c.IsDestroyed && c.Name != "WaitingPanel") return true;
            }
        }
        return false;
    }

    private static bool Press(Button? b)
    {
        if (b == null || !b.IsAlive || !b.Object.ActiveInHierarchy || !b.Interactable) return false;
        b.Click();
        return true;
    }

    /// <summary>Plays the top-most pop-up as the style would: collect (tripled when it watches videos), travel on, refill bait.</summary>
    private void PlayPopups(int castsLeft)
    {
        bool v = _style.Videos;
        foreach (int n in PopupLayers)
        {
            var layer = UIManager.FindLayer(n);
            if (layer == null) continue;
            for (int i = layer.ChildCount - 1; i >= 0; i--)
            {
                var panel = layer.GetChild(i);
                if (!panel.ActiveInHierarchy || panel.IsDestroyed) continue;
                if (panel.GetComponent<LoadingPanel>() != null || panel.GetComponent<FlyGoldPanel>() != null || panel.GetComponent<TipsPanel>() != null || panel.GetComponent<GuidePanel>() != null) continue;
                if (Stuck(panel)) return;
                if (panel.GetComponent<GoldGetPanel>() != null) return;
                if (panel.GetComponent<SettlePanel>() is { } settle) { _ = (v && Press(settle._adCollectBtn)) || Press(settle._collectBtn) || Press(settle._adCollectBtn); return; }
                if (panel.GetComponent<OfflinePanel>() is { } off) { _ = (v && Press(off._adCollectBtn)) || Press(off._collectBtn) || Press(off._closeBtn); return; }
                if (panel.GetComponent<ProfitPanel>() is { } profit) { _ = (v && Press(profit._adCollectBtn)) || Press(profit._CollectBtn) || Press(profit._closeBtn); return; }
                if (panel.GetComponent<CollectRewardPanel>() is { } cr) { Press(cr._adCollectBtn); return; }
                // The prize chips are paid by the game server, which the simulation has not: closed.
                // A scratch card has no close button: it is collected (a card for later).
                if (panel.GetComponent<PropPanel>() is { } prop) { _ = Press(prop._closeBtn) || Press(prop._collectBtn); return; }
                if (panel.GetComponent<BottlePanel>() is { } bottle)
                {
                    if (bottle._bottlePanel != null && bottle._bottlePanel.ActiveSelf) { Press(bottle._openBottleBtn); return; }
                    _ = (v && Press(bottle._adBtn)) || Press(bottle._saveBtn) || Press(bottle._closeBtn);
                    return;
                }
                if (panel.GetComponent<BaitTips>() is { } bait)
                {
                    _ = (v && castsLeft > 0 && Press(bait._freeBtn)) || Press(bait._closeBtn);
                    return;
                }
                if (panel.GetComponent<GoldHookPanel>() is { } hook) { _ = (v && Press(hook._adBtn)) || Press(hook._closeBtn); return; }
                if (panel.GetComponent<BossGuidePanel>() is { } map)
                {
                    // Travel as soon as a map opens; the wheel's free spins are taken on the way.
                    int unlock = GameData.Instance.GetMapUnlockLevel();
                    if (unlock > GameData.Instance.GetPlayerMap() && !map.IsSpinning) { map.SetPlayerMap(unlock); return; }
                    if (!map.IsSpinning && map._collecetPanel is { ActiveSelf: true }) { Press(map._collectBtn); return; }
                    if (map.IsSpinning) return;
                    int spins = GameData.ReadInt(GameDataKeys.TURNTABLE_AD_COUNT, GameData.TurntableAdDailyCount);
                    int free = GameData.ReadInt(GameDataKeys.TURNTABLE_FREE_COUT, GameData.TurntableFreeDailyCount);
                    if (_spinning && spins > 0 && (free > 0 || v))
                    {
                        if (map._turnTablePanel is { ActiveSelf: false }) { Press(map._turnTable); return; }
                        if (Press(map._turnTableGo)) return;
                        // A prize on its way (the gold burst plays first) or a video still loading: wait.
                        if (map._baoJB is { ActiveSelf: true } || !map._turnTableGo!.Interactable) return;
                    }
                    KeyboardShortcuts.CloseTopPopup();
                    return;
                }
                if (panel.GetComponent<DailyTaskPanel>() is { } daily)
                {
                    // Collect a finished task; an open one is only looked at (the button then says why not).
                    bool done = daily.curConfig is { } task && TaskProgress.Get(task) >= task.max_num
                        && GameData.ReadInt(GameDataKeys.SIGN_REWARD_ISGET) != 1;
                    _ = (done && Press(daily._completeBtn)) || Press(daily._closeBtn);
                    return;
                }
                // Anything else is closed as its close button would.
                KeyboardShortcuts.CloseTopPopup();
                return;
            }
        }
    }

    private float _guideSince = -1;

    /// <summary>
    /// A pointing hand alone on the screen waits for the player to press what it points at: the
    /// player presses the home button under it (a panel that opens is then played or closed), and
    /// a hand still there a few seconds later is taken away, as it does not pay anything.
    /// </summary>
    private bool FollowGuide()
    {
        var guide = UIManager.FindUI<GuidePanel>();
        if (guide == null || !guide.Object.ActiveInHierarchy || OtherPopupThan(guide.Object))
        {
            _guideSince = -1;
            return false;
        }
        if (_guideSince < 0) _guideSince = _now;
        float waited = _now - _guideSince;
        if (waited < 1) return true;
        if (waited < 1 + FrameSeconds * 1.5f && guide._trans != null && HomePanel.Exists)
        {
            var tip = guide._trans.Position + new System.Numerics.Vector2(0, 40);
            var buttons = new List<Button>();
            HomePanel.Instance!.Object.GetComponentsInChildren(buttons);
            var near = buttons.Where(b => b.Object.ActiveInHierarchy && b.Interactable)
                .OrderBy(b => System.Numerics.Vector2.Distance(b.Object.Position, tip)).FirstOrDefault();
            if (near != null && System.Numerics.Vector2.Distance(near.Object.Position, tip) < 200) near.Click();
            return true;
        }
        if (waited > 4) { UIManager.ClosePanel<GuidePanel>(); _guideSince = -1; }
        return true;
    }

    private static bool OtherPopupThan(SceneObject guide)
    {
        foreach (int n in PopupLayers)
        {
            var layer = UIManager.FindLayer(n);
            if (layer == null) continue;
            for (int i = 0; i < layer.ChildCount; i++)
            {
                var c = layer.GetChild(i);
                if (c != guide && c.ActiveInHierarchy && !c.IsDestroyed && c.Name != "WaitingPanel" && c.GetComponent<TipsPanel>() == null && c.GetComponent<FlyGoldPanel>() == null) return true;
            }
        }
        return false;
    }

    private bool _spinning;
    private SceneObject? _top;
    private float _topSince;
    private float _now;

    /// <summary>A pop-up that has stayed on top for a minute (a request nobody answers) is taken away.</summary>
    private bool Stuck(SceneObject panel)
    {
        if (panel != _top) { _top = panel; _topSince = _now; return false; }
        if (_now - _topSince < 60) return false;
        // Esc acts as the pop-up's own close button would; one without a working close button is hidden.
        KeyboardShortcuts.CloseTopPopup();
        if (panel.IsAlive && !panel.IsDestroyed && panel.ActiveInHierarchy) UIManager.Hide(panel);
        _result.StuckPopups.Add(panel.Name);
        if (Trace) TraceLine("stuck pop-up taken away: " + panel.Name);
        _top = null;
        return true;
    }

    /// <summary>Buys the cheapest upgrade it can pay, one a step, keeping the three about level.</summary>
    private static void Upgrade()
    {
        if (!HomePanel.Exists) return;
        var home = HomePanel.Instance!;
        var d = GameData.Instance;
        int best = -1, bestLevel = int.MaxValue;
        for (int k = 0; k < home._btns.Length; k++)
        {
            var b = home._btns[k];
            if (b == null || !b.Object.ActiveInHierarchy || !b.Interactable) continue;
            int level = k == 0 ? d.GetLengthLevel() : k == 1 ? d.GetBasketLevel() : d.GetOffLineLevel();
            if (level < bestLevel) { best = k; bestLevel = level; }
        }
        if (best >= 0) home._btns[best]!.Click();
    }
}

/// <summary>Haptics that do nothing.</summary>
internal sealed class SilentHaptics : IHaptics
{
    public void Impact(HapticStrength strength) { }
}

/// <summary>
/// An ad network for the simulation: with videos on, a video loads on the frame after it is asked
/// for and is watched to its end on the frame after it is shown; interstitials are shown and
/// dismissed either way. As with a real network, a shown ad is used up until the next one loads
/// (the ad manager takes an ad still ready after a show for a show the network turned down).
/// </summary>
internal sealed class SimAdNetwork(bool videos) : AdNetworkEvents, IAdNetwork
{
    private readonly Queue<Action> _next = new();

    public void Tick()
    {
        int n = _next.Count;
        for (int i = 0; i < n; i++) _next.Dequeue()();
    }

    public void Initialize(Component host) => _next.Enqueue(() => { IsInitialized = true; OnInitialized(); });
    public void LoadRewardedVideoPlugins(IReadOnlyList<string> adUnitIds) { }
    public void LoadInterstitialPlugins(IReadOnlyList<string> adUnitIds) { }
    private readonly HashSet<string> _videos = new(), _interstitials = new();

    public void RequestRewardedVideo(string adUnitId)
    {
        if (videos) _next.Enqueue(() => { _videos.Add(adUnitId); OnRewardedVideoLoaded(adUnitId); });
        else _next.Enqueue(() => OnRewardedVideoLoadFailed(adUnitId, "no video"));
    }
    public void RequestInterstitial(string adUnitId) => _next.Enqueue(() => { _interstitials.Add(adUnitId); OnInterstitialLoaded(adUnitId); });
    public bool HasRewardedVideo(string adUnitId) => _videos.Contains(adUnitId);
    public bool IsInterstitialReady(string adUnitId) => _interstitials.Contains(adUnitId);

    public void ShowRewardedVideo(string adUnitId)
    {
        if (!_videos.Remove(adUnitId)) return;
        _next.Enqueue(() =>
        {
            OnRewardedVideoShown(adUnitId);
            OnImpressionTracked(adUnitId, new AdImpression(adUnitId, "{}"));
            OnRewardedVideoReceivedReward(adUnitId, "reward", 1);
            OnRewardedVideoClosed(adUnitId);
        });
    }

    public void ShowInterstitial(string adUnitId)
    {
        if (!_interstitials.Remove(adUnitId)) return;
        _next.Enqueue(() =>
        {
            OnImpressionTracked(adUnitId, new AdImpression(adUnitId, "{}"));
            OnInterstitialDismissed(adUnitId);
        });
    }
}
