using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Track;

/// <summary>Same reaction as <see cref="FailedTrigger"/>, kept as its own kind for the scenes that use it.</summary>
public sealed class Triggeraction : Behaviour
{
    public EventList onEnter = new();
    public GameObject? ControlPanel;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Red")) return;
        onEnter.Invoke();
        ControlPanel?.SetActive(false);
        Log.Info("Working");
    }
}
