/*
 * Drives the real executable without a window by a timed script of clicks and key presses, then
 * checks the JSON lines it traced. Play writes the script, runs the process to its end and wraps
 * the parsed trace in a Run, whose helpers pick lines by kind. Progress passes from one run to the
 * next through the data folder in the test's TempDir, so a second Play on the same TempDir is a
 * second start of the same install. Tests that need the hub's buttons therefore call Consent
 * first. Script and trace times count from the start of their own run.
 */
using System.Text.Json;

namespace Freewheel.Playtests;

/// <summary>
/// The game shell played headless through the real executable: boot and consent, the hub, the off-road
/// level menu, the free-coins video, the exit question and the rating window, read back from the trace.
/// </summary>
public class ShellPlaytests
{
    sealed class Run
    {
        /// <summary>
        /// The helpers' first and last picks follow the order of this list, so it must stay in the
        /// order the run wrote it.
        /// </summary>
        public required List<JsonElement> Trace;

        public IEnumerable<JsonElement> Of(string kind) => Trace.Where(l => l.Kind() == kind);

        /// <summary>
        /// Finds the first load only; later loads of the same scene are ignored. The cast to a
        /// nullable makes a scene that never loaded null instead of 0, and the tests turn that null
        /// into -1 so that it falls outside their time range.
        /// </summary>
        public double? SceneAt(string name) =>
            Of("scene").Where(l => l.GetProperty("name").GetString() == name).Select(l => (double?)l.GetProperty("t").GetDouble()).FirstOrDefault();

        /// <summary>
        /// The last write of the key in this run wins. Null means this run wrote nothing, even if
        /// an earlier run left a value in the data folder.
        /// </summary>
        public int? Stored(string key) =>
            Of("store").Where(l => l.GetProperty("key").GetString() == key).Select(l => (int?)l.GetProperty("value").GetInt32()).LastOrDefault();

        /// <summary>
        /// The whole message must match, so a change of wording in the game breaks the tests that
        /// look for it.
        /// </summary>
        public bool Logged(string message) => Of("log").Any(l => l.GetProperty("message").GetString() == message);

        /// <summary>
        /// A scripted click that finds no button is logged as an error, so an empty result also
        /// proves that the script's clicks landed.
        /// </summary>
        public IEnumerable<string> Errors => Of("log").Where(l => l.GetProperty("level").GetString() == "error")
            .Select(l => l.GetProperty("message").GetString()!);

        /// <summary>
        /// Matches the tail of the path, so "PolicyPanel" also finds "Consent/PolicyPanel". It is
        /// true if the state occurred at any time in the run; a test that cares when must read the
        /// "ui" lines itself.
        /// </summary>
        public bool Ui(string pathEnd, string state) => Of("ui").Any(l =>
            l.GetProperty("path").GetString()!.EndsWith(pathEnd, StringComparison.Ordinal) && l.GetProperty("state").GetString() == state);

        /// <summary>
        /// Tuples compare by value, which lets Assert.Contains look for a whole request. The time
        /// is left out.
        /// </summary>
        public IEnumerable<(string request, string type, string result)> Ads => Of("ad").Select(l =>
            (l.GetProperty("request").GetString()!, l.GetProperty("type").GetString()!, l.GetProperty("result").GetString()!));
    }

