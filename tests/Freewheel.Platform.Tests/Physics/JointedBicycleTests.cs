/*
 * Assembles a bicycle from separate rigid bodies, a frame and two ball wheels on sprung joints,
 * and rides it over a flat triangle mesh. Build creates the scene and uses Wheel to make and joint
 * the two wheels; the Pedal behaviour then drives the rear wheel and holds the frame's roll in
 * every fixed step. Build returns the running scene with the bodies, and the calling test has to
 * dispose it. One test checks riding under power, the other that placing the frame elsewhere takes
 * the wheels along.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;

namespace Freewheel.Platform.Tests.Physics;

/// <summary>A bicycle made of a frame and two ball wheels on configurable joints, riding a triangle mesh.</summary>
public class JointedBicycleTests
{
    sealed class Pedal : Behaviour
    {
        /// <summary>
        /// Both must be set before the first fixed step, since FixedUpdate uses them without a
        /// check. Build assigns them right after adding the component.
        /// </summary>
        public Rigidbody? Frame, RearWheel;
        /// <summary>
        /// Read afresh in each fixed step, so a test can cut the drive in the middle of a run.
        /// </summary>
        public float Torque = 15f;
        protected internal override void FixedUpdate()
        {
            // A positive torque about the frame's right axis turns the wheel so that it rolls
            // toward +Z, the frame's forward direction as built.
            RearWheel!.AddTorque(Frame!.Transform.Right * Torque);
            // Hold the roll, as the bicycle controller does every step.
            var e = Frame.Transform.EulerAngles;
            // Keeps pitch and yaw and clears only the roll. The two wheels stand in one line, so
            // nothing else here would hold the frame upright.
            Frame.Transform.Rotation = Rotation.Euler(e.X, e.Y, 0f);
        }
    }

    static (PhysicsScene, Rigidbody frame, Rigidbody front, Rigidbody rear, Pedal pedal) Build()
    {
        Rigidbody frame = null!, front = null!, rear = null!;
        Pedal pedal = null!;
        var s = new PhysicsScene(_ =>
        {
            // A 80 m square of 2 m triangles, front faces up.
            int n = 41;
            var v = new Vector3[n * n];
            // i runs along X and j along Z, so the vertex at (i, j) has the index i·41 + j. The 41
            // points a side span 40 cells, from -40 to 40.
            for (int i = 0; i < n; i++) for (int j = 0; j < n; j++) v[i * n + j] = new Vector3(i * 2 - 40, 0, j * 2 - 40);
            var t = new List<int>();
            for (int i = 0; i < n - 1; i++)
                for (int j = 0; j < n - 1; j++)
                {
                    // In a cell, b is one step further along Z, c one along X and d both. The
                    // first cell gives the triangles 0, 1, 42 and 0, 42, 41, clockwise seen from
                    // above, which makes the upper side the front.
                    int a = i * n + j, b = a + 1, c = a + n, d = c + 1;
                    t.AddRange(new[] { a, b, d, a, d, c });
                }
            new GameObject("Terrain").AddComponent<MeshCollider>().SetMesh(v, t.ToArray());

            var root = new GameObject("Bicycle");
            // The wheel centres lie 0.45 m lower, at y 0.45, and their radius is 0.35, so the
            // bicycle starts with a drop of 10 cm.
            root.Transform.Position = new Vector3(0, 0.9f, -30f);
            root.AddComponent<BoxCollider>().Size = new Vector3(0.15f, 0.3f, 1.0f);
            frame = root.AddComponent<Rigidbody>();
            frame.Mass = 15f;
            frame.CenterOfMass = new Vector3(0, -0.2f, 0);
            // The frame's body has to exist by now, because Wheel joins the new wheel to it. The
            // offsets of ±0.55 give the 1.1 m between the wheels that the riding test checks.
            front = Wheel(root, frame, "FrontWheel", 0.55f);
            rear = Wheel(root, frame, "RearWheel", -0.55f);
            pedal = root.AddComponent<Pedal>();
            pedal.Frame = frame;
            pedal.RearWheel = rear;
        });
        return (s, frame, front, rear, pedal);
    }

    static Rigidbody Wheel(GameObject root, Rigidbody frame, string name, float z)
    {
        var w = new GameObject(name, root.Transform);
        w.Transform.LocalPosition = new Vector3(0, -0.45f, z);
        w.AddComponent<SphereCollider>().Radius = 0.35f;
        // Although a child of the bicycle's object, the wheel has a body of its own, so the joint
        // is what ties its motion to the frame's.
        var rb = w.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        rb.MaxAngularVelocity = float.PositiveInfinity;
        var j = w.AddComponent<ConfigurableJoint>();
        j.ConnectedBody = frame;
        j.XMotion = j.ZMotion = ConfigurableJointMotion.Locked;
        j.YMotion = ConfigurableJointMotion.Limited;         // a short, sprung suspension travel
        j.LinearLimit = new SoftJointLimit(0.01f);
        j.LinearLimitSpring = new SoftJointLimitSpring(10000f, 500f);
        // This spring works within the 1 cm of free travel: half the 15 kg frame weighs about 74
        // N, which presses 20000 N/m in by less than 4 mm.
        j.YDrive = new JointDrive(20000f, 800f);
        j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Locked; // spins about its axle only
        return rb;
    }

    [Fact]
    public void Rear_wheel_torque_rides_it_forward_upright_on_its_wheels()
    {
        var (s, frame, front, rear, _) = Build();
        using var scene = s;
        s.Seconds(4f);
        var p = frame.Transform.Position;
        // The ride starts at z -30, so this asks for more than 5 m in 4 s.
        Assert.True(p.Z > -25f, $"only reached z {p.Z}");
        Assert.InRange(p.X, -1f, 1f);
        // Pedal already clears the roll, so what can fail here is mainly the pitch: 0.95
        // corresponds to a lean of about 18°.
        Assert.True(frame.Transform.Up.Y > 0.95f);
        // The wheels roll on the surface: not sunk into it, not hopping off it.
        foreach (var w in new[] { front, rear })
            Assert.InRange(w.Transform.Position.Y, 0.3f, 0.4f);
        Assert.True(rear.AngularVelocity.X > 5f);
        // Joined to the frame: they stay at their places under it.
        Assert.InRange(Vector3.Distance(front.Transform.Position, rear.Transform.Position), 1.05f, 1.15f);
    }

    [Fact]
    public void Moving_the_whole_object_carries_frame_and_wheels_together()
    {
        var (s, frame, front, rear, pedal) = Build();
        using var scene = s;
        s.Seconds(1f);
        // Without drive the bicycle does not power away from the place it is put at.
        pedal.Torque = 0f;
        frame.Transform.SetPositionAndRotation(new Vector3(10f, 1f, 10f), Rotation.Euler(0, 90f, 0));
        // A single step has to be enough for the wheels to arrive; they may not be dragged over by
        // their joints later.
        s.Steps(1);
        Assert.InRange(Vector3.Distance(frame.Transform.Position, new Vector3(10f, 1f, 10f)), 0f, 0.1f);
        // Worked out from where the frame is after the step, so only the front wheel's place
        // relative to it is judged.
        var expectedFront = frame.Transform.TransformPoint(new Vector3(0, -0.45f, 0.55f));
        Assert.InRange(Vector3.Distance(front.Transform.Position, expectedFront), 0f, 0.1f);
        s.Seconds(1.5f);
        // A yaw of 90° turns forward from +Z to +X. The heading has to survive the landing and the
        // wheels' settling as well.
        Assert.InRange(frame.Transform.Forward.X, 0.95f, 1.01f);
        Assert.InRange(rear.Transform.Position.Y, 0.3f, 0.4f);
    }
}
