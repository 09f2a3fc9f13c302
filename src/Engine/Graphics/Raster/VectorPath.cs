/*
 * Records an outline as two parallel streams, a list of verbs and a flat list of points, and turns
 * them into polylines on request. MoveTo, LineTo, QuadTo, CubicTo and Close write the streams; the
 * Add methods build whole shapes out of those calls. All of them return the path itself, so calls
 * chain and append to what is already there. Flatten replays the verbs in order, transforms the
 * points and only then cuts curves into segments, so their number follows the size on the device.
 */
using System.Numerics;

namespace TidalCatch.Engine.Raster;

/// <summary>
/// A shape outline in user coordinates: contours of lines and Bézier curves. Curves are kept
/// as control points and flattened only when drawn, so the same path is sharp at any transform.
/// </summary>
public sealed class VectorPath
{
    /// <summary>
    /// Each verb owns a fixed number of entries in Points: Move and Line one, Quad two, Cubic
    /// three, Close none. Writers and Flatten must agree on these counts, or every later point is
    /// read by the wrong verb.
    /// </summary>
    internal enum Verb : byte { Move, Line, Quad, Cubic, Close }

    internal readonly List<Verb> Verbs = new();
    internal readonly List<Vector2> Points = new();
    /// <summary>
    /// Both default to (0, 0), so a new path that begins with LineTo starts at the origin.
    /// </summary>
    private Vector2 _start, _current;
    private bool _open;

    public bool IsEmpty => Verbs.Count == 0;

    public VectorPath MoveTo(float x, float y)
    {
        Verbs.Add(Verb.Move);
        Points.Add(new Vector2(x, y));
        _start = _current = new Vector2(x, y);
        _open = true;
        return this;
    }

    public VectorPath LineTo(float x, float y)
    {
        EnsureOpen();
        Verbs.Add(Verb.Line);
        Points.Add(_current = new Vector2(x, y));
        return this;
    }

    public VectorPath QuadTo(float cx, float cy, float x, float y)
    {
        EnsureOpen();
        Verbs.Add(Verb.Quad);
        Points.Add(new Vector2(cx, cy));
        Points.Add(_current = new Vector2(x, y));
        return this;
    }

