/*
 * Ties the bytes of each config table to a typed record. ConfigMgr takes the resource path from
 * the ConfigInfo attribute, creates a record and calls Serialize, which reads the id and then runs
 * the readers of Cols in turn, each passing its value to a setter lambda. Write and ToString walk
 * the same list through the getters. Cols is static and holds no record data, since every delegate
 * receives the record as an argument. ConfigMgr hands out its cached instances, so treat their
 * public fields as read-only after loading. ConfigTables gives access to the types without naming
 * them.
 */
namespace TidalCatch.Game;

// The fifteen record types of the config tables. Each lists its columns once, in byte order;
// reading, writing and the table builder all follow that list.

/// <summary>One toy of the lucky-bonus list.</summary>
[ConfigInfo("Configs/BonusConfig")]
public sealed class BonusConfig : BaseConfig
{
    public int collectId;

    /// <summary>
    /// The bytes carry no field names or kinds that Serialize could check, so this list and the
    /// table resource must change together. An entry that is added, removed or moved shifts where
    /// every later field is read. The nameof text only labels the column: renaming a field changes
    /// the output of ToString, not the layout.
    /// </summary>
    private static readonly ConfigColumn[] Cols =
    [
        Columns<BonusConfig>.Int(nameof(collectId), r => r.collectId, (r, v) => r.collectId = v),
    ];
    /// <summary>
    /// Shares its name with the generic factory class used in the list above. The type argument
    /// tells the two apart, so both can be used inside a record type.
    /// </summary>
    public override IReadOnlyList<ConfigColumn> Columns => Cols;
}

/// <summary>Boss mode tuning; shipped with the data set, not reached in play.</summary>
[ConfigInfo("Configs/BossGameConfig")]
public sealed class BossGameConfig : BaseConfig
{
    /// <summary>
    /// Starts empty rather than null because the text form joins the elements, and joining a null
    /// array throws. A record that was created but never read can therefore still be shown, as
    /// "[]".
    /// </summary>
    public int[] fishingCountInterval = [];
    public int[] attackInterval = [];

    /// <summary>
    /// The second array has no fixed offset: it starts wherever reading the first one left the
    /// shared position, so a wrong length in the first also spoils the second.
    /// </summary>
    private static readonly ConfigColumn[] Cols =
    [
        Columns<BossGameConfig>.IntArray(nameof(fishingCountInterval), r => r.fishingCountInterval, (r, v) => r.fishingCountInterval = v),
        Columns<BossGameConfig>.IntArray(nameof(attackInterval), r => r.attackInterval, (r, v) => r.attackInterval = v),
    ];
    public override IReadOnlyList<ConfigColumn> Columns => Cols;
}

/// <summary>One collection item: fish 1 … 70 (same ids as <see cref="FishConfig"/>), toys from 71.</summary>
[ConfigInfo("Configs/CollectConfig")]
public sealed class CollectConfig : BaseConfig
{
    public string? path;
    public string? fish_name;
    /// <summary>
    /// A Text column, unlike the numeric fields around it, so code that needs a number has to parse
    /// it.
    /// </summary>
    public string? fish_length;
    public int collectType;
    public int rewardNum;
    public int rewardType;
    /// <summary>
    /// The text form writes the elements with the invariant culture, so 0.5 and 1 show as
    /// "[0.5,1]". A culture with a decimal comma would make the fraction look like two elements.
    /// </summary>
    public float[] localScale = [];
    public int mapId;
    /// <summary>
    /// An Int column, like isSpecial in FishConfig. The column factories offer no Bool, so
    /// yes-or-no values in these records are compared as numbers.
    /// </summary>
    public int isSpecilFish;

