using System.Globalization;
using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The cash-out request: the player's e-mail address for a PayPal, Amazon or diamond redemption
/// chosen on another screen. The request goes to the operator by mail; the amount leaves the
/// balance only once the mail server has accepted it.
/// </summary>
public sealed class EmailPanel : MonoSingleton<EmailPanel>
{
    public const int PayPal = 1, Amazon = 2, Diamond = 3;
    /// <summary>Diamonds given up for a diamond redemption, whatever its dollar value.</summary>
    public const int DiamondCost = 5_000_000;
    public static readonly Vector2 RequestHeight = new(0, 276), DoneHeight = new(0, 180);

    public Button? _rewardCloseBtn, _rewardGoBtn, _fourthCloseBtn;
    public Text?[] _coastTxt = new Text?[4];
    public InputField? _inputField;
    public SceneObject? _reward, _fourth, _groupType;
    public SceneObject?[] _typesObj = new SceneObject?[4];
    public int totalCoast;
    public int type;
    public readonly string[] typeFormat = ["", "PayPal", "Amazon", "Diamond"];
    /// <summary>The done sheet's line about where the request went, and the button to the redemption page.</summary>
    public Text? _sentTxt;
    public Button? _webBtn;
    public const string MailedNote = "Your request is being reviewed.\nThe payment is sent to your e-mail address.";

    private RedeemTicket? _sent;

    /// <summary>The request of the done sheet, once the mail server accepted it.</summary>
    public RedeemTicket? SentRequest => _sent;

    protected override void OnAwake()
    {
        _rewardGoBtn?.AddListener(OnRequest);
        _rewardCloseBtn?.AddListener(() => { AudioManager.Click(); DestorySelf(); });
        _fourthCloseBtn?.AddListener(() => { AudioManager.Click(); DestorySelf(); });
        _webBtn?.AddListener(() => { AudioManager.Click(); RedeemRequest.OpenPage(_sent); });
    }

    /// <summary>[0] the kind (1 PayPal, 2 Amazon, 3 diamond), [1] the amount; anything else closes the panel.</summary>
    public override void Init(object?[] args)
    {
        if (args.Length < 2 || !TryInt(args[0], out int kind) || !TryInt(args[1], out int amount) || kind < PayPal || kind > Diamond)
        {
            DestorySelf();
            return;
        }
        type = kind;
        totalCoast = amount;
        if (_groupType != null) _groupType.AnchoredPosition = RequestHeight;
        for (int i = 1; i < _typesObj.Length; i++) _typesObj[i]?.SetActive(i == type);
        string amountText = amount.ToString(CultureInfo.InvariantCulture);
        SetCoast(1, "$" + amountText);
        SetCoast(2, amountText);
        SetCoast(3, "$" + amountText);
        _reward?.SetActive(true);
        _fourth?.SetActive(false);
    }

    /// <summary>The request body the operator's desk reads.</summary>
    public string RequestBody(string email) => string.Format(CultureInfo.InvariantCulture,
        "兑换请求 【{0} ${1}】 【ID: {2}】 【邮箱地址: {3}】 Version: {4}",
        typeFormat[type], totalCoast, GameData.ReadText(GameDataKeys.USER_ACCOUNT), email, GameServices.App.Version);

    private void OnRequest()
    {
        AudioManager.Click();
        if (RedeemRequest.Sending) return;
        string e = _inputField?.Value ?? "";
        if (RedeemRequest.AddressProblem(e) is { } tip)
        {
            Utils.ShowTips(tip);
            return;
        }
        int kind = type, amount = totalCoast;
        // The screen that opened this one checked the balance; it may have changed since.
        if (!HasBalance(kind, amount))
        {
            Utils.ShowTips(RedeemRequest.FailedTip);
            return;
        }
        var ticket = RedeemRequest.TicketFor(typeFormat[kind], amount, e);
        RedeemRequest.Send(this, ticket, RequestBody(e), ok => Settle(ticket, kind, amount, ok), ServerTier(kind, amount));
    }

    /// <summary>How the game server names a request of this kind and amount: "paypal-200", "amazon-100", "diamond-2".</summary>
    public static string ServerTier(int kind, int amount) => kind switch
    {
        PayPal => "paypal-",
        Amazon => "amazon-",
        _ => "diamond-",
    } + amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>After the answer: the tip, or the amount taken and the done sheet (the game server holds the amount itself).</summary>
    private void Settle(RedeemTicket ticket, int kind, int amount, bool accepted)
    {
        if (!accepted)
        {
            Utils.ShowTips(RedeemRequest.FailureTip);
            return;
        }
        if (IsAlive) _reward?.SetActive(false);
        if (!Ledger.Active) TakeBalance(kind, amount);
        if (kind == PayPal) UIManager.FindUI<Redeem6Panel>()?.ReFreshItems();
        else UIManager.FindUI<ExchangePanel>()?.RefreshSelf();
        if (!IsAlive) return;
        _sent = ticket;
        RedeemRequest.ShowSent(_sentTxt, _webBtn, MailedNote);
        OpenFourthPanle();
    }

    public static bool HasBalance(int kind, int amount) => kind switch
    {
        PayPal => GameData.Instance.GetDoller() >= amount,
        Amazon => GameData.ReadFloat(GameDataKeys.YMX) >= amount,
        Diamond => GameData.ReadInt(GameDataKeys.ZS) >= DiamondCost,
        _ => false,
    };

    /// <summary>Takes a redeemed amount off its balance; balances never go below 0.</summary>
    public static void TakeBalance(int kind, int amount)
    {
        switch (kind)
        {
            case Diamond:
                GameData.WriteInt(GameDataKeys.ZS, Math.Max(0, GameData.ReadInt(GameDataKeys.ZS) - DiamondCost));
                break;
            case Amazon:
                GameData.WriteFloat(GameDataKeys.YMX, MathF.Max(0f, GameData.ReadFloat(GameDataKeys.YMX) - amount));
                break;
            case PayPal:
                GameData.Instance.SetDoller(GameData.Instance.GetDoller() - amount);
                break;
        }
    }

    public void OpenFourthPanle()
    {
        _fourth?.SetActive(true);
        if (_groupType != null) _groupType.AnchoredPosition = DoneHeight;
    }

    private void SetCoast(int i, string text)
    {
        if (i < _coastTxt.Length && _coastTxt[i] is { } t) t.Value = text;
    }

    private static bool TryInt(object? value, out int result)
    {
        result = 0;
        try
        {
            if (value == null) return false;
            result = Convert.ToInt32(value, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            return false;
        }
    }

}
