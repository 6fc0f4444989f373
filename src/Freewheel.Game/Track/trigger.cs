using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Track;

/// <summary>A general track trigger: logs and fires its scene-set handlers when the rider enters.</summary>
public sealed class trigger : Behaviour
{
    public EventList onEnter = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Red")) return;
        Log.Info("Working");
        onEnter.Invoke();
    }
}
