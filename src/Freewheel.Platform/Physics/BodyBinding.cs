using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Freewheel.Platform.Physics;

/// <summary>The simulation's side of a <see cref="Rigidbody"/>: the library body, its shapes and pending forces.</summary>
internal sealed class BodyBinding
{
    public readonly PhysicsWorld World;
    public readonly Rigidbody Rb;
    public readonly RigidBody Body;
    public readonly List<ColliderBinding> Colliders = new();
    public readonly List<WheelCollider> Wheels = new();
    public int TransformVersion;
    public int Depth;
    public Vector3 AutomaticCenterOfMass;
    public Vector3 AutomaticInertia = Vector3.One;
    public Vector3 PreVelocity, PreAngularVelocity;
    public bool Removed;
    public bool BlowUpReported;
    Vector3 _prePosition = Vector3.Zero;
    Quaternion _preOrientation = Quaternion.Identity;

    public void RestorePreStepPose()
    {
        Body.Position = _prePosition;
        Body.Orientation = _preOrientation;
        Body.Velocity = JVector.Zero;
        Body.AngularVelocity = JVector.Zero;
    }

    Vector3 _com;              // centre of mass in use, local to the object
    Vector3 _dv, _dL, _dw;     // pending velocity change, angular impulse, angular velocity change
    bool _pending;
    Vector3 _movePosition; Quaternion _moveRotation; bool _movePos, _moveRot;
    bool _massDirty = true;

    public BodyBinding(PhysicsWorld world, Rigidbody rb)
    {
        World = world;
        Rb = rb;
        Body = world.World.CreateRigidBody();
        Body.Tag = this;
        Body.Damping = (0f, 0f);
        Body.BeginCollide += world.BeginCollideHandler;
        var t = rb.Transform;
        Body.Orientation = t.Rotation;
        Body.Position = t.Position;
        for (var p = t.Parent; p != null; p = p.Parent) Depth++;
        ApplyState();
        Body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        RecomputeMass();
        if (!rb.IsKinematic)
        {
            Body.Velocity = rb.Velocity;
            Body.AngularVelocity = rb.AngularVelocity;
        }
        TransformVersion = t.Version;
        _fromPivot = _toPivot = PivotPosition;
        _fromRotation = _toRotation = Body.Orientation;
    }

    public Vector3 CenterOfMassInUse => _com;

    public Vector3 PivotPosition => (Vector3)Body.Position - Vector3.Transform(_com, (Quaternion)Body.Orientation);

    public void MassChanged() => _massDirty = true;

    /// <summary>Brings colliders and mass up to date before a read (they are otherwise built at the next step).</summary>
    public BodyBinding Current()
    {
        World.Flush();
        if (_massDirty) RecomputeMass();
        return this;
    }

    public void StateChanged() => ApplyState();

    void ApplyState()
    {
        Body.AffectedByGravity = Rb.UseGravity;
        Body.EnableCcd = Rb.CollisionDetection == CollisionDetectionMode.Continuous;
        Body.AllowedMotion = AllowedMotion(Rb.Constraints);
        // A freeze stops the frozen motion now (a wheel locked by its brake stops turning).
        if (!Rb.IsKinematic) MaskFrozen(ref Body.Data);
        if (Wheels.Count > 0) Body.DeactivationTime = TimeSpan.MaxValue;
    }

    static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    public void KinematicChanged()
    {
        // Either way the body starts from rest: held when kinematic, dropped from rest when released.
        Body.MotionType = Rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Body.Velocity = JVector.Zero;
        Body.AngularVelocity = JVector.Zero;
        _pending = false; _dv = _dL = _dw = Vector3.Zero;
        _movePos = _moveRot = false;
        _massDirty = true;
        Body.SetActivationState(true);
    }

    public void SetVelocity(Vector3 v)
    {
        if (Rb.IsKinematic) return;
        Body.Velocity = v;
        MaskFrozen(ref Body.Data);
    }

    public void SetAngularVelocity(Vector3 w)
    {
        if (Rb.IsKinematic) return;
        Body.AngularVelocity = w;
        MaskFrozen(ref Body.Data);
    }

    public void Sleep()
    {
        Body.Velocity = JVector.Zero;
        Body.AngularVelocity = JVector.Zero;
        Body.SetActivationState(false);
    }

    public void MoveTarget(Vector3? position, Quaternion? rotation)
    {
        if (position.HasValue) { _movePosition = position.Value; _movePos = true; }
        if (rotation.HasValue) { _moveRotation = Quaternion.Normalize(rotation.Value); _moveRot = true; }
    }

