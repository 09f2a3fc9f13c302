using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// Starts the attribution service when the scene creates it. The service's own callbacks go to
/// this object by name; the game registers none of its own.
/// </summary>
public sealed class AttributionObject : Component
{
    protected override void Awake()
    {
        string devKey = GameServices.Config.AttributionDevKey;
        if (string.IsNullOrEmpty(devKey)) Log.Waring("attribution starts without a developer key");
        var service = GameServices.Attribution;
        service.SetDevKey(devKey);
        service.Start(devKey, Object.Name);
    }
}
