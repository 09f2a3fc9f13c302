using System.Numerics;

namespace TidalCatch.Engine;

/// <summary>
/// Every picture of the game under its resource path. Pictures are registered as pixel images,
/// then <see cref="Pack"/> places them into a few large atlas pages so a frame draws from as few
/// textures as possible.
/// </summary>
public sealed class SpriteLibrary
{
    public const string WhitePath = "__white";
    private const int Padding = 2;

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly List<PixelImage> _pages = new();
    private readonly List<Sprite> _oversized = new();

    public SpriteLibrary()
    {
        var white = new PixelImage(4, 4);
        Array.Fill(white.Rgba, (byte)255);
        White = Register(WhitePath, white);
    }

    /// <summary>A small opaque white sprite: untinted it fills a rectangle with the image colour.</summary>
    public Sprite White { get; }
    public IReadOnlyList<PixelImage> Pages => _pages;
    public IEnumerable<Sprite> All => _sprites.Values;
    public int Count => _sprites.Count;
    /// <summary>Sprites the last <see cref="Pack"/> could not place because they are larger than a page; they draw as blank.</summary>
    public IReadOnlyList<Sprite> Oversized => _oversized;
    /// <summary>Bumped by every <see cref="Pack"/>; back ends re-upload their textures when it changes.</summary>
    public int Version { get; private set; }

    public Sprite Register(string path, PixelImage image, Vector2? pivot = null, SpriteBorder border = default, float pixelsPerUnit = 1f)
    {
        var sprite = new Sprite(this, path, image, pivot ?? new Vector2(0.5f, 0.5f), border, pixelsPerUnit);
        _sprites[path] = sprite;
        return sprite;
    }

    public bool Contains(string path) => _sprites.ContainsKey(path);

    public Sprite? Get(string path) => _sprites.TryGetValue(path, out var s) ? s : null;

    /// <summary>
    /// Reads a packed page's pixels back from where the back end keeps them (its texture), once
    /// <see cref="ReleasePixels"/> let them go here. Without one, pictures keep their pixels.
    /// </summary>
    public Func<int, PixelImage>? PageReader { get; set; }

    private Dictionary<int, PixelImage>? _readBackPages;
    private Dictionary<(int, PixelRect), PixelImage>? _readBackCuts;

    /// <summary>
    /// Forgets the pixels of the packed pages, and of every picture when a <see cref="PageReader"/>
    /// can give them back, once a back end holds them as textures: the texture is then the only
    /// copy. A later <see cref="Pack"/> or <see cref="Sprite.Source"/> reads them back.
    /// </summary>
    public void ReleasePixels()
    {
        _pages.Clear();
        if (PageReader == null) return;
        foreach (var s in _sprites.Values)
            if (s.Page >= 0 && s != White) s.DropPixels();
    }

    internal PixelImage ReadBack(Sprite s)
    {
        if (PageReader == null || s.Page < 0) throw new InvalidOperationException($"the pixels of {s.Path} are gone");
        // Within a pack every page is read once and pictures that shared a place share their pixels again.
        var cuts = _readBackCuts ?? new();
        if (cuts.TryGetValue((s.Page, s.Rect), out var cut)) return cut;
        PixelImage? page = null;
        if (_readBackPages?.TryGetValue(s.Page, out page) != true)
        {
            page = PageReader(s.Page);
            _readBackPages?.Add(s.Page, page);
        }
        var r = s.Rect;
        cut = new PixelImage(r.Width, r.Height);
        for (int y = 0; y < r.Height; y++)
            Buffer.BlockCopy(page!.Rgba, ((r.Y + y) * page.Width + r.X) * 4, cut.Rgba, y * r.Width * 4, r.Width * 4);
        cuts[(s.Page, s.Rect)] = cut;
        return cut;
    }

    /// <summary>Takes pages and placements made earlier (by an earlier run, from a cache file) in place of packing.</summary>
    internal void Adopt(IReadOnlyList<PixelImage> pages)
    {
        _pages.Clear();
        _pages.AddRange(pages);
        Version++;
    }

    internal void Place(Sprite s, int page, PixelRect rect, int pageSize)
    {
        s.Page = page;
        s.Rect = rect;
        float inv = 1f / pageSize;
        s.Uv = new Vector4(rect.X * inv, rect.Y * inv, (rect.X + rect.Width) * inv, (rect.Y + rect.Height) * inv);
    }

    /// <summary>Packs every sprite into square pages of <paramref name="pageSize"/> pixels (shelf packing, tallest first).</summary>
    public void Pack(int pageSize = 2048)
    {
        if (PageReader != null)
        {
            _readBackPages = new();
            _readBackCuts = new();
            try
            {
                foreach (var s in _sprites.Values) _ = s.Source;
            }
            finally
            {
                _readBackPages = null;
                _readBackCuts = null;
            }
        }
        _pages.Clear();
        _oversized.Clear();
        var order = new List<Sprite>(_sprites.Values);
        order.Sort((a, b) => b.PixelHeight != a.PixelHeight ? b.PixelHeight.CompareTo(a.PixelHeight) : string.CompareOrdinal(a.Path, b.Path));

        PixelImage? page = null;
        int x = 0, y = 0, shelf = 0;
        // Pictures registered under several paths share one place in the atlas.
        var placed = new Dictionary<PixelImage, Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var s in order)
        {
            if (placed.TryGetValue(s.Source, out var twin))
            {
                s.Page = twin.Page;
                s.Rect = twin.Rect;
                s.Uv = twin.Uv;
                continue;
            }
            int w = s.PixelWidth + Padding * 2, h = s.PixelHeight + Padding * 2;
            if (w > pageSize || h > pageSize)
            {
                // Packing runs while the game plays: one picture too large must not stop it.
                s.Page = -1;
                _oversized.Add(s);
                continue;
            }
            if (page != null && x + w > pageSize) { x = 0; y += shelf; shelf = 0; }
            if (page == null || y + h > pageSize)
            {
                page = new PixelImage(pageSize, pageSize);
                _pages.Add(page);
                x = 0; y = 0; shelf = 0;
            }
            Place(page, _pages.Count - 1, s, x + Padding, y + Padding, pageSize);
            placed[s.Source] = s;
            x += w;
            shelf = Math.Max(shelf, h);
        }
        Version++;
    }

    private static void Place(PixelImage page, int pageIndex, Sprite s, int px, int py, int pageSize)
    {
        page.Blit(s.Source, px, py);
        // Repeat the edge pixels into the padding so bilinear sampling never bleeds a neighbour in.
        for (int i = 1; i <= Padding; i++)
        {
            for (int yy = 0; yy < s.PixelHeight; yy++)
            {
                page.SetPixel(px - i, py + yy, s.Source.GetPixel(0, yy));
                page.SetPixel(px + s.PixelWidth - 1 + i, py + yy, s.Source.GetPixel(s.PixelWidth - 1, yy));
            }
            for (int xx = -Padding; xx < s.PixelWidth + Padding; xx++)
            {
                int cx = Math.Clamp(xx, 0, s.PixelWidth - 1);
                page.SetPixel(px + xx, py - i, s.Source.GetPixel(cx, 0));
                page.SetPixel(px + xx, py + s.PixelHeight - 1 + i, s.Source.GetPixel(cx, s.PixelHeight - 1));
            }
        }
        s.Page = pageIndex;
        s.Rect = new PixelRect(px, py, s.PixelWidth, s.PixelHeight);
        float inv = 1f / pageSize;
        s.Uv = new Vector4(px * inv, py * inv, (px + s.PixelWidth) * inv, (py + s.PixelHeight) * inv);
    }
}
