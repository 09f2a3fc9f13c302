using TidalCatch.Desktop.Rendering;
using Xunit;

namespace TidalCatch.Desktop.Tests.Rendering;

/// <summary>The real font files, measured without a window (glyph loading needs no GL context).</summary>
public class FontAtlasTests : IDisposable
{
    private readonly FontAtlas _fonts = FontAtlas.Load(FontAtlas.DefaultFolder);

    public void Dispose() => _fonts.Dispose();

    [Fact]
    public void Widths_follow_the_glyphs()
    {
        Assert.True(_fonts.MeasureWidth("W", 40, false) > _fonts.MeasureWidth("i", 40, false));
        Assert.Equal(2 * _fonts.MeasureWidth("ab", 20, false), _fonts.MeasureWidth("ab", 40, false), 3);
        Assert.True(_fonts.MeasureWidth("Catch", 40, true) > _fonts.MeasureWidth("Catch", 40, false));
        Assert.Equal(0, _fonts.MeasureWidth("", 40, false));
    }

    [Fact]
    public void Cjk_comes_from_the_fallback_font_with_a_full_width_advance()
    {
        float w = _fonts.MeasureWidth("一", 50, false);
        Assert.InRange(w, 30, 55);
        Assert.True(w > _fonts.MeasureWidth("n", 50, false));
        Assert.NotEqual(_fonts.Resolve('?', false), _fonts.Resolve('一', false));
    }

    [Fact]
    public void A_new_codepoint_is_measured_at_once_and_joins_the_atlas_later()
    {
        int before = _fonts.GlyphCount;
        float w = _fonts.MeasureWidth("鱼", 50, false);

        Assert.InRange(w, 30, 55);
        Assert.Equal(before + 1, _fonts.GlyphCount);
        Assert.False(_fonts.IsBuilt(_fonts.Resolve('鱼', false)));
        _fonts.MeasureWidth("鱼鱼", 50, false);
        Assert.Equal(before + 1, _fonts.GlyphCount);
    }

    [Fact]
    public void A_codepoint_in_no_font_measures_as_the_question_mark()
    {
        // U+E000 is private use: neither font draws it.
        Assert.Equal(_fonts.MeasureWidth("?", 40, false), _fonts.MeasureWidth("\uE000", 40, false));
    }
}
