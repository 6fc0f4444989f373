namespace Freewheel.Platform.Animation;

/// <summary>
/// Which transform names make up a human skeleton. The default set is the rider's bone naming
/// ("mixamorig:Hips", "mixamorig:LeftUpLeg", …).
/// </summary>
public sealed class HumanSkeleton
{
    readonly string[] _names = new string[Enum.GetValues<HumanBone>().Length];

    public string this[HumanBone bone]
    {
        get => _names[(int)bone];
        set => _names[(int)bone] = value;
    }

    /// <summary>A skeleton whose bone names are <paramref name="prefix"/> + the standard names.</summary>
    public static HumanSkeleton WithPrefix(string prefix)
    {
        var s = new HumanSkeleton();
        s[HumanBone.Hips] = prefix + "Hips";
        s[HumanBone.Spine] = prefix + "Spine";
        s[HumanBone.Chest] = prefix + "Spine2";
        s[HumanBone.Neck] = prefix + "Neck";
        s[HumanBone.Head] = prefix + "Head";
        s[HumanBone.LeftUpperArm] = prefix + "LeftArm";
        s[HumanBone.LeftLowerArm] = prefix + "LeftForeArm";
        s[HumanBone.LeftHand] = prefix + "LeftHand";
        s[HumanBone.RightUpperArm] = prefix + "RightArm";
        s[HumanBone.RightLowerArm] = prefix + "RightForeArm";
        s[HumanBone.RightHand] = prefix + "RightHand";
        s[HumanBone.LeftUpperLeg] = prefix + "LeftUpLeg";
        s[HumanBone.LeftLowerLeg] = prefix + "LeftLeg";
        s[HumanBone.LeftFoot] = prefix + "LeftFoot";
        s[HumanBone.RightUpperLeg] = prefix + "RightUpLeg";
        s[HumanBone.RightLowerLeg] = prefix + "RightLeg";
        s[HumanBone.RightFoot] = prefix + "RightFoot";
        return s;
    }

    /// <summary>The rider's naming: "mixamorig:" + the standard names.</summary>
    public static HumanSkeleton Default => WithPrefix("mixamorig:");
}
