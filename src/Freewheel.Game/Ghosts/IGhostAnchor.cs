using Freewheel.Platform.Core;

namespace Freewheel.Game.Ghosts;

/// <summary>
/// A vehicle whose root object stays put while its bodies move (the motorcycle): the ghost follows the transform it
/// names instead of the root's.
/// </summary>
public interface IGhostAnchor
{
    Transform GhostAnchor { get; }
}
