using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;

namespace TidalCatch.Game;

/// <summary>
/// The sea beside the play column in a window wider than the canvas: fish of the depth in view
/// swimming there in full colour, and, only while a cast steers, a faint line down each edge of
/// the column and a light haze beyond it (out of the hook's reach). None of it can be caught; in a
/// portrait window it is all hidden.
/// </summary>
public sealed class SideSea : Component
{
    /// <summary>The sea column, whose height the edge lines follow.</summary>
    public SceneObject? Column;
    public Color Haze = new(8, 30, 60, 36);
    public Color Edge = new(255, 255, 255, 46);

    private const int FishCount = 14;
    private const float Gap = 90f;
    private readonly Image[] _fish = new Image[FishCount];
    private readonly float[] _speed = new float[FishCount], _bob = new float[FishCount], _laneY = new float[FishCount];
    private readonly bool[] _left = new bool[FishCount];
    private Sprite?[] _sprites = [];
    private SceneObject _marks = null!, _lineL = null!, _lineR = null!, _hazeL = null!, _hazeR = null!, _fadeL = null!, _fadeR = null!;
    /// <summary>The haze starts this far under the water line, after a lighter step, so the wave crests stay clear.</summary>
    private const float HazeTop = 130f, FadeTop = 80f;
    private SeededRandom _rnd = new(11);
    private float _half = -1;

    protected override void Start()
    {
        _marks = new SceneObject("reach", Object);
        _hazeL = Band(_marks, "hazeL", Haze);
        _hazeR = Band(_marks, "hazeR", Haze);
        var fade = Haze.WithAlpha(Haze.A / 510f);
        _fadeL = Band(_marks, "fadeL", fade);
        _fadeR = Band(_marks, "fadeR", fade);
        _lineL = Band(_marks, "edgeL", Edge);
        _lineR = Band(_marks, "edgeR", Edge);
        _sprites = new Sprite?[ArtPaths.FishCount + 1];
        for (int id = 1; id <= ArtPaths.FishCount; id++)
            _sprites[id] = Scene.Assets.Sprites.Get(ArtPaths.FishFrame(id, 1)) ?? Scene.Assets.Sprites.Get(ArtPaths.Fish(id));
        for (int i = 0; i < FishCount; i++)
        {
            var o = new SceneObject("far" + i, Object);
            o.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
            var img = o.AddComponent<Image>();
            img.RaycastTarget = false;
            img.PreserveAspect = false;
            _fish[i] = img;
            o.SetActive(false);
        }
        _half = -1;
        LateUpdate();
    }

    private const float ReachFadeSeconds = 0.35f;
    private float _reach = -1f, _shownReach = -1f;

    /// <summary>How visible the column's edges and the haze beyond are (0 hidden, 1 while steering).</summary>
    public float Reach => Math.Max(0f, _reach);

    private void ShowReach(float t)
    {
        if (t == _shownReach) return;
        _shownReach = t;
        Tint(_hazeL, Haze, t);
        Tint(_hazeR, Haze, t);
        var fade = Haze.WithAlpha(Haze.A / 510f);
        Tint(_fadeL, fade, t);
        Tint(_fadeR, fade, t);
        Tint(_lineL, Edge, t);
        Tint(_lineR, Edge, t);
    }

    private static void Tint(SceneObject o, Color c, float t)
    {
        if (o.GetComponent<Image>() is { } img) img.Color = c with { A = (byte)(c.A * t + 0.5f) };
    }

    private static SceneObject Band(SceneObject parent, string name, Color color)
    {
        var o = new SceneObject(name, parent);
        o.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        o.Pivot = new Vector2(0.5f, 1f);
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = false;
        return o;
    }

