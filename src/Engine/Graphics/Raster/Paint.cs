using System.Numerics;

namespace TidalCatch.Engine.Raster;

public readonly record struct GradientStop(float Offset, Color Color);

public enum PaintKind : byte { Solid, Linear, Radial }

/// <summary>
/// What a fill or stroke is coloured with. Gradient geometry is in the user space of the
/// canvas at the time of drawing. Gradients are baked into a 256-entry table once, so shading a
/// pixel is one multiply-add and a table read.
/// </summary>
public sealed class Paint
{
    internal const int LutSize = 256;

    private Paint(PaintKind kind, Color solid)
    {
        Kind = kind;
        Solid = solid;
    }

    public PaintKind Kind { get; }
    public Color Solid { get; }
    public Vector2 P0 { get; private init; }
    public Vector2 P1 { get; private init; }
    public float Radius { get; private init; }
    /// <summary>Straight RGBA, LutSize entries, for gradients.</summary>
    internal byte[]? Lut { get; private init; }

    public static implicit operator Paint(Color c) => new(PaintKind.Solid, c);

    public static Paint Linear(float x0, float y0, float x1, float y1, Color a, Color b) =>
        Linear(x0, y0, x1, y1, new GradientStop(0, a), new GradientStop(1, b));

    public static Paint Linear(float x0, float y0, float x1, float y1, params GradientStop[] stops) =>
        new(PaintKind.Linear, stops.Length > 0 ? stops[0].Color : Color.Clear)
        { P0 = new Vector2(x0, y0), P1 = new Vector2(x1, y1), Lut = BakeLut(stops) };

    /// <summary>Vertical gradient from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static Paint Vertical(float y0, float y1, Color top, Color bottom) => Linear(0, y0, 0, y1, top, bottom);

    public static Paint Radial(float cx, float cy, float r, Color inner, Color outer) =>
        Radial(cx, cy, r, new GradientStop(0, inner), new GradientStop(1, outer));

    public static Paint Radial(float cx, float cy, float r, params GradientStop[] stops) =>
        new(PaintKind.Radial, stops.Length > 0 ? stops[0].Color : Color.Clear)
        { P0 = new Vector2(cx, cy), Radius = MathF.Max(r, 1e-3f), Lut = BakeLut(stops) };

    private static byte[] BakeLut(GradientStop[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("a gradient needs at least one stop", nameof(stops));
        var sorted = (GradientStop[])stops.Clone();
        Array.Sort(sorted, (a, b) => a.Offset.CompareTo(b.Offset));
        var lut = new byte[LutSize * 4];
        int k = 0;
        for (int i = 0; i < LutSize; i++)
        {
            float t = i / (float)(LutSize - 1);
            while (k < sorted.Length - 1 && sorted[k + 1].Offset < t) k++;
            Color c;
            if (t <= sorted[0].Offset) c = sorted[0].Color;
            else if (k >= sorted.Length - 1) c = sorted[^1].Color;
            else
            {
                var a = sorted[k]; var b = sorted[k + 1];
                float span = b.Offset - a.Offset;
                c = LerpPremul(a.Color, b.Color, span <= 0 ? 1 : (t - a.Offset) / span);
            }
            lut[i * 4] = c.R; lut[i * 4 + 1] = c.G; lut[i * 4 + 2] = c.B; lut[i * 4 + 3] = c.A;
        }
        return lut;
    }

    // Mixing in premultiplied space keeps a fade to transparent from picking up a dark fringe.
    private static Color LerpPremul(Color a, Color b, float t)
    {
        float aa = a.A / 255f, ba = b.A / 255f;
        float oa = aa + (ba - aa) * t;
        if (oa <= 0) return Color.Clear;
        float r = (a.R * aa + (b.R * ba - a.R * aa) * t) / oa;
        float g = (a.G * aa + (b.G * ba - a.G * aa) * t) / oa;
        float bl = (a.B * aa + (b.B * ba - a.B * aa) * t) / oa;
        return new Color((byte)Math.Clamp(r + 0.5f, 0, 255), (byte)Math.Clamp(g + 0.5f, 0, 255),
            (byte)Math.Clamp(bl + 0.5f, 0, 255), (byte)Math.Clamp(oa * 255 + 0.5f, 0, 255));
    }
}
