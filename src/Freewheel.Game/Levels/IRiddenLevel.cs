using Freewheel.Platform.Core;

namespace Freewheel.Game.Levels;

/// <summary>
/// A level being ridden, as the autopilot and the finish camera see it, whatever the mode: each mode's level
/// controller publishes itself in <see cref="RiddenLevel.Current"/> when it is created.
/// </summary>
public interface IRiddenLevel
{
    /// <summary>The rider-and-bike object chosen in the store, or null.</summary>
    GameObject? SelectedRider { get; }

    /// <summary>The object of the level being played, or null when the stored level names none.</summary>
    GameObject? ActiveLevelObject { get; }

    /// <summary>Whether the start-up fade is over and the rider may go.</summary>
    bool RideStarted { get; }

    /// <summary>Whether the rider has crossed the finish.</summary>
    bool Finished { get; }

    /// <summary>The clock of this ride, begun when riding begins and finished at the finish.</summary>
    Common.LevelRunTimer RunTimer { get; }

    bool IsDestroyed { get; }
}

/// <summary>The level of the loaded level scene.</summary>
[WorldState]
public static class RiddenLevel
{
    public static IRiddenLevel? Current { get; private set; }

    public static void Publish(IRiddenLevel level) => Current = level;

    public static void Withdraw(IRiddenLevel level)
    {
        if (ReferenceEquals(Current, level)) Current = null;
    }
}
