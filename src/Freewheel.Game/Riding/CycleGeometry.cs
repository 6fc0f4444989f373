using Freewheel.Platform.Core;

namespace Freewheel.Game.Riding;

/// <summary>The visible parts of a bicycle that its controller poses.</summary>
public sealed record CycleGeometry
{
    public GameObject? handles;
    public GameObject? lowerFork;
    /// <summary>Front visual wheel pivot; its first child is the spinning wheel mesh.</summary>
    public GameObject? fWheelVisual;
    /// <summary>Rear visual wheel; it follows the rear physics wheel.</summary>
    public GameObject? RWheel;
    public GameObject? crank;
    public GameObject? lPedal;
    public GameObject? rPedal;
    public GameObject? fGear;
    public GameObject? rGear;
}
