/*
 * Synthesises the game's effects sample by sample and returns each as a fresh float array.
 * GameSounds lists the public methods as recipes and runs them through Parallel.For, so they keep
 * no shared mutable state: buffers, filters, phases and noise are locals. A typical method
 * allocates its buffer, fills it in a loop from oscillators, filters and envelopes, then lets
 * Instruments or the private Add helpers mix more layers on top. That order matters, because
 * several first loops assign with = while later layers use +=. Noise seeds are constants, which
 * keeps the result repeatable, and Mixdown receives the finished mix with a peak level from the
 * recipe.
 */
using System.Runtime.CompilerServices;

namespace TidalCatch.Game.Audio;

/// <summary>The game's sound effects, each a mono float mix at <see cref="Rate"/>.</summary>
internal static class EffectSounds
{
    /// <summary>
    /// GameSounds.Build also hands this rate to Mixdown and WavFile and divides by it for the
    /// clip's duration. Svf.Set caps cutoffs at 0.45 of it, 9922.5 Hz here, so lowering it would
    /// also dull the brightest filters.
    /// </summary>
    public const int Rate = 22050;

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];
    private static float Hz(float midi) => Osc.MidiToHz(midi);
    /// <summary>
    /// Truncates exactly as Buffer does, so a time equal to the buffer's length maps to the index
    /// just past its end. For example, 0.03 s is 661.5 samples and gives 661.
    /// </summary>
    private static int At(float seconds) => (int)(seconds * Rate);

    /// <summary>Button press: a short bubble pop rising in pitch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Click()
    {
        var b = Buffer(0.08f);
        float p = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            float f = Env.Glide(520f, 1350f, t / 0.03f);
            // Phase is summed in cycles, one step per sample. Computing it as f * t instead would
            // bend the pitch wrongly, because f itself changes with t.
            p += f / Rate;
            b[i] = (Osc.Sine(p) + 0.15f * Osc.Sine(2f * p)) * Env.Pluck(t, 0.0015f, 0.014f);
        }
        return b;
    }

    /// <summary>The rod swings back: a band of air sweeping up then down.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Cast1()
    {
        var b = Buffer(0.5f);
        var noise = new Noise(0xCA571);
        var bp = new Svf(500f, 1.4f, Rate);
        var body = new Svf(300f, 0.7f, Rate);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            float shape = t < 0.16f ? t / 0.16f : 1f - (t - 0.16f) / 0.3f;
            // The fall reaches zero at 0.46 s but the buffer lasts 0.5 s. Without the clamp shape
            // would go negative there, and squaring it below would bring the noise back.
            shape = Math.Clamp(shape, 0f, 1f);
            // Set computes a tangent and divisions, so it runs once per 16 samples, about 0.7 ms.
            // It leaves the filter's memory alone, so the sweep carries on without a restart.
            // Sample 0 qualifies too, which means the cutoff given to the constructor is replaced
            // before any sound passes.
            if ((i & 15) == 0) bp.Set(400f + 2300f * shape * shape, 1.4f, Rate);
            float n = noise.Next();
            float air = bp.BandPass(n) + 0.5f * body.LowPass(n);
            // The polynomial 3s² - 2s³ has zero slope at both 0 and 1, so the swell starts, peaks
            // and ends without a corner; a shape of 0.5 still gives 0.5.
            b[i] = air * shape * shape * (3f - 2f * shape);
        }
        return b;
    }

    /// <summary>The line runs out: a spinning spool that slows, a thin zing, and the lure's plop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Cast2()
    {
        var b = Buffer(0.9f);
        var noise = new Noise(0xCA572);
        var bp = new Svf(3000f, 2f, Rate);
        float spin = 0f, zing = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            float x = t / 0.7f;
            if ((i & 15) == 0) bp.Set(Env.Glide(3200f, 1600f, x), 2f, Rate);
            spin += Env.Glide(45f, 18f, x) / Rate;
            float flutter = 0.65f + 0.35f * Osc.Sine(spin);
            // The second factor holds at 1 until 0.7 s, then falls in a straight line to 0 at 0.8
            // s, so the spool has stopped before the 0.9 s buffer ends. The 0.7 matches the span
            // of the pitch glides in x.
            float env = Env.Pluck(t, 0.01f, 0.3f) * (t < 0.7f ? 1f : MathF.Max(0f, 1f - (t - 0.7f) / 0.1f));
            float whirr = bp.BandPass(noise.Next()) * flutter * env;
            zing += Env.Glide(2300f, 1200f, t / 0.5f) / Rate;
            float zingEnv = Env.Pluck(t, 0.02f, 0.12f);
            b[i] = whirr * 1.4f + 0.12f * Osc.Sine(zing) * zingEnv;
        }
        float plop = 0f;
        // The plop starts 40 ms before the whirr begins its final fade, so the two overlap. It
        // needs its own loop after the first one, which assigns b[i] and would overwrite it.
        int plopAt = At(0.66f);
        for (int i = 0; plopAt + i < b.Length; i++)
        {
            float t = (float)i / Rate;
            plop += Env.Glide(420f, 140f, t / 0.06f) / Rate;
            b[plopAt + i] += 0.45f * Osc.Sine(plop) * Env.Pluck(t, 0.002f, 0.04f);
        }
        return b;
    }

    /// <summary>A catch breaks the surface: bright spray, a duller body and a few bubbles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Splash()
    {
        var b = Buffer(0.9f);
        var noise = new Noise(0x5B1A5);
        var spray = new Svf(6000f, 0.8f, Rate);
        var body = new Svf(800f, 0.9f, Rate);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            if ((i & 15) == 0) spray.Set(Env.Glide(7000f, 600f, t / 0.5f), 0.8f, Rate);
            // One noise value drives both filters, so spray and body are two shadings of the same
            // burst rather than two separate noises.
            float n = noise.Next();
            b[i] = spray.LowPass(n) * Env.Pluck(t, 0.004f, 0.16f) * 0.9f
                 + body.LowPass(n) * Env.Pluck(t, 0.012f, 0.28f) * 1.2f;
        }
        // Passing noise by ref lets the bubbles carry on from where the spray left the generator.
        AddBubbles(b, ref noise, 9, 0.05f, 0.6f, 0.22f);
        return b;
    }

    /// <summary>
    /// Mixes in count short sines whose pitch rises by 80% over 40 ms. Each bubble takes three
    /// draws in a fixed order: start, pitch, level. With Splash's arguments, draws of 0.5 give a
    /// start at 0.325 s, 850 Hz rising to 1530 Hz, and a level of 0.165. Reordering the draws
    /// changes the sound for the same seed. A bubble stops after 0.12 s or at the buffer's end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddBubbles(float[] b, ref Noise noise, int count, float from, float to, float amp)
    {
        for (int k = 0; k < count; k++)
        {
            int start = At(from + (to - from) * noise.Next01());
            float f0 = 450f + 800f * noise.Next01();
            float a = amp * (0.5f + 0.5f * noise.Next01());
            float p = 0f;
            for (int i = 0; start + i < b.Length && i < At(0.12f); i++)
            {
                float t = (float)i / Rate;
                p += f0 * (1f + 0.8f * MathF.Min(1f, t / 0.04f)) / Rate;
                b[start + i] += a * Osc.Sine(p) * Env.Pluck(t, 0.002f, 0.022f);
            }
        }
    }

    /// <summary>The reel winding in, one second that loops: ratchet ticks over a soft whirr.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Reel()
    {
        const int ticks = 20;
        var b = Buffer(1.0f);
        int n = b.Length;
        var noise = new Noise(0x4EE1);

        // The whirr is noise filtered around the loop twice so that it has no seam.
        var raw = new float[n];
        // The noise is stored because both filter passes must see identical input.
        for (int i = 0; i < n; i++) raw[i] = noise.Next();
        var bp = new Svf(900f, 0.8f, Rate);
        // The output of this pass is dropped; only the filter's memory matters. It ends as if
        // sample n - 1 had just played, so the next pass starts sample 0 from there.
        for (int i = 0; i < n; i++) bp.BandPass(raw[i]);
        for (int i = 0; i < n; i++)
        {
            float cycle = (float)i / n;
            // Four whole wobbles fit the loop, between 0.5 and 1. A fractional count would make
            // the level jump at the seam.
            float wobble = 0.75f + 0.25f * Osc.Sine(4f * cycle);
            // 110 whole cycles per loop, so the hum also joins.
            b[i] = 0.18f * bp.BandPass(raw[i]) * wobble + 0.05f * Osc.Sine(110f * cycle);
        }

        for (int k = 0; k < ticks; k++)
        {
            // Each start is computed from k rather than by adding a rounded step, so no error
            // builds up: 22050 / 20 is 1102.5 and the starts run 0, 1102, 2205, 3307.
            int start = (int)((long)k * n / ticks);
            float level = 0.8f + 0.2f * noise.Next01();
            float ping = 2800f * (0.95f + 0.1f * noise.Next01());
            // A new filter per tick keeps one tick's ringing out of the next, while the shared
            // noise gives each its own grain.
            var click = new Svf(3500f, 1.5f, Rate);
            float p = 0f;
            int len = At(0.03f);
            for (int i = 0; i < len; i++)
            {
                float t = (float)i / Rate;
                // Wrapping lets a tick cross the seam. With the present numbers the last starts at
                // 20947 and ends before 22050, so this matters once ticks get longer or later.
                int idx = (start + i) % n;
                p += ping / Rate;
                b[idx] += level * (click.BandPass(noise.Next()) * Env.Pluck(t, 0.0003f, 0.0025f) * 1.5f
                                   + 0.35f * Osc.Sine(p) * Env.Pluck(t, 0.0005f, 0.004f));
            }
        }
        return b;
    }

    /// <summary>An ordinary catch: a wet blip and two rising marimba notes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Catch()
    {
        var b = Buffer(0.6f);
        float p = 0f;
        for (int i = 0; i < At(0.07f); i++)
        {
            float t = (float)i / Rate;
            p += Env.Glide(300f, 900f, t / 0.05f) / Rate;
            b[i] += 0.35f * Osc.Sine(p) * Env.Pluck(t, 0.002f, 0.02f);
        }
        Instruments.Marimba(b, At(0.02f), Hz(79), 0.55f, 0.09f, Rate);
        // This note would ring for five times 0.14 s plus its attack, longer than the 0.51 s left.
        // Since wrap is false, Marimba stops at the buffer's end.
        Instruments.Marimba(b, At(0.09f), Hz(84), 0.65f, 0.14f, Rate);
        return b;
    }

    /// <summary>A special catch: a quick sparkling bell arpeggio with an echo and shimmer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CatchSpecial()
    {
        var b = Buffer(1.0f);
        float[] notes = [84, 88, 91, 96];
        for (int k = 0; k < notes.Length; k++)
            Instruments.Bell(b, At(0.06f * k), Hz(notes[k]), 0.45f, 0.16f + 0.04f * k, Rate);
        AddShimmer(b, 0.05f, 0.7f, 0.05f, 0x5BEC);
        // The echo comes last because it repeats only what is already in the buffer, here the
        // bells and the shimmer.
        AddEcho(b, 0.11f, 0.35f, 0.4f);
        return b;
    }

    /// <summary>The catch drops into the boat: a wooden thunk, two flops and a small chime.</summary>
    public static float[] Landed()
    {
        var b = Buffer(0.65f);
        var noise = new Noise(0x1A4D);
        AddThunk(b, 0f, 160f, 1f, ref noise);
        AddThunk(b, 0.15f, 190f, 0.5f, ref noise);
        AddThunk(b, 0.27f, 210f, 0.3f, ref noise);
        Instruments.Marimba(b, At(0.06f), Hz(84), 0.25f, 0.12f, Rate);
        Instruments.Marimba(b, At(0.06f), Hz(88), 0.2f, 0.12f, Rate);
        return b;
    }

    /// <summary>
    /// Adds a sine that drops to 55% of its pitch, 160 to 88 Hz for the first thunk, plus a shorter
    /// low-passed noise knock. Each call is capped at 0.25 s and adds to the buffer, so thunks may
    /// overlap.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddThunk(float[] b, float at, float freq, float amp, ref Noise noise)
    {
        int start = At(at);
        var lp = new OnePole(1200f, Rate);
        float p = 0f;
        for (int i = 0; start + i < b.Length && i < At(0.25f); i++)
        {
            float t = (float)i / Rate;
            p += Env.Glide(freq, freq * 0.55f, t / 0.05f) / Rate;
            b[start + i] += amp * (Osc.Sine(p) * Env.Pluck(t, 0.002f, 0.05f)
                                   + 0.6f * lp.LowPass(noise.Next()) * Env.Pluck(t, 0.001f, 0.015f));
        }
    }

    /// <summary>The gold counter running up for one second: coin ticks climbing in pitch, then a ding.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] GoldCount()
    {
        const int ticks = 18;
        var b = Buffer(1.35f);
        for (int k = 0; k < ticks; k++)
        {
            // Dividing by ticks - 1 makes the last tick land exactly on x = 1, and so on the top
            // pitch.
            float x = (float)k / (ticks - 1);
            // Runs from 0 to 0.95 s with the early ticks packed closer: the first gap is about 44
            // ms and the last about 57 ms. That leaves 50 ms before the ding at 1.0 s.
            float at = 0.95f * (1f - (1f - x) * (1f - x) * 0.25f) * x;
            Instruments.Coin(b, At(at), Env.Glide(1300f, 2400f, x), 0.35f, 0.015f, Rate);
        }
        Instruments.Coin(b, At(1.0f), 1975f, 0.35f, 0.05f, Rate);
        Instruments.Bell(b, At(1.0f), Hz(95), 0.45f, 0.09f, Rate);
        return b;
    }

    /// <summary>Coins fly to the counter: a rising glitter, then the classic two-step coin chimes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CoinFly()
    {
        var b = Buffer(1.55f);
        var noise = new Noise(0xF1C0);
        // Used through its band-pass output, and the first Set call replaces both the cutoff and
        // the Q given here.
        var hp = new Svf(5000f, 0.7f, Rate);
        for (int i = 0; i < At(0.85f); i++)
        {
            float t = (float)i / Rate;
            if ((i & 15) == 0) hp.Set(Env.Glide(2500f, 8000f, t / 0.8f), 0.9f, Rate);
            // The window length equals the loop's 0.85 s; change both together, or the glitter
            // will be cut before its window closes.
            b[i] += 0.25f * hp.BandPass(noise.Next()) * Env.Hann(t, 0.85f);
        }
        float[] starts = [0.78f, 0.9f, 1.0f];
        // Semitones added to both notes of a pair, giving 83/88, 85/90 and 87/92. It is indexed by
        // the loop over starts, so it needs at least as many entries.
        float[] lift = [0f, 2f, 4f];
        for (int k = 0; k < starts.Length; k++)
        {
            Instruments.Coin(b, At(starts[k]), Hz(83 + lift[k]), 0.3f, 0.03f, Rate);
            Instruments.Coin(b, At(starts[k] + 0.06f), Hz(88 + lift[k]), 0.35f, 0.1f, Rate);
        }
        return b;
    }

    /// <summary>An upgrade bought: a bright rising arpeggio that lands on a ringing chord.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LevelUp()
    {
        var b = Buffer(1.2f);
        float[] run = [72, 76, 79, 84];
        // Notes start 70 ms apart but are held for 90 ms, so they overlap. The chord at 0.28 s
        // falls on the next step of the same grid.
        for (int k = 0; k < run.Length; k++) AddBrass(b, 0.07f * k, Hz(run[k]), 0.3f, 0.09f);
        float[] chord = [84, 88, 91];
        foreach (float m in chord)
        {
            AddBrass(b, 0.28f, Hz(m), 0.22f, 0.35f);
            Instruments.Bell(b, At(0.28f), Hz(m + 12), 0.12f, 0.25f, Rate);
        }
        AddShimmer(b, 0.25f, 0.8f, 0.04f, 0x1E7E1);
        return b;
    }

    /// <summary>Saw note through a low-pass that closes as it decays: a soft synth brass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddBrass(float[] b, float at, float freq, float amp, float gate)
    {
        var env = new Adsr(0.012f, 0.08f, 0.7f, 0.2f);
        var lp = new Svf(3000f, 0.9f, Rate);
        int start = At(at);
        int n = At(env.Length(gate));
        // Phases are in cycles. The second saw starts at 0.37 so that the two don't begin in step.
        float dt = freq / Rate, p = 0f, q = 0.37f;
        for (int i = 0; i < n && start + i < b.Length; i++)
        {
            float t = (float)i / Rate;
            float e = env.Level(t, gate);
            // The cutoff follows the envelope from 1.5 to 6.5 times the note, so low and high
            // notes get a similar brightness. A 1568 Hz note at full level asks for 10192 Hz,
            // which Svf.Set holds at 9922.5.
            if ((i & 15) == 0) lp.Set(freq * (1.5f + 5f * e), 0.9f, Rate);
            // Two slightly detuned saws make it wider and less buzzy.
            float s = Osc.Saw(p, dt) + Osc.Saw(q, dt * 1.004f);
            b[start + i] += lp.LowPass(s * 0.5f) * e * amp;
            // One subtraction is enough to return the phase below 1, because dt stays well under a
            // full cycle.
            p += dt; if (p >= 1f) p -= 1f;
            q += dt * 1.004f; if (q >= 1f) q -= 1f;
        }
    }

    /// <summary>A settlement star: one bright bell with an octave sparkle and a short echo.</summary>
    public static float[] Star()
    {
        var b = Buffer(0.7f);
        Instruments.Bell(b, 0, Hz(88), 0.6f, 0.16f, Rate);
        Instruments.Bell(b, At(0.01f), Hz(100), 0.2f, 0.08f, Rate);
        AddEcho(b, 0.09f, 0.3f, 0.35f);
        return b;
    }

    /// <summary>One peg of the prize wheel passing the pointer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] WheelTick()
    {
        var b = Buffer(0.05f);
        var noise = new Noise(0x71C);
        var bp = new Svf(3500f, 2f, Rate);
        float p = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            p += 2000f / Rate;
            b[i] = bp.BandPass(noise.Next()) * Env.Pluck(t, 0.0003f, 0.004f) * 1.5f
                 + 0.5f * Osc.Triangle(p) * Env.Pluck(t, 0.0005f, 0.006f);
        }
        return b;
    }

    /// <summary>A press on something out of play: two soft low knocks, the second lower, like a door that stays shut.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Denied()
    {
        var b = Buffer(0.24f);
        float p1 = 0f, p2 = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            p1 += 247f / Rate;
            // The half-rate sine sounds an octave lower. It relies on p1 running on unwrapped:
            // wrapping at 1 would make 0.5 * p1 jump by half a cycle.
            float s = (Osc.Triangle(p1) + 0.3f * Osc.Sine(0.5f * p1)) * Env.Pluck(t, 0.002f, 0.03f);
            if (t >= 0.1f)
            {
                p2 += 196f / Rate;
                // Time is shifted by 0.1 s so the second knock gets its own attack while the first
                // is still fading.
                s += (Osc.Triangle(p2) + 0.3f * Osc.Sine(0.5f * p2)) * Env.Pluck(t - 0.1f, 0.002f, 0.03f);
            }
            // Fades over the last 30 ms to reach zero at 0.24 s, the buffer's length, so the two
            // figures must change together.
            b[i] = s * Math.Clamp((0.24f - t) / 0.03f, 0f, 1f);
        }
        return b;
    }

    /// <summary>A coin scraping the card: rough band of noise with an uneven grain.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Scratch()
    {
        var b = Buffer(0.4f);
        var noise = new Noise(0x5C7A);
        var bp = new Svf(2500f, 1.1f, Rate);
        var grain = new OnePole(35f, Rate);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            if ((i & 31) == 0) bp.Set(2200f + 800f * Osc.Sine(3f * t), 1.1f, Rate);
            // A 35 Hz low-pass leaves very little of the noise, hence the factor of 8. Taking the
            // absolute value turns the slow drift into uneven pressure above a floor of 0.45, and
            // the 1.2 cap below trims its peaks.
            float rough = 0.45f + 0.55f * MathF.Abs(grain.LowPass(noise.Next()) * 8f);
            // Stays at 1 until 0.24 s, then drops to 0 at 0.4 s, the buffer's end. Cubing it below
            // makes the release quick: halfway, at 0.32 s, only 0.125 is left.
            float fall = Math.Clamp((0.4f - t) / 0.16f, 0f, 1f);
            float env = MathF.Min(1f, t / 0.02f) * fall * fall * fall;
            b[i] = bp.BandPass(noise.Next()) * MathF.Min(rough, 1.2f) * env;
        }
        return b;
    }

    /// <summary>The bottle is opened: a cork pop, a fizz, and a happy three-note chime.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] BottleOpen()
    {
        var b = Buffer(1.0f);
        var noise = new Noise(0xB077);
        var hp = new Svf(1500f, 0.7f, Rate);
        var fizzHp = new Svf(4000f, 0.7f, Rate);
        float p = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            float s = 0f;
            // Beyond 0.12 s the pop is skipped and draws no noise. Pop, fizz and crackle share one
            // generator, so moving this limit also changes the fizz that follows.
            if (t < 0.12f)
            {
                p += Env.Glide(900f, 250f, t / 0.025f) / Rate;
                s += Osc.Sine(p) * Env.Pluck(t, 0.0005f, 0.03f);
                s += 0.5f * hp.HighPass(noise.Next()) * Env.Pluck(t, 0.0003f, 0.008f);
            }
            float fizz = fizzHp.HighPass(noise.Next());
            // Sparse crackle: most samples are quiet, a few pop through.
            float crackle = noise.Next01() > 0.985f ? noise.Next() * 2.5f : 0f;
            s += (0.2f * fizz + 0.35f * crackle) * Env.Pluck(t - 0.04f, 0.02f, 0.25f);
            b[i] += s;
        }
        Instruments.Marimba(b, At(0.14f), Hz(79), 0.35f, 0.12f, Rate);
        Instruments.Marimba(b, At(0.21f), Hz(84), 0.35f, 0.12f, Rate);
        Instruments.Marimba(b, At(0.28f), Hz(88), 0.4f, 0.2f, Rate);
        return b;
    }

    /// <summary>
    /// Adds a band of noise around 7500 Hz under a window as long as to - from. Its generator comes
    /// from seed, so it doesn't disturb the caller's noise. If the buffer ends before to, the
    /// window is cut, not squeezed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddShimmer(float[] b, float from, float to, float amp, uint seed)
    {
        var noise = new Noise(seed);
        var bp = new Svf(7500f, 2f, Rate);
        int start = At(from), end = Math.Min(b.Length, At(to));
        for (int i = start; i < end; i++)
        {
            float t = (float)(i - start) / Rate;
            b[i] += amp * bp.BandPass(noise.Next()) * Env.Hann(t, to - from);
        }
    }

    /// <summary>
    /// Works in place: each sample enters the echo before its wet part is added, so repeats are fed
    /// back only inside Echo. In CatchSpecial the first repeat comes after 2425 samples at 0.4 and
    /// the next at 0.14, before the darkening. The buffer doesn't grow, so repeats past its end are
    /// lost.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddEcho(float[] b, float delay, float feedback, float mix)
    {
        var echo = new Echo(delay, feedback, 4000f, Rate);
        for (int i = 0; i < b.Length; i++) b[i] += mix * echo.Process(b[i]);
    }
}
