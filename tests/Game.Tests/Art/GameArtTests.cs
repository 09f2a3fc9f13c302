using System.Security.Cryptography;
using TidalCatch.Engine;
using TidalCatch.Game.Art;
using Xunit;

namespace TidalCatch.Game.Tests.Art;

public sealed class ArtFixture
{
    public ArtFixture()
    {
        // Which fish glow comes from the shipped fish table, whatever an earlier test loaded.
        ConfigMgr.ResourceLoader = ConfigMgr.LoadEmbedded;
        ConfigMgr.ResetForTests();
        Pieces = GameArt.Build();
        Library = new SpriteLibrary();
        GameArt.RegisterAll(Library);
    }

    public IReadOnlyList<ArtPiece> Pieces { get; }
    public SpriteLibrary Library { get; }
}

public class GameArtTests : IClassFixture<ArtFixture>
{
    private readonly ArtFixture _art;
    public GameArtTests(ArtFixture art) => _art = art;

    [Fact]
    public void What_the_home_screen_shows_stays_shared_and_the_rest_gets_pages_of_its_own()
    {
        var lib = _art.Library;
        for (int map = 1; map <= 7; map++)
        {
            // The chosen map's sky, first stretch and wings are on the home screen; the deep stretches only in a cast.
            foreach (var path in new[] { ArtPaths.MapBg(map, 1), ArtPaths.MapBg(map, 2), ArtPaths.MapBgWing(map, true), ArtPaths.MapBgWing(map, false) })
                Assert.Equal(ArtPaths.MapGroup(map), lib.Get(path)!.Group);
            Assert.Equal(ArtPaths.MapDeepGroup(map), lib.Get(ArtPaths.MapBg(map, 3))!.Group);
            Assert.Equal(ArtPaths.MapDeepGroup(map), lib.Get(ArtPaths.MapBg(map, 4))!.Group);
            // The sea chart shows every map at once from small copies, a page of their own.
            Assert.Equal("chart", lib.Get(ArtPaths.ChartCard(map))!.Group);
            Assert.Equal("chart", lib.Get(ArtPaths.ChartBand(map))!.Group);
            Assert.True(lib.Get(ArtPaths.ChartCard(map))!.PixelWidth * 2 <= lib.Get(ArtPaths.MapBg(map, 1))!.PixelWidth);
            Assert.Equal(lib.Get(ArtPaths.MapBg(map, 1))!.NativeSize, lib.Get(ArtPaths.ChartCard(map))!.NativeSize);
        }
        Assert.Equal("chart", lib.Get(ArtPaths.ChartSky)!.Group);
        Assert.Equal("chart", lib.Get(ArtPaths.ChartDeep)!.Group);
        Assert.Equal("chart", lib.Get(ArtPaths.ChartCompass)!.Group);
        // The chart's fish are small copies on its own page, the size of the fish they copy on screen.
        for (int map = 1; map <= 7; map++)
            foreach (int id in ArtPaths.ChartFishOf(map))
            {
                var copy = lib.Get(ArtPaths.ChartFish(id))!;
                var fish = lib.Get(ArtPaths.Fish(id))!;
                Assert.Equal("chart", copy.Group);
                Assert.True(copy.PixelWidth <= 112 && copy.PixelWidth <= fish.PixelWidth, $"fish {id}'s chart copy is {copy.PixelWidth} px wide");
                Assert.Equal(fish.NativeSize.X, copy.NativeSize.X, 0.5f);
            }

        // The fish of the shallow bands and the special fish swim past the home screen; the deeper ones get a page per map.
        var home = GameArt.HomeFish();
        Assert.Contains(1, home);
        Assert.Contains(9, home);
        Assert.All(GameArt.SpecialFish(), id => Assert.Contains(id, home));
        Assert.DoesNotContain(11, home);
        Assert.DoesNotContain(69, home);
        for (int id = 1; id <= 70; id++)
        {
            string? expected = home.Contains(id) ? null : ArtPaths.FishGroup((id - 1) / 10 + 1);
            foreach (var path in new[] { ArtPaths.Fish(id), ArtPaths.Collect(id), ArtPaths.FishFrame(id, 0), ArtPaths.FishFrame(id, 2) })
                Assert.Equal(expected, lib.Get(path)!.Group);
        }
        Assert.Equal(ArtPaths.ToyGroup, lib.Get(ArtPaths.Collect(71))!.Group);
        Assert.Equal(ArtPaths.ToyGroup, lib.Get(ArtPaths.Toy(98))!.Group);
        Assert.Equal(ArtPaths.DollarFishGroup, lib.Get(ArtPaths.DollarFishFrame(1))!.Group);
        Assert.Equal("panel/wheel", lib.Get(ArtPaths.WheelPart("face"))!.Group);
        Assert.Equal("panel/scratch", lib.Get(ArtPaths.Scratch("cell"))!.Group);
        Assert.Equal("panel/prize", lib.Get(ArtPaths.Prize(3))!.Group);
        Assert.Equal("boat/2", lib.Get(ArtPaths.BoatBody(2))!.Group);
        foreach (var path in new[] { ArtPaths.Fisherman, ArtPaths.Hook, ArtPaths.Rod("A"), ArtPaths.Ui("panel"), ArtPaths.Icon("coin"), ArtPaths.BaitIcon, ArtPaths.Bubble })
            Assert.Null(lib.Get(path)!.Group);

        lib.Pack();
        // Every group's pictures fill pages of their own, and no page holds two groups.
        foreach (var sp in lib.All.Where(sp => sp.Page >= 0))
            Assert.Equal(sp.Group, lib.PageGroup(sp.Page));
        var groups = lib.All.Select(sp => sp.Group).Where(g => g != null).Distinct().ToList();
        Assert.Equal(groups.Count, Enumerable.Range(0, lib.PageCount).Select(lib.PageGroup).Where(g => g != null).Distinct().Count());
    }

