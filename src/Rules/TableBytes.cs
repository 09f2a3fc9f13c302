/*
 * Reads a table file held in memory field by field, moving one cursor forward past each value. The
 * bytes carry no field names or types, so a caller must read the fields in the file's order,
 * unwanted ones included; one wrong read shifts all that follow. Need checks the bytes left before
 * a number is decoded, and Count does so before an array is allocated.
 */
using System.Buffers.Binary;
using System.Text;

namespace TidalCatch.Rules;

/// <summary>The table file's byte layout, little-endian: a record count, then each record's fields in order.</summary>
internal ref struct TableBytes(byte[] bytes)
{
    private readonly byte[] _bytes = bytes;
    private int _at;

    public int Int()
    {
        Need(4);
        int v = BinaryPrimitives.ReadInt32LittleEndian(_bytes.AsSpan(_at, 4));
        _at += 4;
        return v;
    }

    public float Float()
    {
        Need(4);
        float v = BinaryPrimitives.ReadSingleLittleEndian(_bytes.AsSpan(_at, 4));
        _at += 4;
        return v;
    }

    /// <summary>A text; null for a byte count of 0.</summary>
    public string? Text()
    {
        int length = Int();
        if (length == 0) return null;
        if (length < 0) throw new InvalidDataException("text length " + length + " at " + (_at - 4));
        Need(length);
        string s = Encoding.UTF8.GetString(_bytes, _at, length);
        _at += length;
        return s;
    }

    public int[] Ints()
    {
        var a = new int[Count()];
        for (int i = 0; i < a.Length; i++) a[i] = Int();
        return a;
    }

    public float[] Floats()
    {
        var a = new float[Count()];
        for (int i = 0; i < a.Length; i++) a[i] = Float();
        return a;
    }

    private int Count()
    {
        int n = Int();
        // An element takes 4 bytes, so with 10 bytes left a count of 2 passes and 3 throws. The
        // product is taken as a long because a huge count would wrap round as an int.
        if (n < 0 || (long)n * 4 > _bytes.Length - _at) throw new InvalidDataException("array count " + n + " at " + (_at - 4) + " does not fit the table");
        return n;
    }

    private readonly void Need(int n)
    {
        if (_at + n > _bytes.Length) throw new InvalidDataException("the table ends inside a field at " + _at);
    }
}
