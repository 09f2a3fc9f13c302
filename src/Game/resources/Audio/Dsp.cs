using System.Runtime.CompilerServices;

namespace TidalCatch.Game.Audio;

/// <summary>Oscillators and envelopes. Phases are in cycles (0..1 is one period).</summary>
internal static class Osc
{
    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;
    // One guard entry so interpolation never wraps inside the loop.
    private static readonly float[] SineTable = BuildSine();

    private static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    // Offset that keeps table indices positive for the slightly negative phases FM produces.
    private const float Headroom = 16f;

    /// <summary>
    /// Table sine with linear interpolation, several times cheaper than MathF.Sin.
    /// The phase may be anything above -16 cycles.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(float phase)
    {
        float x = (phase + Headroom) * TableSize;
        int i = (int)x;
        float frac = x - i;
        i &= TableSize - 1;
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * frac;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Triangle(float phase)
    {
        float p = phase - MathF.Floor(phase);
        return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
    }

    /// <summary>Band-limited saw (PolyBLEP); dt is the phase step per sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saw(float phase, float dt)
    {
        float p = phase - MathF.Floor(phase);
        return 2f * p - 1f - PolyBlep(p, dt);
    }

    /// <summary>Band-limited pulse (PolyBLEP) with the given duty cycle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Square(float phase, float dt, float duty = 0.5f)
    {
        float p = phase - MathF.Floor(phase);
        float v = p < duty ? 1f : -1f;
        v += PolyBlep(p, dt);
        float q = p - duty;
        q -= MathF.Floor(q);
        v -= PolyBlep(q, dt);
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float PolyBlep(float p, float dt)
    {
        if (p < dt) { p /= dt; return p + p - p * p - 1f; }
        if (p > 1f - dt) { p = (p - 1f) / dt; return p * p + p + p + 1f; }
        return 0f;
    }

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);
}

/// <summary>
/// Sine oscillator as a rotating phasor: one complex multiply per sample gives the sine and
/// cosine exactly, far cheaper than a lookup. Harmonics follow from them (sin 2x = 2 sin x cos x).
/// </summary>
internal struct Phasor
{
    private double _sin, _cos, _rs, _rc;

    public Phasor(float freq, int rate, float phase = 0f)
    {
        double a = 2 * Math.PI * phase;
        _sin = Math.Sin(a);
        _cos = Math.Cos(a);
        _rs = _rc = 0;
        SetFrequency(freq, rate);
    }

    public readonly float Sin => (float)_sin;
    public readonly float Cos => (float)_cos;
    /// <summary>Second harmonic of the current phase.</summary>
    public readonly float Sin2 => (float)(2 * _sin * _cos);
    /// <summary>Third harmonic of the current phase.</summary>
    public readonly float Sin3 => (float)(_sin * (3 - 4 * _sin * _sin));

    public void SetFrequency(float freq, int rate)
    {
        double w = 2 * Math.PI * freq / rate;
        _rs = Math.Sin(w);
        _rc = Math.Cos(w);
    }

    /// <summary>Advances one sample and returns the new sine.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        double s = _sin * _rc + _cos * _rs;
        _cos = _cos * _rc - _sin * _rs;
        _sin = s;
        return (float)s;
    }

    /// <summary>
    /// sin(carrier + beta) for a small beta (|beta| below about 0.35), by short series in beta:
    /// phase modulation without a table lookup.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly float Shifted(float beta)
    {
        float b2 = beta * beta;
        return (float)_sin * (1f - 0.5f * b2) + (float)_cos * beta * (1f - b2 * (1f / 6f));
    }
}

/// <summary>Deterministic white noise (xorshift32), values in [-1, 1).</summary>
internal struct Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next01() => (Next() + 1f) * 0.5f;
}

/// <summary>Attack-decay-sustain-release in seconds; the release starts when the gate closes.</summary>
internal readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Level(float t, float gate)
    {
        if (t < 0f) return 0f;
        float held = t < gate ? t : gate;
        float level;
        if (held < Attack) level = Curve(held / Attack);
        else if (held < Attack + Decay) level = 1f - (1f - Sustain) * Curve((held - Attack) / Decay);
        else level = Sustain;
        if (t < gate) return level;
        float r = t - gate;
        return r >= Release ? 0f : level * (1f - Curve(r / Release));
    }

    /// <summary>Seconds until the envelope is silent for a gate of this length.</summary>
    public float Length(float gate) => gate + Release;

    // Smoothstep keeps the corners of the envelope soft, so no edge clicks.
    private static float Curve(float x) => x * x * (3f - 2f * x);
}

internal static class Env
{
    /// <summary>Quick smooth rise then exponential fall with time constant tau.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Pluck(float t, float attack, float tau)
    {
        if (t < 0f) return 0f;
        if (t < attack) { float x = t / attack; return x * x * (3f - 2f * x); }
        return MathF.Exp(-(t - attack) / tau);
    }

    /// <summary>Raised-cosine window: 0 at both ends of [0, length], 1 in the middle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Hann(float t, float length)
    {
        if (t <= 0f || t >= length) return 0f;
        return 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * t / length);
    }

    /// <summary>Exponential glide from a to b as x goes 0..1 (clamped); pitch sweeps sound even this way.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Glide(float a, float b, float x) => a * MathF.Pow(b / a, Math.Clamp(x, 0f, 1f));
}
