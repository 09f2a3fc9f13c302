using TidalCatch.Engine;

namespace TidalCatch.Game;

// The boat around the cast: skins, the speech bubble and the float.
public sealed partial class LineControl
{
    public const string ProductNameFallback = "Tidal Catch";

    /// <summary>Rebuilds the boat from the stored rod skin and boat skin.</summary>
    public void ChangeYuganSkin()
    {
        if (_boatAnima.ChildCount > 0) _boatAnima.GetChild(0).Destroy();
        string r = GameData.ReadText(GameDataKeys.YUFU_YUGAN_SKIN, "A");
        int b = GameData.ReadInt(GameDataKeys.YUFU_BOAT_SKIN, 1);
        var boat = Scene.Instantiate(FishingTemplates.BoatPrefix + r, _boatAnima)
                   ?? Scene.Instantiate(FishingTemplates.BoatPrefix + "A", _boatAnima);
        if (boat == null)
        {
            Log.Error("未加载到预设体！ " + FishingTemplates.BoatPrefix + r);
            return;
        }
        // The new boat must be the first child even while the old one waits for its removal.
        boat.SetAsFirstSibling();
        _spinGraphic = boat.GetComponentInChildren<SkeletonAnimator>();
        _spinGraphic?.SetAnimation(0, "animation", true);
        _spinGraphic?.SetSkin(r + "-" + b);
        var button = boat.FindDeep("Button");
        if (button?.GetComponent<Button>() is { } btn) btn.AddListener(OnBoatTouched);
    }

    public void ChangeBoatSkin()
    {
        string r = GameData.ReadText(GameDataKeys.YUFU_YUGAN_SKIN, "A");
        int b = GameData.ReadInt(GameDataKeys.YUFU_BOAT_SKIN, 1);
        _spinGraphic?.SetSkin(r + "-" + b);
    }

    private void OnBoatTouched()
    {
        if (_conversitonObj == null || !_conversitonObj.ActiveSelf) SetConversitionContent();
    }

    /// <summary>Shows the next line of the boat's speech bubble.</summary>
    public void SetConversitionContent()
    {
        _conversitonObj?.SetActive(true);
        var rows = ConfigMgr.Instance.GetAllConfig<ConversitionConfig>();
        if (rows.Length == 0) return;
        if (contentIndex >= rows.Length || contentIndex < 0) contentIndex = 0;
        // The welcome line is for a player who has never cast; everyone else hears the tips.
        if (contentIndex == 0 && rows.Length > 1 && GameData.ReadInt(GameDataKeys.SHOW_GUIDE) != 0) contentIndex = 1;
        string text = rows[contentIndex].content ?? "";
        if (contentIndex == 0)
        {
            string name = GameServices.App.ProductName;
            text = text.Replace("{0}", string.IsNullOrEmpty(name) ? ProductNameFallback : name, StringComparison.Ordinal);
        }
        if (_conversitonTxt != null) _conversitonTxt.Value = text;
        contentIndex = contentIndex + 1 >= rows.Length ? 0 : contentIndex + 1;
    }

    /// <summary>Said once the line has opened a map that the boat has not sailed to yet.</summary>
    public const string NewMapOpenTalk = "A new map is open! Tap Map to sail there.";

    public void SetLevelUpConversition()
    {
        _conversitonObj?.SetActive(true);
        var data = GameData.Instance;
        // The upgrade that reaches 130M opens the map itself: the hint then says so.
        bool open = data.GetMapUnlockLevel() > GameServices.Settings.GetInt(GameDataKeys.MAP_LENTH_LIMIT, 0);
        if (_conversitonTxt != null) _conversitonTxt.Value = open ? NewMapOpenTalk : "Reach a line length of 130 m to unlock a new map!";
        conversitonTime = 0;
    }

    private void UpdateConversition(float dt)
    {
        if (_conversitonObj == null) return;
        if (_conversitonObj.ActiveSelf)
        {
            conversitonTime += dt;
            if (conversitonTime >= 5f)
            {
                conversitonTime = 0;
                conversitonCutDownTime = 0;
                _conversitonObj.SetActive(false);
            }
        }
        else
        {
            conversitonCutDownTime += dt;
            if (conversitonCutDownTime >= 40f)
            {
                conversitonTime = 0;
                conversitonCutDownTime = 0;
                conversitonFishingCount = 4;
                SetConversitionContent();
            }
        }
    }

    private void UpdateFupiao(float dt)
    {
        if (_fupiao == null) return;
        var data = GameData.Instance;
        if ((data.GetFupiaoADCount() <= 0 || GoldenHookOwed()) && data.GetFupiaoGoldADCount() <= 0)
        {
            if (_fupiao.ActiveSelf) _fupiao.SetActive(false);
            return;
        }
        fupiaoCutDownTime += dt;
        if (fupiaoCutDownTime < 40f) return;
        fupiaoCutDownTime = 0;
        _fupiao.SetActive(ADS.Instance?.IsLoaded(AdPosition.Fupiao_AD) ?? false);
        if (GameData.ReadInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX) <= 2) _fupiao.SetActive(false);
    }

    /// <summary>A golden-hook cast is bought and not cast yet.</summary>
    private static bool GoldenHookOwed() =>
        GameData.ReadInt(GameDataKeys.GOOD_HOOK_WAITING) == 1 || GameData.Instance.GameModel == GameData.GameModelType.goodHook;

    /// <summary>Which offer the float brings while both kinds are left today: 0 a good-hook cast, 1 gold.</summary>
    public static readonly ThresholdDraw<int> FloatKindDraw = ThresholdDraw<int>.Uniform(0, 2);
    /// <summary>Dollars from which the float offers only gold.</summary>
    public const float FloatGoldOnlyDollars = 400000;

    private void OnFupiao()
    {
        fupiaoCutDownTime = 0;
        var data = GameData.Instance;
        int hook = data.GetFupiaoADCount(), gold = data.GetFupiaoGoldADCount();
        // While a golden-hook cast is owed the float offers no second one (only its gold).
        if (GoldenHookOwed()) hook = 0;
        if (hook <= 0 && gold <= 0) return;
        int kind;
        if (hook > 0 && gold > 0) kind = FloatKindDraw.Draw(GameServices.Random);
        else kind = hook > 0 ? 0 : 1;
        if (data.GetDoller() >= FloatGoldOnlyDollars)
        {
            data.SetFupiaoADCount(0);
            kind = 1;
        }
        UIManager.Show<GoldHookPanel>(5, kind);
    }
}
