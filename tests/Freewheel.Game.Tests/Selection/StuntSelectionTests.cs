/*
 * Checks the stunt side of the selection screens: the bike showroom, the rider skins, the level
 * and mission panels, the slow-motion flip, and the switching on and placing of the chosen bike.
 * Scene is the common way in: it creates a world, writes saved values, loads a scene whose content
 * comes from the test's builder, and returns the component built there. The builders below it make
 * small sets of objects by hand and wire them into the component's fields. Tests then call the
 * component as a button would, step the world and compare saved values, visible objects and time
 * settings.
 */
using System.Numerics;
using Freewheel.Game.Selection;
using Freewheel.Game.Shell;
using Freewheel.Game.Tests.Levels;
using Freewheel.Platform.Core;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Tests.Selection;

public class StuntSelectionTests
{
    /// <summary>
    /// The builder runs while the scene loads, so the objects belong to that scene, and its result
    /// is caught in a local variable. The before callback runs between the creation of the world
    /// and the load, which is the moment for saved values that the component reads on starting. The
    /// caller disposes the world.
    /// </summary>
    static (LevelTestWorld world, T component) Scene<T>(Func<T> build, Action? before = null) where T : class
    {
        T? built = null;
        // The build numbers matter: Before is 6 and Screen is 7, so the back button has a scene
        // directly ahead of it to load.
        var w = new LevelTestWorld(r => { r.Add(7, "Screen", _ => built = build()); r.Add(6, "Before", _ => { }); r.Add(8, "scene1", _ => { }); });
        before?.Invoke();
        w.Load("Screen");
        w.Step();
        return (w, built!);
    }

    /// <summary>
    /// Makes one bike per price, so the number of arguments sets the length of the showroom.
    /// </summary>
    static BikeRotate Showroom(params int[] prices)
    {
        var go = new GameObject("SelectionPanel");
        var s = go.AddComponent<BikeRotate>();
        s.bikes = prices.Select((p, i) =>
        {
            var model = new GameObject("Bike" + i);
            // Bikes stand 4 units apart along X, which puts bike 3 at X = 12.
            model.Transform.Position = new Vector3(4f * i, 0f, 0f);
            return new BikeRotate.Bikes { playerCar = model, price = p, bikeStats = new GameObject("Stats" + i) };
        }).ToArray();
        var buy = new GameObject("BuyCar");
        // The price is shown by a label below the buy button, and the test finds it by searching
        // the button's children.
        new GameObject("Caption", buy.Transform).AddComponent<Label>();
        s.buyCarButton = buy;
        s.selectCarButton = new GameObject("BikeSelect");
        s.shortageCoins = new GameObject("shortageCoins");
        s.shortageCoins.SetActive(false);
        // The object names are crossed with the fields: the field left holds the object named
        // Right. The tests go by the fields.
        s.left = new GameObject("Right");
        s.right = new GameObject("Left");
        s.BikeNameUI = new GameObject("Coins").AddComponent<Label>();
        s.root = new GameObject("Rig").Transform;
        return s;
    }

    [Fact]
    public void A_free_bike_is_owned_at_once_and_an_exact_balance_buys_the_next_one_leaving_nothing()
    {
        // Prices are 0, 300, 800 and 1500 with a balance of 300: bike 0 is free, and bike 1 takes
        // exactly the whole balance.
        var (w, s) = Scene(() => Showroom(0, 300, 800, 1500), () => Prefs.SetInt("Score", 300));
        using var _ = w;
        Assert.Equal(1, Prefs.GetInt("Owned0"));
        Assert.False(s.buyCarButton!.ActiveSelf);
        Assert.True(s.selectCarButton!.ActiveSelf);

        // Left moves on to the next higher index, here from 0 to 1.
        s.Left();
        Assert.Equal(1, Prefs.GetInt("SelectedBike")); // stored at once, before any select
        Assert.True(s.buyCarButton.ActiveSelf);
        Assert.Equal("300", s.buyCarButton.GetComponentInChildren<Label>()!.Text);
        s.BuyCar();
        Assert.Equal(0, Prefs.GetInt("Score"));
        Assert.Equal(1, Prefs.GetInt("Owned1"));
        Assert.True(s.selectCarButton.ActiveSelf);
        s.BikeSelect();
        Assert.Equal(1, s.ChosenBike);

        // Bike 2 costs 800 and the balance is now 0, so the purchase is refused and the shortage
        // panel opens.
        s.Left();
        s.BuyCar();
        Assert.True(s.shortageCoins!.ActiveSelf);
        Assert.Equal(0, Prefs.GetInt("Owned2"));
        Assert.Equal(1, s.ChosenBike); // browsing to a bike not bought does not choose it
    }

