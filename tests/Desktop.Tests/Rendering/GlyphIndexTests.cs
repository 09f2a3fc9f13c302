/*
 * Tests GlyphIndex with a counting fake loader, so no font files are involved. Resolve asks the
 * loader for an unknown codepoint and style, remembers the answer, and leaves a new glyph unbuilt
 * until MarkBuilt is called. The static helpers that split text into codepoints and list the
 * starting glyphs are tested on their own.
 */
using TidalCatch.Desktop.Rendering;
using Xunit;

namespace TidalCatch.Desktop.Tests.Rendering;

public class GlyphIndexTests
{
    /// <summary>A loader that knows a fixed set of codepoints and counts what it was asked.</summary>
    private sealed class FakeFonts(params int[] known)
    {
        public readonly List<(int Cp, bool Bold)> Loads = new();
        private int _next;

        public int Load(int cp, bool bold)
        {
            Loads.Add((cp, bold));
            // Successful loads are numbered 0, 1, 2 in call order; a miss gives -1 and uses up no
            // number.
            return Array.IndexOf(known, cp) >= 0 ? _next++ : -1;
        }
    }

    [Fact]
    public void Each_codepoint_and_style_is_loaded_once()
    {
        var fonts = new FakeFonts('?', 'A', '一');
        var index = new GlyphIndex(fonts.Load);

        int a = index.Resolve('A', false);
        Assert.Equal(a, index.Resolve('A', false));
        int aBold = index.Resolve('A', true);

        Assert.NotEqual(a, aBold);
        // The exact list also shows that '?' is not loaded while nothing needs to borrow it.
        Assert.Equal([('A', false), ('A', true)], fonts.Loads);
    }

    [Fact]
    public void A_codepoint_no_font_has_borrows_the_question_mark()
    {
        var fonts = new FakeFonts('?', 'A');
        var index = new GlyphIndex(fonts.Load);
        int question = index.Resolve('?', false);

        Assert.Equal(question, index.Resolve('\u263A', false));
        Assert.Equal(question, index.Resolve('\u263A', false));
        // A miss is remembered too: two Resolve calls lead to one load attempt.
        Assert.Single(fonts.Loads, l => l.Cp == '\u263A');
        // This loader knows nothing, not even '?', so there is no glyph to borrow and the result
        // is -1.
        Assert.Equal(-1, new GlyphIndex(new FakeFonts().Load).Resolve('x', false));
    }

    [Fact]
    public void New_glyphs_wait_for_the_next_rebuild()
    {
        var index = new GlyphIndex(new FakeFonts('?', 'A', '鱼').Load);
        int a = index.Resolve('A', false);
        Assert.True(index.NeedsRebuild);
        Assert.False(index.IsBuilt(a));

        index.MarkBuilt();
        Assert.False(index.NeedsRebuild);
        Assert.True(index.IsBuilt(a));

        index.Resolve('A', false); // already known: no rebuild
        Assert.False(index.NeedsRebuild);
        int fish = index.Resolve('鱼', false);
        Assert.True(index.NeedsRebuild);
        // MarkBuilt covers only the glyphs known when it was called, so the fish waits while 'A'
        // stays built.
        Assert.False(index.IsBuilt(fish));
        Assert.True(index.IsBuilt(a));
    }

    /// <summary>
    /// U+1F41F takes two UTF-16 units, so the third text has four chars but three codepoints.
    /// Adding 0 turns a char into an int, to match the expected array.
    /// </summary>
    [Theory]
    [InlineData("a", new[] { 'a' + 0 })]
    [InlineData("一鱼", new[] { 0x4E00, 0x9C7C })]
    [InlineData("x\U0001F41Fy", new[] { 'x' + 0, 0x1F41F, 'y' + 0 })]
    public void Utf16_text_reads_as_codepoints(string text, int[] expected) => Assert.Equal(expected, Codepoints(text));

    [Fact]
    public void A_lone_surrogate_reads_as_the_question_mark()
    {
        // Built in code: test data with broken UTF-16 does not survive test discovery.
        Assert.Equal(['?'], Codepoints(new string((char)0xD83D, 1)));
        // Only the broken half becomes '?'; the letter after it must not be swallowed.
        Assert.Equal(['?', 'z'], Codepoints(new string([(char)0xDC1F, 'z'])));
        Assert.Equal(['?', 'a'], Codepoints(new string([(char)0xD83D, 'a'])));
    }

    private static List<int> Codepoints(string text)
    {
        // NextCodepoint moves i past what it read, which is what ends the loop.
        var got = new List<int>();
        int i = 0;
        while (i < text.Length) got.Add(GlyphIndex.NextCodepoint(text, ref i));
        return got;
    }

    [Fact]
    public void The_start_set_covers_ascii_latin1_the_fallback_and_the_cjk_one()
    {
        var set = GlyphIndex.StartSet().ToHashSet();
        Assert.Contains('?', set);
        Assert.Contains('~', set);
        Assert.Contains('ÿ', set);
        Assert.Contains('一', set);
        // DEL comes straight after '~', so the set cannot be one unbroken run up to 'ÿ'.
        Assert.DoesNotContain('\u007F', set);
    }
}
