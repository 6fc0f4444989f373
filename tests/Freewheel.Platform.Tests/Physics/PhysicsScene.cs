/*
 * Gives a physics test an engine with one scene and a physics world, and moves them on by fixed
 * steps. The constructor runs the build callback before it returns, so objects made there can be
 * used at once. Steps, Seconds and Until then advance the engine by frames of exactly one fixed
 * step. The static builders take no scene and are meant to be called from within the callback.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests.Physics;

/// <summary>A small scene with a physics world: build it, then step it in fixed steps.</summary>
sealed class PhysicsScene : IDisposable
{
    public readonly Engine Engine;
    public readonly PhysicsWorld World;

    public PhysicsScene(Action<Scene> build)
    {
        var reg = new SceneRegistry();
        reg.Add(0, "Physics", build);
        Engine = TestEngine.New(reg);
        // Installed before the scene loads, so the world is there when the callback adds colliders
        // and bodies.
        World = PhysicsWorld.Install(Engine);
        Engine.LoadSceneNow("Physics");
    }

    public float Dt => Engine.Clock.FixedDeltaTime;

    /// <summary>Runs frames of one fixed step each.</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Engine.Frame(Dt);
    }

    /// <summary>
    /// Rounds to the nearest step, so a quotient just under a whole number loses no step: with a
    /// step of 0.02 s, 1.5 s is 75 frames.
    /// </summary>
    public void Seconds(float s) => Steps((int)MathF.Round(s / Dt));

    /// <summary>Steps until the condition holds or the time runs out; returns the seconds taken.</summary>
    public float Until(Func<bool> condition, float maxSeconds)
    {
        // The condition is tested before each frame: if it holds at the start, the result is 0 and
        // nothing moves. The state after the last frame is not tested, and running out of time
        // gives infinity.
        int max = (int)(maxSeconds / Dt);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return i * Dt;
            Engine.Frame(Dt);
        }
        return float.PositiveInfinity;
    }

    public void Dispose()
    {
        Engine.Dispose();
        World.Dispose();
    }

    // ---- builders ----

    public static GameObject Ground(float friction = 0.6f, float size = 100f, string tag = "Untagged")
    {
        var g = new GameObject("Ground") { Tag = tag };
        // The box is 1 m thick, so this puts its upper face at y 0, the height that tests measure
        // from.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = g.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        box.Material = new PhysicMaterial(friction, friction);
        return g;
    }

    public static Rigidbody Box(string name, Vector3 position, Vector3 size, float mass = 1f, float friction = 0.6f)
    {
        var g = new GameObject(name);
        g.Transform.Position = position;
        var box = g.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = new PhysicMaterial(friction, friction);
        var rb = g.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius, float mass = 1f)
    {
        var g = new GameObject(name);
        g.Transform.Position = position;
        g.AddComponent<SphereCollider>().Radius = radius;
        var rb = g.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }
}
