using Freewheel.Platform.Core;

namespace Freewheel.Platform.Audio;

/// <summary>The ears of the game: a global pause for all sound and the overall volume.</summary>
public static class AudioListener
{
    static AudioSystem System => AudioSystem.For(Engine.RequireCurrent());

    /// <summary>While true every source is silent and holds its place (except those that ignore the pause).</summary>
    public static bool Pause
    {
        get => System.Paused;
        set => System.Paused = value;
    }

    /// <summary>Where the player hears from; positioned sources fade with their distance from it.</summary>
    public static Transform? Position
    {
        get => System.Listener;
        set => System.Listener = value;
    }

    /// <summary>Volume 0..1 of every sound that is not music.</summary>
    public static float EffectsVolume
    {
        get => System.EffectsVolume;
        set => System.EffectsVolume = value;
    }

    /// <summary>Overall volume, 0..1.</summary>
    public static float Volume
    {
        get => System.Volume;
        set => System.Volume = value;
    }
}