    public void AddForce(Vector3 f, ForceMode mode)
    {
        if (Rb.IsKinematic) return;
        float dt = World.StepLength;
        switch (mode)
        {
            case ForceMode.Force: _dv += f * (dt / Rb.Mass); break;
            case ForceMode.Acceleration: _dv += f * dt; break;
            case ForceMode.Impulse: _dv += f / Rb.Mass; break;
            default: _dv += f; break;
        }
        _pending = true;
    }

    public void AddTorque(Vector3 t, ForceMode mode)
    {
        if (Rb.IsKinematic) return;
        float dt = World.StepLength;
        switch (mode)
        {
            case ForceMode.Force: _dL += t * dt; break;
            case ForceMode.Acceleration: _dw += t * dt; break;
            case ForceMode.Impulse: _dL += t; break;
            default: _dw += t; break;
        }
        _pending = true;
    }

    /// <summary>Applies an impulse at a world point right now (wheels, joint drives).</summary>
    public void ApplyImpulse(Vector3 impulse, Vector3 point)
    {
        if (!Body.IsActive && !WakeFor(impulse.Length() / Rb.Mass)) return;
        ref var d = ref Body.Data;
        d.Velocity += (JVector)(impulse / Rb.Mass);
        var r = point - (Vector3)d.Position;
        d.AngularVelocity += (JVector)MulInverseInertia(Vector3.Cross(r, impulse));
        MaskFrozen(ref d);
    }

    public void ApplyAngularImpulse(Vector3 angularImpulse)
    {
        if (!Body.IsActive && !WakeFor(MulInverseInertia(angularImpulse).Length())) return;
        ref var d = ref Body.Data;
        d.AngularVelocity += (JVector)MulInverseInertia(angularImpulse);
        MaskFrozen(ref d);
    }

    /// <summary>A sleeping body wakes for a push that changes its speed noticeably; smaller ones are dropped.</summary>
    bool WakeFor(float speedChange)
    {
        if (speedChange < 0.02f) return false;
        Body.SetActivationState(true);
        return true;
    }

    /// <summary>Velocities as the game sees them: a sleeping body is still.</summary>
    public Vector3 Velocity => Body.IsActive ? Body.Velocity : Vector3.Zero;
    public Vector3 AngularVelocity => Body.IsActive ? Body.AngularVelocity : Vector3.Zero;

