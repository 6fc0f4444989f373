using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using LibDrive = Jitter2.Dynamics.Constraints.JointDrive;
using LibHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Freewheel.Platform.Physics;

/// <summary>
/// A throwaway world of the physics library with the kinds of shapes, constraints and queries the game's worlds use,
/// stepped on the calling thread: the library's code for them (much of it made for its own value types, which no
/// ahead-of-time preparation reaches) is compiled before a level's first step needs it. The world is the library's
/// alone: no engine, no component and no game world sees it, and it is gone when the call returns.
/// </summary>
public static class PhysicsWarmUp
{
    const int GridSize = 6;
    const float Step = 0.02f;

    /// <summary>Builds, steps and queries the throwaway world; returns the steps it took.</summary>
    public static int Run(int steps = 30)
    {
        var world = new World();
        try
        {
            world.Gravity = new JVector(0f, -9.81f, 0f);
            world.SubstepCount = 1;
            var ground = Ground(world);

            // Bodies of each primitive the colliders make, one of them offset inside its body as attached colliders are.
            var ball = Body(world, new SphereShape(0.35f), new JVector(0f, 1.5f, 0f));
            var box = Body(world, new BoxShape(0.6f, 0.4f, 1.2f), new JVector(1.2f, 1.6f, 0.3f));
            var capsule = Body(world, new CapsuleShape(0.2f, 0.8f), new JVector(-1.1f, 1.8f, -0.4f));
            var frame = Body(world, new TransformedShape(new SphereShape(0.3f), new JVector(0.2f, 0f, 0f),
                JMatrix.CreateRotationY(0.3f)), new JVector(0.4f, 2.4f, 1.0f));

            // Every constraint a joint of the game can become.
            world.CreateConstraint<BallSocket>(ball, box).Initialize(new JVector(0.6f, 1.5f, 0.1f));
            world.CreateConstraint<PointOnLine>(box, capsule).Initialize(JVector.UnitX, box.Position, capsule.Position,
                LinearLimit.FromMinMax(-1f, 1f));
            world.CreateConstraint<PointOnPlane>(capsule, frame).Initialize(JVector.UnitY, capsule.Position, frame.Position);
            world.CreateConstraint<FixedAngle>(frame, ball).Initialize();
            world.CreateConstraint<HingeAngle>(ball, capsule).Initialize(JVector.UnitZ, AngularLimit.FromDegree(-30f, 30f));
            world.CreateConstraint<TwistAngle>(box, frame).Initialize(JVector.UnitX, JVector.UnitX, AngularLimit.Fixed);
            world.CreateConstraint<ConeLimit>(capsule, box).Initialize(JVector.UnitY, AngularLimit.FromDegree(0f, 20f));
            var hinge = new LibHinge(world, ground, frame, frame.Position, JVector.UnitX, AngularLimit.Full, LibDrive.Motor);
            hinge.Motor!.MaximumTorque = 0f;

            var candidates = new List<IDynamicTreeProxy>();
            DynamicTree.RayCastFilterPre pre = static p => p is RigidBodyShape;
            DynamicTree.RayCastFilterPost post = static r => r.Lambda > 1e-6f;
            for (int i = 0; i < steps; i++)
            {
                // Both solver modes: the game's worlds use either.
                world.SolveMode = i % 2 == 0 ? SolveMode.Regular : SolveMode.Deterministic;
                world.Step(Step, multiThread: false);
                var from = new JVector(0.1f * i - 1f, 3f, 0.2f);
                world.DynamicTree.RayCast(from, -JVector.UnitY, pre, post, out _, out _, out _);
                world.DynamicTree.RayCast(from, -JVector.UnitY, 10f, pre, post, out _, out _, out _);
                candidates.Clear();
                var down = -JVector.UnitY;
                world.DynamicTree.Query(candidates, from, down);
                var around = new JBoundingBox(ball.Position - new JVector(1f), ball.Position + new JVector(1f));
                world.DynamicTree.Query(candidates, around);
                foreach (var c in candidates) if (c is RigidBodyShape s) s.RayCast(from, down, out _, out _);
            }
            world.Remove(ball);
            world.Step(Step, multiThread: false);
            return steps + 1;
        }
        finally { world.Dispose(); }
    }

    /// <summary>A static ground of triangles with a little relief, as a level's terrain is.</summary>
    static RigidBody Ground(World world)
    {
        var vertices = new JVector[(GridSize + 1) * (GridSize + 1)];
        for (int z = 0; z <= GridSize; z++)
            for (int x = 0; x <= GridSize; x++)
                vertices[z * (GridSize + 1) + x] = new JVector(x - GridSize / 2f, 0.15f * MathF.Sin(x + 0.7f * z), z - GridSize / 2f);
        var indices = new List<int>();
        for (int z = 0; z < GridSize; z++)
            for (int x = 0; x < GridSize; x++)
            {
                int a = z * (GridSize + 1) + x, b = a + 1, c = a + GridSize + 1, d = c + 1;
                indices.AddRange([a, c, b, b, c, d]);
            }
        var mesh = new TriangleMesh(vertices, indices.ToArray(), ignoreDegenerated: true);
        var ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.Position = JVector.Zero;
        ground.AddShapes(TriangleShape.CreateAllShapes(mesh).ToList(), MassInertiaUpdateMode.Preserve);
        return ground;
    }

    static RigidBody Body(World world, RigidBodyShape shape, JVector position)
    {
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = position;
        body.Friction = 0.8f;
        return body;
    }
}
