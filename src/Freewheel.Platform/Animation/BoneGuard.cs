using System.Numerics;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Animation;

/// <summary>
/// Remembers the local pose of the bones a solver moved, before and after. When nothing rewrote them
/// since (no clip animates them), the next frame starts again from the pose before the solver, so
/// weights blend against the animated pose instead of compounding frame after frame.
/// </summary>
internal sealed class BoneGuard
{
    Transform?[] _bones = Array.Empty<Transform?>();
    Vector3[] _inPos = Array.Empty<Vector3>(), _outPos = Array.Empty<Vector3>();
    Quaternion[] _inRot = Array.Empty<Quaternion>(), _outRot = Array.Empty<Quaternion>();
    bool _written;

    public void Watch(Transform? a, Transform? b = null, Transform? c = null)
    {
        if (_bones.Length != 3) Allocate(3);
        if (_bones[0] != a || _bones[1] != b || _bones[2] != c) _written = false;
        _bones[0] = a; _bones[1] = b; _bones[2] = c;
    }

    void Allocate(int n)
    {
        _bones = new Transform?[n];
        _inPos = new Vector3[n]; _outPos = new Vector3[n];
        _inRot = new Quaternion[n]; _outRot = new Quaternion[n];
    }

    /// <summary>Puts back the pose before the solver where the solver's result is still in place.</summary>
    public void Restore()
    {
        if (!_written) return;
        _written = false;
        for (int i = _bones.Length - 1; i >= 0; i--)
        {
            var t = _bones[i];
            if (t == null || t.IsDestroyed) continue;
            // Position and rotation separately: a clip may animate one of them and not the other.
            bool pos = t.LocalPosition == _outPos[i], rot = t.LocalRotation == _outRot[i];
            if (pos && rot) t.SetLocalPositionAndRotation(_inPos[i], _inRot[i]);
            else if (pos) t.LocalPosition = _inPos[i];
            else if (rot) t.LocalRotation = _inRot[i];
        }
    }

    public void Before() => Capture(_inPos, _inRot);

    public void After()
    {
        Capture(_outPos, _outRot);
        _written = true;
    }

    void Capture(Vector3[] positions, Quaternion[] rotations)
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            var t = _bones[i];
            if (t == null) continue;
            positions[i] = t.LocalPosition;
            rotations[i] = t.LocalRotation;
        }
    }

    /// <summary>Blends the solved local pose back towards the pose before the solver.</summary>
    public void Blend(float weight, bool positions)
    {
        if (weight >= 1f) return;
        for (int i = 0; i < _bones.Length; i++)
        {
            var t = _bones[i];
            if (t == null) continue;
            var r = Quaternion.Slerp(_inRot[i], t.LocalRotation, weight);
            var p = positions ? Vector3.Lerp(_inPos[i], t.LocalPosition, weight) : t.LocalPosition;
            t.SetLocalPositionAndRotation(p, r);
        }
    }
}
