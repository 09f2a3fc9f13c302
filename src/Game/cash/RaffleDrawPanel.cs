/*
 * Drives the raffle screen from GameData and the server's replies. OnAwake asks for the state, and
 * replies arrive in HttptResponse: "1" redraws the screen with InitPanle, "2" opens the win panel
 * with the new code, "3" shuts the code button. InitPanle also sets the countdown that Update runs
 * down; at zero Update asks for the state again, which can start the next one. Closing the win
 * panel redraws too, so the code grid is refreshed then.
 */
using System.Globalization;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The player's part in the game server's raffle: up to six codes per round, one per video, the
/// countdown to the draw, the latest round's result, every past round and the latest winner's
/// post. The server decides everything; this screen asks and shows.
/// </summary>
public sealed class RaffleDrawPanel : MonoSingleton<RaffleDrawPanel>
{
    public const int CodeSlots = RaffleDraw.CodeSlots;
    public const string Inactive = "Watch a video\nfor a code";
    public const string HistoryItemPath = "Prefab/raffle/historyItem";
    public const int PlacementId = 21;

    public Button? _closeBtn, _ruleBtn, _ruleCloseBtn, _getCodeBtn, _moreHistoryBtn, _moreFreeRaffleBtn;
    public SceneObject? _rulePanel, _failed, _historyOn, _historyOff;
    public SceneObject? _getCodeNoAdBtn;
    public Text? _accountId, _cutDownTxt, _myCodeProgress, _winNumber, _totalRound;
    public Text?[] _myRaffleCodeTxts = new Text?[CodeSlots];
    public Text?[] _myCodeTxts = new Text?[CodeSlots];
    public Image?[] _prizeImags = [];
    public Text? _prizwWallTime, _prizwWallId, _prizwWallContent;
    public SceneObject? _winPanel;
    public Button? _winCloseBtn, _goRaffleBtn;
    public Text? _winCode, _winCutDown;
    public SceneObject? _historyPanel, _historyParent;
    public Button? _historyCloseBtn;
    public bool isCutDown;
    public float time;

    /// <summary>
    /// Set by reply "3" and not cleared in this class, so later redraws keep the button off while
    /// this panel lives.
    /// </summary>
    private bool _serverRefused;
    /// <summary>
    /// Whole second last written to the clock. Update compares it with a value of 0 or more, so -1
    /// forces a write on the next counted frame.
    /// </summary>
    private int _shownSeconds = -1;
    /// <summary>
    /// Source last requested for each slot of _prizeImags, by the same index; OnAwake sizes it to
    /// match before a winner's post is shown.
    /// </summary>
    private string?[] _requestedImages = [];

    protected override void OnAwake()
    {
        _closeBtn?.AddListener(() => { AudioManager.Click(); DestorySelf(); });
        _ruleBtn?.AddListener(() => { AudioManager.Click(); _rulePanel?.SetActive(true); });
        _ruleCloseBtn?.AddListener(() => { AudioManager.Click(); _rulePanel?.SetActive(false); });
        _getCodeBtn?.AddListener(OnGetCode);
        _moreHistoryBtn?.AddListener(() => { AudioManager.Click(); _historyPanel?.SetActive(true); LoadHistorys(); });
        _historyCloseBtn?.AddListener(() => { AudioManager.Click(); _historyPanel?.SetActive(false); });
        _moreFreeRaffleBtn?.AddListener(() =>
        {
            AudioManager.Click();
            if (UIManager.HasPanel("PrizeWallPanel")) UIManager.Show("PrizeWallPanel", 6, 3);
        });
        _winCloseBtn?.AddListener(() => { AudioManager.Click(); WinPanelClose(); });
        _goRaffleBtn?.AddListener(() => { AudioManager.Click(); WinPanelClose(); });
        _requestedImages = new string?[_prizeImags.Length];

        if (_accountId != null) _accountId.Value = GameData.ReadText(GameDataKeys.USER_ACCOUNT);
        HttpHander.RequestRaffle(1);
        EvtCenter.On(Evt.RaffleDraw, this, HttptResponse);
    }

