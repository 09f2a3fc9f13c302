using TidalCatch.Engine;
using TidalCatch.Engine.Raster;
using static TidalCatch.Game.Art.ArtKit;

namespace TidalCatch.Game.Art;

/// <summary>
/// The shore in layers on the sky-and-surface panorama: a far range of hills in the haze across
/// the whole width, behind the map's own scenery, and near headlands of rock and the sea's own
/// plants on both sides of the play column, with foam where they meet the water.
/// </summary>
internal static class ShoreArt
{
    /// <summary>The far hills, a soft ridge the whole width of the panorama.</summary>
    public static void FarHills(RasterCanvas c, MapMood m, int map, int pw, SeededRandom rnd)
    {
        float wl = MapArt.WaterLine;
        var haze = Color.Lerp(m.Scenery, m.SkyBottom, map == 6 ? 0.78f : 0.68f);
        float p1 = rnd.RandFloat(0, 6), p2 = rnd.RandFloat(0, 6);
        float height = map switch { 2 => 56, 5 => 30, 6 => 34, 7 => 38, _ => 46 };
        var ridge = new VectorPath().MoveTo(0, wl + 2);
        for (int x = 0; x <= pw; x += 12)
        {
            float t = x / (float)pw * MathF.PI * 2;
            float h = height * (0.55f + 0.3f * MathF.Sin(t * 3 + p1) + 0.15f * MathF.Sin(t * 11 + p2));
            if (map == 2) h += 18 * MathF.Max(0, MathF.Sin(t * 5 + p2)); // sharper peaks
            ridge.LineTo(x, wl - h);
        }
        ridge.LineTo(pw, wl + 2).Close();
        c.Fill(ridge, Paint.Vertical(wl - height * 1.4f, wl, haze, Color.Lerp(haze, m.SkyBottom, 0.35f)));
        if (map == 5)
            for (int x = 30; x < pw; x += 140) c.FillEllipse(x + rnd.RandFloat(0, 60), wl - 2, rnd.RandFloat(30, 60), 6, A(Color.White, 0.6f));
    }

    /// <summary>Near headlands in the wings, one on each side of the play column, kept clear of its edges.</summary>
    public static void NearShore(RasterCanvas c, MapMood m, int map, SeededRandom rnd)
    {
        float wl = MapArt.WaterLine;
        int wing = MapArt.WingW, col = MapArt.W;
        Headland(c, m, map, wing - 250, wing - 24, wl, rnd, leftSide: true);
        Headland(c, m, map, wing + col + 24, wing + col + 250, wl, rnd, leftSide: false);
    }

