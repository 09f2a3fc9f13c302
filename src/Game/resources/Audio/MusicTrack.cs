/*
 * Composes the background music from note and chord tables and returns it as two float channels.
 * Render parses the melody once, lets the voice methods fill their own loop-length buffers in
 * parallel, then mixes those buffers sample by sample and adds reverb to both channels. The voices
 * take their start times from the same whole-frame beat and bar lengths, which keeps them aligned.
 * A sound that runs past the last frame continues at frame 0, so a new voice has to wrap in the
 * same way or it breaks the seam.
 */
using System.Runtime.CompilerServices;

namespace TidalCatch.Game.Audio;

/// <summary>
/// The game's music: sixteen bars of a calm island tune in C major at 96 beats a minute
/// (40 s), marimba and flute over plucked strings, a pad, bass and a shaker. Every voice is
/// rendered around the loop, so tails that run past the last bar sound at the start and the
/// loop has no seam.
/// </summary>
internal static class MusicTrack
{
    public const int Rate = 22050;
    public const int Bpm = 96;
    public const int BeatsPerBar = 4;
    public const int Bars = 16;
    /// <summary>
    /// Integer division: 22050 * 60 / 96 is 13781.25 and becomes 13781. Bars and the loop are
    /// multiples of this cut value, so they never drift apart: a bar is 55124 frames and the loop
    /// 881984, a hair under 40 s.
    /// </summary>
    public const int FramesPerBeat = Rate * 60 / Bpm;
    public const int FramesPerBar = FramesPerBeat * BeatsPerBar;
    public const int Frames = FramesPerBar * Bars;

    /// <summary>
    /// Indexed by zero-based bar, so it needs an entry for each of the Bars. Each name must also be
    /// a key in both Voicing and Root, or the lookup throws while rendering.
    /// </summary>
    private static readonly string[] ChordOfBar =
        ["C", "Am", "F", "G", "C", "Am", "F", "G", "F", "G", "Em", "Am", "Dm", "G", "C", "G"];

    /// <summary>
    /// Midi notes from low to high, which the strum order relies on. The chords are inverted to
    /// stay between 57 and 67, so the harmony moves in small steps.
    /// </summary>
    private static readonly Dictionary<string, int[]> Voicing = new()
    {
        ["C"] = [60, 64, 67], ["Am"] = [57, 60, 64], ["F"] = [57, 60, 65],
        ["G"] = [59, 62, 67], ["Em"] = [59, 64, 67], ["Dm"] = [57, 62, 65],
    };

    /// <summary>
    /// Bass notes, kept apart from Voicing because the lowest note of an inverted chord need not be
    /// its root: F is voiced from 57 (A), while its root here is 41.
    /// </summary>
    private static readonly Dictionary<string, int> Root = new()
    {
        ["C"] = 48, ["Am"] = 45, ["F"] = 41, ["G"] = 43, ["Em"] = 40, ["Dm"] = 38,
    };

    // Melody, one bar per entry: midi note (or r for a rest) and length in beats.
    private static readonly string[] Melody =
    [
        "76:1 79:.5 81:.5 79:1 76:1",
        "74:.5 76:.5 72:1 69:1.5 r:.5",
        "69:.5 72:.5 77:1 76:.5 74:.5 72:1",
        "74:1.5 71:.5 67:1 r:1",
        "76:1 79:.5 81:.5 79:1 84:1",
        "81:1 79:.5 76:.5 72:1.5 r:.5",
        "69:.5 72:.5 77:1 81:.5 79:.5 77:1",
        "76:.5 74:.5 71:1 74:2",
        "84:1.5 81:.5 77:1 81:1",
        "79:1.5 74:.5 71:1 74:1",
        "76:1 79:1 83:1 79:1",
        "81:2 76:1 72:1",
        "74:.5 77:.5 81:1 77:.5 74:.5 69:1",
        "71:1 74:1 79:1.5 77:.5",
        "76:1.5 74:.5 72:1 67:1",
        "71:.5 72:.5 74:2 r:1",
    ];

