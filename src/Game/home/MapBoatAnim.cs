using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The boat's voyage on the sea chart: one animation ("map_boat") that carries the boat along the
/// route from the first station to the last. It can start from any point of the route and be
/// frozen with a speed of 0; the boat faces the way it sails and rocks on the waves.
/// </summary>
public sealed class MapBoatAnim : Component
{
    public const string StateName = "map_boat";

    /// <summary>Route corners in the parent's anchored units, first station to last.</summary>
    public Vector2[] Route = [];
    /// <summary>Seconds the whole route takes at speed 1.</summary>
    public float Length = 9f;
    public float Speed;
    /// <summary>0 at the first corner, 1 at the last.</summary>
    public float NormalizedTime { get; private set; }
    public string? CurrentState { get; private set; }
    public Image? Hull;

    private float _rock;

    public void Play(string state, float normalizedTime)
    {
        if (state != StateName) return;
        CurrentState = state;
        NormalizedTime = Math.Clamp(normalizedTime, 0f, 1f);
        Apply();
    }

    public override void Update()
    {
        float dt = Scene.Time.DeltaTime;
        _rock += dt;
        if (CurrentState != null && Speed != 0 && Length > 0)
        {
            NormalizedTime = Math.Clamp(NormalizedTime + dt * Speed / Length, 0f, 1f);
            Apply();
        }
        // A gentle roll whether sailing or at anchor.
        Object.LocalRotation = MathF.Sin(_rock * 2.2f) * (Speed != 0 ? 5f : 2.5f);
    }

    private void Apply()
    {
        if (Route.Length == 0) return;
        if (Route.Length == 1) { Object.AnchoredPosition = Route[0]; return; }
        float along = NormalizedTime * (Route.Length - 1);
        int i = Math.Min((int)along, Route.Length - 2);
        float f = along - i;
        // Ease in and out of every station so the boat glides rather than ticks.
        float e = f * f * (3 - 2 * f);
        Object.AnchoredPosition = Vector2.Lerp(Route[i], Route[i + 1], e);
        if (Hull != null && f > 0.001f && f < 0.999f) Hull.FlipX = Route[i + 1].X < Route[i].X;
    }
}
