/*
 * Checks the glyph atlas against the real font files: measured widths and font fallback, loading
 * from mapped or damaged files, the packed atlas image, and its mip chain. Measuring or resolving
 * a character loads its glyph, and PackAtlas then draws the loaded glyphs into one image that
 * WithMipmaps extends with smaller levels. Expected results come from calling raylib directly on
 * the same input, or from pixel sums worked by hand. The images and glyph data are native memory
 * reached through pointers, so the tests release what they receive in finally blocks, while glyphs
 * read from a FontAtlas stay owned by it.
 */
using TidalCatch.Desktop.Rendering;
using Xunit;

namespace TidalCatch.Desktop.Tests.Rendering;

/// <summary>The real font files, measured without a window (glyph loading needs no GL context).</summary>
public class FontAtlasTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with the glyphs
    /// loaded at start and none that another test added. The glyph counts below rely on that.
    /// </summary>
    private readonly FontAtlas _fonts = FontAtlas.Load(FontAtlas.DefaultFolder);

    public void Dispose() => _fonts.Dispose();

    [Fact]
    public void Widths_follow_the_glyphs()
    {
        Assert.True(_fonts.MeasureWidth("W", 40, false) > _fonts.MeasureWidth("i", 40, false));
        // Width grows in proportion to the size: the same text at 40 is twice as wide as at 20,
        // compared to three decimals because these are floats.
        Assert.Equal(2 * _fonts.MeasureWidth("ab", 20, false), _fonts.MeasureWidth("ab", 40, false), 3);
        Assert.True(_fonts.MeasureWidth("Catch", 40, true) > _fonts.MeasureWidth("Catch", 40, false));
        Assert.Equal(0, _fonts.MeasureWidth("", 40, false));
    }

    [Fact]
    public void Cjk_comes_from_the_fallback_font_with_a_full_width_advance()
    {
        float w = _fonts.MeasureWidth("一", 50, false);
        // At size 50 a full-width character should advance by roughly the size itself; the range
        // admits that and rules out a narrow Latin advance.
        Assert.InRange(w, 30, 55);
        Assert.True(w > _fonts.MeasureWidth("n", 50, false));
        // Resolve gives a glyph index. Had the character been missing from the fallback font it
        // would share the index of '?', and the width checks alone might not show it.
        Assert.NotEqual(_fonts.Resolve('?', false), _fonts.Resolve('一', false));
    }

    [Fact]
    public void A_new_codepoint_is_measured_at_once_and_joins_the_atlas_later()
    {
        // Taken before the first measurement, because measuring is what loads the glyph. The test
        // needs a character that is not among those loaded at start.
        int before = _fonts.GlyphCount;
        float w = _fonts.MeasureWidth("鱼", 50, false);

        Assert.InRange(w, 30, 55);
        Assert.Equal(before + 1, _fonts.GlyphCount);
        // The width is already right from the glyph's own metrics, although the glyph is not yet
        // in the built atlas.
        Assert.False(_fonts.IsBuilt(_fonts.Resolve('鱼', false)));
        // Two more uses of the same character must find the loaded glyph and not add it again, so
        // the count stays at one more than before.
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

/// <summary>The font files are mapped, not read whole; glyphs must come out as they did from the bytes read whole.</summary>
public unsafe class FontFileTests : IDisposable
{
    /// <summary>
    /// Holds altered copies of the fonts, so the shipped files are never written to. The tests
    /// dispose their FontAtlas before this folder is deleted, which matters where a mapped file
    /// cannot be removed.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tc-fonts-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string Shipped(string name) => Path.Combine(FontAtlas.DefaultFolder, name);

    [Fact]
    public void Glyphs_from_the_mapped_files_match_the_files_read_whole()
    {
        using var fonts = FontAtlas.Load(FontAtlas.DefaultFolder);
        Assert.True(fonts.FilesMapped);
        // Latin from each style's own font, CJK (one at start, one loaded on first use) from the fallback.
        foreach (var (cp, bold, file) in new[]
        {
            ('A', false, FontAtlas.RegularFile), ('g', false, FontAtlas.RegularFile), ('é', false, FontAtlas.RegularFile),
            ('W', true, FontAtlas.BoldFile), ('ß', true, FontAtlas.BoldFile),
            ('一', false, FontAtlas.FallbackFile), ('鱼', true, FontAtlas.FallbackFile),
        })
        {
            // Resolve comes first because it loads the glyph if it is new; Glyph then reads it by
            // index, by reference and without copying the struct.
            ref readonly var got = ref fonts.Glyph(fonts.Resolve(cp, bold));
            byte[] bytes = File.ReadAllBytes(Shipped(file));
            int codepoint = cp;
            Raylib_cs.GlyphInfo* want;
            // The managed bytes are pinned for this one call. That is enough, since raylib returns
            // glyphs in native memory of its own that does not point back into the font bytes.
            fixed (byte* data = bytes) want = Raylib_cs.Raylib.LoadFontData(data, bytes.Length, FontAtlas.BaseSize, &codepoint, 1, Raylib_cs.FontType.Default);
            try
            {
                Assert.True(want != null, $"{cp} not in {file}");
                // Metrics and image sizes are compared before the pixels, because the pixel
                // comparison uses one length for both images and would read out of range if the
                // sizes differed.
                Assert.Equal((want->Value, want->OffsetX, want->OffsetY, want->AdvanceX, want->Image.Width, want->Image.Height),
                    (got.Value, got.OffsetX, got.OffsetY, got.AdvanceX, got.Image.Width, got.Image.Height));
                // Glyph images hold one grey byte per pixel, so width times height is also the
                // byte length. It must be above zero, or comparing two empty spans would pass
                // without proving anything.
                int n = got.Image.Width * got.Image.Height;
                Assert.True(n > 0);
                Assert.True(new ReadOnlySpan<byte>(want->Image.Data, n).SequenceEqual(new ReadOnlySpan<byte>(got.Image.Data, n)), $"pixels of {cp}");
            }
            finally { Raylib_cs.Raylib.UnloadFontData(want, 1); }
        }

        // Disposed early on purpose, and again by the using declaration at the end of the test, so
        // Dispose has to stand a second call and measuring has to keep working after the first.
        fonts.Dispose();
        // A glyph asked for later reads nothing from the closed files: it borrows '?'.
        Assert.Equal(fonts.MeasureWidth("?", 40, false), fonts.MeasureWidth("新", 40, false));
    }

    /// <summary>
    /// The last value is the expected FilesMapped. It does not tell whether the font is usable: the
    /// zero-filled file counts as mapped, yet its style loses its glyphs like the garbage and empty
    /// ones.
    /// </summary>
    [Theory]
    [InlineData(FontAtlas.FallbackFile, "cut short", false)]
    [InlineData(FontAtlas.RegularFile, "garbage", false)]
    [InlineData(FontAtlas.BoldFile, "empty", false)]
    [InlineData(FontAtlas.BoldFile, "zeros", true)]
    public void A_damaged_font_file_only_loses_its_own_glyphs(string damaged, string how, bool mapped)
    {
        foreach (string name in new[] { FontAtlas.RegularFile, FontAtlas.BoldFile, FontAtlas.FallbackFile })
            File.Copy(Shipped(name), Path.Combine(_folder, name));
        string path = Path.Combine(_folder, damaged);
        long length = new FileInfo(path).Length;
        // "cut short" keeps the first half of the file, "garbage" draws as many random bytes as
        // the file had, with a fixed seed so that each run sees the same ones, and "empty" falls
        // through to the last arm.
        byte[] bytes = how switch
        {
            "cut short" => File.ReadAllBytes(path)[..(int)(length / 2)],
            "garbage" => new Random(7).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), (int)length),
            "zeros" => new byte[100_000],
            _ => [],
        };
        File.WriteAllBytes(path, bytes);

        using var fonts = FontAtlas.Load(_folder);
        Assert.Equal(mapped, fonts.FilesMapped);
        foreach (bool bold in new[] { false, true })
        {
            // The fallback font has no Latin: a damaged Latin font leaves its style without it.
            bool lost = damaged == (bold ? FontAtlas.BoldFile : FontAtlas.RegularFile);
            // A negative index means no glyph at all: the style's '?' went with its font, so there
            // is nothing left to borrow.
            Assert.Equal(lost, fonts.Resolve('A', bold) < 0);
            // With glyphs, "Catch" is wider than "i"; without them the longer text gains no width,
            // so the comparison must turn false exactly when the font is lost.
            Assert.Equal(lost, !(fonts.MeasureWidth("Catch", 40, bold) > fonts.MeasureWidth("i", 40, bold)));
        }
        // The fallback still serves the regular style even when the regular font itself is
        // unusable.
        if (damaged != FontAtlas.FallbackFile) Assert.InRange(fonts.MeasureWidth("一", 50, false), 30, 55);
    }

    [Fact]
    public void A_missing_font_file_is_named()
    {
        // Both the bold and the fallback file are absent here, and the message must name the bold
        // one.
        File.Copy(Shipped(FontAtlas.RegularFile), Path.Combine(_folder, FontAtlas.RegularFile));
        var e = Assert.Throws<FileNotFoundException>(() => FontAtlas.Load(_folder));
        Assert.Equal("font file missing: " + Path.Combine(_folder, FontAtlas.BoldFile), e.Message);
    }
}

