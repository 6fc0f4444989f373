/*
 * Anchors an object where it stands at Start and, on each Update, rewrites its world position as
 * that anchor plus two noise layers in X and Y, replacing whatever position it was given in
 * between.
 */
using System.Numerics;
using Freewheel.Platform.Core;

namespace Freewheel.Game.Riding;

/// <summary>Shakes an object around its start position with a slow big and a quick small layer of noise.</summary>
public sealed class CameraShake : Behaviour
{
    [NonSerialized] public Transform? myTransform;
    [NonSerialized] public Vector3 initPos;
    public float bigRadius = 3f;
    public float bigSpeed = 0.5f;
    public float smallRadius = 0.5f;
    public float smallSpeed = 2f;
    [NonSerialized] public Noise? noiseBigX, noiseBigY, noiseSmallX, noiseSmallY;

    protected override void Start()
    {
        myTransform = Transform;
        initPos = Transform.Position;
        // The speeds are handed over once here, while the radii are read on each Update.
        noiseBigX = new Noise(bigSpeed);
        noiseBigY = new Noise(bigSpeed);
        noiseSmallX = new Noise(smallSpeed);
        noiseSmallY = new Noise(smallSpeed);
    }

    protected override void Update()
    {
        if (myTransform == null || noiseBigX == null || noiseBigY == null || noiseSmallX == null || noiseSmallY == null) return;
        // Adding to initPos instead of the current position keeps the offsets from accumulating.
        myTransform.Position = initPos + new Vector3(
            noiseBigX.Next() * bigRadius + noiseSmallX.Next() * smallRadius,
            noiseBigY.Next() * bigRadius + noiseSmallY.Next() * smallRadius, 0f);
    }
}
