/*
 * Draws vector paths into a pixel image in three steps: the path is flattened through the current
 * transform into points, a coverage mask is built over their bounding box, and the mask is shaded
 * and blended into the image. Fill gets its mask by summing signed edge areas along each row,
 * Stroke by measuring distances to segments; both end in Composite. The point lists and float
 * buffers are shared by all draws and reused, so each draw must reset what it does not fully
 * overwrite. Transform, opacity and blend mode are read when a shape is drawn, and Save and
 * Restore keep them on a stack.
 */
using System.Numerics;

namespace TidalCatch.Engine.Raster;

/// <summary>
/// Decides what overlapping contours do: of two nested circles wound the same way, NonZero fills
/// both as one disc, while EvenOdd leaves the inner one as a hole.
/// </summary>
public enum FillRule : byte { NonZero, EvenOdd }

public enum BlendMode : byte
{
    /// <summary>Source over destination.</summary>
    Over,
    /// <summary>Paint only where the destination is already covered; keeps its alpha (patterns on a body).</summary>
    Atop,
    /// <summary>Removes destination alpha by the source coverage (cut holes).</summary>
    Erase,
}

/// <summary>
/// Draws anti-aliased vector shapes into a <see cref="PixelImage"/> (straight alpha). Fills use
/// exact area coverage per pixel; strokes use the distance to each segment, which gives round
/// joins and caps for free. One canvas is meant for one thread.
/// </summary>
public sealed class RasterCanvas
{
    private const float Tolerance = 0.05f;

    private readonly PixelImage _image;
    private readonly Stack<(Matrix3x2 M, float Opacity, BlendMode Blend)> _stack = new();
    private readonly List<Vector2> _pts = new();
    /// <summary>
    /// Each entry is a run of points inside _pts; only Stroke looks at the closed flag.
    /// </summary>
    private readonly List<(int Start, int Count, bool Closed)> _contours = new();
    /// <summary>
    /// Signed coverage changes for Fill, in rows two cells wider than the box; a pixel's coverage
    /// is the running sum up to its cell.
    /// </summary>
    private float[] _acc = Array.Empty<float>();
    /// <summary>
    /// Coverage 0..1 for each pixel of the current box, row by row with the box's width as stride.
    /// </summary>
    private float[] _mask = Array.Empty<float>();
    /// <summary>
    /// One row of gradient colours, four floats a pixel: colour 0..255, alpha 0..1.
    /// </summary>
    private float[] _rowColor = Array.Empty<float>();

    public RasterCanvas(PixelImage image)
    {
        _image = image;
    }

    public PixelImage Image => _image;
    public int Width => _image.Width;
    public int Height => _image.Height;
    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;
    /// <summary>Multiplies the alpha of everything drawn.</summary>
    public float Opacity { get; set; } = 1f;
    public BlendMode Blend { get; set; } = BlendMode.Over;

    public void Save() => _stack.Push((Transform, Opacity, Blend));

    public void Restore()
    {
        // A Restore without a matching Save leaves the state as it is.
        if (_stack.Count == 0) return;
        (Transform, Opacity, Blend) = _stack.Pop();
    }

    // Prepending keeps the usual canvas meaning: later calls act in the space set up by earlier ones.
    public void Translate(float x, float y) => Transform = Matrix3x2.CreateTranslation(x, y) * Transform;
    public void Rotate(float radians) => Transform = Matrix3x2.CreateRotation(radians) * Transform;
    public void Rotate(float radians, float cx, float cy) => Transform = Matrix3x2.CreateRotation(radians, new Vector2(cx, cy)) * Transform;
    public void Scale(float sx, float sy) => Transform = Matrix3x2.CreateScale(sx, sy) * Transform;
    public void Scale(float s) => Scale(s, s);

    /// <summary>
    /// Overwrites every pixel, alpha included, whatever the transform, opacity and blend mode are.
    /// </summary>
    public void Clear(Color c)
    {
        var px = _image.Rgba;
        for (int i = 0; i < px.Length; i += 4) { px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = c.A; }
    }

    // Shape helpers