    private static void Headland(RasterCanvas c, MapMood m, int map, float x0, float x1, float wl, SeededRandom rnd, bool leftSide)
    {
        var rock = Color.Lerp(map switch { 5 => Color.Hex("#dceaf6"), 6 => Color.Hex("#6a6a70"), 7 => Color.Hex("#a08878"), 2 => Color.Hex("#8a8478"), _ => Color.Hex("#9a8a78") }, m.SkyBottom, 0.15f);
        var land = Color.Lerp(m.Scenery, m.SkyBottom, 0.1f);
        float w = x1 - x0;
        // Its crest stands a quarter of the way in from the far end (away from the column); it slopes into the water at both ends.
        float peak = rnd.RandFloat(50, 66), crest = rnd.RandFloat(0.22f, 0.32f);
        float High(float t) => leftSide ? 1 - t : t;
        float Smooth(float v) { v = Math.Clamp(v, 0f, 1f); return v * v * (3 - 2 * v); }
        float HeightAt(float t)
        {
            float q = 1 - High(t);
            return peak * Smooth(q / crest) * MathF.Pow(1 - Smooth((q - crest) / (1 - crest)), 0.8f);
        }
        var body = new VectorPath().MoveTo(x0, wl + 4);
        for (int i = 0; i <= 24; i++)
        {
            float t = i / 24f, x = x0 + w * t;
            body.LineTo(x, wl - HeightAt(t) - (i % 3 == 1 ? rnd.RandFloat(0, 3) : 0));
        }
        body.LineTo(x1, wl + 4).Close();
        c.Fill(body, Paint.Vertical(wl - 60, wl, map == 5 ? Color.White : land, Dark(land, 0.2f)));
        // Rocks at the foot, each lit from above.
        for (int i = 0; i < 5; i++)
        {
            float t = 0.1f + i * 0.2f, rx = x0 + w * t + rnd.RandFloat(-8, 8), r = rnd.RandFloat(8, 16) * (0.7f + 0.6f * HeightAt(t) / peak);
            var stone = new VectorPath().MoveTo(rx - r, wl + 2).QuadTo(rx - r, wl - r * 1.1f, rx - r * 0.1f, wl - r * 1.2f).QuadTo(rx + r, wl - r, rx + r * 1.1f, wl + 2).Close();
            c.Fill(stone, Paint.Vertical(wl - r * 1.2f, wl, Light(rock, 0.2f), Dark(rock, 0.25f)));
            c.Stroke(stone, 1.2f, Dark(rock, 0.45f));
            c.FillEllipse(rx - r * 0.3f, wl - r * 0.85f, r * 0.35f, r * 0.15f, A(Color.White, 0.35f));
        }
        // The sea's own plants on the high end.
        float px = leftSide ? x0 + w * crest : x1 - w * crest;
        float top = wl - peak + 10;
        switch (map)
        {
            case 1:
                for (int i = 0; i < 5; i++) Leaf(c, px + (i - 2) * 14, top + 8, -MathF.PI / 2 + (i - 2) * 0.45f, 26, Color.Hex("#2fa050"));
                c.FillCircle(px + 6, top - 4, 4, Color.Hex("#ff6a8a"));
                c.FillCircle(px - 10, top, 3.5f, Color.Hex("#ffd23c"));
                break;
            case 2:
                // A wind-bent pine.
                c.Stroke(new VectorPath().MoveTo(px, top + 10).QuadTo(px + 6, top - 14, px + (leftSide ? 20 : -20), top - 30), 4, Color.Hex("#6a4a3a"));
                for (int i = 0; i < 3; i++) c.FillEllipse(px + (leftSide ? 1 : -1) * (8 + i * 8), top - 14 - i * 9, 18 - i * 3, 6, Color.Lerp(Color.Hex("#3a6a4a"), m.SkyBottom, 0.15f));
                break;
            case 3:
                // A little jetty on posts.
                for (int i = 0; i < 4; i++) c.FillRect(px - 30 + i * 20, wl - 20, 4, 24, Color.Hex("#7a5a3a"));
                c.FillRect(px - 34, wl - 22, 72, 5, Color.Hex("#a07a4a"));
                break;
            case 4:
                for (int i = 0; i < 9; i++) Leaf(c, px + (i - 4) * 9, top + 12, -MathF.PI / 2 + (i - 4) * 0.2f, 24 + (i % 3) * 6, Color.Hex("#3a9a4a"));
                break;
            case 5:
                c.Fill(new VectorPath().MoveTo(px - 20, top + 14).LineTo(px - 6, top - 20).LineTo(px + 10, top + 14).Close(), Color.Hex("#f4fbff"));
                c.Fill(new VectorPath().MoveTo(px - 6, top - 20).LineTo(px + 10, top + 14).LineTo(px, top + 14).Close(), A(Color.Hex("#8ec4e8"), 0.6f));
                break;
            case 6:
                // A lighthouse on the point.
                c.Fill(new VectorPath().MoveTo(px - 8, top + 10).LineTo(px - 5, top - 34).LineTo(px + 5, top - 34).LineTo(px + 8, top + 10).Close(), Color.Hex("#f4f0e8"));
                c.FillRect(px - 6, top - 16, 12, 6, Color.Hex("#d8463a"));
                c.FillRect(px - 6, top - 2, 12, 6, Color.Hex("#d8463a"));
                c.FillRect(px - 5, top - 42, 10, 8, Color.Hex("#fff3a0"));
                c.Fill(new VectorPath().MoveTo(px - 7, top - 42).LineTo(px, top - 50).LineTo(px + 7, top - 42).Close(), Color.Hex("#5a6070"));
                break;
            default:
                for (int i = 0; i < 8; i++) c.Stroke(new VectorPath().MoveTo(px + (i - 4) * 6, top + 14).QuadTo(px + (i - 4) * 7, top - 4, px + (i - 4) * 9, top - 14 - (i % 3) * 5), 2, Color.Hex("#8a8a4a"));
                for (int i = 0; i < 3; i++) c.FillRoundRect(px - 14 + i * 12, top - 18 - i * 2, 4, 10, 2, Color.Hex("#7a4a2a"));
                break;
        }
        // Foam where the headland meets the water.
        for (int i = 0; i < 6; i++) c.FillEllipse(x0 + w * (0.05f + i * 0.18f), wl + 1, rnd.RandFloat(10, 18), 2.5f, A(Color.White, 0.75f));
    }

    private static void Leaf(RasterCanvas c, float x, float y, float angle, float len, Color col)
    {
        float ex = x + MathF.Cos(angle) * len, ey = y + MathF.Sin(angle) * len;
        float nx = -MathF.Sin(angle) * len * 0.22f, ny = MathF.Cos(angle) * len * 0.22f;
        c.Fill(new VectorPath().MoveTo(x, y).QuadTo((x + ex) / 2 + nx, (y + ey) / 2 + ny, ex, ey).QuadTo((x + ex) / 2 - nx, (y + ey) / 2 - ny, x, y).Close(), col);
        c.StrokeLine(x, y, ex, ey, 1, Dark(col, 0.3f));
    }
}
