/*
 * Turns the stored "UL" value into which level and mission buttons respond and which lock overlays
 * show. Refresh does this on enable, on start and on the way back from a mission's levels. In
 * mission mode the mission list shows first, and SelectMission swaps it for one level container.
 * SelectLevel ends the visit by passing the index to GlobalScripts and then to the hub.
 */
using System.Globalization;
using Freewheel.Game.Shell;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Selection;

/// <summary>
/// The stunt level panel inside the hub: the stunt levels, open up to "UL", optionally grouped into missions.
/// Picking a level makes it the current stunt level and opens the hub's bike panel.
/// </summary>
public sealed class LevelSelection : Behaviour
{
    public GameObject[] LevelLocks = Array.Empty<GameObject>();
    public GameObject[] Levels = Array.Empty<GameObject>();
    public bool IsMissionBased;
    public GameObject[] Missions = Array.Empty<GameObject>();
    public GameObject[] MissionLocks = Array.Empty<GameObject>();
    public GameObject[] LevelsContainer = Array.Empty<GameObject>();
    public int[] LevelsMissionWise = Array.Empty<int>();
    public int UnlockedLevels;
    public int UnlockedMissions;
    public GameObject? BackMissions;

    protected override void OnEnable() => Refresh();
    protected override void Start() => Refresh();

    /// <summary>Recomputes which levels and missions are open; level i is open exactly when i ≤ "UL".</summary>
    public void Refresh()
    {
        BackMissions?.SetActive(false);
        UnlockedLevels = Prefs.GetInt("UL", 0);
        // Counted up again below, so it must restart at zero or repeated refreshes would add up.
        UnlockedMissions = 0;
        Log.Info("unlc: " + UnlockedLevels.ToString(CultureInfo.InvariantCulture));
        // Caps the stored value at the last index, while the field keeps what was read: with 10
        // levels, a stored 12 becomes 9 and the field stays 12, which still opens all ten.
        if (UnlockedLevels >= Levels.Length)
        {
            Prefs.SetInt("UL", Levels.Length - 1);
            Log.Info("unlc: " + Prefs.GetInt("UL", 0).ToString(CultureInfo.InvariantCulture));
        }
        if (IsMissionBased)
        {
            // Each entry below "UL" opens one more mission: with { 4, 9, 14 } and "UL" 5 the count
            // is 1, so missions 0 and 1 open.
            for (int i = 0; i < Missions.Length; i++)
                if (i < LevelsMissionWise.Length && LevelsMissionWise[i] < UnlockedLevels) UnlockedMissions++;
            for (int i = 0; i < Missions.Length; i++)
            {
                if (i < MissionLocks.Length) MissionLocks[i]?.SetActive(UnlockedMissions < i);
                SetClickable(Missions[i], UnlockedMissions >= i);
            }
            // Hides a container left showing by SelectMission.
            foreach (var c in LevelsContainer) c?.SetActive(false);
            foreach (var m in Missions) m?.SetActive(true);
        }
        else foreach (var l in Levels) l?.SetActive(true);
        for (int i = 0; i < Levels.Length; i++)
        {
            if (i < LevelLocks.Length) LevelLocks[i]?.SetActive(UnlockedLevels < i);
            SetClickable(Levels[i], UnlockedLevels >= i);
        }
    }

    static void SetClickable(GameObject? o, bool on)
    {
        var b = o?.GetComponent<Button>();
        if (b != null) b.Interactable = on;
    }

    public void SelectLevel(int index)
    {
        GlobalScripts.CurrLevelIndex = index;
        GlobalScripts.RememberMission();
        MainScene.instance?.OnOK();
    }

    public void SelectMission(int index)
    {
        BackMissions?.SetActive(true);
        if (index >= 0 && index < LevelsContainer.Length) LevelsContainer[index]?.SetActive(true);
        foreach (var m in Missions) m?.SetActive(false);
    }

    public void OnBackToMissions()
    {
        BackMissions?.SetActive(false);
        Refresh();
    }
}