    /// <summary>
    /// Three texts come first and an array stands before mapId, so records differ in length. A
    /// record can only be found by reading all those before it, which is why tables are loaded
    /// whole and in order.
    /// </summary>
    private static readonly ConfigColumn[] Cols =
    [
        Columns<CollectConfig>.Text(nameof(path), r => r.path, (r, v) => r.path = v),
        Columns<CollectConfig>.Text(nameof(fish_name), r => r.fish_name, (r, v) => r.fish_name = v),
        Columns<CollectConfig>.Text(nameof(fish_length), r => r.fish_length, (r, v) => r.fish_length = v),
        Columns<CollectConfig>.Int(nameof(collectType), r => r.collectType, (r, v) => r.collectType = v),
        Columns<CollectConfig>.Int(nameof(rewardNum), r => r.rewardNum, (r, v) => r.rewardNum = v),
        Columns<CollectConfig>.Int(nameof(rewardType), r => r.rewardType, (r, v) => r.rewardType = v),
        Columns<CollectConfig>.FloatArray(nameof(localScale), r => r.localScale, (r, v) => r.localScale = v),
        Columns<CollectConfig>.Int(nameof(mapId), r => r.mapId, (r, v) => r.mapId = v),
        Columns<CollectConfig>.Int(nameof(isSpecilFish), r => r.isSpecilFish, (r, v) => r.isSpecilFish = v),
    ];
    public override IReadOnlyList<ConfigColumn> Columns => Cols;
}

/// <summary>One line of the boat's speech bubble; row 0 is a format text with "{0}" for the product name.</summary>
[ConfigInfo("Configs/ConversitionConfig")]
public sealed class ConversitionConfig : BaseConfig
{
    /// <summary>
    /// Null until a reader sets it. ToString shows null as an empty string, so a log line cannot
    /// tell an unset text from an empty one.
    /// </summary>
    public string? content;

    private static readonly ConfigColumn[] Cols =
    [
        Columns<ConversitionConfig>.Text(nameof(content), r => r.content, (r, v) => r.content = v),
    ];
    public override IReadOnlyList<ConfigColumn> Columns => Cols;
}

/// <summary>Dollar-fish production: chances by balance, multipliers and amounts (cents).</summary>
[ConfigInfo("Configs/DLProduceConfig")]
public sealed class DLProduceConfig : BaseConfig
{
    public int[] ac_user_condition = [];
    public int interstitial;
    /// <summary>
    /// The eleven range fields are separate columns, not an array, so code that picks one by
    /// balance must name each field. Keep them in the order written: range_180000 and range_190000
    /// stand between range_17000 and range_20000, and sorting by the number in the name would
    /// change the layout.
    /// </summary>
    public float range_4000;
    public float range_6000;
    public float range_8000;
    public float range_10000;
    public float range_12000;
    public float range_14000;
    public float range_15000;
    public float range_17000;
    public float range_180000;
    public float range_190000;
    public float range_20000;
    public float[] offset = [];
    public int[] firstday = [];
    public int[] reward_range_a = [];
    public int[] reward_range_b = [];

