using System.Numerics;
using Freewheel.Content.Prefabs.Bicycle;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Physics;
using Xunit.Abstractions;
using Freewheel.Tests;

namespace Freewheel.Game.Tests.Riding;

/// <summary>
/// The bicycle on level terrain built as a height grid: straight along a line of the grid, where each wheel
/// sits on the shared edge of two triangles, it must keep its line and its speed as on one flat box.
/// </summary>
public class TerrainEdgeRidingTests(ITestOutputHelper output)
{
    const float Dt = 1f / 60f, Seconds = 8f, Cell = 4f, StartZ = -80f;

    public enum Ground { Box, FlatGrid, Valley, Slope }

    // 200 m square of 4 m cells, two triangles each, normals up; the bicycle rides along the grid line x = 0.
    static void Terrain(Ground ground, float originX)
    {
        if (ground == Ground.Box)
        {
            var g = new GameObject("Ground");
            g.Transform.Position = new Vector3(originX, -1f, 0f);
            g.AddComponent<BoxCollider>().Size = new Vector3(200f, 2f, 200f);
            return;
        }
        int n = (int)(200f / Cell) + 1;
        var v = new Vector3[n * n];
        for (int r = 0; r < n; r++)
            for (int c = 0; c < n; c++)
            {
                float x = -100f + c * Cell, z = -100f + r * Cell;
                v[r * n + c] = new Vector3(x, Height(ground, x, z), z);
            }
        var tri = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int r = 0; r + 1 < n; r++)
            for (int c = 0; c + 1 < n; c++)
            {
                int a = r * n + c, b = a + 1, d = a + n, e = d + 1;
                tri[k++] = a; tri[k++] = d; tri[k++] = b;
                tri[k++] = b; tri[k++] = d; tri[k++] = e;
            }
        new GameObject("Terrain").AddComponent<MeshCollider>().SetMesh(v, tri);
    }

    static float Height(Ground ground, float x, float z) => ground switch
    {
        // A shallow trough, 3% each side, whose floor is the grid line the bicycle follows.
        Ground.Valley => 0.03f * MathF.Abs(x),
        // A gentle 5% climb along the ride.
        Ground.Slope => 0.05f * (z - StartZ),
        _ => 0f,
    };

    /// <summary>Rides (or stands) for some seconds; returns the largest sideways offset and the end speed.</summary>
    static (float drift, float speed) Ride(Ground ground, float throttle, float originX = 0f)
    {
        GameObject bike = null!;
        var reg = new SceneRegistry();
        reg.Add(0, "Edge", _ =>
        {
            PhysicsWorld.Install(Engine.RequireCurrent());
            BicyclePrefab.SetUpLayers();
            Terrain(ground, originX);
            bike = BicyclePrefab.Build(BicycleVariants.Roadster, new Vector3(originX, 0.02f, StartZ), 0f);
        });
        using var engine = TestEngine.New(reg);
        var input = InputSystem.Install(engine);
        engine.LoadSceneNow("Edge");
        var rb = bike.GetComponent<Rigidbody>()!;
        input.SetControlAxis("Vertical", throttle);
        float drift = 0f;
        for (int i = 0; i < (int)(Seconds / Dt); i++)
        {
            engine.Frame(Dt);
            drift = MathF.Max(drift, MathF.Abs(rb.Position.X - originX));
        }
        var vel = rb.Velocity;
        return (drift, new Vector2(vel.X, vel.Z).Length());
    }

    [Theory]
    [InlineData(Ground.FlatGrid, 0f)]
    [InlineData(Ground.FlatGrid, 1f)]
    [InlineData(Ground.Valley, 0f)]
    [InlineData(Ground.Valley, 1f)]
    [InlineData(Ground.Slope, 1f)]
    public void Along_a_grid_line_it_keeps_its_line_and_the_speed_it_has_on_a_box(Ground ground, float throttle)
    {
        var (drift, speed) = Ride(ground, throttle);
        var (boxDrift, boxSpeed) = Ride(Ground.Box, throttle);
        output.WriteLine($"{ground}, throttle {throttle}: drift {drift:F3} m, speed {speed:F2} m/s; on a box {boxDrift:F3} m, {boxSpeed:F2} m/s");
        Assert.True(drift < (throttle > 0f ? 0.1f : 0.03f), $"drifted {drift:F3} m sideways ({boxDrift:F3} m on a box)");
        if (throttle > 0f)
        {
            Assert.True(boxSpeed > 5f, $"the reference ride only reached {boxSpeed:F2} m/s");
            Assert.InRange(speed, boxSpeed * (ground == Ground.Slope ? 0.95f : 0.98f), boxSpeed * 1.02f);
        }
        else Assert.True(speed < 0.1f, $"standing, it rolled off at {speed:F2} m/s");
    }

    [Fact]
    public void Far_from_the_origin_where_later_levels_stand_it_rides_as_straight_as_near_it()
    {
        // Level ten stands 7.2 km out along x, where a float only resolves half a millimetre.
        var (far, farSpeed) = Ride(Ground.Box, 1f, originX: 7200f);
        var (near, nearSpeed) = Ride(Ground.Box, 1f);
        output.WriteLine($"drift {far:F3} m at 7.2 km, {near:F3} m at the origin; {farSpeed:F2} and {nearSpeed:F2} m/s");
        Assert.True(far < 0.04f, $"drifted {far:F3} m sideways far out ({near:F3} m near the origin)");
        Assert.InRange(farSpeed, nearSpeed * 0.98f, nearSpeed * 1.02f);
    }
}
