/*
 * Builds the album in OnAwake from the CollectConfig rows, the player's collection and the stored
 * boat settings, then shows the page in curPage. BuildItems makes one card per usable row and
 * leaves it in _items, with the fish cards grouped by map. A tab press runs through OnToggle to
 * SetActiveView, which also notes the page in _viewed. OnDestroy reads those notes to decide which
 * stored red dots to clear, and releases the fish sprites held in OnAwake. The close button and a
 * successful boat choice both end in Close.
 */
using System.Globalization;
using TidalCatch.Engine;
using TidalCatch.Game.Art;

namespace TidalCatch.Game;

/// <summary>
/// The collection album: fish grouped by map, the boat skins to choose from, and the toys, with
/// red dots on new items and on the pages that hold them. Built when it opens, destroyed when it
/// closes.
/// </summary>
public sealed class CollectPanel : MonoSingleton<CollectPanel>
{
    /// <summary>
    /// Page numbers index _toggles, _views and _viewed. _contents is indexed by collectType
    /// instead, where toys are 1 and not ToyPage.
    /// </summary>
    public const int FishPage = 0, BoatPage = 1, ToyPage = 2;
    /// <summary>
    /// BoatCount sizes the boat arrays. The count labels in SetActiveView carry 70 and 28 in their
    /// own format strings, so a new total has to be entered there too.
    /// </summary>
    public const int FishTotal = 70, ToyTotal = 28, BoatCount = 5;

    /// <summary>
    /// Order matters: MapName reads entry mapId - 1, so map 1 is the first name and map 7 the last.
    /// </summary>
    public static readonly string[] MapNames = ["Hawaii", "Japan", "Sydney", "Thailand", "North Pole ", "England", "France"];

    public Button? _closeBtn;
    public Toggle?[] _toggles = new Toggle?[3];
    public SceneObject?[] _views = new SceneObject?[3];
    public SceneObject?[] _toggleOn = new SceneObject?[3];
    public SceneObject?[] _toggleOff = new SceneObject?[3];
    /// <summary>0 the fish page's list; the others by the rows' collectType.</summary>
    public SceneObject?[] _contents = [];
    // Template paths of the pieces the album is built from.
    public string _mapNameTxtObj = "", _mapGroupObj = "", _mapItemObj = "", _toyItemObj = "", empty = "";
    public Text? _countTxt, _count1Txt;
    public Button?[] _boats = new Button?[BoatCount];
    public SceneObject?[] _boatsMask = new SceneObject?[BoatCount];
    public SceneObject?[] _boatsNormal = new SceneObject?[BoatCount];
    public SceneObject?[] _selectImg = new SceneObject?[BoatCount];
    public SceneObject? _redDot, _fishRedDot, _boatRedDot;
    /// <summary>The window that pops in.</summary>
    public SceneObject? _frame;

    public int curPage;
    /// <summary>Pages shown while the album was open: their new items count as seen when it closes.</summary>
    private readonly bool[] _viewed = new bool[3];
    public CollectConfig[] config = [];
    /// <summary>
    /// Owned counts for the labels, fish at 0 and toys at 1, read once when the album opens.
    /// </summary>
    public int[] collectData = new int[2];
    public string[] mapNames = MapNames;
    /// <summary>
    /// Card group by mapId, added when the first fish row of that map is met, so later rows of the
    /// map need not be adjacent in the table.
    /// </summary>
    public readonly Dictionary<int, SceneObject> mapGroupArry = new();

    private readonly List<CollectItem> _items = new();
    private bool _closing;

    /// <summary>The album's cards in table order (fish and toys).</summary>
    public IReadOnlyList<CollectItem> Items => _items;

    protected override void OnAwake()
    {
        var data = GameData.Instance;
        collectData = data.SelcetCollectCount();
        config = ConfigMgr.Instance.GetAllConfig<CollectConfig>();
        // Every fish of the album shows: their pictures become textures while it is open.
        foreach (var g in ArtPaths.AllFishGroups) Scene.Assets.Sprites.Hold(g);
        // Set once the holds are taken, so OnDestroy lets go only of what this panel held.
        _holdsFish = true;
        BuildItems(data);

        _closeBtn?.AddListener(OnClose);
        for (int k = 0; k < _boats.Length; k++)
        {
            // A fresh local per pass gives each listener its own number; the loop variable would
            // have reached its end by the time of a press. Boat ids start at 1, array slots at 0.
            int id = k + 1;
            _boats[k]?.AddListener(() => ChangeSkin(id));
        }
        for (int p = 0; p < _toggles.Length; p++)
        {
            int page = p;
            // A tab going off is ignored; the page changes on the tab that comes on.
            if (_toggles[p] != null) _toggles[p]!.ValueChanged += on => { if (on) OnToggle(page); };
        }

        // With nothing stored the level is 1, which opens slot 0 alone. A stored 3 opens slots 0
        // to 2 and masks 3 and 4.
        int unlocked = GameData.ReadInt(GameDataKeys.YUFU_BOAT_SKIN_LEVEL, 1);
        for (int k = 0; k < BoatCount; k++)
        {
            bool open = k < unlocked;
            if (At(_boats, k) is { } b)
            {
                b.Interactable = open;
                b.BlockedHint = open ? null : "Upgrade your earnings to unlock this boat";
            }
            At(_boatsMask, k)?.SetActive(!open);
            At(_boatsNormal, k)?.SetActive(open);
        }
        ShowSelect(GameData.ReadInt(GameDataKeys.YUFU_BOAT_SKIN, 1));
        At(_toggles, curPage)?.SetWithoutNotify(true);
        // The opening page is shown directly rather than through OnToggle. It counts as viewed
        // from here, so with curPage left at 0 just opening and closing the album clears the
        // new-fish marks.
        SetActiveView(curPage);
        RefreshDots();
    }

