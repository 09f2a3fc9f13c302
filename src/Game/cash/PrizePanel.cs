using System.Globalization;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The prize center: the player's prize chips with their exchange, six bubbles and a lucky wheel
/// that give chips after a video, the latest winner post and the delivery address form. The game
/// server decides every outcome; the panel only asks and shows the reply.
/// </summary>
public sealed partial class PrizePanel : MonoSingleton<PrizePanel>
{
    public const int BubbleCount = 6;
    public const int WheelSlots = 8;
    public const int GoldPrizeId = 10;
    public const int GoldPrizeAmount = 200000;
    public const string InsufficientText = "Not enough chips yet";
    /// <summary>What a press of the shut exchange button says.</summary>
    public const string MissingPiecesHint = "Collect every chip of this prize first.";
    /// <summary>
    /// Shortest length that gets cut. CutPost keeps 47 characters and adds three dots, so the 47
    /// has to move with this number.
    /// </summary>
    public const int PostCutLength = 50;

    public Button? _closeBtn, _rulesBtn, _moreBtn, _drawBtn, _rulesCloseBtn;
    public SceneObject? _rulesPanl;
    public SceneObject? _myprizeItem, _myprizeParent;
    public SceneObject? _exchangePanel, _exchangeSuccese;
    public Text? _tips, _exchangeDes;
    public Image? _exchangeIcon, _exchangeSucceseIcon;
    public Button? _exchangeClose, _exchangeBtn, _exchangeSucessClose;
    /// <summary>
    /// Index i means the same bubble here, in the two arrays below and in GameData's _puzzleList.
    /// OnAwake fills the two below from each bubble's children.
    /// </summary>
    public SceneObject?[] _puzzles = new SceneObject?[BubbleCount];
    public Button?[] _puzzlesAdBtns = new Button?[BubbleCount];
    public SceneObject?[] _puzzlesBtnsNoAd = new SceneObject?[BubbleCount];
    /// <summary>
    /// Has to be in the order the highlight travels, because MoveSelect walks it by index.
    /// </summary>
    public SceneObject?[] _drawItems = new SceneObject?[WheelSlots];
    public SceneObject? _drawSelect;
    public SceneObject? _drawBtnNoAd;
    public SceneObject? _finishPanel;
    public Button? _finishBtn, _finishCloseBtn;
    public Image? _finishIcon;
    public Text? _finishName, _finishDes;
    public SceneObject? _prizeWall;
    public Image?[] _prizeImags = [];
    public Text? _prizwWallTime, _prizwWallId, _prizwWallContent;
    public SceneObject? _address;
    public Button? _addressBtn, _addressCloseBtn, _addressSaveBtn;
    /// <summary>
    /// A field's position is also its save key, so reordering this array would load stored address
    /// lines into the wrong fields.
    /// </summary>
    public InputField?[] _inputFiles = [];

    /// <summary>
    /// Set by SelectRow; while it is 0 no prize has been picked and the exchange button does
    /// nothing beyond its click sound.
    /// </summary>
    public int exchangeClickId;
    /// <summary>
    /// Decided when the row is clicked; ClickExchange relies on it and does not count the chips
    /// again.
    /// </summary>
    public bool isCanExchange;

    /// <summary>
    /// Kept so that a new wheel reply can stop the spin before it and DrawBtnClick can refuse a
    /// press during one.
    /// </summary>
    private Sequence? _rotate;

    /// <summary>True while the wheel's highlight is running.</summary>
    public bool IsRotating => _rotate is { Running: true };

    /// <summary>The prize center is open on screen (without making one to ask).</summary>
    public static bool Showing => Exists && Instance is { } p && p.Object.ActiveInHierarchy;

    /// <summary>
    /// A bubble or a spin whose reply came after the prize center closed: the chips are already
    /// counted, so the player is told in a floating message instead of the center's win sheet.
    /// </summary>
    public static void TellWonWhileAway(int id, string count)
    {
        var config = ConfigMgr.Instance.GetConfig<PrizeConfig>(id);
        if (config == null)
        {
            Log.Error("PrizeConfig has no prize " + id);
            return;
        }
        Utils.ShowTips("Prize center: you won " + (config.puzzleName ?? "a chip") + " x" + count);
    }

