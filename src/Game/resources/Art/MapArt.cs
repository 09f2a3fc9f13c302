using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Engine.Raster;
using static TidalCatch.Game.Art.ArtKit;

namespace TidalCatch.Game.Art;

/// <summary>
/// Map backgrounds, drawn at a third of canvas resolution (360 x 640 pixels for 1080 x 1920
/// units) since they are soft gradients. Picture _01 is the sky and the sea surface (water line at
/// 41% of its height), _02 to _04 carry the sea down, each starting with the colour the one
/// above ends with; part 4 ends on the sea floor. Picture _01 is cut from a wider panorama whose
/// wings (_01_l, _01_r) carry the sky, the shore and the sea on to the sides of a wide window.
/// </summary>
internal static class MapArt
{
    public const int W = 360, H = 640;
    public const float Ppu = W / 1080f;
    public const float WaterLine = 262f;
    /// <summary>Width of each panorama wing in pixels (1800 units: a 21:9 window is covered).</summary>
    public const int WingW = 600;

    public static ArtPiece[] Build(int map, int part)
    {
        var m = ArtStyle.Maps[map - 1];
        var (img, c) = New(W, H);
        var rnd = new SeededRandom(map * 100 + part);
        if (part == 1) return SurfacePanorama(map, m, rnd);
        switch (part)
        {
            case 2: Water(c, m.Sea1, m.Sea2, rnd, 0.35f, m); break;
            case 3: Water(c, m.Sea2, m.Sea3, rnd, 0.15f, m); SideRocks(c, m, rnd); break;
            default: Water(c, m.Sea3, m.Sea4, rnd, 0f, m); SeaFloorArt.Draw(c, m, map, rnd); break;
        }
        // The floor's stretch fades in at its top, so a cast can bring it up over the stretches above.
        var piece = Piece(ArtPaths.MapBg(map, part), part == 4 ? SeaFloorArt.FadeIn(img) : img, new Vector2(0.5f, 1f), default, Ppu);
        // The sea chart shows each map's first stretch squeezed into its band, and the first map's floor below them.
        if (part == 2) return new[] { piece, ChartCopy(ArtPaths.ChartBand(map), img, ChartBandHeight) };
        if (part == 4 && map == 1) return new[] { piece, ChartCopy(ArtPaths.ChartDeep, img, ChartDeepHeight) };
        return new[] { piece };
    }

    /// <summary>
    /// Heights of the sea chart's copies, in pixels of a 360-pixel-wide picture: a band is drawn
    /// about 550 units tall, the sky above the last station about 1,000 and the deep below the
    /// first about 350 (more in a tall window); the card shows the sky at 220 x 330 units.
    /// </summary>
    private const int ChartBandHeight = 200, ChartSkyHeight = 400, ChartDeepHeight = 240, ChartCardWidth = 180;

    /// <summary>A smaller copy of a background for the sea chart, which draws it squeezed; its native size stays the original's.</summary>
    private static ArtPiece ChartCopy(string path, PixelImage img, int height, int width = W) =>
        Piece(path, ImageEffects.Shrink(img, width, height), new Vector2(0.5f, 1f), default, width / (float)W * Ppu);

