using Freewheel.Game.Levels;
using Freewheel.Game.Riding;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;

namespace Freewheel.Game;

/// <summary>
/// The city level's ride for the autopilot: the rider the city controller chose, the route of the level it set
/// up, the start when the start fade is gone and the finish when the rider has crossed the line. The controller
/// chooses both before its first frame, so they are looked up once it has.
/// </summary>
public sealed class CityAutopilotRide : Behaviour, IAutopilotRide
{
    [NonSerialized] GamePlayControllerScript? _city;
    [NonSerialized] GameObject? _rider;
    [NonSerialized] LevelRoute? _route;
    [NonSerialized] PlayerColliderScript? _finish;
    [NonSerialized] BicycleStatus? _status;
    [NonSerialized] BicycleController? _bike;

    protected override void OnEnable() => AutopilotRides.Publish(this);

    bool Ready()
    {
        if (_rider != null && _route != null) return true;
        _city ??= GetComponent<GamePlayControllerScript>();
        if (_city == null || _city.SelectedRider is not { ActiveSelf: true } rider || _city.ActiveLevel is not { ActiveSelf: true } level) return false;
        _rider = rider;
        _route = level.GetComponentInChildren<LevelRoute>(true);
        _finish = rider.GetComponent<PlayerColliderScript>();
        _status = rider.GetComponentInChildren<BicycleStatus>(true);
        _bike = rider.GetComponent<BicycleController>();
        return _route != null;
    }

    public GameObject? Rider => Ready() ? _rider : null;
    public LevelRoute? Route => Ready() ? _route : null;
    public bool IsStarted => _city?.FadeScreen == null || !_city.FadeScreen.ActiveInHierarchy;
    public bool IsFinished => _finish != null && _finish.reachedFinish;
    public bool IsDown => _status != null && _status.dislodged;
    public bool IsAirborne => _bike != null && _bike.isAirborne;
}
