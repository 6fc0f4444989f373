using System.Globalization;
using Freewheel.Content.Scenes;
using Freewheel.Game.Levels;
using Freewheel.Game.Motorcycle;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;

namespace Freewheel.Bench;

/// <summary>
/// The side-view motorcycle with its ragdoll rider, one physics step per frame: on the proving ground's flat run
/// under throttle, then over a level of the level scene ridden by the autopilot (the level controller, its clock,
/// gates and see-saw on top): what a step (the controller, its joints and the simulation) and a whole frame cost,
/// and that neither allocates.
/// </summary>
public sealed class MotorcycleStepBenchmark : IBenchmark
{
    public string Name => "motorcycle-step";

    public bool Run(TextWriter output)
    {
        // Part throttle keeps it on the long flat run for the whole measurement.
        bool track = StepMeasure.Run(output, MotorcycleTrack.Name, "0.5 axis Vertical 0.4 1000\n", warmUpFrames: 100, frames: 200, () =>
        {
            var moto = GameObject.FindObjectOfType<Motorcycle_Controller>()!;
            return new StepMeasure.Vehicle(
                frames => string.Create(CultureInfo.InvariantCulture,
                    $"the motorcycle and its ragdoll rider ({moto.planeBodies.Length} bodies) on the flat run, {frames} frames of one physics step, {moto.body!.Velocity.Length():0.0} m/s, at x {moto.body.Position.X:0}"),
                "controller, joints and simulation of a step",
                "input, step, camera, interface",
                () => Motorcycle_Controller.crash);
        });

        // Level 6: after the intro and the play button, its hill and then its first see-saw (x 85 to 101).
        bool level = StepMeasure.Run(output, Motorcycle_Mode.Name, "", warmUpFrames: 300, frames: 400, () =>
        {
            var moto = () => MotorcycleLevelController.instance!.Machine!;
            return new StepMeasure.Vehicle(
                frames => string.Create(CultureInfo.InvariantCulture,
                    $"level 6 ridden by the autopilot, {frames} frames of one physics step after 6 s, up to x {moto().body!.Position.X:0}"),
                "controller, joints and simulation of a step",
                "input, autopilot, step, camera, level clock",
                // Short of the see-saw it would have measured standing, not riding.
                () => Motorcycle_Controller.crash || moto().body!.Position.X < 90f);
        }, options =>
        {
            options.Autopilot = true;
            options.Sets.Add((MotorcycleLevelController.LevelKey, StoredValue.Of(6)));
        });
        return track && level;
    }
}
