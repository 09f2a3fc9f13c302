using System.Globalization;
using System.Text;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The web cash-out: from 20 dollars on, the game server's redemption page opens in the browser
/// with the player's account and balances; below that a short note floats up instead.
/// </summary>
public sealed class RedeemPanel : MonoSingleton<RedeemPanel>
{
    public const float MinDollars = 20f;
    public const string PagePath = "/html/index.html#/redeem/";
    public const string TipPath = "Prefab/redeem/tips";

    public Button? _closeBtn, _redeemBtn;
    public Image? _bar;
    public Text? _dlTxt;
    /// <summary>Where the floating note appears; copies of the note template start from here.</summary>
    public SceneObject? _tips;

    private string _query = "";

    /// <summary>The Base64 text of the page address for the current state.</summary>
    public string Query => _query;

    protected override void OnAwake()
    {
        var data = GameData.Instance;
        float dollars = data.GetDoller();
        if (_bar != null) _bar.FillAmount = Math.Clamp(dollars / MinDollars, 0f, 1f);
        if (_dlTxt != null) _dlTxt.Value = Utils.DecimalNumberFormat(dollars);
        _query = EncodeQuery(GameData.ReadText(GameDataKeys.USER_ACCOUNT), dollars, data.GetGold());
        _redeemBtn?.AddListener(OnRedeem);
        _closeBtn?.AddListener(DestorySelf);
    }

    /// <summary>
    /// "account=…&amp;dollars=…&amp;coins=…" as URL-safe Base64 of its UTF-8 bytes. The account is
    /// escaped first, so whatever it holds stays the value of the account field.
    /// </summary>
    public static string EncodeQuery(string account, float dollars, int coins)
    {
        string text = string.Format(CultureInfo.InvariantCulture, "account={0}&dollars={1}&coins={2}",
            Uri.EscapeDataString(account), dollars, coins);
        return Convert.ToBase64String(Encoding.UTF8.GetBytes(text)).Replace('+', '-').Replace('/', '_');
    }

    /// <summary>
    /// The redemption page on the game server's host, or null when the server address is not an
    /// absolute http or https address. Only the scheme, host and port of the setting are used.
    /// </summary>
    public static string? PageUrl(string serverBaseUrl, string query)
    {
        if (!Uri.TryCreate(serverBaseUrl, UriKind.Absolute, out var server)) return null;
        if (server.Scheme != Uri.UriSchemeHttps && server.Scheme != Uri.UriSchemeHttp) return null;
        if (string.IsNullOrEmpty(server.Host)) return null;
        return server.GetLeftPart(UriPartial.Authority) + PagePath + query;
    }

    private void OnRedeem()
    {
        Utils.AnalyticsEvent("redeem_click");
        if (GameData.Instance.GetDoller() < MinDollars)
        {
            FloatTip();
            return;
        }
        string? url = PageUrl(GameServices.Config.ServerBaseUrl, _query);
        if (url == null)
        {
            Log.Error("redemption page: the server address is not an http(s) address");
            return;
        }
        GameServices.App.OpenUrl(url);
    }

    private void FloatTip()
    {
        if (_tips?.Parent == null) return;
        var copy = Scene.Instantiate(TipPath, _tips.Parent);
        if (copy == null) return;
        copy.AnchoredPosition = _tips.AnchoredPosition;
        copy.SetActive(true);
        copy.TweenAnchoredMoveY(300, 1f).OnComplete(copy.Destroy);
        var text = copy.GetComponentInChildren<Text>();
        text?.Object.TweenFade(0f, 1f);
    }
}
