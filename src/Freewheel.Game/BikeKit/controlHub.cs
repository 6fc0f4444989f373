using Freewheel.Platform.Core;

namespace Freewheel.Game.BikeKit;

/// <summary>
/// The bike kit's input hub on "gameScenario": the control components write it every frame; the bicycle,
/// pedals, rider, sound and cameras read it.
/// </summary>
public sealed class controlHub : Behaviour
{
    public const string ScenarioName = "gameScenario";

    /// <summary>Throttle forward (positive) or brake / backward (negative), −1..1.</summary>
    public float Vertical;
    /// <summary>Steering, −1..1.</summary>
    public float Horizontal;
    /// <summary>Rider weight forward / back, −1..1.</summary>
    public float VerticalMassShift;
    /// <summary>Rider weight right / left, −1..1.</summary>
    public float HorizontalMassShift;
    public bool rearBrakeOn;
    public bool restartBike;
    public bool fullRestartBike;
    public bool reverse;

    /// <summary>The hub of the scene's "gameScenario" object, or null when the scene has none.</summary>
    public static controlHub? Find() => GameObject.Find(ScenarioName)?.GetComponent<controlHub>();

    /// <summary>Lets go of everything (the pointer went up on the on-screen controls).</summary>
    public void Clear()
    {
        Vertical = Horizontal = VerticalMassShift = HorizontalMassShift = 0f;
        rearBrakeOn = restartBike = fullRestartBike = reverse = false;
    }
}
