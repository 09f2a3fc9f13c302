using System.Numerics;
using System.Text;
using Raylib_cs;
using TidalCatch.Engine;
using Color = TidalCatch.Engine.Color;
using Image = Raylib_cs.Image;
using RlColor = Raylib_cs.Color;

namespace TidalCatch.Desktop.Rendering;

/// <summary>
/// Draws the engine's triangles and text runs through rlgl. Everything goes out as quads (a lone
/// triangle as a quad with its last corner doubled) so that texture changes only open a new
/// draw inside raylib's batch instead of flushing it; consecutive draws from one atlas page stay
/// one draw call. Sprite pages are uploaded whenever the sprite library is packed again; the pages
/// of a group (one map's backgrounds) are textures only while drawn or held.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const string GrayFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
        }
        """;

    // raylib's quad batch holds 8192 quads; keep each chunk well under it.
    private const int ChunkVertices = 4096 * 6;
    private const int GlyphsPerCheck = 1024;

    private readonly SpriteLibrary _sprites;
    private readonly FontAtlas _fonts;
    private Texture2D[] _pages = [];
    private int[] _pageDrawn = [];
    // Each page's inflating on a worker, made once a pack: a held group's page is inflated before it
    // becomes a texture, any other page while the frame that needs it waits.
    private PageJob[] _inflating = [];
    private int _pagesVersion = -1;
    private int _pagesPending;
    private readonly uint _whiteTexture;
    private Shader _grayShader;
    private readonly Dictionary<ScratchMask, MaskTexture> _masks = new();
    private readonly List<ScratchMask> _staleMasks = new();
    private readonly Stack<(int X, int Y, int W, int H)> _clips = new();
    // A mask texture not drawn for this many frames belongs to a card that is gone.
    private const int MaskIdleFrames = 600;
    // A group's page that is not held and not drawn for this many frames stops being a texture.
    private const int GroupPageIdleFrames = 300;

    // Canvas to window pixels: px = _ax * x + _bx, py = _by - _ax * y.
    private float _ax, _bx, _by;
    private uint _texture;
    private bool _gray;
    private int _frameCounter;

    public RaylibRenderer(SpriteLibrary sprites, FontAtlas fonts)
    {
        _sprites = sprites;
        _fonts = fonts;
        _whiteTexture = Rlgl.GetTextureIdDefault();
        byte[] fs = Encoding.UTF8.GetBytes(GrayFragmentShader + "\0");
        fixed (byte* p = fs) _grayShader = Raylib.LoadShaderFromMemory(null, (sbyte*)p);
    }

    /// <summary>Quads sent in the last frame (a text glyph is one).</summary>
    public int Quads { get; private set; }
    /// <summary>Times the drawing texture changed in the last frame.</summary>
    public int TextureChanges { get; private set; }
    /// <summary>Window clears in the last frame.</summary>
    public int Clears { get; private set; }

    /// <summary>Shared atlas pages not yet made textures (they follow one a frame after the first frame that needs them).</summary>
    public int PagesPending => _pagesPending;

    /// <summary>Atlas pages that are textures now.</summary>
    public int PagesUploaded => _pages.Count(t => t.Id != 0);
    public int PageCount => _pages.Length;
    /// <summary>Pages made textures since the renderer was made, and the time spent on it (inflating included), for the benchmarks.</summary>
    public int Uploads { get; private set; }
    public TimeSpan UploadTime { get; private set; }
    /// <summary>What the atlas pages that are textures now hold, in MiB of pixels.</summary>
    public double TextureMiB => _pages.Where(t => t.Id != 0).Sum(t => (double)t.Width * t.Height * 4) / (1024 * 1024);

    /// <summary>Let the sprite library forget its pixels once they are textures, reading them back when needed (the program; a bench may still read them).</summary>
    public bool ReleasePixels { get; set; }

    private PixelImage ReadPage(int page)
    {
        if (_pages[page].Id == 0) UploadPage(page);
        var image = Raylib.LoadImageFromTexture(_pages[page]);
        try
        {
            var pixels = new PixelImage(image.Width, image.Height);
            new ReadOnlySpan<byte>(image.Data, pixels.Rgba.Length).CopyTo(pixels.Rgba);
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The shader of grayed-out drawing, for a replay of a <see cref="Trace"/>.</summary>
    public Shader GrayShader => _grayShader;

    /// <summary>While set, frames are written here call by call instead of being drawn (for the frame benchmark).</summary>
    public RlglTrace? Trace { get; set; }

    private static uint Pack(Color c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);

    private void BeginQuads()
    {
        if (Trace is { } t) t.Add(RlglTrace.Op.BeginQuads); else Rlgl.Begin(DrawMode.Quads);
    }

    private void End()
    {
        if (Trace is { } t) t.Add(RlglTrace.Op.End); else Rlgl.End();
    }

    private void Color4ub(byte r, byte g, byte b, byte a)
    {
        if (Trace is { } t) t.Add(RlglTrace.Op.Color, (uint)(r << 24 | g << 16 | b << 8 | a)); else Rlgl.Color4ub(r, g, b, a);
    }

    private void TexCoord2f(float u, float v)
    {
        if (Trace is { } t) t.Add(RlglTrace.Op.TexCoord, 0, u, v); else Rlgl.TexCoord2f(u, v);
    }

    private void Vertex2f(float x, float y)
    {
        if (Trace is { } t) t.Add(RlglTrace.Op.Vertex, 0, x, y); else Rlgl.Vertex2f(x, y);
    }

    private void Scissor(int x, int y, int w, int h)
    {
        if (Trace is { } t) t.Add(RlglTrace.Op.Scissor, 0, x, y, w, h); else Raylib.BeginScissorMode(x, y, w, h);
    }

    private void EndScissor()
    {
        if (Trace is { } t) t.Add(RlglTrace.Op.EndScissor); else Raylib.EndScissorMode();
    }

    private void Shader(bool gray)
    {
        if (Trace is { } t) t.Add(RlglTrace.Op.Shader, gray ? (uint)_grayShader.Id : 0);
        else if (gray) Raylib.BeginShaderMode(_grayShader);
        else Raylib.EndShaderMode();
    }

    public void BeginFrame(in ViewInfo view)
    {
        SyncPages();
        _fonts.RebuildIfNeeded();
        _ax = view.PixelScale;
        _bx = view.OffsetX + view.CanvasWidth * 0.5f * view.PixelScale;
        _by = view.OffsetY + view.CanvasHeight * 0.5f * view.PixelScale;
        _texture = 0;
        _gray = false;
        _frameCounter++;
        if (_frameCounter % MaskIdleFrames == 0) DropIdleMasks();
        Quads = 0;
        TextureChanges = 0;
        Clears = 0;
        var bg = view.Background;
        Clears++;
        if (Trace is { } t) { t.Add(RlglTrace.Op.Clear, Pack(bg)); t.Add(RlglTrace.Op.Culling, 0); }
        else
        {
            Raylib.ClearBackground(new RlColor(bg.R, bg.G, bg.B, (byte)255));
            // The engine does not promise a winding order; show both.
            Rlgl.DisableBackfaceCulling();
        }
    }

    public void EndFrame()
    {
        if (_clips.Count > 0)
        {
            _clips.Clear();
            EndScissor();
        }
        if (_gray) Shader(false);
        _gray = false;
        if (Trace is { } t) { t.Add(RlglTrace.Op.Flush); t.Add(RlglTrace.Op.Culling, 1); }
        else
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    public void DrawTriangles(int page, ReadOnlySpan<Vertex> vertices, bool gray)
    {
        uint tex = page >= 0 && page < _pages.Length ? PageTexture(page) : _whiteTexture;
        bool textured = tex != _whiteTexture;
        int n = vertices.Length - vertices.Length % 3;
        for (int start = 0; start < n; start += ChunkVertices)
        {
            int end = Math.Min(n, start + ChunkVertices);
            Use(tex, gray, end - start);
            BeginQuads();
            int i = start;
            while (i < end)
            {
                // The engine's quads come as (a b c)(a c d): send them as one quad a b c d.
                if (i + 6 <= end && Same(vertices[i + 3], vertices[i]) && Same(vertices[i + 4], vertices[i + 2]))
                {
                    Corner(vertices[i], textured, setColor: true);
                    bool oneColor = vertices[i + 1].Color == vertices[i].Color && vertices[i + 2].Color == vertices[i].Color && vertices[i + 5].Color == vertices[i].Color;
                    Corner(vertices[i + 1], textured, !oneColor);
                    Corner(vertices[i + 2], textured, !oneColor);
                    Corner(vertices[i + 5], textured, !oneColor);
                    i += 6;
                }
                else
                {
                    Corner(vertices[i], textured, true);
                    Corner(vertices[i + 1], textured, true);
                    Corner(vertices[i + 2], textured, true);
                    Corner(vertices[i + 2], textured, true);
                    i += 3;
                }
                Quads++;
            }
            End();
        }
    }

    private static bool Same(in Vertex a, in Vertex b) => a.Position == b.Position && a.Uv == b.Uv && a.Color == b.Color;

    private void Corner(in Vertex v, bool textured, bool setColor)
    {
        if (setColor) Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        if (textured) TexCoord2f(v.Uv.X, v.Uv.Y);
        else TexCoord2f(0.5f, 0.5f);
        Vertex2f(_ax * v.Position.X + _bx, _by - _ax * v.Position.Y);
    }

    /// <summary>Makes a texture and look current and ensures the batch has room for <paramref name="vertices"/> more.</summary>
    private void Use(uint texture, bool gray, int vertices)
    {
        if (gray != _gray)
        {
            // A shader change flushes the batch, and with it raylib's notion of the current texture.
            Shader(gray);
            _gray = gray;
            _texture = 0;
        }
        // Quads need 4 batch elements where the engine sent 6 vertices; the check is generous.
        if (Trace is { } t) t.Add(RlglTrace.Op.CheckLimit, (uint)vertices);
        else Rlgl.CheckRenderBatchLimit(vertices);
        if (texture != _texture)
        {
            if (Trace is { } tt) tt.Add(RlglTrace.Op.SetTexture, texture);
            else
            {
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.SetTexture(texture);
                Rlgl.End();
            }
            _texture = texture;
            TextureChanges++;
        }
    }

    public void DrawText(ReadOnlySpan<char> text, in Matrix3x2 world, Vector2 topLeft, float size, bool bold, Color color, bool gray)
    {
        if (text.IsEmpty || size <= 0 || color.A == 0) return;
        float scale = size / FontAtlas.BaseSize;
        float pen = topLeft.X;
        // The glyph box is one font size tall; centre it in the taller line box.
        float top = topLeft.Y - size * (FontAtlas.LineFactor - 1f) * 0.5f;
        bool begun = false;
        int glyphs = 0;
        var tex = _fonts.Texture;
        float invW = tex.Width > 0 ? 1f / tex.Width : 0, invH = tex.Height > 0 ? 1f / tex.Height : 0;
        const float pad = FontAtlas.Padding;
        int i = 0;
        while (i < text.Length)
        {
            int slot = _fonts.Resolve(GlyphIndex.NextCodepoint(text, ref i), bold);
            if (slot < 0) continue;
            ref readonly var g = ref _fonts.Glyph(slot);
            if (_fonts.IsBuilt(slot) && g.Image.Width > 0 && g.Image.Height > 0 && _fonts.HasTexture)
            {
                if (!begun || ++glyphs % GlyphsPerCheck == 0)
                {
                    // Long runs make room in the batch every so many glyphs.
                    if (begun) End();
                    Use(tex.Id, gray, GlyphsPerCheck * 4);
                    BeginQuads();
                    Color4ub(color.R, color.G, color.B, color.A);
                    begun = true;
                }
                ref readonly var r = ref _fonts.AtlasRect(slot);
                float x0 = pen + (g.OffsetX - pad) * scale, x1 = x0 + (r.Width + 2 * pad) * scale;
                float y0 = top - (g.OffsetY - pad) * scale, y1 = y0 - (r.Height + 2 * pad) * scale;
                float u0 = (r.X - pad) * invW, u1 = (r.X + r.Width + pad) * invW;
                float v0 = (r.Y - pad) * invH, v1 = (r.Y + r.Height + pad) * invH;
                GlyphCorner(world, x0, y0, u0, v0);
                GlyphCorner(world, x0, y1, u0, v1);
                GlyphCorner(world, x1, y1, u1, v1);
                GlyphCorner(world, x1, y0, u1, v0);
                Quads++;
            }
            pen += _fonts.Advance(slot) * scale;
        }
        if (begun) End();
    }

    private void GlyphCorner(in Matrix3x2 world, float x, float y, float u, float v)
    {
        var p = Vector2.Transform(new Vector2(x, y), world);
        TexCoord2f(u, v);
        Vertex2f(_ax * p.X + _bx, _by - _ax * p.Y);
    }

    public void DrawScratchMask(ScratchMask mask, in Matrix3x2 world, Vector2 min, Vector2 max, Color tint)
    {
        if (!_masks.TryGetValue(mask, out var mt))
        {
            mt = new MaskTexture();
            _masks[mask] = mt;
        }
        mt.Refresh(mask);
        mt.LastUsedFrame = _frameCounter;
        if (mt.Texture.Id == 0) return;
        Use(mt.Texture.Id, false, 4);
        BeginQuads();
        Color4ub(tint.R, tint.G, tint.B, tint.A);
        GlyphCorner(world, min.X, max.Y, 0, 0);
        GlyphCorner(world, min.X, min.Y, 0, 1);
        GlyphCorner(world, max.X, min.Y, 1, 1);
        GlyphCorner(world, max.X, max.Y, 1, 0);
        End();
        Quads++;
    }

    public void PushClip(Vector2 worldMin, Vector2 worldMax)
    {
        int x0 = (int)MathF.Floor(_ax * worldMin.X + _bx), x1 = (int)MathF.Ceiling(_ax * worldMax.X + _bx);
        int y0 = (int)MathF.Floor(_by - _ax * worldMax.Y), y1 = (int)MathF.Ceiling(_by - _ax * worldMin.Y);
        if (_clips.Count > 0)
        {
            var p = _clips.Peek();
            x0 = Math.Max(x0, p.X); y0 = Math.Max(y0, p.Y);
            x1 = Math.Min(x1, p.X + p.W); y1 = Math.Min(y1, p.Y + p.H);
        }
        var rect = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _clips.Push(rect);
        Scissor(rect.Item1, rect.Item2, rect.Item3, rect.Item4);
        _texture = 0;
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count == 0) EndScissor();
        else
        {
            var p = _clips.Peek();
            Scissor(p.X, p.Y, p.W, p.H);
        }
        _texture = 0;
    }

    private void DropIdleMasks()
    {
        _staleMasks.Clear();
        foreach (var (mask, t) in _masks)
            if (_frameCounter - t.LastUsedFrame >= MaskIdleFrames) _staleMasks.Add(mask);
        for (int i = 0; i < _staleMasks.Count; i++)
        {
            _masks[_staleMasks[i]].Dispose();
            _masks.Remove(_staleMasks[i]);
        }
        _staleMasks.Clear();
    }

    /// <summary>
    /// Makes textures of the atlas pages after a pack. A page becomes a texture when a frame first
    /// draws from it, and the rest one a frame after that, so the first frame waits only for the
    /// pages it shows; once every page is a texture the library may forget the pixels.
    /// </summary>
    private void SyncPages()
    {
        if (_sprites.Version == _pagesVersion)
        {
            if (_pagesPending > 0) UploadPage(FirstSharedPageToUpload());
            else SyncGroupPages();
            return;
        }
        _pagesVersion = _sprites.Version;
        foreach (var t in _pages) if (t.Id != 0) Raylib.UnloadTexture(t);
        DropInflated();
        _pages = new Texture2D[_sprites.PageCount];
        _pageDrawn = new int[_pages.Length];
        _inflating = new PageJob[_pages.Length];
        for (int i = 0; i < _inflating.Length; i++) _inflating[i] = new PageJob(_sprites, i);
        _pagesPending = 0;
        for (int i = 0; i < _pages.Length; i++) if (_sprites.PageGroup(i) == null) _pagesPending++;
        if (_pagesPending == 0) ForgetPixels();
        // Every page that becomes a texture in the next frames (the shared ones, and those of the
        // groups held now) starts inflating at once, side by side on workers, instead of one after
        // the other as each is first drawn.
        for (int i = 0; i < _pages.Length; i++)
        {
            string? group = _sprites.PageGroup(i);
            if (!_sprites.HoldsPagePixels(i) && (group == null || _sprites.IsHeld(group))) StartInflating(i);
        }
    }

    private int FirstSharedPageToUpload()
    {
        for (int i = 0; i < _pages.Length; i++)
            if (_pages[i].Id == 0 && _sprites.PageGroup(i) == null) return i;
        return -1;
    }

    /// <summary>Starts inflating a group's page on a worker, unless it is a texture or on its way already.</summary>
    private void StartInflating(int page)
    {
        if (_pages[page].Id != 0) return;
        _inflating[page].Start();
    }

    /// <summary>Pages inflated on workers and not made textures (a pack came, or the renderer goes) give their memory back.</summary>
    private void DropInflated()
    {
        foreach (var job in _inflating) job.Drop();
    }

    /// <summary>
    /// Inflating one page into memory outside the managed heap, on the thread pool. Made once per
    /// pack and queued again each time, so asking for a page allocates nothing on the frame's
    /// thread (the inflating's own streams are made on the worker).
    /// </summary>
    private sealed class PageJob(SpriteLibrary sprites, int page) : IThreadPoolWorkItem
    {
        private const int Idle = 0, Running = 1, Done = 2;
        private int _state;
        private byte* _data;
        private Exception? _error;
        private readonly ManualResetEventSlim _done = new(false);

        public bool IsCompleted => Volatile.Read(ref _state) == Done;

        public void Start()
        {
            if (Interlocked.CompareExchange(ref _state, Running, Idle) == Idle) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public void Execute()
        {
            try
            {
                nuint bytes = (nuint)sprites.PageWidth(page) * (nuint)sprites.PageHeight(page) * 4;
                var data = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc(bytes);
                try { sprites.InflatePage(page, new Span<byte>(data, (int)bytes)); }
                catch
                {
                    System.Runtime.InteropServices.NativeMemory.Free(data);
                    throw;
                }
                _data = data;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or ArgumentException)
            {
                _error = e;
            }
            Volatile.Write(ref _state, Done);
            _done.Set();
        }

        /// <summary>The page's pixels, waited for (started if need be); the caller frees them with <see cref="Free"/>.</summary>
        public byte* Take()
        {
            Start();
            _done.Wait();
            var data = _data;
            var error = _error;
            Reset();
            if (error != null) throw new InvalidDataException($"atlas page {page} could not be inflated: {error.Message}", error);
            return data;
        }

        /// <summary>Waits for a started inflating and frees what it made.</summary>
        public void Drop()
        {
            if (Volatile.Read(ref _state) == Idle) return;
            _done.Wait();
            Free(_data);
            Reset();
        }

        private void Reset()
        {
            _data = null;
            _error = null;
            _done.Reset();
            Volatile.Write(ref _state, Idle);
        }

        public static void Free(byte* data)
        {
            if (data != null) System.Runtime.InteropServices.NativeMemory.Free(data);
        }
    }

    /// <summary>
    /// A held group's pages are inflated on workers and become textures as they are ready (one a
    /// frame); one neither held nor drawn for a while is let go.
    /// </summary>
    private void SyncGroupPages()
    {
        int ready = -1;
        for (int i = 0; i < _pages.Length; i++)
        {
            if (_pages[i].Id != 0 || !_sprites.IsHeld(_sprites.PageGroup(i))) continue;
            if (_inflating[i].IsCompleted && ready < 0) ready = i;
            else StartInflating(i);
        }
        if (ready >= 0) UploadPage(ready);
        if (_frameCounter % 30 != 0) return;
        for (int i = 0; i < _pages.Length; i++)
        {
            string? group = _sprites.PageGroup(i);
            if (group == null || _sprites.IsHeld(group)) continue;
            // Pixels inflated for a group let go before they became a texture are not kept.
            if (_pages[i].Id == 0 && _inflating[i].IsCompleted) _inflating[i].Drop();
            if (_pages[i].Id == 0 || _frameCounter - _pageDrawn[i] < GroupPageIdleFrames) continue;
            Raylib.UnloadTexture(_pages[i]);
            _pages[i] = default;
        }
    }

    private uint PageTexture(int page)
    {
        if (_pages[page].Id == 0) UploadPage(page);
        _pageDrawn[page] = _frameCounter;
        return _pages[page].Id;
    }

    private void UploadPage(int i)
    {
        // A page being inflated on a worker is waited for; the others start inflating first, so a
        // frame that needs several at once waits for them side by side.
        if (!_inflating[i].IsCompleted && _sprites.PageGroup(i) != null)
            for (int k = 0; k < _pages.Length; k++)
                if (k != i && _sprites.IsHeld(_sprites.PageGroup(k))) StartInflating(k);
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_sprites.HoldsPagePixels(i))
        {
            // Pixels packed in this run: uploaded from where they lie.
            var img = _sprites.Pages[i];
            fixed (byte* data = img.Rgba)
                _pages[i] = Raylib.LoadTextureFromImage(new Image { Data = data, Width = img.Width, Height = img.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        else
        {
            byte* pixels = _inflating[i].Take();
            try { _pages[i] = Raylib.LoadTextureFromImage(new Image { Data = pixels, Width = _sprites.PageWidth(i), Height = _sprites.PageHeight(i), Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }); }
            finally { PageJob.Free(pixels); }
        }
        Uploads++;
        UploadTime += System.Diagnostics.Stopwatch.GetElapsedTime(started);
        Raylib.SetTextureFilter(_pages[i], TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_pages[i], TextureWrap.Clamp);
        _pageDrawn[i] = _frameCounter;
        if (_sprites.PageGroup(i) == null && --_pagesPending == 0) ForgetPixels();
    }

    private void ForgetPixels()
    {
        if (!ReleasePixels) return;
        _sprites.PageReader ??= ReadPage;
        _sprites.ReleasePixels();
    }

    public void Dispose()
    {
        foreach (var t in _pages) if (t.Id != 0) Raylib.UnloadTexture(t);
        _pages = [];
        DropInflated();
        foreach (var m in _masks.Values) m.Dispose();
        _masks.Clear();
        if (_grayShader.Id != 0) Raylib.UnloadShader(_grayShader);
        _grayShader = default;
    }

    /// <summary>The texture of one scratch mask, refreshed whenever the mask's coverage changes.</summary>
    private sealed class MaskTexture : IDisposable
    {
        public Texture2D Texture;
        public int LastUsedFrame;
        private int _version = -1;
        private Sprite? _sprite;
        private Color _color;
        private byte[] _pixels = [];

        public void Refresh(ScratchMask mask)
        {
            if (mask.Version == _version && ReferenceEquals(mask.CoverSprite, _sprite) && mask.CoverColor == _color && Texture.Id != 0) return;
            _version = mask.Version;
            _color = mask.CoverColor;
            var sprite = mask.CoverSprite;
            int w = sprite?.PixelWidth ?? mask.CellsX, h = sprite?.PixelHeight ?? mask.CellsY;
            if (w <= 0 || h <= 0) return;
            if (Texture.Id == 0 || Texture.Width != w || Texture.Height != h || !ReferenceEquals(sprite, _sprite))
            {
                if (Texture.Id != 0) Raylib.UnloadTexture(Texture);
                _pixels = new byte[w * h * 4];
                fixed (byte* p = _pixels)
                    Texture = Raylib.LoadTextureFromImage(new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
                Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
            }
            _sprite = sprite;
            Fill(mask, sprite, w, h);
            Raylib.UpdateTexture(Texture, (ReadOnlySpan<byte>)_pixels);
        }

        private void Fill(ScratchMask mask, Sprite? sprite, int w, int h)
        {
            var cover = mask.Coverage;
            int cx = mask.CellsX, cy = mask.CellsY;
            if (sprite == null)
            {
                for (int i = 0, n = w * h; i < n; i++)
                {
                    _pixels[i * 4] = _color.R; _pixels[i * 4 + 1] = _color.G; _pixels[i * 4 + 2] = _color.B;
                    _pixels[i * 4 + 3] = (byte)(cover[i] * _color.A / 255);
                }
                return;
            }
            // The cover picture at its own resolution, its alpha scaled by the coverage sampled bilinearly.
            var src = sprite.Source.Rgba;
            for (int y = 0; y < h; y++)
            {
                float fy = Math.Clamp((y + 0.5f) * cy / h - 0.5f, 0, cy - 1);
                int y0 = (int)fy, y1 = Math.Min(cy - 1, y0 + 1);
                float ty = fy - y0;
                for (int x = 0; x < w; x++)
                {
                    float fx = Math.Clamp((x + 0.5f) * cx / w - 0.5f, 0, cx - 1);
                    int x0 = (int)fx, x1 = Math.Min(cx - 1, x0 + 1);
                    float tx = fx - x0;
                    float top = cover[y0 * cx + x0] + (cover[y0 * cx + x1] - cover[y0 * cx + x0]) * tx;
                    float bottom = cover[y1 * cx + x0] + (cover[y1 * cx + x1] - cover[y1 * cx + x0]) * tx;
                    float c = (top + (bottom - top) * ty) / 255f;
                    int i = (y * w + x) * 4;
                    _pixels[i] = src[i]; _pixels[i + 1] = src[i + 1]; _pixels[i + 2] = src[i + 2];
                    _pixels[i + 3] = (byte)(src[i + 3] * c);
                }
            }
        }

        public void Dispose()
        {
            if (Texture.Id != 0) Raylib.UnloadTexture(Texture);
            Texture = default;
        }
    }
}