    /// <summary>
    /// Eleven Float columns follow each other, so a wrong order among them raises no error. With
    /// range_4000 and range_6000 swapped here but not in the table, each field would silently hold
    /// the other's chance and all later fields would still look right.
    /// </summary>
    private static readonly ConfigColumn[] Cols =
    [
        Columns<DLProduceConfig>.IntArray(nameof(ac_user_condition), r => r.ac_user_condition, (r, v) => r.ac_user_condition = v),
        Columns<DLProduceConfig>.Int(nameof(interstitial), r => r.interstitial, (r, v) => r.interstitial = v),
        Columns<DLProduceConfig>.Float(nameof(range_4000), r => r.range_4000, (r, v) => r.range_4000 = v),
        Columns<DLProduceConfig>.Float(nameof(range_6000), r => r.range_6000, (r, v) => r.range_6000 = v),
        Columns<DLProduceConfig>.Float(nameof(range_8000), r => r.range_8000, (r, v) => r.range_8000 = v),
        Columns<DLProduceConfig>.Float(nameof(range_10000), r => r.range_10000, (r, v) => r.range_10000 = v),
        Columns<DLProduceConfig>.Float(nameof(range_12000), r => r.range_12000, (r, v) => r.range_12000 = v),
        Columns<DLProduceConfig>.Float(nameof(range_14000), r => r.range_14000, (r, v) => r.range_14000 = v),
        Columns<DLProduceConfig>.Float(nameof(range_15000), r => r.range_15000, (r, v) => r.range_15000 = v),
        Columns<DLProduceConfig>.Float(nameof(range_17000), r => r.range_17000, (r, v) => r.range_17000 = v),
        Columns<DLProduceConfig>.Float(nameof(range_180000), r => r.range_180000, (r, v) => r.range_180000 = v),
        Columns<DLProduceConfig>.Float(nameof(range_190000), r => r.range_190000, (r, v) => r.range_190000 = v),
        Columns<DLProduceConfig>.Float(nameof(range_20000), r => r.range_20000, (r, v) => r.range_20000 = v),
        Columns<DLProduceConfig>.FloatArray(nameof(offset), r => r.offset, (r, v) => r.offset = v),
        Columns<DLProduceConfig>.IntArray(nameof(firstday), r => r.firstday, (r, v) => r.firstday = v),
        Columns<DLProduceConfig>.IntArray(nameof(reward_range_a), r => r.reward_range_a, (r, v) => r.reward_range_a = v),
        Columns<DLProduceConfig>.IntArray(nameof(reward_range_b), r => r.reward_range_b, (r, v) => r.reward_range_b = v),
    ];
    public override IReadOnlyList<ConfigColumn> Columns => Cols;
}

/// <summary>
/// The mail account of redemption requests. The shipped table leaves <c>user_pwd</c> empty: the
/// password is a secret and comes from the setting or environment variable named
/// <see cref="PasswordVariable"/> when mail is sent.
/// </summary>
[ConfigInfo("Configs/EmailConfig")]
public sealed class EmailConfig : BaseConfig
{
    /// <summary>Setting / environment variable that holds the sending account's password.</summary>
    public const string PasswordVariable = "TIDALCATCH_SMTP_PASSWORD";

    public string? user_name;
    /// <summary>
    /// ToString shows "***" when this is set and nothing when it is null or empty. Only the text
    /// form is masked: Write stores the value as it is, so it must be empty in a record from which
    /// a table is built.
    /// </summary>
    public string? user_pwd;
    public string? receive_email_adress;

    /// <summary>
    /// Secret has the same kind and byte layout as Text, so exchanging the two would still read the
    /// table correctly. It must stay Secret because ConfigMgr puts the whole record into its log
    /// line when an id occurs twice.
    /// </summary>
    private static readonly ConfigColumn[] Cols =
    [
        Columns<EmailConfig>.Text(nameof(user_name), r => r.user_name, (r, v) => r.user_name = v),
        Columns<EmailConfig>.Secret(nameof(user_pwd), r => r.user_pwd, (r, v) => r.user_pwd = v),
        Columns<EmailConfig>.Text(nameof(receive_email_adress), r => r.receive_email_adress, (r, v) => r.receive_email_adress = v),
    ];
    public override IReadOnlyList<ConfigColumn> Columns => Cols;
}

/// <summary>Energy mode tuning; shipped with the data set, not reached in play.</summary>
[ConfigInfo("Configs/EnergyCofig")]
public sealed class EnergyCofig : BaseConfig
{
    public long energy_max;
    public int[] rewardNum = [];

    /// <summary>
    /// The getter and setter lambdas let the compiler reject a column that does not fit its field,
    /// such as Int for energy_max. It cannot compare the list with the bytes, so a matching change
    /// of field and column still needs a rebuilt table.
    /// </summary>
    private static readonly ConfigColumn[] Cols =
    [
        Columns<EnergyCofig>.Long(nameof(energy_max), r => r.energy_max, (r, v) => r.energy_max = v),
        Columns<EnergyCofig>.IntArray(nameof(rewardNum), r => r.rewardNum, (r, v) => r.rewardNum = v),
    ];
    public override IReadOnlyList<ConfigColumn> Columns => Cols;
}

/// <summary>One fish species.</summary>
[ConfigInfo("Configs/FishConfig")]
public sealed class FishConfig : BaseConfig
{
    public string? path;
    public int isSpecial;
    public int horOrver;
    public int exp;
    public int gold;

