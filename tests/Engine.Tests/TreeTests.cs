/*
 * Checks the object tree of a scene: lookup by name, path and component, building from templates,
 * sibling order, reparenting and activation, and also the in-memory settings store. Tests create
 * SceneObjects without naming a scene; they land in the one that the test's TestWorld has just
 * built, so that field must exist first. Most results can be read straight after the call, while
 * layout positions need a stepped frame. Lifecycle order is observed through small components that
 * note what they see or write to a log.
 */
using System.Numerics;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Engine.Tests;

public class TreeTests
{
    private readonly TestWorld _w = new();

    /// <summary>
    /// Copies what is visible at the moment Awake runs. Reading Label or the parent later would not
    /// tell whether they were in place before Awake.
    /// </summary>
    private sealed class Marker : Component
    {
        public string? SeenLabelAtAwake;
        public SceneObject? ParentAtAwake;
        public SceneObject? Label;
        protected override void Awake()
        {
            SeenLabelAtAwake = Label?.Name;
            ParentAtAwake = Object.Parent;
        }
    }

    [Fact]
    public void Find_by_name_path_deep_and_component()
    {
        var root = new SceneObject("Canvas");
        var kongzhi = new SceneObject("kongzhi", root);
        var ad = new SceneObject("adBtn", kongzhi);
        var marker = ad.AddComponent<Marker>();
        root.Tag = "ui";

        Assert.Same(kongzhi, root.Find("kongzhi"));
        Assert.Null(root.Find("adBtn")); // direct children only
        Assert.Same(ad, root.FindPath("kongzhi/adBtn"));
        Assert.Null(root.FindPath("kongzhi/nothing"));
        // A missing first segment gives null just as a missing last one does, so callers need no
        // check per segment.
        Assert.Null(root.FindPath("nothing/adBtn"));
        Assert.Same(ad, root.FindDeep("adBtn"));
        Assert.Same(ad, _w.Scene.Find("adBtn"));
        Assert.Same(marker, _w.Scene.FindComponent<Marker>());
        Assert.Same(marker, root.GetComponentInChildren<Marker>());
        Assert.Equal("Canvas/kongzhi/adBtn", ad.PathName);

        // Only the parent is switched off. The marker's own object is untouched, yet the default
        // search skips it because it is inactive in the hierarchy.
        kongzhi.SetActive(false);
        Assert.Null(_w.Scene.FindComponent<Marker>());
        Assert.Same(marker, _w.Scene.FindComponent<Marker>(includeInactive: true));
    }

    [Fact]
    public void Template_builds_under_its_parent_and_wakes_with_its_fields_in_place()
    {
        _w.Scene.Assets.Templates.Register("Prefab/fishes/12", parent =>
        {
            var fish = new SceneObject("fish", parent);
            var label = new SceneObject("label", fish);
            // The component is added before its Label is set, but Awake is expected to see the
            // label. Awake therefore has to wait until the builder has returned the finished
            // object.
            var m = fish.AddComponent<Marker>();
            m.Label = label;
            return fish;
        });
        var band = new SceneObject("band");
        var a = _w.Scene.Instantiate("Prefab/fishes/12", band)!;
        var b = _w.Scene.Instantiate("Prefab/fishes/12", band)!;

        Assert.NotSame(a, b);
        Assert.Equal(new[] { a, b }, band.Children);
        var marker = a.GetComponent<Marker>()!;
        Assert.Equal("label", marker.SeenLabelAtAwake);
        Assert.Same(band, marker.ParentAtAwake);
        Assert.True(a.ActiveInHierarchy);
        // An unregistered template name yields null and does not throw, which is why the calls
        // above carry a null-forgiving mark.
        Assert.Null(_w.Scene.Instantiate("Prefab/none", band));
    }

