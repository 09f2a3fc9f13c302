namespace TidalCatch.Game;

/// <summary>
/// Calls from the player state into screens that sit above it. The screens fill these when they
/// are created, so the player state never depends on a panel; an empty hook is simply skipped.
/// </summary>
public static class GameHooks
{
    /// <summary>The hooks of one game session.</summary>
    private sealed class Hooks
    {
        public Action? HomeSetDot;
        public Action<bool>? HomeSetDotTask;
        public Action<bool>? HomeSetDotMap;
        public Action? HomeNewDay;
    }

    private static Hooks S => GameSession.Current.Part<Hooks>();

    /// <summary>Home panel: refresh the collection red dot (HomePanel.SetDot).</summary>
    public static Action? HomeSetDot { get => S.HomeSetDot; set => S.HomeSetDot = value; }

    /// <summary>Home panel: show or hide the task red dot (HomePanel.SetDotTask).</summary>
    public static Action<bool>? HomeSetDotTask { get => S.HomeSetDotTask; set => S.HomeSetDotTask = value; }

    /// <summary>Home panel: show or hide the map red dot (HomePanel.SetDotMap).</summary>
    public static Action<bool>? HomeSetDotMap { get => S.HomeSetDotMap; set => S.HomeSetDotMap = value; }

    /// <summary>Home panel: the day's allowances were reset while it is up; its badges show them again.</summary>
    public static Action? HomeNewDay { get => S.HomeNewDay; set => S.HomeNewDay = value; }

    /// <summary>Empties every hook (tests, and a home panel that is rebuilt).</summary>
    public static void Clear() => GameSession.Current.DropPart<Hooks>();
}
