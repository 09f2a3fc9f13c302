using System.Collections.Concurrent;
using System.Reflection;

namespace TidalCatch.Game;

/// <summary>
/// The config tables, each read from its resource the first time any of its records is asked
/// for and kept, read-only, for the rest of the run.
/// </summary>
public sealed class ConfigMgr : NormalSingleScript<ConfigMgr>
{
    /// <summary>One loaded table: records by id, and the same records in table order.</summary>
    private sealed class Table
    {
        public readonly Dictionary<int, BaseConfig> ById = new();
        public readonly List<BaseConfig> InOrder = new();
    }

    /// <summary>
    /// Where table resources come from: by default the game assembly's embedded resources named
    /// by their resource path. Tests put in-memory blobs here. Returns null when there is none.
    /// </summary>
    public static Func<string, ConfigData?> ResourceLoader
    {
        get => GameSession.Current.Part<Loader>().Load;
        set => GameSession.Current.Part<Loader>().Load = value;
    }

    private sealed class Loader
    {
        public Func<string, ConfigData?> Load = LoadEmbedded;
    }

    // Read by every thread that runs this session's game; a table is loaded once, under the lock.
    private readonly ConcurrentDictionary<Type, Table> m_allConfig = new();
    private readonly Lock m_loading = new();

    public static ConfigData? LoadEmbedded(string path)
    {
        using var stream = typeof(ConfigMgr).Assembly.GetManifestResourceStream(path);
        if (stream is null) return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return new ConfigData(bytes);
    }

    public T? GetConfig<T>(int id) where T : BaseConfig, new()
    {
        var table = GetTable<T>();
        return table.ById.TryGetValue(id, out var r) ? (T)r : null;
    }

    /// <summary>Every record in table order, as a new array.</summary>
    public T[] GetAllConfig<T>() where T : BaseConfig, new()
    {
        var list = GetTable<T>().InOrder;
        var all = new T[list.Count];
        for (int i = 0; i < all.Length; i++) all[i] = (T)list[i];
        return all;
    }

    public int GetConfigSize<T>() where T : BaseConfig, new() => GetTable<T>().ById.Count;

    /// <summary>The first record, in table order, whose <c>sub_id</c> is <paramref name="value"/>.</summary>
    public T? FindConfig<T>(int value) where T : BaseConfig, new()
    {
        foreach (var r in GetTable<T>().InOrder)
            if (r.sub_id == value) return (T)r;
        return null;
    }

    public T[] FindConfigArray<T>(int value) where T : BaseConfig, new()
    {
        var found = new List<T>();
        foreach (var r in GetTable<T>().InOrder)
            if (r.sub_id == value) found.Add((T)r);
        return found.ToArray();
    }

    /// <summary>Loads T's table unless it is loaded (or was tried) already this run.</summary>
    public void LoadConfig<T>() where T : BaseConfig, new()
    {
        if (m_allConfig.ContainsKey(typeof(T))) return;
        lock (m_loading)
        {
            if (m_allConfig.ContainsKey(typeof(T))) return;
            // Kept even when it fails part-way, so such a table is not tried again.
            var table = new Table();
            try { ReadInto<T>(table); }
            finally { m_allConfig[typeof(T)] = table; }
        }
    }

    /// <summary>Reads T's table afresh into a new id → record table, without keeping it.</summary>
    public Dictionary<int, T> LoadConfigNoCache<T>() where T : BaseConfig, new()
    {
        var table = new Table();
        ReadInto<T>(table);
        var result = new Dictionary<int, T>(table.ById.Count);
        foreach (var r in table.InOrder) result[r.id] = (T)r;
        return result;
    }

    /// <summary>Forgets every loaded table; the next access reads them again.</summary>
    public void ClearConfig() => m_allConfig.Clear();

    private Table GetTable<T>() where T : BaseConfig, new()
    {
        if (!m_allConfig.TryGetValue(typeof(T), out var table))
        {
            LoadConfig<T>();
            table = m_allConfig[typeof(T)];
        }
        return table;
    }

    private static void ReadInto<T>(Table table) where T : BaseConfig, new()
    {
        var info = typeof(T).GetCustomAttribute<ConfigInfo>();
        if (info is null)
        {
            Log.Error("加载配置失败:" + typeof(T).Name);
            return;
        }
        ConfigData? data;
        try
        {
            data = ResourceLoader(info.Path);
        }
        catch (Exception ex)
        {
            Log.Error("加载配置失败:" + typeof(T).Name + " (" + info.Path + ": " + ex.Message + ")");
            return;
        }
        if (data is null)
        {
            Log.Error("加载配置失败:" + typeof(T).Name + " (no resource " + info.Path + ")");
            return;
        }

        byte[] bytes = data.Datas;
        int position = 0;
        int n = 0;
        int read = 0;
        try
        {
            n = Util.ReadIntU(bytes, ref position);
            for (; read < n; read++)
            {
                var record = new T();
                record.Serialize(bytes, ref position);
                if (!table.ById.TryAdd(record.id, record))
                {
                    Log.Error("存在重复配置:" + record);
                    continue;
                }
                table.InOrder.Add(record);
            }
        }
        catch (ConfigReadException ex)
        {
            // A damaged blob keeps what was read before the damage; play goes on with that.
            Log.Error("加载配置失败:" + typeof(T).Name + " ends inside record " + read + " of " + n + ": " + ex.Message);
        }
    }
}
