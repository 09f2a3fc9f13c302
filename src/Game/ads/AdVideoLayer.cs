/*
 * Runs a simulated ad as a full-window layer that is built in code, timed frame by frame and
 * closed once. Open creates the scene object, stores the kind and length, has Build lay out the
 * picture, and records the layer as the one showing. Each Update then advances the clock, bobs the
 * fish and lets Refresh redraw the bar, ring and countdown. A rewarded video ends itself when the
 * clock reaches its length, while an interstitial only uncovers its close button. Both the clock
 * and the button end in Finish, which destroys the object and reports the outcome through
 * Finished.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;
using TidalCatch.Game.UI;

namespace TidalCatch.Game;

/// <summary>
/// The full-window "video" of the desktop ad network, above every panel. A rewarded video counts
/// down and can be closed at any time (closing early forfeits the reward); an interstitial shows
/// its close button once its wait is over.
/// </summary>
public sealed class AdVideoLayer : Component
{
    public const int LayerOrder = 100;
    private static readonly int[] ShowcaseFish = { 12, 27, 41, 55, 63, 8, 34, 70 };

    private bool _rewarded;
    private float _duration;
    private float _elapsed;
    /// <summary>
    /// Starts at -1, a value no countdown can give, so the first Refresh always writes the texts.
    /// </summary>
    private int _shownSecond = -1;
    private bool _finished;
    private Text _countdown = null!;
    private Text? _ringNumber;
    private Image _bar = null!;
    /// <summary>
    /// Null for an interstitial, as is the number inside it: Build makes them for a rewarded video
    /// only.
    /// </summary>
    private Image? _ring;
    private Button _closeBtn = null!;
    private SceneObject _fish = null!;
    private Vector2 _fishHome;

    /// <summary>Raised once when the layer goes: true when a rewarded video ran to its end.</summary>
    public event Action<bool>? Finished;

    public bool Rewarded => _rewarded;
    public float Remaining => MathF.Max(0f, _duration - _elapsed);
    public Button CloseButton => _closeBtn;

    /// <summary>The layer on screen now, if any.</summary>
    public static AdVideoLayer? Showing { get => GameSession.Current.Part<OnScreen>().Layer; private set => GameSession.Current.Part<OnScreen>().Layer = value; }

    /// <summary>
    /// Kept as a part of the current game session rather than in a static field, so each session
    /// has its own showing layer.
    /// </summary>
    private sealed class OnScreen
    {
        public AdVideoLayer? Layer;
    }

    /// <summary>Opens the layer under the scene's "Canvas" (or as a root of its own when there is none).</summary>
    public static AdVideoLayer Open(Scene scene, bool rewarded, float seconds, int variant)
    {
        var canvas = scene.Find("Canvas");
        var root = new SceneObject("AdVideoLayer", canvas);
        root.Stretch();
        root.AddComponent<CanvasLayer>().Order = LayerOrder;
        root.AddComponent<ViewFill>();
        var layer = root.AddComponent<AdVideoLayer>();
        // The kind and length must be set before Build, which picks the tagline, bar colour, ring
        // and first state of the close button from them.
        layer._rewarded = rewarded;
        // A negative length counts as 0: a rewarded video then ends with its reward at the first
        // Update, and an interstitial can be closed at once.
        layer._duration = MathF.Max(0f, seconds);
        // Any variant maps into the list by remainder: with 8 entries, 10 gives index 2 (fish 41)
        // and -3 gives index 3 (fish 55).
        layer.Build(root, ShowcaseFish[Math.Abs(variant) % ShowcaseFish.Length]);
        layer.Refresh();
        Showing = layer;
        return layer;
    }

    /// <summary>
    /// Destroying the object by any way other than Finish raises no Finished, so a listener hears
    /// nothing then.
    /// </summary>
    protected override void OnDestroy()
    {
        // Clears the entry only while it still points here, so an older layer going away does not
        // wipe out a newer one.
        if (Showing == this) Showing = null;
    }

    /// <summary>
    /// Opens the layer with no ad behind it, for a look at it (the desktop program's debug option
    /// and screenshots): it pays nothing and closes like a real one.
    /// </summary>
    public static AdVideoLayer OpenPreview(Scene scene, bool rewarded = true, float seconds = 30f) =>
        Open(scene, rewarded, seconds, 0);

    private void Build(SceneObject root, int fishId)
    {
        var backdrop = UiKit.Dim(root, 1f);
        backdrop.Color = Color.Hex("#0a1222");

        // Sky above, sea from the boat's water line down.
        var screen = UiKit.Image(root, "screen", null, new Vector2(980, 1320), new Vector2(0, 90), Color.Hex("#4aa6e0"));
        screen.RaycastTarget = true;
        var sea = UiKit.Image(screen.Object, "sea", ArtPaths.MapBg(1, 2), new Vector2(980, 900), new Vector2(0, -210));
        sea.PreserveAspect = false;
        // Without its picture the sea becomes a plain coloured block; the rays, boat, fish and
        // bubbles below fall back the same way.
        if (sea.Sprite == null) sea.Color = Color.Hex("#145a96");
        UiKit.Image(screen.Object, "surface", null, new Vector2(980, 8), new Vector2(0, 236), Color.White.WithAlpha(0.6f));

        var rays = UiKit.Image(screen.Object, "rays", ArtPaths.Rays, new Vector2(900, 900), new Vector2(0, 40), ArtStyle.Glow.WithAlpha(0.35f));
        if (rays.Sprite == null) rays.Color = ArtStyle.Glow.WithAlpha(0.08f);
        UiKit.Image(screen.Object, "glow", ArtPaths.SoftGlow, new Vector2(760, 560), new Vector2(0, 20), ArtStyle.Glow.WithAlpha(0.5f));
        var boat = UiKit.Image(screen.Object, "boat", ArtPaths.BoatBody(1), new Vector2(520, 300), new Vector2(0, 262));
        if (boat.Sprite == null) boat.Color = ArtStyle.GiftCardDark;
        var fish = UiKit.Image(screen.Object, "fish", ArtPaths.Fish(fishId), new Vector2(640, 440), new Vector2(0, -60));
        if (fish.Sprite == null) fish.Color = ArtStyle.Gold;
        _fish = fish.Object;
        // The resting place is remembered because Update sets the position from it each frame;
        // adding to the current position would make the fish drift.
        _fishHome = _fish.AnchoredPosition;
        for (int i = 0; i < 5; i++)
        {
            // Five bubbles run from x -380 to 380 in steps of 190, sized 46, 58, 70, 46 and 58, at
            // heights alternating between -300 and -230.
            var bubble = UiKit.Image(screen.Object, "bubble" + i, ArtPaths.Bubble, new Vector2(46 + 12 * (i % 3), 46 + 12 * (i % 3)),
                new Vector2(-380 + 190 * i, -300 + 70 * (i % 2)), Color.White.WithAlpha(0.8f));
            if (bubble.Sprite == null) bubble.Color = ArtStyle.Diamond.WithAlpha(0.35f);
        }

        UiKit.Label(screen.Object, "title", "Tidal Catch", new Vector2(900, 150), new Vector2(0, 560), 110, ArtStyle.Gold,
            bold: true, outline: ArtStyle.TextOutline);
        UiKit.Label(screen.Object, "tagline", _rewarded ? "Watch to the end for your reward!" : "Cast, catch and collect!",
            new Vector2(860, 70), new Vector2(0, 460), 46, ArtStyle.TextLight, outline: ArtStyle.Ink);
        var badge = UiKit.Image(screen.Object, "badge", null, new Vector2(90, 54), new Vector2(-420, 620), ArtStyle.Ink.WithAlpha(0.8f));
        UiKit.Label(badge.Object, "txt", "Ad", new Vector2(80, 48), Vector2.Zero, 34, ArtStyle.TextLight, bold: true);

        _bar = UiKit.Bar(root, "bar", new Vector2(820, 48), new Vector2(0, -720), _rewarded ? "yellow" : "blue");
        _countdown = UiKit.Label(root, "countdown", "", new Vector2(900, 80), new Vector2(0, -640), 56, ArtStyle.TextLight,
            bold: true, outline: ArtStyle.Ink);

        if (_rewarded)
        {
            var ringBack = UiKit.Image(root, "ringBack", ArtPaths.LevelUpRing, new Vector2(170, 170), new Vector2(390, -600), ArtStyle.BarTrack);
            ringBack.PreserveAspect = false;
            _ring = UiKit.Image(ringBack.Object, "ring", ArtPaths.LevelUpRing, new Vector2(170, 170), Vector2.Zero, ArtStyle.Gold);
            _ring.PreserveAspect = false;
            // Filled radially so that Refresh can drain the ring as the bar fills.
            _ring.Type = ImageType.Filled;
            _ring.FillMethod = FillMethod.Radial360;
            _ring.FillOrigin = 2;
            _ringNumber = UiKit.Label(ringBack.Object, "num", "", new Vector2(120, 100), Vector2.Zero, 64, ArtStyle.TextLight,
                bold: true, outline: ArtStyle.Ink);
        }

        _closeBtn = UiKit.IconButton(root, "closeBtn", "close", 110, new Vector2(440, 830));
        _closeBtn.AddListener(OnClose);
        // An interstitial holds its close button back for a moment.
        _closeBtn.Object.SetActive(_rewarded || _duration <= 0f);
    }

    public override void Update()
    {
        if (_finished) return;
        // Unscaled time keeps the video's length in real seconds whatever the game's time scale.
        _elapsed += Scene.Time.UnscaledDeltaTime;
        // Swings 18 units either way, one full swing in about 2.6 seconds (2π / 2.4).
        float bob = MathF.Sin(_elapsed * 2.4f) * 18f;
        _fish.AnchoredPosition = _fishHome + new Vector2(0, bob);
        if (_rewarded && _elapsed >= _duration)
        {
            Finish(true);
            // Leaves before Refresh, since Finish has just destroyed the object that holds the bar
            // and labels.
            return;
        }
        if (!_rewarded && _elapsed >= _duration && !_closeBtn.Object.ActiveSelf) _closeBtn.Object.SetActive(true);
        Refresh();
    }

    private void Refresh()
    {
        // A zero length counts as complete; dividing 0 by 0 would give NaN as the fill.
        float share = _duration <= 0f ? 1f : Math.Clamp(_elapsed / _duration, 0f, 1f);
        _bar.FillAmount = share;
        if (_ring != null) _ring.FillAmount = 1f - share;
        // Rounds up, so 3.7 seconds left shows 4 and 0 appears only at the end. The small
        // subtraction absorbs float error: 3.00005 left shows 3, not 4.
        int second = (int)MathF.Ceiling(Remaining - 1e-4f);
        // The bar and ring move on every call, but the texts are rewritten only when the whole
        // second changes.
        if (second == _shownSecond) return;
        _shownSecond = second;
        if (_rewarded)
        {
            _countdown.Value = "Reward in " + second + "…";
            if (_ringNumber != null) _ringNumber.Value = second.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            _countdown.Value = second > 0 ? "You can close in " + second + "…" : "Tap the close button to go on";
        }
    }

    private void OnClose()
    {
        if (_finished) return;
        // The wait is checked here as well as by hiding the button, so an early click on an
        // interstitial does nothing.
        if (!_rewarded && _elapsed < _duration) return;
        // Closing a 5 second rewarded video at 3 seconds reports false; an interstitial reports
        // false whenever it is closed.
        Finish(_rewarded && _elapsed >= _duration);
    }

    private void Finish(bool watchedToEnd)
    {
        if (_finished) return;
        // Set before the event is raised, so a handler that leads back here cannot report the same
        // video twice.
        _finished = true;
        Object.Destroy();
        Finished?.Invoke(watchedToEnd);
    }
}
