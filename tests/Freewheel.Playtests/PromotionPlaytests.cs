using System.Globalization;
using System.Text.Json;

namespace Freewheel.Playtests;

/// <summary>
/// The cross-promotion played through the real executable: the exit dialog's promotion slot, the promotion
/// pages on top of the hub, their store links and the way back to the hub, read back from the trace.
/// </summary>
public class PromotionPlaytests
{
    static List<JsonElement> Play(TempDir tmp, string script, double seconds)
    {
        var scriptPath = tmp.File($"script{Guid.NewGuid():N}.txt");
        var tracePath = tmp.File($"trace{Guid.NewGuid():N}.jsonl");
        File.WriteAllText(scriptPath, script);
        var r = FreewheelProcess.Run("--headless", "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
            "--data-dir", tmp.File("data"), "--input", scriptPath, "--trace", tracePath);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        return FreewheelProcess.ReadTrace(tracePath);
    }

    static IEnumerable<JsonElement> Of(List<JsonElement> t, string kind) => t.Where(l => l.Kind() == kind);
    static IEnumerable<(double T, string Message)> Logs(List<JsonElement> t) =>
        Of(t, "log").Select(l => (l.GetProperty("t").GetDouble(), l.GetProperty("message").GetString()!));
    static IEnumerable<double> Shown(List<JsonElement> t, string pathEnd) => Of(t, "ui")
        .Where(l => l.GetProperty("path").GetString()!.EndsWith(pathEnd, StringComparison.Ordinal) && l.GetProperty("state").GetString() == "shown")
        .Select(l => l.GetProperty("t").GetDouble());

    [Fact]
    public void The_exit_dialog_offers_the_promotion_whose_pages_open_store_links_and_close_back_to_the_hub()
    {
        using var tmp = new TempDir();
        var trace = Play(tmp,
            "0.5 click AcceptOurPrivacyPolicy\n" +
            "3.2 click CloseDailyReward\n" +
            "3.6 click OnExit\n" +
            "4.0 click fullscreenAdicon\n" +       // the slot's entry: the full-screen page on top
            "4.4 click on_ClickAdButton\n" +
            "4.8 click on_CloseButton\n" +
            "5.2 click OnClickNo\n" +              // the exit dialog was still there under the page
            "5.6 click OpenAdiconFullGif\n" +      // the mini icon's link to the animated page
            "6.0 click OnGifaddicon\n" +
            "6.4 click OnSceneExitbtn\n" +
            "6.8 click OnMiniaddicon\n" +          // the hub takes clicks again
            "7.2 click OnExit\n", 7.6);
        var errors = Logs(trace).Where(l => l.Message.StartsWith("input", StringComparison.Ordinal) || l.Message.Contains("error", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(Of(trace, "log").All(l => l.GetProperty("level").GetString() != "error"), string.Join("; ", errors.Select(e => e.Message)));

        // The exit dialog showed the promotion entry with the rate button (the house animations were ready).
        Assert.Contains(Logs(trace), l => l.Message == "exit dialog: promotion entry and rate button" && l.T is > 3.5 and < 3.8);
        Assert.Equal(2, Shown(trace, "ExitPanel").Count());

        // Both pages came on top of the hub and each raised the store-link notice.
        var scenes = Of(trace, "scene").Select(l => l.GetProperty("name").GetString()).ToList();
        Assert.Equal(new[] { "Boot", "ModeHub", "AdiconFullScene", "AdiconFullGif" }, scenes.Skip(scenes.IndexOf("Boot")));
        var links = Logs(trace).Where(l => l.Message.StartsWith("link: store page of ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, links.Count);
        Assert.Equal("link: store page of game.freewheel.bmxpark", links[0].Message);
        Assert.InRange(links[0].T, 4.35, 4.5);
        Assert.InRange(links[1].T, 5.95, 6.1);
        Assert.Contains("game.freewheel.mountainrush", links[2].Message, StringComparison.Ordinal);
        // The notice card came up on the first link and stayed up (3 s) across the next ones, which change its text.
        Assert.InRange(Shown(trace, "NoticeCard").First(), 4.35, 4.5);
    }
}
