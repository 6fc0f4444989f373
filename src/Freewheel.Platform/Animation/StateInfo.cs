namespace Freewheel.Platform.Animation;

/// <summary>What a layer is playing: the state's name, where it is and how long one run lasts.</summary>
public readonly struct StateInfo
{
    public readonly string Name;
    /// <summary>0..1 is the first run; looping states count on past 1.</summary>
    public readonly float NormalizedTime;
    /// <summary>Seconds of one run at speed 1.</summary>
    public readonly float Length;
    public readonly bool Looping;

    internal StateInfo(string name, float normalizedTime, float length, bool looping)
    {
        Name = name; NormalizedTime = normalizedTime; Length = length; Looping = looping;
    }

    public bool IsName(string name) => Name == name;
    public bool IsValid => Name != null;
}