/// <summary>The atlas image is cut to the rows its glyphs use; nothing else of it may change.</summary>
public unsafe class FontAtlasImageTests
{
    /// <summary>
    /// The first case packs just the glyphs loaded at start; the second adds many characters, so
    /// the cut is checked on a fuller atlas too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("鱼鲸鲨虾蟹贝珊瑚海洋钓鱼金币奖励任务每日设置音乐声音震动")]
    public void Only_empty_rows_below_the_glyphs_are_cut_from_the_atlas(string more)
    {
        using var fonts = FontAtlas.Load(FontAtlas.DefaultFolder);
        // Measuring is used for its side effect of loading the glyphs, once per style, before the
        // count is read and the atlas packed.
        fonts.MeasureWidth(more, 20, false);
        fonts.MeasureWidth(more, 20, true);
        var glyphs = new Raylib_cs.GlyphInfo[fonts.GlyphCount];
        // Copies the glyph structs but not their pixels: the image pointers still belong to the
        // FontAtlas, so the array needs no release of its own.
        for (int i = 0; i < glyphs.Length; i++) glyphs[i] = fonts.Glyph(i);
        Raylib_cs.Rectangle* recs = null;
        Raylib_cs.Image whole;
        // The uncut reference image. Its size, padding and packing method must match those
        // PackAtlas uses, or the glyphs would land elsewhere and the byte comparison would fail.
        fixed (Raylib_cs.GlyphInfo* g = glyphs) whole = Raylib_cs.Raylib.GenImageFontAtlas(g, &recs, glyphs.Length, FontAtlas.BaseSize, FontAtlas.Padding, 1);
        // raylib allocates the rectangles itself and hands them back through the pointer. They are
        // not needed, as the positions are read from AtlasRect.
        Raylib_cs.Raylib.MemFree(recs);
        var cut = fonts.PackAtlas();
        try
        {
            Assert.Equal(whole.Width, cut.Width);
            Assert.Equal(whole.Format, cut.Format);
            Assert.True(cut.Height < whole.Height, $"{cut.Height} rows of {whole.Height} kept");
            Assert.True(System.Numerics.BitOperations.IsPow2(cut.Height));
            // The lowest edge of any glyph rectangle. The kept height must clear it by the padding
            // and the spare empty rows, so that no glyph is cut.
            float lowest = Enumerable.Range(0, glyphs.Length).Max(i => fonts.AtlasRect(i).Y + fonts.AtlasRect(i).Height);
            Assert.True(cut.Height >= lowest + FontAtlas.Padding + FontAtlas.EmptyRowsKept);

            int rowBytes = whole.Width * 2; // grey and alpha
            // Both images have the same width and format, so their first rows occupy the same byte
            // range and can be compared as one block.
            var kept = new ReadOnlySpan<byte>(whole.Data, rowBytes * cut.Height);
            Assert.True(kept.SequenceEqual(new ReadOnlySpan<byte>(cut.Data, rowBytes * cut.Height)));
            // What was cut is clear but for raylib's 3x3 white corner, which nothing draws from.
            var gone = new ReadOnlySpan<byte>(whole.Data, rowBytes * whole.Height)[(rowBytes * cut.Height)..];
            // A partly transparent pixel adds to neither count, so the two totals match only if
            // the removed part holds nine opaque pixels and is otherwise fully clear.
            int opaque = 0, clear = 0;
            for (int i = 1; i < gone.Length; i += 2)
                if (gone[i] == 255) opaque++;
                else if (gone[i] == 0) clear++;
            Assert.Equal((9, gone.Length / 2 - 9), (opaque, clear));
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(whole);
            Raylib_cs.Raylib.UnloadImage(cut);
        }
    }
}

