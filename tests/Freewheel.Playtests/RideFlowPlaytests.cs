/*
 * Plays the off-road levels in process through a LevelSession, with a simulated keyboard and
 * pointer where the player's hands matter. The Hands device is attached to the running input
 * system and reports what the test currently holds; Press and Tap change that and advance the
 * session so the game sees both the press and the release. Tests let the level run for 6.5 s
 * first, then alternate between changing input or state and running the session on before checking
 * panels, speed and position. The edge test needs no input: it places the rider near each rim and
 * launches them at it.
 */
using System.Numerics;
using Freewheel.Content.Levels;
using Freewheel.Game.Riding;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Physics;
using Freewheel.Platform.UI;

namespace Freewheel.Playtests;

/// <summary>
/// The off-road ride as a player meets it, in this process: keys held on a keyboard and a pointer pressed on the
/// screen where a button is drawn. Getting back on after a crash, the ride holding still under dialogs and after
/// the finish, Escape pausing, and levels closed at their edges.
/// </summary>
public class RideFlowPlaytests
{
    /// <summary>A keyboard and a mouse the test holds keys and presses on.</summary>
    sealed class Hands : IInputDevice
    {
        public readonly HashSet<Key> Held = new();
        public Vector2? PointerDownAt;

        /// <summary>
        /// Only pressed keys and a pressed pointer are written. Letting go means the key is missing
        /// from Held, or PointerDownAt is null, at the next poll.
        /// </summary>
        public void Poll(DeviceState s)
        {
            foreach (var k in Held) s.SetKey(k, true);
            if (PointerDownAt is { } p) { s.PointerPresent = true; s.PointerPosition = p; s.PointerDown = true; }
        }
    }

    /// <summary>
    /// Call this once the session is up, because InputSystem.Current must exist for the device to
    /// join it.
    /// </summary>
    static Hands Attach(LevelSession s)
    {
        var hands = new Hands();
        InputSystem.Current!.AddDevice(hands);
        return hands;
    }

    /// <summary>
    /// The second step, without the key, matters: two presses in a row, such as Escape to pause and
    /// Escape to resume, would otherwise look like one long hold.
    /// </summary>
    static void Press(LevelSession s, Hands hands, Key key)
    {
        hands.Held.Add(key);
        s.Host.Step(LevelSession.FrameTime);
        hands.Held.Remove(key);
        s.Host.Step(LevelSession.FrameTime);
    }

    /// <summary>Presses the pointer on the middle of the named element as drawn, for a few frames.</summary>
    static void Tap(LevelSession s, Hands hands, string name)
    {
        // The element must be findable and laid out by now, as its rectangle is read once, before
        // the press. A rectangle at X 100 that is 60 wide is pressed at X 130.
        var rect = GameObject.Find(name)!.GetComponent<UiTransform>()!.ScreenRect;
        hands.PointerDownAt = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        s.RunFor(0.1f);
        hands.PointerDownAt = null;
        s.RunFor(0.1f);
    }

    /// <summary>
    /// Length of the whole velocity, so it has no sign and includes any rise or fall.
    /// </summary>
    static float Speed(LevelSession s) => s.Rider.GetComponent<Rigidbody>()!.Velocity.Length();

    [Fact]
    public void After_a_crash_the_camera_turns_to_the_rider_and_the_recover_button_or_key_puts_them_back_on()
    {
        using var s = new LevelSession("Off_RoadMode", ("level", 1));
        var hands = Attach(s);
        s.RunFor(6.5f);
        var hint = GameObject.FindIncludingInactive("HintText")!.GetComponent<Label>()!.Text;
        foreach (var named in new[] { "W/↑ pedal", "S/↓ brake", "steer", "Shift sprint", "Space hop", "R get up", "Enter off/on", "Esc pause" })
            Assert.Contains(named, hint);
        Assert.False(s.Shown("Recover"), "no recover button while riding");

        var status = s.Rider.GetComponent<BicycleStatus>()!;
        var camera = GameObject.Find("Main Camera")!.GetComponent<BicycleCamera>()!;
        // The first round recovers with the button, the second with the key. Crashing twice in one
        // session also shows that a recovery leaves the ride ready for the next crash.
        for (int round = 0; round < 2; round++)
        {
            status.dislodged = true;   // what a hard contact does
            s.RunFor(0.5f);
            Assert.True(s.Shown("Recover"), "the recover button shows after the crash");
            Assert.Equal(RagdollJointImitation.HipsName, camera.target?.GameObject.Name);

            if (round == 0) Tap(s, hands, "Recover");
            else Press(s, hands, RideKeys.Recover);
            s.RunFor(0.2f);
            Assert.False(status.dislodged, round == 0 ? "the button puts the rider back on" : "the key puts the rider back on");
            Assert.False(s.Shown("Recover"));
            Assert.Same(s.Rider.Transform, camera.target);
        }
    }

