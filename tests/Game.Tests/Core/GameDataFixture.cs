using TidalCatch.Engine;
using TidalCatch.Game;

namespace TidalCatch.Game.Tests.Core;

/// <summary>
/// A fresh player state over memory settings, a hand-moved clock and small config tables:
/// fifteen tasks (id 7 earns 1000 gold, the others need 10), energy levels 0 to 199 needing
/// 100 + level points, and a bonus list of three toys.
/// </summary>
internal sealed class GameDataFixture : IDisposable
{
    public static readonly int[] BonusToys = [71, 80, 95];

    public List<string> Errors { get; } = new();
    public List<Evt> Events { get; } = new();
    public List<bool> TaskDots { get; } = new();
    public List<bool> MapDots { get; } = new();
    public int CollectDotRefreshes;

    public GameDataFixture(DateTime? now = null)
    {
        GameBoot.NewSession(TestServices.ForTests(now ?? new DateTime(2026, 3, 5, 10, 0, 0)));
        Log.EnabledError = true;
        Log.LogCallback = true;
        Log.RegisterLogCallback((line, _, type) => { if (type == LogType.Error) Errors.Add(line); });

        var blobs = new Dictionary<string, byte[]>
        {
            ["Configs/TaskConfig"] = ConfigBlobs.Table(Enumerable.Range(0, 15).Select(i => new TaskConfig
            {
                id = i,
                task = "task " + i,
                key = TaskKey(i),
                max_num = i == 7 ? 1000 : 10,
                reward_type = 1,
                reward_num = 100,
            })),
            ["Configs/LevelConfig"] = ConfigBlobs.Table(Enumerable.Range(0, 200).Select(i => new LevelConfig { id = i, upgrade_exp = 100 + i })),
            ["Configs/BonusConfig"] = ConfigBlobs.Table(BonusToys.Select((toy, i) => new BonusConfig { id = i + 1, collectId = toy })),
        };
        ConfigMgr.ResourceLoader = path => blobs.TryGetValue(path, out var b) ? new ConfigData(b) : null;

        foreach (var evt in Enum.GetValues<Evt>())
            EvtCenter.On(evt, this, _ => Events.Add(evt));
        GameHooks.HomeSetDotTask = TaskDots.Add;
        GameHooks.HomeSetDotMap = MapDots.Add;
        GameHooks.HomeSetDot = () => CollectDotRefreshes++;
    }

    /// <summary>
    /// The same key goes into the config row and into the tests' reads, so both address one stored
    /// value.
    /// </summary>
    public static string TaskKey(int id) => "TASK_PROGRESS_" + id;

    /// <summary>
    /// Looked up on each access, so after a reset it returns the new instance and not the old one.
    /// </summary>
    public GameData Data => GameData.Instance;
    public MemorySettingsStore Store => (MemorySettingsStore)GameServices.Settings;
    public ManualClock Clock => (ManualClock)GameServices.Clock;

    /// <summary>
    /// The odd default makes a missing key distinguishable from a stored 0.
    /// </summary>
    public int Int(string key) => Store.GetInt(key, -12345);
    public float Float(string key) => Store.GetFloat(key, -12345f);
    public string Text(string key) => Store.GetString(key, "<absent>");

    /// <summary>Today's task becomes <paramref name="id"/>, with <paramref name="progress"/> stored.</summary>
    public void SetTodayTask(int id, float progress = 0f)
    {
        // GameData takes today's task from this count. Writing through the store sends no events
        // and lights no dots.
        Store.SetInt(GameDataKeys.DAILY_SIGN_REWARD_COUNT, id);
        Store.SetFloat(TaskKey(id), progress);
    }

    /// <summary>Nothing to release: the test's session ends with it.</summary>
    public void Dispose() { }
}