    /// <summary>
    /// The sky and the sea surface as one wide picture: one sun and the map's scenery in the middle
    /// third (the play column), a distant shore running out to both ends, then cut into the middle
    /// picture and its two wings so a wide window shows one scene.
    /// </summary>
    private static ArtPiece[] SurfacePanorama(int map, MapMood m, SeededRandom rnd)
    {
        int pw = WingW * 2 + W;
        var (pano, c) = New(pw, H);
        c.FillRect(0, 0, pw, WaterLine + 2, Paint.Vertical(0, WaterLine, m.SkyTop, m.SkyBottom));
        // Sun (warm on the sunset river, pale on the polar map).
        float sx = WingW + 270, sy = 70;
        var sun = map == 7 ? Color.Hex("#ffd27a") : map == 5 ? Color.Hex("#fffbe8") : Color.Hex("#fff6c0");
        c.FillCircle(sx, sy, 70, Paint.Radial(sx, sy, 70, A(sun, 0.6f), A(sun, 0f)));
        c.FillCircle(sx, sy, 26, sun);
        if (map == 5)
        {
            c.Save();
            c.Scale(pw / (float)W, 1f);
            Aurora(c, rnd);
            c.Restore();
        }
        for (int i = 0; i < 4; i++) Cloud(c, WingW + rnd.RandFloat(20, 340), rnd.RandFloat(30, 150), rnd.RandFloat(0.6f, 1.1f), map == 6 ? 0.75f : 0.9f);
        for (int i = 0; i < 10; i++)
        {
            float x = rnd.RandFloat(0, WingW * 2 - 60);
            if (x > WingW - 40) x += W + 40;
            Cloud(c, x, rnd.RandFloat(64, 170), rnd.RandFloat(0.5f, 1.2f), map == 6 ? 0.7f : 0.85f);
        }
        ShoreArt.FarHills(c, m, map, pw, new SeededRandom(map * 100 + 9));
        DistantShore(c, m, map, pw, rnd);
        c.Save();
        c.Translate(WingW, 0);
        Scenery(c, m, map, rnd);
        c.Restore();
        ShoreArt.NearShore(c, m, map, new SeededRandom(map * 100 + 8));
        if (map == 6)
            for (int i = 0; i < 3; i++)
                c.FillRect(0, WaterLine - 50 + i * 14, pw, 22, A(Color.White, 0.18f));
        // Water
        c.FillRect(0, WaterLine, pw, H - WaterLine, Paint.Vertical(WaterLine, H, m.Sea0, m.Sea1));
        c.FillRect(0, WaterLine, pw, 8, Paint.Vertical(WaterLine, WaterLine + 8, A(Color.White, 0.7f), A(Color.White, 0f)));
        // Gentle waves at the surface (a whole number of waves per piece, so the cuts fall between them).
        var wave = new VectorPath().MoveTo(0, WaterLine);
        for (float x = 0; x < pw; x += 30) wave.QuadTo(x + 15, WaterLine - 5, x + 30, WaterLine);
        wave.LineTo(pw, WaterLine + 4).LineTo(0, WaterLine + 4).Close();
        c.Fill(wave, Light(m.Sea0, 0.3f));
        for (int i = 0; i < 14 * pw / W; i++)
        {
            float x = rnd.RandFloat(0, pw), y = rnd.RandFloat(WaterLine + 12, WaterLine + 90);
            c.FillRoundRect(x, y, rnd.RandFloat(10, 30), 2, 1, A(Color.White, 0.35f));
        }
        for (int k = 0; k < pw / W + 1; k++) Rays(c, WaterLine, H, 0.16f, rnd, k * W - 60);
        var pivot = new Vector2(0.5f, 1f);
        var sky = Cut(pano, WingW, W);
        var pieces = new List<ArtPiece>
        {
            Piece(ArtPaths.MapBg(map, 1), sky, pivot, default, Ppu),
            Piece(ArtPaths.MapBgWing(map, left: true), Cut(pano, 0, WingW), pivot, default, Ppu),
            Piece(ArtPaths.MapBgWing(map, left: false), Cut(pano, WingW + W, WingW), pivot, default, Ppu),
            // The chart's card keeps the sky's shape at half its size.
            ChartCopy(ArtPaths.ChartCard(map), sky, H * ChartCardWidth / W, ChartCardWidth),
        };
        if (map == ArtPaths.MapCount) pieces.Add(ChartCopy(ArtPaths.ChartSky, sky, ChartSkyHeight));
        return pieces.ToArray();
    }

    private static PixelImage Cut(PixelImage src, int x, int width)
    {
        var img = new PixelImage(width, src.Height);
        img.Blit(src, -x, 0);
        return img;
    }

