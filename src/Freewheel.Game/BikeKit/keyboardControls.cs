using Freewheel.Game.Settings;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.UI;

namespace Freewheel.Game.BikeKit;

/// <summary>Writes the hub from the virtual axes and the keys every frame; the flags follow the keys, so they last while held.</summary>
public sealed class keyboardControls : Behaviour
{
    public GameObject? ctrlHub;
    public controlHub? outsideControls;

    [NonSerialized] mobileControls? _mobile;
    [NonSerialized] float _reverseAt = float.NegativeInfinity;

    protected override void Start()
    {
        ctrlHub = GameObject.Find(controlHub.ScenarioName);
        outsideControls = ctrlHub?.GetComponent<controlHub>();
        _mobile = GameObject.FindObjectOfType<mobileControls>(true);
    }

    protected override void Update()
    {
        var hub = outsideControls;
        if (hub == null) return;
        // While a finger (the mouse) is on the on-screen controls, they own the hub.
        if (_mobile != null && _mobile.PointerHeld) return;
        // Under a dialog (results, pause, an advert) the keys do not ride: the rider lets go and brakes.
        if (UiSystem.Current?.DialogOpen == true)
        {
            hub.Vertical = hub.Horizontal = hub.VerticalMassShift = hub.HorizontalMassShift = 0f;
            hub.rearBrakeOn = true;
            hub.restartBike = hub.fullRestartBike = hub.reverse = false;
            return;
        }
        var keys = KeyBindings.Current;
        var input = InputSystem.Current;
        keys.DriveAxes(Vehicle.BikeKit, input);
        if (keys.Held(RideActions.KitSprint, input)) hub.Vertical = 1f;
        else
        {
            float v = Controls.GetAxis(VirtualAxis.Vertical);
            // Forward input a little short of full, so only the sprint key sprints.
            hub.Vertical = v >= 0f ? v / 1.112f : v;
        }
        hub.Horizontal = Controls.GetAxis(VirtualAxis.Horizontal);

        hub.VerticalMassShift = Shift(hub.VerticalMassShift, keys.Held(RideActions.KitLeanForward, input), keys.Held(RideActions.KitLeanBack, input));
        hub.HorizontalMassShift = Shift(hub.HorizontalMassShift, keys.Held(RideActions.KitLeanRight, input), keys.Held(RideActions.KitLeanLeft, input));

        hub.rearBrakeOn = keys.Held(RideActions.KitRearBrake, input);
        hub.restartBike = keys.Held(RideActions.KitRestart, input);
        hub.fullRestartBike = keys.Held(RideActions.KitFullRestart, input);
        // A press lasts until a physics step has seen it (a frame may have no step).
        if (keys.Pressed(RideActions.KitReverse, input)) { hub.reverse = true; _reverseAt = Time.FixedNow; }
        else if (Time.FixedNow > _reverseAt) hub.reverse = false;
    }

    static float Shift(float value, bool plus, bool minus)
    {
        if (plus) return MathF.Min(value + 0.1f, 1f);
        if (minus) return MathF.Max(value - 0.1f, -1f);
        return 0f;
    }
}
