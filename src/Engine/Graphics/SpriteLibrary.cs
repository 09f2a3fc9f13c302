using System.IO.Compression;
using System.Numerics;

namespace TidalCatch.Engine;

/// <summary>
/// Every picture of the game under its resource path. Pictures are registered as pixel images,
/// then <see cref="Pack"/> places them into a few large atlas pages so a frame draws from as few
/// textures as possible. Pictures registered with a group (such as one map's backgrounds) get
/// pages of their own, which a back end makes textures only while they are drawn or held
/// (<see cref="Hold"/>); those pages are kept compressed, so their pixels can always come back.
/// A library read from a cache keeps every page compressed and no pixels at all: a back end
/// inflates each page straight into its texture upload (<see cref="InflatePage"/>).
/// </summary>
public sealed class SpriteLibrary
{
    public const string WhitePath = "__white";
    private const int Padding = 2;

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly List<PixelImage> _pages = new();
    private readonly List<Sprite> _oversized = new();
    private readonly List<PageInfo> _pageInfo = new();
    private readonly Dictionary<string, int> _held = new(StringComparer.Ordinal);

    /// <summary>What is known of a page whether or not its pixels are still here.</summary>
    private sealed record PageInfo(int Width, int Height, string? Group)
    {
        /// <summary>The pixels deflated (zlib): the pages of a group, and every page read from a cache.</summary>
        public ReadOnlyMemory<byte> Packed;
        public bool HasPacked => !Packed.IsEmpty;
    }

    public SpriteLibrary()
    {
        var white = new PixelImage(4, 4);
        Array.Fill(white.Rgba, (byte)255);
        White = Register(WhitePath, white);
    }

    /// <summary>A small opaque white sprite: untinted it fills a rectangle with the image colour.</summary>
    public Sprite White { get; }
    /// <summary>The pixels of the packed pages, until <see cref="ReleasePixels"/> lets them go.</summary>
    public IReadOnlyList<PixelImage> Pages => _pages;
    /// <summary>Pages of the last pack, whether or not their pixels are still held.</summary>
    public int PageCount => _pageInfo.Count;
    public int PageWidth(int page) => _pageInfo[page].Width;
    public int PageHeight(int page) => _pageInfo[page].Height;
    /// <summary>The group whose pictures fill the page; null for the shared pages.</summary>
    public string? PageGroup(int page) => _pageInfo[page].Group;
    /// <summary>The page deflated (zlib) when it belongs to a group or came from a cache, else empty.</summary>
    public ReadOnlyMemory<byte> PackedPage(int page) => _pageInfo[page].Packed;
    public bool HasPackedPage(int page) => _pageInfo[page].HasPacked;

    /// <summary>
    /// Asks that the pages of <paramref name="group"/> become textures and stay so even while nothing
    /// draws from them. Holds are counted: each is ended by one <see cref="LetGo"/>.
    /// </summary>
    public void Hold(string group) => _held[group] = _held.GetValueOrDefault(group) + 1;
    /// <summary>Ends one <see cref="Hold"/>; with none left the pages go once nothing has drawn from them for a while.</summary>
    public void LetGo(string group)
    {
        if (!_held.TryGetValue(group, out int n)) return;
        if (n <= 1) _held.Remove(group); else _held[group] = n - 1;
    }
    public bool IsHeld(string? group) => group != null && _held.ContainsKey(group);

    /// <summary>
    /// The pixels of a page: the packed page while held here, else inflated again from the compressed
    /// copy of a group's page (a fresh image each call), else read back through <see cref="PageReader"/>.
    /// </summary>
    public PixelImage PagePixels(int page)
    {
        if (page < _pages.Count) return _pages[page];
        var info = _pageInfo[page];
        if (info.HasPacked)
        {
            var pixels = new PixelImage(info.Width, info.Height);
            Inflate(info.Packed, pixels.Rgba);
            return pixels;
        }
        if (PageReader == null) throw new InvalidOperationException($"the pixels of page {page} are gone");
        return PageReader(page);
    }

