using System.Numerics;
using Raylib_cs;
using TidalCatch.Engine;
using Image = Raylib_cs.Image;

namespace TidalCatch.Desktop.Rendering;

/// <summary>
/// The game's one font: Latin from DejaVu Sans (regular and bold), everything else from Droid
/// Sans Fallback, rendered at a large base size into one mipmapped atlas so small text stays
/// crisp. Glyphs load on first use; the atlas is rebuilt at the start of the next frame. The font
/// files stay mapped for that (<see cref="FontFile"/>), so only the pages read are resident.
/// </summary>
public sealed unsafe class FontAtlas : IFontMetrics, IDisposable
{
    public const int BaseSize = 64;
    /// <summary>Empty pixels around each glyph, enough that the smaller mip levels do not bleed.</summary>
    public const int Padding = 4;
    /// <summary>Line height as a multiple of the font size; the glyph box sits centred in it.</summary>
    public const float LineFactor = 1.15f;

    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    public const string FallbackFile = "DroidSansFallbackFull.ttf";

    private readonly FontFile _regular, _bold, _fallback;
    private readonly GlyphIndex _index;
    private GlyphInfo[] _glyphs = new GlyphInfo[512];
    private Rectangle[] _recs = new Rectangle[512];
    private int _count;
    private Texture2D _texture;
    private Image _prepared;
    private int _preparedCount;
    private bool _disposed;

    private FontAtlas(FontFile regular, FontFile bold, FontFile fallback)
    {
        _regular = regular;
        _bold = bold;
        _fallback = fallback;
        _index = new GlyphIndex(LoadGlyph);
        foreach (int cp in GlyphIndex.StartSet())
        {
            _index.Resolve(cp, bold: false);
            _index.Resolve(cp, bold: true);
        }
    }

    /// <summary>Opens the three font files of a folder; throws FileNotFoundException naming the missing one.</summary>
    public static FontAtlas Load(string folder)
    {
        var files = new List<FontFile>(3);
        try
        {
            foreach (string name in (ReadOnlySpan<string>)[RegularFile, BoldFile, FallbackFile])
                files.Add(FontFile.Open(Path.Combine(folder, name)));
            return new FontAtlas(files[0], files[1], files[2]);
        }
        catch
        {
            foreach (var f in files) f.Dispose();
            throw;
        }
    }

    /// <summary>The fonts folder the build copies beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "fonts");

    public Texture2D Texture => _texture;
    public bool HasTexture => _texture.Id != 0;
    public int GlyphCount => _count;
    public int Rebuilds { get; private set; }

    /// <summary>The glyph slot for a codepoint (loaded now if new).</summary>
    public int Resolve(int codepoint, bool bold) => _index.Resolve(codepoint, bold);

    public bool IsBuilt(int slot) => _index.IsBuilt(slot);
    public ref readonly GlyphInfo Glyph(int slot) => ref _glyphs[slot];
    /// <summary>The glyph's rectangle in the atlas texture, without padding.</summary>
    public ref readonly Rectangle AtlasRect(int slot) => ref _recs[slot];

    /// <summary>
    /// Packs the atlas image of the glyphs loaded so far, its mip chain included, for the next
    /// <see cref="RebuildIfNeeded"/> to upload: needs no GL context, so the start set is packed on a
    /// worker while the window opens and the first frame only uploads it.
    /// </summary>
    public void PrepareAtlas()
    {
        DropPrepared();
        _prepared = WithMipmaps(PackAtlas());
        _preparedCount = _count;
    }

    private void DropPrepared()
    {
        if (_prepared.Data != null) Raylib.UnloadImage(_prepared);
        _prepared = default;
    }

    /// <summary>Builds the atlas texture again if new glyphs came in. Needs the window's GL context.</summary>
    public void RebuildIfNeeded()
    {
        if (_disposed || (!_index.NeedsRebuild && HasTexture)) return;
        Image atlas;
        if (_prepared.Data != null && _preparedCount == _count)
        {
            // Packed ahead with these very glyphs (their atlas rectangles were set then).
            atlas = _prepared;
            _prepared = default;
        }
        else
        {
            DropPrepared();
            atlas = WithMipmaps(PackAtlas());
        }
        if (HasTexture) Raylib.UnloadTexture(_texture);
        _texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        _index.MarkBuilt();
        Rebuilds++;
    }

    /// <summary>Every glyph loaded so far packed into one image (the caller unloads it); sets their atlas rectangles.</summary>
    internal Image PackAtlas()
    {
        Rectangle* recs = null;
        Image atlas;
        fixed (GlyphInfo* g = _glyphs) atlas = Raylib.GenImageFontAtlas(g, &recs, _count, BaseSize, Padding, 1);
        int used = 1;
        for (int i = 0; i < _count; i++)
        {
            _recs[i] = recs[i];
            used = Math.Max(used, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + Padding);
        }
        Raylib.MemFree(recs);
        CropToRowsUsed(ref atlas, used);
        return atlas;
    }

