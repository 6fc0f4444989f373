/*
 * Measures what a frame costs when animation and audio are both busy, and passes only if the
 * measured frames allocate nothing on this thread. The scene callback in Run builds a rider
 * skeleton, an animator graph, a rig, tweens and audio sources. Audio and animation are installed
 * on the engine before that scene is loaded. Driver then changes parameters, weights and targets
 * from a frame counter, so the load is the same on every run. The clips and the skeleton take
 * their bone names from the same HumanSkeleton, which is how curves find their transforms. Time is
 * reported but does not affect the result.
 */
using System.Diagnostics;
using System.Numerics;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;

namespace Freewheel.Bench;

/// <summary>
/// Animation and sound per frame: a rider with a layered animator (blend tree, transitions, triggers,
/// clip events), an IK pass, a rig of three constraints, a clip player, tweens and sources playing loops
/// and one-shots; measures time and allocation of the frame.
/// </summary>
public sealed class AnimationAudioFrameBench : IBenchmark
{
    public string Name => "animation-audio";

    sealed class Driver : Behaviour, IAnimatorIkHandler
    {
        public Animator Anim = null!;
        public Transform Pedal = null!, Look = null!, HipTarget = null!;
        public AudioSource Sfx = null!;
        public AudioClip Click = null!;
        public int Steps;
        int _frame;

        protected internal override void Update()
        {
            _frame++;
            // Integer division makes a square wave: 3 up to frame 89, 0 for frames 90 to 179, then
            // 3 again. The two values lie on either side of the graph's 0.5 threshold, so Idle and
            // Ride keep swapping.
            Anim.SetFloat("Speed", (_frame / 90) % 2 == 0 ? 3f : 0f);
            Anim.SetFloat("lean", MathF.Sin(_frame * 0.05f));
            // True for 19 frames in every 400 (remainders 381 to 399), which is about 0.3 s at 60
            // frames a second.
            Anim.SetBool("isAirborne", _frame % 400 > 380);
            if (_frame % 250 == 0) Anim.SetTrigger("Hop");
            Anim.SetLayerWeight(1, 0.5f + 0.5f * MathF.Sin(_frame * 0.02f));
            // The pedal circles with radius 0.1 around height 0.35 and depth 0.25, one turn in
            // about 31 frames (2π / 0.2). OnAnimatorIK reads it as the right foot's goal, so the
            // IK target keeps moving.
            Pedal.LocalPosition = new Vector3(0.1f, 0.35f + 0.1f * MathF.Sin(_frame * 0.2f), 0.25f + 0.1f * MathF.Cos(_frame * 0.2f));
            HipTarget.LocalPosition = new Vector3(0.02f * MathF.Sin(_frame * 0.1f), 1.05f, 0f);
            // At 60 frames a second this starts a one-shot every half second. The click lasts 0.1
            // s, so each ends well before the next.
            if (_frame % 30 == 0) Sfx.PlayOneShot(Click, 0.5f);
        }

        /// <summary>
        /// Called back by the animator for the IK pass, which the graph turns on for its base
        /// layer. Goals and weights are set again on each call, using where the pedal and look
        /// point are at that moment.
        /// </summary>
        public void OnAnimatorIK(int layerIndex)
        {
            Anim.SetIkPosition(IkGoal.RightFoot, Pedal.Position);
            Anim.SetIkPositionWeight(IkGoal.RightFoot, 1f);
            Anim.SetLookAtPosition(Look.Position);
            Anim.SetLookAtWeight(1f, 0.3f, 1f);
        }

        /// <summary>
        /// Reached through the "Step" event that Cycle puts on its clips, not by a direct call. The
        /// method name and the event string must stay equal for the count to work.
        /// </summary>
        public void Step() => Steps++;
    }

    /// <summary>
    /// Makes a looping clip whose last keys equal its first, so it wraps without a jump. With
    /// length 2 and amplitude 20, the bones turn from -20 to 20 at 1 s and back at 2 s, and the
    /// event fires at 0.5 s.
    /// </summary>
    static AnimationClip Cycle(string name, float amplitude, float length, HumanSkeleton sk)
    {
        var c = new AnimationClip(name, looping: true);
        foreach (var bone in new[] { HumanBone.Spine, HumanBone.Chest, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg,
                     HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.LeftUpperArm, HumanBone.RightUpperArm, HumanBone.Neck })
            c.SetRotationKeys(sk[bone], (0f, new Vector3(-amplitude, 0f, 0f)), (length / 2, new Vector3(amplitude, 0f, 0f)), (length, new Vector3(-amplitude, 0f, 0f)));
        c.SetPositionKeys(sk[HumanBone.Hips], (0f, new Vector3(0f, 1f, 0f)), (length / 2, new Vector3(0f, 1.02f, 0f)), (length, new Vector3(0f, 1f, 0f)));
        c.AddEvent(length * 0.25f, "Step");
        return c;
    }

