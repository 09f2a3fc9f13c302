namespace TidalCatch.Game;

// The per-cast draw of the dollar fish and the props, and the dollar-fish schedule.
public sealed partial class LineControl
{
    public int dlFishingTime;
    public int dlFishingMax;
    public bool isFourthDL;
    public bool isGuideDL;
    /// <summary>Prop of this cast: 0 none, 1 scratch card, 2 prize.</summary>
    public int prop;
    public DLProduceConfig[] dlPdConf = [];

    /// <summary>
    /// With false the buff of the cast (0 double gold, 1 longer line, 2 bigger basket). With true the
    /// dollar decision: 3 places dollar fish, anything else the prop in <see cref="prop"/>. The
    /// cash features off (exchange flag not 1), it is always a plain 0 … 2 with no prop.
    /// </summary>
    public int RandomBuff(bool isDL)
    {
        var rnd = GameServices.Random;
        if (!isDL) return BuffDraw.Draw(rnd);
        prop = 0;
        var data = GameData.Instance;
        if (data.ExchangeFlag != 1) return Logged(rnd.RandInt(0, 3));
        if (dlPdConf.Length < 4) return Logged(rnd.RandInt(0, 3));

        prop = PropDraw.Draw(rnd);
        int icon1 = GameData.ReadInt(GameDataKeys.IconOpenKey(1));
        int icon2 = GameData.ReadInt(GameDataKeys.IconOpenKey(2));
        if (icon2 == 0) prop = 0;
        if (icon2 == 0 && dlFishingTime >= 3) prop = 1;
        else if (icon1 == 0 && dlFishingTime >= 5) prop = 2;

        float p = DollarFishChance(dlPdConf, data.GetDoller(), data.isActiveUser, data.isWathInterstitial, data.dailyGetDlFishes);
        if (p <= 0) return Logged(rnd.RandInt(0, 3));

        float r = rnd.RandFloat(0, 1);
        isFourthDL = false;
        isGuideDL = false;
        int guide = GameData.ReadInt(GameDataKeys.SHOW_GUIDE);
        bool flag = false;
        if (guide != 0)
        {
            flag = r <= p;
            if (guide == 1)
            {
                GameData.WriteInt(GameDataKeys.SHOW_GUIDE, 2);
                isGuideDL = true;
                flag = true;
            }
        }

        int schedule = GameData.ReadInt(GameDataKeys.SPECIL_DL_FISHING, 1);
        if (schedule is 2 or 3 or 4)
        {
            if (dlFishingTime == dlFishingMax)
            {
                isFourthDL = true;
                return Logged(3);
            }
            return Logged(rnd.RandInt(0, 3));
        }
        int g = data.GetGameDays();
        bool dayRule = (g >= 2 && g <= 7 && dlFishingTime is 5 or 15 or 25) || (g >= 8 && g <= 14 && dlFishingTime is 10 or 25);
        return Logged(dayRule || flag ? 3 : rnd.RandInt(0, 3));
    }

    /// <summary>The buff of a normal cast: double gold, longer line or bigger basket, evenly.</summary>
    public static readonly ThresholdDraw<int> BuffDraw = ThresholdDraw<int>.Uniform(0, 3);
    /// <summary>The prop of a cast without dollar fish: d from 0 to 99; ≤ 25 scratch card, ≤ 84 none, else the prize chip.</summary>
    public static readonly ThresholdDraw<int> PropDraw = new ThresholdDraw<int>(0, 100, 2).Step(25, 1).Step(84, 0);

    /// <summary>
    /// The chance of dollar fish on a cast (the cash features on, outside the schedule and the day
    /// rules): the production row's value for the balance (the active-player row, or after an
    /// interstitial the third, instead of the first) times the fourth row's offset for the dollar
    /// fish collected today.
    /// </summary>
    public static float DollarFishChance(DLProduceConfig[] rows, float dollars, bool active, bool interstitial, int gotToday)
    {
        if (rows.Length < 4) return 0;
        var row = rows[0];
        if (active) row = rows[1];
        if (interstitial) row = rows[2];
        float m = dollars * 100f;
        float range = m <= 4000 ? row.range_4000 : m <= 6000 ? row.range_6000 : m <= 8000 ? row.range_8000
            : m <= 10000 ? row.range_10000 : m <= 12000 ? row.range_12000 : m <= 14000 ? row.range_14000
            : m <= 15000 ? row.range_15000 : m <= 17000 ? row.range_17000 : m <= 18000 ? row.range_180000
            : m < 19000 ? row.range_190000 : row.range_20000;
        var offsets = rows[3].offset;
        int oi = OffsetIndex(gotToday);
        return range * (oi < offsets.Length ? offsets[oi] : 0f);
    }

    public static int OffsetIndex(int gotToday) => gotToday <= 10 ? 0 : gotToday <= 20 ? 1 : gotToday <= 30 ? 2 : 3;

    private int Logged(int result)
    {
        if (result == 3) Utils.AnalyticsEvent("get_doller");
        if (Log.EnabledInfo) Log.Info("随机到BUFF:" + result + "prop:" + prop);
        return result;
    }

    /// <summary>Draws the cast count at which the next scheduled dollar fish comes.</summary>
    public void RomdonMaxDL()
    {
        var rnd = GameServices.Random;
        switch (GameData.ReadInt(GameDataKeys.SPECIL_DL_FISHING, 1))
        {
            case 1: dlFishingTime = 0; dlFishingMax = rnd.RandInt(5, 9); break;
            case 2: dlFishingMax = rnd.RandInt(5, 9); break;
            case 3: dlFishingMax = rnd.RandInt(11, 14); break;
            case 4: dlFishingMax = rnd.RandInt(16, 20); break;
        }
    }
}
