using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>Turns a downloaded picture into pixels. Throws on data it cannot read.</summary>
public interface IImageDecoder
{
    PixelImage Decode(byte[] data);
}

/// <summary>Reads PNG pictures with the engine's codec; the desktop program may put in a decoder that also reads JPEG.</summary>
public sealed class PngImageDecoder : IImageDecoder
{
    public PixelImage Decode(byte[] data) => PngCodec.Decode(data);
}
