using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The pause menu (Esc, or Start on a pad, with no pop-up open): Resume, Settings, Quit. While it
/// shows, the game's clock stands still: nothing moves, the online pot does not fill and no minute
/// of play is counted. The pause counts as time away, paid once as offline earnings: opening the
/// menu stores the last play time, as leaving the game does; resuming offers the offline earnings
/// of the paused minutes, as coming back does; quitting from it leaves the last play time at the
/// start of the pause, so the next start pays those minutes. The window's focus notices in between
/// neither move that time nor pay anything.
/// </summary>
public sealed class PauseMenu : MonoSingleton<PauseMenu>
{
    public Button? _closeBtn, _resumeBtn, _settingsBtn, _quitBtn;
    public SceneObject? _frame;

    private float _timeScale = 1f;
    private bool _paused;

    /// <summary>True while the menu holds the game's clock.</summary>
    public static bool Showing => Exists && Instance is { _paused: true, IsAlive: true };

    /// <summary>Opens the menu when nothing else is open; false when it cannot (a pop-up, the loading screen, a video).</summary>
    public static bool TryOpen()
    {
        if (Showing) return false;
        if (UIManager.FindUI<HomePanel>() == null || UIManager.FindUI("LoadingPanel") != null) return false;
        if (AdVideoLayer.Showing is { IsAlive: true }) return false;
        if (KeyboardShortcuts.AnyPopupOpen()) return false;
        return UIManager.Show<PauseMenu>(5) != null;
    }

    protected override void OnAwake()
    {
        var time = Scene.Time;
        _timeScale = time.TimeScale;
        time.TimeScale = 0f;
        _paused = true;
        GameData.Instance.SetLastPlayTime();
        Log.Info("game paused");
    }

    protected override void Start()
    {
        _closeBtn?.AddListener(Resume);
        _resumeBtn?.AddListener(Resume);
        _settingsBtn?.AddListener(() =>
        {
            AudioManager.Click();
            UIManager.Show<SettingPanel>(5);
        });
        _quitBtn?.AddListener(() =>
        {
            AudioManager.Click();
            GameServices.Window.Quit();
        });
        if (_frame != null) Utils.DoPanelAnimi(_frame, 0.3f);
    }

    private void Resume()
    {
        AudioManager.Click();
        DestorySelf();
    }

    protected override void OnDestroy()
    {
        if (!_paused) return;
        _paused = false;
        Scene.Time.TimeScale = _timeScale;
        Log.Info("game resumed");
        // Back from the pause as from being away: its minutes are offered once.
        UIManager.FindUI<HomePanel>()?.CalculateOffLineEarn();
    }
}
