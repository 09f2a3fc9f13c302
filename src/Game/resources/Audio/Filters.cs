using System.Runtime.CompilerServices;

namespace TidalCatch.Game.Audio;

/// <summary>One-pole low-pass: a gentle 6 dB/octave roll-off.</summary>
internal struct OnePole
{
    private float _a;
    private float _z;

    public OnePole(float cutoffHz, int sampleRate)
    {
        _a = 0f;
        _z = 0f;
        SetCutoff(cutoffHz, sampleRate);
    }

    public void SetCutoff(float cutoffHz, int sampleRate) =>
        _a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / sampleRate);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float LowPass(float x) => _z += _a * (x - _z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float HighPass(float x) => x - LowPass(x);
}

/// <summary>
/// State-variable filter (topology-preserving form): stable while its cutoff sweeps,
/// which the whooshes and splashes rely on.
/// </summary>
internal struct Svf
{
    private float _g, _k, _a1, _a2, _a3;
    private float _ic1, _ic2;

    public Svf(float cutoffHz, float q, int sampleRate)
    {
        _g = _k = _a1 = _a2 = _a3 = 0f;
        _ic1 = _ic2 = 0f;
        Set(cutoffHz, q, sampleRate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Set(float cutoffHz, float q, int sampleRate)
    {
        float fc = Math.Clamp(cutoffHz, 10f, sampleRate * 0.45f);
        _g = MathF.Tan(MathF.PI * fc / sampleRate);
        _k = 1f / MathF.Max(q, 0.05f);
        _a1 = 1f / (1f + _g * (_g + _k));
        _a2 = _g * _a1;
        _a3 = _g * _a2;
    }

    /// <summary>Runs one sample; returns the low-pass output and gives band- and high-pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x, out float band, out float high)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        band = v1;
        high = x - _k * v1 - v2;
        return v2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float LowPass(float x) => Process(x, out _, out _);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float BandPass(float x) { Process(x, out float b, out _); return b; }
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float HighPass(float x) { Process(x, out _, out float h); return h; }
}

/// <summary>Removes any DC offset (a high-pass at about 20 Hz).</summary>
internal struct DcBlocker
{
    private float _x1, _y1;
    private readonly float _r;

    public DcBlocker(int sampleRate)
    {
        _x1 = _y1 = 0f;
        _r = 1f - 2f * MathF.PI * 20f / sampleRate;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        float y = x - _x1 + _r * _y1;
        _x1 = x;
        _y1 = y;
        return y;
    }
}

/// <summary>Feedback echo with a darkening feedback path, like a soft tape echo.</summary>
internal sealed class Echo
{
    private readonly float[] _line;
    private readonly float _feedback;
    private OnePole _tone;
    private int _pos;

    public Echo(float seconds, float feedback, float toneHz, int sampleRate)
    {
        _line = new float[Math.Max(1, (int)(seconds * sampleRate))];
        _feedback = feedback;
        _tone = new OnePole(toneHz, sampleRate);
    }

    /// <summary>Returns only the echoes (wet signal) for the input sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        float wet = _line[_pos];
        _line[_pos] = x + _tone.LowPass(wet) * _feedback;
        if (++_pos == _line.Length) _pos = 0;
        return wet;
    }
}

/// <summary>
/// A small Schroeder-style room for loops: four damped combs in parallel, then two all-passes.
/// Each stage runs over the whole buffer at once (fast, cache-friendly). The loop's last
/// seconds are fed in first, so the tail of the end rings on at the start and the seam is
/// continuous. The spread shifts the delay lengths so left and right rooms differ.
/// </summary>
internal static class LoopReverb
{
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356];
    private static readonly int[] AllPassTunings = [556, 441];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    /// <summary>Adds gain times the room's answer to the loop <paramref name="send"/> into <paramref name="target"/>.</summary>
    public static void AddTo(float[] target, float[] send, float gain, int sampleRate, float roomSize, float damping, int spread, float primeSeconds)
    {
        // The room runs at half rate: its damped tail has nothing above a quarter of the
        // sample rate anyway, and this halves the work of the slowest stage of the music.
        var loop = send;
        int n = loop.Length;
        int half = (n + 1) / 2;
        int rate = sampleRate / 2;
        int prime = Math.Min(half, (int)(primeSeconds * rate));
        var input = new float[prime + half];
        for (int j = 0; j < half; j++)
        {
            int a = 2 * j, b = Math.Min(2 * j + 1, n - 1);
            input[prime + j] = 0.5f * (loop[a] + loop[b]);
        }
        Array.Copy(input, half, input, 0, prime); // the loop's end leads into its start

        double scale = rate / 44100.0;
        var sum = new float[input.Length];
        foreach (int tuning in CombTunings)
        {
            var line = new float[(int)((tuning + spread) * scale)];
            int pos = 0;
            float store = 0f;
            for (int i = 0; i < input.Length; i++)
            {
                float y = line[pos];
                store = y + (store - y) * damping;
                line[pos] = input[i] * 0.25f + store * roomSize;
                if (++pos == line.Length) pos = 0;
                sum[i] += y;
            }
        }
        foreach (int tuning in AllPassTunings)
        {
            var line = new float[(int)((tuning + spread) * scale)];
            int pos = 0;
            for (int i = 0; i < sum.Length; i++)
            {
                float buffered = line[pos];
                float x = sum[i];
                line[pos] = x + buffered * 0.5f;
                sum[i] = buffered - x;
                if (++pos == line.Length) pos = 0;
            }
        }

        // Back to full rate by linear interpolation, wrapping at the end so the seam stays smooth.
        for (int i = 0; i < n; i++)
        {
            int j = i >> 1;
            float a = sum[prime + j];
            float wet = (i & 1) == 0 ? a : 0.5f * (a + sum[prime + (j + 1 == half ? 0 : j + 1)]);
            target[i] += gain * wet;
        }
    }
}
