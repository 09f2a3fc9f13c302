using System.Numerics;

namespace TidalCatch.Engine;

/// <summary>
/// A pressable control. While held it shrinks a little (press feedback); when not interactable it
/// dims its graphic and ignores clicks. Click listeners run in the order they were added.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _interactable = true;
    private bool _pressed;
    private Vector2 _restScale = Vector2.One;

    public Graphic? TargetGraphic { get; set; }
    public float PressedScale { get; set; } = 0.94f;
    public Color DisabledTint { get; set; } = new(170, 170, 170, 200);
    public event Action? Clicked;
    public int ClickCount { get; private set; }
    /// <summary>Why the button is out of play, said when a player presses it anyway; null says nothing.</summary>
    public string? BlockedHint { get; set; }
    /// <summary>The button takes a press now (interactable, and no enclosing group turns it off).</summary>
    public bool IsUsable => CanUse;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
            if (!value) Release();
        }
    }

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    public void AddListener(Action a) => Clicked += a;
    public void RemoveAllListeners() => Clicked = null;

    private void ApplyTint()
    {
        if (TargetGraphic != null) TargetGraphic.StateTint = _interactable ? Color.White : DisabledTint;
    }

    private bool CanUse
    {
        get
        {
            if (!_interactable) return false;
            // Any enclosing group that is not interactable turns the button off, not just the nearest.
            for (var o = Object; o != null; o = o.Parent)
                if (o.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
            return true;
        }
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!CanUse || _pressed) return;
        _pressed = true;
        _restScale = Object.LocalScale;
        Object.LocalScale = _restScale * PressedScale;
    }

    public void OnPointerUp(PointerEvent e) => Release();

    private void Release()
    {
        if (!_pressed) return;
        _pressed = false;
        Object.LocalScale = _restScale;
    }

    public void OnPointerClick(PointerEvent e) => Press();

    /// <summary>A player's press (pointer, focus and Enter, a gamepad): a click, or the notice that the button is out of play.</summary>
    public void Press()
    {
        if (!CanUse)
        {
            Scene.Input.RaiseBlockedPress(this);
            return;
        }
        Click();
    }

    /// <summary>Acts as a click (keyboard shortcuts, tests).</summary>
    public void Click()
    {
        if (!CanUse) return;
        ClickCount++;
        Clicked?.Invoke();
    }

    protected override void OnDisable() => Release();
}

/// <summary>An on/off control; shows its check graphic when on. In a group, one toggle is on at a time.</summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    private bool _isOn;
    public SceneObject? Checkmark { get; set; }
    private ToggleGroup? _group;

    /// <summary>Joining a group takes effect at once, whether set before or after the toggle wakes.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
        }
    }
    public bool Interactable { get; set; } = true;
    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetWithoutNotify(bool on) => Set(on, notify: false);

    private void Set(bool on, bool notify)
    {
        if (Group != null && !on && _isOn && !Group.AllowSwitchOff) return;
        if (_isOn == on) { Checkmark?.SetActive(on); return; }
        _isOn = on;
        Checkmark?.SetActive(on);
        if (on) Group?.TurnOthersOff(this);
        if (notify) ValueChanged?.Invoke(on);
    }

    protected override void Awake() => Group?.Register(this);

    public void OnPointerClick(PointerEvent e) => Press();

    /// <summary>A player's press, by pointer or focus.</summary>
    public void Press()
    {
        if (!Interactable) return;
        IsOn = Group != null && !Group.AllowSwitchOff ? true : !_isOn;
    }
}

public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();
    public bool AllowSwitchOff { get; set; }
    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void TurnOthersOff(Toggle on)
    {
        foreach (var t in _toggles)
            if (t != on && t.IsOn && t.IsAlive)
            {
                bool keep = AllowSwitchOff;
                AllowSwitchOff = true;
                t.IsOn = false;
                AllowSwitchOff = keep;
            }
    }
}

