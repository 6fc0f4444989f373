using Freewheel.Platform.Animation;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Scenery;

/// <summary>The rider's physics layer: props that start on contact answer only to it.</summary>
internal static class RiderLayer
{
    public const int Value = 8;
}

/// <summary>Any solid contact sets the animator parameter "IsRotate" of its own object.</summary>
public sealed class ContainerRotateAnimationControl : Behaviour
{
    protected override void OnCollisionEnter(Collision collision) => GetComponent<Animator>()?.SetBool("IsRotate", true);
}

/// <summary>Plays the ramp's key-framed animation on the first contact only; every contact counts.</summary>
public sealed class RampDownAnimatorControl : Behaviour
{
    public GameObject? rampDown;
    public int count;

    protected override void OnTriggerEnter(Collider other) => Contact();
    protected override void OnCollisionEnter(Collision collision) => Contact();

    void Contact()
    {
        if (count == 0) rampDown?.GetComponent<ClipAnimation>()?.Play();
        count++;
    }
}

/// <summary>When the rider enters, starts the prop's rotation tween and removes this trigger.</summary>
public sealed class RotateProp : Behaviour
{
    public RotationTween? obj;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != RiderLayer.Value) return;
        if (obj != null) obj.Enabled = true;
        GameObject.Destroy(GameObject);
    }
}

/// <summary>When the rider enters, starts the prop's position tween and removes this trigger.</summary>
public sealed class ObjectTween : Behaviour
{
    public PositionTween? obj;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != RiderLayer.Value) return;
        if (obj != null) obj.Enabled = true;
        GameObject.Destroy(GameObject);
    }
}

/// <summary>When the rider enters, enables the sound (it plays on enable) and removes its own box, so it fires once.</summary>
public sealed class Fire_Sound : Behaviour
{
    public AudioSource? obj;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != RiderLayer.Value) return;
        if (obj != null) obj.Enabled = true;
        var box = GetComponent<BoxCollider>();
        if (box != null) GameObject.Destroy(box);
    }
}

/// <summary>A collider tagged "Red" or "Player" entering plays the sound; a second later this object goes.</summary>
public sealed class SoundsEffect : Behaviour
{
    public AudioSource? PlaySound;

    /// <summary>How many times it played, for tests.</summary>
    [field: NonSerialized] public int Plays { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.GameObject.Tag;
        if (!string.Equals(tag, "Red", StringComparison.Ordinal) && !string.Equals(tag, "Player", StringComparison.Ordinal)) return;
        Plays++;
        PlaySound?.Play();
        Invoke(nameof(Deactivate), 1f);
    }

    void Deactivate() => GameObject.SetActive(false);
}
