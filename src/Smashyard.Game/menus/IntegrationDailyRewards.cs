
/*
 * Adds the amount of each claimed day to a total kept in the settings, listening to the calendar
 * while enabled.
 */
namespace Smashyard.Game;

/// <summary>Keeps the running total of the amounts of every claimed daily reward.</summary>
public class IntegrationDailyRewards : Behaviour
{
    public const string RewardTotalKey = "MY_REWARD_KEY";
    public DailyRewardCalendar? calendar;

    protected override void OnEnable()
    {
        if (calendar != null) calendar.onClaimPrize += OnClaimPrizeDailyRewards;
    }

    protected override void OnDisable()
    {
        if (calendar != null) calendar.onClaimPrize -= OnClaimPrizeDailyRewards;
    }

    public void OnClaimPrizeDailyRewards(int day)
    {
        // A prize without an amount, such as a trophy, has 0 and leaves the total unchanged.
        int amount = calendar?.RewardOf(day).reward ?? 0;
        Settings.SetInt(RewardTotalKey, Settings.GetInt(RewardTotalKey, 0) + amount);
        Settings.Save();
    }
}
