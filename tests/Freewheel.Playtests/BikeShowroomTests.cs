/*
 * Checks that the bikes of the three stores match what the levels ride and what their panels
 * claim. Each test opens a store in a LevelSession, runs it 0.2 s, then reads the live scene
 * through the screen's objectSelected array and the SpecN panels, where N is the bike's index in
 * the store's list. Looks are compared as sorted text lists of mesh names and colours from
 * BikeMeshes, against a freshly built display bike or against the level's riders. The offroad test
 * also carries the chosen index to the level through Prefs.
 */
using Freewheel.Content.Prefabs.Bicycle;
using Freewheel.Content.Scenes;
using Freewheel.Game.Levels;
using Freewheel.Game.Selection;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.UI;

namespace Freewheel.Playtests;

/// <summary>The bikes on a store's turntable are the bikes the levels ride, with panels that tell them apart.</summary>
public class BikeShowroomTests
{
    public static TheoryData<string> Stores() => new() { Off_PlayerSelection.Name, Dirt_PlayerSelection.Name, City_PlayerSelection.Name };

    static BikeStoreScreen Screen() => GameObject.FindObjectsOfType<BikeStoreScreen>().Single();

    /// <summary>
    /// The last arm catches every other name, so a store added to Stores without an arm here would
    /// be compared with the city bikes.
    /// </summary>
    static StoreBike[] BikesOf(string store) => store switch
    {
        Off_PlayerSelection.Name => Off_PlayerSelection.Bikes,
        Dirt_PlayerSelection.Name => Dirt_PlayerSelection.Bikes,
        _ => City_PlayerSelection.Bikes,
    };

    /// <summary>Every mesh of a bicycle outside the rider, as (part name, colour), in a stable order.</summary>
    static List<string> BikeMeshes(GameObject bike)
    {
        string[] riderParts = { "Rider", "OnFootRider", "RiderRagdoll", "RagdollPoseSource", DisplayBicyclePrefab.RiderName };
        // Walks up from the mesh and stops before the bike's root, so the root's own name is never
        // tested and a mesh at any depth under a rider part is left out.
        bool InRider(Transform t)
        {
            for (var p = t; p != null && p != bike.Transform; p = p.Parent)
                if (riderParts.Contains(p.GameObject.Name)) return true;
            return false;
        }
        // Inactive objects count too, because only the selected bike is active on the turntable.
        // Duplicates stay in the list, so a missing second wheel would show up.
        return bike.GetComponentsInChildren<MeshRenderer>(true)
            .Where(r => !InRider(r.Transform))
            .Select(r => $"{r.GameObject.Name} {r.SharedMaterial!.Color}")
            .OrderBy(s => s, StringComparer.Ordinal).ToList();
    }

    static string Text(string panel, string child) =>
        GameObject.FindIncludingInactive(panel)!.Transform.Find(child)!.GetComponent<Label>()!.Text;

    static float Fill(string panel, string bar) =>
        GameObject.FindIncludingInactive(panel)!.Transform.Find(bar + "/Fill")!.GetComponent<Image>()!.FillAmount;

    [Theory]
    [MemberData(nameof(Stores))]
    public void Each_store_shows_the_real_variants_without_bodies_with_their_names_and_bike_zero_free(string store)
    {
        using var s = new LevelSession(store);
        s.RunFor(0.2f);
        var screen = Screen();
        var bikes = BikesOf(store);
        Assert.Equal(bikes.Length, screen.objectSelected.Length);
        Assert.Equal(0, bikes[0].Price);
        for (int i = 0; i < bikes.Length; i++)
        {
            var shown = screen.objectSelected[i];
            var reference = DisplayBicyclePrefab.Build(bikes[i].Variant, "Reference");
            Assert.Equal(BikeMeshes(reference), BikeMeshes(shown));
            // The reference must go before the next round, or built bikes would pile up in the
            // scene under test.
            GameObject.Destroy(reference);
            Assert.Empty(shown.GetComponentsInChildren<Rigidbody>(true));
            Assert.Empty(shown.GetComponentsInChildren<Collider>(true));
            Assert.DoesNotContain(shown.GetComponentsInChildren<Component>(true), c => c.GetType().Namespace!.StartsWith("Freewheel.Game.Riding", StringComparison.Ordinal));
            Assert.NotNull(shown.Transform.Find(DisplayBicyclePrefab.RiderName));
            Assert.Equal(bikes[i].Variant.Name, Text("Spec" + i, "Name"));
            Assert.Equal(i == 0, shown.ActiveSelf);
        }
    }

    [Fact]
    public void The_offroad_store_bike_looks_like_the_rider_the_level_puts_on_the_track_for_that_choice()
    {
        using var s = new LevelSession(Off_PlayerSelection.Name);
        s.RunFor(0.2f);
        // The lists are taken as plain text before any level loads, so the comparisons below need
        // no object of the store scene.
        var onShow = Screen().objectSelected.Select(BikeMeshes).ToArray();
        for (int i = 0; i < onShow.Length; i++)
        {
            // The choice has to be stored before the load, since the level is to put its riders on
            // the track for it.
            Freewheel.Platform.Storage.Prefs.SetInt(game_gui.SelectedRiderKey, i);
            Scenes.Load(Off_RoadMode.Name);
            s.RunFor(0.2f);
            var riders = game_gui.instance!.Player;
            Assert.Equal(onShow.Length, riders.Length);
            Assert.Equal(onShow[i], BikeMeshes(riders[i]!));
        }
    }

    [Fact]
    public void The_panels_rank_the_bikes_by_their_tunables_and_step_with_the_arrows()
    {
        using var s = new LevelSession(Off_PlayerSelection.Name);
        s.RunFor(0.2f);
        var bikes = Off_PlayerSelection.Bikes;
        int Best(Func<BicycleVariant, float> tunable) =>
            Enumerable.Range(0, bikes.Length).MaxBy(i => tunable(bikes[i].Variant));
        // MaxBy gives the first index on a tie, here as in Best, so two equally good bikes still
        // agree as long as their bars are equal too.
        int BestBar(string bar) => Enumerable.Range(0, bikes.Length).MaxBy(i => Fill("Spec" + i, bar));
        Assert.Equal(Best(v => v.TopSpeed), BestBar("SpeedBar"));
        Assert.Equal(Best(v => v.BunnyHopStrength), BestBar("JumpBar"));
        Assert.Equal(Best(v => v.FrontFriction.X + v.RearFriction.X), BestBar("GripBar"));
        Assert.Equal(Best(v => v.AccelerationCurve().Evaluate(1f) / (v.FrameMass + 2f * v.WheelMass)), BestBar("AccelerationBar"));
        var racer = Array.FindIndex(bikes, b => b.Variant == BicycleVariants.Racer);
        // The tunable is in metres per second and the panel in km/h: 10 would read as "36 km/h".
        Assert.Equal($"{BicycleVariants.Racer.TopSpeed * 3.6f:0} km/h", Text("Spec" + racer, "SpeedValue"));

        Assert.True(s.Shown("Spec0"));
        s.Click("leftRightState_next");
        Assert.False(s.Shown("Spec0"));
        Assert.True(s.Shown("Spec1"));
        Assert.True(Screen().objectSelected[1].ActiveSelf);
        Assert.False(Screen().objectSelected[0].ActiveSelf);
    }
}
