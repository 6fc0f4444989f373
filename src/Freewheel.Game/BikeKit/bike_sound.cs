/*
 * Watches the linked bicycle each frame and plays the skid clip through one source that Start
 * adds. A flag for each wheel remembers a running skid, so the clip starts on the change into a
 * skid, not every frame. The rear test reads tyre stiffness and the front test brake torque, both
 * written by bicycle_code.
 */
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.BikeKit;

/// <summary>Plays the skid sound while a wheel slides (rear) or locks (front) above walking pace.</summary>
public sealed class bike_sound : Behaviour
{
    public bicycle_code? linkToBike;
    public AudioSource? skidSound;
    public AudioClip? skid;
    public bool isSkidingFront;
    public bool isSkidingRear;
    public GameObject? ctrlHub;
    public controlHub? outsideControls;

    /// <summary>How many times the skid sound started, for tests.</summary>
    [field: NonSerialized] public int SkidStarts { get; private set; }

    protected override void Start()
    {
        ctrlHub = GameObject.Find(controlHub.ScenarioName);
        outsideControls = ctrlHub?.GetComponent<controlHub>();
        skidSound = GameObject.AddComponent<AudioSource>();
        skidSound.Loop = false;
        skidSound.PlayOnEnable = false;
        skidSound.Clip = skid;
        skidSound.Pitch = 1f;
        skidSound.Volume = 1f;
    }

    protected override void Update()
    {
        var bike = linkToBike;
        if (bike == null || skidSound == null || bike.coll_rearWheel == null || bike.coll_frontWheel == null) return;
        // While the rear brake is held, bicycle_code leaves 0.9 minus its gain here, so the sound
        // starts once the gain passes 0.4.
        float rearStiffness = bike.coll_rearWheel.SidewaysFriction.Stiffness;
        float frontBrake = bike.coll_frontWheel.BrakeTorque;
        bool moving = bike.bikeSpeed > 1f;

        if (moving && rearStiffness < 0.5f && !isSkidingRear) { isSkidingRear = true; Play(); }
        else if (isSkidingRear && (rearStiffness >= 0.5f || !moving)) { isSkidingRear = false; skidSound.Stop(); }

        // Torque is the scaled brake power times -V, so only almost full braking counts: from 2990
        // of 3000.
        if (moving && frontBrake >= bike.frontBrakePower - 10f && !isSkidingFront) { isSkidingFront = true; Play(); }
        else if (isSkidingFront && (frontBrake < bike.frontBrakePower || !moving)) { isSkidingFront = false; skidSound.Stop(); }
    }

    void Play()
    {
        SkidStarts++;
        skidSound!.Play();
    }
}
