using Freewheel.Game.Settings;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;

namespace Freewheel.Game.Shell;

/// <summary>
/// The music switch of the settings: the hub's class-wide switch (what its music buttons set), kept in the store as
/// "Music" so that the next run starts the same way, and in a ride it mutes the sound manager's music too.
/// </summary>
public static class MusicSwitch
{
    /// <summary>On unless the hub's switch was turned off.</summary>
    public static bool IsOn => !MainScene.soundOff;

    public static void Set(bool on)
    {
        Prefs.SetInt(GameSettings.Music, on ? 1 : 0);
        Apply(on);
    }

    static void Apply(bool on)
    {
        if (MainScene.instance is { IsDestroyed: false } hub && hub.GameObject.ActiveInHierarchy) { if (on) hub.SoundOn(); else hub.SoundOff(); }
        else { MainScene.soundOn = on; MainScene.soundOff = !on; }
        MuteRideMusic(on);
    }

    static void MuteRideMusic(bool on)
    {
        if (SoundManager._SoundManager is { IsDestroyed: false } m && m.musicSource != null) m.musicSource.Mute = !on;
    }

    /// <summary>Sets the hub's switch from the store, when a switch is stored (once, as the run starts).</summary>
    public static void RestoreStored()
    {
        if (Stored) Apply(GameSettings.ReadFlag(GameSettings.Music, true));
    }

    /// <summary>A newly built scene's sound manager follows a stored switch.</summary>
    public static void FollowStored()
    {
        if (Stored) MuteRideMusic(GameSettings.ReadFlag(GameSettings.Music, true));
    }

    /// <summary>A switch is stored (an engine without a store, a test's, has none).</summary>
    static bool Stored => Engine.Current?.GetService<KeyValueStore>()?.HasKey(GameSettings.Music) == true;
}
