using System.Globalization;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// Music and vibration switches, the player id and the version; beside them the desktop player's
/// own settings (<see cref="PlayerOptions"/>): music and effects volumes, which the music switch
/// mutes, fullscreen, text size, reduced motion, colour-blind-safe cues and the keys.
/// </summary>
public sealed class SettingPanel : MonoSingleton<SettingPanel>
{
    public Button? _closeBtn, _musicBtn, _shakeBtn;
    public SceneObject? _musicOn, _musicOff, _shakeOn, _shakeOff;
    public Text? _playerId, _version;
    /// <summary>The "Player ID" caption, hidden while there is no account to show.</summary>
    public SceneObject? _idTitle;
    public SceneObject? _frame;

    /// <summary>A volume: its bar (a slider), the percentage and the step buttons.</summary>
    public sealed class VolumeRow
    {
        public Slider? Slider;
        public Image? Fill;
        public Text? Percent;
        public Button? Down, Up;
    }

    /// <summary>An on/off switch of the desktop settings.</summary>
    public sealed class Switch
    {
        public Button? Btn;
        public SceneObject? On, Off;
    }

    public VolumeRow _musicVolume = new(), _effectsVolume = new();
    public Switch _fullscreen = new(), _reducedMotion = new(), _colourCues = new();
    public Button? _textSizeBtn, _resetKeysBtn;
    public Text? _textSizeText;
    /// <summary>One button per bound action, in <see cref="KeyBindings.All"/> order.</summary>
    public Button?[] _keyBtns = new Button?[KeyBindings.All.Length];
    public Text?[] _keyTexts = new Text?[KeyBindings.All.Length];

    public const float VolumeStep = 0.1f;
    public const string PressAKey = "Press a key…";
    private static readonly string[] ActionNames = ["Cast", "Steer left", "Steer right", "Back", "Confirm"];

    private BoundAction? _capturing;
    private int _captureFrame;

