using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Track;

/// <summary>Fires its scene-set handlers when the rider enters.</summary>
public sealed class CoinTrigger : Behaviour
{
    public EventList onEnter = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Red")) onEnter.Invoke();
    }
}
