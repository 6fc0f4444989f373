/*
 * Follows the boot scene from its load to the hub, which has build index 1: with consent missing,
 * with consent stored, and on the iPhone platform. Game time passes only while ShellWorld runs
 * frames, so a delay is checked by looking just before and just after it ends. Keys and data
 * folders are set up before Load, so that the scene's first frame already sees them. The last two
 * tests cover the privacy text, found and missing.
 */
using Freewheel.Game.Shell;
using Freewheel.Platform.Core;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Tests.Shell;

public class BootTests
{
    [Fact]
    public void A_fresh_install_asks_for_consent_and_accepting_opens_the_hub_two_seconds_later()
    {
        using var w = new ShellWorld();
        w.Load("Boot");
        Assert.True(w.IsShown("PolicyPanel"));
        // Eight seconds outlasts both the two-second and the six-second handover, so a timer
        // running without consent would show up here.
        w.Run(8f);
        Assert.Equal("Boot", w.SceneName); // nothing moves on without consent

        w.Click("AcceptOurPrivacyPolicy");
        Assert.Equal(1, w.Int("PrivacyPolicy"));
        Assert.False(w.IsShown("PolicyPanel"));
        // The wait counts from the click: still in Boot at 1.9 seconds, in the hub by 2.1.
        w.Run(1.9f);
        Assert.Equal("Boot", w.SceneName);
        w.Run(0.2f);
        Assert.Equal(1, w.Engine.ActiveScene!.BuildIndex);
    }

    [Fact]
    public void After_consent_a_start_shows_no_panel_and_moves_on_after_two_seconds()
    {
        using var w = new ShellWorld();
        w.Store.SetInt("PrivacyPolicy", 1);
        w.Load("Boot");
        Assert.False(w.IsShown("PolicyPanel"));
        Assert.True(w.IsShown("Splash"));
        w.Run(1.9f);
        Assert.Equal("Boot", w.SceneName);
        w.Run(0.2f);
        Assert.Equal(1, w.Engine.ActiveScene!.BuildIndex);
    }

    [Fact]
    public void On_the_phone_platform_that_asks_itself_there_is_no_panel_and_the_splash_hands_over_after_six_seconds()
    {
        using var w = new ShellWorld(platform: Freewheel.Platform.Services.RuntimePlatform.IPhonePlayer);
        w.Load("Boot");
        Assert.False(w.IsShown("Consent"));
        Assert.True(w.IsShown("Splash"));
        w.Run(3.1f);
        Assert.Contains(w.Ads.Banners, b => b.Position == Freewheel.Platform.Ads.BannerPosition.Top && b.Visible);
        // The runs add up: the banner is checked at 3.1 seconds, Boot is still active at 5.9 and
        // the hub is there at 6.1.
        w.Run(2.8f);
        Assert.Equal("Boot", w.SceneName);
        w.Run(0.2f);
        Assert.Equal(1, w.Engine.ActiveScene!.BuildIndex);
        // Moving on here does not record a consent that the player was never asked for.
        Assert.Equal(0, w.Int("PrivacyPolicy"));
    }

    [Fact]
    public void The_splash_bar_fills_over_its_load_time()
    {
        using var w = new ShellWorld();
        w.Store.SetInt("PrivacyPolicy", 1);
        w.Load("Boot");
        var splash = GameObject.Find("Splash")!.GetComponent<splashScreen>()!;
        w.Run(1f);
        // The bar should gain 1 / LoadTime each second; Load has already run one frame, so it
        // stands slightly ahead of that after this one-second run.
        float perSecond = 1f / splash.LoadTime;
        Assert.InRange(splash.FillImage!.FillAmount, perSecond - 0.01f, perSecond + 0.02f);
        // Full as the hub arrives two seconds after the start, not half way.
        w.Run(0.95f);
        Assert.Equal("Boot", w.SceneName);
        Assert.True(splash.FillImage!.FillAmount >= 0.99f, $"the bar is at {splash.FillImage.FillAmount} when the hub comes");
    }

    [Fact]
    public void The_privacy_text_is_read_once_and_shown_in_the_viewer_and_in_the_hub()
    {
        using var w = new ShellWorld();
        w.Load("Boot");
        w.Click("OnPrivacyButtonClicked");
        Assert.True(w.IsShown("PrivacyScroll"));
        Assert.False(w.IsShown("OnPrivacyButtonClicked"));
        var label = GameObject.Find("PolicyText")!.Transform.Find("Content")!.GameObject.GetComponent<Label>()!;
        Assert.StartsWith("Freewheel", label.Text);
        Assert.Contains("no personal data", Privacy_PolicyUIText.result);
        w.Click("OnExitButtonClicked");
        Assert.True(w.IsShown("OnPrivacyButtonClicked"));

        w.Load("ModeHub");
        // A fresh store has a daily reward waiting, so the hub opens with that panel up.
        w.Click("CloseDailyReward");
        w.Click("OnClickPrivacy");
        Assert.False(w.IsShown("Play"));
        var hubLabel = GameObject.Find("PrivacyScroll")!.Transform.Find("Content")!.GameObject.GetComponent<Label>()!;
        // The hub label is compared with the static result that was filled during Boot, so both
        // places show one text.
        Assert.Equal(Privacy_PolicyUIText.result, hubLabel.Text);
    }

    [Fact]
    public void A_missing_privacy_text_is_a_log_line_and_leaves_the_labels_alone()
    {
        // An empty folder as the read-only data path makes the lookup of the text fail.
        var empty = Directory.CreateTempSubdirectory("fw-nodata-").FullName;
        using var w = new ShellWorld(readOnlyData: empty);
        w.Load("Boot");
        // LogLines is a list, so a whole line has to equal this text; a longer line that contains
        // it does not count.
        Assert.Contains("filenotfound", w.LogLines);
        Assert.Equal("", GameObject.FindIncludingInactive("PolicyText")!.GetComponentInChildren<Label>(includeInactive: true)!.Text);
        Assert.True(w.IsShown("PolicyPanel"));
    }
}
