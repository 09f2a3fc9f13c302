using System.Globalization;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// Redeems the scratch-card balances: 100 gift-card dollars for an Amazon card, or five million
/// diamonds for 2 dollars. Each opens the e-mail request when the balance reaches its target.
/// </summary>
public sealed class ExchangePanel : MonoSingleton<ExchangePanel>
{
    public const int AmazonTarget = 100;
    public const int DiamondTarget = 5_000_000;
    public const int DiamondDollars = 2;

    public Button? _closeBtn, _ymxBtn, _zsBtn;
    public Text? _platforTips, _selfYmx, _selfZs;

    protected override void OnAwake()
    {
        if (_platforTips != null) _platforTips.Value = RedeemRequest.Notice;
        // The game server's balances arrive when it answers.
        EvtCenter.On(Evt.doller_change, this, _ => RefreshSelf());
        Ledger.Kick();
        _closeBtn?.AddListener(() =>
        {
            AudioManager.Click();
            DestorySelf();
            if (UIManager.HasPanel("ScratchPanel")) UIManager.Show("ScratchPanel", 5);
        });
        _ymxBtn?.AddListener(() =>
        {
            AudioManager.Click();
            if (GameData.ReadFloat(GameDataKeys.YMX) >= AmazonTarget) this.Click(EmailPanel.Amazon, AmazonTarget);
            else Utils.ShowTips(AmazonHint);
        });
        _zsBtn?.AddListener(() =>
        {
            AudioManager.Click();
            if (GameData.ReadInt(GameDataKeys.ZS) >= DiamondTarget) this.Click(EmailPanel.Diamond, DiamondDollars);
            else Utils.ShowTips(DiamondHint);
        });
        RefreshSelf();
    }

    private static string AmazonHint => "You need a gift-card balance of at least $" + AmazonTarget + " to redeem this.";
    private static string DiamondHint => "You need at least " + DiamondTarget.ToString("N0", CultureInfo.InvariantCulture) + " diamonds to redeem this.";

    public void RefreshSelf()
    {
        // A REDEEM its balance does not cover looks out of play and says why when pressed.
        if (_ymxBtn != null) Utils.SetInPlay(_ymxBtn, GameData.ReadFloat(GameDataKeys.YMX) >= AmazonTarget, AmazonHint);
        if (_zsBtn != null) Utils.SetInPlay(_zsBtn, GameData.ReadInt(GameDataKeys.ZS) >= DiamondTarget, DiamondHint);
        if (_selfYmx != null)
            _selfYmx.Value = Utils.DecimalNumberFormat(GameData.ReadFloat(GameDataKeys.YMX)) + "/<color=#5a6a85>100</color>";
        if (_selfZs != null)
            _selfZs.Value = GameData.ReadInt(GameDataKeys.ZS).ToString(CultureInfo.InvariantCulture) + "/<color=#5a6a85>5,000,000</color>";
    }

    /// <summary>Opens the e-mail request for a kind and its amount, above this panel.</summary>
    public void Click(int type, int dl) => UIManager.Show<EmailPanel>(10, type, dl);

}
