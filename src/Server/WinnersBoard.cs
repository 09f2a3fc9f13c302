using System.Globalization;
using TidalCatch.Server.Store;

namespace TidalCatch.Server;

/// <summary>
/// Made-up public winners' lists and the bonus pool, drawn once when the database is new, so that
/// the prize wall, the bonus panel and the winner posts have something believable to show; and
/// the pictures of the winners' posts.
/// </summary>
public sealed class WinnersBoard
{
    public const int PictureCount = 6;
    public const string LuckBonus = "fhs", Cash = "txs", PrizeCenter = "prizeCenter", FreeRaffle = "freeRaffle";

    private static readonly string[] PrizeNotes =
    [
        "The earbuds arrived today, they sound great!",
        "Can't believe I actually got the smart watch. Thank you so much, Tidal Catch team!",
        "Fishing rod delivered in two weeks.",
        "Collected all the pieces of the speaker, it works!",
        "Finally exchanged my tablet, my kids love it.",
    ];

    private static readonly string[] RaffleNotes =
    [
        "Won the raffle with my third code!",
        "Lucky number came up, gift card received.",
        "My first win after a month of daily codes, worth every video I watched for it.",
        "Raffle prize arrived, thanks!",
        "Second win this year.",
    ];

    // Drawn on first request: the game asks for none until a winners' post is shown.
    private readonly byte[]?[] _pictures = new byte[PictureCount][];

    /// <summary>The first lists of a new database.</summary>
    public static WinnersLists Draw(DateTime now, int seed)
    {
        var random = new Random(seed);
        var lines = new List<WinnerLine>();
        lines.AddRange(CashLines(LuckBonus, random, now, 12, 0.5, 20));
        lines.AddRange(CashLines(Cash, random, now, 12, 5, 100));
        lines.AddRange(Posts(PrizeCenter, random, now, PrizeNotes));
        lines.AddRange(Posts(FreeRaffle, random, now, RaffleNotes));
        string money = (random.Next(50_000, 500_000) / 100.0).ToString("0.00", CultureInfo.InvariantCulture);
        return new WinnersLists(lines, money);
    }

    /// <summary>The PNG of picture <paramref name="n"/> (1 … <see cref="PictureCount"/>), or null.</summary>
    public byte[]? PictureBytes(int n)
    {
        if (n < 1 || n > PictureCount) return null;
        // Two first requests at once may both draw it; either copy is the same picture.
        return _pictures[n - 1] ??= PngWriter.Encode(PictureWidth, PictureHeight, Picture(n));
    }

    private static List<WinnerLine> CashLines(string list, Random random, DateTime now, int count, double min, double max)
    {
        var lines = new List<WinnerLine>();
        for (int i = 0; i < count; i++)
        {
            double amount = min + random.NextDouble() * (max - min);
            var date = now.Date.AddDays(-i / 3);
            lines.Add(new WinnerLine(list, i, MaskedAccount(random), amount.ToString("0.00", CultureInfo.InvariantCulture),
                date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), "", []));
        }
        return lines;
    }

    private static List<WinnerLine> Posts(string list, Random random, DateTime now, string[] notes)
    {
        var posts = new List<WinnerLine>();
        for (int i = 0; i < notes.Length; i++)
        {
            var time = now.AddHours(-(i * 19 + random.Next(1, 12))).AddMinutes(-random.Next(60));
            int pictures = i % 4; // some posts have no picture, the rest one to three
            var numbers = Enumerable.Range(0, pictures).Select(_ => random.Next(1, PictureCount + 1)).ToList();
            posts.Add(new WinnerLine(list, i, MaskedAccount(random), "", time.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), notes[i], numbers));
        }
        return posts;
    }

    /// <summary>Public lists never show a whole account id.</summary>
    private static string MaskedAccount(Random random) =>
        random.Next(10, 100).ToString(CultureInfo.InvariantCulture) + "****" + random.Next(10, 100).ToString(CultureInfo.InvariantCulture);

    private const int PictureWidth = 240, PictureHeight = 180;

    /// <summary>A small present on a coloured card, a different colour for each number (RGBA pixels).</summary>
    internal static byte[] Picture(int n)
    {
        const int w = PictureWidth, h = PictureHeight;
        var rgba = new byte[w * h * 4];
        byte r = (byte)(60 + n * 29 % 160), g = (byte)(90 + n * 53 % 140), b = (byte)(140 + n * 37 % 110);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float shade = 0.75f + 0.25f * y / h;
                (byte R, byte G, byte B) c = ((byte)(r * shade), (byte)(g * shade), (byte)(b * shade));
                bool box = x > 80 && x < 160 && y > 70 && y < 150;
                bool lid = x > 72 && x < 168 && y > 56 && y <= 70;
                bool ribbon = (box || lid) && Math.Abs(x - 120) < 7 || box && Math.Abs(y - 105) < 6;
                if (ribbon) c = (250, 214, 80);
                else if (lid) c = (220, 60, 70);
                else if (box) c = (200, 40, 55);
                int i = (y * w + x) * 4;
                rgba[i] = c.R; rgba[i + 1] = c.G; rgba[i + 2] = c.B; rgba[i + 3] = 255;
            }
        }
        return rgba;
    }
}
