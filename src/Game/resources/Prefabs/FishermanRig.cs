using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;
using TidalCatch.Game.UI;

namespace TidalCatch.Game;

/// <summary>
/// The fisherman on the boat as parts the boat's animator moves: the torso turns about the waist,
/// the head about the neck, and each arm turns (and stretches a little) from its shoulder to
/// where its hand holds the rod, so the hands stay on the rod whatever the body and the rod do.
/// His poses: idle ("animation"), the cast ("animation2"), reeling while the line rises
/// (<see cref="Reel"/>), landing the catch at the boat ("animation3") and a cheer after a catch
/// (<see cref="Cheer"/>).
/// </summary>
public static class FishermanRig
{
    public const string Reel = "reel", Cheer = "cheer";
    public const float IdleTime = 2.4f, CastTime = 0.8f, LandTime = 1.0f, ReelTime = 0.5f, CheerTime = 1.1f;

    /// <summary>Where the waist and the rod's handle sit on the boat's rig.</summary>
    public static readonly Vector2 Waist = new(-20, 92), RodHandle = new(-10, 170);

    public sealed record Parts(SceneObject Torso, SceneObject Head, Image Front, Image Back);

    /// <summary>One pose: every part's place follows from it.</summary>
    public struct Pose
    {
        /// <summary>Body lean in degrees (positive leans back, away from the sea he faces).</summary>
        public float Lean;
        public float HeadTilt;
        public float Hop;
        public float RodAngle;
        public float RodLift;
        /// <summary>0: the front hand on the grip; 1: on the reel's crank, turned to <see cref="Crank"/> (radians).</summary>
        public float OnReel;
        public float Crank;
        /// <summary>0: the back hand on the rod's butt; 1: thrown up in the air.</summary>
        public float Raise;
        public float Wave;
    }

    public static Parts Build(SceneObject rig)
    {
        Image Part(string name, Vector2 size, Vector2 joint, Color fallback)
        {
            var img = UiKit.Image(rig, name, ArtPaths.FisherPart(name), size, Vector2.Zero, fallback);
            img.PreserveAspect = false;
            img.Object.Pivot = new Vector2(joint.X / size.X, 1f - joint.Y / size.Y);
            return img;
        }
        var back = Part("arm_back", new Vector2(BoatArt.ArmW, BoatArt.ArmH), BoatArt.ArmShoulder, ArtStyle.GoldDark);
        var torso = Part("torso", new Vector2(BoatArt.TorsoW, BoatArt.TorsoH), BoatArt.TorsoWaist, ArtStyle.Gold);
        var head = Part("head", new Vector2(BoatArt.HeadW, BoatArt.HeadH), BoatArt.HeadNeck, Color.Hex("#ffd2a6"));
        var front = Part("arm", new Vector2(BoatArt.ArmW, BoatArt.ArmH), BoatArt.ArmShoulder, ArtStyle.Gold);
        var parts = new Parts(torso.Object, head.Object, front, back);
        Apply(parts, null, default);
        return parts;
    }

    // Joints relative to the waist, y up.
    private static Vector2 FromWaist(Vector2 p) => new(p.X - BoatArt.TorsoWaist.X, BoatArt.TorsoWaist.Y - p.Y);
    private static readonly Vector2 FrontShoulder = FromWaist(BoatArt.FrontShoulder), BackShoulder = FromWaist(BoatArt.BackShoulder), Neck = FromWaist(BoatArt.Neck);
    /// <summary>Where the hands hold the rod, in the rod's own units from its handle (y up).</summary>
    public static readonly Vector2 ButtGrip = new(4, 2), ForeGrip = new(28, 17), ReelHub = new(44, 16);
    /// <summary>How far from the reel's hub the hand turning its crank goes round.</summary>
    public const float CrankRadius = 7f;

