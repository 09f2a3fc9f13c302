using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// Everything the hook can catch: band fish, special fish, toys, dollar fish, props and the fish
/// of the special modes. Swims from side to side, carries what the hook and the settlement read,
/// and leaves in a spin once its cast is settled.
/// </summary>
public sealed class FishItem : Component
{
    public int id;
    public int _gold;
    public int exp;
    public int depth;
    public int isSpecil;
    public int horOrver;
    public float _speed = 80f;
    public bool isToy;
    public bool isDollerFish;
    public bool isScratchCard;
    public bool isLuckPrize;
    public bool isSpeciGameFish;
    public bool isDeath;
    public float _width, _height;
    public float _minBorder, _maxBorder;
    public int _rotate;
    public SceneObject rec = null!;
    public SceneObject? _root;

    /// <summary>The body picture: swim frames are shown in it and it fades when the fish leaves.</summary>
    public Image? _image;
    /// <summary>Swim frames (tail left, centre, right), played 0-1-2-1; empty for a still picture.</summary>
    public Sprite?[] _frames = [];
    public CapsuleCollider? _collider;

    private float _frameTime;
    private int _frameStep;
    private static readonly int[] s_frameOrder = [0, 1, 2, 1];

    protected override void Awake()
    {
        rec = Object;
        _root = FindRoot(Object);
        _collider ??= Object.GetComponent<CapsuleCollider>();
    }

    /// <summary>The fishing scene's root: an ancestor named "Root", else any object of that name.</summary>
    private static SceneObject? FindRoot(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.Name == "Root") return p;
        return o.Scene.Find("Root");
    }

    protected override void Start()
    {
        var size = rec.Size;
        _width = size.X;
        _height = size.Y;
        int w = (int)MainGame.ScreenWidth / 2;
        _minBorder = -w - _width * 0.5f;
        _maxBorder = _width * 0.5f + w;
        if (isToy) return;
        _rotate = GameServices.Random.RandInt(0, 10) >= 5 ? 180 : 0;
        Face(_rotate);
        // Not every fish beats its tail in step.
        _frameStep = GameServices.Random.RandInt(0, 4);
    }

    /// <summary>0 faces +x; 180 is the half turn about the vertical axis, drawn as a mirror image.</summary>
    private void Face(int rotate)
    {
        _rotate = rotate;
        var s = rec.LocalScale;
        float sx = MathF.Abs(s.X);
        rec.LocalScale = new Vector2(rotate == 180 ? -sx : sx, s.Y);
    }

    public override void FixedUpdate()
    {
        if (isDeath || isToy) return;
        const float dt = GameTime.FixedDeltaTime;
        var p = rec.AnchoredPosition;
        float x = p.X + (_rotate == 180 ? -_speed : _speed) * dt;
        rec.AnchoredPosition = new Vector2(x, p.Y);
        if (x <= _minBorder && _rotate == 180) Face(0);
        else if (x >= _maxBorder && _rotate == 0) Face(180);
        AnimateFrames(dt);
    }

    private void AnimateFrames(float dt)
    {
        if (_frames.Length < 3 || _image == null) return;
        _frameTime += dt;
        if (_frameTime < 0.14f) return;
        _frameTime = 0;
        _frameStep = (_frameStep + 1) & 3;
        var sprite = _frames[s_frameOrder[_frameStep]];
        if (sprite != null) _image.Sprite = sprite;
    }

    // The object, not rec: a fish made inside a sleeping band has not awoken yet.
    public void SetPos(Vector2 v) => Object.AnchoredPosition = new Vector2(v.X, v.Y);

    public void SetPos(Vector3 v) => SetPos(new Vector2(v.X, v.Y));

    /// <summary>Leaves the screen in a spin and removes itself; a normal cast's catch feeds the energy bar.</summary>
    public void Get()
    {
        if (_root != null && _root.IsAlive) rec.SetParent(_root, keepWorldPosition: true);
        rec.Pivot = new Vector2(0.5f, 0.5f);
        int w = (int)MainGame.ScreenWidth / 2;
        var to = new Vector2(GameServices.Random.RandInt(-w, w), 600);
        rec.TweenAnchoredMove(to, 1.5f).SetDelay(0.4f);
        rec.TweenRotate(1530f, 1.5f).SetDelay(0.4f).OnComplete(Destroyself);
        var img = _image ?? rec.GetComponentInChildren<Image>();
        img?.Object.TweenFade(0f, 1.5f).SetDelay(0.4f);
        var data = GameData.Instance;
        if (data.GameModel != GameData.GameModelType.normal) return;
        data.SetEnergyBar(data.GetEnergyBar() + exp);
        data.SetTaskByID(0, 1);
        data.SetTaskByID(8, 1);
    }

    public void Destroyself() => Object.Destroy();
}

/// <summary>
/// The soft pulse of a special fish's glow, run as a behaviour rather than a looping tween so that
/// it rests with its fish while the fish sleeps far from the view.
/// </summary>
public sealed class FishGlow : Component
{
    public float Peak = 1.12f;
    public float HalfPeriod = 0.8f;
    private float _t;

    public override void Update()
    {
        _t += Scene.Time.DeltaTime;
        if (_t >= 2 * HalfPeriod) _t -= 2 * HalfPeriod;
        float k = _t < HalfPeriod ? _t / HalfPeriod : 2f - _t / HalfPeriod;
        float s = 1f + (Peak - 1f) * Easing.Evaluate(Ease.InOutSine, k);
        Object.LocalScale = new Vector2(s, s);
    }
}