    /// <summary>
    /// Frame is the absolute start within the loop, Beats the length, and Bar the zero-based bar
    /// that the voices use to choose notes and loudness.
    /// </summary>
    private readonly record struct Note(int Frame, float Beats, int Midi, int Bar);

    /// <summary>
    /// Turns the text into notes in playing order. In bar 2, "74:.5 76:.5 72:1" puts 72 one beat
    /// in, at frame 55124 + 13781 = 68905.
    /// </summary>
    private static List<Note> ParseMelody()
    {
        var notes = new List<Note>();
        for (int bar = 0; bar < Melody.Length; bar++)
        {
            float beat = 0f;
            foreach (var token in Melody[bar].Split(' '))
            {
                int colon = token.IndexOf(':');
                // The invariant culture makes ".5" mean a half even on a machine whose decimal
                // sign is a comma.
                float beats = float.Parse(token.AsSpan(colon + 1), System.Globalization.CultureInfo.InvariantCulture);
                if (token[0] != 'r')
                    notes.Add(new Note(bar * FramesPerBar + (int)(beat * FramesPerBeat), beats, int.Parse(token.AsSpan(0, colon)), bar));
                // Rests add no note but still move the beat on, so what follows them lands in the
                // right place.
                beat += beats;
            }
            // A mistyped length would shift the rest of its bar, so a bar that does not add up to
            // four beats stops the render. The small tolerance allows for float rounding.
            if (Math.Abs(beat - BeatsPerBar) > 1e-4f)
                throw new InvalidOperationException($"Melody bar {bar + 1} has {beat} beats.");
        }
        return notes;
    }

    private static float Hz(float midi) => Osc.MidiToHz(midi);
    /// <summary>
    /// Uses the same rounding as ParseMelody, so accompaniment and tune meet on the same frame: bar
    /// 1, beat 1.5 gives 55124 + 20671 = 75795.
    /// </summary>
    private static int BeatFrame(int bar, float beat) => bar * FramesPerBar + (int)(beat * FramesPerBeat);

    /// <summary>Renders the loop; returns the left and right channels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static (float[] Left, float[] Right) Render()
    {
        var melody = ParseMelody();
        var leadA = new float[Frames];
        var leadB = new float[Frames];
        var flute = new float[Frames];
        var bass = new float[Frames];
        var strings = new float[Frames];
        var padL = new float[Frames];
        var padR = new float[Frames];
        var drums = new float[Frames];

        // The lead is the heaviest voice, so its two halves render side by side.
        Parallel.Invoke(
            () => RenderLead(leadA, melody, 0, Bars / 2),
            () => RenderLead(leadB, melody, Bars / 2, Bars),
            () => RenderFlute(flute, melody),
            () => RenderBass(bass),
            () => RenderStrings(strings),
            () => RenderPad(padL, 0.9965f),
            () => RenderPad(padR, 1.0035f),
            () => RenderDrums(drums));

        // Mix in place into buffers that are done with, to keep big allocations few.
        var send = leadA;
        // left and right reuse the bass and drum buffers, as send reuses leadA. The loop below
        // therefore has to read lead, b and d into locals before it writes any of the three at the
        // same index.
        var left = bass;
        var right = drums;
        for (int i = 0; i < Frames; i++)
        {
            // The halves can simply be added because both buffers span the whole loop: a note from
            // bar 7 may ring on into bar 8, and one from bar 15 into bar 0.
            float lead = leadA[i] + leadB[i];
            send[i] = lead + flute[i] + 0.7f * strings[i] + 0.3f * (padL[i] + padR[i]);
            float b = bass[i], d = drums[i];
            left[i] = 0.9f * lead + 0.8f * flute[i] + 1.1f * strings[i] + padL[i] + 0.85f * d + b;
            right[i] = 1.0f * lead + 0.95f * flute[i] + 0.8f * strings[i] + padR[i] + 1.1f * d + b;
        }
        // Both calls share send while each adds to its own channel, so send must stay unchanged
        // while they run. Only the 0 and 23 arguments differ between the sides.
        Parallel.Invoke(
            () => LoopReverb.AddTo(left, send, 0.3f, Rate, 0.82f, 0.35f, 0, 3f),
            () => LoopReverb.AddTo(right, send, 0.3f, Rate, 0.82f, 0.35f, 23, 3f));
        return (left, right);
    }