    /// <summary>Whether <see cref="Pages"/> still holds the pixels of this page (after a pack, until they are let go).</summary>
    public bool HoldsPagePixels(int page) => page < _pages.Count;

    /// <summary>
    /// Writes a page's pixels (width × height × 4 bytes) into <paramref name="into"/>: inflated from
    /// its compressed copy, so the caller's buffer (a texture upload's) is the only copy made.
    /// </summary>
    public void InflatePage(int page, Span<byte> into)
    {
        var info = _pageInfo[page];
        if (into.Length != info.Width * info.Height * 4) throw new ArgumentException("the buffer is not the page's size", nameof(into));
        if (page < _pages.Count) _pages[page].Rgba.CopyTo(into);
        else if (info.HasPacked) Inflate(info.Packed, into);
        else PagePixels(page).Rgba.CopyTo(into);
    }
    public IEnumerable<Sprite> All => _sprites.Values;
    public int Count => _sprites.Count;
    /// <summary>Sprites the last <see cref="Pack"/> could not place because they are larger than a page; they draw as blank.</summary>
    public IReadOnlyList<Sprite> Oversized => _oversized;
    /// <summary>Bumped by every <see cref="Pack"/>; back ends re-upload their textures when it changes.</summary>
    public int Version { get; private set; }

    public Sprite Register(string path, PixelImage image, Vector2? pivot = null, SpriteBorder border = default, float pixelsPerUnit = 1f, string? group = null)
    {
        var sprite = new Sprite(this, path, image, pivot ?? new Vector2(0.5f, 0.5f), border, pixelsPerUnit) { Group = group };
        _sprites[path] = sprite;
        return sprite;
    }

    /// <summary>
    /// Registers a drawn picture kept deflated until <see cref="Pack"/>; pictures registered under
    /// several paths pass the same <paramref name="picture"/> and share one place.
    /// </summary>
    public Sprite Register(string path, DeflatedPicture picture, Vector2? pivot = null, SpriteBorder border = default, float pixelsPerUnit = 1f, string? group = null)
    {
        var sprite = new Sprite(this, path, picture, pivot ?? new Vector2(0.5f, 0.5f), border, pixelsPerUnit) { Group = group };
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
        foreach (var s in _sprites.Values)
            if (s.Page >= 0 && s != White && (PageReader != null || _pageInfo[s.Page].HasPacked)) s.DropPixels();
    }

    internal PixelImage ReadBack(Sprite s)
    {
        if (s.Page < 0 || (PageReader == null && !_pageInfo[s.Page].HasPacked)) throw new InvalidOperationException($"the pixels of {s.Path} are gone");
        // Within a pack every page is read once and pictures that shared a place share their pixels again.
        var cuts = _readBackCuts ?? new();
        if (cuts.TryGetValue((s.Page, s.Rect), out var cut)) return cut;
        PixelImage? page = null;
        if (_readBackPages?.TryGetValue(s.Page, out page) != true)
        {
            page = PagePixels(s.Page);
            _readBackPages?.Add(s.Page, page);
        }
        var r = s.Rect;
        cut = new PixelImage(r.Width, r.Height);
        for (int y = 0; y < r.Height; y++)
            Buffer.BlockCopy(page!.Rgba, ((r.Y + y) * page.Width + r.X) * 4, cut.Rgba, y * r.Width * 4, r.Width * 4);
        cuts[(s.Page, s.Rect)] = cut;
        // Pictures registered under several paths share one place, and share its pixels again.
        if (_readBackCuts == null)
            foreach (var other in _sprites.Values)
                if (other != s && other.Page == s.Page && other.Rect == s.Rect) other.ShareOnce(cut);
        return cut;
    }

    /// <summary>
    /// Takes pages made earlier (by an earlier run, from a cache file) in place of packing, as their
    /// deflated pixels only; the pictures are registered with <see cref="RegisterPlaced"/>.
    /// </summary>
    internal void Adopt(IReadOnlyList<(int Width, int Height, string? Group, ReadOnlyMemory<byte> Packed)> pages)
    {
        _pages.Clear();
        _pageInfo.Clear();
        foreach (var p in pages) _pageInfo.Add(new PageInfo(p.Width, p.Height, p.Group) { Packed = p.Packed });
        Version++;
    }

