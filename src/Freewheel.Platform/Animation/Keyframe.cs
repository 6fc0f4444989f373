using System.Globalization;
namespace Freewheel.Platform.Animation;

/// <summary>
/// One key of a curve: a value at a time, with the slopes (value per second) the curve leaves the
/// previous segment with and enters the next one with. An infinite tangent holds the value as a step.
/// </summary>
public struct Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time; Value = value; InTangent = inTangent; OutTangent = outTangent;
    }

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"({Time} → {Value}, in {InTangent}, out {OutTangent})");
}
