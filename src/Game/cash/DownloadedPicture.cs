using System.Buffers.Binary;
using TidalCatch.Engine;
using TidalCatch.Engine.Raster;

namespace TidalCatch.Game;

/// <summary>
/// Turns a downloaded picture (a winner's upload) into pixels the atlas can hold: the size in the
/// file's header is checked before anything is decoded, and what is decoded is shrunk to at most
/// <see cref="MaxSide"/> pixels a side, a quarter of an atlas page.
/// </summary>
public static class DownloadedPicture
{
    /// <summary>Longest side kept; larger pictures are scaled down to it.</summary>
    public const int MaxSide = 1024;
    /// <summary>Most pixels decoded (a 6000x4000 photo); a larger picture is refused unread.</summary>
    public const long MaxPixels = 24_000_000;

    /// <summary>The picture ready to register; throws <see cref="InvalidDataException"/> for one that is refused or unreadable.</summary>
    public static PixelImage Decode(byte[] body, IImageDecoder decoder)
    {
        if (TryReadSize(body, out int w, out int h) && (w <= 0 || h <= 0 || (long)w * h > MaxPixels))
            throw new InvalidDataException($"a picture of {w}x{h} pixels is more than this game reads");
        PixelImage pixels;
        try
        {
            pixels = decoder.Decode(body);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException(e.Message, e);
        }
        return ImageEffects.FitWithin(pixels, MaxSide);
    }

    /// <summary>Width and height as the header of a PNG, JPEG or BMP file states them.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> d, out int width, out int height)
    {
        width = height = 0;
        if (d.Length >= 24 && d[0] == 0x89 && d[1] == 'P' && d[2] == 'N' && d[3] == 'G')
        {
            width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(d[16..]), int.MaxValue);
            height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(d[20..]), int.MaxValue);
            return true;
        }
        if (d.Length >= 26 && d[0] == 'B' && d[1] == 'M')
        {
            width = BinaryPrimitives.ReadInt32LittleEndian(d[18..]);
            // A negative height means rows stored top-down.
            height = BinaryPrimitives.ReadInt32LittleEndian(d[22..]);
            if (height < 0) height = height == int.MinValue ? int.MaxValue : -height;
            return true;
        }
        if (d.Length >= 4 && d[0] == 0xFF && d[1] == 0xD8) return TryReadJpegSize(d, out width, out height);
        return false;
    }

    private static bool TryReadJpegSize(ReadOnlySpan<byte> d, out int width, out int height)
    {
        width = height = 0;
        int pos = 2;
        while (pos + 4 <= d.Length)
        {
            if (d[pos] != 0xFF) return false;
            byte marker = d[pos + 1];
            if (marker == 0xFF) { pos++; continue; }
            // Markers without a length: restarts, TEM, start of image.
            if (marker is >= 0xD0 and <= 0xD8 or 0x01) { pos += 2; continue; }
            int length = BinaryPrimitives.ReadUInt16BigEndian(d[(pos + 2)..]);
            if (length < 2) return false;
            bool frame = marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            if (frame)
            {
                if (pos + 9 > d.Length) return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(d[(pos + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(d[(pos + 7)..]);
                return true;
            }
            pos += 2 + length;
        }
        return false;
    }
}
