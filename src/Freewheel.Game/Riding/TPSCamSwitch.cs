using Freewheel.Platform.Core;

namespace Freewheel.Game.Riding;

/// <summary>Points the bicycle camera at the rider on foot, at the bicycle, or at the ragdoll's hips after a crash.</summary>
public sealed class TPSCamSwitch : Behaviour
{
    public GameObject? cyclist;
    public GameObject? externalCharacter;
    /// <summary>Where a level holds one rider per choice: follow whichever is switched on, and take its rider parts.</summary>
    public bool followActiveRider;
    [NonSerialized] public BicycleCamera? bicycleCamera;
    [NonSerialized] public BicycleStatus? bicycleStatus;
    [NonSerialized] GameObject? _hipsOf;
    [NonSerialized] Transform? _hips;

    protected override void Start()
    {
        bicycleCamera = GameObject.FindObjectOfType<BicycleCamera>();
        bicycleStatus = GameObject.FindObjectOfType<BicycleStatus>();
    }

    protected override void LateUpdate()
    {
        var cam = bicycleCamera;
        if (cam == null) return;
        // The level may switch its chosen rider on after this camera started.
        if (bicycleStatus == null || !bicycleStatus.GameObject.ActiveInHierarchy)
        {
            var own = cyclist != null ? cyclist.GetComponentInParent<BicycleStatus>(true) : null;
            if (own != null && !own.GameObject.ActiveInHierarchy && followActiveRider) own = null;
            bicycleStatus = own ?? GameObject.FindObjectOfType<BicycleStatus>();
            if (followActiveRider && bicycleStatus?.GetComponentInChildren<CyclistAnimController>(true) is { } anim)
            {
                cyclist = anim.cyclist;
                externalCharacter = anim.externalCharacter;
            }
        }
        if (externalCharacter != null)
        {
            if (externalCharacter.ActiveSelf) cam.target = externalCharacter.Transform;
            else if (cyclist != null) cam.target = cyclist.Transform.Root;
        }
        var ragdoll = bicycleStatus?.instantiatedRagdoll;
        if (bicycleStatus != null && bicycleStatus.dislodged && ragdoll != null && !ragdoll.IsDestroyed)
        {
            if (_hipsOf != ragdoll) { _hipsOf = ragdoll; _hips = RagdollJointImitation.FindDeep(ragdoll.Transform, RagdollJointImitation.HipsName); }
            if (_hips != null) cam.target = _hips;
        }
        else if (externalCharacter == null && cyclist != null) cam.target = cyclist.Transform.Root;
        else if (cam.target == null || cam.target.IsDestroyed) cam.target = bicycleStatus?.Transform;
    }
}
