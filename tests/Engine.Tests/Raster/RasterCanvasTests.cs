/*
 * Checks the software canvas by drawing on small images and reading the pixels back. Summed alpha
 * is compared with the exact area of a shape, which tests coverage as a whole, while single pixels
 * test edges, holes and colours. New images start out transparent, so whatever alpha is found
 * comes from the drawing. Transform and blend mode are state of the canvas and affect the fills
 * that come after them. The last test covers effects that alter a finished image in place.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Engine.Raster;
using Xunit;

namespace TidalCatch.Engine.Tests.Raster;

public class RasterCanvasTests
{
    /// <summary>
    /// Alpha is the last of each pixel's four bytes. Divided by 255 it is the covered share of the
    /// pixel, so for opaque paint the sum is an area in pixels.
    /// </summary>
    private static double AlphaSum(PixelImage img)
    {
        double s = 0;
        for (int i = 3; i < img.Rgba.Length; i += 4) s += img.Rgba[i] / 255.0;
        return s;
    }

    [Theory]
    [InlineData(20f, 32.0f, 32.0f)]
    [InlineData(7.3f, 15.4f, 16.7f)]
    [InlineData(40f, 50.25f, 49.5f)]
    public void FilledCircleCoversItsArea(float r, float cx, float cy)
    {
        var img = new PixelImage(100, 100);
        new RasterCanvas(img).FillCircle(cx, cy, r, Color.White);
        double area = Math.PI * r * r;
        Assert.InRange(AlphaSum(img), area * 0.99, area * 1.01);
    }

    [Fact]
    public void CircleEdgeIsAntiAliasedAndInsideIsSolid()
    {
        var img = new PixelImage(64, 64);
        new RasterCanvas(img).FillCircle(32, 32, 20, new Color(200, 40, 10));
        Assert.Equal(255, img.GetPixel(32, 32).A);
        Assert.Equal(new Color(200, 40, 10), img.GetPixel(32, 32));
        Assert.Equal(0, img.GetPixel(2, 2).A);
        int partial = 0;
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
            {
                byte a = img.GetPixel(x, y).A;
                if (a > 0 && a < 255) partial++;
            }
        // Roughly one ring of partial pixels along the circumference.
        Assert.InRange(partial, 80, 200);
    }

    [Fact]
    public void PixelAlignedRectangleHasHardEdgesAndHalfPixelEdgeIsHalfCovered()
    {
        var img = new PixelImage(20, 20);
        var c = new RasterCanvas(img);
        c.FillRect(2, 2, 5, 5, Color.White);
        // The rectangle spans 2 to 7, so pixels 2 to 6 are full and pixel 7 is untouched.
        Assert.Equal(255, img.GetPixel(2, 2).A);
        Assert.Equal(255, img.GetPixel(6, 6).A);
        Assert.Equal(0, img.GetPixel(7, 6).A);
        c.FillRect(10.5f, 10, 4, 4, Color.White);
        // Half of the pixel is covered: 255 / 2 = 127.5, with room for rounding.
        Assert.InRange(img.GetPixel(10, 11).A, 126, 129);
        Assert.Equal(255, img.GetPixel(11, 11).A);
    }

    [Fact]
    public void ShapesCrossingTheImageBorderAreClippedWithoutLosingCoverage()
    {
        var img = new PixelImage(40, 40);
        // A circle centred on the left edge: exactly its right half lands in the picture.
        new RasterCanvas(img).FillCircle(0, 20, 10, Color.White);
        double half = Math.PI * 100 / 2;
        Assert.InRange(AlphaSum(img), half * 0.985, half * 1.015);
        Assert.Equal(255, img.GetPixel(0, 20).A);
    }

    [Fact]
    public void EvenOddCutsAHoleAndNonZeroFillsOverlaps()
    {
        // Both circles wind the same way, so the middle is enclosed twice: an even count leaves a
        // hole, a non-zero count fills it.
        var ring = new VectorPath().AddCircle(30, 30, 20).AddCircle(30, 30, 10);
        var a = new PixelImage(60, 60);
        new RasterCanvas(a).Fill(ring, Color.White, FillRule.EvenOdd);
        Assert.Equal(0, a.GetPixel(30, 30).A);
        Assert.Equal(255, a.GetPixel(30, 15).A);
        var b = new PixelImage(60, 60);
        new RasterCanvas(b).Fill(ring, Color.White, FillRule.NonZero);
        Assert.Equal(255, b.GetPixel(30, 30).A);
        // The area of the outer circle alone, since the overlap must not be counted twice.
        double area = Math.PI * 400;
        Assert.InRange(AlphaSum(b), area * 0.99, area * 1.01);
    }

    [Fact]
    public void TransformMovesRotatesAndScalesShapes()
    {
        var img = new PixelImage(100, 100);
        var c = new RasterCanvas(img);
        // The call made last acts on the points first: scale, then rotate, then move. The shape
        // therefore turns about its own centre, which lands on (50, 50).
        c.Translate(50, 50);
        c.Rotate(MathF.PI / 4);
        c.Scale(2, 1);
        c.FillRect(-10, -2, 20, 4, Color.White); // 40 x 4 after scaling, turned 45 degrees
        Assert.InRange(AlphaSum(img), 160 * 0.98, 160 * 1.02);
        // This point is about 17 from the centre along the bar, inside its half length of 20. Its
        // mirror image lies across the bar, well beyond the half width of 2.
        Assert.Equal(255, img.GetPixel(50 + 12, 50 + 12).A);
        Assert.Equal(0, img.GetPixel(50 + 12, 50 - 12).A);
    }

    [Fact]
    public void StrokeHasItsWidthAndRoundEnds()
    {
        var img = new PixelImage(60, 20);
        new RasterCanvas(img).StrokeLine(10, 10, 50, 10, 4, Color.White);
        // 40 x 4 body plus two half discs of radius 2.
        double expected = 40 * 4 + Math.PI * 4;
        Assert.InRange(AlphaSum(img), expected * 0.97, expected * 1.03);
        // The line covers y from 8 to 12, so row 9 is solid and row 13 is clear.
        Assert.Equal(255, img.GetPixel(30, 9).A);
        Assert.Equal(0, img.GetPixel(30, 13).A);
    }

    [Fact]
    public void LinearGradientHitsItsEndColours()
    {
        var img = new PixelImage(256, 4);
        var c = new RasterCanvas(img);
        c.FillRect(0, 0, 256, 4, Paint.Linear(0, 0, 256, 0, new Color(255, 0, 0), new Color(0, 0, 255)));
        var left = img.GetPixel(0, 1); var right = img.GetPixel(255, 1); var mid = img.GetPixel(128, 1);
        // Colours are not quite pure at the ends, because a pixel's centre lies half a pixel
        // inside the gradient.
        Assert.True(left.R >= 253 && left.B <= 2, left.ToString());
        Assert.True(right.B >= 253 && right.R <= 2, right.ToString());
        Assert.InRange(mid.R, 118, 138);
        Assert.InRange(mid.B, 118, 138);
    }

    [Fact]
    public void RadialGradientFollowsTheTransform()
    {
        var img = new PixelImage(100, 100);
        var c = new RasterCanvas(img);
        c.Translate(50, 50);
        // The gradient's centre is given in the moved coordinates and so lands on pixel (50, 50).
        // Pixel (70, 50) is halfway along the radius of 40, and (50, 5) is beyond it, where the
        // outer colour continues.
        c.FillRect(-50, -50, 100, 100, Paint.Radial(0, 0, 40, Color.White, Color.Black));
        Assert.True(img.GetPixel(50, 50).R >= 245);
        Assert.True(img.GetPixel(50, 5).R < 3);
        Assert.InRange(img.GetPixel(70, 50).R, 115, 140);
    }

    [Fact]
    public void BlendModesOverAtopAndErase()
    {
        var img = new PixelImage(20, 20);
        var c = new RasterCanvas(img);
        c.FillRect(0, 0, 10, 20, new Color(0, 0, 255));
        c.FillRect(0, 0, 20, 10, new Color(255, 0, 0, 128)); // half red over blue, and over nothing
        var over = img.GetPixel(5, 5);
        Assert.Equal(255, over.A);
        // Alpha 128 keeps about half of each colour: red near 128 and blue near 127.
        Assert.InRange(over.R, 126, 130);
        Assert.InRange(over.B, 125, 129);
        var alone = img.GetPixel(15, 5);
        Assert.Equal(new Color(255, 0, 0, 128), alone);

        // Atop paints where something is already drawn, so the green shows over the blue left half
        // and leaves the empty right half transparent.
        c.Blend = BlendMode.Atop;
        c.FillRect(0, 10, 20, 10, new Color(0, 255, 0));
        Assert.Equal(new Color(0, 255, 0), img.GetPixel(5, 15));
        Assert.Equal(0, img.GetPixel(15, 15).A);

        c.Blend = BlendMode.Erase;
        c.FillCircle(5, 15, 3, Color.White);
        Assert.Equal(0, img.GetPixel(5, 15).A);
    }

    [Fact]
    public void DropShadowAndOutlineLandBehindTheShape()
    {
        var img = new PixelImage(60, 60);
        new RasterCanvas(img).FillRect(20, 20, 16, 16, Color.White);
        ImageEffects.DropShadow(img, 6, 6, 4, new Color(0, 0, 0, 200));
        Assert.Equal(Color.White, img.GetPixel(25, 25));        // shape stays on top
        // The shape ends at row 35 and its shadow, moved by 6, at row 41 before blurring, so row
        // 39 shows shadow alone.
        var below = img.GetPixel(30, 39);
        Assert.True(below.A > 40 && below.R < 10, below.ToString());
        Assert.Equal(0, img.GetPixel(5, 5).A);

        var o = new PixelImage(30, 30);
        new RasterCanvas(o).FillRect(10, 10, 10, 10, Color.White);
        ImageEffects.Outline(o, 2, new Color(10, 20, 30));
        // The square starts at column 10, so an outline of 2 fills columns 9 and 8 and leaves
        // column 6 clear.
        Assert.Equal(new Color(10, 20, 30), o.GetPixel(9, 15));
        Assert.Equal(new Color(10, 20, 30), o.GetPixel(8, 15));
        Assert.Equal(0, o.GetPixel(6, 15).A);
        Assert.Equal(Color.White, o.GetPixel(15, 15));
    }
}
