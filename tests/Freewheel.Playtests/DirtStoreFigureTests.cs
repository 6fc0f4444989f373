using System.Numerics;
using Freewheel.Content.Prefabs.Kit;
using Freewheel.Content.Scenes;
using Freewheel.Game.BikeKit;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Xunit.Abstractions;

namespace Freewheel.Playtests;

/// <summary>The dirt store's figures for the kit's bikes are what each bike does on the kit's test track.</summary>
public class DirtStoreFigureTests(ITestOutputHelper output)
{
    /// <summary>Holds the throttle, or presses Space once, as a player's keyboard would.</summary>
    sealed class Keys : IInputDevice
    {
        public float Vertical;
        public bool Hop;
        public void Poll(DeviceState state)
        {
            state.SetAxis("Vertical", Vertical);
            if (Hop) { state.SetKey(Key.Space, true); Hop = false; }
        }
    }

    public sealed record Measured(float TopSpeedKmh, float Acceleration, float HopHeight);

    /// <summary>Rides kit bike <paramref name="id"/> up the test track's straight: full throttle from rest, then a hop at rest.</summary>
    static Measured Measure(int id)
    {
        const string track = "DirtStoreFigureTrack";
        using var s = new LevelSession(track, r => r.Add(990, track, scene => BikeKitTrack.Build(scene, KitBikes.ById(id), BikeKitTrack.Start)));
        var keys = new Keys();
        InputSystem.Install(s.Engine).AddDevice(keys);
        var kit = GameObject.FindObjectOfType<bicycle_code>()!;
        s.RunFor(1.5f); // settle on the wheels
        float y0 = kit.Transform.Position.Y;
        keys.Hop = true;
        float top = y0;
        for (int i = 0; i < 90; i++) { s.RunFor(1f / 60f); top = MathF.Max(top, kit.Transform.Position.Y); }
        s.RunFor(1.5f);

        keys.Vertical = 1f;
        s.RunFor(3f);
        float accel = kit.SpeedMetresPerSecond / 3f;
        float max = 0f;
        for (int i = 0; i < 20 * 10; i++) { s.RunFor(0.1f); max = MathF.Max(max, kit.SpeedMetresPerSecond); }
        return new Measured(max * 3.6f, accel, top - y0);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_figure_the_dirt_store_shows_is_within_a_tenth_of_what_the_bike_does(int id)
    {
        var shown = Dirt_PlayerSelection.Bikes[id].Ratings;
        var m = Measure(id);
        output.WriteLine($"{KitBikes.ById(id).Name}: top {m.TopSpeedKmh:0.0} km/h, pull {m.Acceleration:0.00} m/s², hop {m.HopHeight:0.00} m");
        Assert.InRange(shown.TopSpeedKmh, m.TopSpeedKmh * 0.9f, m.TopSpeedKmh * 1.1f);
        Assert.InRange(shown.Acceleration, m.Acceleration * 0.9f, m.Acceleration * 1.1f);
        Assert.InRange(shown.HopHeight, m.HopHeight * 0.9f, m.HopHeight * 1.1f);
        Assert.Equal(KitBikes.ById(id).Grip, shown.Grip);
    }
}
