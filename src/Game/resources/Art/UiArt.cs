/*
 * Paints the interface sprites in code and returns them as one array of named pieces. Build goes
 * sprite by sprite: New gives an image and the canvas that draws on it, shapes go on from back to
 * front, whole-image effects such as shadows come last, and Piece files the result under an
 * ArtPaths.Ui key. Pieces that carry a SpriteBorder keep their edges while the middle stretches,
 * so moving a shape can mean changing its border. Button, StarImg and Hand return finished images,
 * while Lock paints onto a canvas the caller supplies. Nothing is cached between calls.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Engine.Raster;
using static TidalCatch.Game.Art.ArtKit;

namespace TidalCatch.Game.Art;

/// <summary>Panel frames, buttons, tabs, bars, badges and small controls, all nine-sliced where they stretch.</summary>
internal static class UiArt
{
    /// <summary>
    /// The bare braces give each sprite its own img and c. Declaring either name at method level
    /// would clash with these nested ones.
    /// </summary>
    public static ArtPiece[] Build()
    {
        var l = new List<ArtPiece>();
        // Panel: cream body with a warm rim and a soft shadow; 128 px with 52 px corners to stretch.
        {
            var (img, c) = New(144, 144);
            c.FillRoundRect(8, 6, 128, 128, ArtStyle.PanelRadius, ArtStyle.PanelRimDark);
            c.FillRoundRect(8, 4, 128, 126, ArtStyle.PanelRadius, Paint.Vertical(4, 130, ArtStyle.PanelRim, Dark(ArtStyle.PanelRim, 0.1f)));
            // The 8 px inset is also taken off the radius, so the inner corner stays concentric
            // with the outer one and the rim keeps its width round the curve.
            c.FillRoundRect(16, 12, 112, 110, ArtStyle.PanelRadius - 8, Paint.Vertical(12, 122, ArtStyle.PanelFill, ArtStyle.PanelFillBottom));
            ImageEffects.DropShadow(img, 0, ArtStyle.ShadowOffset, ArtStyle.ShadowBlur, ArtStyle.Shadow);
            // Borders count from the image edge, so they include the 8 px side margin. Two of 58
            // leave 28 of the 144 px to stretch.
            l.Add(Piece(ArtPaths.Ui("panel"), img, null, new SpriteBorder(58, 58, 58, 58)));
        }
        {
            var (img, c) = New(96, 96);
            c.FillRoundRect(4, 4, 88, 88, ArtStyle.SmallRadius + 6, ArtStyle.PanelInner);
            c.StrokeRoundRect(5, 5, 86, 86, ArtStyle.SmallRadius + 5, 3, ArtStyle.PanelInnerRim);
            l.Add(Piece(ArtPaths.Ui("panel_inner"), img, null, new SpriteBorder(32, 32, 32, 32)));
        }
        {
            var (img, c) = New(96, 96);
            c.FillRoundRect(4, 6, 88, 86, ArtStyle.SmallRadius, Color.Hex("#d8e4f0"));
            // The face ends at y 88 and the pale base under it at 92, which leaves a 4 px lip
            // along the bottom.
            c.FillRoundRect(4, 4, 88, 84, ArtStyle.SmallRadius, ArtStyle.ItemFill);
            c.StrokeRoundRect(5, 5, 86, 82, ArtStyle.SmallRadius, 2.5f, Color.Hex("#c8d8e8"));
            l.Add(Piece(ArtPaths.Ui("item"), img, null, new SpriteBorder(28, 28, 28, 28)));
        }
        {
            var (img, c) = New(160, 96);
            GlossyRoundRect(c, 4, 4, 152, 84, 30, ArtStyle.HeaderTop, ArtStyle.HeaderBottom, ArtStyle.HeaderRim, 4);
            ImageEffects.DropShadow(img, 0, 4, 4, ArtStyle.Shadow);
            l.Add(Piece(ArtPaths.Ui("header"), img, null, new SpriteBorder(44, 40, 44, 40)));
        }
        {
            // Title ribbon with folded ends.
            var (img, c) = New(320, 110);
            // One formula draws both tails, with s mirroring it. For s = -1 the tail runs from x 8
            // to 68 with its notch at 30; for s = 1 it runs from 312 to 252 with the notch at 290.
            foreach (int s in new[] { -1, 1 })
            {
                float x = s < 0 ? 8 : 312;
                c.Fill(new VectorPath().MoveTo(x, 30).LineTo(x + s * -60, 30).LineTo(x + s * -60, 90).LineTo(x, 90).LineTo(x + s * -22, 60).Close(), Dark(ArtStyle.ButtonRed.Bottom, 0.2f));
            }
            // Drawn after the tails because the band, x 40 to 280, must cover their inner ends.
            GlossyRoundRect(c, 40, 14, 240, 70, 16, ArtStyle.ButtonRed.Top, ArtStyle.ButtonRed.Bottom, ArtStyle.ButtonRed.Rim, 4);
            // The 110 px sides hold the tails, which reach 68 px in, so only the plain band
            // between them stretches.
            l.Add(Piece(ArtPaths.Ui("ribbon"), img, null, new SpriteBorder(110, 40, 110, 40)));
        }
        // Buttons: normal and pressed for every colour; grey doubles as disabled.
        var styles = new[] { ArtStyle.ButtonGreen, ArtStyle.ButtonYellow, ArtStyle.ButtonBlue, ArtStyle.ButtonRed, ArtStyle.ButtonPurple, ArtStyle.ButtonGrey };
        // Colours and names are paired by index, so ArtPaths.ButtonColors must follow the order of
        // styles and have at least as many entries.
        for (int i = 0; i < styles.Length; i++)
        {
            l.Add(Piece(ArtPaths.Ui("button_" + ArtPaths.ButtonColors[i]), Button(styles[i], false), null, new SpriteBorder(44, 46, 44, 40)));
            l.Add(Piece(ArtPaths.Ui("button_" + ArtPaths.ButtonColors[i] + "_pressed"), Button(styles[i], true), null, new SpriteBorder(44, 46, 44, 40)));
        }
        l.Add(Piece(ArtPaths.Ui("button_disabled"), Button(ArtStyle.ButtonGrey, false), null, new SpriteBorder(44, 46, 44, 40)));
        {
            // Round icon button.
            var (img, c) = New(120, 124);
            // The rim disc sits 6 px lower than the face of the same radius, so it shows only as a
            // crescent below.
            c.FillCircle(60, 66, 54, ArtStyle.ButtonBlue.Rim);
            GlossyCircle(c, 60, 60, 54, ArtStyle.ButtonBlue.Top, ArtStyle.ButtonBlue.Bottom, ArtStyle.ButtonBlue.Rim, 4);
            l.Add(Piece(ArtPaths.Ui("button_round"), img));
        }
        {
            // Video badge: a small film camera in a red circle, for the corner of a button.
            var (img, c) = New(64, 64);
            GlossyCircle(c, 32, 32, 28, ArtStyle.ButtonRed.Top, ArtStyle.ButtonRed.Bottom, Color.White, 3.5f);
            c.FillRoundRect(16, 23, 22, 18, 4, Color.White);
            c.Fill(new VectorPath().MoveTo(38, 32).LineTo(48, 24).LineTo(48, 40).Close(), Color.White);
            l.Add(Piece(ArtPaths.Ui("badge_video"), img));
        }
        // Tabs.
        foreach (var (name, st) in new[] { ("tab_on", ArtStyle.ButtonYellow), ("tab_off", ArtStyle.ButtonGrey) })
        {
            var (img, c) = New(140, 90);
            var p = new VectorPath().MoveTo(4, 88).LineTo(4, 28).QuadTo(4, 4, 28, 4).LineTo(112, 4).QuadTo(136, 4, 136, 28).LineTo(136, 88).Close();
            c.Fill(p, Paint.Vertical(4, 88, st.Top, st.Bottom));
            c.FillRoundRect(14, 10, 112, 24, 12, A(Color.White, 0.4f));
            c.Stroke(p, 4, st.Rim);
            // The top curves end 28 px in, inside the 34 px border. The foot is square and needs
            // just 10.
            l.Add(Piece(ArtPaths.Ui(name), img, null, new SpriteBorder(34, 10, 34, 34)));
        }
        // Progress bars: track and fills.
        {
            var (img, c) = New(96, 40);
            c.FillRoundRect(2, 2, 92, 36, 18, ArtStyle.BarTrackRim);
            // Darker at the top than at the bottom, which makes the track look sunken. Its 30 px
            // height matches the fill images.
            c.FillRoundRect(5, 5, 86, 30, 15, Paint.Vertical(5, 35, Dark(ArtStyle.BarTrack, 0.2f), ArtStyle.BarTrack));
            // The round end spans 2 + 18 = 20 px, exactly the side border, so the caps keep their
            // shape at any greater width.
            l.Add(Piece(ArtPaths.Ui("bar_bg"), img, null, new SpriteBorder(20, 18, 20, 18)));
        }
        foreach (var (name, col) in new[] { ("bar_fill_green", ArtStyle.BarGreen), ("bar_fill_yellow", ArtStyle.BarYellow), ("bar_fill_blue", ArtStyle.BarBlue) })
        {
            var (img, c) = New(80, 30);
            c.FillRoundRect(1, 1, 78, 28, 14, Paint.Vertical(1, 29, Light(col, 0.3f), Dark(col, 0.15f)));
            c.FillRoundRect(8, 4, 64, 9, 4.5f, A(Color.White, 0.5f));
            l.Add(Piece(ArtPaths.Ui(name), img, null, new SpriteBorder(16, 14, 16, 14)));
        }
        {
            var (img, c) = New(40, 40);
            c.FillCircle(20, 20, 17, Color.White);
            c.FillCircle(20, 20, 14, Paint.Radial(16, 15, 18, Light(ArtStyle.RedDot, 0.35f), ArtStyle.RedDot));
            l.Add(Piece(ArtPaths.Ui("reddot"), img));
        }
        l.Add(Piece(ArtPaths.Ui("lock"), Sticker(80, (c, s) => Lock(c, 40, 44, 1f), 3f)));
        l.Add(Piece(ArtPaths.Ui("star_on"), StarImg(ArtStyle.Star, ArtStyle.GoldDark)));
        l.Add(Piece(ArtPaths.Ui("star_off"), StarImg(ArtStyle.StarOff, Color.Hex("#8a94a8"))));
        // Counted from the bottom left, the pivot falls at about (33, 6) from the top left, beside
        // the fingertip at (36, 6), so the hand is placed by the point it indicates.
        l.Add(Piece(ArtPaths.Ui("hand"), Hand(), new Vector2(0.3f, 0.95f)));
        foreach (var (name, on) in new[] { ("toggle_on", true), ("toggle_off", false) })
        {
            var (img, c) = New(120, 64);
            // The button colours go in upside down, bottom shade first, so the track looks hollow
            // rather than raised.
            c.FillRoundRect(4, 6, 112, 52, 26, Paint.Vertical(6, 58, on ? ArtStyle.ButtonGreen.Bottom : Color.Hex("#8a94a8"), on ? ArtStyle.ButtonGreen.Top : Color.Hex("#b8c0cc")));
            c.StrokeRoundRect(4, 6, 112, 52, 26, 3, on ? ArtStyle.ButtonGreen.Rim : Color.Hex("#6b7380"));
            // The knob sits 30 px either side of the middle at x 60, so the two states mirror each
            // other.
            GlossyCircle(c, on ? 90 : 30, 32, 22, Color.White, Color.Hex("#dfe4ea"), Color.Hex("#9aa3af"), 2);
            l.Add(Piece(ArtPaths.Ui(name), img));
        }
        {
            var (img, c) = New(84, 88);
            c.FillCircle(42, 46, 38, ArtStyle.ButtonRed.Rim);
            GlossyCircle(c, 42, 42, 38, ArtStyle.ButtonRed.Top, ArtStyle.ButtonRed.Bottom, Color.White, 4);
            c.StrokeLine(30, 30, 54, 54, 8, Color.White); c.StrokeLine(54, 30, 30, 54, 8, Color.White);
            l.Add(Piece(ArtPaths.Ui("close"), img));
        }
        {
            // Speech bubble with its tail at the bottom-left.
            var (img, c) = New(160, 120);
            var p = new VectorPath().AddRoundRect(6, 6, 148, 86, 30);
            c.Fill(p, Color.White);
            // The tail starts at y 88, inside the body that ends at 92, so the two fills merge
            // without a gap.
            c.Fill(new VectorPath().MoveTo(30, 88).LineTo(24, 114).LineTo(58, 88).Close(), Color.White);
            // Outlining the finished image instead of each path gives one contour, with no line
            // across the root of the tail.
            ImageEffects.Outline(img, 3, ArtStyle.InkSoft);
            // The left side is wider because the tail reaches x 58 and must stay out of the
            // stretched part.
            l.Add(Piece(ArtPaths.Ui("bubble"), img, null, new SpriteBorder(64, 40, 40, 40)));
        }
        {
            var (img, c) = New(64, 64);
            c.FillRoundRect(4, 4, 56, 56, 20, A(Color.Hex("#1a2438"), 0.78f));
            l.Add(Piece(ArtPaths.Ui("tips_bg"), img, null, new SpriteBorder(24, 24, 24, 24)));
        }
        {
            // The floating message's pill: solid, with a light rim, so it reads over anything.
            var (img, c) = New(64, 64);
            c.FillRoundRect(3, 3, 58, 58, 22, Color.Hex("#e8eef8"));
            c.FillRoundRect(6, 6, 52, 52, 19, Paint.Vertical(6, 58, Color.Hex("#24324e"), Color.Hex("#141c2e")));
            l.Add(Piece(ArtPaths.Ui("message"), img, null, new SpriteBorder(24, 24, 24, 24)));
        }
        {
            var (img, c) = New(48, 48);
            c.FillCircle(24, 24, 20, ArtStyle.Good);
            c.Stroke(new VectorPath().MoveTo(14, 24).LineTo(21, 31).LineTo(34, 17), 5, Color.White);
            l.Add(Piece(ArtPaths.Ui("check"), img));
        }
        {
            var (img, c) = New(120, 120);
            // Only the outline is painted, so the selected item shows through the middle.
            c.StrokeRoundRect(6, 6, 108, 108, 24, 7, ArtStyle.Good);
            c.FillCircle(100, 100, 16, ArtStyle.Good);
            c.Stroke(new VectorPath().MoveTo(92, 100).LineTo(98, 106).LineTo(108, 94), 4, Color.White);
            l.Add(Piece(ArtPaths.Ui("select"), img, null, new SpriteBorder(34, 34, 34, 34)));
        }
        return l.ToArray();
    }

    /// <summary>
    /// Both states use the same canvas size and base, so swapping them does not shift the layout.
    /// </summary>
    private static PixelImage Button(ButtonStyle s, bool pressed)
    {
        var (img, c) = New(160, 112);
        float lift = pressed ? 3 : 0;
        // This base stays put, ending at y 104. The part the face leaves uncovered is the button's
        // visible thickness.
        c.FillRoundRect(6, 16, 148, 88, ArtStyle.ButtonRadius, s.Rim);
        var top = pressed ? Dark(s.Top, 0.1f) : s.Top;
        var bottom = pressed ? Dark(s.Bottom, 0.1f) : s.Bottom;
        // Despite its name, lift moves the face down. Normal runs from y 6 to 94 and leaves a 10
        // px lip; pressed starts at 6 + 3 + 3 = 12, is 85 high, ends at 97 and leaves 7.
        GlossyRoundRect(c, 6, 6 + lift + (pressed ? 3 : 0), 148, 88 - (pressed ? 3 : 0), ArtStyle.ButtonRadius, top, bottom, s.Rim, 4);
        ImageEffects.DropShadow(img, 0, 4, 4, ArtStyle.Shadow);
        return img;
    }

    /// <summary>
    /// Every offset and width is multiplied by s, so the lock scales about (cx, cy) without
    /// changing proportion.
    /// </summary>
    internal static void Lock(RasterCanvas c, float cx, float cy, float s)
    {
        // The arc runs on into the right leg, and the left leg is a separate stroke. Both end 4 *
        // s below the top of the body, which is painted next and hides their ends.
        c.Stroke(new VectorPath().AddArc(cx, cy - 8 * s, 14 * s, MathF.PI, MathF.PI * 2).LineTo(cx + 14 * s, cy + 2 * s).MoveTo(cx - 14 * s, cy - 8 * s).LineTo(cx - 14 * s, cy + 2 * s), 7 * s, Color.Hex("#8a94a8"));
        c.FillRoundRect(cx - 22 * s, cy - 2 * s, 44 * s, 34 * s, 8 * s, Paint.Vertical(cy, cy + 32 * s, ArtStyle.GoldLight, ArtStyle.GoldDark));
        c.StrokeRoundRect(cx - 22 * s, cy - 2 * s, 44 * s, 34 * s, 8 * s, 3 * s, Color.Hex("#8a5a10"));
        c.FillCircle(cx, cy + 12 * s, 5 * s, Color.Hex("#5a3a10"));
        c.FillRect(cx - 2 * s, cy + 12 * s, 4 * s, 10 * s, Color.Hex("#5a3a10"));
    }

    private static PixelImage StarImg(Color fill, Color rim)
    {
        var (img, c) = New(72, 72);
        // The centre is at y 38 and the outer radius is 32, so the top point is at 6, where the
        // gradient starts.
        var star = new VectorPath().AddStar(36, 38, 5, 32, 15);
        c.Fill(star, Paint.Vertical(6, 66, Light(fill, 0.35f), fill));
        c.Stroke(star, 3.5f, rim);
        c.FillEllipse(30, 26, 7, 4, A(Color.White, 0.6f));
        return img;
    }

    private static PixelImage Hand()
    {
        var (img, c) = New(110, 130);
        var skin = Paint.Vertical(0, 130, Color.White, Color.Hex("#e8eef4"));
        // The outline starts on the left of the raised finger and goes clockwise over the other
        // fingers, the palm and the thumb. Close draws the finger's left side, from (26, 72) back
        // up to (26, 20).
        var p = new VectorPath().MoveTo(26, 20).QuadTo(26, 6, 36, 6).QuadTo(46, 6, 46, 20).LineTo(46, 56)
            .QuadTo(50, 46, 58, 48).QuadTo(66, 50, 66, 60).QuadTo(70, 52, 78, 54).QuadTo(86, 56, 86, 66).QuadTo(90, 60, 96, 62).QuadTo(104, 66, 102, 78)
            .LineTo(98, 100).QuadTo(94, 124, 66, 124).LineTo(48, 124).QuadTo(30, 124, 20, 104).LineTo(6, 76).QuadTo(2, 64, 12, 62).QuadTo(20, 62, 26, 72).Close();
        c.Fill(p, skin);
        c.Stroke(p, 4, ArtStyle.Ink);
        // The creases start where two finger curves meet, at (66, 60) and (86, 66), so they must
        // move with those points.
        c.StrokeLine(66, 60, 66, 74, 3, A(ArtStyle.Ink, 0.5f));
        c.StrokeLine(86, 66, 86, 78, 3, A(ArtStyle.Ink, 0.5f));
        ImageEffects.DropShadow(img, 4, 6, 5, ArtStyle.Shadow);
        return img;
    }
}
