/*
 * Steps DesktopHaptics at 60 frames a second and measures the offset it returns, where a zero
 * vector means that the shake is over. Shake records the peak and length of a single impact, and
 * the second test overlaps two impacts on one object.
 */
using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Desktop.Tests.Platform;

public class DesktopHapticsTests
{
    private static (float Peak, float Seconds) Shake(HapticStrength strength)
    {
        var h = new DesktopHaptics();
        h.Impact(strength);
        float peak = 0, t = 0;
        // 120 steps are two seconds. A shake that did not settle would reach that length and fail
        // the 0.5 second limit below.
        for (int i = 0; i < 120; i++)
        {
            var o = h.Step(1 / 60f);
            if (o == Vector2.Zero) break;
            peak = MathF.Max(peak, o.Length());
            t += 1 / 60f;
        }
        return (peak, t);
    }

    [Fact]
    public void A_heavy_impact_shakes_harder_and_longer_and_every_shake_settles()
    {
        var medium = Shake(HapticStrength.Medium);
        var heavy = Shake(HapticStrength.Heavy);
        Assert.InRange(medium.Peak, 1f, 6f);
        Assert.True(heavy.Peak > medium.Peak);
        Assert.True(heavy.Seconds > medium.Seconds);
        Assert.InRange(heavy.Seconds, 0.1f, 0.5f);
    }

    [Fact]
    public void A_medium_impact_does_not_cut_a_heavy_one_short()
    {
        var h = new DesktopHaptics();
        h.Impact(HapticStrength.Heavy);
        h.Step(1 / 60f);
        h.Impact(HapticStrength.Medium);
        int frames = 0;
        while (h.Step(1 / 60f) != Vector2.Zero) frames++;
        // One heavy frame has passed before the medium impact, and at least 14 more must follow,
        // about 0.23 seconds. The shorter shake must not replace the rest of the longer one.
        Assert.True(frames >= 14, $"heavy shake ended after {frames} frames");
        Assert.Equal(2, h.Impacts);
    }
}
