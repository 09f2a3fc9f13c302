namespace TidalCatch.Engine;

/// <summary>What a player may put on a key of their choice.</summary>
public enum BoundAction { Cast, SteerLeft, SteerRight, Back, Confirm }

/// <summary>
/// The key of each bound action. One key does one action: binding a key that another action
/// holds gives that action the key given up, so nothing is left without a key.
/// </summary>
public sealed class KeyBindings
{
    public static readonly BoundAction[] All = [BoundAction.Cast, BoundAction.SteerLeft, BoundAction.SteerRight, BoundAction.Back, BoundAction.Confirm];

    private readonly Key[] _keys = new Key[All.Length];

    public KeyBindings() => Reset();

    public Key this[BoundAction action] => _keys[(int)action];

    public static Key Default(BoundAction action) => action switch
    {
        BoundAction.Cast => Key.Space,
        BoundAction.SteerLeft => Key.Left,
        BoundAction.SteerRight => Key.Right,
        BoundAction.Back => Key.Escape,
        _ => Key.Enter,
    };

    /// <summary>Keys a player can choose: letters, digits and the named keys; not F11 (fullscreen) nor Shift (it modifies Tab).</summary>
    public static bool CanBind(Key key) => key is not (Key.None or Key.F11 or Key.Shift) && Enum.IsDefined(key);

    /// <summary>Puts <paramref name="key"/> on <paramref name="action"/>; the action that held it takes the old key. False for a key that cannot be bound.</summary>
    public bool Bind(BoundAction action, Key key)
    {
        if (!CanBind(key)) return false;
        var old = _keys[(int)action];
        for (int i = 0; i < _keys.Length; i++)
            if (_keys[i] == key && i != (int)action) _keys[i] = old;
        _keys[(int)action] = key;
        return true;
    }

    public void Reset()
    {
        foreach (var a in All) _keys[(int)a] = Default(a);
    }

    /// <summary>The key's name as a player reads it ("Space", "Left", "W", "3").</summary>
    public static string NameOf(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.Left => "Left",
        Key.Right => "Right",
        Key.Up => "Up",
        Key.Down => "Down",
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    /// <summary>A stored key name back to the key (the enum's own name, "Space", "W", "D3"); None for anything else.</summary>
    public static Key Parse(string? name) =>
        Enum.TryParse<Key>(name, ignoreCase: false, out var k) && CanBind(k) && !int.TryParse(name, out _) ? k : Key.None;
}