    public override void LateUpdate()
    {
        float column = MainGame.ScreenWidth > 0 ? MainGame.ScreenWidth : Scene.CanvasSize.X;
        float half = Scene.ViewSize.X * 0.5f;
        bool wide = half > column * 0.5f + Gap;
        if (_marks.ActiveSelf != wide) _marks.SetActive(wide);
        if (!wide)
        {
            for (int i = 0; i < FishCount; i++)
                if (_fish[i].Object.ActiveSelf) _fish[i].Object.SetActive(false);
            _half = half;
            return;
        }
        // The reach shows while the hook rises and can be steered, fading in and out.
        bool steering = LineControl.Exists && LineControl.Instance!._curState == LineControl.LineState.Up;
        float dtReach = Scene.Time.DeltaTime / ReachFadeSeconds;
        _reach = Math.Clamp(_reach + (steering ? dtReach : -dtReach), 0f, 1f);
        ShowReach(_reach);
        float edge = column * 0.5f;
        float depth = (Column?.Height ?? 0f) + 200f;
        Place(_lineL, -edge, 6, depth, FadeTop);
        Place(_lineR, edge, 6, depth, FadeTop);
        float hazeW = half - edge + 400f;
        Place(_hazeL, -edge - hazeW * 0.5f, hazeW, depth, HazeTop);
        Place(_hazeR, edge + hazeW * 0.5f, hazeW, depth, HazeTop);
        Place(_fadeL, -edge - hazeW * 0.5f, hazeW, HazeTop - FadeTop, FadeTop);
        Place(_fadeR, edge + hazeW * 0.5f, hazeW, HazeTop - FadeTop, FadeTop);

        // The part of the sea in view, in this object's space (y down from the water line is negative).
        Matrix3x2.Invert(Object.WorldMatrix, out var inv);
        float top = Vector2.Transform(new Vector2(0, Scene.CanvasSize.Y * 0.5f), inv).Y;
        float bottom = Vector2.Transform(new Vector2(0, -Scene.CanvasSize.Y * 0.5f), inv).Y;
        float dt = Scene.Time.DeltaTime;
        bool resized = half != _half;
        _half = half;
        for (int i = 0; i < FishCount; i++)
        {
            var img = _fish[i];
            var o = img.Object;
            bool far = _laneY[i] > top + 300 || _laneY[i] < bottom - 300;
            if (!o.ActiveSelf || resized || far) Respawn(i, top, bottom, edge, half, far && o.ActiveSelf);
            var p = o.AnchoredPosition;
            float x = p.X + _speed[i] * dt;
            float inner = edge + Gap * 0.5f + o.SizeDelta.X * 0.5f, outer = half + o.SizeDelta.X;
            // Each fish keeps to its own side, turning at the column's edge and past the window's.
            float lo = _left[i] ? -outer : inner, hi = _left[i] ? -inner : outer;
            if ((x < lo && _speed[i] < 0) || (x > hi && _speed[i] > 0)) _speed[i] = -_speed[i];
            _bob[i] += dt;
            float y = _laneY[i] + MathF.Sin(_bob[i] * 1.3f) * 8f;
            o.AnchoredPosition = new Vector2(x, y);
            img.FlipX = _speed[i] < 0;
        }
    }

    private void Respawn(int i, float top, float bottom, float edge, float half, bool fromEdge)
    {
        var img = _fish[i];
        var o = img.Object;
        _left[i] = i % 2 == 0;
        // Below the surface only. A fish that scrolled out of view comes back just past the other end.
        float high = MathF.Min(top, -120f), low = MathF.Min(bottom, high - 400f);
        float y = _rnd.RandFloat(low, high);
        if (fromEdge) y = _laneY[i] > top ? bottom - _rnd.RandFloat(60, 260) : top + _rnd.RandFloat(60, 260);
        _laneY[i] = MathF.Min(y, -120f);
        int band = Math.Max(0, (int)(-_laneY[i] / GameData.Instance.ViewScale));
        var row = ConfigMgr.Instance.GetConfig<FishSchoolConfig>(Math.Min(band, GameData.MaxLevel));
        int id = row != null && row.fishIDs.Length > 0 ? row.fishIDs[_rnd.RandInt(0, row.fishIDs.Length)] : 1 + i % ArtPaths.FishCount;
        var sprite = id > 0 && id < _sprites.Length ? _sprites[id] : null;
        img.Sprite = sprite;
        var size = sprite?.NativeSize ?? new Vector2(170, 100);
        float scale = _rnd.RandFloat(0.5f, 0.75f);
        if (size.X > 320) size *= 320 / size.X;
        o.SizeDelta = size * scale;
        // In full colour, a touch of the water's blue for distance; not part of the catch.
        img.Color = sprite != null ? new Color(232, 244, 255, 255) : new Color(60, 110, 150, 160);
        float x = _rnd.RandFloat(edge + Gap, MathF.Max(edge + Gap + 1, half - 40));
        o.AnchoredPosition = new Vector2(_left[i] ? -x : x, _laneY[i]);
        _speed[i] = _rnd.RandFloat(28f, 60f) * (_rnd.RandInt(0, 2) == 0 ? -1 : 1);
        _bob[i] = _rnd.RandFloat(0, 6);
        if (!o.ActiveSelf) o.SetActive(true);
    }

    private static void Place(SceneObject o, float x, float width, float height, float top)
    {
        var size = new Vector2(width, height);
        if (o.SizeDelta != size) o.SizeDelta = size;
        // Starts under the wave crests, so the surface stays bright to the edges.
        var at = new Vector2(x, -top);
        if (o.AnchoredPosition != at) o.AnchoredPosition = at;
    }
}
