using System.Globalization;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>What goes on a card: the weighted draws from the scratch table and the cells' pictures.</summary>
public sealed partial class ScratchPanel
{
    public const int Weights = 1000000;
    public const int MainFirst = 0, MainLast = 44;
    public const int Table2First = 46, Table2Last = 60;
    /// <summary>Cell pictures are the collection entries from this position on (the toys).</summary>
    public const int FirstPicture = 70;
    /// <summary>Above this gift-card balance no dollar prize is drawn, so 100 is never reached by cards alone.</summary>
    public const float DollarStop = 98f;
    public const int NewPlayerDays = 7;
    public const int CellCount = 9;

    private CollectConfig[] _pictures = [];

    /// <summary>Draws the content of a new card.</summary>
    public void RandomItem()
    {
        winIDS[0] = -1;
        winIDS[1] = -1;
        winPos = null;
        realWinPos.Clear();
        isDone = true;
        _collected = false;
        RefreshTimes();
        for (int i = 0; i < _cells.Length; i++) Utils.AllToGray(_cells[i], false);

        var main = RandomReward();
        var collect = ConfigMgr.Instance.GetAllConfig<CollectConfig>();
        _pictures = collect;
        int n = collect.Length;
        ScratchConfig? banner;
        if (main != null)
        {
            winIDS[0] = main.id;
            winPos = RandomNoRepeat(3, 0, CellCount, null);
            int t = GameServices.Random.RandInt(FirstPicture, n);
            var target = Picture(t);
            if (_iconScratch != null) _iconScratch.Sprite = target;
            for (int i = 0; i < _cells.Length; i++)
            {
                SetIcon(i, Picture(RandomWithOutNumber([t], FirstPicture, n)));
                _cellYmx[i]?.SetActive(false);
                _cellZs[i]?.Object.SetActive(false);
            }
            foreach (int c in winPos) SetIcon(c, target);
            banner = main;
        }
        else
        {
            banner = ConfigMgr.Instance.GetConfig<ScratchConfig>(GameServices.Random.RandInt(1, 44));
            var first = RandomTableReward();
            var second = RandomTableReward();
            int tags = PriceTagCount(first, second);
            if (first != null)
            {
                winIDS[0] = first.id;
                if (tags == 2) winIDS[1] = second!.id;
                winPos = RandomNoRepeat(tags, 0, CellCount, null);
                if (first.type == 1 && GameData.ReadInt(GameDataKeys.FIRST_SCRATCH_TABLE2) == 0) GameData.WriteInt(GameDataKeys.FIRST_SCRATCH_TABLE2, 1);
            }
            int t = GameServices.Random.RandInt(FirstPicture, n);
            var target = Picture(t);
            int d = GameServices.Random.RandInt(1, 3);
            var decoys = RandomNoRepeat(d, 0, CellCount, winPos);
            SetRealWinPos(decoys);
            for (int i = 0; i < _cells.Length; i++)
            {
                _cellYmx[i]?.SetActive(false);
                _cellZs[i]?.Object.SetActive(false);
                SetIcon(i, Picture(RandomWithOutNumber([t], FirstPicture, n)));
            }
            if (_iconScratch != null) _iconScratch.Sprite = target;
            foreach (int c in decoys) SetIcon(c, target);
            if (winPos != null)
                for (int k = 0; k < winPos.Length && k < winIDS.Length; k++) ShowTag(winPos[k], winIDS[k]);
        }

        if (banner != null)
        {
            if (_iconWin != null)
            {
                _iconWin.Sprite = WinIcon(banner.type);
                _iconWin.SetNativeSize();
            }
            if (_winTxt != null)
                _winTxt.Value = (banner.type == 1 ? "$" : "x") + banner.reward_num.ToString(CultureInfo.InvariantCulture);
        }

        SetRealWinPos(winPos);
        if (realWinPos.Count > 0)
            for (int i = 0; i < _cells.Length; i++)
                if (!realWinPos.Contains(i)) Utils.AllToGray(_cells[i], true);
    }

    /// <summary>A table-2 prize in cell <paramref name="cell"/>: the tag picture with its dollar or diamond amount.</summary>
    private void ShowTag(int cell, int id)
    {
        var entry = ConfigMgr.Instance.GetConfig<ScratchConfig>(id);
        if (entry == null || cell < 0 || cell >= _cells.Length) return;
        SetIcon(cell, WinIcon(0));
        _cellYmx[cell]?.SetActive(entry.type == 1);
        _cellZs[cell]?.Object.SetActive(entry.type == 2);
        string amount = Utils.DecimalNumberFormat(entry.reward_num);
        if (entry.type == 1)
        {
            if (_cellYmxTxt[cell] != null) _cellYmxTxt[cell]!.Value = "$" + amount;
        }
        else if (_cellZs[cell] != null) _cellZs[cell]!.Value = "Diamonds +" + amount;
    }

    private void SetIcon(int cell, Sprite? sprite)
    {
        if (cell >= 0 && cell < _cellIcons.Length && _cellIcons[cell] != null) _cellIcons[cell]!.Sprite = sprite;
    }

    private Sprite? Picture(int position)
    {
        if (position < 0 || position >= _pictures.Length) return null;
        string? path = _pictures[position].path;
        return string.IsNullOrEmpty(path) ? null : Scene.Assets.Sprites.Get(path);
    }

    /// <summary>The main table: a three-of-a-kind prize, or null (a price-tag card).</summary>
    public static ScratchConfig? RandomReward() =>
        MainDraw(ConfigMgr.Instance.GetAllConfig<ScratchConfig>(), GameData.ReadFloat(GameDataKeys.YMX)).Draw(GameServices.Random);