    public VectorPath CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        EnsureOpen();
        Verbs.Add(Verb.Cubic);
        Points.Add(new Vector2(c1x, c1y));
        Points.Add(new Vector2(c2x, c2y));
        Points.Add(_current = new Vector2(x, y));
        return this;
    }

    public VectorPath Close()
    {
        // A second Close in a row, or one on an empty path, adds no verb.
        if (!_open) return this;
        Verbs.Add(Verb.Close);
        // Drawing that goes on after Close begins at the closed contour's first point, not at the
        // last one drawn.
        _current = _start;
        _open = false;
        return this;
    }

    // A curve or line with no MoveTo starts where the last contour ended.
    private void EnsureOpen()
    {
        if (_open) return;
        // Writes a real Move verb, so in the streams every contour begins with one and Flatten
        // needs no case for a missing start.
        MoveTo(_current.X, _current.Y);
    }

    // Circle and ellipse quarter arcs as cubics: the usual kappa gives < 0.03% radial error.
    private const float Kappa = 0.5522847498f;

    public VectorPath AddEllipse(float cx, float cy, float rx, float ry)
    {
        float kx = rx * Kappa, ky = ry * Kappa;
        MoveTo(cx + rx, cy);
        CubicTo(cx + rx, cy + ky, cx + kx, cy + ry, cx, cy + ry);
        CubicTo(cx - kx, cy + ry, cx - rx, cy + ky, cx - rx, cy);
        CubicTo(cx - rx, cy - ky, cx - kx, cy - ry, cx, cy - ry);
        CubicTo(cx + kx, cy - ry, cx + rx, cy - ky, cx + rx, cy);
        return Close();
    }

    public VectorPath AddCircle(float cx, float cy, float r) => AddEllipse(cx, cy, r, r);

    public VectorPath AddRect(float x, float y, float w, float h)
    {
        MoveTo(x, y); LineTo(x + w, y); LineTo(x + w, y + h); LineTo(x, y + h);
        return Close();
    }

    public VectorPath AddRoundRect(float x, float y, float w, float h, float r)
    {
        // Limits the radius to half the shorter side so that opposite corners cannot overlap: w =
        // 10, h = 4, r = 5 gives r = 2. A negative radius or side ends at 0 and takes the plain
        // rectangle.
        r = MathF.Max(0, MathF.Min(r, MathF.Min(w, h) * 0.5f));
        if (r <= 0) return AddRect(x, y, w, h);
        // Distance from the sharp corner to the control points, not from the arc's end: r = 10
        // gives about 4.48, which leaves handles of about 5.52.
        float k = r * (1 - Kappa);
        MoveTo(x + r, y);
        LineTo(x + w - r, y);
        CubicTo(x + w - k, y, x + w, y + k, x + w, y + r);
        LineTo(x + w, y + h - r);
        CubicTo(x + w, y + h - k, x + w - k, y + h, x + w - r, y + h);
        LineTo(x + r, y + h);
        CubicTo(x + k, y + h, x, y + h - k, x, y + h - r);
        LineTo(x, y + r);
        CubicTo(x, y + k, x + k, y, x + r, y);
        return Close();
    }

    public VectorPath AddPolygon(ReadOnlySpan<Vector2> points, bool close = true)
    {
        // Returns before Close, so an empty span leaves a contour that is already open as it was.
        if (points.Length == 0) return this;
        MoveTo(points[0].X, points[0].Y);
        for (int i = 1; i < points.Length; i++) LineTo(points[i].X, points[i].Y);
        return close ? Close() : this;
    }

    /// <summary>A regular star (or polygon when inner equals outer) with its first point straight up.</summary>
    public VectorPath AddStar(float cx, float cy, int points, float outer, float inner, float rotation = 0f)
    {
        int n = points * 2;
        for (int i = 0; i < n; i++)
        {
            // Vertices are spaced by half a point's angle, outer on even i and inner on odd; 5
            // points give 10 vertices 36 degrees apart. The quarter turn subtracted puts i = 0 at
            // the top, as y runs down.
            float a = rotation - MathF.PI / 2 + i * MathF.PI / points;
            float r = (i & 1) == 0 ? outer : inner;
            float x = cx + MathF.Cos(a) * r, y = cy + MathF.Sin(a) * r;
            if (i == 0) MoveTo(x, y); else LineTo(x, y);
        }
        return Close();
    }

    /// <summary>An arc of the circle as an open contour (angles in radians, y down so positive turns clockwise on screen).</summary>
    public VectorPath AddArc(float cx, float cy, float r, float a0, float a1, bool connect = false)
    {
        // Keeps each cubic to a quarter turn or less, where the approximation is close: a sweep of
        // 3π/2 gives 3 segments, and small sweeps still give 2.
        int segs = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(a1 - a0) / (MathF.PI / 2)));
        float step = (a1 - a0) / segs;
        float x0 = cx + MathF.Cos(a0) * r, y0 = cy + MathF.Sin(a0) * r;
        if (connect && _open) LineTo(x0, y0); else MoveTo(x0, y0);
        // Handle length as a fraction of the radius; a quarter turn gives 4/3 · tan(22.5°) ≈
        // 0.5523, the same as Kappa. When a1 is below a0, step and k are both negative, so the
        // handles point along the reversed sweep.
        float k = 4f / 3f * MathF.Tan(step / 4);
        for (int i = 0; i < segs; i++)
        {
            float s = a0 + i * step, e = s + step;
            float cs = MathF.Cos(s), ss = MathF.Sin(s), ce = MathF.Cos(e), se = MathF.Sin(e);
            CubicTo(cx + r * (cs - k * ss), cy + r * (ss + k * cs),
                    cx + r * (ce + k * se), cy + r * (se - k * ce),
                    cx + r * ce, cy + r * se);
        }
        return this;
    }

    /// <summary>A pie slice from the centre (used for wheel sectors).</summary>
    public VectorPath AddPie(float cx, float cy, float r, float a0, float a1)
    {
        MoveTo(cx, cy);
        // The MoveTo above leaves the contour open, so connect draws the first radius as a line;
        // Close supplies the second.
        AddArc(cx, cy, r, a0, a1, connect: true);
        return Close();
    }

    /// <summary>
    /// Flattens into device-space polylines. Each contour is appended to <paramref name="pts"/>;
    /// <paramref name="contours"/> gets (start, count, closed) per contour.
    /// </summary>
    internal void Flatten(in Matrix3x2 m, float tolerance, List<Vector2> pts, List<(int Start, int Count, bool Closed)> contours)
    {
        // pi is the read position in Points and moves on with each verb; start is the index in pts
        // of the current contour's first point, or -1 between contours.
        int pi = 0, start = -1;
        Vector2 last = default;
        void EndContour(bool closed)
        {
            // A Move with nothing after it still yields a contour of one point.
            if (start >= 0 && pts.Count - start >= 1) contours.Add((start, pts.Count - start, closed));
            start = -1;
        }
        foreach (var v in Verbs)
        {
            switch (v)
            {
                case Verb.Move:
                    EndContour(false);
                    start = pts.Count;
                    last = Vector2.Transform(Points[pi++], m);
                    pts.Add(last);
                    break;
                case Verb.Line:
                    last = Vector2.Transform(Points[pi++], m);
                    pts.Add(last);
                    break;
                case Verb.Quad:
                {
                    var c = Vector2.Transform(Points[pi++], m);
                    var e = Vector2.Transform(Points[pi++], m);
                    float dd = (last - 2 * c + e).Length();
                    // With n equal steps a quadratic strays from its chords by at most dd / (4n²),
                    // solved here for n: dd = 100 and tolerance 0.25 give 10 segments. Evenly
                    // spaced control points on a line give dd = 0 and one segment. Above 256
                    // segments the cap wins over the tolerance.
                    int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(dd / (4 * tolerance))), 1, 256);
                    // Starts at 1 because the curve's first point is already in pts.
                    for (int i = 1; i <= n; i++)
                    {
                        float t = i / (float)n, u = 1 - t;
                        pts.Add(u * u * last + 2 * u * t * c + t * t * e);
                    }
                    last = e;
                    break;
                }
                case Verb.Cubic:
                {
                    var c1 = Vector2.Transform(Points[pi++], m);
                    var c2 = Vector2.Transform(Points[pi++], m);
                    var e = Vector2.Transform(Points[pi++], m);
                    float dd = MathF.Max((last - 2 * c1 + c2).Length(), (c1 - 2 * c2 + e).Length());
                    // The same bound for a cubic is 3 · dd / (4n²), taking the larger of its two
                    // second differences: dd = 12 and tolerance 0.25 give 6 segments.
                    int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(3 * dd / (4 * tolerance))), 1, 256);
                    for (int i = 1; i <= n; i++)
                    {
                        float t = i / (float)n, u = 1 - t;
                        pts.Add(u * u * u * last + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * e);
                    }
                    last = e;
                    break;
                }
                case Verb.Close:
                    // The first point is not repeated at the end; the closed flag alone tells the
                    // reader of the contour to join last to first.
                    EndContour(true);
                    break;
            }
        }
        // Emits a final contour that was left open; after a Close start is -1 and this does
        // nothing.
        EndContour(false);
    }
}
