namespace Freewheel.Platform.Animation;

/// <summary>
/// The curves of one animated transform in a clip. The path is relative to the animated object
/// ("" is the object itself, "Arm/Hand" a path); a plain bone name is also looked for anywhere below it.
/// </summary>
public sealed class ClipTrack
{
    public readonly string Path;
    /// <summary>Indexed by <see cref="ClipProperty"/>; null where the clip leaves the value alone.</summary>
    internal readonly AnimationCurve?[] Curves = new AnimationCurve?[9];

    internal ClipTrack(string path) => Path = path;

    public AnimationCurve? this[ClipProperty property] => Curves[(int)property];

    public bool HasPosition => Curves[0] != null || Curves[1] != null || Curves[2] != null;
    public bool HasRotation => Curves[3] != null || Curves[4] != null || Curves[5] != null;
    public bool HasScale => Curves[6] != null || Curves[7] != null || Curves[8] != null;
}
