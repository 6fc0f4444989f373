using System.Collections;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Selection;

/// <summary>
/// The stunt bike's slow-motion flip: inside a "Prop" trigger the world slows to 0.3 and the bike's model spins
/// about its X axis ("PropsYaxis": about Z); leaving the trigger brings it back. Works while the bike carries a
/// rider's tag ("Red", or "Player" as the kit bikes do).
/// </summary>
public sealed class CarRotate : Behaviour
{
    public Transform? cars;
    public Transform? carsTransform;
    public bool updateOn, updateRotateYAxis, carRotateUpdate;

    bool Armed => CompareTag("Red") || CompareTag("Player");

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Armed) return;
        if (other.CompareTag("Prop")) updateOn = true;
        else if (other.CompareTag("PropsYaxis")) updateRotateYAxis = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Armed) return;
        if (other.CompareTag("Props"))
        {
            updateOn = false;
            carRotateUpdate = true;
        }
        else if (other.CompareTag("PropsYaxis"))
        {
            updateRotateYAxis = false;
            carRotateUpdate = true;
        }
    }

    protected override void Update()
    {
        if (!Armed) return;
        if (updateOn) Spin(new System.Numerics.Vector3(1f, 0f, 0f));
        if (updateRotateYAxis) Spin(new System.Numerics.Vector3(0f, 0f, 1f));
        if (carRotateUpdate)
        {
            Time.TimeScale = 1f;
            if (carsTransform != null) carsTransform.LocalRotation = System.Numerics.Quaternion.Identity;
            StartCoroutine(Settle());
        }
    }

    void Spin(System.Numerics.Vector3 axis)
    {
        Time.TimeScale = 0.3f;
        Time.FixedDeltaTime = Time.TimeScale * 0.01f;
        cars?.Rotate(axis, 400f * Time.DeltaTime);
    }

    IEnumerator Settle()
    {
        yield return Wait.Seconds(3f);
        updateOn = updateRotateYAxis = carRotateUpdate = false;
    }
}