    /// <summary>Low hills and headlands on the horizon of the wings, in the haze of the sky.</summary>
    private static void DistantShore(RasterCanvas c, MapMood m, int map, int pw, SeededRandom rnd)
    {
        float wl = WaterLine;
        var far = Color.Lerp(m.Scenery, m.SkyBottom, 0.55f);
        var near = Color.Lerp(m.Scenery, m.SkyBottom, 0.3f);
        for (int side = 0; side < 2; side++)
        {
            float from = side == 0 ? 0 : WingW + W + 30, to = side == 0 ? WingW - 30 : pw;
            // A long, low coast that thins out toward the play column.
            var coast = new VectorPath().MoveTo(from, wl + 2);
            int steps = 12;
            for (int i = 0; i <= steps; i++)
            {
                float t = i / (float)steps, x = from + (to - from) * t;
                float towardMiddle = side == 0 ? t : 1 - t;
                float hgt = (1 - towardMiddle * towardMiddle) * (map == 5 ? 26 : 40) + rnd.RandFloat(0, 14);
                coast.LineTo(x, wl - hgt);
            }
            coast.LineTo(to, wl + 2).Close();
            c.Fill(coast, Paint.Vertical(wl - 60, wl, far, Color.Lerp(far, m.SkyBottom, 0.2f)));
            // Two nearer headlands on each side.
            for (int i = 0; i < 2; i++)
            {
                float cx = from + (to - from) * (side == 0 ? 0.18f + i * 0.34f : 0.48f + i * 0.34f);
                c.FillEllipse(cx, wl + 4, rnd.RandFloat(50, 80), rnd.RandFloat(18, 28), near);
            }
        }
    }

    private static void Water(RasterCanvas c, Color top, Color bottom, SeededRandom rnd, float rays, MapMood m)
    {
        c.FillRect(0, 0, W, H, Paint.Vertical(0, H, top, bottom));
        // The rays of the picture above fade out at its bottom edge, so these fade in from the top.
        if (rays > 0) Rays(c, 0, H * 0.9f, rays, rnd, fadeIn: true);
        for (int i = 0; i < 26; i++)
            c.FillCircle(rnd.RandFloat(0, W), rnd.RandFloat(0, H), rnd.RandFloat(0.6f, 1.8f), A(Light(m.Sea0, 0.5f), rnd.RandFloat(0.15f, 0.4f)));
    }

    private static void Rays(RasterCanvas c, float y0, float y1, float strength, SeededRandom rnd, float dx = 0, bool fadeIn = false)
    {
        for (int i = 0; i < 5; i++)
        {
            float x = dx + rnd.RandFloat(10, 350), w = rnd.RandFloat(16, 40), lean = rnd.RandFloat(20, 70);
            if (!fadeIn)
            {
                Ray(c, x, w, lean, y0, y1, 0f, 1f, A(Color.White, strength), A(Color.White, 0f));
                continue;
            }
            // Brightest a third of the way down, faint at both ends.
            const float peak = 0.3f;
            Ray(c, x, w, lean, y0, y1, 0f, peak, A(Color.White, 0f), A(Color.White, strength));
            Ray(c, x, w, lean, y0, y1, peak, 1f, A(Color.White, strength), A(Color.White, 0f));
        }
    }

    /// <summary>The part from <paramref name="t0"/> to <paramref name="t1"/> (0 top, 1 bottom) of a leaning ray.</summary>
    private static void Ray(RasterCanvas c, float x, float w, float lean, float y0, float y1, float t0, float t1, Color from, Color to)
    {
        float ya = y0 + (y1 - y0) * t0, yb = y0 + (y1 - y0) * t1;
        var ray = new VectorPath().MoveTo(x + lean * t0, ya).LineTo(x + w + (lean + w) * t0, ya)
            .LineTo(x + w + (lean + w) * t1, yb).LineTo(x + lean * t1, yb).Close();
        c.Fill(ray, Paint.Vertical(ya, yb, from, to));
    }

    private static void Cloud(RasterCanvas c, float x, float y, float s, float alpha)
    {
        var col = A(Color.White, alpha);
        var p = new VectorPath().AddCircle(x, y, 16 * s).AddCircle(x + 18 * s, y - 8 * s, 20 * s).AddCircle(x + 38 * s, y, 15 * s)
            .AddRoundRect(x - 12 * s, y - 2 * s, 64 * s, 16 * s, 8 * s);
        c.Fill(p, col);
    }

