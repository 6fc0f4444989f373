using Freewheel.Game.Settings;
using Freewheel.Platform.Input;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Riding;

/// <summary>
/// The rider's controls as every riding component reads them: nothing is pressed without an input layer,
/// and nothing while a dialog (respawn, results, pause, an advert) covers the ride, so the bike stops
/// instead of riding on under it.
/// </summary>
internal static class RideInput
{
    static InputSystem? Live => UiSystem.Current?.DialogOpen == true ? null : InputSystem.Current;

    /// <summary>True while a dialog covers the ride and the controls read as let go.</summary>
    public static bool Suspended => UiSystem.Current?.DialogOpen == true;

    public static float AxisRaw(string name) => Live?.GetAxisRaw(name) ?? 0f;
    public static bool Held(Key key) => Live?.GetKey(key) ?? false;
    public static bool Pressed(Key key) => Live?.GetKeyDown(key) ?? false;
    public static bool Released(Key key) => InputSystem.Current?.GetKeyUp(key) ?? false;

    /// <summary>The bicycle's controls as the player bound them.</summary>
    public static bool Held(RideAction action) => Live is { } i && KeyBindings.Current.Held(action, i);
    public static bool Pressed(RideAction action) => Live is { } i && KeyBindings.Current.Pressed(action, i);
    public static bool Released(RideAction action) => InputSystem.Current is { } i && KeyBindings.Current.Released(action, i);

    /// <summary>Points the pedal and steer axes at the bicycle's bindings (cheap when nothing changed).</summary>
    public static void UseBicycleAxes() => KeyBindings.Current.DriveAxes(Vehicle.Bicycle, InputSystem.Current);
}
