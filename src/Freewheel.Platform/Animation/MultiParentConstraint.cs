/*
 * Solve first lets TakeOffsets refresh the per-source offsets, then sums the poses of the sources
 * that count, writes the average to the object and has the guard blend it by the constraint's
 * weight. The three offset arrays run parallel to Sources, so one index means the same source in
 * each. WeightedPosition stands apart from that state: it averages positions only, and
 * MultiAimConstraint takes its aim point from it.
 */
using System.Numerics;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Animation;

/// <summary>
/// Moves and turns <see cref="ConstrainedObject"/> as if it were the child of each source at once, the
/// sources mixed by their weights. With <see cref="MaintainOffset"/> the object keeps the offset it had
/// from each source at the first evaluation.
/// </summary>
public sealed class MultiParentConstraint : SourcedConstraint
{
    public bool MaintainOffset = true;
    public bool ConstrainPosition = true;
    public bool ConstrainRotation = true;

    [NonSerialized] Vector3[] _posOffsets = Array.Empty<Vector3>();
    [NonSerialized] Quaternion[] _rotOffsets = Array.Empty<Quaternion>();
    [NonSerialized] Transform?[] _offsetSources = Array.Empty<Transform?>();

    private protected override void Solve(float weight)
    {
        var obj = ConstrainedObject!;
        TakeOffsets(obj);
        float total = 0f;
        var pos = Vector3.Zero;
        // A sum has to start from all zeros; starting from identity would pull the result towards
        // no rotation.
        var rot = new Quaternion(0f, 0f, 0f, 0f);
        Quaternion? first = null;
        for (int i = 0; i < Sources.Count; i++)
        {
            var s = Sources[i];
            if (s.Transform == null || s.Weight <= 0f) continue;
            var sr = s.Transform.Rotation;
            var p = s.Transform.Position + (MaintainOffset ? Vector3.Transform(_posOffsets[i], sr) : Vector3.Zero);
            var r = MaintainOffset ? sr * _rotOffsets[i] : sr;
            first ??= r;
            // q and -q are the same rotation but would cancel in the sum, so each is flipped to
            // the first one's side.
            if (Quaternion.Dot(r, first.Value) < 0f) r = Quaternion.Negate(r);
            pos += p * s.Weight;
            rot += r * s.Weight;
            total += s.Weight;
        }
        if (total <= 0f) return;
        if (ConstrainPosition) obj.Position = pos / total;
        // Needs no division by total, since normalising removes the scale.
        if (ConstrainRotation) obj.Rotation = Quaternion.Normalize(rot);
        Guard.Blend(weight, positions: true);
    }

    void TakeOffsets(Transform obj)
    {
        int n = Sources.Count;
        bool same = _offsetSources.Length == n;
        // Changed weights keep the offsets; a source added, removed, swapped or reordered retakes
        // them all from the current pose.
        for (int i = 0; same && i < n; i++) same = _offsetSources[i] == Sources[i].Transform;
        if (same) return;
        _posOffsets = new Vector3[n];
        _rotOffsets = new Quaternion[n];
        _offsetSources = new Transform?[n];
        for (int i = 0; i < n; i++)
        {
            var t = Sources[i].Transform;
            _offsetSources[i] = t;
            if (t == null) { _rotOffsets[i] = Quaternion.Identity; continue; }
            var inv = Quaternion.Inverse(t.Rotation);
            // Stored in the source's own frame, ignoring scale, so Solve can turn it by the
            // source's later rotation.
            _posOffsets[i] = Vector3.Transform(obj.Position - t.Position, inv);
            _rotOffsets[i] = Quaternion.Normalize(inv * obj.Rotation);
        }
    }

    /// <summary>The weighted average position of the sources; false when none counts.</summary>
    internal static bool WeightedPosition(List<ConstraintSource> sources, out Vector3 point)
    {
        point = Vector3.Zero;
        float total = 0f;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.Transform == null || s.Weight <= 0f) continue;
            point += s.Transform.Position * s.Weight;
            total += s.Weight;
        }
        if (total <= 0f) return false;
        // Weights need not sum to one: x = 0 at weight 1 and x = 4 at weight 3 give 12 / 4 = 3.
        point /= total;
        return true;
    }
}
