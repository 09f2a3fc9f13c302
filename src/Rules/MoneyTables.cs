namespace TidalCatch.Rules;

/// <summary>The bottle amounts of the dollar-production table's bottle row, in cents, per index; the special bottles' range.</summary>
public sealed record BottleRanges(int[] Low, int[] High, int[] FirstDay);

/// <summary>A daily-task row: what its day (or its list row) pays. Type 2 is dollars.</summary>
public sealed record TaskRow(int Id, int RewardType, int RewardNum);

/// <summary>A wheel sector: type 4 brings a bottle of <see cref="Count"/> dollars; a sector of weight 0 never comes up.</summary>
public sealed record WheelRow(int Id, int RewardType, int Count, int Weight);

/// <summary>A collection entry: type 1 pays its gold, anything else a small dollar amount while cash is on.</summary>
public sealed record CollectRow(int Id, int RewardType);

/// <summary>A scratch-table entry: type 1 gift-card dollars, anything else diamonds.</summary>
public sealed record ScratchRow(int Id, int Type, float RewardNum, int Probability, int NewPlayerProbability);

/// <summary>A tier of the tiered cash-out, by its place in the table.</summary>
public sealed record RedeemRow(int Index, int CostDollars, int PerDay, int LoginDays, int FishKinds, int ItemKinds, int Level);

/// <summary>
/// The tables the money rules read, from the table files the game ships (the same files, linked
/// into this library). Read once; nothing in them changes while the program runs.
/// </summary>
public sealed class MoneyTables
{
    public const int BottleRow = 3;

    private static readonly Lazy<MoneyTables> ShippedTables = new(() => Read(Embedded));

    /// <summary>The tables as shipped with the game.</summary>
    public static MoneyTables Shipped => ShippedTables.Value;

    public required BottleRanges Bottle { get; init; }
    public required IReadOnlyList<TaskRow> Tasks { get; init; }
    public required IReadOnlyList<WheelRow> Wheel { get; init; }
    public required IReadOnlyList<CollectRow> Collection { get; init; }
    /// <summary>In table order: the draws read entries by their place.</summary>
    public required IReadOnlyList<ScratchRow> Scratch { get; init; }
    public required IReadOnlyList<RedeemRow> Redeem { get; init; }

    public TaskRow? Task(int id) => Tasks.FirstOrDefault(t => t.Id == id);
    public WheelRow? WheelSector(int id) => Wheel.FirstOrDefault(w => w.Id == id);
    public CollectRow? Item(int id) => Collection.FirstOrDefault(c => c.Id == id);
    public ScratchRow? ScratchEntry(int id) => Scratch.FirstOrDefault(s => s.Id == id);

    /// <summary>The table file of <paramref name="name"/> ("DLProduceConfig" …), or null.</summary>
    public static byte[]? Embedded(string name)
    {
        using var stream = typeof(MoneyTables).Assembly.GetManifestResourceStream("Configs/" + name);
        if (stream is null) return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Reads the six tables from <paramref name="files"/>; a missing or damaged one is an <see cref="InvalidDataException"/>.</summary>
    public static MoneyTables Read(Func<string, byte[]?> files)
    {
        byte[] File(string name) => files(name) ?? throw new InvalidDataException("no table " + name);
        return new MoneyTables
        {
            Bottle = ReadBottle(File("DLProduceConfig")),
            Tasks = ReadTasks(File("TaskConfig")),
            Wheel = ReadWheel(File("TurntableConfig")),
            Collection = ReadCollection(File("CollectConfig")),
            Scratch = ReadScratch(File("ScratchConfig")),
            Redeem = ReadRedeem(File("RedeemConfig")),
        };
    }

    private static BottleRanges ReadBottle(byte[] bytes)
    {
        var b = new TableBytes(bytes);
        int n = b.Int();
        for (int i = 0; i < n; i++)
        {
            int id = b.Int();
            b.Ints();
            b.Int();
            for (int k = 0; k < 11; k++) b.Float();
            b.Floats();
            int[] firstDay = b.Ints(), low = b.Ints(), high = b.Ints();
            if (id == BottleRow) return new BottleRanges(low, high, firstDay);
        }
        throw new InvalidDataException("the dollar-production table has no bottle row " + BottleRow);
    }

    private static List<TaskRow> ReadTasks(byte[] bytes)
    {
        var b = new TableBytes(bytes);
        var rows = new List<TaskRow>();
        for (int i = 0, n = b.Int(); i < n; i++)
        {
            int id = b.Int();
            b.Text();
            b.Text();
            b.Int();
            int type = b.Int(), num = b.Int();
            b.Text();
            b.Float();
            rows.Add(new TaskRow(id, type, num));
        }
        return rows;
    }

    private static List<WheelRow> ReadWheel(byte[] bytes)
    {
        var b = new TableBytes(bytes);
        var rows = new List<WheelRow>();
        for (int i = 0, n = b.Int(); i < n; i++)
        {
            int id = b.Int(), type = b.Int(), count = b.Int();
            b.Int();
            int weight = b.Int();
            b.Text();
            b.Floats();
            rows.Add(new WheelRow(id, type, count, weight));
        }
        return rows;
    }

    private static List<CollectRow> ReadCollection(byte[] bytes)
    {
        var b = new TableBytes(bytes);
        var rows = new List<CollectRow>();
        for (int i = 0, n = b.Int(); i < n; i++)
        {
            int id = b.Int();
            b.Text();
            b.Text();
            b.Text();
            b.Int();
            b.Int();
            int type = b.Int();
            b.Floats();
            b.Int();
            b.Int();
            rows.Add(new CollectRow(id, type));
        }
        return rows;
    }

    private static List<ScratchRow> ReadScratch(byte[] bytes)
    {
        var b = new TableBytes(bytes);
        var rows = new List<ScratchRow>();
        for (int i = 0, n = b.Int(); i < n; i++)
        {
            int id = b.Int(), type = b.Int();
            float num = b.Float();
            int p = b.Int(), p2 = b.Int();
            rows.Add(new ScratchRow(id, type, num, p, p2));
        }
        return rows;
    }

    private static List<RedeemRow> ReadRedeem(byte[] bytes)
    {
        var b = new TableBytes(bytes);
        var rows = new List<RedeemRow>();
        for (int i = 0, n = b.Int(); i < n; i++)
        {
            b.Int();
            rows.Add(new RedeemRow(i, b.Int(), b.Int(), b.Int(), b.Int(), b.Int(), b.Int()));
        }
        return rows;
    }
}