    [Fact]
    public void Sibling_order_is_drawing_order_and_can_be_changed()
    {
        var p = new SceneObject("p");
        var a = new SceneObject("a", p);
        var b = new SceneObject("b", p);
        var c = new SceneObject("c", p);
        // The order goes from a, b, c to b, c, a. Moving a to the front gives a, b, c again, and
        // putting c at index 0 gives c, a, b.
        a.SetAsLastSibling();
        Assert.Equal(new[] { b, c, a }, p.Children);
        Assert.Equal(2, a.SiblingIndex);
        a.SetAsFirstSibling();
        c.SetSiblingIndex(0);
        Assert.Equal(new[] { c, a, b }, p.Children);

        // Roots move the same way.
        var r1 = new SceneObject("r1");
        r1.SetAsFirstSibling();
        Assert.Same(r1, _w.Scene.Roots[0]);
        r1.SetAsLastSibling();
        Assert.Same(r1, _w.Scene.Roots[^1]);
    }

    [Fact]
    public void Reordering_children_of_a_layout_moves_them_on_screen()
    {
        var list = _w.Box("list", Vector2.Zero, new Vector2(300, 600));
        list.AddComponent<VerticalLayout>();
        var a = _w.Box("a", Vector2.Zero, new Vector2(50, 50), list);
        var b = _w.Box("b", Vector2.Zero, new Vector2(50, 50), list);
        // The layout places its children during a frame, so positions are read only after a step,
        // both before and after the reordering.
        _w.Step();
        float top = a.Position.Y;
        b.SetAsFirstSibling();
        _w.Step();
        Assert.Equal(top, b.Position.Y, 3);
        // The boxes are 50 high and stacked without a gap. Y grows upwards, so the second place
        // lies 50 below the first.
        Assert.Equal(top - 50, a.Position.Y, 3);
    }

    [Fact]
    public void An_object_cannot_become_its_own_ancestor()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        // The refused move must leave the tree as it was, with b still under a.
        Assert.Same(a, b.Parent);
    }

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_deactivates_it()
    {
        var log = new List<string>();
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var o = new SceneObject("o");
        // The recorder is built first and then added, so its Log is already the test's list when
        // Awake writes to it.
        o.Add(new Recorder { Log = log });
        o.SetParent(hidden);
        Assert.False(o.ActiveInHierarchy);
        // No frame has been stepped, so there is no Start entry. The move alone adds the single
        // OnDisable.
        Assert.Equal(new[] { "o.Awake", "o.OnEnable", "o.OnDisable" }, log);
        o.SetParent(null);
        Assert.True(o.ActiveInHierarchy);
        Assert.Contains(o, _w.Scene.Roots);
    }

    [Fact]
    public void Memory_settings_read_a_key_only_with_the_kind_it_was_stored_with()
    {
        var s = new MemorySettingsStore();
        s.SetInt("FISH_BAIT_COUNT", 7);
        s.SetFloat("VOLUME", 0.5f);
        s.SetString("NAME", "渔夫");
        Assert.Equal(7, s.GetInt("FISH_BAIT_COUNT"));
        Assert.Equal(0.5f, s.GetFloat("VOLUME"));
        Assert.Equal("渔夫", s.GetString("NAME"));
        // A key stored as an int and read as a float gives the caller's fallback, not a converted
        // 7.
        Assert.Equal(3f, s.GetFloat("FISH_BAIT_COUNT", 3f));
        Assert.Equal("x", s.GetString("VOLUME", "x"));
        Assert.Equal(SettingKind.Int, s.KindOf("FISH_BAIT_COUNT"));
        // Storing under an existing key replaces its kind as well as its value, so the former int
        // can no longer be read.
        s.SetString("FISH_BAIT_COUNT", "now text");
        Assert.Equal(-1, s.GetInt("FISH_BAIT_COUNT", -1));
        s.DeleteKey("NAME");
        Assert.False(s.HasKey("NAME"));
        Assert.Null(s.KindOf("NAME"));
    }
}
