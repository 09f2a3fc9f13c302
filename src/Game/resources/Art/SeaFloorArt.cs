/*
 * Paints the lowest stretch of a map: rock walls, a hazy far floor, a nearer floor with ripples,
 * and then the life chosen by map number. MapArt.Build fills the canvas with water, calls Draw
 * with the same generator the water used, and passes the finished picture through FadeIn. Draw
 * works from back to front, so the order of calls decides what hides what. The scene methods place
 * small drawing helpers at fixed or random spots, and Deep tints their colours toward the sea's
 * deepest blue. The random draws come from one shared sequence, so adding, removing or reordering
 * one changes the random shapes that follow it. Y grows downward, so heights are subtracted from a
 * base line.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Engine.Raster;
using static TidalCatch.Game.Art.ArtKit;

namespace TidalCatch.Game.Art;

/// <summary>
/// The sea floor at the bottom of each map's deepest stretch, and the reef that grows on it: every
/// sea its own ground and its own life (a coral garden, kelp over pebbles, a blue reef with a
/// giant clam, a sunken temple, ice on a pale floor, a wreck on the rocks, old jars among red
/// fans). Drawn in the stretch's pixels (360 x 640); colours sink into the deep water's blue.
/// </summary>
internal static class SeaFloorArt
{
    /// <summary>
    /// Taken from MapArt so the floor keeps the size of the canvas it is drawn on. With H at 640,
    /// FloorTop is 544, and most pieces are placed as an offset from it.
    /// </summary>
    private const int W = MapArt.W, H = MapArt.H;
    /// <summary>Top of the floor's dunes, in pixels from the picture's top.</summary>
    public const float FloorTop = H - 96;

    /// <summary>What grows and lies on each sea's floor: colours of the ground and of its life.</summary>
    private readonly record struct Reef(string Sand, string SandDark, string Life1, string Life2, string Life3, string Rock);

    /// <summary>
    /// Indexed by map - 1, so the order must match the cases in Draw's switches. A scene reads the
    /// Life colours as it likes: Life1 is kelp on map 2 but ice on map 5.
    /// </summary>
    private static readonly Reef[] Reefs =
    {
        new("#f2d79a", "#c9a865", "#ff7aa8", "#ffa04a", "#ffe066", "#8a7a6a"), // 1 coral garden on golden sand
        new("#cfc4ae", "#9a8e78", "#6a8a3a", "#ff9ac0", "#c8a070", "#7a7a80"), // 2 kelp and pebbles, pink soft coral
        new("#e6cf9a", "#b89c62", "#5a8aff", "#b06aff", "#ff7a3a", "#6a6a7a"), // 3 blue and violet reef, a giant clam
        new("#b8a878", "#7e6e48", "#e8c040", "#4aa060", "#c89a60", "#8a8470"), // 4 sunken temple among sea grass
        new("#eef6ff", "#b0c8e0", "#c8f0ff", "#ffb0c8", "#9ad8ff", "#a8c0d8"), // 5 ice on a pale floor
        new("#9a9080", "#6a6050", "#5a7a40", "#c8b070", "#3a3a48", "#5a5a60"), // 6 a wreck on dark rocks
        new("#d4b888", "#9a7e54", "#e8403a", "#ffb060", "#c86a3a", "#8a7060"), // 7 old jars and red fans
    };

    /// <summary>Rows at the top of the floor's stretch that fade in from clear (colours kept), and the same in canvas units.</summary>
    public const int FadeRows = 120;
    /// <summary>
    /// Ppu is a third of a pixel per unit, so 120 rows come to 360 canvas units.
    /// </summary>
    public const float FadeUnits = FadeRows / MapArt.Ppu;

    /// <summary>A copy whose top <see cref="FadeRows"/> rows fade in from clear, so the picture melts into whatever water lies behind it.</summary>
    public static PixelImage FadeIn(PixelImage img)
    {
        // Works on a new image because Build still needs the opaque picture afterwards: the first
        // map's chart copy is shrunk from the unfaded one.
        var o = new PixelImage(img.Width, img.Height);
        Buffer.BlockCopy(img.Rgba, 0, o.Rgba, 0, img.Rgba.Length);
        // The second bound lets a picture shorter than FadeRows through without running past its
        // last row; such a picture ends before the fade reaches full strength.
        for (int y = 0; y < FadeRows && y < img.Height; y++)
        {
            // A smoothstep curve, flat at both ends, so no edge shows where the fade starts or
            // stops. Row 0 gives 0, row 30 gives 0.156, row 60 gives 0.5, and row 120, the first
            // one left alone, would give 1.
            float t = y / (float)FadeRows, a = t * t * (3 - 2 * t);
            for (int x = 0; x < img.Width; x++)
            {
                // Four bytes per pixel with alpha last, hence the + 3; the colour bytes stay as
                // copied.
                int i = (y * img.Width + x) * 4 + 3;
                // Scales the alpha already there instead of replacing it. Adding 0.5 before the
                // cast rounds to nearest: 255 at row 30 becomes 39.8 and is stored as 40. As the
                // factor stays below 1, the result can't overflow a byte.
                o.Rgba[i] = (byte)(o.Rgba[i] * a + 0.5f);
            }
        }
        return o;
    }

    /// <summary>The colour a thing of colour <paramref name="hex"/> shows at the bottom of this sea.</summary>
    private static Color Deep(string hex, MapMood m, float sink = 0.32f) => Color.Lerp(Color.Hex(hex), m.Sea4, sink);

    /// <summary>
    /// Expects the water to be on the canvas already, and takes over the generator where the water
    /// left it. The layers are walls, far floor, ruins or wreck, near floor, ripples and dapples,
    /// then the life on top.
    /// </summary>
    public static void Draw(RasterCanvas c, MapMood m, int map, SeededRandom rnd)
    {
        // The clamp keeps the palette lookup inside the table: 0 would read the first entry and 9
        // the seventh.
        var r = Reefs[Math.Clamp(map, 1, Reefs.Length) - 1];
        // Reef walls climbing the sides, behind the floor.
        Walls(c, m, r, rnd);
        // The far floor (paler, in the haze) and the near floor with its ripples.
        float fy = FloorTop;
        // The crest runs from 538 at the left edge to 514 at the right, above the near floor's, so
        // a strip of it stays visible behind. The path then goes round the bottom corners to fill
        // everything below.
        var far = new VectorPath().MoveTo(0, fy - 6).CubicTo(90, fy - 40, 200, fy - 10, 260, fy - 28).CubicTo(300, fy - 38, 340, fy - 24, W, fy - 30).LineTo(W, H).LineTo(0, H).Close();
        // A sink of 0.55 against the near floor's 0.32 and 0.4 pulls this layer closer to the
        // water colour, which makes it look further away.
        c.Fill(far, Paint.Vertical(fy - 40, H, Deep(r.Sand, m, 0.55f), Deep(r.SandDark, m, 0.55f)));
        // These two stand between the floors on purpose: the near floor is painted next and covers
        // their feet, so they look half buried. Moved below it, they would stand on top of the
        // sand.
        switch (map)
        {
            case 4: Ruins(c, m, r, rnd); break;
            case 6: Wreck(c, m, r); break;
        }
        // Crest heights lie near FloorTop: 560 at the left edge, 550 at x = 230 and 554 at the
        // right. Pieces drawn after this need a base below the crest to look planted in the sand.
        var near = new VectorPath().MoveTo(0, fy + 16).CubicTo(70, fy - 16, 150, fy + 26, 230, fy + 6).CubicTo(280, fy - 6, 330, fy, W, fy + 10).LineTo(W, H).LineTo(0, H).Close();
        c.Fill(near, Paint.Vertical(fy, H, Deep(r.Sand, m), Deep(r.SandDark, m, 0.4f)));
        for (int i = 0; i < 7; i++)
        {
            // Rows sit 9 pixels apart, from 580 to 634, so the last stays inside the 640-pixel
            // picture. Each ripple is 160 wide and starts between -20 and 200, so it ends between
            // 140 and 360.
            float y = fy + 36 + i * 9, x = rnd.RandFloat(-20, 200);
            c.Stroke(new VectorPath().MoveTo(x, y).QuadTo(x + 40, y - 5, x + 80, y).QuadTo(x + 120, y + 5, x + 160, y), 1.5f, A(Deep(r.SandDark, m), 0.6f));
        }
        // Light dapples on the sand.
        for (int i = 0; i < 10; i++)
            c.FillEllipse(rnd.RandFloat(0, W), rnd.RandFloat(fy + 20, H - 6), rnd.RandFloat(6, 14), rnd.RandFloat(1.5f, 3), A(Color.White, 0.16f));
        // Comes after the near floor so the life stands in front of it. Map 4 and map 6 appear in
        // both switches, once for the large ruin behind and once for the growth before it.
        switch (map)
        {
            case 1: CoralGarden(c, m, r, rnd); break;
            case 2: KelpBed(c, m, r, rnd); break;
            case 3: BlueReef(c, m, r, rnd); break;
            case 4: SeaGrass(c, m, r, rnd); break;
            case 5: IceFloor(c, m, r, rnd); break;
            case 6: RockyBed(c, m, r, rnd); break;
            default: JarsAndFans(c, m, r, rnd); break;
        }
    }

    /// <summary>
    /// Runs before the floors, which hide the wall's lower end where the outline turns back to the
    /// picture's edge.
    /// </summary>
    private static void Walls(RasterCanvas c, MapMood m, Reef r, SeededRandom rnd)
    {
        var rock = Deep(r.Rock, m, 0.5f);
        for (int side = 0; side < 2; side++)
        {
            // With dir at +1 on the left and -1 on the right, the same inward distances serve both
            // sides.
            float edge = side == 0 ? 0 : W, dir = side == 0 ? 1 : -1;
            var wall = new VectorPath().MoveTo(edge, H - 320);
            for (int i = 1; i <= 8; i++)
            {
                // Eight points from y = 350 down to 560, each reaching about 9 pixels further in:
                // 21 to 39 pixels at the first and 84 to 102 at the last. The random part keeps
                // the two sides from mirroring each other.
                float y = H - 320 + i * 30, reach = 20 + i * 9 + rnd.RandFloat(-8, 10);
                wall.LineTo(edge + dir * reach, y);
            }
            wall.LineTo(edge, H).Close();
            // The gradient's two y values are equal, so the shade changes across the wall alone,
            // darkest at the picture's edge.
            c.Fill(wall, Paint.Linear(edge, 0, edge + dir * 100, 0, Dark(rock, 0.2f), rock));
            for (int i = 0; i < 6; i++)
                c.FillEllipse(edge + dir * rnd.RandFloat(6, 50), rnd.RandFloat(H - 280, H - 120), rnd.RandFloat(6, 14), rnd.RandFloat(3, 7), A(Light(rock, 0.25f), 0.5f));
        }
    }

    // The life of each sea

    private static void CoralGarden(RasterCanvas c, MapMood m, Reef r, SeededRandom rnd)
    {
        // Later pieces paint over earlier ones where they overlap. The staghorn and branch corals
        // also draw from the generator, so swapping those calls changes their shapes as well as
        // their overlap.
        Fan(c, 300, FloorTop + 16, 62, Deep(r.Life2, m));
        Staghorn(c, 250, FloorTop + 34, 40, Deep("#ff9ac0", m), rnd);
        BranchCoral(c, 44, FloorTop + 22, 80, Deep(r.Life1, m), rnd);
        Brain(c, 16, FloorTop + 52, 22, Deep(r.Life3, m, 0.4f));
        Tubes(c, 340, FloorTop + 54, Deep("#b06aff", m));
        Brain(c, 150, FloorTop + 40, 26, Deep(r.Life3, m));
        BranchCoral(c, 210, FloorTop + 30, 48, Deep(r.Life2, m), rnd);
        Anemone(c, 108, FloorTop + 46, 18, Deep("#b06aff", m));
        Starfish(c, 250, FloorTop + 66, 12, Deep("#ff6a4a", m));
        Shell(c, 86, FloorTop + 74, 8, Deep("#fff0e0", m));
        Shell(c, 330, FloorTop + 78, 7, Deep("#ffd0b0", m));
    }

    private static void KelpBed(RasterCanvas c, MapMood m, Reef r, SeededRandom rnd)
    {
        // Seven stalks 52 pixels apart, from x = 20 to 332, each shifted by up to 10. Rooted at
        // 584 and 120 to 230 tall, their tips end between 464 and 354.
        for (int i = 0; i < 7; i++) Kelp(c, 20 + i * 52 + rnd.RandFloat(-10, 10), FloorTop + 40, rnd.RandFloat(120, 230), Deep(r.Life1, m), rnd);
        for (int i = 0; i < 14; i++)
        {
            float x = rnd.RandFloat(0, W), y = rnd.RandFloat(FloorTop + 40, H - 8), s = rnd.RandFloat(5, 12);
            Pebble(c, x, y, s, Deep(i % 3 == 0 ? "#e8e0d0" : r.Rock, m));
        }
        SoftCoral(c, 130, FloorTop + 34, 24, Deep(r.Life2, m));
        SoftCoral(c, 270, FloorTop + 44, 18, Deep(r.Life2, m));
        // A small stone lantern half sunk in the sand.
        var stone = Deep("#a8a8a0", m);
        float lx = 200, ly = FloorTop + 50;
        c.FillRect(lx - 4, ly - 34, 8, 34, stone);
        c.FillRoundRect(lx - 12, ly - 48, 24, 16, 3, stone);
        // Sinks by just 0.2, so the window stays warmer and brighter than the stone around it.
        c.FillRect(lx - 6, ly - 44, 12, 8, A(Deep("#fff3a0", m, 0.2f), 0.8f));
        c.Fill(new VectorPath().MoveTo(lx - 18, ly - 48).LineTo(lx, ly - 60).LineTo(lx + 18, ly - 48).Close(), Dark(stone, 0.15f));
        // The outline is drawn after the window and roof so neither paints over it.
        c.StrokeRoundRect(lx - 12, ly - 48, 24, 16, 3, 1.5f, Dark(stone, 0.4f));
    }

    private static void BlueReef(RasterCanvas c, MapMood m, Reef r, SeededRandom rnd)
    {
        Staghorn(c, 60, FloorTop + 28, 60, Deep(r.Life1, m), rnd);
        Staghorn(c, 290, FloorTop + 22, 70, Deep(r.Life2, m), rnd);
        Clam(c, 180, FloorTop + 52, 34, Deep("#6ad0c0", m), Deep("#e8f0ff", m));
        Anemone(c, 120, FloorTop + 50, 20, Deep(r.Life3, m));
        Anemone(c, 240, FloorTop + 60, 14, Deep(r.Life3, m));
        Brain(c, 330, FloorTop + 60, 18, Deep("#ffd060", m));
        Starfish(c, 90, FloorTop + 76, 10, Deep("#ffcf3a", m));
    }

    private static void Ruins(RasterCanvas c, MapMood m, Reef r, SeededRandom rnd)
    {
        // A stepped stupa and a fallen column, half in the sand, behind the near floor.
        var stone = Deep(r.Rock, m, 0.42f);
        float bx = 230, by = FloorTop + 4;
        for (int i = 0; i < 4; i++)
        {
            // Steps are 110, 86, 62 and 38 wide and 22 high, so the stack is 88 tall. The spire
            // below starts at by - 88 for that reason; change the step count or height and it must
            // move too.
            float w = 110 - i * 24, h = 22;
            c.FillRect(bx - w / 2, by - (i + 1) * h, w, h, Paint.Vertical(by - (i + 1) * h, by - i * h, Light(stone, 0.12f), stone));
            c.Stroke(new VectorPath().AddRect(bx - w / 2, by - (i + 1) * h, w, h), 1.5f, Dark(stone, 0.35f));
        }
        // The 150 is a control point, not the tip: a quadratic curve gets halfway to it, so the
        // spire peaks at by - 119.
        c.Fill(new VectorPath().MoveTo(bx - 14, by - 88).QuadTo(bx, by - 150, bx + 14, by - 88).Close(), Paint.Vertical(by - 150, by - 88, Deep(r.Life1, m, 0.45f), stone));
        c.FillRect(bx - 8, by - 60, 16, 20, Dark(stone, 0.45f));
        // Save and Restore confine the tilt to the column; the growth drawn after Restore is
        // placed in upright coordinates again.
        c.Save();
        c.Rotate(-0.18f, 80, FloorTop);
        c.FillRoundRect(30, FloorTop - 20, 110, 22, 6, Paint.Vertical(FloorTop - 20, FloorTop + 2, Light(stone, 0.15f), stone));
        for (int i = 1; i < 5; i++) c.StrokeLine(30 + i * 22, FloorTop - 20, 30 + i * 22, FloorTop + 2, 1.5f, Dark(stone, 0.3f));
        c.Restore();
        for (int i = 0; i < 5; i++) c.FillCircle(bx - 50 + rnd.RandFloat(0, 100), by - rnd.RandFloat(10, 80), rnd.RandFloat(3, 6), A(Deep(r.Life2, m), 0.8f));
    }

    private static void SeaGrass(RasterCanvas c, MapMood m, Reef r, SeededRandom rnd)
    {
        var grass = Deep(r.Life2, m);
        for (int i = 0; i < 40; i++)
        {
            float x = rnd.RandFloat(0, W), h = rnd.RandFloat(24, 70), lean = rnd.RandFloat(-14, 14);
            // Blades share a root line at y = 590 and rise 24 to 70 pixels. The tip moves 1.6
            // times the lean while the bend point moves once, so a blade curves over instead of
            // tilting stiffly.
            c.Stroke(new VectorPath().MoveTo(x, FloorTop + 46).QuadTo(x + lean, FloorTop + 46 - h * 0.6f, x + lean * 1.6f, FloorTop + 46 - h), 3, i % 3 == 0 ? Light(grass, 0.2f) : grass);
        }
        Brain(c, 70, FloorTop + 60, 20, Deep(r.Life1, m));
        SoftCoral(c, 320, FloorTop + 56, 20, Deep(r.Life1, m));
        Shell(c, 180, FloorTop + 78, 8, Deep(r.Life3, m));
        Starfish(c, 130, FloorTop + 80, 10, Deep("#ff8a3a", m));
    }

    private static void IceFloor(RasterCanvas c, MapMood m, Reef r, SeededRandom rnd)
    {
        // Shards of ice standing in the pale sand, pale anemones and urchins between them.
        foreach (var (x, h, w) in new[] { (40f, 90f, 40f), (90f, 50f, 26f), (300f, 110f, 46f), (250f, 56f, 24f) })
        {
            var ice = Deep(r.Life1, m, 0.25f);
            var shard = new VectorPath().MoveTo(x - w / 2, FloorTop + 44).LineTo(x - w * 0.2f, FloorTop + 44 - h).LineTo(x + w * 0.15f, FloorTop + 44 - h * 0.8f).LineTo(x + w / 2, FloorTop + 44).Close();
            c.Fill(shard, Paint.Linear(x - w / 2, 0, x + w / 2, 0, Light(ice, 0.35f), Deep(r.Life3, m, 0.4f)));
            // Reuses the shard's peak and shoulder to lay a lighter facet on it, so these factors
            // must change along with those in the outline above.
            c.Fill(new VectorPath().MoveTo(x - w * 0.2f, FloorTop + 44 - h).LineTo(x + w * 0.15f, FloorTop + 44 - h * 0.8f).LineTo(x + w * 0.05f, FloorTop + 44).Close(), A(Color.White, 0.3f));
            c.Stroke(shard, 1.5f, A(Color.White, 0.6f));
        }
        Anemone(c, 160, FloorTop + 52, 18, Deep(r.Life2, m));
        Anemone(c, 206, FloorTop + 64, 12, Deep(r.Life2, m));
        Urchin(c, 130, FloorTop + 74, 9, Deep("#6a4a8a", m));
        Urchin(c, 340, FloorTop + 80, 7, Deep("#6a4a8a", m));
        for (int i = 0; i < 8; i++) Pebble(c, rnd.RandFloat(0, W), rnd.RandFloat(FloorTop + 50, H - 6), rnd.RandFloat(4, 8), Deep("#ffffff", m, 0.3f));
    }

    /// <summary>
    /// Takes no generator, so the wreck is the same on each build and editing it leaves the random
    /// pieces after it alone.
    /// </summary>
    private static void Wreck(RasterCanvas c, MapMood m, Reef r)
    {
        // The broken hull of an old ship, keel up on the rocks, its mast leaning.
        var wood = Deep("#7a5a3a", m, 0.45f);
        float x = 150, y = FloorTop + 6;
        var hull = new VectorPath().MoveTo(x - 100, y).QuadTo(x - 90, y - 70, x + 10, y - 80).LineTo(x + 70, y - 60).LineTo(x + 60, y - 40).LineTo(x + 90, y - 30).LineTo(x + 80, y).Close();
        c.Fill(hull, Paint.Vertical(y - 80, y, Light(wood, 0.15f), Dark(wood, 0.2f)));
        for (int i = 1; i < 5; i++) c.Stroke(new VectorPath().MoveTo(x - 100 + i * 8, y - i * 16).QuadTo(x - 20, y - i * 18 - 4, x + 76, y - i * 14 + 4), 1.5f, Dark(wood, 0.4f));
        for (int i = 0; i < 3; i++) c.FillCircle(x - 50 + i * 34, y - 40, 5, Dark(wood, 0.55f));
        c.Stroke(hull, 2, Dark(wood, 0.5f));
        c.StrokeLine(x + 20, y - 76, x + 110, y - 190, 6, wood);
        // The yard starts on the mast, 0.6 of the way up: 20 + 90 * 0.6 = 74 across and 76 + 114 *
        // 0.6 = 144 up. Move the mast and this point must follow.
        c.StrokeLine(x + 74, y - 144, x + 130, y - 120, 4, wood);
        c.Fill(new VectorPath().MoveTo(x + 80, y - 150).QuadTo(x + 100, y - 120, x + 92, y - 96).LineTo(x + 120, y - 128).Close(), A(Deep("#e8e0c8", m, 0.5f), 0.7f));
    }

    private static void RockyBed(RasterCanvas c, MapMood m, Reef r, SeededRandom rnd)
    {
        // Arguments are evaluated left to right, so each boulder draws its x, then its depth, then
        // its size; reordering them would change the scene.
        for (int i = 0; i < 6; i++) Boulder(c, rnd.RandFloat(0, W), FloorTop + rnd.RandFloat(40, 80), rnd.RandFloat(16, 30), Deep(r.Rock, m));
        for (int i = 0; i < 4; i++) Kelp(c, 30 + i * 100 + rnd.RandFloat(-10, 10), FloorTop + 46, rnd.RandFloat(100, 170), Deep(r.Life1, m), rnd);
        // Mussels clustered on a rock, a crab at its foot.
        for (int i = 0; i < 7; i++) c.FillEllipse(250 + i * 7, FloorTop + 56 - (i % 2) * 5, 5, 3, Deep(r.Life3, m, 0.25f));
        Crab(c, 300, FloorTop + 80, 10, Deep("#e8603a", m));
        Anemone(c, 90, FloorTop + 70, 12, Deep(r.Life2, m));
    }

    private static void JarsAndFans(RasterCanvas c, MapMood m, Reef r, SeededRandom rnd)
    {
        Fan(c, 60, FloorTop + 30, 70, Deep(r.Life1, m));
        Fan(c, 310, FloorTop + 24, 56, Deep(r.Life1, m));
        Amphora(c, 150, FloorTop + 60, 26, 0.25f, Deep(r.Life3, m));
        // The angle is in radians: -1.2 is about 69 degrees, so this jar lies nearly on its side
        // while the other two stand almost upright.
        Amphora(c, 200, FloorTop + 66, 20, -1.2f, Deep(r.Life3, m, 0.4f));
        Amphora(c, 250, FloorTop + 58, 22, 0.05f, Deep(r.Life3, m));
        Urchin(c, 110, FloorTop + 80, 8, Deep("#3a2a5a", m));
        Starfish(c, 290, FloorTop + 82, 10, Deep(r.Life2, m));
        for (int i = 0; i < 6; i++) Pebble(c, rnd.RandFloat(0, W), rnd.RandFloat(FloorTop + 50, H - 6), rnd.RandFloat(4, 8), Deep(r.Rock, m));
    }

    // The pieces

    private static void BranchCoral(RasterCanvas c, float x, float y, float h, Color col, SeededRandom rnd)
    {
        void Branch(float bx, float by, float angle, float len, float width, int depth)
        {
            float ex = bx + MathF.Cos(angle) * len, ey = by + MathF.Sin(angle) * len;
            c.Stroke(new VectorPath().MoveTo(bx, by).QuadTo((bx + ex) / 2 + rnd.RandFloat(-4, 4), (by + ey) / 2, ex, ey), width, col);
            if (depth == 0) { c.FillCircle(ex, ey, width * 0.7f, Light(col, 0.25f)); return; }
            // The first side is finished down to its buds before the other starts, so both take
            // their bends from the generator in that order. Lengths shrink by 0.72: for h = 80
            // they are 32, 23, 16.6 and 11.9, about 84 in a straight line and less once bent.
            Branch(ex, ey, angle - rnd.RandFloat(0.3f, 0.6f), len * 0.72f, width * 0.75f, depth - 1);
            Branch(ex, ey, angle + rnd.RandFloat(0.3f, 0.6f), len * 0.72f, width * 0.75f, depth - 1);
        }
        Branch(x, y, -MathF.PI / 2, h * 0.4f, 10, 3);
    }

    private static void Tubes(RasterCanvas c, float x, float y, Color col)
    {
        for (int i = 0; i < 5; i++)
        {
            // The remainder gives uneven heights without using the generator: 16, 23, 17, 24 and
            // 18 for the five tubes.
            float tx = x - 16 + i * 8, h = 16 + (i * 7) % 13;
            c.FillRoundRect(tx - 3, y - h, 7, h, 3, Paint.Vertical(y - h, y, Light(col, 0.2f), Dark(col, 0.15f)));
            // The tube's box runs from tx - 3 to tx + 4, so its opening is centred on tx + 0.5.
            c.FillEllipse(tx + 0.5f, y - h, 3.5f, 1.6f, Dark(col, 0.45f));
        }
    }

    private static void Staghorn(RasterCanvas c, float x, float y, float h, Color col, SeededRandom rnd)
    {
        for (int i = 0; i < 7; i++)
        {
            // Straight up is -PI/2. The seven arms spread 0.84 radians, about 48 degrees, to
            // either side, each 60 to 100 percent of h long.
            float a = -MathF.PI / 2 + (i - 3) * 0.28f, len = h * rnd.RandFloat(0.6f, 1f);
            float ex = x + MathF.Cos(a) * len, ey = y + MathF.Sin(a) * len;
            c.Stroke(new VectorPath().MoveTo(x, y).QuadTo(x + MathF.Cos(a) * len * 0.5f + (i - 3) * 3, y + MathF.Sin(a) * len * 0.6f, ex, ey), 6, col);
            c.FillCircle(ex, ey, 4, Light(col, 0.35f));
        }
    }

    private static void Fan(RasterCanvas c, float x, float y, float r, Color col)
    {
        var fan = new VectorPath().MoveTo(x, y).CubicTo(x - r * 1.1f, y - r * 0.4f, x - r * 0.7f, y - r * 1.2f, x, y - r).CubicTo(x + r * 0.7f, y - r * 1.2f, x + r * 1.1f, y - r * 0.4f, x, y).Close();
        // Filled at 0.55 opacity so what lies behind shows through the web, while the ribs are
        // stroked in the full colour.
        c.Fill(fan, A(col, 0.55f));
        for (int i = 0; i < 9; i++)
        {
            float a = -MathF.PI / 2 + (i - 4) * 0.3f;
            c.Stroke(new VectorPath().MoveTo(x, y).QuadTo(x + MathF.Cos(a) * r * 0.5f, y + MathF.Sin(a) * r * 0.6f, x + MathF.Cos(a) * r * 0.9f, y + MathF.Sin(a) * r * 0.95f), 2, col);
        }
        for (int i = 1; i < 4; i++) c.Stroke(new VectorPath().AddArc(x, y, r * i / 4f, -MathF.PI * 0.9f, -MathF.PI * 0.1f), 1.2f, Light(col, 0.2f));
        c.StrokeLine(x, y, x, y - r * 0.3f, 4, Dark(col, 0.3f));
    }

    private static void Brain(RasterCanvas c, float x, float y, float r, Color col)
    {
        // With y downward, the angles from PI to 2 PI cover the upper half, so the dome rests flat
        // on y.
        c.Fill(new VectorPath().AddPie(x, y, r, MathF.PI, MathF.PI * 2), Paint.Radial(x - r * 0.3f, y - r * 0.6f, r * 1.4f, Light(col, 0.3f), Dark(col, 0.15f)));
        for (int i = 1; i < 4; i++)
            c.Stroke(new VectorPath().MoveTo(x - r * (1 - i * 0.22f), y).QuadTo(x - r * 0.3f, y - r * (1 - i * 0.2f) - 4, x + r * (1 - i * 0.22f), y), 1.5f, Dark(col, 0.3f));
        c.Stroke(new VectorPath().AddArc(x, y, r, MathF.PI, MathF.PI * 2), 2, Dark(col, 0.35f));
    }

    private static void SoftCoral(RasterCanvas c, float x, float y, float r, Color col)
    {
        for (int i = 0; i < 5; i++)
        {
            // Five stalks 0.45 radians apart, centred on straight up, so the outer ones lean about
            // 52 degrees.
            float a = -MathF.PI / 2 + (i - 2) * 0.45f;
            float ex = x + MathF.Cos(a) * r * 1.5f, ey = y + MathF.Sin(a) * r * 1.6f;
            c.Stroke(new VectorPath().MoveTo(x, y).LineTo(ex, ey), 7, col);
            c.FillCircle(ex, ey, 7, Light(col, 0.2f));
            // A step of 1.26 is close to a fifth of a full turn, which spaces the five dots evenly
            // round the tip.
            for (int k = 0; k < 5; k++) c.FillCircle(ex + MathF.Cos(k * 1.26f) * 5, ey + MathF.Sin(k * 1.26f) * 5, 1.6f, Light(col, 0.6f));
        }
    }

    private static void Anemone(RasterCanvas c, float x, float y, float r, Color col)
    {
        c.FillRoundRect(x - r * 0.5f, y - r * 0.6f, r, r * 0.7f, r * 0.3f, Dark(col, 0.25f));
        for (int i = 0; i < 9; i++)
        {
            // The half step puts the nine tentacles at 10, 30 and so on to 170 degrees, so none
            // lies flat along the ground. They spring from y - 0.55 r, just inside the top of the
            // foot, which hides the joint.
            float a = -MathF.PI + (i + 0.5f) * MathF.PI / 9;
            float ex = x + MathF.Cos(a) * r, ey = y - r * 0.55f + MathF.Sin(a) * r;
            c.Stroke(new VectorPath().MoveTo(x, y - r * 0.55f).QuadTo(x + MathF.Cos(a) * r * 0.5f, ey - 4, ex, ey), 3, col);
            c.FillCircle(ex, ey, 2.2f, Light(col, 0.45f));
        }
    }

    private static void Starfish(RasterCanvas c, float x, float y, float r, Color col)
    {
        c.Fill(new VectorPath().AddStar(x, y, 5, r, r * 0.42f, 0.3f), col);
        // Repeats the 0.3 turn given to AddStar above; change both together. 1.2566 is a fifth of
        // a full turn.
        for (int i = 0; i < 5; i++) c.FillCircle(x + MathF.Cos(0.3f + i * 1.2566f - MathF.PI / 2) * r * 0.5f, y + MathF.Sin(0.3f + i * 1.2566f - MathF.PI / 2) * r * 0.5f, 1.2f, Light(col, 0.5f));
    }

    private static void Shell(RasterCanvas c, float x, float y, float r, Color col)
    {
        c.Fill(new VectorPath().AddPie(x, y, r, MathF.PI, MathF.PI * 2), col);
        // Four ribs at 36-degree steps; the flat edge gets none, since i skips 0 and 5.
        for (int i = 1; i < 5; i++) c.StrokeLine(x, y, x + MathF.Cos(MathF.PI + i * MathF.PI / 5) * r, y + MathF.Sin(MathF.PI + i * MathF.PI / 5) * r, 1, Dark(col, 0.3f));
        c.Stroke(new VectorPath().AddArc(x, y, r, MathF.PI, MathF.PI * 2), 1.2f, Dark(col, 0.35f));
    }

    private static void Kelp(RasterCanvas c, float x, float y, float h, Color col, SeededRandom rnd)
    {
        var stem = new VectorPath().MoveTo(x, y);
        float sway = rnd.RandFloat(-20, 20);
        stem.CubicTo(x - 16, y - h * 0.35f, x + 16 + sway, y - h * 0.65f, x + sway, y - h);
        c.Stroke(stem, 4, Dark(col, 0.15f));
        for (int i = 1; i < 7; i++)
        {
            float t = i / 7f;
            // The leaf's root is estimated from the height, the sway and a sine, not read from the
            // stem's curve, so reshaping the stem calls for adjusting this as well. Leaves sit at
            // sevenths of the height, leaving root and tip bare.
            float sx = x + (sway) * t + MathF.Sin(t * 6) * 10, sy = y - h * t;
            float side = i % 2 == 0 ? 1 : -1;
            c.Fill(new VectorPath().MoveTo(sx, sy).QuadTo(sx + side * 18, sy - 14, sx + side * 6, sy - 26).QuadTo(sx + side * 2, sy - 12, sx, sy).Close(), i % 3 == 0 ? Light(col, 0.15f) : col);
        }
    }

    private static void Pebble(RasterCanvas c, float x, float y, float r, Color col)
    {
        c.FillEllipse(x, y, r, r * 0.6f, Paint.Vertical(y - r * 0.6f, y + r * 0.6f, Light(col, 0.2f), Dark(col, 0.15f)));
        c.FillEllipse(x - r * 0.3f, y - r * 0.25f, r * 0.35f, r * 0.15f, A(Color.White, 0.3f));
    }

    private static void Boulder(RasterCanvas c, float x, float y, float r, Color col)
    {
        // Here y is the flat base, unlike Pebble, where it is the centre.
        var rock = new VectorPath().MoveTo(x - r, y).QuadTo(x - r, y - r * 0.8f, x - r * 0.2f, y - r).QuadTo(x + r * 0.8f, y - r * 0.9f, x + r, y).Close();
        c.Fill(rock, Paint.Vertical(y - r, y, Light(col, 0.2f), Dark(col, 0.2f)));
        c.Stroke(rock, 1.5f, Dark(col, 0.4f));
    }

    private static void Clam(RasterCanvas c, float x, float y, float r, Color lip, Color pearl)
    {
        var lower = new VectorPath().MoveTo(x - r, y - r * 0.2f).QuadTo(x, y + r * 0.5f, x + r, y - r * 0.2f).Close();
        var upper = new VectorPath().MoveTo(x - r, y - r * 0.3f).QuadTo(x - r * 0.6f, y - r * 1.1f, x, y - r * 0.9f).QuadTo(x + r * 0.6f, y - r * 1.1f, x + r, y - r * 0.3f).Close();
        c.Fill(upper, Paint.Vertical(y - r, y, Light(lip, 0.2f), Dark(lip, 0.2f)));
        // Ridges fan from the hinge point to five spots a third of r apart; the middle one ends at
        // 0.9 r and the outer ones at 0.7 r, following the drop of the shell's rim.
        for (int i = 1; i < 6; i++) c.StrokeLine(x, y - r * 0.3f, x - r + i * r / 3, y - r * 0.9f + MathF.Abs(i - 3) * r * 0.1f, 1.5f, Dark(lip, 0.3f));
        c.FillCircle(x, y - r * 0.3f, r * 0.22f, Paint.Radial(x - r * 0.06f, y - r * 0.36f, r * 0.3f, Color.White, pearl));
        // Painted after the pearl so its upper edge, at y - 0.2 r, covers the pearl's lowest part
        // and seats it in the mouth.
        c.Fill(lower, Dark(lip, 0.1f));
        c.Stroke(upper, 2, Dark(lip, 0.4f));
    }

    private static void Urchin(RasterCanvas c, float x, float y, float r, Color col)
    {
        for (int i = 0; i < 14; i++)
        {
            // Fourteen spikes need thirteen gaps to span the half turn from left over the top to
            // right. The body drawn afterwards hides their inner part, leaving 0.8 r showing.
            float a = MathF.PI + i * MathF.PI / 13;
            c.StrokeLine(x, y, x + MathF.Cos(a) * r * 1.8f, y + MathF.Sin(a) * r * 1.8f, 1.2f, col);
        }
        c.FillCircle(x, y, r, Paint.Radial(x - r * 0.3f, y - r * 0.3f, r * 1.3f, Light(col, 0.3f), col));
    }

    private static void Crab(RasterCanvas c, float x, float y, float r, Color col)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 3; i++) c.StrokeLine(x + side * r * 0.6f, y, x + side * r * (1.3f + i * 0.15f), y + 3 + i * 2, 1.5f, Dark(col, 0.2f));
            c.StrokeLine(x + side * r * 0.5f, y - r * 0.4f, x + side * r * 1.1f, y - r * 1.1f, 2, col);
            c.FillCircle(x + side * r * 1.2f, y - r * 1.2f, r * 0.35f, col);
        }
        // Drawn after the legs and claws so the shell covers their inner ends. The eyes keep a
        // fixed 1.6-pixel radius whatever the crab's size.
        c.FillEllipse(x, y - r * 0.2f, r, r * 0.6f, Paint.Vertical(y - r * 0.8f, y + r * 0.4f, Light(col, 0.2f), col));
        c.FillCircle(x - r * 0.3f, y - r * 0.8f, 1.6f, ArtStyle.Ink);
        c.FillCircle(x + r * 0.3f, y - r * 0.8f, 1.6f, ArtStyle.Ink);
    }

    private static void Amphora(RasterCanvas c, float x, float y, float r, float angle, Color col)
    {
        c.Save();
        // Turns about (x, y), which lies 0.3 r above the jar's lowest point, so a tilted jar keeps
        // its foot near the given spot while the neck swings. The Restore at the end is needed, or
        // later pieces would be turned too.
        c.Rotate(angle, x, y);
        var jar = new VectorPath().MoveTo(x - r * 0.2f, y - r * 1.6f).LineTo(x + r * 0.2f, y - r * 1.6f).QuadTo(x + r * 0.25f, y - r * 1.2f, x + r * 0.6f, y - r * 0.9f)
            .QuadTo(x + r * 0.7f, y - r * 0.2f, x, y + r * 0.3f).QuadTo(x - r * 0.7f, y - r * 0.2f, x - r * 0.6f, y - r * 0.9f).QuadTo(x - r * 0.25f, y - r * 1.2f, x - r * 0.2f, y - r * 1.6f).Close();
        c.Fill(jar, Paint.Linear(x - r * 0.6f, 0, x + r * 0.6f, 0, Light(col, 0.25f), Dark(col, 0.25f)));
        c.Stroke(new VectorPath().MoveTo(x - r * 0.2f, y - r * 1.4f).QuadTo(x - r * 0.6f, y - r * 1.45f, x - r * 0.5f, y - r * 1.0f), 2.5f, Dark(col, 0.2f));
        c.Stroke(new VectorPath().MoveTo(x + r * 0.2f, y - r * 1.4f).QuadTo(x + r * 0.6f, y - r * 1.45f, x + r * 0.5f, y - r * 1.0f), 2.5f, Dark(col, 0.2f));
        c.StrokeLine(x - r * 0.5f, y - r * 0.6f, x + r * 0.5f, y - r * 0.6f, 1.5f, Dark(col, 0.35f));
        c.Stroke(jar, 1.5f, Dark(col, 0.45f));
        c.Restore();
    }
}
