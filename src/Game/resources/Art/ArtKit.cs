/*
 * Paints the motifs the generated pictures share (coins, notes, gems, cards, glossy shapes) and
 * finishes the images they land in. New gives an image with a canvas over it, the drawing helpers
 * paint on that canvas, Trim cuts the result to its painted area, PivotOf restates an anchor point
 * for the cut image, and Piece bundles image, path and pivot. Sticker does the drawing steps in
 * one call and adds outline and shadow. No state is kept between calls, so paint order alone
 * decides what covers what. Image y grows downwards, while pivots count from the bottom.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Engine.Raster;

namespace TidalCatch.Game.Art;

/// <summary>One generated picture and how it is registered.</summary>
public sealed record ArtPiece(string Path, PixelImage Image, Vector2 Pivot, SpriteBorder Border = default, float PixelsPerUnit = 1f);

/// <summary>Small drawing helpers shared by the art generators.</summary>
internal static class ArtKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// The canvas is built over the returned image, so whatever is drawn through C shows up in Img.
    /// </summary>
    public static (PixelImage Img, RasterCanvas C) New(int w, int h)
    {
        var img = new PixelImage(w, h);
        return (img, new RasterCanvas(img));
    }

    /// <summary>
    /// The pivot is nullable because a Vector2 such as Center can't be a default parameter value;
    /// null means centred.
    /// </summary>
    public static ArtPiece Piece(string path, PixelImage img, Vector2? pivot = null, SpriteBorder border = default, float ppu = 1f) =>
        new(path, img, pivot ?? Center, border, ppu);

    /// <summary>
    /// Replaces the alpha instead of multiplying it, so a colour that was already translucent loses
    /// its old value. Rounds to the nearest byte and clamps: 0.55 gives 140.75, cut to 140.
    /// </summary>
    public static Color A(Color c, float alpha) => c with { A = (byte)Math.Clamp((int)(alpha * 255 + 0.5f), 0, 255) };
    public static Color Light(Color c, float t) => ArtStyle.Lighten(c, t);
    public static Color Dark(Color c, float t) => ArtStyle.Darken(c, t);

    /// <summary>Glossy body: vertical gradient, a rim stroke and a soft highlight band on the upper half.</summary>
    public static void GlossyRoundRect(RasterCanvas c, float x, float y, float w, float h, float r, Color top, Color bottom, Color rim, float rimWidth)
    {
        c.FillRoundRect(x, y, w, h, r, Paint.Vertical(y, y + h, top, bottom));
        // With h = 100 and rimWidth = 4 the inset is 10 and the band 42 tall, so the highlight
        // runs from y + 10 to y + 52.
        float inset = rimWidth * 0.5f + h * 0.08f;
        float hh = h * 0.42f;
        c.FillRoundRect(x + inset + r * 0.3f, y + inset, w - 2 * inset - r * 0.6f, hh, MathF.Min(r, hh / 2),
            Paint.Vertical(y + inset, y + inset + hh, A(Color.White, 0.55f), A(Color.White, 0.05f)));
        // The path moves in by half the rim width so that the stroke's outer edge meets the body's
        // edge; Max stops the radius going negative when the rim is thicker than 2r.
        c.StrokeRoundRect(x + rimWidth / 2, y + rimWidth / 2, w - rimWidth, h - rimWidth, MathF.Max(0, r - rimWidth / 2), rimWidth, rim);
    }

    public static void GlossyCircle(RasterCanvas c, float cx, float cy, float r, Color light, Color dark, Color rim, float rimWidth)
    {
        // The gradient centre lies about 0.46r up and left, so the far edge is 1.46r away; a
        // radius of 1.5r lets the shading run on almost to that edge.
        c.FillCircle(cx, cy, r, Paint.Radial(cx - r * 0.3f, cy - r * 0.35f, r * 1.5f, light, dark));
        c.StrokeCircle(cx, cy, r - rimWidth / 2, rimWidth, rim);
        c.FillEllipse(cx - r * 0.28f, cy - r * 0.45f, r * 0.42f, r * 0.22f, A(Color.White, 0.55f));
    }

    /// <summary>A gold coin with a rim, an inner ring and a star stamp.</summary>
    public static void Coin(RasterCanvas c, float cx, float cy, float r)
    {
        // Painted first and 0.08r lower, so only a crescent shows beneath the face as the coin's
        // thickness. The coin therefore reaches down to cy + 1.08r.
        c.FillCircle(cx, cy + r * 0.08f, r, ArtStyle.GoldDark);
        c.FillCircle(cx, cy, r, Paint.Radial(cx - r * 0.3f, cy - r * 0.3f, r * 1.4f, ArtStyle.GoldLight, ArtStyle.Gold));
        c.StrokeCircle(cx, cy, r * 0.72f, r * 0.1f, Dark(ArtStyle.Gold, 0.18f));
        c.Fill(new VectorPath().AddStar(cx, cy, 5, r * 0.45f, r * 0.2f), Dark(ArtStyle.Gold, 0.2f));
        c.StrokeCircle(cx, cy, r - r * 0.05f, r * 0.1f, ArtStyle.GoldDark);
        c.FillEllipse(cx - r * 0.35f, cy - r * 0.5f, r * 0.3f, r * 0.14f, A(Color.White, 0.7f));
    }

    /// <summary>Green banknote with a "$" seal, about w x 0.55w.</summary>
    public static void Banknote(RasterCanvas c, float cx, float cy, float w, float angle = 0f)
    {
        // Everything up to Restore is drawn around the origin; without the matching Restore the
        // caller's later drawing would stay shifted and turned.
        c.Save();
        c.Translate(cx, cy);
        c.Rotate(angle);
        float h = w * 0.55f;
        c.FillRoundRect(-w / 2, -h / 2, w, h, w * 0.06f, Paint.Vertical(-h / 2, h / 2, Light(ArtStyle.Dollar, 0.25f), ArtStyle.Dollar));
        // This path is not inset, so half the border falls outside w x h; leave room for it at the
        // image edge.
        c.StrokeRoundRect(-w / 2, -h / 2, w, h, w * 0.06f, w * 0.035f, ArtStyle.DollarDark);
        c.StrokeRoundRect(-w * 0.4f, -h * 0.34f, w * 0.8f, h * 0.68f, w * 0.04f, w * 0.02f, A(Color.White, 0.6f));
        c.FillCircle(0, 0, h * 0.3f, Light(ArtStyle.Dollar, 0.55f));
        DollarSign(c, 0, 0, h * 0.5f, ArtStyle.DollarDark);
        c.Restore();
    }

    /// <summary>A "$" glyph built from strokes, <paramref name="size"/> tall.</summary>
    public static void DollarSign(RasterCanvas c, float cx, float cy, float size, Paint ink)
    {
        float s = size / 2, w = size * 0.13f;
        var p = new VectorPath()
            .MoveTo(cx + s * 0.55f, cy - s * 0.55f)
            .CubicTo(cx + s * 0.3f, cy - s * 0.8f, cx - s * 0.6f, cy - s * 0.8f, cx - s * 0.55f, cy - s * 0.3f)
            .CubicTo(cx - s * 0.5f, cy + s * 0.05f, cx + s * 0.55f, cy - s * 0.05f, cx + s * 0.55f, cy + s * 0.32f)
            .CubicTo(cx + s * 0.55f, cy + s * 0.82f, cx - s * 0.35f, cy + s * 0.8f, cx - s * 0.6f, cy + s * 0.5f);
        c.Stroke(p, w, ink);
        // The bar spans the full size, while the curve stays within about 0.8 of the half height.
        c.StrokeLine(cx, cy - s, cx, cy + s, w * 0.8f, ink);
    }

    /// <summary>A cut gem: crown facets over a pointed pavilion.</summary>
    public static void Gem(RasterCanvas c, float cx, float cy, float r, Color light, Color dark)
    {
        // Top edge, widest line and tip: for r = 100 they lie at cy - 55, cy - 10 and cy + 85.
        float t = cy - r * 0.55f, m = cy - r * 0.1f, b = cy + r * 0.85f;
        var outline = new VectorPath().MoveTo(cx - r * 0.5f, t).LineTo(cx + r * 0.5f, t).LineTo(cx + r, m).LineTo(cx, b).LineTo(cx - r, m).Close();
        c.Fill(outline, Paint.Linear(cx - r, t, cx + r, b, light, dark));
        // The facets are translucent layers over the base gradient, so they must follow its fill;
        // the outline comes after them and covers their seams.
        c.Fill(new VectorPath().MoveTo(cx - r * 0.5f, t).LineTo(cx + r * 0.5f, t).LineTo(cx + r * 0.3f, m).LineTo(cx - r * 0.3f, m).Close(), A(Color.White, 0.45f));
        c.Fill(new VectorPath().MoveTo(cx - r * 0.3f, m).LineTo(cx + r * 0.3f, m).LineTo(cx, b).Close(), A(Color.White, 0.22f));
        c.Fill(new VectorPath().MoveTo(cx + r * 0.3f, m).LineTo(cx + r, m).LineTo(cx, b).Close(), A(dark, 0.35f));
        c.Stroke(outline, r * 0.09f, Dark(dark, 0.35f));
        c.StrokeLine(cx - r, m, cx + r, m, r * 0.05f, A(Dark(dark, 0.35f), 0.6f));
    }

    /// <summary>Orange gift card with a ribbon and a chip.</summary>
    public static void GiftCard(RasterCanvas c, float cx, float cy, float w, float angle = 0f)
    {
        c.Save();
        c.Translate(cx, cy);
        c.Rotate(angle);
        float h = w * 0.64f;
        c.FillRoundRect(-w / 2, -h / 2, w, h, w * 0.1f, Paint.Linear(-w / 2, -h / 2, w / 2, h / 2, Light(ArtStyle.GiftCard, 0.3f), ArtStyle.GiftCard));
        c.FillRect(-w * 0.22f, -h / 2, w * 0.12f, h, A(Color.White, 0.85f));
        c.FillRect(-w / 2, -h * 0.08f, w, h * 0.14f, A(Color.White, 0.85f));
        c.FillRoundRect(w * 0.12f, -h * 0.36f, w * 0.26f, h * 0.2f, w * 0.03f, ArtStyle.Gold);
        // Drawn after the ribbon so that the border covers the ribbon's square ends.
        c.StrokeRoundRect(-w / 2, -h / 2, w, h, w * 0.1f, w * 0.04f, ArtStyle.GiftCardDark);
        c.Restore();
    }

    /// <summary>Crops to the painted area plus <paramref name="pad"/>; returns the new image and the crop origin.</summary>
    public static PixelImage Trim(PixelImage img, int pad, out int ox, out int oy)
    {
        // The bounds start inverted, so the first painted pixel sets all four, and x1 still at -1
        // means that none was found.
        int x0 = img.Width, y0 = img.Height, x1 = -1, y1 = -1;
        var px = img.Rgba;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                if (px[(y * img.Width + x) * 4 + 3] != 0)
                {
                    if (x < x0) x0 = x;
                    if (x > x1) x1 = x;
                    if (y < y0) y0 = y;
                    if (y > y1) y1 = y;
                }
        // A fully transparent image comes back as the same instance, not a copy, with origin 0, 0.
        if (x1 < 0) { ox = oy = 0; return img; }
        // Padding stops at the image edge, so a side may get less than pad.
        x0 = Math.Max(0, x0 - pad); y0 = Math.Max(0, y0 - pad);
        x1 = Math.Min(img.Width - 1, x1 + pad); y1 = Math.Min(img.Height - 1, y1 + pad);
        // The origin is what PivotOf needs: after a 100 x 80 crop at (10, 20), point (60, 60) has
        // pivot (0.5, 0.5).
        ox = x0; oy = y0;
        // Both bounds are inclusive, hence the + 1: columns 3 to 7 are 5 pixels.
        return Crop(img, x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>
    /// The rectangle must lie inside the image, since nothing here clamps it; Trim does so before
    /// calling.
    /// </summary>
    public static PixelImage Crop(PixelImage img, int x, int y, int w, int h)
    {
        var o = new PixelImage(w, h);
        for (int row = 0; row < h; row++)
            Buffer.BlockCopy(img.Rgba, ((y + row) * img.Width + x) * 4, o.Rgba, row * w * 4, w * 4);
        return o;
    }

    /// <summary>Pivot (bottom-left origin) of image point (px, py) after a crop at (ox, oy) to size w x h.</summary>
    public static Vector2 PivotOf(float px, float py, int ox, int oy, int w, int h) =>
        new((px - ox) / w, 1f - (py - oy) / h);

    /// <summary>Draws into a square, adds the soft outline and drop shadow used by every object icon.</summary>
    public static PixelImage Sticker(int size, Action<RasterCanvas, float> draw, float outline = 3f, Color? outlineColor = null, bool shadow = true)
    {
        var (img, c) = New(size, size);
        // The image keeps its size, so draw must leave a margin for the outline and shadow.
        draw(c, size);
        if (outline > 0) ImageEffects.Outline(img, outline, outlineColor ?? Color.White);
        // Runs after the outline so that the shadow follows the outlined shape.
        if (shadow) ImageEffects.DropShadow(img, 0, size * 0.03f, size * 0.04f, ArtStyle.Shadow);
        return img;
    }
}
