using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The pop-up after a cast that caught a prop: a prize fish offers a free wheel spin for a
/// video, a scratch-card fish one scratch-card play. Closes itself at the reply to its own spin.
/// </summary>
public sealed class PropPanel : MonoSingleton<PropPanel>
{
    public const int ScratchKind = 1;
    public const int PrizeKind = 2;
    public const string PrizeText = "A smartphone and other real prizes are waiting for you!";
    public const string ScratchText = "Try your luck and win an Amazon gift card!";

    public Button? _closeBtn, _collectBtn, _adcollectBtn, _noadcollectBtn;
    public Text? _des;
    public SceneObject?[] icons = [];
    public int type;
    public bool isCatchPrize;
    private bool _closed;
    /// <summary>The pop-up's own wheel spin was asked for; only then is a prize-center reply its answer.</summary>
    private bool _spinAsked;

    protected override void OnAwake()
    {
        EvtCenter.On(Evt.PrizePanelResponse, HttptResponse);
        var data = GameData.Instance;
        isCatchPrize = data.isCatchPrizeFish;
        _closeBtn?.AddListener(CloseClick);
        _collectBtn?.AddListener(CollectClick);
        _adcollectBtn?.AddListener(AdCollectClick);
        if (data.isCatchPrizeFish) data.isCatchPrizeFish = false;
        else if (data.isCatchScratchFish) data.isCatchScratchFish = false;
    }

    public override void Init(object?[] args)
    {
        type = args.Length > 0 && args[0] is int k ? k : 0;
        // The prop stays the player's until the pop-up is answered, even across a quit.
        if (type is PrizeKind or ScratchKind) GameData.WriteInt(GameDataKeys.PROP_WAITING, type);
        for (int i = 0; i < icons.Length; i++) icons[i]?.SetActive(i == type);
        if (type == PrizeKind)
        {
            if (_des != null) _des.Value = PrizeText;
            _adcollectBtn?.Object.SetActive(true);
            _collectBtn?.Object.SetActive(false);
            _closeBtn?.Object.SetActive(true);
        }
        else if (type == ScratchKind)
        {
            if (_des != null) _des.Value = ScratchText;
            _adcollectBtn?.Object.SetActive(false);
            _noadcollectBtn?.Object.SetActive(false);
            _collectBtn?.Object.SetActive(true);
            _closeBtn?.Object.SetActive(false);
        }
    }

    public override void Update()
    {
        if (type != PrizeKind || _noadcollectBtn == null) return;
        bool cover = !(ADS.Instance?.IsLoaded(AdPosition.Bait_AD) ?? false);
        if (_noadcollectBtn.Object.ActiveSelf != cover) _noadcollectBtn.Object.SetActive(cover);
    }

    private void CloseClick()
    {
        AudioManager.Click();
        Answered();
        Close();
        if (isCatchPrize) UIManager.FindUI<HomePanel>()?.IconGuide();
    }

    private void CollectClick()
    {
        AudioManager.Click();
        Answered();
        GameData.WriteInt(GameDataKeys.SCRATCH_PLAY_TIMES, GameData.ReadInt(GameDataKeys.SCRATCH_PLAY_TIMES) + 1);
        Close();
        GameData.WriteInt(GameDataKeys.SCRATCH_MAX_PLAY_TIMES,
            GameData.ReadInt(GameDataKeys.SCRATCH_MAX_PLAY_TIMES, GameData.Instance.ScratchTimes) + 1);
        if (GameData.ReadInt(GameDataKeys.IconOpenKey(2)) != 0)
        {
            if (UIManager.HasPanel("ScratchPanel")) UIManager.Show("ScratchPanel", 5);
        }
        else
        {
            GameData.WriteInt(GameDataKeys.IconOpenKey(2), 1);
            EvtCenter.Emit(Evt.paypayBtn);
            var home = UIManager.FindUI<HomePanel>();
            if (home?.scratchBtn != null) UIManager.Show<GuidePanel>(10, home.scratchBtn.Object);
            Utils.AnalyticsEvent("guide_8");
        }
        Utils.AnalyticsEvent("fish_scratch");
    }

    private void AdCollectClick()
    {
        AudioManager.Click();
        ADS.Instance?.ShowAD(AdPosition.Bait_AD, 23, () =>
        {
            _spinAsked = true;
            Answered();
            HttpHander.RequestMyPrize(3, 0);
        });
        Utils.AnalyticsEvent("ad_click", new Dictionary<string, string> { ["id"] = "23" });
    }

    public void HttptResponse(object?[] para)
    {
        // A slow reply to the prize center (a bubble, an exchange, its load) can arrive while this
        // pop-up is open: it is not this pop-up's spin and neither closes it nor shows its award.
        if (_closed || !_spinAsked) return;
        if (para.Length >= 5 && para[4] is true && para[0] as string != "3") return;
        Close();
        if (para.Length < 5 || para[4] is not true) return;
        Utils.AnalyticsEvent("fish_chip");
        var home = UIManager.FindUI<HomePanel>();
        if (home?.scratchBtn != null)
            home.scratchBtn.Object.SetActive(GameData.Instance.ExchangeFlag == 1 && GameData.ReadInt(GameDataKeys.IconOpenKey(2)) == 1);
        UIManager.Show<PizeAwardPanel>(5, para[1], para[2]);
    }

    /// <summary>The player took the prop (the spin or the card) or turned it down: it is no longer waiting.</summary>
    private static void Answered() => GameData.WriteInt(GameDataKeys.PROP_WAITING, 0);

    private void Close()
    {
        _closed = true;
        DestorySelf();
    }

}