    public void FillCircle(float cx, float cy, float r, Paint paint) => Fill(new VectorPath().AddCircle(cx, cy, r), paint);
    public void FillEllipse(float cx, float cy, float rx, float ry, Paint paint) => Fill(new VectorPath().AddEllipse(cx, cy, rx, ry), paint);
    public void FillRect(float x, float y, float w, float h, Paint paint) => Fill(new VectorPath().AddRect(x, y, w, h), paint);
    public void FillRoundRect(float x, float y, float w, float h, float r, Paint paint) => Fill(new VectorPath().AddRoundRect(x, y, w, h, r), paint);
    public void FillPolygon(ReadOnlySpan<Vector2> pts, Paint paint) => Fill(new VectorPath().AddPolygon(pts), paint);
    public void StrokeCircle(float cx, float cy, float r, float width, Paint paint) => Stroke(new VectorPath().AddCircle(cx, cy, r), width, paint);
    public void StrokeRoundRect(float x, float y, float w, float h, float r, float width, Paint paint) => Stroke(new VectorPath().AddRoundRect(x, y, w, h, r), width, paint);
    public void StrokeLine(float x0, float y0, float x1, float y1, float width, Paint paint) => Stroke(new VectorPath().MoveTo(x0, y0).LineTo(x1, y1), width, paint);

    // Fill

    public void Fill(VectorPath path, Paint paint, FillRule rule = FillRule.NonZero)
    {
        _pts.Clear(); _contours.Clear();
        path.Flatten(Transform, Tolerance, _pts, _contours);
        // Fewer than three points enclose no area.
        if (_pts.Count < 3) return;
        if (!Bounds(0f, out int bx0, out int by0, out int bx1, out int by1)) return;
        int bw = bx1 - bx0, bh = by1 - by0;
        // An edge clamped to the right side (x = bw) still writes to cells bw and bw + 1, so each
        // row needs two spare cells; the summing loop never reads them.
        int aw = bw + 2;
        EnsureSize(ref _acc, aw * bh);
        Array.Clear(_acc, 0, aw * bh);
        foreach (var (start, count, _) in _contours)
        {
            if (count < 2) continue;
            for (int i = 0; i < count; i++)
            {
                var a = _pts[start + i];
                // The modulo joins the last point to the first, so an open contour is filled as if
                // closed.
                var b = _pts[start + (i + 1) % count];
                AddEdgeClipped(a.X - bx0, a.Y - by0, b.X - bx0, b.Y - by0, bw, bh, aw);
            }
        }
        EnsureSize(ref _mask, bw * bh);
        var acc = _acc; var mask = _mask;
        for (int y = 0; y < bh; y++)
        {
            float sum = 0;
            int ar = y * aw, mr = y * bw;
            for (int x = 0; x < bw; x++)
            {
                // A downward edge at x = 2.25 over a full row adds 0.75 to cell 2 and 0.25 to cell
                // 3, so the sum reads 0.75 there and 1 from then on, until an opposite edge takes
                // it back.
                sum += acc[ar + x];
                // The sign only tells which way the contour winds, so it is dropped.
                float a = MathF.Abs(sum);
                if (rule == FillRule.EvenOdd)
                {
                    // Folds the winding into a wave between 0 and 1: 1 stays 1, 1.5 becomes 0.5
                    // and 2 becomes 0.
                    a %= 2f;
                    if (a > 1f) a = 2f - a;
                }
                mask[mr + x] = a > 1f ? 1f : a;
            }
        }
        Composite(paint, bx0, by0, bw, bh);
    }

    // Stroke

    public void Stroke(VectorPath path, float width, Paint paint)
    {
        _pts.Clear(); _contours.Clear();
        path.Flatten(Transform, Tolerance, _pts, _contours);
        if (_pts.Count == 0) return;
        var m = Transform;
        // The square root of the determinant is one mean scale for the width: scaling by 4 and 1
        // doubles the stroke in every direction.
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        float hw = width * 0.5f * scale;
        // Hairlines are drawn one pixel wide and faded, which reads better than a broken line.
        float fade = 1f;
        // A width of 0.2 at scale 1 gives hw = 0.1, so the line is drawn with hw = 0.5 and faded
        // to 0.2. A width of zero fades to nothing.
        if (hw < 0.5f) { fade = MathF.Max(hw * 2f, 0f); hw = 0.5f; }
        if (!Bounds(hw + 1f, out int bx0, out int by0, out int bx1, out int by1)) return;
        int bw = bx1 - bx0, bh = by1 - by0;
        EnsureSize(ref _mask, bw * bh);
        // StrokeSegment only raises values, and only near its own segment, so the mask has to
        // start at zero.
        Array.Clear(_mask, 0, bw * bh);
        foreach (var (start, count, closed) in _contours)
        {
            int segs = closed ? count : count - 1;
            // A lone point becomes a segment of no length, which draws a round dot.
            if (segs <= 0) { var p = _pts[start]; StrokeSegment(p, p, hw, bx0, by0, bw, bh); continue; }
            for (int i = 0; i < segs; i++)
                StrokeSegment(_pts[start + i], _pts[start + (i + 1) % count], hw, bx0, by0, bw, bh);
        }
        if (fade < 1f)
            for (int i = 0; i < bw * bh; i++) _mask[i] *= fade;
        Composite(paint, bx0, by0, bw, bh);
    }

