using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>
/// A seven-day reward streak counted in local calendar days. One claim per day; missing a day starts the
/// streak again at day 1; after day 7 it starts again at day 1; a clock set back before the last claim
/// grants nothing until the calendar passes that day again.
/// Settings keys (ints): "DailyRewardLastDay" = local calendar day number (days since 1 January of year 1)
/// of the last claim, absent or 0 when nothing was ever claimed; "DailyRewardStreak" = the day (1..7)
/// claimed last in the running streak.
/// </summary>
public class DailyRewardCalendar : Behaviour
{
    public const string LastDayKey = "DailyRewardLastDay";
    public const string StreakKey = "DailyRewardStreak";
    public const int Days = 7;

    public DailyReward[] rewards = Economy.DailyCoins.Select(c => new DailyReward(c, "Coins"))
        .Append(new DailyReward(0, "Bronze Trophy")).Append(new DailyReward(0, "Gold Trophy")).ToArray();

    // The day entries the calendar lays out; index = day - 1. Any of them may be left unset.
    public Text?[] dayTitles = new Text?[Days];
    public Text?[] dayRewardTexts = new Text?[Days];
    public GameObject?[] dayHighlights = new GameObject?[Days];
    public Button? claimButton;
    public Text? claimButtonText;
    public Text? nextClaimText;

    /// <summary>A day was claimed (1-based).</summary>
    public event Action<int>? onClaimPrize;
    /// <summary>The day entries were refreshed.</summary>
    public event Action? onRefresh;

    private int shownDay = -1;
    private float untilTick;

    protected override void Awake()
    {
        if (claimButton != null) claimButton.onClick.AddListener(() => Claim());
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        // The countdown text changes once a second; a new day refreshes the whole calendar.
        untilTick -= Time.unscaledDeltaTime;
        if (untilTick > 0f) return;
        untilTick = 1f;
        if (Today() != shownDay) Refresh();
        else UpdateNextClaimText();
    }

    private static IWallClock Clock => GameContext.Current.Clock;
    private static int Today() => DateOnly.FromDateTime(Clock.LocalNow).DayNumber;

    private static (int Last, int Streak) Stored()
    {
        int last = Settings.GetInt(LastDayKey, 0);
        int streak = Settings.GetInt(StreakKey, 0);
        if (last < 0 || streak < 0 || streak > Days || (last == 0) != (streak == 0))
        {
            Debug.LogWarning($"Daily reward: stored streak ({LastDayKey}={last}, {StreakKey}={streak}) makes no sense; starting again at day 1.");
            return (0, 0);
        }
        return (last, streak);
    }

    /// <summary>The day that can be claimed now (1..7), or 0 when today's reward is already taken.</summary>
    public int ClaimableDay
    {
        get
        {
            var (last, streak) = Stored();
            int today = Today();
            if (last == 0) return 1;
            if (today <= last) return 0;              // claimed today, or the clock went back
            if (today == last + 1) return streak >= Days ? 1 : streak + 1;
            return 1;                                 // a day was missed
        }
    }

    /// <summary>How many days of the streak on show have been claimed (their marks are shown).</summary>
    public int ClaimedDays
    {
        get
        {
            var (last, streak) = Stored();
            int today = Today();
            if (last == 0) return 0;
            if (today <= last) return streak;
            if (today == last + 1) return streak >= Days ? 0 : streak;
            return 0;
        }
    }

    /// <summary>When the next reward can be claimed (now, when one is waiting).</summary>
    public DateTime NextClaimTime
    {
        get
        {
            var now = Clock.LocalNow;
            if (ClaimableDay > 0) return now;
            int last = Stored().Last;
            return DateOnly.FromDayNumber(last + 1).ToDateTime(TimeOnly.MinValue);
        }
    }

    public DailyReward RewardOf(int day) =>
        day >= 1 && day <= rewards.Length ? rewards[day - 1] : new DailyReward(0, "nothing");

    /// <summary>Claims today's day; false when there is nothing to claim.</summary>
    public bool Claim()
    {
        int day = ClaimableDay;
        if (day == 0) return false;
        Settings.SetInt(LastDayKey, Today());
        Settings.SetInt(StreakKey, day);
        Settings.Save();
        Debug.Log($"Daily reward: day {day} claimed ({RewardOf(day).Label}).");
        onClaimPrize?.Invoke(day);
        Refresh();
        return true;
    }

    /// <summary>Lays out the seven days: titles, rewards, today's highlight, the claim button and the countdown.</summary>
    public void Refresh()
    {
        shownDay = Today();
        int claimable = ClaimableDay;
        int current = claimable > 0 ? claimable : ClaimedDays;
        for (int i = 0; i < Days; i++)
        {
            if (i < dayTitles.Length && dayTitles[i] != null) dayTitles[i]!.text = "DAY " + (i + 1);
            if (i < dayRewardTexts.Length && dayRewardTexts[i] != null) dayRewardTexts[i]!.text = RewardOf(i + 1).Label;
            if (i < dayHighlights.Length && dayHighlights[i] != null) dayHighlights[i]!.SetActive(i + 1 == current);
        }
        if (claimButton != null) claimButton.interactable = claimable > 0;
        if (claimButtonText != null) claimButtonText.text = claimable > 0 ? "CLAIM DAY " + claimable : "CLAIMED";
        UpdateNextClaimText();
        onRefresh?.Invoke();
    }

    private void UpdateNextClaimText()
    {
        if (nextClaimText == null) return;
        if (ClaimableDay > 0) { nextClaimText.text = "YOUR REWARD IS READY"; return; }
        var left = NextClaimTime - Clock.LocalNow;
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        nextClaimText.text = $"NEXT REWARD IN {(int)left.TotalHours:00}:{left.Minutes:00}:{left.Seconds:00}";
    }
}
