using System.Numerics;
using System.Text;

namespace TidalCatch.Engine;

/// <summary>
/// The order matters: value % 3 gives the column and value / 3 the row, so LowerCenter (7) is
/// column 1, row 2. Layout and the layout groups rely on this.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text over the object's rectangle. Rich text understands &lt;color=#rrggbb&gt;…&lt;/color&gt; and
/// &lt;b&gt;…&lt;/b&gt;. Layout is cached and redone only when the text, size or rectangle changes.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private float _fontSize = 36;
    private bool _bold;
    private TextAnchor _alignment = TextAnchor.MiddleCenter;
    private bool _wrap = true;
    private bool _rich = true;
    private float _lineSpacing = 1f;
    private bool _dirty = true;
    private float _laidWidth = -1, _laidHeight = -1;
    private Vector2 _laidPivot = new(float.NaN);
    private string _plain = "";
    // The layout's lists hold room for one piece from the start (most texts are one run, one line,
    // one span), so a text first laid out as it comes into view (a band's depth mark) allocates
    // nothing in that frame.
    private readonly List<TextRun> _runs = new(1);
    private readonly StringBuilder _sb = new();

    /// <summary>
    /// A piece of one line in one style. While lines are being broken TopLeft.X is the offset from
    /// the line's start; the alignment pass then replaces it with the position in the object's
    /// rectangle.
    /// </summary>
    private struct TextRun
    {
        public int Start, Length;
        public Vector2 TopLeft;
        /// <summary>
        /// Null means the graphic's own colour, looked up at drawing time, so changing Color needs
        /// no new layout.
        /// </summary>
        public Color? Color;
        public bool Bold;
    }

    public Text() => RaycastTarget = false;

    /// <summary>
    /// Null is stored as an empty string, and assigning an equal text keeps the cached layout.
    /// </summary>
    public string Value { get => _value; set { value ??= ""; if (!ReferenceEquals(value, _value) && value != _value) { _value = value; _dirty = true; } } }
    public float FontSize { get => _fontSize; set { if (value != _fontSize) { _fontSize = value; _dirty = true; } } }
    public bool Bold { get => _bold; set { if (value != _bold) { _bold = value; _dirty = true; } } }
    public TextAnchor Alignment { get => _alignment; set { if (value != _alignment) { _alignment = value; _dirty = true; } } }
    /// <summary>Break lines at spaces (or anywhere in CJK) to fit the width; otherwise one line per line break.</summary>
    public bool Wrap { get => _wrap; set { if (value != _wrap) { _wrap = value; _dirty = true; } } }
    public bool RichText { get => _rich; set { if (value != _rich) { _rich = value; _dirty = true; } } }
    public float LineSpacing { get => _lineSpacing; set { if (value != _lineSpacing) { _lineSpacing = value; _dirty = true; } } }
    /// <summary>Shrink the font until the text fits the rectangle (down to half size).</summary>
    public bool BestFit { get; set; }
    /// <summary>
    /// Outline and shadow are applied at drawing time and take no part in measuring, so these
    /// setters leave the layout valid.
    /// </summary>
    public Color? OutlineColor { get; set; }
    public float OutlineWidth { get; set; } = 3f;
    public Color? ShadowColor { get; set; }
    public Vector2 ShadowOffset { get; set; } = new(0, -4);

    /// <summary>The text without markup, as laid out.</summary>
    public string PlainText { get { EnsureLayout(); return _plain; } }
    /// <summary>Height the laid-out lines take (for content fitting).</summary>
    public float PreferredHeight { get { EnsureLayout(); return _lineCount * Scene.Fonts.LineHeight(_usedSize) * _lineSpacing; } }
    public float PreferredWidth { get { EnsureLayout(); return _widest; } }
    private int _lineCount;
    private float _widest;
    private float _usedSize;
    private float _laidScale = 1f;
    /// <summary>The size the text is drawn at, after the scene's text scale and the fitting.</summary>
    public float UsedFontSize { get { EnsureLayout(); return _usedSize; } }

    private void EnsureLayout()
    {
        var size = Object.Size;
        // Run positions are relative to the pivot, so a moved pivot needs a new layout too.
        float scale = Scene.TextScale;
        if (!_dirty && size.X == _laidWidth && size.Y == _laidHeight && Object.Pivot == _laidPivot && scale == _laidScale) return;
        _laidPivot = Object.Pivot;
        _laidScale = scale;
        _dirty = false;
        _laidWidth = size.X;
        _laidHeight = size.Y;
        Parse();
        _usedSize = _fontSize;
        if (scale > 1f)
        {
            // Larger where the rectangle has room for it; the text's own size is the floor.
            float step = MathF.Max(1f, _fontSize * 0.05f);
            for (_usedSize = MathF.Round(_fontSize * scale); _usedSize > _fontSize; _usedSize -= step)
            {
                Layout(size, _usedSize);
                if (_widest <= size.X + 0.5f && _lineCount * Scene.Fonts.LineHeight(_usedSize) * _lineSpacing <= size.Y + 0.5f) break;
            }
            if (_usedSize < _fontSize) _usedSize = _fontSize;
        }
        Layout(size, _usedSize);
        if (BestFit)
        {
            while (_usedSize > _fontSize * 0.5f && (_widest > size.X + 0.5f || _lineCount * Scene.Fonts.LineHeight(_usedSize) * _lineSpacing > size.Y + 0.5f))
            {
                _usedSize -= 1f;
                Layout(size, _usedSize);
            }
        }
    }

    // Spans of the plain text with their colour/bold, before line breaking.
    private readonly List<(int Start, int Length, Color? Color, bool Bold)> _spans = new(1);
    private readonly Stack<Color?> _colorStack = new();
    private readonly List<(int FirstRun, int RunCount, float Width)> _lines = new(1);

    /// <summary>
    /// Copies the text without its recognised tags and records a span for each stretch of one
    /// style. "a&lt;b&gt;c&lt;/b&gt;" gives the plain text "ac" with a normal span (0, 1) and a
    /// bold span (1, 1). Unknown or malformed tags stay in the text as ordinary characters.
    /// </summary>
    private void Parse()
    {
        _spans.Clear();
        _sb.Clear();
        var colors = _colorStack;
        colors.Clear();
        Color? color = null;
        int boldDepth = 0;
        int spanStart = 0;
        string s = _value;
        int i = 0;
        // Ends the current span with the style in force, so it has to run before a tag changes
        // color or boldDepth. Adjacent tags leave no empty spans.
        void Close()
        {
            if (_sb.Length > spanStart) _spans.Add((spanStart, _sb.Length - spanStart, color, boldDepth > 0));
            spanStart = _sb.Length;
        }
        while (i < s.Length)
        {
            if (_rich && s[i] == '<')
            {
                int end = s.IndexOf('>', i);
                if (end > i)
                {
                    var tag = s.AsSpan(i + 1, end - i - 1);
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && Color.TryParseHex(tag[6..].Trim('"'), out var c))
                    {
                        // The outer colour is pushed, not the new one, so that the closing tag can
                        // restore it in nested markup.
                        Close(); colors.Push(color); color = c; i = end + 1; continue;
                    }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                    {
                        // A closing tag without an opening one falls back to the graphic's own
                        // colour.
                        Close(); color = colors.Count > 0 ? colors.Pop() : null; i = end + 1; continue;
                    }
                    if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { Close(); boldDepth++; i = end + 1; continue; }
                    // Stopping at zero keeps a stray closing tag from cancelling a later opening
                    // one.
                    if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { Close(); boldDepth = Math.Max(0, boldDepth - 1); i = end + 1; continue; }
                }
            }
            _sb.Append(s[i]);
            i++;
        }
        Close();
        // Markup only ever removes characters: the same length means the same text, no copy needed.
        _plain = _sb.Length == s.Length ? s : _sb.ToString();
    }

    /// <summary>
    /// Works in two passes: the first fills _runs and _lines with offsets from each line's start,
    /// the second shifts them by the alignment, which needs the finished line widths and line
    /// count. x carries over from span to span, so a change of style does not start a new line.
    /// </summary>
    private void Layout(Vector2 size, float fontSize)
    {
        _runs.Clear();
        var fonts = Scene.Fonts;
        float lineH = fonts.LineHeight(fontSize) * _lineSpacing;
        float maxW = _wrap ? size.X : float.MaxValue;

        // Break into lines: each line is a list of run pieces with x offsets.
        var lines = _lines;
        lines.Clear();
        float x = 0;
        int lineFirst = 0;
        foreach (var span in _spans)
        {
            int pos = span.Start, end = span.Start + span.Length;
            while (pos < end)
            {
                int nl = _plain.IndexOf('\n', pos, end - pos);
                int segEnd = nl < 0 ? end : nl;
                int p = pos;
                while (p < segEnd)
                {
                    // Fit as much of [p, segEnd) on this line as the width allows.
                    // Measured in the face it is drawn in: bold for the whole text or for the marked span.
                    bool bold = _bold || span.Bold;
                    int fit = Fit(_plain, p, segEnd, maxW - x, fontSize, bold, x == 0);
                    // Nothing fits behind what is already on the line, so the line is closed and
                    // the same text tried again on an empty one. There Fit returns at least one
                    // character, which guarantees that the loop moves on.
                    if (fit == p)
                    {
                        lines.Add((lineFirst, _runs.Count - lineFirst, x));
                        lineFirst = _runs.Count;
                        x = 0;
                        while (p < segEnd && _plain[p] == ' ') p++;
                        continue;
                    }
                    float w = fonts.MeasureWidth(_plain.AsSpan(p, fit - p), fontSize, bold);
                    _runs.Add(new TextRun { Start = p, Length = fit - p, TopLeft = new Vector2(x, 0), Color = span.Color, Bold = span.Bold });
                    x += w;
                    p = fit;
                    // Text left over means the line is full. Spaces at the break are skipped so
                    // the next line does not start indented.
                    if (p < segEnd)
                    {
                        lines.Add((lineFirst, _runs.Count - lineFirst, x));
                        lineFirst = _runs.Count;
                        x = 0;
                        while (p < segEnd && _plain[p] == ' ') p++;
                    }
                }
                // A line feed closes the line even when it is empty, so "a\n\nb" takes three
                // lines.
                if (nl >= 0)
                {
                    lines.Add((lineFirst, _runs.Count - lineFirst, x));
                    lineFirst = _runs.Count;
                    x = 0;
                    pos = nl + 1;
                }
                else pos = end;
            }
        }
        // The last line has no line feed to close it. Adding it unconditionally also gives an
        // empty text one line of height.
        lines.Add((lineFirst, _runs.Count - lineFirst, x));

        _lineCount = lines.Count;
        _widest = 0;
        foreach (var l in lines) _widest = MathF.Max(_widest, l.Width);
        float totalH = lines.Count * lineH;
        Vector2 min = Object.RectMin, max = Object.RectMax;
        int col = (int)_alignment % 3, row = (int)_alignment / 3;
        // Top edge of the first line, with y running upwards: for middle alignment between -50 and
        // 50, two lines of height 40 start at 40 and 0.
        float top = row switch
        {
            0 => max.Y,
            1 => (min.Y + max.Y) / 2 + totalH / 2,
            _ => min.Y + totalH,
        };
        for (int li = 0; li < lines.Count; li++)
        {
            var l = lines[li];
            float left = col switch
            {
                0 => min.X,
                1 => (min.X + max.X) / 2 - l.Width / 2,
                _ => max.X - l.Width,
            };
            for (int r = l.FirstRun; r < l.FirstRun + l.RunCount; r++)
            {
                var run = _runs[r];
                run.TopLeft = new Vector2(left + run.TopLeft.X, top - li * lineH);
                // TextRun is a struct, so the changed copy has to be written back to the list.
                _runs[r] = run;
            }
        }
    }

    /// <summary>End index of the longest prefix of [start, end) that fits; breaks after spaces or before CJK.</summary>
    private int Fit(string s, int start, int end, float room, float size, bool bold, bool lineEmpty)
    {
        var fonts = Scene.Fonts;
        // Shortcut for a remainder that fits whole; the small tolerance absorbs rounding in the
        // measured widths.
        if (fonts.MeasureWidth(s.AsSpan(start, end - start), size, bold) <= room + 0.01f) return end;
        // Adds up single characters until the room runs out, remembering the last place a break is
        // allowed. With equal widths and room for 8, "hello world" stops at index 8 but returns 6,
        // just behind the space.
        int lastBreak = -1;
        int i = start;
        float w = 0;
        for (; i < end; i++)
        {
            float cw = fonts.MeasureWidth(s.AsSpan(i, 1), size, bold);
            if (w + cw > room + 0.01f) break;
            w += cw;
            if (s[i] == ' ') lastBreak = i + 1;
            else if (s[i] > 0x2E80) lastBreak = i + 1;
        }
        if (lastBreak > start) return lastBreak;
        // A single word longer than the line: break it rather than overflow, unless something else is on the line.
        if (lineEmpty) return Math.Max(i, start + 1);
        // Returning start tells Layout that nothing fits here and the word should move to a new
        // line.
        return start;
    }

    protected internal override void Draw(DrawContext ctx, in Matrix3x2 world, float alpha)
    {
        if (_value.Length == 0) return;
        var color = EffectiveColor(alpha);
        if (color.A == 0) return;
        EnsureLayout();
        // The margin of 50 units keeps text whose outline or shadow reaches out of the rectangle
        // from vanishing at the edge of the view.
        if (ctx.IsCulled(world, Object.RectMin - new Vector2(50), Object.RectMax + new Vector2(50))) { ctx.CulledGraphics++; return; }
        ctx.DrawnGraphics++;
        var r = ctx.Renderer;
        float a = color.Alpha;
        for (int i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            var span = _plain.AsSpan(run.Start, run.Length);
            // Must match the choice made in Layout, or the glyphs would not fill the widths
            // measured for them.
            bool bold = _bold || run.Bold;
            // Shadow, outline and face are drawn in this order so that each covers the one before;
            // all three fade with the text's alpha.
            if (ShadowColor is { } sc)
                r.DrawText(span, world, run.TopLeft + ShadowOffset, _usedSize, bold, sc.WithAlpha(sc.Alpha * a), Gray);
            if (OutlineColor is { } oc)
            {
                var o = oc.WithAlpha(oc.Alpha * a);
                float w = OutlineWidth;
                // Imitates an outline with eight copies placed every 45 degrees on a circle: with
                // width 3, the second is shifted by about (2.12, 2.12).
                for (int k = 0; k < 8; k++)
                {
                    float ang = k * MathF.PI / 4;
                    r.DrawText(span, world, run.TopLeft + new Vector2(MathF.Cos(ang) * w, MathF.Sin(ang) * w), _usedSize, bold, o, Gray);
                }
            }
            // A colour from markup replaces the graphic's colour and StateTint, taking over just
            // their alpha.
            var c = run.Color is { } rc ? rc.WithAlpha(rc.Alpha * a) : color;
            r.DrawText(span, world, run.TopLeft, _usedSize, bold, c, Gray);
        }
    }
}
