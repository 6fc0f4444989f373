using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Motorcycle;

/// <summary>
/// A loop in a side view crosses its own way in, so its way-in and way-out segments take turns: passing this
/// trigger turns the ones in <see cref="enable"/> solid and lets the machine through the ones in <see cref="disable"/>.
/// </summary>
public sealed class LoopSwitch : Behaviour
{
    public GameObject[] enable = Array.Empty<GameObject>();
    public GameObject[] disable = Array.Empty<GameObject>();
    public string tagToCheck = "Player";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(tagToCheck)) return;
        foreach (var go in enable) if (go.GetComponent<Collider>() is { } c) c.Enabled = true;
        foreach (var go in disable) if (go.GetComponent<Collider>() is { } c) c.Enabled = false;
    }
}
