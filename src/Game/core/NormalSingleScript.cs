namespace TidalCatch.Game;

/// <summary>
/// Singleton of a plain object: made with its parameterless constructor on first use, then
/// <see cref="OnInitialize"/> runs once, and the same object comes back ever after.
/// </summary>
public abstract class NormalSingleScript<T> where T : NormalSingleScript<T>, new()
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance is null)
            {
                // Publish before initializing so that OnInitialize may itself reach Instance.
                _instance = new T();
                _instance.OnInitialize();
            }
            return _instance;
        }
    }

    protected virtual void OnInitialize() { }

    /// <summary>Forgets the instance; the next <see cref="Instance"/> makes a fresh one (tests).</summary>
    public static void ResetForTests() => _instance = null;
}
