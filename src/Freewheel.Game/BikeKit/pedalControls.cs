/*
 * Turns the crank and pedals, sways the rider and launches tricks by pushing the bike's rigidbody.
 * Update polls the trick keys, and the tricks that push the bike run as coroutines that spread
 * their forces over timed waits. FixedUpdate takes throttle and steering from the hub, which the
 * keyboard or on-screen controls write, and moves the transforms. The coroutines share stuntIsOn
 * and inStunt: a flip or turn raises both, a hold only the first.
 */
using System.Collections;
using System.Numerics;
using Freewheel.Game.Settings;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.BikeKit;

/// <summary>
/// The crank on "bicycle_pedals": it turns with the speed while pedalling and runs on its stored energy while
/// coasting, sways the rider's balance pivot, and starts the tricks from their keys.
/// </summary>
public sealed class pedalControls : Behaviour
{
    public bicycle_code? linkToBike;
    public biker_logic_mecanim? linkToRider;
    public GameObject? pedalLeft;
    public GameObject? pedalRight;
    public GameObject? ctrlHub;
    public controlHub? outsideControls;
    /// <summary>Crank momentum for coasting, 0..10.</summary>
    public float energy;
    public Transform? CoM;
    public Transform? veloMan;
    public Transform? stuntBike;
    public bool stuntIsOn;
    public bool inStunt;
    /// <summary>How hard this bike hops: scales the upward pushes of the hops.</summary>
    public float hopStrength = 1f;

    /// <summary>
    /// Taken from stuntBike once in Start, so assigning another stuntBike later does not redirect
    /// the forces.
    /// </summary>
    [NonSerialized] Rigidbody? _rb;

    /// <summary>Name of the trick last started, for the trace and tests.</summary>
    [field: NonSerialized] public string LastTrick { get; private set; } = "";

    protected override void Start()
    {
        ctrlHub = GameObject.Find(controlHub.ScenarioName);
        outsideControls = ctrlHub?.GetComponent<controlHub>();
        _rb = stuntBike?.GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        // A crash blocks new tricks here; coroutines already running do not check for it.
        if (linkToBike == null || linkToBike.crashed || _rb == null) return;
        var keys = KeyBindings.Current;
        var input = InputSystem.Current;
        if (keys.Pressed(RideActions.KitSprint, input)) Manual();
        if (keys.Pressed(RideActions.KitHop, input)) BunnyHop();
        if (keys.Pressed(RideActions.KitBackflip, input)) BackFlip();
        if (keys.Pressed(RideActions.KitTurn180, input)) Turn180();
        if (keys.Pressed(RideActions.KitSideHop, input)) SideHop();
        if (keys.Pressed(RideActions.KitHold, input)) Hold();
    }

    protected override void FixedUpdate()
    {
        var hub = outsideControls;
        var bike = linkToBike;
        if (hub == null || bike == null) return;
        float speed = bike.bikeSpeed;
        if (hub.Vertical > 0f)
        {
            Transform.Rotate(new Vector3(speed * 0.25f, 0f, 0f));
            pedalRight?.Transform.Rotate(new Vector3(speed * 0.25f, 0f, 0f));
            pedalLeft?.Transform.Rotate(new Vector3(-speed * 0.25f, 0f, 0f));
            // At 0.01 a step the store fills from 0 to 10 in about 1000 physics steps; coasting
            // drains it in about 100.
            energy = MathF.Min(energy + 0.01f, 10f);
            if (CoM != null)
            {
                var m = CoM.LocalPosition;
                // Rolls the rider by the offset of the previous step, before it is rewritten
                // below: 0.02 gives a roll of 4. The wobble itself stays within -0.02..0.02, since
                // a unit quaternion's component is at most 1 in size.
                if (MathF.Abs(m.X) < 0.1f && veloMan != null)
                {
                    var e = veloMan.LocalEulerAngles;
                    veloMan.LocalEulerAngles = new Vector3(e.X, e.Y, m.X * 200f);
                }
                // A pedalling wobble.
                CoM.LocalPosition = m with { X = MathF.Abs(Transform.LocalRotation.X) / 25f - 0.02f };
            }
        }
        else if (energy > 0f)
        {
            // The crank falls behind as the store empties: at speed 8 and energy 4 it turns by (8
            // - 6) * 0.25 = 0.5, while the pedals still turn by 2.
            Transform.Rotate(new Vector3((speed - (10f - energy)) * 0.25f, 0f, 0f));
            pedalRight?.Transform.Rotate(new Vector3(speed * 0.25f, 0f, 0f));
            pedalLeft?.Transform.Rotate(new Vector3(-speed * 0.25f, 0f, 0f));
            energy -= 0.1f;
        }
        if (veloMan != null)
        {
            // Runs whether or not the rider pedals; full steering of 1 shifts the pivot by 0.1.
            var p = veloMan.LocalPosition;
            veloMan.LocalPosition = p with { X = hub.Horizontal / 10f };
        }
    }

