using Freewheel.Platform.Core;
using Freewheel.Platform.UI;

namespace Freewheel.Game;

/// <summary>
/// For the autopilot: presses a button a moment after the screen that holds it is shown, as a player would
/// (the play button of a level that waits frozen after its intro). It waits in real time, so it works at time scale 0.
/// </summary>
public sealed class PressWhenShown : Behaviour
{
    public Button? button;
    public float delay = 0.5f;
    float _shownAt = -1f;

    protected override void OnEnable() => _shownAt = Time.UnscaledNow;

    protected override void Update()
    {
        if (_shownAt < 0f || Time.UnscaledNow - _shownAt < delay) return;
        _shownAt = -1f;
        if (button != null && button.IsClickable) button.OnClick.Invoke();
    }
}
