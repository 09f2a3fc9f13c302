namespace TidalCatch.Game;

/// <summary>Reads and marks a task row's stored progress; a row without a key has none.</summary>
public static class TaskProgress
{
    public static float Get(TaskConfig row) => string.IsNullOrEmpty(row.key) ? 0f : GameData.ReadFloat(row.key);

    /// <summary>Marks the task list's reward of the row as paid: one above its current progress.</summary>
    public static void MarkPaid(TaskConfig row)
    {
        if (string.IsNullOrEmpty(row.key)) return;
        GameData.WriteFloat(row.key, GameData.ReadFloat(row.key) + 1f);
    }
}