    protected override void Start()
    {
        if (_frame == null) return;
        Utils.DoPanelAnimi(_frame, 0.35f);
    }

    private void BuildItems(GameData data)
    {
        var content0 = At(_contents, 0);
        foreach (var row in config)
        {
            bool isFish = row.collectType == 0;
            SceneObject? obj;
            if (isFish)
            {
                if (content0 == null) continue;
                if (!mapGroupArry.TryGetValue(row.mapId, out var group))
                {
                    var header = Scene.Instantiate(_mapNameTxtObj, content0);
                    if (header?.Find("Text")?.GetComponent<Text>() is { } title) title.Value = MapName(row.mapId);
                    group = Scene.Instantiate(_mapGroupObj, content0);
                    if (group == null) continue;
                    mapGroupArry[row.mapId] = group;
                }
                obj = Scene.Instantiate(_mapItemObj, group);
                if (obj == null) continue;
                var fishItem = obj.GetComponent<CollectItem>();
                // Counted after the new card has joined the group, so in a group that starts empty
                // the first card gives 1 and shows D1, the second gives 2 and shows D2.
                bool odd = group.ChildCount % 2 == 1;
                fishItem?.D1?.SetActive(odd);
                fishItem?.D2?.SetActive(!odd);
                if (fishItem?.DepthText != null) fishItem.DepthText.Value = DepthText(row.fish_length);
            }
            else
            {
                var content = At(_contents, row.collectType);
                if (content == null)
                {
                    Log.Error("CollectConfig " + row.id + ": no album page for collectType " + row.collectType);
                    continue;
                }
                obj = Scene.Instantiate(_toyItemObj, content);
                if (obj == null) continue;
            }

            var item = obj.GetComponent<CollectItem>();
            if (item == null) continue;
            item.Id = row.id;
            obj.Name = "item" + row.id.ToString(CultureInfo.InvariantCulture);
            item.SetPicture(string.IsNullOrEmpty(row.path) ? null : Scene.Assets.Sprites.Get(row.path), row.localScale);
            bool owned = data.CheckCollectFish(row.id);
            // An item not owned keeps the colour its template gave it, and its name reads "???".
            if (owned && item.Picture != null) item.Picture.Color = Color.White;
            if (item.NameText != null) item.NameText.Value = owned ? row.fish_name ?? "" : "???";

            bool isNew = isFish ? data.CheckCollectFishRedDot(row.id) : data.CheckCollectToyRedDot(row.id);
            item.RedDotBtn?.Object.SetActive(isNew);
            item.RedDotBtn?.AddListener(() => SeeItem(item, isFish));
            _items.Add(item);
        }
        // Added after the loop so the extra piece follows the cards. Index 1 is the toy list by
        // collectType; 7 is the last map in MapNames, and without fish rows for it nothing is
        // added there.
        if (At(_contents, 1) is { } toys) Scene.Instantiate(empty, toys);
        if (mapGroupArry.TryGetValue(7, out var last)) Scene.Instantiate(empty, last);
    }

    /// <summary>The player looked at a new item: it is no longer new.</summary>
    private void SeeItem(CollectItem item, bool isFish)
    {
        // The item's mark is deleted first, so the page dot is worked out from what remains.
        var data = GameData.Instance;
        if (isFish) data.DelCollectFishRedDot(item.Id);
        else data.DelCollectToyRedDot(item.Id);
        item.RedDotBtn?.Object.SetActive(false);
        if (isFish) _fishRedDot?.SetActive(data.IsFishToggleRedDot());
        else _redDot?.SetActive(data.IsToyToggleRedDot());
    }

    private void RefreshDots()
    {
        var data = GameData.Instance;
        _fishRedDot?.SetActive(data.IsFishToggleRedDot());
        _redDot?.SetActive(data.IsToyToggleRedDot());
        _boatRedDot?.SetActive(data.IsBoatToggleRedDot());
    }

    public static string MapName(int mapId) => mapId >= 1 && mapId <= MapNames.Length ? MapNames[mapId - 1] : "";

    private void OnToggle(int page)
    {
        SetActiveView(page);
        // The boat mark is cleared as soon as its page is chosen, while fish and toy marks last
        // until the item is pressed or the album closes.
        if (page != BoatPage) return;
        GameData.WriteInt(GameDataKeys.COLLECT_GROUP_BOAT_REDDOT, 0);
        _boatRedDot?.SetActive(GameData.Instance.IsBoatToggleRedDot());
    }

