using Freewheel.Game.Selection;
using Freewheel.Platform.Core;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Playtests;

/// <summary>The two customisation showcases of the stunt bike panel: the bike garage and the rider's studio.</summary>
public class StuntShowcasePlaytests
{
    static string Label(string name) => GameObject.Find(name)!.GetComponent<Label>()!.Text;

    [Fact]
    public void The_bike_panel_opens_the_garage_where_a_bike_is_bought_and_chosen_and_stays_so_after_a_reset()
    {
        using var s = new LevelSession("ModeHub", ("PrivacyPolicy", 1), ("Score", 500));
        s.RunFor(0.5f);
        Assert.True(s.Shown("rewardPanelCanvas")); // a fresh install's first reward waits
        s.Click("CloseDailyReward");
        s.Click("Play");
        s.Click("OnOkay");
        s.RunFor(0.2f);
        // The panel names the skin on show and changes it on the rider at once.
        Assert.Equal("Classic", Label("SkinName"));
        s.Click("Next");
        Assert.Equal("Ocean", Label("SkinName"));
        Assert.Equal(1, Prefs.GetInt("SelectedTexture"));
        s.Click("OpenBikeShowcase");
        s.RunFor(0.5f);
        Assert.Equal("BikeShowcase", Scenes.ActiveName);
        Assert.True(s.Shown("StuntBikeModel0"));
        Assert.Equal("Coins: 500", Label("Coins"));
        // The garage's rider wears the skin just chosen.
        var looks = GameObject.Find("BikerManager")!.GetComponent<TextureSelection>()!;
        Assert.Equal("OutfitOcean", looks.SkinMat!.MainTexture!.Name);

        // The second bike comes on show at once: the camera glides to it, its price waits on the buy button.
        var rig = GameObject.Find("ShowroomRig")!.Transform;
        s.Click("Left");
        s.RunFor(1f);
        Assert.InRange(rig.Position.X, 3.8f, 4.2f);
        Assert.True(s.Shown("BikeStats1"));
        Assert.Equal("300", GameObject.Find("BuyCar")!.GetComponentInChildren<Label>()!.Text);
        s.Click("BuyCar");
        Assert.Equal(200, Prefs.GetInt("Score"));
        Assert.Equal(1, Prefs.GetInt("Owned1"));
        Assert.False(s.Shown("BuyCar"));
        s.Click("BikeSelect");
        Assert.Equal(1, Prefs.GetInt("SelectedBike"));

        // A reset builds the garage again from the store: the bike stays bought and chosen, the coins spent.
        s.Click("ResetScene");
        s.RunFor(0.5f);
        Assert.Equal("BikeShowcase", Scenes.ActiveName);
        Assert.Equal(1, Prefs.GetInt("SelectedBike"));
        Assert.Equal("Coins: 200", Label("Coins"));
        s.Click("Left");
        s.RunFor(0.1f);
        Assert.True(s.Shown("BikeSelect"));
        Assert.False(s.Shown("BuyCar"));
        Assert.Equal(200, Prefs.GetInt("Score"));
        // Too dear: the third bike asks for more coins and changes nothing.
        s.Click("Left");
        s.Click("BuyCar");
        Assert.True(s.Shown("shortageCoins"));
        Assert.Equal(200, Prefs.GetInt("Score"));
        Assert.Equal(0, Prefs.GetInt("Owned2"));

        // Back: the hub opens on its bike panel.
        s.Click("CloseShortage");
        s.Click("BackToBikePanel");
        s.RunFor(0.5f);
        Assert.Equal("ModeHub", Scenes.ActiveName);
        Assert.True(s.Shown("SelectionPanel"));
        Assert.False(s.Shown("MainMenuPanel"));
        Assert.False(s.Shown("rewardPanelCanvas")); // a step back within the stunt menu: the reward waits for the next visit
        Assert.Equal("Ocean", Label("SkinName"));
    }

    [Fact]
    public void The_sky_and_light_buttons_change_the_showcase_at_once()
    {
        using var s = new LevelSession("BikeShowcase");
        s.RunFor(0.3f);
        var cam = Camera.Main!;
        var sun = GameObject.Find("Sun")!.Transform;
        Assert.Equal(CameraClearFlags.Skybox, cam.ClearFlags);
        s.Click("SkyToggle");
        Assert.Equal(CameraClearFlags.SolidColor, cam.ClearFlags);
        s.Click("SkyToggle");
        Assert.Equal(CameraClearFlags.Skybox, cam.ClearFlags);

        // The light first follows the camera, shining the way it looks; then it stays where it was left.
        Assert.Null(sun.Parent);
        var before = sun.Rotation;
        s.Click("MatchLightRotationToggle");
        Assert.Same(cam.Transform, sun.Parent);
        Assert.Equal(System.Numerics.Quaternion.Identity, sun.Rotation);
        Assert.NotEqual(before, sun.Rotation);
        s.Click("MatchLightRotationToggle");
        Assert.Null(sun.Parent);
        Assert.Equal(System.Numerics.Quaternion.Identity, sun.Rotation);
    }

    [Fact]
    public void The_riders_studio_shows_the_chosen_bike_dresses_the_rider_skin_by_skin_and_keeps_the_skin()
    {
        using var s = new LevelSession("RiderShowcase", ("SelectedBike", 2), ("SelectedTexture", 0));
        s.RunFor(0.3f);
        Assert.True(s.Shown("StuntBikeModel2"));
        Assert.False(s.Shown("StuntBikeModel0"));
        var skin = GameObject.Find("Manager")!.GetComponent<TextureSelection>()!;
        var rider = GameObject.Find("StuntBikeModel2")!.GetComponentsInChildren<MeshRenderer>().Where(r => r.SharedMaterial == skin.SkinMat).ToList();
        Assert.NotEmpty(rider);
        Assert.Equal("Classic", Label("SkinName"));
        Assert.Equal("OutfitClassic", skin.SkinMat!.MainTexture!.Name);

        s.Click("NextSkin");
        Assert.Equal("Ocean", Label("SkinName"));
        Assert.Equal("OutfitOcean", skin.SkinMat.MainTexture!.Name);
        Assert.Equal(1, Prefs.GetInt("SelectedTexture"));
        s.Click("PrevSkin");
        s.Click("PrevSkin");
        Assert.Equal("Neon", Label("SkinName"));
        Assert.Equal(Freewheel.Content.Prefabs.RiderSkins.Count - 1, Prefs.GetInt("SelectedTexture"));

        s.Click("ResetScene");
        s.RunFor(0.3f);
        var again = GameObject.Find("Manager")!.GetComponent<TextureSelection>()!;
        Assert.NotSame(skin, again);
        Assert.Equal("Neon", Label("SkinName"));
        Assert.Equal("OutfitNeon", again.SkinMat!.MainTexture!.Name);
        Assert.True(s.Shown("StuntBikeModel2"));
    }
}
