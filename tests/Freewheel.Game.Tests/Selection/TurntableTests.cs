/*
 * Checks that a showroom bike turns at its set rate, restarts at its start angle when shown again
 * and ignores a game pause. Showroom registers a scene that puts the turntable under test in a
 * static field, and Yaw reads its angle from there, so the scene must be loaded first.
 */
using Freewheel.Game.Selection;
using Freewheel.Game.Tests.Levels;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Game.Tests.Selection;

public class TurntableTests
{
    static Turntable? _table;

    static LevelTestWorld Showroom() => new(r => r.Add(40, "Showroom", _ =>
    {
        var bike = new GameObject("Bike");
        _table = bike.AddComponent<Turntable>();
        _table.degreesPerSecond = 30f;
        _table.startYaw = 60f;
    }));

    static float Yaw => _table!.Transform.EulerAngles.Y;

    [Fact]
    public void The_bike_turns_at_its_rate_and_comes_back_on_stage_at_the_start_angle()
    {
        using var w = Showroom();
        w.Load("Showroom");
        w.Step();
        Assert.Equal(60f, Yaw, 1f);
        w.Seconds(1f);
        // One second at 30 degrees per second takes it from 60 to 90.
        Assert.Equal(90f, Yaw, 1.5f);
        _table!.GameObject.SetActive(false);
        _table.GameObject.SetActive(true);
        // No frame has run since it was switched back on, so the tolerance can be tight.
        Assert.Equal(60f, Yaw, 0.01f);
    }

    [Fact]
    public void It_keeps_turning_while_the_game_is_paused()
    {
        using var w = Showroom();
        w.Load("Showroom");
        w.Step();
        // At time scale 0 game time stands still, so the same 30 degrees must come from unscaled
        // time.
        w.Engine.Clock.TimeScale = 0f;
        w.Seconds(1f);
        Assert.Equal(90f, Yaw, 1.5f);
    }
}
