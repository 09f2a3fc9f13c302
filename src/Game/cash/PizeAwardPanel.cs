/*
 * Init fills the sheet from a prize id and an amount, taking the picture and texts from
 * PrizeConfig. The button runs FinishClick, which closes the sheet and, the first time, points a
 * guide at the home panel's prize button. A stored flag keeps later closes from repeating that.
 */
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>Shows the chips that the prop pop-up's wheel spin won; the first one introduces the prize center.</summary>
public sealed class PizeAwardPanel : MonoSingleton<PizeAwardPanel>
{
    public Button? _finishBtn;
    public Image? _finishIcon;
    public Text? _finishName, _finishDes;

    protected override void OnAwake() => _finishBtn?.AddListener(FinishClick);

    public override void Init(object?[] args)
    {
        // A missing or non-int id becomes -1; an id with no config leaves the sheet's contents as
        // they were.
        int id = args.Length > 0 && args[0] is int k ? k : -1;
        // Accepts a number or text: 5 and "5" both end as "x5".
        string amount = args.Length > 1 ? Convert.ToString(args[1], System.Globalization.CultureInfo.InvariantCulture) ?? "" : "";
        var config = ConfigMgr.Instance.GetConfig<PrizeConfig>(id);
        if (config == null)
        {
            Log.Error("PrizeConfig has no prize " + id);
            return;
        }
        if (_finishIcon != null)
        {
            _finishIcon.Sprite = string.IsNullOrEmpty(config.puzzlePath) ? null : Scene.Assets.Sprites.Get(config.puzzlePath);
            _finishIcon.SetNativeSize();
        }
        if (_finishName != null) _finishName.Value = (config.puzzleName ?? "") + " x" + amount;
        if (_finishDes != null) _finishDes.Value = PrizePanel.Describe(config);
    }

    private void FinishClick()
    {
        DestorySelf();
        var key = GameDataKeys.IconOpenKey(1);
        if (GameData.ReadInt(key) != 0) return;
        // Stored before the guide opens, so the introduction counts as given even when no home
        // panel is found.
        GameData.WriteInt(key, 1);
        EvtCenter.Emit(Evt.paypayBtn);
        var home = UIManager.FindUI<HomePanel>();
        if (home?.prizeBtn != null) UIManager.Show<GuidePanel>(10, home.prizeBtn.Object);
        Utils.AnalyticsEvent("guide_9");
    }
}
