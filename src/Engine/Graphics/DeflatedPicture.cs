using System.IO.Compression;

namespace TidalCatch.Engine;

/// <summary>
/// A drawn picture's pixels kept deflated between drawing and packing, so a start that draws every
/// picture does not hold them all at full size at once. Pictures registered under several paths
/// share one (<see cref="SpriteLibrary.Register(string, DeflatedPicture, System.Numerics.Vector2?, SpriteBorder, float, string?)"/>).
/// </summary>
public sealed class DeflatedPicture
{
    private readonly byte[] _packed;

    private DeflatedPicture(int width, int height, byte[] packed)
    {
        Width = width;
        Height = height;
        _packed = packed;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>The deflated size in bytes.</summary>
    public int Length => _packed.Length;

    /// <summary>Deflates the picture's pixels (quickly: this copy lives only until the pack).</summary>
    public static DeflatedPicture Of(PixelImage image)
    {
        using var ms = new MemoryStream(image.Rgba.Length / 4);
        using (var z = new ZLibStream(ms, CompressionLevel.Fastest)) z.Write(image.Rgba);
        return new DeflatedPicture(image.Width, image.Height, ms.ToArray());
    }

    /// <summary>Writes the pixels into a larger picture (<paramref name="intoWidth"/> pixels wide) with their top-left at (x, y).</summary>
    public void InflateInto(Span<byte> into, int intoWidth, int x, int y)
    {
        if (x < 0 || y < 0 || x + Width > intoWidth || (long)(y + Height) * intoWidth * 4 > into.Length)
            throw new ArgumentOutOfRangeException(nameof(x), "the picture does not fit there");
        using var z = new ZLibStream(new MemoryStream(_packed, writable: false), CompressionMode.Decompress);
        int row = Width * 4;
        for (int r = 0; r < Height; r++) z.ReadExactly(into.Slice(((y + r) * intoWidth + x) * 4, row));
    }

    /// <summary>The pixels again, a fresh image each call.</summary>
    public PixelImage Inflate()
    {
        var image = new PixelImage(Width, Height);
        using var z = new ZLibStream(new MemoryStream(_packed, writable: false), CompressionMode.Decompress);
        z.ReadExactly(image.Rgba);
        return image;
    }
}
