using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Animation;

/// <summary>
/// The animated transforms under one root and the arithmetic of mixing clips onto them: clips are summed
/// by weight into a layer, layers are blended by weight onto the result, and the result is written back.
/// Values a layer does not reach come from the rest pose taken when the channels were bound.
/// </summary>
internal sealed class Pose
{
    readonly Transform _root;
    readonly Dictionary<string, int> _byPath = new();
    readonly Dictionary<AnimationClip, BoundClip> _bound = new(ReferenceEqualityComparer.Instance);

    Transform[] _bones = new Transform[16];
    Vector3[] _restPos = new Vector3[16], _restEuler = new Vector3[16], _restScale = new Vector3[16];
    Quaternion[] _restRot = new Quaternion[16];
    byte[] _animates = new byte[16]; // 1 position, 2 rotation, 4 scale
    int _count;

    // Layer accumulators and the result.
    Vector3[] _accPos = new Vector3[16], _accScale = new Vector3[16];
    Quaternion[] _accRot = new Quaternion[16];
    float[] _wPos = new float[16], _wRot = new float[16], _wScale = new float[16];
    Vector3[] _outPos = new Vector3[16], _outScale = new Vector3[16];
    Quaternion[] _outRot = new Quaternion[16];

    public Pose(Transform root) => _root = root;

    public int Count => _count;
    public Transform Bone(int channel) => _bones[channel];

    /// <summary>Resolves every track of <paramref name="clip"/> (once per clip) to channels.</summary>
    public BoundClip Bind(AnimationClip clip)
    {
        if (_bound.TryGetValue(clip, out var b)) return b;
        var channels = new int[clip.Tracks.Count];
        for (int i = 0; i < channels.Length; i++)
        {
            var track = clip.Tracks[i];
            int c = Channel(track.Path);
            channels[i] = c;
            if (c < 0)
            {
                Log.Warning($"animation \"{clip.Name}\" on {_root.GameObject.Name}: no transform \"{track.Path}\"");
                continue;
            }
            if (track.HasPosition) _animates[c] |= 1;
            if (track.HasRotation) _animates[c] |= 2;
            if (track.HasScale) _animates[c] |= 4;
        }
        b = new BoundClip(clip, channels);
        _bound[clip] = b;
        return b;
    }

    int Channel(string path)
    {
        if (_byPath.TryGetValue(path, out var c)) return c;
        Transform? t = path.Length == 0 ? _root : _root.Find(path);
        if (t == null && !path.Contains('/')) t = _root.FindDeep(path);
        if (t == null) { _byPath[path] = -1; return -1; }
        for (int i = 0; i < _count; i++) if (_bones[i] == t) { _byPath[path] = i; return i; }
        if (_count == _bones.Length) Grow();
        c = _count++;
        _bones[c] = t;
        _restPos[c] = t.LocalPosition;
        _restRot[c] = t.LocalRotation;
        _restEuler[c] = Rotation.ToEuler(t.LocalRotation);
        _restScale[c] = t.LocalScale;
        _byPath[path] = c;
        return c;
    }

    void Grow()
    {
        int n = _bones.Length * 2;
        Array.Resize(ref _bones, n);
        Array.Resize(ref _restPos, n); Array.Resize(ref _restEuler, n); Array.Resize(ref _restScale, n);
        Array.Resize(ref _restRot, n); Array.Resize(ref _animates, n);
        Array.Resize(ref _accPos, n); Array.Resize(ref _accScale, n); Array.Resize(ref _accRot, n);
        Array.Resize(ref _wPos, n); Array.Resize(ref _wRot, n); Array.Resize(ref _wScale, n);
        Array.Resize(ref _outPos, n); Array.Resize(ref _outScale, n); Array.Resize(ref _outRot, n);
    }

    /// <summary>Starts a frame from the rest pose.</summary>
    public void BeginFrame()
    {
        for (int c = 0; c < _count; c++)
        {
            _outPos[c] = _restPos[c];
            _outRot[c] = _restRot[c];
            _outScale[c] = _restScale[c];
        }
    }

