using System.Runtime.InteropServices;
using TidalCatch.Desktop.Audio;
using TidalCatch.Engine;
using TidalCatch.Game;
using Xunit;

namespace TidalCatch.Desktop.Tests.Audio;

/// <summary>
/// The game's real sounds through a real raylib device: ALSA's null output, which plays (and
/// drops) everything as a sound card would, so these run on machines without one.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class RaylibAudioDeviceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tc-audio-").FullName;
    private readonly List<string> _log = new();
    private readonly RaylibAudioDevice _device;

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    public RaylibAudioDeviceTests()
    {
        string config = Path.Combine(_dir, "asound.conf");
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        // ALSA reads its configuration from the process's own environment, which .NET's setter does not touch.
        Assert.Equal(0, SetNativeEnvironment("ALSA_CONFIG_PATH", config, 1));
        _device = RaylibAudioDevice.Open(_log.Add);
        Assert.True(_device.Available, "no null sound device: " + string.Join("; ", _log));
    }

    public void Dispose()
    {
        _device.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private static IEnumerable<string> OpenFiles() =>
        new DirectoryInfo("/proc/self/fd").EnumerateFileSystemInfos().Select(f => f.LinkTarget ?? "");

    private static SoundLibrary Made()
    {
        var lib = new SoundLibrary();
        GameSounds.RegisterAll(lib);
        return lib;
    }

    [Fact]
    public async Task From_the_cache_the_music_streams_from_its_file_and_effects_are_read_when_first_played()
    {
        string cache = Path.Combine(_dir, "sounds.cache");
        await SoundCache.SaveInBackground(Made(), cache, "k");
        var lib = new SoundLibrary();
        Assert.True(SoundCache.TryLoad(lib, cache, "k", out string? problem), problem);
        Assert.All(lib.All, c => Assert.False(c.InMemory));

        var music = lib.Get(GameSounds.Music)!;
        string file = SoundCache.StreamFilePath(cache, GameSounds.Music);
        Assert.Equal(file, music.WavFilePath);
        var voice = _device.CreateVoice();
        voice.Play(music, loop: true, 0.5f);
        for (int i = 0; i < 20; i++)
        {
            voice.Update();
            Thread.Sleep(5);
        }
        Assert.True(voice.IsPlaying);
        Assert.Contains(file, OpenFiles()); // raylib reads it as it plays

        // The voice moves on to an effect: the track's file is closed, the effect read from the cache and decoded.
        var click = lib.Get(GameSounds.Click)!;
        voice.Play(click, loop: false, 1f);
        Assert.DoesNotContain(file, OpenFiles());
        Assert.False(click.InMemory);
        // 16-bit mono at 22,050 Hz becomes 32-bit float stereo at the device's rate: at least 4x the samples' bytes.
        Assert.True(_device.DecodedBytes >= 4 * (click.Wav.Length - 44), $"{_device.DecodedBytes} bytes decoded");
        Assert.Empty(_log);
    }

    [Fact]
    public void Clips_made_in_memory_play_and_let_their_bytes_go_once_decoded()
    {
        var lib = Made();
        var voice = _device.CreateVoice();
        var reel = lib.Get(GameSounds.Reel)!;
        voice.Play(reel, loop: true, 1f);
        voice.PlayOneShot(lib.Get(GameSounds.Splash)!, 1f);
        Assert.False(reel.InMemory);
        Assert.False(lib.Get(GameSounds.Splash)!.InMemory);
        Assert.True(_device.DecodedBytes > 0);

        // The music has no file: it streams from its bytes, which it keeps while it plays.
        var music = lib.Get(GameSounds.Music)!;
        voice.Play(music, loop: true, 1f);
        voice.Update();
        Assert.True(voice.IsPlaying);
        Assert.True(music.InMemory);
        Assert.True(lib.Get(GameSounds.Click)!.InMemory); // never played, never decoded
    }

    [Fact]
    public void A_clip_whose_bytes_cannot_be_read_stays_silent_and_says_so()
    {
        string gone = Path.Combine(_dir, "gone.wav");
        var click = new SoundClip("Sounds/gone", new WavInFile(gone, null, 0, 100, wholeFile: true), 0.1f);
        var music = new SoundClip("Sounds/music", new WavInFile(gone, null, 0, 100, wholeFile: true), 40f, streamed: true);
        var voice = _device.CreateVoice();

        voice.PlayOneShot(click, 1f);
        voice.Play(music, loop: false, 1f);
        voice.Update();

        Assert.Equal(0, _device.DecodedBytes);
        Assert.False(voice.IsPlaying);
        Assert.Equal(
            ["sound Sounds/gone cannot be read", $"music: {gone} cannot be streamed, playing it from memory", "music Sounds/music cannot be read"],
            _log.Select(l => l.Split(", it stays")[0]));
    }
}