/// <summary>A value between a minimum and a maximum, set by dragging or clicking along the track.</summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    private float _value;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;
    /// <summary>Stretched from the left to the value.</summary>
    public SceneObject? FillRect { get; set; }
    /// <summary>Placed at the value.</summary>
    public SceneObject? HandleRect { get; set; }
    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public void SetWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, MinValue, MaxValue);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        Refresh();
        if (changed && notify) ValueChanged?.Invoke(v);
    }

    protected override void Awake() => Refresh();

    private void Refresh()
    {
        float n = NormalizedValue;
        if (FillRect != null) { FillRect.AnchorMin = new Vector2(0, 0); FillRect.AnchorMax = new Vector2(n, 1); FillRect.SizeDelta = Vector2.Zero; FillRect.AnchoredPosition = Vector2.Zero; }
        if (HandleRect != null) { HandleRect.AnchorMin = new Vector2(n, 0); HandleRect.AnchorMax = new Vector2(n, 1); HandleRect.AnchoredPosition = new Vector2(0, HandleRect.AnchoredPosition.Y); }
    }

    private void SetFromPointer(Vector2 canvasPoint)
    {
        if (!Interactable) return;
        var local = Object.InverseTransformPoint(canvasPoint);
        float w = Object.Width;
        if (w <= 0) return;
        float n = (local.X - Object.RectMin.X) / w;
        Value = MinValue + Math.Clamp(n, 0, 1) * (MaxValue - MinValue);
    }

    public void OnPointerDown(PointerEvent e) => SetFromPointer(e.Position);
    public void OnDrag(PointerEvent e) => SetFromPointer(e.Position);
}

public enum InputContentType { Standard, Email, IntegerNumber, Alphanumeric }

/// <summary>
/// A one-line text entry. Click to focus; typed characters go in at the end; Backspace deletes;
/// Enter or a click elsewhere ends the edit.
/// </summary>
public sealed class InputField : Component, IPointerClickHandler
{
    private string _text = "";
    private string? _withCaret;
    private float _blink;

    public Text? TextComponent { get; set; }
    public SceneObject? Placeholder { get; set; }
    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; }
    public bool Interactable { get; set; } = true;
    public bool IsFocused => Scene.Input.Focus == this;
    public event Action<string>? ValueChanged;
    public event Action<string>? EndEdit;

    public string Value
    {
        get => _text;
        set { _text = value ?? ""; Refresh(); }
    }

    protected override void Start() => Refresh();

    public void OnPointerClick(PointerEvent e)
    {
        if (!Interactable) return;
        Scene.Input.Focus = this;
        _blink = 0;
        Refresh();
    }

    public void Blur()
    {
        if (!IsFocused) return;
        Scene.Input.Focus = null;
        Refresh();
        EndEdit?.Invoke(_text);
    }

    internal void ProcessTyping(InputRouter input)
    {
        if (!IsAlive || !Object.ActiveInHierarchy) { input.Focus = null; return; }
        bool changed = false;
        // Every press counts: quick taps between two frames and a held key's repeats each delete one.
        for (int n = input.KeyPressCount(Key.Backspace); n > 0 && _text.Length > 0; n--)
        {
            // Remove a whole surrogate pair at once.
            int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) ? 2 : 1;
            _text = _text[..^cut];
            changed = true;
        }
        var typed = input.TypedThisFrame;
        for (int i = 0; i < typed.Count; i++)
        {
            char c = typed[i];
            if (char.IsControl(c) || !Accepts(c)) continue;
            if (CharacterLimit > 0 && _text.Length >= CharacterLimit) break;
            _text += c;
            changed = true;
        }
        if (changed) { Refresh(); ValueChanged?.Invoke(_text); }
        if (input.WasKeyPressed(Key.Enter)) { input.ConsumeKey(Key.Enter); Blur(); }
    }

    private bool Accepts(char c) => ContentType switch
    {
        InputContentType.IntegerNumber => char.IsDigit(c) || (c == '-' && _text.Length == 0),
        InputContentType.Alphanumeric => char.IsLetterOrDigit(c),
        InputContentType.Email => !char.IsWhiteSpace(c),
        _ => true,
    };

    public override void Update()
    {
        if (!IsFocused) return;
        bool caretBefore = _blink < 0.5f;
        _blink += Scene.Time.UnscaledDeltaTime;
        if (_blink >= 1f) _blink -= 1f;
        // Only the caret's blink changes the shown text here; rebuilding it every frame would allocate.
        if (caretBefore != _blink < 0.5f) Refresh();
    }

    private void Refresh()
    {
        if (TextComponent != null)
        {
            bool caret = IsFocused && _blink < 0.5f;
            TextComponent.RichText = false;
            // Kept until the text changes, so a blinking caret builds no new strings.
            if (caret && (_withCaret == null || _withCaret.Length != _text.Length + 1 || !_withCaret.StartsWith(_text, StringComparison.Ordinal)))
                _withCaret = _text + "|";
            TextComponent.Value = caret ? _withCaret! : _text;
        }
        Placeholder?.SetActive(_text.Length == 0 && !IsFocused);
    }
}

