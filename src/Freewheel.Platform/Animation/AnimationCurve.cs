using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Animation;

/// <summary>
/// A key-framed curve: cubic Hermite segments between keys sorted by time, shaped by each key's tangents.
/// Used for tunables (a force by throttle, a steer angle by speed) as much as for animation.
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] _keys;

    public CurveWrap PreWrap = CurveWrap.Clamp;
    public CurveWrap PostWrap = CurveWrap.Clamp;

    public AnimationCurve() => _keys = Array.Empty<Keyframe>();

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>A copy of the keys in time order; assign to replace them all.</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            _keys = (Keyframe[])value.Clone();
            Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
        }
    }

    public int Length => _keys.Length;
    public Keyframe this[int index] => _keys[index];

    /// <summary>Time of the first and the last key (0 when there are none).</summary>
    public float StartTime => _keys.Length == 0 ? 0f : _keys[0].Time;
    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    /// <summary>Adds a key and returns its index; a key at the same time is replaced.</summary>
    public int AddKey(Keyframe key)
    {
        for (int i = 0; i < _keys.Length; i++)
            if (_keys[i].Time == key.Time) { _keys[i] = key; return i; }
        var list = new Keyframe[_keys.Length + 1];
        int at = 0;
        while (at < _keys.Length && _keys[at].Time < key.Time) at++;
        Array.Copy(_keys, 0, list, 0, at);
        list[at] = key;
        Array.Copy(_keys, at, list, at + 1, _keys.Length - at);
        _keys = list;
        return at;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces key <paramref name="index"/>; returns its index after re-sorting.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        RemoveKey(index);
        return AddKey(key);
    }

    public void RemoveKey(int index)
    {
        var list = new Keyframe[_keys.Length - 1];
        Array.Copy(_keys, 0, list, 0, index);
        Array.Copy(_keys, index + 1, list, index, _keys.Length - index - 1);
        _keys = list;
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var k = _keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1) return k[0].Value;
        float start = k[0].Time, end = k[n - 1].Time, span = end - start;
        if (time < start) time = Wrap(time, start, span, PreWrap);
        else if (time > end) time = Wrap(time, start, span, PostWrap);
        if (time <= start) return k[0].Value;
        if (time >= end) return k[n - 1].Value;

        // Binary search for the segment holding time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time) lo = mid; else hi = mid;
        }
        return Segment(k[lo], k[hi], time);
    }

    static float Wrap(float time, float start, float span, CurveWrap wrap)
    {
        if (span <= 0f) return start;
        return wrap switch
        {
            CurveWrap.Loop => start + Mathx.Repeat(time - start, span),
            CurveWrap.PingPong => start + Mathx.PingPong(time - start, span),
            _ => time,
        };
    }

    static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>Sets the tangents of key <paramref name="index"/> to follow its neighbours (weight 0 = smooth).</summary>
    public void SmoothTangents(int index, float weight = 0f)
    {
        var k = _keys;
        float slope;
        if (k.Length < 2) slope = 0f;
        else if (index == 0) slope = Slope(k[0], k[1]);
        else if (index == k.Length - 1) slope = Slope(k[^2], k[^1]);
        else
        {
            float left = Slope(k[index - 1], k[index]), right = Slope(k[index], k[index + 1]);
            slope = Mathx.LerpUnclamped((left + right) * 0.5f, 0f, Mathx.Clamp01(weight));
        }
        k[index].InTangent = slope;
        k[index].OutTangent = slope;
    }

    static float Slope(in Keyframe a, in Keyframe b)
    {
        float dt = b.Time - a.Time;
        return dt <= 0f ? 0f : (b.Value - a.Value) / dt;
    }

    // ---- ready-made shapes ----

    /// <summary>A straight line from (t0, v0) to (t1, v1), held beyond its ends.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>An S-shaped ease from (t0, v0) to (t1, v1): flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0, 0f, 0f), new Keyframe(t1, v1, 0f, 0f));

    /// <summary>The same value from t0 to t1.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value, 0f, 0f), new Keyframe(t1, value, 0f, 0f));

    /// <summary>A curve through the given (time, value) points, each key's tangents set by its neighbours.</summary>
    public static AnimationCurve Smooth(params (float time, float value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++) keys[i] = new Keyframe(points[i].time, points[i].value);
        var c = new AnimationCurve(keys);
        for (int i = 0; i < c._keys.Length; i++) c.SmoothTangents(i);
        return c;
    }

    /// <summary>Straight segments through the given (time, value) points.</summary>
    public static AnimationCurve Polyline(params (float time, float value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++) keys[i] = new Keyframe(points[i].time, points[i].value);
        var c = new AnimationCurve(keys);
        var k = c._keys;
        for (int i = 0; i < k.Length; i++)
        {
            k[i].InTangent = i > 0 ? Slope(k[i - 1], k[i]) : 0f;
            k[i].OutTangent = i < k.Length - 1 ? Slope(k[i], k[i + 1]) : 0f;
        }
        return c;
    }
}
