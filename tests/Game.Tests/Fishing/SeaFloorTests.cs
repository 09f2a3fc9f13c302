using System.Numerics;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Game.Tests.Fishing;

public class SeaFloorTests
{
    [Theory]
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
        // The stretch above it still joins on: the floor never rises over the upper stretches.
        var above = f.Map._mapBgs[2]!.Object;
        Assert.True(floor.TransformPoint(new Vector2(0, floor.RectMax.Y)).Y <= above.TransformPoint(new Vector2(0, above.RectMin.Y)).Y + 0.5f);
    }
}
