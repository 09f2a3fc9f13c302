using System.Numerics;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Game.Tests.Fishing;

public class SeaFloorTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(30)]
    [InlineData(120)]
    public void At_the_bottom_of_a_cast_the_sea_floor_fills_the_lower_edge_of_the_view(int level)
    {
        using var f = new FishingScene(lengthLevel: level);
        f.CastToBottom();
        f.Scene.UpdateLayout();
        var floor = f.Map._mapBgs[3]!.Object;
        float unit = (floor.TransformPoint(Vector2.UnitY) - floor.TransformPoint(Vector2.Zero)).Y;
        float floorBottom = floor.TransformPoint(new Vector2(0, floor.RectMin.Y)).Y;
        float viewBottom = f.Canvas.TransformPoint(new Vector2(0, f.Canvas.RectMin.Y)).Y;
        // The floor's sand is in view (its bottom just under the window's edge, by less than the line's last step), with nothing empty below it.
        float step = f.Line._speedDownAndUp * GameTime.FixedDeltaTime;
        Assert.InRange((viewBottom - floorBottom) / unit, 0f, MapManager.FloorMargin + step + 1f);
        // Its top fades in over water: the stretch above, or the plain water below that stretch, lies behind all of the fade.
        var above = f.Map._mapBgs[2]!.Object;
        var fill = f.Map._mapBgFill!.Object;
        float Bottom(SceneObject o) => o.TransformPoint(new Vector2(0, o.RectMin.Y)).Y;
        float floorTop = floor.TransformPoint(new Vector2(0, floor.RectMax.Y)).Y;
        float fadeEnd = floorTop - TidalCatch.Game.Art.SeaFloorArt.FadeUnits * unit;
        Assert.True(Bottom(above) <= fadeEnd + 0.5f || (fill.ActiveInHierarchy && Bottom(fill) <= fadeEnd + 0.5f),
            $"the floor's faded top ends at {fadeEnd}, the water behind it at {Bottom(above)} / {Bottom(fill)}");
    }
}
