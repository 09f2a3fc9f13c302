namespace TidalCatch.Game.Tests;

/// <summary>Config tables in their shipped byte form, made in memory for a test.</summary>
internal static class ConfigBlobs
{
    public static byte[] Table(IEnumerable<BaseConfig> records)
    {
        var list = records.ToList();
        using var s = new MemoryStream();
        Util.WriteInt(s, list.Count);
        foreach (var r in list) r.Write(s);
        return s.ToArray();
    }

    public static byte[] Table(params BaseConfig[] records) => Table((IEnumerable<BaseConfig>)records);
}
