using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Desktop.Rendering;

/// <summary>
/// How the canvas (origin at its centre, y up) lands on the window (origin top-left, y down):
/// scaled to fit, centred. A window wider than the canvas's aspect gets side bands.
/// </summary>
public readonly record struct ViewMapping(float CanvasWidth, float CanvasHeight, float PixelScale, float OffsetX, float OffsetY)
{
    public static ViewMapping For(int windowWidth, int windowHeight, Vector2 canvasSize)
    {
        float w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float scale = MathF.Min(w / canvasSize.X, h / canvasSize.Y);
        return new ViewMapping(canvasSize.X, canvasSize.Y, scale,
            (w - canvasSize.X * scale) * 0.5f,
            (h - canvasSize.Y * scale) * 0.5f);
    }

    public Vector2 ToPixels(Vector2 canvas) => new(
        OffsetX + (canvas.X + CanvasWidth * 0.5f) * PixelScale,
        OffsetY + (CanvasHeight * 0.5f - canvas.Y) * PixelScale);

    public Vector2 ToCanvas(Vector2 pixels) => new(
        (pixels.X - OffsetX) / PixelScale - CanvasWidth * 0.5f,
        CanvasHeight * 0.5f - (pixels.Y - OffsetY) / PixelScale);

    public ViewInfo ToViewInfo(int windowWidth, int windowHeight, Color background) =>
        new(CanvasWidth, CanvasHeight, PixelScale, OffsetX, OffsetY, windowWidth, windowHeight, background);
}