    /// <summary>
    /// Renders the notes whose bar lies in [fromBar, toBar), so two calls with touching ranges play
    /// each note once.
    /// </summary>
    private static void RenderLead(float[] buf, List<Note> melody, int fromBar, int toBar)
    {
        foreach (var n in melody)
        {
            if (n.Bar < fromBar || n.Bar >= toBar) continue;
            // Softer in the bridge, where the flute carries the tune.
            float amp = n.Bar is >= 8 and < 12 ? 0.22f : 0.42f;
            // Longer notes ring longer, up to a cap: one beat gives 0.38, while two beats would
            // give 0.58 and are held at 0.55.
            float tau = MathF.Min(0.55f, 0.18f + 0.2f * n.Beats);
            Instruments.Marimba(buf, n.Frame, Hz(n.Midi), amp, tau, Rate, wrap: true);
        }
    }

    /// <summary>
    /// Silent for the first eight bars, leads in bars 8 to 11 and then drops to a quiet double of
    /// the marimba.
    /// </summary>
    private static void RenderFlute(float[] buf, List<Note> melody)
    {
        // The fixed seed makes each render identical, and a generator of its own keeps this voice
        // independent of those running beside it. It is passed by ref so that its state moves on
        // from note to note.
        var noise = new Noise(0xF1u);
        float beat = (float)FramesPerBeat / Rate;
        foreach (var n in melody)
        {
            if (n.Bar < 8) continue;
            float amp = n.Bar < 12 ? 0.3f : 0.12f;
            // Sounding for 92 percent of the written length leaves a small gap before the next
            // note.
            Instruments.Flute(buf, n.Frame, Hz(n.Midi), amp, n.Beats * beat * 0.92f, Rate, ref noise, wrap: true);
        }
    }

