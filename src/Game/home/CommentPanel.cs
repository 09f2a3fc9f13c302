using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>The five-star rating prompt: five stars send the player to the store page and pay a reward on return.</summary>
public sealed class CommentPanel : MonoSingleton<CommentPanel>
{
    public Button? _commitBtn, _closeBtn;
    public Slider? _slider;
    public SceneObject[] _starts = [];
    public SceneObject?[] _typeObj = [];
    public Text? Content;
    public SceneObject? _frame;
    public int sliderValue;
    public int type = 1;
    public int rewardGold = 20000;
    public float rewardDL = 5;

    protected override void OnAwake()
    {
        if (GameData.Instance.ExchangeFlag == 1)
        {
            type = 2;
            if (Content != null) Content.Value = "dollars!";
        }
        else if (Content != null) Content.Value = "coins!";
        for (int i = 0; i < _typeObj.Length; i++) _typeObj[i]?.SetActive(i == type);
        sliderValue = (int)(_slider?.Value ?? 0);
        ShowStars();
        if (_slider != null) _slider.ValueChanged += v => { sliderValue = (int)v; ShowStars(); };
        _commitBtn?.AddListener(Commit);
        _closeBtn?.AddListener(() => { AudioManager.Instance?.ClickButton(); DestorySelf(); });
        GameServices.App.Resumed += OnResumed;
        if (_frame != null) Utils.DoPanelAnimi(_frame, 0.3f);
    }

    private void ShowStars()
    {
        for (int k = 0; k < _starts.Length; k++) _starts[k].SetActive(sliderValue > k);
    }

    private void Commit()
    {
        AudioManager.Instance?.ClickButton();
        if (sliderValue < 5)
        {
            DestorySelf();
            return;
        }
        GameServices.Settings.SetInt("CommentPanel_OpenTimes", 2);
        GameServices.App.OpenUrl(GameServices.Config.StorePageUrl);
    }

    /// <summary>Back from the store page: the reward flies in and the prompt closes.</summary>
    public void OnResumed()
    {
        if (!IsAlive) return;
        if (sliderValue <= 4 || GameServices.Settings.GetInt("CommentPanel_OpenTimes", 0) <= 1) return;
        float reward = type == 2 ? rewardDL : rewardGold;
        PanelLinks.FlyReward(5, reward, type);
        DestorySelf();
    }

    protected override void OnDestroy() => GameServices.App.Resumed -= OnResumed;
}
