/*
 * Checks the conversion between window pixels, counted down from the top left, and canvas units,
 * counted up from the centre. Each test takes its mapping from MappingFor, where a Scene first
 * picks the canvas size for the window and ViewMapping then works out scale and side bands from
 * it.
 */
using System.Numerics;
using TidalCatch.Desktop.Rendering;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Desktop.Tests.Rendering;

public class ViewMappingTests
{
    /// <summary>
    /// The canvas must be fitted before CanvasSize is read, since its height depends on the
    /// window's shape.
    /// </summary>
    private static ViewMapping MappingFor(int w, int h)
    {
        var scene = new Scene();
        scene.FitCanvasToWindow(w, h);
        return ViewMapping.For(w, h, scene.CanvasSize);
    }

    /// <summary>
    /// At 1280x720 the height decides: 720/1920 = 0.375, the canvas is 1080*0.375 = 405 pixels
    /// wide, and (1280-405)/2 = 437.5 is left on each side.
    /// </summary>
    [Theory]
    // window, expected canvas height, scale, side band
    [InlineData(540, 960, 1920, 0.5, 0)]
    [InlineData(1080, 1920, 1920, 1.0, 0)]
    [InlineData(1280, 720, 1920, 0.375, 437.5)]
    [InlineData(600, 1400, 2520, 0.5555556, 0)]
    public void Canvas_fits_the_window_and_is_centred(int w, int h, float canvasH, float scale, float band)
    {
        var m = MappingFor(w, h);

        Assert.Equal(1080, m.CanvasWidth);
        Assert.Equal(canvasH, m.CanvasHeight);
        Assert.Equal(scale, m.PixelScale, 4);
        Assert.Equal(band, m.OffsetX, 2);
        // The canvas centre sits at the window centre, its top-left corner on the band's edge.
        AssertNear(new Vector2(w / 2f, h / 2f), m.ToPixels(Vector2.Zero));
        AssertNear(new Vector2(band, 0), m.ToPixels(new Vector2(-540, canvasH / 2)));
        AssertNear(new Vector2(w - band, h), m.ToPixels(new Vector2(540, -canvasH / 2)));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(600, 1400)]
    public void Pixels_and_canvas_units_convert_both_ways(int w, int h)
    {
        var m = MappingFor(w, h);
        Vector2[] points = [new(0, 0), new(-540, 960), new(123.5f, -777), new(540, -960)];
        foreach (var p in points) AssertNear(p, m.ToCanvas(m.ToPixels(p)));
        // y runs up on the canvas and down in the window.
        Assert.True(m.ToCanvas(new Vector2(w / 2f, 10)).Y > m.ToCanvas(new Vector2(w / 2f, h - 10)).Y);
    }

    [Fact]
    public void A_click_in_the_side_band_lands_outside_the_canvas()
    {
        // Pixel 100 maps to (100-640)/0.375 = -1440, well past the canvas edge at -540: the result
        // is not clamped.
        var m = MappingFor(1280, 720);
        Assert.True(m.ToCanvas(new Vector2(100, 360)).X < -540);
        Assert.True(m.ToCanvas(new Vector2(1200, 360)).X > 540);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
