using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>One depth band of the sea: its label and its school of fish.</summary>
public sealed class MapItem : Component
{
    public Text? _depth;
    public float x, y;
    public FishSchoolConfig? config;
    public List<int> _specialFishIDS = new();

    /// <summary>Hidden by a special mode (or the dollar-fish guide).</summary>
    public bool Hidden { get; private set; }

    /// <summary>
    /// Far outside the view: the band's object is inactive, so its fish take no calls, draw nothing
    /// and cannot be touched; they wake where they were when the view comes near.
    /// </summary>
    public bool Asleep { get; private set; }

    public void SetAsleep(bool asleep)
    {
        if (Asleep == asleep) return;
        Asleep = asleep;
        Apply();
    }

    private void Apply() => Object.SetActive(!Hidden && !Asleep);

    public void Init(float width, float height, FishSchoolConfig row)
    {
        x = width;
        y = height;
        config = row;
        Object.SizeDelta = new Vector2(width, height);
        if (_depth != null) _depth.Value = row.length + " m \u2014";
    }

    protected override void Start()
    {
        if (config == null) return;
        for (int i = 0; i < config.fishTotalCount; i++) RandomFish();
    }

    /// <summary>Adds one fish of the band's school at a random place in the band.</summary>
    public void RandomFish()
    {
        if (config == null || config.fishIDs.Length == 0) return;
        var rnd = GameServices.Random;
        int fishId = config.fishIDs[rnd.RandInt(0, config.fishIDs.Length)];
        var row = ConfigMgr.Instance.GetConfig<FishConfig>(fishId);
        if (row?.path == null || !Scene.Assets.Templates.Contains(row.path)) return;
        var made = Scene.Instantiate(row.path, Object);
        var fish = made?.GetComponent<FishItem>();
        if (fish == null) { made?.Destroy(); return; }
        fish.SetPos(new Vector2(rnd.RandFloat(-x * 0.5f, x * 0.5f), rnd.RandFloat(-y * 0.5f, y * 0.5f)));
        fish.depth = config.length;
        fish.isSpecil = row.isSpecial;
        fish.horOrver = row.horOrver;
        fish.exp = row.exp;
        fish.id = row.id;
        fish._gold = row.gold;
    }

    /// <summary>true hides the band, false shows it (it stays asleep while far from the view).</summary>
    public void EnableImte(bool bol)
    {
        Hidden = bol;
        Apply();
    }
}
