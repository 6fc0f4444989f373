using System.Collections;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Riding;

/// <summary>
/// Whether the rider is on the bicycle and whether a crash threw them off. Mounting rights the bicycle
/// and hands it to the controller; dismounting parks it on its stand; a hard contact spawns the ragdoll.
/// </summary>
public sealed class BicycleStatus : Behaviour
{
    public bool onBike = true;
    [NonSerialized] public bool dislodged;
    /// <summary>Relative contact speed that throws the rider off.</summary>
    public float impactThreshold;
    public GameObject? ragdollTemplate;
    [NonSerialized] public GameObject? instantiatedRagdoll;
    [NonSerialized] public bool prevOnBike;
    [NonSerialized] public bool prevDislodged;
    public GameObject? inactiveColliders;
    [NonSerialized] public BicycleController? bicycleController;
    [NonSerialized] public Rigidbody? rb;

    /// <summary>The frame's velocity before the contact that threw the rider off: what the rider carries on with
    /// (the frame's own velocity is already near zero once a wall has stopped it).</summary>
    [NonSerialized] public System.Numerics.Vector3 crashVelocity;

    [NonSerialized] Coroutine? _stand;
    [NonSerialized] System.Numerics.Vector3 _velocityBeforeStep;

    protected override void Start()
    {
        bicycleController = GetComponent<BicycleController>();
        rb = GetComponent<Rigidbody>();
        prevOnBike = onBike;
        prevDislodged = dislodged;
        Stand(onBike ? 1 : 0);
    }

    protected override void FixedUpdate()
    {
        if (rb != null) _velocityBeforeStep = rb.Velocity;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.RelativeVelocity.Length() > impactThreshold && ragdollTemplate != null)
        {
            if (!dislodged) crashVelocity = _velocityBeforeStep;
            dislodged = true;
        }
    }

    protected override void Update()
    {
        if (dislodged != prevDislodged)
        {
            var c = bicycleController;
            if (dislodged)
            {
                SetWheelColliders(false);
                if (rb != null && GetComponent<BoxCollider>() is { } box) rb.CenterOfMass = box.Center;
                if (c != null) c.Enabled = false;
                inactiveColliders?.SetActive(true);
                if (ragdollTemplate != null)
                {
                    instantiatedRagdoll = GameObject.Instantiate(ragdollTemplate);
                    instantiatedRagdoll.SetActive(true);
                }
            }
            else
            {
                SetWheelColliders(true);
                if (c != null) c.Enabled = true;
                if (rb != null && c != null) rb.CenterOfMass = c.centerOfMassOffset;
                inactiveColliders?.SetActive(false);
                if (instantiatedRagdoll != null) GameObject.Destroy(instantiatedRagdoll);
                instantiatedRagdoll = null;
            }
        }
        if (onBike != prevOnBike) Stand(onBike && !dislodged ? 1 : 0);
        prevOnBike = onBike;
        prevDislodged = dislodged;
    }

    void SetWheelColliders(bool on)
    {
        var c = bicycleController;
        if (c == null) return;
        if (c.fPhysicsWheel?.GetComponent<SphereCollider>() is { } f) f.Enabled = on;
        if (c.rPhysicsWheel?.GetComponent<SphereCollider>() is { } r) r.Enabled = on;
    }

    void Stand(int instruction)
    {
        if (instruction != 0 && instruction != 1) return;
        // A new instruction replaces one still running, so a quick on-off-on ends where it was last told.
        if (_stand is { IsFinished: false }) StopCoroutine(_stand);
        _stand = StartCoroutine(StandSequence(instruction));
    }

    /// <summary>Rights the bicycle for riding (1) or parks it leaning on its stand (0).</summary>
    IEnumerator StandSequence(int instruction)
    {
        var root = Transform;
        if (instruction == 1)
        {
            float t = 0f;
            do
            {
                t += 5f * Time.DeltaTime;
                // From the pose the simulation has, not the one drawn between steps.
                var now = rb != null ? rb.SteppedRotation : root.Rotation;
                var e = Rotation.ToEuler(now);
                root.Rotation = BicycleController.Nlerp(now, Rotation.Euler(e.X, e.Y, 0f), t);
                yield return null;
            } while (t <= 1f);
            if (bicycleController != null) bicycleController.Enabled = true;
            if (rb != null) rb.Constraints = RigidbodyConstraints.None;
        }
        else if (instruction == 0)
        {
            float t = 0f;
            do
            {
                t += 5f * Time.DeltaTime;
                if (bicycleController != null) bicycleController.customSteerAxis = -t;
                yield return null;
            } while (t <= 1f);
            if (bicycleController != null) bicycleController.Enabled = false;
            yield return Wait.Seconds(0.0001f);
            float l = 0f;
            do
            {
                l += 5f * Time.DeltaTime;
                var e = Rotation.ToEuler(rb != null ? rb.SteppedRotation : root.Rotation);
                root.Rotation = Rotation.Euler(e.X, e.Y, 5f * l);
                yield return null;
            } while (l <= 1f);
            var end = Rotation.ToEuler(rb != null ? rb.SteppedRotation : root.Rotation);
            root.Rotation = Rotation.Euler(end.X, end.Y, 1f);
            if (rb != null) rb.Constraints = RigidbodyConstraints.FreezeAll;
        }
    }
}
