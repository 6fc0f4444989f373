namespace Freewheel.Platform.Core;

/// <summary>Things a timed sequence can wait for. Yield <c>null</c> to wait one frame.</summary>
public abstract class Wait
{
    /// <summary>Waits <paramref name="seconds"/> of scaled game time.</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, real: false);
    /// <summary>Waits <paramref name="seconds"/> of unscaled (real) time; runs while the time scale is 0.</summary>
    public static Wait RealSeconds(float seconds) => new WaitSeconds(seconds, real: true);
    /// <summary>Waits until after the next physics step.</summary>
    public static readonly Wait FixedStep = new WaitFixedStep();
    /// <summary>Waits until the end of the frame, after drawing.</summary>
    public static readonly Wait EndOfFrame = new WaitEndOfFrame();
    public static Wait Until(Func<bool> condition) => new WaitCondition(condition, until: true);
    public static Wait While(Func<bool> condition) => new WaitCondition(condition, until: false);
    /// <summary>Waits until the next scene load has taken effect.</summary>
    public static Wait SceneLoaded() => new WaitSceneLoad();
}

internal sealed class WaitSeconds(float seconds, bool real) : Wait
{
    public readonly float Duration = seconds;
    public readonly bool Real = real;
}

internal sealed class WaitFixedStep : Wait;
internal sealed class WaitEndOfFrame : Wait;

internal sealed class WaitCondition(Func<bool> condition, bool until) : Wait
{
    public bool Done => condition() == until;
}

internal sealed class WaitSceneLoad : Wait;
