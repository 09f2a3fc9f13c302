/*
 * Checks that the PNG codec returns the pixels it was given, writes the standard signature and
 * checksums, and refuses damaged input.
 */
using System.Buffers.Binary;
using TidalCatch.Engine;
using TidalCatch.Engine.Raster;
using Xunit;

namespace TidalCatch.Engine.Tests.Raster;

public class PngCodecTests
{
    [Fact]
    public void RoundTripKeepsEveryByte()
    {
        // Unequal, odd sides would expose swapped dimensions or a wrong row length.
        var img = new PixelImage(37, 23);
        var rnd = new Random(5);
        rnd.NextBytes(img.Rgba);
        var back = PngCodec.Decode(PngCodec.Encode(img));
        Assert.Equal(37, back.Width);
        Assert.Equal(23, back.Height);
        Assert.Equal(img.Rgba, back.Rgba);
    }

    [Fact]
    public void ChunksCarryTheStandardCrc()
    {
        // The CRC-32 of "IEND" with no data is a well-known constant.
        Assert.Equal(0xAE426082u, PngCodec.Crc("IEND"u8, ReadOnlySpan<byte>.Empty));
        var bytes = PngCodec.Encode(new PixelImage(2, 2));
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, bytes[..8]);
        // A PNG ends with the empty IEND chunk, whose big-endian CRC forms the last four bytes.
        Assert.Equal(0xAE426082u, BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(bytes.Length - 4)));
    }

    [Fact]
    public void CorruptedDataIsRejected()
    {
        var bytes = PngCodec.Encode(new PixelImage(4, 4));
        bytes[20] ^= 0xFF; // inside IHDR: the chunk CRC no longer matches
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode(bytes));
        // Three bytes cannot even hold the eight-byte signature.
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode(new byte[] { 1, 2, 3 }));
    }
}