    protected override void OnAwake()
    {
        UIManager.ClosePanel<GuidePanel>();
        EvtCenter.On(Evt.PrizePanelResponse, HttptResponse);
        BindButtons();
        for (int i = 0; i < BubbleCount && i < _puzzles.Length; i++)
        {
            var bubble = _puzzles[i];
            if (bubble == null) continue;
            _puzzlesAdBtns[i] = bubble.FindPath("kongzhi/adBtn")?.GetComponent<Button>();
            _puzzlesBtnsNoAd[i] = bubble.FindPath("kongzhi/NoadBtn");
            // Each handler needs its own copy: a lambda capturing the loop variable would see its
            // final value, and every bubble would send the same number.
            int id = i;
            // The bubble plays its click inside PuzzleAdBtnClick.
            _puzzlesAdBtns[i]?.AddListener(() => PuzzleAdBtnClick(id));
        }
        // Sent last, when the reply handler and the buttons are in place. The reply of kind 1 is
        // what first fills the screen.
        HttpHander.RequestMyPrize(1, 0);
    }

    private void BindButtons()
    {
        _closeBtn?.AddListener(() => { AudioManager.Click(); DestorySelf(); });
        _rulesBtn?.AddListener(() => { AudioManager.Click(); _rulesPanl?.SetActive(true); });
        _rulesCloseBtn?.AddListener(() => { AudioManager.Click(); _rulesPanl?.SetActive(false); });
        _moreBtn?.AddListener(() => { AudioManager.Click(); UIManager.Show<PrizeWallPanel>(6, 2); });
        _drawBtn?.AddListener(DrawBtnClick);
        _exchangeBtn?.AddListener(() =>
        {
            AudioManager.Click();
            if (exchangeClickId > 0) ClickExchange();
        });
        _exchangeClose?.AddListener(() => { AudioManager.Click(); _exchangePanel?.SetActive(false); });
        _exchangeSucessClose?.AddListener(() => { AudioManager.Click(); _exchangeSuccese?.SetActive(false); });
        _finishBtn?.AddListener(() => { AudioManager.Click(); FinishBtnClick(); });
        _finishCloseBtn?.AddListener(() => { AudioManager.Click(); FinishBtnClick(); });
        _addressBtn?.AddListener(() => { AudioManager.Click(); OpenAddress(); });
        _addressSaveBtn?.AddListener(() => { AudioManager.Click(); SaveAddress(); });
        _addressCloseBtn?.AddListener(() => { AudioManager.Click(); _address?.SetActive(false); });
    }

    /// <summary>
    /// Polled each frame because a video can become ready, or be used up, while the panel is open.
    /// </summary>
    public override void Update()
    {
        bool loaded = ADS.Instance?.IsLoaded(AdPosition.Prize_AD) ?? false;
        for (int i = 0; i < _puzzlesBtnsNoAd.Length; i++)
        {
            var cover = _puzzlesBtnsNoAd[i];
            // A cover should be active exactly when no video is loaded, so equal values mean it is
            // in the wrong state. SetActive is called only then, not every frame.
            if (cover != null && cover.ActiveSelf == loaded) cover.SetActive(!loaded);
        }
        if (_drawBtnNoAd != null && _drawBtnNoAd.ActiveSelf == loaded) _drawBtnNoAd.SetActive(!loaded);
    }

    protected override void OnDestroy()
    {
        // Without a UIManager there is no home panel to look up, so the guide step is skipped.
        if (!UIManager.Exists) return;
        UIManager.FindUI<HomePanel>()?.IconGuide();
    }

    // Server replies

    public void HttptResponse(object?[] para)
    {
        if (para.Length < 5 || para[4] is not true) return;
        string? type = para[0] as string;
        int id = para[1] is int p ? p : -1;
        string count = para[2] as string ?? "";
        int cell = para[3] is int c ? c : 1;
        switch (type)
        {
            case "1":
                RefreshAll();
                break;
            case "4":
                RefreshAll();
                break;
            case "2":
                Utils.AnalyticsEvent("Bubble_click", new Dictionary<string, string> { ["Bubble"] = Dec(id) });
                _wins.Enqueue(new Win(false, id, count, cell));
                ShowNextWin();
                break;
            case "3":
                Utils.AnalyticsEvent("lucky_draw", new Dictionary<string, string> { ["draw"] = Dec(id) });
                _wins.Enqueue(new Win(true, id, count, cell));
                ShowNextWin();
                break;
        }
    }

