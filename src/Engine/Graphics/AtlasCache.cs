using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace TidalCatch.Engine;

/// <summary>
/// The packed atlas pages and every sprite's place in them, kept in a file so a later start skips
/// drawing the art. The file carries a key (made by the caller from whatever the pictures depend
/// on: the drawing code, the version) and a checksum; a file with another key, or damaged in any
/// way, is not used and gets written again.
/// </summary>
public static class AtlasCache
{
    private const uint Magic = 0x32435441; // "ATC2"

    /// <summary>A key from the assemblies whose code draws the pictures and the program's version.</summary>
    public static string KeyFor(string version, params System.Reflection.Assembly[] drawingCode) => CacheFile.KeyFor(version, drawingCode);

    /// <summary>Writes the packed library to <paramref name="path"/> (through a temporary file, so a crash leaves no half file).</summary>
    public static void Save(SpriteLibrary lib, string path, string key) => SaveInBackground(lib, path, key).GetAwaiter().GetResult();

    /// <summary>Takes what is to be written now, on the calling thread, and writes it on a worker.</summary>
    public static Task SaveInBackground(SpriteLibrary lib, string path, string key)
    {
        var pages = lib.Pages.ToArray();
        if (pages.Length == 0 || pages.Length != lib.PageCount) throw new InvalidOperationException("the library is not packed");
        var groups = Enumerable.Range(0, pages.Length).Select(lib.PageGroup).ToArray();
        var packed = Enumerable.Range(0, pages.Length).Select(lib.PackedPage).ToArray();
        var sprites = lib.All.ToArray();
        return Task.Run(() => Write(pages, groups, packed, sprites, path, key));
    }

    private static void Write(PixelImage[] pages, string?[] groups, byte[]?[] packed, Sprite[] sprites, string path, string key)
    {
        var compressed = new byte[pages.Length][];
        Parallel.For(0, pages.Length, i => compressed[i] = packed[i] ?? SpriteLibrary.Deflate(pages[i].Rgba));

        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(pages.Length);
            for (int i = 0; i < pages.Length; i++)
            {
                w.Write(pages[i].Width);
                w.Write(pages[i].Height);
                w.Write(groups[i] ?? "");
                w.Write(compressed[i].Length);
                w.Write(compressed[i]);
            }
            w.Write(sprites.Length);
            foreach (var s in sprites)
            {
                w.Write(s.Path);
                w.Write(s.Page);
                w.Write(s.Rect.X); w.Write(s.Rect.Y); w.Write(s.Rect.Width); w.Write(s.Rect.Height);
                w.Write(s.Pivot.X); w.Write(s.Pivot.Y);
                w.Write(s.Border.Left); w.Write(s.Border.Bottom); w.Write(s.Border.Right); w.Write(s.Border.Top);
                w.Write(s.PixelsPerUnit);
                w.Write(s.Group ?? "");
            }
        }
        CacheFile.Write(path, Magic, key, body.ToArray());
    }

    /// <summary>
    /// Fills an empty library (only its white sprite) from the file; false with the reason when the
    /// file is missing, made for another key, or damaged, and then the library is left as it was.
    /// </summary>
    public static bool TryLoad(SpriteLibrary lib, string path, string key, out string? problem)
    {
        if (!CacheFile.TryRead(path, Magic, key, out var payload, out problem)) return false;
        try
        {
            return Read(lib, payload, out problem);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or OverflowException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static bool Read(SpriteLibrary lib, Stream payload, out string? problem)
    {
        using var r = new BinaryReader(payload, Encoding.UTF8);
        int pageCount = r.ReadInt32();
        if (pageCount is <= 0 or > 64) { problem = "bad page count"; return false; }
        var sizes = new (int W, int H)[pageCount];
        var groups = new string?[pageCount];
        var packed = new byte[pageCount][];
        for (int i = 0; i < pageCount; i++)
        {
            sizes[i] = (r.ReadInt32(), r.ReadInt32());
            if (sizes[i].W is <= 0 or > 8192 || sizes[i].H is <= 0 or > 8192) { problem = "bad page size"; return false; }
            string group = r.ReadString();
            groups[i] = group.Length > 0 ? group : null;
            packed[i] = r.ReadBytes(r.ReadInt32());
        }
        var pages = new PixelImage[pageCount];
        Parallel.For(0, pageCount, i =>
        {
            pages[i] = new PixelImage(sizes[i].W, sizes[i].H);
            SpriteLibrary.Inflate(packed[i], pages[i].Rgba);
        });

        int count = r.ReadInt32();
        var entries = new (string Path, int Page, PixelRect Rect, Vector2 Pivot, SpriteBorder Border, float Ppu, string? Group)[count];
        for (int i = 0; i < count; i++)
        {
            string p = r.ReadString();
            int page = r.ReadInt32();
            var rect = new PixelRect(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
            var pivot = new Vector2(r.ReadSingle(), r.ReadSingle());
            var border = new SpriteBorder(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            float ppu = r.ReadSingle();
            string group = r.ReadString();
            if (page < 0 || page >= pageCount || rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0
                || rect.X + rect.Width > sizes[page].W || rect.Y + rect.Height > sizes[page].H)
            {
                problem = "a picture lies outside its page";
                return false;
            }
            if (group != (groups[page] ?? "")) { problem = "a picture lies in another group's page"; return false; }
            entries[i] = (p, page, rect, pivot, border, ppu, group.Length > 0 ? group : null);
        }

        // Each picture gets its own pixels back, cut from the page; pictures that shared a place share them again.
        var cut = new Dictionary<(int, PixelRect), PixelImage>();
        foreach (var e in entries)
        {
            if (!cut.TryGetValue((e.Page, e.Rect), out var source))
            {
                source = Crop(pages[e.Page], e.Rect);
                cut[(e.Page, e.Rect)] = source;
            }
            var sprite = e.Path == SpriteLibrary.WhitePath ? lib.White : lib.Register(e.Path, source, e.Pivot, e.Border, e.Ppu, e.Group);
            lib.Place(sprite, e.Page, e.Rect, sizes[e.Page].W, sizes[e.Page].H);
        }
        lib.Adopt(pages, groups, packed);
        problem = null;
        return true;
    }

    private static PixelImage Crop(PixelImage page, PixelRect r)
    {
        var img = new PixelImage(r.Width, r.Height);
        for (int y = 0; y < r.Height; y++)
            Buffer.BlockCopy(page.Rgba, ((r.Y + y) * page.Width + r.X) * 4, img.Rgba, y * r.Width * 4, r.Width * 4);
        return img;
    }
}