    /// <summary>Adds <paramref name="clip"/> sampled at <paramref name="time"/> seconds, by <paramref name="weight"/>, to the layer.</summary>
    public void Accumulate(BoundClip clip, float time, float weight)
    {
        if (weight <= 0f) return;
        var tracks = clip.Clip.Tracks;
        for (int i = 0; i < clip.Channels.Length; i++)
        {
            int c = clip.Channels[i];
            if (c < 0) continue;
            var cv = tracks[i].Curves;
            if (cv[0] != null || cv[1] != null || cv[2] != null)
            {
                var r = _restPos[c];
                var p = new Vector3(cv[0]?.Evaluate(time) ?? r.X, cv[1]?.Evaluate(time) ?? r.Y, cv[2]?.Evaluate(time) ?? r.Z);
                _accPos[c] += p * weight;
                _wPos[c] += weight;
            }
            if (cv[3] != null || cv[4] != null || cv[5] != null)
            {
                var r = _restEuler[c];
                var q = Rotation.Euler(cv[3]?.Evaluate(time) ?? r.X, cv[4]?.Evaluate(time) ?? r.Y, cv[5]?.Evaluate(time) ?? r.Z);
                if (Quaternion.Dot(q, _restRot[c]) < 0f) q = Quaternion.Negate(q);
                _accRot[c] += q * weight;
                _wRot[c] += weight;
            }
            if (cv[6] != null || cv[7] != null || cv[8] != null)
            {
                var r = _restScale[c];
                var s = new Vector3(cv[6]?.Evaluate(time) ?? r.X, cv[7]?.Evaluate(time) ?? r.Y, cv[8]?.Evaluate(time) ?? r.Z);
                _accScale[c] += s * weight;
                _wScale[c] += weight;
            }
        }
    }

    /// <summary>Blends the accumulated layer onto the result and clears the layer.</summary>
    public void EndLayer(float weight, bool[]? allowed, LayerBlending blending)
    {
        weight = Mathx.Clamp01(weight);
        for (int c = 0; c < _count; c++)
        {
            bool use = weight > 0f && (allowed == null || allowed[c]);
            if (use && _wPos[c] > 0f) _outPos[c] = Blend(_outPos[c], _accPos[c], _restPos[c], _wPos[c], weight, blending);
            if (use && _wRot[c] > 0f)
            {
                var q = _accRot[c] + _restRot[c] * MathF.Max(0f, 1f - _wRot[c]);
                q = Quaternion.Normalize(q);
                if (blending == LayerBlending.Additive)
                {
                    var delta = Quaternion.Slerp(Quaternion.Identity, Quaternion.Inverse(_restRot[c]) * q, weight);
                    _outRot[c] = Quaternion.Normalize(_outRot[c] * delta);
                }
                else _outRot[c] = Quaternion.Slerp(_outRot[c], q, weight);
            }
            if (use && _wScale[c] > 0f) _outScale[c] = Blend(_outScale[c], _accScale[c], _restScale[c], _wScale[c], weight, blending);
            _accPos[c] = default; _accRot[c] = default; _accScale[c] = default;
            _wPos[c] = 0f; _wRot[c] = 0f; _wScale[c] = 0f;
        }
    }

    /// <summary>
    /// One channel of a layer onto the result: the accumulated clips, topped up with the rest value where their
    /// weights sum below one and averaged where above, then mixed in or added by the layer's weight.
    /// </summary>
    static Vector3 Blend(Vector3 current, Vector3 accumulated, Vector3 rest, float clipWeights, float weight, LayerBlending blending)
    {
        var v = accumulated + rest * MathF.Max(0f, 1f - clipWeights);
        if (clipWeights > 1f) v /= clipWeights;
        return blending == LayerBlending.Additive
            ? current + (v - rest) * weight
            : Vector3.Lerp(current, v, weight);
    }

    /// <summary>Writes the result to the transforms: only the values some clip animates.</summary>
    public void Apply()
    {
        for (int c = 0; c < _count; c++)
        {
            var t = _bones[c];
            if (t.IsDestroyed) continue;
            byte a = _animates[c];
            // Unchanged values are not written: a held pose leaves its transforms (and what watches them) alone.
            bool pos = (a & 1) != 0 && t.LocalPosition != _outPos[c];
            bool rot = (a & 2) != 0 && t.LocalRotation != Quaternion.Normalize(_outRot[c]);
            if (pos && rot) t.SetLocalPositionAndRotation(_outPos[c], _outRot[c]);
            else if (pos) t.LocalPosition = _outPos[c];
            else if (rot) t.LocalRotation = _outRot[c];
            if ((a & 4) != 0 && t.LocalScale != _outScale[c]) t.LocalScale = _outScale[c];
        }
    }

    /// <summary>Which channels a mask lets a layer move.</summary>
    public bool[] MaskFor(BoneMask mask)
    {
        var allowed = new bool[Math.Max(_count, 1)];
        for (int c = 0; c < _count; c++) allowed[c] = mask.Allows(_bones[c], _root);
        return allowed;
    }
}
