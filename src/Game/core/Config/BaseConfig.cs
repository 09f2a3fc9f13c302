using System.Globalization;
using System.Text;

namespace TidalCatch.Game;

/// <summary>Resource path of a record type's table, "Configs/" followed by the type's name.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ConfigInfo(string path) : Attribute
{
    public string Path { get; } = path;
}

/// <summary>A table resource: the table's bytes.</summary>
public sealed class ConfigData(byte[] datas)
{
    public byte[] Datas { get; } = datas;
}

/// <summary>Element kinds of a config column, as laid out in the table bytes.</summary>
public enum ConfigKind { Int, Long, Float, Double, Bool, Text, IntArray, LongArray, FloatArray, TextArray }

/// <summary>
/// One field of a record type: its name, kind, and how it is read from bytes, written and shown.
/// Each record type lists its columns once, in byte order, and reading, writing, the text form
/// and the table builder all follow that one list.
/// </summary>
public sealed class ConfigColumn
{
    public delegate void Reader(BaseConfig record, byte[] bytes, ref int position);

    internal ConfigColumn(string name, ConfigKind kind, Reader read, Action<BaseConfig, Stream> write, Func<BaseConfig, string> show)
    {
        Name = name;
        Kind = kind;
        Read = read;
        Write = write;
        Show = show;
    }

    public string Name { get; }
    public ConfigKind Kind { get; }
    public Reader Read { get; }
    public Action<BaseConfig, Stream> Write { get; }
    public Func<BaseConfig, string> Show { get; }
}

/// <summary>Typed column factories for record type <typeparamref name="T"/>.</summary>
public static class Columns<T> where T : BaseConfig
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static ConfigColumn Int(string name, Func<T, int> get, Action<T, int> set) =>
        new(name, ConfigKind.Int, (BaseConfig r, byte[] b, ref int p) => set((T)r, Util.ReadIntU(b, ref p)),
            (r, s) => Util.WriteInt(s, get((T)r)), r => get((T)r).ToString(Inv));

    public static ConfigColumn Long(string name, Func<T, long> get, Action<T, long> set) =>
        new(name, ConfigKind.Long, (BaseConfig r, byte[] b, ref int p) => set((T)r, Util.ReadLongU(b, ref p)),
            (r, s) => Util.WriteLong(s, get((T)r)), r => get((T)r).ToString(Inv));

    public static ConfigColumn Float(string name, Func<T, float> get, Action<T, float> set) =>
        new(name, ConfigKind.Float, (BaseConfig r, byte[] b, ref int p) => set((T)r, Util.ReadFloatU(b, ref p)),
            (r, s) => Util.WriteFloat(s, get((T)r)), r => get((T)r).ToString(Inv));

    public static ConfigColumn Text(string name, Func<T, string?> get, Action<T, string?> set) =>
        new(name, ConfigKind.Text, (BaseConfig r, byte[] b, ref int p) => set((T)r, Util.ReadStringU(b, ref p)),
            (r, s) => Util.WriteString(s, get((T)r)), r => get((T)r) ?? "");

    /// <summary>A text that must never reach a log line: its text form only says whether it is set.</summary>
    public static ConfigColumn Secret(string name, Func<T, string?> get, Action<T, string?> set) =>
        new(name, ConfigKind.Text, (BaseConfig r, byte[] b, ref int p) => set((T)r, Util.ReadStringU(b, ref p)),
            (r, s) => Util.WriteString(s, get((T)r)), r => string.IsNullOrEmpty(get((T)r)) ? "" : "***");

    public static ConfigColumn IntArray(string name, Func<T, int[]> get, Action<T, int[]> set) =>
        new(name, ConfigKind.IntArray, (BaseConfig r, byte[] b, ref int p) => set((T)r, Util.ReadIntArrayU(b, ref p)),
            (r, s) => Util.WriteIntArray(s, get((T)r)), r => "[" + string.Join(",", get((T)r)) + "]");

    public static ConfigColumn FloatArray(string name, Func<T, float[]> get, Action<T, float[]> set) =>
        new(name, ConfigKind.FloatArray, (BaseConfig r, byte[] b, ref int p) => set((T)r, Util.ReadFloatArrayU(b, ref p)),
            (r, s) => Util.WriteFloatArray(s, get((T)r)),
            r => "[" + string.Join(",", Array.ConvertAll(get((T)r), v => v.ToString(Inv))) + "]");
}

/// <summary>
/// Base of every config record. <c>id</c> is the first field of every record in the bytes;
/// <c>sub_id</c> is a secondary key that no table stores, so it is 0 in every record read.
/// </summary>
public abstract class BaseConfig
{
    public int id;
    public int sub_id;

    /// <summary>The record type's own fields after <c>id</c>, in byte order.</summary>
    public abstract IReadOnlyList<ConfigColumn> Columns { get; }

    /// <summary>Reads one record at <paramref name="position"/>: <c>id</c>, then the columns.</summary>
    public virtual void Serialize(byte[] bytes, ref int position)
    {
        id = Util.ReadIntU(bytes, ref position);
        var columns = Columns;
        for (int i = 0; i < columns.Count; i++) columns[i].Read(this, bytes, ref position);
    }

    /// <summary>Writes the record in exactly the layout <see cref="Serialize"/> reads.</summary>
    public void Write(Stream output)
    {
        Util.WriteInt(output, id);
        var columns = Columns;
        for (int i = 0; i < columns.Count; i++) columns[i].Write(this, output);
    }

    /// <summary>"id:" and the id, then a line break, a blank, name, ":" and value per field.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder("id:").Append(id.ToString(CultureInfo.InvariantCulture));
        var columns = Columns;
        for (int i = 0; i < columns.Count; i++)
            sb.Append("\n ").Append(columns[i].Name).Append(':').Append(columns[i].Show(this));
        return sb.ToString();
    }
}
