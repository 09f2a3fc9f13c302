/*
 * Plays pad scripts into a scene's input and checks the actions that come out. In each frame
 * ScriptedPad.Next gives the pad state, and GamepadInput.Apply turns it into actions on the input.
 * Steps come from Feed or from a file that is read further as it grows.
 */
using TidalCatch.Desktop.Input;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Desktop.Tests;

public class ScriptedPadTests
{
    /// <summary>
    /// Simulated time: 60 calls make one second, however fast the test runs.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>Plays <paramref name="frames"/> frames into a scene's input and notes the frames each action was pressed in.</summary>
    private static List<(int Frame, UiAction Action)> Play(ScriptedPad pad, int frames)
    {
        var scene = new Scene();
        var pressed = new List<(int, UiAction)>();
        for (int i = 0; i < frames; i++)
        {
            // Presses last one frame, so they must be read after Apply and before Tick.
            GamepadInput.Apply(pad.Next(Frame), scene.Input);
            foreach (UiAction a in Enum.GetValues<UiAction>())
                if (scene.Input.WasActionPressed(a)) pressed.Add((i, a));
            scene.Tick(Frame); // ends the frame, dropping this frame's presses
        }
        return pressed;
    }

    [Fact]
    public void Steps_play_in_order_and_the_same_button_twice_counts_twice()
    {
        // No such file exists, so the steps come from Feed alone.
        var pad = new ScriptedPad("/nonexistent/pad.txt");
        pad.Feed("# a comment\nA\nA\nwait 0.5\nleft+rb 0.3\nstick 0 -1\n\nB");
        var pressed = Play(pad, 120);

        Assert.Equal([UiAction.Confirm, UiAction.Confirm, UiAction.Left, UiAction.Next, UiAction.Up, UiAction.Back],
            pressed.Select(p => p.Action));
        // Without a frame of release between them, two A steps would look like one long press.
        Assert.True(pressed[1].Frame > pressed[0].Frame + 1, "a release frame lies between two presses");
        // The wait holds nothing for half a second.
        Assert.InRange(pressed[2].Frame - pressed[1].Frame, 30, 40);
        // "left+rb" is one step, so both actions fall in the same frame; Play lists them in enum
        // order.
        Assert.Equal(pressed[2].Frame, pressed[3].Frame);
        Assert.Equal(0, pad.Pending);
    }

    [Fact]
    public void A_held_direction_stays_held_for_its_time()
    {
        var pad = new ScriptedPad("/nonexistent/pad.txt");
        pad.Feed("right 0.5");
        var scene = new Scene();
        int held = 0;
        for (int i = 0; i < 60; i++)
        {
            GamepadInput.Apply(pad.Next(Frame), scene.Input);
            if (scene.Input.IsActionDown(UiAction.Right)) held++;
        }
        // Half a second at 60 frames a second is 30 frames, give or take one for rounding. The
        // held state is counted here, not the press.
        Assert.InRange(held, 29, 31);
    }

    [Fact]
    public void Lines_added_to_the_file_while_playing_are_played_and_bad_lines_are_skipped_with_a_note()
    {
        string path = Path.Combine(Path.GetTempPath(), "pad-" + Guid.NewGuid().ToString("N") + ".txt");
        var notes = new List<string>();
        try
        {
            File.WriteAllText(path, "a\n");
            var pad = new ScriptedPad(path, notes.Add);
            var first = Play(pad, 20);
            Assert.Equal([UiAction.Confirm], first.Select(p => p.Action));

            // A line still being written (no newline yet) waits for its end.
            File.AppendAllText(path, "jump\nstick 3 0\nb");
            // The two finished lines are refused and the "b" has no newline yet, so nothing is
            // pressed.
            Assert.Empty(Play(pad, 20));
            File.AppendAllText(path, "\n");
            // The same pad reads on from where it stopped: "b" is played now, and the first "a" is
            // not repeated.
            Assert.Equal([UiAction.Back], Play(pad, 20).Select(p => p.Action));
            // One note each for "jump" and "stick 3 0"; the unfinished "b" gave none.
            Assert.Equal(2, notes.Count);
            Assert.Contains("jump", notes[0]);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Button names ignore case, join with a plus and take an optional time that may not be
    /// negative. "wait" needs its time, and "stick" needs both axes before an optional time.
    /// </summary>
    [Theory]
    [InlineData("a 0.25", true)]
    [InlineData("UP+A", true)]
    [InlineData("wait 1.5", true)]
    [InlineData("stick -1 0.5 2", true)]
    [InlineData("wait", false)]
    [InlineData("a -1", false)]
    [InlineData("a 1 2", false)]
    [InlineData("stick 0", false)]
    [InlineData("x", false)]
    public void Script_lines_are_read_or_refused(string line, bool ok) =>
        Assert.Equal(ok, ScriptedPad.TryParse(line, out _, out _));
}
