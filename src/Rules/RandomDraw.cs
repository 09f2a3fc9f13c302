namespace TidalCatch.Rules;

/// <summary>The two draws the money rules make; the game and the server each bring their own generator.</summary>
public interface IRandomDraw
{
    /// <summary>Uniform integer from <paramref name="a"/> (included) to <paramref name="b"/> (excluded); a when b = a.</summary>
    int RandInt(int a, int b);
    /// <summary>Uniform float between a and b, both ends included.</summary>
    float RandFloat(float a, float b);
}

/// <summary>A generator shared by many threads (the server's requests): each draw takes a lock.</summary>
public sealed class SharedRandom(Random rng) : IRandomDraw
{
    private readonly Lock _lock = new();

    public SharedRandom(int? seed) : this(seed is int s ? new Random(s) : new Random()) { }

    public int RandInt(int a, int b)
    {
        if (b == a) return a;
        lock (_lock) return b > a ? rng.Next(a, b) : (int)(a - rng.NextInt64(0, (long)a - b));
    }

    public float RandFloat(float a, float b)
    {
        if (b < a) (a, b) = (b, a);
        if (b == a) return a;
        double u;
        lock (_lock) u = rng.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(a + (b - a) * Math.Min(u, 1));
    }
}
