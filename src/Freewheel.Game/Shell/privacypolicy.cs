/*
 * Swaps between two states through active flags: opening shows the scroll view and cross button
 * and hides the privacy button, closing does the reverse. An unassigned object is skipped.
 */
using Freewheel.Platform.Core;

namespace Freewheel.Game.Shell;

/// <summary>Opens and closes the scrolling privacy text.</summary>
public sealed class privacypolicy : Behaviour
{
    public GameObject? scrollview;
    public GameObject? crossbt;
    public GameObject? privacyButton;

    public void OnPrivacyButtonClicked()
    {
        scrollview?.SetActive(true);
        crossbt?.SetActive(true);
        privacyButton?.SetActive(false);
    }

    public void OnExitButtonClicked()
    {
        scrollview?.SetActive(false);
        crossbt?.SetActive(false);
        privacyButton?.SetActive(true);
    }
}
