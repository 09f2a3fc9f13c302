namespace TidalCatch.Game;

/// <summary>The install-attribution service the game reports its events to.</summary>
public interface IAttributionService
{
    void SetDevKey(string devKey);
    /// <summary>Starts the service; <paramref name="callbackObjectName"/> names the object that takes its own callbacks.</summary>
    void Start(string devKey, string callbackObjectName);
    void SendEvent(string name, IReadOnlyDictionary<string, string> parameters);
}

/// <summary>Keeps every event in memory, in order (tests and the headless host).</summary>
public sealed class RecordingAttribution : IAttributionService
{
    public List<(string Name, Dictionary<string, string> Parameters)> Events { get; } = new();
    public string? DevKey { get; private set; }
    public bool Started { get; private set; }

    public void SetDevKey(string devKey) => DevKey = devKey;
    public void Start(string devKey, string callbackObjectName) { DevKey = devKey; Started = true; }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> parameters) =>
        Events.Add((name, new Dictionary<string, string>(parameters, StringComparer.Ordinal)));

    public IEnumerable<string> Names => Events.Select(e => e.Name);
}
