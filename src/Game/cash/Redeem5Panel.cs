using System.Globalization;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The tiered cash-out: six tiers of the redemption table, each open a number of times a day and
/// unlocked by login days, collected kinds of fish and items, and the player level. A tier that
/// meets its conditions is requested by e-mail like the other cash-outs.
/// </summary>
public sealed class Redeem5Panel : MonoSingleton<Redeem5Panel>
{
    public const string FinishedColor = "10ce41", NotFinishedColor = "ff3535";
    public const string RowPath = "Prefab/redeem5/item";
    /// <summary>Tiers above the first need at least this share of their cost in the balance.</summary>
    public const float BalanceShare = 0.85f;

    public Button? _closeBtn, _recordBtn;
    /// <summary>The list of the player's requests and their state, opened by the record button.</summary>
    public CashOutList? _requests;
    public Text? _selfDL, _platforTips;
    public SceneObject? _itemParent;
    /// <summary>The reward sheet and its two pages: the tier's conditions, then the address.</summary>
    public SceneObject? _rewardPanel, _conditionPage, _addressPage;
    public Button? _rewardCloseBtn, _emailBtn, _sendBtn;
    public Text? _rewardCoast;
    public Text? _loginTxt, _fishTitle, _fishTxt, _itemTitle, _itemTxt, _levelTitle, _levelTxt;
    public InputField? _inputField;
    public SceneObject? _fourth;
    public Text? _fourthCoast;
    public Button? _fourthCloseBtn;
    /// <summary>The done sheet's line about where the request went, and the button to the redemption page.</summary>
    public Text? _sentTxt;
    public Button? _webBtn;
    public const string MailedNote = "Your request is being reviewed.";

    private RedeemTicket? _sent;

    /// <summary>The request of the done sheet, once the mail server accepted it.</summary>
    public RedeemTicket? SentRequest => _sent;

    private RedeemConfig[] _tiers = [];
    private int _tier = -1;
    private bool _conditionsMet;

    /// <summary>The tier whose sheet is open, or -1.</summary>
    public int OpenTier => _tier;

    protected override void Start()
    {
        if (_platforTips != null) _platforTips.Value = RedeemRequest.Notice;
        _tiers = ConfigMgr.Instance.GetAllConfig<RedeemConfig>();
        ReFreshItems();
        // The tiers follow the game server's balance (it arrives when the server answers) and the daily reset while the screen is open.
        EvtCenter.On(Evt.doller_change, this, _ => Refresh());
        _recordBtn?.AddListener(() =>
        {
            if (_requests != null) _requests.Open();
            else { AudioManager.Click(); ShowTips("Your gift bag is empty."); }
        });
        Ledger.Kick();
        _closeBtn?.AddListener(DestorySelf);
        _rewardCloseBtn?.AddListener(() => { AudioManager.Click(); _rewardPanel?.SetActive(false); });
        _emailBtn?.AddListener(OnEmail);
        _sendBtn?.AddListener(OnSend);
        _fourthCloseBtn?.AddListener(() => _fourth?.SetActive(false));
        _webBtn?.AddListener(() => { AudioManager.Click(); RedeemRequest.OpenPage(_sent); });
    }

    /// <summary>
    /// One condition of a tier as its row shows it: what the player has, what the tier takes, and
    /// the two as text ("$3.5 / $5", "2 / 3").
    /// </summary>
    public readonly record struct TierNeed(string Label, float Have, float Need, string Figure)
    {
        public bool Met => Have >= Need;
        /// <summary>How full the bar is: the share of the need the player has, 0 … 1.</summary>
        public float Fill => Need <= 0 ? 1f : Math.Clamp(Have / Need, 0f, 1f);
    }

    public const int NeedCount = 5;

    /// <summary>The conditions of a tier in row order: balance, login days, kinds of fish, kinds of items, level.</summary>
    public static TierNeed[] Needs(RedeemConfig tier)
    {
        var data = GameData.Instance;
        float balance = data.GetDoller();
        int[] collected = data.SelcetCollectCount();
        return
        [
            new("Balance", balance, tier.cost_dl, "$" + Utils.DecimalNumberFormat(balance) + " / $" + Whole(tier.cost_dl)),
            Count("Login days", data.GetLoginDays(), tier.logindays),
            Count("Fish kinds", collected.Length > 0 ? collected[0] : 0, tier.collect_fish),
            Count("Toy kinds", collected.Length > 1 ? collected[1] : 0, tier.collect_item),
            Count("Level", data.GetEnergyLevel() + 1, tier.level),
        ];
    }

    private static TierNeed Count(string label, int have, int need) => new(label, have, need, Whole(have) + " / " + Whole(need));

