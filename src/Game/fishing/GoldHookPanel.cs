using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>The float bonus: a rewarded video buys a good-hook cast (kind 0) or a sum of gold (kind 1).</summary>
public sealed class GoldHookPanel : MonoSingleton<GoldHookPanel>
{
    public Button? _closeBtn, _adBtn, _noadBtn;
    public SceneObject?[] _models = [];
    public Text? _contents;
    public SceneObject? _btnAnimator;
    public SceneObject? _frame;
    public int modelType;
    public int gold;
    private bool _wired;

    public override void Init(object?[] args)
    {
        modelType = args.Length > 0 && args[0] is int k ? k : 0;
        for (int i = 0; i < _models.Length; i++) _models[i]?.SetActive(i == modelType);
        if (modelType == 1)
        {
            gold = OfferedGold();
            if (_contents != null) _contents.Value = string.Format("+{0}", Utils.DecimalNumberFormat(gold));
        }
        if (_wired) return;
        _wired = true;
        _closeBtn?.AddListener(() => { AudioManager.Click(); DestorySelf(); });
        _adBtn?.AddListener(WatchVideo);
        if (_frame != null) Utils.DoPanelAnimi(_frame, 0.3f);
    }

    /// <summary>
    /// Gold between the two cheaper of the next three upgrade prices (length, basket, offline):
    /// the dearest is dropped, the basket counting as dearer than the length on a tie.
    /// </summary>
    public static int OfferedGold()
    {
        var (first, second) = OfferBounds();
        return GameServices.Random.RandInt(first, second);
    }

    /// <summary>The two kept prices, in the order length, basket, offline; the gold lies from the first towards the second.</summary>
    public static (int First, int Second) OfferBounds()
    {
        var data = GameData.Instance;
        return OfferBounds(data.GetLengthLevel(), data.GetBasketLevel(), data.GetOffLineLevel());
    }

    public static (int First, int Second) OfferBounds(int lengthLevel, int basketLevel, int offlineLevel)
    {
        var cfg = ConfigMgr.Instance;
        int Price(int level) => cfg.GetConfig<FishSchoolConfig>(Math.Min(level + 1, 199))?.levelUp ?? 0;
        int a = Price(lengthLevel), b = Price(basketLevel), c = Price(offlineLevel);
        bool bLarger = a <= b;
        int larger = bLarger ? b : a;
        int first, second;
        if (c > larger) { first = a; second = b; }
        else if (bLarger) { first = a; second = c; }
        else { first = b; second = c; }
        return (first, second);
    }

    private void WatchVideo()
    {
        AudioManager.Click();
        int kind = modelType;
        int amount = gold;
        ADS.Instance?.ShowAD(AdPosition.Fupiao_AD, kind == 1 ? 14 : 2, () =>
        {
            var data = GameData.Instance;
            if (kind == 1)
            {
                Utils.AnalyticsEvent("ad_click", new Dictionary<string, string> { ["id"] = "14" });
                data.SetFupiaoGoldADCount(data.GetFupiaoGoldADCount() - 1);
                UIManager.ShowInstance<FlyGoldPanel>(1, amount);
                if (IsAlive) DestorySelf();
            }
            else
            {
                // Stored too: the cast is the player's even if the game quits before it is made.
                GameData.WriteInt(GameDataKeys.GOOD_HOOK_WAITING, 1);
                // A cast already under way stays what it is; the golden hook is the next one.
                if (LineControl.Instance is not { } line || line.AtRest) data.GameModel = GameData.GameModelType.goodHook;
                data.SetFupiaoADCount(data.GetFupiaoADCount() - 1);
                Utils.AnalyticsEvent("ad_click", new Dictionary<string, string> { ["id"] = "2" });
            }
            LineControl.Instance?._fupiao?.SetActive(false);
        });
        if (kind == 0) DestorySelf();
    }

    public override void Update()
    {
        bool loaded = ADS.Instance?.IsLoaded(AdPosition.Fupiao_AD) ?? false;
        _noadBtn?.Object.SetActive(!loaded);
        _btnAnimator?.SetActive(loaded);
    }
}
