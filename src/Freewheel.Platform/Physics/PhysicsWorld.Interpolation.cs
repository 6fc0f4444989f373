namespace Freewheel.Platform.Physics;

/// <summary>
/// Drawing between steps. Physics steps at its fixed rate while frames come at their own, so a body that asks
/// for interpolation is shown, for the frame's updates, cameras and drawing, part of the way from its pose
/// after the step before last to its pose after the last step. At the next frame's start the stepped poses
/// come back, so input, physics-step callbacks, the step, triggers and contacts see exactly what the
/// simulation has.
/// </summary>
public sealed partial class PhysicsWorld
{
    bool _blendsShown;

    /// <summary>
    /// Puts bodies shown between steps back at their stepped poses. A transform that game code moved since it
    /// was drawn keeps what the code set (the rest goes back), and the move is a teleport: it is not blended.
    /// </summary>
    public void ShowSteppedPoses()
    {
        if (IsDisposed) return;
        _blendsShown = false;
        int n = _bodies.Count;
        // Decided before anything is written: a parent's write moves its children too.
        for (int i = 0; i < n; i++)
        {
            var b = _bodies[i];
            b.MovedByGame = b.TransformVersion != b.Rb.Transform.Version;
            if (b.MovedByGame && b.ShowsBlend) b.NoteGameMove();
        }
        for (int i = 0; i < n; i++)
        {
            var b = _bodies[i];
            if (b.MovedByGame)
            {
                if (b.ShowsBlend) b.KeepGameMove();
                else if (b.Interpolates) b.Teleported = true;
            }
            else if (b.ShowsBlend || b.TransformVersion != b.Rb.Transform.Version)
            {
                b.ShowStepped();
                b.ShowsBlend = false;
                b.Rewritten = true;
            }
        }
        // The transforms now say what they said after the step, so what the step wrote down still holds.
        for (int i = 0; i < n; i++) _bodies[i].TakeRewrite();
        SyncCollidersUnderBodies();
    }

    /// <summary>
    /// Shows every body that asks for it <paramref name="alpha"/> (0..1) of the way from its pose after the step
    /// before last to its pose after the last step. Transforms that game code moved keep what it set until the
    /// next step takes the move.
    /// </summary>
    public void ShowInterpolatedPoses(float alpha)
    {
        if (IsDisposed) return;
        alpha = Math.Clamp(alpha, 0f, 1f);
        int n = _bodies.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _bodies[i];
            b.MovedByGame = b.TransformVersion != b.Rb.Transform.Version;
        }
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var b = _bodies[i];
            if (b.MovedByGame) continue;
            if (b.Interpolates) b.ShowBlend(alpha);
            if (b.ShowsBlend) any = true;
            // A body carried along by a blended parent is put back where the simulation has it.
            else if (b.TransformVersion != b.Rb.Transform.Version) { b.WritePose(); b.Rewritten = true; }
        }
        if (!any) return;
        _blendsShown = true;
        for (int i = 0; i < n; i++)
        {
            var b = _bodies[i];
            if (b.MovedByGame) continue;
            if (b.ShowsBlend) b.BlendShown();
            else b.TakeRewrite();
        }
        SyncCollidersUnderBodies();
    }

    /// <summary>Colliders of the scenery that sit under a body do not follow it: its drawn moves are not theirs.</summary>
    void SyncCollidersUnderBodies()
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            var s = _statics[i];
            if (s.OwnerBinding != null) s.TransformVersion = s.Collider.Transform.Version;
        }
    }
}
