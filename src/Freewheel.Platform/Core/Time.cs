namespace Freewheel.Platform.Core;

/// <summary>
/// The engine's clock. Times since start are kept in double seconds, exact for months of play; the float
/// views the components read are taken from them, so they never drift or stall.
/// </summary>
public sealed class Clock
{
    /// <summary>Longest frame the game time advances by, in real seconds.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    float _timeScale = 1f;
    float _fixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of this frame (the fixed step length inside a physics step).</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled game seconds since start.</summary>
    public double TimeAsDouble { get; internal set; }
    /// <summary>Unscaled game seconds since start (the stepped real clock).</summary>
    public double UnscaledTimeAsDouble { get; internal set; }
    /// <summary>Game time at the last physics step.</summary>
    public double FixedTimeAsDouble { get; internal set; }

    public float Time => (float)TimeAsDouble;
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public float FixedTime => (float)FixedTimeAsDouble;
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    public float SmoothDeltaTime { get; internal set; } = 1f / 60f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }
}

/// <summary>The current engine's clock, for components.</summary>
public static class Time
{
    static Clock C => Engine.RequireCurrent().Clock;

    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static float Now => C.Time;
    public static float UnscaledNow => C.UnscaledTime;
    public static float FixedNow => C.FixedTime;
    public static double NowAsDouble => C.TimeAsDouble;
    public static double UnscaledNowAsDouble => C.UnscaledTimeAsDouble;
    public static int FrameCount => C.FrameCount;
    public static float SmoothDeltaTime => C.SmoothDeltaTime;
    public static bool InFixedStep => C.InFixedStep;

    /// <summary>The wall clock of the running engine, or the computer's outside a game.</summary>
    public static TimeProvider WallClock => Engine.Current?.WallClock ?? TimeProvider.System;
}
