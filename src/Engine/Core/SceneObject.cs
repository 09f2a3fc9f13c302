using System.Numerics;

namespace TidalCatch.Engine;

/// <summary>
/// A node of the scene tree. Every object has a rectangle: anchors (fractions of the parent's
/// rectangle), a pivot (fraction of its own), an anchored position (pivot offset from the anchor
/// point), a size delta (size beyond the anchor span), a local scale and a rotation in degrees
/// (counter-clockwise). Canvas units, y up.
/// </summary>
public sealed class SceneObject : ILifetime
{
    private static int s_nextId;

    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 100), _localScale = Vector2.One;
    private float _rotation;
    // Size as last computed; valid while the stamp matches the scene's size stamp.
    private Vector2 _passSize;
    private int _passStamp;
    // Layout groups attached from this object down (destroyed ones until they are taken off), so the
    // layout pass skips the subtrees that hold none, as the sea's bands of fish.
    private int _layoutGroupsBelow;

    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        Name = name;
        Id = Interlocked.Increment(ref s_nextId);
        Scene = parent?.Scene ?? Scene.Current ?? throw new InvalidOperationException("no scene is current");
        if (parent != null) SetParent(parent);
        else Scene.AddRoot(this);
        ActiveInHierarchy = _activeSelf && (parent == null || parent.ActiveInHierarchy);
    }

    public int Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Scene Scene { get; }
    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Component> Components => _components;
    internal List<SceneObject> ChildList => _children;
    internal List<Component> ComponentList => _components;

    /// <summary>Which drawing-related components the object carries (<see cref="DrawKind"/> bits).</summary>
    internal int DrawKinds { get; private set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    /// <summary>True from the moment <see cref="Destroy"/> is called.</summary>
    public bool IsDestroyed { get; private set; }
    public bool IsAlive => !IsDestroyed;
    /// <summary>Bumped by any change of rectangle or parent, so caches can tell when to recompute.</summary>
    public int TransformVersion { get; private set; }
    /// <summary>Bumped whenever a child joins, leaves or changes place, so indexes over the children know when to rebuild.</summary>
    public int ChildrenVersion { get; private set; }

    public SceneObject GetChild(int index) => _children[index];
    public int SiblingIndex => _parent == null ? Scene.RootIndexOf(this) : _parent._children.IndexOf(this);

    // Rectangle

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Touch(layout: true); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Touch(layout: true); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Touch(layout: true); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Touch(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Touch(layout: true); } }
    public Vector2 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }
    /// <summary>Degrees, counter-clockwise. Not wrapped, so a tween can travel 1530 degrees.</summary>
    public float LocalRotation { get => _rotation; set { _rotation = value; Touch(); } }

    /// <summary>Both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max) { _anchorMin = min; _anchorMax = max; Touch(layout: true); }

    /// <summary>Stretch over the whole parent with the given insets (left, bottom, right, top).</summary>
    public SceneObject Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        Touch(layout: true);
        return this;
    }

    /// <summary>The parent's rectangle size, or the canvas size for a root.</summary>
    private Vector2 ParentSize => _parent?.Size ?? Scene.CanvasSize;
    private Vector2 ParentMin => _parent == null ? -Scene.CanvasSize * 0.5f : -_parent._pivot * _parent.Size;

    /// <summary>Size of the rectangle in local units (before scale).</summary>
    public Vector2 Size
    {
        get
        {
            // Kept until a size, anchor or parent changes anywhere, so a deep object's size (and with it
            // its matrix) costs one step, not a walk to the root and back for every ancestor.
            int stamp = Scene.SizeStamp;
            if (_passStamp == stamp) return _passSize;
            var size = (_anchorMax - _anchorMin) * ParentSize + _sizeDelta;
            _passSize = size;
            _passStamp = stamp;
            return size;
        }
        set { _sizeDelta = value - (_anchorMax - _anchorMin) * ParentSize; Touch(layout: true); }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The local rectangle's corners relative to the pivot.</summary>
    public Vector2 RectMin => -_pivot * Size;
    public Vector2 RectMax => (Vector2.One - _pivot) * Size;

    private Vector2 AnchorReference
    {
        get
        {
            Vector2 ps = ParentSize, pm = ParentMin;
            Vector2 amin = pm + _anchorMin * ps, amax = pm + _anchorMax * ps;
            return Vector2.Lerp(amin, amax, _pivot);
        }
    }

    /// <summary>Pivot position in the parent's space.</summary>
    public Vector2 LocalPosition
    {
        get => AnchorReference + _anchoredPosition;
        set { _anchoredPosition = value - AnchorReference; Touch(); }
    }

    public Matrix3x2 LocalMatrix
    {
        get
        {
            // Most objects neither turn nor scale; skip the trigonometry for them.
            var pos = LocalPosition;
            if (_rotation == 0f)
                return new Matrix3x2(_localScale.X, 0, 0, _localScale.Y, pos.X, pos.Y);
            float r = _rotation * (MathF.PI / 180f);
            float c = MathF.Cos(r), s = MathF.Sin(r);
            return new Matrix3x2(c * _localScale.X, s * _localScale.X, -s * _localScale.Y, c * _localScale.Y, pos.X, pos.Y);
        }
    }

    public Matrix3x2 WorldMatrix
    {
        get
        {
            int pass = Scene.TransformCachePass;
            if (pass != 0 && _cachedPass == pass) return _cachedWorld;
            var m = _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;
            if (pass != 0)
            {
                _cachedWorld = m;
                _cachedScale = LossyScale;
                _cachedPass = pass;
            }
            return m;
        }
    }

    // Kept only while the scene holds every transform still (see Scene.TransformCachePass).
    private Matrix3x2 _cachedWorld;
    private Vector2 _cachedScale;
    private int _cachedPass;

    /// <summary>Pivot position in canvas (world) units.</summary>
    public Vector2 Position
    {
        get => _parent == null ? LocalPosition : Vector2.Transform(LocalPosition, _parent.WorldMatrix);
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            Matrix3x2.Invert(_parent.WorldMatrix, out var inv);
            LocalPosition = Vector2.Transform(value, inv);
        }
    }

    /// <summary>Sum of rotations up the tree, in degrees.</summary>
    public float WorldRotation => _rotation + (_parent?.WorldRotation ?? 0f);

    /// <summary>Product of scales up the tree.</summary>
    public Vector2 LossyScale
    {
        get
        {
            int pass = Scene.TransformCachePass;
            if (pass != 0 && _cachedPass == pass) return _cachedScale;
            return _localScale * (_parent?.LossyScale ?? Vector2.One);
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    /// <summary>True when a canvas point falls inside this object's rectangle.</summary>
    public bool ContainsPoint(Vector2 world)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) return false;
        var p = Vector2.Transform(world, inv);
        Vector2 min = RectMin, max = RectMax;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    private void Touch(bool layout = false)
    {
        TransformVersion++;
        if (layout)
        {
            Scene.InvalidateSizes();
            Scene.MarkLayoutDirty();
        }
    }

    // Tree

    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (parent == _parent && (parent != null || Scene.RootIndexOf(this) >= 0)) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        Vector2 world = keepWorldPosition ? Position : default;
        if (_parent != null) { _parent._children.Remove(this); _parent.ChildrenVersion++; }
        else Scene.RemoveRoot(this);
        CountLayoutGroups(_parent, -_layoutGroupsBelow);
        _parent = parent;
        if (parent != null) { parent._children.Add(this); parent.ChildrenVersion++; }
        else Scene.AddRoot(this);
        CountLayoutGroups(parent, _layoutGroupsBelow);
        if (keepWorldPosition) Position = world;
        Touch(layout: true);
        Scene.MarkDrawOrderDirty();
        RefreshActive();
    }

    /// <summary>Reserves room for this many children, so objects that collect children at run time (a hook) never grow the list mid-frame.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    /// <summary>Move to the end of the parent's children: drawn last, on top.</summary>
    public void SetAsLastSibling()
    {
        if (_parent == null) { Scene.MoveRootLast(this); return; }
        _parent._children.Remove(this);
        _parent._children.Add(this);
        _parent.ChildrenVersion++;
        Scene.MarkDrawOrderDirty();
        Scene.MarkLayoutDirty();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves among its siblings (or the roots); layout groups re-arrange in the new order.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { Scene.MoveRoot(this, index); return; }
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        _parent.ChildrenVersion++;
        Scene.MarkDrawOrderDirty();
        Scene.MarkLayoutDirty();
    }

    /// <summary>Direct child by name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var c in _children) if (c.Name == name && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Descendant by a path of names separated by '/', e.g. "kongzhi/adBtn".</summary>
    public SceneObject? FindPath(string path)
    {
        SceneObject? cur = this;
        int start = 0;
        while (cur != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            string part = slash < 0 ? path[start..] : path[start..slash];
            cur = cur.Find(part);
            if (slash < 0) return cur;
            start = slash + 1;
        }
        return cur;
    }

    /// <summary>First descendant (depth first, this object excluded) with that name.</summary>
    public SceneObject? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.IsDestroyed) continue;
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    // Activation

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
        Scene.MarkDrawOrderDirty();
        Scene.MarkLayoutDirty();
    }

    private void RefreshActive()
    {
        bool now = _activeSelf && !IsDestroyed && (_parent == null || _parent.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (now)
        {
            for (int i = 0; i < _components.Count; i++) _components[i].ObjectActivated();
        }
        else
        {
            Scene.Sequences.StopObject(this);
            for (int i = 0; i < _components.Count; i++) _components[i].ObjectDeactivated();
        }
        for (int i = 0; i < _components.Count; i++) Scene.ActivityChanged(_components[i], now);
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActive();
    }

    // Components

    public T AddComponent<T>() where T : Component, new() => Add(new T());

    public T Add<T>(T component) where T : Component
    {
        if (component.Object != null) throw new InvalidOperationException("component already attached");
        component.Attach(this);
        _components.Add(component);
        if (component is LayoutGroup) CountLayoutGroups(this, 1);
        RefreshDrawKinds();
        if (ActiveInHierarchy) component.ObjectActivated();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>This object or the first descendant (depth first) carrying a T.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var c in _children)
        {
            if (c.IsDestroyed) continue;
            var r = c.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>
    /// The layout groups (enabled or not) of the active objects from this one down, in tree order.
    /// Not generic: the layout pass runs it over the whole scene, mid-cast too, and the shared
    /// generic walk was measured allocating about 40 bytes an object in some frames.
    /// </summary>
    internal void GatherLayoutGroups(List<LayoutGroup> into)
    {
        if (_layoutGroupsBelow == 0 || IsDestroyed || !ActiveInHierarchy) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is LayoutGroup g && !g.IsDestroyed) into.Add(g);
        for (int i = 0; i < _children.Count; i++) _children[i].GatherLayoutGroups(into);
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) into.Add(t);
        foreach (var c in _children) c.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        if (_components.Remove(c) && c is LayoutGroup) CountLayoutGroups(this, -1);
        RefreshDrawKinds();
    }

    private static void CountLayoutGroups(SceneObject? from, int delta)
    {
        if (delta == 0) return;
        for (var o = from; o != null; o = o._parent) o._layoutGroupsBelow += delta;
    }

    private void RefreshDrawKinds()
    {
        int k = 0;
        for (int i = 0; i < _components.Count; i++)
        {
            k |= _components[i] switch
            {
                Graphic => DrawKind.Graphic,
                CanvasGroup => DrawKind.Group,
                RectClip => DrawKind.Clip,
                CanvasLayer => DrawKind.Layer,
                _ => 0,
            };
        }
        if ((k & DrawKind.Layer) != (DrawKinds & DrawKind.Layer)) Scene.MarkDrawOrderDirty();
        DrawKinds = k;
    }

    // Destruction

    /// <summary>
    /// Marks this object and its subtree destroyed now (no more updates, sequences, tweens or
    /// listener calls) and takes them out of the tree at the end of the frame.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        MarkDestroyed();
        Scene.QueueDestroy(this);
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDestroyed();
    }

    internal void FinishDestroy()
    {
        // Disable notices first, then destroy notices, parent before children.
        bool wasActive = ActiveInHierarchy;
        ActiveInHierarchy = false;
        for (int i = 0; i < _components.Count; i++) _components[i].FinishDestroy(wasActive);
        for (int i = 0; i < _children.Count; i++) _children[i].FinishDestroy();
        Scene.Sequences.StopObject(this);
        Scene.Tweens.Kill(this);
    }

    internal void Detach()
    {
        if (_parent != null) { _parent._children.Remove(this); _parent.ChildrenVersion++; }
        else Scene.RemoveRoot(this);
        CountLayoutGroups(_parent, -_layoutGroupsBelow);
        _parent = null;
        Scene.InvalidateSizes();
        Scene.MarkDrawOrderDirty();
    }

    public override string ToString() => Name;

    internal static class DrawKind
    {
        public const int Graphic = 1, Group = 2, Clip = 4, Layer = 8;
    }

    /// <summary>"Canvas/Root/boat" style path, for logs and tests.</summary>
    public string PathName => _parent == null ? Name : _parent.PathName + "/" + Name;
}
