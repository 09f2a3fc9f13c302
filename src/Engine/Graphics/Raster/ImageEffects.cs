namespace TidalCatch.Engine.Raster;

/// <summary>Whole-image effects on straight-alpha pictures: shadows, outlines, glows.</summary>
public static class ImageEffects
{
    /// <summary>Alpha channel as floats 0..1.</summary>
    public static float[] AlphaOf(PixelImage img)
    {
        var a = new float[img.Width * img.Height];
        var px = img.Rgba;
        for (int i = 0; i < a.Length; i++) a[i] = px[i * 4 + 3] / 255f;
        return a;
    }

    /// <summary>Three box passes each way approximate a Gaussian of sigma ≈ radius / 2.</summary>
    public static void Blur(float[] a, int w, int h, float radius)
    {
        int r = Math.Max(1, (int)MathF.Round(radius / 1.7f));
        var tmp = new float[Math.Max(w, h)];
        for (int pass = 0; pass < 3; pass++)
        {
            for (int y = 0; y < h; y++) BoxLine(a, y * w, 1, w, r, tmp);
            for (int x = 0; x < w; x++) BoxLine(a, x, w, h, r, tmp);
        }
    }

    private static void BoxLine(float[] a, int start, int stride, int n, int r, float[] tmp)
    {
        float inv = 1f / (2 * r + 1);
        float sum = 0;
        for (int i = -r; i <= r; i++) sum += Get(a, start, stride, n, i);
        for (int i = 0; i < n; i++)
        {
            tmp[i] = sum * inv;
            sum += Get(a, start, stride, n, i + r + 1) - Get(a, start, stride, n, i - r);
        }
        for (int i = 0; i < n; i++) a[start + i * stride] = tmp[i];
    }

    private static float Get(float[] a, int start, int stride, int n, int i) =>
        (uint)i < (uint)n ? a[start + i * stride] : 0f;

    /// <summary>Puts a soft shadow of the picture's own shape behind it, offset by (dx, dy) pixels (y down).</summary>
    public static void DropShadow(PixelImage img, float dx, float dy, float blur, Color color)
    {
        int w = img.Width, h = img.Height;
        var src = AlphaOf(img);
        var sh = new float[w * h];
        int ox = (int)MathF.Round(dx), oy = (int)MathF.Round(dy);
        for (int y = 0; y < h; y++)
        {
            int sy = y - oy;
            if ((uint)sy >= (uint)h) continue;
            for (int x = 0; x < w; x++)
            {
                int sx = x - ox;
                if ((uint)sx < (uint)w) sh[y * w + x] = src[sy * w + sx];
            }
        }
        if (blur > 0) Blur(sh, w, h, blur);
        UnderLayer(img, sh, color);
    }

