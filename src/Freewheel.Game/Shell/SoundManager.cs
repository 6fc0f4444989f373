using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;

namespace Freewheel.Game.Shell;

/// <summary>
/// The one sound manager of the run: menu music, riding music and the button click, across every
/// scene. Later copies remove themselves.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? _SoundManager;

    public AudioClip? mainMenuSound;
    public AudioClip? gamePlaySound;
    public AudioClip? buttonClick;
    public AudioSource? musicSource;
    public AudioSource? sfxSource;

    /// <summary>True while a manager object is alive (a manager of an ended run does not count).</summary>
    static bool IsLive => _SoundManager != null && !_SoundManager.IsDestroyed;

    protected override void Awake()
    {
        if (IsLive && _SoundManager != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        _SoundManager = this;
        GameObject.DontDestroyOnLoad(GameObject);
        if (musicSource != null)
        {
            musicSource.PlayOnEnable = false;
            musicSource.Loop = true;
            musicSource.IsMusic = true;
        }
        if (sfxSource != null)
        {
            sfxSource.PlayOnEnable = false;
            sfxSource.Loop = false;
        }
    }

    protected override void OnDestroy()
    {
        if (_SoundManager == this) _SoundManager = null;
    }

    public void playMainMenuSounds(float volume)
    {
        playMainMenuSounds();
        if (musicSource != null) musicSource.Volume = volume;
    }

    public void playGameplaySounds(float volume)
    {
        playGameplaySounds();
        if (musicSource != null) musicSource.Volume = volume;
    }

    /// <summary>Restarts the menu music from its beginning, also when it is already playing.</summary>
    public void playMainMenuSounds() => Restart(mainMenuSound);

    public void playGameplaySounds() => Restart(gamePlaySound);

    void Restart(AudioClip? clip)
    {
        if (musicSource == null) return;
        musicSource.Clip = clip;
        musicSource.Play();
    }

    /// <summary>Stops the music; the hub plays its own, and two loops at once would clash.</summary>
    public void stopMusic() => musicSource?.Stop();

    public void playButtonClickSound()
    {
        if (sfxSource == null) return;
        sfxSource.Clip = buttonClick;
        sfxSource.Play();
    }

    public void sfxVolume()
    {
        if (sfxSource != null) sfxSource.Volume = Prefs.GetFloat("SFXVol", 1f);
    }

    public void changeVolume() => AudioListener.Volume = Prefs.GetFloat("Vol", 1f);
}
