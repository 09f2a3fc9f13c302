/*
 * Builds finished pictures entirely from vector shapes, with no image files read. Icon, Named,
 * Wheel and ScratchCard are the entry points that GameArt queues as drawing jobs, and each returns
 * its pictures wrapped as pieces with a resource path. Icon goes through Draw, while Named
 * combines the motif helpers such as Worm, GiftBox and GoldPile, which are laid out on a 128-unit
 * square that the caller scales to the picture's size. Wheel and ScratchCard work directly in
 * pixels. The class holds only a constant and a read-only colour, so its jobs share no changing
 * state when they run in parallel. Later shapes cover earlier ones everywhere, so the order of the
 * drawing calls is part of each design.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Engine.Raster;
using static TidalCatch.Game.Art.ArtKit;

namespace TidalCatch.Game.Art;

/// <summary>Icons (96 px, chunky shapes and a white sticker rim so they read at 40 px), wheel, scratch card, prizes.</summary>
internal static class IconArt
{
    public const int Size = 96;

    /// <summary>
    /// The drawing code works in 128 units, so the canvas is scaled by 96 / 128 = 0.75 first: the
    /// centre (64, 64) lands on pixel (48, 48). Changing Size rescales the shapes without touching
    /// any coordinates in Draw.
    /// </summary>
    public static ArtPiece Icon(string name) => Piece(ArtPaths.Icon(name), Sticker(Size, (c, s) => { c.Scale(Size / 128f); Draw(c, name); }, 3f));

    private static readonly Color Ink = ArtStyle.Ink;

    /// <summary>
    /// Paints one motif on a 128-unit square with y pointing down; the caller must already have
    /// scaled the canvas. A name without a case draws nothing and raises no error, so a new icon
    /// name needs its own case here. The switch body is a single scope, so locals such as bolt, mp,
    /// gear and cup must have different names across cases.
    /// </summary>
    internal static void Draw(RasterCanvas c, string name)
    {
        switch (name)
        {
            case "coin": Coin(c, 64, 62, 50); break;
            case "dollar": Banknote(c, 64, 64, 112, -0.15f); break;
            case "diamond": Gem(c, 64, 60, 52, ArtStyle.Diamond, ArtStyle.DiamondDark); break;
            case "giftcard": GiftCard(c, 64, 64, 112, -0.12f); break;
            case "bait": Worm(c); break;
            case "energy":
                var bolt = new VectorPath().MoveTo(74, 8).LineTo(26, 72).LineTo(58, 72).LineTo(48, 120).LineTo(102, 52).LineTo(68, 52).Close();
                c.Fill(bolt, Paint.Vertical(8, 120, ArtStyle.GoldLight, ArtStyle.Gold)); c.Stroke(bolt, 4, ArtStyle.GoldDark); break;
            case "gift": GiftBox(c, 64, 68, 1f, ArtStyle.Bad, ArtStyle.Gold); break;
            case "basket":
                c.Fill(new VectorPath().MoveTo(14, 50).LineTo(114, 50).LineTo(100, 112).LineTo(28, 112).Close(), Paint.Vertical(50, 112, Color.Hex("#e8b060"), Color.Hex("#b07830")));
                // The slats run closer together at the bottom to follow the narrowing basket: the
                // tops stand at x = 30, 47, 64, 81, 98 and the feet at 36, 50, 64, 78, 92.
                for (int i = 0; i < 5; i++) c.StrokeLine(30 + i * 17, 54, 36 + i * 14, 108, 3, Color.Hex("#8a5a20"));
                c.StrokeLine(20, 76, 108, 76, 3, Color.Hex("#8a5a20"));
                // With y down, the angles from pi to two pi pass over the top, which gives an
                // upright handle. Its ends stop at y = 52, inside the rim bar (44 to 58) drawn
                // next, so the bar hides them.
                c.Stroke(new VectorPath().AddArc(64, 52, 34, MathF.PI, MathF.PI * 2), 7, Color.Hex("#b07830"));
                c.FillRoundRect(8, 44, 112, 14, 7, Color.Hex("#c88a40")); break;
            case "length":
                // The ruler is drawn level and tilted by the canvas about its centre. Restore at
                // the end of the case must match this Save, or whatever is drawn next would be
                // tilted too.
                c.Save(); c.Rotate(-0.6f, 64, 64);
                c.FillRoundRect(10, 46, 108, 36, 6, Paint.Vertical(46, 82, ArtStyle.GoldLight, ArtStyle.Gold));
                // Ten ticks 10.5 apart, from x = 18 to 112.5; the even ones reach down to 66 and
                // the odd ones only to 58, like whole and half marks.
                for (int i = 0; i < 10; i++) c.StrokeLine(18 + i * 10.5f, 46, 18 + i * 10.5f, i % 2 == 0 ? 66 : 58, 3, ArtStyle.GoldDark);
                c.StrokeRoundRect(10, 46, 108, 36, 6, 3.5f, ArtStyle.GoldDark); c.Restore(); break;
            case "offline":
            case "clock":
                c.FillCircle(64, 64, 50, Paint.Radial(54, 50, 70, Color.White, Color.Hex("#dfe8f4")));
                c.StrokeCircle(64, 64, 50, 8, ArtStyle.ButtonBlue.Bottom);
                c.StrokeLine(64, 64, 64, 32, 7, Ink); c.StrokeLine(64, 64, 86, 74, 7, Ink); c.FillCircle(64, 64, 6, ArtStyle.Bad);
                // Both names share the clock face; only "offline" adds the gold star badge, drawn
                // last so that it covers the lower right of the rim. Its edge reaches 120, still
                // inside the 128 square.
                if (name == "offline") { c.FillCircle(100, 100, 20, ArtStyle.Gold); c.StrokeCircle(100, 100, 20, 3, ArtStyle.GoldDark); c.Fill(new VectorPath().AddStar(100, 101, 5, 11, 5), ArtStyle.GoldDark); }
                break;
            case "map":
                var mp = new VectorPath().MoveTo(12, 28).LineTo(44, 16).LineTo(84, 30).LineTo(116, 18).LineTo(116, 100).LineTo(84, 112).LineTo(44, 98).LineTo(12, 110).Close();
                // The darker middle panel uses the same corners as the outline at x = 44 and x =
                // 84, which makes the sheet look folded in three. Moving a fold means changing
                // both shapes.
                c.Fill(mp, Color.Hex("#f4e4b8")); c.FillPolygon(new Vector2[] { new(44, 16), new(84, 30), new(84, 112), new(44, 98) }, Color.Hex("#e8d098"));
                c.Stroke(new VectorPath().MoveTo(24, 90).QuadTo(50, 50, 70, 76).QuadTo(86, 96, 100, 44), 4, A(ArtStyle.Bad, 0.9f));
                c.StrokeLine(92, 36, 108, 52, 5, ArtStyle.Bad); c.StrokeLine(108, 36, 92, 52, 5, ArtStyle.Bad);
                c.Stroke(mp, 4, Color.Hex("#a88a50")); break;
            case "settings":
                var gear = new VectorPath();
                // Walks round in 16 steps of 22.5 degrees, even steps at radius 54 (teeth) and odd
                // ones at 42 (gaps). Each step adds a point at its start angle and another 0.1
                // radian before the next step, so the jump between the radii happens over that
                // small angle and the teeth get sloping sides.
                for (int i = 0; i < 16; i++) { float a = i * MathF.PI / 8, r = i % 2 == 0 ? 54 : 42; float a2 = a + MathF.PI / 8; if (i == 0) gear.MoveTo(64 + MathF.Cos(a) * r, 64 + MathF.Sin(a) * r); else gear.LineTo(64 + MathF.Cos(a) * r, 64 + MathF.Sin(a) * r); gear.LineTo(64 + MathF.Cos(a2 - 0.1f) * r, 64 + MathF.Sin(a2 - 0.1f) * r); }
                gear.Close().AddCircle(64, 64, 18);
                // The hub circle lies inside the gear outline in the same path, so the even-odd
                // rule counts it as outside and leaves a real hole in the middle.
                c.Fill(gear, Paint.Vertical(10, 118, Color.Hex("#c8d4e4"), Color.Hex("#7a8aa4")), FillRule.EvenOdd);
                c.Stroke(gear, 3.5f, Color.Hex("#4a5a74")); break;
            case "collection":
                c.FillRoundRect(16, 14, 96, 102, 10, Paint.Vertical(14, 116, Color.Hex("#5ab8ff"), Color.Hex("#2a7ae0")));
                c.FillRect(22, 14, 10, 102, Color.Hex("#1b5aad"));
                c.FillEllipse(70, 62, 26, 16, Color.Hex("#ffd23c")); c.Fill(new VectorPath().MoveTo(46, 62).LineTo(34, 50).LineTo(34, 74).Close(), Color.Hex("#ffd23c")); c.FillCircle(82, 58, 4, Ink);
                c.StrokeRoundRect(16, 14, 96, 102, 10, 4, Color.Hex("#1b5aad")); break;
            case "tasks":
                c.FillRoundRect(20, 16, 88, 104, 10, Color.White); c.StrokeRoundRect(20, 16, 88, 104, 10, 5, ArtStyle.ButtonBlue.Bottom);
                c.FillRoundRect(44, 8, 40, 18, 6, ArtStyle.ButtonBlue.Bottom);
                // Three rows, at y = 46, 70 and 94, each a tick and a grey line standing for text.
                for (int i = 0; i < 3; i++) { c.Stroke(new VectorPath().MoveTo(32, 46 + i * 24).LineTo(38, 52 + i * 24).LineTo(48, 40 + i * 24), 4.5f, ArtStyle.Good); c.StrokeLine(56, 46 + i * 24, 96, 46 + i * 24, 5, Color.Hex("#b8c4d4")); }
                break;
            case "signin":
                // The red header is a rounded bar from y = 22 to 52; the plain rectangle over its
                // lower 12 units squares off the bottom corners, so only the top ones stay round.
                c.FillRoundRect(14, 22, 100, 94, 12, Color.White); c.FillRoundRect(14, 22, 100, 30, 12, ArtStyle.Bad); c.FillRect(14, 40, 100, 12, ArtStyle.Bad);
                c.StrokeRoundRect(14, 22, 100, 94, 12, 4, Color.Hex("#a8281f"));
                c.StrokeLine(40, 12, 40, 32, 7, Ink); c.StrokeLine(88, 12, 88, 32, 7, Ink);
                c.Stroke(new VectorPath().MoveTo(42, 82).LineTo(58, 98).LineTo(88, 64), 9, ArtStyle.Good); break;
            case "wheel":
                // Eight wedges of 45 degrees in two alternating colours; the number has to stay
                // even, or the last wedge would have the same colour as the first one beside it.
                for (int i = 0; i < 8; i++) c.Fill(new VectorPath().AddPie(64, 64, 52, i * MathF.PI / 4, (i + 1) * MathF.PI / 4), i % 2 == 0 ? ArtStyle.Bad : ArtStyle.Gold);
                c.StrokeCircle(64, 64, 52, 7, ArtStyle.ButtonPurple.Bottom); c.FillCircle(64, 64, 12, Color.White);
                c.Fill(new VectorPath().MoveTo(52, 4).LineTo(76, 4).LineTo(64, 26).Close(), Color.White); break;
            case "video":
                c.FillRoundRect(10, 30, 82, 68, 14, Paint.Vertical(30, 98, ArtStyle.ButtonRed.Top, ArtStyle.ButtonRed.Bottom));
                c.Fill(new VectorPath().MoveTo(92, 64).LineTo(120, 40).LineTo(120, 88).Close(), ArtStyle.ButtonRed.Bottom);
                c.Fill(new VectorPath().MoveTo(40, 46).LineTo(66, 64).LineTo(40, 82).Close(), Color.White);
                c.StrokeRoundRect(10, 30, 82, 68, 14, 4, ArtStyle.ButtonRed.Rim); break;
            case "buff_double":
                Coin(c, 50, 70, 38);
                Badge(c, "x2"); break;
            case "buff_length":
                c.StrokeLine(64, 8, 64, 92, 6, Color.Hex("#e8eef4"));
                c.Stroke(new VectorPath().MoveTo(64, 92).LineTo(64, 108).QuadTo(64, 120, 52, 118).QuadTo(44, 114, 46, 104), 7, Color.Hex("#8a98a8"));
                c.Fill(new VectorPath().MoveTo(100, 30).LineTo(116, 56).LineTo(104, 56).LineTo(104, 96).LineTo(96, 96).LineTo(96, 56).LineTo(84, 56).Close(), ArtStyle.Good); break;
            case "buff_basket":
                // Draws the whole basket through a nested call, so changes to that case show here
                // too. The 36-unit square with corner radius 18 is a full circle centred on (106,
                // 22), where the two strokes of the plus cross.
                Draw(c, "basket"); c.Fill(new VectorPath().AddRoundRect(88, 4, 36, 36, 18), ArtStyle.Good);
                c.StrokeLine(106, 12, 106, 32, 6, Color.White); c.StrokeLine(96, 22, 116, 22, 6, Color.White); break;
            case "buff_power":
                c.FillCircle(64, 64, 50, Paint.Radial(64, 64, 50, ArtStyle.GoldLight, ArtStyle.GiftCard));
                c.Fill(new VectorPath().AddStar(64, 66, 5, 40, 18), Color.White); break;
            case "sound_on":
            case "sound_off":
                c.Fill(new VectorPath().MoveTo(14, 48).LineTo(38, 48).LineTo(66, 20).LineTo(66, 108).LineTo(38, 80).LineTo(14, 80).Close(), Color.Hex("#5a6a85"));
                // The sound waves are two arcs round the same point, 0.9 radian to either side of
                // straight right, at radii 22 and 40.
                if (name == "sound_on") { c.Stroke(new VectorPath().AddArc(70, 64, 22, -0.9f, 0.9f), 7, Color.Hex("#5a6a85")); c.Stroke(new VectorPath().AddArc(70, 64, 40, -0.9f, 0.9f), 7, Color.Hex("#5a6a85")); }
                else { c.StrokeLine(80, 44, 114, 84, 9, ArtStyle.Bad); c.StrokeLine(114, 44, 80, 84, 9, ArtStyle.Bad); }
                break;
            case "cash":
                Banknote(c, 56, 52, 96, -0.25f); Banknote(c, 70, 76, 96, 0.1f); break;
            case "raffle":
                c.Save(); c.Rotate(-0.3f, 64, 64);
                c.FillRoundRect(8, 36, 112, 56, 10, Paint.Vertical(36, 92, ArtStyle.ButtonPurple.Top, ArtStyle.ButtonPurple.Bottom));
                for (int i = 0; i < 6; i++) c.FillCircle(84, 40 + i * 10, 2.5f, Color.White);
                c.Fill(new VectorPath().AddStar(46, 64, 5, 18, 8), ArtStyle.Gold);
                c.StrokeRoundRect(8, 36, 112, 56, 10, 4, ArtStyle.ButtonPurple.Rim); c.Restore(); break;
            case "prizewall":
            case "trophy":
                // The cup outline is kept in a local because it is filled over the handles and
                // then stroked last, which keeps its edge unbroken over the fill and the star.
                var cup = new VectorPath().MoveTo(30, 16).LineTo(98, 16).QuadTo(98, 76, 64, 80).QuadTo(30, 76, 30, 16).Close();
                c.Stroke(new VectorPath().AddArc(30, 40, 18, MathF.PI / 2, MathF.PI * 1.5f), 7, ArtStyle.GoldDark);
                c.Stroke(new VectorPath().AddArc(98, 40, 18, -MathF.PI / 2, MathF.PI / 2), 7, ArtStyle.GoldDark);
                c.Fill(cup, Paint.Vertical(16, 80, ArtStyle.GoldLight, ArtStyle.Gold));
                c.FillRect(56, 78, 16, 20, ArtStyle.GoldDark); c.FillRoundRect(34, 96, 60, 20, 6, ArtStyle.GoldDark);
                c.Fill(new VectorPath().AddStar(64, 44, 5, 16, 7), Color.White); c.Stroke(cup, 3.5f, ArtStyle.GoldDark); break;
            case "medal":
                c.Fill(new VectorPath().MoveTo(36, 4).LineTo(56, 4).LineTo(72, 50).LineTo(52, 50).Close(), ArtStyle.ButtonBlue.Bottom);
                c.Fill(new VectorPath().MoveTo(92, 4).LineTo(72, 4).LineTo(56, 50).LineTo(76, 50).Close(), ArtStyle.Bad);
                // The coin comes last to hide the ribbon ends: its top edge is at 80 - 36 = 44,
                // above the ribbons' lower ends at y = 50.
                Coin(c, 64, 80, 36); break;
            case "redeem":
                c.FillRoundRect(10, 30, 108, 74, 14, Paint.Vertical(30, 104, Color.Hex("#7a5ad8"), Color.Hex("#4a2ea8")));
                c.FillRoundRect(10, 44, 108, 14, 0, Color.Hex("#2a1a6a"));
                c.FillRoundRect(70, 66, 36, 22, 6, ArtStyle.Gold);
                DollarSign(c, 34, 78, 34, Color.White); break;
            case "scratch":
                c.FillRoundRect(10, 20, 108, 88, 12, Paint.Vertical(20, 108, ArtStyle.GoldLight, ArtStyle.GiftCard));
                // The gold foil half scratched off, a fish showing through.
                c.FillRoundRect(22, 34, 84, 60, 8, Color.Hex("#e8f8ff"));
                c.Fill(new VectorPath().AddEllipse(66, 64, 18, 11).MoveTo(50, 64).LineTo(38, 54).LineTo(40, 64).LineTo(38, 74).Close(), Color.Hex("#3aa8ff"));
                c.FillCircle(74, 61, 3, ArtStyle.Ink);
                // Two foil patches go over the window after the fish. This one ends around y = 50
                // to 58 at its sides and the lower one starts around 78 to 80, so the fish, from
                // 53 to 75, shows in the bare strip between them.
                c.Fill(new VectorPath().MoveTo(22, 34).LineTo(106, 34).LineTo(106, 50).QuadTo(84, 44, 70, 52).QuadTo(50, 40, 22, 58).Close(), Paint.Linear(22, 34, 106, 60, ArtStyle.GoldLight, ArtStyle.Gold));
                c.Fill(new VectorPath().MoveTo(22, 94).LineTo(106, 94).LineTo(106, 80).QuadTo(90, 88, 76, 82).QuadTo(56, 90, 22, 78).Close(), Paint.Linear(22, 78, 106, 94, ArtStyle.Gold, ArtStyle.GoldDark));
                c.StrokeRoundRect(22, 34, 84, 60, 8, 3, ArtStyle.GiftCardDark);
                c.StrokeRoundRect(10, 20, 108, 88, 12, 4, ArtStyle.GiftCardDark); break;
            case "check":
                c.FillCircle(64, 64, 50, ArtStyle.Good); c.Stroke(new VectorPath().MoveTo(36, 64).LineTo(56, 84).LineTo(92, 44), 12, Color.White); break;
            case "close":
                c.FillCircle(64, 64, 50, ArtStyle.Bad); c.StrokeLine(42, 42, 86, 86, 12, Color.White); c.StrokeLine(86, 42, 42, 86, 12, Color.White); break;
            case "plus":
                c.FillCircle(64, 64, 50, ArtStyle.Good); c.StrokeLine(64, 36, 64, 92, 14, Color.White); c.StrokeLine(36, 64, 92, 64, 14, Color.White); break;
            case "question":
                c.FillCircle(64, 64, 50, ArtStyle.ButtonBlue.Bottom);
                c.Stroke(new VectorPath().MoveTo(46, 48).QuadTo(46, 28, 64, 28).QuadTo(84, 28, 84, 46).QuadTo(84, 60, 64, 66).LineTo(64, 76), 11, Color.White);
                c.FillCircle(64, 96, 7, Color.White); break;
            case "arrow":
                c.Fill(new VectorPath().MoveTo(20, 50).LineTo(70, 50).LineTo(70, 24).LineTo(112, 64).LineTo(70, 104).LineTo(70, 78).LineTo(20, 78).Close(), Paint.Vertical(24, 104, ArtStyle.ButtonGreen.Top, ArtStyle.ButtonGreen.Bottom)); break;
            case "info":
                c.FillCircle(64, 64, 50, ArtStyle.ButtonBlue.Bottom); c.FillCircle(64, 36, 8, Color.White); c.FillRoundRect(56, 52, 16, 46, 6, Color.White); break;
            case "cart":
                c.Stroke(new VectorPath().MoveTo(8, 24).LineTo(26, 24).LineTo(40, 84).LineTo(104, 84), 8, Ink);
                c.Fill(new VectorPath().MoveTo(30, 36).LineTo(116, 36).LineTo(104, 72).LineTo(38, 72).Close(), ArtStyle.Gold);
                c.FillCircle(48, 102, 10, Ink); c.FillCircle(96, 102, 10, Ink); break;
        }
    }

    /// <summary>
    /// Draws at a fixed place, the upper right of the 128-unit square (x 64 to 124, y 10 to 54), so
    /// it must come after the picture it overlaps.
    /// </summary>
    private static void Badge(RasterCanvas c, string _)
    {
        c.FillRoundRect(64, 10, 60, 44, 16, ArtStyle.Bad);
        // "x2": an x and a 2 built from strokes.
        c.StrokeLine(74, 22, 88, 42, 6, Color.White); c.StrokeLine(88, 22, 74, 42, 6, Color.White);
        c.Stroke(new VectorPath().MoveTo(96, 24).QuadTo(104, 14, 112, 22).QuadTo(116, 30, 98, 42).LineTo(116, 42), 5, Color.White);
    }

    internal static void Worm(RasterCanvas c)
    {
        var worm = new VectorPath().MoveTo(20, 90).CubicTo(30, 40, 70, 110, 80, 60).CubicTo(86, 30, 104, 30, 110, 44);
        // The same path is stroked twice, at width 22 and then 16, which leaves a dark rim 3 units
        // wide on either side of the body.
        c.Stroke(worm, 22, Color.Hex("#c8506a"));
        c.Stroke(worm, 16, Paint.Vertical(30, 100, Color.Hex("#ff9ab0"), Color.Hex("#e86a88")));
        // The short skin marks alternate between y = 62 and y = 82 as they step 14 units to the
        // right.
        for (int i = 0; i < 4; i++) c.StrokeLine(36 + i * 14, 62 + (i % 2) * 20, 44 + i * 14, 70 + (i % 2) * 20, 2.5f, A(Color.Hex("#c8506a"), 0.7f));
        c.FillCircle(106, 40, 3, Ink);
    }

    /// <summary>
    /// Draws a box designed round (64, 64), moved and scaled so that this point lands on (cx, cy):
    /// x = 64 becomes 64 * s + cx - 64 * s = cx. The shades of the box all come from the one colour
    /// given, and the canvas transform is put back before returning.
    /// </summary>
    internal static void GiftBox(RasterCanvas c, float cx, float cy, float s, Color box, Color ribbon)
    {
        c.Save(); c.Translate(cx - 64 * s, cy - 64 * s); c.Scale(s);
        c.FillRoundRect(18, 54, 92, 62, 8, Paint.Vertical(54, 116, Light(box, 0.15f), Dark(box, 0.1f)));
        c.FillRoundRect(10, 38, 108, 24, 8, Light(box, 0.2f));
        c.FillRect(56, 38, 16, 78, ribbon);
        // One continuous stroke that starts, crosses and ends at the knot (64, 38): first the left
        // loop out to x = 30, then the right one out to 98.
        c.Stroke(new VectorPath().MoveTo(64, 38).QuadTo(34, 6, 30, 30).QuadTo(30, 42, 64, 38).QuadTo(94, 6, 98, 30).QuadTo(98, 42, 64, 38), 7, ribbon);
        c.StrokeRoundRect(18, 54, 92, 62, 8, 3.5f, Dark(box, 0.4f));
        c.StrokeRoundRect(10, 38, 108, 24, 8, 3.5f, Dark(box, 0.4f));
        c.Restore();
    }

    /// <summary>The named pictures the game's code and tables load from "Textures/...".</summary>
    public static ArtPiece[] Named()
    {
        // Each scale is the picture's pixel size over 128 (64 gives 0.5, 160 gives 1.25, 120 gives
        // 0.9375), so the size passed to Sticker and the scale must change together. Pictures with
        // the same motif are drawn anew at their own size rather than resized.
        var l = new List<ArtPiece>
        {
            Piece(ArtPaths.BaitIcon, Sticker(64, (c, s) => { c.Scale(0.5f); Worm(c); BaitHook(c); }, 2.5f)),
            Piece(ArtPaths.GoldPile, Sticker(160, (c, s) => { c.Scale(160 / 128f); GoldPile(c); }, 3f)),
            Piece(ArtPaths.WheelMystery, Sticker(120, (c, s) => { c.Scale(120 / 128f); GiftBox(c, 64, 68, 1f, ArtStyle.ButtonPurple.Bottom, ArtStyle.Gold); QuestionMark(c, 64, 84); }, 3f)),
            Piece(ArtPaths.TurntableGold, Sticker(120, (c, s) => { c.Scale(120 / 128f); GoldPile(c); }, 3f)),
            Piece(ArtPaths.TurntableBait, Sticker(120, (c, s) => { c.Scale(120 / 128f); Worm(c); BaitHook(c); }, 3f)),
            Piece(ArtPaths.TurntableToy, Sticker(120, (c, s) => { c.Scale(120 / 128f); GiftBox(c, 64, 68, 1f, ArtStyle.Bad, ArtStyle.Gold); }, 3f)),
            Piece(ArtPaths.TurntableDollar, Sticker(120, (c, s) => { c.Scale(120 / 128f); Banknote(c, 58, 54, 100, -0.2f); Banknote(c, 70, 76, 100, 0.12f); }, 3f)),
        };
        return l.ToArray();
    }

    private static void BaitHook(RasterCanvas c)
    {
        // Uses the same 128-unit square as Worm and is called after it, so the hook lies over the
        // worm's body.
        c.Stroke(new VectorPath().MoveTo(110, 4).LineTo(110, 80).QuadTo(110, 110, 88, 108).QuadTo(74, 104, 78, 88), 7, Color.Hex("#8a98a8"));
    }

    /// <summary>
    /// All points are offsets from (cx, cy), from 26 above it to 25 below. Named passes (64, 84) so
    /// that the mark sits on the front of the gift box.
    /// </summary>
    private static void QuestionMark(RasterCanvas c, float cx, float cy)
    {
        c.Stroke(new VectorPath().MoveTo(cx - 12, cy - 12).QuadTo(cx - 12, cy - 26, cx, cy - 26).QuadTo(cx + 14, cy - 26, cx + 14, cy - 12).QuadTo(cx + 14, cy - 2, cx, cy + 2).LineTo(cx, cy + 8), 8, Color.White);
        c.FillCircle(cx, cy + 20, 5, Color.White);
    }

    internal static void GoldPile(RasterCanvas c)
    {
        // Coins are listed from the bottom row up, three, two and one, and each new one overlaps
        // those before it, so the order of the list is what makes the pile look stacked.
        foreach (var (x, y, r) in new[] { (34f, 92f, 26f), (94f, 92f, 26f), (64f, 96f, 28f), (48f, 66f, 26f), (82f, 66f, 26f), (64f, 40f, 26f) })
            Coin(c, x, y, r);
    }

    /// <summary>Wheel face (8 sectors), rim with bulbs, pointer, hub and a single sector for highlight.</summary>
    public static ArtPiece[] Wheel()
    {
        // The centre is written as 240, half of S, throughout, so changing S means changing those
        // numbers as well. The outermost stroke, at R + 6 with width 4, reaches radius 236 and
        // just fits the half width of 240.
        const int S = 480; const float R = 228;
        var (face, c) = New(S, S);
        // One colour per sector in sector order; the loop below indexes all eight.
        Color[] cols = { Color.Hex("#ff6a5a"), Color.Hex("#ffe066"), Color.Hex("#5ab8ff"), Color.Hex("#7ee06a"), Color.Hex("#ff6a5a"), Color.Hex("#ffe066"), Color.Hex("#5ab8ff"), Color.Hex("#c49bff") };
        // Sector 0 is centred straight up; sectors follow clockwise every 45 degrees.
        for (int i = 0; i < 8; i++)
        {
            // The angle where sector i begins, half a sector before its middle: sector 0 runs from
            // -112.5 to -67.5 degrees, and sector 2 from -22.5 to 22.5, centred on the right.
            float a0 = -MathF.PI / 2 - MathF.PI / 8 + i * MathF.PI / 4;
            c.Fill(new VectorPath().AddPie(240, 240, R - 16, a0, a0 + MathF.PI / 4), Paint.Radial(240, 240, R, Light(cols[i], 0.45f), cols[i]));
            c.StrokeLine(240, 240, 240 + MathF.Cos(a0) * (R - 16), 240 + MathF.Sin(a0) * (R - 16), 4, Color.White);
        }
        // The ring is centred on radius 222 and 24 wide, so it covers 210 to 234 and hides the
        // outer edge of the wedges and dividers, which end at 212. It has to be drawn after them.
        c.StrokeCircle(240, 240, R - 6, 24, Paint.Radial(240, 240, R + 10, ArtStyle.ButtonPurple.Top, ArtStyle.ButtonPurple.Bottom));
        for (int i = 0; i < 16; i++)
        {
            // Bulbs sit every 22.5 degrees along the middle of the ring. Even ones fall on the
            // middle of a sector and are gold; odd ones fall on the lines between sectors and are
            // white.
            float a = i * MathF.PI / 8;
            float x = 240 + MathF.Cos(a) * (R - 6), y = 240 + MathF.Sin(a) * (R - 6);
            c.FillCircle(x, y, 7, i % 2 == 0 ? ArtStyle.GoldLight : Color.White);
        }
        c.StrokeCircle(240, 240, R + 6, 4, ArtStyle.ButtonPurple.Rim);
        // The shadow is made from the picture's finished shape, so it comes after everything drawn
        // on the face.
        ImageEffects.DropShadow(face, 0, 8, 8, ArtStyle.Shadow);

        var (sector, sc) = New(200, 240);
        float sa0 = -MathF.PI / 2 - MathF.PI / 8;
        // The highlight has the same radius (212) and angles as sector 0 of the face, with its tip
        // at (100, 232). A change to the face's wedges must be repeated here, or the highlight no
        // longer covers a sector exactly.
        sc.Fill(new VectorPath().AddPie(100, 232, 212, sa0, sa0 + MathF.PI / 4), A(Color.White, 0.55f));

        var (pointer, pc) = New(90, 120);
        // The tip points down at y = 112. The control point at y = -10 lies off the canvas, but
        // the curve only rises halfway towards it, to y = 15, so nothing is cut off.
        var pin = new VectorPath().MoveTo(45, 112).LineTo(12, 40).QuadTo(45, -10, 78, 40).Close();
        pc.Fill(pin, Paint.Vertical(0, 112, ArtStyle.ButtonRed.Top, ArtStyle.ButtonRed.Bottom));
        pc.Stroke(pin, 4, ArtStyle.ButtonRed.Rim);
        pc.FillCircle(45, 40, 12, Color.White);
        ImageEffects.DropShadow(pointer, 0, 4, 4, ArtStyle.Shadow);

        var (hub, hc) = New(140, 140);
        GlossyCircle(hc, 70, 70, 62, ArtStyle.GoldLight, ArtStyle.Gold, ArtStyle.GoldDark, 5);
        hc.Fill(new VectorPath().AddStar(70, 72, 5, 30, 13), Color.White);
        // Pivots are fractions measured from the bottom left. The sector's 8 / 240 is its wedge
        // tip, 240 - 232 = 8 pixels above the bottom edge, so turning the sprite swings it round
        // the wheel's centre. The pointer's 0.1 is 12 of 120 pixels, just above its tip.
        return new[]
        {
            Piece(ArtPaths.WheelPart("face"), face),
            Piece(ArtPaths.WheelPart("sector"), sector, new Vector2(0.5f, 8f / 240)),
            Piece(ArtPaths.WheelPart("pointer"), pointer, new Vector2(0.5f, 0.1f)),
            Piece(ArtPaths.WheelPart("hub"), hub),
        };
    }

    public static ArtPiece[] ScratchCard()
    {
        var (card, c) = New(560, 400);
        GlossyRoundRect(c, 8, 8, 544, 384, 40, ArtStyle.GoldLight, ArtStyle.GiftCard, ArtStyle.GiftCardDark, 6);
        // This pale panel is 480 by 290 with corner radius 24, the same as the foil made by
        // ScratchCover, so the foil can cover it exactly. Keep the two in step.
        c.FillRoundRect(40, 70, 480, 290, 24, A(Color.White, 0.85f));
        ImageEffects.DropShadow(card, 0, 6, 8, ArtStyle.Shadow);

        var cell = ScratchCell();
        var cover = ScratchCover();
        return new[]
        {
            Piece(ArtPaths.Scratch("card"), card, null, new SpriteBorder(70, 70, 70, 70)),
            Piece(ArtPaths.Scratch("cell"), cell, null, new SpriteBorder(30, 30, 30, 30)),
            Piece(ArtPaths.Scratch("cover"), cover),
        };
    }

    /// <summary>A cell of the card: a little window on the sea, each symbol floating in it among bubbles.</summary>
    private static PixelImage ScratchCell()
    {
        var (cell, cc) = New(140, 120);
        cc.FillRoundRect(4, 4, 132, 112, 18, Paint.Radial(70, 50, 90, Color.Hex("#ffffff"), Color.Hex("#d8f4ff")));
        cc.FillRoundRect(10, 86, 120, 24, 10, A(Color.Hex("#9adcf0"), 0.35f));
        // The bubbles sit in two opposite corners, wholly within the 30 pixels that the cell's
        // border sets aside, so they stay clear of the middle part.
        foreach (var (x, y, r) in new[] { (18f, 24f, 4f), (26f, 14f, 2.5f), (122f, 96f, 4f), (114f, 106f, 2.5f) })
        {
            cc.StrokeCircle(x, y, r, 1.5f, A(Color.Hex("#5ab8e8"), 0.6f));
            // A small highlight moved up and left by 0.3 of the radius, so it keeps its place in a
            // bubble of any size.
            cc.FillCircle(x - r * 0.3f, y - r * 0.3f, r * 0.3f, A(Color.White, 0.9f));
        }
        cc.StrokeRoundRect(5, 5, 130, 110, 17, 3, ArtStyle.PanelInnerRim);
        cc.StrokeRoundRect(9, 9, 122, 102, 13, 1.5f, A(Color.White, 0.9f));
        return cell;
    }

    /// <summary>The scratch-off foil: gold, with the sea's fish, coins and waves pressed into it and a shine across.</summary>
    private static PixelImage ScratchCover()
    {
        const int w = 480, h = 290;
        var (cover, vc) = New(w, h);
        vc.FillRoundRect(0, 0, w, h, 24, Paint.Linear(0, 0, w, h,
            new GradientStop(0f, Color.Hex("#fff1a8")), new GradientStop(0.35f, Color.Hex("#ffc83a")), new GradientStop(0.6f, Color.Hex("#ffe27a")), new GradientStop(1f, Color.Hex("#e89a1a"))));
        // From here on, paint lands only where the foil already has pixels, which keeps the
        // rounded corners clear while fish, waves and shine run over the edges. The base fill must
        // therefore come first.
        vc.Blend = BlendMode.Atop;
        var emboss = A(Color.Hex("#b8740f"), 0.28f);
        var lift = A(Color.White, 0.35f);
        // A fixed seed gives the same glints on every run. The numbers are taken in order, so an
        // extra draw before or inside the glint loop would move the ones after it.
        var rnd = new TidalCatch.Engine.SeededRandom(42);
        // Rows of fish swimming both ways, with coins between them.
        for (int row = 0; row < 4; row++)
            for (int i = 0; i < 6; i++)
            {
                // Places are 84 apart and odd rows shift by half of that, 42, so rows interlock.
                // The last place of an odd row is x = 492, past the 480 width, so only part of its
                // figure shows.
                float x = 30 + i * 84 + (row % 2) * 42, y = 40 + row * 70;
                bool left = (row + i) % 2 == 0;
                // Every third place along a row holds a coin, one place earlier in each following
                // row. In row 0 the coins are at i = 2 and 5, and the fish at 0, 1, 3 and 4 face
                // left, right, right and left.
                if ((row + i) % 3 == 2)
                {
                    vc.StrokeCircle(x, y, 13, 4, emboss);
                    vc.Fill(new VectorPath().AddStar(x, y, 5, 7, 3), emboss);
                    vc.Stroke(new VectorPath().AddArc(x, y, 13, MathF.PI * 1.1f, MathF.PI * 1.6f), 2, lift);
                    continue;
                }
                // The sign mirrors the fish: the eye goes to x + d * 11 and the tail to the
                // opposite side, from x - d * 16 to x - d * 32. Body and tail share one path, so
                // the see-through colour is not laid on twice where they overlap.
                float d = left ? -1 : 1;
                var fish = new VectorPath().AddEllipse(x, y, 20, 11)
                    .MoveTo(x - d * 16, y).LineTo(x - d * 32, y - 11).LineTo(x - d * 28, y).LineTo(x - d * 32, y + 11).Close();
                vc.Fill(fish, emboss);
                vc.Stroke(new VectorPath().MoveTo(x - 12, y - 8).QuadTo(x, y - 13, x + 12, y - 8), 2, lift);
                vc.FillCircle(x + d * 11, y - 2, 2.5f, A(Color.Hex("#fff6d0"), 0.8f));
            }
        // Waves along the top and bottom edges.
        for (int edge = 0; edge < 2; edge++)
        {
            float y = edge == 0 ? 12 : h - 12;
            var wave = new VectorPath().MoveTo(0, y);
            // Twenty arches of 24 pixels span the 480 width exactly. The control point is 8 off
            // the line, which bends each arch by 4, downwards at the top edge and upwards at the
            // bottom, so both point into the card.
            for (float x = 0; x < w; x += 24) wave.QuadTo(x + 12, y + (edge == 0 ? 8 : -8), x + 24, y);
            vc.Stroke(wave, 3, emboss);
        }
        // A broad shine across, and glints.
        vc.Fill(new VectorPath().MoveTo(120, 0).LineTo(200, 0).LineTo(110, h).LineTo(30, h).Close(), A(Color.White, 0.22f));
        // A thinner band beside the first with the same slant, 90 pixels to the left over the full
        // height, so the two stay parallel.
        vc.Fill(new VectorPath().MoveTo(220, 0).LineTo(236, 0).LineTo(146, h).LineTo(130, h).Close(), A(Color.White, 0.18f));
        for (int i = 0; i < 60; i++) vc.FillCircle(rnd.RandFloat(10, w - 10), rnd.RandFloat(10, h - 10), rnd.RandFloat(0.8f, 1.8f), A(Color.White, rnd.RandFloat(0.3f, 0.7f)));
        foreach (var (x, y, r) in new[] { (60f, 60f, 10f), (410f, 80f, 8f), (380f, 240f, 11f), (90f, 230f, 7f) })
            vc.Fill(new VectorPath().AddStar(x, y, 4, r, r * 0.25f), A(Color.White, 0.85f));
        vc.Blend = BlendMode.Over;
        vc.StrokeRoundRect(2, 2, w - 4, h - 4, 22, 4, Color.Hex("#d8901a"));
        return cover;
    }
}
