using Freewheel.Platform.Core;

namespace Freewheel.Game.Shell;

/// <summary>Restores normal game speed whenever its object appears.</summary>
public abstract class TimeScaleMarker : Behaviour
{
    protected override void OnEnable() => Time.TimeScale = 1f;
}

/// <summary>On a main-menu object.</summary>
public sealed class MainMenuSpeedMarker : TimeScaleMarker;

/// <summary>On a level object.</summary>
public sealed class LevelSpeedMarker : TimeScaleMarker;

/// <summary>On a gameplay object.</summary>
public sealed class GameplaySpeedMarker : TimeScaleMarker;