/// <summary>The atlas's mip chain is made on the processor: its sizes must be the ones the upload reads, its pixels the mean of the level above.</summary>
public unsafe class FontAtlasMipmapTests
{
    /// <summary>
    /// Expects two bytes per pixel, so 4x2 needs 16. The pixels go into raylib's own allocation
    /// because WithMipmaps takes the image over and the result is later freed by UnloadImage.
    /// </summary>
    private static Raylib_cs.Image GreyAlpha(int w, int h, params byte[] pixels)
    {
        var data = (byte*)Raylib_cs.Raylib.MemAlloc((uint)pixels.Length);
        pixels.CopyTo(new Span<byte>(data, pixels.Length));
        return new Raylib_cs.Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedGrayAlpha };
    }

    [Fact]
    public void Each_level_is_the_rounded_mean_of_the_two_by_two_above_down_to_one_pixel()
    {
        // 4x2, grey then alpha per pixel: the 2x2 blocks average to 1.25 and 0.75 (grey), 63.75 and 255 (alpha).
        var mipped = FontAtlas.WithMipmaps(GreyAlpha(4, 2,
            0, 255, 1, 0, 0, 255, 1, 255,
            2, 0, 2, 0, 1, 255, 1, 255));
        try
        {
            Assert.Equal(3, mipped.Mipmaps); // 4x2, 2x1, 1x1
            // Levels lie one after another, largest first: 8, 2 and 1 pixels of two bytes each
            // make 22 bytes, with the levels starting at 0, 16 and 20.
            var all = new ReadOnlySpan<byte>(mipped.Data, (4 * 2 + 2 * 1 + 1 * 1) * 2);
            Assert.Equal(new byte[] { 0, 255, 1, 0, 0, 255, 1, 255, 2, 0, 2, 0, 1, 255, 1, 255 }, all[..16].ToArray());
            // Adding 2 before the shift rounds to nearest. The left block gives grey
            // (0+1+2+2+2)>>2 = 1 and alpha (255+0+0+0+2)>>2 = 64.
            Assert.Equal(new byte[] { 1, 64, 1, 255 }, all[16..20].ToArray());
            // 2x1 to 1x1: the one row is used twice, (1+1+1+1+2)>>2 and (64+255+64+255+2)>>2.
            Assert.Equal(new byte[] { 1, 160 }, all[20..22].ToArray());
        }
        finally { Raylib_cs.Raylib.UnloadImage(mipped); }
    }

    /// <summary>
    /// The longer side sets the count: 2048 is 2 to the 11th, giving 12 levels. A side of 512
    /// reaches 1 at level 9 and stays there for levels 10 and 11.
    /// </summary>
    [Theory]
    [InlineData(2048, 512, 12)]
    [InlineData(2048, 2048, 12)]
    [InlineData(512, 2048, 12)]
    [InlineData(1, 1, 1)]
    public void The_chain_runs_to_one_pixel_halving_each_side_as_the_upload_reads_it(int w, int h, int levels)
    {
        Assert.Equal(levels, FontAtlas.MipLevels(w, h));
        // The upload halves each side and keeps it at least 1, level after level.
        int uw = w, uh = h;
        for (int i = 0; i < levels; i++)
        {
            Assert.Equal((uw, uh), (FontAtlas.MipSide(w, i), FontAtlas.MipSide(h, i)));
            uw = Math.Max(1, uw / 2);
            uh = Math.Max(1, uh / 2);
        }
        // Ending exactly at 1x1 shows that the level count is not too small; the comparison above
        // would accept a chain that stopped early.
        Assert.Equal((1, 1), (FontAtlas.MipSide(w, levels - 1), FontAtlas.MipSide(h, levels - 1)));
    }

    [Fact]
    public void The_real_atlas_gets_every_level_and_keeps_its_own_pixels_on_top()
    {
        using var fonts = FontAtlas.Load(FontAtlas.DefaultFolder);
        var plain = fonts.PackAtlas();
        // Pixels and size are saved first, because WithMipmaps takes the plain image over and only
        // the returned image is used and unloaded afterwards.
        var top = new ReadOnlySpan<byte>(plain.Data, plain.Width * plain.Height * 2).ToArray();
        int w = plain.Width, h = plain.Height;
        var mipped = FontAtlas.WithMipmaps(plain);
        try
        {
            Assert.Equal((w, h, FontAtlas.MipLevels(w, h)), (mipped.Width, mipped.Height, mipped.Mipmaps));
            Assert.True(top.AsSpan().SequenceEqual(new ReadOnlySpan<byte>(mipped.Data, top.Length)));
            // The glyphs' ink survives down the chain: the 1x1 level is neither empty nor solid.
            long bytes = 0;
            // Sums the bytes of the whole chain. The last level is one grey and alpha pixel, so
            // the byte at the end of the sum is its alpha.
            for (int i = 0; i < mipped.Mipmaps; i++) bytes += (long)FontAtlas.MipSide(w, i) * FontAtlas.MipSide(h, i) * 2;
            byte lastAlpha = ((byte*)mipped.Data)[bytes - 1];
            Assert.InRange(lastAlpha, (byte)1, (byte)254);
        }
        finally { Raylib_cs.Raylib.UnloadImage(mipped); }
    }

    [Fact]
    public void Only_a_one_level_grey_and_alpha_image_is_taken()
    {
        // Four bytes per pixel, so it must be refused. The refused image stays with the caller,
        // which is why the test unloads it.
        var rgba = Raylib_cs.Raylib.GenImageColor(4, 4, new Raylib_cs.Color(1, 2, 3, 4));
        try { Assert.Throws<ArgumentException>(() => FontAtlas.WithMipmaps(rgba)); }
        finally { Raylib_cs.Raylib.UnloadImage(rgba); }
    }
}
