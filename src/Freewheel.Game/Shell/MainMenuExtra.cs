/*
 * Runs a front menu whose buttons either load the next scene or swap four menu objects for a quit
 * dialog and back.
 */
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Services;

namespace Freewheel.Game.Shell;

/// <summary>A simple front menu with a quit dialog; each button plays its click first.</summary>
public sealed class MainMenuExtra : Behaviour
{
    public GameObject? dialogexit;
    public GameObject? play, feedback, exitbt, playerobj1;
    public AudioClip? buttonSound;

    void ClickSound()
    {
        // The source is looked up on this object at every click; without it or a clip the button
        // still works, silently.
        var source = GetComponent<AudioSource>();
        if (source != null && buttonSound != null) source.PlayOneShot(buttonSound);
    }

    public void Play()
    {
        ClickSound();
        // The target follows build order: from index 3 this loads 4, so reordering scenes changes
        // it.
        Scenes.Load(Scenes.ActiveBuildIndex + 1);
    }

    public void Continue() => Play();

    public void Exit()
    {
        ClickSound();
        dialogexit?.SetActive(true);
        SetFour(false);
    }

    public void ButtonYes()
    {
        ClickSound();
        App.Quit();
    }

    public void ButtonNo()
    {
        ClickSound();
        dialogexit?.SetActive(false);
        SetFour(true);
    }

    public void FeedBack() => ClickSound();
    public void moreapps() => ClickSound();

    /// <summary>
    /// Exit passes false and ButtonNo true, so the four objects show only while the dialog is
    /// closed; unassigned ones are skipped.
    /// </summary>
    void SetFour(bool active)
    {
        play?.SetActive(active);
        feedback?.SetActive(active);
        exitbt?.SetActive(active);
        playerobj1?.SetActive(active);
    }
}
