using System.Globalization;
using Freewheel.Game.Common;
using Freewheel.Game.Motorcycle;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Levels;

/// <summary>
/// Runs one side-view motorcycle level of the level scene: wakes the stored level (the first when the stored one
/// cannot be played), holds the machine until the play button, times the ride, opens the next level at the
/// finish and keeps the best time, and takes the ride on again when the machine goes back to a gate.
/// </summary>
public sealed class MotorcycleLevelController : Behaviour, IRiddenLevel
{
    public const int LevelCount = 10;
    public const string LevelKey = "LevelNoMotorcycle";
    public const string UnlockKey = "UnlockedLevelNumberMotorcycle";
    public const string MenuScene = "LevelSelectionMotorcycle";

    public static MotorcycleLevelController? instance;

    /// <summary>One object per level, level 1 first; null where the level's data did not load.</summary>
    public GameObject?[] GameLevels = Array.Empty<GameObject?>();
    public string[] LevelNames = Array.Empty<string>();
    public Label? levelLabel, timeLabel;
    /// <summary>The failure dialog's button back to the last gate: shown only once a gate was passed.</summary>
    public GameObject? lastGateButton;

    public int ActiveLevel { get; private set; }
    public LevelRunTimer RunTimer { get; } = new();
    public bool RideBegun { get; private set; }
    public bool Finished { get; private set; }

    [NonSerialized] Motorcycle_Controller? _machine;
    [NonSerialized] long _shownTenths = -1;

    public GameObject? SelectedRider => Machine?.GameObject;
    public GameObject? ActiveLevelObject => ActiveLevel >= 1 && ActiveLevel <= GameLevels.Length ? GameLevels[ActiveLevel - 1] : null;
    bool IRiddenLevel.RideStarted => RideBegun;

    /// <summary>The machine being ridden now (a gate re-creates it after a crash).</summary>
    public Motorcycle_Controller? Machine
    {
        get
        {
            if (_machine == null || _machine.IsDestroyed || !_machine.IsActiveAndEnabled) _machine = GameObject.FindObjectOfType<Motorcycle_Controller>();
            return _machine;
        }
    }

    protected override void Awake()
    {
        instance = this;
        RiddenLevel.Publish(this);
        ActiveLevel = PlayableLevel.Choose("motorcycle", Prefs.GetInt(LevelKey, 1), 1, GameLevels.Length,
            n => GameLevels[n - 1] != null);
        for (int i = 0; i < GameLevels.Length; i++)
            if (i + 1 != ActiveLevel) GameLevels[i]?.SetActive(false);
        if (ActiveLevel >= 1) LevelContent.Play(GameLevels[ActiveLevel - 1]);
        // A level starts with no trick score; a gate's re-creation gives back the one it took.
        Motorcycle_Controller.score = 0;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"motorcycle level {ActiveLevel}"));
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        RiddenLevel.Withdraw(this);
    }

    protected override void Start()
    {
        _ = ClockTexts.Value;
        if (levelLabel != null && ActiveLevel >= 1)
        {
            string name = ActiveLevel <= LevelNames.Length ? LevelNames[ActiveLevel - 1] : "";
            levelLabel.Text = string.Create(CultureInfo.InvariantCulture, $"LEVEL {ActiveLevel}") + (name.Length > 0 ? "  " + name : "");
        }
        ShowTime();
    }

    /// <summary>The play button: the machine may go and the clock runs.</summary>
    public void BeginRide()
    {
        if (RideBegun || ActiveLevel < 1) return;
        RideBegun = true;
        Motorcycle_Controller.isControllable = !Motorcycle_Controller.crashed;
        RunTimer.Begin(BestTimes.Motorcycle, ActiveLevel);
    }

    protected override void Update()
    {
        var machine = Machine;
        // The machine waits for the play button.
        if (!RideBegun) Motorcycle_Controller.isControllable = false;
        if (machine != null && machine != _last)
        {
            if (_last != null) Dialogs?.Dia_RideOn();
            _last = machine;
        }
        if (!Finished && BodyTrigger.finish && RideBegun) Finish();
        if (Motorcycle_Controller.crashed != _crashSeen)
        {
            _crashSeen = Motorcycle_Controller.crashed;
            if (_crashSeen && machine?.body is { } body)
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"motorcycle crashed at {body.Position.X:0.0} m"));
        }
        lastGateButton?.SetActive(Checkpoint.HasLastPoint);
        ShowTime();
    }

    [NonSerialized] Motorcycle_Controller? _last;
    [NonSerialized] bool _crashSeen;

    static GameDialogs? Dialogs => GameDialogs.instance;

    void Finish()
    {
        Finished = true;
        RunTimer.Finish();
        int next = ActiveLevel + 1;
        if (next <= LevelCount && Prefs.GetInt(UnlockKey, 1) < next)
        {
            Prefs.SetInt(UnlockKey, next);
            Prefs.Save();
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"motorcycle level {ActiveLevel} finished in {RunTimer.LastTime ?? 0f:0.0} s"));
    }

    void ShowTime()
    {
        if (timeLabel == null) return;
        long tenths = (long)MathF.Floor(RunTimer.Elapsed * 10f);
        if (tenths == _shownTenths) return;
        _shownTenths = tenths;
        var texts = ClockTexts.Value;
        timeLabel.Text = tenths >= 0 && tenths < texts.Length ? texts[tenths] : BestTimes.Format(RunTimer.Elapsed);
    }

    /// <summary>The clock's texts for the first ten minutes, made once, so the running clock makes no garbage.</summary>
    static readonly Lazy<string[]> ClockTexts = new(() =>
    {
        var texts = new string[6000];
        for (int i = 0; i < texts.Length; i++) texts[i] = BestTimes.Format((i + 0.5f) / 10f);
        return texts;
    });

    /// <summary>The failure dialog's last-gate button: as C after a crash.</summary>
    public void LastGate() => Machine?.BackToLastCheckpoint();

    /// <summary>The success dialog's next button (and Space after the win): the next level, after the last the first.</summary>
    public void NextLevel()
    {
        int n = ActiveLevel >= 1 && ActiveLevel < LevelCount ? ActiveLevel + 1 : 1;
        Prefs.SetInt(LevelKey, n);
        Prefs.Save();
        Motorcycle_Controller.score = 0;
        Time.TimeScale = 1f;
        Scenes.Load(Scenes.ActiveName);
    }

    public void LevelMenu()
    {
        Time.TimeScale = 1f;
        Scenes.Load(MenuScene);
    }
}