    private static IEnumerable<string> RequiredPaths()
    {
        ConfigMgr.ResourceLoader = ConfigMgr.LoadEmbedded;
        ConfigMgr.ResetForTests();
        var special = GameArt.SpecialFish();
        Assert.Equal(7, special.Count);
        for (int id = 1; id <= 70; id++)
        {
            yield return ArtPaths.Fish(id);
            if (special.Contains(id)) yield return ArtPaths.FishGlow(id);
            yield return ArtPaths.Collect(id);
            for (int f = 0; f < 3; f++) yield return ArtPaths.FishFrame(id, f);
        }
        for (int id = 71; id <= 98; id++) { yield return ArtPaths.Toy(id); yield return ArtPaths.Collect(id); }
        for (int map = 1; map <= 7; map++)
            for (int part = 1; part <= 4; part++) yield return "Textures/mapbg/" + map + "_0" + part;
        yield return "Textures/dy_yugou01";
        yield return "Textures/dytc_tubiao08";
        yield return "Textures/bossguide/turntable/diaoyu05_zhuanpantubiao03";
        for (int skin = 1; skin <= 5; skin++) yield return ArtPaths.BoatBody(skin);
        foreach (var rod in new[] { "A", "B", "C" }) yield return ArtPaths.Rod(rod);
        for (int i = 0; i <= 4; i++) yield return ArtPaths.Deco(i);
        foreach (var p in new[] { ArtPaths.Fisherman, ArtPaths.Hook, ArtPaths.Line, ArtPaths.Float, ArtPaths.DollarFish, ArtPaths.DollarFishBg,
                     ArtPaths.DollarFishMask, ArtPaths.PropScratch, ArtPaths.PropPrize, ArtPaths.BubbleColumn, ArtPaths.Splash, ArtPaths.LevelUpRing,
                     ArtPaths.GoldPop, ArtPaths.GoodHook, ArtPaths.FlyCard, ArtPaths.FlyDiamond, ArtPaths.WheelPart("face"), ArtPaths.WheelPart("sector"),
                     ArtPaths.Scratch("cell"), ArtPaths.Ui("panel"), ArtPaths.Ui("button_green"), ArtPaths.Ui("button_disabled"), ArtPaths.Ui("badge_video"),
                     ArtPaths.Ui("reddot"), ArtPaths.Ui("lock"), ArtPaths.Ui("hand"), ArtPaths.Ui("toggle_on"), ArtPaths.Ui("star_on"), ArtPaths.Ui("tab_on"),
                     ArtPaths.Ui("bar_bg"), ArtPaths.Icon("coin"), ArtPaths.Icon("dollar"), ArtPaths.Icon("diamond"), ArtPaths.Icon("giftcard") })
            yield return p;
    }

