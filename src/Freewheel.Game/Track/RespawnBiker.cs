using System.Numerics;
using Freewheel.Game.Levels;
using Freewheel.Game.Shell;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Track;

/// <summary>
/// The stunt bike's checkpoint respawner: remembers the last checkpoint the bike entered, pays 20 coins for each,
/// and puts the bike back there on request, held still for a moment by the mission controller.
/// </summary>
public sealed class RespawnBiker : Behaviour
{
    public static RespawnBiker? Instance;

    public Transform? lastCheckpoint;
    public Transform? playerTransform;

    /// <summary>How the scene's bike is put on a pose; without one the transform is set.</summary>
    public Action<Vector3, Quaternion>? placeBike;

    readonly TriggerEntries _entries = new();

    protected override void Start()
    {
        Instance = this;
        playerTransform = Transform;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Checkpoint") || !_entries.IsNew(other.GameObject)) return;
        MissionController.Instance?.RewardText();
        lastCheckpoint = other.Transform;
        CoinBalance.Credit(20);
    }

    public void Respawn()
    {
        if (lastCheckpoint != null)
        {
            if (placeBike != null) placeBike(lastCheckpoint.Position, lastCheckpoint.Rotation);
            else
            {
                var t = playerTransform ?? Transform;
                t.Position = lastCheckpoint.Position;
                t.Rotation = lastCheckpoint.Rotation;
            }
        }
        MissionController.Instance?.KineMaticOFPlayer();
    }
}
