namespace Freewheel.Platform.Input;

/// <summary>
/// A source of raw input: the window's keyboard, mouse and gamepad, or a scripted player.
/// Polled once at the start of every frame, in the order the devices were added; each writes
/// what it holds into the shared <see cref="DeviceState"/>. A window reports its size, the keys held,
/// the mouse (converted to y-up: y = window height − mouse y), its buttons and wheel, and the gamepad.
/// </summary>
public interface IInputDevice
{
    void Poll(DeviceState state);
}