    /// <summary>Shows page p (0 fish, 1 boats, 2 toys) with its tab lit and its count.</summary>
    public void SetActiveView(int p)
    {
        curPage = p;
        // A page outside 0 to 2 is not recorded, and the loop below then hides all three views.
        if (p >= 0 && p < _viewed.Length) _viewed[p] = true;
        for (int i = 0; i < 3; i++)
        {
            At(_views, i)?.SetActive(i == p);
            At(_toggleOn, i)?.SetActive(i == p);
            At(_toggleOff, i)?.SetActive(i != p);
        }
        if (_countTxt != null)
            _countTxt.Value = p == FishPage ? string.Format(CultureInfo.InvariantCulture, "({0}/70)", collectData[0]) : "";
        if (_count1Txt != null)
            _count1Txt.Value = p == ToyPage ? string.Format(CultureInfo.InvariantCulture, "({0}/28)", collectData[1]) : "";
    }

    /// <summary>Sails boat <paramref name="id"/> (1 … 5) and closes the album; the boat in use or a locked one does nothing.</summary>
    public void ChangeSkin(int id)
    {
        AudioManager.Click();
        if (id < 1 || id > BoatCount) return;
        // With level 3 stored and boat 1 in use, id 4 stops here, id 1 stops at the next check,
        // and id 2 is saved.
        if (id > GameData.ReadInt(GameDataKeys.YUFU_BOAT_SKIN_LEVEL, 1)) return;
        if (id == GameData.ReadInt(GameDataKeys.YUFU_BOAT_SKIN, 1)) return;
        GameData.WriteInt(GameDataKeys.YUFU_BOAT_SKIN, id);
        ShowSelect(id);
        if (LineControl.Exists) LineControl.Instance?.ChangeBoatSkin();
        Close();
    }

    private void ShowSelect(int id)
    {
        for (int k = 0; k < _selectImg.Length; k++) _selectImg[k]?.SetActive(k == id - 1);
    }

    private void OnClose()
    {
        AudioManager.Click();
        Close();
    }

    private void Close()
    {
        // DestorySelf is used when UIManager knows this very object under the panel's name;
        // otherwise the object is destroyed directly. The flag makes a second call do nothing.
        if (_closing) return;
        _closing = true;
        if (UIManager.FindUI(nameof(CollectPanel)) == Object) DestorySelf();
        else Object.Destroy();
    }

    private bool _holdsFish;

    protected override void OnDestroy()
    {
        if (_holdsFish)
            foreach (var g in ArtPaths.AllFishGroups) Scene.Assets.Sprites.LetGo(g);
        _holdsFish = false;
        // Red dots mark what the player has not looked at yet; a page looked at is seen.
        if (_viewed[FishPage]) GameData.WriteText(GameDataKeys.COLLECT_GROUP_FISH_REDDOT, "");
        if (_viewed[ToyPage]) GameData.WriteText(GameDataKeys.COLLECT_GROUP_TOY_REDDOT, "");
        // Invoked after the writes above, so a handler that reads the stored marks finds them
        // already cleared.
        GameHooks.HomeSetDot?.Invoke();
    }

    /// <summary>
    /// Gives null for an index out of range as well as for an empty slot, so callers can skip
    /// pieces the template did not supply.
    /// </summary>
    private static T? At<T>(T?[] list, int i) where T : class => i >= 0 && i < list.Length ? list[i] : null;

    /// <summary>A fish's depth range as shown: "120M-120M" reads as the one depth "120M".</summary>
    public static string DepthText(string? range)
    {
        if (string.IsNullOrEmpty(range)) return "";
        int dash = range.IndexOf('-');
        // No dash, a leading dash or several dashes: the whole text is tried as one depth. "120M"
        // gives "120 m", while "10-20-30" comes back unchanged.
        if (dash <= 0 || dash != range.LastIndexOf('-')) return Metres(range.AsSpan().Trim()) is { } one ? one + " m" : range;
        var from = range.AsSpan(0, dash).Trim();
        var to = range.AsSpan(dash + 1).Trim();
        if (Metres(from) is not { } a || Metres(to) is not { } b) return range;
        // "30M-60M" becomes "30–60 m" and "120M-120M" becomes "120 m". The ends are compared as
        // text, not as numbers.
        return a == b ? a + " m" : a + "\u2013" + b + " m";
    }

    /// <summary>The number of a table depth such as "30M", or null when it is not one.</summary>
    private static string? Metres(ReadOnlySpan<char> depth)
    {
        // One trailing M is dropped and the rest must be digits. "12.5M" and a bare "M" give null,
        // so DepthText shows the table's text as it stands.
        if (depth.Length > 0 && depth[^1] is 'M' or 'm') depth = depth[..^1];
        if (depth.Length == 0) return null;
        foreach (char c in depth) if (!char.IsAsciiDigit(c)) return null;
        return depth.ToString();
    }
}
