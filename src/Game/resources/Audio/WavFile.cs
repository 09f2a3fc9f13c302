/*
 * Converts between interleaved 16-bit samples and the bytes of a WAV file. Write emits a fixed
 * 44-byte header followed by the samples; Read walks the chunks of a file, takes the layout from
 * the format chunk and returns the first data chunk as a WavData. Both sides insist on whole
 * frames, so the samples divide evenly by the channel count.
 */
using System.Buffers.Binary;

namespace TidalCatch.Game;

/// <summary>A decoded 16-bit PCM WAV: interleaved samples, frames = samples / channels.</summary>
public sealed class WavData
{
    /// <summary>
    /// Stores the values unchecked and keeps the given array itself, so later changes to that array
    /// show up here. The channel count must not be zero, because Frames divides by it.
    /// </summary>
    public WavData(int sampleRate, int channels, short[] samples)
    {
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    public int SampleRate { get; }
    public int Channels { get; }
    public short[] Samples { get; }
    public int Frames => Samples.Length / Channels;
    public double Seconds => (double)Frames / SampleRate;

    /// <summary>One channel's samples, de-interleaved.</summary>
    public short[] Channel(int index)
    {
        // A negative index turns into a huge unsigned number, so one comparison rejects both ends
        // of the range.
        if ((uint)index >= (uint)Channels) throw new ArgumentOutOfRangeException(nameof(index));
        var result = new short[Frames];
        // Starts at the channel's first sample and steps over the others: for stereo, index 1
        // reads samples 1, 3, 5.
        for (int f = 0, s = index; f < result.Length; f++, s += Channels) result[f] = Samples[s];
        return result;
    }
}

/// <summary>Writes and reads canonical RIFF/WAVE files with 16-bit PCM data.</summary>
public static class WavFile
{
    private const int HeaderBytes = 44;

    /// <summary>A complete WAV file for interleaved 16-bit samples.</summary>
    public static byte[] Write(ReadOnlySpan<short> interleaved, int channels, int sampleRate)
    {
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (interleaved.Length % channels != 0)
            throw new ArgumentException("Sample count is not a whole number of frames.", nameof(interleaved));

        // Checked arithmetic makes an oversized input throw instead of wrapping to a wrong length.
        int dataBytes = checked(interleaved.Length * 2);
        var bytes = new byte[checked(HeaderBytes + dataBytes)];
        var span = bytes.AsSpan();
        int blockAlign = channels * 2;

        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8-byte chunk header: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second: 22050 Hz stereo has 4 bytes per frame, so 88200.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);

        var data = span[HeaderBytes..];
        // WAV samples are little-endian, so on such a machine the memory can be copied as it
        // stands; otherwise each sample is written with its bytes in file order.
        if (BitConverter.IsLittleEndian)
        {
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(interleaved).CopyTo(data);
        }
        else
        {
            for (int i = 0; i < interleaved.Length; i++)
                BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], interleaved[i]);
        }
        return bytes;
    }

    /// <summary>
    /// Decodes a 16-bit PCM WAV. Unknown chunks are skipped (with their pad byte);
    /// anything malformed throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static WavData Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a RIFF/WAVE file.");

        // Bytes after the declared RIFF end are not searched for chunks, and a declared size
        // larger than the file is cut to the file. Unsigned and long arithmetic keeps sizes above
        // 2 GB from turning negative.
        long riffEnd = Math.Min(file.Length, 8L + (uint)BinaryPrimitives.ReadInt32LittleEndian(file[4..]));
        int channels = 0, sampleRate = 0;
        bool haveFormat = false;
        int pos = 12;
        // A chunk header takes 8 bytes, so a shorter remainder ends the search.
        while (pos + 8 <= riffEnd)
        {
            var id = file.Slice(pos, 4);
            uint size = (uint)BinaryPrimitives.ReadInt32LittleEndian(file[(pos + 4)..]);
            long bodyStart = pos + 8;
            // This has to come before the slice: once the chunk is known to end within the file,
            // its start and size fit the int casts.
            if (bodyStart + size > file.Length) throw new InvalidDataException("Chunk runs past the end of the file.");
            var body = file.Slice((int)bodyStart, (int)size);

            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read below reach up to byte 16; a longer format chunk is accepted and
                // its extra bytes are ignored.
                if (size < 16) throw new InvalidDataException("Format chunk too short.");
                int format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(body[12..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format != 1 || bits != 16) throw new InvalidDataException("Only 16-bit PCM is supported.");
                if (channels < 1 || sampleRate <= 0 || blockAlign != channels * 2)
                    throw new InvalidDataException("Inconsistent format chunk.");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The channel count is needed to check the data, so the format chunk has to come
                // first.
                if (!haveFormat) throw new InvalidDataException("Data chunk before format chunk.");
                // An empty data chunk passes and gives zero frames.
                if (size % (uint)(channels * 2) != 0) throw new InvalidDataException("Data is not a whole number of frames.");
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
                return new WavData(sampleRate, channels, samples);
            }
            // Chunks start on even offsets, so an odd size is followed by one pad byte: a size of
            // 5 moves on by 8 + 5 + 1 = 14.
            pos = checked((int)(bodyStart + size + (size & 1)));
        }
        throw new InvalidDataException(haveFormat ? "No data chunk." : "No format chunk.");
    }
}
