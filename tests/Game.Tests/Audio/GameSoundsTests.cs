/*
 * Checks the sounds the game synthesises: that the names are complete, and that format, length,
 * loudness, clean ends, loop seams and repeatability hold. SoundSetFixture registers the clips and
 * decodes their WAV bytes, and the test class gets that one instance through its primary
 * constructor. The theories take their clip names from GameSounds.Names and LoopNames and fetch
 * samples through Wav, so a clip added there is tested without further work, apart from its row in
 * Durations and its entry in the expected list.
 */
using Xunit;
using TidalCatch.Engine;
using TidalCatch.Game;
using TidalCatch.Game.Audio;

namespace TidalCatch.Game.Tests.Audio;

/// <summary>Builds the whole sound set once for all the checks below.</summary>
public sealed class SoundSetFixture
{
    public SoundLibrary Library { get; } = new();
    /// <summary>
    /// Keyed by the full clip path, which is why Wav puts the folder in front of the name.
    /// </summary>
    public Dictionary<string, WavData> Decoded { get; } = new();

    public SoundSetFixture()
    {
        GameSounds.RegisterAll(Library);
        foreach (var clip in Library.All) Decoded[clip.Path] = WavFile.Read(clip.Wav);
    }
}

public class GameSoundsTests(SoundSetFixture set) : IClassFixture<SoundSetFixture>
{
    /// <summary>
    /// The largest 16-bit sample value; dividing by it turns samples into fractions of full scale.
    /// </summary>
    private const double FullScale = 32767.0;

    // Expected length of each clip in seconds: the game times its sequences around these.
    public static TheoryData<string, double, double> Durations => new()
    {
        { "click", 0.03, 0.15 },
        { "cast1", 0.3, 0.7 },       // played 0.517 s before the second cast sound
        { "cast2", 0.5, 1.2 },
        { "splash", 0.5, 1.2 },
        { "reel", 0.5, 2.0 },
        { "catch", 0.2, 0.8 },
        { "catch_special", 0.4, 1.2 },
        { "landed", 0.3, 1.0 },
        { "gold_count", 1.0, 1.6 },  // the counter runs for 1 s
        { "coin_fly", 1.0, 1.8 },    // the coins land after 1.35 s
        { "levelup", 0.5, 1.5 },
        { "star", 0.3, 0.9 },
        { "wheel_tick", 0.01, 0.1 },
        { "scratch", 0.15, 0.6 },
        { "bottle_open", 0.4, 1.5 },
        { "denied", 0.1, 0.4 },
        { "music", 30.0, 90.0 },
    };

    public static TheoryData<string> AllNames => [.. GameSounds.Names];
    /// <summary>
    /// Everything that is not a loop. The split matters because a one-shot must fade to silence at
    /// its end, while a loop must run on into its start.
    /// </summary>
    public static TheoryData<string> OneShots => [.. GameSounds.Names.Except(GameSounds.LoopNames)];
    public static TheoryData<string> Loops => [.. GameSounds.LoopNames];

    private WavData Wav(string name) => set.Decoded[GameSounds.Folder + name];

    [Fact]
    public void Every_named_clip_is_registered_under_its_path_and_the_table_covers_them_all()
    {
        string[] expected =
        [
            "click", "cast1", "cast2", "splash", "reel", "catch", "catch_special", "landed", "gold_count",
            "coin_fly", "levelup", "star", "wheel_tick", "scratch", "bottle_open", "denied", "music",
        ];
        Assert.Equal(expected.Order(), GameSounds.Names.Order());
        // Ties the length table to the name list: a clip without a row, or a row without a clip,
        // fails here. Both sides are sorted, so their order is free.
        Assert.Equal(expected.Order(), Durations.Select(row => (string)row[0]).Order());
        foreach (var name in expected)
        {
            var clip = set.Library.Get("Sounds/" + name);
            Assert.NotNull(clip);
            Assert.Equal(name == "music", clip.Streamed);
        }
        Assert.Equal(GameSounds.Reel, set.Library.Get("Sounds/reel")!.Path);
        Assert.Contains("reel", GameSounds.LoopNames);
        Assert.Contains("music", GameSounds.LoopNames);
    }