    /// <summary>What a bubble or a spin gave, waiting for its turn on screen.</summary>
    private readonly record struct Win(bool Spin, int Id, string Count, int Cell);

    private readonly Queue<Win> _wins = new();

    /// <summary>Wins not yet shown: replies that came while the wheel turned or a win's sheet was up.</summary>
    public int WinsWaiting => _wins.Count;

    /// <summary>
    /// Shows the next win once the one before has been seen: each spin turns the wheel and each
    /// win opens its sheet, in the order their replies came, however quickly they came.
    /// </summary>
    private void ShowNextWin()
    {
        while (!IsRotating && _finishPanel is not { ActiveSelf: true } && _wins.Count > 0)
        {
            var win = _wins.Dequeue();
            if (win.Spin) _rotate = StartSequence(DoRotate(win.Id, win.Count, win.Cell));
            else OpenFinishPanel(win.Id, win.Count);
        }
    }

    public void RefreshAll()
    {
        RefreshMyPrize();
        RefreshPrizeWall();
        RefreshPuzzles();
    }

    // Chips and exchange

    public void RefreshMyPrize()
    {
        var list = GameData.Instance.MyPrizeData._prizeList;
        // An empty list leaves the existing rows as they are instead of clearing them.
        if (list == null || list.Count == 0 || _myprizeParent == null) return;
        string exchanged = GameData.ReadText(GameDataKeys.EXCHANGED_PRIZE);
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            // Rows are reused by position and created only when the list is longer than the
            // children, so repeated refreshes do not pile up copies.
            SceneObject? row = i < _myprizeParent.ChildCount ? _myprizeParent.GetChild(i) : NewRow();
            // Without a template or a copy no later row could be made either, so the whole refresh
            // ends.
            if (row == null) return;
            var holder = row.GetComponent<PrizeRow>() ?? row.AddComponent<PrizeRow>();
            var config = ConfigMgr.Instance.GetConfig<PrizeConfig>(p.Id);
            if (config == null)
            {
                Log.Error("PrizeConfig has no prize " + p.Id);
                // Clears the id left from an earlier refresh, so this row no longer stands for the
                // prize it showed before.
                holder.PrizeId = 0;
                row.SetActive(false);
                continue;
            }
            // An exchanged prize keeps its place in the parent and is only hidden; removing it
            // would shift the match between row and list index.
            row.SetActive(!IsExchanged(exchanged, p.Id));
            float fill = FillOf(p.Count, config.chips);
            holder.PrizeId = config.id;
            holder.Fill = fill;
            if (row.FindPath("silder/fill")?.GetComponent<Image>() is { } bar) bar.FillAmount = fill;
            SetText(row, "fillText", p.Count + "/" + Dec(config.chips));
            SetText(row, "name", config.name ?? "");
            if (row.Find("icon")?.GetComponent<Image>() is { } icon) icon.Sprite = Picture(config.path);
        }
    }

    private SceneObject? NewRow()
    {
        if (_myprizeItem == null || _myprizeParent == null) return null;
        var row = Copy(_myprizeItem, _myprizeParent);
        if (row == null) return null;
        var holder = row.GetComponent<PrizeRow>() ?? row.AddComponent<PrizeRow>();
        var btn = row.GetComponent<Button>() ?? row.AddComponent<Button>();
        btn.AddListener(() => { AudioManager.Click(); SelectRow(holder.PrizeId, holder.Fill); });
        return row;
    }

    /// <summary>Chips held over chips needed, 0 … 1; a count that is not a number holds nothing.</summary>
    public static float FillOf(string count, int chips)
    {
        // Guards the division, and keeps a prize with no chip number from counting as full.
        if (chips <= 0) return 0f;
        if (!double.TryParse(count, NumberStyles.Float, CultureInfo.InvariantCulture, out double have)) return 0f;
        // With 20 chips needed, "5" gives 0.25 and "30" is held at 1, so a surplus does not
        // overrun the bar.
        return (float)Math.Clamp(have / chips, 0.0, 1.0);
    }

    /// <summary>
    /// Whether the stored list of exchanged prizes ("3|7|") holds <paramref name="id"/>. Each
    /// entry is compared whole, so 3 is not taken for 13.
    /// </summary>
    public static bool IsExchanged(string stored, int id)
    {
        // Compared as text, so the id must be written exactly as ClickExchange stored it; both go
        // through Dec. The empty piece after the last "|" cannot match a number.
        string want = Dec(id);
        foreach (var piece in stored.Split('|'))
            if (piece == want) return true;
        return false;
    }

    /// <summary>Opens the exchange sheet for one prize row.</summary>
    public void SelectRow(int prizeId, float fill)
    {
        var config = ConfigMgr.Instance.GetConfig<PrizeConfig>(prizeId);
        if (config == null) return;
        exchangeClickId = config.id;
        // FillOf reaches 1 only when the chips held cover the need, so a full bar and a permitted
        // exchange mean the same thing.
        isCanExchange = fill >= 1f;
        if (_tips != null) _tips.Value = isCanExchange ? "" : InsufficientText;
        if (_exchangeDes != null) _exchangeDes.Value = (config.name ?? "") + " * 1";
        SetNative(_exchangeIcon, config.path);
        if (_exchangeBtn != null)
        {
            Utils.SetInPlay(_exchangeBtn, isCanExchange, MissingPiecesHint);
        }
        _exchangePanel?.SetActive(true);
    }

    /// <summary>
    /// Ends with the exchange sheet closed on each path; when the prize is unknown or not yet full,
    /// closing it is all that happens.
    /// </summary>
    public void ClickExchange()
    {
        var config = ConfigMgr.Instance.GetConfig<PrizeConfig>(exchangeClickId);
        if (config == null || !isCanExchange)
        {
            _exchangePanel?.SetActive(false);
            return;
        }
        SetNative(_exchangeSucceseIcon, config.path);
        if (config.id != GoldPrizeId)
        {
            _exchangeSuccese?.SetActive(true);
            string stored = GameData.ReadText(GameDataKeys.EXCHANGED_PRIZE);
            // The check keeps an id from being stored twice. With "3|" stored, exchanging 7 gives
            // "3|7|", and the row for 7 disappears at the next RefreshMyPrize.
            if (!IsExchanged(stored, config.id)) GameData.WriteText(GameDataKeys.EXCHANGED_PRIZE, stored + Dec(config.id) + "|");
        }
        else
        {
            // The gold is paid when the server has taken the chips, so a failed request cannot
            // be exchanged again and again; the payment outlives the panel (see PrizeGoldExchange).
            PrizeGoldExchange.Begin();
        }
        _exchangePanel?.SetActive(false);
    }

    // Bubbles

    public void RefreshPuzzles()
    {
        var list = GameData.Instance.MyPrizeData._puzzleList;
        if (list == null || list.Count == 0) return;
        // Hidden first, so bubbles beyond a shorter list do not stay from the last refresh.
        for (int i = 0; i < _puzzles.Length; i++) _puzzles[i]?.SetActive(false);
        for (int i = 0; i < _puzzles.Length && i < list.Count; i++)
        {
            var bubble = _puzzles[i];
            if (bubble == null) continue;
            bubble.SetActive(true);
            var config = ConfigMgr.Instance.GetConfig<PrizeConfig>(list[i].Id);
            if (config != null && bubble.FindPath("kongzhi/icon")?.GetComponent<Image>() is { } icon)
                icon.Sprite = Picture(config.path);
        }
    }

    public void PuzzleAdBtnClick(int id)
    {
        AudioManager.Click();
        var list = GameData.Instance.MyPrizeData._puzzleList;
        if (list == null || id < 0 || id >= list.Count) return;
        ADS.Instance?.ShowAD(AdPosition.Prize_AD, 19, () => HttpHander.RequestMyPrize(2, id + 1));
        Utils.AnalyticsEvent("ad_click", new Dictionary<string, string> { ["id"] = "19" });
    }

    // Winner post

    public void RefreshPrizeWall()
    {
        var wall = GameData.Instance.PrizeCenterWall;
        if (wall == null || wall.Count == 0) return;
        var e = wall[0];
        _prizeWall?.SetActive(true);
        if (_prizwWallContent != null) _prizwWallContent.Value = CutPost(e.Content);
        if (_prizwWallId != null) _prizwWallId.Value = "Player ID: " + e.UserID;
        if (_prizwWallTime != null) _prizwWallTime.Value = e.Time;
        for (int k = 0; k < e.imgSrc.Count && k < _prizeImags.Length; k++)
        {
            var img = _prizeImags[k];
            if (img == null) continue;
            HttpHander.RequestImage(e.imgSrc[k], img);
            img.Object.SetActive(true);
        }
    }

    /// <summary>A post of 50 characters or more is cut to its first 47 and "...".</summary>
    public static string CutPost(string? content)
    {
        content ??= "";
        // A post of 49 characters stays whole; one of 60 becomes 47 plus three dots, so the result
        // is at most 50 long.
        return content.Length >= PostCutLength ? content[..47] + "..." : content;
    }

    // Chips-won sheet

    public void OpenFinishPanel(int id, string count)
    {
        var config = ConfigMgr.Instance.GetConfig<PrizeConfig>(id);
        if (config == null)
        {
            Log.Error("PrizeConfig has no prize " + id);
            return;
        }
        _finishPanel?.SetActive(true);
        SetNative(_finishIcon, config.puzzlePath);
        if (_finishName != null) _finishName.Value = (config.puzzleName ?? "") + " x" + count;
        if (_finishDes != null) _finishDes.Value = Describe(config);
    }

    public void FinishBtnClick()
    {
        _finishPanel?.SetActive(false);
        RefreshAll();
        ShowNextWin();
    }

    /// <summary>The prize's description with the number of chips it takes.</summary>
    public static string Describe(PrizeConfig config) => (config.description ?? "").Replace("{0}", Dec(config.chips));

    // Address

    private void OpenAddress()
    {
        _address?.SetActive(true);
        // Reloads the stored text on each opening, so edits that were closed without saving are
        // dropped.
        for (int i = 0; i < _inputFiles.Length; i++)
            if (_inputFiles[i] is { } field) field.Value = GameData.ReadText(GameDataKeys.AddressSaveKey(i));
    }

    /// <summary>
    /// Uses the same index keys as OpenAddress. The form stays open; only its close button hides
    /// it.
    /// </summary>
    private void SaveAddress()
    {
        for (int i = 0; i < _inputFiles.Length; i++)
            if (_inputFiles[i] is { } field) GameData.WriteText(GameDataKeys.AddressSaveKey(i), field.Value);
    }

    // Helpers

    private Sprite? Picture(string? path) => string.IsNullOrEmpty(path) ? null : Scene.Assets.Sprites.Get(path);

    private void SetNative(Image? img, string? path)
    {
        if (img == null) return;
        // The sprite has to be set first, because the native size is taken from it.
        img.Sprite = Picture(path);
        img.SetNativeSize();
    }

    /// <summary>
    /// Builds the copy from the prefab path noted in the template's TemplateSource, not from the
    /// live object. Returns null when there is no path or nothing was instantiated; PrizeWallPanel
    /// uses it too.
    /// </summary>
    internal static SceneObject? Copy(SceneObject template, SceneObject parent)
    {
        var path = template.GetComponent<TemplateSource>()?.Path;
        var made = string.IsNullOrEmpty(path) ? null : parent.Scene.Instantiate(path, parent);
        if (made == null) return null;
        made.SetActive(true);
        return made;
    }

    /// <summary>
    /// A missing child or Text is passed over silently, so a wrong path shows up only as unchanged
    /// text.
    /// </summary>
    internal static void SetText(SceneObject row, string path, string value)
    {
        if (row.FindPath(path)?.GetComponent<Text>() is { } t) t.Value = value;
    }

    internal static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

}

