using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Platform.Services;

/// <summary>
/// The daily-rewards panel: a row of day tiles, a claim button, the countdown to the next reward and the
/// reward notice. It tells whether a reward is waiting; the game hears each claim through <see cref="OnClaim"/>.
/// </summary>
public sealed class DailyRewardsPanel : Behaviour
{
    /// <summary>The calendar, in order; scene data.</summary>
    public DailyReward[] Rewards = Array.Empty<DailyReward>();

    /// <summary>One tile per day, in calendar order.</summary>
    public DailyRewardTile[] Tiles = Array.Empty<DailyRewardTile>();
    public Button? claimButton;
    public Label? countdownLabel;
    /// <summary>The notice shown after a claim, with its picture and text.</summary>
    public GameObject? claimedNotice;
    public Image? rewardImage;
    public Label? rewardText;
    /// <summary>Picture names of the calendar and the colour their icon is drawn in.</summary>
    public Dictionary<string, Color> Pictures = new();

    /// <summary>Handlers told of each claim, with the claimed reward.</summary>
    public EventList<DailyReward> OnClaim = new();

    DailyRewardsCalendar? _calendar;
    int _shownSecond = -1;
    bool _refreshedWaiting;

    DailyRewardsCalendar Calendar
    {
        get
        {
            _calendar ??= new DailyRewardsCalendar(Rewards, Prefs.GetInt, Prefs.SetInt);
            // The engine's wall clock, whenever asked: a clock set after the panel woke counts too.
            _calendar.WallClock = Time.WallClock;
            return _calendar;
        }
    }

    /// <summary>A reward can be claimed today.</summary>
    public bool IsRewardWaiting => Rewards.Length > 0 && Calendar.IsRewardWaiting;

    protected internal override void OnEnable()
    {
        if (Rewards.Length == 0) return;
        _shownSecond = -1;
        Refresh();
    }

    /// <summary>The claim button.</summary>
    public void Claim()
    {
        if (Rewards.Length == 0) return;
        var reward = Calendar.Claim();
        if (reward == null) return;
        // The panel's own notice names the reward; the game's claim may say more.
        ShowPicture(reward.Picture);
        ShowRewardText(reward.Unit);
        claimedNotice?.SetActive(true);
        Refresh();
        OnClaim.Invoke(reward);
    }

    public void ShowPicture(string picture)
    {
        if (rewardImage != null && Pictures.TryGetValue(picture, out var colour)) rewardImage.Color = colour;
    }

    public void ShowRewardText(string text)
    {
        if (rewardText != null) rewardText.Text = text;
    }

    void Refresh()
    {
        var cal = Calendar;
        bool waiting = cal.IsRewardWaiting;
        _refreshedWaiting = waiting;
        int next = cal.NextIndex, last = cal.LastClaimedIndex;
        for (int i = 0; i < Tiles.Length; i++)
        {
            var tile = Tiles[i];
            if (tile == null) continue;
            // Tiles before the next one were claimed in this round of the calendar.
            bool claimed = i < next || (next == 0 && last == Rewards.Length - 1 && !waiting);
            bool today = waiting ? i == next : i == last;
            tile.claimedMark?.SetActive(claimed);
            tile.todayMark?.SetActive(today);
        }
        if (claimButton != null) claimButton.Interactable = waiting;
        UpdateCountdown();
    }

    protected internal override void Update()
    {
        if (Rewards.Length == 0) return;
        // A new day may begin while the panel is open.
        if (Calendar.IsRewardWaiting != _refreshedWaiting) Refresh();
        else UpdateCountdown();
    }

    void UpdateCountdown()
    {
        if (countdownLabel == null) return;
        var cal = Calendar;
        if (cal.IsRewardWaiting)
        {
            if (_shownSecond != -2) { countdownLabel.Text = "Your reward is ready!"; _shownSecond = -2; }
            return;
        }
        var left = cal.UntilNextDay;
        int second = (int)left.TotalSeconds;
        if (second == _shownSecond) return;
        _shownSecond = second;
        // Changes once a second, not every frame.
        countdownLabel.Text = $"Next reward in {(int)left.TotalHours:00}:{left.Minutes:00}:{left.Seconds:00}";
    }
}

/// <summary>One day of the calendar on screen: its marks for claimed and for today.</summary>
public sealed class DailyRewardTile : Component
{
    public GameObject? claimedMark;
    public GameObject? todayMark;
}
