namespace TidalCatch.Game.Art;

/// <summary>
/// Resource paths of the generated pictures. "Textures/..." are the paths the game's code and
/// config tables load; "Sprites/..." are the pictures that object templates are built from.
/// </summary>
public static class ArtPaths
{
    public const int FishCount = 70;
    public const int FirstToy = 71, LastToy = 98;
    public const int MapCount = 7;
    public const int BoatSkins = 5;
    public static readonly string[] RodSkins = { "A", "B", "C" };
    public const int PrizeCount = 10;

    public const string BaitIcon = "Textures/dy_yugou01";
    public const string GoldPile = "Textures/dytc_tubiao08";
    public const string WheelMystery = "Textures/bossguide/turntable/diaoyu05_zhuanpantubiao03";
    public const string TurntableGold = "Textures/turntable/gold";
    public const string TurntableBait = "Textures/turntable/bait";
    public const string TurntableToy = "Textures/turntable/toy";
    public const string TurntableDollar = "Textures/turntable/dollar";

    /// <summary>Map n (1..7), part 1..4: sky and surface, then three deeper stretches of sea.</summary>
    public static string MapBg(int map, int part) => "Textures/mapbg/" + map + "_0" + part;
    /// <summary>The side pieces of the sky picture, shown beside it in a wide window.</summary>
    public static string MapBgWing(int map, bool left) => MapBg(map, 1) + (left ? "_l" : "_r");
    public static string WingOf(string skyPath, bool left) => skyPath + (left ? "_l" : "_r");

    /// <summary>The sea chart's smaller copies: map n's card (its sky), its stretch of water, and the sky above the last.</summary>
    public static string ChartCard(int map) => ChartPrefix + map + "_card";
    public static string ChartBand(int map) => ChartPrefix + map + "_band";
    public const string ChartSky = ChartPrefix + "sky";
    public const string ChartDeep = ChartPrefix + "deep";
    /// <summary>The chart's compass rose.</summary>
    public const string ChartCompass = ChartPrefix + "compass";
    /// <summary>The chart's small copy of fish <paramref name="id"/>, so a sea's card shows its fish without the fish's own pages.</summary>
    public static string ChartFish(int id) => ChartPrefix + "fish_" + id;
    /// <summary>How many of each sea's fish its chart card shows.</summary>
    public const int ChartFishPerMap = 4;
    /// <summary>
    /// The fish map n's chart card shows (of its ten, ids 10n-9 .. 10n): its first, two between,
    /// and its rarest, the tenth.
    /// </summary>
    public static int[] ChartFishOf(int map)
    {
        int first = (Math.Clamp(map, 1, MapCount) - 1) * 10 + 1;
        return new[] { first, first + 3, first + 6, first + 9 };
    }
    public static bool IsChartFish(int id) => id >= 1 && id <= FishCount && (id - 1) % 10 is 0 or 3 or 6 or 9;
    private const string ChartPrefix = "Textures/mapbg/chart/";

    /// <summary>
    /// The atlas group of map n's backgrounds: they get pages of their own, textures while the map
    /// is the chosen one. The sea chart shows every map from smaller copies in a page of their own
    /// (<see cref="ChartCard"/>).
    /// </summary>
    public static string MapGroup(int map) => "mapbg/" + map;
    /// <summary>Map n's two deep stretches, which only a cast shows: a page of their own.</summary>
    public static string MapDeepGroup(int map) => MapDeepGroups[Math.Clamp(map, 0, MapCount)];
    private static readonly string[] MapDeepGroups = Enumerable.Range(0, MapCount + 1).Select(m => "mapbg/" + m + "/deep").ToArray();

    /// <summary>
    /// Pictures the home screen does not show (the wheels, the scratch cards, the prizes, the toys,
    /// the dollar fish, the boats not sailed, the celebrations and reward rays, the sea chart's copies
    /// of every map), by path prefix: pages of their own,
    /// textures while something draws from them and a few seconds after. A group ending in '/'
    /// takes the rest of the path (one group per boat).
    /// </summary>
    private static readonly (string Prefix, string Group)[] PanelGroups =
    {
        ("Sprites/wheel/", "panel/wheel"),
        ("Textures/turntable/", "panel/wheel"),
        ("Sprites/scratch/", "panel/scratch"),
        ("Textures/prize/", "panel/prize"),
        ("Sprites/toy/", ToyGroup),
        // The other boats show only in the album; the celebrations now and then.
        ("Sprites/boat/body", BoatGroupPrefix),
        (LevelUpRing, "fx/rare"),
        (LevelUpBurst, "fx/rare"),
        (GoodHook, "fx/rare"),
        (SpecialBanner, "fx/rare"),
        (Rays, "fx/rare"),
        (ChartPrefix, "chart"),
        ("Sprites/dollarfish", DollarFishGroup),
    };

