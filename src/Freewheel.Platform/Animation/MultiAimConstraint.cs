using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Animation;

/// <summary>
/// Turns <see cref="ConstrainedObject"/> so that its <see cref="AimAxis"/> points at the weighted average
/// of its sources' positions; with <see cref="UseWorldUp"/>, its <see cref="UpAxis"/> leans towards
/// <see cref="WorldUp"/>.
/// </summary>
public sealed class MultiAimConstraint : SourcedConstraint
{
    /// <summary>The local axis that points at the sources.</summary>
    public Vector3 AimAxis = Vector3.UnitZ;
    public Vector3 UpAxis = Vector3.UnitY;
    public bool UseWorldUp;
    public Vector3 WorldUp = Vector3.UnitY;
    /// <summary>Keeps the angle between the aim axis and the sources as it was at the first evaluation.</summary>
    public bool MaintainOffset;
    /// <summary>Extra rotation after aiming, in local Euler degrees.</summary>
    public Vector3 Offset;

    [NonSerialized] Quaternion _offset = Quaternion.Identity;
    [NonSerialized] bool _offsetTaken;

    private protected override void Solve(float weight)
    {
        var obj = ConstrainedObject!;
        if (!MultiParentConstraint.WeightedPosition(Sources, out var point)) return;
        var current = obj.Rotation;
        var aimed = AimSolver.Aim(current, AimAxis, point - obj.Position, UpAxis, WorldUp, UseWorldUp);
        if (MaintainOffset && !_offsetTaken)
        {
            _offset = Quaternion.Inverse(aimed) * current;
            _offsetTaken = true;
        }
        var result = aimed * (MaintainOffset ? _offset : Quaternion.Identity);
        if (Offset != Vector3.Zero) result *= Rotation.Euler(Offset);
        obj.Rotation = Quaternion.Normalize(result);
        Guard.Blend(weight, positions: false);
    }
}
