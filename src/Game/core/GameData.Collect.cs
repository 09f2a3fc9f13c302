using System.Globalization;

namespace TidalCatch.Game;

// Collections with their red dots, the toys a player never finds, buffs and server records.
// Id lists are texts of entries "[" id "]|"; an entry is found by "[" id "]", so 7 never
// matches inside 17.
public sealed partial class GameData
{
    private static string Entry(int id) => "[" + id.ToString(CultureInfo.InvariantCulture) + "]";

    private static bool ListHas(string key, int id) => ReadText(key).Contains(Entry(id), StringComparison.Ordinal);

    private static void ListAppend(string key, int id) => WriteText(key, ReadText(key) + Entry(id) + "|");

    private static void ListRemove(string key, int id)
    {
        string text = ReadText(key);
        string entry = Entry(id) + "|";
        if (text.Contains(entry, StringComparison.Ordinal))
            WriteText(key, text.Replace(entry, "", StringComparison.Ordinal));
    }

    // Collections

    public bool CheckCollectFish(int id) => ListHas(GameDataKeys.COLLECT_GROUP, id);

    /// <summary>Adds the item to the collection unless it is already owned.</summary>
    public void IsCollectFish(int id)
    {
        if (!CheckCollectFish(id)) SetCollectGroup(id);
    }

    /// <summary>Adds a newly owned item, marks it unseen and counts it for the collection tasks.</summary>
    public void SetCollectGroup(int id)
    {
        ListAppend(GameDataKeys.COLLECT_GROUP, id);
        ListAppend(id <= LastFishId ? GameDataKeys.COLLECT_GROUP_FISH_REDDOT : GameDataKeys.COLLECT_GROUP_TOY_REDDOT, id);
        NewCollectIds[id.ToString(CultureInfo.InvariantCulture)] = id;
        SetTaskByID(4, 1);
        SetTaskByID(11, 1);
        GameHooks.HomeSetDot?.Invoke();
    }

    /// <summary>[0] owned fish (id ≤ 70), [1] owned toys (id > 70).</summary>
    public int[] SelcetCollectCount()
    {
        var counts = new int[2];
        foreach (var piece in ReadText(GameDataKeys.COLLECT_GROUP).Split('|'))
        {
            string digits = piece.Replace("[", "", StringComparison.Ordinal).Replace("]", "", StringComparison.Ordinal);
            if (!int.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) continue;
            if (id <= LastFishId) counts[0]++;
            else counts[1]++;
        }
        return counts;
    }

    public bool CheckCollectFishRedDot(int id) => ListHas(GameDataKeys.COLLECT_GROUP_FISH_REDDOT, id);
    public bool CheckCollectToyRedDot(int id) => ListHas(GameDataKeys.COLLECT_GROUP_TOY_REDDOT, id);

    public void DelCollectFishRedDot(int id) => ListRemove(GameDataKeys.COLLECT_GROUP_FISH_REDDOT, id);
    public void DelCollectToyRedDot(int id) => ListRemove(GameDataKeys.COLLECT_GROUP_TOY_REDDOT, id);

    /// <summary>At least one fish waits to be looked at.</summary>
    public bool IsFishToggleRedDot() => ReadText(GameDataKeys.COLLECT_GROUP_FISH_REDDOT).Contains('|');

    /// <summary>At least one toy waits to be looked at.</summary>
    public bool IsToyToggleRedDot() => ReadText(GameDataKeys.COLLECT_GROUP_TOY_REDDOT).Contains('|');

    /// <summary>A new boat skin waits to be seen.</summary>
    public bool IsBoatToggleRedDot() => ReadInt(GameDataKeys.COLLECT_GROUP_BOAT_REDDOT) == 1;

    /// <summary>Counts a toy brought home; fish are not counted.</summary>
    public void AddBonusCollect(int id)
    {
        if (id <= LastFishId) return;
        string key = GameDataKeys.BonusKey(id);
        WriteInt(key, ReadInt(key) + 1);
    }

    /// <summary>How many times the toy <paramref name="id"/> was brought home.</summary>
    public int GetBonusCollect(int id) => ReadInt(GameDataKeys.BonusKey(id));

    /// <summary>
    /// Once per installation: one to three toys of the bonus list written to the never-found list (kept for older installs).
    /// The list is kept as it always was, but <see cref="IsCanCollect"/> no longer keeps a bonus toy
    /// from the player.
    /// </summary>
    public void RandomNotCollectToy()
    {
        if (ReadText(GameDataKeys.NOT_COLLECT_TOY).Length != 0) return;
        var rows = ConfigMgr.Instance.GetAllConfig<BonusConfig>();
        if (rows.Length == 0)
        {
            Log.Error("BonusConfig is empty; no toys set aside");
            return;
        }
        var random = GameServices.Random;
        int k = random.RandInt(1, 4);
        string text = "";
        for (int i = 0; i < k; i++)
            text += Entry(rows[random.RandInt(0, rows.Length)].collectId);
        WriteText(GameDataKeys.NOT_COLLECT_TOY, text);
    }

    /// <summary>
    /// True when the toy must not appear for this player. The toys the lucky bonus asks for are
    /// never kept from anyone, whatever the stored list names (older installs named one to three
    /// of them, which made the bonus impossible to complete).
    /// </summary>
    public bool IsCanCollect(int id) => ListHas(GameDataKeys.NOT_COLLECT_TOY, id) && !IsBonusToy(id);

    /// <summary>The lucky bonus asks for this toy.</summary>
    public static bool IsBonusToy(int id)
    {
        foreach (var row in ConfigMgr.Instance.GetAllConfig<BonusConfig>())
            if (row.collectId == id) return true;
        return false;
    }

    // Buffs and server records

    public float GetFishingRodBuff() => ReadFloat(GameDataKeys.FISHING_ROD_BUFF);
    public void SetFishingRodBuff(float value) => WriteFloat(GameDataKeys.FISHING_ROD_BUFF, value);

    /// <summary>Replaces the player's prizes and bubbles with a new server reply.</summary>
    public void SetPrizeData(List<Prize>? prizeList, List<MyPuzzle>? puzzleList, PrizwCenter? prizeCenter)
    {
        MyPrizeData.ClearData();
        MyPrizeData._prizeList = prizeList;
        MyPrizeData._puzzleList = puzzleList;
        MyPrizeData._prizeCenter = prizeCenter;
    }
}
