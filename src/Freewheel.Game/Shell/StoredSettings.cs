using Freewheel.Game.Settings;

namespace Freewheel.Game.Shell;

/// <summary>The registry's hooks around every scene build: the player's stored settings reach the engine before the
/// first scene is built, whichever scene that is, and each new scene's music follows the stored switch.</summary>
public static class StoredSettings
{
    public static void BeforeSceneBuild()
    {
        if (GameSettings.EnsureApplied()) MusicSwitch.RestoreStored();
    }

    public static void AfterSceneBuild() => MusicSwitch.FollowStored();
}
