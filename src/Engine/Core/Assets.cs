namespace TidalCatch.Engine;

/// <summary>A drawing look shared by graphics; the grey look is the only one the game needs.</summary>
public sealed class Material(string name, bool gray)
{
    public string Name { get; } = name;
    public bool Gray { get; } = gray;
}

/// <summary>
/// Object templates ("prefabs"): builders registered under a resource path that make a fresh
/// object tree each time.
/// </summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Func<SceneObject, SceneObject>> _builders = new(StringComparer.Ordinal);

    /// <summary>The builder gets the parent and returns the new object made under it.</summary>
    public void Register(string path, Func<SceneObject, SceneObject> builder) => _builders[path] = builder;

    public bool Contains(string path) => _builders.ContainsKey(path);
    public IEnumerable<string> Paths => _builders.Keys;

    /// <summary>
    /// A new instance under <paramref name="parent"/>, or null when nothing is registered there.
    /// The builder works under an inactive staging object, so the new components wake only once
    /// the whole tree and its fields are in place, as a loaded template would.
    /// </summary>
    public SceneObject? Instantiate(string path, SceneObject parent)
    {
        if (!_builders.TryGetValue(path, out var build)) return null;
        var staging = parent.Scene.Staging;
        var made = build(staging);
        made.SetParent(parent);
        return made;
    }
}

/// <summary>Everything loaded by resource path: pictures, sounds, templates, materials.</summary>
public sealed class AssetLibrary
{
    public SpriteLibrary Sprites { get; } = new();
    public SoundLibrary Sounds { get; } = new();
    public TemplateLibrary Templates { get; } = new();
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    public AssetLibrary()
    {
        AddMaterial(new Material("Material/Gray", gray: true));
    }

    public void AddMaterial(Material m) => _materials[m.Name] = m;
    public Material? GetMaterial(string path) => _materials.TryGetValue(path, out var m) ? m : null;
    public IEnumerable<string> MaterialPaths => _materials.Keys;
}
