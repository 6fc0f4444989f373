namespace Freewheel.Desktop.Window;

/// <summary>
/// Frame times of the last frames, split into physics, updates and drawing, in milliseconds. The total is the
/// work of a frame, without the wait for the next one. Beside them, the processor time the whole process spent
/// from the start of one frame to the start of the next (all threads, the wait included), and the time between the
/// starts of two frames (how evenly they are paced).
/// </summary>
internal sealed class FrameStats
{
    public const int Window = 600;

    readonly float[] _total = new float[Window], _physics = new float[Window], _updates = new float[Window], _drawing = new float[Window], _cpu = new float[Window], _interval = new float[Window];
    readonly float[] _sorted = new float[Window];
    int _next, _count;

    public int Count => _count;

    public void Add(float totalMs, float physicsMs, float updatesMs, float drawingMs, float cpuMs = 0f, float intervalMs = 0f)
    {
        _cpu[_next] = cpuMs; _interval[_next] = intervalMs;
        _total[_next] = totalMs; _physics[_next] = physicsMs; _updates[_next] = updatesMs; _drawing[_next] = drawingMs;
        _next = (_next + 1) % Window;
        if (_count < Window) _count++;
    }

    /// <summary>The frame time at a quantile (0.5 median, 0.95 p95) over the kept frames.</summary>
    public float TotalQuantile(float q) => Quantile(_total, q);

    /// <summary>The time from one frame's start to the next at a quantile over the kept frames.</summary>
    public float IntervalQuantile(float q) => Quantile(_interval, q);

    public float Mean(Part part)
    {
        var a = part switch { Part.Physics => _physics, Part.Updates => _updates, Part.Drawing => _drawing, Part.Cpu => _cpu, _ => _total };
        if (_count == 0) return 0f;
        double s = 0;
        for (int i = 0; i < _count; i++) s += a[i];
        return (float)(s / _count);
    }

    /// <summary>The last <paramref name="n"/> totals, oldest first, into <paramref name="into"/>.</summary>
    public int Recent(Span<float> into)
    {
        int n = Math.Min(into.Length, _count);
        for (int i = 0; i < n; i++) into[i] = _total[((_next - n + i) % Window + Window) % Window];
        return n;
    }

    float Quantile(float[] values, float q)
    {
        if (_count == 0) return 0f;
        Array.Copy(values, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        int i = (int)MathF.Ceiling(q * _count) - 1;
        return _sorted[Math.Clamp(i, 0, _count - 1)];
    }

    public enum Part { Total, Physics, Updates, Drawing, Cpu }
}