    // ---- tricks ----

    public void Manual() { LastTrick = "manual"; linkToRider?.PlayA("manual"); }

    public void BunnyHop() { if (Ready()) StartCoroutine(BunnyHopRoutine()); }
    public void BackFlip() { if (Ready()) StartCoroutine(BackFlipRoutine()); }
    public void Turn180() { if (Ready()) StartCoroutine(Turn180Routine()); }
    public void SideHop() { if (Ready()) StartCoroutine(SideHopRoutine()); }
    public void Hold() { if (Ready()) StartCoroutine(HoldRoutine()); }

    /// <summary>
    /// The routines use both without a null check, so they may only be started after this returns
    /// true.
    /// </summary>
    bool Ready() => _rb != null && stuntBike != null;

    IEnumerator BunnyHopRoutine()
    {
        LastTrick = "bunnyHop";
        linkToRider?.PlayA("bannyhope");
        _rb!.AddForce(Vector3.UnitY * 40000f * hopStrength);
        yield return Wait.Seconds(0.1f);
        // Right is read after the wait, so the torque acts about the axis the bike has by then.
        _rb.AddTorque(stuntBike!.Right * -14000f);
        yield return Wait.Seconds(0.2f);
        _rb.AddTorque(stuntBike.Right * 20000f);
    }

    IEnumerator BackFlipRoutine()
    {
        LastTrick = "backflip360";
        linkToRider?.PlayA("backflip360");
        stuntIsOn = inStunt = true;
        RaiseMarker();
        for (int i = 0; i < 11; i++)
        {
            _rb!.AddTorque(stuntBike!.Right * -2500000f);
            // Ten waits of 0.1 and a last one of 0.7 keep both flags up for about 1.7 seconds,
            // beyond the final push.
            yield return Wait.Seconds(i < 10 ? 0.1f : 0.7f);
        }
        stuntIsOn = inStunt = false;
    }

    IEnumerator Turn180Routine()
    {
        LastTrick = "rightflip180";
        linkToRider?.PlayA("rightflip180");
        stuntIsOn = inStunt = true;
        RaiseMarker();
        for (int i = 0; i < 6; i++)
        {
            _rb!.AddRelativeTorque(Vector3.UnitY * 10000f);
            // Five waits of 0.1 and one of 0.7 hold the flags for about 1.2 seconds.
            yield return Wait.Seconds(i < 5 ? 0.1f : 0.7f);
        }
        stuntIsOn = inStunt = false;
    }

    IEnumerator SideHopRoutine()
    {
        LastTrick = "sideHop";
        linkToRider?.PlayA("bannyhope");
        _rb!.AddForce(Vector3.UnitY * 45000f * hopStrength);
        yield return Wait.Seconds(0.1f);
        _rb.AddRelativeTorque(Vector3.UnitX * -4000f);
        yield return Wait.Seconds(0.1f);
        _rb.AddRelativeTorque(Vector3.UnitY * 1000f);
        yield return Wait.Seconds(0.1f);
        // A relative force, unlike the launch along world up, so the push goes sideways from the
        // bike whatever its heading.
        _rb.AddRelativeForce(Vector3.UnitX * 24000f);
        yield return Wait.Seconds(0.2f);
        _rb.AddRelativeTorque(Vector3.UnitY * -3000f);
    }

    IEnumerator HoldRoutine()
    {
        LastTrick = "hold";
        stuntIsOn = true;
        yield return Wait.Seconds(0.5f);
        // A flip or turn begun during the wait still needs stuntIsOn and clears it itself.
        if (!inStunt) stuntIsOn = false;
    }

    void RaiseMarker()
    {
        if (CoM == null) return;
        // X is kept because the pedalling wobble lives there.
        CoM.LocalPosition = CoM.LocalPosition with { Y = 0f };
    }
}