    /// <summary>The server's raffle reply: [0] type ("1" state, "2" new code, "3" refused), [1] code.</summary>
    public void HttptResponse(object?[] para)
    {
        // A missing or null type becomes an empty string, which matches no case, so such a reply
        // changes nothing.
        string type = para.Length > 0 ? para[0]?.ToString() ?? "" : "";
        string code = para.Length > 1 ? para[1]?.ToString() ?? "" : "";
        switch (type)
        {
            case "1":
                InitPanle();
                break;
            case "2":
                WinPanelOpen(code);
                break;
            case "3":
                // Set before the call below, because SetGetCodeEnabled picks its hint from this
                // flag.
                _serverRefused = true;
                SetGetCodeEnabled(false);
                break;
        }
    }

    public void InitPanle()
    {
        var data = GameData.Instance;
        var d = data.RaffleDrawData;
        isCutDown = d.time > 0;
        time = d.time;
        _shownSeconds = -1;

        int n = 0;
        for (int i = 0; i < CodeSlots; i++)
        {
            // The code array may be short or hold nulls; both count as an empty slot, which shows
            // the invitation and is left out of n.
            string code = i < d.myRaffleCode.Length ? d.myRaffleCode[i] ?? "" : "";
            if (code.Length > 0) n++;
            if (_myRaffleCodeTxts[i] is { } t) t.Value = code.Length == 0 ? Inactive : code;
        }
        // The 6 here and the limit of 5 at the end of this method are written out, so they must
        // change together with CodeSlots.
        if (_myCodeProgress != null) _myCodeProgress.Value = n.ToString(CultureInfo.InvariantCulture) + "/6";

        var history = data.RaffleHistory;
        if (history.Count == 0)
        {
            _historyOff?.SetActive(true);
            _historyOn?.SetActive(false);
        }
        else
        {
            var h = history[0];
            _historyOff?.SetActive(false);
            _historyOn?.SetActive(true);
            if (_totalRound != null) _totalRound.Value = string.Format(CultureInfo.InvariantCulture, "Round {0}", h.historyRound);
            if (_winNumber != null) _winNumber.Value = h.historyWinNumber;
            for (int i = 0; i < CodeSlots; i++)
                if (_myCodeTxts[i] is { } t) t.Value = i < h.myHistoryCode.Length ? h.myHistoryCode[i] : "";
            _failed?.SetActive(!h.win);
        }

        ShowWinnerPost(data.FreeRaffleWall);
        // A new round (after a draw) opens the button again, unless the server refused this panel.
        SetGetCodeEnabled(n <= 5 && !_serverRefused);
    }

    private void ShowWinnerPost(List<PrizwCenter> wall)
    {
        if (wall.Count == 0) return;
        var e = wall[0];
        // Text of 50 or more characters becomes its first 47 plus three dots, 50 in all; 49
        // characters stay whole.
        if (_prizwWallContent != null)
            _prizwWallContent.Value = e.Content.Length >= 50 ? e.Content[..47] + "..." : e.Content;
        if (_prizwWallId != null) _prizwWallId.Value = "Player ID: " + e.UserID;
        if (_prizwWallTime != null) _prizwWallTime.Value = e.Time;
        for (int k = 0; k < e.imgSrc.Count && k < _prizeImags.Length; k++)
        {
            var img = _prizeImags[k];
            if (img == null) continue;
            img.Object.SetActive(true);
            // Each picture is fetched once per panel, not again with every state reply.
            if (_requestedImages[k] == e.imgSrc[k]) continue;
            // Stored before the request, so another state reply during the download does not ask
            // again; a different source for the slot does.
            _requestedImages[k] = e.imgSrc[k];
            HttpHander.RequestImage(e.imgSrc[k], img);
        }
    }

    public void WinPanelOpen(string code)
    {
        _winPanel?.SetActive(true);
        if (_winCode != null) _winCode.Value = code;
        if (_winCutDown != null && _cutDownTxt != null) _winCutDown.Value = WinCutDownText(_cutDownTxt.Value);
    }

    public void WinPanelClose()
    {
        _winPanel?.SetActive(false);
        InitPanle();
    }

