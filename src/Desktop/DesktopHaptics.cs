using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Desktop;

/// <summary>
/// A desktop has no vibration motor, so an impact shakes the picture instead: a short, decaying
/// jolt of a few pixels, stronger and longer for a heavy impact.
/// </summary>
public sealed class DesktopHaptics : IHaptics
{
    private float _amplitude, _remaining, _length, _phase;

    public int Impacts { get; private set; }

    public void Impact(HapticStrength strength)
    {
        Impacts++;
        bool heavy = strength == HapticStrength.Heavy;
        float amp = heavy ? 9f : 4f, length = heavy ? 0.28f : 0.14f;
        // A new impact never weakens one still running.
        if (amp < _amplitude * (_remaining / MathF.Max(_length, 1e-3f))) return;
        _amplitude = amp;
        _length = _remaining = length;
    }

    /// <summary>Advances the shake by a frame and returns the picture's offset in pixels.</summary>
    public Vector2 Step(float dt)
    {
        if (_remaining <= 0) return Vector2.Zero;
        _remaining = MathF.Max(0, _remaining - dt);
        _phase += dt * 90f;
        float k = _amplitude * (_remaining / _length);
        return new Vector2(MathF.Sin(_phase) * k, MathF.Cos(_phase * 1.3f) * k * 0.6f);
    }
}
