using System.Globalization;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The lucky bonus: the amount the game server announces, the toys it asks for with how many of
/// each the player has caught (on a cast or won on the map wheel), and the latest winners. Its
/// claim button is out of play and says what is still missing until every toy is in; then it
/// pays the bonus in dollars (a claim on the server's ledger when the server keeps the money)
/// and uses one of each toy, so the next claim needs a new set.
/// </summary>
public sealed class BonusPanel : MonoSingleton<BonusPanel>
{

    public Button? _closeBtn, _getBtn, _moreBtn;
    public Text? _selfDL1, _selfDL2, _totalDL;
    public SceneObject? _item, _itemParent, _item2, _itemParent2;
    public SceneObject?[] historys = [];

    protected override void OnAwake()
    {
        string money = GameData.Instance.BonusMoney ?? "0";
        if (_selfDL1 != null) _selfDL1.Value = "$" + money;
        if (_selfDL2 != null) _selfDL2.Value = "$" + money;
        if (_totalDL != null) _totalDL.Value = "$" + TotalText(money);

        _closeBtn?.AddListener(() => { AudioManager.Click(); DestorySelf(); });
        _getBtn?.AddListener(() => { AudioManager.Click(); Claim(); });
        _moreBtn?.AddListener(() =>
        {
            AudioManager.Click();
            if (UIManager.HasPanel("PrizeWallPanel")) UIManager.Show("PrizeWallPanel", 6, 0);
        });
        CreatItems();
        ShowClaim();
    }

    /// <summary>The bonus toys not caught yet, in table order, each once.</summary>
    public static List<int> Missing(GameData data)
    {
        var missing = new List<int>();
        foreach (var row in ConfigMgr.Instance.GetAllConfig<BonusConfig>())
            if (data.GetBonusCollect(row.collectId) < 1 && !missing.Contains(row.collectId)) missing.Add(row.collectId);
        return missing;
    }

    private static decimal Amount(string? money) =>
        decimal.TryParse(money, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 0;

    /// <summary>The claim button: in play with the amount once every toy is in, else grey with what is missing.</summary>
    private void ShowClaim()
    {
        if (_getBtn == null) return;
        var missing = Missing(GameData.Instance);
        bool announced = Amount(GameData.Instance.BonusMoney) > 0;
        bool ready = missing.Count == 0 && announced;
        _getBtn.Interactable = ready;
        Utils.AllToGray(_getBtn.Object, !ready);
        var label = _getBtn.Object.Find("txt")?.GetComponent<Text>();
        _selfDL2?.Object.SetActive(ready);
        if (ready)
        {
            _getBtn.BlockedHint = null;
            if (label != null) label.Value = "CLAIM";
            return;
        }
        if (label != null)
        {
            label.Value = !announced ? "NO BONUS TODAY"
                : missing.Count == 1 ? "1 TOY TO GO"
                : missing.Count.ToString(CultureInfo.InvariantCulture) + " TOYS TO GO";
            label.Object.AnchoredPosition = new System.Numerics.Vector2(0, 4);
            label.Object.SizeDelta = new System.Numerics.Vector2(460, 90);
            label.BestFit = true;
        }
        _getBtn.BlockedHint = !announced ? "No lucky bonus is announced today. Please try again later."
            : "Still missing: " + string.Join(", ", missing.Select(ToyName)) + ".";
    }

    private static string ToyName(int id) => ConfigMgr.Instance.GetConfig<CollectConfig>(id)?.fish_name is { Length: > 0 } n ? n : "toy " + id;

    /// <summary>Pays the bonus once for a full set of toys; the set is used up.</summary>
    private void Claim()
    {
        var data = GameData.Instance;
        decimal amount = Amount(data.BonusMoney);
        if (Missing(data).Count > 0 || amount <= 0) { ShowClaim(); return; }
        var toys = ConfigMgr.Instance.GetAllConfig<BonusConfig>().Select(r => r.collectId).Distinct().ToList();
        // With the server keeping the money the claim is stored (with its key) before the set is used
        // up; the server pays the bonus it announces, once, whatever the figure shown here.
        PanelLinks.EarnDollars(5, (float)amount, Ledger.Reasons.LuckyBonus, new Dictionary<string, string>
        {
            ["toys"] = toys.Count.ToString(CultureInfo.InvariantCulture),
        });
        foreach (int row in toys)
            GameData.WriteInt(GameDataKeys.BonusKey(row), data.GetBonusCollect(row) - 1);
        DestorySelf();
    }

    /// <summary>Ten times the bonus as a plain decimal ("12.5" gives "125"); an unreadable amount counts as 0.</summary>
    public static string TotalText(string money)
    {
        if (!decimal.TryParse(money, NumberStyles.Float, CultureInfo.InvariantCulture, out var m)) m = 0;
        return (m * 10).ToString("0.############", CultureInfo.InvariantCulture);
    }

    /// <summary>The two item rows (asked for, and caught so far) and the winners' lines.</summary>
    public void CreatItems()
    {
        var cfg = ConfigMgr.Instance;
        foreach (var row in cfg.GetAllConfig<BonusConfig>())
        {
            var c = cfg.GetConfig<CollectConfig>(row.collectId);
            var sprite = c?.path == null ? null : Scene.Assets.Sprites.Get(c.path);
            if (_item != null && _itemParent != null)
            {
                if (Copy(_item, _itemParent, sprite) is { } made) SetText(made, "Text", "");
            }
            if (_item2 != null && _itemParent2 != null)
            {
                if (Copy(_item2, _itemParent2, sprite) is { } made)
                {
                    SetText(made, "Text", "");
                    SetText(made, "Image/Text", GameData.ReadInt(GameDataKeys.BonusKey(row.collectId)).ToString(CultureInfo.InvariantCulture));
                }
            }
        }

        var wall = GameData.Instance.LuckBonusWall;
        for (int i = 0; i < historys.Length; i++)
        {
            var line = historys[i];
            if (line == null) continue;
            if (i >= wall.Count) { line.SetActive(false); continue; }
            var w = wall[i];
            line.SetActive(true);
            SetText(line, "userid", w.userId);
            SetText(line, "amount", w.amount);
            SetText(line, "date", w.data);
            SetText(line, "date (1)", w.share);
        }
    }

    private static SceneObject? Copy(SceneObject template, SceneObject parent, Sprite? sprite)
    {
        string? path = template.GetComponent<TemplateSource>()?.Path;
        var made = path == null ? null : template.Scene.Instantiate(path, parent);
        if (made == null) return null;
        made.SetActive(true);
        // The card's "Icon" holds the picture when it has one, else the card itself does.
        var img = made.Find("Icon")?.GetComponent<Image>() ?? made.GetComponent<Image>();
        if (img != null && sprite != null) img.Sprite = sprite;
        return made;
    }

    private static void SetText(SceneObject o, string path, string value)
    {
        if (o.FindPath(path)?.GetComponent<Text>() is { } t) t.Value = value;
    }

}

/// <summary>Marks a hidden object as the pattern of list rows: new rows are built from the template at <see cref="Path"/>.</summary>
public sealed class TemplateSource : Component
{
    public string Path = "";
}
