using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>The game's random source as the shared money rules draw from it.</summary>
public sealed class RulesRandom(IRandomSource source) : Rules.IRandomDraw
{
    public int RandInt(int a, int b) => source.RandInt(a, b);

    public float RandFloat(float a, float b) => source.RandFloat(a, b);
}
