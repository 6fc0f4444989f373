/*
 * Builds the stunt bike showroom in two halves: BuildStage makes the 3D row of bikes with its
 * camera rig, and BikeCard makes the interface that drives it through a BikeRotate component.
 * Build joins them for the hub, adds the rider skin card and the way to the mission list, and
 * returns the component so that the caller can read the chosen bike. The Stage record carries what
 * the halves share: models, rig and the riders' looks. The Bikes table feeds both, and its order
 * has to match the kit bikes and the missions.
 */
using System.Globalization;
using System.Numerics;
using Freewheel.Content.Levels;
using Freewheel.Content.Prefabs;
using Freewheel.Content.Prefabs.Bicycle;
using Freewheel.Game.Selection;
using Freewheel.Game.Shell;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;
using Freewheel.Platform.UI;
using static Freewheel.Content.Scenes.Kit.MenuKit;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The hub's stunt bike panel: the four stunt bikes turning on their stands in a row, a camera rig that glides to
/// the one on show, buy and select, the rider's skins, and the way on to the mission list.
/// </summary>
public static class StuntShowroom
{
    /// <summary>
    /// Price is in coins, and 0 marks a bike that costs nothing. The three ratings are fractions of
    /// a full bar, handed to the bars without scaling.
    /// </summary>
    public sealed record StuntBike(string Name, int Price, float Speed, float Handling, float Braking);

    /// <summary>The showroom's bikes, in the order the missions use them.</summary>
    public static readonly StuntBike[] Bikes =
    {
        new("Street Jumper", 0, 0.55f, 0.7f, 0.6f),
        new("Air Rider", 300, 0.7f, 0.6f, 0.65f),
        new("Flip King", 800, 0.8f, 0.75f, 0.7f),
        new("Sky Dunker", 1500, 0.95f, 0.85f, 0.8f),
    };

    /// <summary>
    /// Distance between stands along x, which puts the four bikes at 0, 4, 8 and 12. Floor discs,
    /// stands and the floor itself derive from it, so they move together when it changes.
    /// </summary>
    public const float Spacing = 4f;

    /// <summary>The 3D showroom: the bikes on their stands in a row, the rider on each in one shared set of looks, the rig.</summary>
    public sealed record Stage(GameObject[] Models, Transform Rig, Camera Camera, Light Sun, RiderSkins.Looks Looks);

    /// <summary>
    /// The prefix goes only into the names of the environment root and the shared rider looks; the
    /// rig, camera, stands and floor keep fixed names.
    /// </summary>
    public static Stage BuildStage(string prefix = "")
    {
        var env = new GameObject(prefix + "StuntShowroom");
        var floor = new FlatMeshBuilder();
        // The factors 1.5 and 4 assume four bikes: the floor is centred at x = 6, midway between 0
        // and 12, with a length of 32. A longer Bikes table needs both changed.
        TrackMeshes.Box(floor, new Vector3(Spacing * 1.5f, -0.2f, 2f), 0f, new Vector3(Spacing * 4f + 16f, 0.2f, 18f), new Color(0.86f, 0.9f, 0.96f));
        var models = new GameObject[Bikes.Length];
        // One set of looks for all the riders, so a single skin change shows on each of them; it
        // leaves in the Stage for the skin selector.
        var shared = RiderSkins.NewLooks(prefix + "ShowroomRider");
        // The index k ties together the kit bike's id, the stand's place and the table row that
        // BikeCard reads later. Reordering Bikes alone would put the wrong name, price and ratings
        // beside a model.
        for (int k = 0; k < Bikes.Length; k++)
        {
            // The discs go into the same mesh as the floor, which is why they remain when a bike
            // model is switched off.
            TrackMeshes.Prism(floor, new Vector3(k * Spacing, -0.02f, 0f), 1.6f, 0.1f, 24, new Color(0.25f, 0.28f, 0.34f));
            var stand = new GameObject("Stand" + k, env.Transform);
            stand.Transform.Position = new Vector3(k * Spacing, 0.08f, 0f);
            // The bike as the missions ride it.
            var m = DisplayBicyclePrefab.Build(Prefabs.Kit.BikeKitPrefab.Looks(Prefabs.Kit.KitBikes.ById(k)), "StuntBikeModel" + k);
            // Passing false keeps the model's local pose, so it moves onto its stand; keeping the
            // world pose would leave each bike where it was built.
            m.Transform.SetParent(stand.Transform, false);
            // The rider is found by child name; a model without that child is simply left
            // undressed.
            if (m.Transform.Find(DisplayBicyclePrefab.RiderName) is { } figure) RiderSkins.Wear(figure.GameObject, shared);
            var turn = m.AddComponent<Turntable>();
            turn.degreesPerSecond = 25f;
            turn.startYaw = 60f;
            models[k] = m;
        }
        var floorObject = new GameObject("Floor", env.Transform);
        floorObject.AddComponent<MeshFilter>().SharedMesh = floor.Build("StuntShowroomFloor");
        floorObject.AddComponent<MeshRenderer>().SharedMaterial = new Material("StuntShowroomFloor", Color.White) { DoubleSided = true };
        var sun = new GameObject("Sun", env.Transform);
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.1f;
        // The rig is a root object of its own, not a child of the environment, so it can travel
        // along the row while the stands stay put.
        var rig = new GameObject("ShowroomRig");
        // With the rig at the origin, the camera's local offset and the point it looks at below
        // share one frame. Both have x = -1.1, so the view runs straight along z and the first
        // bike, at x = 0, stands to one side of its centre.
        rig.Transform.Position = new Vector3(0f, 0f, 0f);
        var cam = new GameObject("Main Camera", rig.Transform) { Tag = Camera.MainCameraTag };
        cam.Transform.LocalPosition = new Vector3(-1.1f, 1.7f, -5.2f);
        cam.Transform.LookAt(new Vector3(-1.1f, 0.55f, 0f));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        return new Stage(models, rig.Transform, camera, light, shared);
    }

