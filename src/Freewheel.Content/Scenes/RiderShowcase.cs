using System.Numerics;
using Freewheel.Content.Prefabs;
using Freewheel.Content.Scenes.Kit;
using Freewheel.Content.Sounds;
using Freewheel.Game.Levels;
using Freewheel.Game.Selection;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;
using static Freewheel.Content.Scenes.Kit.MenuKit;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The rider's studio, reached from the hub's stunt bike panel: the rider beside the chosen bike, close up on a
/// turntable, dressed skin by skin (kept in the store at once), under a sky or a plain studio and a light that can
/// follow the camera.
/// </summary>
public static class RiderShowcase
{
    public const int BuildIndex = 19;
    public const string Name = "RiderShowcase";

    public static void Build(Scene scene)
    {
        SoundManagerPrefab.Create();
        var stage = StuntShowroom.BuildStage("Studio");
        // Only the chosen bike stands; the camera comes close to its rider.
        foreach (var m in stage.Models) m.SetActive(false);
        var chosen = new GameObject("RiderSelect").AddComponent<RiderSelect>();
        chosen.bikes = stage.Models;
        var cam = stage.Camera.Transform;
        cam.LocalPosition = new Vector3(-1.2f, 1.45f, -3.1f);
        cam.LookAt(new Vector3(-0.55f, 0.95f, 0f));
        int k = Math.Clamp(Freewheel.Platform.Storage.Prefs.GetInt("SelectedBike"), 0, stage.Models.Length - 1);
        stage.Rig.Position = new Vector3(k * StuntShowroom.Spacing, 0f, 0f);

        var manager = new GameObject("Manager");
        var skins = RiderSkins.Selector(manager, stage.Looks);
        var controls = manager.AddComponent<Manager>();
        var canvas = ShowcaseKit.Bar(controls, "Rider studio", stage.Camera, stage.Sun);

        var card = CardPanel(canvas.Transform, "SkinCard", new Vector2(420f, 300f));
        card.GetComponent<UiTransform>()!.PlaceCentred(new Vector2(0f, 0.5f), new Vector2(250f, 10f), new Vector2(420f, 300f));
        var c = card.Transform;
        Text(c, "Title", "Rider skin", 40f, Ink, Top, new Vector2(0f, -46f), new Vector2(380f, 56f), bold: true);
        var name = Text(c, "SkinName", "", 36f, Purple, Center, new Vector2(0f, 10f), new Vector2(220f, 56f), bold: true);
        var chooser = card.AddComponent<RiderChooser>();
        chooser.selection = skins;
        chooser.skinLabel = name;
        chooser.skinNames = RiderSkins.Names;
        RoundButton(c, "PrevSkin", "<", Center, new Vector2(-150f, 10f), 68f, Purple, chooser.Prev).Then(Click);
        RoundButton(c, "NextSkin", ">", Center, new Vector2(150f, 10f), 68f, Purple, chooser.Next).Then(Click);
        Text(c, "Line", "Your rider wears it on every mission.", 22f, Muted, Bottom, new Vector2(0f, 48f), new Vector2(380f, 34f));
    }

    static void Click() => Freewheel.Game.Shell.SoundManager._SoundManager?.playButtonClickSound();
}
