/*
 * Checks how the physics step turns overlapping capsules into begin and end notices. Each test
 * places capsules with the Capsule helper, moves, turns, disables or destroys them, steps the
 * TestWorld and reads what the ContactLog on each object wrote down. Changes are noticed by the
 * next step, so a Step has to stand between a change and its check. At least one collider of a
 * pair has to be moving for a contact to arise.
 */
using System.Numerics;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Engine.Tests;

public class ContactTests
{
    /// <summary>
    /// One frame lasts exactly one fixed step, so that each Step goes with one run of the physics.
    /// </summary>
    private readonly TestWorld _w = new(frameSeconds: GameTime.FixedDeltaTime);

    private sealed class ContactLog : Component, IContactHandler
    {
        public List<string> Log = new();
        public Action? OnBegin;
        /// <summary>
        /// The line is logged before OnBegin runs, so it is kept even when the action throws or
        /// destroys the other object.
        /// </summary>
        public void OnContactBegin(CapsuleCollider own, CapsuleCollider other) { Log.Add("begin " + other.Object.Tag); OnBegin?.Invoke(); }
        public void OnContactEnd(CapsuleCollider own, CapsuleCollider other) => Log.Add("end " + other.Object.Tag);
    }

    private (SceneObject Obj, CapsuleCollider Col, ContactLog Log) Capsule(string tag, Vector2 at, Vector2 size, bool moving,
        CapsuleDirection dir = CapsuleDirection.Vertical)
    {
        var o = new SceneObject(tag) { Tag = tag, AnchoredPosition = at };
        var c = new CapsuleCollider { Size = size, Moving = moving, Direction = dir };
        o.Add(c);
        var log = o.AddComponent<ContactLog>();
        return (o, c, log);
    }

    [Fact]
    public void Moving_capsule_through_a_static_one_begins_once_and_ends_once()
    {
        var hook = Capsule("hook", new Vector2(-300, 0), new Vector2(40, 80), moving: true);
        var fish = Capsule("fish", Vector2.Zero, new Vector2(60, 120), moving: false);
        // The hook goes from -300 to 300 in steps of 10. With radii of 20 and 30 the two overlap
        // between about -50 and 50, some ten steps, yet only one begin and one end may be logged.
        for (int i = 0; i < 60; i++)
        {
            hook.Obj.AnchoredPosition += new Vector2(10, 0);
            _w.Step();
        }
        Assert.Equal(new[] { "begin fish", "end fish" }, hook.Log.Log);
        Assert.Equal(new[] { "begin hook", "end hook" }, fish.Log.Log);
        Assert.Equal(0, _w.Scene.Physics.ContactCount);
    }

    [Fact]
    public void Contact_begins_at_the_capsule_edge()
    {
        // Two vertical capsules 40 wide: the round sides touch when the centres are 40 apart.
        var a = Capsule("a", new Vector2(41, 0), new Vector2(40, 80), moving: true);
        Capsule("b", Vector2.Zero, new Vector2(40, 80), moving: false);
        _w.Step();
        Assert.Empty(a.Log.Log);
        a.Obj.AnchoredPosition = new Vector2(39, 0);
        _w.Step();
        Assert.Equal(new[] { "begin b" }, a.Log.Log);

        // End caps: the core segment is 40 long, the caps add the radius of 20 each way.
        a.Obj.AnchoredPosition = new Vector2(0, 81);
        _w.Step();
        Assert.Equal("end b", a.Log.Log[^1]);
        // Half cores of 20 and 20 plus radii of 20 and 20 put the limit at 80 between the centres:
        // 81 ended the contact, 79 must begin it again.
        a.Obj.AnchoredPosition = new Vector2(0, 79);
        _w.Step();
        Assert.Equal("begin b", a.Log.Log[^1]);
    }

    [Fact]
    public void Rotation_turns_the_capsule()
    {
        // A long horizontal bar; a probe above its end touches it only once the bar is turned upright.
        var bar = Capsule("bar", Vector2.Zero, new Vector2(300, 20), moving: false, CapsuleDirection.Horizontal);
        // The probe is a circle of radius 10 whose lowest point is at 110. The lying bar reaches
        // up only to 10, the upright one to 150.
        var probe = Capsule("probe", new Vector2(0, 120), new Vector2(20, 20), moving: true);
        _w.Step();
        Assert.Empty(probe.Log.Log);
        bar.Obj.LocalRotation = 90;
        _w.Step();
        Assert.Equal(new[] { "begin bar" }, probe.Log.Log);

        // A rotated parent carries its child's capsule with it.
        var arm = new SceneObject("arm") { AnchoredPosition = new Vector2(400, 0) };
        var tip = Capsule("tip", Vector2.Zero, new Vector2(20, 20), moving: false);
        tip.Obj.SetParent(arm);
        // Set after SetParent, so it is relative to the arm and the tip starts at (500, 0).
        // Turning the arm by 90 degrees carries it to (400, 100), right onto p2.
        tip.Obj.AnchoredPosition = new Vector2(100, 0);
        var p2 = Capsule("p2", new Vector2(400, 100), new Vector2(20, 20), moving: true);
        _w.Step();
        Assert.Empty(p2.Log.Log);
        arm.LocalRotation = 90;
        _w.Step();
        Assert.Equal(new[] { "begin tip" }, p2.Log.Log);
    }