    /// <summary>
    /// Raises the mask around one segment according to each pixel centre's distance from the
    /// nearest point on it. Keeping the larger value instead of adding stops joints between
    /// segments from being counted twice.
    /// </summary>
    private void StrokeSegment(Vector2 a, Vector2 b, float hw, int bx0, int by0, int bw, int bh)
    {
        float r = hw + 1f;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - r) - bx0);
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - r) - by0);
        int x1 = Math.Min(bw, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + r) - bx0);
        int y1 = Math.Min(bh, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + r) - by0);
        float dx = b.X - a.X, dy = b.Y - a.Y;
        float len2 = dx * dx + dy * dy;
        // For a segment of almost no length this leaves t at 0, so the distance is taken to point
        // a.
        float inv = len2 > 1e-12f ? 1f / len2 : 0f;
        var mask = _mask;
        // Comparing squared distances spares the square root for pixels outside the stroke.
        float lim = (hw + 0.5f) * (hw + 0.5f);
        for (int y = y0; y < y1; y++)
        {
            float py = y + by0 + 0.5f - a.Y;
            int row = y * bw;
            for (int x = x0; x < x1; x++)
            {
                float px = x + bx0 + 0.5f - a.X;
                float t = (px * dx + py * dy) * inv;
                t = t < 0 ? 0 : t > 1 ? 1 : t;
                float ex = px - t * dx, ey = py - t * dy;
                float d2 = ex * ex + ey * ey;
                if (d2 >= lim) continue;
                // Coverage falls from 1 to 0 over one pixel centred on the edge: with hw = 2 it is
                // 1 at distance 1.5, 0.5 at 2 and 0 at 2.5.
                float c = hw + 0.5f - MathF.Sqrt(d2);
                if (c > 1f) c = 1f;
                if (c > mask[row + x]) mask[row + x] = c;
            }
        }
    }

    // Coverage accumulation (signed area per cell, summed along each row)

    private void AddEdgeClipped(float x0, float y0, float x1, float y1, int bw, int bh, int aw)
    {
        // Split where the edge crosses the left or right side; parts outside collapse onto the
        // side as vertical edges, which carries their winding into the row correctly.
        Span<float> ts = stackalloc float[4];
        // Four places suffice: the start, at most one crossing of each side, and the end.
        int n = 0;
        ts[n++] = 0;
        if ((x0 < 0) != (x1 < 0) && x0 != x1) ts[n++] = (0 - x0) / (x1 - x0);
        if ((x0 > bw) != (x1 > bw) && x0 != x1) ts[n++] = (bw - x0) / (x1 - x0);
        // An edge running right to left meets the right side first: from x = 12 to -2 with bw =
        // 10, the crossings are stored as 0.86 and 0.14 and must be swapped.
        if (n == 3 && ts[2] < ts[1]) (ts[1], ts[2]) = (ts[2], ts[1]);
        ts[n++] = 1;
        float px = x0, py = y0;
        for (int i = 1; i < n; i++)
        {
            float t = ts[i];
            float nx = x0 + (x1 - x0) * t, ny = y0 + (y1 - y0) * t;
            // The clamp keeps AddEdge's cell indexes within the row, while px and nx themselves
            // stay unclamped.
            AddEdge(Math.Clamp(px, 0, bw), py, Math.Clamp(nx, 0, bw), ny, bh, aw);
            px = nx; py = ny;
        }
    }

    /// <summary>
    /// Spreads one edge over the rows it crosses, so that each row's changes add up to the height
    /// covered there, signed by direction. Expects x within 0..bw; parts above or below the box are
    /// dropped, as they do not affect its rows.
    /// </summary>
    private void AddEdge(float x0, float y0, float x1, float y1, int bh, int aw)
    {
        // A horizontal edge covers no height and would divide by zero below.
        if (y0 == y1) return;
        float dir = 1f;
        // Edges are walked downwards; dir remembers the true direction for the winding.
        if (y0 > y1) { (x0, x1) = (x1, x0); (y0, y1) = (y1, y0); dir = -1f; }
        float dxdy = (x1 - x0) / (y1 - y0);
        int ys = Math.Max(0, (int)MathF.Floor(y0));
        int ye = Math.Min(bh, (int)MathF.Ceiling(y1));
        var acc = _acc;
        for (int y = ys; y < ye; y++)
        {
            float ya = MathF.Max(y, y0), yb = MathF.Min(y + 1, y1);
            if (yb <= ya) continue;
            float xa = x0 + (ya - y0) * dxdy, xb = x0 + (yb - y0) * dxdy;
            float d = (yb - ya) * dir;
            float xl = MathF.Min(xa, xb), xr = MathF.Max(xa, xb);
            float xlFloor = MathF.Floor(xl);
            int xli = (int)xlFloor;
            int xri = (int)MathF.Ceiling(xr);
            int row = y * aw;
            if (xri <= xli + 1)
            {
                // Within a single column the covered area is a trapezoid, so the edge's mean x is
                // enough.
                float xm = 0.5f * (xa + xb) - xlFloor;
                acc[row + xli] += d * (1 - xm);
                acc[row + xli + 1] += d * xm;
            }
            else
            {
                // Over several columns, s is the share of the height spent in each full column,
                // and a0 and am are the small triangles at the two ends. From x = 0.5 to 2.5 with
                // d = 1, s is 0.5, both triangles are 0.0625 and the cells get 0.0625, 0.4375,
                // 0.4375 and 0.0625, which sum to 1.
                float s = 1f / (xr - xl);
                float xlf = xl - xlFloor;
                float a0 = 0.5f * s * (1 - xlf) * (1 - xlf);
                float xrf = xr - xri + 1;
                float am = 0.5f * s * xrf * xrf;
                acc[row + xli] += d * a0;
                if (xri == xli + 2)
                {
                    acc[row + xli + 1] += d * (1 - a0 - am);
                }
                else
                {
                    // a1 is the total coverage reached in the second column; each full column
                    // after it adds s, and the last but one cell takes what is left so that the
                    // row still sums to d.
                    float a1 = s * (1.5f - xlf);
                    acc[row + xli + 1] += d * (a1 - a0);
                    for (int xi = xli + 2; xi < xri - 1; xi++) acc[row + xi] += d * s;
                    float a2 = a1 + (xri - xli - 3) * s;
                    acc[row + xri - 1] += d * (1 - a2 - am);
                }
                acc[row + xri] += d * am;
            }
        }
    }

    /// <summary>
    /// Finds the padded box around the points, cut to the image, with x1 and y1 exclusive; false
    /// means nothing to draw. Later indexing into the image relies on this cut. Points that are not
    /// finite are left out of the box.
    /// </summary>
    private bool Bounds(float pad, out int x0, out int y0, out int x1, out int y1)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in _pts)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            if (p.X < minX) minX = p.X;
            if (p.Y < minY) minY = p.Y;
            if (p.X > maxX) maxX = p.X;
            if (p.Y > maxY) maxY = p.Y;
        }
        x0 = Math.Max(0, (int)MathF.Floor(minX - pad));
        y0 = Math.Max(0, (int)MathF.Floor(minY - pad));
        x1 = Math.Min(_image.Width, (int)MathF.Ceiling(maxX + pad) + 1);
        y1 = Math.Min(_image.Height, (int)MathF.Ceiling(maxY + pad) + 1);
        return x1 > x0 && y1 > y0;
    }

    /// <summary>
    /// Growing drops the old contents, and a buffer may be longer than asked. Callers therefore
    /// clear or fill the part they use and take strides from the box, never from the array's
    /// length.
    /// </summary>
    private static void EnsureSize(ref float[] buf, int n)
    {
        if (buf.Length < n) buf = new float[Math.Max(n, buf.Length * 2)];
    }

    // Shading and blending

    private void Composite(Paint paint, int bx0, int by0, int bw, int bh)
    {
        var px = _image.Rgba;
        int iw = _image.Width;
        var mask = _mask;
        float opacity = Math.Clamp(Opacity, 0f, 1f);
        if (opacity <= 0) return;
        // Only gradients fill this row; a solid paint takes its colour from the four values below.
        EnsureSize(ref _rowColor, bw * 4);
        var rc = _rowColor;
        bool solid = paint.Kind == PaintKind.Solid;
        float sr = paint.Solid.R, sg = paint.Solid.G, sb = paint.Solid.B, sa = paint.Solid.A / 255f;

        // Linear: t is affine in device space. Radial: map device to user space and measure there.
        float la = 0, lb = 0, lc = 0;
        Matrix3x2 inv = default;
        if (paint.Kind == PaintKind.Linear)
        {
            var p0 = Vector2.Transform(paint.P0, Transform);
            var p1 = Vector2.Transform(paint.P1, Transform);
            var d = p1 - p0;
            float l2 = d.LengthSquared();
            // Keeps a gradient whose ends coincide from dividing by zero.
            if (l2 < 1e-9f) l2 = 1e-9f;
            // Projects onto the gradient's axis: from x = 10 to 30, la is 0.05 and lc is -0.5, so
            // x = 20 gives t = 0.5.
            la = d.X / l2; lb = d.Y / l2; lc = -(p0.X * d.X + p0.Y * d.Y) / l2;
        }
        else if (paint.Kind == PaintKind.Radial)
        {
            // A transform that flattens the plane has no inverse, so a radial paint then draws
            // nothing.
            if (!Matrix3x2.Invert(Transform, out inv)) return;
        }
        var lut = paint.Lut;
        const float last = Paint.LutSize - 1;

        for (int y = 0; y < bh; y++)
        {
            int dy = by0 + y;
            int mr = y * bw;
            if (!solid)
            {
                float cy = dy + 0.5f;
                for (int x = 0; x < bw; x++)
                {
                    // Skipped pixels keep stale colours in the row, which is harmless because the
                    // blending loop skips them by the same test.
                    if (mask[mr + x] <= 0) continue;
                    float cx = bx0 + x + 0.5f;
                    float t;
                    if (paint.Kind == PaintKind.Linear) t = la * cx + lb * cy + lc;
                    else
                    {
                        float ux = inv.M11 * cx + inv.M21 * cy + inv.M31 - paint.P0.X;
                        float uy = inv.M12 * cx + inv.M22 * cy + inv.M32 - paint.P0.Y;
                        t = MathF.Sqrt(ux * ux + uy * uy) / paint.Radius;
                    }
                    // Rounds to the nearest table entry: t = 0.5 gives entry 128, at byte 512.
                    // Beyond either end of the gradient the end colour continues.
                    int li = (int)(Math.Clamp(t, 0f, 1f) * last + 0.5f) * 4;
                    rc[x * 4] = lut![li]; rc[x * 4 + 1] = lut[li + 1]; rc[x * 4 + 2] = lut[li + 2]; rc[x * 4 + 3] = lut[li + 3] / 255f;
                }
            }
            int pr = (dy * iw + bx0) * 4;
            for (int x = 0; x < bw; x++)
            {
                float cov = mask[mr + x];
                if (cov <= 0) continue;
                float r, g, b, a;
                if (solid) { r = sr; g = sg; b = sb; a = sa; }
                else { r = rc[x * 4]; g = rc[x * 4 + 1]; b = rc[x * 4 + 2]; a = rc[x * 4 + 3]; }
                a *= cov * opacity;
                if (a <= 0) continue;
                int i = pr + x * 4;
                float da = px[i + 3] / 255f;
                switch (Blend)
                {
                    case BlendMode.Over:
                    {
                        // With straight alpha, colours are weighted by alpha and divided by the
                        // result: 0.5 over 0.5 gives k = 0.25 and oa = 0.75, so the source counts
                        // for two thirds. oa cannot be zero, since a is above zero here.
                        float k = da * (1 - a);
                        float oa = a + k;
                        float invA = 1f / oa;
                        px[i] = (byte)((r * a + px[i] * k) * invA + 0.5f);
                        px[i + 1] = (byte)((g * a + px[i + 1] * k) * invA + 0.5f);
                        px[i + 2] = (byte)((b * a + px[i + 2] * k) * invA + 0.5f);
                        px[i + 3] = (byte)(oa * 255f + 0.5f);
                        break;
                    }
                    case BlendMode.Atop:
                    {
                        if (da <= 0) break;
                        // The destination's alpha is neither weighed in nor written, so a shape's
                        // soft edge stays as it was.
                        float k = 1 - a;
                        px[i] = (byte)(r * a + px[i] * k + 0.5f);
                        px[i + 1] = (byte)(g * a + px[i + 1] * k + 0.5f);
                        px[i + 2] = (byte)(b * a + px[i + 2] * k + 0.5f);
                        break;
                    }
                    case BlendMode.Erase:
                        // Only the paint's alpha matters here; the colour bytes stay. An alpha of
                        // 200 erased with a = 0.25 becomes 150.
                        px[i + 3] = (byte)(px[i + 3] * (1 - a) + 0.5f);
                        break;
                }
            }
        }
    }
}
