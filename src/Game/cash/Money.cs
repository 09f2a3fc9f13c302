using System.Globalization;

namespace TidalCatch.Game;

/// <summary>How an amount of money is written for the player.</summary>
public static class Money
{
    /// <summary>
    /// Dollars in whole cents, "1,234.56": the cents the player has, never rounded up to a cent
    /// they do not have. A float's last bits (0.29 stored as 0.2899999) do not cost a cent.
    /// </summary>
    public static string Cents(double dollars)
    {
        if (!(dollars > 0)) return "0.00";
        double cents = Math.Floor(Math.Round(dollars * 100, 4));
        return (cents / 100).ToString("#,0.00", CultureInfo.InvariantCulture);
    }
}
