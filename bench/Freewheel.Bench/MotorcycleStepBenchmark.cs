using System.Globalization;
using Freewheel.Content.Scenes;
using Freewheel.Game.Motorcycle;
using Freewheel.Platform.Core;

namespace Freewheel.Bench;

/// <summary>
/// The side-view motorcycle with its ragdoll rider on the flat run under throttle, one physics step per frame:
/// what a step (the controller, its joints and the simulation) and a whole frame cost, and that neither allocates.
/// </summary>
public sealed class MotorcycleStepBenchmark : IBenchmark
{
    public string Name => "motorcycle-step";

    // Part throttle keeps it on the long flat run for the whole measurement.
    public bool Run(TextWriter output) =>
        StepMeasure.Run(output, MotorcycleTrack.Name, "0.5 axis Vertical 0.4 1000\n", warmUpFrames: 100, frames: 200, () =>
        {
            var moto = GameObject.FindObjectOfType<Motorcycle_Controller>()!;
            return new StepMeasure.Vehicle(
                frames => string.Create(CultureInfo.InvariantCulture,
                    $"the motorcycle and its ragdoll rider ({moto.planeBodies.Length} bodies) on the flat run, {frames} frames of one physics step, {moto.body!.Velocity.Length():0.0} m/s, at x {moto.body.Position.X:0}"),
                "controller, joints and simulation of a step",
                "input, step, camera, interface",
                () => Motorcycle_Controller.crash);
        });
}
