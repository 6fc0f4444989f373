using Freewheel.Game.Levels;
using Freewheel.Game.Shell;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Track;

/// <summary>
/// The city rider's checkpoint memory: each "Checkpoint" trigger the bike enters is remembered and pays 20 coins
/// with the reward flash; a respawn puts the bike on the last one and has the controller hold it still a moment.
/// </summary>
public sealed class RespawnSystem : Behaviour
{
    public const int CheckpointReward = 20;

    public static RespawnSystem? Instance;

    public Transform? lastCheckpoint;
    public Transform? playerTransform;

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
        if (!other.CompareTag("Checkpoint")) return;
        GamePlayControllerScript.Instance?.RewardText();
        lastCheckpoint = other.Transform;
        CoinBalance.Credit(CheckpointReward);
    }

    public void Respawn()
    {
        var bike = playerTransform ?? Transform;
        if (lastCheckpoint != null && !lastCheckpoint.GameObject.IsDestroyed)
        {
            bike.Position = lastCheckpoint.Position;
            bike.Rotation = lastCheckpoint.Rotation;
        }
        GamePlayControllerScript.Instance?.KineMaticOFPlayer();
    }
}
