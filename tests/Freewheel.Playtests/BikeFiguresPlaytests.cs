using Freewheel.Content.Prefabs.Bicycle;

namespace Freewheel.Playtests;

/// <summary>What the stores tell about each bike is what the bike does on the test track.</summary>
public class BikeFiguresPlaytests
{
    public static TheoryData<string> Bikes()
    {
        var data = new TheoryData<string>();
        foreach (var v in BicycleVariants.All) data.Add(v.Name);
        return data;
    }

    static void Within10Percent(string what, float shown, float measured) =>
        Assert.True(MathF.Abs(shown - measured) <= 0.1f * measured, $"{what}: the store shows {shown:0.00}, the ride does {measured:0.00}");

    [Theory]
    [MemberData(nameof(Bikes))]
    public void The_store_figures_of_a_bike_are_within_ten_percent_of_its_ride(string name)
    {
        var variant = BicycleVariants.All.Single(v => v.Name == name);
        var shown = BicycleRatings.Of(variant);

        // A full hop from standing: how far the frame rises.
        float hop;
        using (var t = new RidingTrack("1.5 hold Space 0.4\n", variant: variant))
        {
            t.RunUntil(1.5f);
            float rest = t.Position.Y, top = rest;
            t.RunUntil(3.5f, () => top = MathF.Max(top, t.Position.Y));
            hop = top - rest;
        }
        Within10Percent($"{name} hop (m)", shown.HopHeight, hop);

        // Flat out with sprint from standing: the speed after the first second, and the fastest it gets.
        float firstSecond = 0f, fastest = 0f;
        using (var t = new RidingTrack("1.5 hold W 20\n1.5 hold LeftShift 20\n", variant: variant))
        {
            t.RunUntil(2.5f);
            firstSecond = t.ForwardSpeed;
            t.RunUntil(21.5f, () => fastest = MathF.Max(fastest, t.ForwardSpeed));
        }
        Within10Percent($"{name} acceleration (m/s²)", shown.Acceleration, firstSecond / 1f);
        Within10Percent($"{name} top speed (km/h)", shown.TopSpeedKmh, fastest * 3.6f);
    }
}
