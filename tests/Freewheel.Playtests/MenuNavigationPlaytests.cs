using System.Text.Json;

namespace Freewheel.Playtests;

/// <summary>
/// The menus played without a mouse: from a fresh install's consent screen through the hub, the off-road level
/// menu and the bike choice to riding level 1, then home through the pause panel, once with the keyboard only and
/// once with a gamepad only.
/// </summary>
public class MenuNavigationPlaytests
{
    // Each screen's focus starts on its first button (a dialog's on its main choice); the keys move it from there.
    const string Keyboard = """
        0.8 press Enter     # shows the focus on "Accept and play"
        1.2 press Enter
        4.0 press Tab       # daily reward: from Claim to its close button
        4.3 press Enter
        4.6 press Enter     # the hub's PLAY
        5.0 press Tab
        5.3 press Enter     # off-road
        13.0 press Enter    # closes the house advert over the level menu
        14.0 press Tab
        14.3 press Enter    # level 1
        21.0 press Tab
        21.3 press Tab
        21.6 press Enter    # RIDE
        32 hold Up 3
        36 press Escape
        37 press Down
        37.5 press Enter    # HOME
        """;

    const string Gamepad = """
        0.8 button A
        1.2 button A
        4.0 button B        # B closes the daily reward
        4.6 button A
        5.0 axis LeftStickX 1 0.1
        5.3 button A
        13.0 button A
        14.0 button Down
        14.3 button A
        21.0 axis LeftStickY -1 0.1
        21.3 button Right
        21.6 button A
        32 axis LeftStickY 1 3
        36 button Start
        37 button Down
        37.5 button A
        44 button B         # back home: B closes the daily reward...
        45 button B         # ...and asks to leave, as Escape does
        45.5 button Left
        46 button Up
        46.5 button Right
        47 button Down
        47.5 button B       # keeps riding
        """;

    static readonly string[] Route =
    {
        "AcceptOurPrivacyPolicy", "CloseDailyReward", "MainMenuPanel/Play", "PlayOffRoad", "CloseShowing", "level1", "selectedPlayer",
        "onPause", "PausePanel/Card/menubutton",
    };

    [Fact]
    public void Keyboard_only_and_gamepad_only_runs_ride_level_one_and_come_home_through_the_pause_panel()
    {
        using var tmp = new TempDir();
        var runs = PlayTrace.PlayMany(tmp, new PlayTrace.RunSpec[] { new(Keyboard, 44), new(Gamepad, 49) });
        foreach (var (run, how) in runs.Zip(new[] { "keyboard", "gamepad" }))
        {
            Assert.Empty(run.Errors);
            var clicks = run.Of("click").Where(l => l.GetProperty("t").GetDouble() < 44).Select(l => l.GetProperty("path").GetString()!).ToList();
            Assert.True(clicks.Count == Route.Length && clicks.Zip(Route).All(p => p.First.EndsWith(p.Second, StringComparison.Ordinal)),
                $"{how}: pressed {string.Join(", ", clicks)}");
            double ride = run.SceneAt("Off_RoadMode") ?? throw new Xunit.Sdk.XunitException($"{how}: the level never loaded");
            Assert.NotNull(run.SceneAt("ModeHub", nth: 1));
            Assert.True(run.SceneAt("ModeHub", nth: 1) > ride, how);

            // The arrow or the stick rode the bike: the focus did not take it.
            var before = run.PoseAt(31.9)!.Value;
            var after = run.PoseAt(35.5)!.Value;
            Assert.True(System.Numerics.Vector3.Distance(before, after) > 10f, $"{how}: the bike moved {before} -> {after}");

            // While the consent and the pause dialogs were up the focus stayed on their own buttons.
            Assert.All(FocusBetween(run, 0, 1.3), p => Assert.Contains("/PolicyPanel/", p, StringComparison.Ordinal));
            var paused = FocusBetween(run, 36, 38);
            Assert.NotEmpty(paused);
            Assert.All(paused, p => Assert.Contains("/PausePanel/", p, StringComparison.Ordinal));
        }

        // Home again, the gamepad's B asks to leave; the dialog's focus starts on staying, goes round its own
        // buttons only, and B answers it by staying.
        var pad = runs[1];
        Assert.InRange(pad.UiAt("HubDialogs/ExitPanel") ?? -1, 44.9, 45.1);
        Assert.InRange(pad.UiAt("HubDialogs/ExitPanel", "hidden") ?? -1, 47.4, 47.6);
        var asked = FocusBetween(pad, 44.9, 47.4);
        Assert.EndsWith("ExitPanel/ExitPanelCard/OnClickNo", asked[0], StringComparison.Ordinal);
        Assert.True(asked.Distinct().Count() >= 3, string.Join(", ", asked));
        Assert.All(asked, p => Assert.Contains("HubDialogs/ExitPanel/", p, StringComparison.Ordinal));
        Assert.EndsWith("ExitPanel/ExitPanelCard/OnClickNo", pad.Of("click").Last().GetProperty("path").GetString()!, StringComparison.Ordinal);
    }

    static List<string> FocusBetween(PlayTrace run, double from, double to) =>
        run.Of("focus").Where(l => l.GetProperty("t").GetDouble() is var t && t >= from && t <= to)
            .Select(l => l.GetProperty("path").GetString()!).ToList();
}
