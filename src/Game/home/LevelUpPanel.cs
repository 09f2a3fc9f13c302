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
    /// <summary>Opened by name with no level (to look at it): it shows the player's next level and stays.</summary>
    public bool Preview { get; private set; }

    /// <summary>Celebrates energy level <paramref name="energyLevel"/> (counted from 0, shown from 1).</summary>
    public static void Celebrate(int energyLevel)
    {
        if (!UIManager.HasPanel(nameof(LevelUpPanel))) return;
        UIManager.Show<LevelUpPanel>(10, energyLevel);
    }

    public override void Init(object?[] args)
    {
        Preview = !(args.Length > 0 && args[0] is int);
        int level = args.Length > 0 && args[0] is int n ? n : GameData.Instance.GetEnergyLevel() + 1;
        if (_level != null) _level.Value = "Level " + (level + 1).ToString(CultureInfo.InvariantCulture);
        string unlocked = UnlockText(level + 1);
        if (_unlock != null) _unlock.Value = unlocked;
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
        if (Preview) return;
        _left -= Scene.Time.DeltaTime;
        if (_left <= 0) DestorySelf();
    }

    /// <summary>
    /// What reaching level <paramref name="shownLevel"/> means: the cash-out tier whose level it
    /// meets (while the cash features are on), else the next tier's level to aim for; without the
    /// cash features a level opens nothing, so the line names the next level.
    /// </summary>
    public static string UnlockText(int shownLevel)
    {
        string inv(int n) => n.ToString(CultureInfo.InvariantCulture);
        if (GameData.Instance.ExchangeFlag == 1)
        {
            RedeemConfig? next = null;
            foreach (var tier in ConfigMgr.Instance.GetAllConfig<RedeemConfig>())
            {
                if (tier.level == shownLevel) return "Cash-out of $" + inv(tier.cost_dl) + " now meets its level";
                if (tier.level > shownLevel && (next == null || tier.level < next.level)) next = tier;
            }
            if (next != null) return "Next: the $" + inv(next.cost_dl) + " cash-out at Level " + inv(next.level);
        }
        return "Keep fishing to fill the bar for Level " + inv(shownLevel + 1);
    }
}