    /// <summary>
    /// The bike card: name and statistics of the bike on show, the arrows, buy or select, and the balance; the
    /// showroom component on <paramref name="holder"/> runs it. <paramref name="click"/> plays the screen's click.
    /// </summary>
    public static BikeRotate BikeCard(GameObject holder, Transform uiRoot, Stage stage, Action click)
    {
        var models = stage.Models;
        var showroom = holder.AddComponent<BikeRotate>();
        showroom.root = stage.Rig;
        // Clear of the top row of pills and buttons.
        var side = CardPanel(holder.Transform, "BikeCard", new Vector2(460f, 550f));
        // Anchored to the middle of the left edge: centred 270 in and 460 wide, the card spans 40
        // to 500 from that edge.
        side.GetComponent<UiTransform>()!.PlaceCentred(new Vector2(0f, 0.5f), new Vector2(270f, -15f), new Vector2(460f, 550f));
        var s = side.Transform;
        Text(s, "Title", "Stunt bikes", 44f, Ink, Top, new Vector2(0f, -46f), new Vector2(420f, 60f), bold: true);
        // Despite the field's name, this label shows the coin balance; the bike's name is fixed
        // text inside each statistics group.
        showroom.BikeNameUI = Text(s, "Coins", "Coins: 0", 26f, Muted, Top, new Vector2(0f, -100f), new Vector2(420f, 36f), bold: true);
        showroom.bikes = new BikeRotate.Bikes[Bikes.Length];
        for (int k = 0; k < Bikes.Length; k++)
        {
            var b = Bikes[k];
            // One statistics group per bike, stacked in the same place, so just the first starts
            // active and the component needs each group to swap them.
            var stats = Group(s, "BikeStats" + k, active: k == 0);
            var st = stats.Transform;
            Text(st, "Name", b.Name, 34f, Red, Top, new Vector2(0f, -175f), new Vector2(300f, 50f), bold: true);
            Stat(st, "Speed", b.Speed, -240f);
            Stat(st, "Handling", b.Handling, -285f);
            Stat(st, "Braking", b.Braking, -330f);
            showroom.bikes[k] = new BikeRotate.Bikes
            {
                playerCar = models[k], maxSpeed = b.Speed, maxHandling = b.Handling, maxBraking = b.Braking, price = b.Price, bikeStats = stats,
            };
        }
        // Buy and select share one position and size, so they would overlap if both showed; the
        // component gets both objects to choose between them.
        var buy = Button(s, "BuyCar", "", Bottom, new Vector2(0f, 150f), new Vector2(300f, 80f), Gold, showroom.BuyCar, 34f, Ink).Then(click);
        Text(buy.Transform, "Price", "", 34f, Ink, Center, new Vector2(20f, 0f), new Vector2(200f, 70f), bold: true);
        Box(buy.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(40f, 40f), Brown, 20f);
        showroom.buyCarButton = buy.GameObject;
        showroom.selectCarButton = Button(s, "BikeSelect", "SELECT", Bottom, new Vector2(0f, 150f), new Vector2(300f, 80f), Green, showroom.BikeSelect, 34f)
            .Then(click).GameObject;
        // The arrows: the left one steps back ("Right"), the right one steps on ("Left").
        showroom.left = RoundButton(s, "Right", "<", Top, new Vector2(-190f, -175f), 60f, Blue, showroom.Right).GameObject;
        showroom.right = RoundButton(s, "Left", ">", Top, new Vector2(190f, -175f), 60f, Blue, showroom.Left).GameObject;

        // Parented to the interface root rather than the holder, so the dialog doesn't depend on
        // the panel being active.
        var shortCard = Dialog(uiRoot, "shortageCoins", "Not enough coins", "Finish missions or watch a video for more coins.", new Vector2(640f, 340f),
            out var shortage);
        Button(shortCard.Transform, "CloseShortage", "OK", Bottom, new Vector2(0f, 60f), new Vector2(220f, 76f), Blue, () => shortage.SetActive(false));
        showroom.shortageCoins = shortage;
        return showroom;
    }

