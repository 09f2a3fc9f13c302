using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>Music and vibration switches, the player id and the version.</summary>
public sealed class SettingPanel : MonoSingleton<SettingPanel>
{
    public Button? _closeBtn, _musicBtn, _shakeBtn;
    public SceneObject? _musicOn, _musicOff, _shakeOn, _shakeOff;
    public Text? _playerId, _version;
    /// <summary>The "Player ID" caption, hidden while there is no account to show.</summary>
    public SceneObject? _idTitle;
    public SceneObject? _frame;

    protected override void Start()
    {
        // The program's own version, as --version prints it.
        if (_version != null) _version.Value = GameServices.App.Version;
        Refresh();
        string account = GameServices.Settings.GetString("USER_ACCOUNT", "");
        if (_playerId != null) _playerId.Value = account;
        _idTitle?.SetActive(account.Length > 0);
        _musicBtn?.AddListener(() =>
        {
            AudioManager.Instance?.ClickButton();
            var data = GameData.Instance;
            data.SetMusicON(data.GetMusicON() == 1f ? 0 : 1);
            Refresh();
        });
        _shakeBtn?.AddListener(() =>
        {
            AudioManager.Instance?.ClickButton();
            var data = GameData.Instance;
            data.SetShakeON(data.GetShakeON() == 1f ? 0 : 1);
            Refresh();
        });
        _closeBtn?.AddListener(() =>
        {
            AudioManager.Instance?.ClickButton();
            DestorySelf();
        });
        if (_frame != null) Utils.DoPanelAnimi(_frame, 0.3f);
    }

    private void Refresh()
    {
        var data = GameData.Instance;
        bool music = data.GetMusicON() == 1f, shake = data.GetShakeON() == 1f;
        _musicOn?.SetActive(music);
        _musicOff?.SetActive(!music);
        _shakeOn?.SetActive(shake);
        _shakeOff?.SetActive(!shake);
    }
}
