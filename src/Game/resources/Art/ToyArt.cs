/*
 * Draws each collectible toy from vector shapes and packs the result as art pieces. Build runs
 * Draw inside the sticker helper, then registers the one image under two asset paths. Draw picks a
 * toy by id and paints straight onto the canvas it is given, back to front, so the order of the
 * calls decides what covers what. Coordinates are literal numbers on a square centred on (64, 64),
 * with y growing downward and angles in radians. Cases that tilt the canvas wrap their drawing in
 * Save and Restore, so the turn does not reach whatever is drawn next.
 */
using TidalCatch.Engine;
using TidalCatch.Engine.Raster;
using static TidalCatch.Game.Art.ArtKit;

namespace TidalCatch.Game.Art;

/// <summary>The 28 collectible toys (ids 71-98), drawn on a 128-unit square with a white sticker rim.</summary>
internal static class ToyArt
{
    /// <summary>
    /// The shapes in Draw are written as literal coordinates for this square, with 64 as its
    /// middle, so changing this number does not rescale them.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// An id that Draw has no case for still yields two pieces, because Draw then paints nothing
    /// and raises no error.
    /// </summary>
    public static ArtPiece[] Build(int id)
    {
        // The callback's second argument goes unused because Draw works in fixed coordinates and
        // takes no size.
        var img = Sticker(Size, (c, s) => Draw(c, id), 3f);
        // Both pieces are given the same image, so the toy is rasterised once and its two paths
        // show the same picture.
        return new[] { Piece(ArtPaths.Toy(id), img), Piece(ArtPaths.Collect(id), img) };
    }

    private static readonly Color Ink = ArtStyle.Ink;
    private static readonly Color Gold = ArtStyle.Gold, GoldDark = ArtStyle.GoldDark, GoldLight = ArtStyle.GoldLight;

