using System.Text;
using CsCheck;

namespace TidalCatch.Game.Tests.Fuzz;

/// <summary>
/// Generators of damaged input: well-formed samples broken by a few edits. CsCheck reports the
/// seed of a failing case ("Set seed: …"), which reproduces it when passed as the seed.
/// </summary>
internal static class FuzzInputs
{
    /// <summary>Iterations of each property; together the fuzz tests stay within a few seconds.</summary>
    public const long Iterations = 400;

    /// <summary>Tokens that break a JSON text in the ways a server or a proxy tends to.</summary>
    private static readonly string[] JsonTokens =
    [
        "null", "\"", "{", "}", "[", "]", ",", ":", "99999999999999999999", "-1", "1e400", "0.5", "\"x\"", "true", "false",
        "\"200\"", "200", "\\u0000", "\\ud800", "\"\\\"{\\\"a\\\":1}\"", "[[[[[[[[[[", "{\"type\":\"2\"}", "\"a,b,c,d,e,f,g\"", "NaN",
    ];

    /// <summary>One edit of a text: where (taken modulo the length), what kind, and which token or how much.</summary>
    public readonly record struct Edit(int At, int Kind, int Arg);

    private static readonly Gen<Edit> EditGen =
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.Int[0, 3], Gen.Int[0, 1000], (at, kind, arg) => new Edit(at, kind, arg));

    /// <summary>A sample picked from <paramref name="samples"/>, then 0 to 6 edits.</summary>
    public static Gen<string> DamagedText(params string[] samples) =>
        Gen.Select(Gen.Int[0, samples.Length - 1], EditGen.Array[0, 6], (i, edits) => Apply(samples[i], edits));

    public static string Apply(string text, Edit[] edits)
    {
        var s = new StringBuilder(text);
        foreach (var e in edits)
        {
            int at = s.Length == 0 ? 0 : e.At % s.Length;
            switch (e.Kind)
            {
                case 0: s.Insert(at, JsonTokens[e.Arg % JsonTokens.Length]); break;
                case 1: s.Remove(at, Math.Min(s.Length - at, 1 + e.Arg % 8)); break;
                case 2: s.Length = at; break;   // cut short
                default:
                    // Replace a value after a colon by a token, keeping the text mostly well-formed.
                    int colon = s.ToString().IndexOf(':', at);
                    if (colon < 0) break;
                    int end = colon + 1;
                    while (end < s.Length && s[end] is not (',' or '}' or ']')) end++;
                    s.Remove(colon + 1, end - colon - 1).Insert(colon + 1, JsonTokens[e.Arg % JsonTokens.Length]);
                    break;
            }
        }
        return s.ToString();
    }

    /// <summary>Which sample, and its bytes with a few bytes or 32-bit words overwritten, inserted or cut short.</summary>
    public static Gen<(int Sample, byte[] Bytes)> DamagedBlob(IReadOnlyList<byte[]> samples) =>
        Gen.Select(Gen.Int[0, samples.Count - 1], EditGen.Array[1, 6], (i, edits) =>
        {
            var b = samples[i].ToList();
            foreach (var e in edits)
            {
                if (b.Count == 0) break;
                int at = e.At % b.Count;
                switch (e.Kind)
                {
                    case 0: b[at] = (byte)e.Arg; break;
                    case 1:
                        // A count or length field made extreme.
                        int[] extremes = [int.MaxValue, int.MinValue, -1, 0x7FFFFFF0, 1 << 20, 0];
                        var word = BitConverter.GetBytes(extremes[e.Arg % extremes.Length]);
                        for (int k = 0; k < 4 && at + k < b.Count; k++) b[at + k] = word[k];
                        break;
                    case 2: b.RemoveRange(at, b.Count - at); break;
                    default: b.Insert(at, (byte)e.Arg); break;
                }
            }
            return (i, b.ToArray());
        });
}
