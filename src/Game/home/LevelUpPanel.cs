using System.Globalization;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The moment of a new player level: a banner with the level, what it opened, a chime and a
/// burst of stars, over everything for a couple of seconds. It takes no taps, so play goes on.
/// </summary>
public sealed class LevelUpPanel : MonoSingleton<LevelUpPanel>
{
    public const float ShowSeconds = 2.2f;

    public Text? _level, _unlock;
    public SceneObject? _banner;
    public SoundClip? _clip;
    private float _left;

    /// <summary>Celebrates energy level <paramref name="energyLevel"/> (counted from 0, shown from 1).</summary>
    public static void Celebrate(int energyLevel)
    {
        if (!UIManager.HasPanel(nameof(LevelUpPanel))) return;
        UIManager.Show<LevelUpPanel>(10, energyLevel);
    }

    public override void Init(object?[] args)
    {
        int level = args.Length > 0 && args[0] is int n ? n : GameData.Instance.GetEnergyLevel();
        if (_level != null) _level.Value = "Level " + (level + 1).ToString(CultureInfo.InvariantCulture);
        string unlocked = UnlockText(level + 1);
        if (_unlock != null)
        {
            _unlock.Value = unlocked;
            _unlock.Object.SetActive(unlocked.Length > 0);
        }
        _left = ShowSeconds;
        AudioManager.Instance?.PlayEffect(_clip);
        if (_banner != null)
        {
            _banner.LocalScale = new System.Numerics.Vector2(0.4f, 0.4f);
            Utils.DoPanelAnimi(_banner, 0.45f);
        }
    }

    public override void Update()
    {
        _left -= Scene.Time.DeltaTime;
        if (_left <= 0) DestorySelf();
    }

    /// <summary>
    /// What reaching level <paramref name="shownLevel"/> opens: a cash-out tier whose level it
    /// meets exactly (while the cash features are on); empty when it opens nothing new.
    /// </summary>
    public static string UnlockText(int shownLevel)
    {
        if (GameData.Instance.ExchangeFlag != 1) return "";
        foreach (var tier in ConfigMgr.Instance.GetAllConfig<RedeemConfig>())
            if (tier.level == shownLevel)
                return "Cash-out of $" + tier.cost_dl.ToString(CultureInfo.InvariantCulture) + " now meets its level";
        return "";
    }
}
