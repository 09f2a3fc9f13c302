/*
 * Checks WavFile as a pair of opposites: Write turns 16-bit samples into a complete file in
 * memory, and Read turns those bytes back into rate, channel count and samples. Header fields are
 * also checked at their byte offsets, so a mistake shared by Write and Read could not cancel
 * itself out. Files that Read must skip through or refuse are made by altering a fresh result of
 * Write, which ties those tests to its 44-byte header layout.
 */
using Xunit;
using System.Buffers.Binary;
using TidalCatch.Game;

namespace TidalCatch.Game.Tests.Audio;

public class WavFileTests
{
    [Theory]
    [InlineData(1, 22050)]
    [InlineData(2, 32000)]
    public void Write_then_read_gives_back_the_samples_and_a_correct_header(int channels, int rate)
    {
        // Twelve values split evenly into one or two channels, giving 12 or 6 frames, and include
        // both ends of the 16-bit range. The file comes to 44 + 24 = 68 bytes.
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 1234, -4321, 7, 8, -9, 10, 11];
        var wav = WavFile.Write(samples, channels, rate);

        Assert.Equal(44 + samples.Length * 2, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        // Bytes per second: 44100 for mono at 22050, 128000 for stereo at 32000.
        Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(channels * 2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));

        var back = WavFile.Read(wav);
        Assert.Equal(rate, back.SampleRate);
        Assert.Equal(channels, back.Channels);
        Assert.Equal(samples, back.Samples);
        Assert.Equal(samples.Length / channels, back.Frames);
    }

    [Fact]
    public void Channel_deinterleaves()
    {
        var data = WavFile.Read(WavFile.Write([1, -1, 2, -2, 3, -3], 2, 8000));
        Assert.Equal(new short[] { 1, 2, 3 }, data.Channel(0));
        Assert.Equal(new short[] { -1, -2, -3 }, data.Channel(1));
    }

    [Fact]
    public void Read_skips_unknown_chunks_including_the_pad_byte_of_an_odd_sized_one()
    {
        var plain = WavFile.Write([5, -6, 7], 1, 11025);
        // Insert a 3-byte "LIST" chunk (plus its pad byte) between "fmt " and "data".
        var extra = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 0xAA, 0xBB, 0xCC, 0 };
        // The "data" header starts at byte 36, after 12 bytes of RIFF header and 24 of "fmt ". The
        // size at offset 4 has to grow with the insertion, here from 42 to 54.
        var file = plain[..36].Concat(extra).Concat(plain[36..]).ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), file.Length - 8);

        var data = WavFile.Read(file);
        Assert.Equal(new short[] { 5, -6, 7 }, data.Samples);
    }

    /// <summary>
    /// Offsets 12 and 36 hold the chunk names, 20 the format tag, 34 the bits per sample and 40 the
    /// data size. A data size of 5 is refused because a stereo frame takes 4 bytes.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Malformed => new()
    {
        { "not RIFF", f => { f[0] = (byte)'X'; return f; } },
        { "too short", f => f[..10] },
        { "data runs past the end", f => f[..^2] },
        { "8-bit samples", f => { f[34] = 8; return f; } },
        { "compressed format", f => { f[20] = 3; return f; } },
        { "data size not whole frames", f => { BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(40), 5); return f; } },
        { "no data chunk", f => { f[36] = (byte)'x'; return f; } },
        { "data before format", f => { f[12] = (byte)'x'; return f; } },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Read_rejects_malformed_files(string why, Func<byte[], byte[]> spoil)
    {
        var file = spoil(WavFile.Write([1, 2, 3, 4], 2, 22050));
        // Recording the exception, or its absence, lets the failure message name the spoiled case.
        var ex = Record.Exception(() => WavFile.Read(file));
        Assert.True(ex is InvalidDataException, $"{why}: expected InvalidDataException, got {ex?.GetType().Name ?? "none"}");
    }

    [Fact]
    public void Write_rejects_a_partial_frame()
    {
        Assert.Throws<ArgumentException>(() => WavFile.Write([1, 2, 3], 2, 22050));
    }
}
