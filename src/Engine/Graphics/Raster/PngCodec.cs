/*
 * Turns pixel pictures into PNG bytes and PNG bytes back into pictures. Writing and checksums are
 * handed to PngWriter, so both directions share its signature and CRC. Reading walks the chunks in
 * order, checks each one, gathers the compressed image data, inflates it in one go and then undoes
 * the row filters from the top down, since a row may be predicted from the one above it. Input
 * that is damaged or of another kind ends in an exception, and nothing is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace TidalCatch.Engine;

/// <summary>
/// Writes RGBA8 PNG files and reads back the plain kinds (8-bit RGBA or RGB, not interlaced),
/// enough for contact sheets, screenshots and tests without an image library.
/// </summary>
public static class PngCodec
{
    public static byte[] Encode(PixelImage img) => PngWriter.Encode(img.Width, img.Height, img.Rgba);

    public static void Save(PixelImage img, string path) => File.WriteAllBytes(path, Encode(img));

    public static PixelImage Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length < 8 || !data[..8].SequenceEqual(PngWriter.Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        bool end = false;
        while (!end)
        {
            // A chunk takes at least 12 bytes: length, type and CRC at 4 each, with a body that
            // may be empty.
            if (pos + 12 > data.Length) throw new InvalidDataException("truncated PNG chunk");
            int len = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            if (len < 0 || pos + 12 + len > data.Length) throw new InvalidDataException("bad PNG chunk length");
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + len)..]);
            if (Crc(type, body) != crc) throw new InvalidDataException("PNG chunk CRC mismatch");
            string t = System.Text.Encoding.ASCII.GetString(type);
            switch (t)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    // Byte 8 is the bit depth, byte 9 the colour type (6 is RGBA, 2 is RGB) and
                    // byte 12 the interlace method.
                    if (body[8] != 8 || body[12] != 0 || (body[9] != 6 && body[9] != 2))
                        throw new NotSupportedException("only 8-bit RGB/RGBA non-interlaced PNG is read");
                    channels = body[9] == 6 ? 4 : 3;
                    break;
                // The image data may be split over several IDAT chunks that form one zlib stream,
                // so the bodies are joined before inflating. Chunk types without a case here are
                // checked and skipped.
                case "IDAT": idat.Write(body); break;
                case "IEND": end = true; break;
            }
            pos += 12 + len;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG without IHDR");
        int stride = width * channels;
        // Each row starts with a filter byte: a 3 x 2 RGB picture has a stride of 9 and inflates
        // to 20 bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // A read may return fewer bytes than asked, so only 0 means that the stream has
                // ended early.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("PNG image data too short");
                read += n;
            }
        }
        var img = new PixelImage(width, height);
        // The row above the first counts as all zeros, which this fresh array provides; the two
        // buffers then swap after each row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int o = y * (stride + 1);
            byte filter = raw[o];
            Buffer.BlockCopy(raw, o + 1, cur, 0, stride);
            Unfilter(filter, cur, prev, channels);
            for (int x = 0; x < width; x++)
            {
                int d = (y * width + x) * 4, s = x * channels;
                img.Rgba[d] = cur[s]; img.Rgba[d + 1] = cur[s + 1]; img.Rgba[d + 2] = cur[s + 2];
                img.Rgba[d + 3] = channels == 4 ? cur[s + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return img;
    }

    /// <summary>
    /// Adds the predicted value back to each byte in place, wrapping at 256. It must run left to
    /// right, because the byte one pixel back (bpp bytes) has to be restored already.
    /// </summary>
    private static void Unfilter(byte filter, byte[] cur, byte[] prev, int bpp)
    {
        int n = cur.Length;
        switch (filter)
        {
            case 0: break;
            case 1: for (int i = bpp; i < n; i++) cur[i] += cur[i - bpp]; break;
            case 2: for (int i = 0; i < n; i++) cur[i] += prev[i]; break;
            case 3:
                for (int i = 0; i < n; i++) cur[i] += (byte)(((i >= bpp ? cur[i - bpp] : 0) + prev[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < n; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    // Picks whichever of left, above and upper-left is nearest to a + b - c, ties
                    // going in that order: 100, 50 and 60 give p = 90 and distances 10, 40 and 30,
                    // so left wins.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: throw new InvalidDataException("unknown PNG filter " + filter);
        }
    }

    /// <summary>CRC-32 (ISO 3309) over the chunk type and data, as PNG defines it.</summary>
    public static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> body) => PngWriter.Crc(type, body);
}
