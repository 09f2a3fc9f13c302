namespace TidalCatch.Server.Redemption;

/// <summary>
/// One cash-out request as the player confirmed it on the redemption page. <see cref="Id"/> is the
/// game's own id of the request (also the Message-ID of its mail), so a request sent twice is one.
/// </summary>
public sealed record RedemptionRequest(
    string Id, string Account, string Tier, int Amount, string Email,
    DateTimeOffset Created, DateTimeOffset? Confirmed = null)
{
    /// <summary>True when both name the same request: the same id and the same fields.</summary>
    public bool SameRequestAs(RedemptionRequest other) =>
        Id == other.Id && Account == other.Account && Tier == other.Tier && Amount == other.Amount && Email == other.Email;
}

/// <summary>Where the server keeps redemption requests. Implementations must be safe for concurrent calls.</summary>
public interface IRedemptionStore
{
    /// <summary>Stores the request unless one with its id is there; returns the stored one either way.</summary>
    Task<RedemptionRequest> SaveAsync(RedemptionRequest request, CancellationToken cancel = default);

    Task<RedemptionRequest?> ReadAsync(string id, CancellationToken cancel = default);

    /// <summary>Sets the confirmation time once; a later confirmation keeps the first time. Null when the id is unknown.</summary>
    Task<RedemptionRequest?> ConfirmAsync(string id, DateTimeOffset at, CancellationToken cancel = default);

    /// <summary>All requests, oldest first.</summary>
    Task<IReadOnlyList<RedemptionRequest>> ListAsync(CancellationToken cancel = default);
}

/// <summary>Requests in process memory, for a server without a database.</summary>
public sealed class MemoryRedemptionStore : IRedemptionStore
{
    private readonly object _gate = new();
    private readonly Dictionary<string, RedemptionRequest> _byId = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    public Task<RedemptionRequest> SaveAsync(RedemptionRequest request, CancellationToken cancel = default)
    {
        lock (_gate)
        {
            if (_byId.TryGetValue(request.Id, out var known)) return Task.FromResult(known);
            _byId[request.Id] = request;
            _order.Add(request.Id);
            return Task.FromResult(request);
        }
    }

    public Task<RedemptionRequest?> ReadAsync(string id, CancellationToken cancel = default)
    {
        lock (_gate) return Task.FromResult(_byId.GetValueOrDefault(id));
    }

    public Task<RedemptionRequest?> ConfirmAsync(string id, DateTimeOffset at, CancellationToken cancel = default)
    {
        lock (_gate)
        {
            if (!_byId.TryGetValue(id, out var known)) return Task.FromResult<RedemptionRequest?>(null);
            if (known.Confirmed == null) _byId[id] = known = known with { Confirmed = at };
            return Task.FromResult<RedemptionRequest?>(known);
        }
    }

    public Task<IReadOnlyList<RedemptionRequest>> ListAsync(CancellationToken cancel = default)
    {
        lock (_gate) return Task.FromResult<IReadOnlyList<RedemptionRequest>>(_order.Select(id => _byId[id]).ToList());
    }
}
