using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Riding;

/// <summary>
/// Sits on a ride's on-screen controls: shows the recover button while a crash has thrown the rider off (and
/// only then), and writes the ride's controls, as bound, into the hint label.
/// </summary>
public sealed class FallenRiderPrompt : Behaviour
{
    public GameObject? recoverButton;
    public Label? hintLabel;

    [NonSerialized] BicycleStatus? _status;

    protected override void Start()
    {
        if (hintLabel != null) hintLabel.Text = RideKeys.Describe(InputSystem.Current);
        recoverButton?.SetActive(false);
    }

    protected override void Update()
    {
        if (_status == null || _status.IsDestroyed || !_status.GameObject.ActiveInHierarchy)
            _status = GameObject.FindObjectOfType<BicycleStatus>();
        bool fallen = _status != null && _status.dislodged;
        if (recoverButton != null && recoverButton.ActiveSelf != fallen) recoverButton.SetActive(fallen);
    }
}
