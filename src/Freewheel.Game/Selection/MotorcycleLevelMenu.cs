using System.Collections;
using Freewheel.Game.Levels;
using Freewheel.Game.Shell;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;

namespace Freewheel.Game.Selection;

/// <summary>
/// The motorcycle level menu: ten level buttons, each with its lock overlay (child 1), open up to the stored
/// "UnlockedLevelNumberMotorcycle" (level 1 always). Picking an open level stores it and, after a short loading
/// pause, opens the motorcycle level scene on it.
/// </summary>
public sealed class MotorcycleLevelMenu : Behaviour
{
    public const float HandOverSeconds = 2f;

    public GameObject? LoadingImg;
    public GameObject[] Levels = Array.Empty<GameObject>();
    public int UnlockedLevel;

    [NonSerialized] bool _leaving;

    protected override void Start()
    {
        LoadLevels();
        SoundManager._SoundManager?.playMainMenuSounds(1f);
    }

    /// <summary>Reads the open-level count and lifts the locks of the open levels.</summary>
    public void LoadLevels()
    {
        UnlockedLevel = Math.Max(1, Prefs.GetInt(MotorcycleLevelController.UnlockKey, 1));
        int open = Math.Clamp(UnlockedLevel, 0, Levels.Length);
        for (int i = 0; i < Levels.Length; i++) Lock(i)?.SetActive(i >= open);
    }

    GameObject? Lock(int i) =>
        i >= 0 && i < Levels.Length && Levels[i] != null && Levels[i].Transform.ChildCount > 1 ? Levels[i].Transform.GetChild(1).GameObject : null;

    /// <summary>Whether level <paramref name="levelNumber"/> (1-based) is open to pick.</summary>
    public bool IsOpen(int levelNumber) => levelNumber >= 1 && levelNumber <= Levels.Length && Lock(levelNumber - 1) is not { ActiveSelf: true };

    public void Select(int levelNumber)
    {
        if (!IsOpen(levelNumber) || _leaving) return;
        _leaving = true;
        Prefs.SetInt(MotorcycleLevelController.LevelKey, levelNumber);
        Prefs.Save();
        LoadingImg?.SetActive(true);
        StartCoroutine(HandOver());
    }

    static IEnumerator HandOver()
    {
        yield return Wait.Seconds(HandOverSeconds);
        Scenes.Load("Motorcycle_Mode");
    }

    public void OnBack()
    {
        LoadingImg?.SetActive(true);
        Scenes.Load(1);
    }

    public void playButtonSound() => SoundManager._SoundManager?.playButtonClickSound();
}