    /// <summary>Plays <paramref name="script"/> for <paramref name="seconds"/> on the data folder of <paramref name="tmp"/>.</summary>
    static Run Play(TempDir tmp, string script, double seconds, params string[] extra)
    {
        // Fresh names keep several runs in one TempDir from overwriting each other's script and
        // trace, while the data folder below keeps one name so that progress carries over.
        var scriptPath = tmp.File($"script{Guid.NewGuid():N}.txt");
        var tracePath = tmp.File($"trace{Guid.NewGuid():N}.jsonl");
        File.WriteAllText(scriptPath, script);
        // The invariant culture writes 2.5 with a point even on a machine whose locale uses a
        // comma.
        var args = new List<string> { "--headless", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", tmp.File("data"), "--input", scriptPath, "--trace", tracePath };
        args.AddRange(extra);
        var r = FreewheelProcess.Run(args.ToArray());
        // Checked before the trace is read, so a failed run reports its own error output and not a
        // missing or broken trace.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        return new Run { Trace = FreewheelProcess.ReadTrace(tracePath) };
    }

    /// <summary>A data folder that has been through the consent screen once.</summary>
    static void Consent(TempDir tmp) => Play(tmp, "0.5 click AcceptOurPrivacyPolicy\n", 1);

    [Fact]
    public void A_fresh_install_asks_for_consent_and_the_hub_follows_two_seconds_after_accepting()
    {
        using var tmp = new TempDir();
        var run = Play(tmp, "1.0 click AcceptOurPrivacyPolicy\n", 5);
        Assert.Empty(run.Errors); // the accept button was on screen to be clicked
        Assert.True(run.Ui("Consent/PolicyPanel", "hidden"));
        Assert.Equal(1, run.Stored("PrivacyPolicy"));
        // Accepted at 1.0 plus two seconds gives 3.0, with 0.05 s allowed either way.
        Assert.InRange(run.SceneAt("ModeHub") ?? -1, 2.95, 3.05);
        Assert.Contains(("initialize", "all", "ok"), run.Ads);
    }

    [Fact]
    public void On_ios_the_splash_shows_its_top_banner_and_opens_the_hub_after_six_seconds()
    {
        using var tmp = new TempDir();
        var run = Play(tmp, "", 7, "--platform", "ios");
        Assert.Contains(("show", "banner", "top"), run.Ads);
        // Ads carries no times, so the banner's moment, three seconds in, comes from the raw line.
        var banner = run.Of("ad").First(l => l.GetProperty("type").GetString() == "banner");
        Assert.InRange(banner.GetProperty("t").GetDouble(), 2.95, 3.05);
        Assert.InRange(run.SceneAt("ModeHub") ?? -1, 5.95, 6.05);
        // No click is scripted here: the hub opens by itself and no consent is stored.
        Assert.Null(run.Stored("PrivacyPolicy"));
    }

    [Fact]
    public void Without_an_answer_the_boot_screen_waits()
    {
        using var tmp = new TempDir();
        // Eight seconds outlast both the two-second wait after consent and the six-second splash
        // on iOS, so a hub opening on either timer would be caught.
        var run = Play(tmp, "", 8);
        Assert.Null(run.SceneAt("ModeHub"));
        Assert.Null(run.Stored("PrivacyPolicy"));
    }

    [Fact]
    public void A_second_start_shows_no_panel_and_opens_the_hub_after_two_seconds()
    {
        using var tmp = new TempDir();
        Consent(tmp);
        var run = Play(tmp, "", 4);
        // The first test sees the panel traced as hidden once it is answered; no such line here
        // means it was never up to be closed.
        Assert.False(run.Ui("PolicyPanel", "hidden"));
        Assert.InRange(run.SceneAt("ModeHub") ?? -1, 1.95, 2.05);
    }

    [Fact]
    public void Play_then_off_road_opens_the_level_menu_after_six_seconds_with_levels_two_to_ten_locked()
    {
        using var tmp = new TempDir();
        Consent(tmp);
        var run = Play(tmp, "2.5 click CloseDailyReward\n3.0 click Play\n3.5 click PlayOffRoad\n", 11);
        Assert.Empty(run.Errors);
        Assert.True(run.Ui("ModeSelection", "shown"));
        Assert.True(run.Ui("HubDialogs/loading", "shown"));
        // The click on PlayOffRoad at 3.5 plus six seconds gives 9.5; the run goes on to 11 so
        // that the menu can set its locks.
        Assert.InRange(run.SceneAt("LevelSelectionOffRaod") ?? -1, 9.45, 9.55);
        Assert.Equal(1, run.Stored("UnlockLevel"));
        for (int level = 2; level <= 10; level++) Assert.True(run.Ui($"level{level}/Lock", "shown"), $"lock of level {level}");
        Assert.False(run.Ui("level1/Lock", "shown"));
    }

    [Fact]
    public void Level_one_goes_to_the_off_road_store_after_six_seconds_and_a_locked_level_does_nothing()
    {
        using var tmp = new TempDir();
        Consent(tmp);
        // Opens straight on the level menu. The locked levels are clicked first, so anything they
        // started would show before the valid click at 2.0.
        var run = Play(tmp, "1.0 click level4\n1.5 click level7\n2.0 click level1\n", 9, "--scene", "LevelSelectionOffRaod");
        Assert.Empty(run.Errors);
        var picks = run.Of("store").Where(l => l.GetProperty("key").GetString() == "level").ToList();
        // A single write of "level" proves that the clicks on levels 4 and 7 stored nothing.
        Assert.Equal(1, Assert.Single(picks).GetProperty("value").GetInt32());
        Assert.InRange(picks[0].GetProperty("t").GetDouble(), 1.95, 2.05);
        Assert.InRange(run.SceneAt("Off_PlayerSelection") ?? -1, 7.95, 8.05);
        var loading = run.Of("ui").Where(l => l.GetProperty("path").GetString()!.EndsWith("LoadingTex", StringComparison.Ordinal)).ToList();
        Assert.InRange(Assert.Single(loading).GetProperty("t").GetDouble(), 1.95, 2.05); // not at the locked clicks
    }

    [Fact]
    public void The_hub_video_watched_to_the_end_adds_exactly_500_coins()
    {
        using var tmp = new TempDir();
        Consent(tmp);
        // The purse starts at 75 and the video is cut to two seconds, so it opens at 3.0 and ends
        // around 5.0, inside the seven seconds of the run.
        var run = Play(tmp, "2.5 click CloseDailyReward\n3.0 click WatchVideo\n", 7, "--set", "Score=75", "--set", "HouseAds.VideoSeconds=2");
        Assert.Empty(run.Errors);
        Assert.Equal(575, run.Stored("Score"));
        // Counts only writes after the hub has opened at 2.0, so an earlier write of the starting
        // score does not matter; one write means the coins were paid once.
        Assert.Single(run.Of("store"), l => l.GetProperty("key").GetString() == "Score" && l.GetProperty("t").GetDouble() > 2);
        Assert.Contains(("show", "rewarded", "shown"), run.Ads);
        Assert.Contains(("close", "rewarded", "earned"), run.Ads);
        Assert.True(run.Ui("CoinsPanel", "shown"));
        Assert.True(run.Logged("SCORE: 575"));
    }

    [Fact]
    public void The_hub_video_closed_early_adds_nothing_and_logs_no_video()
    {
        using var tmp = new TempDir();
        Consent(tmp);
        // The video keeps its default length here, which must exceed one second for the close at
        // 4.0 to come early.
        var run = Play(tmp, "2.5 click CloseDailyReward\n3.0 click WatchVideo\n4.0 click CloseShowing\n", 9);
        Assert.Empty(run.Errors);
        // Not even an unchanged total may be written.
        Assert.DoesNotContain(run.Of("store"), l => l.GetProperty("key").GetString() == "Score");
        Assert.Contains(("close", "rewarded", "not earned"), run.Ads);
        Assert.True(run.Logged("No Video Available"));
        Assert.False(run.Ui("CoinsPanel", "shown"));
    }

    [Fact]
    public void With_no_video_ready_the_hub_pays_nothing()
    {
        using var tmp = new TempDir();
        Consent(tmp);
        var run = Play(tmp, "2.5 click CloseDailyReward\n3.0 click WatchVideo\n", 5, "--set", "HouseAds.VideoAvailable=0");
        Assert.Contains(("show", "rewarded", "unavailable"), run.Ads);
        Assert.True(run.Logged("No Video Available"));
        Assert.Null(run.Stored("Score"));
    }

    [Fact]
    public void Escape_in_the_hub_opens_the_exit_panel_and_quit_ends_the_run()
    {
        using var tmp = new TempDir();
        Consent(tmp);
        // The run may last 30 seconds but should stop soon after the click at 3.5; a last trace
        // line before 4.0 tells quitting from running out of time.
        var run = Play(tmp, "2.5 click CloseDailyReward\n3.0 press Escape\n3.5 click OnClickYes\n", 30);
        Assert.Empty(run.Errors);
        Assert.True(run.Ui("ExitPanel", "shown"));
        Assert.True(run.Logged("app: quit requested"));
        Assert.True(run.Trace[^1].GetProperty("t").GetDouble() < 4.0, "the run ends when the player quits");
    }

    [Fact]
    public void The_rating_window_shows_from_the_third_open_and_later_moves_it_to_the_sixth()
    {
        using var tmp = new TempDir();
        // This run lasts one second and ends before the hub would open at 2.5, so it does not
        // count as an open of the game.
        Consent(tmp);
        // Two earlier opens of the hub.
        var early = Play(tmp, "", 2.5);
        Assert.True(early.Logged("NotRated"));
        Play(tmp, "", 2.5);

        // The daily reward opened first; the rating window waits for it to close.
        var third = Play(tmp, "2.5 click CloseDailyReward\n3.0 click RateLater\n", 4);
        Assert.True(third.Logged("Game open: 3, remind rating: 3, is app rated: False"));
        Assert.True(third.Logged("Rated"));
        Assert.True(third.Ui("RateGame/mainPanel", "shown"));
        Assert.Equal(6, third.Stored("remindRating"));

        // The fourth and fifth opens fall short of the new mark of 6; each run lasts just long
        // enough for the hub to open at 2.0.
        Assert.True(Play(tmp, "", 2.5).Logged("NotRated"));
        Assert.True(Play(tmp, "", 2.5).Logged("NotRated"));
        var sixth = Play(tmp, "2.5 click CloseDailyReward\n", 3);
        Assert.True(sixth.Logged("Game open: 6, remind rating: 6, is app rated: False"));
        Assert.True(sixth.Ui("RateGame/mainPanel", "shown"));
    }

    [Fact]
    public void A_daily_coin_reward_of_250_adds_250_and_shows_its_notice()
    {
        using var tmp = new TempDir();
        Consent(tmp);
        var run = Play(tmp, "3.0 click Claim\n", 4, "--set", "DailyRewards.Claimed=2", "--set", "Score=1");
        Assert.Empty(run.Errors);
        Assert.Equal(251, run.Stored("Score"));
        Assert.True(run.Ui("RewardNotice", "shown"));
        Assert.True(run.Logged("SCORE: 251"));
    }

    /// <summary>What covers the hub, the script that opens it, and when each Escape is pressed; the last Escape
    /// finds the hub bare and asks the exit question.</summary>
    public static TheoryData<string, string, string, double[], int> Covers => new()
    {
        { "daily reward", "rewardPanelCanvas", "", new[] { 3.0, 3.5 }, 0 },
        { "privacy panel", "PrivacySubPanel", "2.5 click CloseDailyReward\n2.8 click OnClickPrivacy\n", new[] { 3.5, 4.0 }, 0 },
        { "video", "HouseAdFullScreen", "2.5 click CloseDailyReward\n2.8 click WatchVideo\n", new[] { 3.5, 4.0 }, 0 },
        { "coins panel", "CoinsPanel", "2.5 click CloseDailyReward\n2.8 click WatchVideo\n", new[] { 5.0, 5.5 }, 0 },
        { "rating window behind the daily reward", "RateGame/mainPanel", "", new[] { 3.0, 3.5, 4.0 }, 2 },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void Escape_closes_what_covers_the_hub_before_it_asks_to_quit(string cover, string panel, string opening, double[] escapes, int earlierOpens)
    {
        using var tmp = new TempDir();
        Consent(tmp);
        // For the rating window this presses Escape at 3.0, 3.5 and 4.0: the first closes the
        // daily reward, the second the rating window, and the third asks the exit question.
        var script = opening + string.Concat(escapes.Select(t => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{t} press Escape\n")));
        // With one second of video, the one opened at 2.8 still plays at the Escape at 3.5, and
        // its coins panel is up well before the one at 5.0. A counter of 2 makes this start the
        // third open, when the rating window is due.
        var run = Play(tmp, script, escapes[^1] + 0.5, "--set", "HouseAds.VideoSeconds=1", "--set", $"gameOpenCounter={earlierOpens}");
        Assert.Empty(run.Errors);
        double? hidden = run.Of("ui").Where(l => l.GetProperty("path").GetString()!.EndsWith(panel, StringComparison.Ordinal)
            && l.GetProperty("state").GetString() == "hidden").Select(l => (double?)l.GetProperty("t").GetDouble()).LastOrDefault();
        double closing = escapes[^2];
        // The panel must go at the last Escape but one, within a tenth of a second, so closing by
        // its own timer does not pass. The 0.01 s allows for rounding of frame times.
        Assert.True(hidden is { } h && h >= closing - 0.01 && h < closing + 0.1, $"{cover}: hidden at {hidden}, Escape at {closing}");
        var exit = run.Of("ui").Where(l => l.GetProperty("path").GetString()!.EndsWith("ExitPanel", StringComparison.Ordinal)
            && l.GetProperty("state").GetString() == "shown").Select(l => l.GetProperty("t").GetDouble()).ToList();
        // One showing, and none before the last Escape, proves that no earlier press got through
        // to the exit question.
        Assert.True(exit.Count == 1 && exit[0] >= escapes[^1] - 0.01, $"{cover}: the exit question showed at {string.Join(", ", exit)}");
    }

    [Fact]
    public void The_rating_window_waits_until_the_daily_reward_is_closed()
    {
        using var tmp = new TempDir();
        Consent(tmp);
        var run = Play(tmp, "3.0 click CloseDailyReward\n", 3.5, "--set", "gameOpenCounter=2");
        Assert.True(run.Logged("Rated"));
        var rating = run.Of("ui").Where(l => l.GetProperty("path").GetString()!.EndsWith("RateGame/mainPanel", StringComparison.Ordinal)
            && l.GetProperty("state").GetString() == "shown").Select(l => l.GetProperty("t").GetDouble()).ToList();
        // "Rated" shows that the window was due, so its absence before the close at 3.0 is a wait.
        Assert.True(rating.Count == 1 && rating[0] >= 2.99, $"the rating window showed at {string.Join(", ", rating)}");
    }

    [Fact]
    public void A_reward_on_an_almost_full_purse_fills_it_and_never_wraps_to_a_debt()
    {
        using var tmp = new TempDir();
        Consent(tmp);
        // 2147483600 plus 500 is 453 above int.MaxValue; a plain int sum would wrap to a negative
        // score.
        var run = Play(tmp, "2.5 click CloseDailyReward\n3.0 click WatchVideo\n", 6, "--set", "Score=2147483600", "--set", "HouseAds.VideoSeconds=1");
        Assert.Empty(run.Errors);
        var score = run.Of("store").Last(l => l.GetProperty("key").GetString() == "Score").GetProperty("value");
        // Comes before GetInt32, which throws on a value that is not a number.
        Assert.Equal(JsonValueKind.Number, score.ValueKind);
        Assert.Equal(int.MaxValue, score.GetInt32());
        Assert.True(run.Logged("SCORE: 2147483647"));
    }

    [Fact]
    public void The_fresh_progress_notice_waits_until_the_consent_screen_is_answered()
    {
        using var tmp = new TempDir();
        Directory.CreateDirectory(tmp.File("data"));
        // These bytes lie where the store keeps its file before the first start, which brings up
        // the notice. Consent is not called, since the consent screen must still be open.
        File.WriteAllBytes(Path.Combine(tmp.File("data"), Freewheel.Platform.Storage.KeyValueStore.FileName), new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        var run = Play(tmp, "1.5 click AcceptOurPrivacyPolicy\n", 2.5);
        var shown = run.Of("ui").Where(l => l.GetProperty("path").GetString()!.EndsWith("NoticeCard", StringComparison.Ordinal)
            && l.GetProperty("state").GetString() == "shown").Select(l => l.GetProperty("t").GetDouble()).ToList();
        Assert.True(shown.Count == 1 && shown[0] >= 1.5, $"the notice showed at {string.Join(", ", shown)}, the consent was answered at 1.5");
    }
}
