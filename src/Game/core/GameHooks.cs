namespace TidalCatch.Game;

/// <summary>
/// Calls from the player state into screens that sit above it. The screens fill these when they
/// are created, so the player state never depends on a panel; an empty hook is simply skipped.
/// </summary>
public static class GameHooks
{
    /// <summary>Home panel: refresh the collection red dot (HomePanel.SetDot).</summary>
    public static Action? HomeSetDot;

    /// <summary>Home panel: show or hide the task red dot (HomePanel.SetDotTask).</summary>
    public static Action<bool>? HomeSetDotTask;

    /// <summary>Home panel: show or hide the map red dot (HomePanel.SetDotMap).</summary>
    public static Action<bool>? HomeSetDotMap;

    /// <summary>Home panel: the day's allowances were reset while it is up; its badges show them again.</summary>
    public static Action? HomeNewDay;

    /// <summary>Empties every hook (tests, and a home panel that is rebuilt).</summary>
    public static void Clear()
    {
        HomeSetDot = null;
        HomeSetDotTask = null;
        HomeSetDotMap = null;
        HomeNewDay = null;
    }
}
