using System.Globalization;
using TidalCatch.Engine;
using TidalCatch.Game.Art;

namespace TidalCatch.Game;

/// <summary>
/// Every daily task with its progress bar and a reward button. A task that reached its target
/// pays its reward once through the profit pop-up; a progress above the target marks it paid.
/// Built once when first started; closing it refreshes the home panel's task dot.
/// </summary>
public sealed class TaskPanel : MonoSingleton<TaskPanel>
{
    public Button? _closeBtn;
    public SceneObject? _itemParent;
    /// <summary>Template path of one row.</summary>
    public string _item = "";
    public SceneObject? _frame;
    public TaskConfig[] _configs = [];
    public readonly List<SceneObject> _itemList = new();

    private bool _built;

    protected override void OnAwake() => _closeBtn?.AddListener(OnClose);

    protected override void Start()
    {
        Build();
        if (_frame != null) Utils.DoPanelAnimi(_frame, 0.3f);
    }

    public void Build()
    {
        if (_built) return;
        _built = true;
        _configs = ConfigMgr.Instance.GetAllConfig<TaskConfig>();
        if (_itemParent == null) return;
        foreach (var row in _configs)
        {
            var item = Scene.Instantiate(_item, _itemParent);
            if (item == null)
            {
                Log.Error("未加载到预设体！ " + _item);
                return;
            }
            item.Name = "task" + row.id.ToString(CultureInfo.InvariantCulture);
            FillRow(item, row);
            item.SetActive(true);
            _itemList.Add(item);
        }
    }

    /// <summary>Progress text of a row: a paid row (above target) reads as target/target.</summary>
    public static string ProgressText(float p, int max) =>
        (p > max ? max.ToString(CultureInfo.InvariantCulture) : p.ToString(CultureInfo.InvariantCulture))
        + "/" + max.ToString(CultureInfo.InvariantCulture);

    private void FillRow(SceneObject item, TaskConfig row)
    {
        float p = TaskProgress.Get(row);
        if (item.FindPath("Slider/Fill")?.GetComponent<Image>() is { } fill)
            fill.FillAmount = row.max_num > 0 ? p / row.max_num : 1f;
        if (item.FindPath("Slider/num")?.GetComponent<Text>() is { } num) num.Value = ProgressText(p, row.max_num);
        if (item.FindPath("icon/Image")?.GetComponent<Image>() is { } pic
            && Scene.Assets.Sprites.Get(ArtPaths.Icon(TaskIcons.For(row.id))) is { } sprite)
            pic.Sprite = sprite;
        if (item.Find("Task_text")?.GetComponent<Text>() is { } title) title.Value = row.task ?? "";
        if (item.FindPath("Reward_Btn/reward_num")?.GetComponent<Text>() is { } amount)
            amount.Value = row.reward_num.ToString(CultureInfo.InvariantCulture);
        item.FindPath("Reward_Btn/Image_1")?.SetActive(row.reward_type == 1);
        item.FindPath("Reward_Btn/Image_2")?.SetActive(row.reward_type == 2);

        var btn = item.Find("Reward_Btn")?.GetComponent<Button>();
        if (btn != null)
        {
            bool ready = p == row.max_num;
            btn.Interactable = ready;
            btn.BlockedHint = ready ? null : p > row.max_num ? AlreadyClaimed : "Finish the task to claim its reward";
            Utils.AllToGray(btn.Object, !ready);
            btn.AddListener(() => OnReward(item, btn, row));
        }
        item.Find("complete")?.SetActive(p > row.max_num);
    }

    private const string AlreadyClaimed = "Reward already claimed";

    private void OnReward(SceneObject item, Button btn, TaskConfig row)
    {
        AudioManager.Instance?.ClickButton();
        var profit = UIManager.Show<ProfitPanel>(5);
        profit?.ShowTips(row.reward_num, row.reward_type, _ =>
        {
            // Paid: one above the target, which no play can reach.
            TaskProgress.MarkPaid(row);
            if (!item.IsAlive) return;
            item.Find("complete")?.SetActive(true);
            btn.Interactable = false;
            btn.BlockedHint = AlreadyClaimed;
            Utils.AllToGray(btn.Object, true);
        }, ProfitPanel.TaskPanelName, "Task Reward", "Task complete! Here is your reward.");
    }

    private void OnClose()
    {
        AudioManager.Instance?.ClickButton();
        DestorySelf();
    }

    protected override void OnDestroy() => GameHooks.HomeSetDotTask?.Invoke(GameData.Instance.TaskHasRewards());
}
