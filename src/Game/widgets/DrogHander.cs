using System.Numerics;
using System.Runtime.CompilerServices;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The drag area over the sea: every drag movement becomes a <see cref="Evt.drap_msg"/> with the
/// pointer's screen position (origin bottom-left, canvas units), the previous one and the
/// drag-ended flag. Arrow keys steer through the same event at a steady sideways speed.
/// </summary>
public sealed class DrogHander : MonoSingleton<DrogHander>, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Sideways speed of the arrow keys, canvas units per second.</summary>
    public const float KeySpeed = 1100f;

    public Vector2 beiginPosition;
    public bool endDrag;

    // One payload reused for every movement: the boxes are rewritten in place so a drag allocates nothing.
    private readonly object?[] _payload = new object?[3];
    private readonly object _curBox = new Vector2();
    private readonly object _prevBox = new Vector2();
    private static readonly object s_true = true, s_false = false;

    protected override void OnAwake()
    {
        _payload[0] = _curBox;
        _payload[1] = _prevBox;
        _payload[2] = s_false;
    }

    public void OnBeginDrag(PointerEvent e)
    {
        endDrag = false;
        beiginPosition = ToScreen(Scene, e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        var cur = ToScreen(Scene, e.Position);
        Send(cur, beiginPosition, endDrag);
        beiginPosition = cur;
    }

    public void OnEndDrag(PointerEvent e) => endDrag = true;

    public override void Update()
    {
        var input = Scene.Input;
        // The steering keys (the arrows unless the player chose others), or a pad's d-pad or stick held to a side.
        var keys = input.Bindings;
        bool left = input.IsKeyDown(keys[BoundAction.SteerLeft]) || input.IsActionDown(UiAction.Left);
        bool right = input.IsKeyDown(keys[BoundAction.SteerRight]) || input.IsActionDown(UiAction.Right);
        if (left == right) return;
        var hook = LineControl.Exists ? LineControl.Instance!.hookRec : null;
        if (hook == null) return;
        var from = ToScreen(Scene, hook.Position);
        float step = KeySpeed * Scene.Time.DeltaTime * (left ? -1f : 1f);
        Send(new Vector2(from.X + step, from.Y), from, false);
    }

    private void Send(Vector2 current, Vector2 previous, bool ended)
    {
        Unsafe.Unbox<Vector2>(_curBox) = current;
        Unsafe.Unbox<Vector2>(_prevBox) = previous;
        _payload[2] = ended ? s_true : s_false;
        EvtCenter.Emit(Evt.drap_msg, _payload);
    }

    /// <summary>Canvas point (origin at the centre) to screen position (origin bottom-left).</summary>
    public static Vector2 ToScreen(Scene scene, Vector2 canvas) => canvas + scene.CanvasSize * 0.5f;

    /// <summary>Screen position back to a canvas (world) point.</summary>
    public static Vector2 ScreenToWorld(Scene scene, Vector2 screen) => screen - scene.CanvasSize * 0.5f;
}
