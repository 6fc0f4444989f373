using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Track;

/// <summary>A coin on the track: the rider's touch hides the coin and shows the pick-up effect. It pays nothing itself.</summary>
public sealed class CoinPickup : Behaviour
{
    public GameObject? Coin;
    public GameObject? Particle;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") && !other.CompareTag("Red")) return;
        Coin?.SetActive(false);
        Particle?.SetActive(true);
    }
}
