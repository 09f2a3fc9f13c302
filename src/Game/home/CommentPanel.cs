using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The rating prompt: any rating from one to five stars pays the same thank-you gift of gold,
/// once; the gift never depends on the stars given, and is never money (dollars that turn into
/// cash would make the rating a paid one). Five stars also open the store page, where the player
/// can say so publicly. The page may not open (no address, no browser) and a desktop browser need
/// not take the focus, so the reward follows the press, not a return from the background that may
/// never come. With no star chosen, Rate is grey and says so.
/// </summary>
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
        // The thank-you is gold even with the cash features on: a rating is never paid in money.
        if (Content != null) Content.Value = "in gold";
        for (int i = 0; i < _typeObj.Length; i++) _typeObj[i]?.SetActive(i == type);
        sliderValue = (int)(_slider?.Value ?? 0);
        ShowStars();
        if (_slider != null) _slider.ValueChanged += v => { sliderValue = (int)v; ShowStars(); };
        ShowRateInPlay();
        _commitBtn?.AddListener(Commit);
        _closeBtn?.AddListener(() => { AudioManager.Click(); DestorySelf(); });
        if (_frame != null) Utils.DoPanelAnimi(_frame, 0.3f);
    }

    public const string NoStarsHint = "Tap the stars to choose your rating first.";

    private void ShowStars()
    {
        for (int k = 0; k < _starts.Length; k++) _starts[k].SetActive(sliderValue > k);
        ShowRateInPlay();
    }

    private void ShowRateInPlay()
    {
        if (_commitBtn != null) Utils.SetInPlay(_commitBtn, sliderValue >= 1, NoStarsHint);
    }

    private void Commit()
    {
        AudioManager.Click();
        if (sliderValue < 1 || _paid) return;
        _paid = true;
        GameServices.Settings.SetInt("CommentPanel_OpenTimes", 2);
        if (sliderValue >= 5)
        {
            string url = GameServices.Config.StorePageUrl;
            if (!string.IsNullOrWhiteSpace(url)) GameServices.App.OpenUrl(url);
            else Log.Waring("no store page address; the rating reward is paid without it");
        }
        PanelLinks.FlyReward(5, rewardGold, type);
        DestorySelf();
    }

    private bool _paid;
}
