using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Track;

/// <summary>
/// A fail zone's reaction when the rider enters: fires its handlers (the level's fail), hides the riding
/// controls and writes "Working". Scenes use it under two kind names.
/// </summary>
public abstract class FailZoneTrigger : Behaviour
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
