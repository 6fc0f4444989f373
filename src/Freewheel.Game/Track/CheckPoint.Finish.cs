using System.Globalization;
using Freewheel.Game.Motorcycle;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Track;

/// <summary>The motorcycle's objective gate: passing it ends the ride and counts one objective done.</summary>
public partial class CheckPoint
{
    public GameObject? bike;
    public GameObject? player;

    protected override void Start() => gameplay = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != Layers.NameToLayer("Motorcycle") || Motorcycle_Controller.crash) return;
        Log.Info("Finish: " + other.GameObject.Layer.ToString(CultureInfo.InvariantCulture));
        BodyTrigger.finish = true;
        Motorcycle_Controller.isControllable = false;
        Bike?.LockRearWheel();
        ObjectiveHandler.instance?.Progressed();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject?.Layer == Layers.NameToLayer("Motorcycle")) ObjectiveHandler.instance?.Progressed();
    }

    // The gate may name the bike, or leave it to the one motorcycle of the level.
    Motorcycle_Controller? Bike => bike?.GetComponent<Motorcycle_Controller>() ?? GameObject.FindObjectOfType<Motorcycle_Controller>();

    /// <summary>Locks every axis of the player's body.</summary>
    public void FreezeAllforPlayer()
    {
        if (player?.GetComponent<Rigidbody>() is { } rb) rb.Constraints = RigidbodyConstraints.FreezeAll;
    }
}
