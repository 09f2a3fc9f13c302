/*
 * Exercises the two pointer components on small scenes of their own, without the fishing prefab.
 * Drag tests build an area with DragArea, listen for drap_msg on the scene and feed pointer events
 * through the host. The click test walks one handler through its life: no action, one action, two
 * fingers, removal. Each test clears its scene at the end.
 */
using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game.Tests.Fishing;

public class PointerHandlerTests
{
    private static (HeadlessHost host, SceneObject area) DragArea()
    {
        GameBoot.NewSession(TestServices.ForTests());
        var host = new HeadlessHost(new Scene());
        Scene.Current = host.Scene;
        var area = new SceneObject("drag");
        area.Stretch();
        // The image is fully transparent: it gives the area a surface for the pointer without
        // drawing anything.
        area.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        area.AddComponent<DrogHander>();
        host.Step();
        return (host, area);
    }

    [Fact]
    public void Each_drag_movement_emits_the_pointer_and_the_previous_one()
    {
        var (host, _) = DragArea();
        var seen = new List<(Vector2 Cur, Vector2 Prev, bool Ended)>();
        // The message carries the current point, the previous point and an ended flag, in that
        // order; the casts fail if that shape changes.
        EvtCenter.On(Evt.drap_msg, host.Scene, p => seen.Add(((Vector2)p[0]!, (Vector2)p[1]!, (bool)p[2]!)));
        host.PointerDown(new Vector2(0, 0));
        host.PointerMove(new Vector2(30, 0));
        host.PointerMove(new Vector2(60, 10));
        host.PointerMove(new Vector2(90, 20));
        host.PointerUp(new Vector2(90, 20));
        // One message per move: neither the press nor the release adds one.
        Assert.Equal(3, seen.Count);
        // The host counts points from the canvas centre and the message from a corner, so they
        // differ by half the canvas size.
        var half = host.Scene.CanvasSize * 0.5f;
        Assert.Equal(new Vector2(30, 0) + half, seen[0].Cur);
        Assert.Equal(seen[0].Cur, seen[1].Prev);
        Assert.Equal(seen[1].Cur, seen[2].Prev);
        Assert.All(seen, s => Assert.False(s.Ended));
        host.Scene.Clear();
    }

    [Fact]
    public void A_tap_that_does_not_move_emits_nothing()
    {
        var (host, area) = DragArea();
        int n = 0;
        EvtCenter.On(Evt.drap_msg, host.Scene, _ => n++);
        host.Tap(area);
        // Extra steps give a late message the chance to show up before the count is read.
        host.Step(3);
        Assert.Equal(0, n);
        host.Scene.Clear();
    }

    [Fact]
    public void Click_handler_runs_its_actions_ignores_two_fingers_and_logs_when_empty()
    {
        GameBoot.NewSession(TestServices.ForTests());
        Log.EnabledError = true;
        Log.LogCallback = true;
        var errors = new List<string>();
        Log.RegisterLogCallback((line, _, type) => { if (type == LogType.Error) errors.Add(line); });
        var host = new HeadlessHost(new Scene());
        Scene.Current = host.Scene;
        var obj = new SceneObject("btn") { SizeDelta = new Vector2(200, 200) };
        obj.AddComponent<Image>();
        var handler = UGUIClickHandler.Get(obj);
        // A second Get must return the component already there, or actions would be spread over
        // two handlers.
        Assert.Same(handler, UGUIClickHandler.Get(obj, null));
        host.Step();

        host.Tap(obj);
        Assert.Contains(errors, e => e.Contains("系统暂未开放"));

        var clicks = new List<SceneObject>();
        Action<SceneObject, PointerEvent> a = (o, _) => clicks.Add(o);
        handler.onPointerClick += a;
        // Cleared so that the check below sees only what the two-finger click logs.
        errors.Clear();
        // Two fingers with an action attached: the action must not run, and the error for an empty
        // handler must not appear either.
        handler.HandleClick(2, new PointerEvent());
        Assert.Empty(clicks);
        Assert.Empty(errors);
        host.Tap(obj);
        Assert.Equal([obj], clicks);
        // Removal works because the same delegate is kept in a variable.
        handler.onPointerClick -= a;
        Assert.False(handler.HasHandlers);
        // Attached again so that RemoveAllHandler has something to remove; with true the component
        // goes as well, which is checked after a step.
        handler.onPointerClick += a;
        handler.RemoveAllHandler(true);
        host.Step();
        Assert.Null(obj.GetComponent<UGUIClickHandler>());
        host.Scene.Clear();
    }
}
