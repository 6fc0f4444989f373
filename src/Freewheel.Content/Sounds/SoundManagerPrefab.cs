using Freewheel.Game.Shell;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;

namespace Freewheel.Content.Sounds;

/// <summary>The sound manager object with its two sources and the generated clips; a second copy removes itself.</summary>
public static class SoundManagerPrefab
{
    static AudioClip? _menu, _ride, _click;

    // The loops take a good part of a second to compute: they are made beside the scenes that name them.
    public static AudioClip MenuMusic => _menu ??= AudioClip.Generate("MenuLoop", () => GeneratedMusic.MenuLoop, 1, GeneratedMusic.SampleRate);
    public static AudioClip RideMusic => _ride ??= AudioClip.Generate("RideLoop", () => GeneratedMusic.GameplayLoop, 1, GeneratedMusic.SampleRate);
    public static AudioClip Click => _click ??= AudioClip.Create("Click", GeneratedEffects.ButtonClick, 1, GeneratedEffects.SampleRate);

    public static GameObject Create()
    {
        var go = new GameObject("SoundManager");
        var music = go.AddComponent<AudioSource>();
        music.PlayOnEnable = false;
        music.Loop = true;
        music.IsMusic = true;
        var sfx = go.AddComponent<AudioSource>();
        sfx.PlayOnEnable = false;
        var manager = go.AddComponent<SoundManager>();
        manager.mainMenuSound = MenuMusic;
        manager.gamePlaySound = RideMusic;
        manager.buttonClick = Click;
        manager.musicSource = music;
        manager.sfxSource = sfx;
        return go;
    }

    /// <summary>A hub scene's own click (found by name) and its menu music, which starts at once; returns the music.</summary>
    public static AudioSource HubSounds()
    {
        Source("ButtonClickSound", Click, loop: false, playOnEnable: false);
        return Source("MenuMusic", MenuMusic, loop: true, playOnEnable: true, volume: 0.8f);
    }

    /// <summary>An object with one source playing <paramref name="clip"/>; looping music starts when enabled.</summary>
    public static AudioSource Source(string name, AudioClip clip, bool loop, bool playOnEnable, float volume = 1f)
    {
        var go = new GameObject(name);
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.PlayOnEnable = playOnEnable;
        s.Volume = volume;
        s.IsMusic = ReferenceEquals(clip, _menu) || ReferenceEquals(clip, _ride);
        return s;
    }
}