    [Fact]
    public void The_arrows_stay_within_the_four_bikes_and_the_camera_glides_to_the_one_on_show()
    {
        var (w, s) = Scene(() => Showroom(0, 1, 1, 1));
        using var _ = w;
        w.Step();
        Assert.False(s.left!.ActiveSelf);
        Assert.True(s.right!.ActiveSelf);
        // Three moves go from bike 0 to bike 3, the last one, where the arrow held in right
        // disappears.
        s.Left(); s.Left(); s.Left();
        w.Step();
        Assert.Equal(3, s.currentBike);
        Assert.False(s.right.ActiveSelf);
        Assert.True(s.left.ActiveSelf);
        w.Seconds(1.5f);
        // The rig should have reached bike 3 at 4 * 3 = 12, give or take 0.1. The wait before this
        // is needed because it glides there over several frames.
        Assert.InRange(s.root!.Position.X, 11.9f, 12.1f);
        s.Right();
        Assert.Equal(2, Prefs.GetInt("SelectedBike"));
    }

    /// <summary>
    /// Builds a rider with count skins, heads and eye colours in step, so one index picks all
    /// three. Names such as skin2 let a test tell which texture is on the material.
    /// </summary>
    static TextureSelection Skins(int count)
    {
        var go = new GameObject("Rider");
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterials = new Material?[] { new("Skin"), new("Head"), new("Eyes") };
        var t = go.AddComponent<TextureSelection>();
        t.Mesh = r;
        t.Skins = Enumerable.Range(0, count).Select(i => new Texture2D(1, 1) { Name = "skin" + i }).ToArray();
        t.Heads = Enumerable.Range(0, count).Select(i => new Texture2D(1, 1) { Name = "head" + i }).ToArray();
        // Eyes differ by colour, not by texture: the red part is i / 3, so index 2 gives about
        // 0.667.
        t.Eyes = Enumerable.Range(0, count).Select(i => new Platform.Maths.Color(i / 3f, 0f, 0f)).ToArray();
        return t;
    }

    [Fact]
    public void Rider_skins_wrap_both_ways_and_the_materials_show_the_chosen_one()
    {
        var (w, t) = Scene(() => Skins(3), () => Prefs.SetInt("SelectedTexture", 2));
        using var _ = w;
        Assert.Equal("skin2", t.SkinMat!.MainTexture!.Name);
        // With three skins, Next goes from 2 round to 0, and Prev then goes from 0 back to 2.
        t.Next();
        Assert.Equal(0, Prefs.GetInt("SelectedTexture"));
        Assert.Equal("skin0", t.SkinMat.MainTexture!.Name);
        Assert.Equal("head0", t.HeadMat!.MainTexture!.Name);
        t.Prev();
        Assert.Equal(2, Prefs.GetInt("SelectedTexture"));
        Assert.Equal(2f / 3f, t.EyesMat!.Color.R, 3);
    }

    /// <summary>
    /// Makes a panel with a button and a lock per level. With missions it adds three groups, whose
    /// entries in the button, lock, container and threshold arrays belong together by index.
    /// </summary>
    static LevelSelection Panel(int levels, bool missions = false)
    {
        var go = new GameObject("LevelSelection");
        var p = go.AddComponent<LevelSelection>();
        p.Levels = Enumerable.Range(0, levels).Select(i => { var b = new GameObject("L" + i); b.AddComponent<Button>(); return b; }).ToArray();
        p.LevelLocks = Enumerable.Range(0, levels).Select(i => new GameObject("Lock" + i)).ToArray();
        if (missions)
        {
            p.IsMissionBased = true;
            p.Missions = Enumerable.Range(0, 3).Select(i => { var b = new GameObject("M" + i); b.AddComponent<Button>(); return b; }).ToArray();
            p.MissionLocks = Enumerable.Range(0, 3).Select(i => new GameObject("MLock" + i)).ToArray();
            p.LevelsContainer = Enumerable.Range(0, 3).Select(i => new GameObject("C" + i)).ToArray();
            // A group's threshold is compared with the saved UL value, which counts levels from 0.
            p.LevelsMissionWise = new[] { 0, 5, 10 };
        }
        return p;
    }

