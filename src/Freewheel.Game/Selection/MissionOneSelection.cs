/*
 * Opens the level buttons up to the stored "Tank1" count and starts the chosen level. Start brings
 * the count into range and copies it to levelOpen, which Update then applies to the buttons every
 * frame. The OnBtnLevel handlers all go through Pick, which records a zero-based index and
 * schedules ScreenLoad.
 */
using System.Collections;
using System.Globalization;
using Freewheel.Game.Shell;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Selection;

/// <summary>
/// The stunt mission list screen: fifteen level buttons, open up to "Tank1" (kept within 1..10); a pick makes the
/// level current and loads "scene1" after a pause.
/// </summary>
public sealed class MissionOneSelection : Behaviour
{
    public GameObject? loading;
    public AudioClip? buttonSound;
    /// <summary>
    /// A count, not an index: 3 opens entries 0, 1 and 2.
    /// </summary>
    public int levelOpen;
    public GameObject[] levelsContent = Array.Empty<GameObject>();

    AudioSource? _source;

    protected override void Awake() => _source = GetComponent<AudioSource>();

    protected override void Start()
    {
        Log.Info("Open Tanks1 Level: " + Prefs.GetInt("Tank1").ToString(CultureInfo.InvariantCulture));
        // Runs before the read into levelOpen, so a missing or non-positive value opens level 1
        // and a stored 12 comes back as 10.
        if (Prefs.GetInt("Tank1") <= 0) Prefs.SetInt("Tank1", 1);
        if (Prefs.GetInt("Tank1") > 9) Prefs.SetInt("Tank1", 10);
        levelOpen = Prefs.GetInt("Tank1");
    }

    protected override void Update()
    {
        // Only ever unlocks, so a button beyond the count keeps the state the scene gave it.
        for (int i = 0; i < levelOpen && i < levelsContent.Length; i++)
        {
            var level = levelsContent[i];
            if (level == null) continue;
            var b = level.GetComponent<Button>();
            if (b != null) b.Interactable = true;
            // Child 1 is the lock overlay; a button with fewer than two children has none to hide.
            if (level.Transform.ChildCount > 1) level.Transform.GetChild(1).GameObject.SetActive(false);
        }
    }

    void Pick(int index)
    {
        _source?.PlayOneShot(buttonSound);
        loading?.SetActive(true);
        GlobalScripts.CurrLevelIndex = index;
        GlobalScripts.RememberMission();
        // Invoke finds the method by name, so ScreenLoad must stay a method of this class; the
        // loading picture shows for these ten seconds.
        Invoke(nameof(ScreenLoad), 10f);
    }

    public void OnBtnLevel1() => Pick(0);
    public void OnBtnLevel2() => Pick(1);
    public void OnBtnLevel3() => Pick(2);
    public void OnBtnLevel4() => Pick(3);
    public void OnBtnLevel5() => Pick(4);
    public void OnBtnLevel6() => Pick(5);
    public void OnBtnLevel7() => Pick(6);
    public void OnBtnLevel8() => Pick(7);
    public void OnBtnLevel9() => Pick(8);
    public void OnBtnLevel10() => Pick(9);
    public void OnBtnLevel11() => Pick(10);
    public void OnBtnLevel12() => Pick(11);
    public void OnBtnLevel13() => Pick(12);
    public void OnBtnLevel14() => Pick(13);
    public void OnBtnLevel15() => Pick(14);

    public void OnBtnBack()
    {
        _source?.PlayOneShot(buttonSound);
        // Goes to the scene just before this one in build order, so that order matters.
        Scenes.Load(Scenes.ActiveBuildIndex - 1);
    }

    public void ScreenLoad() => Scenes.Load("scene1");
}
