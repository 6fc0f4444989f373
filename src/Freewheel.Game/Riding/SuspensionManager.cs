/*
 * Start turns the front and rear suspension joints into sprung ones or locks them rigid, depending
 * on enable. Update then makes the visible parts follow the physics: wheel, chain, fork mesh and
 * spring. The joints are set up just once, so enable must have its value before Start; changing it
 * later only starts or stops the posing. FrameDamping also reads enable in its own Start, to
 * decide whether the frame may rebound after a hard landing.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Riding;

/// <summary>Sets up the suspension joints of a bicycle and poses its suspension meshes.</summary>
public sealed class SuspensionManager : Behaviour
{
    public bool enable;
    public GameObject? fSuspension;
    public GameObject? rSuspension;
    public float frontSpring, frontDamper, rearSpring, rearDamper;
    public GameObject? chain;
    public GameObject? frontSuspensionMesh;
    public GameObject? spring;
    [NonSerialized] public BicycleController? bicycleController;
    [NonSerialized] public JointDrive fDrive, rDrive;
    [NonSerialized] public SoftJointLimit fLimit;
    [NonSerialized] public SoftJointLimitSpring fSpring;
    [NonSerialized] public Vector3 initialSpringScale;

    protected override void Start()
    {
        // Prefers the controller on the same object and otherwise takes one found in the scene.
        bicycleController = GetComponent<BicycleController>() ?? GameObject.FindObjectOfType<BicycleController>();
        var front = fSuspension?.GetComponent<ConfigurableJoint>();
        var rear = rSuspension?.GetComponent<ConfigurableJoint>();
        if (enable)
        {
            if (front != null)
            {
                // The fork slides along its Y axis only, held by the drive from frontSpring and
                // frontDamper, with a soft stop 0.01 units from the centre.
                front.YMotion = ConfigurableJointMotion.Limited;
                fLimit = new SoftJointLimit { Limit = 0.01f };
                fSpring = new SoftJointLimitSpring { Spring = 10000f, Damper = 500f };
                front.LinearLimit = fLimit;
                front.LinearLimitSpring = fSpring;
                fDrive = new JointDrive { PositionSpring = frontSpring, PositionDamper = frontDamper, MaximumForce = float.PositiveInfinity };
                front.YDrive = fDrive;
            }
            if (rear != null)
            {
                // The rear part swings about its X axis instead of sliding, so its spring is an
                // angular drive without a travel limit set here.
                rear.AngularXMotion = ConfigurableJointMotion.Free;
                rDrive = new JointDrive { PositionSpring = rearSpring, PositionDamper = rearDamper, MaximumForce = float.PositiveInfinity };
                rear.AngularXDrive = rDrive;
            }
        }
        else
        {
            if (front != null) front.YMotion = ConfigurableJointMotion.Locked;
            if (rear != null) rear.AngularXMotion = ConfigurableJointMotion.Locked;
        }
        // Kept once as the uncompressed size, so Update shortens the spring from this value
        // instead of from its last scale.
        if (spring != null) initialSpringScale = spring.Transform.LocalScale;
    }

    protected override void Update()
    {
        if (!enable || bicycleController == null) return;
        var g = bicycleController.cycleGeometry;
        // Only the position is copied; the visual wheel's rotation is left alone.
        if (g.fWheelVisual != null && bicycleController.fPhysicsWheel != null)
            g.fWheelVisual.Transform.Position = bicycleController.fPhysicsWheel.Transform.Position;
        if (chain != null && rSuspension != null) chain.Transform.Rotation = rSuspension.Transform.Rotation;
        if (frontSuspensionMesh != null && g.lowerFork != null) frontSuspensionMesh.Transform.Rotation = g.lowerFork.Transform.Rotation;
        if (spring != null && rSuspension != null)
        {
            float p = rSuspension.Transform.EulerAngles.X;
            // A pitch of 10 degrees takes 0.5 off the Y scale. Angles outside 0 to 20, such as a
            // slight backward tilt that reads as 355, leave the spring at its last scale.
            if (p > 0f && p < 20f)
                spring.Transform.LocalScale = new Vector3(initialSpringScale.X, initialSpringScale.Y - Math.Clamp(p / 20f, 0f, 1f), initialSpringScale.Z);
        }
    }
}
