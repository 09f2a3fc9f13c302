using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>Counts the cast's gold up in a short pop-up while the catch flies off, with the bonus floating above it.</summary>
public sealed class GoldGetPanel : MonoSingleton<GoldGetPanel>
{
    public Text? _total;
    public Text? _buffTxt;
    public SceneObject? _img00, _img11;
    public SoundClip? _clip;
    public float _fadeTime = 1f;
    public bool isNormal;
    public bool isDoEffect = true;
    public Vector2 _pos;
    private Image? _buffImage;
    private int _shownValue;
    private string _lastText = "";
    private int _target = -1;

    protected override void OnAwake()
    {
        if (_buffTxt != null)
        {
            _pos = _buffTxt.Object.AnchoredPosition;
            _buffImage = _buffTxt.Object.Find("Image")?.GetComponent<Image>();
        }
    }

    /// <summary>Counts up to <paramref name="total"/>; <paramref name="goldOrDoller"/> 1 for a gold catch. The text is not used.</summary>
    public void ShowTips(string? str, float total, int goldOrDoller)
    {
        isNormal = goldOrDoller != 0;
        var mode = GameData.Instance.GameModel;
        if (mode is GameData.GameModelType.normal or GameData.GameModelType.goodHook)
        {
            _img00?.SetActive(true);
            _img11?.SetActive(false);
        }
        AudioManager.Instance?.PlayEffectLong(_clip);
        // Every cast counts its own gold from 0; the panel is only hidden between casts.
        _shownValue = 0;
        _target = (int)total;
        SetTotal(0);
        Object.KillTweens();
        Object.TweenFloat(0, total, 1f, v =>
        {
            _shownValue = (int)v;
            SetTotal(_shownValue);
        }).SetEase(Ease.Linear);

        float b = Bonus();
        if (isNormal && b > 0 && _buffTxt != null)
        {
            _buffTxt.Object.SetActive(true);
            _buffTxt.Value = ((int)MathF.Round(b * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
            FloatBuff();
        }
        else _buffTxt?.Object.SetActive(false);
    }

    /// <summary>Ends the count at once on its total (the player tapped).</summary>
    public void FinishCount()
    {
        if (_target < 0) return;
        Object.KillTweens();
        _shownValue = _target;
        SetTotal(_target);
    }

    private void SetTotal(int value)
    {
        if (_total == null) return;
        string text = "+" + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (text == _lastText) return;
        _lastText = text;
        _total.Value = text;
    }

    /// <summary>The cast's gold bonus: the double buff, the rod and the map.</summary>
    public static float Bonus()
    {
        var data = GameData.Instance;
        float b = data.DoubleBuff ? 0.1f : 0f;
        return b + data.GetFishingRodBuff() + data.GetMapRodBuff();
    }

    // Hidden between casts: the floating bonus stops with the panel instead of looping unseen all
    // through the next cast; the next count starts it again.
    protected override void OnDisable()
    {
        _buffTxt?.Object.KillTweens();
        _buffImage?.Object.KillTweens();
    }

    private void FloatBuff()
    {
        if (_buffTxt == null || !IsAlive) return;
        var t = _buffTxt.Object;
        t.KillTweens();
        _buffTxt.Color = Color.White;
        if (_buffImage != null) { _buffImage.Color = Color.White; _buffImage.Object.KillTweens(); }
        t.AnchoredPosition = _pos;
        t.TweenFade(0f, _fadeTime).SetEase(Ease.OutCubic);
        _buffImage?.Object.TweenFade(0f, _fadeTime).SetEase(Ease.OutCubic);
        t.TweenAnchoredMoveY(100, _fadeTime).SetEase(Ease.OutCubic).OnComplete(FloatBuff);
    }
}
