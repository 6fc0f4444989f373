/*
 * Builds the rider's body attitudes as dictionaries from bone name to local Euler angles and turns
 * them into animation clips and state graphs. The seated variants take a new Seated() pose and
 * overwrite a few bones through With. Clip turns timed poses into one rotation track per bone, and
 * OnBikeGraph and SingleClipGraph wrap such clips in animator states. The pose methods build a new
 * dictionary on each call, so a caller may edit the one it receives.
 */
using System.Numerics;
using Freewheel.Platform.Animation;
using static Freewheel.Content.Prefabs.Rider.RiderSkeleton;

namespace Freewheel.Content.Prefabs.Rider;

/// <summary>
/// Keyframed poses of the rider (local bone rotations, Euler degrees) and the clips made from them. The
/// rig's IK puts the hands on the grips and the feet on the pedals; the poses give the body its attitude.
/// </summary>
public static class RiderPoses
{
    public delegate void PoseEditor(Dictionary<string, Vector3> pose);

    /// <summary>Seated, leaning over the bars, feet toward the pedals.</summary>
    public static Dictionary<string, Vector3> Seated() => new(StringComparer.Ordinal)
    {
        [Hips] = new(32f, 0f, 0f),
        [Spine] = new(6f, 0f, 0f),
        [Spine1] = new(6f, 0f, 0f),
        [Spine2] = new(4f, 0f, 0f),
        [Neck] = new(-18f, 0f, 0f),
        [Head] = new(-22f, 0f, 0f),
        [LeftShoulder] = new(0f, 0f, 0f),
        [RightShoulder] = new(0f, 0f, 0f),
        [LeftArm] = new(-70f, 0f, -12f),
        [RightArm] = new(-70f, 0f, 12f),
        [LeftForeArm] = new(-15f, 0f, 0f),
        [RightForeArm] = new(-15f, 0f, 0f),
        [LeftUpLeg] = new(-105f, 0f, 0f),
        [RightUpLeg] = new(-105f, 0f, 0f),
        [LeftLeg] = new(80f, 0f, 0f),
        [RightLeg] = new(80f, 0f, 0f),
        [LeftFoot] = new(-10f, 0f, 0f),
        [RightFoot] = new(-10f, 0f, 0f),
    };

    /// <summary>Standing beside the bike, arms relaxed.</summary>
    public static Dictionary<string, Vector3> Standing() => new(StringComparer.Ordinal)
    {
        [Hips] = Vector3.Zero,
        [Spine] = new(2f, 0f, 0f),
        [Head] = new(-4f, 0f, 0f),
        [LeftArm] = new(0f, 0f, -8f),
        [RightArm] = new(0f, 0f, 8f),
        [LeftForeArm] = new(-12f, 0f, 0f),
        [RightForeArm] = new(-12f, 0f, 0f),
        [LeftUpLeg] = Vector3.Zero,
        [RightUpLeg] = Vector3.Zero,
        [LeftLeg] = Vector3.Zero,
        [RightLeg] = Vector3.Zero,
    };

    /// <summary>The curled, arms-out pose the ragdoll's joints pull toward in a crash.</summary>
    public static Dictionary<string, Vector3> Tumble() => new(StringComparer.Ordinal)
    {
        [Hips] = new(20f, 0f, 0f),
        [Spine] = new(15f, 0f, 0f),
        [Spine2] = new(15f, 0f, 0f),
        [Head] = new(20f, 0f, 0f),
        [LeftArm] = new(-60f, 0f, -45f),
        [RightArm] = new(-60f, 0f, 45f),
        [LeftForeArm] = new(-50f, 0f, 0f),
        [RightForeArm] = new(-50f, 0f, 0f),
        [LeftUpLeg] = new(-70f, 0f, -8f),
        [RightUpLeg] = new(-70f, 0f, 8f),
        [LeftLeg] = new(90f, 0f, 0f),
        [RightLeg] = new(90f, 0f, 0f),
    };

    /// <summary>
    /// Runs the edit on the dictionary passed in and returns that same instance, not a copy. Pass a
    /// freshly built pose, as the callers here do, because a dictionary held elsewhere would change
    /// there too.
    /// </summary>
    public static Dictionary<string, Vector3> With(Dictionary<string, Vector3> pose, PoseEditor edit)
    {
        edit(pose);
        return pose;
    }

    /// <summary>Stopped: upright a little, head up.</summary>
    public static Dictionary<string, Vector3> SeatedIdle() => With(Seated(), p =>
    {
        // Eight degrees less lean at the hips is offset by ten degrees less upward tilt of the
        // head. Summed from hips to head, the pitch is 10 degrees here against 8 in Seated, so the
        // gaze stays nearly level with it.
        p[Hips] = new(24f, 0f, 0f);
        p[Head] = new(-12f, 0f, 0f);
    });

    /// <summary>Pushing off: weight forward over the bars.</summary>
    public static Dictionary<string, Vector3> SeatedStart() => With(Seated(), p =>
    {
        p[Hips] = new(36f, 0f, 0f);
        p[Spine2] = new(8f, 0f, 0f);
    });

    /// <summary>Walking the bike backwards: sitting up, looking back over the shoulder.</summary>
    public static Dictionary<string, Vector3> SeatedReverse() => With(Seated(), p =>
    {
        // The backward look is shared between two bones, 20 degrees of yaw at the neck and 35 at
        // the head, about 55 together.
        p[Hips] = new(14f, 0f, 0f);
        p[Neck] = new(-8f, 20f, 0f);
        p[Head] = new(-5f, 35f, 0f);
    });

