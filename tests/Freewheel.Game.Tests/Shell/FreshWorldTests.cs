/*
 * Changes static fields in one ShellWorld, disposes it, and reads them in a second world that has
 * loaded no scene, so no scene start can have reset them.
 */
using Freewheel.Game.Levels;
using Freewheel.Game.Selection;
using Freewheel.Game.Shell;

namespace Freewheel.Game.Tests.Shell;

/// <summary>Each game starts from nothing: what one run left in class-wide fields is gone in the next.</summary>
public class FreshWorldTests
{
    [Fact]
    public void A_new_world_holds_none_of_the_last_ones_hub_store_or_level_state()
    {
        using (var w = new ShellWorld())
        {
            w.Load("ModeHub");
            w.Load("Off_PlayerSelection");
            // Set after the loads, because loading the hub overwrites the level index with the
            // stored mission.
            GlobalScripts.CurrLevelIndex = 4;
            GameManager.lvlOpen = true;
            game_gui.msg = true;
            Assert.NotNull(MainScene.instance);
            Assert.NotNull(OffStoreScriptHandler.storeScript);
        }
        using var next = new ShellWorld();
        Assert.Null(MainScene.instance);
        Assert.Null(OffStoreScriptHandler.storeScript);
        Assert.Null(game_gui.instance);
        Assert.Equal(0, GlobalScripts.CurrLevelIndex);
        Assert.False(GameManager.lvlOpen);
        Assert.False(game_gui.msg);
    }
}