    /// <summary>
    /// The offset is local to the parent, so a bone's world position is the sum of offsets up the
    /// chain while nothing is rotated. Also used for the constraint targets, the pedal and the look
    /// point.
    /// </summary>
    static Transform Bone(string name, Transform parent, Vector3 at)
    {
        var t = new GameObject(name, parent).Transform;
        t.LocalPosition = at;
        return t;
    }

    public bool Run(TextWriter output)
    {
        var reg = new SceneRegistry();
        reg.Add(0, "Ride", _ =>
        {
            var sk = HumanSkeleton.Default;
            var root = new GameObject("Cyclist");
            var hips = Bone(sk[HumanBone.Hips], root.Transform, new Vector3(0, 1, 0));
            var spine = Bone(sk[HumanBone.Spine], hips, new Vector3(0, 0.1f, 0));
            var chest = Bone(sk[HumanBone.Chest], spine, new Vector3(0, 0.2f, 0));
            var neck = Bone(sk[HumanBone.Neck], chest, new Vector3(0, 0.2f, 0));
            Bone(sk[HumanBone.Head], neck, new Vector3(0, 0.1f, 0));
            // The sign of x mirrors the limbs. The knee sits 0.03 forward and the foot 0.03 back
            // again, so the leg is slightly bent at rest and the foot ends 0.9 below the hips, at
            // height 0.1.
            foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
            {
                var up = Bone(sk[side == "Left" ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg], hips, new Vector3(0.1f * x, 0, 0));
                var low = Bone(sk[side == "Left" ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg], up, new Vector3(0, -0.45f, 0.03f));
                Bone(sk[side == "Left" ? HumanBone.LeftFoot : HumanBone.RightFoot], low, new Vector3(0, -0.45f, -0.03f));
                var arm = Bone(sk[side == "Left" ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm], chest, new Vector3(0.2f * x, 0.15f, 0));
                var fore = Bone(sk[side == "Left" ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm], arm, new Vector3(0.25f * x, 0, 0.02f));
                Bone(sk[side == "Left" ? HumanBone.LeftHand : HumanBone.RightHand], fore, new Vector3(0.25f * x, 0, -0.02f));
            }

            // Driver sets these parameters by name, so the strings here and in its Update must
            // match exactly.
            var g = new AnimatorGraph().AddFloat("Speed").AddFloat("lean").AddBool("isAirborne").AddTrigger("Hop");
            var baseLayer = g.AddLayer("Base");
            baseLayer.IkPass = true;
            // Transitions name their target as a string, and "Ride" is only added on the next
            // line, so states may be declared after the transitions that lead to them.
            baseLayer.AddState("Idle", Cycle("Idle", 2f, 2f, sk)).AddTransition("Ride").When("Speed", ConditionMode.Greater, 0.5f).Over(0.25f);
            var ride = baseLayer.AddBlendState("Ride", new BlendTree1D("lean").Add(-1f, Cycle("LeanLeft", 20f, 1f, sk)).Add(1f, Cycle("LeanRight", 25f, 1f, sk)));
            ride.AddTransition("Idle").When("Speed", ConditionMode.Less, 0.5f).Over(0.25f);
            ride.AddTransition("Air").When("isAirborne").Over(0.1f);
            baseLayer.AddState("Air", Cycle("Air", 5f, 1f, sk)).AddTransition("Ride").WhenNot("isAirborne").Over(0.2f);
            baseLayer.AddAnyStateTransition("Hop").When("Hop").Over(0.1f);
            // This clip has no curves or events, only a length. Its transition has no condition
            // and leaves on exit time alone. It leads to Ride even if the hop began in Idle;
            // Ride's own Speed test then returns it to Idle.
            baseLayer.AddState("Hop", new AnimationClip("BunnyHop") { Length = 0.5f }).AddTransition("Ride").AfterExitTime(1f).Over(0.1f);
            var upper = g.AddLayer("Upper");
            // Wave comes from Cycle and so keys the hips and legs as well. The mask is what limits
            // which bones this layer may change.
            upper.Mask = new BoneMask().Include(sk[HumanBone.Chest]);
            upper.AddState("Wave", Cycle("Wave", 30f, 1.5f, sk));

            var anim = root.AddComponent<Animator>();
            anim.Graph = g;

            var rigObj = new GameObject("Rig", root.Transform);
            rigObj.AddComponent<Rig>().Weight = 0.8f;
            var hipIk = new GameObject("HipIK", rigObj.Transform);
            var hipTarget = Bone("HipTarget", hipIk.Transform, new Vector3(0, 1.05f, 0));
            var mp = hipIk.AddComponent<MultiParentConstraint>();
            mp.ConstrainedObject = hips;
            // Driver sways this target at height 1.05, while the clips keep the hips between 1 and
            // 1.02, so the constraint has a real correction to make.
            mp.Sources.Add(new ConstraintSource(hipTarget));
            var chestIk = new GameObject("ChestIK", rigObj.Transform);
            var chestTarget = Bone("ChestTarget", chestIk.Transform, new Vector3(0, 1.6f, 0.2f));
            var tb = chestIk.AddComponent<TwoBoneIkConstraint>();
            // The three bones must form one chain from parent to child, as spine, chest and neck
            // do above.
            tb.Root = spine; tb.Mid = chest; tb.Tip = neck; tb.Target = chestTarget;
            var headIk = new GameObject("HeadIK", rigObj.Transform);
            var headTarget = Bone("HeadTarget", headIk.Transform, new Vector3(0, 1.7f, 3f));
            var ma = headIk.AddComponent<MultiAimConstraint>();
            ma.ConstrainedObject = neck;
            ma.Sources.Add(new ConstraintSource(headTarget));

            var pedal = Bone("Pedal", root.Transform, new Vector3(0.1f, 0.35f, 0.25f));
            var look = Bone("LookPoint", root.Transform, new Vector3(2f, 1.7f, 5f));

            var ramp = new GameObject("Ramp").AddComponent<ClipAnimation>();
            ramp.Clip = new AnimationClip("Swing", looping: true).SetRotationKeys("", (0f, Vector3.Zero), (1f, new Vector3(20f, 0f, 0f)), (2f, Vector3.Zero));
            // Ten objects with two tweens each: one turns without end, the other moves up and down
            // on the same transform, giving 20 running tweens.
            for (int i = 0; i < 10; i++)
            {
                var spin = new GameObject($"Prop{i}").AddComponent<RotationTween>();
                spin.To = new Vector3(0f, 360f, 0f);
                spin.Style = TweenStyle.Loop;
                var bob = spin.GameObject.AddComponent<PositionTween>();
                bob.To = Vector3.UnitY;
                bob.Style = TweenStyle.PingPong;
                bob.Ease = Ease.InOutSine;
            }

            var music = new GameObject("Music").AddComponent<AudioSource>();
            music.Clip = new SoundBuilder(2f, 22050).Tone(0f, 2f, 220f).Build("music");
            music.Loop = true;
            var sfx = new GameObject("Sfx").AddComponent<AudioSource>();
            sfx.PlayOnEnable = false;

            var d = root.AddComponent<Driver>();
            // The driver's references start as null and its Update uses them unchecked, so they
            // must all be set here, before the first frame runs.
            d.Anim = anim; d.Pedal = pedal; d.Look = look; d.HipTarget = hipTarget; d.Sfx = sfx;
            d.Click = new SoundBuilder(0.1f, 22050).Sweep(0f, 0.1f, 1400f, 900f).Build("click");
        });
        using var engine = new Engine(reg);
        AudioSystem.Install(engine, new NullAudioBackend());
        AnimationSystem.Install(engine);
        engine.LoadSceneNow("Ride");

        // The warm-up is 20 s of simulated time. It takes in several rounds of the speed switch,
        // the airborne window and the hop, so their first-time costs fall before counting starts.
        // The measured part is 100 s.
        const int warm = 1200, frames = 6000;
        for (int i = 0; i < warm; i++) engine.Frame(1f / 60f);
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++) engine.Frame(1f / 60f);
        sw.Stop();
        // Read before the driver lookup and the formatted output, whose own allocations would
        // otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var driver = GameObject.FindObjectOfType<Driver>()!;
        output.WriteLine($"{frames} frames, {driver.Steps} clip events: {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} µs per frame, {allocated} bytes allocated");
        return allocated == 0;
    }
}
