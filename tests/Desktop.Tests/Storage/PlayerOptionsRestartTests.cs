/*
 * Plays two runs of the game on one settings file, without a real window. The first run changes
 * settings by clicking the pop-up's buttons and pressing keys, then quits and closes the store.
 * The second opens the file anew and checks the stored values, then the window, scene, key
 * bindings and audio that a fresh start derives from them. Start brings up each run; session,
 * services and window are shared static state, so it replaces them before the game is built.
 */
using TidalCatch.Desktop.Storage;
using TidalCatch.Engine;
using TidalCatch.Game;
using Xunit;

namespace TidalCatch.Desktop.Tests.Storage;

/// <summary>The settings pop-up's own settings, chosen in one run and in force in the next, through the real settings file.</summary>
public sealed class PlayerOptionsRestartTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tc-options-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that cannot be removed, or was never made, must not fail a test that has
        // otherwise passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A start of the game on the settings file in the test's folder, up to the home screen.</summary>
    private static HeadlessHost Start(ISettingsStore store, HeadlessWindow window)
    {
        GameBoot.NewSession(TestServices.ForTests());
        // Set after NewSession and before Build, so that the game is built on this test's store
        // and window.
        GameServices.Settings = store;
        GameServices.Window = window;
        var host = new HeadlessHost(new Scene());
        GameBoot.Build(host.Scene);
        // Home must be up and the loading panel gone before anything is clicked; the limit of 1200
        // steps makes a stuck start fail instead of running forever.
        Assert.True(host.StepUntil(() => UIManager.FindUI<HomePanel>() != null && UIManager.FindUI<LoadingPanel>() == null, 60 * 20));
        return host;
    }

    [Fact]
    public void Every_setting_chosen_in_the_pop_up_is_stored_and_in_force_after_a_restart()
    {
        var window = new HeadlessWindow();
        // The store is closed at the end of this block, so the second run can learn the settings
        // from the file alone.
        using (var store = SqliteSettingsStore.Open(_dir))
        {
            var host = Start(store, window);
            var panel = UIManager.Show<SettingPanel>(5)!;
            host.Step();
            // Each click takes off a tenth: three bring the music from 1.0 to 0.7, five bring the
            // effects to 0.5. The different amounts would expose a mix-up between the two.
            for (int i = 0; i < 3; i++) panel._musicVolume.Down!.Click();
            for (int i = 0; i < 5; i++) panel._effectsVolume.Down!.Click();
            panel._fullscreen.Btn!.Click();
            panel._textSizeBtn!.Click();
            panel._textSizeBtn.Click();
            panel._reducedMotion.Btn!.Click();
            panel._colourCues.Btn!.Click();
            // Cast on W, steering on A and D, each chosen by pressing the key.
            panel._keyBtns[(int)BoundAction.Cast]!.Click();
            host.PressKey(Key.W);
            panel._keyBtns[(int)BoundAction.SteerLeft]!.Click();
            host.PressKey(Key.A);
            panel._keyBtns[(int)BoundAction.SteerRight]!.Click();
            host.PressKey(Key.D);
            host.Step();
            Assert.True(window.Fullscreen);
            Assert.Equal(1.5f, host.Scene.TextScale);
            Assert.Equal(Key.W, host.Scene.Input.Bindings[BoundAction.Cast]);
            ((HeadlessAppServices)GameServices.App).RaiseQuitting();
            // The scene is cleared while the store is still open, as the using block closes the
            // store only after this.
            host.Scene.Clear();
        }

        using (var store = SqliteSettingsStore.Open(_dir))
        {
            // The stored forms matter to later starts: volumes as fractions, switches as 0 or 1,
            // text size in percent, keys by name.
            Assert.Equal(0.7f, store.GetFloat(PlayerOptions.MUSIC_VOLUME), 3);
            Assert.Equal(0.5f, store.GetFloat(PlayerOptions.EFFECTS_VOLUME), 3);
            Assert.Equal(1, store.GetInt(PlayerOptions.FULLSCREEN));
            Assert.Equal(150, store.GetInt(PlayerOptions.TEXT_SIZE));
            Assert.Equal(1, store.GetInt(PlayerOptions.REDUCED_MOTION));
            Assert.Equal(1, store.GetInt(PlayerOptions.COLOUR_BLIND_CUES));
            Assert.Equal("W", store.GetString(PlayerOptions.KEY_CAST));

            // A new window, so full screen here can only come from the stored setting and not from
            // the first run's window.
            var next = new HeadlessWindow();
            var host = Start(store, next);
            var scene = host.Scene;
            Assert.True(next.Fullscreen);
            Assert.Equal(1.5f, scene.TextScale);
            Assert.True(scene.ReducedMotion);
            var keys = scene.Input.Bindings;
            // The last two, Escape and Enter, were not changed in the first run and must keep
            // their defaults beside the three chosen keys.
            Assert.Equal([Key.W, Key.A, Key.D, Key.Escape, Key.Enter], KeyBindings.All.Select(a => keys[a]));
            var audio = AudioManager.Instance!;
            Assert.Equal(0.7f, audio.musicPlyer.Volume, 3);
            Assert.Equal(0.5f, audio.effPlyers.Volume, 3);
            // The music switch still mutes both, and keeps the levels for when it is on again.
            GameData.Instance.SetMusicON(0);
            Assert.Equal(0f, audio.musicPlyer.Volume);
            Assert.Equal(0f, audio.effPlyers.Volume);
            GameData.Instance.SetMusicON(1);
            Assert.Equal(0.7f, audio.musicPlyer.Volume, 3);

            // Colour-blind-safe cues: a button out of play is struck through, not only greyed.
            var btn = UIManager.Show<SettingPanel>(5)!._resetKeysBtn!;
            host.Step();
            // Putting the button out of play shows the cue object. Putting it back hides the cue
            // but leaves it in place, so it can still be found below.
            Utils.SetInPlay(btn, false, "not now");
            Assert.True(btn.Object.Find(Utils.OutOfPlayCue) is { ActiveSelf: true });
            Utils.SetInPlay(btn, true, null);
            Assert.False(btn.Object.Find(Utils.OutOfPlayCue)!.ActiveSelf);
            // The pop-up shows what is in force.
            var panel = UIManager.FindUI<SettingPanel>()!;
            Assert.Equal("150 %", panel._textSizeText!.Value);
            Assert.Equal("Cast: W", panel._keyTexts[(int)BoundAction.Cast]!.Value);
            Assert.Equal("70 %", panel._musicVolume.Percent!.Value);
            Assert.True(panel._reducedMotion.On!.ActiveSelf);
            host.Scene.Clear();
        }
    }
}