    [Theory]
    [MemberData(nameof(Durations))]
    public void Clip_decodes_with_the_expected_format_and_length(string name, double min, double max)
    {
        var wav = Wav(name);
        var clip = set.Library.Get(GameSounds.Folder + name)!;
        Assert.InRange(wav.Seconds, min, max);
        // The length stored with the clip has to agree with the decoded data to three decimals.
        Assert.Equal(wav.Seconds, clip.Seconds, 3);
        Assert.Equal(name == "music" ? 2 : 1, wav.Channels);
        Assert.Contains(wav.SampleRate, new[] { 22050, 32000, 44100 });
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Clip_is_audible_never_clips_and_has_no_dc_offset(string name)
    {
        var wav = Wav(name);
        for (int c = 0; c < wav.Channels; c++)
        {
            var s = wav.Channel(c);
            // The cast to int matters: Math.Abs on a short throws for -32768, which has no
            // positive counterpart in 16 bits. The limits below allow peaks from 3277 up to 31128.
            double peak = s.Max(v => Math.Abs((int)v)) / FullScale;
            Assert.True(peak <= 0.95, $"{name} ch{c}: peak {peak:F3} of full scale");
            Assert.True(peak >= 0.1, $"{name} ch{c}: peak {peak:F3} is too quiet to hear");
            // The average of a balanced wave is near zero; 0.005 of full scale is about 164 sample
            // steps.
            double mean = s.Average(v => (double)v) / FullScale;
            Assert.True(Math.Abs(mean) < 0.005, $"{name} ch{c}: DC offset {mean:F4}");
        }
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shot_starts_and_ends_in_near_silence(string name)
    {
        var s = Wav(name).Channel(0);
        int rate = Wav(name).SampleRate;
        // Kept in raw sample units, like the result of Rms, so the two compare directly: a peak of
        // 20000 allows a tail of 600. The starting and ending samples are held to 327 at most.
        double peak = s.Max(v => Math.Abs((int)v));
        Assert.True(Math.Abs((int)s[0]) <= 0.01 * FullScale, $"{name} starts at {s[0]}");
        Assert.True(Math.Abs((int)s[^1]) <= 0.01 * FullScale, $"{name} ends at {s[^1]}");
        // The sound must have died away on its own before the end, not been cut off.
        double tail = Rms(s, s.Length - rate / 50, s.Length);
        Assert.True(tail <= 0.03 * peak, $"{name}: last 20 ms RMS {tail:F0} against peak {peak:F0}");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loop_end_joins_its_start_without_a_click(string name)
    {
        var wav = Wav(name);
        // Compare a stretch on each side of the seam: a quarter of the loop, at most one second.
        int window = Math.Min(wav.Frames / 4, wav.SampleRate);
        for (int c = 0; c < wav.Channels; c++)
        {
            var s = wav.Channel(c);
            // A click is a break in the waveform's slope. Extrapolate each sample from the two
            // before it; across the seam the miss must be no worse than it is nearby.
            const int around = 256;
            // Holds the last 256 samples followed by the first 256, as the player hears them, so
            // the seam lies between indexes 255 and 256.
            var circular = new int[2 * around];
            for (int i = 0; i < around; i++)
            {
                circular[i] = s[s.Length - around + i];
                circular[around + i] = s[i];
            }
            double miss = 0;
            var nearby = new List<double>();
            for (int i = 2; i < circular.Length; i++)
            {
                // The second difference: 10, 20, 30 runs straight on and gives 0, while 10, 20, 90
                // gives 60.
                double m = Math.Abs(circular[i] - 2.0 * circular[i - 1] + circular[i - 2]);
                // Only these two positions mix samples from both sides: 256 reads 254 to 256 and
                // 257 reads 255 to 257. From 258 on all three come from the start.
                if (i == around || i == around + 1) miss = Math.Max(miss, m);
                else nearby.Add(m);
            }
            nearby.Sort();
            // Of the 508 sorted values this takes index 457, so a few rough spots nearby cannot
            // raise the limit for the seam.
            double usual = nearby[(int)(nearby.Count * 0.9)];
            Assert.True(miss <= usual, $"{name} ch{c}: seam misses the slope by {miss}; nine in ten nearby miss by at most {usual}");

            // No jump in loudness across the seam either: the start carries the end's tails.
            double end = Rms(s, s.Length - window, s.Length), start = Rms(s, 0, window);
            // The checks against zero come first, so a silent side fails the test and is never
            // divided by.
            Assert.True(start > 0 && end > 0 && Math.Max(start, end) / Math.Min(start, end) < 4,
                $"{name} ch{c}: RMS {end:F0} before the seam, {start:F0} after");
        }
    }

    [Fact]
    public void Music_is_a_whole_number_of_bars_of_at_least_30_seconds_in_real_stereo()
    {
        var wav = Wav("music");
        Assert.True(wav.Seconds >= 30.0);
        Assert.Equal(MusicTrack.Frames, wav.Frames);
        // A loop that ended inside a bar would lose the beat each time it came round.
        Assert.Equal(0, wav.Frames % MusicTrack.FramesPerBar);

        var left = wav.Channel(0);
        var right = wav.Channel(1);
        Assert.NotEqual(left, right);
        // Every bar carries music: no voice has dropped out and left a hole.
        for (int bar = 0; bar < wav.Frames / MusicTrack.FramesPerBar; bar++)
        {
            // Measured on the left channel, one bar at a time; the end index is excluded, so
            // neighbouring bars share no sample. 0.03 of full scale is about 983.
            double rms = Rms(left, bar * MusicTrack.FramesPerBar, (bar + 1) * MusicTrack.FramesPerBar) / FullScale;
            Assert.True(rms > 0.03, $"bar {bar + 1}: RMS {rms:F3}");
        }
    }

    [Theory]
    [InlineData("splash")]
    [InlineData("reel")]
    [InlineData("music")]
    public void Building_again_gives_the_same_bytes(string name)
    {
        // Builds a fresh clip and compares it byte for byte with the one the fixture registered.
        Assert.Equal(set.Library.Get(GameSounds.Folder + name)!.Wav, GameSounds.Build(name).Wav);
    }

    [Fact]
    public void Building_an_unknown_name_throws()
    {
        // Assert.Throws wants exactly this type; an exception derived from ArgumentException would
        // fail.
        Assert.Throws<ArgumentException>(() => GameSounds.Build("foghorn"));
    }

    /// <summary>
    /// Root mean square of the samples from the first index up to, but not including, the second: 3
    /// and 4 give the root of 25 / 2, about 3.54. An empty range gives 0, because the divisor is at
    /// least 1.
    /// </summary>
    private static double Rms(short[] s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / Math.Max(1, to - from));
    }
}
