/*
 * Turns the bytes of a picture into RGBA pixels: the leading bytes pick the loader, raylib decodes
 * into native memory, and the pixels are copied out before that memory is freed.
 */
using Raylib_cs;
using TidalCatch.Engine;
using TidalCatch.Game;

namespace TidalCatch.Desktop.Rendering;

/// <summary>Decodes downloaded pictures (PNG, JPEG, BMP...) through raylib's image loader.</summary>
public sealed class RaylibImageDecoder : IImageDecoder
{
    public unsafe PixelImage Decode(byte[] data)
    {
        string kind = SniffType(data) ?? throw new InvalidDataException("not a picture this game can read");
        Raylib_cs.Image img = Raylib.LoadImageFromMemory(kind, data);
        if (img.Width <= 0 || img.Height <= 0) throw new InvalidDataException("the picture could not be decoded");
        try
        {
            // The copy below reads four bytes a pixel, so other layouts are widened first: a 10x10
            // RGB picture grows from 300 bytes to 400.
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var result = new PixelImage(img.Width, img.Height);
            new ReadOnlySpan<byte>(img.Data, result.Rgba.Length).CopyTo(result.Rgba);
            return result;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>The file type from the first bytes, as raylib names it.</summary>
    internal static string? SniffType(ReadOnlySpan<byte> d)
    {
        // Length is tested before indexing, so empty or very short data falls through to null,
        // which Decode turns into InvalidDataException.
        if (d.Length >= 8 && d[0] == 0x89 && d[1] == 'P' && d[2] == 'N' && d[3] == 'G') return ".png";
        if (d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF) return ".jpg";
        if (d.Length >= 2 && d[0] == 'B' && d[1] == 'M') return ".bmp";
        return null;
    }
}
