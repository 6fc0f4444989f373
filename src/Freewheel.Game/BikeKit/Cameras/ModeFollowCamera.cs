using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Storage;

namespace Freewheel.Game.BikeKit.Cameras;

/// <summary>
/// A mode's follow camera: it follows the chosen rider's camera target from behind, banks with a tenth of
/// its roll, and widens the view with the throttle. The modes differ only in the stored rider choice they
/// read and in how quickly the height follows.
/// </summary>
public abstract class ModeFollowCamera : Behaviour
{
    public Camera? backCamera;
    public Camera? aroundCamera;
    /// <summary>One follow point per rider choice 0..3.</summary>
    public Transform?[] cameraTarget = Array.Empty<Transform?>();
    public Camera? currentCamera;
    public int Target;
    public float dist = 3f;
    public float height = 1.5f;
    public float currentTargetAngle;
    public GameObject? ctrlHub;
    public controlHub? outsideControls;

    /// <summary>The stored key that holds the rider choice of this camera's mode.</summary>
    public abstract string RiderChoiceKey { get; }
    /// <summary>Rate (per second) at which the camera's height eases toward the target's.</summary>
    protected virtual float HeightRate => 2f;

    public Transform? Followed => Target >= 0 && Target < cameraTarget.Length ? cameraTarget[Target] : null;

    protected override void Start()
    {
        Target = Prefs.GetInt(RiderChoiceKey);
        if (Target >= 0 && Target <= 3 && Target < cameraTarget.Length) cameraTarget[Target]?.GameObject.SetActive(true);
        ctrlHub = GameObject.Find(controlHub.ScenarioName);
        outsideControls = ctrlHub?.GetComponent<controlHub>();
        backCamera?.GameObject.SetActive(true);
        aroundCamera?.GameObject.SetActive(false);
        currentCamera = backCamera;
        var rb = GetComponent<Rigidbody>();
        if (rb != null) rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;
        var t = Followed;
        if (t != null) currentTargetAngle = t.EulerAngles.Z;
    }

    protected override void LateUpdate()
    {
        var t = Followed;
        if (t == null) return;
        float dt = Time.DeltaTime;
        backCamera?.GameObject.SetActive(true);
        aroundCamera?.GameObject.SetActive(false);
        currentCamera = backCamera;
        var c = currentCamera;
        if (c == null) return;
        var ct = c.Transform;

        // Field of view: opens with the throttle and relaxes toward 60 degrees.
        float fov = c.FieldOfView + (outsideControls?.Vertical ?? 0f) * 20f * dt;
        fov = Math.Clamp(fov, 50f, 85f);
        if (fov < 60f) fov += 10f * dt;
        if (fov > 60f) fov -= 10f * dt;
        c.FieldOfView = fov;

        // Yaw eases toward the target's.
        float camYaw = ct.EulerAngles.Y;
        float y = camYaw + Mathx.DeltaAngle(camYaw, t.EulerAngles.Y) * Mathx.Clamp01(3f * dt);

        // Behind the target by dist, height easing toward the target's plus height.
        float startHeight = ct.Position.Y;
        var behind = t.Position - Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, y, 0f)) * dist;
        behind.Y = Mathx.Lerp(startHeight, t.Position.Y + height, Mathx.Clamp01(HeightRate * dt));
        ct.Position = behind;

        // Bank with a tenth of the target's roll.
        float z = Rotation.Wrap360(t.EulerAngles.Z);
        if (z > 0f && z < 180f) currentTargetAngle = z / 10f;
        else if (z > 180f) currentTargetAngle = (360f - z) / -10f;
        ct.Rotation = Rotation.Euler(height * 10f, y, currentTargetAngle);
    }
}

/// <summary>The City mode's follow camera.</summary>
public sealed class camSwitcher : ModeFollowCamera
{
    public override string RiderChoiceKey => "CitycurrentSelectedPlayer";
}

/// <summary>The Off-road mode's follow camera.</summary>
public sealed class camSwitcheroFF : ModeFollowCamera
{
    public override string RiderChoiceKey => "OffcurrentSelectedPlayer";
}

/// <summary>The Dirt mode's follow camera; its height follows twice as fast.</summary>
public sealed class camSwitcherrDirt : ModeFollowCamera
{
    public override string RiderChoiceKey => "DirtcurrentSelectedPlayer";
    protected override float HeightRate => 4f;
}

/// <summary>The Stunt mode's follow camera.</summary>
public sealed class camSwitcherStunt : ModeFollowCamera
{
    public override string RiderChoiceKey => "SelectedBike";
}