    [Fact]
    public void The_level_panel_opens_levels_up_to_UL_and_repairs_a_UL_beyond_its_buttons()
    {
        // UL is the index of the highest open level. 45 lies beyond 30 buttons, so it is brought
        // down to 29, the last index, and saved.
        var (w, p) = Scene(() => Panel(30), () => Prefs.SetInt("UL", 45));
        using var _ = w;
        Assert.Equal(29, Prefs.GetInt("UL"));
        Assert.All(p.Levels, l => Assert.True(l.GetComponent<Button>()!.Interactable));

        // A changed saved value shows only after Refresh. With UL at 0 just the first button is
        // open and its lock is hidden.
        Prefs.SetInt("UL", 0);
        p.Refresh();
        Assert.True(p.Levels[0].GetComponent<Button>()!.Interactable);
        Assert.False(p.Levels[1].GetComponent<Button>()!.Interactable);
        Assert.True(p.LevelLocks[1].ActiveSelf);
        Assert.False(p.LevelLocks[0].ActiveSelf);
    }

    [Fact]
    public void Mission_groups_open_when_their_measure_is_below_UL_and_a_pick_makes_the_level_current()
    {
        var (w, p) = Scene(() => Panel(30, missions: true), () => Prefs.SetInt("UL", 6));
        using var _ = w;
        // With UL at 6 the thresholds 0 and 5 lie below it and 10 does not, which gives 2. All
        // three mission buttons are open nevertheless, the one at index 2 included.
        Assert.Equal(2, p.UnlockedMissions);
        Assert.All(p.Missions, m => Assert.True(m.GetComponent<Button>()!.Interactable));
        // A pick goes to two places, the shared static index and the saved value, and both must
        // agree.
        p.SelectLevel(4);
        Assert.Equal(4, GlobalScripts.CurrLevelIndex);
        Assert.Equal(4, Prefs.GetInt("CurrentMission"));
    }

    [Fact]
    public void The_mission_list_opens_one_level_on_a_fresh_install_and_loads_scene1_ten_seconds_after_a_pick()
    {
        var (w, list) = Scene(() =>
        {
            var go = new GameObject("MissionOneSelection");
            var l = go.AddComponent<MissionOneSelection>();
            l.loading = new GameObject("loading");
            l.loading.SetActive(false);
            l.levelsContent = Enumerable.Range(0, 15).Select(i =>
            {
                var b = new GameObject("OnBtnLevel" + (i + 1));
                // Buttons start closed, so an open one proves that the list opened it.
                b.AddComponent<Button>().Interactable = false;
                new GameObject("Number", b.Transform);
                new GameObject("Lock", b.Transform);
                return b;
            }).ToArray();
            return l;
        });
        using var _ = w;
        w.Step();
        // A fresh install has no saved value here; the list itself writes 1, which opens one
        // level.
        Assert.Equal(1, Prefs.GetInt("Tank1"));
        Assert.True(list.levelsContent[0].GetComponent<Button>()!.Interactable);
        Assert.False(list.levelsContent[1].GetComponent<Button>()!.Interactable);
        // The button's name counts from 1 and the stored index from 0, so level 3 is stored as 2.
        list.OnBtnLevel3();
        Assert.Equal(2, GlobalScripts.CurrLevelIndex);
        Assert.True(list.loading!.ActiveSelf);
        // The two waits bracket the ten-second delay: still on this screen at 9.8 seconds, in
        // scene1 by 10.2.
        w.Seconds(9.8f);
        Assert.Equal("Screen", w.ActiveScene);
        w.Seconds(0.4f);
        Assert.Equal("scene1", w.ActiveScene);
    }

    [Fact]
    public void The_mission_list_back_button_loads_the_scene_before_it()
    {
        // The back button works on a bare component, with no levels or loading image wired up.
        var (w, list) = Scene(() => new GameObject("List").AddComponent<MissionOneSelection>());
        using var _ = w;
        list.OnBtnBack();
        w.Step();
        Assert.Equal("Before", w.ActiveScene);
    }

