/*
 * Checks the disk caches that keep a packed sprite atlas and a set of sound clips for later
 * loading, and the release of picture pixels that can be read back. The common path fills a
 * library, saves it under a key, loads it into an empty library and compares; the damage tests
 * alter the saved files and expect TryLoad to return false, name a problem and leave the library
 * as it was. Saves go through a temporary file beside the target, which two tests link to a device
 * that refuses writes. The sound cache is a pair of files that must belong together.
 */
using System.Numerics;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Engine.Tests;

public sealed class AtlasCacheTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "tc-atlas-" + Guid.NewGuid().ToString("N") + ".cache");

    public void Dispose()
    {
        if (File.Exists(_path)) File.Delete(_path);
        // Needs no check, as File.Delete accepts a missing file. If a link is still here, the link
        // goes and not the device it points to.
        File.Delete(_path + ".tmp");
    }

    /// <summary>
    /// Two names share one image object, one sprite has a border and a scale, and one is large, so
    /// a field or a shared place lost on the way shows up. The seeds are fixed, so separate calls
    /// give equal libraries.
    /// </summary>
    private static SpriteLibrary Drawn()
    {
        var lib = new SpriteLibrary();
        var shared = Noise(90, 60, 1);
        lib.Register("fish/1", shared, new Vector2(0.3f, 0.6f));
        lib.Register("collect/1", shared);
        lib.Register("ui/panel", Noise(40, 70, 2), border: new SpriteBorder(5, 6, 7, 8), pixelsPerUnit: 2f);
        lib.Register("big", Noise(300, 200, 3));
        lib.Pack(512);
        return lib;
    }

    /// <summary>
    /// Fixed seeds make the bytes repeatable, and random ones give away a picture put even one
    /// pixel off, which a plain colour would hide.
    /// </summary>
    private static PixelImage Noise(int w, int h, int seed)
    {
        var img = new PixelImage(w, h);
        new Random(seed).NextBytes(img.Rgba);
        return img;
    }

    [Fact]
    public void A_saved_atlas_loads_back_with_the_same_places_pixels_and_shared_pictures()
    {
        var drawn = Drawn();
        AtlasCache.Save(drawn, _path, "key-1");

        var loaded = new SpriteLibrary();
        Assert.True(AtlasCache.TryLoad(loaded, _path, "key-1", out string? problem), problem);

        Assert.Equal(drawn.Count, loaded.Count);
        Assert.Equal(drawn.Version > 0, loaded.Version > 0);
        // The pages stay deflated: no pixels are held until a page is asked for, and then they are the ones drawn.
        Assert.Empty(loaded.Pages);
        Assert.Equal(drawn.PageCount, loaded.PageCount);
        for (int i = 0; i < drawn.Pages.Count; i++)
        {
            Assert.Equal(drawn.Pages[i].Rgba, loaded.PagePixels(i).Rgba);
            var upload = new byte[loaded.PageWidth(i) * loaded.PageHeight(i) * 4];
            loaded.InflatePage(i, upload);
            Assert.Equal(drawn.Pages[i].Rgba, upload);
        }
        foreach (var d in drawn.All)
        {
            var l = loaded.Get(d.Path)!;
            Assert.Equal((d.Page, d.Rect, d.Uv, d.Pivot, d.Border, d.PixelsPerUnit), (l.Page, l.Rect, l.Uv, l.Pivot, l.Border, l.PixelsPerUnit));
            Assert.Equal(d.Source.Rgba, l.Source.Rgba);
        }
        Assert.Same(loaded.White, loaded.Get(SpriteLibrary.WhitePath));
        Assert.True(loaded.White.Page >= 0);
        // Must be the same object, not just equal pixels: with two copies, the pack below could
        // place them as separate pictures and their Uv values would part.
        Assert.Same(loaded.Get("fish/1")!.Source, loaded.Get("collect/1")!.Source);

        // Packing again (a downloaded picture joins) works from the pictures alone, after the pages were let go.
        loaded.ReleasePixels();
        Assert.Empty(loaded.Pages);
        loaded.Register("downloaded", Noise(20, 20, 4));
        loaded.Pack(512);
        Assert.Equal(drawn.Pages.Count, loaded.Pages.Count);
        Assert.Equal(loaded.Get("fish/1")!.Uv, loaded.Get("collect/1")!.Uv);
    }

    public static TheoryData<string> Damage => new() { "other key", "flipped byte", "cut short", "not a cache", "empty" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_cache_of_another_key_or_damaged_is_refused_and_the_library_is_left_untouched(string damage)
    {
        AtlasCache.Save(Drawn(), _path, "key-1");
        var bytes = File.ReadAllBytes(_path);
        // "other key" has no branch: its file stays intact, and the key asked for below is what
        // differs.
        switch (damage)
        {
            case "flipped byte": bytes[bytes.Length / 2] ^= 0x40; break;
            case "cut short": bytes = bytes[..(bytes.Length - 100)]; break;
            case "not a cache": bytes = "\u0089PNG not a cache at all"u8.ToArray(); break;
            case "empty": bytes = []; break;
        }
        File.WriteAllBytes(_path, bytes);

        var lib = new SpriteLibrary();
        Assert.False(AtlasCache.TryLoad(lib, _path, damage == "other key" ? "key-2" : "key-1", out string? problem));
        Assert.False(string.IsNullOrEmpty(problem));
        Assert.Equal(1, lib.Count); // only its own white picture
        Assert.Empty(lib.Pages);
    }

    [Fact]
    public void A_save_the_disk_refuses_leaves_the_old_cache_and_no_half_file()
    {
        // The device exists on Linux; elsewhere the test returns without checking anything.
        if (!File.Exists("/dev/full")) return;
        AtlasCache.Save(Drawn(), _path, "key-1");
        // Every write to /dev/full fails with "no space left on device".
        File.CreateSymbolicLink(_path + ".tmp", "/dev/full");

        Assert.ThrowsAny<IOException>(() => AtlasCache.Save(Drawn(), _path, "key-2"));

        Assert.False(File.Exists(_path + ".tmp"));
        // The first cache still loads under its own key, so a save may replace the target only
        // after the temporary file is complete.
        Assert.True(AtlasCache.TryLoad(new SpriteLibrary(), _path, "key-1", out string? problem), problem);
    }

    /// <summary>
    /// Equal inputs must give equal keys, or a saved cache would not be accepted again. A new
    /// version or another assembly in the list must change the key, so that pictures drawn by other
    /// code are not reused.
    /// </summary>
    [Fact]
    public void The_key_follows_the_version_and_the_drawing_code()
    {
        var engine = typeof(SpriteLibrary).Assembly;
        var tests = typeof(AtlasCacheTests).Assembly;
        Assert.Equal(AtlasCache.KeyFor("1.0.0", engine), AtlasCache.KeyFor("1.0.0", engine));
        Assert.NotEqual(AtlasCache.KeyFor("1.0.0", engine), AtlasCache.KeyFor("1.0.1", engine));
        Assert.NotEqual(AtlasCache.KeyFor("1.0.0", engine), AtlasCache.KeyFor("1.0.0", engine, tests));
    }

    [Fact]
    public void A_groups_pictures_get_pages_of_their_own_that_give_their_pixels_back_after_release_and_through_the_cache()
    {
        var lib = new SpriteLibrary();
        var sea1 = Noise(100, 50, 11);
        var sea2 = Noise(60, 30, 12);
        var shared = lib.Register("ui/button", Noise(20, 20, 13));
        var deep1 = lib.Register("map1/deep", sea1, group: "map1");
        var deep2 = lib.Register("map2/deep", sea2, group: "map2");
        var wing2 = lib.Register("map2/wing", Noise(40, 30, 14), group: "map2");
        lib.Pack(256);

        // Ungrouped pictures, map1 and map2 take one page each; deep2 and wing2 share theirs.
        Assert.Equal(3, lib.PageCount);
        Assert.Null(lib.PageGroup(shared.Page));
        Assert.Equal("map1", lib.PageGroup(deep1.Page));
        Assert.Equal("map2", lib.PageGroup(deep2.Page));
        Assert.Equal(deep2.Page, wing2.Page);
        // A group's page is cut to the rows it fills and narrowed while its pictures still fit, and the texture coordinates follow.
        Assert.Equal((128, 56), (lib.PageWidth(deep1.Page), lib.PageHeight(deep1.Page)));
        // The 100 by 50 picture lies at (2, 2), so it ends at 102 of 128 across and 52 of 56 down.
        // A width of 64 would be too narrow for it.
        Assert.Equal(new Vector4(2 / 128f, 2 / 56f, 102 / 128f, 52 / 56f), deep1.Uv);
        Assert.Equal(256, lib.PageWidth(shared.Page));
        Assert.False(lib.HasPackedPage(shared.Page));
        Assert.True(lib.HasPackedPage(deep1.Page));

        // Without a back end to read pages from, only the groups' pictures may go; they come back from the compressed pages.
        var page2 = lib.Pages[deep2.Page].Rgba.ToArray();
        lib.ReleasePixels();
        Assert.Empty(lib.Pages);
        Assert.Equal(page2, lib.PagePixels(deep2.Page).Rgba);
        Assert.Equal(sea1.Rgba, deep1.Source.Rgba);
        Assert.Equal(sea2.Rgba, deep2.Source.Rgba);

        // Holds are counted: the album and a cast may hold one group at once.
        lib.Hold("map2");
        lib.Hold("map2");
        lib.LetGo("map2");
        Assert.True(lib.IsHeld("map2"));
        lib.LetGo("map2");
        Assert.False(lib.IsHeld("map2"));
        // One LetGo too many must leave the count at 0. If it fell to -1, the next Hold would
        // bring it to 0 and the group would not count as held.
        lib.LetGo("map2");
        lib.Hold("map2");
        Assert.True(lib.IsHeld("map2"));
        lib.LetGo("map2");

        // After the release this takes the groups' pictures from their compressed pages, and it
        // gives deep1 the Uv that the loaded library must match below.
        lib.Pack(256);
        AtlasCache.Save(lib, _path, "key-g");
        var loaded = new SpriteLibrary();
        Assert.True(AtlasCache.TryLoad(loaded, _path, "key-g", out string? problem), problem);
        Assert.Equal("map2", loaded.Get("map2/wing")!.Group);
        Assert.Equal("map2", loaded.PageGroup(loaded.Get("map2/wing")!.Page));
        Assert.Null(loaded.Get("ui/button")!.Group);
        loaded.ReleasePixels();
        Assert.Equal(sea2.Rgba, loaded.Get("map2/deep")!.Source.Rgba);
        Assert.Equal(deep1.Uv, loaded.Get("map1/deep")!.Uv);
    }
}

