/*
 * Checks the stunt mission's screens on live game objects in the test's own process, through
 * LevelSession instead of the executable and its trace. One class sets a window size and compares
 * the screen rectangles of the riding controls; the other goes from the pause dialog to the rider
 * choice and back to riding. Both run 6.5 seconds and click StartGame before they look at the
 * riding screen, and run more frames after that so the change takes effect.
 */
using Freewheel.Game.BikeKit;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.UI;

namespace Freewheel.Playtests;

/// <summary>The stunt mission's riding screen as the engine lays it out in windows of several sizes.</summary>
public class StuntLayoutPlaytests
{
    /// <summary>
    /// The filter below finds these by name, so a control without a Button component is still
    /// checked.
    /// </summary>
    static readonly string[] KitControls =
    {
        mobileControls.StickName, mobileControls.LeftStickName, mobileControls.BrakeButton, mobileControls.RestartButton,
        mobileControls.FullRestartButton, mobileControls.ReverseButton,
    };

    /// <summary>
    /// The comparisons are strict, so controls that only touch do not overlap: one ending at X 100
    /// and one starting there pass.
    /// </summary>
    static bool Overlap(UiRect a, UiRect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void No_two_visible_controls_of_a_riding_mission_overlap_and_all_lie_inside_the_window(int width, int height)
    {
        using var s = new LevelSession("StuntScene", ("CurrentMission", 1));
        var input = s.Engine.GetService<InputSystem>()!;
        // Set before the first frame runs, so the mission is laid out at this size from the start.
        input.State.ScreenWidth = width;
        input.State.ScreenHeight = height;
        s.RunFor(6.5f);
        s.Click("StartGame");
        s.RunFor(1.5f);
        // Confirms that the frames in between did not put another width back.
        Assert.Equal(width, input.ScreenWidth);

        // Controls under an inactive parent, such as the buttons of a closed dialog, are left out,
        // as they may share space with the riding screen.
        var controls = GameObject.FindObjectsOfType<UiTransform>()
            .Where(t => t.GameObject.ActiveInHierarchy
                && (t.GameObject.GetComponent<Button>() != null || KitControls.Contains(t.GameObject.Name, StringComparer.Ordinal)))
            .Select(t => (t.GameObject.Name, Rect: t.ScreenRect)).ToList();
        // The riding screen holds the pause button, the enter button and the kit's keys and sticks.
        foreach (var name in KitControls.Append("OnTapPause")) Assert.Contains(controls, c => c.Name == name);
        // With the names above, this keeps the checks below from passing on an empty or partial
        // list.
        Assert.Contains(controls, c => c.Name.StartsWith("EnterExit", StringComparison.Ordinal));

        foreach (var (name, r) in controls)
            Assert.True(r.X >= 0f && r.Y >= 0f && r.X + r.Width <= width && r.Y + r.Height <= height, $"{name} {r} leaves the {width}x{height} window");
        // Starting j after i compares each pair once and no control with itself.
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
                Assert.False(Overlap(controls[i].Rect, controls[j].Rect),
                    $"{controls[i].Name} {controls[i].Rect} overlaps {controls[j].Name} {controls[j].Rect} at {width}x{height}");
    }
}

/// <summary>The rider choice reached from the pause dialog of a mission.</summary>
public class StuntRiderChoicePlaytests
{
    [Fact]
    public void The_rider_choice_steps_the_ridden_riders_outfit_both_ways_keeps_it_and_rides_on()
    {
        // Starts on skin 0, so the indices and names below follow from the number of clicks.
        using var s = new LevelSession("StuntScene", ("CurrentMission", 1), ("SelectedTexture", 0));
        s.RunFor(6.5f);
        s.Click("StartGame");
        s.RunFor(0.5f);
        var rider = Freewheel.Game.Levels.RiderChooser.Ridden!;
        // The same material is kept for the whole test, so a new texture on it proves that the
        // ridden rider changed and not just the label.
        var outfit = rider.SkinMat!;
        var first = outfit.MainTexture;

        s.Click("OnTapPause");
        s.Click("Dia_SelectPlayer");
        s.RunFor(0.1f);
        Assert.True(s.Shown("PlayerPanel"));
        Assert.False(s.Shown("pausedPanel"));
        // The mission stays paused while the rider choice is open.
        Assert.Equal(0f, Time.TimeScale);
        string Shown() => GameObject.Find("SkinName")!.GetComponent<Freewheel.Platform.UI.Label>()!.Text;
        Assert.Equal("Classic", Shown());

        s.Click("NextSkin");
        Assert.Equal("Ocean", Shown());
        Assert.Equal(1, Freewheel.Platform.Storage.Prefs.GetInt("SelectedTexture"));
        Assert.NotSame(first, outfit.MainTexture);
        // Back past the first skin wraps round to the last.
        s.Click("PrevSkin");
        // From skin 1 the first click goes back to 0 and this one wraps to Count - 1.
        s.Click("PrevSkin");
        Assert.Equal("Neon", Shown());
        Assert.Equal(Freewheel.Content.Prefabs.RiderSkins.Count - 1, Freewheel.Platform.Storage.Prefs.GetInt("SelectedTexture"));

        s.Click("Dia_ResumePlayerPanel");
        s.RunFor(0.1f);
        Assert.False(s.Shown("PlayerPanel"));
        Assert.True(s.Shown("OnTapPause"));
        // Closing the panel goes straight back to riding at full speed, without another stop at
        // the pause dialog.
        Assert.Equal(1f, Time.TimeScale);
    }
}