    public static BikeRotate Build(MainScene hub, Transform uiRoot)
    {
        var stage = BuildStage();
        var models = stage.Models;
        // The hub gets the rig, not the camera on it, so moving hub.cam carries the camera along
        // with its offset.
        hub.cam = stage.Rig.GameObject;
        hub.testpoint = new GameObject("CameraPoint");
        hub.Bikes = models;

        var panel = Group(uiRoot, "SelectionPanel", active: false);
        hub.SelectionPanel = panel;
        var p = panel.Transform;
        var showroom = BikeCard(panel, uiRoot, stage, hub.playButtonSound);
        // Looked up by the name BikeCard gives its card; renaming it there makes this null and the
        // next line fail.
        var s = p.Find("BikeCard")!;
        // The models are world objects, not children of the panel, so they have to be hidden one
        // by one. LevelSelection is read at the click because the menu assigns it only after this
        // method has returned.
        Button(s, "OpenMissions", "MISSIONS", Bottom, new Vector2(0f, 56f), new Vector2(380f, 80f), Red,
            () => { panel.SetActive(false); foreach (var m in models) m.SetActive(false); hub.LevelSelection?.SetActive(true); }, 34f)
            .Then(hub.playButtonSound);

        // The rider's skin, changed where the player sees it; the rider's studio and the bike garage show more.
        var riderCard = CardPanel(p, "RiderCard", new Vector2(380f, 230f));
        // Anchored to the bottom right corner: 380 wide and centred 230 in, the card ends 40 short
        // of the right edge.
        riderCard.GetComponent<UiTransform>()!.PlaceCentred(new Vector2(1f, 0f), new Vector2(-230f, 150f), new Vector2(380f, 230f));
        // Works on the same looks the four riders wear, so a new skin appears on the stage at
        // once, whichever bike is on show.
        var skins = RiderSkins.Selector(riderCard, stage.Looks);
        var r = riderCard.Transform;
        Text(r, "Title", "Rider skin", 30f, Ink, Top, new Vector2(0f, -34f), new Vector2(340f, 44f), bold: true);
        var chooser = riderCard.AddComponent<Freewheel.Game.Levels.RiderChooser>();
        chooser.selection = skins;
        chooser.skinNames = RiderSkins.Names;
        chooser.skinLabel = Text(r, "SkinName", "", 28f, Purple, Top, new Vector2(0f, -100f), new Vector2(150f, 44f), bold: true);
        RoundButton(r, "Prev", "<", Top, new Vector2(-130f, -100f), 64f, Purple, chooser.Prev).Then(hub.playButtonSound);
        RoundButton(r, "Next", ">", Top, new Vector2(130f, -100f), 64f, Purple, chooser.Next).Then(hub.playButtonSound);
        Button(r, "OpenRiderShowcase", "Rider studio", Bottom, new Vector2(-88f, 44f), new Vector2(164f, 56f), Purple,
            () => Freewheel.Platform.Core.Scenes.Load(RiderShowcase.BuildIndex), 22f).Then(hub.playButtonSound);
        Button(r, "OpenBikeShowcase", "Bike garage", Bottom, new Vector2(88f, 44f), new Vector2(164f, 56f), Blue,
            () => Freewheel.Platform.Core.Scenes.Load(BikeShowcase.BuildIndex), 22f).Then(hub.playButtonSound);

        Button(p, "MainMenu", "Back", TopRight, new Vector2(-130f, -140f), new Vector2(200f, 64f), Card, hub.MainMenu, 30f, Ink);

        // The stands stay, the bikes on them come and go with the panel.
        foreach (var m in models) m.SetActive(false);
        return showroom;
    }

    /// <summary>
    /// Adds one rating row: the label on the left and a bar at the same height. The value is the
    /// bar's fill, so 0.55 shows a little over half.
    /// </summary>
    static void Stat(Transform parent, string name, float value, float y)
    {
        Text(parent, name, name, 24f, Muted, Top, new Vector2(-120f, y), new Vector2(160f, 34f), TextAlignment.MiddleLeft);
        Bar(parent, name + "Bar", Top, new Vector2(80f, y), new Vector2(220f, 20f), Accent, value);
    }
}