    /// <summary>Soft outline of <paramref name="thickness"/> pixels around the picture's shape, drawn behind it.</summary>
    public static void Outline(PixelImage img, float thickness, Color color)
    {
        int w = img.Width, h = img.Height;
        var src = AlphaOf(img);
        var o = new float[w * h];
        int r = (int)MathF.Ceiling(thickness);
        Span<(int Dx, int Dy, float Wt)> offs = stackalloc (int, int, float)[(2 * r + 1) * (2 * r + 1)];
        int n = 0;
        for (int oy = -r; oy <= r; oy++)
            for (int ox = -r; ox <= r; ox++)
            {
                float wt = Math.Clamp(thickness + 1f - MathF.Sqrt(ox * ox + oy * oy), 0f, 1f);
                if (wt > 0) offs[n++] = (ox, oy, wt);
            }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float m = 0;
                for (int k = 0; k < n; k++)
                {
                    int sx = x + offs[k].Dx, sy = y + offs[k].Dy;
                    if ((uint)sx >= (uint)w || (uint)sy >= (uint)h) continue;
                    float v = src[sy * w + sx] * offs[k].Wt;
                    if (v > m) { m = v; if (m >= 1f) break; }
                }
                o[y * w + x] = m;
            }
        UnderLayer(img, o, color);
    }

    /// <summary>A new picture of the same size: the shape blurred and tinted, for a glow behind a sprite.</summary>
    public static PixelImage Glow(PixelImage img, float radius, Color color, float strength = 1.6f)
    {
        int w = img.Width, h = img.Height;
        var a = AlphaOf(img);
        Blur(a, w, h, radius);
        var outImg = new PixelImage(w, h);
        var px = outImg.Rgba;
        for (int i = 0; i < a.Length; i++)
        {
            float v = MathF.Min(1f, a[i] * strength) * (color.A / 255f);
            px[i * 4] = color.R; px[i * 4 + 1] = color.G; px[i * 4 + 2] = color.B;
            px[i * 4 + 3] = (byte)(v * 255f + 0.5f);
        }
        return outImg;
    }

    // Composites the existing picture over a layer of one colour with per-pixel alpha.
    private static void UnderLayer(PixelImage img, float[] layer, Color color)
    {
        var px = img.Rgba;
        float ca = color.A / 255f;
        for (int i = 0; i < layer.Length; i++)
        {
            float la = layer[i] * ca;
            if (la <= 0) continue;
            int p = i * 4;
            float sa = px[p + 3] / 255f;
            float k = la * (1 - sa);
            float oa = sa + k;
            if (oa <= 0) continue;
            float inv = 1f / oa;
            px[p] = (byte)((px[p] * sa + color.R * k) * inv + 0.5f);
            px[p + 1] = (byte)((px[p + 1] * sa + color.G * k) * inv + 0.5f);
            px[p + 2] = (byte)((px[p + 2] * sa + color.B * k) * inv + 0.5f);
            px[p + 3] = (byte)(oa * 255f + 0.5f);
        }
    }

    /// <summary>Draws <paramref name="src"/> over <paramref name="dst"/> at (x, y) with source-over blending.</summary>
    public static void DrawImage(PixelImage dst, PixelImage src, int x, int y, float opacity = 1f)
    {
        var d = dst.Rgba; var s = src.Rgba;
        for (int sy = 0; sy < src.Height; sy++)
        {
            int dy = y + sy;
            if ((uint)dy >= (uint)dst.Height) continue;
            for (int sx = 0; sx < src.Width; sx++)
            {
                int dx = x + sx;
                if ((uint)dx >= (uint)dst.Width) continue;
                int si = (sy * src.Width + sx) * 4, di = (dy * dst.Width + dx) * 4;
                float a = s[si + 3] / 255f * opacity;
                if (a <= 0) continue;
                float da = d[di + 3] / 255f;
                float k = da * (1 - a), oa = a + k, inv = 1f / oa;
                d[di] = (byte)((s[si] * a + d[di] * k) * inv + 0.5f);
                d[di + 1] = (byte)((s[si + 1] * a + d[di + 1] * k) * inv + 0.5f);
                d[di + 2] = (byte)((s[si + 2] * a + d[di + 2] * k) * inv + 0.5f);
                d[di + 3] = (byte)(oa * 255f + 0.5f);
            }
        }
    }

    /// <summary>
    /// The picture shrunk so neither side exceeds <paramref name="maxSide"/>, keeping its shape
    /// (each new pixel the alpha-weighted mean of the pixels it covers); the same object when it
    /// already fits.
    /// </summary>
    public static PixelImage FitWithin(PixelImage src, int maxSide)
    {
        if (src.Width <= maxSide && src.Height <= maxSide) return src;
        double scale = (double)maxSide / Math.Max(src.Width, src.Height);
        int w = Math.Clamp((int)Math.Round(src.Width * scale), 1, maxSide);
        int h = Math.Clamp((int)Math.Round(src.Height * scale), 1, maxSide);
        return Shrink(src, w, h);
    }

    /// <summary>
    /// The picture shrunk to <paramref name="w"/> x <paramref name="h"/> (no larger than it is),
    /// each new pixel the alpha-weighted mean of the pixels it covers.
    /// </summary>
    public static PixelImage Shrink(PixelImage src, int w, int h)
    {
        w = Math.Clamp(w, 1, src.Width);
        h = Math.Clamp(h, 1, src.Height);
        var dst = new PixelImage(w, h);
        var s = src.Rgba;
        var d = dst.Rgba;
        for (int y = 0; y < h; y++)
        {
            int sy0 = (int)((long)y * src.Height / h), sy1 = Math.Max(sy0 + 1, (int)((long)(y + 1) * src.Height / h));
            for (int x = 0; x < w; x++)
            {
                int sx0 = (int)((long)x * src.Width / w), sx1 = Math.Max(sx0 + 1, (int)((long)(x + 1) * src.Width / w));
                long r = 0, g = 0, b = 0, a = 0, n = 0;
                for (int sy = sy0; sy < sy1; sy++)
                {
                    int i = (sy * src.Width + sx0) * 4;
                    for (int sx = sx0; sx < sx1; sx++, i += 4)
                    {
                        int pa = s[i + 3];
                        r += s[i] * pa; g += s[i + 1] * pa; b += s[i + 2] * pa; a += pa;
                        n++;
                    }
                }
                int di = (y * w + x) * 4;
                if (a > 0)
                {
                    d[di] = (byte)((r + a / 2) / a);
                    d[di + 1] = (byte)((g + a / 2) / a);
                    d[di + 2] = (byte)((b + a / 2) / a);
                }
                d[di + 3] = (byte)((a + n / 2) / n);
            }
        }
        return dst;
    }
}
