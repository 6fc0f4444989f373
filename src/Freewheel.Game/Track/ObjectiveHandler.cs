using Freewheel.Game.Levels;
using Freewheel.Game.Shell;
using Freewheel.Platform.Core;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Track;

/// <summary>The kinds of objective a level can set.</summary>
public enum ObjectiveType { Secure = 0, Kill = 1, Rescue = 2 }

/// <summary>An object that belongs to an objective, hidden once the objective is done when <see cref="DisableOnNext"/> is set.</summary>
public sealed class AssociatedObject
{
    public GameObject? AObject;
    public bool DisableOnNext;
}

/// <summary>One objective: its kind and the objects shown while it is the current one.</summary>
public sealed class Objective
{
    public ObjectiveType type;
    public List<AssociatedObject> AsociatedObjects = new();
}

/// <summary>One level's objectives, in order.</summary>
public sealed class Level
{
    public List<Objective> All = new();
}

/// <summary>
/// The objective tracker: counts the objectives of the current stunt level, shows each next objective's objects
/// behind a fade, and reports success to the level manager when the last one is done.
/// </summary>
public sealed class ObjectiveHandler : Behaviour
{
    public static ObjectiveHandler? instance;

    public List<Level> AllObjectives = new();
    public int currentLevel;
    public int Progress;
    public int Enemies;
    public bool Started;
    public Image? toFade;
    public bool fading, fadeIn, fadeOut;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        Started = false;
        currentLevel = GlobalScripts.CurrLevelIndex;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    List<Objective>? Objectives => currentLevel >= 0 && currentLevel < AllObjectives.Count ? AllObjectives[currentLevel].All : null;

    Objective? Current => Objectives is { } all && Progress >= 0 && Progress < all.Count ? all[Progress] : null;

    public void InitObjeiveMech()
    {
        Started = true;
        Progress = 0;
        var first = Current;
        if (first == null) return;
        if (first.type == ObjectiveType.Kill) Enemies = first.AsociatedObjects.Count;
        Show(first, true);
    }

    public void Progressed()
    {
        Progress += 1;
        if (Objectives is { } all && Progress < all.Count)
        {
            toFade?.GameObject.SetActive(true);
            fading = true;
            fadeIn = true;
            fadeOut = false;
            return;
        }
        GameManager.instance?.OnSuccessAfter();
    }

    public void EnemyKilled()
    {
        if (Current is not { type: ObjectiveType.Kill }) return;
        Enemies -= 1;
        if (Enemies <= 0) Progressed();
    }

    protected override void Update()
    {
        if (!Started || !fading || toFade == null) return;
        var c = toFade.Color;
        if (fadeIn)
        {
            c = c with { A = Math.Min(1f, c.A + Time.DeltaTime) };
            toFade.Color = c;
            if (c.A < 1f) return;
            fadeIn = false;
            fadeOut = true;
            SwapObjects();
            return;
        }
        if (fadeOut)
        {
            c = c with { A = c.A - Time.DeltaTime };
            toFade.Color = c;
            if (c.A > 0f) return;
            fading = fadeOut = false;
            toFade.GameObject.SetActive(false);
        }
    }

    void SwapObjects()
    {
        var all = Objectives;
        if (all == null) return;
        if (Progress - 1 >= 0 && Progress - 1 < all.Count)
            foreach (var a in all[Progress - 1].AsociatedObjects)
                if (a.DisableOnNext) a.AObject?.SetActive(false);
        var next = Current;
        if (next == null) return;
        Show(next, true);
        if (next.type == ObjectiveType.Kill) Enemies = next.AsociatedObjects.Count;
    }

    static void Show(Objective o, bool on)
    {
        foreach (var a in o.AsociatedObjects) a.AObject?.SetActive(on);
    }
}
