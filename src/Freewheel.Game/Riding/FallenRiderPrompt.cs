using Freewheel.Game.Settings;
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
    [NonSerialized] int _hintVersion = -1;

    protected override void Start()
    {
        recoverButton?.SetActive(false);
    }

    protected override void Update()
    {
        // The hint follows the bindings, also when they change under the pause's settings.
        var bindings = KeyBindings.Current;
        if (hintLabel != null && _hintVersion != bindings.Version)
        {
            _hintVersion = bindings.Version;
            hintLabel.Text = RideKeys.Describe(bindings);
        }
        if (_status == null || _status.IsDestroyed || !_status.GameObject.ActiveInHierarchy)
            _status = GameObject.FindObjectOfType<BicycleStatus>();
        bool fallen = _status != null && _status.dislodged;
        if (recoverButton != null && recoverButton.ActiveSelf != fallen) recoverButton.SetActive(fallen);
    }
}
