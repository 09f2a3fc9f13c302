using TidalCatch.Engine;
using TidalCatch.Game.Tests.Panels;

namespace TidalCatch.Game.Tests.Home;

public class IconGuideTests
{
    [Fact]
    public void A_cast_started_while_the_new_features_note_shows_takes_the_note_away_with_the_home_buttons()
    {
        using var f = new GameSceneFixture();
        f.Host.StepSeconds(3);
        var home = HomePanel.Instance!;
        var line = LineControl.Instance!;
        home.IconGuide();
        f.Host.StepSeconds(0.5f);
        Assert.True(home._iconGuide!.ActiveInHierarchy);

        // The play button stays within reach of the pointer above the note's veil.
        f.Host.Tap(line._playBtn.Object);
        f.Host.StepSeconds(1);
        Assert.NotEqual(LineControl.LineState.Stay, line._curState);
        Assert.False(home._iconGuide.ActiveInHierarchy); // it points at buttons that are gone now
    }
}
