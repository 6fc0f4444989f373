using System.Collections;
using Freewheel.Game.Shell;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Core;
using Freewheel.Platform.Services;
using Freewheel.Platform.Storage;

namespace Freewheel.Game.Selection;

/// <summary>
/// The city level menu: fifteen level buttons whose lock overlays come off up to "UnlockedLevelNumber"; an open
/// level is stored in "LevelNo" and, after the loading picture, the city bike store opens.
/// </summary>
public sealed class LevelSelectionController : Behaviour
{
    public const float HandOverSeconds = 6f;
    public const float IntroSeconds = 4.5f;

    public GameObject? LoadingImg;
    public GameObject[] Levels = Array.Empty<GameObject>();
    public int UnlockedLevel;
    public GameObject? Animatorr;
    public GameObject? levels;
    /// <summary>The game's own listing in the platform's store.</summary>
    public string storeListing = "market://details?id=com.freewheel.game";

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

    public void LoadLevels()
    {
        UnlockedLevel = Prefs.GetInt("UnlockedLevelNumber", 1);
        // The open count bounds the loop; a stored count beyond the buttons opens them all and no more.
        for (int i = 0; i < UnlockedLevel && i < Levels.Length; i++) Lock(i)?.SetActive(false);
    }

    GameObject? Lock(int i) =>
        i >= 0 && i < Levels.Length && Levels[i] != null && Levels[i].Transform.ChildCount > 1 ? Levels[i].Transform.GetChild(1).GameObject : null;

    public void Select(int LevelNumber)
    {
        var overlay = Lock(LevelNumber - 1);
        if (overlay == null || overlay.ActiveSelf) return;
        Prefs.SetInt("LevelNo", LevelNumber);
        Prefs.Save();
        LoadingImg?.SetActive(true);
        StartCoroutine(HandOver());
    }

    static IEnumerator HandOver()
    {
        yield return Wait.Seconds(HandOverSeconds);
        Scenes.Load("City_PlayerSelection");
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