    /// <summary>
    /// Plays root, fifth, octave and fifth in each bar; for C that is 48, 55, 60, 55. The lengths
    /// are in beats and end just before the next step starts.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RenderBass(float[] buf)
    {
        float beat = (float)FramesPerBeat / Rate;
        (float Beat, float Length, int Step)[] pattern = [(0f, 1.4f, 0), (1.5f, 0.45f, 7), (2f, 0.9f, 12), (3f, 0.9f, 7)];
        for (int bar = 0; bar < Bars; bar++)
        {
            int root = Root[ChordOfBar[bar]];
            foreach (var (b, len, step) in pattern)
                Instruments.Bass(buf, BeatFrame(bar, b), Hz(root + step), 0.5f, len * beat, Rate, wrap: true);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RenderStrings(float[] buf)
    {
        var noise = new Noise(0x57u);
        // Strums on two and four, with a lighter one on the "and" of four: a lazy island lilt.
        (float Beat, float Level, bool Down)[] strums = [(1f, 1f, true), (3f, 0.9f, true), (3.5f, 0.5f, false)];
        // About 12 ms, or 264 frames, between neighbouring strings, so a three-note chord spreads
        // over 528 frames.
        int stagger = (int)(0.012f * Rate);
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Voicing[ChordOfBar[bar]];
            foreach (var (b, level, down) in strums)
            {
                for (int k = 0; k < chord.Length; k++)
                {
                    // A down strum sounds the lowest note first, an up strum the highest.
                    int order = down ? k : chord.Length - 1 - k;
                    Instruments.String(buf, BeatFrame(bar, b) + order * stagger, Hz(chord[k]), 0.22f * level, 0.9f, Rate, ref noise, wrap: true);
                }
            }
        }
    }

    /// <summary>
    /// Called once per channel with opposite detuning, about 6 cents flat and 6 cents sharp, which
    /// makes the pad sound wide.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RenderPad(float[] buf, float detune)
    {
        var adsr = new Adsr(0.5f, 0.3f, 0.8f, 0.7f);
        float gate = (float)FramesPerBar / Rate - 0.2f;
        // Every pad chord has the same shape: work it out once.
        var env = new float[(int)(adsr.Length(gate) * Rate)];
        for (int i = 0; i < env.Length; i++) env[i] = 0.05f * adsr.Level((float)i / Rate, gate);
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Voicing[ChordOfBar[bar]];
            int start = bar * FramesPerBar;
            foreach (int m in chord)
            {
                var osc = new Phasor(Hz(m) * detune, Rate);
                int k = start;
                for (int i = 0; i < env.Length; i++)
                {
                    buf[k] += (osc.Sin + 0.25f * osc.Sin2) * env[i];
                    // One step at a time means a plain reset is enough to carry the last bar's
                    // tail to the start.
                    if (++k == Frames) k = 0;
                    osc.Next();
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RenderDrums(float[] buf)
    {
        var noise = new Noise(0xD0u);
        int shakeLen = (int)(0.08f * Rate);
        int shakeAttack = (int)(0.005f * Rate);
        // Per-sample factor that lets the level fall to 1/e in 20 ms, or 441 samples.
        float shakeDecay = MathF.Exp(-1f / (0.02f * Rate));
        int kickLen = (int)(0.3f * Rate), kickAttack = (int)(0.002f * Rate), kickSweep = (int)(0.06f * Rate);
        float kickDecay = MathF.Exp(-1f / (0.08f * Rate));
        // Multiplying by this kickSweep times takes the pitch from 120 Hz to exactly the ratio
        // 48/120, so it settles at about 48 Hz.
        float kickGlide = MathF.Pow(48f / 120f, 1f / kickSweep);
        for (int bar = 0; bar < Bars; bar++)
        {
            for (int e = 0; e < BeatsPerBar * 2; e++)
            {
                int k = BeatFrame(bar, e * 0.5f);
                // Odd eighths are the off-beats, and they are the louder ones.
                float level = e % 2 == 1 ? 0.09f : 0.05f;
                var hp = new Svf(7000f, 0.8f, Rate);
                float env = 1f;
                for (int i = 0; i < shakeLen; i++)
                {
                    // env is only multiplied once the attack is over, so the decay starts from
                    // full level. The linear factor on the next line brings the tail down to
                    // almost zero at the cut, which avoids a click.
                    float a = i < shakeAttack ? (float)i / shakeAttack : (env *= shakeDecay);
                    buf[k] += level * hp.HighPass(noise.Next()) * a * (1f - (float)i / shakeLen);
                    if (++k == Frames) k = 0;
                }
            }
            foreach (float beat in (ReadOnlySpan<float>)[0f, 2f])
            {
                int k = BeatFrame(bar, beat);
                float p = 0f, f = 120f, env = 1f;
                for (int i = 0; i < kickLen; i++)
                {
                    float a = i < kickAttack ? (float)i / kickAttack : (env *= kickDecay);
                    buf[k] += 0.3f * Osc.Sine(p) * a * (1f - (float)i / kickLen);
                    if (++k == Frames) k = 0;
                    // p counts cycles from 0 to 1. A step is at most 120 / 22050, so one
                    // subtraction always brings it back into range.
                    p += f / Rate; if (p >= 1f) p -= 1f;
                    if (i < kickSweep) f *= kickGlide;
                }
            }
        }
    }
}