    /// <summary>
    /// A record joins its table only after the last column here is read. If a reader throws
    /// ConfigReadException at gold, that fish is dropped whole, the fish before it stay available
    /// and no later one is read.
    /// </summary>
    private static readonly ConfigColumn[] Cols =
    [
        Columns<FishConfig>.Text(nameof(path), r => r.path, (r, v) => r.path = v),
        Columns<FishConfig>.Int(nameof(isSpecial), r => r.isSpecial, (r, v) => r.isSpecial = v),
        Columns<FishConfig>.Int(nameof(horOrver), r => r.horOrver, (r, v) => r.horOrver = v),
        Columns<FishConfig>.Int(nameof(exp), r => r.exp, (r, v) => r.exp = v),
        Columns<FishConfig>.Int(nameof(gold), r => r.gold, (r, v) => r.gold = v),
    ];
    public override IReadOnlyList<ConfigColumn> Columns => Cols;
}

/// <summary>Row n: depth band n of the sea and the values of upgrade level n.</summary>
[ConfigInfo("Configs/FishSchoolConfig")]
public sealed class FishSchoolConfig : BaseConfig
{
    public int interval;
    /// <summary>
    /// The array belongs to the cached record. GetAllConfig returns a new outer array but the same
    /// records, so changing an element here would change it for every later caller until
    /// ClearConfig is called.
    /// </summary>
    public int[] fishIDs = [];
    public int fishTotalCount;
    public int[] specialFishIDS = [];
    public int specialFishCount;
    public int basketNumber;
    public int length;
    public int levelUp;
    public int offLineEarnings;
    public float speedDownAndUp;
    public float speedUP;

    /// <summary>
    /// Two arrays whose lengths can differ from row to row stand among the numbers, so everything
    /// from fishTotalCount on has a varying offset. The Int columns between and after them would
    /// accept each other's values without an error, so check their order by hand.
    /// </summary>
    private static readonly ConfigColumn[] Cols =
    [
        Columns<FishSchoolConfig>.Int(nameof(interval), r => r.interval, (r, v) => r.interval = v),
        Columns<FishSchoolConfig>.IntArray(nameof(fishIDs), r => r.fishIDs, (r, v) => r.fishIDs = v),
        Columns<FishSchoolConfig>.Int(nameof(fishTotalCount), r => r.fishTotalCount, (r, v) => r.fishTotalCount = v),
        Columns<FishSchoolConfig>.IntArray(nameof(specialFishIDS), r => r.specialFishIDS, (r, v) => r.specialFishIDS = v),
        Columns<FishSchoolConfig>.Int(nameof(specialFishCount), r => r.specialFishCount, (r, v) => r.specialFishCount = v),
        Columns<FishSchoolConfig>.Int(nameof(basketNumber), r => r.basketNumber, (r, v) => r.basketNumber = v),
        Columns<FishSchoolConfig>.Int(nameof(length), r => r.length, (r, v) => r.length = v),
        Columns<FishSchoolConfig>.Int(nameof(levelUp), r => r.levelUp, (r, v) => r.levelUp = v),
        Columns<FishSchoolConfig>.Int(nameof(offLineEarnings), r => r.offLineEarnings, (r, v) => r.offLineEarnings = v),
        Columns<FishSchoolConfig>.Float(nameof(speedDownAndUp), r => r.speedDownAndUp, (r, v) => r.speedDownAndUp = v),
        Columns<FishSchoolConfig>.Float(nameof(speedUP), r => r.speedUP, (r, v) => r.speedUP = v),
    ];
    public override IReadOnlyList<ConfigColumn> Columns => Cols;
}

/// <summary>Energy points needed to leave energy level <c>id</c>.</summary>
[ConfigInfo("Configs/LevelConfig")]
public sealed class LevelConfig : BaseConfig
{
    /// <summary>
    /// The id is the level, so it must be unique: ConfigMgr logs a second row with the same id and
    /// skips it, and the value of the first row counts.
    /// </summary>
    public long upgrade_exp;

