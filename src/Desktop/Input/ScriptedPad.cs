using System.Globalization;
using System.Text;

namespace TidalCatch.Desktop.Input;

/// <summary>
/// A gamepad played from a text file, for trying the pad controls where no pad can be plugged in
/// (a virtual display has none). Each line holds buttons for a while, then lets go:
/// <c>A</c>, <c>down 0.3</c>, <c>left+a 1.5</c>, <c>stick -1 0 0.8</c> (the left stick, x then y,
/// y growing downwards), <c>wait 2</c>; blank lines and lines starting with # are skipped. Lines
/// appended while the game runs are played as they come, so a shell can drive it step by step.
/// Its states go where a real pad's do (<see cref="GamepadInput.Apply"/>).
/// </summary>
public sealed class ScriptedPad
{
    /// <summary>How long a line without a time holds its buttons.</summary>
    public const float DefaultHold = 0.1f;
    private const float PollSeconds = 0.1f;

    /// <summary>One line of a script: what is held, for how long.</summary>
    public readonly record struct Step(PadState State, float Seconds);

    private readonly string _path;
    private readonly Action<string>? _log;
    private readonly Queue<Step> _steps = new();
    private readonly StringBuilder _partial = new();
    private long _readTo;
    private float _sincePoll = PollSeconds;
    private Step _current;
    private float _left;
    private int _framesHeld;
    private bool _active, _releasing;

    public ScriptedPad(string path, Action<string>? log = null)
    {
        _path = path;
        _log = log;
    }

    /// <summary>Steps not yet begun.</summary>
    public int Pending => _steps.Count;

    /// <summary>The pad in this frame, <paramref name="dt"/> seconds after the last one.</summary>
    public PadState Next(float dt)
    {
        _sincePoll += dt;
        if (_sincePoll >= PollSeconds && (!_active || _steps.Count == 0))
        {
            _sincePoll = 0;
            ReadNewLines();
        }
        if (_active)
        {
            _left -= dt;
            _framesHeld++;
            // Every step is held for at least one frame, and a release frame follows a press, so
            // two presses of the same button in a row count as two.
            if (_left <= 0 && _framesHeld > 1)
            {
                _active = false;
                if (!_releasing && !_current.State.Equals(default(PadState)))
                {
                    _releasing = true;
                    return default;
                }
            }
            else return _current.State;
        }
        _releasing = false;
        if (_steps.Count == 0) return default;
        _current = _steps.Dequeue();
        _left = _current.Seconds;
        _framesHeld = 1;
        _active = true;
        return _current.State;
    }

    /// <summary>Adds the lines of a script (tests, or a script given whole).</summary>
    public void Feed(string text)
    {
        foreach (var line in text.Split('\n')) AddLine(line);
    }

    private void ReadNewLines()
    {
        try
        {
            using var f = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (f.Length < _readTo) { _readTo = 0; _partial.Clear(); } // the file was started again
            if (f.Length == _readTo) return;
            f.Seek(_readTo, SeekOrigin.Begin);
            var buf = new byte[f.Length - _readTo];
            int n = f.Read(buf, 0, buf.Length);
            _readTo += n;
            _partial.Append(Encoding.UTF8.GetString(buf, 0, n));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return; // not there yet, or being written: the next poll tries again
        }
        string text = _partial.ToString();
        int end = text.LastIndexOf('\n');
        if (end < 0) return;
        _partial.Clear().Append(text, end + 1, text.Length - end - 1);
        Feed(text[..end]);
    }

    private void AddLine(string line)
    {
        line = line.Trim();
        if (line.Length == 0 || line[0] == '#') return;
        if (TryParse(line, out var step, out string? problem)) _steps.Enqueue(step);
        else _log?.Invoke($"pad script: line skipped ({problem}): {line}");
    }

    /// <summary>Reads one script line.</summary>
    public static bool TryParse(string line, out Step step, out string? problem)
    {
        step = default;
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        problem = "empty";
        if (words.Length == 0) return false;
        string head = words[0].ToLowerInvariant();
        if (head == "wait")
        {
            if (words.Length != 2 || !TrySeconds(words[1], out float s)) { problem = "wait needs seconds"; return false; }
            step = new Step(default, s);
            return true;
        }
        if (head == "stick")
        {
            if (words.Length is < 3 or > 4 || !TryAxis(words[1], out float x) || !TryAxis(words[2], out float y))
            {
                problem = "stick needs x and y from -1 to 1";
                return false;
            }
            float hold = DefaultHold;
            if (words.Length == 4 && !TrySeconds(words[3], out hold)) { problem = "not a time: " + words[3]; return false; }
            step = new Step(new PadState(false, false, false, false, false, false, false, false, false, x, y), hold);
            return true;
        }
        bool up = false, down = false, left = false, right = false, a = false, b = false, lb = false, rb = false, start = false;
        foreach (var name in head.Split('+'))
        {
            switch (name)
            {
                case "up": up = true; break;
                case "down": down = true; break;
                case "left": left = true; break;
                case "right": right = true; break;
                case "a": a = true; break;
                case "b": b = true; break;
                case "lb": lb = true; break;
                case "rb": rb = true; break;
                case "start": start = true; break;
                default: problem = "no such button: " + name; return false;
            }
        }
        float seconds = DefaultHold;
        if (words.Length > 2 || (words.Length == 2 && !TrySeconds(words[1], out seconds)))
        {
            problem = "buttons take one time in seconds";
            return false;
        }
        step = new Step(new PadState(up, down, left, right, a, b, lb, rb, start, 0, 0), seconds);
        return true;
    }

    private static bool TrySeconds(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && v >= 0 && v <= 3600 && float.IsFinite(v);

    private static bool TryAxis(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && v >= -1 && v <= 1;
}
