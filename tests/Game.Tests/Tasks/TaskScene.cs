using TidalCatch.Engine;
using TidalCatch.Game.Tests.Panels;
using TidalCatch.Game.UI;

namespace TidalCatch.Game.Tests.Tasks;

/// <summary>
/// The real game scene after start-up, with the home screen up, and the ways a player reaches
/// the sign-in and the task list: the home screen's Daily and Tasks buttons.
/// </summary>
internal sealed class TaskScene : IDisposable
{
    public GameSceneFixture F { get; }

    /// <param name="seed">Stored values written before start-up (the previous sessions' state).</param>
    public TaskScene(DateTime? now = null, Action<ISettingsStore>? seed = null)
    {
        F = new GameSceneFixture(now);
        var templates = F.Scene.Assets.Templates;
        if (!templates.Contains("UI/DailyTaskPanel")) TaskTemplates.Register(templates);
        seed?.Invoke(F.Settings);
        F.Host.StepSeconds(3);
    }

    public HeadlessHost Host => F.Host;
    public GameData Data => GameData.Instance;
    public ISettingsStore Settings => F.Settings;
    public HomePanel Home => HomePanel.Instance!;
    public bool TaskDot => Home._dotTask!.ActiveSelf;

    public static TaskConfig Row(int id) => ConfigMgr.Instance.GetConfig<TaskConfig>(id)!;

    public void SetProgress(int id, float value) => Settings.SetFloat(Row(id).key!, value);

    public float Progress(int id) => Settings.GetFloat(Row(id).key!);

    public DailyTaskPanel OpenDaily()
    {
        Host.Tap(Home._dailyTaskBtn!.Object);
        Host.StepSeconds(0.5f);
        return UIManager.FindUI<DailyTaskPanel>()!;
    }

    public TaskPanel OpenTasks()
    {
        Host.Tap(Home._taskBtn!.Object);
        Host.StepSeconds(0.5f);
        return UIManager.FindUI<TaskPanel>()!;
    }

    /// <summary>Lets the flying coins land (they credit 1.35 s after they appear).</summary>
    public void LetCoinsLand() => Host.StepSeconds(2.5f);

    /// <summary>Steps whole minutes of play, so the start-up object's minute tick runs.</summary>
    public void PlayMinutes(int minutes)
    {
        for (int i = 0; i < minutes; i++) Host.StepSeconds(60.05f);
    }

    public string? Tip()
    {
        var layer = UIManager.FindLayer(10)!;
        for (int i = layer.ChildCount - 1; i >= 0; i--)
            if (layer.GetChild(i).GetComponent<TipsPanel>() is { IsAlive: true } tip) return tip.txt!.Value;
        return null;
    }

    public static bool Grey(SceneObject o) => o.GetComponent<Image>()?.Material?.Gray == true;

    public static string TextOf(SceneObject root, string path) => root.FindPath(path)!.GetComponent<Text>()!.Value;

    public static bool Shown(SceneObject root, string path) => root.FindPath(path)!.ActiveSelf;

    public void Dispose() => F.Dispose();
}
