using TidalCatch.Engine;

namespace TidalCatch.Game;

// Records built from the game server's replies. Texts hold exactly what the server sent.

/// <summary>Chips of one prize that the player holds.</summary>
public sealed class Prize
{
    /// <summary>Prize type: an id of the prize table.</summary>
    public int Id;
    public string Count = "";
}

/// <summary>The prize shown in one bubble of the prize center.</summary>
public sealed class MyPuzzle
{
    public int Id;
    /// <summary>The bubble's position type as sent by the server.</summary>
    public int position;
}

/// <summary>One entry of the prize-center and free-raffle winner walls.</summary>
public sealed class PrizwCenter
{
    public string UserID = "";
    public string Time = "";
    public List<string> imgSrc = new();
    public string Content = "";
}

/// <summary>The player's prizes and the bubbles on offer.</summary>
public sealed class MyPrize
{
    public List<Prize>? _prizeList = new();
    public List<MyPuzzle>? _puzzleList = new();
    public PrizwCenter? _prizeCenter;

    public void ClearData()
    {
        if (_prizeList is null || _puzzleList is null) return;
        _prizeList.Clear();
        _puzzleList.Clear();
    }
}

/// <summary>State of the current raffle round.</summary>
public sealed class RaffleDraw
{
    public const int CodeSlots = 6;

    /// <summary>Seconds until the next draw.</summary>
    public int time;
    /// <summary>The player's codes of this round; empty where the player has no code.</summary>
    public string[] myRaffleCode = NewCodeSlots();
    /// <summary>The latest finished round, or none.</summary>
    public RaffleHistory? history = new();

    internal static string[] NewCodeSlots()
    {
        var slots = new string[CodeSlots];
        Array.Fill(slots, "");
        return slots;
    }
}

/// <summary>One finished raffle round.</summary>
public sealed class RaffleHistory
{
    public string historyRound = "";
    public string historyWinNumber = "";
    public bool win;
    public string[] myHistoryCode = RaffleDraw.NewCodeSlots();
}

/// <summary>One entry of the cash winner walls.</summary>
public sealed class CashRank
{
    public string userId = "";
    /// <summary>Always "1": the client never changes it; the amount won is <see cref="share"/>.</summary>
    public string amount = "1";
    /// <summary>The date of the win.</summary>
    public string data = "";
    public string share = "";
}

/// <summary>A queued picture download of the prize wall.</summary>
public sealed class ImgRequest
{
    public string imgSrc = "";
    /// <summary>The image widget that receives the picture.</summary>
    public Image? img;
}