    private static void Aurora(RasterCanvas c, SeededRandom rnd)
    {
        for (int i = 0; i < 3; i++)
        {
            float y = 40 + i * 26;
            var band = new VectorPath().MoveTo(0, y).CubicTo(90, y - 40, 200, y + 50, 360, y - 10).LineTo(360, y + 24).CubicTo(200, y + 74, 90, y - 16, 0, y + 24).Close();
            c.Fill(band, Paint.Vertical(y - 30, y + 60, A(Color.Hex("#7affc8"), 0.0f), A(i == 1 ? Color.Hex("#b48aff") : Color.Hex("#7affc8"), 0.35f)));
        }
    }

    private static void Scenery(RasterCanvas c, MapMood m, int map, SeededRandom rnd)
    {
        float wl = WaterLine;
        var far = Color.Lerp(m.Scenery, m.SkyBottom, 0.45f);
        switch (map)
        {
            case 1: // tropical island with palms: a green hill behind a beach, rocks and bushes at the shore
                c.FillEllipse(70, wl + 4, 90, 46, Paint.Vertical(wl - 42, wl, Color.Hex("#3a9a5a"), Color.Hex("#2a7a44")));
                c.FillEllipse(120, wl + 6, 110, 30, Paint.Vertical(wl - 24, wl, Color.Hex("#58c070"), Color.Hex("#2f8a4a")));
                for (int i = 0; i < 7; i++)
                    c.FillCircle(40 + i * 20, wl - 14 - (i % 3) * 4, 10 + (i % 2) * 3, Color.Lerp(Color.Hex("#3aa85a"), Color.Hex("#7ad070"), (i % 3) / 3f));
                c.Fill(new VectorPath().MoveTo(20, wl + 2).QuadTo(100, wl - 12, 210, wl + 2).Close(), Paint.Vertical(wl - 10, wl + 2, Color.Hex("#fff0c0"), Color.Hex("#e8c888")));
                foreach (var (rx, rr) in new[] { (30f, 7f), (44f, 5f), (196f, 8f), (208f, 5f) })
                {
                    c.FillEllipse(rx, wl, rr, rr * 0.8f, Paint.Vertical(wl - rr, wl, Color.Hex("#b8a898"), Color.Hex("#7a6a5a")));
                    c.FillEllipse(rx - rr * 0.3f, wl - rr * 0.5f, rr * 0.35f, rr * 0.15f, A(Color.White, 0.4f));
                }
                Palm(c, 80, wl - 6, 70, -0.15f);
                Palm(c, 130, wl - 8, 92, 0.12f);
                Palm(c, 104, wl - 6, 52, -0.05f);
                for (int i = 0; i < 5; i++) c.FillEllipse(30 + i * 42, wl + 1, 12, 2, A(Color.White, 0.8f));
                c.FillEllipse(300, wl + 4, 60, 12, far);
                break;
            case 2: // mountain with snow cap and cherry blossom branch
                var mt = new VectorPath().MoveTo(60, wl).LineTo(175, wl - 120).LineTo(195, wl - 118).LineTo(320, wl).Close();
                c.Fill(mt, Paint.Vertical(wl - 120, wl, Color.Hex("#8a9cc8"), Color.Hex("#b8c4e0")));
                c.Fill(new VectorPath().MoveTo(147, wl - 88).LineTo(175, wl - 120).LineTo(195, wl - 118).LineTo(225, wl - 86).LineTo(205, wl - 92).LineTo(186, wl - 80).LineTo(168, wl - 94).Close(), Color.White);
                c.Stroke(new VectorPath().MoveTo(360, 120).QuadTo(300, 130, 250, 170).MoveTo(300, 135).QuadTo(290, 160, 270, 190), 6, Color.Hex("#6a4030"));
                for (int i = 0; i < 26; i++)
                {
                    float x = rnd.RandFloat(240, 360), y = rnd.RandFloat(105, 200);
                    c.FillCircle(x, y, rnd.RandFloat(5, 9), A(Color.Hex("#ffb7d0"), 0.95f));
                    c.FillCircle(x, y, 2, Color.Hex("#ff7aa8"));
                }
                for (int i = 0; i < 10; i++) c.FillEllipse(rnd.RandFloat(0, 360), rnd.RandFloat(60, 250), 3, 2, Color.Hex("#ffc8dc"));
                break;
            case 3: // harbour: bridge arch and sail roofs
                c.Stroke(new VectorPath().MoveTo(10, wl - 20).QuadTo(120, wl - 120, 230, wl - 20), 6, far);
                c.FillRect(10, wl - 24, 220, 5, far);
                for (int i = 1; i < 8; i++) c.StrokeLine(10 + i * 27.5f, wl - 22, 10 + i * 27.5f, wl - 22 - 60 * MathF.Sin(i / 8f * MathF.PI), 1.5f, far);
                c.FillRect(16, wl - 42, 12, 42, far); c.FillRect(212, wl - 42, 12, 42, far);
                for (int i = 0; i < 4; i++)
                {
                    float x = 250 + i * 22;
                    var sail = new VectorPath().MoveTo(x, wl - 6).QuadTo(x + 6, wl - 50 - i % 2 * 10, x + 30, wl - 6).Close();
                    c.Fill(sail, Color.Hex("#f8f8f4"));
                    c.Stroke(sail, 1.5f, Color.Hex("#c8ccd4"));
                }
                c.FillRect(240, wl - 8, 110, 8, Color.Hex("#c8b89a"));
                break;
            case 4: // jungle hills and a temple spire
                c.FillEllipse(70, wl + 10, 140, 60, Color.Hex("#3a9a4a"));
                c.FillEllipse(280, wl + 10, 130, 80, Color.Hex("#2e8a3a"));
                var spire = new VectorPath().MoveTo(190, wl - 10).LineTo(200, wl - 60).LineTo(205, wl - 110).LineTo(210, wl - 60).LineTo(220, wl - 10).Close();
                c.Fill(spire, Paint.Vertical(wl - 110, wl, Color.Hex("#ffd060"), Color.Hex("#d89a30")));
                c.FillRect(180, wl - 14, 50, 14, Color.Hex("#c88a30"));
                for (int i = 0; i < 12; i++) c.FillCircle(rnd.RandFloat(0, 360), wl - rnd.RandFloat(0, 40), rnd.RandFloat(10, 20), A(Color.Hex("#48b050"), 0.9f));
                break;
            case 5: // icebergs
                foreach (var (x, hgt, wid) in new[] { (70f, 70f, 90f), (250f, 100f, 120f), (340f, 40f, 50f) })
                {
                    var berg = new VectorPath().MoveTo(x - wid / 2, wl).LineTo(x - wid * 0.3f, wl - hgt * 0.6f).LineTo(x - wid * 0.05f, wl - hgt).LineTo(x + wid * 0.2f, wl - hgt * 0.7f).LineTo(x + wid / 2, wl).Close();
                    c.Fill(berg, Paint.Linear(x - wid / 2, wl - hgt, x + wid / 2, wl, Color.White, Color.Hex("#b8dcf0")));
                    c.Fill(new VectorPath().MoveTo(x - wid * 0.05f, wl - hgt).LineTo(x + wid * 0.2f, wl - hgt * 0.7f).LineTo(x + wid / 2, wl).LineTo(x + wid * 0.1f, wl).Close(), A(Color.Hex("#8ec4e8"), 0.6f));
                }
                for (int i = 0; i < 30; i++) c.FillCircle(rnd.RandFloat(0, 360), rnd.RandFloat(0, wl), rnd.RandFloat(0.8f, 2f), A(Color.White, 0.8f));
                break;
            case 6: // misty town with a clock tower
                for (int i = 0; i < 7; i++) c.FillRect(i * 52 + rnd.RandFloat(0, 10), wl - rnd.RandFloat(20, 45), 46, 60, A(far, 0.8f));
                c.FillRect(240, wl - 130, 34, 130, far);
                c.Fill(new VectorPath().MoveTo(236, wl - 130).LineTo(257, wl - 165).LineTo(278, wl - 130).Close(), far);
                c.FillCircle(257, wl - 108, 11, Color.Hex("#f4ecd0"));
                c.StrokeLine(257, wl - 108, 257, wl - 115, 1.5f, far);
                c.StrokeLine(257, wl - 108, 262, wl - 106, 1.5f, far);
                break;
            case 7: // river bank and an iron tower at sunset
                c.FillRect(0, wl - 16, 360, 16, Color.Hex("#8a6a7a"));
                var tw = new VectorPath().MoveTo(120, wl - 16).QuadTo(150, wl - 60, 158, wl - 170).LineTo(166, wl - 170).QuadTo(174, wl - 60, 204, wl - 16).LineTo(190, wl - 16).QuadTo(162, wl - 50, 134, wl - 16).Close();
                c.Fill(tw, Color.Hex("#5a3a5a"));
                c.FillRect(138, wl - 70, 48, 5, Color.Hex("#5a3a5a"));
                c.FillRect(148, wl - 118, 28, 4, Color.Hex("#5a3a5a"));
                for (int i = 0; i < 6; i++) c.FillCircle(20 + i * 60, wl - 18, 16, Color.Hex("#6a7a4a"));
                break;
        }
    }

