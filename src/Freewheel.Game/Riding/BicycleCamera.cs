/*
 * Each LateUpdate places the camera relative to a target, which Start takes from the
 * BicycleController it finds: the bicycle itself or, for stunts, a child at the centre of its box
 * collider. In third person, yaw, height and distance each ease toward a wanted value, and the
 * velocity fields carry that easing from frame to frame. In first person the pose is tied rigidly
 * to the target. ToggleCameraView swaps the modes and sets distance to zero, while fpDistance,
 * saved in Start, keeps the value to restore.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Riding;

/// <summary>Smoothed third-person chase camera of the bicycle, with a first-person toggle.</summary>
public sealed class BicycleCamera : Behaviour
{
    public Transform? target;
    public bool stuntCamera;
    public float distance = 20f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float lookAtHeight;
    public float rotationSnapTime = 0.3f;
    public Vector3 lookAtVector;
    [NonSerialized] public float usedDistance;
    [NonSerialized] public float wantedRotationAngle;
    [NonSerialized] public float wantedHeight;
    [NonSerialized] public float currentRotationAngle;
    [NonSerialized] public float currentHeight;
    [NonSerialized] public Vector3 wantedPosition;
    [NonSerialized] public float yVelocity;
    [NonSerialized] public float zVelocity;
    [NonSerialized] public PerfectMouseLook? perfectMouseLook;
    public float fpHeightOffset = 0.5f;
    [NonSerialized] public float fpDistance;
    [NonSerialized] public Vector3 fpLookAtOffset;
    [NonSerialized] public bool isFirstPersonView;

    protected override void Start()
    {
        perfectMouseLook = GetComponent<PerfectMouseLook>();
        var bike = GameObject.FindObjectOfType<BicycleController>();
        if (bike != null)
        {
            // Pivoting on the collider's centre must not move the camera's level, so both heights
            // drop by the centre's Y: with height 5 and a centre at 0.8, 4.2 above the child is
            // still 5 above the bicycle's origin.
            if (stuntCamera && bike.GetComponent<BoxCollider>() is { } box)
            {
                var follow = new GameObject("Follow");
                follow.Transform.SetParent(bike.Transform, false);
                follow.Transform.Position = bike.Transform.Position + box.Center;
                follow.Transform.Rotation = bike.Transform.Rotation;
                target = follow.Transform;
                height -= box.Center.Y;
                lookAtHeight -= box.Center.Y;
            }
            else target = bike.Transform;
        }
        // Taken after the stunt branch so that it includes the lowered lookAtHeight; later changes
        // to either height do not reach it.
        fpLookAtOffset = new Vector3(0f, lookAtHeight + fpHeightOffset, 0f);
        fpDistance = distance;
    }

    protected override void LateUpdate()
    {
        if (target == null || target.IsDestroyed) return;
        var cam = Transform;
        if (isFirstPersonView)
        {
            cam.Position = target.Position + fpLookAtOffset + target.Forward * fpDistance;
            cam.Rotation = target.Rotation;
            return;
        }
        float dt = Time.DeltaTime;
        var tp = target.Position;
        wantedHeight = tp.Y + height;
        currentHeight = cam.Position.Y;
        wantedRotationAngle = target.EulerAngles.Y;
        currentRotationAngle = cam.EulerAngles.Y;
        // While the mouse look reports movement, the camera's own yaw stands and is not pulled
        // back behind the target.
        if (perfectMouseLook == null || !perfectMouseLook.movement)
            currentRotationAngle = Mathx.SmoothDampAngle(currentRotationAngle, wantedRotationAngle, ref yVelocity, rotationSnapTime, dt);
        currentHeight = Mathx.Lerp(currentHeight, wantedHeight, heightDamping * Time.FixedDeltaTime);
        // Starts from zero, so the camera begins at the target and draws back to the set distance.
        usedDistance = Mathx.SmoothDampAngle(usedDistance, distance, ref zVelocity, 0.1f, dt);
        wantedPosition = new Vector3(tp.X, currentHeight, tp.Z) + Vector3.Transform(new Vector3(0f, 0f, -usedDistance), Rotation.Euler(0f, currentRotationAngle, 0f));
        cam.Position = wantedPosition;
        cam.LookAt(tp + lookAtVector);
        // Set after LookAt, so a changed lookAtHeight shows one frame later.
        lookAtVector = new Vector3(0f, lookAtHeight, 0f);
    }

    /// <summary>Switches between first and third person.</summary>
    public void ToggleCameraView()
    {
        isFirstPersonView = !isFirstPersonView;
        if (target == null) return;
        if (!isFirstPersonView)
        {
            distance = fpDistance;
            Transform.Position = target.Position;
        }
        else
        {
            distance = 0f;
            Transform.Position = target.TransformPoint(new Vector3(0f, 0.1f, -0.2f));
            Transform.LookAt(target.Position + new Vector3(0f, -0.1f, 0f));
        }
        Transform.Rotation = target.Rotation;
    }
}
