namespace Freewheel.Platform.Animation;

/// <summary>
/// A call placed at a time of a clip: when playback passes it, the named operation is called on the
/// components of the animated object (with no argument, or the one argument it takes).
/// </summary>
public sealed class AnimationEvent
{
    public float Time;
    public string FunctionName = "";
    public string StringParameter = "";
    public float FloatParameter;
    public int IntParameter;

    public AnimationEvent() { }
    public AnimationEvent(float time, string functionName) { Time = time; FunctionName = functionName; }
}
