using System.Numerics;

namespace TidalCatch.Engine;

/// <summary>One corner of a drawn triangle. Positions in canvas units (y up), uv in page space.</summary>
public struct Vertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public Vertex(Vector2 position, Vector2 uv, Color color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}

/// <summary>How the canvas lands on the window for one frame.</summary>
public readonly record struct ViewInfo(
    float CanvasWidth, float CanvasHeight,
    float PixelScale, float OffsetX, float OffsetY,
    int WindowWidth, int WindowHeight,
    Color Background);

/// <summary>
/// What a drawing back end must do. The engine turns every control into triangles over atlas
/// pages (page -1 means untextured) and hands text over as runs; the back end batches them.
/// All coordinates are canvas units with the origin at the canvas centre and y up.
/// </summary>
public interface IRenderer
{
    void BeginFrame(in ViewInfo view);
    void DrawTriangles(int page, ReadOnlySpan<Vertex> vertices, bool gray);
    /// <summary>A run of text whose top-left corner is at <paramref name="topLeft"/> in the object's local space.</summary>
    void DrawText(ReadOnlySpan<char> text, in Matrix3x2 world, Vector2 topLeft, float size, bool bold, Color color, bool gray);
    void DrawScratchMask(ScratchMask mask, in Matrix3x2 world, Vector2 min, Vector2 max, Color tint);
    void PushClip(Vector2 worldMin, Vector2 worldMax);
    void PopClip();
    void EndFrame();
}

/// <summary>Text measuring; the desktop supplies the real font, headless runs use this estimate.</summary>
public interface IFontMetrics
{
    float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold);
    /// <summary>Distance between baselines of two lines at this size.</summary>
    float LineHeight(float size);
}

public sealed class ApproximateFontMetrics : IFontMetrics
{
    public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold)
    {
        float w = 0;
        foreach (char c in text) w += c > 0x2E80 ? size : (c == ' ' ? 0.3f : 0.56f) * size;
        return bold ? w * 1.06f : w;
    }

    public float LineHeight(float size) => size * 1.2f;
}

/// <summary>Draws nothing; the headless host uses it.</summary>
public sealed class NullRenderer : IRenderer
{
    public int Triangles { get; private set; }
    public int TextRuns { get; private set; }
    public void BeginFrame(in ViewInfo view) { Triangles = 0; TextRuns = 0; }
    public void DrawTriangles(int page, ReadOnlySpan<Vertex> vertices, bool gray) => Triangles += vertices.Length / 3;
    public void DrawText(ReadOnlySpan<char> text, in Matrix3x2 world, Vector2 topLeft, float size, bool bold, Color color, bool gray) => TextRuns++;
    public void DrawScratchMask(ScratchMask mask, in Matrix3x2 world, Vector2 min, Vector2 max, Color tint) { }
    public void PushClip(Vector2 worldMin, Vector2 worldMax) { }
    public void PopClip() { }
    public void EndFrame() { }
}
