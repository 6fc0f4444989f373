using System.Globalization;
using Freewheel.Content.Scenes;
using Freewheel.Game.BikeKit;
using Freewheel.Platform.Core;

namespace Freewheel.Bench;

/// <summary>
/// One kit bike with its rider weaving down the kit track's straight under throttle, one physics step per frame:
/// what the kit's step (its components, the wheel colliders and the simulation) and a whole frame cost, and
/// that neither allocates.
/// </summary>
public sealed class KitStepBenchmark : IBenchmark
{
    public string Name => "kit-step";

    public bool Run(TextWriter output)
    {
        // Throttle held, and a gentle slalom: short steers to each side in turn.
        var script = new System.Text.StringBuilder("0.5 axis Vertical 1 1000\n");
        for (int k = 0; k < 50; k++) script.Append(CultureInfo.InvariantCulture, $"{3 + k * 0.9f} axis Horizontal {(k % 2 == 0 ? 0.4 : -0.4)} 0.3\n");
        // The warm-up rides past the props, whose one-off events (a horn, tweens starting) are not steady riding.
        return StepMeasure.Run(output, BikeKitTrack.Name, script.ToString(), warmUpFrames: 800, frames: 1200, () =>
        {
            var bike = GameObject.FindObjectOfType<bicycle_code>(true)!;
            return new StepMeasure.Vehicle(
                frames => string.Create(CultureInfo.InvariantCulture,
                    $"one kit bike and rider on the kit track, {frames} frames of one physics step, {bike.bikeSpeed:0.0} km/h, at z {bike.Transform.Position.Z:0}"),
                "wheel colliders, simulation and contact calls of a step",
                "input, step, rider, camera, skid trails",
                () => bike.crashed);
        });
    }
}