/// <summary>
/// Covers the way back through a PageReader, which returns a whole uploaded page, in place of
/// compressed pages. Pictures a and b share one image and c has its own, with all of them on a
/// single page.
/// </summary>
public sealed class SpritePixelReleaseTests
{
    [Fact]
    public void Pictures_let_go_after_upload_are_read_back_from_their_page_once_per_page_and_pack_again()
    {
        var lib = new SpriteLibrary();
        var shared = new PixelImage(30, 20);
        new Random(5).NextBytes(shared.Rgba);
        var other = new PixelImage(12, 40);
        new Random(6).NextBytes(other.Rgba);
        var a = lib.Register("a", shared);
        var b = lib.Register("b", shared);
        var c = lib.Register("c", other);
        lib.Pack(128);
        // The "texture": what the back end would hold.
        var uploaded = lib.Pages.Select(p => { var copy = new PixelImage(p.Width, p.Height); p.Rgba.CopyTo(copy.Rgba, 0); return copy; }).ToArray();
        int reads = 0;
        lib.PageReader = i => { reads++; return uploaded[i]; };

        lib.ReleasePixels();
        Assert.Empty(lib.Pages);
        // Sizes stay known without pixels and cost no read; the next line is what asks the reader
        // for the page.
        Assert.Equal((30, 20), (a.PixelWidth, a.PixelHeight));
        Assert.Equal(other.Rgba, c.Source.Rgba);
        Assert.Equal(1, reads);

        lib.Register("new", new PixelImage(8, 8));
        // Packing needs the old pictures again, so the count goes from 1 to 2; a read for each
        // picture would take it higher.
        lib.Pack(128);
        Assert.Equal(2, reads); // the page again for the pack, once for all its pictures
        Assert.Equal(shared.Rgba, a.Source.Rgba);
        Assert.Same(a.Source, b.Source);
        Assert.Equal(a.Uv, b.Uv);
        Assert.Equal(other.Rgba, c.Source.Rgba);
        Assert.Single(lib.Pages);
    }
}

