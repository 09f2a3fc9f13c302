namespace TidalCatch.Engine;

/// <summary>Game time of a scene. Time scale slows or pauses frame and fixed time alike.</summary>
public sealed class GameTime
{
    public const float FixedDeltaTime = 0.02f;
    /// <summary>Longest frame the simulation accepts; longer gaps (a stall, a debugger) are cut to this.</summary>
    public const float MaxDeltaTime = 0.25f;

    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double FixedTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public int FixedStepCount { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    internal float Accumulator;
}