    public void LoadHistorys()
    {
        var history = GameData.Instance.RaffleHistory;
        // Rows are built once: after the first fill the parent has children, and later openings
        // keep them. An empty history adds nothing, so the next opening tries again.
        if (history.Count == 0 || _historyParent == null || _historyParent.ChildCount > 0) return;
        foreach (var h in history)
        {
            var item = Scene.Instantiate(HistoryItemPath, _historyParent);
            if (item == null) return;
            item.SetActive(true);
            var on = item.Find("on");
            if (on == null) continue;
            SetText(on, "total", string.Format(CultureInfo.InvariantCulture, "Round {0}", h.historyRound));
            SetText(on, "winNumber", h.historyWinNumber);
            for (int i = 0; i < CodeSlots; i++)
                SetText(on, "myNumberGroup/Text" + (i + 1).ToString(CultureInfo.InvariantCulture), i < h.myHistoryCode.Length ? h.myHistoryCode[i] : "");
            on.Find("failed")?.SetActive(!h.win);
        }
    }

    public override void Update()
    {
        if (isCutDown)
        {
            time -= Scene.Time.DeltaTime;
            // Cut to whole seconds: 59.9 and 59.1 both give 59, so the text is rewritten when the
            // second changes, not on each frame.
            int left = time > 0 ? (int)time : 0;
            if (left != _shownSeconds)
            {
                _shownSeconds = left;
                if (_cutDownTxt != null)
                {
                    _cutDownTxt.Value = CountdownText(time);
                    if (_winPanel is { ActiveSelf: true } && _winCutDown != null) _winCutDown.Value = WinCutDownText(_cutDownTxt.Value);
                }
            }
            // Clearing isCutDown makes this a single request instead of one per frame. The "1"
            // reply restarts the countdown if its time is above 0.
            if (time <= 0)
            {
                HttpHander.RequestRaffle(1);
                isCutDown = false;
                time = 0;
            }
        }
        // A missing ADS instance counts as no video, so the no-ad object is shown then too.
        bool noVideo = !(ADS.Instance?.IsLoaded(AdPosition.Prize_AD) ?? false);
        if (_getCodeNoAdBtn != null && _getCodeNoAdBtn.ActiveSelf != noVideo) _getCodeNoAdBtn.SetActive(noVideo);
    }

    /// <summary>"hh:mm:ss" of whole hours, minutes and seconds left (3725 s is "01:02:05").</summary>
    public static string CountdownText(float seconds)
    {
        // Fractions are dropped, and values of 0 or below give "00:00:00". Hours do not roll over
        // into days: 90000 s is "25:00:00".
        int total = seconds > 0 ? (int)seconds : 0;
        int h = total / 3600, m = total % 3600 / 60, s = total % 60;
        return string.Format(CultureInfo.InvariantCulture, "{0:d2}:{1:d2}:{2:d2}", h, m, s);
    }

    private static string WinCutDownText(string countdown) => "The winning code is drawn in " + countdown;

    private void OnGetCode()
    {
        AudioManager.Click();
        // The code is requested in the callback given to ShowAD, not by the tap itself; reply "2"
        // then opens the win panel. Without an ADS instance nothing is requested, but the event
        // below is still sent.
        ADS.Instance?.ShowAD(AdPosition.Prize_AD, PlacementId, () => HttpHander.RequestRaffle(2));
        Utils.AnalyticsEvent("ad_click", new Dictionary<string, string> { ["id"] = "21" });
    }

    public const string AllCodesHint = "You hold every code of this round. Wait for the draw!";
    public const string RefusedHint = "The raffle cannot hand out codes right now. Please try again later.";

    private void SetGetCodeEnabled(bool on)
    {
        if (_getCodeBtn == null) return;
        // The refusal hint takes precedence, since a refusal can come while the player holds fewer
        // than six codes.
        Utils.SetInPlay(_getCodeBtn, on, _serverRefused ? RefusedHint : AllCodesHint);
    }

    /// <summary>
    /// A missing path or Text is skipped silently, so the other fields of the item are still
    /// filled.
    /// </summary>
    private static void SetText(SceneObject o, string path, string value)
    {
        if (o.FindPath(path)?.GetComponent<Text>() is { } t) t.Value = value;
    }

}