public sealed class SoundCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tc-sounds-").FullName;
    private string CachePath => Path.Combine(_dir, "sounds.cache");
    private string MusicPath => Path.Combine(_dir, "sounds.music.wav");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Two clips are plain and one is streamed, which the cache keeps in a file of its own. The
    /// cast to byte wraps, so the music repeats 0 to 255: byte 2500 is 196. These are no real WAV
    /// data; the tests need only bytes that come back unchanged.
    /// </summary>
    private static SoundLibrary Library()
    {
        var lib = new SoundLibrary();
        lib.Register(new SoundClip("click", [1, 2, 3, 4], 0.1f));
        lib.Register(new SoundClip("Sounds/music", Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray(), 30f, streamed: true));
        lib.Register(new SoundClip("splash", [9, 8, 7], 0.2f));
        return lib;
    }

    [Fact]
    public async Task Clips_come_back_whole_and_a_damaged_or_stale_file_is_refused()
    {
        var lib = Library();
        await SoundCache.SaveInBackground(lib, CachePath, "k");

        var loaded = new SoundLibrary();
        Assert.True(SoundCache.TryLoad(loaded, CachePath, "k", out string? problem), problem);
        foreach (var c in lib.All)
        {
            var l = loaded.Get(c.Path)!;
            Assert.False(l.InMemory); // read from the files when asked for
            Assert.Equal(c.Wav, l.Wav);
            Assert.Equal((c.Seconds, c.Streamed), (l.Seconds, l.Streamed));
            Assert.Equal(c.Streamed ? MusicPath : null, l.WavFilePath);
        }
        Assert.Equal(lib.Get("Sounds/music")!.Wav, File.ReadAllBytes(MusicPath));

        Assert.False(SoundCache.TryLoad(new SoundLibrary(), CachePath, "other", out _));
        // An atlas cache is not a sound cache, even under the same key.
        Assert.False(AtlasCache.TryLoad(new SpriteLibrary(), CachePath, "k", out _));
        var bytes = File.ReadAllBytes(CachePath);
        // One bit changes and the length does not, so it takes the checksum to notice.
        bytes[^10] ^= 1;
        File.WriteAllBytes(CachePath, bytes);
        var empty = new SoundLibrary();
        Assert.False(SoundCache.TryLoad(empty, CachePath, "k", out problem));
        Assert.Contains("checksum", problem);
        Assert.Empty(empty.All);
    }

    /// <summary>
    /// The music file is checked as part of the cache: each kind of damage gives the same message,
    /// and click and splash are refused along with the music although the cache file itself is
    /// whole.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("one byte changed")]
    [InlineData("cut short")]
    [InlineData("another version's")]
    public async Task A_music_file_that_is_not_the_one_saved_makes_the_cache_unusable(string damage)
    {
        await SoundCache.SaveInBackground(Library(), CachePath, "k");
        byte[] music = File.ReadAllBytes(MusicPath);
        switch (damage)
        {
            case "missing": File.Delete(MusicPath); break;
            case "one byte changed": music[2500] ^= 1; File.WriteAllBytes(MusicPath, music); break;
            case "cut short": File.WriteAllBytes(MusicPath, music[..4000]); break;
            default: File.WriteAllBytes(MusicPath, new byte[music.Length]); break; // same length, other track
        }

        var lib = new SoundLibrary();
        Assert.False(SoundCache.TryLoad(lib, CachePath, "k", out string? problem));
        Assert.Equal("sounds.music.wav missing or damaged", problem);
        Assert.Empty(lib.All);

        // Saved again (as the start does after refusing it), the pair is usable.
        await SoundCache.SaveInBackground(Library(), CachePath, "k");
        Assert.True(SoundCache.TryLoad(new SoundLibrary(), CachePath, "k", out problem), problem);
    }

    [Fact]
    public async Task A_save_takes_the_bytes_when_asked_so_clips_decoded_meanwhile_are_kept_whole()
    {
        var lib = Library();
        var saving = SoundCache.SaveInBackground(lib, CachePath, "k");
        // Lets the bytes go while the save may still be running. This works only if
        // SaveInBackground took hold of the arrays before it returned the task.
        foreach (var c in lib.All) c.ReleaseBytes();
        await saving;

        // These clips were registered from memory and have no file to read again, so asking for
        // their bytes now throws.
        Assert.Throws<InvalidOperationException>(() => lib.Get("click")!.Wav);
        var loaded = new SoundLibrary();
        Assert.True(SoundCache.TryLoad(loaded, CachePath, "k", out _));
        Assert.Equal([9, 8, 7], loaded.Get("splash")!.Wav);
        // A clip from the cache reads its bytes again after letting go.
        loaded.Get("splash")!.ReleaseBytes();
        Assert.Equal([9, 8, 7], loaded.Get("splash")!.Wav);
    }

    /// <summary>
    /// The music is the write that fails, and the cache file must then not appear, since it would
    /// rely on a music file that is not there.
    /// </summary>
    [Fact]
    public async Task A_full_disk_fails_the_save_leaves_no_half_music_file_and_no_cache()
    {
        if (!File.Exists("/dev/full")) return;
        // Every write to /dev/full fails with "no space left on device".
        File.CreateSymbolicLink(MusicPath + ".tmp", "/dev/full");

        await Assert.ThrowsAnyAsync<IOException>(() => SoundCache.SaveInBackground(Library(), CachePath, "k"));

        Assert.False(File.Exists(MusicPath + ".tmp"));
        Assert.False(File.Exists(MusicPath));
        Assert.False(File.Exists(CachePath));
    }
}