    /// <summary>Velocities written here bypass the library's axis locks; apply them ourselves.</summary>
    void MaskFrozen(ref RigidBodyData d)
    {
        var c = Rb.Constraints;
        if (c == RigidbodyConstraints.None) return;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) d.Velocity.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) d.Velocity.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) d.Velocity.Z = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) d.AngularVelocity.X = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) d.AngularVelocity.Y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) d.AngularVelocity.Z = 0f;
    }

    public Vector3 MulInverseInertia(Vector3 v)
    {
        ref readonly var m = ref Body.Data.InverseInertiaWorld;
        return new Vector3(
            m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
            m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
            m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);
    }

    /// <summary>Inverse of the effective mass for an impulse along <paramref name="n"/> at offset <paramref name="r"/> from the centre of mass.</summary>
    public float InverseEffectiveMass(Vector3 r, Vector3 n)
    {
        if (Rb.IsKinematic) return 0f;
        var rn = Vector3.Cross(r, n);
        return 1f / Rb.Mass + Vector3.Dot(rn, MulInverseInertia(rn));
    }

    public float InverseAngularMass(Vector3 axis) => Rb.IsKinematic ? 0f : Vector3.Dot(axis, MulInverseInertia(axis));

    /// <summary>Before the step: teleports from moved transforms, mass changes, forces, drag and kinematic moves.</summary>
    public void PreStep(float dt)
    {
        if (_massDirty) RecomputeMass();
        var t = Rb.Transform;
        if (t.Version != TransformVersion)
        {
            var rot = t.Rotation;
            var pos = t.Position;
            // Only turned (the controller sets rotations every step): turn about the pivot without taking the
            // position through the transform, whose rounding far from the origin would nudge the body.
            if (_writtenValid && pos == _writtenPosition && (Vector3)Body.Position == _writtenBodyPosition)
                Body.Position = (Vector3)Body.Position + Vector3.Transform(_com, rot) - Vector3.Transform(_com, (Quaternion)Body.Orientation);
            else
            {
                Body.Position = pos + Vector3.Transform(_com, rot);
                if (!CarriedByParent(t)) Teleported = true;
            }
            Body.Orientation = rot;
            TransformVersion = t.Version;
        }

        _prePosition = Body.Position;
        _preOrientation = Body.Orientation;
        if (Rb.IsKinematic)
        {
            Vector3 v = Vector3.Zero, w = Vector3.Zero;
            var q = (Quaternion)Body.Orientation;
            if (_moveRot)
            {
                var dq = Quaternion.Normalize(_moveRotation * Quaternion.Inverse(q));
                if (dq.W < 0f) dq = -dq;
                float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
                var axis = new Vector3(dq.X, dq.Y, dq.Z);
                float s = axis.Length();
                if (s > 1e-7f) w = axis / s * (angle / dt);
                q = _moveRotation;
            }
            if (_movePos)
            {
                var targetCom = _movePosition + Vector3.Transform(_com, q);
                v = (targetCom - (Vector3)Body.Position) / dt;
            }
            _movePos = _moveRot = false;
            if ((Vector3)Body.Velocity != v) Body.Velocity = v;
            if ((Vector3)Body.AngularVelocity != w) Body.AngularVelocity = w;
            _pending = false; _dv = _dL = _dw = Vector3.Zero;
            return;
        }

        if (_pending)
        {
            if (!Body.IsActive) Body.SetActivationState(true);
            ref var d = ref Body.Data;
            d.Velocity += (JVector)_dv;
            d.AngularVelocity += (JVector)(MulInverseInertia(_dL) + _dw);
            _dv = _dL = _dw = Vector3.Zero;
            _pending = false;
            MaskFrozen(ref d);
        }

        if (Body.IsActive)
        {
            ref var d = ref Body.Data;
            if (Rb.Drag > 0f) d.Velocity *= 1f / (1f + Rb.Drag * dt);
            if (Rb.AngularDrag > 0f) d.AngularVelocity *= 1f / (1f + Rb.AngularDrag * dt);
            ClampAngular(ref d);
        }
    }

    Vector3 _writtenPosition, _writtenBodyPosition;
    bool _writtenValid;

    /// <summary>After all poses are written: what the transform now says and where the body is.</summary>
    public void PoseWritten()
    {
        var t = Rb.Transform;
        TransformVersion = t.Version;
        _writtenPosition = t.Position;
        _writtenLocalPosition = t.LocalPosition;
        _writtenLocalRotation = t.LocalRotation;
        _writtenRotation = t.Rotation;
        _writtenBodyPosition = Body.Position;
        _writtenValid = true;
    }

    // ---- the pose frames see between steps ----

    /// <summary>Pivot and rotation after the step before last (or where a teleport put the body) and after the last step.</summary>
    Vector3 _fromPivot, _toPivot;
    Quaternion _fromRotation = Quaternion.Identity, _toRotation = Quaternion.Identity;
    /// <summary>The transform's own (local) pose and its world rotation as the last step wrote them.</summary>
    Vector3 _writtenLocalPosition;
    Quaternion _writtenLocalRotation = Quaternion.Identity, _writtenRotation = Quaternion.Identity;
    /// <summary>What the last blend showed (local pose, world position), and the world position game code moved it to.</summary>
    Vector3 _shownLocalPosition, _shownPosition, _movedPosition;
    Quaternion _shownLocalRotation = Quaternion.Identity;

    /// <summary>The transform's rotation as if no blend were shown: as the last step wrote it, or as game code set it since.</summary>
    public Quaternion SteppedTransformRotation =>
        ShowsBlend && TransformVersion == Rb.Transform.Version ? _writtenRotation : Rb.Transform.Rotation;

    /// <summary>Moved to a new place before this step: the drawn motion starts there instead of sliding over from the old one.</summary>
    public bool Teleported;
    /// <summary>The transform shows a blended pose, not the stepped one.</summary>
    public bool ShowsBlend;
    /// <summary>Game code moved the transform since the layer last wrote it (worked out before a pass writes anything).</summary>
    public bool MovedByGame;
    /// <summary>A pass wrote the stepped pose again (the same one the step wrote).</summary>
    public bool Rewritten;

    /// <summary>After a pass: a transform it wrote again is not a move by game code.</summary>
    public void TakeRewrite()
    {
        if (!Rewritten) return;
        Rewritten = false;
        TransformVersion = Rb.Transform.Version;
    }

    public bool Interpolates => Rb.Interpolation == RigidbodyInterpolation.Interpolate;

    /// <summary>
    /// A child body whose own place under its parent is unchanged moved only because its parent body did: it
    /// is teleported exactly when the parent is (the parent's body comes first in the step).
    /// </summary>
    bool CarriedByParent(Core.Transform t)
    {
        if (!_writtenValid || t.LocalPosition != _writtenLocalPosition) return false;
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<Rigidbody>() is { Binding: { } parent }) return !parent.Teleported;
        return false;
    }

    /// <summary>After the step: the last two stepped poses are what frames blend between.</summary>
    public void StepFinished()
    {
        if (Teleported)
        {
            _fromPivot = _prePosition - Vector3.Transform(_com, _preOrientation);
            _fromRotation = _preOrientation;
            Teleported = false;
        }
        else
        {
            _fromPivot = _toPivot;
            _fromRotation = _toRotation;
        }
        _toPivot = PivotPosition;
        _toRotation = Body.Orientation;
    }

    /// <summary>Shows the pose <paramref name="alpha"/> of the way from the step before last to the last one.</summary>
    public void ShowBlend(float alpha)
    {
        if (_fromPivot == _toPivot && _fromRotation == _toRotation && !ShowsBlend) return; // still: the stepped pose is showing
        var rotation = Quaternion.Normalize(Quaternion.Slerp(_fromRotation, _toRotation, alpha));
        Rb.Transform.SetPositionAndRotation(Vector3.Lerp(_fromPivot, _toPivot, alpha), rotation);
        ShowsBlend = true;
    }

    /// <summary>After all blends are written (a parent's write moves its children): the pose the transform now shows.</summary>
    public void BlendShown()
    {
        var t = Rb.Transform;
        TransformVersion = t.Version;
        _shownLocalPosition = t.LocalPosition;
        _shownLocalRotation = t.LocalRotation;
        _shownPosition = t.Position;
    }

    /// <summary>Before a pass writes anything: where game code moved a transform that showed a blend.</summary>
    public void NoteGameMove()
    {
        _movedPosition = Rb.Transform.Position;
    }

    /// <summary>Where game code's move of the transform will put the body at the next step (see <see cref="KeepGameMove"/>).</summary>
    public Vector3 MovedPosition
    {
        get
        {
            var t = Rb.Transform;
            if (!ShowsBlend) return t.Position;
            if (t.LocalPosition == _shownLocalPosition) return t.Parent == null ? PivotPosition : t.Position;
            var nudge = t.Position - _shownPosition;
            return nudge.LengthSquared() >= PlacementDistance * PlacementDistance ? t.Position : PivotPosition + nudge;
        }
    }

    /// <summary>The rotation game code's move of the transform will give the body at the next step.</summary>
    public Quaternion MovedRotation
    {
        get
        {
            var t = Rb.Transform;
            return ShowsBlend && t.LocalRotation == _shownLocalRotation ? Body.Orientation : t.Rotation;
        }
    }

    /// <summary>A move by game code this long or longer is a placement rather than a nudge (metres).</summary>
    const float PlacementDistance = 1f;

    /// <summary>
    /// Game code moved a transform that showed a blend. A placement (a move of a metre or more: respawn,
    /// restart) puts the body exactly where the code put it. A smaller move is a nudge from the drawn pose the
    /// code saw, so the body moves by as much (code that eases a body toward a target acts as it would without
    /// blending). A rotation the code set is the body's rotation. Either way the move is a teleport; what the
    /// code left alone goes back to the stepped pose. A body that only moved with its parent keeps its stepped
    /// place under the parent and goes wherever the parent went.
    /// </summary>
    public void KeepGameMove()
    {
        var t = Rb.Transform;
        var localPosition = t.LocalPosition;
        var localRotation = t.LocalRotation;
        bool positionSet = localPosition != _shownLocalPosition, rotationSet = localRotation != _shownLocalRotation;
        ShowsBlend = false;
        if (!positionSet) localPosition = _writtenLocalPosition;
        else
        {
            var nudge = _movedPosition - _shownPosition;
            if (nudge.LengthSquared() < PlacementDistance * PlacementDistance)
                localPosition = t.Parent == null ? _writtenPosition + nudge : t.Parent.InverseTransformPoint(_writtenPosition + nudge);
        }
        if (!rotationSet) localRotation = _writtenLocalRotation;
        // The transform's version stays ahead of the body's, so the step takes this as the move it is.
        t.RestoreLocalPose(localPosition, localRotation);
        if (positionSet || rotationSet) Teleported = true;
    }

    /// <summary>Puts the transform back as the last step wrote it.</summary>
    public void ShowStepped()
    {
        if (_writtenValid) Rb.Transform.RestoreLocalPose(_writtenLocalPosition, _writtenLocalRotation);
        else WritePose();
    }

    public void PostStep()
    {
        if (!Rb.IsKinematic && Body.IsActive) ClampAngular(ref Body.Data);
    }

    void ClampAngular(ref RigidBodyData d)
    {
        float max = Rb.MaxAngularVelocity;
        if (float.IsPositiveInfinity(max)) return;
        float sq = d.AngularVelocity.LengthSquared();
        if (sq > max * max) d.AngularVelocity *= max / MathF.Sqrt(sq);
    }

    /// <summary>Writes the body's pose to the transform.</summary>
    public void WritePose()
    {
        var rot = (Quaternion)Body.Orientation;
        var pivot = (Vector3)Body.Position - Vector3.Transform(_com, rot);
        Rb.Transform.SetPositionAndRotation(pivot, rot);
    }

    // ---- mass, centre of mass and inertia from the colliders ----

    public void RecomputeMass()
    {
        _massDirty = false;
        float total = 0f;
        Vector3 weighted = Vector3.Zero;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger || c.Raw == null) continue;
            c.Raw.CalculateMassInertia(out _, out var com, out var m);
            if (!(m > 0f)) continue;
            total += m;
            weighted += m * (c.LocalPosition + Vector3.Transform((Vector3)com, c.LocalRotation));
        }
        AutomaticCenterOfMass = total > 0f ? weighted / total : Vector3.Zero;
        var oldCom = _com;
        _com = Rb.CenterOfMassIsSet ? Rb.CenterOfMassField : AutomaticCenterOfMass;

        // Inertia about the centre in use, scaled to the body's mass.
        JSymmetricMatrix inertia;
        float mass = Rb.Mass;
        if (total > 0f)
        {
            var sum = Matrix4x4.Identity * 0f;
            foreach (var c in Colliders)
            {
                if (c.IsTrigger || c.Raw == null) continue;
                c.Raw.CalculateMassInertia(out var ji, out var com, out var m);
                if (!(m > 0f)) continue;
                var r = Matrix4x4.CreateFromQuaternion(c.LocalRotation);
                var own = ToMatrix(ji);
                // R I Rᵀ in row-vector convention: Rᵀ·I·R with System.Numerics' transposed storage.
                var rotated = Matrix4x4.Transpose(r) * own * r;
                var d = c.LocalPosition + Vector3.Transform((Vector3)com, c.LocalRotation) - _com;
                rotated += ParallelAxis(m, d);
                sum += rotated;
            }
            sum *= mass / total;
            AutomaticInertia = new Vector3(sum.M11, sum.M22, sum.M33);
            inertia = new JSymmetricMatrix(sum.M11, sum.M12, sum.M13, sum.M22, sum.M23, sum.M33);
        }
        else
        {
            AutomaticInertia = new Vector3(mass / 6f);
            inertia = JSymmetricMatrix.CreateScale(AutomaticInertia);
        }
        if (Rb.InertiaTensorIsSet) inertia = JSymmetricMatrix.CreateScale(Rb.InertiaTensorField);
        Body.SetMassInertia(inertia, mass);

        foreach (var c in Colliders) c.PlaceInBody(_com);
        if (oldCom != _com)
        {
            var rot = (Quaternion)Body.Orientation;
            Body.Position = (Vector3)Body.Position + Vector3.Transform(_com - oldCom, rot);
            World.CenterOfMassMoved(this);
        }
        World.BodyMaterialChanged(this);
    }

    static Matrix4x4 ToMatrix(JSymmetricMatrix m) => new(
        m.M11, m.M12, m.M13, 0f,
        m.M12, m.M22, m.M23, 0f,
        m.M13, m.M23, m.M33, 0f,
        0f, 0f, 0f, 0f);

    static Matrix4x4 ParallelAxis(float m, Vector3 d)
    {
        float dd = d.LengthSquared();
        return new Matrix4x4(
            m * (dd - d.X * d.X), -m * d.X * d.Y, -m * d.X * d.Z, 0f,
            -m * d.X * d.Y, m * (dd - d.Y * d.Y), -m * d.Y * d.Z, 0f,
            -m * d.X * d.Z, -m * d.Y * d.Z, m * (dd - d.Z * d.Z), 0f,
            0f, 0f, 0f, 0f);
    }
}