    private static void Palm(RasterCanvas c, float x, float y, float h, float lean)
    {
        float tx = x + h * lean * 2, ty = y - h;
        var trunk = new VectorPath().MoveTo(x, y).QuadTo(x + h * lean, y - h * 0.5f, tx, ty);
        c.Stroke(trunk, 7, Color.Hex("#7a4a26"));
        c.Stroke(trunk, 4, Color.Hex("#a8703a"));
        for (int i = 1; i < 6; i++)
        {
            float t = i / 6f;
            float sx = (1 - t) * (1 - t) * x + 2 * (1 - t) * t * (x + h * lean) + t * t * tx, sy = (1 - t) * (1 - t) * y + 2 * (1 - t) * t * (y - h * 0.5f) + t * t * ty;
            c.StrokeLine(sx - 3.5f, sy, sx + 3.5f, sy - 1, 1.2f, Color.Hex("#6a3a1a"));
        }
        var dark = Color.Hex("#1f8040"); var leaf = Color.Hex("#2fa050"); var light = Color.Hex("#5ac86a");
        for (int layer = 0; layer < 2; layer++)
            for (int i = 0; i < 7; i++)
            {
                float a = -MathF.PI + (i + layer * 0.5f) * MathF.PI / 6.5f;
                float len = layer == 0 ? 36 : 30;
                float ex = tx + MathF.Cos(a) * len, ey = ty + MathF.Sin(a) * len * 0.5f + 12;
                float mx = (tx + ex) / 2, my = ty - 10 + (layer == 0 ? 0 : 2);
                var frond = new VectorPath().MoveTo(tx, ty).QuadTo(mx, my - 5, ex, ey).QuadTo(mx, my + 5, tx, ty).Close();
                c.Fill(frond, layer == 0 ? dark : leaf);
                c.Stroke(new VectorPath().MoveTo(tx, ty).QuadTo(mx, my, ex, ey), 1.2f, layer == 0 ? leaf : light);
            }
        c.FillCircle(tx - 3, ty + 4, 3.5f, Color.Hex("#6a4020"));
        c.FillCircle(tx + 3, ty + 5, 3.5f, Color.Hex("#7a4a26"));
        c.FillCircle(tx, ty + 1, 3.5f, Color.Hex("#5a3418"));
    }

    private static void SideRocks(RasterCanvas c, MapMood m, SeededRandom rnd)
    {
        var rock = A(Color.Lerp(m.Sea3, Color.Black, 0.25f), 0.55f);
        for (int side = 0; side < 2; side++)
            for (int i = 0; i < 3; i++)
            {
                // Kept clear of the top and bottom rows so parts join without a cut-off rock.
                float r = rnd.RandFloat(30, 60), y = rnd.RandFloat(r * 1.4f + 4, H - r * 1.4f - 4);
                c.FillEllipse(side == 0 ? -10 : W + 10, y, r, r * 1.4f, rock);
            }
    }
}