/// <summary>What a chip row of the prize center stands for, read when the row is clicked.</summary>
public sealed class PrizeRow : Component
{
    /// <summary>
    /// 0 marks a row whose prize has no config.
    /// </summary>
    public int PrizeId;
    /// <summary>
    /// Share of the needed chips held, 0 to 1, as RefreshMyPrize last worked it out.
    /// </summary>
    public float Fill;
}

/// <summary>
/// The prize center's gold exchanges, waiting for the server to take the chips. They listen
/// without an owner, so a player who closes the center before a slow reply still gets the gold;
/// each exchange sent is paid once, by one successful reply, however many are in flight.
/// A refused or failed reply pays nothing and leaves the exchange waiting for one that succeeds.
/// The exchanges in flight are stored too: when the game quits before their replies, the next
/// start asks the server for the chips and pays the exchanges the server took them for.
/// </summary>
public static class PrizeGoldExchange
{
    private static readonly Action<object?[]> Listener = OnReply;
    private static readonly Action EndSittingAction = EndSitting;

    /// <summary>The exchanges of this session waiting for their replies.</summary>
    private sealed class State
    {
        public int Waiting;
    }

    private static State S => GameSession.Current.Part<State>();

    public static bool Pending => S.Waiting > 0;

    /// <summary>Forgets the exchanges in flight along with the event hub they listen on (tests that replace the hub).</summary>
    internal static void Forget() => GameSession.Current.DropPart<State>();