    [Fact]
    public void EveryPictureTheGameNamesIsRegistered()
    {
        var missing = RequiredPaths().Where(p => !_art.Library.Contains(p)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void EveryPicturePathInTheConfigTablesIsRegistered()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "TidalCatch.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var tables = Path.Combine(dir!.FullName, "data", "tables");
        var paths = new List<string>();
        foreach (var (file, columns) in new[] { ("CollectConfig.csv", new[] { "path" }), ("PrizeConfig.csv", new[] { "path", "puzzlePath" }), ("TurntableConfig.csv", new[] { "icon_path" }) })
        {
            var lines = File.ReadAllLines(Path.Combine(tables, file));
            var head = lines[0].Split(',');
            foreach (var col in columns)
            {
                int i = Array.IndexOf(head, col);
                Assert.True(i >= 0, file + " has no column " + col);
                paths.AddRange(lines.Skip(1).Where(l => l.Length > 0).Select(l => l.Split(',')[i]));
            }
        }
        Assert.True(paths.Count >= 98 + 20 + 8);
        var missing = paths.Where(p => !_art.Library.Contains(p)).Distinct().ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void EveryPictureIsPaintedAndItsNineSliceFits()
    {
        foreach (var s in _art.Library.All)
        {
            int maxA = 0;
            for (int i = 3; i < s.Source.Rgba.Length; i += 4) maxA = Math.Max(maxA, s.Source.Rgba[i]);
            Assert.True(maxA >= 128, s.Path + " is (nearly) empty");
            if (!s.Border.IsZero)
            {
                Assert.True(s.Border.Left + s.Border.Right < s.PixelWidth, s.Path + " border wider than the sprite");
                Assert.True(s.Border.Top + s.Border.Bottom < s.PixelHeight, s.Path + " border taller than the sprite");
            }
            Assert.InRange(s.Pivot.X, 0f, 1f);
            Assert.InRange(s.Pivot.Y, 0f, 1f);
        }
    }

    [Fact]
    public void FishFramesShareSizeAndPivotButMoveAndSpeciesDiffer()
    {
        var lib = _art.Library;
        var restHashes = new HashSet<string>();
        for (int id = 1; id <= 70; id++)
        {
            var f0 = lib.Get(ArtPaths.FishFrame(id, 0))!; var f1 = lib.Get(ArtPaths.FishFrame(id, 1))!; var f2 = lib.Get(ArtPaths.FishFrame(id, 2))!;
            Assert.Equal(f1.PixelWidth, f0.PixelWidth); Assert.Equal(f1.PixelHeight, f2.PixelHeight);
            Assert.Equal(f1.Pivot, f0.Pivot); Assert.Equal(f1.Pivot, f2.Pivot);
            Assert.NotEqual(Hash(f0.Source), Hash(f1.Source));
            Assert.NotEqual(Hash(f2.Source), Hash(f1.Source));
            Assert.InRange(f1.PixelWidth, 90, 320);
            Assert.True(restHashes.Add(Hash(f1.Source)), "fish " + id + " looks like another species");
            Assert.Same(f1.Source, lib.Get(ArtPaths.Fish(id))!.Source);
        }
    }

    [Fact]
    public void MapBackgroundsSpanTheCanvasWidthAndJoinDownwards()
    {
        for (int map = 1; map <= 7; map++)
        {
            Sprite? above = null;
            for (int part = 1; part <= 4; part++)
            {
                var s = _art.Library.Get("Textures/mapbg/" + map + "_0" + part)!;
                Assert.Equal(1080f, s.NativeSize.X, 1f);
                Assert.Equal(1920f, s.NativeSize.Y, 1f);
                if (above != null)
                {
                    // The bottom row of one part and the top row of the next are near the same blue.
                    var a = above.Source.GetPixel(2, above.PixelHeight - 1);
                    var b = s.Source.GetPixel(2, 0);
                    Assert.True(Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 60, $"map {map} part {part} seam");
                }
                above = s;
            }
        }
    }

    [Fact]
    public void DrawingIsDeterministicAndPacks()
    {
        var again = GameArt.Build();
        Assert.Equal(_art.Pieces.Count, again.Count);
        for (int i = 0; i < again.Count; i++)
        {
            Assert.Equal(_art.Pieces[i].Path, again[i].Path);
            Assert.True(_art.Pieces[i].Image.Rgba.AsSpan().SequenceEqual(again[i].Image.Rgba), again[i].Path + " differs between runs");
        }
        var lib = new SpriteLibrary();
        foreach (var p in again) lib.Register(p.Path, p.Image, p.Pivot, p.Border, p.PixelsPerUnit);
        lib.Pack();
        Assert.All(lib.All, s => Assert.True(s.Page >= 0));
    }

    private static string Hash(PixelImage img) => Convert.ToHexString(SHA256.HashData(img.Rgba));
}
