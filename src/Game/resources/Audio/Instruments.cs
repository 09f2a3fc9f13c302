using System.Runtime.CompilerServices;

namespace TidalCatch.Game.Audio;

/// <summary>
/// Note voices that add themselves into a buffer. With <c>wrap</c> a note running past the end
/// continues at the start, which is how loops stay seamless.
/// </summary>
internal static class Instruments
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slot(int length, int start, int i, bool wrap, out int index)
    {
        index = start + i;
        if (index < length) return true;
        index -= length;
        return wrap && index < start;
    }

    /// <summary>Two-operator FM marimba: wooden attack that softens into a round tone.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Marimba(float[] buf, int start, float freq, float amp, float tau, int rate, bool wrap = false)
    {
        float ampDecay = MathF.Exp(-1f / (tau * rate));
        float modDecay = MathF.Exp(-1f / (0.045f * rate));
        int attack = Math.Max(1, (int)(0.003f * rate));
        int n = attack + (int)(tau * 5f * rate);
        int fadeFrom = n - n / 5;
        var car = new Phasor(freq, rate);
        var mod = new Phasor(freq * 4f, rate);
        float env = 1f, index = 1.1f * 0.25f;
        for (int i = 0; i < n; i++)
        {
            if (!Slot(buf.Length, start, i, wrap, out int k)) break;
            float a = i < attack ? (float)i / attack : env;
            // The last fifth fades to zero so a cut tail never clicks.
            if (i > fadeFrom) a *= (float)(n - i) / (n - fadeFrom);
            buf[k] += car.Shifted((index + 0.03f) * mod.Sin) * a * amp;
            car.Next();
            mod.Next();
            if (i >= attack) env *= ampDecay;
            index *= modDecay;
        }
    }

    /// <summary>FM bell: inharmonic 3.5 ratio gives the glassy shine of chimes and stars.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bell(float[] buf, int start, float freq, float amp, float tau, int rate, bool wrap = false)
    {
        float ampDecay = MathF.Exp(-1f / (tau * rate));
        float modDecay = MathF.Exp(-1f / (tau * 0.4f * rate));
        int attack = Math.Max(1, (int)(0.002f * rate));
        int n = attack + (int)(tau * 5f * rate);
        int fadeFrom = n - n / 5;
        var car = new Phasor(freq, rate);
        var mod = new Phasor(freq * 3.5f, rate);
        float env = 1f, index = 1.6f * 0.2f;
        for (int i = 0; i < n; i++)
        {
            if (!Slot(buf.Length, start, i, wrap, out int k)) break;
            float a = i < attack ? (float)i / attack : env;
            // The last fifth fades to zero so a cut tail never clicks.
            if (i > fadeFrom) a *= (float)(n - i) / (n - fadeFrom);
            buf[k] += car.Shifted(index * mod.Sin) * a * amp;
            car.Next();
            mod.Next();
            if (i >= attack) env *= ampDecay;
            index *= modDecay;
        }
    }

    /// <summary>Soft breathy flute: sine with a little second and third harmonic and delayed vibrato.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Flute(float[] buf, int start, float freq, float amp, float gate, int rate, ref Noise noise, bool wrap = false)
    {
        var env = new Adsr(0.06f, 0.15f, 0.8f, 0.18f);
        int n = (int)(env.Length(gate) * rate);
        var osc = new Phasor(freq, rate);
        var breathFilter = new OnePole(2500f, rate);
        for (int i = 0; i < n; i++)
        {
            if (!Slot(buf.Length, start, i, wrap, out int k)) break;
            float t = (float)i / rate;
            // Vibrato eases in after the attack; retuning every 32 samples is smooth enough.
            if ((i & 31) == 0 && t > 0.25f)
                osc.SetFrequency(freq * (1f + 0.004f * Osc.Sine(5.2f * t) * MathF.Min(1f, (t - 0.25f) * 3f)), rate);
            float breath = breathFilter.LowPass(noise.Next());
            float s = osc.Sin + 0.18f * osc.Sin2 + 0.06f * osc.Sin3 + 0.05f * breath;
            buf[k] += s * env.Level(t, gate) * amp;
            osc.Next();
        }
    }

    /// <summary>Round plucked bass: sine with a touch of second and third harmonic.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bass(float[] buf, int start, float freq, float amp, float gate, int rate, bool wrap = false)
    {
        const float release = 0.08f;
        int n = (int)((gate + release) * rate);
        int attack = Math.Max(1, (int)(0.008f * rate));
        int gateEnd = (int)(gate * rate);
        int releaseLen = Math.Max(1, n - gateEnd);
        float decay = MathF.Exp(-1f / (0.45f * rate));
        var osc = new Phasor(freq, rate);
        float env = 1f;
        for (int i = 0; i < n; i++)
        {
            if (!Slot(buf.Length, start, i, wrap, out int k)) break;
            float a = i < attack ? (float)i / attack : env;
            if (i >= gateEnd) a *= 1f - (float)(i - gateEnd) / releaseLen;
            buf[k] += (osc.Sin + 0.3f * osc.Sin2 + 0.08f * osc.Sin3) * a * amp;
            osc.Next();
            if (i >= attack) env *= decay;
        }
    }

    /// <summary>
    /// Plucked string (Karplus-Strong) with an all-pass for exact tuning; sounds like a ukulele
    /// at this register. ring is the time to fall by 60 dB.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void String(float[] buf, int start, float freq, float amp, float ring, int rate, ref Noise noise, bool wrap = false)
    {
        float period = (float)rate / freq;
        int len = (int)(period - 0.5f);
        float frac = period - 0.5f - len;
        if (frac < 0.1f) { len--; frac += 1f; }
        float c = (1f - frac) / (1f + frac);
        var line = new float[len];
        // A softened noise burst makes a mellow, nylon-like pluck.
        var soften = new OnePole(freq * 6f, rate);
        for (int i = 0; i < len; i++) line[i] = soften.LowPass(noise.Next());
        float loss = MathF.Pow(0.001f, 1f / (ring * freq));
        int n = (int)(ring * rate);
        int fadeStart = n - Math.Max(1, (int)(0.05f * rate));
        float last = 0f, apX = 0f, apY = 0f;
        int pos = 0;
        for (int i = 0; i < n; i++)
        {
            if (!Slot(buf.Length, start, i, wrap, out int k)) break;
            float cur = line[pos];
            float avg = loss * 0.5f * (cur + last);
            last = cur;
            float ap = c * avg + apX - c * apY;
            apX = avg;
            apY = ap;
            line[pos] = ap;
            if (++pos == len) pos = 0;
            float fade = i < fadeStart ? 1f : (float)(n - i) / (n - fadeStart);
            buf[k] += cur * amp * fade;
        }
    }

    /// <summary>Coin "ting": a square pulse softened by a low-pass, with a faint bell partial.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Coin(float[] buf, int start, float freq, float amp, float tau, int rate)
    {
        int n = (int)((tau * 6f + 0.005f) * rate);
        var lp = new Svf(freq * 3f, 0.7f, rate);
        float dt = freq / rate, p = 0f, p2 = 0f;
        for (int i = 0; i < n; i++)
        {
            int k = start + i;
            if (k >= buf.Length) break;
            float t = (float)i / rate;
            float s = lp.LowPass(Osc.Square(p, dt)) * 0.7f + 0.35f * Osc.Sine(p2);
            buf[k] += s * Env.Pluck(t, 0.001f, tau) * amp;
            p += dt; if (p >= 1f) p -= 1f;
            p2 += dt * 2.76f; if (p2 >= 1f) p2 -= 1f;
        }
    }
}