    public static void Begin()
    {
        if (!Pending)
        {
            S.Waiting = 0;
            EvtCenter.On(Evt.PrizePanelResponse, null, Listener);
            GameServices.App.Quitting -= EndSittingAction;
            GameServices.App.Quitting += EndSittingAction;
        }
        S.Waiting++;
        var (sent, chips) = ReadStored();
        Store(sent + 1, sent == 0 ? GoldChips(GameData.Instance.MyPrizeData._prizeList) : chips);
        HttpHander.RequestMyPrize(4, 0);
    }

    private static void OnReply(object?[] para)
    {
        if (para.Length < 5 || para[4] is not true || para[0] as string != "4" || !Pending) return;
        if (--S.Waiting == 0) EvtCenter.Off(Evt.PrizePanelResponse, Listener);
        var (sent, chips) = ReadStored();
        Store(sent - 1, chips - ChipsPerExchange);
        Pay(1);
    }

    /// <summary>The sitting ends: replies still on their way are settled at the next start.</summary>
    private static void EndSitting()
    {
        GameServices.App.Quitting -= EndSittingAction;
        if (S.Waiting > 0) EvtCenter.Off(Evt.PrizePanelResponse, Listener);
        S.Waiting = 0;
    }

    /// <summary>At start: exchanges of an earlier sitting still unanswered are settled by a load of the chips.</summary>
    public static void ResumeStored()
    {
        if (ReadStored().Sent > 0) HttpHander.RequestMyPrize(1, 0);
    }

