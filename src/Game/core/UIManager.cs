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
        Call(panel, args);
        return panel;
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
        obj.Destroy();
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
