/*
 * Poses the rider's hip, chest and head targets from the state of the bicycle at the root of the
 * hierarchy, which is only read here. Start stores the targets' resting offsets, and Update
 * rebuilds each position from them, so sway, bumps and impacts do not pile up from frame to frame.
 * Weights, glance noise, damping and blends are worked out first, because the chest, hip and head
 * steps use them. The last two steps prepare hipVerticalOscillation and bunnyHopCounterWeight for
 * the next frame.
 */
using System.Numerics;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Game.Riding;

/// <summary>
/// Moves the hip, chest and head rig targets every frame: the body sways with the pedalling, leans into
/// turns, ducks for a bunny hop, soaks up bumps and impacts, and looks around with slow noise.
/// </summary>
public sealed class ProceduralIKHandler : Behaviour
{
    [NonSerialized] public BicycleController? bicycleController;
    [NonSerialized] public CyclistAnimController? cyclistAnimController;
    [NonSerialized] public Transform? hipIKTarget, chestIKTarget, headIKTarget;
    public TwoBoneIkConstraint? chestRange;
    public MultiParentConstraint? hipRange;
    public MultiAimConstraint? headRange;
    public Vector2 chestIKRange, hipIKRange, headIKRange;
    public float hipVerticalOscillation, hipMovementAggression, hipHorizontalCounterRotation;
    public float chestVerticalOscillation, chestHorizontalCounterRotation, chestMovementAggression;
    public float centered;
    public NoiseProperties noiseProperties = new();
    public BodyDampingProperties bodyDampingProperties = new();
    [NonSerialized] public float hVOsc, hHCOsc, cHCOsc, cVOsc;
    [NonSerialized] public Vector3 hipOffset, chestOffset, headOffset;
    [NonSerialized] public float perlinNoise, animatedNoise, snapTime, randomTime;
    [NonSerialized] public int returnToOrg;
    [NonSerialized] public float yCurrentPosChest, yLastPosChest, yDampChestCurrent, yDampChest;
    [NonSerialized] public float yCurrentPosHip, yLastPosHip, yDampHipCurrent, yDampHip;
    [NonSerialized] public float xCycleAngle, initialHipVerticalOscillation;
    [NonSerialized] public float turnAngleX, distanceToAlignmentX, turnAngleZ, distanceToAlignmentZ;
    [NonSerialized] public float initialChestRotationX, initialHipRotationX;
    [NonSerialized] public float bunnyHopCounterWeight, delayBunnyHopCounterWeight;
    [NonSerialized] public float stuntModeBody, stuntModeRotation;
    [NonSerialized] public Vector3 stuntModeHead, impactDirection, velocity;

    // Seeded: the same ride shows the same glances, so two runs of it can be compared picture by picture.
    [NonSerialized] Random _random = new(39);

    protected override void Start()
    {
        bicycleController = Transform.Root.GameObject.GetComponent<BicycleController>();
        cyclistAnimController = GetComponent<CyclistAnimController>();
        hipIKTarget = FirstSource(hipRange?.Sources);
        chestIKTarget = chestRange?.Target;
        headIKTarget = FirstSource(headRange?.Sources);
        if (hipIKTarget != null) hipOffset = hipIKTarget.LocalPosition;
        if (chestIKTarget != null) chestOffset = chestIKTarget.LocalPosition;
        if (headIKTarget != null) headOffset = headIKTarget.LocalPosition;
        initialHipVerticalOscillation = hipVerticalOscillation;
        if (chestIKTarget != null) initialChestRotationX = chestIKTarget.EulerAngles.X;
        if (hipIKTarget != null) initialHipRotationX = hipIKTarget.EulerAngles.X;
    }

    /// <summary>
    /// Null for a missing or empty source list; Update then poses nothing at all, since it needs
    /// all three targets.
    /// </summary>
    static Transform? FirstSource(List<ConstraintSource>? sources) => sources is { Count: > 0 } ? sources[0].Transform : null;

    // The noise repeats every 256 units, so wrapping the clock there keeps it smooth however long the game runs.
    static float NoiseTime() => (float)(10.0 * Time.NowAsDouble % 256.0);

