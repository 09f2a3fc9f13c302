using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// Flies a reward's coins (or dollars) to the balance and credits it. The credit happens once:
/// 1.35 s in, or when the panel goes away early (closed, or the game quits), so a reward the
/// player has seen is never lost and never paid twice.
/// </summary>
public sealed class FlyGoldPanel : MonoSingleton<FlyGoldPanel>
{
    public SoundClip? _flyClip;
    public Text? _totalTxt;
    public SkeletonAnimator? _ani;
    public SceneObject?[] models = [];
    public SceneObject?[] effects = [];
    public SceneObject?[] effectsPos = [];
    public int _totalGold;
    public float _totalDL;
    public float _time = 1.35f;
    public int model = 1;
    public float _curTime;
    /// <summary>Length of the fly effect; when it has played, the panel removes itself.</summary>
    public float _effectLength = 2.0f;
    private float _effectTime;
    private bool _credited;
    private bool _shown;
    /// <summary>The dollars are the server's to pay (a ledger claim made when they were earned): the flight only shows them.</summary>
    private bool _showOnly;

    /// <summary>Third argument of a dollar flight that credits nothing itself.</summary>
    public const string ShowOnly = "show-only";

    public bool Credited => _credited;

    public override void Init(object?[] args)
    {
        model = args.Length > 1 && args[1] is int k ? k : 1;
        _showOnly = args.Length > 2 && args[2] is ShowOnly;
        if (model == 2)
        {
            _totalDL = args.Length > 0 ? Convert.ToSingle(args[0], System.Globalization.CultureInfo.InvariantCulture) : 0f;
            if (_totalTxt != null) _totalTxt.Value = "";
        }
        else
        {
            _totalGold = args.Length > 0 ? ReadWhole(args[0]) : 0;
            if (_totalTxt != null) _totalTxt.Value = "+" + Utils.DecimalNumberFormat(_totalGold);
            Show(1, true);
        }
        var fx = At(effects, model);
        var target = At(effectsPos, model);
        if (fx != null)
        {
            fx.SetActive(true);
            if (target != null) fx.TweenMove(target.Position, 0.23f).SetDelay(0.77f).SetEase(Ease.InQuad);
        }
        _shown = true;
    }

    private static int ReadWhole(object? v) => v switch
    {
        int i => i,
        long l => (int)Math.Clamp(l, int.MinValue, int.MaxValue),
        float f => (int)Math.Clamp(f, int.MinValue, int.MaxValue),
        double d => (int)Math.Clamp(d, int.MinValue, int.MaxValue),
        _ => int.TryParse(v?.ToString(), out int n) ? n : 0,
    };

    private static SceneObject? At(SceneObject?[] list, int i) => i >= 0 && i < list.Length ? list[i] : null;

    private void Show(int kind, bool on) => At(models, kind)?.SetActive(on);

    protected override void OnAwake() => GameServices.App.Quitting += Credit;

    protected override void Start()
    {
        if (_flyClip != null) AudioManager.Instance?.PlayEffect(_flyClip);
    }

    public override void Update()
    {
        float dt = Scene.Time.DeltaTime;
        _curTime += dt;
        if (_curTime >= _time)
        {
            Credit();
            Show(model, false);
            if (_totalTxt != null) _totalTxt.Object.SetActive(false);
            _curTime = 0;
        }
        _effectTime += dt;
        if (_effectTime >= _effectLength) Object.Destroy();
    }

    /// <summary>Pays the reward into the balance, the first time only.</summary>
    public void Credit()
    {
        if (_credited || !_shown) return;
        _credited = true;
        var data = GameData.Instance;
        if (model == 2)
        {
            if (!_showOnly) data.AddDoller(_totalDL);
        }
        else data.AddGold(_totalGold);
    }

    protected override void OnDestroy()
    {
        Credit();
        GameServices.App.Quitting -= Credit;
    }
}