    [Fact]
    public void Static_colliders_never_contact_each_other_and_an_object_does_not_touch_itself()
    {
        var a = Capsule("a", Vector2.Zero, new Vector2(50, 50), moving: false);
        var b = Capsule("b", Vector2.Zero, new Vector2(50, 50), moving: false);
        _w.Step(3);
        Assert.Empty(a.Log.Log);
        Assert.Empty(b.Log.Log);
        // A second, moving collider on a touches b but not a's own static one.
        a.Obj.Add(new CapsuleCollider { Moving = true });
        _w.Step(3);
        Assert.Equal(new[] { "begin b" }, a.Log.Log);
        Assert.Equal(new[] { "begin a" }, b.Log.Log);
    }

    [Fact]
    public void Two_moving_colliders_get_one_pair_of_notices()
    {
        var a = Capsule("a", Vector2.Zero, new Vector2(50, 50), moving: true);
        var b = Capsule("b", Vector2.Zero, new Vector2(50, 50), moving: true);
        // Either collider could find the pair by itself, and the overlap lasts three steps; each
        // side must still hear of it just once.
        _w.Step(3);
        Assert.Equal(new[] { "begin b" }, a.Log.Log);
        Assert.Equal(new[] { "begin a" }, b.Log.Log);
    }

    [Fact]
    public void Disabling_a_collider_ends_its_contacts_and_enabling_it_begins_them_again()
    {
        var hook = Capsule("hook", Vector2.Zero, new Vector2(40, 80), moving: true);
        var fish = Capsule("fish", Vector2.Zero, new Vector2(40, 80), moving: false);
        _w.Step();
        hook.Col.Enabled = false;
        _w.Step();
        // The disabled side hears the end as well, because its object is still active.
        Assert.Equal(new[] { "begin fish", "end fish" }, hook.Log.Log);
        Assert.Equal(new[] { "begin hook", "end hook" }, fish.Log.Log);
        _w.Step(3);
        hook.Col.Enabled = true;
        _w.Step();
        Assert.Equal(new[] { "begin fish", "end fish", "begin fish" }, hook.Log.Log);

        // Deactivating the other object ends the contact too; only the live side hears it.
        fish.Obj.SetActive(false);
        _w.Step();
        Assert.Equal("end fish", hook.Log.Log[^1]);
        Assert.Equal(new[] { "begin hook", "end hook", "begin hook" }, fish.Log.Log);
    }

    [Fact]
    public void Destroyed_collider_leaves_without_an_end_notice_and_never_contacts_again()
    {
        var hook = Capsule("hook", Vector2.Zero, new Vector2(40, 80), moving: true);
        var fish = Capsule("fish", Vector2.Zero, new Vector2(40, 80), moving: false);
        // The usual catch: the hook's handler destroys what it touched.
        hook.Log.OnBegin = () => fish.Obj.Destroy();
        // Destruction happens inside the begin notice, while the step is running. The further
        // steps show that the pair is dropped without an end and not found again.
        _w.Step(5);
        Assert.Equal(new[] { "begin fish" }, hook.Log.Log);
        Assert.Equal(0, _w.Scene.Physics.ContactCount);

        // A new collider in the same place is a new contact.
        hook.Log.OnBegin = null;
        Capsule("fish", Vector2.Zero, new Vector2(40, 80), moving: false);
        _w.Step();
        Assert.Equal(new[] { "begin fish", "begin fish" }, hook.Log.Log);
    }

    [Fact]
    public void Contact_handler_exception_is_reported_and_the_step_goes_on()
    {
        var hook = Capsule("hook", Vector2.Zero, new Vector2(40, 80), moving: true);
        var fish = Capsule("fish", Vector2.Zero, new Vector2(40, 80), moving: false);
        hook.Log.OnBegin = () => throw new InvalidOperationException("bad catch");
        _w.Step();
        Assert.Single(_w.Errors);
        // The fish is told although the hook's handler threw for the same pair.
        Assert.Equal(new[] { "begin hook" }, fish.Log.Log);
    }
}
