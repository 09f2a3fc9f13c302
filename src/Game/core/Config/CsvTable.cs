using System.Globalization;

namespace TidalCatch.Game;

/// <summary>
/// A table source as the designers write it: a header line of field names, then one line per
/// record, cells separated by commas. There is no quoting: a comma inside a text is written
/// "%1" and a line break as a backslash followed by n (the text writer turns both back).
/// Array cells separate their elements with ";"; an empty array cell is an empty array.
/// </summary>
public sealed class CsvTable
{
    private CsvTable(string[] header, List<(int Line, string[] Cells)> rows)
    {
        Header = header;
        Rows = rows;
    }

    public string[] Header { get; }

    /// <summary>Each record's cells with the source line number it came from (1-based).</summary>
    public IReadOnlyList<(int Line, string[] Cells)> Rows { get; }

    /// <summary>Parses the text; blank lines are skipped. Throws <see cref="FormatException"/> on a ragged row.</summary>
    public static CsvTable Parse(string text)
    {
        string[] lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        string[]? header = null;
        var rows = new List<(int, string[])>();
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (i == 0 && line.Length > 0 && line[0] == '\uFEFF') line = line[1..];
            if (line.Trim().Length == 0) continue;
            string[] cells = line.Split(',');
            if (header is null)
            {
                header = Array.ConvertAll(cells, c => c.Trim());
                continue;
            }
            if (cells.Length != header.Length)
                throw new FormatException("line " + (i + 1) + ": " + cells.Length + " cells, the header has " + header.Length);
            rows.Add((i + 1, cells));
        }
        return new CsvTable(header ?? throw new FormatException("no header line"), rows);
    }
}

/// <summary>Builds a table's bytes from its source with the game's own writers.</summary>
public static class ConfigTableBuilder
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The bytes of the table of <paramref name="prototype"/>'s record type. The source's header
    /// must be "id" followed by the record's field names in byte order, and ids must be unique.
    /// Throws <see cref="FormatException"/> naming the line and column of a bad cell.
    /// </summary>
    public static byte[] Build(BaseConfig prototype, CsvTable source)
    {
        var columns = prototype.Columns;
        string expected = "id," + string.Join(",", columns.Select(c => c.Name));
        string actual = string.Join(",", source.Header);
        if (expected != actual)
            throw new FormatException(prototype.GetType().Name + ": header is \"" + actual + "\", expected \"" + expected + "\"");

        using var output = new MemoryStream();
        Util.WriteInt(output, source.Rows.Count);
        var seen = new HashSet<int>();
        foreach (var (line, cells) in source.Rows)
        {
            int id = ParseCell(cells[0], line, "id", s => int.Parse(s, NumberStyles.Integer, Inv));
            if (!seen.Add(id)) throw new FormatException("line " + line + ": id " + id + " appears twice");
            Util.WriteInt(output, id);
            for (int c = 0; c < columns.Count; c++)
                WriteCell(output, columns[c], cells[c + 1], line);
        }
        return output.ToArray();
    }

    private static void WriteCell(Stream output, ConfigColumn column, string cell, int line)
    {
        string name = column.Name;
        string t = column.Kind == ConfigKind.Text ? cell : cell.Trim();
        switch (column.Kind)
        {
            case ConfigKind.Int: Util.WriteInt(output, ParseCell(t, line, name, ParseInt)); break;
            case ConfigKind.Long: Util.WriteLong(output, ParseCell(t, line, name, ParseLong)); break;
            case ConfigKind.Float: Util.WriteFloat(output, ParseCell(t, line, name, ParseFloat)); break;
            case ConfigKind.Double: Util.WriteDouble(output, ParseCell(t, line, name, s => double.Parse(s, NumberStyles.Float, Inv))); break;
            case ConfigKind.Bool: Util.WriteBool(output, ParseCell(t, line, name, ParseBool)); break;
            case ConfigKind.Text: Util.WriteString(output, t); break;
            case ConfigKind.IntArray: Util.WriteIntArray(output, ParseCell(t, line, name, s => Elements(s, ParseInt))); break;
            case ConfigKind.LongArray: Util.WriteLongArray(output, ParseCell(t, line, name, s => Elements(s, ParseLong))); break;
            case ConfigKind.FloatArray: Util.WriteFloatArray(output, ParseCell(t, line, name, s => Elements(s, ParseFloat))); break;
            case ConfigKind.TextArray: Util.WriteStringArray(output, t.Length == 0 ? [] : t.Split(';')); break;
            default: throw new FormatException("line " + line + ": column " + name + " has an unknown kind");
        }
    }

    private static int ParseInt(string s) => s.Length == 0 ? 0 : int.Parse(s, NumberStyles.Integer, Inv);
    private static long ParseLong(string s) => s.Length == 0 ? 0 : long.Parse(s, NumberStyles.Integer, Inv);
    private static float ParseFloat(string s) => s.Length == 0 ? 0f : float.Parse(s, NumberStyles.Float, Inv);
    private static bool ParseBool(string s) => s.Length != 0 && s != "0" && !s.Equals("false", StringComparison.OrdinalIgnoreCase);

    private static TV[] Elements<TV>(string s, Func<string, TV> parse) =>
        s.Length == 0 ? [] : Array.ConvertAll(s.Split(';'), e => parse(e.Trim()));

    private static TV ParseCell<TV>(string cell, int line, string column, Func<string, TV> parse)
    {
        try
        {
            return parse(cell);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            throw new FormatException("line " + line + ", column " + column + ": \"" + cell + "\" is not valid (" + ex.Message + ")");
        }
    }
}
