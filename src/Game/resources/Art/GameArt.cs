using TidalCatch.Engine;

namespace TidalCatch.Game.Art;

/// <summary>
/// Draws every picture of the game and registers it in a sprite library. Pictures are drawn in
/// parallel (each job owns its images and canvases) and registered afterwards on the calling
/// thread in a fixed order, so two runs give the same library.
/// </summary>
public static class GameArt
{
    /// <summary>Every drawing job; each returns one or more finished pictures.</summary>
    internal static List<Func<ArtPiece[]>> Jobs()
    {
        var jobs = new List<Func<ArtPiece[]>>();
        // The big backgrounds go first so the cores finish together.
        for (int map = 1; map <= ArtPaths.MapCount; map++)
            for (int part = 1; part <= 4; part++)
            {
                int m = map, p = part;
                jobs.Add(() => MapArt.Build(m, p));
            }
        var special = SpecialFish();
        for (int id = 1; id <= ArtPaths.FishCount; id++)
        {
            int fish = id;
            bool glow = special.Contains(id);
            jobs.Add(() => FishArt.Build(fish, glow));
        }
        for (int id = ArtPaths.FirstToy; id <= ArtPaths.LastToy; id++)
        {
            int toy = id;
            jobs.Add(() => ToyArt.Build(toy));
        }
        foreach (var name in ArtPaths.IconNames)
            jobs.Add(() => new[] { IconArt.Icon(name) });
        for (int id = 1; id <= ArtPaths.PrizeCount; id++)
        {
            int prize = id;
            jobs.Add(() => FxArt.Prize(prize));
        }
        jobs.Add(BoatArt.Build);
        jobs.Add(UiArt.Build);
        jobs.Add(IconArt.Named);
        jobs.Add(IconArt.Wheel);
        jobs.Add(IconArt.ScratchCard);
        jobs.Add(FxArt.Effects);
        jobs.Add(FxArt.Decorations);
        jobs.Add(FxArt.Props);
        jobs.Add(MapArt.ChartCompass);
        return jobs;
    }

    /// <summary>Ids of the special fish (the ones that glow in the sea), from the fish table.</summary>
    public static HashSet<int> SpecialFish()
    {
        var ids = new HashSet<int>();
        foreach (var row in ConfigMgr.Instance.GetAllConfig<FishConfig>())
            if (row.isSpecial == 1) ids.Add(row.id);
        return ids;
    }

    /// <summary>
    /// Bands whose fish stay in the shared atlas pages: the home screen's view reaches into the
    /// first two, and the one below is awake beside it.
    /// </summary>
    public const int HomeBands = 3;

    /// <summary>
    /// The fish the home screen can show: those of its bands, and any fish neither a band lists nor
    /// special. The others get atlas pages of their own (see <see cref="ArtPaths.FishGroup"/> and
    /// <see cref="ArtPaths.SpecialFishGroup"/>), textures while a cast or the album needs them.
    /// </summary>
    public static HashSet<int> HomeFish()
    {
        var special = SpecialFish();
        var listed = new HashSet<int>();
        var home = new HashSet<int>();
        foreach (var row in ConfigMgr.Instance.GetAllConfig<FishSchoolConfig>())
            foreach (int id in row.fishIDs)
            {
                listed.Add(id);
                if (row.id < HomeBands) home.Add(id);
            }
        for (int id = 1; id <= ArtPaths.FishCount; id++)
            if (!listed.Contains(id) && !special.Contains(id)) home.Add(id);
        return home;
    }

    /// <summary>Draws all pictures. Deterministic: the same pieces in the same order every time.</summary>
    public static IReadOnlyList<ArtPiece> Build()
    {
        var jobs = Jobs();
        var results = new ArtPiece[jobs.Count][];
        Parallel.For(0, jobs.Count, i => results[i] = jobs[i]());
        var all = new List<ArtPiece>();
        foreach (var r in results) all.AddRange(r);
        return all;
    }

    /// <summary>How many drawing jobs run side by side when the pictures are deflated as they are drawn.</summary>
    private static readonly int DeflatingJobs = Math.Min(4, Environment.ProcessorCount);

    /// <summary>
    /// Draws every picture and registers it under its resource path. Returns the number registered.
    /// With <paramref name="deflate"/> each job's pictures are deflated as soon as it has drawn
    /// them, so only the jobs in flight hold pixels at full size (for a start that packs next:
    /// <see cref="SpriteLibrary.Pack(int, bool)"/>).
    /// </summary>
    public static int RegisterAll(SpriteLibrary lib, bool deflate = false)
    {
        var sharedFish = HomeFish();
        var special = SpecialFish();
        if (!deflate)
        {
            var pieces = Build();
            foreach (var p in pieces) lib.Register(p.Path, p.Image, p.Pivot, p.Border, p.PixelsPerUnit, ArtPaths.GroupOf(p.Path, sharedFish, special));
            return pieces.Count;
        }
        var jobs = Jobs();
        var results = new (ArtPiece Piece, DeflatedPicture Pixels)[jobs.Count][];
        // A few jobs at a time: each draws into working canvases several times the size of what it
        // keeps, and with every core drawing those outrun the collector.
        var options = new ParallelOptions { MaxDegreeOfParallelism = DeflatingJobs };
        Parallel.For(0, jobs.Count, options, i =>
        {
            var drawn = jobs[i]();
            // Pieces of one job that are one picture stay one picture.
            var same = new Dictionary<PixelImage, DeflatedPicture>(ReferenceEqualityComparer.Instance);
            var done = new (ArtPiece, DeflatedPicture)[drawn.Length];
            for (int k = 0; k < drawn.Length; k++)
            {
                if (!same.TryGetValue(drawn[k].Image, out var pixels)) same[drawn[k].Image] = pixels = DeflatedPicture.Of(drawn[k].Image);
                done[k] = (drawn[k] with { Image = null! }, pixels);
            }
            results[i] = done;
        });
        int count = 0;
        foreach (var job in results)
            foreach (var (p, pixels) in job)
            {
                lib.Register(p.Path, pixels, p.Pivot, p.Border, p.PixelsPerUnit, ArtPaths.GroupOf(p.Path, sharedFish, special));
                count++;
            }
        return count;
    }
}
