using TidalCatch.Engine;
using TidalCatch.Game.Art;
using TidalCatch.Game.Tests.Collect;

namespace TidalCatch.Game.Tests.Fishing;

/// <summary>The pictures a cast or the album will show are asked for as textures before they show, and let go after.</summary>
public class AtlasHoldTests
{
    private static bool[] FishHeld(SpriteLibrary sprites) =>
        Enumerable.Range(1, ArtPaths.MapCount).Select(m => sprites.IsHeld(ArtPaths.FishGroup(m))).ToArray();
    private static bool[] AllFishHeld(SpriteLibrary sprites) => ArtPaths.AllFishGroups.Select(sprites.IsHeld).ToArray();

    [Fact]
    public void A_cast_holds_the_fish_of_the_bands_it_reaches_and_the_deep_sea_until_the_catch_is_settled()
    {
        using var f = new FishingScene(lengthLevel: 40);
        var sprites = f.Scene.Assets.Sprites;
        Assert.All(AllFishHeld(sprites), Assert.False);
        Assert.False(sprites.IsHeld(ArtPaths.MapDeepGroup(1)));

        f.Play();
        // Length level 40 reaches 43 bands (two more with a length buff): the fish of the first three
        // maps live there, those of the fourth from band 47 down.
        Assert.Equal(new[] { true, true, true, false, false, false, false }, FishHeld(sprites));
        Assert.True(sprites.IsHeld(ArtPaths.MapDeepGroup(1)));
        Assert.True(sprites.IsHeld(ArtPaths.ToyGroup));
        Assert.True(sprites.IsHeld(ArtPaths.DollarFishGroup));
        // A special fish of any sea may be topped up while the line is out.
        Assert.True(sprites.IsHeld(ArtPaths.SpecialFishGroup));
        Assert.True(sprites.IsHeld(ArtPaths.MapGroup(1)));

        EvtCenter.Emit(Evt.settle_finsh);
        Assert.True(f.Host.StepUntil(() => f.Line._playBtn.Object.ActiveSelf, 600));
        Assert.All(AllFishHeld(sprites), Assert.False);
        Assert.False(sprites.IsHeld(ArtPaths.MapDeepGroup(1)));
        Assert.False(sprites.IsHeld(ArtPaths.ToyGroup));
        Assert.False(sprites.IsHeld(ArtPaths.DollarFishGroup));
        // The chosen sea's own page stays.
        Assert.True(sprites.IsHeld(ArtPaths.MapGroup(1)));
    }

    [Fact]
    public void The_album_holds_every_fish_while_it_is_open()
    {
        using var f = new CollectSceneFixture();
        var sprites = f.Scene.Assets.Sprites;
        var album = f.OpenAlbum();
        Assert.All(AllFishHeld(sprites), Assert.True);
        album._closeBtn!.Click();
        f.Host.StepSeconds(1f);
        Assert.False(album.IsAlive);
        Assert.All(AllFishHeld(sprites), Assert.False);
    }
}