    /// <summary>A bike with the given tag whose model the slow-motion flip turns.</summary>
    static CarRotate FlippingBike(string tag)
    {
        var bike = new GameObject("Bike") { Tag = tag };
        var model = new GameObject("Model", bike.Transform);
        var f = bike.AddComponent<CarRotate>();
        // Both fields point at the same child, so the flip turns the model and leaves the bike's
        // own transform alone.
        f.cars = model.Transform;
        f.carsTransform = model.Transform;
        return f;
    }

    [Fact]
    public void A_flip_slows_the_world_spins_the_model_and_leaving_restores_the_time_but_not_the_physics_step()
    {
        var (w, flip) = Scene(() => FlippingBike("Red"));
        using var _ = w;
        // The test sets this flag by hand to begin the flip; slowing and spinning then happen in
        // the frames that follow.
        flip.updateOn = true;
        w.Step(3);
        Assert.Equal(0.3f, Time.TimeScale, 4);
        Assert.Equal(0.003f, Time.FixedDeltaTime, 5);
        Assert.NotEqual(Quaternion.Identity, flip.cars!.LocalRotation);
        // Leaving takes both flags: updateOn goes off and carRotateUpdate comes on. One frame
        // later the time scale is 1 and the model is upright again.
        flip.updateOn = false;
        flip.carRotateUpdate = true;
        w.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(Quaternion.Identity, flip.cars.LocalRotation);
        Assert.True(flip.carRotateUpdate);
        // carRotateUpdate outlasts the reset and clears itself within this wait. The physics step
        // stays at 0.003 throughout, so code that relies on it must not expect leaving a flip to
        // restore it.
        w.Seconds(3.2f);
        Assert.False(flip.carRotateUpdate);
        Assert.Equal(0.003f, Time.FixedDeltaTime, 5);
    }

    [Theory]
    [InlineData("Red", true)]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    public void Only_a_bike_carrying_a_riders_tag_flips(string tag, bool flips)
    {
        var (w, flip) = Scene(() => FlippingBike(tag));
        using var _ = w;
        flip.updateOn = true;
        w.Step(3);
        // Without a matching tag the same flag does nothing: time keeps running at 1 and the model
        // does not turn.
        Assert.Equal(flips ? 0.3f : 1f, Time.TimeScale, 4);
        Assert.Equal(flips, flip.cars!.LocalRotation != Quaternion.Identity);
    }

    [Fact]
    public void The_chosen_stunt_bike_is_switched_on_and_the_start_placer_puts_the_first_rider_on_its_pose()
    {
        // Scene returns only what the builder returns, so the bikes and the pose are also kept in
        // locals for the checks below.
        GameObject[] bikes = null!;
        Transform pose = null!;
        var (w, _) = Scene(() =>
        {
            bikes = Enumerable.Range(0, 4).Select(i => { var b = new GameObject("Bike" + i); b.SetActive(false); return b; }).ToArray();
            new GameObject("RiderSelect").AddComponent<RiderSelect>().bikes = bikes;
            var mission = new GameObject("MissionController");
            // Switched off before it gets its component; it is here to hold the player array,
            // which is the same array of bikes.
            mission.SetActive(false);
            mission.AddComponent<Freewheel.Game.Levels.MissionController>().player = bikes;
            var start = new GameObject("StuntStart");
            start.Transform.Position = new Vector3(5f, 1f, 9f);
            start.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
            pose = start.Transform;
            new GameObject("PlayerTransform").AddComponent<PlayerTransform>().playerpos = pose;
            return bikes;
        }, () => Prefs.SetInt("SelectedBike", 2));
        using var __ = w;
        // The saved choice 2 switches on the bike at index 2 and no other.
        Assert.Equal(new[] { false, false, true, false }, bikes.Select(b => b.ActiveSelf));
        // The pose goes to the first entry of the array, whichever bike was chosen.
        Assert.Equal(pose.Position, bikes[0].Transform.Position);
        // The dot product of two unit quaternions is near 1 when they describe the same turn,
        // which leaves room for rounding.
        Assert.True(Quaternion.Dot(pose.Rotation, bikes[0].Transform.Rotation) > 0.999f);
    }
}
