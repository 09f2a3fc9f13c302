/*
 * Guards the drawn pictures: which atlas group each belongs to, that the names the game and its
 * tables use are registered, and that the images are painted, repeatable and distinct where they
 * should be. ArtFixture draws everything once, and the tests read its piece list and library. Two
 * tests also pack that shared library, so packing has to bear being repeated. Pictures are
 * compared through Hash or byte by byte, and sea floors through Edges, which looks at outlines
 * rather than colours.
 */
using System.Security.Cryptography;
using TidalCatch.Engine;
using TidalCatch.Game.Art;
using Xunit;

namespace TidalCatch.Game.Tests.Art;

/// <summary>
/// xUnit creates this once for the whole test class, so the costly drawing is not repeated per
/// test. What a test does to Library is seen by the tests after it.
/// </summary>
public sealed class ArtFixture
{
    public ArtFixture()
    {
        // Which fish glow comes from the shipped fish table.
        using (new GameSession().Enter()) Pieces = GameArt.Build();
        Library = new SpriteLibrary();
        GameArt.RegisterAll(Library);
    }

    /// <summary>
    /// Kept as drawn, in build order, so that a second build can be compared with it index by
    /// index.
    /// </summary>
    public IReadOnlyList<ArtPiece> Pieces { get; }
    public SpriteLibrary Library { get; }
}

