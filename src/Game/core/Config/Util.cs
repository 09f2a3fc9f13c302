/*
 * Converts config values to and from a flat byte layout that holds no type marks or field names,
 * so a blob decodes only when the readers are called in the order the values were written. The
 * readers share a caller-held position: each one checks the bytes left, decodes, then advances it,
 * so consecutive calls walk the blob. Array and vector methods are built from the single-value
 * ones and inherit their checks and byte order. ConfigTableBuilder drives the writers, putting a
 * row count first and then each row's id and cells. Damaged input surfaces as ConfigReadException,
 * raised before the oversized read or allocation happens.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace TidalCatch.Game;

/// <summary>A config blob ended inside an element, or held a length that cannot be right.</summary>
public sealed class ConfigReadException(string message) : Exception(message);

/// <summary>
/// Readers and writers of the config-table byte format: little-endian numbers, texts as an int32
/// UTF-8 byte count then the bytes (count 0 = no text), arrays as an int32 count then the elements.
/// Each reader decodes at <c>position</c> and moves it past what it read.
/// </summary>
public static class Util
{
    /// <summary>
    /// Malformed byte sequences decode to the replacement character instead of throwing, so a
    /// damaged text with a plausible length still comes back as a string and raises no
    /// ConfigReadException.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>
    /// Called before each read, so a failed check leaves the position where that read would have
    /// started.
    /// </summary>
    private static void Need(byte[] bytes, int position, int count)
    {
        // The test subtracts instead of computing position + count, which could overflow for a
        // huge count. With count known to be non-negative the subtraction cannot overflow. In a
        // 10-byte blob, 4 bytes at position 8 fail because 8 > 6, while position 6 passes exactly.
        if (position < 0 || count < 0 || position > bytes.Length - count)
            throw new ConfigReadException("blob of " + bytes.Length + " bytes ends before " + count + " more bytes at " + position);
    }

    // A count read from the blob must fit in what is left, or a damaged blob would make us
    // allocate an enormous array before noticing.
    private static int ReadCount(byte[] bytes, ref int position, int minElementSize)
    {
        int count = ReadIntU(bytes, ref position);
        // The product is taken as long because an int would wrap: 536870912 elements of 8 bytes
        // come to 2^32, which is 0 in 32 bits and would pass. The position is already past the
        // count here, hence the minus 4 in the message.
        if (count < 0 || (long)count * minElementSize > bytes.Length - position)
            throw new ConfigReadException("array count " + count + " at " + (position - 4) + " does not fit the blob");
        return count;
    }

    public static int ReadIntU(byte[] bytes, ref int position)
    {
        Need(bytes, position, 4);
        int v = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(position, 4));
        position += 4;
        return v;
    }

    public static long ReadLongU(byte[] bytes, ref int position)
    {
        Need(bytes, position, 8);
        long v = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(position, 8));
        position += 8;
        return v;
    }

    public static float ReadFloatU(byte[] bytes, ref int position)
    {
        Need(bytes, position, 4);
        float v = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(position, 4));
        position += 4;
        return v;
    }

    public static double ReadDoubleU(byte[] bytes, ref int position)
    {
        Need(bytes, position, 8);
        double v = BinaryPrimitives.ReadDoubleLittleEndian(bytes.AsSpan(position, 8));
        position += 8;
        return v;
    }

    public static bool ReadBoolU(byte[] bytes, ref int position)
    {
        Need(bytes, position, 1);
        // Any non-zero byte reads as true, though WriteBool only produces 0 and 1.
        return bytes[position++] != 0;
    }

    /// <summary>A text, or null for a byte count of 0 (no text, as opposed to an empty one).</summary>
    public static string? ReadStringU(byte[] bytes, ref int position)
    {
        int length = ReadIntU(bytes, ref position);
        if (length == 0) return null;
        if (length < 0) throw new ConfigReadException("text length " + length + " at " + (position - 4));
        // The length is checked before decoding, so a bad one gives ConfigReadException and not an
        // argument error from the decoder. By now the position has passed the 4-byte length, and
        // it stays there if this throws.
        Need(bytes, position, length);
        string s = Utf8.GetString(bytes, position, length);
        position += length;
        return s;
    }

    public static int[] ReadIntArrayU(byte[] bytes, ref int position)
    {
        // The second argument is the element's size in bytes and must match the element reader
        // used in the loop; too large a value would reject valid arrays near the end of the blob.
        int n = ReadCount(bytes, ref position, 4);
        var a = new int[n];
        for (int i = 0; i < n; i++) a[i] = ReadIntU(bytes, ref position);
        return a;
    }

    public static long[] ReadLongArrayU(byte[] bytes, ref int position)
    {
        int n = ReadCount(bytes, ref position, 8);
        var a = new long[n];
        for (int i = 0; i < n; i++) a[i] = ReadLongU(bytes, ref position);
        return a;
    }

    public static float[] ReadFloatArrayU(byte[] bytes, ref int position)
    {
        int n = ReadCount(bytes, ref position, 4);
        var a = new float[n];
        for (int i = 0; i < n; i++) a[i] = ReadFloatU(bytes, ref position);
        return a;
    }

    public static double[] ReadDoubleArrayU(byte[] bytes, ref int position)
    {
        int n = ReadCount(bytes, ref position, 8);
        var a = new double[n];
        for (int i = 0; i < n; i++) a[i] = ReadDoubleU(bytes, ref position);
        return a;
    }

    public static bool[] ReadBoolArrayU(byte[] bytes, ref int position)
    {
        int n = ReadCount(bytes, ref position, 1);
        var a = new bool[n];
        for (int i = 0; i < n; i++) a[i] = ReadBoolU(bytes, ref position);
        return a;
    }

    public static string?[] ReadStringArrayU(byte[] bytes, ref int position)
    {
        // Texts vary in size, so the bound uses the smallest possible one: a lone 4-byte length of
        // 0. This only limits the allocation; ReadStringU still checks each text, and elements of
        // length 0 come back as null.
        int n = ReadCount(bytes, ref position, 4);
        var a = new string?[n];
        for (int i = 0; i < n; i++) a[i] = ReadStringU(bytes, ref position);
        return a;
    }

    public static Vector2 ReadVector2U(byte[] bytes, ref int position)
    {
        float x = ReadFloatU(bytes, ref position);
        float y = ReadFloatU(bytes, ref position);
        return new Vector2(x, y);
    }

    public static Vector3 ReadVector3U(byte[] bytes, ref int position)
    {
        float x = ReadFloatU(bytes, ref position);
        float y = ReadFloatU(bytes, ref position);
        float z = ReadFloatU(bytes, ref position);
        return new Vector3(x, y, z);
    }

    // Writers: the exact layouts the readers above decode

    public static void WriteInt(Stream output, int value)
    {
        // The byte order is fixed by the call below and not by the machine, so blobs are portable:
        // 258 is written as 02 01 00 00.
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        output.Write(b);
    }

    public static void WriteLong(Stream output, long value)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(b, value);
        output.Write(b);
    }

    public static void WriteFloat(Stream output, float value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, value);
        output.Write(b);
    }

    public static void WriteDouble(Stream output, double value)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteDoubleLittleEndian(b, value);
        output.Write(b);
    }

    public static void WriteBool(Stream output, bool value) => output.WriteByte(value ? (byte)1 : (byte)0);

    public static void WriteByte(Stream output, byte value) => output.WriteByte(value);

    /// <summary>
    /// Writes a cell text. Table sources spell a comma inside a cell as "%1" and a line break as
    /// a backslash followed by n; both become the real characters here. An absent or empty text
    /// is written as the count 0.
    /// </summary>
    public static void WriteString(Stream output, string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            WriteInt(output, 0);
            return;
        }
        // The replacements must come before encoding so that the length counts the final text: the
        // cell a%1b becomes "a,b" and is stored with length 3.
        string s = text.Replace("\\n", "\n", StringComparison.Ordinal).Replace("%1", ",", StringComparison.Ordinal);
        byte[] bytes = Utf8.GetBytes(s);
        // The length is in bytes, not characters, as ReadStringU expects: "é" is one character but
        // is stored with length 2.
        WriteInt(output, bytes.Length);
        output.Write(bytes);
    }

    /// <summary>
    /// Null and empty both become a count of 0, so ReadIntArrayU returns an empty array for either
    /// and the difference is lost. The values 5 and 6 take 12 bytes: the count 2, then the two
    /// numbers.
    /// </summary>
    public static void WriteIntArray(Stream output, IReadOnlyList<int>? values)
    {
        WriteInt(output, values?.Count ?? 0);
        if (values is null) return;
        for (int i = 0; i < values.Count; i++) WriteInt(output, values[i]);
    }

    public static void WriteLongArray(Stream output, IReadOnlyList<long>? values)
    {
        WriteInt(output, values?.Count ?? 0);
        if (values is null) return;
        for (int i = 0; i < values.Count; i++) WriteLong(output, values[i]);
    }

    public static void WriteFloatArray(Stream output, IReadOnlyList<float>? values)
    {
        WriteInt(output, values?.Count ?? 0);
        if (values is null) return;
        for (int i = 0; i < values.Count; i++) WriteFloat(output, values[i]);
    }

    public static void WriteDoubleArray(Stream output, IReadOnlyList<double>? values)
    {
        WriteInt(output, values?.Count ?? 0);
        if (values is null) return;
        for (int i = 0; i < values.Count; i++) WriteDouble(output, values[i]);
    }

    public static void WriteBoolArray(Stream output, IReadOnlyList<bool>? values)
    {
        WriteInt(output, values?.Count ?? 0);
        if (values is null) return;
        for (int i = 0; i < values.Count; i++) WriteBool(output, values[i]);
    }

    /// <summary>
    /// Each element goes through WriteString, so the cell escapes are replaced here too. A cell
    /// "a;;b" split by ConfigTableBuilder gives three elements in 18 bytes, and the empty middle
    /// one reads back as null.
    /// </summary>
    public static void WriteStringArray(Stream output, IReadOnlyList<string?>? values)
    {
        WriteInt(output, values?.Count ?? 0);
        if (values is null) return;
        for (int i = 0; i < values.Count; i++) WriteString(output, values[i]);
    }

    public static void WriteByteArray(Stream output, byte[]? values)
    {
        WriteInt(output, values?.Length ?? 0);
        if (values is not null) output.Write(values);
    }

    public static void WriteVector2(Stream output, Vector2 v)
    {
        WriteFloat(output, v.X);
        WriteFloat(output, v.Y);
    }

    public static void WriteVector3(Stream output, Vector3 v)
    {
        WriteFloat(output, v.X);
        WriteFloat(output, v.Y);
        WriteFloat(output, v.Z);
    }

    /// <summary>
    /// Takes 8 bytes like WriteVector2, but they hold integers: read them with two ReadIntU calls,
    /// since ReadVector2U would reinterpret the bits as floats.
    /// </summary>
    public static void WriteVector2Int(Stream output, int x, int y)
    {
        WriteInt(output, x);
        WriteInt(output, y);
    }

    /// <summary>An enum value is stored as its name.</summary>
    public static void WriteEnum<TEnum>(Stream output, TEnum value) where TEnum : struct, Enum =>
        WriteString(output, value.ToString());
}
