namespace TidalCatch.Desktop.Rendering;

/// <summary>
/// Which glyph slot draws a codepoint in each style. Glyphs are loaded the first time a
/// codepoint is asked for (so any text can be measured at once) and reach the atlas at its next
/// rebuild; a codepoint no font has borrows the '?' glyph.
/// </summary>
internal sealed class GlyphIndex
{
    public const int Fallback = '?';

    private readonly Dictionary<int, int> _regular = new(), _bold = new();
    private readonly Func<int, bool, int> _load;
    private int _builtCount;

    /// <param name="load">Loads a glyph and returns its new slot (slots count up from 0), or -1 when no font has it.</param>
    public GlyphIndex(Func<int, bool, int> load) => _load = load;

    /// <summary>Slots handed out so far.</summary>
    public int Count { get; private set; }

    /// <summary>True when glyphs were loaded that the atlas does not hold yet.</summary>
    public bool NeedsRebuild => Count > _builtCount;

    /// <summary>The slot for a codepoint, loading it on first use; -1 only if even '?' is missing.</summary>
    public int Resolve(int codepoint, bool bold)
    {
        var map = bold ? _bold : _regular;
        if (map.TryGetValue(codepoint, out int slot)) return slot;
        slot = _load(codepoint, bold);
        if (slot >= 0) Count = Math.Max(Count, slot + 1);
        else if (codepoint != Fallback) slot = Resolve(Fallback, bold);
        map[codepoint] = slot;
        return slot;
    }

    /// <summary>The atlas was rebuilt from every slot loaded so far.</summary>
    public void MarkBuilt() => _builtCount = Count;

    /// <summary>True when the glyph can be drawn from the current atlas.</summary>
    public bool IsBuilt(int slot) => slot >= 0 && slot < _builtCount;

    /// <summary>Reads one codepoint of UTF-16 text at <paramref name="i"/> and moves past it; a lone surrogate reads as '?'.</summary>
    public static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i++];
        if (char.IsHighSurrogate(c) && i < text.Length && char.IsLowSurrogate(text[i]))
            return char.ConvertToUtf32(c, text[i++]);
        return char.IsSurrogate(c) ? Fallback : c;
    }

    /// <summary>What every atlas starts with: '?', printable ASCII, Latin-1 and the CJK "一".</summary>
    public static IEnumerable<int> StartSet()
    {
        yield return Fallback;
        for (int c = 0x20; c <= 0x7E; c++) yield return c;
        for (int c = 0xA0; c <= 0xFF; c++) yield return c;
        yield return '一';
    }
}
