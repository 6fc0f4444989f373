using System.Collections;
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Track;

/// <summary>
/// A camera beside a jump: while the stunt bike flies through this trigger the camera shows it from the side,
/// turning to keep it in frame, and hands back to the follow camera a moment after it left.
/// </summary>
public sealed class JumpCamera : Behaviour
{
    /// <summary>The side camera's object, inactive until a bike comes through.</summary>
    public GameObject? cam;
    /// <summary>Real seconds the camera stays on after the bike left, so the landing is seen.</summary>
    public float holdSeconds = 0.8f;

    Transform? _bike;
    int _inside;

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body == null || body.GetComponent<StuntPlayer>() == null) return;
        _bike = body.Transform;
        _inside++;
        StopAllCoroutines();
        cam?.SetActive(true);
        Aim();
    }

    protected override void OnTriggerExit(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body == null || body.Transform != _bike) return;
        if (--_inside > 0) return;
        _inside = 0;
        StartCoroutine(Release());
    }

    protected override void OnDisable()
    {
        _inside = 0;
        cam?.SetActive(false);
    }

    IEnumerator Release()
    {
        yield return Wait.RealSeconds(holdSeconds);
        cam?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (cam != null && cam.ActiveSelf) Aim();
    }

    void Aim()
    {
        if (cam == null || _bike == null) return;
        cam.Transform.LookAt(_bike.Position + new Vector3(0f, 0.8f, 0f));
    }
}