    /// <summary>
    /// The main table's draw: r from 1 to 999,999 against the running sum of the weights at
    /// positions 0 … 44; a gift-card prize above the dollar stop, or r past every weight, is none.
    /// </summary>
    public static ThresholdDraw<ScratchConfig?> MainDraw(ScratchConfig[] all, float giftCard) =>
        WeightDraw(all, MainFirst, MainLast, e => e.probability, giftCard);

    /// <summary>Table 2's draw of the entry (its dollar amount is drawn afterwards): new players use the second weights.</summary>
    public static ThresholdDraw<ScratchConfig?> TableDraw(ScratchConfig[] all, bool newPlayer, float giftCard) =>
        WeightDraw(all, Table2First, Table2Last, e => newPlayer ? e.probability_2 : e.probability, giftCard);

    private static ThresholdDraw<ScratchConfig?> WeightDraw(ScratchConfig[] all, int first, int last, Func<ScratchConfig, int> weight, float giftCard)
    {
        var draw = new ThresholdDraw<ScratchConfig?>(1, Weights, null);
        int sum = 0;
        for (int i = first; i <= last && i < all.Length; i++)
        {
            var e = all[i];
            sum += weight(e);
            draw.Step(sum, e.type == 1 && giftCard > DollarStop ? null : e);
        }
        return draw;
    }

    /// <summary>Price tags a card shows for its two table-2 draws: a gift-card tag alone, or one or two token tags.</summary>
    public static int PriceTagCount(ScratchConfig? first, ScratchConfig? second) =>
        first == null ? 0 : first.type != 1 && second != null && second.type == 2 ? 2 : 1;

    /// <summary>The multiplier won on the strip: one of its first five, evenly.</summary>
    public static readonly ThresholdDraw<int> MultiplierDraw = ThresholdDraw<int>.Uniform(0, 5);

    /// <summary>A table-2 gift-card amount for a balance <paramref name="giftCard"/>, in cents as shown.</summary>
    public static float DollarAmount(float giftCard, IRandomSource rnd)
    {
        var (lo, hi) = DollarRange(giftCard);
        return FormatFloat(rnd.RandFloat(lo, hi));
    }

    /// <summary>
    /// Table 2: a price-tag prize, or null. A dollar prize's amount is drawn afresh by the gift-card
    /// balance and kept in the loaded table, where the rest of the card reads it by id.
    /// </summary>
    public static ScratchConfig? RandomTableReward()
    {
        bool newPlayer = GameData.Instance.GetPlayerLoginTime() <= NewPlayerDays;
        float y = GameData.ReadFloat(GameDataKeys.YMX);
        var e = TableDraw(ConfigMgr.Instance.GetAllConfig<ScratchConfig>(), newPlayer, y).Draw(GameServices.Random);
        if (e != null && e.type == 1) e.reward_num = DollarAmount(y, GameServices.Random);
        return e;
    }

    /// <summary>Range of a table-2 dollar amount for a gift-card balance of at most 98.</summary>
    public static (float Lo, float Hi) DollarRange(float y) => y switch
    {
        <= 20 => (1.05f, 1.75f),
        <= 40 => (0.75f, 1.14f),
        <= 50 => (0.45f, 0.82f),
        <= 70 => (0.26f, 0.43f),
        <= 80 => (0.15f, 0.27f),
        <= 90 => (0.04f, 0.19f),
        _ => (0.02f, 0.1f),
    };

    /// <summary><paramref name="count"/> distinct numbers from [from, to), none of them in <paramref name="notGroup"/>.</summary>
    public static int[] RandomNoRepeat(int count, int from, int to, int[]? notGroup)
    {
        var slots = new int[count];
        Array.Fill(slots, -1);
        for (int s = 0; s < count; s++)
        {
            // A range with nothing left to give would never end the loop below.
            if (!AnyFree(from, to, slots, notGroup))
            {
                Log.Error("RandomNoRepeat: no free number in " + from + ".." + to);
                return slots[..s];
            }
            int v;
            do v = GameServices.Random.RandInt(from, to);
            while (Array.IndexOf(slots, v) >= 0 || (notGroup != null && Array.IndexOf(notGroup, v) >= 0));
            slots[s] = v;
        }
        return slots;
    }

    private static bool AnyFree(int from, int to, int[] taken, int[]? notGroup)
    {
        for (int v = from; v < to; v++)
            if (Array.IndexOf(taken, v) < 0 && (notGroup == null || Array.IndexOf(notGroup, v) < 0)) return true;
        return false;
    }

    /// <summary>A number from [from, to) that is none of <paramref name="numbers"/>; <paramref name="from"/> when there is none.</summary>
    public static int RandomWithOutNumber(int[] numbers, int from, int to)
    {
        if (!AnyFree(from, to, numbers, null)) return from;
        int v;
        do v = GameServices.Random.RandInt(from, to);
        while (Array.IndexOf(numbers, v) >= 0);
        return v;
    }

    /// <summary>A shuffled copy: each place in turn swapped with a random one.</summary>
    public static float[] RandomArry(float[] arry)
    {
        var copy = (float[])arry.Clone();
        for (int i = 0; i < copy.Length; i++)
        {
            int j = GameServices.Random.RandInt(0, copy.Length);
            (copy[i], copy[j]) = (copy[j], copy[i]);
        }
        return copy;
    }

    /// <summary>Rounded to cents the way the amount is shown.</summary>
    public static float FormatFloat(float num) =>
        float.Parse(num.ToString("F2", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    public void SetRealWinPos(int[]? pos)
    {
        if (pos == null) return;
        realWinPos.AddRange(pos);
    }
}
