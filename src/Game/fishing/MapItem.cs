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

    /// <summary>The band is far outside the view: its fish rest until it comes near again.</summary>
    public bool Dormant { get; private set; }

    public void SetDormant(bool dormant)
    {
        if (Dormant == dormant) return;
        Dormant = dormant;
        for (int i = 0; i < Object.ChildCount; i++)
            Object.GetChild(i).GetComponent<FishItem>()?.SetDormant(dormant);
    }

    public void Init(float width, float height, FishSchoolConfig row)
    {
        x = width;
        y = height;
        config = row;
        Object.SizeDelta = new Vector2(width, height);
        if (_depth != null) _depth.Value = row.length + "M一";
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
        if (Dormant) fish.SetDormant(true);
    }

    /// <summary>true hides the band, false shows it.</summary>
    public void EnableImte(bool bol) => Object.SetActive(!bol);
}