/// <summary>A straight line through two or more points, in canvas units or the object's own space.</summary>
public sealed class Line2D : Graphic
{
    private readonly List<Vector2> _points = new() { Vector2.Zero, Vector2.Zero };
    public float Width { get; set; } = 4f;
    public bool UseWorldSpace { get; set; } = true;
    public int PointCount => _points.Count;
    public Line2D() => RaycastTarget = false;

    public void SetPosition(int index, Vector2 p)
    {
        while (_points.Count <= index) _points.Add(p);
        _points[index] = p;
    }

    public Vector2 GetPosition(int index) => _points[index];
    public void SetPointCount(int n)
    {
        while (_points.Count > n) _points.RemoveAt(_points.Count - 1);
        while (_points.Count < n) _points.Add(_points.Count > 0 ? _points[^1] : Vector2.Zero);
    }

    protected internal override void Draw(DrawContext ctx, in Matrix3x2 world, float alpha)
    {
        var color = EffectiveColor(alpha);
        if (color.A == 0 || _points.Count < 2) return;
        ctx.DrawnGraphics++;
        var white = Scene.Assets.Sprites.White;
        var uv = white.Uv;
        var mid = new Vector2((uv.X + uv.Z) / 2, (uv.Y + uv.W) / 2);
        int segs = _points.Count - 1;
        var v = ctx.Scratch(segs * 6);
        for (int i = 0; i < segs; i++)
        {
            Vector2 a = _points[i], b = _points[i + 1];
            if (!UseWorldSpace) { a = Vector2.Transform(a, world); b = Vector2.Transform(b, world); }
            Vector2 d = b - a;
            float len = d.Length();
            Vector2 n = len > 1e-5f ? new Vector2(-d.Y, d.X) / len * (Width / 2) : new Vector2(Width / 2, 0);
            var p0 = new Vertex(a + n, mid, color);
            var p1 = new Vertex(b + n, mid, color);
            var p2 = new Vertex(b - n, mid, color);
            var p3 = new Vertex(a - n, mid, color);
            int k = i * 6;
            v[k] = p0; v[k + 1] = p1; v[k + 2] = p2; v[k + 3] = p0; v[k + 4] = p2; v[k + 5] = p3;
        }
        ctx.Renderer.DrawTriangles(white.Page, v, Gray);
    }
}

/// <summary>Draws a scratch mask over the object's rectangle and scratches it under the pointer.</summary>
public sealed class ScratchCard : Graphic, IPointerDownHandler, IDragHandler, IBeginDragHandler
{
    public ScratchMask? Mask { get; set; }
    public float BrushRadius { get; set; } = 40f;
    public bool Scratchable { get; set; } = true;

    protected internal override void Draw(DrawContext ctx, in Matrix3x2 world, float alpha)
    {
        if (Mask == null) return;
        ctx.DrawnGraphics++;
        ctx.Renderer.DrawScratchMask(Mask, world, Object.RectMin, Object.RectMax, EffectiveColor(alpha));
    }

    /// <summary>Scratches at a canvas point.</summary>
    public void ScratchAt(Vector2 canvasPoint)
    {
        if (Mask == null || !Scratchable) return;
        var local = Object.InverseTransformPoint(canvasPoint) - Object.RectMin;
        var size = Object.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        var p = new Vector2(local.X / size.X * Mask.Width, local.Y / size.Y * Mask.Height);
        Mask.Erase(p, BrushRadius * Mask.Width / size.X);
    }

    public void OnPointerDown(PointerEvent e) => ScratchAt(e.Position);
    public void OnBeginDrag(PointerEvent e) => ScratchAt(e.Position);
    public void OnDrag(PointerEvent e)
    {
        // Fill the gap between frames so a fast stroke leaves no dotted trail.
        var from = e.Position - e.Delta;
        int steps = Math.Max(1, (int)(e.Delta.Length() / (BrushRadius * 0.5f)));
        for (int i = 1; i <= steps; i++) ScratchAt(Vector2.Lerp(from, e.Position, i / (float)steps));
    }
}
