/*
 * Describes the rider's bones as one table and turns it into a tree of game objects. The name
 * constants key the table and the length constants set the limb offsets, so changing a length
 * moves the joint below it. Build walks the table once, top to bottom, and returns a map from bone
 * name to transform, which works only while each parent's row stands above its children's.
 */
using System.Numerics;
using Freewheel.Platform.Core;

namespace Freewheel.Content.Prefabs.Rider;

/// <summary>
/// The rider's bones: names, parents and rest offsets (metres, standing, facing +Z, left on −X).
/// The limb bones are tagged so the ragdoll can find the animated copy's matching bones.
/// </summary>
public static class RiderSkeleton
{
    /// <summary>
    /// Part of each object's name and map key, so look bones up through the constants below, not by
    /// the bare word.
    /// </summary>
    public const string Prefix = "mixamorig:";
    public const string Hips = Prefix + "Hips";
    public const string Spine = Prefix + "Spine", Spine1 = Prefix + "Spine1", Spine2 = Prefix + "Spine2";
    public const string Neck = Prefix + "Neck", Head = Prefix + "Head";
    public const string LeftShoulder = Prefix + "LeftShoulder", LeftArm = Prefix + "LeftArm", LeftForeArm = Prefix + "LeftForeArm", LeftHand = Prefix + "LeftHand";
    public const string RightShoulder = Prefix + "RightShoulder", RightArm = Prefix + "RightArm", RightForeArm = Prefix + "RightForeArm", RightHand = Prefix + "RightHand";
    public const string LeftUpLeg = Prefix + "LeftUpLeg", LeftLeg = Prefix + "LeftLeg", LeftFoot = Prefix + "LeftFoot", LeftToeBase = Prefix + "LeftToeBase";
    public const string RightUpLeg = Prefix + "RightUpLeg", RightLeg = Prefix + "RightLeg", RightFoot = Prefix + "RightFoot", RightToeBase = Prefix + "RightToeBase";

    /// <summary>
    /// Thigh and shin also feed HipHeight (0.46 + 0.45 + 0.08 = 0.99), so longer legs raise the
    /// hips by the same amount and the feet keep their height.
    /// </summary>
    public const float ThighLength = 0.46f, ShinLength = 0.45f, UpperArmLength = 0.28f, ForeArmLength = 0.26f;

    /// <summary>Height of the hips above the soles when standing.</summary>
    public const float HipHeight = ThighLength + ShinLength + 0.08f;

    /// <summary>
    /// Offset is relative to the parent bone; a null Parent hangs the bone from the transform
    /// passed to Build.
    /// </summary>
    public readonly record struct Bone(string Name, string? Parent, Vector3 Offset, bool Tracked);

    /// <summary>
    /// Offsets add up along the chain: the left foot rests at 0.99 - 0.05 - 0.46 - 0.45 = 0.03
    /// above the root.
    /// </summary>
    public static readonly Bone[] Bones =
    {
        new(Hips, null, new Vector3(0f, HipHeight, 0f), true),
        new(Spine, Hips, new Vector3(0f, 0.10f, 0f), true),
        new(Spine1, Spine, new Vector3(0f, 0.12f, 0f), false),
        new(Spine2, Spine1, new Vector3(0f, 0.12f, 0f), true),
        new(Neck, Spine2, new Vector3(0f, 0.15f, 0f), false),
        new(Head, Neck, new Vector3(0f, 0.09f, 0.01f), true),
        new(LeftShoulder, Spine2, new Vector3(-0.05f, 0.12f, 0f), false),
        new(LeftArm, LeftShoulder, new Vector3(-0.13f, 0f, 0f), true),
        new(LeftForeArm, LeftArm, new Vector3(0f, -UpperArmLength, 0f), true),
        new(LeftHand, LeftForeArm, new Vector3(0f, -ForeArmLength, 0f), false),
        new(RightShoulder, Spine2, new Vector3(0.05f, 0.12f, 0f), false),
        new(RightArm, RightShoulder, new Vector3(0.13f, 0f, 0f), true),
        new(RightForeArm, RightArm, new Vector3(0f, -UpperArmLength, 0f), true),
        new(RightHand, RightForeArm, new Vector3(0f, -ForeArmLength, 0f), false),
        new(LeftUpLeg, Hips, new Vector3(-0.09f, -0.05f, 0f), true),
        new(LeftLeg, LeftUpLeg, new Vector3(0f, -ThighLength, 0f), true),
        new(LeftFoot, LeftLeg, new Vector3(0f, -ShinLength, 0f), false),
        new(LeftToeBase, LeftFoot, new Vector3(0f, -0.06f, 0.13f), false),
        new(RightUpLeg, Hips, new Vector3(0.09f, -0.05f, 0f), true),
        new(RightLeg, RightUpLeg, new Vector3(0f, -ThighLength, 0f), true),
        new(RightFoot, RightLeg, new Vector3(0f, -ShinLength, 0f), false),
        new(RightToeBase, RightFoot, new Vector3(0f, -0.06f, 0.13f), false),
    };

    public const string TrackedLimbTag = "TrackedLimb";

    /// <summary>Builds the bone tree under <paramref name="parent"/>; returns the bones by name.</summary>
    public static Dictionary<string, Transform> Build(Transform parent, bool tagTracked)
    {
        var map = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var b in Bones)
        {
            // The parent is looked up among the bones already built, so a row placed above its
            // parent's throws KeyNotFoundException here.
            var go = new GameObject(b.Name, b.Parent == null ? parent : map[b.Parent]);
            go.Transform.LocalPosition = b.Offset;
            // Untracked bones, such as Neck and the hands, keep their default tag even when
            // tagTracked is set.
            if (tagTracked && b.Tracked) go.Tag = TrackedLimbTag;
            map[b.Name] = go.Transform;
        }
        return map;
    }
}
