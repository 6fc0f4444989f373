using System.Collections;
using System.Globalization;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;

namespace Freewheel.Game.Shell;

/// <summary>The off-road level menu: eleven level buttons, lock overlays, back to the hub.</summary>
public sealed class MainMenu : Behaviour
{
    public GameObject? LoadingTex;
    public int UnlockedLevel;
    public GameObject[] LockedArr = Array.Empty<GameObject>();
    public GameObject? Animatorr;

    protected override void Start()
    {
        AudioListener.Pause = false;
        // The manager normally lives from an earlier scene; a menu opened on its own plays no music.
        SoundManager._SoundManager?.playMainMenuSounds(1f);
        if (Prefs.GetInt("UnlockLevel", 0) == 0)
        {
            Prefs.SetInt("UnlockLevel", 1);
            Prefs.Save();
            Log.Info("1");
        }
        if (Prefs.GetInt("first", 0) == 0)
        {
            Prefs.SetInt("first", 1);
            Prefs.Save();
        }
        UnlockedLevel = Prefs.GetInt("UnlockLevel", 0);
        CheckLock();
        Log.Info(UnlockedLevel.ToString(CultureInfo.InvariantCulture));
        Time.TimeScale = 1f;
        StartCoroutine(StopIntro());
    }

    IEnumerator StopIntro()
    {
        yield return Wait.Seconds(4f);
        var animator = Animatorr?.GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
    }

    /// <summary>Shows the overlay of level L while fewer than L levels are open (levels 2 to 10).</summary>
    public void CheckLock()
    {
        for (int i = 1; i <= 9 && i < LockedArr.Length; i++)
            LockedArr[i]?.SetActive(UnlockedLevel < i + 1);
    }

    public void level1() => Pick(1);
    public void level2() => Pick(2);
    public void level3() => Pick(3);
    public void level4() => Pick(4);
    public void level5() => Pick(5);
    public void level6() => Pick(6);
    public void level7() => Pick(7);
    public void level8() => Pick(8);
    public void level9() => Pick(9);
    public void level10() => Pick(10);
    public void level11() => Pick(11);

    bool IsOpen(int n) => n == 1 || UnlockedLevel > n - 1;

    void Pick(int n)
    {
        // A locked level does nothing at all: a loading picture over a menu that never loads would leave
        // the player stuck.
        if (!IsOpen(n)) return;
        LoadingTex?.SetActive(true);
        Prefs.SetInt("level", n);
        Prefs.Save();
        Time.TimeScale = 1f;
        StartCoroutine(HandOver());
    }

    static IEnumerator HandOver()
    {
        yield return Wait.Seconds(6f);
        Scenes.Load("Off_PlayerSelection");
    }

    public void BackBtn()
    {
        Scenes.Load(1);
        LoadingTex?.SetActive(true);
    }

    public void playButtonSound() => SoundManager._SoundManager?.playButtonClickSound();
}
