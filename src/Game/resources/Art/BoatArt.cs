/*
 * Paints the boat, fisherman, rods and tackle with vector shapes and hands them over as named
 * pieces. Build calls one drawing method per part and pairs each picture with its path, and for
 * most parts with a pivot where the part is held or turned. Inside a method, later shapes cover
 * earlier ones, so the order of the drawing calls is part of the look. Coordinates are mostly
 * fixed pixels from the top left, while pivots are fractions with y counted up from the bottom.
 * Changing a picture's size or a key point therefore means updating its pivot in Build as well.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Engine.Raster;
using static TidalCatch.Game.Art.ArtKit;

namespace TidalCatch.Game.Art;

/// <summary>
/// The boat as parts an animator can bob and tilt: a hull per boat skin (cabin included), the
/// fisherman, a rod per rod skin, the hook, the float, the line and the wake.
/// </summary>
internal static class BoatArt
{
    /// <summary>
    /// The hull outline is drawn with fixed coordinates such as x 14 to 346 and a keel at y 200, so
    /// a new size here does not rescale the drawing.
    /// </summary>
    public const int HullW = 360, HullH = 220;
    /// <summary>Water line of the hull picture, in pixels from its top; the hull's pivot sits on it.</summary>
    public const float HullWaterLine = 170f;
    public const int RodW = 240, RodH = 170;

    /// <summary>
    /// Colours are hex strings parsed while drawing. A CabinW of 0 means an open boat, and Cabin
    /// and Roof are then not read.
    /// </summary>
    private readonly record struct HullStyle(string Hull, string HullDark, string Stripe, string Cabin, string Roof, bool Mast, float CabinW);

    /// <summary>
    /// Indexed by skin number minus 1, so it needs at least ArtPaths.BoatSkins rows or Build
    /// throws.
    /// </summary>
    private static readonly HullStyle[] Hulls =
    {
        new("#b07a48", "#7a4c28", "#f4ead0", "#00000000", "#00000000", false, 0),     // 1 wooden dinghy
        new("#ff6a5a", "#b83a30", "#ffffff", "#fff6e6", "#3a8aff", false, 90),         // 2 red fishing boat
        new("#4aa8ff", "#2a6ac8", "#ffffff", "#ffffff", "#ffd23c", false, 120),        // 3 blue motorboat
        new("#ffcf3a", "#d8901a", "#3a4a6a", "#f4f4f0", "#ff5a4a", true, 110),         // 4 yellow trawler
        new("#ffffff", "#c8ccd8", "#ffcd3c", "#ffffff", "#2b3a55", true, 150),         // 5 golden yacht
    };

    public static ArtPiece[] Build()
    {
        var list = new List<ArtPiece>();
        // The pivot height is turned from pixels below the top into a fraction from the bottom: 1
        // - 170 / 220 is about 0.23.
        for (int skin = 1; skin <= ArtPaths.BoatSkins; skin++)
            list.Add(Piece(ArtPaths.BoatBody(skin), Hull(Hulls[skin - 1]), new Vector2(0.5f, 1f - HullWaterLine / HullH)));
        // rodBody, rodTrim and the first three ArtPaths.RodSkins belong together by index;
        // reordering one of them gives a rod another rod's colours.
        string[] rodBody = { "#c8904a", "#2a3a5a", "#e8403a" };
        string[] rodTrim = { "#7a4a20", "#ffcd3c", "#e8eef4" };
        // The pivot is the butt of the rod at pixel (14, 150), about (0.06, 0.12) as fractions, so
        // the rod turns around the end in the hand. It must follow the curve's start point in Rod.
        for (int i = 0; i < 3; i++)
            list.Add(Piece(ArtPaths.Rod(ArtPaths.RodSkins[i]), Rod(Color.Hex(rodBody[i]), Color.Hex(rodTrim[i]), i), new Vector2(14f / RodW, 1f - 150f / RodH)));
        list.Add(Piece(ArtPaths.Fisherman, Fisherman(), new Vector2(0.5f, 0f)));
        // The pivot is the centre of the ring at y 8 of 80, which puts it at 0.9, so the hook
        // hangs from its eye.
        list.Add(Piece(ArtPaths.Hook, Hook(), new Vector2(0.5f, 1f - 8f / 80)));
        list.Add(Piece(ArtPaths.Float, Bobber()));
        list.Add(Piece(ArtPaths.Line, LineSprite()));
        list.Add(Piece(ArtPaths.Wake, Wake()));
        return list.ToArray();
    }

    /// <summary>
    /// Paints from back to front: cabin and mast come first so that the hull body covers their
    /// lower ends.
    /// </summary>
    private static PixelImage Hull(HullStyle s)
    {
        var (img, c) = New(HullW, HullH);
        var hull = Color.Hex(s.Hull); var dark = Color.Hex(s.HullDark);
        float top = 120, wl = HullWaterLine, bottom = 200;
        if (s.CabinW > 0)
        {
            // The cabin is centred on x 170, so a width of 90 runs from 125 to 215.
            float cx = 170 - s.CabinW / 2, cw = s.CabinW;
            c.FillRoundRect(cx, top - 70, cw, 76, 10, Paint.Vertical(top - 70, top, Color.Hex(s.Cabin), Dark(Color.Hex(s.Cabin), 0.1f)));
            c.FillRoundRect(cx - 10, top - 86, cw + 20, 22, 10, Color.Hex(s.Roof));
            // One window for every full 38 pixels of cabin: a width of 90 gives 2 and 150 gives 3.
            // With a 12 pixel lead and 26 pixel panes, the last pane for 90 ends at 76, inside the
            // wall.
            for (int i = 0; i < (int)(cw / 38); i++)
            {
                float wx = cx + 12 + i * 38;
                c.FillRoundRect(wx, top - 54, 26, 24, 6, Paint.Vertical(top - 54, top - 30, Color.Hex("#bfeaff"), Color.Hex("#5ab8ff")));
                c.StrokeRoundRect(wx, top - 54, 26, 24, 6, 2.5f, Dark(Color.Hex(s.Cabin), 0.45f));
            }
            c.StrokeRoundRect(cx, top - 70, cw, 76, 10, 3, Dark(Color.Hex(s.Cabin), 0.45f));
            c.StrokeRoundRect(cx - 10, top - 86, cw + 20, 22, 10, 3, Dark(Color.Hex(s.Roof), 0.4f));
        }
        if (s.Mast)
        {
            c.StrokeLine(250, top - 10, 250, 10, 6, Color.Hex("#8a5a30"));
            c.Fill(new VectorPath().MoveTo(253, 14).LineTo(290, 24).LineTo(253, 34).Close(), Color.Hex(s.Stripe));
        }
        var body = new VectorPath().MoveTo(14, top - 6).LineTo(346, top - 14).QuadTo(330, bottom - 20, 280, bottom).LineTo(80, bottom).QuadTo(30, bottom - 10, 14, top - 6).Close();
        c.Fill(body, Paint.Vertical(top, bottom, hull, dark));
        // Atop colours only pixels that are already painted, which trims the full-width stripe and
        // light band to the boat's outline.
        c.Blend = BlendMode.Atop;
        c.FillRect(0, wl - 8, HullW, 14, Color.Hex(s.Stripe));
        c.FillRect(0, top - 16, HullW, 12, A(Color.White, 0.35f));
        if (s.CabinW == 0)
            for (int i = 0; i < 6; i++) c.StrokeLine(40 + i * 50, top, 40 + i * 50, bottom, 2, A(dark, 0.5f));
        // Back to normal blending before the outline, because half of its width lies outside the
        // body and Atop would cut that half off.
        c.Blend = BlendMode.Over;
        c.Stroke(body, 4, Dark(dark, 0.35f));
        c.StrokeLine(12, top - 6, 348, top - 14, 7, Dark(hull, 0.15f));
        // Comes last so that the shadow follows the complete outline, including cabin, mast and
        // flag.
        ImageEffects.DropShadow(img, 0, 4, 5, ArtStyle.Shadow);
        return img;
    }

    /// <summary>
    /// kind also sets the thickness: the blank is 7 - kind pixels wide, so 7, 6 and 5 for the three
    /// skins.
    /// </summary>
    private static PixelImage Rod(Color body, Color trim, int kind)
    {
        var (img, c) = New(RodW, RodH);
        // Handle at (14, 150), tip at (226, 12).
        c.Stroke(new VectorPath().MoveTo(14, 150).QuadTo(140, 90, 226, 12), 7 - kind, body);
        c.Stroke(new VectorPath().MoveTo(14, 150).LineTo(50, 128), 11, Dark(body, 0.35f));
        // Places four line guides at t 0.2 to 0.8 on the blank. The three points must match the
        // curve stroked above; at t 0.2 they give about (63, 125).
        for (int i = 1; i <= 4; i++)
        {
            float t = i / 5f;
            var p = Bez(new Vector2(14, 150), new Vector2(140, 90), new Vector2(226, 12), t);
            c.StrokeCircle(p.X, p.Y - 4, 3, 2, trim);
        }
        c.FillCircle(56, 132, 12, Paint.Radial(52, 128, 14, Light(trim, 0.4f), Dark(trim, 0.2f)));
        c.StrokeCircle(56, 132, 12, 2.5f, Dark(trim, 0.5f));
        c.StrokeLine(56, 132, 66, 140, 3, Dark(trim, 0.5f));
        c.FillCircle(226, 12, 3, trim);
        return img;
    }

    private static Vector2 Bez(Vector2 a, Vector2 b, Vector2 c, float t) => (1 - t) * (1 - t) * a + 2 * (1 - t) * t * b + t * t * c;

    private static PixelImage Fisherman()
    {
        var (img, c) = New(110, 150);
        c.FillRoundRect(26, 70, 58, 74, 22, Paint.Vertical(70, 144, Color.Hex("#ffd23c"), Color.Hex("#f0a020")));
        c.StrokeRoundRect(26, 70, 58, 74, 22, 3, Color.Hex("#b8740f"));
        c.StrokeLine(55, 84, 55, 140, 2.5f, Color.Hex("#b8740f"));
        c.FillCircle(55, 48, 26, Paint.Vertical(22, 74, Color.Hex("#ffd8b0"), Color.Hex("#f0b888")));
        c.StrokeCircle(55, 48, 26, 3, Color.Hex("#b87a50"));
        c.FillCircle(64, 46, 3.5f, ArtStyle.Ink); c.FillCircle(78, 46, 3.5f, ArtStyle.Ink);
        c.Stroke(new VectorPath().MoveTo(64, 58).QuadTo(72, 64, 80, 57), 2.5f, ArtStyle.Ink);
        c.FillCircle(84, 54, 4, A(Color.Hex("#ff8a8a"), 0.6f));
        // Painted after the head so that the hat hides its top.
        c.Fill(new VectorPath().MoveTo(20, 36).QuadTo(55, 28, 92, 36).LineTo(86, 18).QuadTo(55, 0, 26, 18).Close(), Paint.Vertical(4, 36, Color.Hex("#ffe060"), Color.Hex("#f0a020")));
        c.FillRoundRect(10, 32, 92, 10, 5, Color.Hex("#f0a020"));
        c.StrokeRoundRect(10, 32, 92, 10, 5, 2.5f, Color.Hex("#b8740f"));
        return img;
    }

    private static PixelImage Hook()
    {
        var (img, c) = New(48, 80);
        var steel = Paint.Linear(10, 0, 40, 0, Color.Hex("#f4f8fc"), Color.Hex("#8a98a8"));
        c.StrokeCircle(24, 8, 5, 3, Color.Hex("#5a6878"));
        var hook = new VectorPath().MoveTo(24, 13).LineTo(24, 52).QuadTo(24, 72, 12, 70).QuadTo(2, 66, 6, 54);
        // The same path is stroked twice, 7 wide in dark and then 4 wide in steel, leaving a 1.5
        // pixel rim on each side.
        c.Stroke(hook, 7, Color.Hex("#5a6878"));
        c.Stroke(hook, 4, steel);
        c.Fill(new VectorPath().MoveTo(2, 58).LineTo(7, 46).LineTo(11, 57).Close(), Color.Hex("#5a6878"));
        return img;
    }

    private static PixelImage Bobber()
    {
        var (img, c) = New(48, 72);
        c.StrokeLine(24, 4, 24, 20, 4, ArtStyle.Ink);
        c.Fill(new VectorPath().AddEllipse(24, 42, 18, 24), Color.White);
        // With y pointing down, the angles from pi to 2 pi cover the upper half. The radius of 26
        // overshoots the body ellipse on purpose of full coverage, and the erase step below trims
        // it.
        c.Fill(new VectorPath().AddPie(24, 42, 26, MathF.PI, MathF.PI * 2), ArtStyle.Bad);
        c.Blend = BlendMode.Erase;
        // Under the even-odd rule the rectangle and ellipse together fill only what lies outside
        // the ellipse, so this clears everything around the float's body.
        c.Fill(new VectorPath().AddRect(0, 0, 48, 72).AddEllipse(24, 42, 18, 24), Color.White, FillRule.EvenOdd);
        c.Blend = BlendMode.Over;
        c.Stroke(new VectorPath().AddEllipse(24, 42, 18, 24), 3, ArtStyle.Ink);
        c.FillEllipse(17, 30, 5, 7, A(Color.White, 0.7f));
        return img;
    }

    private static PixelImage LineSprite()
    {
        var (img, c) = New(6, 16);
        // The strip leaves 1.5 clear pixels on each side for a soft edge but fills the full
        // height, so there is no gap at either end.
        c.FillRect(1.5f, 0, 3, 16, A(Color.White, 0.95f));
        return img;
    }

    private static PixelImage Wake()
    {
        var (img, c) = New(320, 40);
        c.FillEllipse(160, 20, 150, 12, Paint.Radial(160, 20, 150, A(Color.White, 0.8f), A(Color.White, 0f)));
        // Nine foam flecks, 32 pixels apart, with every second one 4 pixels lower so that they do
        // not form a straight row.
        for (int i = 0; i < 9; i++) c.FillEllipse(30 + i * 32, 20 + (i % 2) * 4, 14, 5, A(Color.White, 0.7f));
        return img;
    }
}
