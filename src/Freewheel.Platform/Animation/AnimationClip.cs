using System.Numerics;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Animation;

/// <summary>
/// A named animation: curves on the local position, rotation and scale of named transforms, and calls
/// at given times. Clips are assets shared by every copy of an object.
/// </summary>
[SharedAsset]
public sealed class AnimationClip
{
    readonly List<ClipTrack> _tracks = new();
    readonly List<AnimationEvent> _events = new();
    float _length = -1f;

    public string Name { get; set; }
    /// <summary>Whether the clip starts again at its end (states and legacy playback follow this).</summary>
    public bool Looping { get; set; }

    public AnimationClip(string name, bool looping = false) { Name = name; Looping = looping; }

    public IReadOnlyList<ClipTrack> Tracks => _tracks;
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Seconds from 0 to the last key (or as set).</summary>
    public float Length
    {
        get
        {
            if (_length >= 0f) return _length;
            float end = 0f;
            foreach (var t in _tracks)
                foreach (var c in t.Curves)
                    if (c != null && c.EndTime > end) end = c.EndTime;
            foreach (var e in _events) if (e.Time > end) end = e.Time;
            return end;
        }
        set => _length = value;
    }

    public ClipTrack Track(string path)
    {
        foreach (var t in _tracks) if (t.Path == path) return t;
        var track = new ClipTrack(path);
        _tracks.Add(track);
        return track;
    }

    /// <summary>Animates one value of the transform at <paramref name="path"/>.</summary>
    public AnimationClip SetCurve(string path, ClipProperty property, AnimationCurve curve)
    {
        Track(path).Curves[(int)property] = curve;
        return this;
    }

    /// <summary>Local position keys: (time, position) pairs joined by straight lines.</summary>
    public AnimationClip SetPositionKeys(string path, params (float time, Vector3 position)[] keys) =>
        SetVectorKeys(path, ClipProperty.PositionX, ClipProperty.PositionY, ClipProperty.PositionZ, keys);

    /// <summary>Local rotation keys in Euler degrees: (time, pitch/yaw/roll) pairs joined by straight lines.</summary>
    public AnimationClip SetRotationKeys(string path, params (float time, Vector3 euler)[] keys) =>
        SetVectorKeys(path, ClipProperty.RotationX, ClipProperty.RotationY, ClipProperty.RotationZ, keys);

    public AnimationClip SetScaleKeys(string path, params (float time, Vector3 scale)[] keys) =>
        SetVectorKeys(path, ClipProperty.ScaleX, ClipProperty.ScaleY, ClipProperty.ScaleZ, keys);

    AnimationClip SetVectorKeys(string path, ClipProperty x, ClipProperty y, ClipProperty z, (float time, Vector3 v)[] keys)
    {
        SetCurve(path, x, Line(keys, static v => v.X));
        SetCurve(path, y, Line(keys, static v => v.Y));
        SetCurve(path, z, Line(keys, static v => v.Z));
        return this;
    }

    static AnimationCurve Line((float time, Vector3 v)[] keys, Func<Vector3, float> pick)
    {
        var pts = new (float, float)[keys.Length];
        for (int i = 0; i < keys.Length; i++) pts[i] = (keys[i].time, pick(keys[i].v));
        return AnimationCurve.Polyline(pts);
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        int at = 0;
        while (at < _events.Count && _events[at].Time <= e.Time) at++;
        _events.Insert(at, e);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public override string ToString() => Name;
}