    protected override void Update()
    {
        var b = bicycleController;
        if (b == null || hipIKTarget == null || chestIKTarget == null || headIKTarget == null) return;
        float dt = Time.DeltaTime;
        float p = b.pickUpSpeed, a = b.oscillationAmount, c = b.crankSpeed, h = b.bunnyHopAmount;
        var damp = bodyDampingProperties;
        float i = damp.impactIntensity;

        // 1. constraint weights
        if (chestRange != null) chestRange.Weight = Math.Clamp(p, chestIKRange.X, MathF.Max(chestIKRange.X, chestIKRange.Y));
        // Math.Clamp throws when its minimum exceeds its maximum, so the upper bound is raised to
        // the lower one: a range of (0.4, 0.2) gives a steady 0.4.
        if (hipRange != null) hipRange.Weight = Math.Clamp(p, hipIKRange.X, MathF.Max(hipIKRange.X, hipIKRange.Y));
        float riderSpeed = cyclistAnimController?.speed ?? 0f;
        if (headRange != null) headRange.Weight = Math.Clamp(riderSpeed, headIKRange.X, MathF.Max(headIKRange.X, headIKRange.Y));

        // 2. look noise
        var n = noiseProperties;
        if (n.useNoise)
        {
            animatedNoise = Mathx.Lerp(animatedNoise, perlinNoise, 5f * dt);
            snapTime += dt;
            if (snapTime > randomTime)
            {
                float lo = n.speedScale > 0f ? 1f / n.speedScale : 1.1f;
                // The wait until the next glance lies between 1 / speedScale and 1.1 seconds,
                // whichever is longer: a scale of 2 gives 0.5 to 1.1, a scale of 0.5 gives 1.1 to
                // 2.
                randomTime = lo + (1.1f - lo) * _random.NextSingle();
                // Odd turns pick a glance within about half of noiseRange to either side, even
                // turns return to centre, so two glances never follow each other directly. The
                // count starts at 0, so the first turn is a centred one.
                perlinNoise = returnToOrg % 2 == 1 ? n.noiseRange * Perlin.Noise(NoiseTime(), 0f) - 0.5f * n.noiseRange : 0f;
                returnToOrg++;
                snapTime = 0f;
            }
        }

        // 3. bump damping
        if (damp.useBodyDamping)
        {
            float y = b.cycleGeometry.lowerFork?.Transform.Position.Y ?? 0f;
            // Positive when the fork has dropped since the last frame. The last height starts at
            // 0, so the first difference is the whole height of the fork; the clamp below keeps
            // that from jerking the body.
            yDampChestCurrent = yLastPosChest - y;
            yLastPosChest = yCurrentPosChest = y;
            yDampChest = Math.Clamp(Mathx.Lerp(yDampChest, yDampChestCurrent, dt * damp.chestDampTime), -0.005f, 0.005f);
            // The hip follows the rear gear as the chest follows the fork; without a rear gear it
            // falls back to the fork's height.
            float yh = b.cycleGeometry.rGear?.Transform.Position.Y ?? y;
            yDampHipCurrent = yLastPosHip - yh;
            yLastPosHip = yCurrentPosHip = yh;
            yDampHip = Math.Clamp(Mathx.Lerp(yDampHip, yDampHipCurrent, dt * damp.hipDampTime), -0.005f, 0.005f);
            // The velocity field carries SmoothDamp's state between frames and must not be reset
            // or shared with another value.
            impactDirection = Mathx.SmoothDamp(impactDirection, -0.1f * b.deceleration, ref velocity, damp.impactDamping, dt);
        }
        var d = impactDirection;

        // 4. alignment
        var be = b.Transform.EulerAngles;
        // Signed angles are needed for the tangent shifts to change sides smoothly: a roll read as
        // 350 degrees becomes -10, which gives 1.2 * tan(-10°), about -0.21.
        turnAngleZ = Rotation.Signed(be.Z);
        distanceToAlignmentZ = 1.2f * MathF.Tan(turnAngleZ * Rotation.Deg2Rad);
        turnAngleX = Rotation.Signed(be.X);
        distanceToAlignmentX = Math.Clamp(0.1f * MathF.Tan(turnAngleX * Rotation.Deg2Rad), -1f, 1f);

        // 5. air blend
        bool air = b.isAirborne;
        // Fades the slope and lean shifts out in the air and back in on the ground.
        stuntModeBody = Mathx.Lerp(stuntModeBody, air ? 0f : 1f, 5f * dt);
        // Used as the Nlerp weight toward the target's present rotation. Aiming for 1.5 rather
        // than 1 makes it pass 1 roughly 0.22 seconds after take-off, where a goal of 1 would only
        // be approached.
        stuntModeRotation = Mathx.Lerp(stuntModeRotation, air ? 1.5f : 0f, 5f * dt);
        float w = bunnyHopCounterWeight;

        // 6. chest
        float cr = c * Rotation.Deg2Rad;
        // The sine shifted by a quarter turn is a cosine. Doubling the crank angle gives two
        // vertical beats per turn of the crank, one for each leg, while the sideways sway below
        // has one.
        cVOsc = chestVerticalOscillation * a * MathF.Sin(2f * cr + MathF.PI / 2f);
        cHCOsc = a * MathF.Sin(cr + MathF.PI / 2f) * chestHorizontalCounterRotation;
        chestIKTarget.LocalPosition = new Vector3(
            distanceToAlignmentZ * centered * stuntModeBody - 0.001f * cHCOsc + chestOffset.X + 0.05f * i * d.X,
            chestOffset.Y + yDampChest * damp.chestDampAmount - 0.001f * cVOsc - 0.01f * h + 0.2f * w + 0.05f * i * d.Y,
            chestOffset.Z + Mathx.Clamp01(-damp.chestDampAmount * yDampChest) + stuntModeBody * distanceToAlignmentX + 0.05f * i * d.Z);
        // The glance turns the chest by 450 times the noise at a pickUpSpeed of 0 but only 150
        // times at 1. The hip uses the opposite sign, so the torso twists instead of turning as a
        // block.
        var chestAim = Rotation.Euler(
            be.X + initialChestRotationX - yDampChest * damp.chestCurveIn + h - 15f * w,
            be.Y + 300f * animatedNoise * (1.5f - p) - 0.1f * b.cycleOscillation * chestMovementAggression,
            b.turnLeanAmount - b.cycleOscillation);
        chestIKTarget.Rotation = BicycleController.Nlerp(chestAim, chestIKTarget.Rotation, stuntModeRotation);

        // 7. hip
        hVOsc = hipVerticalOscillation * a * MathF.Sin(2f * cr + MathF.PI / 2f);
        hHCOsc = a * MathF.Sin(cr + MathF.PI / 2f) * hipHorizontalCounterRotation;
        hipIKTarget.LocalPosition = new Vector3(
            distanceToAlignmentZ * centered * stuntModeBody - 0.001f * hHCOsc + hipOffset.X + 0.1f * i * d.X,
            hipOffset.Y + 0.2f * w + yDampHip * damp.hipDampAmount - 0.001f * hVOsc - 0.1f * h + 0.1f * i * d.Y,
            hipOffset.Z + stuntModeBody * distanceToAlignmentX - 0.05f * h + 0.1f * i * d.Z);
        var hipAim = Rotation.Euler(
            be.X + initialHipRotationX - h,
            be.Y - 300f * animatedNoise * (1.5f - p) - h,
            b.turnLeanAmount + 0.1f * b.cycleOscillation * hipMovementAggression);
        hipIKTarget.Rotation = BicycleController.Nlerp(hipAim, hipIKTarget.Rotation, stuntModeRotation);

        // 8. head
        if (air && b.airTimeSettings.freestyle && b.rb != null) stuntModeHead = Transform.InverseTransformDirection(b.rb.Velocity);
        else stuntModeHead = Vector3.Lerp(stuntModeHead, Vector3.Zero, Mathx.Clamp01(10f * dt));
        // Impacts move the head target by the full i * d, against a tenth for the hip and a
        // twentieth for the chest.
        headIKTarget.LocalPosition = new Vector3(
            headOffset.X + stuntModeHead.X + animatedNoise * p + 1.5f * b.customLeanAxis + i * d.X,
            headOffset.Y + animatedNoise + 1f - 1.5f * p - 0.5f * h + 1.5f * w + i * d.Y,
            headOffset.Z + 3f * animatedNoise + stuntModeHead.Z + i * d.Z);

        // 9. climbing pushes the hips up and down more
        xCycleAngle = Rotation.Signed(be.X);
        // A resting value of 20 becomes 26 at a pitch of -6, stops at 30 from -10 on, and stays 20
        // for positive pitch. Min and Max keep the bounds in order should the resting value be
        // negative.
        hipVerticalOscillation = Math.Clamp(initialHipVerticalOscillation - xCycleAngle,
            MathF.Min(initialHipVerticalOscillation, 1.5f * initialHipVerticalOscillation),
            MathF.Max(initialHipVerticalOscillation, 1.5f * initialHipVerticalOscillation));

        // 10. hop counterweight
        if (b.bunnyHopInputState == -1 && !air) delayBunnyHopCounterWeight = 1f;
        else delayBunnyHopCounterWeight = Mathx.Clamp01(delayBunnyHopCounterWeight - 7f * dt);
        // While the hold lasts the weight climbs at 7 per second, enough to go from 0 to 1 within
        // it; afterwards it sinks at 1.2 per second, about 0.83 seconds from full to none.
        bunnyHopCounterWeight = Mathx.Clamp01(w + (delayBunnyHopCounterWeight > 0f ? 7f : -1.2f) * dt);
    }
}