    /// <summary>In the air: crouched, elbows and knees bent to absorb the landing.</summary>
    public static Dictionary<string, Vector3> SeatedAir() => With(Seated(), p =>
    {
        p[Hips] = new(42f, 0f, 0f);
        p[Spine] = new(10f, 0f, 0f);
        p[Head] = new(-30f, 0f, 0f);
    });

    /// <summary>A looping pose clip between poses at the given times.</summary>
    public static AnimationClip Clip(string name, bool looping, params (float time, Dictionary<string, Vector3> pose)[] keys)
    {
        // The looping flag decides whether the clip repeats, so one-shot clips are made here too.
        // Keys are used in the order given, neither sorted nor checked, and with no keys the clip
        // gets no tracks.
        var clip = new AnimationClip(name, looping);
        var bones = new HashSet<string>(StringComparer.Ordinal);
        foreach (var k in keys) bones.UnionWith(k.pose.Keys);
        foreach (var bone in bones)
        {
            // A bone found in any key gets a value in every key, and a pose that leaves it out
            // counts as zero rotation. In the OnBike clip the neck therefore goes from 0, as
            // Standing has no neck entry, to -18 in the idle pose.
            var track = new (float, Vector3)[keys.Length];
            for (int i = 0; i < keys.Length; i++)
                track[i] = (keys[i].time, keys[i].pose.TryGetValue(bone, out var e) ? e : Vector3.Zero);
            clip.SetRotationKeys(bone, track);
        }
        return clip;
    }

    /// <summary>The on-bike state machine: idle with the left foot down, starting, pedalling, reversing, air, getting on and off.</summary>
    public static AnimatorGraph OnBikeGraph()
    {
        var idle = SeatedIdle();
        var seated = Seated();
        var graph = new AnimatorGraph().AddFloat("Speed").AddBool("isAirborne");
        var layer = graph.AddLayer("Base");
        layer.DefaultState = "Idle";

        // The sway rocks the spine 2 degrees to each side. The first pose comes back as the last
        // key so that the 0.7 second loop closes without a jump.
        var bob1 = With(Seated(), p => p[Spine] = new(8f, 0f, 2f));
        var bob2 = With(Seated(), p => p[Spine] = new(8f, 0f, -2f));
        var pedalling = Clip("Pedalling", true, (0f, bob1), (0.35f, bob2), (0.7f, bob1));

        // The head-turned key starts from a new SeatedIdle() because idle is reused: editing idle
        // itself would turn the head in all three keys and in the clips made after it.
        var sIdle = layer.AddState("Idle", Clip("Idle", true, (0f, idle), (1.5f, With(SeatedIdle(), p => p[Head] = new(-12f, 6f, 0f))), (3f, idle)));
        var sStart = layer.AddState("IdleToStart", Clip("IdleToStart", false, (0f, idle), (0.5f, SeatedStart())));
        var sPedal = layer.AddState("Pedalling", pedalling);
        var sReverse = layer.AddState("Reverse", Clip("Reverse", true, (0f, SeatedReverse()), (0.6f, With(SeatedReverse(), p => p[Hips] = new(16f, 0f, 0f))), (1.2f, SeatedReverse())));
        var sAir = layer.AddState("Air", Clip("Air", false, (0f, seated), (0.3f, SeatedAir())));
        var sOn = layer.AddState("OnBike", Clip("OnBike", false, (0f, Standing()), (0.5f, idle)));
        var sOnFlipped = layer.AddState("OnBikeFlipped", Clip("OnBikeFlipped", false,
            (0f, With(Standing(), p => p[Hips] = new(0f, 180f, 0f))), (0.5f, idle)));
        layer.AddState("OffBike", Clip("OffBike", false, (0f, idle), (0.4f, Standing())));

        // Entry and return thresholds are kept apart so that a speed hovering near one does not
        // flip the state back and forth. At 0.3 an idle rider stays idle, since starting needs
        // more than 0.4, while a starting rider keeps starting, since going back needs less than
        // 0.2.
        sIdle.AddTransition("IdleToStart").When("Speed", ConditionMode.Greater, 0.4f).Over(0.2f);
        sIdle.AddTransition("Reverse").When("Speed", ConditionMode.Less, -0.3f).Over(0.2f);
        sStart.AddTransition("Pedalling").When("Speed", ConditionMode.Greater, 1.2f).Over(0.25f);
        sStart.AddTransition("Idle").When("Speed", ConditionMode.Less, 0.2f).Over(0.2f);
        sPedal.AddTransition("IdleToStart").When("Speed", ConditionMode.Less, 1f).Over(0.25f);
        sPedal.AddTransition("Air").When("isAirborne").Over(0.15f);
        sAir.AddTransition("Pedalling").WhenNot("isAirborne").Over(0.15f);
        sReverse.AddTransition("Idle").When("Speed", ConditionMode.Greater, -0.1f).Over(0.2f);
        // Mounting ends on exit time alone, with no parameter test. No transition leads into
        // OnBike, OnBikeFlipped or OffBike, so they have to be started by state name.
        sOn.AddTransition("Idle").AfterExitTime(1f).Over(0.15f);
        sOnFlipped.AddTransition("Idle").AfterExitTime(1f).Over(0.15f);
        sPedal.SpeedParameter = "Speed";
        sPedal.Speed = 0.12f;
        return graph;
    }

    /// <summary>
    /// Both keys hold the same pose, so the looping clip keeps the body still while an animator
    /// still drives its bones.
    /// </summary>
    public static AnimatorGraph SingleClipGraph(string state, Dictionary<string, Vector3> pose)
    {
        var graph = new AnimatorGraph();
        graph.AddLayer("Base").AddState(state, Clip(state, true, (0f, pose), (1f, pose)));
        return graph;
    }
}