    private static readonly ConfigColumn[] Cols =
    [
        Columns<LevelConfig>.Long(nameof(upgrade_exp), r => r.upgrade_exp, (r, v) => r.upgrade_exp = v),
    ];
    public override IReadOnlyList<ConfigColumn> Columns => Cols;
}

/// <summary>A prize of the prize center; id 10 is the gold prize.</summary>
[ConfigInfo("Configs/PrizeConfig")]
public sealed class PrizeConfig : BaseConfig
{
    /// <summary>
    /// ServerOdds shows this in its odds tables. When it is null or empty, or the id has no row,
    /// the prize appears by number instead, for example "prize 3" for id 3.
    /// </summary>
    public string? name;
    /// <summary>
    /// The number of chips that completes the prize. ServerOdds leaves rows with 0 or less out of
    /// its list of needed chips.
    /// </summary>
    public int chips;
    public string? path;
    public string? description;
    public string? puzzlePath;
    public string? puzzleName;

    private static readonly ConfigColumn[] Cols =
    [
        Columns<PrizeConfig>.Text(nameof(name), r => r.name, (r, v) => r.name = v),
        Columns<PrizeConfig>.Int(nameof(chips), r => r.chips, (r, v) => r.chips = v),
        Columns<PrizeConfig>.Text(nameof(path), r => r.path, (r, v) => r.path = v),
        Columns<PrizeConfig>.Text(nameof(description), r => r.description, (r, v) => r.description = v),
        Columns<PrizeConfig>.Text(nameof(puzzlePath), r => r.puzzlePath, (r, v) => r.puzzlePath = v),
        Columns<PrizeConfig>.Text(nameof(puzzleName), r => r.puzzleName, (r, v) => r.puzzleName = v),
    ];
    public override IReadOnlyList<ConfigColumn> Columns => Cols;
}

/// <summary>One tier of the tiered dollar redemption.</summary>
[ConfigInfo("Configs/RedeemConfig")]
public sealed class RedeemConfig : BaseConfig
{
    public int cost_dl;
    public int remain;
    public int logindays;
    public int collect_fish;
    public int collect_item;
    public int level;

    /// <summary>
    /// All six columns are Int, so no reader can notice a wrong order. Compare the list with the
    /// table when changing it.
    /// </summary>
    private static readonly ConfigColumn[] Cols =
    [
        Columns<RedeemConfig>.Int(nameof(cost_dl), r => r.cost_dl, (r, v) => r.cost_dl = v),
        Columns<RedeemConfig>.Int(nameof(remain), r => r.remain, (r, v) => r.remain = v),
        Columns<RedeemConfig>.Int(nameof(logindays), r => r.logindays, (r, v) => r.logindays = v),
        Columns<RedeemConfig>.Int(nameof(collect_fish), r => r.collect_fish, (r, v) => r.collect_fish = v),
        Columns<RedeemConfig>.Int(nameof(collect_item), r => r.collect_item, (r, v) => r.collect_item = v),
        Columns<RedeemConfig>.Int(nameof(level), r => r.level, (r, v) => r.level = v),
    ];
    public override IReadOnlyList<ConfigColumn> Columns => Cols;
}

/// <summary>One scratch-card outcome: 1 gift-card value ("YMX"), 2 diamonds ("ZS").</summary>
[ConfigInfo("Configs/ScratchConfig")]
public sealed class ScratchConfig : BaseConfig
{
    public int type;
    /// <summary>
    /// A Float, while the field of the same name in TaskConfig is an Int, so code that handles both
    /// kinds of reward has to convert one of them.
    /// </summary>
    public float reward_num;
    public int probability;
    public int probability_2;

    private static readonly ConfigColumn[] Cols =
    [
        Columns<ScratchConfig>.Int(nameof(type), r => r.type, (r, v) => r.type = v),
        Columns<ScratchConfig>.Float(nameof(reward_num), r => r.reward_num, (r, v) => r.reward_num = v),
        Columns<ScratchConfig>.Int(nameof(probability), r => r.probability, (r, v) => r.probability = v),
        Columns<ScratchConfig>.Int(nameof(probability_2), r => r.probability_2, (r, v) => r.probability_2 = v),
    ];
    public override IReadOnlyList<ConfigColumn> Columns => Cols;
}

