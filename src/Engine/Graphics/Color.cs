/*
 * Holds a straight RGBA colour in four bytes and converts it to and from float channels and hex
 * text. Float input passes through ToByte, which clamps and rounds, while hex text passes through
 * TryParseHex, which Hex wraps to throw instead of returning false. Equality and hashing share one
 * packed 32-bit value.
 */
using System.Globalization;

namespace TidalCatch.Engine;

/// <summary>8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public float Alpha => A / 255f;

    /// <summary>One 32-bit compare; the generated field-by-field one showed up in draw profiles.</summary>
    public bool Equals(Color other) => Packed == other.Packed;
    /// <summary>
    /// Built from the same value as Equals, so equal colours hash alike, as dictionaries and sets
    /// require.
    /// </summary>
    public override int GetHashCode() => (int)Packed;
    private uint Packed => (uint)R << 24 | (uint)G << 16 | (uint)B << 8 | A;

    public Color WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    public static Color FromFloats(float r, float g, float b, float a = 1f) => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>"#rrggbb" or "#rrggbbaa" (the '#' optional). Returns false on anything else.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = White;
        if (hex.Length > 0 && hex[0] == '#') hex = hex[1..];
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so opaque is appended: ff8000 becomes ff8000ff.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color Hex(string hex) => TryParseHex(hex, out var c) ? c : throw new FormatException("bad colour " + hex);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps every channel between its two ends, so the byte casts below cannot wrap.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)(a.R + (b.R - a.R) * t + 0.5f),
            (byte)(a.G + (b.G - a.G) * t + 0.5f),
            (byte)(a.B + (b.B - a.B) * t + 0.5f),
            (byte)(a.A + (b.A - a.A) * t + 0.5f));
    }

    /// <summary>
    /// The division truncates: 128 * 128 / 255 gives 64, while 255 leaves the other factor
    /// unchanged.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(
        (byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    private static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);
}
