using Freewheel.Game.Motorcycle;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;

namespace Freewheel.Game.Track;

/// <summary>
/// A checkpoint gate of the motorcycle tracks: it lights up when the rider passes, remembers itself with the
/// trick score of that moment and re-creates the motorcycle there after a crash.
/// </summary>
public sealed class Checkpoint : Behaviour
{
    public static Transform? lastPoint;
    public static GameObject? moto;
    public static int scoreAtLastPoint;

    public GameObject? motorcycleTemplate;
    public string tagToCheck = "Player";
    public Color activatedColor = new(0f, 1f, 0f, 1f);
    public Renderer? objectToChangeColor;
    public AudioSource? audioSource;

    /// <summary>Whether a gate of the loaded scene was passed (a gate of an unloaded scene counts as none).</summary>
    public static bool HasLastPoint => lastPoint != null && !lastPoint.GameObject.IsDestroyed;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        moto = motorcycleTemplate;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (HasLastPoint && lastPoint == Transform) return;
        if (!other.CompareTag(tagToCheck)) return;
        lastPoint = Transform;
        if (objectToChangeColor != null) objectToChangeColor.Material.Color = activatedColor;
        audioSource?.Play();
        scoreAtLastPoint = Motorcycle_Controller.score;
    }

    /// <summary>Re-creates the motorcycle at the last gate and gives back the score it had there.</summary>
    public static void Reset()
    {
        if (moto == null || lastPoint == null) return;
        var copy = GameObject.Instantiate(moto, lastPoint.Position, System.Numerics.Quaternion.Identity);
        copy.SetActive(true);
        Motorcycle_Controller.score = scoreAtLastPoint;
    }
}