    /// <summary>Each boat skin's pictures (whole, hull, cabin) share a group: "boat/2".</summary>
    private const string BoatGroupPrefix = "boat/";
    public static string BoatGroup(int skin) => BoatGroupPrefix + skin;

    /// <summary>The toys' pictures (in the sea, the album, the wheel), a page of their own.</summary>
    public const string ToyGroup = "toys";
    /// <summary>The dollar fish and its backdrop, which only a cast shows.</summary>
    public const string DollarFishGroup = "dollarfish";

    private static readonly string[] FishGroups = Enumerable.Range(0, MapCount + 1).Select(m => "fish/" + m).ToArray();

    /// <summary>
    /// The atlas group of the fish of map n's part of the album (ids 10n-9 .. 10n) that live only
    /// below the shallow bands: their pictures are textures while a cast or the album needs them.
    /// </summary>
    public static string FishGroup(int map) => FishGroups[Math.Clamp(map, 0, MapCount)];

    /// <summary>
    /// The special fish (the glowing ones, placed from the third band down whichever sea they come
    /// from): a page of their own, held by every cast, as one may be topped up while the line is out.
    /// </summary>
    public const string SpecialFishGroup = "fish/special";

    /// <summary>Every group fish pictures lie in: the album shows them all.</summary>
    public static readonly IReadOnlyList<string> AllFishGroups = [.. FishGroups.Skip(1), SpecialFishGroup];

    /// <summary>The fish group a fish belongs to unless it is one the home screen can show (see <see cref="GroupOf"/>).</summary>
    public static int FishMapOf(int fishId) => (fishId - 1) / 10 + 1;

    /// <summary>
    /// The atlas group a picture belongs to (see <see cref="MapGroup"/>, <see cref="FishGroup"/>);
    /// null for the shared pages. <paramref name="sharedFish"/> holds the fish that stay in the
    /// shared pages: those of the bands the home screen shows. Of the others, those in
    /// <paramref name="specialFish"/> go to <see cref="SpecialFishGroup"/>.
    /// </summary>
    public static string? GroupOf(string path, IReadOnlySet<int>? sharedFish = null, IReadOnlySet<int>? specialFish = null)
    {
        if (FishIdOf(path) is int item)
        {
            if (item >= FirstToy) return ToyGroup;
            if (sharedFish != null && item <= FishCount && !sharedFish.Contains(item))
                return specialFish?.Contains(item) == true ? SpecialFishGroup : FishGroup(FishMapOf(item));
        }
        foreach (var (start, group) in PanelGroups)
            if (path.StartsWith(start, StringComparison.Ordinal))
            {
                if (group == BoatGroupPrefix)
                {
                    var rest = path.AsSpan(start.Length);
                    int slash = rest.IndexOf('/');
                    return group + (slash < 0 ? rest : rest[..slash]).ToString();
                }
                return group.EndsWith('/') ? group + path[start.Length..] : group;
            }
        const string prefix = "Textures/mapbg/";
        if (!path.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var name = path.AsSpan(prefix.Length); // "3_01_l", "3_04"
        int cut = name.IndexOf('_');
        if (cut <= 0 || !int.TryParse(name[..cut], out int map)) return null;
        var part = name[(cut + 1)..];
        return part is "03" or "04" ? MapDeepGroup(map) : MapGroup(map);
    }

    /// <summary>The fish id of a fish picture ("Sprites/fish/12", "Sprites/fish/12/0", "Textures/collect/12"), else null.</summary>
    private static int? FishIdOf(string path)
    {
        ReadOnlySpan<char> rest;
        if (path.StartsWith("Sprites/fish/", StringComparison.Ordinal)) rest = path.AsSpan("Sprites/fish/".Length);
        else if (path.StartsWith("Textures/collect/", StringComparison.Ordinal)) rest = path.AsSpan("Textures/collect/".Length);
        else return null;
        int cut = rest.IndexOf('/');
        if (cut >= 0) rest = rest[..cut];
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id) && id >= 1 ? id : null;
    }

    /// <summary>Album picture of a collection item: fish 1..70 and toys 71..98.</summary>
    public static string Collect(int id) => "Textures/collect/" + id;
    public static string Prize(int id) => "Textures/prize/" + id;
    public static string PrizePiece(int id) => "Textures/prize/piece_" + id;

