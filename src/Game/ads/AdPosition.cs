namespace TidalCatch.Game;

/// <summary>The ad positions of the game; the member names key the position table.</summary>
public enum AdPosition
{
    Bait_AD = 0,
    Show_inters = 1,
    Settle_AD = 2,
    Profit_AD = 3,
    Buff_AD = 4,
    Fupiao_AD = 5,
    Level_AD = 6,
    BossFaild_AD = 7,
    Wallet_AD = 8,
    Prize_AD = 9,
}

/// <summary>One row of the position table: the position's name, its ad unit and the unit's type.</summary>
public sealed class AdData
{
    public enum Ad_Type
    {
        Interstitial = 0,
        RewadedVideo = 1,
    }

    public string Name { get; set; } = "";
    public string AdUnitID { get; set; } = "";
    public Ad_Type AdType { get; set; }
}
