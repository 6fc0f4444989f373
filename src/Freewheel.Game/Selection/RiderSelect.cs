using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;

namespace Freewheel.Game.Selection;

/// <summary>Switches on the stunt bike the player chose ("SelectedBike").</summary>
public sealed class RiderSelect : Behaviour
{
    public GameObject[] bikes = Array.Empty<GameObject>();

    protected override void Start()
    {
        int k = Prefs.GetInt("SelectedBike");
        if (k >= 0 && k < bikes.Length) bikes[k]?.SetActive(true);
    }
}