    private static Vector2 Turn(Vector2 v, float degrees)
    {
        float r = degrees * (MathF.PI / 180f), c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private static float AngleOf(Vector2 v) => MathF.Atan2(v.Y, v.X) * (180f / MathF.PI);

    /// <summary>Places every part for the pose; the rod (when given) turns and lifts with it.</summary>
    public static void Apply(Parts p, SceneObject? rod, Pose pose)
    {
        var waist = Waist + new Vector2(0, pose.Hop);
        p.Torso.AnchoredPosition = waist;
        p.Torso.LocalRotation = pose.Lean;
        p.Head.AnchoredPosition = waist + Turn(Neck, pose.Lean);
        p.Head.LocalRotation = pose.Lean + pose.HeadTilt;
        var handle = RodHandle + new Vector2(0, pose.RodLift);
        if (rod != null)
        {
            rod.AnchoredPosition = handle;
            rod.LocalRotation = pose.RodAngle;
        }
        var reel = ReelHub + new Vector2(MathF.Cos(pose.Crank), MathF.Sin(pose.Crank)) * CrankRadius;
        var frontHand = handle + Turn(Vector2.Lerp(ForeGrip, reel, pose.OnReel), pose.RodAngle);
        Reach(p.Front.Object, waist + Turn(FrontShoulder, pose.Lean), frontHand, 0, 0);
        var backHand = handle + Turn(ButtGrip, pose.RodAngle);
        Reach(p.Back.Object, waist + Turn(BackShoulder, pose.Lean), backHand, pose.Raise, RaisedArm + pose.Wave);
    }

    /// <summary>The back arm thrown up in a cheer: up and out behind his head, stretched so the hand clears the hat.</summary>
    private const float RaisedArm = 140f, RaisedStretch = 1.2f;

    /// <summary>Turns an arm from its shoulder toward the hand's place, or (by <paramref name="free"/>) up in the air.</summary>
    private static void Reach(SceneObject arm, Vector2 shoulder, Vector2 hand, float free, float freeAngle)
    {
        var to = hand - shoulder;
        float stretch = Math.Clamp(to.Length() / BoatArt.ArmReach, 0.55f, 1.4f);
        arm.AnchoredPosition = shoulder;
        arm.LocalRotation = AngleOf(to) + (freeAngle - AngleOf(to)) * free;
        arm.LocalScale = new Vector2(stretch + (RaisedStretch - stretch) * free, 1f);
    }

    private static float Smooth(float t) { t = Math.Clamp(t, 0f, 1f); return t * t * (3 - 2 * t); }

    /// <summary>Rises over the first <paramref name="rise"/> of the time, holds, falls over the last <paramref name="fall"/>.</summary>
    private static float Envelope(float k, float rise, float fall) => MathF.Min(Smooth(k / rise), Smooth((1 - k) / fall));

    public static void AddAnimations(SkeletonAnimator anim, Parts man, SceneObject rig, SceneObject rod, SceneObject idleLine)
    {
        // Idle: the boat bobs and rolls; he breathes and looks about. With reduced motion the boat
        // lies still and he only breathes.
        anim.AddAnimation(new SkeletonAnimator.Animation("animation", IdleTime, (a, t) =>
        {
            float w = t / IdleTime * MathF.PI * 2;
            float sway = a.Scene.ReducedMotion ? 0f : 1f;
            rig.AnchoredPosition = new Vector2(0, MathF.Sin(w) * 7f * sway);
            rig.LocalRotation = MathF.Sin(w + 0.7f) * 1.6f * sway;
            Apply(man, rod, new Pose { Lean = MathF.Sin(w) * 1.5f, HeadTilt = MathF.Sin(w * 2 + 1f) * 3f * sway, RodAngle = MathF.Sin(w) * 2f * sway });
            idleLine.SetActive(true);
        }));
        // Cast: he leans back with the rod over his shoulder, then whips it forward; the idle line flies off.
        anim.AddAnimation(new SkeletonAnimator.Animation("animation2", CastTime, (a, t) =>
        {
            float k = t / CastTime;
            Pose pose;
            if (k < 0.45f)
            {
                float u = Easing.Evaluate(Ease.OutQuad, k / 0.45f);
                pose = new Pose { Lean = 10f * u, HeadTilt = 6f * u, RodAngle = 28f * u, RodLift = 8f * u };
            }
            else
            {
                float u = Easing.Evaluate(Ease.OutBack, (k - 0.45f) / 0.55f);
                pose = new Pose { Lean = 10f - 14f * u, HeadTilt = 6f - 10f * u, RodAngle = 28f - 40f * u, RodLift = 8f - 8f * u };
            }
            Apply(man, rod, pose);
            idleLine.SetActive(k < 0.5f);
        }));
        // Reeling while the line rises: the rod bends up and down, the front hand turns the crank.
        anim.AddAnimation(new SkeletonAnimator.Animation(Reel, ReelTime, (a, t) =>
        {
            float w = t / ReelTime * MathF.PI * 2;
            Apply(man, rod, new Pose { Lean = 5f + MathF.Sin(w) * 1.5f, HeadTilt = -4f, RodAngle = 10f + MathF.Sin(w) * 3f, OnReel = 1f, Crank = -w });
            idleLine.SetActive(false);
        }));
        // Landing the catch at the boat: he hauls the rod up and settles.
        anim.AddAnimation(new SkeletonAnimator.Animation("animation3", LandTime, (a, t) =>
        {
            float k = t / LandTime, s = MathF.Sin(k * MathF.PI);
            Apply(man, rod, new Pose { Lean = 9f * s, HeadTilt = 6f * s, RodAngle = 22f * s, RodLift = 6f * s });
            rig.AnchoredPosition = new Vector2(0, -6f * s);
            idleLine.SetActive(k > 0.6f);
        }));
        // A good catch: a hop, the rod held high and a fist pumped in the air.
        anim.AddAnimation(new SkeletonAnimator.Animation(Cheer, CheerTime, (a, t) =>
        {
            float k = t / CheerTime, up = Envelope(k, 0.2f, 0.25f);
            Apply(man, rod, new Pose
            {
                Lean = -3f * up, HeadTilt = 12f * up, Hop = 9f * MathF.Abs(MathF.Sin(k * MathF.PI * 2)) * up,
                RodAngle = 26f * up, RodLift = 14f * up, Raise = up, Wave = 18f * MathF.Sin(k * MathF.PI * 4),
            });
            idleLine.SetActive(true);
        }));
    }
}
