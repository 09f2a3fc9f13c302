namespace TidalCatch.Game;

/// <summary>
/// The random draws of the sea, where depths run downwards and a range is often written from its
/// upper end: the first bound is still the included one (integers) whichever way the range runs.
/// </summary>
public static class FishingRandom
{
    /// <summary>Uniform integer from a (included) towards b (excluded), in either direction.</summary>
    public static int Int(int a, int b)
    {
        var r = GameServices.Random;
        if (a <= b) return r.RandInt(a, b);
        return a - r.RandInt(0, a - b);
    }

    /// <summary>Uniform float between a and b, both included, in either order.</summary>
    public static float Float(float a, float b)
    {
        var r = GameServices.Random;
        return a <= b ? r.RandFloat(a, b) : r.RandFloat(b, a);
    }
}
