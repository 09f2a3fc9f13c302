/*
 * Draws a tinted sprite, or a plain colour, over an object's rectangle as triangles built in the
 * draw pass's shared scratch buffer. Draw works out the colour, culls, picks the sprite and its
 * uv, then takes one of three paths: nine slices, a radial fan, or a single quad that a linear
 * fill may first cut short. The helpers change local copies of the rectangle and uv, so drawing
 * leaves the object and the sprite as they were. Throughout, uv holds left, top, right and bottom
 * in X, Y, Z and W, while canvas y runs upwards.
 */
using System.Numerics;

namespace TidalCatch.Engine;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite drawn over the object's rectangle, tinted; without a sprite a plain colour fill.</summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;

    public Sprite? Sprite { get => _sprite; set => _sprite = value; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    private float _fillAmount = 1f;
    /// <summary>
    /// Kept within 0 to 1 because Clip and DrawRadial use it directly as a share of the width, the
    /// height or a full turn.
    /// </summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
    public bool PreserveAspect { get; set; }
    public bool FlipX { get; set; }

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        // The anchors already give the object a share of its parent's size, so SizeDelta takes
        // just the difference: a sprite 200 wide, with anchors 0 to 1 under a parent 500 wide,
        // gets -300. An object without a parent is measured against the canvas.
        Object.SizeDelta = _sprite.NativeSize - (Object.AnchorMax - Object.AnchorMin) * (Object.Parent?.Size ?? Scene.CanvasSize);
    }

    protected internal override void Draw(DrawContext ctx, in Matrix3x2 world, float alpha)
    {
        var color = EffectiveColor(alpha);
        // A fully transparent image leaves before the counters, so it counts neither as drawn nor
        // as culled.
        if (color.A == 0) return;
        Vector2 min = Object.RectMin, max = Object.RectMax;
        // Tests the full rectangle; aspect fitting and filling come later and can only make the
        // drawn area smaller.
        if (ctx.IsCulled(world, min, max)) { ctx.CulledGraphics++; return; }
        ctx.DrawnGraphics++;
        var sprite = _sprite ?? Scene.Assets.Sprites.White;
        if (PreserveAspect && _sprite != null) FitAspect(ref min, ref max, _sprite.NativeSize);
        Vector4 uv = sprite.Uv;
        // Swapping the u ends mirrors the picture while the corners stay in place, so the
        // triangles keep their winding.
        if (FlipX) uv = new Vector4(uv.Z, uv.Y, uv.X, uv.W);

        // A sprite without borders has nothing to slice and falls through to the single quad.
        if (Type == ImageType.Sliced && !sprite.Border.IsZero)
        {
            DrawSliced(ctx, world, sprite, min, max, uv, color);
            return;
        }
        // A full fill skips this block and is drawn as an ordinary quad.
        if (Type == ImageType.Filled && _fillAmount < 1f)
        {
            if (_fillAmount <= 0f) return;
            if (FillMethod == FillMethod.Radial360) { DrawRadial(ctx, world, sprite, min, max, uv, color); return; }
            Clip(ref min, ref max, ref uv);
        }
        var v = ctx.Scratch(6);
        Quad(v, 0, world, min, max, uv, color);
        ctx.Renderer.DrawTriangles(sprite.Page, v, Gray);
    }

    /// <summary>
    /// Shrinks the rectangle about its centre to the sprite's proportions, using the smaller of the
    /// two scales so both axes fit: a 200 x 100 sprite in a 100 x 100 rectangle gets scale 0.5 and
    /// covers 100 x 50. An empty rectangle or sprite size is left alone, which also avoids dividing
    /// by zero.
    /// </summary>
    private static void FitAspect(ref Vector2 min, ref Vector2 max, Vector2 native)
    {
        Vector2 size = max - min;
        if (native.X <= 0 || native.Y <= 0 || size.X <= 0 || size.Y <= 0) return;
        float s = MathF.Min(size.X / native.X, size.Y / native.Y);
        Vector2 fit = native * s, centre = (min + max) * 0.5f;
        min = centre - fit * 0.5f;
        max = centre + fit * 0.5f;
    }

    /// <summary>
    /// Cuts the rectangle and the uv by the same share, so the sprite is uncovered rather than
    /// squeezed. With origin 0 and a fill of 0.25, x from 0 to 200 becomes 0 to 50 and u from 0 to
    /// 1 becomes 0 to 0.25. An origin other than 0 keeps the right or top end.
    /// </summary>
    private void Clip(ref Vector2 min, ref Vector2 max, ref Vector4 uv)
    {
        float f = _fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            if (FillOrigin == 0) { max.X = min.X + (max.X - min.X) * f; uv.Z = uv.X + (uv.Z - uv.X) * f; }
            else { min.X = max.X - (max.X - min.X) * f; uv.X = uv.Z - (uv.Z - uv.X) * f; }
        }
        else
        {
            // uv y runs top-down while canvas y runs up.
            if (FillOrigin == 0) { max.Y = min.Y + (max.Y - min.Y) * f; uv.Y = uv.W - (uv.W - uv.Y) * f; }
            else { min.Y = max.Y - (max.Y - min.Y) * f; uv.W = uv.Y + (uv.W - uv.Y) * f; }
        }
    }

    /// <summary>
    /// Writes two triangles that share the top-left to bottom-right diagonal into six vertices from
    /// index at, which must have room for them. The corners are transformed one by one, so rotated
    /// objects work too.
    /// </summary>
    internal static void Quad(Span<Vertex> v, int at, in Matrix3x2 world, Vector2 min, Vector2 max, Vector4 uv, Color color)
    {
        var tl = new Vertex(Vector2.Transform(new Vector2(min.X, max.Y), world), new Vector2(uv.X, uv.Y), color);
        var tr = new Vertex(Vector2.Transform(max, world), new Vector2(uv.Z, uv.Y), color);
        var br = new Vertex(Vector2.Transform(new Vector2(max.X, min.Y), world), new Vector2(uv.Z, uv.W), color);
        var bl = new Vertex(Vector2.Transform(min, world), new Vector2(uv.X, uv.W), color);
        v[at] = tl; v[at + 1] = tr; v[at + 2] = br;
        v[at + 3] = tl; v[at + 4] = br; v[at + 5] = bl;
    }

    /// <summary>
    /// Splits the rectangle into a 3 x 3 grid: corners keep their border size, edges stretch along
    /// one axis and the middle along both. xs and ys hold the grid lines on the canvas, us and vs
    /// the matching ones in the texture, with ys and vs both running from bottom to top.
    /// </summary>
    private void DrawSliced(DrawContext ctx, in Matrix3x2 world, Sprite sprite, Vector2 min, Vector2 max, Vector4 uv, Color color)
    {
        var b = sprite.Border;
        float ppu = sprite.PixelsPerUnit;
        float l = b.Left / ppu, r = b.Right / ppu, bo = b.Bottom / ppu, t = b.Top / ppu;
        Vector2 size = max - min;
        // Shrink the borders together when the rectangle is smaller than they are.
        float sx = l + r > size.X && l + r > 0 ? size.X / (l + r) : 1f;
        float sy = bo + t > size.Y && bo + t > 0 ? size.Y / (bo + t) : 1f;
        l *= sx; r *= sx; bo *= sy; t *= sy;
        Span<float> xs = stackalloc float[] { min.X, min.X + l, max.X - r, max.X };
        Span<float> ys = stackalloc float[] { min.Y, min.Y + bo, max.Y - t, max.Y };
        float du = uv.Z - uv.X, dv = uv.W - uv.Y;
        // Texture cuts come from the unshrunk pixel borders, so a corner squeezed by sx or sy
        // still shows its whole artwork.
        Span<float> us = stackalloc float[] { uv.X, uv.X + du * b.Left / sprite.PixelWidth, uv.Z - du * b.Right / sprite.PixelWidth, uv.Z };
        // uv.Y is the top edge: rows from the top are the top border first.
        Span<float> vs = stackalloc float[] { uv.W, uv.W - dv * b.Bottom / sprite.PixelHeight, uv.Y + dv * b.Top / sprite.PixelHeight, uv.Y };
        // Room for nine cells of six vertices.
        var v = ctx.Scratch(54);
        int n = 0;
        for (int yi = 0; yi < 3; yi++)
        for (int xi = 0; xi < 3; xi++)
        {
            // Collapsed cells are left out and n advances only for written ones. The scratch
            // buffer may hold vertices of earlier graphics, so just the first n are sent.
            if (xs[xi + 1] - xs[xi] <= 0.001f || ys[yi + 1] - ys[yi] <= 0.001f) continue;
            Quad(v, n, world, new Vector2(xs[xi], ys[yi]), new Vector2(xs[xi + 1], ys[yi + 1]),
                new Vector4(us[xi], vs[yi + 1], us[xi + 1], vs[yi]), color);
            n += 6;
        }
        ctx.Renderer.DrawTriangles(sprite.Page, v[..n], Gray);
    }

    private void DrawRadial(DrawContext ctx, in Matrix3x2 world, Sprite sprite, Vector2 min, Vector2 max, Vector4 uv, Color color)
    {
        // A fan from the centre over the swept angle; points sit on the rectangle's edge.
        const int Steps = 90;
        Vector2 c = (min + max) * 0.5f, half = (max - min) * 0.5f;
        float start = FillOrigin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * _fillAmount * (FillClockwise ? -1f : 1f);
        // The step count follows the fill to keep the slices about 4 degrees wide: a fill of 0.25
        // gives 23 triangles over 90 degrees.
        int steps = Math.Max(1, (int)MathF.Ceiling(Steps * _fillAmount));
        var v = ctx.Scratch(steps * 3);
        Vector2 prev = EdgePoint(start, half);
        for (int i = 1; i <= steps; i++)
        {
            // Each angle is worked out from the start instead of adding up steps, so rounding
            // errors do not build up.
            Vector2 next = EdgePoint(start + sweep * i / steps, half);
            Put(v, (i - 1) * 3, world, c, Vector2.Zero, half, uv, color);
            Put(v, (i - 1) * 3 + 1, world, c, prev, half, uv, color);
            Put(v, (i - 1) * 3 + 2, world, c, next, half, uv, color);
            prev = next;
        }
        ctx.Renderer.DrawTriangles(sprite.Page, v, Gray);
    }

    /// <summary>
    /// Scales the direction until its larger component is 1, which puts it on the edge of a unit
    /// square, then stretches that to the rectangle. At 45 degrees k is about 1.414 and the result
    /// is the corner itself, whatever the proportions.
    /// </summary>
    private static Vector2 EdgePoint(float degrees, Vector2 half)
    {
        float a = degrees * MathF.PI / 180f;
        Vector2 d = new(MathF.Cos(a), MathF.Sin(a));
        // An axis with almost no extent gets a huge factor, so the other axis decides and nothing
        // is divided by zero.
        float k = MathF.Min(MathF.Abs(d.X) > 1e-6f ? 1f / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? 1f / MathF.Abs(d.Y) : float.MaxValue);
        return d * k * half;
    }

    /// <summary>
    /// Derives the uv from the offset's place between the centre and the edges: a zero offset
    /// samples the middle of the sprite, and (half.X, half.Y) its top-right corner. A side of zero
    /// length counts as centred.
    /// </summary>
    private static void Put(Span<Vertex> v, int i, in Matrix3x2 world, Vector2 c, Vector2 offset, Vector2 half, Vector4 uv, Color color)
    {
        Vector2 n = new(half.X > 0 ? offset.X / half.X : 0, half.Y > 0 ? offset.Y / half.Y : 0); // -1..1
        float u = uv.X + (uv.Z - uv.X) * (n.X + 1) * 0.5f;
        float vv = uv.W - (uv.W - uv.Y) * (n.Y + 1) * 0.5f;
        v[i] = new Vertex(Vector2.Transform(c + offset, world), new Vector2(u, vv), color);
    }
}
