using System.Globalization;
using Freewheel.Content.Scenes;
using Freewheel.Game.Riding;
using Freewheel.Platform.Core;

namespace Freewheel.Bench;

/// <summary>
/// One bicycle with its rider circling the test track under throttle and steering, one physics step per
/// frame: what a step and a frame cost, and that neither allocates.
/// </summary>
public sealed class BicycleStepBenchmark : IBenchmark
{
    public string Name => "bicycle-step";

    public bool Run(TextWriter output)
    {
        // Throttle held, and a slalom down the long straight: short steers to each side in turn.
        var script = new System.Text.StringBuilder("1 axis Vertical 1 1000\n");
        for (int k = 0; k < 40; k++) script.Append(CultureInfo.InvariantCulture, $"{4 + k * 1.5f} axis Horizontal {(k % 2 == 0 ? 1 : -1)} 0.4\n");
        return StepMeasure.Run(output, TestTrack.Name, script.ToString(), warmUpFrames: 600, frames: 2000, () =>
        {
            var bike = GameObject.FindObjectOfType<BicycleController>(true)!;
            return new StepMeasure.Vehicle(
                frames => string.Create(CultureInfo.InvariantCulture,
                    $"one bicycle and rider on the test track, {frames} frames of one physics step, speed {bike.rb!.Velocity.Length():0.0} m/s, at z {bike.Transform.Position.Z:0}"),
                "simulation of the step and its contact calls",
                "input, step, rider animation and IK, camera",
                () => bike.GetComponent<BicycleStatus>()!.dislodged);
        });
    }
}
