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
        if (lib.PageCount == 0) throw new InvalidOperationException("the library is not packed");
        // Each page as it stands now: its pixels while the library holds them, else its compressed copy.
        var pages = Enumerable.Range(0, lib.PageCount)
            .Select(i => (W: lib.PageWidth(i), H: lib.PageHeight(i), Group: lib.PageGroup(i),
                Pixels: lib.HoldsPagePixels(i) ? lib.Pages[i] : null, Packed: lib.PackedPage(i)))
            .ToArray();
        if (pages.Any(p => p.Pixels == null && p.Packed.IsEmpty)) throw new InvalidOperationException("the pixels of a page are gone");
        var sprites = lib.All.ToArray();
        return Task.Run(() => Write(pages, sprites, path, key));
    }

    private static void Write((int W, int H, string? Group, PixelImage? Pixels, ReadOnlyMemory<byte> Packed)[] pages, Sprite[] sprites, string path, string key)
    {
        var compressed = new ReadOnlyMemory<byte>[pages.Length];
        Parallel.For(0, pages.Length, i => compressed[i] = pages[i].Packed.IsEmpty ? SpriteLibrary.Deflate(pages[i].Pixels!.Rgba) : pages[i].Packed);

        // Made at its size and written from where it lies: the pictures' table is a few hundred kilobytes.
        using var body = new MemoryStream(compressed.Sum(c => c.Length + 64) + sprites.Length * 128);
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(pages.Length);
            for (int i = 0; i < pages.Length; i++)
            {
                w.Write(pages[i].W);
                w.Write(pages[i].H);
                w.Write(pages[i].Group ?? "");
                w.Write(compressed[i].Length);
                w.Write(compressed[i].Span);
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
        CacheFile.Write(path, Magic, key, new ArraySegment<byte>(body.GetBuffer(), 0, (int)body.Length));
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
            return Read(lib, (MemoryStream)payload, out problem);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or OverflowException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Reads the pages as they lie in the file, still deflated (slices of the file's bytes, no
    /// copy), and the pictures' places; no pixel is inflated here. A back end inflates each page
    /// straight into its texture upload, and a picture's own pixels are cut from its page only when
    /// something asks for them.
    /// </summary>
    private static bool Read(SpriteLibrary lib, MemoryStream payload, out string? problem)
    {
        if (!payload.TryGetBuffer(out var bytes)) throw new InvalidDataException("the payload is not readable in place");
        using var r = new BinaryReader(payload, Encoding.UTF8);
        int pageCount = r.ReadInt32();
        if (pageCount is <= 0 or > 64) { problem = "bad page count"; return false; }
        var pages = new (int Width, int Height, string? Group, ReadOnlyMemory<byte> Packed)[pageCount];
        for (int i = 0; i < pageCount; i++)
        {
            int w = r.ReadInt32(), h = r.ReadInt32();
            if (w is <= 0 or > 8192 || h is <= 0 or > 8192) { problem = "bad page size"; return false; }
            string group = r.ReadString();
            int length = r.ReadInt32();
            int at = (int)payload.Position;
            if (length <= 0 || length > payload.Length - at) { problem = "a page is cut short"; return false; }
            pages[i] = (w, h, group.Length > 0 ? group : null, bytes.AsMemory(at, length));
            payload.Position = at + length;
        }

        int count = r.ReadInt32();
        if (count < 0) { problem = "bad picture count"; return false; }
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
                || rect.X + rect.Width > pages[page].Width || rect.Y + rect.Height > pages[page].Height)
            {
                problem = "a picture lies outside its page";
                return false;
            }
            if (group != (pages[page].Group ?? "")) { problem = "a picture lies in another group's page"; return false; }
            entries[i] = (p, page, rect, pivot, border, ppu, group.Length > 0 ? group : null);
        }

        lib.Adopt(pages);
        foreach (var e in entries)
        {
            var sprite = e.Path == SpriteLibrary.WhitePath ? lib.White
                : lib.RegisterPlaced(e.Path, e.Rect.Width, e.Rect.Height, e.Pivot, e.Border, e.Ppu, e.Group);
            lib.Place(sprite, e.Page, e.Rect, pages[e.Page].Width, pages[e.Page].Height);
        }
        problem = null;
        return true;
    }
}
