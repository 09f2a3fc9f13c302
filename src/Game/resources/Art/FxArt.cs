/*
 * Paints the game's effect, scenery, prop and prize pictures from vector shapes and pairs each
 * image with the path it is published under. Each public method builds its pieces from scratch and
 * returns them as an array; the class holds no state, so calls do not depend on one another. The
 * usual route is New for an image and its canvas, shapes painted back to front, whole-image
 * effects on the finished pixels, then Piece to bind path, image and optional anchor or border.
 * Drawing coordinates grow downward, while anchors are fractions counted up from the bottom edge.
 * Burst, InBubble and DrawPrize hold the drawing that several pictures share.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Engine.Raster;
using static TidalCatch.Game.Art.ArtKit;

namespace TidalCatch.Game.Art;

/// <summary>Effect pictures, map decorations, props, the dollar fish and the prize pictures.</summary>
internal static class FxArt
{
    /// <summary>
    /// Each picture sits in its own block so that the names img and c can be reused without one
    /// picture drawing on another's canvas. The array keeps the order in which pieces are added.
    /// </summary>
    public static ArtPiece[] Effects()
    {
        var l = new List<ArtPiece>();
        {
            var (img, c) = New(48, 48);
            c.FillCircle(24, 24, 20, Paint.Radial(24, 24, 20, A(Color.White, 0.05f), A(Color.White, 0.35f)));
            c.StrokeCircle(24, 24, 19, 2.5f, A(Color.White, 0.85f));
            c.FillEllipse(17, 16, 6, 4, A(Color.White, 0.9f));
            l.Add(Piece(ArtPaths.Bubble, img));
        }
        {
            var (img, c) = New(96, 420);
            // The fixed seed keeps the bubble sizes the same on each run. One value is drawn per
            // bubble, so an extra draw inside the loop would change the bubbles after it.
            var rnd = new SeededRandom(7);
            for (int i = 0; i < 22; i++)
            {
                // Bubbles climb from y 410 to y 11 in steps of 19 and sway up to 20 pixels either
                // side of the middle. The random part of the radius shrinks with height: its
                // factor is 1 for the first bubble and 0.3 for the last (1 - 21/30), so the top
                // bubble is at most about 6.7 across its radius against 13 at the bottom.
                float y = 410 - i * 19, x = 48 + MathF.Sin(i * 0.9f) * 20, r = 4 + rnd.RandFloat(0, 9) * (1 - i / 30f);
                c.FillCircle(x, y, r, A(Color.White, 0.15f));
                c.StrokeCircle(x, y, r, 1.8f, A(Color.White, 0.8f));
                c.FillCircle(x - r * 0.35f, y - r * 0.35f, r * 0.25f, A(Color.White, 0.9f));
            }
            // The anchor is the bottom centre, where the column starts, so the bubbles rise from
            // the point at which the picture is placed.
            l.Add(Piece(ArtPaths.BubbleColumn, img, new Vector2(0.5f, 0f)));
        }
        {
            var (img, c) = New(240, 140);
            for (int i = 0; i < 9; i++)
            {
                // Spreads nine jets over the upper half circle, each in the middle of a 20 degree
                // slice: the first at 190 degrees, the fifth at 270, the last at 350. Sines here
                // are negative, which means upward on the canvas.
                float a = MathF.PI + (i + 0.5f) * MathF.PI / 9;
                // The sine factor makes the jets uneven, between 0.2 and 1 of full height. For i =
                // 4 it is about 0.8, so that tip lands near y 34 instead of y 10.
                var tip = new Vector2(120 + MathF.Cos(a) * 110, 130 + MathF.Sin(a) * 120 * (0.6f + 0.4f * MathF.Sin(i * 1.7f)));
                c.Fill(new VectorPath().MoveTo(120 + MathF.Cos(a - 0.12f) * 30, 130 + MathF.Sin(a - 0.12f) * 30).QuadTo(tip.X, tip.Y + 30, tip.X, tip.Y).QuadTo(tip.X + 6, tip.Y + 30, 120 + MathF.Cos(a + 0.12f) * 30, 130 + MathF.Sin(a + 0.12f) * 30).Close(), A(Color.White, 0.9f));
                c.FillCircle(tip.X, tip.Y - 8, 6, A(Color.Hex("#dff6ff"), 0.95f));
            }
            c.FillEllipse(120, 128, 100, 12, A(Color.White, 0.85f));
            // The anchor sits close to the water line rather than on the image edge: the foam
            // ellipse is centred at y 128 of 140, which is 12/140, or about 0.086, from the
            // bottom.
            l.Add(Piece(ArtPaths.Splash, img, new Vector2(0.5f, 0.08f)));
        }
        {
            var (img, c) = New(24, 32);
            c.Fill(new VectorPath().MoveTo(12, 2).QuadTo(22, 18, 20, 22).QuadTo(18, 30, 12, 30).QuadTo(6, 30, 4, 22).QuadTo(2, 18, 12, 2).Close(), A(Color.Hex("#dff6ff"), 0.95f));
            l.Add(Piece(ArtPaths.Droplet, img));
        }
        {
            var (img, c) = New(256, 256);
            // The stroke covers radii 102 to 118 while the gradient runs from the centre to 126,
            // so only its outer part, about 0.81 to 0.94, shows. The ring is therefore nearly full
            // gold, a little softer on its inner edge.
            c.StrokeCircle(128, 128, 110, 16, Paint.Radial(128, 128, 126, A(ArtStyle.Glow, 0.2f), A(ArtStyle.Gold, 1f)));
            c.StrokeCircle(128, 128, 96, 4, A(Color.White, 0.8f));
            l.Add(Piece(ArtPaths.LevelUpRing, img));
        }
        l.Add(Piece(ArtPaths.LevelUpBurst, Burst(320, ArtStyle.Gold, 16)));
        l.Add(Piece(ArtPaths.Rays, Burst(512, A(ArtStyle.Glow, 0.55f), 12)));
        {
            var (img, c) = New(64, 64);
            // The control points lie close to the centre, which pulls the four sides inward and
            // leaves thin points at the edges of the square.
            c.Fill(new VectorPath().MoveTo(32, 2).QuadTo(36, 28, 62, 32).QuadTo(36, 36, 32, 62).QuadTo(28, 36, 2, 32).QuadTo(28, 28, 32, 2).Close(), Color.White);
            c.FillCircle(32, 32, 10, A(ArtStyle.Glow, 0.9f));
            l.Add(Piece(ArtPaths.Sparkle, img));
        }
        {
            var (img, c) = New(128, 128);
            // The gradient ends at the circle's own radius with zero alpha, so the glow has no
            // visible rim. Change both radii together.
            c.FillCircle(64, 64, 62, Paint.Radial(64, 64, 62, A(Color.White, 0.9f), A(Color.White, 0f)));
            l.Add(Piece(ArtPaths.SoftGlow, img));
        }
        {
            var (img, c) = New(200, 200);
            c.FillCircle(100, 100, 90, Paint.Radial(100, 100, 90, A(ArtStyle.Glow, 0.85f), A(ArtStyle.Gold, 0f)));
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                // The stars sit at radius 70 and reach 12 further, so they stay inside the 90
                // pixel glow and clear of the coin of size 38 in the middle.
                c.Fill(new VectorPath().AddStar(100 + MathF.Cos(a) * 70, 100 + MathF.Sin(a) * 70, 4, 12, 4), Color.White);
            }
            Coin(c, 100, 100, 38);
            l.Add(Piece(ArtPaths.GoldPop, img));
        }
        {
            var (img, c) = New(220, 220);
            c.FillCircle(110, 110, 104, Paint.Radial(110, 110, 104, A(ArtStyle.Glow, 0.9f), A(ArtStyle.Gold, 0f)));
            var hook = new VectorPath().MoveTo(120, 24).LineTo(120, 130).QuadTo(120, 184, 80, 180).QuadTo(52, 174, 58, 144);
            // The same open path is stroked twice, wide and dark first, then narrow and bright.
            // The difference in width leaves a dark rim of (22 - 14) / 2 = 4 pixels on each side;
            // in the other order the dark stroke would hide the gold.
            c.Stroke(hook, 22, ArtStyle.GoldDark);
            c.Stroke(hook, 14, Paint.Linear(100, 0, 140, 0, ArtStyle.GoldLight, ArtStyle.Gold));
            c.StrokeCircle(120, 24, 12, 7, ArtStyle.GoldDark);
            c.Fill(new VectorPath().MoveTo(46, 152).LineTo(58, 124).LineTo(70, 150).Close(), ArtStyle.GoldDark);
            c.Fill(new VectorPath().AddStar(160, 70, 4, 20, 6), Color.White);
            l.Add(Piece(ArtPaths.GoodHook, img));
        }
        {
            var (img, c) = New(520, 150);
            GlossyRoundRect(c, 20, 20, 480, 110, 55, ArtStyle.ButtonPurple.Top, ArtStyle.ButtonPurple.Bottom, ArtStyle.GoldDark, 6);
            for (int i = 0; i < 6; i++) c.Fill(new VectorPath().AddStar(60 + i * 80, 36, 5, 14, 6), ArtStyle.Gold);
            // Runs after the plate and stars are painted because it works on the image, not the
            // canvas. The plate stops 20 pixels short of each edge, which leaves room for the
            // shadow.
            ImageEffects.DropShadow(img, 0, 6, 6, ArtStyle.Shadow);
            // The 80 pixel side borders take in the 20 pixel margin plus the 55 pixel corner
            // radius, 75 in all, so stretching the middle does not distort the round ends
            // horizontally.
            l.Add(Piece(ArtPaths.SpecialBanner, img, null, new SpriteBorder(80, 60, 80, 60)));
        }
        // The card and the gem below are laid out on a 128 unit square, and the scale of 0.75 fits
        // that square to the 96 pixel sticker: the card size of 110 becomes 82.5 pixels.
        l.Add(Piece(ArtPaths.FlyCard, Sticker(96, (c, s) => { c.Scale(96 / 128f); GiftCard(c, 64, 64, 110, -0.2f); }, 3f)));
        l.Add(Piece(ArtPaths.FlyDiamond, Sticker(96, (c, s) => { c.Scale(96 / 128f); Gem(c, 64, 60, 50, ArtStyle.Diamond, ArtStyle.DiamondDark); }, 3f)));
        {
            var (img, c) = New(32, 96);
            c.FillRoundRect(8, 0, 16, 96, 8, Paint.Vertical(0, 96, A(ArtStyle.Glow, 0.9f), A(ArtStyle.Gold, 0f)));
            // Anchored at the top centre, the opaque end of the gradient, so the tail fades away
            // from the placement point.
            l.Add(Piece(ArtPaths.Trail, img, new Vector2(0.5f, 1f)));
        }
        return l.ToArray();
    }

    /// <summary>
    /// Draws evenly spaced wedges that share the centre and fade to nothing at the rim. The alpha
    /// already in col sets the strength at the centre, which is how Rays comes out fainter than the
    /// level-up burst. With zero rays the loop does not run and the image stays blank.
    /// </summary>
    private static PixelImage Burst(int size, Color col, int rays)
    {
        var (img, c) = New(size, size);
        float cx = size / 2f, r = size / 2f - 2;
        for (int i = 0; i < rays; i++)
        {
            // hw is half a ray's width, set so that a ray fills 55 percent of its slice. With 16
            // rays a slice is 22.5 degrees, hw about 6.2, the ray about 12.4 and the gap about
            // 10.1.
            float a = i * MathF.PI * 2 / rays, hw = MathF.PI / rays * 0.55f;
            c.Fill(new VectorPath().MoveTo(cx, cx).LineTo(cx + MathF.Cos(a - hw) * r, cx + MathF.Sin(a - hw) * r).LineTo(cx + MathF.Cos(a + hw) * r, cx + MathF.Sin(a + hw) * r).Close(),
                Paint.Radial(cx, cx, r, col, A(col, 0f)));
        }
        return img;
    }

    /// <summary>
    /// The number given to ArtPaths.Deco identifies the picture and here equals its position in the
    /// array, so keep the two in step. The drawings stand at or near the bottom edge and use a
    /// bottom-centre anchor, which lets them rest on the ground where they are placed.
    /// </summary>
    public static ArtPiece[] Decorations()
    {
        var l = new List<ArtPiece>();
        {   // 0: rocks
            var (img, c) = New(240, 150);
            c.FillEllipse(90, 105, 80, 45, Paint.Vertical(60, 150, Color.Hex("#8a94a8"), Color.Hex("#4a5468")));
            c.FillEllipse(170, 118, 55, 32, Paint.Vertical(86, 150, Color.Hex("#9aa4b8"), Color.Hex("#5a6478")));
            c.FillEllipse(70, 84, 30, 12, A(Color.White, 0.25f));
            c.Stroke(new VectorPath().AddEllipse(90, 105, 80, 45), 3, Color.Hex("#3a4458"));
            l.Add(Piece(ArtPaths.Deco(0), img, new Vector2(0.5f, 0f)));
        }
        {   // 1: seaweed
            var (img, c) = New(140, 260);
            foreach (var (x, h, col) in new[] { (40f, 230f, "#3aa060"), (72f, 250f, "#2e8a50"), (104f, 200f, "#4ab870") })
            {
                // One closed outline goes up the left side and back down the right, so the right
                // side uses the 0.7 height before the 0.4 one. The sides start 16 pixels apart at
                // the root and meet in a point at y 258 - h, for example y 28 for the first blade.
                var blade = new VectorPath().MoveTo(x - 8, 258).CubicTo(x - 30, 258 - h * 0.4f, x + 26, 258 - h * 0.7f, x, 258 - h).CubicTo(x + 40, 258 - h * 0.7f, x - 12, 258 - h * 0.4f, x + 8, 258).Close();
                c.Fill(blade, Paint.Vertical(258 - h, 258, Light(Color.Hex(col), 0.2f), Color.Hex(col)));
                c.Stroke(blade, 2.5f, Dark(Color.Hex(col), 0.35f));
            }
            l.Add(Piece(ArtPaths.Deco(1), img, new Vector2(0.5f, 0f)));
        }
        {   // 2: coral
            var (img, c) = New(200, 200);
            var coral = Color.Hex("#ff7a8a");
            // Draws one segment, then calls itself for two thinner, shorter ones from its end
            // until depth reaches 0, where a pale round tip is drawn instead. Starting at depth 3
            // gives 1 + 2 + 4 + 8 = 15 segments and 8 tips; one more level would about double
            // that. The unequal angles and lengths keep the coral from being symmetrical.
            void Branch(float x, float y, float a, float len, float w, int depth)
            {
                float ex = x + MathF.Cos(a) * len, ey = y + MathF.Sin(a) * len;
                c.StrokeLine(x, y, ex, ey, w, coral);
                if (depth > 0) { Branch(ex, ey, a - 0.45f, len * 0.72f, w * 0.75f, depth - 1); Branch(ex, ey, a + 0.4f, len * 0.7f, w * 0.75f, depth - 1); }
                else c.FillCircle(ex, ey, w * 0.8f, Light(coral, 0.3f));
            }
            // The angle of minus a quarter turn points straight up, so the trunk runs from y 196
            // to y 141.
            Branch(100, 196, -MathF.PI / 2, 55, 18, 3);
            c.FillEllipse(50, 180, 36, 20, Color.Hex("#ffb04a"));
            for (int i = 0; i < 6; i++) c.FillCircle(30 + i * 8, 176 - (i % 2) * 6, 3, Color.Hex("#ffe08a"));
            // Works on the finished image, so the line goes round the coral and the mound
            // together. Anything painted after this would have no outline.
            ImageEffects.Outline(img, 2, Dark(coral, 0.4f));
            l.Add(Piece(ArtPaths.Deco(2), img, new Vector2(0.5f, 0f)));
        }
        {   // 3: wreck
            var (img, c) = New(320, 180);
            var hull = new VectorPath().MoveTo(10, 90).LineTo(300, 60).QuadTo(290, 150, 240, 176).LineTo(60, 176).QuadTo(20, 150, 10, 90).Close();
            c.Fill(hull, Paint.Vertical(60, 176, Color.Hex("#8a6a4a"), Color.Hex("#4a3420")));
            // Atop paints only where the image already has pixels, so the plank lines, which run
            // the full canvas width, are cut to the hull shape.
            c.Blend = BlendMode.Atop;
            for (int i = 0; i < 6; i++) c.StrokeLine(0, 100 + i * 14, 320, 80 + i * 14, 2.5f, A(Color.Hex("#2a1a0a"), 0.5f));
            c.FillCircle(200, 120, 22, Color.Hex("#1a1410"));
            // Must be reset before the mast and sail, which lie above the hull on empty pixels and
            // would not show under Atop.
            c.Blend = BlendMode.Over;
            c.StrokeLine(150, 76, 120, 6, 8, Color.Hex("#6a4a2a"));
            c.Fill(new VectorPath().MoveTo(124, 14).LineTo(80, 30).LineTo(110, 50).Close(), A(Color.Hex("#e8dcc0"), 0.8f));
            // The hull outline is stroked last so that it covers the ends of the planks and the
            // foot of the mast.
            c.Stroke(hull, 3, Color.Hex("#2a1a0a"));
            l.Add(Piece(ArtPaths.Deco(3), img, new Vector2(0.5f, 0f)));
        }
        {   // 4: shells and a starfish
            var (img, c) = New(200, 110);
            c.Fill(new VectorPath().AddStar(60, 60, 5, 44, 18), Paint.Radial(60, 60, 44, Color.Hex("#ffb04a"), Color.Hex("#ff7a3a")));
            c.Stroke(new VectorPath().AddStar(60, 60, 5, 44, 18), 3, Color.Hex("#c8501a"));
            // The loop index itself is the angle in radians, so the dots are about 57 degrees
            // apart and do not close into an even ring: the eighth lands near 41 degrees, between
            // the first two.
            for (int i = 0; i < 8; i++) c.FillCircle(60 + MathF.Cos(i) * 14, 60 + MathF.Sin(i) * 14, 2.5f, Color.Hex("#ffe0a0"));
            c.Fill(new VectorPath().MoveTo(150, 100).LineTo(116, 66).QuadTo(150, 20, 184, 66).Close(), Paint.Vertical(30, 100, Color.Hex("#ffe0e8"), Color.Hex("#f0a0b8")));
            for (int i = -2; i <= 2; i++) c.StrokeLine(150, 98, 150 + i * 14, 50, 2, Color.Hex("#d07090"));
            c.Stroke(new VectorPath().MoveTo(150, 100).LineTo(116, 66).QuadTo(150, 20, 184, 66).Close(), 3, Color.Hex("#b05070"));
            l.Add(Piece(ArtPaths.Deco(4), img, new Vector2(0.5f, 0f)));
        }
        return l.ToArray();
    }

    /// <summary>Props 1 (scratch card) and 2 (prize gift) float in a bubble; the dollar fish with its guide area and spotlight mask.</summary>
    public static ArtPiece[] Props()
    {
        var l = new List<ArtPiece>();
        // The shift of 16 moves the icon's 64, 64 point to the bubble's centre at 80, 80. Save and
        // Restore keep that shift from reaching the rim, which InBubble draws later on the same
        // canvas.
        l.Add(Piece(ArtPaths.PropScratch, InBubble(c => { c.Save(); c.Translate(-64 + 80, -64 + 80); IconArt.Draw(c, "scratch"); c.Restore(); })));
        l.Add(Piece(ArtPaths.PropPrize, InBubble(c => IconArt.GiftBox(c, 80, 84, 0.85f, ArtStyle.ButtonPurple.Bottom, ArtStyle.Gold))));
        var frames = new PixelImage[3];
        for (int f = 0; f < 3; f++)
        {
            var (img, c) = New(300, 200);
            c.FillCircle(150, 100, 96, Paint.Radial(150, 100, 96, A(ArtStyle.Glow, 0.7f), A(ArtStyle.Dollar, 0f)));
            c.Save(); c.Translate(150, 100);
            // The tail angles for the three frames are -0.22, 0 and 0.22 radians, about 12.6
            // degrees each way, so frame 1 has the straight tail.
            float ta = (f - 1) * 0.22f;
            // Turns only the tail, about a point near its root; the inner Restore drops the turn
            // but keeps the move to the fish's centre. The tail goes before the body because the
            // body ellipse then hides the joint.
            c.Save(); c.Rotate(ta, -70, 0);
            var tail = new VectorPath().MoveTo(-66, -10).LineTo(-120, -44).QuadTo(-100, 0, -120, 44).LineTo(-66, 10).Close();
            c.Fill(tail, ArtStyle.Dollar); c.Stroke(tail, 4, ArtStyle.DollarDark);
            c.Restore();
            var body = new VectorPath().AddEllipse(0, 0, 80, 50);
            c.Fill(body, Paint.Vertical(-50, 50, Light(ArtStyle.Dollar, 0.3f), ArtStyle.DollarDark));
            c.Stroke(body, 4, Dark(ArtStyle.DollarDark, 0.3f));
            c.FillCircle(-6, 4, 30, Light(ArtStyle.Dollar, 0.6f));
            DollarSign(c, -6, 4, 44, ArtStyle.DollarDark);
            c.FillCircle(50, -14, 11, Color.White); c.FillCircle(53, -13, 6, ArtStyle.Ink); c.FillCircle(55, -16, 2, Color.White);
            c.Stroke(new VectorPath().MoveTo(60, 16).QuadTo(70, 22, 78, 12), 3, ArtStyle.DollarDark);
            c.Restore();
            frames[f] = img;
        }
        for (int f = 0; f < 3; f++) l.Add(Piece(ArtPaths.DollarFishFrame(f), frames[f]));
        // The straight-tail frame also serves as the still picture, so a change to frame 1 shows
        // in both places.
        l.Add(Piece(ArtPaths.DollarFish, frames[1]));
        {
            var (img, c) = New(360, 240);
            c.FillEllipse(180, 120, 170, 110, A(ArtStyle.Glow, 0.22f));
            var ring = new VectorPath().AddEllipse(180, 120, 166, 106);
            c.Stroke(ring, 6, A(ArtStyle.Gold, 0.95f));
            l.Add(Piece(ArtPaths.DollarFishBg, img));
        }
        {
            var (img, c) = New(256, 256);
            // The hole is fully clear out to 0.55 of the radius, about 70 pixels, then darkens to
            // alpha 170 at about 102 pixels and 200 at 128. The two clear stops are what keep the
            // middle from being tinted.
            c.FillRect(0, 0, 256, 256, Paint.Radial(128, 128, 128, new GradientStop(0, Color.Clear with { A = 0 }), new GradientStop(0.55f, new Color(0, 0, 0, 0)), new GradientStop(0.8f, new Color(0, 0, 0, 170)), new GradientStop(1, new Color(0, 0, 0, 200))));
            l.Add(Piece(ArtPaths.DollarFishMask, img));
        }
        return l.ToArray();
    }

    /// <summary>
    /// Layers the content between the bubble's tint and its rim and highlight, so the content seems
    /// to be inside. The callback gets the 160 by 160 canvas itself and should centre on 80, 80;
    /// any transform it leaves set would also move the rim.
    /// </summary>
    private static PixelImage InBubble(Action<RasterCanvas> draw)
    {
        var (img, c) = New(160, 160);
        c.FillCircle(80, 80, 74, A(Color.Hex("#bff0ff"), 0.35f));
        draw(c);
        c.StrokeCircle(80, 80, 74, 4, A(Color.White, 0.9f));
        c.FillEllipse(52, 40, 18, 10, A(Color.White, 0.8f));
        return img;
    }

    /// <summary>Prize pictures 1..10 and their puzzle-piece chips.</summary>
    public static ArtPiece[] Prize(int id)
    {
        var pic = Sticker(200, (c, s) => { c.Scale(200 / 128f); DrawPrize(c, id); }, 3f);
        var (chip, cc) = New(120, 120);
        // The body spans 20 to 94 across and 30 to 102 down, with one tab on top reaching about y
        // 15 and one on the right reaching about x 109.
        var piece = new VectorPath().MoveTo(20, 30).LineTo(46, 30).CubicTo(40, 10, 74, 10, 68, 30).LineTo(94, 30).LineTo(94, 54).CubicTo(114, 48, 114, 82, 94, 76).LineTo(94, 102).LineTo(20, 102).Close();
        cc.Fill(piece, Paint.Vertical(10, 102, Color.Hex("#ffe8a0"), ArtStyle.Gold));
        // The half-size 128 unit drawing lands on x 26 to 90 and y 38 to 102, inside the body of
        // the piece. Restore comes before the outline, which is in chip pixels and goes over the
        // prize.
        cc.Save(); cc.Translate(26, 38); cc.Scale(0.5f); DrawPrize(cc, id); cc.Restore();
        cc.Stroke(piece, 3.5f, ArtStyle.GoldDark);
        ImageEffects.DropShadow(chip, 0, 3, 3, ArtStyle.Shadow);
        return new[] { Piece(ArtPaths.Prize(id), pic), Piece(ArtPaths.PrizePiece(id), chip) };
    }

    /// <summary>
    /// Draws in a 128 unit square and leaves scaling to the caller, 1.5625 for the sticker and 0.5
    /// for the chip, so one drawing serves both. Ids 1 to 9 have their own case; 10 and any other
    /// number get the gold sack.
    /// </summary>
    private static void DrawPrize(RasterCanvas c, int id)
    {
        var dark = Color.Hex("#2a3448");
        switch (id)
        {
            case 1: // smartphone
                c.FillRoundRect(34, 8, 60, 112, 12, dark);
                c.FillRoundRect(39, 18, 50, 88, 4, Paint.Linear(39, 18, 89, 106, Color.Hex("#6ac8ff"), Color.Hex("#8a5ae8")));
                c.FillRoundRect(56, 110, 16, 4, 2, Color.Hex("#8a94a8")); break;
            case 2: // earbuds
                // The sign mirrors one earbud about x 64, which puts the centres at x 40 and 88.
                // The stem starts 7 left of the centre because it is 14 wide.
                foreach (int s in new[] { -1, 1 })
                {
                    c.FillCircle(64 + s * 24, 50, 20, Color.White); c.StrokeCircle(64 + s * 24, 50, 20, 3, Color.Hex("#a8b4c4"));
                    c.FillRoundRect(64 + s * 24 - 7, 56, 14, 50, 7, Color.White); c.StrokeRoundRect(64 + s * 24 - 7, 56, 14, 50, 7, 3, Color.Hex("#a8b4c4"));
                }
                break;
            case 3: // game console
                c.FillRoundRect(8, 36, 112, 60, 28, Paint.Vertical(36, 96, Color.Hex("#4a5468"), dark));
                c.StrokeLine(28, 66, 48, 66, 7, Color.White); c.StrokeLine(38, 56, 38, 76, 7, Color.White);
                c.FillCircle(88, 58, 7, ArtStyle.Bad); c.FillCircle(100, 72, 7, ArtStyle.Good); break;
            case 4: // smart watch
                c.FillRoundRect(46, 4, 36, 120, 10, Color.Hex("#ff7a8a"));
                c.FillRoundRect(30, 30, 68, 68, 18, dark);
                c.FillRoundRect(37, 37, 54, 54, 12, Paint.Vertical(37, 91, Color.Hex("#5ae8c8"), Color.Hex("#2a8ae8")));
                c.StrokeLine(64, 64, 64, 48, 4, Color.White); c.StrokeLine(64, 64, 76, 70, 4, Color.White); break;
            case 5: // tablet
                c.FillRoundRect(12, 20, 104, 88, 12, dark);
                c.FillRoundRect(20, 28, 88, 72, 4, Paint.Linear(20, 28, 108, 100, Color.Hex("#ffd06a"), Color.Hex("#ff6a8a"))); break;
            case 6: // camera drone
                c.FillRoundRect(40, 52, 48, 30, 10, dark);
                foreach (var (x, y) in new[] { (18f, 40f), (110f, 40f) }) { c.StrokeLine(64, 60, x, y, 6, dark); c.FillEllipse(x, y - 6, 20, 5, A(Color.Hex("#a8b4c4"), 0.9f)); }
                c.FillCircle(64, 88, 9, Color.Hex("#5ab8ff")); c.StrokeCircle(64, 88, 9, 3, dark); break;
            case 7: // instant camera
                c.FillRoundRect(14, 28, 100, 80, 16, Color.Hex("#f4f4f0")); c.FillRect(14, 84, 100, 10, Color.Hex("#ff7a5a"));
                c.FillCircle(64, 62, 24, dark); c.FillCircle(64, 62, 14, Color.Hex("#5ab8ff")); c.FillCircle(96, 40, 6, ArtStyle.Gold);
                c.StrokeRoundRect(14, 28, 100, 80, 16, 3, Color.Hex("#a8b4c4")); break;
            case 8: // speaker
                c.FillRoundRect(22, 14, 84, 104, 20, Paint.Vertical(14, 118, Color.Hex("#5a8aff"), Color.Hex("#2a4ac8")));
                c.FillCircle(64, 50, 20, dark); c.FillCircle(64, 50, 8, Color.Hex("#8a94a8"));
                c.FillCircle(64, 92, 12, dark); break;
            case 9: // deluxe rod
                c.Stroke(new VectorPath().MoveTo(14, 118).QuadTo(60, 60, 118, 8), 7, ArtStyle.GoldDark);
                // The gradient centre is 4 units up and left of the reel's centre, which puts the
                // highlight on that side.
                c.FillCircle(40, 96, 14, Paint.Radial(36, 92, 16, ArtStyle.GoldLight, ArtStyle.Gold));
                // Starts at the point where the rod path ends, 118, 8, so move both if the rod
                // changes.
                c.Stroke(new VectorPath().MoveTo(118, 8).LineTo(118, 60).QuadTo(118, 76, 106, 74), 2.5f, dark); break;
            default: // gold sack
                c.Fill(new VectorPath().MoveTo(40, 36).QuadTo(8, 70, 20, 108).QuadTo(64, 124, 108, 108).QuadTo(120, 70, 88, 36).Close(), Paint.Vertical(36, 120, Color.Hex("#d8a860"), Color.Hex("#9a6a30")));
                c.Fill(new VectorPath().MoveTo(44, 38).LineTo(30, 12).LineTo(64, 24).LineTo(98, 12).LineTo(84, 38).Close(), Color.Hex("#c89850"));
                // The tie covers the seam where the neck, ending at y 38, overlaps the sack's top
                // at y 36, so it has to come after both.
                c.StrokeLine(42, 38, 86, 38, 6, Color.Hex("#6a4420"));
                DollarSign(c, 64, 80, 40, ArtStyle.GoldLight);
                Coin(c, 28, 110, 14); Coin(c, 104, 112, 12); break;
        }
    }
}
