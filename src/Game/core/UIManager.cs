using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// Creates, layers, reuses and destroys every screen. A panel is named by its class and built
/// from the template "UI/" + that name; layers are full-screen containers drawn in number order.
/// </summary>
public sealed class UIManager : MonoSingleton<UIManager>
{
    private const string _uiPath = "UI";
    private readonly Dictionary<string, SceneObject> _panleList = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SceneObject> _layerList = new();
    private SceneObject? _layerTemplate;
    // When each panel was last shown, by a count of shows: a later show has a larger number.
    private readonly Dictionary<SceneObject, long> _shownAt = new();
    private long _shows;
    private readonly List<Veil> _veils = new();

    /// <summary>How dark the veil is over a pop-up beneath it.</summary>
    public const float StackedVeilAlpha = 0.86f;

    /// <summary>Makes the layer template (start-up).</summary>
    public static void Inits() => Instance?.MakeTemplate();

    private void MakeTemplate()
    {
        if (_layerTemplate != null && _layerTemplate.IsAlive) return;
        _layerTemplate = new SceneObject("layerTemplate", Object);
        _layerTemplate.Stretch();
        _layerTemplate.SetActive(false);
    }

    public static T? Show<T>(int layer, params object?[] args) where T : MonoSingleton<T>, new() =>
        Instance?.ShowPanel<T>(layer, args);

    public static T? ShowInstance<T>(int layer, params object?[] args) where T : MonoSingleton<T>, new() =>
        Instance?.ShowCopy<T>(layer, args);

    public static void ClosePanel<T>() where T : class => Instance?.Close(typeof(T).Name);

    /// <summary>True when a panel template of that class name is registered.</summary>
    public static bool HasPanel(string name) => Scene.Current?.Assets.Templates.Contains(_uiPath + "/" + name) == true;

    /// <summary>
    /// Shows the one panel of that class name (as Show does) for callers that cannot name the
    /// class; null when it has no template.
    /// </summary>
    public static SceneObject? Show(string name, int layer, params object?[] args) => Instance?.ShowNamed(name, layer, args);

    /// <summary>Deactivates the object; a panel stays registered and comes back with the next Show.</summary>
    public static void Hide(SceneObject obj) => obj.SetActive(false);

    public static SceneObject? FindUI(string name) => Instance?.Lookup(name);

    public static T? FindUI<T>() where T : class => Instance?.Lookup(typeof(T).Name)?.GetComponent<T>();

    public static SceneObject? FindLayer(int n) => Instance?.Layer(n);

    public static SceneObject? CreateLayer(int n) => Instance?.NewLayer(n);

    private T? ShowPanel<T>(int layer, object?[] args) where T : MonoSingleton<T>, new()
    {
        string name = typeof(T).Name;
        T? panel = null;
        if (_panleList.TryGetValue(name, out var existing) && existing.IsAlive)
            panel = existing.GetComponent<T>();
        if (panel == null)
        {
            var made = Instantiate(name, layer);
            if (made == null) return null;
            _panleList[name] = made;
            panel = made.GetComponent<T>();
            if (panel == null)
            {
                Log.Error("UI/" + name + " has no " + name + " component");
                return null;
            }
        }
        panel.Object.SetActive(true);
        panel.Object.SetAsLastSibling();
        Stamp(panel.Object);
        Call(panel, args);
        return panel;
    }

    private SceneObject? ShowNamed(string name, int layer, object?[] args)
    {
        if (!_panleList.TryGetValue(name, out var obj) || !obj.IsAlive)
        {
            obj = Instantiate(name, layer);
            if (obj == null) return null;
            _panleList[name] = obj;
        }
        obj.SetActive(true);
        obj.SetAsLastSibling();
        Stamp(obj);
        var panel = obj.GetComponent<IPanel>();
        try { panel?.Init(args); }
        catch (Exception e) { Log.Error(name + ".Init: " + e); }
        return obj;
    }

    private T? ShowCopy<T>(int layer, object?[] args) where T : MonoSingleton<T>, new()
    {
        var made = Instantiate(typeof(T).Name, layer);
        var panel = made?.GetComponent<T>();
        if (panel == null) return null;
        made!.SetActive(true);
        made.SetAsLastSibling();
        Stamp(made);
        Call(panel, args);
        return panel;
    }

    private void Stamp(SceneObject panel)
    {
        // Copies are destroyed by themselves as often as through ClosePanel: drop the dead now and then.
        if (_shownAt.Count >= 64)
        {
            foreach (var dead in _shownAt.Keys.Where(o => !o.IsAlive).ToList()) _shownAt.Remove(dead);
        }
        _shownAt[panel] = ++_shows;
    }