    /// <summary>
    /// raylib sizes the atlas for the worst case and packing fills about a third of it, so the
    /// empty rows below the glyphs are cut off (a 2048x1024 atlas of the start set becomes 2048x512:
    /// 2.7 MiB of texture less). The height stays a power of two, so texture coordinates are as
    /// exact as before, and at least <see cref="EmptyRowsKept"/> empty rows stay below the last
    /// glyph, so every mip level down to glyphs a pixel high samples the same texels as before.
    /// </summary>
    private static void CropToRowsUsed(ref Image atlas, int usedRows)
    {
        int height = (int)Math.Min(atlas.Height, BitOperations.RoundUpToPowerOf2((uint)(usedRows + EmptyRowsKept)));
        if (height < atlas.Height) Raylib.ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, height));
    }

    /// <summary>
    /// The atlas (grey and alpha) with its whole mip chain after it, as the texture upload takes it:
    /// each level half the one above (at least a pixel), each pixel the rounded mean of the 2x2 above
    /// it, as the driver's own mipmap generation makes them. Made here because a software renderer
    /// compiles a shader for its first mipmap generation, which held the first frame up by some 50 ms.
    /// The image passed in is unloaded.
    /// </summary>
    internal static Image WithMipmaps(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1)
            throw new ArgumentException($"a one-level grey and alpha image is mipmapped here, not {atlas.Format} with {atlas.Mipmaps} levels", nameof(atlas));
        int levels = MipLevels(atlas.Width, atlas.Height);
        long total = 0;
        for (int i = 0; i < levels; i++) total += (long)MipSide(atlas.Width, i) * MipSide(atlas.Height, i) * 2;
        byte* data = (byte*)Raylib.MemAlloc((uint)total);
        int w = atlas.Width, h = atlas.Height;
        new ReadOnlySpan<byte>(atlas.Data, w * h * 2).CopyTo(new Span<byte>(data, w * h * 2));
        Raylib.UnloadImage(atlas);
        byte* above = data;
        for (int i = 1; i < levels; i++)
        {
            int nw = MipSide(atlas.Width, i), nh = MipSide(atlas.Height, i);
            byte* level = above + w * h * 2;
            for (int y = 0; y < nh; y++)
            {
                byte* row0 = above + 2 * y * w * 2, row1 = above + Math.Min(2 * y + 1, h - 1) * w * 2;
                byte* to = level + y * nw * 2;
                for (int x = 0; x < nw; x++)
                {
                    int x0 = 2 * x * 2, x1 = Math.Min(2 * x + 1, w - 1) * 2;
                    to[2 * x] = (byte)((row0[x0] + row0[x1] + row1[x0] + row1[x1] + 2) >> 2);
                    to[2 * x + 1] = (byte)((row0[x0 + 1] + row0[x1 + 1] + row1[x0 + 1] + row1[x1 + 1] + 2) >> 2);
                }
            }
            above = level;
            w = nw;
            h = nh;
        }
        return new Image { Data = data, Width = atlas.Width, Height = atlas.Height, Mipmaps = levels, Format = atlas.Format };
    }

    /// <summary>Levels down to 1x1: one more than the halvings of the longer side.</summary>
    internal static int MipLevels(int width, int height) => 1 + BitOperations.Log2((uint)Math.Max(width, height));

    internal static int MipSide(int side, int level) => Math.Max(1, side >> level);

    /// <summary>Rows of 64 px glyphs shrink to one at mip level 6, where a glyph is a pixel high.</summary>
    internal const int EmptyRowsKept = 1 << 6;

    public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold)
    {
        float advance = 0;
        int i = 0;
        while (i < text.Length)
        {
            int slot = _index.Resolve(GlyphIndex.NextCodepoint(text, ref i), bold);
            if (slot >= 0) advance += Advance(slot);
        }
        return advance * size / BaseSize;
    }

    public float LineHeight(float size) => size * LineFactor;

    /// <summary>Pen advance of a glyph at the base size.</summary>
    public float Advance(int slot)
    {
        ref readonly var g = ref _glyphs[slot];
        return g.AdvanceX > 0 ? g.AdvanceX : g.Image.Width;
    }

    /// <summary>True when all three font files are mapped (one whose tables do not fit in it is read whole).</summary>
    internal bool FilesMapped => _regular.Mapped && _bold.Mapped && _fallback.Mapped;

    private int LoadGlyph(int codepoint, bool bold)
    {
        if (_disposed) return -1;
        if (!TryLoad(bold ? _bold : _regular, codepoint, out var glyph) && !TryLoad(_fallback, codepoint, out glyph))
            return -1;
        if (_count == _glyphs.Length)
        {
            Array.Resize(ref _glyphs, _count * 2);
            Array.Resize(ref _recs, _count * 2);
        }
        _glyphs[_count] = glyph;
        return _count++;
    }

    private static bool TryLoad(FontFile font, int codepoint, out GlyphInfo glyph)
    {
        glyph = default;
        GlyphInfo* loaded = Raylib.LoadFontData(font.Data, font.Length, BaseSize, &codepoint, 1, FontType.Default);
        if (loaded == null) return false;
        // A codepoint the font lacks comes back with no advance and no image.
        if (loaded->AdvanceX == 0 && loaded->Image.Data == null)
        {
            Raylib.UnloadFontData(loaded, 1);
            return false;
        }
        glyph = *loaded;
        Raylib.MemFree(loaded); // the array only: the glyph image now belongs to this atlas
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (HasTexture) Raylib.UnloadTexture(_texture);
        _texture = default;
        DropPrepared();
        for (int i = 0; i < _count; i++)
            if (_glyphs[i].Image.Data != null) Raylib.UnloadImage(_glyphs[i].Image);
        _count = 0;
        _regular.Dispose();
        _bold.Dispose();
        _fallback.Dispose();
    }
}
