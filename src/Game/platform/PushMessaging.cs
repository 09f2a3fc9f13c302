namespace TidalCatch.Game;

/// <summary>A push message as the messaging service hands it over.</summary>
public sealed record PushMessage(string From, string MessageId, string Badge, string Title, string Body);

/// <summary>The push-messaging client: a dependency check, then token and message notices.</summary>
public interface IPushMessaging
{
    /// <summary>Checks (and repairs) the client's own dependencies; the answer may arrive on another thread.</summary>
    Task<string> CheckAndFixDependenciesAsync();
    event Action<object, string>? TokenReceived;
    event Action<object, PushMessage>? MessageReceived;
}

/// <summary>
/// The desktop has no push service: the check reports "available" and no message ever arrives,
/// so the game only logs that messaging is ready.
/// </summary>
public sealed class DesktopPushMessaging : IPushMessaging
{
    public Task<string> CheckAndFixDependenciesAsync() => Task.FromResult("available");
    public event Action<object, string>? TokenReceived;
    public event Action<object, PushMessage>? MessageReceived;

    /// <summary>Lets a test play a delivery through the game's handlers.</summary>
    public void Deliver(PushMessage m) => MessageReceived?.Invoke(this, m);
    public void DeliverToken(string token) => TokenReceived?.Invoke(this, token);
}
