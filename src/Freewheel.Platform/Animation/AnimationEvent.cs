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

    [NonSerialized] Type? _argType;
    [NonSerialized] object?[]? _args;

    public AnimationEvent() { }
    public AnimationEvent(float time, string functionName) { Time = time; FunctionName = functionName; }

    /// <summary>The argument list for a receiver taking one argument of type <paramref name="t"/>, made once.</summary>
    internal object?[] ArgumentsFor(Type t)
    {
        if (_args != null && _argType == t) return _args;
        object? value = t == typeof(string) ? StringParameter :
            t == typeof(float) ? FloatParameter :
            t == typeof(int) ? IntParameter :
            t == typeof(AnimationEvent) ? this : null;
        _argType = t;
        _args = new[] { value };
        return _args;
    }
}
