/*
 * Checks that a sprite library fed deflated pictures and packed without keeping pixels matches one
 * fed plain pictures. The same fixture is built twice from seeded noise, once in each form, and
 * both libraries are packed at 256. Page sizes, places, pixels and saved cache bytes are then
 * compared. A second test inflates one deflated picture by itself and into a region of a larger
 * one. Cache files go into a temporary directory that Dispose deletes.
 */
using System.Numerics;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Engine.Tests;

/// <summary>
/// Pictures kept deflated from drawing to packing, and packed without keeping pixels, come out as
/// the same pages, places and cache file as pictures packed at full size.
/// </summary>
public sealed class DeflatedPackTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tc-deflated-pack-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The seed fixes the bytes, so two calls of Library build the same pictures and a difference
    /// found later comes from how they were stored or packed.
    /// </summary>
    private static PixelImage Noise(int w, int h, int seed)
    {
        var img = new PixelImage(w, h);
        new Random(seed).NextBytes(img.Rgba);
        return img;
    }

    /// <summary>Shared pictures, a picture under two paths, two groups (one over two pages) and one too large for a page.</summary>
    private static SpriteLibrary Library(bool deflated)
    {
        var lib = new SpriteLibrary();
        void Add(string path, PixelImage img, string? group = null, DeflatedPicture? same = null)
        {
            if (deflated) lib.Register(path, same ?? DeflatedPicture.Of(img), new Vector2(0.25f, 0.75f), group: group);
            else lib.Register(path, img, new Vector2(0.25f, 0.75f), group: group);
        }
        // Both paths get the same object, plain or deflated, which is what lets the library give
        // fish/1 and collect/1 one shared place.
        var twin = Noise(61, 47, 1);
        var twinDeflated = DeflatedPicture.Of(twin);
        Add("fish/1", twin, same: deflated ? twinDeflated : null);
        Add("collect/1", twin, same: deflated ? twinDeflated : null);
        Add("ui/panel", Noise(40, 70, 2));
        Add("ui/wide", Noise(130, 9, 3));
        // No two of these fit one 256 page: side by side they need 400 units, stacked at least 150
        // + 151 = 301.
        for (int i = 0; i < 5; i++) Add("map/" + i, Noise(200, 150 + i, 10 + i), group: "map");
        Add("wheel/face", Noise(90, 90, 20), group: "wheel");
        Add("huge", Noise(600, 20, 30));
        return lib;
    }

    [Fact]
    public void Deflated_pictures_packed_without_their_pixels_give_the_same_pages_places_and_cache()
    {
        var plain = Library(deflated: false);
        plain.Pack(256);
        var lean = Library(deflated: true);
        lean.Pack(256, keepPixels: false);

        Assert.True(plain.PageCount >= 4, "the fixture spans several pages");
        Assert.Equal(plain.PageCount, lean.PageCount);
        // Nothing is held at full size: every page is deflated, as in a library read from a cache.
        Assert.Empty(lean.Pages);
        for (int i = 0; i < plain.PageCount; i++)
        {
            Assert.Equal((plain.PageWidth(i), plain.PageHeight(i), plain.PageGroup(i)), (lean.PageWidth(i), lean.PageHeight(i), lean.PageGroup(i)));
            Assert.True(lean.HasPackedPage(i));
            // The lean library holds no full-size pages, so its pixels have to come through
            // PagePixels.
            Assert.Equal(plain.Pages[i].Rgba, lean.PagePixels(i).Rgba);
        }
        foreach (var p in plain.All)
        {
            var l = lean.Get(p.Path)!;
            Assert.Equal((p.Page, p.Rect, p.Uv, p.Pivot), (l.Page, l.Rect, l.Uv, l.Pivot));
            Assert.Equal(p.Source.Rgba, l.Source.Rgba);
        }
        Assert.Equal(lean.Get("fish/1")!.Rect, lean.Get("collect/1")!.Rect);
        Assert.Equal("huge", Assert.Single(lean.Oversized).Path);

        string a = Path.Combine(_dir, "plain.cache"), b = Path.Combine(_dir, "lean.cache");
        AtlasCache.Save(plain, a, "key");
        AtlasCache.Save(lean, b, "key");
        // Both saves use the same key, so the bytes can differ only through the libraries'
        // contents.
        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));
    }

    [Fact]
    public void A_deflated_picture_inflates_to_its_pixels_alone_or_into_a_larger_picture()
    {
        var img = Noise(7, 5, 4);
        var d = DeflatedPicture.Of(img);
        Assert.Equal((7, 5), (d.Width, d.Height));
        Assert.Equal(img.Rgba, d.Inflate().Rgba);

        var into = new PixelImage(10, 8);
        // Row width 10, then x 2 and y 3: the 7x5 picture covers x 2 to 8 and y 3 to 7, ending on
        // the last row. Pixels outside it must stay at their default.
        d.InflateInto(into.Rgba, 10, 2, 3);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 10; x++)
            {
                bool inside = x >= 2 && x < 9 && y >= 3 && y < 8;
                Assert.Equal(inside ? img.GetPixel(x - 2, y - 3) : default, into.GetPixel(x, y));
            }
        // One step too far on each axis: 4 + 7 = 11 exceeds the row width 10, and 4 + 5 = 9
        // exceeds the 8 rows the buffer holds.
        Assert.Throws<ArgumentOutOfRangeException>(() => d.InflateInto(into.Rgba, 10, 4, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => d.InflateInto(into.Rgba, 10, 0, 4));
    }
}
