/*
 * Paints the boat, rod, fisherman and tackle pictures with vector shapes and returns them as named
 * pieces with pivots. Build is the entry point: each picture method starts a blank canvas, paints
 * back to front and hands back the image, and Build pairs it with a path and a pivot. Positions
 * are literal pixels counted from the top left, while pivots are fractions counted from the
 * bottom, hence the repeated "1 - y / height". The hull and the cabin are painted on canvases of
 * the same size around one deck line, so they fit together uncropped, and Build then cuts them
 * into two layers. The fisherman's parts meet at the joint constants, which the drawing code and
 * the pivots both depend on.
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
    /// Canvas shared by the hull and the cabin. The drawing code uses literal coordinates made for
    /// this size, so changing these numbers moves the crops and pivots but does not scale the
    /// artwork.
    /// </summary>
    public const int HullW = 360, HullH = 220;
    /// <summary>Water line of the hull picture, in pixels from its top; the hull's pivot sits on it.</summary>
    public const float HullWaterLine = 170f;
    /// <summary>
    /// Rod canvas. The curve in Rod runs from (14, 150) to (226, 12), and Build puts the pivot on
    /// that first point, so the size, the curve and the pivot have to change together.
    /// </summary>
    public const int RodW = 240, RodH = 170;

    /// <summary>Look of one boat skin: hull colours, the trim and the kind of superstructure.</summary>
    private readonly record struct HullStyle(string Hull, string HullDark, string Trim, string Bottom, string Cabin, string Roof, BoatKind Kind);

    /// <summary>
    /// Selects the fittings in HullPicture and Superstructure, and also the height of the bow:
    /// Motor and Yacht rise 14 pixels above DeckRight, the others 6.
    /// </summary>
    private enum BoatKind { Dinghy, Fishing, Motor, Trawler, Yacht }

    /// <summary>
    /// Row order is the skin number minus one, and Build reads a row for each skin up to
    /// ArtPaths.BoatSkins, so a new skin needs a new row here or the index runs past the end. The
    /// dinghy's cabin and roof colours are transparent because its branches paint with neither.
    /// </summary>
    private static readonly HullStyle[] Hulls =
    {
        new("#c08a54", "#7a4c28", "#f4ead0", "#5a3a20", "#00000000", "#00000000", BoatKind.Dinghy),   // 1 wooden dinghy
        new("#ff6a5a", "#b83a30", "#ffffff", "#2b3a55", "#fff6e6", "#3a8aff", BoatKind.Fishing),      // 2 red fishing boat
        new("#4aa8ff", "#2a6ac8", "#ffffff", "#c83a3a", "#ffffff", "#ffd23c", BoatKind.Motor),        // 3 blue motorboat
        new("#ffcf3a", "#d8901a", "#3a4a6a", "#3a4a6a", "#f4f4f0", "#ff5a4a", BoatKind.Trawler),      // 4 yellow trawler
        new("#ffffff", "#c8ccd8", "#ffcd3c", "#1e3a6a", "#ffffff", "#2b3a55", BoatKind.Yacht),        // 5 golden yacht
    };

    /// <summary>Rows of the boat picture the layers keep: the hull from this row down, the cabin down to that one.</summary>
    public const int HullLayerTop = 58, CabinLayerH = 116;

    /// <summary>Deck line (the top of the gunwale) of the hull picture at its left and right ends.</summary>
    private const float DeckLeft = 108, DeckRight = 98, Keel = 202;

    /// <summary>
    /// Paints everything anew on each call and keeps nothing between calls. The boats come first,
    /// three pieces per skin: the whole boat, the hull layer and the cabin layer.
    /// </summary>
    public static ArtPiece[] Build()
    {
        var list = new List<ArtPiece>();
        // Puts the pivot at mid width on the water line: 1 - 170 / 220 is about 0.227 of the
        // height, measured from the bottom.
        var hullPivot = new Vector2(0.5f, 1f - HullWaterLine / HullH);
        for (int skin = 1; skin <= ArtPaths.BoatSkins; skin++)
        {
            var style = Hulls[skin - 1];
            var cabin = Superstructure(style);
            var hull = HullPicture(style);
            // The album shows the whole boat; on the sea the fisherman stands between its two layers.
            var whole = new PixelImage(HullW, HullH);
            // The cabin goes in first so that the hull, drawn next, covers its foot.
            ImageEffects.DrawImage(whole, cabin, 0, 0);
            ImageEffects.DrawImage(whole, hull, 0, 0);
            ImageEffects.DropShadow(whole, 0, 4, 5, ArtStyle.Shadow);
            // The hull gets its own shadow only after it has been copied into the whole boat. Done
            // earlier, the whole picture would carry the hull's shadow and then a second one of
            // its own.
            ImageEffects.DropShadow(hull, 0, 4, 5, ArtStyle.Shadow);
            list.Add(Piece(ArtPaths.BoatBody(skin), whole, hullPivot));
            // The layers keep only the rows they paint, the same rows for every boat so a skin swaps in place.
            list.Add(Piece(ArtPaths.BoatHull(skin), Crop(hull, 0, HullLayerTop, HullW, HullH - HullLayerTop), new Vector2(0.5f, 1f - (HullWaterLine - HullLayerTop) / (HullH - HullLayerTop))));
            // The two layers have different pivots. The hull layer's is worked out again for the
            // crop, 1 - 112 / 162 or about 0.309, and stays on the water line. The cabin's is its
            // bottom edge, row 116 of the full picture, which is 54 rows above the water line, so
            // placing the layers together needs that offset. They share rows 58 to 115, where the
            // hull has to be drawn in front.
            list.Add(Piece(ArtPaths.BoatCabin(skin), Crop(cabin, 0, 0, HullW, CabinLayerH), new Vector2(0.5f, 0f)));
        }
        // Both colour arrays run parallel to ArtPaths.RodSkins, and the index is also passed to
        // Rod as its kind, which sets the thickness. A further rod needs an entry in all three and
        // a higher loop limit.
        string[] rodBody = { "#c8904a", "#2a3a5a", "#e8403a" };
        string[] rodTrim = { "#7a4a20", "#ffcd3c", "#e8eef4" };
        for (int i = 0; i < 3; i++)
            list.Add(Piece(ArtPaths.Rod(ArtPaths.RodSkins[i]), Rod(Color.Hex(rodBody[i]), Color.Hex(rodTrim[i]), i), new Vector2(14f / RodW, 1f - 150f / RodH)));
        list.AddRange(FishermanParts());
        // The pivot is the centre of the eye, 8 pixels below the top of an 80 pixel picture, so
        // the hook swings from the point where a line would be tied.
        list.Add(Piece(ArtPaths.Hook, Hook(), new Vector2(0.5f, 1f - 8f / 80)));
        list.Add(Piece(ArtPaths.Float, Bobber()));
        list.Add(Piece(ArtPaths.Line, LineSprite()));
        list.Add(Piece(ArtPaths.Wake, Wake()));
        return list.ToArray();
    }

    /// <summary>
    /// Interpolates the deck height between x = 14 (row 108) and x = 346 (row 98), so x = 250 gives
    /// about 100.9. It leaves out the extra lift of the bow, so fittings placed with it follow the
    /// same line on each kind of boat.
    /// </summary>
    private static float DeckAt(float x) => DeckLeft + (DeckRight - DeckLeft) * (x - 14) / 332f;

    /// <summary>
    /// Closed silhouette used by HullPicture twice, first as the fill that later paint is confined
    /// to and then as the ink outline.
    /// </summary>
    private static VectorPath HullOutline(BoatKind kind)
    {
        // Stern on the left, the bow rising to the right.
        float bowLift = kind is BoatKind.Motor or BoatKind.Yacht ? 14 : 6;
        // With DeckRight at 98, the bow tip lands on row 84 for Motor and Yacht and on row 92 for
        // the rest. HullPicture repeats the same lift for the gunwale cap, so the two values must
        // stay equal or the cap leaves the hull's edge.
        return new VectorPath().MoveTo(12, DeckLeft).LineTo(348, DeckRight - bowLift)
            .CubicTo(340, 140, 318, Keel - 10, 272, Keel).LineTo(70, Keel)
            .QuadTo(30, Keel - 8, 18, 150).Close();
    }

    /// <summary>The hull and everything in front of the fisherman: planks or plating, trim, portholes, fenders.</summary>
    private static PixelImage HullPicture(HullStyle s)
    {
        var (img, c) = New(HullW, HullH);
        var hull = Color.Hex(s.Hull); var dark = Color.Hex(s.HullDark); var trim = Color.Hex(s.Trim);
        var ink = Dark(dark, 0.45f);
        var body = HullOutline(s.Kind);
        c.Fill(body, Paint.Vertical(DeckRight, Keel, Light(hull, 0.12f), dark));
        // Atop lets paint land only where the canvas already has some, so the oversized rectangles
        // and stripes below are trimmed to the hull's shape. The body must therefore be filled
        // first. The mode stays on the canvas until it is set back.
        c.Blend = BlendMode.Atop;
        // Bottom paint below the water line, with a thin boot stripe.
        c.FillRect(0, HullWaterLine + 4, HullW, 60, Paint.Vertical(HullWaterLine, Keel, Color.Hex(s.Bottom), Dark(Color.Hex(s.Bottom), 0.35f)));
        // The stripe fills rows 168 to 174. It ends just where the bottom paint starts and
        // straddles row 170, the water line that the pivot uses.
        c.FillRect(0, HullWaterLine - 2, HullW, 6, trim);
        if (s.Kind == BoatKind.Dinghy)
        {
            // Clinker planks: each overlaps the one below, with a shadow under its edge and copper nails.
            for (int i = 0; i < 5; i++)
            {
                // Plank edges lie 16 rows apart, from row 118 at the left for the first to row 182
                // for the last, and each climbs 10 rows across the picture to match the slope of
                // the deck.
                float y = DeckLeft + 10 + i * 16;
                c.Fill(new VectorPath().MoveTo(0, y).LineTo(HullW, y - 10).LineTo(HullW, y - 6).LineTo(0, y + 4).Close(), A(ink, 0.35f));
                c.StrokeLine(0, y - 1, HullW, y - 11, 1.5f, A(Light(hull, 0.5f), 0.6f));
                // Nails climb with their plank, 10 rows over the full width: nail 4 sits 160
                // pixels right of nail 0 and so about 4.4 rows higher.
                for (int n = 0; n < 8; n++) c.FillCircle(40 + n * 40, y + 2 - n * 40 * 10f / HullW, 1.6f, Color.Hex("#e0a060"));
            }
            // Wood grain.
            var rnd = new SeededRandom(11);
            for (int i = 0; i < 22; i++)
            {
                float x = rnd.RandFloat(20, 330), y = rnd.RandFloat(DeckLeft + 8, HullWaterLine - 8);
                c.Stroke(new VectorPath().MoveTo(x, y).QuadTo(x + 12, y - 2, x + 26, y), 1.2f, A(ink, 0.25f));
            }
        }
        else
        {
            // Plating seams and a sheer stripe under the gunwale.
            for (int i = 0; i < 7; i++) c.StrokeLine(46 + i * 44, DeckLeft - 4, 40 + i * 44, Keel, 1.5f, A(ink, 0.22f));
            c.FillRect(0, DeckLeft + 6, HullW, 10, A(trim, 0.9f));
            c.FillRect(0, DeckLeft + 18, HullW, 3, A(trim, 0.6f));
        }
        // Light from the upper left, shade toward the keel and the bow.
        c.Fill(new VectorPath().MoveTo(0, DeckLeft + 2).LineTo(HullW, DeckRight - 12).LineTo(HullW, DeckRight).LineTo(0, DeckLeft + 12).Close(), A(Color.White, 0.28f));
        // The shade starts fully transparent at x = 280 and reaches 18% black at the right edge,
        // so no seam shows where the rectangle begins.
        c.FillRect(280, 0, 80, HullH, Paint.Linear(280, 0, 360, 0, A(Color.Black, 0f), A(Color.Black, 0.18f)));
        // Ends the trimming, because fittings may leave the silhouette. The outboard motor starts
        // 24 rows above the deck and its shaft ends 6 rows below the keel, and under Atop those
        // parts would be lost. From here on shapes have to keep within the hull by their own
        // coordinates.
        c.Blend = BlendMode.Over;
        // The dinghy has no case here. Its rope and oarlocks come after the gunwale cap, since the
        // oarlocks overlap the cap and would be partly painted over.
        switch (s.Kind)
        {
            case BoatKind.Fishing:
                for (int i = 0; i < 3; i++) Porthole(c, 80 + i * 46, DeckAt(80 + i * 46) + 36, 8, ink);
                Fender(c, 250, DeckAt(250) + 30);
                Fender(c, 300, DeckAt(300) + 28);
                break;
            case BoatKind.Motor:
                // Speed stripes sweeping back from the bow, and the outboard motor at the stern.
                foreach (var (dy, w) in new[] { (30f, 8f), (44f, 4f) })
                    c.Fill(new VectorPath().MoveTo(340, DeckRight + dy - 14).LineTo(120, DeckAt(120) + dy + 4).LineTo(120, DeckAt(120) + dy + 4 + w).LineTo(336, DeckRight + dy - 14 + w).Close(), Color.Hex(s.Roof));
                c.FillRoundRect(0, DeckLeft - 24, 30, 64, 8, Paint.Vertical(DeckLeft - 24, DeckLeft + 40, Color.Hex("#5a6878"), Color.Hex("#2b3a55")));
                c.FillRoundRect(4, DeckLeft - 20, 22, 12, 4, A(Color.White, 0.35f));
                c.StrokeRoundRect(0, DeckLeft - 24, 30, 64, 8, 3, ArtStyle.Ink);
                c.StrokeLine(15, DeckLeft + 40, 15, Keel + 6, 6, ArtStyle.Ink);
                break;
            case BoatKind.Trawler:
                for (int i = 0; i < 4; i++) Tyre(c, 90 + i * 62, DeckAt(90 + i * 62) + 26);
                LifeRing(c, 44, DeckLeft + 30, 15);
                break;
            case BoatKind.Yacht:
                for (int i = 0; i < 5; i++) c.FillRoundRect(70 + i * 48, DeckAt(70 + i * 48) + 30, 30, 8, 4, Color.Hex("#2b3a55"));
                c.Stroke(new VectorPath().MoveTo(20, DeckLeft + 48).QuadTo(200, DeckAt(200) + 60, 340, DeckRight - 4), 3, ArtStyle.Gold);
                break;
        }
        // Stroked once the blend is back to Over, because half of the 4 pixel line lies outside
        // the body and Atop would drop it. Coming after the fittings, it also runs unbroken over
        // any that touch the edge.
        c.Stroke(body, 4, ink);
        // Gunwale cap (the rail the fisherman leans on).
        float capLift = s.Kind is BoatKind.Motor or BoatKind.Yacht ? 14 : 6;
        var cap = s.Kind == BoatKind.Dinghy ? Dark(hull, 0.3f) : s.Kind == BoatKind.Yacht ? ArtStyle.Gold : trim;
        // Two strokes make a rounded rail. The dark one is 9 wide and the light one 5 wide and a
        // row higher, which leaves about 1 row of dark above and 3 below.
        c.StrokeLine(10, DeckLeft, 350, DeckRight - capLift, 9, Dark(cap, 0.35f));
        c.StrokeLine(10, DeckLeft - 1, 350, DeckRight - capLift - 1, 5, cap);
        if (s.Kind == BoatKind.Dinghy)
        {
            // Oarlocks and a coil of rope hung on the side.
            c.StrokeCircle(300, DeckAt(300) + 26, 11, 4, Color.Hex("#e8d0a0"));
            c.StrokeCircle(300, DeckAt(300) + 26, 6, 3, Color.Hex("#d8b880"));
            c.StrokeCircle(300, DeckAt(300) + 26, 13, 1.5f, Color.Hex("#7a5a30"));
            c.StrokeCircle(120, DeckAt(120) - 6, 6, 3, Color.Hex("#6a7a8a"));
            c.StrokeCircle(250, DeckAt(250) - 6, 6, 3, Color.Hex("#6a7a8a"));
        }
        if (s.Kind == BoatKind.Yacht)
        {
            // A chrome railing along the deck.
            float y0 = DeckLeft - 20;
            c.StrokeLine(24, y0, 330, DeckRight - 34, 2.5f, Color.Hex("#dfe6ee"));
            for (int i = 0; i < 8; i++) { float x = 30 + i * 42; c.StrokeLine(x, DeckAt(x) - 2, x, DeckAt(x) - 20 - (x - 24) * 0.02f, 2.5f, Color.Hex("#dfe6ee")); }
        }
        return img;
    }

    /// <summary>What stands behind the fisherman: the wheelhouse, the mast, a lantern.</summary>
    private static PixelImage Superstructure(HullStyle s)
    {
        // Shares the hull's coordinates, so DeckLeft and DeckAt apply here too. Bases run a few
        // rows below the deck line, to row 112 for the wheelhouse, so that no gap shows behind the
        // gunwale. Paint below row 116 would be cut off the cabin layer by the crop in Build.
        var (img, c) = New(HullW, HullH);
        var cabin = Color.Hex(s.Cabin); var roof = Color.Hex(s.Roof);
        var ink = Dark(cabin, 0.5f);
        switch (s.Kind)
        {
            case BoatKind.Dinghy:
                // A lantern on a crooked pole at the stern, and a bait bucket.
                c.Stroke(new VectorPath().MoveTo(34, DeckLeft + 4).QuadTo(30, 60, 40, 40), 5, Color.Hex("#7a4c28"));
                c.StrokeLine(40, 40, 58, 40, 4, Color.Hex("#7a4c28"));
                // The glow is laid down before the lantern body, so it forms a halo around the
                // lantern and does not wash over it.
                c.FillCircle(58, 58, 16, Paint.Radial(58, 58, 16, A(Color.Hex("#fff3a0"), 0.7f), A(Color.Hex("#fff3a0"), 0f)));
                c.FillRoundRect(51, 46, 14, 20, 4, Paint.Vertical(46, 66, Color.Hex("#fff6c0"), Color.Hex("#ffb020")));
                c.StrokeRoundRect(51, 46, 14, 20, 4, 2.5f, ArtStyle.Ink);
                c.StrokeLine(58, 40, 58, 46, 2, ArtStyle.Ink);
                c.FillRoundRect(250, DeckAt(250) - 26, 34, 30, 5, Paint.Vertical(DeckAt(250) - 26, DeckAt(250) + 4, Color.Hex("#7ac0ff"), Color.Hex("#3a7ad0")));
                c.StrokeRoundRect(250, DeckAt(250) - 26, 34, 30, 5, 2.5f, ArtStyle.Ink);
                c.Stroke(new VectorPath().MoveTo(252, DeckAt(250) - 26).QuadTo(267, DeckAt(250) - 44, 282, DeckAt(250) - 26), 2.5f, ArtStyle.Ink);
                break;
            case BoatKind.Fishing:
                Wheelhouse(c, 24, 100, 78, cabin, roof, ink, 2);
                c.StrokeLine(60, 22, 60, 6, 3, ink);
                c.FillCircle(60, 6, 4, ArtStyle.Bad);
                Flag(c, 110, DeckLeft - 4, 60, roof);
                break;
            case BoatKind.Motor:
                // A raked windscreen and a cushioned seat.
                c.Fill(new VectorPath().MoveTo(190, DeckAt(190)).LineTo(214, DeckAt(214) - 40).LineTo(262, DeckAt(262) - 44).LineTo(268, DeckAt(268)).Close(), Paint.Vertical(DeckRight - 44, DeckRight, A(Color.Hex("#bfeaff"), 0.95f), A(Color.Hex("#5ab8ff"), 0.95f)));
                // Same points as the fill above but without Close, which leaves the foot of the
                // glass on the deck without an ink line.
                c.Stroke(new VectorPath().MoveTo(190, DeckAt(190)).LineTo(214, DeckAt(214) - 40).LineTo(262, DeckAt(262) - 44).LineTo(268, DeckAt(268)), 4, ArtStyle.Ink);
                c.StrokeLine(222, DeckAt(222) - 34, 236, DeckAt(236) - 10, 3, A(Color.White, 0.8f));
                c.FillRoundRect(40, DeckLeft - 30, 70, 32, 10, Paint.Vertical(DeckLeft - 30, DeckLeft, Color.Hex("#fff6e6"), Color.Hex("#e8d8c0")));
                c.StrokeRoundRect(40, DeckLeft - 30, 70, 32, 10, 3, ArtStyle.Ink);
                // The mast stops at row 30, and the pole that Flag draws carries on from there.
                c.StrokeLine(30, DeckLeft - 6, 30, 30, 3, ArtStyle.Ink);
                Flag(c, 30, 30, 30, roof);
                break;
            case BoatKind.Trawler:
                Wheelhouse(c, 20, 96, 86, cabin, roof, ink, 2);
                // Mast with a boom and a hanging net, a crow's nest light and a pennant.
                c.StrokeLine(250, DeckAt(250) + 4, 250, 8, 7, Color.Hex("#8a5a30"));
                c.StrokeLine(250, 30, 330, 62, 4, Color.Hex("#8a5a30"));
                // The net hangs from the boom: its upper corners (300, 50) and (330, 62) lie on
                // the line from (250, 30) to (330, 62). If the boom moves, these points and the
                // mesh lines below have to move with it.
                var net = new VectorPath().MoveTo(300, 50).QuadTo(306, 86, 320, 96).LineTo(330, 62).Close();
                c.Fill(net, A(Color.Hex("#3a8a6a"), 0.5f));
                for (int i = 0; i < 4; i++) c.StrokeLine(304 + i * 7, 52 + i * 3, 300 + i * 8, 92, 1.2f, Color.Hex("#2b5a4a"));
                for (int i = 0; i < 4; i++) c.StrokeLine(302, 60 + i * 9, 328, 64 + i * 8, 1.2f, Color.Hex("#2b5a4a"));
                c.Stroke(new VectorPath().MoveTo(250, 10).LineTo(30, 30), 1.5f, A(ArtStyle.Ink, 0.7f));
                c.Fill(new VectorPath().MoveTo(253, 10).LineTo(292, 18).LineTo(253, 28).Close(), Color.Hex(s.Roof));
                c.FillCircle(250, 8, 5, ArtStyle.Gold);
                break;
            case BoatKind.Yacht:
                // Two decks of cabin with tinted windows, a radar arch and a flag.
                c.FillRoundRect(20, DeckLeft - 70, 200, 74, 16, Paint.Vertical(DeckLeft - 70, DeckLeft, Color.White, Color.Hex("#e4e8f0")));
                c.StrokeRoundRect(20, DeckLeft - 70, 200, 74, 16, 3, Color.Hex("#8a94a8"));
                c.FillRoundRect(32, DeckLeft - 56, 176, 26, 12, Paint.Vertical(DeckLeft - 56, DeckLeft - 30, Color.Hex("#4a6a9a"), Color.Hex("#1e3a6a")));
                c.FillRoundRect(40, DeckLeft - 52, 60, 6, 3, A(Color.White, 0.35f));
                // The upper deck covers rows 4 to 42 and the lower one starts at row 38. Drawn
                // second, it overlaps by 4 rows and hides the lower deck's top outline where the
                // two join.
                c.FillRoundRect(56, DeckLeft - 104, 120, 38, 14, Paint.Vertical(DeckLeft - 104, DeckLeft - 66, Color.White, Color.Hex("#e4e8f0")));
                c.StrokeRoundRect(56, DeckLeft - 104, 120, 38, 14, 3, Color.Hex("#8a94a8"));
                c.FillRoundRect(68, DeckLeft - 96, 96, 16, 8, Paint.Vertical(DeckLeft - 96, DeckLeft - 80, Color.Hex("#4a6a9a"), Color.Hex("#1e3a6a")));
                c.Stroke(new VectorPath().MoveTo(70, DeckLeft - 104).QuadTo(110, DeckLeft - 150, 150, DeckLeft - 104), 6, ArtStyle.Gold);
                c.FillCircle(110, DeckLeft - 130, 6, Color.White);
                c.StrokeCircle(110, DeckLeft - 130, 6, 2, Color.Hex("#8a94a8"));
                c.FillRect(20, DeckLeft - 30, 200, 5, ArtStyle.Gold);
                Flag(c, 26, DeckLeft - 70, 40, Color.Hex("#ff5a4a"));
                break;
        }
        return img;
    }

    /// <summary>
    /// x is the left wall and h the height above DeckLeft. The windows take rows 16 to 42 below the
    /// top, so h has to be well above 42. The roof is painted last because it overhangs the walls
    /// by 8 pixels on each side and covers their top 4 rows.
    /// </summary>
    private static void Wheelhouse(RasterCanvas c, float x, float w, float h, Color cabin, Color roof, Color ink, int windows)
    {
        float top = DeckLeft - h;
        c.FillRoundRect(x, top, w, h + 4, 8, Paint.Vertical(top, DeckLeft, cabin, Dark(cabin, 0.12f)));
        c.FillRect(x + w - 14, top + 6, 10, h - 6, A(Color.Black, 0.08f));
        for (int i = 0; i < windows; i++)
        {
            // Divides the width less 20 into equal steps and leaves 8 pixels between panes. For w
            // = 100 and two windows the step is 40, so the panes are 32 wide and start 10 and 50
            // pixels from the wall. With zero windows the loop never reaches the division.
            float wx = x + 10 + i * (w - 20) / windows, ww = (w - 20) / windows - 8;
            c.FillRoundRect(wx, top + 16, ww, 26, 5, Paint.Vertical(top + 16, top + 42, Color.Hex("#bfeaff"), Color.Hex("#5ab8ff")));
            c.StrokeLine(wx + 4, top + 36, wx + ww * 0.6f, top + 20, 2.5f, A(Color.White, 0.7f));
            c.StrokeRoundRect(wx, top + 16, ww, 26, 5, 2.5f, ink);
        }
        c.StrokeRoundRect(x, top, w, h + 4, 8, 3, ink);
        c.FillRoundRect(x - 8, top - 14, w + 16, 18, 8, Paint.Vertical(top - 14, top + 4, Light(roof, 0.2f), Dark(roof, 0.15f)));
        c.StrokeRoundRect(x - 8, top - 14, w + 16, 18, 8, 3, Dark(roof, 0.45f));
    }

    /// <summary>
    /// r is the radius of the glass; the metal rim adds 3 pixels. The gradient's centre is moved up
    /// and left by 0.3 r to agree with the light on the hull.
    /// </summary>
    private static void Porthole(RasterCanvas c, float x, float y, float r, Color ink)
    {
        c.FillCircle(x, y, r + 3, Color.Hex("#dfe6ee"));
        c.FillCircle(x, y, r, Paint.Radial(x - r * 0.3f, y - r * 0.3f, r * 1.4f, Color.Hex("#bfeaff"), Color.Hex("#3a8ad0")));
        c.StrokeCircle(x, y, r + 3, 2, ink);
        c.FillEllipse(x - r * 0.3f, y - r * 0.35f, r * 0.35f, r * 0.2f, A(Color.White, 0.8f));
    }

    /// <summary>
    /// y is 8 pixels below the top of the fender, not its centre: the rope takes the 12 rows above
    /// it and the body reaches 20 rows below.
    /// </summary>
    private static void Fender(RasterCanvas c, float x, float y)
    {
        c.StrokeLine(x, y - 20, x, y - 8, 2, ArtStyle.Ink);
        c.FillRoundRect(x - 7, y - 8, 14, 28, 7, Paint.Linear(x - 7, 0, x + 7, 0, Color.Hex("#ffffff"), Color.Hex("#c8d0dc")));
        c.StrokeRoundRect(x - 7, y - 8, 14, 28, 7, 2, ArtStyle.Ink);
    }

    private static void Tyre(RasterCanvas c, float x, float y)
    {
        c.StrokeLine(x, y - 22, x, y - 12, 2, ArtStyle.Ink);
        // A stroke 7 wide at radius 9 leaves a ring from 5.5 to 12.5, so the rope that ends 12
        // rows above the centre just meets the rubber.
        c.StrokeCircle(x, y, 9, 7, Color.Hex("#2b2f38"));
        c.StrokeCircle(x, y, 9, 1.5f, A(Color.White, 0.25f));
    }

    /// <summary>
    /// The band is 0.55 r wide and centred on r, so for r = 15 it spans about 10.9 to 19.1, and the
    /// two ink circles at 0.72 r and 1.28 r sit on its edges. The coloured arcs reach 0.35 radians
    /// to either side of each quarter turn, about 40 degrees, leaving about 50 degrees of white
    /// between them.
    /// </summary>
    private static void LifeRing(RasterCanvas c, float x, float y, float r)
    {
        c.StrokeCircle(x, y, r, r * 0.55f, Color.White);
        for (int i = 0; i < 4; i++)
            c.Stroke(new VectorPath().AddArc(x, y, r, i * MathF.PI / 2 - 0.35f, i * MathF.PI / 2 + 0.35f), r * 0.55f, ArtStyle.Bad);
        c.StrokeCircle(x, y, r + r * 0.28f, 1.5f, ArtStyle.Ink);
        c.StrokeCircle(x, y, r - r * 0.28f, 1.5f, ArtStyle.Ink);
    }

    /// <summary>
    /// foot is the row where the pole starts, and height runs upward from it. The cloth keeps its
    /// size of about 25 by 16 pixels whatever the height. Its outline is left open on the pole
    /// side, where the pole already draws the edge.
    /// </summary>
    private static void Flag(RasterCanvas c, float x, float foot, float height, Color cloth)
    {
        float top = foot - height;
        c.StrokeLine(x, foot, x, top, 3, ArtStyle.Ink);
        c.Fill(new VectorPath().MoveTo(x + 1, top).QuadTo(x + 14, top - 4, x + 26, top + 4).QuadTo(x + 14, top + 10, x + 1, top + 16).Close(), cloth);
        c.Stroke(new VectorPath().MoveTo(x + 1, top).QuadTo(x + 14, top - 4, x + 26, top + 4).QuadTo(x + 14, top + 10, x + 1, top + 16), 1.5f, Dark(cloth, 0.4f));
    }

    /// <summary>
    /// kind only thins the blank: 7, 6 and 5 pixels wide for kinds 0, 1 and 2.
    /// </summary>
    private static PixelImage Rod(Color body, Color trim, int kind)
    {
        var (img, c) = New(RodW, RodH);
        // Handle at (14, 150), tip at (226, 12).
        c.Stroke(new VectorPath().MoveTo(14, 150).QuadTo(140, 90, 226, 12), 7 - kind, body);
        c.Stroke(new VectorPath().MoveTo(14, 150).LineTo(50, 128), 11, Dark(body, 0.35f));
        for (int i = 1; i <= 4; i++)
        {
            float t = i / 5f;
            // These three points must repeat the curve stroked above, or the line guides drift off
            // the rod. They sit at t = 0.2, 0.4, 0.6 and 0.8. For t = 0.4 the curve is at about
            // (108, 99), and the ring is drawn 4 rows higher so that it stands on the rod.
            var p = Bez(new Vector2(14, 150), new Vector2(140, 90), new Vector2(226, 12), t);
            c.StrokeCircle(p.X, p.Y - 4, 3, 2, trim);
        }
        c.FillCircle(56, 132, 12, Paint.Radial(52, 128, 14, Light(trim, 0.4f), Dark(trim, 0.2f)));
        c.StrokeCircle(56, 132, 12, 2.5f, Dark(trim, 0.5f));
        c.StrokeLine(56, 132, 66, 140, 3, Dark(trim, 0.5f));
        c.FillCircle(226, 12, 3, trim);
        return img;
    }

    /// <summary>
    /// Point on a quadratic Bézier curve: t = 0 gives a, t = 1 gives c, and b only pulls the curve
    /// toward itself.
    /// </summary>
    private static Vector2 Bez(Vector2 a, Vector2 b, Vector2 c, float t) => (1 - t) * (1 - t) * a + 2 * (1 - t) * t * b + t * t * c;

    /// <summary>The fisherman's parts, each turning about its joint: torso (about the waist), head (about the neck), two arms (about the shoulders).</summary>
    public const int TorsoW = 80, TorsoH = 124, HeadW = 96, HeadH = 96, ArmW = 70, ArmH = 24;
    /// <summary>Joints in picture pixels: the waist of the torso, the neck of the head, the shoulder of an arm (its hand sits <see cref="ArmReach"/> further on).</summary>
    public static readonly Vector2 TorsoWaist = new(40, 88), HeadNeck = new(44, 88), ArmShoulder = new(12, 12);
    /// <summary>
    /// With the shoulder at x = 12 this puts the hand at x = 58. Arm draws the fist around x = 60
    /// with radius 9, right up to the edge of the 70 pixel picture, so a longer reach needs a
    /// larger ArmW.
    /// </summary>
    public const float ArmReach = 46f;
    /// <summary>The shoulders and the neck on the torso, in pixels from its top-left.</summary>
    public static readonly Vector2 FrontShoulder = new(54, 24), BackShoulder = new(28, 26), Neck = new(40, 12);

    /// <summary>
    /// The coat colours are shared by the torso, the sleeves and the hat, which are separate
    /// pictures, so a change here keeps them matching.
    /// </summary>
    private static readonly Color Coat = Color.Hex("#ffc83a"), CoatDark = Color.Hex("#e08a12"), CoatInk = Color.Hex("#a8640c");
    private static readonly Color Skin = Color.Hex("#ffd2a6"), SkinDark = Color.Hex("#e8a878"), SkinInk = Color.Hex("#b0704a");
    private static readonly Color Overalls = Color.Hex("#3a6ab8"), OverallsDark = Color.Hex("#24488a");
    private static readonly Color Beard = Color.Hex("#a86a3a");

    /// <summary>
    /// Draws each part once and uses it twice, as a piece that turns about its joint and as an
    /// ingredient of the standing figure.
    /// </summary>
    private static ArtPiece[] FishermanParts()
    {
        var torso = Torso();
        var head = Head();
        var arm = Arm(back: false);
        var armBack = Arm(back: true);
        // Turns a joint in pixels from the top left into a pivot fraction from the bottom left.
        // The waist (40, 88) in an 80 by 124 torso becomes about (0.5, 0.29).
        Vector2 Pivot(Vector2 joint, int w, int h) => new(joint.X / w, 1f - joint.Y / h);
        // The whole figure in one picture, for anything that shows him standing still.
        var whole = new PixelImage(110, 170);
        int tx = 20, ty = 46;
        // Torso joint minus part joint makes the two coincide. Here the offset is (36, 60), so the
        // arm's shoulder pixel (12, 12) lands on (48, 72), just where the torso's (28, 26) lands.
        // The casts lose nothing while the joints are whole numbers; a fraction would be cut off.
        // The order is far arm, torso, head, near arm, so that nearer parts cover farther ones.
        ImageEffects.DrawImage(whole, armBack, tx + (int)(BackShoulder.X - ArmShoulder.X), ty + (int)(BackShoulder.Y - ArmShoulder.Y));
        ImageEffects.DrawImage(whole, torso, tx, ty);
        ImageEffects.DrawImage(whole, head, tx + (int)(Neck.X - HeadNeck.X), ty + (int)(Neck.Y - HeadNeck.Y));
        ImageEffects.DrawImage(whole, arm, tx + (int)(FrontShoulder.X - ArmShoulder.X), ty + (int)(FrontShoulder.Y - ArmShoulder.Y));
        return new[]
        {
            Piece(ArtPaths.Fisherman, whole, new Vector2(0.5f, 0f)),
            Piece(ArtPaths.FisherPart("torso"), torso, Pivot(TorsoWaist, TorsoW, TorsoH)),
            Piece(ArtPaths.FisherPart("head"), head, Pivot(HeadNeck, HeadW, HeadH)),
            Piece(ArtPaths.FisherPart("arm"), arm, Pivot(ArmShoulder, ArmW, ArmH)),
            Piece(ArtPaths.FisherPart("arm_back"), armBack, Pivot(ArmShoulder, ArmW, ArmH)),
        };
    }

    private static PixelImage Torso()
    {
        var (img, c) = New(TorsoW, TorsoH);
        // Legs in overalls (mostly behind the gunwale) and boots.
        c.FillRoundRect(22, 80, 16, 42, 6, Paint.Vertical(80, 122, Overalls, OverallsDark));
        c.FillRoundRect(42, 80, 16, 42, 6, Paint.Vertical(80, 122, Overalls, OverallsDark));
        c.FillRoundRect(20, 110, 20, 14, 5, Color.Hex("#2b3a55"));
        c.FillRoundRect(40, 110, 22, 14, 5, Color.Hex("#2b3a55"));
        // The raincoat: wider at the hem, a collar, a seam, toggles and a pocket.
        var coat = new VectorPath().MoveTo(24, 14).QuadTo(40, 6, 56, 14).QuadTo(66, 22, 66, 40).LineTo(70, 92).QuadTo(40, 100, 10, 92).LineTo(14, 40).QuadTo(14, 22, 24, 14).Close();
        c.Fill(coat, Paint.Linear(10, 0, 70, 0, Light(Coat, 0.15f), CoatDark));
        // Atop keeps to whatever is painted so far, legs and boots included, so the shade from x =
        // 50 onward also darkens part of the front leg. Setting Over again lets the coat's outline
        // spill past its edge.
        c.Blend = BlendMode.Atop;
        c.FillRect(50, 0, 30, 124, A(CoatDark, 0.35f));
        c.FillRect(0, 86, 80, 12, A(CoatInk, 0.25f));
        c.Blend = BlendMode.Over;
        c.StrokeLine(44, 18, 46, 94, 2.5f, CoatInk);
        for (int i = 0; i < 3; i++) c.FillRoundRect(47, 34 + i * 18, 9, 4, 2, Color.Hex("#7a4a20"));
        c.FillRoundRect(18, 58, 20, 16, 4, A(CoatInk, 0.25f));
        c.StrokeRoundRect(18, 58, 20, 16, 4, 2, CoatInk);
        c.Stroke(coat, 3, CoatInk);
        c.Fill(new VectorPath().MoveTo(26, 12).QuadTo(40, 22, 54, 12).LineTo(52, 6).QuadTo(40, 12, 28, 6).Close(), Light(Coat, 0.3f));
        c.Stroke(new VectorPath().MoveTo(26, 12).QuadTo(40, 22, 54, 12), 2.5f, CoatInk);
        return img;
    }

    private static PixelImage Head()
    {
        var (img, c) = New(HeadW, HeadH);
        // The features are offsets from this centre, so changing it moves the whole head. HeadNeck
        // is a separate constant near the foot of the neck, rows 70 to 90, and has to be moved by
        // the same amount.
        float cx = 46, cy = 58, r = 24;
        // Neck, ear, face.
        c.FillRoundRect(cx - 9, cy + 12, 18, 20, 6, SkinDark);
        c.FillCircle(cx - 20, cy + 2, 7, Skin);
        c.StrokeCircle(cx - 20, cy + 2, 7, 2.5f, SkinInk);
        c.FillCircle(cx, cy, r, Paint.Radial(cx + 6, cy - 8, r * 1.5f, Light(Skin, 0.25f), SkinDark));
        c.StrokeCircle(cx, cy, r, 3, SkinInk);
        // A full beard and moustache round the jaw.
        var beard = new VectorPath().MoveTo(cx - 22, cy + 2).QuadTo(cx - 20, cy + 30, cx + 2, cy + 32).QuadTo(cx + 22, cy + 30, cx + 24, cy + 4)
            .QuadTo(cx + 14, cy + 14, cx + 4, cy + 10).QuadTo(cx - 8, cy + 14, cx - 22, cy + 2).Close();
        c.Fill(beard, Paint.Vertical(cy, cy + 32, Light(Beard, 0.15f), Dark(Beard, 0.2f)));
        c.Stroke(beard, 2.5f, Dark(Beard, 0.45f));
        c.Fill(new VectorPath().AddEllipse(cx + 12, cy + 9, 10, 4), Dark(Beard, 0.1f));
        c.Fill(new VectorPath().AddEllipse(cx + 20, cy + 2, 7, 6), Paint.Radial(cx + 18, cy, 8, Light(Skin, 0.1f), SkinDark));
        c.Stroke(new VectorPath().AddEllipse(cx + 20, cy + 2, 7, 6), 2.5f, SkinInk);
        // Eye with a shine, a brow, a rosy cheek.
        c.FillEllipse(cx + 10, cy - 6, 3.8f, 4.6f, ArtStyle.Ink);
        c.FillCircle(cx + 11.2f, cy - 7.6f, 1.4f, Color.White);
        c.Stroke(new VectorPath().MoveTo(cx + 4, cy - 14).QuadTo(cx + 10, cy - 18, cx + 17, cy - 14), 3, Dark(Beard, 0.3f));
        c.FillCircle(cx + 2, cy + 2, 5, A(Color.Hex("#ff8a8a"), 0.45f));
        // The sou'wester: a dome crown and a brim, longer at the back.
        var brim = new VectorPath().MoveTo(cx - 38, cy - 8).QuadTo(cx, cy - 30, cx + 36, cy - 16).QuadTo(cx + 38, cy - 10, cx + 30, cy - 10).QuadTo(cx, cy - 20, cx - 30, cy + 2).Close();
        var crown = new VectorPath().MoveTo(cx - 22, cy - 16).QuadTo(cx - 20, cy - 50, cx + 4, cy - 50).QuadTo(cx + 26, cy - 48, cx + 24, cy - 20).Close();
        // The hat comes last to cover the top of the face, and the crown goes before the brim,
        // which passes in front of it.
        c.Fill(crown, Paint.Vertical(cy - 50, cy - 16, Light(Coat, 0.25f), CoatDark));
        c.Stroke(crown, 3, CoatInk);
        c.Stroke(new VectorPath().MoveTo(cx - 14, cy - 40).QuadTo(cx - 4, cy - 46, cx + 6, cy - 44), 3, A(Color.White, 0.55f));
        c.Fill(brim, Paint.Vertical(cy - 30, cy + 2, Coat, CoatDark));
        c.Stroke(brim, 3, CoatInk);
        return img;
    }

    private static PixelImage Arm(bool back)
    {
        var (img, c) = New(ArmW, ArmH);
        var coat = back ? Dark(Coat, 0.18f) : Coat;
        float y = ArmShoulder.Y, hx = ArmShoulder.X + ArmReach;
        // The sleeve starts at x = 2 with corner radius 10, so its rounded end is centred on (12,
        // 12), which is ArmShoulder. Turning the arm about that point therefore leaves the outline
        // at the shoulder in place. If ArmShoulder.X changes, the 2 has to follow.
        c.FillRoundRect(2, y - 10, hx - 4, 20, 10, Paint.Vertical(y - 10, y + 10, Light(coat, 0.15f), Dark(coat, 0.15f)));
        c.StrokeRoundRect(2, y - 10, hx - 4, 20, 10, 2.5f, CoatInk);
        c.FillRoundRect(hx - 10, y - 8, 8, 16, 3, Dark(coat, 0.25f));
        c.FillCircle(hx + 2, y, 9, back ? SkinDark : Skin);
        c.StrokeCircle(hx + 2, y, 9, 2.5f, SkinInk);
        c.StrokeLine(hx + 4, y - 4, hx + 8, y - 4, 2, A(SkinInk, 0.7f));
        return img;
    }

    private static PixelImage Hook()
    {
        var (img, c) = New(48, 80);
        var steel = Paint.Linear(10, 0, 40, 0, Color.Hex("#f4f8fc"), Color.Hex("#8a98a8"));
        c.StrokeCircle(24, 8, 5, 3, Color.Hex("#5a6878"));
        var hook = new VectorPath().MoveTo(24, 13).LineTo(24, 52).QuadTo(24, 72, 12, 70).QuadTo(2, 66, 6, 54);
        // The dark stroke is 7 wide and the steel one 4, which leaves a rim of 1.5 pixels on each
        // side.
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
        // The half disc has radius 26, larger than the ellipse's 18 by 24, so it colours its half
        // right to the edge and spills over. The next step trims the spill.
        c.Fill(new VectorPath().AddPie(24, 42, 26, MathF.PI, MathF.PI * 2), ArtStyle.Bad);
        c.Blend = BlendMode.Erase;
        // Under the even-odd rule the rectangle with the ellipse inside it means the area outside
        // the ellipse, and that is what gets erased.
        c.Fill(new VectorPath().AddRect(0, 0, 48, 72).AddEllipse(24, 42, 18, 24), Color.White, FillRule.EvenOdd);
        c.Blend = BlendMode.Over;
        // The outline has to follow the erasing, since half of its 3 pixel width lies outside the
        // ellipse and would have been removed.
        c.Stroke(new VectorPath().AddEllipse(24, 42, 18, 24), 3, ArtStyle.Ink);
        c.FillEllipse(17, 30, 5, 7, A(Color.White, 0.7f));
        return img;
    }

    private static PixelImage LineSprite()
    {
        var (img, c) = New(6, 16);
        // Leaves 1.5 transparent pixels on each side for soft edges, but fills the full height, so
        // copies stacked or stretched lengthwise show no gap at the ends.
        c.FillRect(1.5f, 0, 3, 16, A(Color.White, 0.95f));
        return img;
    }

    private static PixelImage Wake()
    {
        var (img, c) = New(320, 40);
        // The gradient's radius equals the ellipse's half width, so the foam fades out toward the
        // left and right ends.
        c.FillEllipse(160, 20, 150, 12, Paint.Radial(160, 20, 150, A(Color.White, 0.8f), A(Color.White, 0f)));
        // Patches 28 wide stand 32 apart, from x = 30 to x = 286, leaving gaps of 4, and every
        // other one sits 4 rows lower to break up the row.
        for (int i = 0; i < 9; i++) c.FillEllipse(30 + i * 32, 20 + (i % 2) * 4, 14, 5, A(Color.White, 0.7f));
        return img;
    }
}