    /// <summary>
    /// Paints one toy without clearing the canvas first, and leaves the canvas transform as it
    /// found it. An id without a case falls through the switch and draws nothing. The case sections
    /// share one scope, so a local declared directly in a case, such as boot or hat, needs a name
    /// that no other case uses at that level.
    /// </summary>
    internal static void Draw(RasterCanvas c, int id)
    {
        // Outline width shared by many toys. A stroke is centred on its path, so 1.5 units of it
        // fall outside the shape.
        const float w = 3f;
        switch (id)
        {
            case 71: // rubber duck
                c.FillEllipse(60, 82, 40, 26, Paint.Vertical(56, 108, Color.Hex("#ffe45a"), Color.Hex("#f5b820")));
                c.FillCircle(78, 48, 22, Paint.Vertical(26, 70, Color.Hex("#ffe45a"), Color.Hex("#f8c830")));
                // The beak starts at x = 96, inside the head, which reaches x = 100, so no gap
                // shows between them.
                c.Fill(new VectorPath().MoveTo(96, 48).QuadTo(118, 50, 112, 58).QuadTo(104, 62, 94, 56).Close(), Color.Hex("#ff8a2a"));
                c.FillCircle(84, 42, 4, Ink);
                c.FillEllipse(48, 78, 18, 10, Color.Hex("#f5b820"));
                c.Stroke(new VectorPath().AddEllipse(60, 82, 40, 26), w, Color.Hex("#c88a10"));
                break;
            case 72: // message in a bottle
            // Both ids share the glass, cork, highlight and outline; only the contents differ,
            // chosen by the id test inside.
            case 92: // ship in a bottle
                c.Save(); c.Rotate(-0.5f, 64, 64);
                c.FillRoundRect(24, 44, 74, 42, 18, A(Color.Hex("#8ad8c8"), 0.75f));
                c.FillRoundRect(96, 54, 16, 22, 4, A(Color.Hex("#8ad8c8"), 0.85f));
                c.FillRoundRect(108, 56, 10, 18, 3, Color.Hex("#b07840"));
                // The contents are painted over the translucent glass rather than under it, so the
                // glass does not tint them. The white highlight comes afterwards and lies across
                // them, which makes them look enclosed.
                if (id == 72) { c.FillRoundRect(38, 54, 44, 22, 6, Color.Hex("#f6e8c0")); c.StrokeLine(44, 62, 76, 62, 2, Color.Hex("#b8a070")); c.StrokeLine(44, 68, 70, 68, 2, Color.Hex("#b8a070")); }
                else
                {
                    c.FillRoundRect(36, 72, 48, 8, 3, Color.Hex("#a0522d"));
                    c.StrokeLine(60, 72, 60, 48, 2, Color.Hex("#6a3a1a"));
                    c.Fill(new VectorPath().MoveTo(62, 50).LineTo(78, 68).LineTo(62, 68).Close(), Color.White);
                    c.Fill(new VectorPath().MoveTo(58, 52).LineTo(44, 68).LineTo(58, 68).Close(), Color.Hex("#f0f0f0"));
                }
                c.FillRoundRect(30, 48, 50, 8, 4, A(Color.White, 0.6f));
                c.StrokeRoundRect(24, 44, 74, 42, 18, w, Color.Hex("#3a8a80"));
                c.Restore();
                break;
            case 73: // old boot
                var boot = new VectorPath().MoveTo(40, 20).LineTo(72, 20).LineTo(74, 70).QuadTo(108, 72, 112, 92).LineTo(112, 104).LineTo(30, 104).LineTo(34, 70).Close();
                c.Fill(boot, Paint.Vertical(20, 104, Color.Hex("#9a6a3a"), Color.Hex("#6a4420")));
                c.FillRect(30, 96, 82, 8, Color.Hex("#3a2a1a"));
                // Four laces at y = 34, 43, 52 and 61, all within the upright shaft of the boot.
                for (int i = 0; i < 4; i++) c.StrokeLine(46, 34 + i * 9, 64, 34 + i * 9, 2.5f, Color.Hex("#e8d8b0"));
                c.Stroke(boot, w, Color.Hex("#3a2410"));
                c.Stroke(new VectorPath().MoveTo(96, 40).QuadTo(104, 30, 98, 20), 3, Color.Hex("#4a9a4a"));
                break;
            case 74: // beach ball
                c.FillCircle(64, 64, 44, Color.White);
                // The starts lie about a third of a turn apart (2.1 radians) and each slice spans
                // about a sixth (1.05), so three coloured slices alternate with three gaps where
                // the white disc shows. The last argument of AddPie is the end angle, not the
                // sweep.
                foreach (var (a, col) in new[] { (0f, "#ff4a4a"), (2.1f, "#3a8aff"), (4.2f, "#ffd23c") })
                    c.Fill(new VectorPath().AddPie(64, 64, 44, a, a + 1.05f), Color.Hex(col));
                c.FillCircle(64, 64, 9, Color.White);
                c.FillEllipse(48, 42, 14, 8, A(Color.White, 0.6f));
                c.StrokeCircle(64, 64, 44, w, Ink);
                break;
            case 75: // sunglasses
                // Drawn before the lenses so that they cover most of it and the part left between
                // them reads as the bridge. The lenses span x = 18 to 62 and 66 to 110.
                c.StrokeLine(20, 58, 108, 58, 5, Ink);
                foreach (float x in new[] { 40f, 88f })
                {
                    c.FillRoundRect(x - 22, 52, 44, 34, 14, Paint.Vertical(52, 86, Color.Hex("#3a4a6a"), Color.Hex("#10182a")));
                    c.FillEllipse(x - 8, 62, 8, 4, A(Color.White, 0.6f));
                    c.StrokeRoundRect(x - 22, 52, 44, 34, 14, w, Color.Hex("#ff4a8a"));
                }
                break;
            case 76: // snorkel mask
                c.FillRoundRect(18, 46, 82, 44, 20, Color.Hex("#2ac0d8"));
                c.FillRoundRect(26, 52, 66, 32, 14, A(Color.Hex("#c8f0ff"), 0.9f));
                c.FillEllipse(42, 60, 10, 5, A(Color.White, 0.8f));
                c.Stroke(new VectorPath().MoveTo(104, 100).LineTo(104, 40).QuadTo(104, 20, 118, 20), 8, Color.Hex("#ffb020"));
                c.StrokeRoundRect(18, 46, 82, 44, 20, w, Color.Hex("#1a7a8a"));
                break;
            case 77: // toy sailboat
                c.Fill(new VectorPath().MoveTo(18, 84).LineTo(110, 84).LineTo(94, 106).LineTo(32, 106).Close(), Paint.Vertical(84, 106, Color.Hex("#ff6a4a"), Color.Hex("#c83a2a")));
                c.StrokeLine(64, 84, 64, 18, 4, Color.Hex("#8a5a30"));
                // The sails stop at x = 68 and x = 60, while the mast, 4 wide, covers 62 to 66, so
                // a gap of 2 units stays on either side of it.
                c.Fill(new VectorPath().MoveTo(68, 20).LineTo(106, 76).LineTo(68, 76).Close(), Color.White);
                c.Fill(new VectorPath().MoveTo(60, 30).LineTo(28, 76).LineTo(60, 76).Close(), Color.Hex("#5ab8ff"));
                c.Fill(new VectorPath().MoveTo(64, 18).LineTo(80, 24).LineTo(64, 30).Close(), Color.Hex("#ffd23c"));
                break;
            case 78: // seashell phone
                c.Fill(new VectorPath().MoveTo(64, 16).CubicTo(110, 20, 118, 70, 96, 100).LineTo(32, 100).CubicTo(10, 70, 18, 20, 64, 16).Close(), Paint.Vertical(16, 100, Color.Hex("#ffd0dc"), Color.Hex("#ff9ab0")));
                // Five ribs fan out from one foot at (64, 96). The absolute value lowers the outer
                // tips to follow the shell's curve: for i = -2 to 2 the tips are at y = 42, 34,
                // 26, 34 and 42.
                for (int i = -2; i <= 2; i++) c.StrokeLine(64, 96, 64 + i * 18, 26 + Math.Abs(i) * 8, 2.5f, Color.Hex("#e87090"));
                c.FillRoundRect(44, 96, 40, 14, 6, Color.Hex("#e87090"));
                c.StrokeCircle(96, 30, 10, 3, Ink);
                c.Stroke(new VectorPath().MoveTo(84, 100).QuadTo(110, 110, 112, 84), 3, Ink);
                break;
            case 79: // lost key
                c.Save(); c.Rotate(-0.6f, 64, 64);
                // A stroke of width 9 on radius 18 covers radii 13.5 to 22.5, which are the two
                // radii outlined below. Change the radius or the width and those must change too.
                // The shaft starts at x = 50, within the ring's band, so the two join.
                c.StrokeCircle(36, 64, 18, 9, Paint.Vertical(46, 82, GoldLight, Gold));
                c.FillRoundRect(50, 59, 62, 10, 4, Paint.Vertical(59, 69, GoldLight, Gold));
                c.FillRect(92, 69, 8, 14, Gold); c.FillRect(104, 69, 6, 10, Gold);
                c.StrokeCircle(36, 64, 22.5f, 2, GoldDark); c.StrokeCircle(36, 64, 13.5f, 2, GoldDark);
                c.Restore();
                break;
            case 80: // compass
                c.FillCircle(64, 66, 44, Paint.Radial(56, 56, 60, GoldLight, GoldDark));
                c.FillCircle(64, 66, 34, Color.Hex("#fffaf0"));
                // The two needle halves share the base from x = 56 to 72 at y = 66, and each tip
                // lies 30 units from the centre, inside the face of radius 34. The hub is drawn
                // after them to cover the middle of the seam.
                c.Fill(new VectorPath().MoveTo(64, 36).LineTo(72, 66).LineTo(56, 66).Close(), ArtStyle.Bad);
                c.Fill(new VectorPath().MoveTo(64, 96).LineTo(72, 66).LineTo(56, 66).Close(), Color.Hex("#3a4a6a"));
                c.FillCircle(64, 66, 4, Ink);
                c.StrokeCircle(64, 18, 6, 4, GoldDark);
                c.StrokeCircle(64, 66, 44, w, Color.Hex("#8a5a10"));
                break;
            case 81: // spyglass
                c.Save(); c.Rotate(-0.45f, 64, 64);
                // The three tubes overlap by 4 and 2 units along x, so no gap opens between them,
                // and all are centred on y = 65. The faint outline at the end frames the box
                // around all three.
                c.FillRoundRect(10, 54, 40, 22, 6, Paint.Vertical(54, 76, Color.Hex("#b07a40"), Color.Hex("#7a4a20")));
                c.FillRoundRect(46, 50, 40, 30, 6, Paint.Vertical(50, 80, GoldLight, Gold));
                c.FillRoundRect(84, 46, 34, 38, 6, Paint.Vertical(46, 84, Color.Hex("#b07a40"), Color.Hex("#7a4a20")));
                c.FillEllipse(118, 65, 5, 18, Color.Hex("#8ad8ff"));
                c.StrokeRoundRect(10, 46, 108, 38, 6, 2, A(Ink, 0.4f));
                c.Restore();
                break;
            case 82: // pocket watch
                c.StrokeCircle(64, 20, 9, 5, GoldDark);
                c.FillCircle(64, 70, 42, Paint.Radial(54, 58, 60, GoldLight, GoldDark));
                c.FillCircle(64, 70, 33, Color.White);
                for (int i = 0; i < 12; i++)
                {
                    // Twelve ticks 30 degrees apart, starting at three o'clock. They run from
                    // radius 27 to 31, just inside the white face of radius 33.
                    float a = i * MathF.PI / 6;
                    c.StrokeLine(64 + MathF.Cos(a) * 27, 70 + MathF.Sin(a) * 27, 64 + MathF.Cos(a) * 31, 70 + MathF.Sin(a) * 31, 2, Ink);
                }
                c.StrokeLine(64, 70, 64, 48, 3, Ink); c.StrokeLine(64, 70, 80, 78, 3, Ink);
                c.StrokeCircle(64, 70, 42, w, Color.Hex("#8a5a10"));
                break;
            case 83: // anchor charm
                // Centre (64, 64) and scale 1 make the helper's shift zero, so its own coordinates
                // apply here unchanged.
                DrawAnchor(c, 64, 64, 1f, Paint.Vertical(16, 112, Color.Hex("#8ac0ff"), Color.Hex("#3a6ac8")), Color.Hex("#1d3a7a"));
                break;
            case 84: // pirate hat
                var hat = new VectorPath().MoveTo(10, 84).QuadTo(30, 30, 64, 28).QuadTo(98, 30, 118, 84).QuadTo(64, 70, 10, 84).Close();
                c.Fill(hat, Paint.Vertical(28, 84, Color.Hex("#3a3a4a"), Color.Hex("#15151f")));
                c.Stroke(new VectorPath().MoveTo(16, 80).QuadTo(64, 66, 112, 80), 4, Gold);
                c.FillCircle(64, 52, 12, Color.White);
                c.FillCircle(60, 50, 3, Ink); c.FillCircle(68, 50, 3, Ink);
                c.StrokeLine(52, 66, 76, 72, 3, Color.White); c.StrokeLine(76, 66, 52, 72, 3, Color.White);
                break;
            case 85: // captain's pipe
                c.Stroke(new VectorPath().MoveTo(16, 40).QuadTo(50, 50, 70, 70), 8, Color.Hex("#3a2a1a"));
                c.FillRoundRect(62, 54, 40, 50, 14, Paint.Vertical(54, 104, Color.Hex("#b07040"), Color.Hex("#6a3a18")));
                c.FillEllipse(82, 56, 20, 6, Color.Hex("#2a1a0a"));
                // Each puff is further right, higher and larger than the last: centres (90, 40),
                // (98, 28) and (106, 16) with radii 6, 8 and 10. The top one reaches y = 6, still
                // inside the square.
                for (int i = 0; i < 3; i++) c.FillCircle(90 + i * 8, 40 - i * 12, 6 + i * 2, A(Color.Hex("#dfe6ee"), 0.8f));
                break;
            case 86: // music box
                c.FillRoundRect(18, 56, 92, 52, 8, Paint.Vertical(56, 108, Color.Hex("#d88a50"), Color.Hex("#9a5228")));
                c.Fill(new VectorPath().MoveTo(18, 56).LineTo(30, 30).LineTo(98, 30).LineTo(110, 56).Close(), Color.Hex("#e8a060"));
                c.StrokeRoundRect(18, 56, 92, 52, 8, w, Color.Hex("#5a2a10"));
                c.FillCircle(64, 82, 10, Gold);
                c.Stroke(new VectorPath().MoveTo(86, 20).LineTo(86, 2).LineTo(100, 6), 3, Ink);
                c.FillEllipse(82, 20, 6, 4, Ink);
                break;
            case 87: // lucky dice
                c.FillRoundRect(20, 34, 60, 60, 12, Color.White); c.StrokeRoundRect(20, 34, 60, 60, 12, w, Ink);
                foreach (var (x, y) in new[] { (34f, 48f), (50f, 64f), (66f, 80f) }) c.FillCircle(x, y, 6, ArtStyle.Bad);
                // The pivot is the second die's own centre (70 + 22, 58 + 22), so it tilts in
                // place. It is drawn after the first die and overlaps its right side.
                c.Save(); c.Rotate(0.35f, 92, 80);
                c.FillRoundRect(70, 58, 44, 44, 9, Color.White); c.StrokeRoundRect(70, 58, 44, 44, 9, w, Ink);
                c.FillCircle(82, 70, 5, Ink); c.FillCircle(102, 90, 5, Ink);
                c.Restore();
                break;
            case 88: // robot crab
                c.FillEllipse(64, 74, 38, 24, Paint.Vertical(50, 98, Color.Hex("#c8d4e0"), Color.Hex("#7a8aa0")));
                // Runs twice, with s = -1 for the left side and s = 1 for the right, so each x
                // offset from the middle line at 64 is mirrored by its sign.
                for (int s = -1; s <= 1; s += 2)
                {
                    for (int i = 0; i < 3; i++) c.StrokeLine(64 + s * 26, 84, 64 + s * (42 + i * 5), 100 + i * 3, 4, Color.Hex("#5a6a80"));
                    c.StrokeLine(64 + s * 30, 64, 64 + s * 44, 44, 5, Color.Hex("#5a6a80"));
                    // Both claws sweep 3.5 radians. The left one takes the right one's angles
                    // negated and swapped, -2.6 to 0.9 becoming -0.9 to 2.6, so that the start
                    // stays below the end.
                    c.Fill(new VectorPath().AddPie(64 + s * 46, 38, 14, s > 0 ? -2.6f : -0.9f, s > 0 ? 0.9f : 2.6f + 0f), ArtStyle.Bad);
                }
                c.FillCircle(52, 64, 7, Color.White); c.FillCircle(76, 64, 7, Color.White);
                c.FillCircle(52, 64, 3.5f, Color.Hex("#2a9aff")); c.FillCircle(76, 64, 3.5f, Color.Hex("#2a9aff"));
                c.StrokeLine(64, 50, 64, 36, 3, Ink); c.FillCircle(64, 34, 4, ArtStyle.Bad);
                break;
            case 89: // teddy bear
                // One gradient over the bear's height, reused for ears, body and head, so the
                // shading runs on from part to part instead of restarting in each.
                var fur = Paint.Vertical(16, 112, Color.Hex("#d89a5a"), Color.Hex("#a86a30"));
                c.FillCircle(40, 28, 13, fur); c.FillCircle(88, 28, 13, fur);
                c.FillEllipse(64, 88, 30, 26, fur);
                c.FillCircle(64, 46, 30, fur);
                c.FillEllipse(64, 56, 14, 10, Color.Hex("#f0d0a0"));
                c.FillEllipse(64, 51, 5, 4, Ink);
                c.FillCircle(52, 40, 4, Ink); c.FillCircle(76, 40, 4, Ink);
                c.FillEllipse(64, 92, 14, 12, Color.Hex("#f0d0a0"));
                // The outline passes through (64, 78) twice, which pinches it into the two
                // triangles of a bow tie. It comes after the head and body so that it lies over
                // both.
                c.Fill(new VectorPath().MoveTo(50, 72).LineTo(64, 78).LineTo(78, 72).LineTo(78, 84).LineTo(64, 78).LineTo(50, 84).Close(), ArtStyle.Bad);
                break;
            case 90: // toy rocket
                // The turn keeps distances from the centre, and the furthest points are the nose
                // at 56 units and the flame tip at 58, so the tilted rocket stays inside the
                // square.
                c.Save(); c.Rotate(0.6f, 64, 64);
                c.Fill(new VectorPath().MoveTo(64, 8).CubicTo(88, 30, 86, 70, 80, 94).LineTo(48, 94).CubicTo(42, 70, 40, 30, 64, 8).Close(), Paint.Linear(44, 0, 84, 0, Color.White, Color.Hex("#c8d0dc")));
                c.Fill(new VectorPath().MoveTo(64, 8).CubicTo(74, 16, 79, 24, 81, 32).LineTo(47, 32).CubicTo(49, 24, 54, 16, 64, 8).Close(), ArtStyle.Bad);
                c.FillCircle(64, 54, 10, Color.Hex("#5ab8ff")); c.StrokeCircle(64, 54, 10, 3, Color.Hex("#8a94a8"));
                c.Fill(new VectorPath().MoveTo(48, 70).LineTo(30, 98).LineTo(48, 94).Close(), ArtStyle.Bad);
                c.Fill(new VectorPath().MoveTo(80, 70).LineTo(98, 98).LineTo(80, 94).Close(), ArtStyle.Bad);
                c.Fill(new VectorPath().MoveTo(52, 94).LineTo(76, 94).LineTo(64, 122).Close(), Paint.Vertical(94, 122, Color.Hex("#ffd23c"), Color.Hex("#ff6a2a")));
                c.Restore();
                break;
            case 91: // toy submarine
                c.FillEllipse(60, 74, 46, 24, Paint.Vertical(50, 98, Color.Hex("#ffe060"), Color.Hex("#f0a020")));
                c.FillRoundRect(48, 38, 30, 24, 8, Color.Hex("#f8c030"));
                c.StrokeLine(70, 38, 70, 22, 4, Ink); c.StrokeLine(70, 22, 82, 22, 4, Ink);
                for (int i = 0; i < 3; i++) { c.FillCircle(40 + i * 20, 74, 7, Color.Hex("#5ab8ff")); c.StrokeCircle(40 + i * 20, 74, 7, 2.5f, Color.Hex("#b87010")); }
                c.Fill(new VectorPath().MoveTo(12, 74).LineTo(4, 60).LineTo(4, 88).Close(), Color.Hex("#b87010"));
                c.Stroke(new VectorPath().AddEllipse(60, 74, 46, 24), w, Color.Hex("#b87010"));
                break;
            case 93: // pearl necklace
                for (int i = 0; i <= 12; i++)
                {
                    // Thirteen pearls run from 0.1 to 0.9 of a half turn. With y growing downward
                    // the positive sine makes the string hang: the first pearl is near (106, 57)
                    // and the middle one, i = 6, at (64, 94). Neighbours sit closer than their
                    // 16-unit diameter, so they overlap with no thread showing.
                    float a = MathF.PI * (0.1f + 0.8f * i / 12f);
                    float x = 64 + MathF.Cos(a) * 44, y = 40 + MathF.Sin(a) * 54;
                    c.FillCircle(x, y, 8, Paint.Radial(x - 3, y - 3, 10, Color.White, Color.Hex("#d8d0e8")));
                }
                // Drawn last so that the pendant covers most of the middle pearl.
                c.FillCircle(64, 100, 12, Paint.Radial(60, 96, 14, Color.White, Color.Hex("#f0c8e0")));
                break;
            case 94: // gold coin
                Coin(c, 64, 62, 46);
                break;
            case 95: // mermaid comb
                c.FillRoundRect(18, 36, 92, 30, 14, Paint.Vertical(36, 66, Color.Hex("#b8f0ff"), Color.Hex("#6ac8e8")));
                // Ten teeth, the last from x = 101.4 to 106.4, within the body's right edge at
                // 110. They start 6 units above the body's lower edge so that they join it.
                for (int i = 0; i < 10; i++) c.FillRoundRect(24 + i * 8.6f, 60, 5, 44, 2.5f, Color.Hex("#6ac8e8"));
                c.FillCircle(64, 50, 8, Color.Hex("#ff9ad8"));
                c.StrokeRoundRect(18, 36, 92, 30, 14, w, Color.Hex("#2a8ab0"));
                break;
            case 96: // ruby ring
                c.StrokeCircle(64, 78, 30, 9, Paint.Vertical(48, 108, GoldLight, GoldDark));
                // The gem comes after the band, whose top edge is at y = 43.5, and so hides the
                // top of the ring.
                Gem(c, 64, 40, 22, Color.Hex("#ff8a9a"), Color.Hex("#c8102a"));
                break;
            case 97: // trident
                c.FillRoundRect(60, 40, 8, 80, 4, Paint.Linear(60, 0, 68, 0, GoldLight, GoldDark));
                var fork = new VectorPath().MoveTo(30, 10).LineTo(38, 30).LineTo(36, 44).QuadTo(64, 58, 92, 44).LineTo(90, 30).LineTo(98, 10).LineTo(100, 50).QuadTo(64, 72, 28, 50).Close();
                c.Fill(fork, Paint.Vertical(10, 70, GoldLight, Gold));
                // The middle prong lies over the fork's curve, and the fork is outlined
                // afterwards, so its rim stays visible across the prong.
                c.Fill(new VectorPath().MoveTo(64, 4).LineTo(72, 28).LineTo(68, 56).LineTo(60, 56).LineTo(56, 28).Close(), Paint.Vertical(4, 56, GoldLight, Gold));
                c.Stroke(fork, 2.5f, GoldDark);
                break;
            case 98: // diamond crown
                var crown = new VectorPath().MoveTo(16, 96).LineTo(10, 36).LineTo(40, 62).LineTo(64, 22).LineTo(88, 62).LineTo(118, 36).LineTo(112, 96).Close();
                c.Fill(crown, Paint.Vertical(22, 96, GoldLight, Gold));
                c.FillRoundRect(14, 90, 100, 16, 5, GoldDark);
                c.Stroke(crown, w, Color.Hex("#8a5a10"));
                Gem(c, 64, 72, 13, Color.Hex("#c8f4ff"), Color.Hex("#3aa8e8"));
                // The jewels sit on the three points of the crown, each centred 2 units above its
                // tip, and are drawn after the outline so that they cover the corners.
                c.FillCircle(10, 34, 6, Color.Hex("#ff5a7a")); c.FillCircle(118, 34, 6, Color.Hex("#ff5a7a")); c.FillCircle(64, 20, 7, Color.Hex("#5ae8ff"));
                break;
        }
    }