    private static string Whole(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes a tier's conditions into the bars of its row ("need0" … "need4": "label", "bar/fill", "value").</summary>
    private static void ShowNeeds(SceneObject row, RedeemConfig tier)
    {
        var needs = Needs(tier);
        for (int n = 0; n < needs.Length; n++)
        {
            var line = row.Find("need" + n.ToString(CultureInfo.InvariantCulture));
            if (line == null) continue;
            var need = needs[n];
            SetText(line, "label", need.Label);
            if (line.FindPath("value")?.GetComponent<Text>() is { } value)
            {
                value.Value = need.Figure;
                value.Color = Color.Hex("#" + (need.Met ? FinishedColor : NotFinishedColor));
            }
            if (line.FindPath("bar/fill")?.GetComponent<Image>() is { } fill)
            {
                fill.FillAmount = need.Fill;
                // A met condition fills green, one still open yellow.
                if (row.Scene?.Assets.Sprites.Get(Art.ArtPaths.Ui(need.Met ? "bar_fill_green" : "bar_fill_yellow")) is { } sprite) fill.Sprite = sprite;
                else fill.Color = need.Met ? Art.ArtStyle.BarGreen : Art.ArtStyle.BarYellow;
            }
        }
    }

    /// <summary>How many times tier <paramref name="tier"/> was redeemed today.</summary>
    public static int RedeemedToday(int tier)
    {
        string times = GameData.ReadText(GameDataKeys.EXCHANGE_TIMES);
        char digit = (char)('0' + tier);
        int n = 0;
        foreach (char c in times) if (c == digit) n++;
        return n;
    }

    public const string NoneLeftHint = "None of these are left today. Come back tomorrow!";

    /// <summary>Why a tier's NEXT is out of play while its conditions are not all met.</summary>
    public const string NotDoneText = "Meet every condition above first.";

    /// <summary>Why a cash-out cannot be sent: the balance is short of its amount.</summary>
    public static string NeedAtLeastText(float amount) =>
        "You need a balance of at least $" + Utils.DecimalNumberFormat(amount) + " to redeem this.";

    /// <summary>Why a tier beyond the first is shut: the balance it asks for.</summary>
    public static string BalanceHint(int costDollars) =>
        "Your balance must reach $" + Utils.DecimalNumberFormat(BalanceShare * costDollars) + " for this cash-out";

    private DateTime _shownDay;

    public override void Update()
    {
        if (GameData.Instance.LastInitDay != _shownDay) Refresh();
    }

    /// <summary>The rows drawn again, and an open tier sheet's conditions with them.</summary>
    private void Refresh()
    {
        if (!IsAlive) return;
        ReFreshItems();
        if (_tier >= 0 && _tier < _tiers.Length && _rewardPanel is { ActiveSelf: true }) ShowConditions(_tier);
    }

    public void ReFreshItems()
    {
        _shownDay = GameData.Instance.LastInitDay;
        if (_itemParent != null)
            for (int i = 0; i < _itemParent.ChildCount; i++) _itemParent.GetChild(i).Destroy();
        float balance = GameData.Instance.GetDoller();
        if (_selfDL != null) _selfDL.Value = "$" + Utils.DecimalNumberFormat(balance);
        if (_itemParent == null) return;
        int count = Math.Min(_tiers.Length, 6);
        for (int i = 0; i < count; i++)
        {
            var tier = _tiers[i];
            var row = Scene.Instantiate(RowPath, _itemParent);
            if (row == null) return;
            row.SetActive(true);
            SetText(row, "Image/cost", "$" + tier.cost_dl.ToString(CultureInfo.InvariantCulture));
            int left = tier.remain - RedeemedToday(i);
            SetText(row, "remain", left <= 0 ? "0" : left.ToString(CultureInfo.InvariantCulture));
            // "AVAILABLE" only when the balance holds the whole amount; short of it, how far it is.
            SetText(row, "Button/available", TierLabel(balance, tier.cost_dl, left));
            ShowNeeds(row, tier);
            var btn = row.Find("Button")?.GetComponent<Button>();
            if (btn == null) continue;
            int index = i;
            btn.AddListener(() => OpenTierSheet(index));
            if (left <= 0 || (i >= 1 && balance < BalanceShare * tier.cost_dl))
            {
                Utils.SetInPlay(btn, false, left <= 0 ? NoneLeftHint : BalanceHint(tier.cost_dl));
            }
        }
    }

    /// <summary>A tier's button label: "AVAILABLE" once the balance holds its amount, "SOLD OUT" with none left today, else "$2.61 OF $5".</summary>
    public static string TierLabel(float balance, int cost, int left)
    {
        if (left <= 0) return "SOLD OUT";
        if (balance >= cost) return "AVAILABLE";
        return "$" + Utils.DecimalNumberFormat(balance) + " OF $" + cost.ToString(CultureInfo.InvariantCulture);
    }

    private static string Kinds(int n, string what) =>
        string.Format(CultureInfo.InvariantCulture, n == 1 ? "FIND {0} KIND OF {1}" : "FIND {0} KINDS OF {1}", n, what);

    /// <summary>The reward sheet of a tier on its conditions page.</summary>
    public void OpenTierSheet(int tier)
    {
        AudioManager.Click();
        if (tier < 0 || tier >= _tiers.Length) return;
        _tier = tier;
        _rewardPanel?.SetActive(true);
        ShowPage(address: false);
        ShowConditions(tier);
    }

    /// <summary>The sheet's figures for a tier, as the player's state is now.</summary>
    private void ShowConditions(int tier)
    {
        var t = _tiers[tier];
        if (_rewardCoast != null) _rewardCoast.Value = "$" + t.cost_dl.ToString(CultureInfo.InvariantCulture);

        var data = GameData.Instance;
        int login = data.GetLoginDays();
        int[] collected = data.SelcetCollectCount();
        int fish = collected.Length > 0 ? collected[0] : 0;
        int items = collected.Length > 1 ? collected[1] : 0;
        int level = data.GetEnergyLevel() + 1;
        bool a = Condition(_loginTxt, login, t.logindays);
        bool b = Condition(_fishTxt, fish, t.collect_fish);
        bool c = Condition(_itemTxt, items, t.collect_item);
        bool d = Condition(_levelTxt, level, t.level);
        if (_fishTitle != null) _fishTitle.Value = Kinds(t.collect_fish, "FISH");
        if (_itemTitle != null) _itemTitle.Value = Kinds(t.collect_item, t.collect_item == 1 ? "TOY" : "TOYS");
        if (_levelTitle != null) _levelTitle.Value = string.Format(CultureInfo.InvariantCulture, "REACH LEVEL {0}", t.level);
        _conditionsMet = a && b && c && d;
        // NEXT looks out of play while a condition is not met, and says why when pressed (a short
        // balance is told at the press: it may change while the sheet is open).
        if (_emailBtn != null) Utils.SetInPlay(_emailBtn, _conditionsMet, NotDoneText);
    }

    private static bool Condition(Text? text, int have, int need)
    {
        bool met = have >= need;
        if (text != null)
            text.Value = string.Format(CultureInfo.InvariantCulture, "<color=#{0}>({1}/{2})</color>", met ? FinishedColor : NotFinishedColor, have, need);
        return met;
    }

    private void OnEmail()
    {
        AudioManager.Click();
        if (!_conditionsMet) ShowTips(NotDoneText);
        else if (BalanceTip(_tier) is { } tip) ShowTips(tip);
        else ShowPage(address: true);
    }

    /// <summary>
    /// The tip when the balance does not cover the tier: a request asks the operator for the tier's
    /// whole amount, so it is sent only when that much is there to take off (the 85 % rule only
    /// shows the button early).
    /// </summary>
    private string? BalanceTip(int tier)
    {
        if (tier < 0 || tier >= _tiers.Length) return null;
        int cost = _tiers[tier].cost_dl;
        return GameData.Instance.GetDoller() < cost ? NeedAtLeastText(cost) : null;
    }

    private void OnSend()
    {
        AudioManager.Click();
        if (RedeemRequest.Sending || _tier < 0) return;
        string e = _inputField?.Value ?? "";
        // The balance is asked again: it may have changed while the address was typed.
        if ((RedeemRequest.AddressProblem(e) ?? BalanceTip(_tier)) is { } tip)
        {
            ShowTips(tip);
            return;
        }
        int tier = _tier;
        int cost = _tiers[tier].cost_dl;
        string body = string.Format(CultureInfo.InvariantCulture, "兑换请求 【${0}】 【ID:{1}】 {2}",
            cost, GameData.ReadText(GameDataKeys.USER_ACCOUNT), e);
        var ticket = RedeemRequest.TicketFor(TierName(tier), cost, e);
        RedeemRequest.Send(this, ticket, body, ok => Settle(ticket, tier, cost, ok), "tier-" + tier.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>How a tier is named in its request: "Tier 1" for the first.</summary>
    public static string TierName(int tier) => "Tier " + (tier + 1).ToString(CultureInfo.InvariantCulture);

    private void Settle(RedeemTicket ticket, int tier, int cost, bool accepted)
    {
        if (!accepted)
        {
            ShowTips(RedeemRequest.FailureTip);
            return;
        }
        // The game server holds the amount from its own balance; only an older server's requests take it here.
        if (!Ledger.Active) GameData.Instance.AddDoller(-cost);
        GameData.WriteText(GameDataKeys.EXCHANGE_TIMES,
            GameData.ReadText(GameDataKeys.EXCHANGE_TIMES) + tier.ToString(CultureInfo.InvariantCulture));
        if (!IsAlive) return;
        _rewardPanel?.SetActive(false);
        ReFreshItems();
        _sent = ticket;
        RedeemRequest.ShowSent(_sentTxt, _webBtn, MailedNote);
        _fourth?.SetActive(true);
        if (_fourthCoast != null) _fourthCoast.Value = "$" + cost.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowPage(bool address)
    {
        _conditionPage?.SetActive(!address);
        _addressPage?.SetActive(address);
    }

    /// <summary>This screen's tips float on the pop-up layer.</summary>
    public static void ShowTips(string text)
    {
        if (GameData.Instance.TipsBreak) return;
        UIManager.ShowInstance<TipsPanel>(5, text);
    }

    private static void SetText(SceneObject o, string path, string value)
    {
        if (o.FindPath(path)?.GetComponent<Text>() is { } t) t.Value = value;
    }

}
