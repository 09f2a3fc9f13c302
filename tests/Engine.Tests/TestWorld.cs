using System.Numerics;
using TidalCatch.Engine;
using Xunit;

// The current scene belongs to the thread that builds it: the test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

namespace TidalCatch.Engine.Tests;

/// <summary>A fresh scene driven by the headless host, with every reported error kept.</summary>
internal sealed class TestWorld
{
    public TestWorld(int windowWidth = 540, int windowHeight = 960, float frameSeconds = 1f / 60f)
    {
        Scene = new Scene();
        Scene.ErrorReported += (where, e) => Errors.Add(where + ": " + e.Message);
        Host = new HeadlessHost(Scene, windowWidth, windowHeight) { FrameSeconds = frameSeconds };
    }

    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public List<string> Errors { get; } = new();

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>An object with a rectangle of this size centred at a canvas point.</summary>
    public SceneObject Box(string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent) { SizeDelta = size, AnchoredPosition = centre };
        return o;
    }

    /// <summary>A box with an image, so the pointer can hit it.</summary>
    public SceneObject Panel(string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var o = Box(name, centre, size, parent);
        o.AddComponent<Image>();
        return o;
    }
}

/// <summary>Writes every lifecycle call into a shared log as "name.Call".</summary>
internal class Recorder : Component
{
    public List<string> Log = new();
    public string Label = "";
    public Action<Recorder>? OnUpdate;
    public Action<Recorder>? OnFixed = null;

    private void Add(string call) => Log.Add((Label.Length > 0 ? Label : Name) + "." + call);
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    public override void FixedUpdate() { Add("FixedUpdate"); OnFixed?.Invoke(this); }
    public override void Update() { Add("Update"); OnUpdate?.Invoke(this); }
    public override void LateUpdate() => Add("LateUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}

/// <summary>Runs a sequence from the outside of a component (tests start routines on it).</summary>
internal sealed class Runner : Component
{
}

/// <summary>Records every pointer notice it gets, with the touch count and delta.</summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string> Log = new();
    public List<Vector2> DragDeltas = new();
    public Vector2 BeginDelta;
    public int ClickTouches;
    public float Scrolled;

    public int Count(string what) => Log.Count(l => l == what);
    public void OnPointerDown(PointerEvent e) => Log.Add("down");
    public void OnPointerUp(PointerEvent e) => Log.Add("up");
    public void OnPointerClick(PointerEvent e) { Log.Add("click"); ClickTouches = e.TouchCount; }
    public void OnBeginDrag(PointerEvent e) { Log.Add("begin"); BeginDelta = e.Delta; }
    public void OnDrag(PointerEvent e) { Log.Add("drag"); DragDeltas.Add(e.Delta); }
    public void OnEndDrag(PointerEvent e) => Log.Add("end");
    public void OnScroll(PointerEvent e) { Log.Add("scroll"); Scrolled += e.ScrollDelta; }
}