    /// <summary>
    /// Draws an anchor designed on the same 128-unit square, with its middle at (cx, cy) and its
    /// size multiplied by s. Stroke widths are given in design units too. The caller's transform is
    /// restored at the end.
    /// </summary>
    internal static void DrawAnchor(RasterCanvas c, float cx, float cy, float s, Paint fill, Color rim)
    {
        // A design point p lands at cx - 64 * s + p * s, so 64 always maps to cx. With cx = 20 and
        // s = 0.5 the shift is -12, and 64 goes to -12 + 32 = 20. Scaling before the shift would
        // multiply the shift by s as well and move the anchor off its centre.
        c.Save(); c.Translate(cx - 64 * s, cy - 64 * s); c.Scale(s);
        c.StrokeCircle(64, 24, 10, 7, fill);
        c.FillRoundRect(59, 32, 10, 70, 4, fill);
        c.FillRoundRect(38, 44, 52, 9, 4, fill);
        // Runs through the lower half, stopping 0.25 radians short of horizontal at both ends. The
        // ends lie near x = 23 and 105 at y = 72, inside the two triangles drawn next, which hide
        // the cut ends of the stroke.
        c.Stroke(new VectorPath().AddArc(64, 62, 42, 0.25f, MathF.PI - 0.25f), 9, fill);
        c.Fill(new VectorPath().MoveTo(14, 70).LineTo(30, 66).LineTo(22, 84).Close(), fill);
        c.Fill(new VectorPath().MoveTo(114, 70).LineTo(98, 66).LineTo(106, 84).Close(), fill);
        // Radius 46.5 is the outer edge of the arc above, 42 plus half its width of 9, so the rim
        // follows the outside of the curve.
        c.Stroke(new VectorPath().AddArc(64, 62, 46.5f, 0.25f, MathF.PI - 0.25f), 1.5f, rim);
        c.Restore();
    }
}
