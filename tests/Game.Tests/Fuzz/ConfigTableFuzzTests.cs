using System.Reflection;
using CsCheck;
using TidalCatch.Game.Tests.Config;
using Xunit;

namespace TidalCatch.Game.Tests.Fuzz;

/// <summary>The config-table reader on damaged copies of the shipped tables and on random bytes.</summary>
public sealed class ConfigTableFuzzTests : IDisposable
{
    private readonly ConfigFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static readonly Type[] RecordTypes = typeof(BaseConfig).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(BaseConfig)) && !t.IsAbstract && t.GetCustomAttribute<ConfigInfo>() != null)
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .ToArray();

    private static readonly MethodInfo ReadAll = typeof(ConfigMgr).GetMethod(nameof(ConfigMgr.GetAllConfig))!;

    /// <summary>Reads <paramref name="blob"/> as a table of <paramref name="type"/>: no exception, and memory in proportion to the blob.</summary>
    private void ReadAs(Type type, byte[] blob)
    {
        string path = type.GetCustomAttribute<ConfigInfo>()!.Path;
        _f.Blobs.Clear();
        _f.Blobs[path] = blob;
        ConfigMgr.Instance.ClearConfig();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var records = (Array)ReadAll.MakeGenericMethod(type).Invoke(ConfigMgr.Instance, null)!;
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        // Every record takes at least four bytes of the blob.
        Assert.True(records.Length <= blob.Length / 4, $"{records.Length} records from {blob.Length} bytes");
        Assert.True(used < (1 << 20) + 400L * blob.Length, $"{used} bytes allocated reading {blob.Length} bytes");
    }

    [Fact]
    public void Damaged_shipped_tables_never_throw_or_allocate_without_bound()
    {
        Assert.Equal(15, RecordTypes.Length);
        var shipped = RecordTypes.Select(t => ConfigMgr.LoadEmbedded(t.GetCustomAttribute<ConfigInfo>()!.Path)!.Datas).ToArray();
        FuzzInputs.DamagedBlob(shipped).Sample(c => ReadAs(RecordTypes[c.Sample], c.Bytes), iter: FuzzInputs.Iterations, threads: 1);
        // The damage reached the reader: some tables were reported as cut short.
        Assert.Contains(_f.Errors, e => e.Contains("加载配置失败"));
    }

    [Fact]
    public void Random_bytes_never_throw_or_allocate_without_bound()
    {
        Gen.Select(Gen.Int[0, RecordTypes.Length - 1], Gen.Byte.Array[0, 96])
            .Sample((t, blob) => ReadAs(RecordTypes[t], blob), iter: FuzzInputs.Iterations, threads: 1);
    }
}
