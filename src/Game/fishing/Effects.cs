using System.Collections;
using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>A coin (or dollar) that bursts to a random point, flies to its counter and credits its amount.</summary>
public sealed class AutoDestoryAnimator : Component
{
    public float _time = 0.2f;
    public float _flyTime = 0.5f;
    /// <summary>0 gold, anything else dollars.</summary>
    public int _type;
    public SceneObject? _pos1, _pos2;
    public int _getGoldOrDoller;

    protected override void Start() => StartSequence(Fly());

    private IEnumerator Fly()
    {
        float w = MainGame.ScreenWidth, h = MainGame.ScreenHeight;
        var rnd = GameServices.Random;
        var burst = new Vector2(rnd.RandFloat(-w * 0.5f, w * 0.5f), rnd.RandFloat(-h * 0.25f, h * 0.25f));
        bool done = false;
        Object.TweenAnchoredMove(burst, _time).OnComplete(() => done = true);
        while (!done) yield return null;
        var dest = _type == 0 ? _pos1 : _pos2;
        var to = dest != null ? dest.AnchoredPosition : Object.AnchoredPosition;
        done = false;
        Object.TweenAnchoredMove(to, _flyTime).SetEase(Ease.InQuint).OnComplete(() => done = true);
        while (!done) yield return null;
        var data = GameData.Instance;
        if (_type == 0) data.AddGold(_getGoldOrDoller);
        else data.AddDoller(_getGoldOrDoller);
        Object.Destroy();
    }
}

/// <summary>Removes its object after <see cref="effectTime"/> seconds.</summary>
public sealed class BaoJBEffect : Component
{
    public float effectTime = 1f;
    public float _time;

    public override void Update()
    {
        _time += Scene.Time.DeltaTime;
        if (_time >= effectTime) Object.Destroy();
    }
}

/// <summary>A marker placed on falling decorations of the templates; it has no behaviour of its own.</summary>
public sealed class GravityController : Component
{
}

/// <summary>Cycles the prize pictures 1 … 9 in an image, one every three seconds.</summary>
public sealed class ChangeImag : Component
{
    public Image? _prizeIcon;
    public int prizeID = 1;
    public float _time;

    public override void Update()
    {
        _time += Scene.Time.DeltaTime;
        if (_time < 3f) return;
        _time = 0;
        var row = ConfigMgr.Instance.GetConfig<PrizeConfig>(prizeID);
        if (_prizeIcon != null && row?.path != null)
        {
            var sprite = Scene.Assets.Sprites.Get(row.path);
            if (sprite != null) _prizeIcon.Sprite = sprite;
        }
        prizeID = prizeID >= 9 ? 1 : prizeID + 1;
    }
}

/// <summary>The gold pop over the hook: rises and fades, then waits hidden for the settlement to remove it.</summary>
public sealed class GoldPopFloat : Component
{
    public float Rise = 150f;
    public float Duration = 0.9f;
    private float _t;
    private Vector2 _start;
    private CanvasGroup? _group;

    protected override void Start()
    {
        _start = Object.AnchoredPosition;
        _group = Object.GetComponent<CanvasGroup>();
    }

    public override void Update()
    {
        if (_t >= Duration) return;
        _t += Scene.Time.DeltaTime;
        float k = MathF.Min(1f, _t / Duration);
        Object.AnchoredPosition = _start + new Vector2(0, Rise * Easing.Evaluate(Ease.OutCubic, k));
        float s = k < 0.15f ? 0.6f + k / 0.15f * 0.5f : 1.1f - MathF.Min(0.1f, (k - 0.15f));
        Object.LocalScale = new Vector2(s, s);
        if (_group != null) _group.Alpha = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f;
        if (k >= 1f) Object.SetActive(false);
    }
}

/// <summary>Rises a bubble column's bubbles in a loop (decoration near the surface).</summary>
public sealed class BubbleRise : Component
{
    public float Speed = 90f;
    public float Height = 900f;
    private readonly List<SceneObject> _bubbles = new();
    private readonly List<float> _phase = new();

    protected override void Start()
    {
        for (int i = 0; i < Object.ChildCount; i++)
        {
            _bubbles.Add(Object.GetChild(i));
            _phase.Add(GameServices.Random.RandFloat(0, Height));
        }
    }

    public override void Update()
    {
        float dt = Scene.Time.DeltaTime;
        for (int i = 0; i < _bubbles.Count; i++)
        {
            float y = _phase[i] + Speed * dt;
            if (y > Height) y -= Height;
            _phase[i] = y;
            var b = _bubbles[i];
            var p = b.AnchoredPosition;
            b.AnchoredPosition = new Vector2(p.X + MathF.Sin((y + i * 37) * 0.02f) * 0.4f, y - Height);
        }
    }
}
