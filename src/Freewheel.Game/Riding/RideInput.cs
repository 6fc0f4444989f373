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
}
