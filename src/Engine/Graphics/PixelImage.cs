namespace TidalCatch.Engine;

/// <summary>A plain RGBA8 picture in memory, row 0 at the top. Art is drawn into these, then packed.</summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Rgba = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Straight (not premultiplied) alpha, 4 bytes a pixel.</summary>
    public byte[] Rgba { get; }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Rgba[i] = c.R; Rgba[i + 1] = c.G; Rgba[i + 2] = c.B; Rgba[i + 3] = c.A;
    }

    /// <summary>Copies <paramref name="src"/> into this image with its top-left at (x, y), no blending.</summary>
    public void Blit(PixelImage src, int x, int y)
    {
        for (int row = 0; row < src.Height; row++)
        {
            int dy = y + row;
            if (dy < 0 || dy >= Height) continue;
            int sx0 = Math.Max(0, -x), sx1 = Math.Min(src.Width, Width - x);
            if (sx1 <= sx0) continue;
            Buffer.BlockCopy(src.Rgba, (row * src.Width + sx0) * 4, Rgba, (dy * Width + x + sx0) * 4, (sx1 - sx0) * 4);
        }
    }
}
