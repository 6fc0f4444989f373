using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Animation;

/// <summary>
/// Analytic two-bone inverse kinematics: turns the upper and middle bone of a limb so that its tip lands
/// on the target, or points straight at it when the target is out of reach. A hint picks the side the
/// middle joint bends to.
/// </summary>
public static class LimbSolver
{
    const float Epsilon = 1e-5f;

    /// <param name="upper">The bone at the shoulder or hip.</param>
    /// <param name="middle">The elbow or knee.</param>
    /// <param name="tip">The hand or foot.</param>
    /// <param name="target">World position for the tip.</param>
    /// <param name="positionWeight">0 leaves the tip where it is, 1 moves it onto the target.</param>
    /// <param name="targetRotation">World rotation for the tip, blended in by <paramref name="rotationWeight"/>.</param>
    /// <param name="hint">World position the middle joint should bend towards, used by <paramref name="hintWeight"/>.</param>
    public static void Solve(Transform upper, Transform middle, Transform tip, Vector3 target, float positionWeight,
        Quaternion targetRotation, float rotationWeight, Vector3 hint, float hintWeight)
    {
        positionWeight = Mathx.Clamp01(positionWeight);
        rotationWeight = Mathx.Clamp01(rotationWeight);
        hintWeight = Mathx.Clamp01(hintWeight);
        var tipRotation = tip.Rotation;

        if (positionWeight > 0f)
        {
            Vector3 a = upper.Position, b = middle.Position, c = tip.Position;
            Vector3 t = Vector3.Lerp(c, target, positionWeight);
            float lab = (b - a).Length(), lcb = (c - b).Length();
            if (lab > Epsilon && lcb > Epsilon)
            {
                float lat = Math.Clamp((t - a).Length(), MathF.Abs(lab - lcb) + Epsilon, lab + lcb - Epsilon);

                // Bend axis: the plane of the limb as it is, or of the hint when the limb is straight.
                var axis = Vector3.Cross(c - a, b - a);
                if (axis.LengthSquared() < 1e-10f && hintWeight > 0f) axis = Vector3.Cross(c - a, hint - a);
                if (axis.LengthSquared() < 1e-10f) axis = Vector3.Cross(c - a, MathF.Abs(Vector3.Normalize(c - a).Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
                if (axis.LengthSquared() < 1e-10f) axis = Vector3.UnitX;
                axis = Vector3.Normalize(axis);

                // Open or close the middle joint so the root-to-tip distance becomes lat.
                float baBc0 = Angle(a - b, c - b);
                float baBc1 = MathF.Acos(Math.Clamp((lab * lab + lcb * lcb - lat * lat) / (2f * lab * lcb), -1f, 1f));
                middle.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, baBc1 - baBc0) * middle.Rotation);

                // Then swing the whole limb from its root onto the target direction.
                c = tip.Position;
                var swing = Rotation.FromTo(c - a, t - a);
                upper.Rotation = Quaternion.Normalize(swing * upper.Rotation);

                if (hintWeight > 0f) TwistTowardsHint(upper, middle, t, hint, hintWeight);
            }
        }

        if (rotationWeight > 0f)
            tip.Rotation = Quaternion.Slerp(tipRotation, targetRotation, rotationWeight);
    }

    /// <summary>Turns the limb about its root-to-target line until the middle joint faces the hint.</summary>
    static void TwistTowardsHint(Transform upper, Transform middle, Vector3 target, Vector3 hint, float weight)
    {
        var a = upper.Position;
        var line = target - a;
        if (line.LengthSquared() < 1e-10f) return;
        line = Vector3.Normalize(line);
        var toMid = Mathx.ProjectOnPlane(middle.Position - a, line);
        var toHint = Mathx.ProjectOnPlane(hint - a, line);
        if (toMid.LengthSquared() < 1e-10f || toHint.LengthSquared() < 1e-10f) return;
        float angle = Rotation.SignedAngle(toMid, toHint, line) * weight;
        upper.Rotation = Quaternion.Normalize(Rotation.AngleAxis(angle, line) * upper.Rotation);
    }

    static float Angle(Vector3 u, Vector3 v)
    {
        float d = u.Length() * v.Length();
        if (d < 1e-12f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / d, -1f, 1f));
    }
}
