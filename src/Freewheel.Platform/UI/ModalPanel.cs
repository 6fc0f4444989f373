using Freewheel.Platform.Core;

namespace Freewheel.Platform.UI;

/// <summary>
/// Marks an element as a dialog that covers the screen. While one is shown the pointer reaches nothing
/// under it, riding controls read as let go (<see cref="UiSystem.DialogOpen"/>), and Escape acts on the
/// top-most one first: it presses the dialog's <see cref="BackButton"/>, or hides it. A dialog that opens by
/// itself (<see cref="WaitsTurn"/>) waits while another one is showing and shows once the screen is clear.
/// </summary>
public sealed class ModalPanel : Component
{
    /// <summary>The button Escape presses (its close, back or resume button); null lets Escape hide the dialog.</summary>
    public Button? BackButton;
    /// <summary>False for screens Escape must not close (loading, results): Escape is then swallowed.</summary>
    public bool EscapeCloses = true;
    /// <summary>Set on dialogs that open by themselves (a daily reward, a rating request, a fall's respawn offer):
    /// they never open over another dialog but wait for it to close. Dialogs the player opens show at once.</summary>
    public bool WaitsTurn;
    /// <summary>The button keyboard and gamepad focus start on (the dialog's main choice); null: its first button.</summary>
    public Button? FirstFocus;

    [NonSerialized] internal long OpenedAt;
    [NonSerialized] internal int DrawIndex = -1;
    [NonSerialized] internal bool Waiting;

    /// <summary>Shown (its object active in the scene) and not waiting for its turn.</summary>
    public bool IsOpen => IsActiveAndEnabled;

    protected internal override void OnEnable() => UiSystem.Current?.DialogOpened(this);

    protected internal override void OnDisable() => UiSystem.Current?.DialogClosed(this);

    /// <summary>What Escape does to this dialog when it is the top-most one.</summary>
    internal void Back()
    {
        if (!EscapeCloses) return;
        if (BackButton != null && BackButton.IsClickable) BackButton.Click();
        else GameObject.SetActive(false);
    }
}

/// <summary>
/// A button Escape presses when no dialog is open (a pause button in a ride, the exit button of a menu).
/// </summary>
public sealed class EscapeButton : Component
{
    protected internal override void OnEnable() => UiSystem.Current?.EscapeButtonShown(this);
    protected internal override void OnDisable() => UiSystem.Current?.EscapeButtonHidden(this);
}
