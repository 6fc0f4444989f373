using System.Numerics;
using Freewheel.Content.Levels;
using Freewheel.Content.Scenes.Kit;
using Freewheel.Game.Levels;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The stunt mission's own interface, inside the level manager's canvas: riding controls and enter buttons, the
/// mission strip (targets, time), the start fade with the mission statement, the first mission's hint, the respawn
/// offer, the new-life notice and the checkpoint reward flash.
/// </summary>
public static class StuntMissionUi
{
    public sealed record Panels(MissionHud Hud);

    static readonly Vector2 EnterPosition = new(-310f, -102f);

    public static Panels Build(MissionController mission, LevelDialogsUi.Result ui, IReadOnlyList<float>? timeLimits = null)
    {
        // The enter buttons: left of the kit's restart keys in the top row; the controller presses the chosen one after a second, then swaps in its duplicate.
        mission.EnterExitButton = new Button[StuntBikesCount];
        mission.EnterExitButtonDuplicate = new GameObject[StuntBikesCount];
        for (int k = 0; k < StuntBikesCount; k++)
        {
            mission.EnterExitButton[k] = MenuKit.RoundButton(ui.Hud.Transform, "EnterExit" + k, "UP", MenuKit.TopRight, EnterPosition, 84f,
                MenuKit.Blue, mission.playButtonSound);
            var dup = MenuKit.RoundButton(ui.Hud.Transform, "EnterExit" + k + "Duplicate", "UP", MenuKit.TopRight, EnterPosition, 84f,
                MenuKit.Blue, mission.playButtonSound);
            dup.GameObject.SetActive(false);
            mission.EnterExitButtonDuplicate[k] = dup.GameObject;
        }

        // The mission strip.
        var strip = MenuKit.Box(ui.Hud.Transform, "MissionStrip", MenuKit.Top, new Vector2(0f, -56f), new Vector2(470f, 72f), new Color(0f, 0f, 0f, 0.4f), 36f);
        MenuKit.Box(strip.Transform, "TargetIcon", new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(40f, 40f), MenuKit.Gold, 8f);
        var targets = MenuKit.Text(strip.Transform, "Targets", "0 / 0", 34f, Color.White, new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(150f, 60f),
            TextAlignment.MiddleLeft, bold: true);
        var time = MenuKit.Text(strip.Transform, "TimeLeft", "0:00", 34f, Color.White, new Vector2(1f, 0.5f), new Vector2(-90f, 0f), new Vector2(150f, 60f),
            TextAlignment.MiddleRight, bold: true);
        var hud = strip.GameObject.AddComponent<MissionHud>();
        hud.mission = mission;
        hud.targetLabel = targets;
        hud.timeLabel = time;
        hud.onTimeUp.Add(mission.onfailcondition);
        if (timeLimits != null) hud.timeLimits = timeLimits.ToArray();

        // The checkpoint reward flash.
        var reward = MenuKit.Box(ui.Overlay, "Reward", MenuKit.Top, new Vector2(0f, -150f), new Vector2(300f, 70f), MenuKit.Gold, 35f);
        MenuKit.Text(reward.Transform, "Text", "CHECKPOINT +20", 28f, MenuKit.Ink, MenuKit.Center, Vector2.Zero, new Vector2(290f, 64f), bold: true);
        reward.GameObject.SetActive(false);
        mission.Reward = reward.GameObject;

        // The first mission's hint rides with the controls, so it leaves with them; it hangs under the mission strip,
        // clear of the kit's keys and of the bike.
        var hint = MenuKit.CardPanel(ui.Controls.Transform, "Hint", new Vector2(560f, 180f));
        hint.GetComponent<UiTransform>()!.PlaceCentred(MenuKit.Top, new Vector2(0f, -215f), new Vector2(560f, 180f));
        MenuKit.Text(hint.Transform, "HintText", "Up to pedal, Left/Right to steer, Space to hop.\nReach the gold markers!", 25f, MenuKit.Ink,
            MenuKit.Center, new Vector2(0f, 30f), new Vector2(540f, 90f));
        MenuKit.Button(hint.Transform, "HintDisapear", "GOT IT", MenuKit.Bottom, new Vector2(0f, 38f), new Vector2(200f, 56f), MenuKit.Green,
            () => hint.SetActive(false), 24f);
        hint.SetActive(false);
        mission.Hint = hint;

        // The respawn offer after a later fall, and the notice once a video paid for it.
        var respawnCard = MenuKit.Dialog(ui.Overlay, "RespawnPanel", "Wipe-out!", "Watch a video to get back on your last checkpoint.",
            new Vector2(700f, 420f), out var respawn);
        MenuKit.Button(respawnCard.Transform, "WatchAdToRespawn", "RESPAWN ▶ VIDEO", MenuKit.Center, new Vector2(0f, -40f), new Vector2(420f, 80f),
            MenuKit.Purple, mission.WatchAdToRespawn, 28f);
        MenuKit.Button(respawnCard.Transform, "OnTapRestart_respawn", "RESTART", MenuKit.Center, new Vector2(0f, -135f), new Vector2(300f, 70f),
            MenuKit.Blue, ui.Manager.OnTapRestart, 26f);
        mission.RespawnPanel = respawn;
        var lifeCard = MenuKit.Dialog(ui.Overlay, "GotNewLife", "Back on track!", "Ride on from your last checkpoint.", new Vector2(620f, 330f), out var life);
        MenuKit.Button(lifeCard.Transform, "GotNewLife_close", "RIDE", MenuKit.Bottom, new Vector2(0f, 60f), new Vector2(220f, 76f), MenuKit.Green,
            () => life.SetActive(false), 28f);
        mission.GotNewLife = life;

        // The start fade: the mission's number and statement over a draining bar.
        var fade = MenuKit.Screen(ui.Overlay, "FadeScreen", Color.FromHex("#1E2A3AF2"), active: false);
        var title = MenuKit.Text(fade.Transform, "MissionTitle", "MISSION", 76f, MenuKit.Gold, MenuKit.Center, new Vector2(0f, 150f), new Vector2(900f, 100f), bold: true);
        hud.missionLabel = title;
        mission.missionstatement = MenuKit.Text(fade.Transform, "missionstatement", "", 32f, Color.White, MenuKit.Center, new Vector2(0f, 10f),
            new Vector2(1000f, 170f));
        mission.Fill = MenuKit.Bar(fade.Transform, "Fill", MenuKit.Center, new Vector2(0f, -130f), new Vector2(520f, 26f), MenuKit.Accent, 1f);
        mission.FadeScreen = fade;
        return new Panels(hud);
    }

    const int StuntBikesCount = Prefabs.StuntBikes.Count;
}
