using Freewheel.Platform.Input;

namespace Freewheel.Game.Riding;

/// <summary>The rider's controls as the riding components read them; nothing is pressed without an input layer.</summary>
internal static class RideInput
{
    public static float AxisRaw(string name) => InputSystem.Current?.GetAxisRaw(name) ?? 0f;
    public static bool Held(Key key) => InputSystem.Current?.GetKey(key) ?? false;
    public static bool Pressed(Key key) => InputSystem.Current?.GetKeyDown(key) ?? false;
    public static bool Released(Key key) => InputSystem.Current?.GetKeyUp(key) ?? false;
}
