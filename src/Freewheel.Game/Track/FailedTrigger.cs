using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Track;

/// <summary>A fail zone: fires its handlers (the level's fail) and hides the riding controls when the rider enters.</summary>
public sealed class FailedTrigger : Behaviour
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