    /// <summary>Fish at rest (the middle swim frame).</summary>
    public static string Fish(int id) => FishPath(id, 3);
    /// <summary>Swim frames 0, 1, 2: tail left, centre, right; play 0-1-2-1 in a loop.</summary>
    public static string FishFrame(int id, int frame) => (uint)frame < 3 ? FishPath(id, frame) : "Sprites/fish/" + id + "/" + frame;
    /// <summary>Soft golden halo of the fish's own shape, same size and pivot, drawn behind it.</summary>
    public static string FishGlow(int id) => FishPath(id, 4);

    // A fish's paths are asked for each time one is made, a whole sea column of them at a time when
    // the line grows: each kind's are put together once. Any thread may fill a slot; they hold the same text.
    private const int CachedFishKinds = 256;
    private static readonly string?[] s_fishPaths = new string?[CachedFishKinds * 5];

    private static string FishPath(int id, int slot)
    {
        if ((uint)id >= CachedFishKinds) return MakeFishPath(id, slot);
        ref string? path = ref s_fishPaths[id * 5 + slot];
        return path ??= MakeFishPath(id, slot);
    }

    private static string MakeFishPath(int id, int slot) => slot switch
    {
        3 => "Sprites/fish/" + id,
        4 => "Sprites/fish/" + id + "/glow",
        _ => "Sprites/fish/" + id + "/" + slot,
    };
    public static string Toy(int id) => "Sprites/toy/" + id;

    public const string DollarFish = "Sprites/dollarfish";
    public static string DollarFishFrame(int frame) => "Sprites/dollarfish/" + frame;
    public const string DollarFishBg = "Sprites/dollarfish/bg";
    public const string DollarFishMask = "Sprites/dollarfish/mask";
    public const string PropScratch = "Sprites/prop/1";
    public const string PropPrize = "Sprites/prop/2";

    public static string BoatBody(int skin) => "Sprites/boat/body" + skin;
    /// <summary>Boat n's hull, drawn in front of the fisherman, and what stands behind him (wheelhouse, mast); <see cref="BoatBody"/> is both, for the album.</summary>
    public static string BoatHull(int skin) => "Sprites/boat/body" + skin + "/hull";
    public static string BoatCabin(int skin) => "Sprites/boat/body" + skin + "/cabin";
    public static string Rod(string skin) => "Sprites/boat/rod" + skin;
    /// <summary>The fisherman's parts for the boat's animations: "torso", "head", "arm", "arm_back".</summary>
    public static string FisherPart(string name) => "Sprites/boat/fisherman/" + name;
    public const string Fisherman = "Sprites/boat/fisherman";
    public const string Hook = "Sprites/boat/hook";
    public const string Line = "Sprites/boat/line";
    public const string Float = "Sprites/boat/float";
    public const string Wake = "Sprites/boat/wake";

    public static string Deco(int i) => "Sprites/deco/" + i;
    public const string Bubble = "Sprites/fx/bubble";
    public const string BubbleColumn = "Sprites/fx/bubble_column";
    public const string Splash = "Sprites/fx/splash";
    public const string Droplet = "Sprites/fx/droplet";
    public const string LevelUpRing = "Sprites/fx/levelup_ring";
    public const string LevelUpBurst = "Sprites/fx/levelup_burst";
    public const string Sparkle = "Sprites/fx/sparkle";
    public const string SoftGlow = "Sprites/fx/glow";
    public const string Rays = "Sprites/fx/rays";
    public const string GoldPop = "Sprites/fx/gold_pop";
    public const string GoodHook = "Sprites/fx/good_hook";
    public const string SpecialBanner = "Sprites/fx/special_banner";
    public const string FlyCard = "Sprites/fx/fly_card";
    public const string FlyDiamond = "Sprites/fx/fly_diamond";
    public const string Trail = "Sprites/fx/trail";

    public static string Icon(string name) => "Sprites/icon/" + name;
    public static readonly string[] IconNames =
    {
        "coin", "dollar", "diamond", "giftcard", "bait", "energy", "gift", "basket", "length", "offline",
        "map", "settings", "collection", "tasks", "signin", "wheel", "video", "buff_double", "buff_length",
        "buff_basket", "buff_power", "sound_on", "sound_off", "cash", "raffle", "prizewall", "redeem", "scratch",
        "clock", "check", "close", "plus", "question", "arrow", "info", "cart", "trophy", "medal",
    };

    public static string Ui(string name) => "Sprites/ui/" + name;
    public static readonly string[] ButtonColors = { "green", "yellow", "blue", "red", "purple", "grey" };

    public static string WheelPart(string name) => "Sprites/wheel/" + name;
    public static string Scratch(string name) => "Sprites/scratch/" + name;
}