    [Fact]
    public void The_keys_stop_riding_while_a_dialog_covers_the_ride_and_Escape_pauses_and_resumes()
    {
        using var s = new LevelSession("Off_RoadMode", ("level", 1));
        var hands = Attach(s);
        s.RunFor(6.5f);
        hands.Held.Add(Key.W);
        s.RunFor(3f);
        float riding = Speed(s);
        // The later checks compare against this speed, so the bike must really be moving first.
        Assert.True(riding > 3f, $"pedalling reaches only {riding} m/s");

        // A video over the ride: the bike coasts instead of being pedalled on.
        Freewheel.Platform.Ads.AdLayer.Current!.Settings.RewardedVideoSeconds = 5f;
        Freewheel.Platform.Ads.AdLayer.Current!.ShowRewardedVideo(_ => { });
        s.RunFor(3f);
        Assert.True(Speed(s) < riding * 0.6f, $"under the video the bike still goes {Speed(s)} m/s (from {riding})");
        // W stays held throughout. The video lasts 5 s and 3 s have passed, so this runs beyond
        // its end; the next 3 s let the bike pick up speed again.
        s.RunFor(2.5f);
        s.RunFor(3f);
        Assert.True(Speed(s) > 3f, "the keys ride again once the video is gone");

        Press(s, hands, Key.Escape);
        Assert.True(s.Shown("PausePanel"));
        Press(s, hands, Key.Escape);
        Assert.False(s.Shown("PausePanel"));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Past_the_finish_the_keys_no_longer_ride_and_running_on_off_the_level_never_covers_the_win_panel()
    {
        using var s = new LevelSession("Off_RoadMode", ("level", 1));
        var hands = Attach(s);
        s.RunFor(6.5f);
        // Just before the finish at full sprint, as the player rode it.
        var finish = s.Gui.GameLevels[0].Transform.FindDeep("EndPoint")!;
        var rider = s.Rider;
        // The rider is moved while inactive and pushed only once active again. All bodies under it
        // get the same velocity, so that the parts set off together.
        rider.SetActive(false);
        // At 9 m/s the 6 m to the finish take about 0.7 s, well within the 1.5 s run before the
        // score is read.
        rider.Transform.Position = finish.Position - finish.Forward * 6f;
        rider.Transform.Rotation = finish.Rotation;
        rider.SetActive(true);
        foreach (var body in rider.GetComponentsInChildren<Rigidbody>()) body.Velocity = finish.Forward * 9f;
        hands.Held.Add(Key.W);
        hands.Held.Add(RideKeys.Sprint);
        s.RunFor(1.5f);
        Assert.Equal(100, Freewheel.Platform.Storage.Prefs.GetInt("Score"));
        float atLine = Speed(s);
        // W and sprint are still held, so losing half the speed shows that the keys no longer
        // drive the bike.
        s.RunFor(4f);
        Assert.True(Speed(s) < atLine * 0.5f, $"past the line the bike goes {Speed(s)} m/s (at the line {atLine})");
        s.RunFor(12f);
        Assert.True(s.Shown("WinDialogbox"));
        Assert.False(s.Shown("RespawnDialogue"));
        Assert.True(rider.Transform.Position.Y > -1f, $"the rider fell to {rider.Transform.Position}");
    }

    /// <summary>
    /// Level numbers count from 1; the layouts and GameLevels are indexed with level - 1.
    /// </summary>
    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    /// <summary>From the middle of each edge, a bike sent flat out at the rim: it never leaves the level.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void A_rider_sent_flat_out_at_any_edge_stays_in_the_level(int level)
    {
        using var s = new LevelSession("Off_RoadMode", ("level", level));
        s.RunFor(6.5f);
        var layout = OffroadLevelFiles.LoadAll()[level - 1];
        var t = layout.Terrain;
        var origin = s.Gui.GameLevels[level - 1].Transform.Position;
        var rider = s.Rider;
        // Terrain bounds are relative to the level's own origin, which is added here to get a
        // world position.
        var centre = origin + new Vector3(t.OriginX + t.Width / 2f, 0f, t.OriginZ + t.Length / 2f);
        foreach (var (dir, reach) in new[] { (Vector3.UnitX, t.Width / 2f), (-Vector3.UnitX, t.Width / 2f), (Vector3.UnitZ, t.Length / 2f), (-Vector3.UnitZ, t.Length / 2f) })
        {
            var start = centre + dir * (reach - 20f) + new Vector3(0f, 1f, 0f);
            // The terrain height is asked for in level coordinates, then turned back into world
            // height with 1 m to spare above the ground.
            start.Y = origin.Y + OffroadTerrain.Height(layout, start.X - origin.X, start.Z - origin.Z) + 1f;
            rider.SetActive(false);
            rider.Transform.Position = start;
            // Atan2(X, Z) turns forward (+Z) towards dir: 0 for +Z, a quarter turn for +X. The
            // pitch of -0.35 rad lifts the nose about 20 degrees, to go with the upward launch.
            rider.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(dir.X, dir.Z), -0.35f, 0f);
            rider.SetActive(true);
            foreach (var body in rider.GetComponentsInChildren<Rigidbody>()) body.Velocity = dir * 20f + new Vector3(0f, 9f, 0f);
            // The start is 20 m inside the rim, so at 20 m/s it would be reached in about 1 s if
            // nothing slowed the bike; the rest shows whether the edge holds.
            s.RunFor(3f);
            var p = rider.Transform.Position - origin;
            Assert.True(p.Y > -OffroadTrackBuilder.OutOfBoundsDepth, $"level {level}, towards {dir}: fell to {p}");
            Assert.InRange(p.X, t.OriginX - 1f, t.OriginX + t.Width + 1f);
            Assert.InRange(p.Z, t.OriginZ - 1f, t.OriginZ + t.Length + 1f);
        }
    }
}
