using Freewheel.Platform.Core;

namespace Freewheel.Platform.UI;

/// <summary>
/// Keeps keyboard and gamepad focus out of the buttons under it while no dialog is open: the keys belong to
/// what the group drives (a ride's touch controls and its pause button), so arrows steer and Space jumps
/// instead of moving or pressing a focused button.
/// </summary>
public sealed class NoKeyboardFocus : Component
{
}
