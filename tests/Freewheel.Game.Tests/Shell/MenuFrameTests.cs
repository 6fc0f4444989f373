/*
 * Measures the managed bytes this thread allocates during two seconds of a settled menu, about 120
 * frames, and requires none.
 */
namespace Freewheel.Game.Tests.Shell;

public class MenuFrameTests
{
    [Theory]
    [InlineData("ModeHub")]
    [InlineData("LevelSelectionOffRaod")]
    public void A_menu_frame_allocates_nothing_once_the_menu_is_settled(string scene)
    {
        using var w = new ShellWorld();
        w.Store.SetInt("PrivacyPolicy", 1);
        w.Load(scene);
        // Settles the waiting reward, so that its panel and notice are out of the way.
        if (scene == "ModeHub") { w.Click("Claim"); w.Click("CloseRewardNotice"); }
        w.Run(5f); // past the intro and every timed step
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Run(2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
