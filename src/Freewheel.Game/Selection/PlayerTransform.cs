/*
 * Copies the position and rotation of playerpos to the first rider once, at start; later moves of
 * playerpos have no effect.
 */
using Freewheel.Game.Levels;
using Freewheel.Platform.Core;

namespace Freewheel.Game.Selection;

/// <summary>Puts the stunt controller's first rider object on the start pose.</summary>
public sealed class PlayerTransform : Behaviour
{
    public Transform? playerpos;

    protected override void Start()
    {
        // The search also covers inactive objects, so a controller not yet switched on is found.
        var mission = MissionController.Instance ?? GameObject.FindObjectOfType<MissionController>(includeInactive: true);
        if (mission == null || mission.player.Length == 0 || playerpos == null) return;
        var rider = mission.player[0].Transform;
        rider.Position = playerpos.Position;
        rider.Rotation = playerpos.Rotation;
    }
}
