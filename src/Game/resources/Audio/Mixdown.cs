using System.Runtime.CompilerServices;

namespace TidalCatch.Game.Audio;

/// <summary>Turns float mixes into finished 16-bit sample data.</summary>
internal static class Mixdown
{
    /// <summary>Everything above this level is bent smoothly towards 1 instead of clipping.</summary>
    private const float Knee = 0.7f;

    public static float SoftLimit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        float bent = Knee + (1f - Knee) * MathF.Tanh((a - Knee) / (1f - Knee));
        return x < 0f ? -bent : bent;
    }

    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>
    /// A one-shot: DC removed, soft-limited, scaled to the peak level, with short fades at both
    /// ends so that starting or cutting the sound never clicks.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static short[] OneShot(float[] mix, int sampleRate, float peakDb)
    {
        var dc = new DcBlocker(sampleRate);
        for (int i = 0; i < mix.Length; i++) mix[i] = SoftLimit(dc.Process(mix[i]));
        Fade(mix, sampleRate, 0.001f, 0.008f);
        return Quantise(mix, peakDb);
    }

    /// <summary>
    /// A seamless loop: the DC filter is primed with the loop's end before it runs from the
    /// start, so the first sample continues from the last one and the seam is continuous.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static short[] Loop(float[] mix, int sampleRate, float peakDb)
    {
        LoopDcBlock(mix, sampleRate);
        for (int i = 0; i < mix.Length; i++) mix[i] = SoftLimit(mix[i]);
        return Quantise(mix, peakDb);
    }

    /// <summary>A seamless stereo loop, interleaved, both channels scaled by the same gain.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static short[] StereoLoop(float[] left, float[] right, int sampleRate, float peakDb)
    {
        Parallel.Invoke(() => LoopDcBlock(left, sampleRate), () => LoopDcBlock(right, sampleRate));
        float peak = 0f;
        for (int i = 0; i < left.Length; i++)
        {
            left[i] = SoftLimit(left[i]);
            right[i] = SoftLimit(right[i]);
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])));
        }
        float gain = GainFor(peak, peakDb);
        var result = new short[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            result[2 * i] = ToPcm(left[i] * gain);
            result[2 * i + 1] = ToPcm(right[i] * gain);
        }
        return result;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void LoopDcBlock(float[] mix, int sampleRate)
    {
        // The filter forgets within a fraction of a second, so priming on the last second suffices.
        var dc = new DcBlocker(sampleRate);
        for (int i = Math.Max(0, mix.Length - sampleRate); i < mix.Length; i++) dc.Process(mix[i]);
        for (int i = 0; i < mix.Length; i++) mix[i] = dc.Process(mix[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Fade(float[] mix, int sampleRate, float inSeconds, float outSeconds)
    {
        int fadeIn = Math.Min(mix.Length, Math.Max(1, (int)(inSeconds * sampleRate)));
        for (int i = 0; i < fadeIn; i++) mix[i] *= (float)i / fadeIn;
        int fadeOut = Math.Min(mix.Length, Math.Max(1, (int)(outSeconds * sampleRate)));
        for (int i = 0; i < fadeOut; i++) mix[mix.Length - 1 - i] *= (float)i / fadeOut;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static short[] Quantise(float[] mix, float peakDb)
    {
        float peak = 0f;
        for (int i = 0; i < mix.Length; i++) peak = MathF.Max(peak, MathF.Abs(mix[i]));
        float gain = GainFor(peak, peakDb);
        var result = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++) result[i] = ToPcm(mix[i] * gain);
        return result;
    }

    private static float GainFor(float peak, float peakDb) => peak > 1e-6f ? DbToGain(peakDb) / peak : 0f;

    private static short ToPcm(float x)
    {
        float s = MathF.Round(x * 32767f);
        return (short)Math.Clamp(s, -32767f, 32767f);
    }
}