    /// <summary>
    /// The place of the panel's last show in the order of all shows (larger is later); 0 for an
    /// object the panel manager never showed.
    /// </summary>
    public static long ShownAt(SceneObject panel) =>
        Instance is { } m && m._shownAt.TryGetValue(panel, out long n) ? n : 0;

    /// <summary>
    /// True when a pop-up shown later than <paramref name="since"/> (see <see cref="ShownAt"/>) is
    /// open on any layer: a panel whose veil is up, which covers everything drawn before it.
    /// Toasts, flying coins and guide hands have no veil and cover nothing.
    /// </summary>
    public static bool PopupOpenSince(long since, SceneObject? except = null)
    {
        var m = Instance;
        if (m == null) return false;
        foreach (var layer in m._layerList.Values)
        {
            if (!layer.IsAlive || !layer.ActiveInHierarchy) continue;
            for (int i = 0; i < layer.ChildCount; i++)
            {
                var panel = layer.GetChild(i);
                if (panel == except || panel.IsDestroyed || !panel.ActiveInHierarchy) continue;
                if (panel.Find("dim") is not { ActiveSelf: true }) continue;
                if (ShownAt(panel) > since) return true;
            }
        }
        return false;
    }

    private static void Call<T>(T panel, object?[] args) where T : MonoSingleton<T>, new()
    {
        try { panel.Init(args); }
        catch (Exception e) { Log.Error(typeof(T).Name + ".Init: " + e); }
    }

    private SceneObject? Instantiate(string name, int layer)
    {
        var parent = Layer(layer);
        var made = Scene.Instantiate(_uiPath + "/" + name, parent);
        if (made == null)
        {
            Log.Error("未加载到预设体！");
            return null;
        }
        made.Name = name;
        return made;
    }

    private void Close(string name)
    {
        if (!_panleList.TryGetValue(name, out var obj)) return;
        _panleList.Remove(name);
        _shownAt.Remove(obj);
        obj.Destroy();
    }

    internal void AddVeil(Veil v)
    {
        if (!_veils.Contains(v)) _veils.Add(v);
    }

    internal void RemoveVeil(Veil v) => _veils.Remove(v);

    /// <summary>The veil drawn now: the top-most open one, or none.</summary>
    public static Veil? TopVeil()
    {
        var m = Instance;
        if (m == null) return null;
        Veil? top = null;
        foreach (var v in m._veils)
        {
            if (!v.IsAlive || !v.Object.ActiveInHierarchy) continue;
            if (top == null || Veil.DrawnAfter(v.Object, top.Object)) top = v;
        }
        return top;
    }

    /// <summary>Every open veil covers the window; only the top-most is drawn, so the window is dimmed once.</summary>
    public override void LateUpdate()
    {
        if (_veils.Count == 0) return;
        var top = TopVeil();
        // Over another pop-up the one veil is darker, so the frame beneath (its title, its close
        // button) recedes and only the top pop-up's own read as live.
        int open = 0;
        foreach (var v in _veils) if (v.IsAlive && v.Object.ActiveInHierarchy && v.Alpha >= 0.5f) open++;
        for (int i = _veils.Count - 1; i >= 0; i--)
        {
            var v = _veils[i];
            if (!v.IsAlive) { _veils.RemoveAt(i); continue; }
            if (v.Image == null) continue;
            v.CoverWindow();
            float alpha = v != top ? 0f : open > 1 ? MathF.Max(v.Alpha, StackedVeilAlpha) : v.Alpha;
            var c = v.Image.Color;
            byte a = (byte)Math.Clamp((int)(alpha * 255 + 0.5f), 0, 255);
            if (c.A != a) v.Image.Color = c with { A = a };
        }
    }

    private SceneObject? Lookup(string name) =>
        _panleList.TryGetValue(name, out var o) && o.IsAlive ? o : null;

    private SceneObject Layer(int n)
    {
        if (_layerList.TryGetValue(n, out var l) && l.IsAlive) return l;
        l = NewLayer(n);
        _layerList[n] = l;
        return l;
    }

    private SceneObject NewLayer(int n)
    {
        MakeTemplate();
        var layer = new SceneObject("layer:" + n, Object);
        layer.Stretch();
        layer.LocalScale = Vector2.One;
        layer.AddComponent<CanvasLayer>().Order = n;
        // A wide window: screens reach its edges, and what they anchor to a side sits at that side.
        layer.AddComponent<ViewFill>();
        return layer;
    }
}
