using System.Numerics;

namespace TidalCatch.Engine;

public enum CapsuleDirection { Vertical, Horizontal }

/// <summary>
/// A capsule-shaped trigger in the object's local space (size and offset in local units).
/// Contacts are only looked for between a moving collider and the others, so mark the few
/// things that move through the scene (the hook) as <see cref="Moving"/>.
/// </summary>
public sealed class CapsuleCollider : Component
{
    public Vector2 Size { get; set; } = new(50, 100);
    public Vector2 Offset { get; set; }
    public CapsuleDirection Direction { get; set; } = CapsuleDirection.Vertical;
    public bool IsTrigger { get; set; } = true;
    public bool Moving { get; set; }
    internal int Index = -1;
    private static int s_serial;
    internal readonly int Serial = Interlocked.Increment(ref s_serial);

    /// <summary>The capsule's core segment and radius in canvas units.</summary>
    public (Vector2 A, Vector2 B, float Radius) WorldShape()
    {
        var m = Object.WorldMatrix;
        Vector2 scale = Object.LossyScale;
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        float w = Size.X * sx, h = Size.Y * sy;
        float radius, half;
        Vector2 axis;
        if (Direction == CapsuleDirection.Vertical)
        {
            radius = w / 2;
            half = MathF.Max(0, h / 2 - radius);
            axis = new Vector2(0, sy > 0 ? half / sy : 0);
        }
        else
        {
            radius = h / 2;
            half = MathF.Max(0, w / 2 - radius);
            axis = new Vector2(sx > 0 ? half / sx : 0, 0);
        }
        Vector2 a = Vector2.Transform(Offset - axis, m), b = Vector2.Transform(Offset + axis, m);
        return (a, b, radius);
    }

    public bool Overlaps(CapsuleCollider other) => other.Overlaps(WorldShape());

    /// <summary>Whether this capsule touches one already placed in canvas units.</summary>
    internal bool Overlaps(in (Vector2 A, Vector2 B, float Radius) shape)
    {
        var (a2, b2, r2) = WorldShape();
        float r = shape.Radius + r2;
        return SegmentDistanceSquared(shape.A, shape.B, a2, b2) <= r * r;
    }

    internal static float SegmentDistanceSquared(Vector2 p1, Vector2 q1, Vector2 p2, Vector2 q2)
    {
        Vector2 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector2.Dot(d1, d1), e = Vector2.Dot(d2, d2), f = Vector2.Dot(d2, r);
        float s, t;
        if (a <= 1e-8f && e <= 1e-8f) return Vector2.DistanceSquared(p1, p2);
        if (a <= 1e-8f) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector2.Dot(d1, r);
            if (e <= 1e-8f) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector2.Dot(d1, d2), denom = a * e - b * b;
                s = denom != 0 ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        return Vector2.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }
}

/// <summary>
/// Finds contact begins and ends among the enabled colliders once per fixed step. A collider
/// that is disabled or whose object is deactivated ends its contacts at the next step, with
/// end notices to the sides still listening; a destroyed one leaves without end notices.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Scene _scene;
    private readonly List<CapsuleCollider?> _colliders = new();
    // Room for a crowd of contacts in one step (a school swimming through the hook), so a busy step allocates nothing.
    private const int ContactRoom = 128;
    private HashSet<long> _contacts = new(ContactRoom), _next = new(ContactRoom);
    private readonly List<(CapsuleCollider A, CapsuleCollider B, bool Begin)> _notices = new(ContactRoom);
    private readonly List<IContactHandler> _handlers = new(16);
    private bool _dirty;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    public int ContactCount => _contacts.Count;

    internal void Add(CapsuleCollider c)
    {
        c.Index = _colliders.Count;
        _colliders.Add(c);
    }

    internal void Remove(CapsuleCollider c)
    {
        if (c.Index >= 0 && c.Index < _colliders.Count && _colliders[c.Index] == c) _colliders[c.Index] = null;
        _dirty = true;
        // Contacts of a removed collider end without notice; its object is gone.
    }

    private static long Key(CapsuleCollider a, CapsuleCollider b)
    {
        int x = Math.Min(a.Serial, b.Serial), y = Math.Max(a.Serial, b.Serial);
        return ((long)x << 32) | (uint)y;
    }

    private readonly Dictionary<long, (CapsuleCollider, CapsuleCollider)> _pairs = new(ContactRoom);

    internal void Step()
    {
        if (_dirty) Compact();
        _next.Clear();
        _notices.Clear();
        // Nothing moves during the search; the notices (whose handlers may move things) go out after it.
        _scene.BeginStillTransforms();
        try { FindContacts(); }
        finally { _scene.EndStillTransforms(); }
        foreach (long k in _contacts)
        {
            if (_next.Contains(k)) continue;
            if (_pairs.TryGetValue(k, out var p))
            {
                if (p.Item1.IsAlive && p.Item2.IsAlive) _notices.Add((p.Item1, p.Item2, false));
                _pairs.Remove(k);
            }
        }
        (_contacts, _next) = (_next, _contacts);
        for (int i = 0; i < _notices.Count; i++)
        {
            var (a, b, begin) = _notices[i];
            Notify(a, b, begin);
            Notify(b, a, begin);
        }
    }

    private void FindContacts()
    {
        int n = _colliders.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _colliders[i];
            if (a == null || !a.Moving || !a.IsActiveAndEnabled) continue;
            // The mover's shape once a step, not once for every collider it is tested against.
            var shape = a.WorldShape();
            for (int j = 0; j < n; j++)
            {
                var b = _colliders[j];
                if (b == null || b == a || !b.IsActiveAndEnabled) continue;
                if (b.Moving && j < i) continue; // moving pairs once
                if (b.Object == a.Object) continue;
                if (!b.Overlaps(shape)) continue;
                long k = Key(a, b);
                if (!_next.Add(k)) continue;
                _pairs[k] = (a, b);
                if (!_contacts.Contains(k)) _notices.Add((a, b, true));
            }
        }
    }

    private void Notify(CapsuleCollider own, CapsuleCollider other, bool begin)
    {
        if (!own.IsAlive || !other.IsAlive) return;
        _handlers.Clear();
        own.Object.GetComponentsInChildrenSelf(_handlers);
        for (int i = 0; i < _handlers.Count; i++)
        {
            var h = _handlers[i];
            try
            {
                if (begin) h.OnContactBegin(own, other);
                else h.OnContactEnd(own, other);
            }
            catch (Exception e) { _scene.ReportError("contact handler", e); }
        }
    }

    private void Compact()
    {
        _dirty = false;
        int w = 0;
        for (int r = 0; r < _colliders.Count; r++)
        {
            var c = _colliders[r];
            if (c == null) continue;
            c.Index = w;
            _colliders[w++] = c;
        }
        _colliders.RemoveRange(w, _colliders.Count - w);
    }
}

internal static class ComponentListExtensions
{
    /// <summary>Enabled components of the object itself that implement T.</summary>
    public static void GetComponentsInChildrenSelf<T>(this SceneObject o, List<T> into) where T : class
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && comps[i].IsActiveAndEnabled) into.Add(t);
    }
}