    /// <summary>
    /// A prize-center reply of the server's chips, outside the exchanges of this sitting: the
    /// exchanges stored from an earlier one are paid for the chips the server took, each once.
    /// </summary>
    public static void SettleStored(List<Prize> have)
    {
        if (Pending) return;
        var (sent, before) = ReadStored();
        if (sent <= 0) return;
        int now = GoldChips(have);
        int taken = Math.Clamp((before - now) / ChipsPerExchange, 0, sent);
        Store(0, 0);
        Log.Info("prize/loadOrBet: " + sent + " gold exchange(s) of an earlier sitting, " + taken + " taken by the server");
        Pay(taken);
    }

    private static void Pay(int exchanges)
    {
        for (int i = 0; i < exchanges; i++)
        {
            PanelLinks.FlyReward(6, PrizePanel.GoldPrizeAmount, 1);
            Utils.AnalyticsEvent("prize_collect", new Dictionary<string, string>
            {
                ["collect_ID"] = PrizePanel.GoldPrizeId.ToString(CultureInfo.InvariantCulture),
            });
        }
    }

    private static int ChipsPerExchange =>
        Math.Max(1, ConfigMgr.Instance.GetConfig<PrizeConfig>(PrizePanel.GoldPrizeId)?.chips ?? 1);

    private static int GoldChips(List<Prize>? have)
    {
        if (have == null) return 0;
        foreach (var p in have)
            if (p.Id == PrizePanel.GoldPrizeId && double.TryParse(p.Count, NumberStyles.Float, CultureInfo.InvariantCulture, out double n))
                return (int)Math.Clamp(n, 0, int.MaxValue);
        return 0;
    }

    private static (int Sent, int Chips) ReadStored()
    {
        string text = GameData.ReadText(GameDataKeys.PRIZE_GOLD_EXCHANGE_WAITING);
        var parts = text.Split('|');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int sent)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int chips))
            return (sent, chips);
        return (0, 0);
    }

    private static void Store(int sent, int chips) =>
        GameData.WriteText(GameDataKeys.PRIZE_GOLD_EXCHANGE_WAITING, sent <= 0
            ? ""
            : sent.ToString(CultureInfo.InvariantCulture) + "|" + Math.Max(0, chips).ToString(CultureInfo.InvariantCulture));
}