    /// <summary>A picture that lies in a page already (read from a cache), with no pixels of its own until asked for.</summary>
    internal Sprite RegisterPlaced(string path, int width, int height, Vector2 pivot, SpriteBorder border, float pixelsPerUnit, string? group)
    {
        var sprite = new Sprite(this, path, width, height, pivot, border, pixelsPerUnit) { Group = group };
        _sprites[path] = sprite;
        return sprite;
    }

    internal void Place(Sprite s, int page, PixelRect rect, int pageWidth, int pageHeight)
    {
        s.Page = page;
        s.Rect = rect;
        s.Uv = new Vector4(rect.X / (float)pageWidth, rect.Y / (float)pageHeight, (rect.X + rect.Width) / (float)pageWidth, (rect.Y + rect.Height) / (float)pageHeight);
    }

    /// <summary>
    /// Packs every sprite into pages <paramref name="pageSize"/> pixels wide and at most as tall
    /// (shelf packing, tallest first), each page cut to the height it fills; the shared pictures
    /// first, then each group's into pages of its own. With <paramref name="keepPixels"/> false
    /// every page is made a few at a time, outside the managed heap, and kept only deflated, and no
    /// picture keeps pixels of its own (both come back from the deflated page when asked for): the
    /// library is then as one read from a cache, and a start that draws its pictures never holds
    /// them all at full size.
    /// </summary>
    public void Pack(int pageSize = 2048, bool keepPixels = true)
    {
        if (_pageInfo.Count > 0)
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
        _pageInfo.Clear();
        _oversized.Clear();
        var order = new List<Sprite>(_sprites.Values);
        order.Sort((a, b) =>
        {
            int g = string.CompareOrdinal(a.Group, b.Group); // the shared pictures (no group) first
            if (g != 0) return g;
            return b.PixelHeight != a.PixelHeight ? b.PixelHeight.CompareTo(a.PixelHeight) : string.CompareOrdinal(a.Path, b.Path);
        });

        // First where every picture goes and how tall each page comes out, then each page made at
        // that size and filled: making pages the full height and cutting them afterwards left some
        // 240 MiB of garbage pages behind a start that draws its pictures.
        var onPages = new List<List<Sprite>>();
        bool open = false;
        string? pageGroup = null;
        int x = 0, y = 0, shelf = 0;
        int width = pageSize, openWidth = pageSize;
        // Pictures registered under several paths (in one group) share one place in the atlas.
        var placed = new Dictionary<object, Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var s in order)
        {
            if (open && !string.Equals(s.Group, pageGroup, StringComparison.Ordinal))
            {
                FinishPage(openWidth, y + shelf, pageSize, pageGroup);
                open = false;
                placed.Clear();
            }
            if (placed.TryGetValue(s.PixelsKey, out var twin))
            {
                s.Page = twin.Page;
                s.Rect = twin.Rect;
                continue;
            }
            if (!open && (_pageInfo.Count == 0 || !string.Equals(s.Group, _pageInfo[^1].Group, StringComparison.Ordinal)))
                width = s.Group == null ? pageSize : GroupPageWidth(order, s.Group, pageSize);
            int w = s.PixelWidth + Padding * 2, h = s.PixelHeight + Padding * 2;
            if (w > pageSize || h > pageSize)
            {
                // Packing runs while the game plays: one picture too large must not stop it.
                s.Page = -1;
                _oversized.Add(s);
                continue;
            }
            if (open && x + w > width) { x = 0; y += shelf; shelf = 0; }
            if (open && y + h > pageSize)
            {
                FinishPage(openWidth, y, pageSize, pageGroup);
                open = false;
            }
            if (!open)
            {
                open = true;
                openWidth = width;
                pageGroup = s.Group;
                x = 0; y = 0; shelf = 0;
                onPages.Add(new List<Sprite>());
            }
            s.Page = _pageInfo.Count;
            s.Rect = new PixelRect(x + Padding, y + Padding, s.PixelWidth, s.PixelHeight);
            onPages[^1].Add(s);
            placed[s.PixelsKey] = s;
            x += w;
            shelf = Math.Max(shelf, h);
        }
        if (open) FinishPage(openWidth, y + shelf, pageSize, pageGroup);
        if (keepPixels)
        {
            var pages = new PixelImage[_pageInfo.Count];
            Parallel.For(0, pages.Length, i =>
            {
                var page = new PixelImage(_pageInfo[i].Width, _pageInfo[i].Height);
                foreach (var s in onPages[i]) Blit(page.Rgba, page.Width, s, s.Source.Rgba);
                pages[i] = page;
            });
            _pages.AddRange(pages);
            // The pages of a group are kept compressed from here on, so their pixels may go with the texture.
            var groupPages = Enumerable.Range(0, _pageInfo.Count).Where(i => _pageInfo[i].Group != null).ToArray();
            Parallel.ForEach(groupPages, i => _pageInfo[i].Packed = Deflate(_pages[i].Rgba));
        }
        else
        {
            // A few pages at a time, each filled straight from its pictures' deflated copies into one
            // of a few buffers as large as the largest page, made once and freed at the end (so the
            // C heap is not left with page-sized holes).
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 3) };
            using var buffers = new PageBuffers(_pageInfo.Max(p => (long)p.Width * p.Height * 4));
            Parallel.For(0, _pageInfo.Count, options, i => _pageInfo[i].Packed = MakeDeflatedPage(buffers, _pageInfo[i].Width, _pageInfo[i].Height, onPages[i]));
            foreach (var s in _sprites.Values)
                if (s.Page >= 0 && s != White) s.Packed(null);
        }
        foreach (var s in _sprites.Values)
            if (s.Page >= 0) Place(s, s.Page, s.Rect, _pageInfo[s.Page].Width, _pageInfo[s.Page].Height);
        Version++;
    }

    /// <summary>
    /// The width of a group's pages: the full width, or half or a quarter of it when the group's
    /// pictures then fill fewer pixels of page (a group is a texture of its own, so what it leaves
    /// empty costs memory).
    /// </summary>
    private static int GroupPageWidth(List<Sprite> order, string group, int pageSize)
    {
        int best = pageSize;
        long bestArea = long.MaxValue;
        for (int width = pageSize; width >= pageSize / 4; width /= 2)
        {
            long area = 0;
            int x = 0, y = 0, shelf = 0;
            bool started = false, fits = true;
            var placed = new HashSet<object>(ReferenceEqualityComparer.Instance);
            foreach (var s in order)
            {
                if (!string.Equals(s.Group, group, StringComparison.Ordinal) || !placed.Add(s.PixelsKey)) continue;
                int w = s.PixelWidth + Padding * 2, h = s.PixelHeight + Padding * 2;
                if (h > pageSize || w > pageSize) continue;
                if (w > width) { fits = false; break; }
                if (started && x + w > width) { x = 0; y += shelf; shelf = 0; }
                if (started && y + h > pageSize) { area += (long)width * y; y = 0; }
                started = true;
                x += w;
                shelf = Math.Max(shelf, h);
            }
            if (!fits) break;
            area += (long)width * ((y + shelf + 3) / 4 * 4);
            if (area < bestArea) { bestArea = area; best = width; }
        }
        return best;
    }

    /// <summary>Adds a page, as tall as the rows it fills (a multiple of 4), at most a page's size.</summary>
    private void FinishPage(int width, int usedHeight, int pageSize, string? group) =>
        _pageInfo.Add(new PageInfo(width, Math.Clamp((usedHeight + 3) / 4 * 4, 4, pageSize), group));

    internal static byte[] Deflate(byte[] data)
    {
        using var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal)) z.Write(data);
        return ms.ToArray();
    }

    internal static void Inflate(ReadOnlyMemory<byte> packed, Span<byte> into)
    {
        var source = System.Runtime.InteropServices.MemoryMarshal.TryGetArray(packed, out var bytes)
            ? new MemoryStream(bytes.Array!, bytes.Offset, bytes.Count, writable: false)
            : new MemoryStream(packed.ToArray(), writable: false);
        using var z = new ZLibStream(source, CompressionMode.Decompress);
        z.ReadExactly(into);
    }

    /// <summary>Page-sized buffers outside the managed heap, lent to one page at a time.</summary>
    private sealed unsafe class PageBuffers(long bytes) : IDisposable
    {
        private readonly System.Collections.Concurrent.ConcurrentBag<nint> _free = new();
        private readonly List<nint> _all = new();

        public Span<byte> Lend(int length, out nint buffer)
        {
            if (!_free.TryTake(out buffer))
            {
                buffer = (nint)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes);
                lock (_all) _all.Add(buffer);
            }
            var span = new Span<byte>((void*)buffer, length);
            span.Clear();
            return span;
        }

        public void Return(nint buffer) => _free.Add(buffer);

        public void Dispose()
        {
            foreach (var b in _all) System.Runtime.InteropServices.NativeMemory.Free((void*)b);
            _all.Clear();
        }
    }

    /// <summary>Fills a page in a lent buffer and gives back its pixels deflated.</summary>
    private static byte[] MakeDeflatedPage(PageBuffers buffers, int width, int height, List<Sprite> sprites)
    {
        var page = buffers.Lend(width * height * 4, out nint buffer);
        try
        {
            foreach (var s in sprites)
            {
                if (s.HoldsPixels) Blit(page, width, s, s.Source.Rgba);
                else
                {
                    s.InflateInto(page, width);
                    Pad(page, width, s);
                }
            }
            using var ms = new MemoryStream();
            using (var z = new ZLibStream(ms, CompressionLevel.Optimal)) z.Write(page);
            return ms.ToArray();
        }
        finally
        {
            buffers.Return(buffer);
        }
    }

    /// <summary>Copies a picture to its place in its page (<see cref="Sprite.Rect"/>), and pads it.</summary>
    private static void Blit(Span<byte> page, int pageWidth, Sprite s, ReadOnlySpan<byte> source)
    {
        int row = s.PixelWidth * 4;
        for (int y = 0; y < s.PixelHeight; y++)
            source.Slice(y * row, row).CopyTo(page.Slice(((s.Rect.Y + y) * pageWidth + s.Rect.X) * 4, row));
        Pad(page, pageWidth, s);
    }

    /// <summary>
    /// Repeats a placed picture's edge pixels into the padding around it, so bilinear sampling never
    /// bleeds a neighbour in: the columns beside it first, then the rows above and below, corners included.
    /// </summary>
    private static void Pad(Span<byte> page, int pageWidth, Sprite s)
    {
        int px = s.Rect.X, py = s.Rect.Y, w = s.PixelWidth, h = s.PixelHeight;
        for (int yy = 0; yy < h; yy++)
        {
            int at = ((py + yy) * pageWidth + px) * 4;
            var left = page.Slice(at, 4);
            var right = page.Slice(at + (w - 1) * 4, 4);
            for (int i = 1; i <= Padding; i++)
            {
                left.CopyTo(page.Slice(at - i * 4, 4));
                right.CopyTo(page.Slice(at + (w - 1 + i) * 4, 4));
            }
        }
        int span = (w + Padding * 2) * 4;
        var top = page.Slice((py * pageWidth + px - Padding) * 4, span);
        var bottom = page.Slice(((py + h - 1) * pageWidth + px - Padding) * 4, span);
        for (int i = 1; i <= Padding; i++)
        {
            top.CopyTo(page.Slice(((py - i) * pageWidth + px - Padding) * 4, span));
            bottom.CopyTo(page.Slice(((py + h - 1 + i) * pageWidth + px - Padding) * 4, span));
        }
    }
}
