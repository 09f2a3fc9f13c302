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
    /// <summary>The tier name of a request made on the web page.</summary>
    public const string WebTier = "Web";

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
        // The whole balance, in dollars, is what the web page asks to redeem; the page takes the address.
        var request = new RedeemTicket(Guid.NewGuid().ToString("N"), GameData.ReadText(GameDataKeys.USER_ACCOUNT), WebTier, (int)MathF.Floor(dollars), "");
        _query = EncodeQuery(request.Account, dollars, data.GetGold(), request);
        _redeemBtn?.AddListener(OnRedeem);
        _closeBtn?.AddListener(DestorySelf);
    }

    /// <summary>
    /// "account=…&amp;dollars=…&amp;coins=…", with a request's "&amp;id=…&amp;tier=…&amp;amount=…&amp;email=…"
    /// after it, as standard Base64 of its UTF-8 bytes, percent-encoded for the address fragment.
    /// "%", "&amp;" and "=" inside a value are escaped, so whatever a value holds stays that value.
    /// </summary>
    public static string EncodeQuery(string account, float dollars, int coins, RedeemTicket? request = null)
    {
        var text = new StringBuilder(string.Format(CultureInfo.InvariantCulture, "account={0}&dollars={1}&coins={2}",
            FieldValue(account), Money.Cents(dollars), coins));
        if (request != null)
            text.Append(CultureInfo.InvariantCulture, $"&id={FieldValue(request.Id)}&tier={FieldValue(request.Tier)}&amount={request.Amount}&email={FieldValue(request.Email)}");
        return FragmentEscape(Convert.ToBase64String(Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>The page text for a request, with the player's balances as they are now.</summary>
    public static string QueryFor(RedeemTicket request) =>
        EncodeQuery(request.Account, GameData.Instance.GetDoller(), GameData.Instance.GetGold(), request);

    /// <summary>Base64's "+", "/" and "=" percent-encoded, so no browser or mail client can alter the fragment.</summary>
    public static string FragmentEscape(string base64) => base64.Replace("+", "%2B").Replace("/", "%2F").Replace("=", "%3D");

    private static string FieldValue(string value) => value.Replace("%", "%25").Replace("&", "%26").Replace("=", "%3D");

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
        // Against the money ledger the page shows a request the server signed: the newest one.
        string query = Ledger.Active ? Ledger.CashOuts.FirstOrDefault(c => c.Page.Length > 0)?.Page ?? "" : _query;
        string? url = PageUrl(GameServices.Config.ServerBaseUrl, query);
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
