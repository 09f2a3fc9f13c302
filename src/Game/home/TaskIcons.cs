namespace TidalCatch.Game;

/// <summary>
/// The icon of a daily task, by task id. The ids are fixed by the game actions that report
/// progress (fish brought home, minutes played, casts, upgrades, new items, videos, gold).
/// </summary>
public static class TaskIcons
{
    public static string For(int id) => id switch
    {
        0 or 8 => "basket",
        1 or 9 => "clock",
        2 or 10 => "bait",
        3 => "basket",
        4 or 11 => "collection",
        5 or 12 => "length",
        6 or 14 => "video",
        7 or 13 => "coin",
        _ => "tasks",
    };
}