    /// <summary>True while a key button waits for the key to put on its action; the other keys do nothing meanwhile.</summary>
    public static bool IsCapturingKey => Exists && Instance is { _capturing: not null, IsAlive: true };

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
            AudioManager.Click();
            var data = GameData.Instance;
            data.SetMusicON(data.GetMusicON() == 1f ? 0 : 1);
            Refresh();
        });
        _shakeBtn?.AddListener(() =>
        {
            AudioManager.Click();
            var data = GameData.Instance;
            data.SetShakeON(data.GetShakeON() == 1f ? 0 : 1);
            Refresh();
        });
        _closeBtn?.AddListener(() =>
        {
            AudioManager.Click();
            DestorySelf();
        });
        HookVolume(_musicVolume, v => PlayerOptions.MusicVolume = v, () => PlayerOptions.MusicVolume);
        HookVolume(_effectsVolume, v => PlayerOptions.EffectsVolume = v, () => PlayerOptions.EffectsVolume);
        _fullscreen.Btn?.AddListener(() =>
        {
            AudioManager.Click();
            bool on = !GameServices.Window.Fullscreen;
            GameServices.Window.Fullscreen = on;
            PlayerOptions.Fullscreen = on;
            Refresh();
        });
        _textSizeBtn?.AddListener(() =>
        {
            AudioManager.Click();
            int i = Array.IndexOf(PlayerOptions.TextSizes, PlayerOptions.TextSize);
            PlayerOptions.TextSize = PlayerOptions.TextSizes[(i + 1) % PlayerOptions.TextSizes.Length];
            Scene.TextScale = PlayerOptions.TextSize / 100f;
            Refresh();
        });
        _reducedMotion.Btn?.AddListener(() =>
        {
            AudioManager.Click();
            PlayerOptions.ReducedMotion = !PlayerOptions.ReducedMotion;
            Scene.ReducedMotion = PlayerOptions.ReducedMotion;
            Refresh();
        });
        _colourCues.Btn?.AddListener(() =>
        {
            AudioManager.Click();
            PlayerOptions.ColourBlindCues = !PlayerOptions.ColourBlindCues;
            Refresh();
        });
        for (int i = 0; i < _keyBtns.Length; i++)
        {
            var action = KeyBindings.All[i];
            _keyBtns[i]?.AddListener(() => Capture(action));
        }
        _resetKeysBtn?.AddListener(() =>
        {
            AudioManager.Click();
            _capturing = null;
            Scene.Input.Bindings.Reset();
            PlayerOptions.StoreBindings(Scene.Input.Bindings);
            Refresh();
        });
        if (_frame != null) Utils.DoPanelAnimi(_frame, 0.3f);
    }

    private void HookVolume(VolumeRow row, Action<float> store, Func<float> read)
    {
        void Set(float v)
        {
            store(MathF.Round(Math.Clamp(v, 0f, 1f) * 100f) / 100f);
            AudioManager.Instance?.SetVolume();
            Refresh();
        }
        if (row.Slider != null) row.Slider.ValueChanged += v => Set(v);
        row.Down?.AddListener(() => { Set(read() - VolumeStep); AudioManager.Click(); });
        row.Up?.AddListener(() => { Set(read() + VolumeStep); AudioManager.Click(); });
    }

    /// <summary>Waits for the next key, which goes on <paramref name="action"/>; a second press of the same button gives up.</summary>
    private void Capture(BoundAction action)
    {
        AudioManager.Click();
        _capturing = _capturing == action ? null : action;
        _captureFrame = Scene.Time.FrameCount;
        Refresh();
    }

    public override void Update()
    {
        if (_capturing is not { } action || Scene.Time.FrameCount == _captureFrame) return;
        var input = Scene.Input;
        for (var k = Key.Space; k <= Key.D9; k++)
        {
            if (!input.WasKeyPressed(k)) continue;
            input.ConsumeKey(k);
            if (!KeyBindings.CanBind(k)) continue;
            // The back key gives up the wait (except for the back action, which it keeps).
            if (k == input.Bindings[BoundAction.Back] && action != BoundAction.Back) { CancelCapture(); return; }
            input.Bindings.Bind(action, k);
            PlayerOptions.StoreBindings(input.Bindings);
            _capturing = null;
            Refresh();
            return;
        }
    }

    /// <summary>Stops waiting for a key (a pad's button, the panel closing).</summary>
    public void CancelCapture()
    {
        if (_capturing == null) return;
        _capturing = null;
        Refresh();
    }

    private void Refresh()
    {
        var data = GameData.Instance;
        bool music = data.GetMusicON() == 1f, shake = data.GetShakeON() == 1f;
        _musicOn?.SetActive(music);
        _musicOff?.SetActive(!music);
        _shakeOn?.SetActive(shake);
        _shakeOff?.SetActive(!shake);
        ShowVolume(_musicVolume, PlayerOptions.MusicVolume, music);
        ShowVolume(_effectsVolume, PlayerOptions.EffectsVolume, music);
        ShowSwitch(_fullscreen, GameServices.Window.Fullscreen);
        ShowSwitch(_reducedMotion, PlayerOptions.ReducedMotion);
        ShowSwitch(_colourCues, PlayerOptions.ColourBlindCues);
        if (_textSizeText != null) _textSizeText.Value = PlayerOptions.TextSize.ToString(CultureInfo.InvariantCulture) + " %";
        var keys = Scene.Input.Bindings;
        for (int i = 0; i < _keyTexts.Length; i++)
        {
            if (_keyTexts[i] is not { } t) continue;
            var a = KeyBindings.All[i];
            t.Value = ActionNames[i] + ": " + (_capturing == a ? PressAKey : KeyBindings.NameOf(keys[a]));
        }
    }

    private static void ShowVolume(VolumeRow row, float v, bool sounding)
    {
        row.Slider?.SetWithoutNotify(v);
        if (row.Fill != null) row.Fill.FillAmount = v;
        // Muted by the switch: the level is kept, and the word says why nothing is heard.
        if (row.Percent != null) row.Percent.Value = sounding ? MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + " %" : "muted";
    }

    private static void ShowSwitch(Switch s, bool on)
    {
        s.On?.SetActive(on);
        s.Off?.SetActive(!on);
    }
}
