using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>The PayPal cash-out: 200 or 300 dollars of the balance, requested by e-mail.</summary>
public sealed class Redeem6Panel : MonoSingleton<Redeem6Panel>
{
    public const int Amount1 = 200, Amount2 = 300;

    public Button? _closeBtn, _rulesBtn, _rulesCloseBtn, _trans1Btn, _trans2Btn;
    /// <summary>Opens the tiered cash-out, where each tier shows how far the player is from it.</summary>
    public Button? _tiersBtn;
    /// <summary>Opens the list of the player's requests and their state.</summary>
    public Button? _recordBtn;
    public CashOutList? _requests;
    public Text? _myDL, _platforTips;
    public SceneObject? _rules;

    protected override void OnAwake()
    {
        if (_platforTips != null) _platforTips.Value = RedeemRequest.Notice;
        _closeBtn?.AddListener(() => { AudioManager.Click(); DestorySelf(); });
        _rulesBtn?.AddListener(() => { AudioManager.Click(); _rules?.SetActive(true); });
        _rulesCloseBtn?.AddListener(() => { AudioManager.Click(); _rules?.SetActive(false); });
        _trans1Btn?.AddListener(() => Trans(Amount1));
        _trans2Btn?.AddListener(() => Trans(Amount2));
        _tiersBtn?.AddListener(() => { AudioManager.Click(); UIManager.Show<Redeem5Panel>(5); });
        _recordBtn?.AddListener(() => _requests?.Open());
        ReFreshItems();
        // The server's balance and requests, fresh.
        Ledger.Kick();
        // The balance can change under the panel (a bottle, a request settled late).
        EvtCenter.On(Evt.doller_change, this, _ => ReFreshItems());
    }

    public void ReFreshItems()
    {
        float dollars = GameData.Instance.GetDoller();
        if (_myDL != null) _myDL.Value = "$" + Utils.DecimalNumberFormat(dollars);
        // A REDEEM the balance does not cover looks out of play and says why when pressed.
        if (_trans1Btn != null) Utils.SetInPlay(_trans1Btn, dollars >= Amount1, Redeem5Panel.NeedAtLeastText(Amount1));
        if (_trans2Btn != null) Utils.SetInPlay(_trans2Btn, dollars >= Amount2, Redeem5Panel.NeedAtLeastText(Amount2));
    }

    public void OpenRewardPanel(int coast) => UIManager.Show<EmailPanel>(5, EmailPanel.PayPal, coast);

    private void Trans(int amount)
    {
        AudioManager.Click();
        if (GameData.Instance.GetDoller() < amount) Utils.ShowTips(Redeem5Panel.NeedAtLeastText(amount));
        else OpenRewardPanel(amount);
    }

}
