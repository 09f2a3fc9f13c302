using TidalCatch.Desktop;
using TidalCatch.Game;

namespace TidalCatch.Testing;

/// <summary>The services a test's game session runs on.</summary>
public static class TestServices
{
    // One HTTP client for every test's sessions, as the desktop program has one.
    private static readonly HttpClientTransport Client = new();

    /// <summary>
    /// The headless services (memory settings, a clock that moves only when told, a seeded random
    /// source), a hand-driven ad network, and HTTP to the configured server once a test sets one.
    /// </summary>
    public static GameServiceSet ForTests(DateTime? now = null, int seed = 1)
    {
        var services = GameServiceSet.Headless(now, seed);
        services.AdNetwork = new ManualAdNetwork();
        services.Transport = new ConfiguredHttpTransport(Client);
        return services;
    }
}
