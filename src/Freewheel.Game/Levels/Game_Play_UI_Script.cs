using System.Collections;
using System.Globalization;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Levels;

/// <summary>
/// The city level's dialogs (complete, failed or time up, pause, rating request) and its navigation: restart,
/// home, next level and the skip bought with a rewarded video. Opening a level unlocks the next one.
/// </summary>
public sealed class Game_Play_UI_Script : Behaviour
{
    public const string LevelScene = "City_Mode";

    public GameObject? dialogs;
    public GamePlayControllerScript? gp_Script;
    public Label? level_complete_bonus;
    public Label? total_bonus;
    public int level_no = 1;
    public int money_to_add = 100;
    public GameObject? Cam;
    public GameObject? loading;
    public GameObject? Controls;
    public GameObject? aUD;
    public GameObject? GetLife;
    public GameObject? GotNewLifePanel;

    public static Game_Play_UI_Script? instance;

    protected override void Start()
    {
        instance = this;
        gp_Script = GetComponent<GamePlayControllerScript>();
        level_no = Prefs.GetInt("LevelNo", 1);
        aUD?.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The dialog container: the first child of <see cref="dialogs"/>.</summary>
    GameObject? Container => dialogs != null && dialogs.Transform.ChildCount > 0 ? dialogs.Transform.GetChild(0).GameObject : null;

    GameObject? Dialog(int i)
    {
        var c = Container;
        return c != null && i >= 0 && i < c.Transform.ChildCount ? c.Transform.GetChild(i).GameObject : null;
    }

    public void ShowDialog(int i)
    {
        var container = Container;
        container?.SetActive(true);
        switch (i)
        {
            case 0:
                Dialog(0)?.SetActive(true);
                if (level_complete_bonus != null) level_complete_bonus.Text = money_to_add.ToString(CultureInfo.InvariantCulture);
                if (total_bonus != null) total_bonus.Text = (Prefs.GetInt("coins") + money_to_add).ToString(CultureInfo.InvariantCulture);
                AddCoinsAndUnlockLevels();
                break;
            case 1:
                Dialog(1)?.SetActive(true);
                // Out of time the ride is over: the world stops behind the dialog, so the finish can no
                // longer be reached and paid for.
                Controls?.SetActive(false);
                aUD?.SetActive(false);
                Time.TimeScale = 0f;
                break;
            case 2:
                Dialog(2)?.SetActive(true);
                break;
        }
    }

    public void OnPause()
    {
        ShowDialog(2);
        Controls?.SetActive(false);
        aUD?.SetActive(false);
        Cam?.SetActive(true);
    }

    public void OnResume()
    {
        Cam?.SetActive(false);
        Time.TimeScale = 1f;
        Dialog(2)?.SetActive(false);
        gp_Script?.ActiveLevel?.SetActive(true);
        Controls?.SetActive(true);
        aUD?.SetActive(true);
    }

    public void OnRestart() => StartCoroutine(LoadCurrrent());
    public void OnRestart1() => StartCoroutine(LoadCurrrent());

    public void OnHome()
    {
        loading?.SetActive(true);
        StartCoroutine(LoadHome());
    }

    public void OnNext()
    {
        AddCoinsAndUnlockLevels();
        StoreNextLevel();
        StartCoroutine(LoadCurrrent());
    }

    public void OnRewardSkip() => AdLayer.Current?.ShowRewardedVideo(SkipLevel);

    public void SkipLevel(bool earned)
    {
        if (!earned) return;
        StoreNextLevel();
        loading?.SetActive(true);
        Time.TimeScale = 1f;
        Scenes.Load(LevelScene);
    }

    public void OnLater() => Dialog(3)?.SetActive(false);

    /// <summary>Opens the next level when this one was the last open one; the fifteenth opens nothing.</summary>
    public void AddCoinsAndUnlockLevels()
    {
        if (Prefs.GetInt("UnlockedLevelNumber", 1) == level_no && level_no <= GamePlayControllerScript.LevelCount - 1)
        {
            Prefs.SetInt("UnlockedLevelNumber", level_no + 1);
            Prefs.Save();
        }
    }

    /// <summary>After the last level the mode starts again at level 1.</summary>
    void StoreNextLevel()
    {
        Prefs.SetInt("LevelNo", level_no < GamePlayControllerScript.LevelCount ? level_no + 1 : 1);
        Prefs.Save();
    }

    public void ClickSound() { }

    IEnumerator LoadCurrrent()
    {
        Time.TimeScale = 1f;
        yield return Wait.Seconds(0.1f);
        Scenes.Load(LevelScene);
    }

    IEnumerator LoadHome()
    {
        Time.TimeScale = 1f;
        yield return Wait.Seconds(5f);
        Scenes.Load(1);
    }
}
