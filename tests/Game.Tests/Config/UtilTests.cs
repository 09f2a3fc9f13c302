/*
 * Pins down the byte format shared by the Util readers and writers on which the config tables are
 * built. Values lie back to back without type tags: numbers are little-endian, while texts and
 * arrays start with a 4-byte count. Each reader takes the blob and a position passed by ref, and
 * moves that position past what it read, so reads must follow the order of the writes. Damaged
 * input has to end in a ConfigReadException.
 */
using System.Numerics;
using System.Text;
using TidalCatch.Game;
using Xunit;

namespace TidalCatch.Game.Tests.Config;

public class UtilTests
{
    /// <summary>
    /// Runs a writer against a memory stream and returns just the bytes it produced, for exact
    /// comparison or for reading back.
    /// </summary>
    private static byte[] Written(Action<Stream> write)
    {
        using var s = new MemoryStream();
        write(s);
        return s.ToArray();
    }

    [Fact]
    public void Numbers_are_little_endian_at_the_moving_position()
    {
        // 4 bytes int, 8 bytes long, then a double at offset 12, a float and a bool.
        byte[] blob =
        [
            0x04, 0x03, 0x02, 0x01,
            0xFE, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF,
            .. BitConverter.GetBytes(2.5),
            .. BitConverter.GetBytes(-0.75f),
            0x02,
        ];
        int p = 0;
        Assert.Equal(0x01020304, Util.ReadIntU(blob, ref p));
        // FE followed by seven FF bytes is -2 in little-endian two's complement.
        Assert.Equal(-2L, Util.ReadLongU(blob, ref p));
        Assert.Equal(12, p);
        Assert.Equal(2.5, Util.ReadDoubleU(blob, ref p));
        Assert.Equal(20, p);
        Assert.Equal(-0.75f, Util.ReadFloatU(blob, ref p));
        Assert.True(Util.ReadBoolU(blob, ref p)); // any non-zero byte is true
        Assert.Equal(blob.Length, p);
    }

    [Fact]
    public void Texts_count_utf8_bytes_and_zero_means_no_text()
    {
        // The Chinese character takes three bytes in UTF-8, so this two-character text has a
        // length prefix of 4. Counting characters would cut it short.
        byte[] fish = Encoding.UTF8.GetBytes("鱼a");
        byte[] blob = [0, 0, 0, 0, (byte)fish.Length, 0, 0, 0, .. fish];
        int p = 0;
        Assert.Null(Util.ReadStringU(blob, ref p));
        Assert.Equal(4, p);
        Assert.Equal("鱼a", Util.ReadStringU(blob, ref p));
        Assert.Equal(blob.Length, p);
    }

    [Fact]
    public void WriteString_turns_cell_escapes_into_comma_and_line_break()
    {
        // The C# literal is the six characters a, %, 1, b, backslash and n. Both escapes shrink to
        // one character, and the prefix of 4 shows that the length is taken after the replacement.
        Assert.Equal(new byte[] { 4, 0, 0, 0, (byte)'a', (byte)',', (byte)'b', (byte)'\n' },
            Written(s => Util.WriteString(s, "a%1b\\n")));
        Assert.Equal(new byte[4], Written(s => Util.WriteString(s, "")));
        Assert.Equal(new byte[4], Written(s => Util.WriteString(s, null)));
    }

    [Fact]
    public void Writers_produce_the_layouts_the_readers_decode()
    {
        byte[] blob = Written(s =>
        {
            Util.WriteIntArray(s, [7, -1]);
            Util.WriteLongArray(s, [long.MaxValue]);
            Util.WriteFloatArray(s, []);
            Util.WriteDoubleArray(s, [0.125]);
            Util.WriteBoolArray(s, [true, false]);
            Util.WriteStringArray(s, ["x", null]);
            Util.WriteVector2(s, new Vector2(1, 2));
            Util.WriteVector3(s, new Vector3(3, 4, 5));
            Util.WriteEnum(s, LogType.Warning);
        });
        // One position runs through all the reads below, so a reader that consumes too much or too
        // little spoils each value after it. The final check against the blob length catches
        // leftovers.
        int p = 0;
        Assert.Equal(new[] { 7, -1 }, Util.ReadIntArrayU(blob, ref p));
        Assert.Equal(new[] { long.MaxValue }, Util.ReadLongArrayU(blob, ref p));
        Assert.Empty(Util.ReadFloatArrayU(blob, ref p));
        Assert.Equal(new[] { 0.125 }, Util.ReadDoubleArrayU(blob, ref p));
        Assert.Equal(new[] { true, false }, Util.ReadBoolArrayU(blob, ref p));
        Assert.Equal(new[] { "x", null }, Util.ReadStringArrayU(blob, ref p));
        Assert.Equal(new Vector2(1, 2), Util.ReadVector2U(blob, ref p));
        Assert.Equal(new Vector3(3, 4, 5), Util.ReadVector3U(blob, ref p));
        // An enum is stored as the text of its member name, not as its number, so renaming a
        // member changes the bytes.
        Assert.Equal("Warning", Util.ReadStringU(blob, ref p));
        Assert.Equal(blob.Length, p);

        // Exact bytes of the small layouts.
        Assert.Equal(new byte[] { 2, 0, 0, 0, 1, 0 }, Written(s => Util.WriteBoolArray(s, [true, false])));
        Assert.Equal(new byte[] { 3, 0, 0, 0, 9, 8, 7 }, Written(s => Util.WriteByteArray(s, [9, 8, 7])));
        // The two components are plain 4-byte ints, and -1 becomes four FF bytes.
        Assert.Equal(new byte[] { 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF }, Written(s => Util.WriteVector2Int(s, 1, -1)));
        Assert.Equal(new byte[] { 1, 0 }, Written(s => { Util.WriteBool(s, true); Util.WriteByte(s, 0); }));
    }

    public static TheoryData<byte[]> Damaged => new()
    {
        { new byte[] { 1, 2, 3 } },                  // int cut short
        { new byte[] { 5, 0, 0, 0, (byte)'a' } },    // text longer than the blob
        { new byte[] { 0xFF, 0xFF, 0xFF, 0xFF } },   // negative text length
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_blob_that_ends_inside_an_element_is_reported(byte[] blob)
    {
        int p = 0;
        // ReadStringU reaches all three faults because it reads a 4-byte length first. Three bytes
        // cannot hold that length, a length of 5 finds only one byte left, and four FF bytes
        // decode to -1.
        Assert.Throws<ConfigReadException>(() => Util.ReadStringU(blob, ref p));
    }

    [Fact]
    public void An_array_count_larger_than_the_blob_is_refused_before_allocating()
    {
        // The count decodes to 2,147,483,647 ints, which would take about 8 GB, while only four
        // bytes follow it.
        byte[] blob = [0xFF, 0xFF, 0xFF, 0x7F, 1, 0, 0, 0];
        int p = 0;
        Assert.Throws<ConfigReadException>(() => Util.ReadIntArrayU(blob, ref p));
    }
}
