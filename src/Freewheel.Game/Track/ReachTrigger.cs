using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Track;

/// <summary>
/// A place the stunt bike must reach, or must not: a mission target (a hoop, a landing surface, containers,
/// sticks, a sink, a commode) or a zone that fails the mission. The first time the bike gets there, it swaps its
/// marks and fires its handlers; later arrivals do nothing.
/// </summary>
public sealed class ReachTrigger : Behaviour
{
    public EventList onReached = new();
    /// <summary>Shown once reached (a glow, a tick).</summary>
    public GameObject? reachedMark;
    /// <summary>Hidden once reached (the waiting marker).</summary>
    public GameObject? waitingMark;

    public bool reached;

    protected override void OnTriggerEnter(Collider other)
    {
        if (reached) return;
        var body = other.AttachedRigidbody;
        if (body == null || body.GetComponent<StuntPlayer>() == null) return;
        reached = true;
        reachedMark?.SetActive(true);
        waitingMark?.SetActive(false);
        onReached.Invoke();
    }
}
