using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// Plays as a simple player would, through the real pointer: casts when it can, steers the hook
/// toward the nearest fish above it on the way up, collects plainly and closes pop-ups.
/// Used by the soak runs, the deep-cast benchmark and the --autoplay option.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Fastest sideways pointer movement, canvas units per second.</summary>
    public float SteerSpeed = 1500f;
    /// <summary>Steer at all (the benchmark can let the hook rise straight).</summary>
    public bool Steer = true;
    /// <summary>Deal with pop-ups itself (a simulation can take them over and play them its own way).</summary>
    public bool HandlesPopups = true;
    public int Casts { get; private set; }
    public int Collects { get; private set; }
    public int Closes { get; private set; }

    private bool _tapDown;
    private Vector2 _tapAt;
    private bool _dragging;
    private Vector2 _pointer;
    private float _scanTimer;
    private float _playCooldown;
    private readonly List<Button> _buttons = new();
    private static readonly int[] PopupLayers = [6, 5];
    /// <summary>Which button of a pop-up to press, by name, best first.</summary>
    private static readonly string[] ButtonPreference = ["close", "collectBtn", "completeBtn", "getBtn", "adCollectBtn"];

    /// <summary>Adds an auto player to the scene and returns it.</summary>
    public static AutoPlayer Attach(Scene scene)
    {
        Scene.Current = scene;
        var obj = new SceneObject("AutoPlayer");
        return obj.AddComponent<AutoPlayer>();
    }

    public override void Update()
    {
        float dt = Scene.Time.DeltaTime;
        _playCooldown -= dt;
        _scanTimer -= dt;
        var input = Scene.Input;
        if (_tapDown)
        {
            _tapDown = false;
            input.SetPointer(_tapAt, false);
            return;
        }
        var line = LineControl.Exists ? LineControl.Instance : null;
        bool steering = line != null && line._drogBtn.ActiveInHierarchy && line._curState == LineControl.LineState.Up;
        if (steering) { SteerTowardFish(line!, dt); return; }
        if (_dragging) { _dragging = false; input.SetPointer(_pointer, false); return; }

        if (HandlesPopups && _scanTimer <= 0)
        {
            _scanTimer = 0.4f;
            if (HandlePopups()) return;
        }
        // Out of bait it waits for the refill, as a player would, instead of opening the bait offer again and again.
        if (line != null && line._curState == LineControl.LineState.Stay && _playCooldown <= 0 && IsUsable(line._playBtn)
            && GameData.Instance.GetFishBait() > 0)
        {
            _playCooldown = 1f;
            if (Tap(line._playBtn.Object)) Casts++;
        }
    }

    private static bool IsUsable(Button? b) => b != null && b.IsAlive && b.Object.ActiveInHierarchy && b.Interactable;

    /// <summary>Closes an interstitial, collects the settlement as is (or takes the free first tripling), else closes the top pop-up.</summary>
    private bool HandlePopups()
    {
        // An interstitial is closed once its close button shows; a rewarded video is watched to its end.
        var ad = AdVideoLayer.Showing;
        if (ad != null && ad.IsAlive)
        {
            if (!ad.Rewarded && IsUsable(ad.CloseButton) && Tap(ad.CloseButton.Object)) { Closes++; return true; }
            return false;
        }
        var settle = UIManager.FindUI<SettlePanel>();
        if (settle != null && settle.Object.ActiveInHierarchy)
        {
            if (IsUsable(settle._collectBtn) && Tap(settle._collectBtn!.Object)) { Collects++; return true; }
            if (IsUsable(settle._adCollectBtn) && Tap(settle._adCollectBtn!.Object)) { Collects++; return true; }
            return false;
        }
        if (UIManager.FindUI<GoldGetPanel>() is { } gold && gold.Object.ActiveInHierarchy) return false;
        // Other pop-ups, top-most first: closed where they can be, else collected plainly.
        for (int n = 0; n < PopupLayers.Length; n++)
        {
            var layer = UIManager.FindLayer(PopupLayers[n]);
            if (layer == null) continue;
            for (int i = layer.ChildCount - 1; i >= 0; i--)
            {
                var panel = layer.GetChild(i);
                if (!panel.ActiveInHierarchy || panel.IsDestroyed) continue;
                _buttons.Clear();
                panel.GetComponentsInChildren(_buttons, includeInactive: false);
                for (int k = 0; k < ButtonPreference.Length; k++)
                    foreach (var b in _buttons)
                    {
                        if (!b.Interactable || b.Object.Name.IndexOf(ButtonPreference[k], StringComparison.OrdinalIgnoreCase) < 0) continue;
                        if (Tap(b.Object)) { Closes++; return true; }
                    }
            }
        }
        return false;
    }

    /// <summary>Presses the centre of an object now and releases it next frame.</summary>
    private bool Tap(SceneObject target)
    {
        Scene.UpdateLayout();
        var at = target.TransformPoint((target.RectMin + target.RectMax) * 0.5f);
        var hit = Scene.Raycast(at);
        if (hit == null || !IsUnder(hit.Object, target)) return false;
        _tapAt = at;
        _tapDown = true;
        Scene.Input.SetPointer(at, true);
        return true;
    }

    private static bool IsUnder(SceneObject o, SceneObject target)
    {
        for (var p = o; p != null; p = p.Parent) if (p == target) return true;
        return false;
    }

    private void SteerTowardFish(LineControl line, float dt)
    {
        var input = Scene.Input;
        var hook = line.hookRec.Position;
        if (!_dragging)
        {
            // Hold the pointer a little below the hook, on the drag area.
            _pointer = new Vector2(hook.X, hook.Y - 200);
            _dragging = true;
            input.SetPointer(_pointer, true);
            return;
        }
        float targetX = Steer ? NearestFishX(hook) ?? hook.X : hook.X;
        // A held line (the first-cast guide) only starts once the pointer moves.
        if (line._curSpeed == 0 && MathF.Abs(targetX - _pointer.X) < 20) targetX = _pointer.X + 40;
        float step = SteerSpeed * dt;
        float dx = Math.Clamp(targetX - _pointer.X, -step, step);
        _pointer = new Vector2(_pointer.X + dx, _pointer.Y);
        input.SetPointer(_pointer, true);
    }

    /// <summary>The x of the nearest free fish above the hook, within a screen's height.</summary>
    private float? NearestFishX(Vector2 hook)
    {
        var map = MapManager.Exists ? MapManager.Instance : null;
        if (map == null) return null;
        float best = float.MaxValue;
        float? x = null;
        var column = map.Object;
        float top = column.Position.Y;
        int vs = GameData.Instance.ViewScale;
        int band = (int)((top - hook.Y) / vs);
        for (int k = band - 2; k <= band; k++)
        {
            if (k < 0 || k >= column.ChildCount) continue;
            Consider(column.GetChild(k), hook, ref best, ref x);
        }
        if (map._specilFishMap != null) Consider(map._specilFishMap, hook, ref best, ref x);
        if (map._toyMap != null) Consider(map._toyMap, hook, ref best, ref x);
        return x;
    }

    private static void Consider(SceneObject parent, Vector2 hook, ref float best, ref float? x)
    {
        if (!parent.ActiveInHierarchy) return;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.IsDestroyed || c.GetComponent<FishItem>() is not { isDeath: false }) continue;
            var p = c.Position;
            float dy = p.Y - hook.Y;
            if (dy < -40 || dy > 1100) continue;
            float cost = dy + MathF.Abs(p.X - hook.X) * 0.6f;
            if (cost < best) { best = cost; x = p.X; }
        }
    }
}