public class GameArtTests : IClassFixture<ArtFixture>
{
    /// <summary>
    /// The test class itself is created anew for each test, but receives the same fixture each
    /// time.
    /// </summary>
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
            // The chart card has at most half the pixels across but the same native size, so it
            // takes the same room on screen at a lower resolution. A 1000 pixel sky allows a card
            // of up to 500.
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
                // Two limits: at most 112 pixels wide, and never wider than the fish itself, so a
                // small fish is not scaled up for the chart.
                Assert.True(copy.PixelWidth <= 112 && copy.PixelWidth <= fish.PixelWidth, $"fish {id}'s chart copy is {copy.PixelWidth} px wide");
                Assert.Equal(fish.NativeSize.X, copy.NativeSize.X, 0.5f);
            }

        // The fish of the bands the home screen shows stay shared; the deeper ones get a page per
        // map, and the special fish, which live from the third band down, one of their own.
        var home = GameArt.HomeFish();
        var special = GameArt.SpecialFish();
        // Sorted first because the order in which the home fish come is not part of the rule.
        Assert.Equal(new[] { 1, 2, 3, 4 }, home.Order());
        for (int id = 1; id <= 70; id++)
        {
            // The home screen is asked first, then the special fish, then the map, with ten fish
            // to a map: (10 - 1) / 10 + 1 gives map 1, (11 - 1) / 10 + 1 gives map 2, and fish 70
            // lands in map 7.
            string? expected = home.Contains(id) ? null : special.Contains(id) ? ArtPaths.SpecialFishGroup : ArtPaths.FishGroup((id - 1) / 10 + 1);
            foreach (var path in new[] { ArtPaths.Fish(id), ArtPaths.Collect(id), ArtPaths.FishFrame(id, 0), ArtPaths.FishFrame(id, 2) })
                Assert.Equal(expected, lib.Get(path)!.Group);
            // Only special fish have a glow picture to look up, and it must sit on the same
            // group's pages as the fish it surrounds.
            if (special.Contains(id)) Assert.Equal(ArtPaths.SpecialFishGroup, lib.Get(ArtPaths.FishGlow(id))!.Group);
        }
        // Fish 5 is the first one past the home fish 1 to 4, so it is the first to fall into its
        // map's group.
        Assert.Equal(ArtPaths.FishGroup(1), lib.Get(ArtPaths.Fish(5))!.Group);
        // Collect pictures serve both fish and toys; from id 71 on they are toys and go by the toy
        // group.
        Assert.Equal(ArtPaths.ToyGroup, lib.Get(ArtPaths.Collect(71))!.Group);
        Assert.Equal(ArtPaths.ToyGroup, lib.Get(ArtPaths.Toy(98))!.Group);
        Assert.Equal(ArtPaths.DollarFishGroup, lib.Get(ArtPaths.DollarFishFrame(1))!.Group);
        Assert.Equal("panel/wheel", lib.Get(ArtPaths.WheelPart("face"))!.Group);
        Assert.Equal("panel/scratch", lib.Get(ArtPaths.Scratch("cell"))!.Group);
        Assert.Equal("panel/prize", lib.Get(ArtPaths.Prize(3))!.Group);
        Assert.Equal("boat/2", lib.Get(ArtPaths.BoatBody(2))!.Group);
        // A boat's layers on the sea share its group with its album picture: one page per boat, a texture only for the boat sailed.
        for (int skin = 1; skin <= ArtPaths.BoatSkins; skin++)
            foreach (var path in new[] { ArtPaths.BoatBody(skin), ArtPaths.BoatHull(skin), ArtPaths.BoatCabin(skin) })
                Assert.Equal(ArtPaths.BoatGroup(skin), lib.Get(path)!.Group);
        foreach (var path in new[] { ArtPaths.Fisherman, ArtPaths.FisherPart("torso"), ArtPaths.FisherPart("head"), ArtPaths.FisherPart("arm"), ArtPaths.FisherPart("arm_back"), ArtPaths.Hook, ArtPaths.Rod("A"), ArtPaths.Ui("panel"), ArtPaths.Icon("coin"), ArtPaths.BaitIcon, ArtPaths.Bubble })
            Assert.Null(lib.Get(path)!.Group);

        // Page numbers and page groups are read below, so packing has to come first.
        lib.Pack();
        // Every group's pictures fill pages of their own, and no page holds two groups.
        foreach (var sp in lib.All.Where(sp => sp.Page >= 0))
            Assert.Equal(sp.Group, lib.PageGroup(sp.Page));
        var groups = lib.All.Select(sp => sp.Group).Where(g => g != null).Distinct().ToList();
        // The loop above shows that no sprite sits on another group's page; equal counts show in
        // addition that each named group did get a page. Ungrouped pictures are null on both sides
        // and are left out.
        Assert.Equal(groups.Count, Enumerable.Range(0, lib.PageCount).Select(lib.PageGroup).Where(g => g != null).Distinct().Count());
    }

    [Fact]
    public void Drawn_a_few_jobs_at_a_time_and_packed_deflated_the_atlas_file_is_byte_for_byte_the_same()
    {
        var plain = _art.Library;
        plain.Pack();
        var lean = new SpriteLibrary();
        // The library holds one sprite more than RegisterAll reports, hence the minus one.
        using (new GameSession().Enter()) Assert.Equal(plain.Count - 1, GameArt.RegisterAll(lean, deflate: true));
        // Without kept pixels the page list is empty afterwards, yet saving must still write the
        // very same file from what the library has left.
        lean.Pack(keepPixels: false);
        Assert.Empty(lean.Pages);

        string dir = Directory.CreateTempSubdirectory("tc-art-").FullName;
        try
        {
            AtlasCache.Save(plain, Path.Combine(dir, "plain"), "key");
            // Both files are saved under the same key, so a difference between them can come only
            // from the pictures and their layout.
            AtlasCache.Save(lean, Path.Combine(dir, "lean"), "key");
            Assert.Equal(File.ReadAllBytes(Path.Combine(dir, "plain")), File.ReadAllBytes(Path.Combine(dir, "lean")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Runs lazily, while the caller enumerates it, so the count check inside fires only then. The
    /// special fish are fetched before the first yield, which keeps the game session from staying
    /// open while the caller works through the paths.
    /// </summary>
    private static IEnumerable<string> RequiredPaths()
    {
        HashSet<int> special;
        using (new GameSession().Enter()) special = GameArt.SpecialFish();
        Assert.Equal(7, special.Count);
        for (int id = 1; id <= 70; id++)
        {
            yield return ArtPaths.Fish(id);
            if (special.Contains(id)) yield return ArtPaths.FishGlow(id);
            yield return ArtPaths.Collect(id);
            for (int f = 0; f < 3; f++) yield return ArtPaths.FishFrame(id, f);
        }
        for (int id = 71; id <= 98; id++) { yield return ArtPaths.Toy(id); yield return ArtPaths.Collect(id); }
        // Written out as text instead of asked from a helper: the picture must answer to exactly
        // this name, such as Textures/mapbg/3_02 for map 3, part 2, even if a helper changes.
        for (int map = 1; map <= 7; map++)
            for (int part = 1; part <= 4; part++) yield return "Textures/mapbg/" + map + "_0" + part;
        yield return "Textures/dy_yugou01";
        yield return "Textures/dytc_tubiao08";
        yield return "Textures/bossguide/turntable/diaoyu05_zhuanpantubiao03";
        for (int skin = 1; skin <= 5; skin++) { yield return ArtPaths.BoatBody(skin); yield return ArtPaths.BoatHull(skin); yield return ArtPaths.BoatCabin(skin); }
        foreach (var part in new[] { "torso", "head", "arm", "arm_back" }) yield return ArtPaths.FisherPart(part);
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
        // Gathers all the missing names before checking, so one failed run lists them together
        // instead of stopping at the first.
        var missing = RequiredPaths().Where(p => !_art.Library.Contains(p)).ToList();
        Assert.Empty(missing);
    }

    /// <summary>
    /// The dotted fish scatter their dots from a seeded draw. The seed must not come from a
    /// string's hash code, which .NET changes from one process to the next: the caches made at
    /// build time would then hold other pictures than the game draws. The digest below is of this
    /// drawing code; a deliberate change to the dotted fish updates it.
    /// </summary>
    [Fact]
    public void TheDottedFishAreTheSameInEveryProcess()
    {
        // Ids start at 1 and the table at index 0, hence the id - 1.
        var ids = Enumerable.Range(1, FishArt.Table.Length).Where(id => FishArt.Table[id - 1].Pat == FishArt.Pat.Dots).ToList();
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // One digest runs over all the pieces in id order, so a changed order alters it as much as
        // a changed pixel does. Glow pictures are left out, which keeps the choice of glowing fish
        // from entering the digest.
        foreach (int id in ids)
            foreach (var piece in FishArt.Build(id, withGlow: false)) sha.AppendData(piece.Image.Rgba);
        // Checked before the digest, so a fish that gained or lost its dots is reported as such
        // and not as an unexplained change of hash.
        Assert.Equal([11, 24, 45, 48, 54, 69], ids);
        Assert.Equal("13121675F8447041F1A8C69D509DB9763FE0DFBCF86D73B3440F4CFF49E534BC", Convert.ToHexString(sha.GetHashAndReset()));
    }

    [Fact]
    public void EveryPicturePathInTheConfigTablesIsRegistered()
    {
        // The tests run from a build output folder, so this climbs through the parents until it
        // meets the solution file; dir ends as null if the root is passed without finding it.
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
                // The column is found by its heading, so columns may be reordered; IndexOf gives
                // -1 for a renamed one.
                Assert.True(i >= 0, file + " has no column " + col);
                // Lines are cut at every comma with no regard to quotes, so the fields up to the
                // wanted column must not contain commas themselves. Blank lines are skipped.
                paths.AddRange(lines.Skip(1).Where(l => l.Length > 0).Select(l => l.Split(',')[i]));
            }
        }
        // At least 126 paths must have been read; otherwise an emptied or shortened table would
        // pass, having nothing missing.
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
            // Pixels are four bytes with alpha last, so alpha sits at 3, 7, 11 and so on. One
            // pixel of at least half opacity is enough to count as painted.
            for (int i = 3; i < s.Source.Rgba.Length; i += 4) maxA = Math.Max(maxA, s.Source.Rgba[i]);
            Assert.True(maxA >= 128, s.Path + " is (nearly) empty");
            if (!s.Border.IsZero)
            {
                // Strictly less, so that at least one column stays between the borders to be
                // stretched: borders of 10 and 10 need a picture 21 pixels wide. The same holds
                // for rows below.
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
            // Both outer frames are compared with frame 1, the resting one, since a frame equal to
            // it would make the swimming fish stand still for a moment.
            Assert.NotEqual(Hash(f0.Source), Hash(f1.Source));
            Assert.NotEqual(Hash(f2.Source), Hash(f1.Source));
            Assert.InRange(f1.PixelWidth, 90, 320);
            // Add returns false when the hash is already there, which means two ids were drawn
            // alike.
            Assert.True(restHashes.Add(Hash(f1.Source)), "fish " + id + " looks like another species");
            // The same image object, not just equal pixels: the still picture is the resting frame
            // and takes no second copy.
            Assert.Same(f1.Source, lib.Get(ArtPaths.Fish(id))!.Source);
        }
    }

    [Fact]
    public void MapBackgroundsSpanTheCanvasWidthAndJoinDownwards()
    {
        for (int map = 1; map <= 7; map++)
        {
            // Reset for each map, so the top part has nothing to join and the last part of one map
            // is never compared with the first of the next.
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
                    // The three channel differences are added up: (20, 90, 150) against (30, 105,
                    // 170) gives 10 + 15 + 20 = 45 and passes, while 20 in each channel makes 60
                    // and fails.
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
            // Compared by position, so the pieces must come out in the same order as well as with
            // the same pixels.
            Assert.Equal(_art.Pieces[i].Path, again[i].Path);
            Assert.True(_art.Pieces[i].Image.Rgba.AsSpan().SequenceEqual(again[i].Image.Rgba), again[i].Path + " differs between runs");
        }
        var lib = new SpriteLibrary();
        // Registered without a group, so this checks that the whole set also finds room on shared
        // pages; a sprite without a page would have a negative number.
        foreach (var p in again) lib.Register(p.Path, p.Image, p.Pivot, p.Border, p.PixelsPerUnit);
        lib.Pack();
        Assert.All(lib.All, s => Assert.True(s.Page >= 0));
    }

    [Fact]
    public void Each_boat_skin_is_its_own_boat_and_its_album_picture_is_both_layers()
    {
        var lib = _art.Library;
        var hulls = new HashSet<string>();
        var cabins = new HashSet<string>();
        for (int skin = 1; skin <= ArtPaths.BoatSkins; skin++)
        {
            var whole = lib.Get(ArtPaths.BoatBody(skin))!; var hull = lib.Get(ArtPaths.BoatHull(skin))!; var cabin = lib.Get(ArtPaths.BoatCabin(skin))!;
            Assert.True(hulls.Add(Hash(hull.Source)), "boat " + skin + "'s hull looks like another's");
            Assert.True(cabins.Add(Hash(cabin.Source)), "boat " + skin + "'s cabin looks like another's");
            // The layers are rows of the whole boat: the hull's from HullLayerTop down, on the same water line; the cabin's from the top.
            Assert.Equal(whole.PixelWidth, hull.PixelWidth); Assert.Equal(whole.PixelWidth, cabin.PixelWidth);
            // Pivots are measured from the bottom as a fraction, so (1 - pivot) * height is the
            // row counted from the top. The hull layer begins HullLayerTop rows down, which is
            // added back to reach the row in the whole picture.
            Assert.Equal(BoatArt.HullWaterLine, (1 - hull.Pivot.Y) * hull.PixelHeight + BoatArt.HullLayerTop, 0.01f);
            Assert.Equal(BoatArt.HullWaterLine, (1 - whole.Pivot.Y) * whole.PixelHeight, 0.01f);
            // Wherever either layer is painted, the album's picture is too.
            for (int y = 0; y < whole.PixelHeight; y += 3)
                for (int x = 0; x < whole.PixelWidth; x += 3)
                {
                    // The range test comes first and short-circuits, so GetPixel is never asked
                    // for a row above the hull layer or, on the next line, below the cabin layer.
                    bool inHull = y >= BoatArt.HullLayerTop && hull.Source.GetPixel(x, y - BoatArt.HullLayerTop).A > 200;
                    bool inCabin = y < cabin.PixelHeight && cabin.Source.GetPixel(x, y).A > 200;
                    // The album picture needs less opacity (150) than the layers (200), which
                    // leaves some slack for soft edges. Only each third pixel in both directions
                    // is looked at.
                    if (inHull || inCabin) Assert.True(whole.Source.GetPixel(x, y).A > 150, $"boat {skin} at ({x}, {y}) is missing from the album's picture");
                }
        }
    }

    /// <summary>Pixels where the brightness jumps: the outlines of what is drawn, whatever its colour.</summary>
    private static bool[] Edges(PixelImage img, int fromRow)
    {
        // Holds only the rows from fromRow down, numbered from 0. The last row and column stay
        // false because they lack a neighbour to compare with.
        var e = new bool[(img.Height - fromRow) * img.Width];
        // A weighted brightness from 0 to 2550, with green counting most; alpha is ignored.
        static int L(Color c) => c.R * 3 + c.G * 6 + c.B;
        for (int y = fromRow; y < img.Height - 1; y++)
            for (int x = 0; x < img.Width - 1; x++)
            {
                int l = L(img.GetPixel(x, y));
                // The jumps to the right and downwards are added: a grey step from 100 to 120
                // gives exactly 200 and is no edge, a step to 121 gives 210 and is one.
                e[(y - fromRow) * img.Width + x] = Math.Abs(l - L(img.GetPixel(x + 1, y))) + Math.Abs(l - L(img.GetPixel(x, y + 1))) > 200;
            }
        return e;
    }

    [Fact]
    public void Every_sea_has_a_floor_and_a_shore_of_its_own()
    {
        var lib = _art.Library;
        // The floor at the bottom of the deepest stretch, and the wings' shore just above the water line.
        var floors = new List<(bool[] Edges, PixelImage Img)>();
        var shores = new HashSet<string>();
        for (int map = 1; map <= ArtPaths.MapCount; map++)
        {
            var deep = lib.Get(ArtPaths.MapBg(map, 4))!.Source;
            // Only the bottom 200 rows are taken. The comparison below walks two of these arrays
            // with one index, so the deep pictures must all be equally wide.
            floors.Add((Edges(deep, deep.Height - 200), deep));
            var wing = lib.Get(ArtPaths.MapBgWing(map, left: true))!.Source;
            Assert.True(shores.Add(Hash(wing)), "map " + map + "'s shore looks like another's");
        }
        for (int a = 0; a < floors.Count; a++)
        {
            // Also keeps the comparison below meaningful, since two bare floors would have no
            // outlines to tell apart.
            Assert.True(floors[a].Edges.Count(e => e) > 2000, "map " + (a + 1) + "'s floor is nearly bare");
            for (int b = a + 1; b < floors.Count; b++)
            {
                // Shapes, not only colours: most outlines of one floor are not outlines of the other.
                int both = 0, either = 0;
                for (int i = 0; i < floors[a].Edges.Length; i++)
                {
                    if (floors[a].Edges[i] && floors[b].Edges[i]) both++;
                    if (floors[a].Edges[i] || floors[b].Edges[i]) either++;
                }
                // Shared outline pixels over pixels outlined in either floor: 3000 of 7000 passes,
                // 4000 of 7000 fails.
                Assert.True(both < either * 0.5f, $"maps {a + 1} and {b + 1} have floors of much the same shape ({both} of {either} outline pixels shared)");
            }
        }
    }

    /// <summary>
    /// Covers the pixel bytes only; width and height do not enter the hash.
    /// </summary>
    private static string Hash(PixelImage img) => Convert.ToHexString(SHA256.HashData(img.Rgba));
}
