using System.Collections;
using Freewheel.Game.Shell;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Core;
using Freewheel.Platform.Services;
using Freewheel.Platform.Storage;

namespace Freewheel.Game.Selection;

/// <summary>
/// The dirt level menu: thirty numbered level buttons, each with its lock overlay (child 1); picking an open
/// level stores it and, after a loading pause, opens the dirt bike store.
/// </summary>
public sealed class DirtLevelSelectionController : Behaviour
{
    public const float IntroSeconds = 8f, HandOverSeconds = 6f;

    public GameObject? LoadingImg;
    public GameObject[] Levels = Array.Empty<GameObject>();
    public int UnlockedLevel;
    public GameObject? Animatorr;
    public GameObject? levels;

    /// <summary>The game's own store listing opened by <see cref="OnCpClick"/> (a setting).</summary>
    public string storeListing = "market://details?id=com.freewheel.game";

    [NonSerialized] bool _leaving;

    protected override void Start()
    {
        LoadLevels();
        SoundManager._SoundManager?.playMainMenuSounds(1f);
        StartCoroutine(StopIntro());
    }

    IEnumerator StopIntro()
    {
        yield return Wait.Seconds(IntroSeconds);
        var animator = Animatorr?.GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
    }

    /// <summary>Reads the open-level count and lifts the locks of the open levels.</summary>
    public void LoadLevels()
    {
        UnlockedLevel = Prefs.GetInt("UnlockedLevelNumberDirt", 1);
        // A stored count beyond the buttons must not run past them.
        int open = Math.Clamp(UnlockedLevel, 0, Levels.Length);
        for (int i = 0; i < open; i++) Lock(i)?.SetActive(false);
    }

    GameObject? Lock(int i) =>
        i >= 0 && i < Levels.Length && Levels[i] != null && Levels[i].Transform.ChildCount > 1 ? Levels[i].Transform.GetChild(1).GameObject : null;

    /// <summary>Whether level <paramref name="levelNumber"/> (1-based) is open to pick.</summary>
    public bool IsOpen(int levelNumber) => levelNumber >= 1 && levelNumber <= Levels.Length && Lock(levelNumber - 1) is not { ActiveSelf: true };

    public void Select(int LevelNumber)
    {
        if (!IsOpen(LevelNumber) || _leaving) return;
        _leaving = true;
        Prefs.SetInt("LevelNoDirt", LevelNumber);
        Prefs.Save();
        LoadingImg?.SetActive(true);
        StartCoroutine(HandOver());
    }

    static IEnumerator HandOver()
    {
        yield return Wait.Seconds(HandOverSeconds);
        Scenes.Load("Dirt_PlayerSelection");
    }

    public void OnBack()
    {
        LoadingImg?.SetActive(true);
        Scenes.Load(1);
    }

    public void OnCpClick() => App.OpenUrl(storeListing);

    public void onPrevious() => levels?.SetActive(true);
    public void onNext() { }
    public void ButtonSound() { }

    public void playButtonSound() => SoundManager._SoundManager?.playButtonClickSound();
}