/// <summary>The daily task of sign-in day <c>id</c>.</summary>
[ConfigInfo("Configs/TaskConfig")]
public sealed class TaskConfig : BaseConfig
{
    /// <summary>
    /// GetConfig returns null for a day that has no row, so a caller must check the record before
    /// it uses the task.
    /// </summary>
    public string? task;
    public string? task_details;
    public int max_num;
    public int reward_type;
    public int reward_num;
    public string? key;
    public float addition;

    private static readonly ConfigColumn[] Cols =
    [
        Columns<TaskConfig>.Text(nameof(task), r => r.task, (r, v) => r.task = v),
        Columns<TaskConfig>.Text(nameof(task_details), r => r.task_details, (r, v) => r.task_details = v),
        Columns<TaskConfig>.Int(nameof(max_num), r => r.max_num, (r, v) => r.max_num = v),
        Columns<TaskConfig>.Int(nameof(reward_type), r => r.reward_type, (r, v) => r.reward_type = v),
        Columns<TaskConfig>.Int(nameof(reward_num), r => r.reward_num, (r, v) => r.reward_num = v),
        Columns<TaskConfig>.Text(nameof(key), r => r.key, (r, v) => r.key = v),
        Columns<TaskConfig>.Float(nameof(addition), r => r.addition, (r, v) => r.addition = v),
    ];
    public override IReadOnlyList<ConfigColumn> Columns => Cols;
}

/// <summary>One sector of the map screen's prize wheel.</summary>
[ConfigInfo("Configs/TurntableConfig")]
public sealed class TurntableConfig : BaseConfig
{
    public int reward_type;
    public int cout;
    public int angle;
    public int probability;
    public string? icon_path;
    public float[] localScale = [];

    /// <summary>
    /// The next record begins where localScale ends, so a misread array length here damages the
    /// following sectors too, starting with their ids.
    /// </summary>
    private static readonly ConfigColumn[] Cols =
    [
        Columns<TurntableConfig>.Int(nameof(reward_type), r => r.reward_type, (r, v) => r.reward_type = v),
        Columns<TurntableConfig>.Int(nameof(cout), r => r.cout, (r, v) => r.cout = v),
        Columns<TurntableConfig>.Int(nameof(angle), r => r.angle, (r, v) => r.angle = v),
        Columns<TurntableConfig>.Int(nameof(probability), r => r.probability, (r, v) => r.probability = v),
        Columns<TurntableConfig>.Text(nameof(icon_path), r => r.icon_path, (r, v) => r.icon_path = v),
        Columns<TurntableConfig>.FloatArray(nameof(localScale), r => r.localScale, (r, v) => r.localScale = v),
    ];
    public override IReadOnlyList<ConfigColumn> Columns => Cols;
}

/// <summary>The fifteen record types, for the table builder and the checks of the shipped data.</summary>
public static class ConfigTables
{
    /// <summary>
    /// Holds factories rather than instances, so each call gives a fresh record with id 0, null
    /// texts and empty arrays that the caller may fill without touching the cache of ConfigMgr. A
    /// new record type must be added by hand. ConfigMgr works from its type argument and would load
    /// the type anyway, but code that walks this list would pass over it.
    /// </summary>
    public static readonly IReadOnlyList<Func<BaseConfig>> All =
    [
        () => new BonusConfig(), () => new BossGameConfig(), () => new CollectConfig(), () => new ConversitionConfig(),
        () => new DLProduceConfig(), () => new EmailConfig(), () => new EnergyCofig(), () => new FishConfig(),
        () => new FishSchoolConfig(), () => new LevelConfig(), () => new PrizeConfig(), () => new RedeemConfig(),
        () => new ScratchConfig(), () => new TaskConfig(), () => new TurntableConfig(),
    ];
}
