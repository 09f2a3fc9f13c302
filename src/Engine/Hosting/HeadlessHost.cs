using System.Numerics;

namespace TidalCatch.Engine;

/// <summary>
/// Runs a scene without a window: for tests, soak runs and simulations. Steps frames as fast as
/// the machine allows and plays pointer and keys the way a player would.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Scene? scene = null, int windowWidth = 540, int windowHeight = 960)
    {
        Scene = scene ?? new Scene();
        Scene.FitCanvasToWindow(windowWidth, windowHeight);
    }

    public Scene Scene { get; }
    public NullRenderer Renderer { get; } = new();
    public float FrameSeconds { get; set; } = 1f / 60f;
    /// <summary>Draw each frame too (culling and draw errors get exercised); off by default for speed.</summary>
    public bool Draw { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.Tick(FrameSeconds);
            if (Draw) Scene.Draw(Renderer, View);
        }
    }

    /// <summary>Steps frames until the game time has advanced by at least <paramref name="seconds"/>.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        Step(Math.Max(1, frames));
    }

    /// <summary>Steps until the condition holds; false if it did not within the frame budget.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public ViewInfo View => new(Scene.CanvasSize.X, Scene.CanvasSize.Y, 0.5f, 0, 0, 540, (int)(Scene.CanvasSize.Y / 2), Scene.Background);

    /// <summary>Presses at a canvas point with this many touches down (a mouse is one).</summary>
    public void PointerDown(Vector2 canvasPos, int touches = 1)
    {
        Scene.Input.SetPointer(canvasPos, true, touches);
        Step();
    }

    public void PointerMove(Vector2 canvasPos)
    {
        Scene.Input.SetPointer(canvasPos, Scene.Input.PointerDown, Scene.Input.TouchCount);
        Step();
    }

    public void PointerUp(Vector2 canvasPos)
    {
        Scene.Input.SetPointer(canvasPos, false);
        Step();
    }

    /// <summary>Press and release at a canvas point, a frame apart.</summary>
    public void Tap(Vector2 canvasPos, int touches = 1)
    {
        PointerDown(canvasPos, touches);
        PointerUp(canvasPos);
    }

    /// <summary>Turns the mouse wheel over a canvas point; positive scrolls up.</summary>
    public void Scroll(Vector2 canvasPos, float wheel)
    {
        Scene.Input.SetPointer(canvasPos, Scene.Input.PointerDown, Scene.Input.TouchCount);
        Scene.Input.AddWheel(wheel);
        Step();
    }

    /// <summary>Taps the centre of an object's rectangle, as a player would.</summary>
    public void Tap(SceneObject target)
    {
        Scene.UpdateLayout();
        Tap(target.TransformPoint((target.RectMin + target.RectMax) * 0.5f));
    }

    /// <summary>Taps the object at a path under a root object, e.g. ("Canvas", "layer:5/HomePanel/playBtn").</summary>
    public bool Tap(SceneObject root, string path)
    {
        var o = root.FindPath(path);
        if (o == null) return false;
        Tap(o);
        return true;
    }

    /// <summary>Drags from one canvas point to another in a number of moves, one per frame.</summary>
    public void Drag(Vector2 from, Vector2 to, int moves = 10)
    {
        PointerDown(from);
        for (int i = 1; i <= moves; i++) PointerMove(Vector2.Lerp(from, to, i / (float)moves));
        PointerUp(to);
    }

    public void PressKey(Key key)
    {
        Scene.Input.SetKey(key, true);
        Step();
        Scene.Input.SetKey(key, false);
    }

    public void Type(string text)
    {
        foreach (char c in text) Scene.Input.AddTyped(c);
        Step();
    }
}
